using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tweening;

/// <summary>
/// Fluent settings of tweens and sequences; each returns the tween with its own type so calls chain.
/// Delay and loops are fixed once the tween has started or joined a sequence (setting them then throws).
/// Setting a callback again replaces the previous one.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        t.easeParam = float.NaN;
        t.easePeriod = float.NaN;
        return t;
    }

    /// <summary>An ease with its back overshoot (e.g. 1.7) or elastic amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        t.easeParam = overshootOrAmplitude;
        return t;
    }

    /// <summary>An elastic ease with its amplitude and period (a fraction of the duration, e.g. 0.3).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        t.easeParam = amplitude;
        t.easePeriod = period;
        return t;
    }

    /// <summary>A custom curve from progress [0, 1] to eased progress (0 → 0 and 1 → 1 for the ends to land).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.customEase = curve;
        return t;
    }

    /// <summary>An animation curve as the ease: evaluated at the progress in [0, 1].</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.customEase = curve.Evaluate;
        return t;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting (once, not per loop; inside a sequence it shifts the tween's place).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.EnsureTimingEditable("The delay");
        t.delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1). "Yoyo twice" is <c>SetLoops(2, LoopType.Yoyo)</c>.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.EnsureTimingEditable("Loops");
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>Makes the end value relative to the start (end = start + value; rotations turn by it).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        t.EnsureNotStarted("SetRelative");
        t.relative = isRelative;
        return t;
    }

    /// <summary>Runs on unscaled time (true: keeps moving while the time scale is 0) or game time (false, the default).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>
    /// Ties the tween to <paramref name="obj"/>'s lifetime: killed once it is destroyed, and by
    /// <paramref name="behaviour"/> while it is inactive. Checked at each update of a top-level tween;
    /// a tween inside a sequence whose link dies just stops writing (link the sequence itself).
    /// </summary>
    public static T SetLink<T>(this T t, SceneObject obj, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(obj);
        t.link = obj;
        t.linkBehaviour = behaviour;
        return t;
    }

    /// <summary>Sets what by-target controls (<see cref="Tweens.Kill(object, bool)"/>) match; an engine object target that dies kills the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.targetRef = target;
        t.targetObject = target as EngineObject;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.idRef = id;
        return t;
    }

    /// <summary>Whether the tween is killed when it completes (true by default). A kept tween can be restarted, rewound or sent anywhere.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.timeScale = timeScale;
        return t;
    }

    /// <summary>Fires at the first update after the delay, once the start values are read.</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }

    /// <summary>Fires when a paused tween is played again.</summary>
    public static T OnPlay<T>(this T t, Action? callback) where T : Tween { t.onPlay = callback; return t; }

    public static T OnPause<T>(this T t, Action? callback) where T : Tween { t.onPause = callback; return t; }

    /// <summary>Fires at every update, after the value is written.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }

    /// <summary>Fires at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }

    /// <summary>Fires once when the last loop ends (or on <see cref="Tween.Complete"/>), in the update that wrote the end value.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }

    /// <summary>Fires once when the tween is killed for any reason (including the kill after completion).</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }
}
