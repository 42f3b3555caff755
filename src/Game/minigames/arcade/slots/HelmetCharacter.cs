namespace Orvane;

/// <summary>The helmet crossing's controller: the worker drawn at each slot of the crossing.</summary>
public class HelmetCharacter : OVBehaviour
{
    /// <summary>The worker drawn at each slot; entry 0 is the start, the last entry the exit.</summary>
    public List<SceneObject?> characterList = new();

    /// <summary>The worker's slot.</summary>
    public int index;

    public SecondGamePresentation? presentation;

    /// <summary>The worker shown at the current slot, or null.</summary>
    public SceneObject? CurrentCharacter => index >= 0 && index < characterList.Count ? characterList[index] : null;
}
