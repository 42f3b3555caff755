using System.Numerics;

namespace Handheld.Engine.Mathematics;

/// <summary>
/// An infinite plane: the points p with dot(normal, p) + distance = 0, the unit normal pointing to its
/// positive side. (System.Numerics has a Plane too; alias this one where both namespaces are imported.)
/// </summary>
public struct Plane
{
    private Vector3 n;

    public float distance;

    public Plane(Vector3 inNormal, float d)
    {
        n = VectorMath.Normalized(inNormal);
        distance = d;
    }

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        n = VectorMath.Normalized(inNormal);
        distance = -Vector3.Dot(n, inPoint);
    }

    /// <summary>The plane through three points; seen from the positive side they run clockwise in the left-handed frame.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        n = VectorMath.Normalized(Vector3.Cross(b - a, c - a));
        distance = -Vector3.Dot(n, a);
    }

    public Vector3 normal
    {
        readonly get => n;
        set => n = VectorMath.Normalized(value);
    }

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);

    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    public readonly Plane flipped => new() { n = -n, distance = -distance };

    public void Flip() { n = -n; distance = -distance; }

    /// <summary>Moves the plane by <paramref name="translation"/>.</summary>
    public void Translate(Vector3 translation) => distance -= Vector3.Dot(n, translation);

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(n, point) + distance;

    /// <summary>True on the positive side (strictly).</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b)
    {
        float da = GetDistanceToPoint(a), db = GetDistanceToPoint(b);
        return (da > 0f && db > 0f) || (da <= 0f && db <= 0f);
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - n * GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane. True only for a hit in front of the origin; a plane behind the ray gives
    /// false with the negative distance, a parallel ray false with 0.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, n);
        float dist = -GetDistanceToPoint(ray.origin);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = dist / along;
        return enter > 0f;
    }

    public override readonly string ToString() => $"(normal:{n}, distance:{distance:0.00})";
}
