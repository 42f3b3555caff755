namespace Handheld.Engine.Tweening;

/// <summary>
/// A tween of a value of type <typeparamref name="T"/> (float, int, Vector2, Vector3, Vector4, Quaternion or
/// Color) read and written through delegates. Quaternions take the shorter arc; ints are rounded.
/// </summary>
public sealed class Tweener<T> : Tweener where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T startValue, endValue, changeValue;
    private bool startFixed;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Ease ease) : base(duration, ease)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
    }

    /// <summary>The start value (known once the tween has started, or after <c>From</c>).</summary>
    public T StartValue => startValue;

    /// <summary>The end value (relative ends are resolved when the tween starts).</summary>
    public T EndValue => endValue;

    /// <summary>
    /// Turns the tween around: it runs from its end value (or current + end value when
    /// <paramref name="isRelative"/>) to the current value, and the start is written at once.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        EnsureNotStarted("From");
        T current = getter();
        T end = relative ? TweenMath.Add(current, endValue) : endValue;
        startValue = isRelative ? TweenMath.Add(current, end) : end;
        endValue = current;
        relative = false;
        startFixed = true;
        setter(startValue);
        return this;
    }

    /// <summary>
    /// Starts the tween from <paramref name="fromValue"/> (current + fromValue when <paramref name="isRelative"/>)
    /// instead of the value at its first update; the start is written at once unless <paramref name="setImmediately"/> is false.
    /// </summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true, bool isRelative = false)
    {
        EnsureNotStarted("From");
        if (relative || isRelative)
        {
            T current = getter();
            if (relative) { endValue = TweenMath.Add(current, endValue); relative = false; }
            if (isRelative) fromValue = TweenMath.Add(current, fromValue);
        }
        startValue = fromValue;
        startFixed = true;
        if (setImmediately) setter(startValue);
        return this;
    }

    internal override void CaptureStart()
    {
        if (!startFixed)
        {
            startValue = getter();
            if (relative) endValue = TweenMath.Add(startValue, endValue);
            // Resolved once: later loops and rewinds reuse these values.
            startFixed = true;
            relative = false;
        }
        changeValue = TweenMath.Sub(endValue, startValue);
    }

    internal override void Apply(float eased, int pass)
    {
        if (loopType == LoopType.Incremental && pass > 0)
        {
            setter(TweenMath.Lerp(TweenMath.AddScaled(startValue, changeValue, pass), TweenMath.AddScaled(endValue, changeValue, pass), eased));
            return;
        }
        setter(TweenMath.Lerp(startValue, endValue, eased));
    }
}
