namespace Handheld.Engine.Tweening;

/// <summary>
/// A tween of one value toward an end over a duration, through an ease. Start values are read at the
/// tween's first update (after its delay), so a tween appended to a sequence starts from wherever the
/// earlier steps left the value.
/// </summary>
public abstract class Tweener : Tween
{
    internal bool relative;

    private protected Tweener(float duration, Ease ease) : base(duration, ease) { }

    public bool isRelative => relative;

    internal override void OnStartup() => CaptureStart();

    /// <summary>Reads the start value and resolves the end (relative ends are added to the start).</summary>
    internal abstract void CaptureStart();

    /// <summary>Writes the value for eased progress <paramref name="eased"/> in loop <paramref name="pass"/>.</summary>
    internal abstract void Apply(float eased, int pass);

    internal override void Evaluate(float from, float to, bool inclusive, bool callbacks, bool atEnd)
    {
        // A tween in a sequence whose target or link died stays silent.
        if (IsTargetDead()) return;
        float p = duration > 0f ? to / duration : (atEnd ? 1f : 0f);
        Apply(EaseValue(p), passIndex);
    }

    internal void EnsureNotStarted(string what)
    {
        if (started || begun)
            throw new InvalidOperationException($"{what} can only be used before the tween starts.");
    }
}
