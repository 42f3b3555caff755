using System.Numerics;

namespace Handheld.Engine.Mathematics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    private Vector3 dir;

    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = VectorMath.Normalized(direction);
    }

    /// <summary>Always unit length (zero only for a zero direction).</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = VectorMath.Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
