/*
 * CaptureStart reads the rotation and position once, works out the rotation that faces the target
 * point and builds a path between the two, which Apply then only samples. So CaptureStart must run
 * before Apply, and movement of the object after the capture does not change the aim.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tweening;

/// <summary>Turns a rotation toward a fixed point along the shorter arc, optionally about one axis only.</summary>
internal sealed class LookAtTweener : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly Func<Vector3> position;
    private readonly Vector3 towards, up;
    private readonly AxisConstraint axis;
    private Quaternion start, end;
    private SlerpPath path;

    internal LookAtTweener(Func<Quaternion> getter, Action<Quaternion> setter, Func<Vector3> position,
        Vector3 towards, Vector3 up, AxisConstraint axis, float duration, Ease ease) : base(duration, ease)
    {
        this.getter = getter;
        this.setter = setter;
        this.position = position;
        this.towards = towards;
        this.up = up;
        this.axis = axis;
    }

    internal override void CaptureStart()
    {
        start = getter();
        var dir = towards - position();
        // The limit is a squared length: a target closer than 0.000001 units gives no usable
        // direction, so the end equals the start and the rotation holds still.
        end = dir.LengthSquared() < 1e-12f ? start : Rotation.LookRotation(dir, up);
        if (axis != AxisConstraint.None) end = Constrain(start, end, axis);
        path = new SlerpPath(start, end);
    }

    private static Quaternion Constrain(Quaternion start, Quaternion end, AxisConstraint axis)
    {
        // Only the constrained Euler angle changes; the other two keep their start values.
        var s = Rotation.ToEuler(start);
        var e = Rotation.ToEuler(end);
        // The last arm serves Z; None does not reach it because CaptureStart calls this only for a
        // real axis.
        return Rotation.Euler(axis switch
        {
            AxisConstraint.X => new Vector3(e.X, s.Y, s.Z),
            AxisConstraint.Y => new Vector3(s.X, e.Y, s.Z),
            _ => new Vector3(s.X, s.Y, e.Z),
        });
    }

    internal override void Apply(float eased, int pass) => setter(path.At(eased));
}
