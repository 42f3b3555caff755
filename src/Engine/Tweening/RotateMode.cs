namespace Handheld.Engine.Tweening;

/// <summary>How an Euler-angle rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn between the two orientations (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so (0, 720, 0) spins twice.</summary>
    FastBeyond360,

    /// <summary>Adds the angles to the start rotation about the parent's (or world) axes.</summary>
    WorldAxisAdd,

    /// <summary>Adds the angles to the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
