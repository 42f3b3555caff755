using System.Numerics;

namespace Handheld.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Tweens the value behind <paramref name="getter"/>/<paramref name="setter"/> to <paramref name="endValue"/> in <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>Tweens an integer (the written values are rounded).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => Make(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Make(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Make(getter, setter, endValue, duration);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>Tweens a rotation along the shorter arc (a relative end is applied after the start, about its own axes).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>Tweens a colour, all four channels.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Make(getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour; the colour channels are read fresh at each update and kept.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Make(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>A float running from <paramref name="from"/> to <paramref name="to"/> that calls <paramref name="onValue"/> at every update.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var box = new Box<float>(from);
        return Make(box.Get, v => { box.value = v; onValue(v); }, to, duration).From(from, false);
    }

    /// <summary>An integer running from <paramref name="from"/> to <paramref name="to"/> (rounded) that calls <paramref name="onValue"/> at every update.</summary>
    public static Tweener<int> Int(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var box = new Box<int>(from);
        return Make(box.Get, v => { box.value = v; onValue(v); }, to, duration).From(from, false);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds (game time, or unscaled) have passed from its first update.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = new Sequence().AppendInterval(delay);
        s.onComplete = callback;
        s.unscaled = ignoreTimeScale;
        return s;
    }

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct =>
        new(getter, setter, endValue, duration, Tweens.DefaultEase);

    private sealed class Box<T>(T value) where T : struct
    {
        public T value = value;
        public T Get() => value;
    }
}
