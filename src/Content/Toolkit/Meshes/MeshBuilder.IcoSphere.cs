/*
 * Builds a sphere by splitting the faces of an icosahedron and pushing the new points out to unit
 * length. All subdivision happens on local lists of directions and index triples; only afterwards
 * are vertices and triangles added to the builder, between BeginShape and EndShape. A direction's
 * list index plus the starting vertex count gives its mesh index, so the list may only be appended
 * to.
 */
namespace Handheld.Content.Toolkit;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A sphere from a subdivided icosahedron: 20 × 4^<paramref name="subdivisions"/> triangles of even size,
    /// faceted by default (the low-poly look). UVs are a latitude/longitude mapping.
    /// </summary>
    public void AddIcoSphere(float radius, int subdivisions = 1, Shading shading = Shading.Flat)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be positive.");
        // Each level quadruples the faces: 5 gives 20 × 1024 = 20480 triangles, and 0 keeps the
        // plain icosahedron.
        if (subdivisions is < 0 or > 5) throw new ArgumentOutOfRangeException(nameof(subdivisions), "Use 0 to 5 subdivisions.");

        // With the golden ratio, about 1.618, the corners below are all 2 apart from their
        // neighbours, which makes the faces equilateral.
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        var dirs = new List<Vector3>
        {
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0),
            new(0, -1, g), new(0, 1, g), new(0, -1, -g), new(0, 1, -g),
            new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        };
        for (int i = 0; i < dirs.Count; i++) dirs[i] = Vector3.Normalize(dirs[i]);
        var faces = new List<(int a, int b, int c)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            // A fresh cache per level lets two faces sharing an edge share its midpoint; level one
            // adds 30 points to the 12.
            var midCache = new Dictionary<long, int>();
            int Mid(int i, int j)
            {
                // The smaller index goes in the high half, so edges (5, 9) and (9, 5) get the same
                // key.
                long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
                if (midCache.TryGetValue(key, out int m)) return m;
                dirs.Add(Vector3.Normalize(dirs[i] + dirs[j]));
                midCache[key] = dirs.Count - 1;
                return dirs.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all keeping the parent's turning
                // direction.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }

        var mark = BeginShape();
        int start = vertexCount;
        foreach (var d in dirs)
        {
            // Facing +Z gives u = 0.5 and +X gives 0.75; the inner clamp stops Asin returning NaN
            // when rounding takes Y just past 1.
            var uv = new Vector2(
                Math.Clamp(0.5f + MathF.Atan2(d.X, d.Z) / (2f * MathF.PI), 0f, 1f),
                Math.Clamp(0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI, 0f, 1f));
            AddVertex(d * radius, d, uv);
        }
        foreach (var (a, b, c) in faces)
        {
            // Orient each face by its own normal, so the table's winding cannot put a face inside out.
            var n = Vector3.Cross(dirs[b] - dirs[a], dirs[c] - dirs[a]);
            // The corner sum points outward through the face, so a negative dot means the order
            // must be swapped.
            if (Vector3.Dot(n, dirs[a] + dirs[b] + dirs[c]) >= 0f) AddTriangle(start + a, start + b, start + c);
            else AddTriangle(start + a, start + c, start + b);
        }
        EndShape(mark, shading);
    }
}
