namespace Orvane;

/// <summary>One falling tool of the helmet crossing, shown frame by frame from the top down.</summary>
public class HelmetObstacle : OVBehaviour
{
    /// <summary>The drop frames from the top down.</summary>
    public List<SceneObject?> objectList = new();

    /// <summary>The frame shown now.</summary>
    public int _dropIndex;

    /// <summary>A warning marker the overlay shows and scales.</summary>
    public Transform? warning;

    /// <summary>How far down its frames the tool is, 0 for a tool without frames.</summary>
    public float DropProgress => objectList.Count == 0 ? 0f : _dropIndex / (float)objectList.Count;
}
