namespace Handheld.Content.Toolkit;

/// <summary>Signed distance from <paramref name="p"/> to a shape's edge: negative inside, positive outside.</summary>
public delegate float SignedDistance(Vector2 p);

/// <summary>
/// Signed-distance shapes and ways to combine them. The painter turns distances into anti-aliased coverage,
/// so any shape built here is drawn smooth at any size.
/// </summary>
public static class Sdf
{
    public static SignedDistance Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>An ellipse (a close approximation away from the axes, exact on a circle).</summary>
    public static SignedDistance Ellipse(Vector2 centre, Vector2 radii)
    {
        if (MathF.Abs(radii.X - radii.Y) < 1e-6f) return Circle(centre, radii.X);
        return p =>
        {
            var q = p - centre;
            float k0 = (q / radii).Length();
            float k1 = (q / (radii * radii)).Length();
            if (k1 < 1e-9f) return -MathF.Min(radii.X, radii.Y);
            return k0 * (k0 - 1f) / k1;
        };
    }

    /// <summary>An axis-aligned box given by its centre and half size.</summary>
    public static SignedDistance Box(Vector2 centre, Vector2 half) => RoundedBox(centre, half, 0f);

    /// <summary>An axis-aligned box with corners rounded by <paramref name="radius"/>.</summary>
    public static SignedDistance RoundedBox(Vector2 centre, Vector2 half, float radius)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var inner = half - new Vector2(r);
        return p =>
        {
            var q = Vector2.Abs(p - centre) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    /// <summary>A thick segment from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static SignedDistance Segment(Vector2 a, Vector2 b, float thickness) => p => SegmentDistance(p, a, b) - thickness * 0.5f;

    /// <summary>A thick segment with square ends cut flush at <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static SignedDistance SegmentButt(Vector2 a, Vector2 b, float thickness)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return _ => float.PositiveInfinity;
        var dir = d / len;
        var perp = new Vector2(-dir.Y, dir.X);
        var half = new Vector2(len * 0.5f, thickness * 0.5f);
        return p =>
        {
            var rel = p - (a + b) * 0.5f;
            var q = Vector2.Abs(new Vector2(Vector2.Dot(rel, dir), Vector2.Dot(rel, perp))) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        };
    }

    /// <summary>A filled polygon (even-odd rule; any winding, concave allowed).</summary>
    public static SignedDistance Polygon(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var pts = points.ToArray();
        return p =>
        {
            float best = float.MaxValue;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
            return Polygon2D.Contains(pts, p) ? -best : best;
        };
    }

    /// <summary>A thick circular arc around <paramref name="centre"/> from <paramref name="fromDegrees"/> counter-clockwise
    /// to <paramref name="toDegrees"/> (0 = +x, 90 = +y in the shape's own axes), with round ends.</summary>
    public static SignedDistance Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        float from = fromDegrees * MathF.PI / 180f;
        float sweep = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var end0 = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        var end1 = centre + new Vector2(MathF.Cos(from + sweep), MathF.Sin(from + sweep)) * radius;
        return p =>
        {
            var q = p - centre;
            float ang = MathF.Atan2(q.Y, q.X) - from;
            ang %= 2f * MathF.PI;
            if (ang < 0f) ang += 2f * MathF.PI;
            float d = ang <= sweep
                ? MathF.Abs(q.Length() - radius)
                : MathF.Min(Vector2.Distance(p, end0), Vector2.Distance(p, end1));
            return d - thickness * 0.5f;
        };
    }

    public static SignedDistance Union(params SignedDistance[] shapes)
    {
        if (shapes.Length == 0) throw new ArgumentException("Nothing to unite.", nameof(shapes));
        return p =>
        {
            float d = shapes[0](p);
            for (int i = 1; i < shapes.Length; i++) d = MathF.Min(d, shapes[i](p));
            return d;
        };
    }

    /// <summary><paramref name="shape"/> with the <paramref name="cut"/> shapes removed (holes, notches).</summary>
    public static SignedDistance Subtract(SignedDistance shape, params SignedDistance[] cut) => p =>
    {
        float d = shape(p);
        foreach (var c in cut) d = MathF.Max(d, -c(p));
        return d;
    };

    public static SignedDistance Intersect(SignedDistance a, SignedDistance b) => p => MathF.Max(a(p), b(p));

    /// <summary>Grows (positive) or shrinks the shape; growing also rounds its corners.</summary>
    public static SignedDistance Grow(SignedDistance shape, float amount) => p => shape(p) - amount;

    /// <summary>A band of <paramref name="width"/> centred on the shape's edge.</summary>
    public static SignedDistance Outline(SignedDistance shape, float width) => p => MathF.Abs(shape(p)) - width * 0.5f;

    public static SignedDistance Translate(SignedDistance shape, Vector2 offset) => p => shape(p - offset);

    /// <summary>The shape turned by <paramref name="degrees"/> (counter-clockwise in its own axes) about <paramref name="pivot"/>.</summary>
    public static SignedDistance Rotate(SignedDistance shape, Vector2 pivot, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return p =>
        {
            var q = p - pivot;
            return shape(pivot + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
        };
    }

    /// <summary>Distance from <paramref name="p"/> to the segment a-b.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
