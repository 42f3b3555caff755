namespace Orvane;

/// <summary>
/// The procedural grip of one hand on the console. Minimal for now: the calls of the console rig; the hand pose
/// builds the grip itself. Until it is bound the hand is left to its animation.
/// </summary>
[Serializable]
public class ConsoleHandPose
{
    /// <summary>The hand model's root.</summary>
    public Transform? model;

    /// <summary>The wrist joint inside the model.</summary>
    public Transform? wrist;

    [NonSerialized] public bool initialized;

    /// <summary>The pose owns the hand: never until the hand pose is built.</summary>
    public virtual bool IsBound => false;

    /// <summary>Records the hand's animated state once.</summary>
    public virtual void Capture()
    {
        if (IsBound) initialized = true;
    }

    /// <summary>Puts the captured state back.</summary>
    public virtual void Restore() { }

    /// <summary>Grips the console in <paramref name="frame"/> with the thumb toward <paramref name="thumbTarget"/> (a point of that frame).</summary>
    public virtual void Apply(Transform? frame, Vector3 thumbTarget, float weight, bool right, bool dual, float deltaTime, bool raised) { }
}
