namespace Handheld.Engine.Tweening;

/// <summary>How a tween with several loops plays each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards in time, so an even loop count ends where it started.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended (start and end shift by the change each loop).</summary>
    Incremental,
}
