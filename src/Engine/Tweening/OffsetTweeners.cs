/*
 * Plays an offset shape around a starting value: CaptureStart reads that value and prepares the
 * shape, so it must run before Apply, which writes the start combined with the shape's current
 * offset.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tweening;

/// <summary>A vector (position, scale) moved around its start value by an offset shape.</summary>
internal sealed class VectorOffsetTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly OffsetShape shape;
    private Vector3 start;

    internal VectorOffsetTweener(Func<Vector3> getter, Action<Vector3> setter, OffsetShape shape, float duration)
        : base(duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.shape = shape;
    }

    internal override void CaptureStart()
    {
        start = getter();
        // A new shake holds only two zero points until this draws its path, so without it nothing
        // would move.
        shape.Prepare();
    }

    /// <summary>
    /// Adds to the captured start, not the current value, so offsets don't pile up; pass is
    /// ignored, so loops don't drift.
    /// </summary>
    internal override void Apply(float eased, int pass) => setter(start + shape.Offset(eased));
}

/// <summary>A rotation turned about its own axes by an offset shape in Euler degrees.</summary>
internal sealed class RotationOffsetTweener : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly OffsetShape shape;
    private Quaternion start;

    internal RotationOffsetTweener(Func<Quaternion> getter, Action<Quaternion> setter, OffsetShape shape, float duration)
        : base(duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.shape = shape;
    }

    internal override void CaptureStart()
    {
        start = getter();
        shape.Prepare();
    }

    /// <summary>
    /// The offset must stay the right-hand factor: swapped, it would turn about the parent's axes.
    /// </summary>
    internal override void Apply(float eased, int pass) => setter(Quaternion.Normalize(start * Rotation.Euler(shape.Offset(eased))));
}
