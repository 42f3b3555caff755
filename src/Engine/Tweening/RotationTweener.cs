using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tweening;

/// <summary>
/// A rotation tween toward Euler angles (degrees, the engine's Z, X, Y order), by <see cref="RotateMode"/>.
/// Relative ends add the angles to the start's Euler angles; the axis-add modes are always relative.
/// </summary>
public sealed class RotationTweener : Tweener
{
    private readonly Func<Quaternion> getter;
    private readonly Action<Quaternion> setter;
    private readonly RotateMode mode;
    private Vector3 endEuler;
    private Vector3 startEuler;
    private Quaternion startRotation, endRotation;
    private SlerpPath path;
    private Vector3 loopAxis;
    private float loopAngle;
    private bool startFixed;

    internal RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode, Ease ease)
        : base(duration, ease)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endEuler = endEuler;
        this.mode = mode;
    }

    public RotateMode rotateMode => mode;

    /// <summary>Starts from Euler angles <paramref name="fromEuler"/>, written at once unless <paramref name="setImmediately"/> is false.</summary>
    public RotationTweener From(Vector3 fromEuler, bool setImmediately = true)
    {
        EnsureNotStarted("From");
        startEuler = fromEuler;
        startRotation = Rotation.Euler(fromEuler);
        startFixed = true;
        if (setImmediately) setter(startRotation);
        return this;
    }

    /// <summary>
    /// Turns the tween around: from the end angles (added to the current angles when relative, or the
    /// current rotation turned by them in the axis-add modes) back to the current rotation; the start is written at once.
    /// </summary>
    public RotationTweener From()
    {
        EnsureNotStarted("From");
        var current = getter();
        var currentEuler = Rotation.ToEuler(current);
        switch (mode)
        {
            case RotateMode.LocalAxisAdd:
                startRotation = Quaternion.Normalize(current * Rotation.Euler(endEuler));
                startEuler = Rotation.ToEuler(startRotation);
                endEuler = -endEuler;
                break;
            case RotateMode.WorldAxisAdd:
                startRotation = Quaternion.Normalize(Rotation.Euler(endEuler) * current);
                startEuler = Rotation.ToEuler(startRotation);
                endEuler = -endEuler;
                break;
            default:
                startEuler = relative ? currentEuler + endEuler : endEuler;
                startRotation = Rotation.Euler(startEuler);
                endEuler = currentEuler;
                endRotation = current;
                break;
        }
        relative = false;
        startFixed = true;
        endResolved = true;
        setter(startRotation);
        return this;
    }

    private bool endResolved;

    internal override void CaptureStart()
    {
        if (!startFixed)
        {
            startRotation = getter();
            startEuler = Rotation.ToEuler(startRotation);
            startFixed = true;
        }
        if (!endResolved)
        {
            if (relative && mode is RotateMode.Fast or RotateMode.FastBeyond360) endEuler = startEuler + endEuler;
            relative = false;
            endRotation = Rotation.Euler(endEuler);
            endResolved = true;
        }
        path = new SlerpPath(startRotation, endRotation);
        // Incremental loops of the shortest turn repeat the turn from where the last loop ended.
        var delta = Quaternion.Normalize(endRotation * Quaternion.Inverse(startRotation));
        if (delta.W < 0f) delta = -delta;
        float w = Math.Clamp(delta.W, -1f, 1f);
        loopAngle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        loopAxis = s < 1e-6f ? Vector3.UnitY : new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    internal override void Apply(float eased, int pass)
    {
        float k = loopType == LoopType.Incremental ? pass + eased : eased;
        switch (mode)
        {
            case RotateMode.Fast:
                if (loopType == LoopType.Incremental && pass > 0)
                    setter(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(loopAxis, loopAngle * pass) * path.At(eased)));
                else setter(path.At(eased));
                break;
            case RotateMode.FastBeyond360:
                setter(Rotation.Euler(startEuler + (endEuler - startEuler) * k));
                break;
            case RotateMode.LocalAxisAdd:
                setter(Quaternion.Normalize(startRotation * Rotation.Euler(endEuler * k)));
                break;
            case RotateMode.WorldAxisAdd:
                setter(Quaternion.Normalize(Rotation.Euler(endEuler * k) * startRotation));
                break;
        }
    }
}
