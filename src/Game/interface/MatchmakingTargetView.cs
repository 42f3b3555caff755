using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The lock marker over the rival a guide heads for. Minimal for now: what it follows; the casual interface draws it.</summary>
public class MatchmakingTargetView : OVBehaviour
{
    [NonSerialized] public Challenger? target;
    [NonSerialized] public Camera? targetCamera;

    /// <summary>Shows the marker over <paramref name="rival"/> as seen by <paramref name="camera"/>.</summary>
    public virtual void Follow(Challenger? rival, Camera? camera)
    {
        target = rival;
        targetCamera = camera;
        sceneObject.SetActive(true);
    }

    /// <summary>Forgets the rival and hides the marker.</summary>
    public virtual void Clear()
    {
        target = null;
        targetCamera = null;
        sceneObject.SetActive(false);
    }
}
