namespace Handheld.Content.Toolkit;

/// <summary>Small 2D polygon helpers shared by the mesh builders and the painter.</summary>
public static class Polygon2D
{
    /// <summary>Shoelace area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        float a = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>The points without repeats (consecutive or closing), counter-clockwise.</summary>
    public static List<Vector2> Clean(IReadOnlyList<Vector2> points)
    {
        var list = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-12f) list.Add(p);
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        if (SignedArea(list) < 0f) list.Reverse();
        return list;
    }

    /// <summary>
    /// Ear-clipping triangulation of a simple counter-clockwise polygon (concave allowed, no holes). Triangles come
    /// back counter-clockwise, as index triples into <paramref name="points"/>.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        var result = new List<int>();
        var v = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++) v.Add(i);
        int guard = points.Count * points.Count + 8;
        while (v.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < v.Count; i++)
            {
                int ia = v[(i - 1 + v.Count) % v.Count], ib = v[i], ic = v[(i + 1) % v.Count];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                float turn = Cross(b - a, c - b);
                if (MathF.Abs(turn) < 1e-9f) { v.RemoveAt(i); clipped = true; break; } // collinear: drop, no triangle
                if (turn < 0f) continue; // reflex corner
                bool blocked = false;
                foreach (int j in v)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(points[j], a, b, c)) { blocked = true; break; }
                }
                if (blocked) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                v.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: fall back to a fan below
        }
        if (v.Count == 3)
        {
            result.Add(v[0]); result.Add(v[1]); result.Add(v[2]);
        }
        else
        {
            for (int i = 1; i + 1 < v.Count; i++) { result.Add(v[0]); result.Add(v[i]); result.Add(v[i + 1]); }
        }
        return result;
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
