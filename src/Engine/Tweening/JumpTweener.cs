using System.Numerics;

namespace Handheld.Engine.Tweening;

/// <summary>
/// Moves a position toward an end in a number of parabolic hops of a given height (added on Y of the
/// position's own space). The ease runs along the whole path, so the hops keep their shape.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float power;
    private readonly int jumps;
    private Vector3 start, end;

    internal JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration, Ease ease)
        : base(duration, ease)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.power = power;
        this.jumps = Math.Max(1, jumps);
    }

    internal override void CaptureStart()
    {
        start = getter();
        if (relative) { end = start + end; relative = false; }
    }

    internal override void Apply(float eased, int pass)
    {
        var p = Vector3.Lerp(start, end, eased);
        float q = Math.Clamp(eased, 0f, 1f) * jumps;
        float f = q - MathF.Floor(q);
        if (q >= jumps) f = 0f;
        p.Y += 4f * power * f * (1f - f);
        setter(p);
    }
}
