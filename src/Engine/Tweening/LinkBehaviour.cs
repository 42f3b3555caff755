namespace Handheld.Engine.Tweening;

/// <summary>
/// What a tween does when the scene object it is linked to (<c>SetLink</c>) changes state.
/// Every behaviour kills the tween once the object is destroyed.
/// </summary>
public enum LinkBehaviour
{
    /// <summary>Killed when the object is destroyed; keeps running while it is inactive.</summary>
    KillOnDestroy,

    /// <summary>Killed as soon as the object is inactive in the hierarchy (or destroyed).</summary>
    KillOnDisable,

    /// <summary>Completed (end value, OnComplete) as soon as the object is inactive.</summary>
    CompleteOnDisable,

    /// <summary>Paused while the object is inactive; stays paused after it comes back.</summary>
    PauseOnDisable,

    /// <summary>Paused while the object is inactive and played again when it is active once more.</summary>
    PauseOnDisablePlayOnEnable,
}
