using System.Numerics;

namespace Handheld.Engine.Tweening;

/// <summary>The shorter arc between two rotations, with its angle worked out once so each step costs two sines.</summary>
internal struct SlerpPath
{
    private Quaternion from, to;
    private float theta, invSin;
    private bool nearlyEqual;

    public SlerpPath(Quaternion a, Quaternion b)
    {
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f) { b = -b; cos = -cos; }
        from = a;
        to = b;
        nearlyEqual = cos > 0.9995f;
        theta = nearlyEqual ? 0f : MathF.Acos(cos);
        invSin = nearlyEqual ? 0f : 1f / MathF.Sin(theta);
    }

    /// <summary>The rotation at <paramref name="t"/>, continued past both ends for t outside [0, 1].</summary>
    public readonly Quaternion At(float t)
    {
        if (nearlyEqual) return Quaternion.Normalize(from + (to - from) * t);
        float wa = MathF.Sin((1f - t) * theta) * invSin;
        float wb = MathF.Sin(t * theta) * invSin;
        return Quaternion.Normalize(from * wa + to * wb);
    }
}
