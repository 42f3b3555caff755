namespace Handheld.Content.Toolkit;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Extrudes a 2D outline (on the XY plane, either winding, no holes; concave is fine) along Z by
    /// <paramref name="depth"/>, centred on z = 0: the front cap faces -Z, the back cap +Z. A <paramref name="bevel"/>
    /// rounds the rims with a quarter-round of that size (clamped to half the depth; keep it below the outline's
    /// narrowest part). Outline corners sharper than <paramref name="hardAngle"/> degrees get hard edges.
    /// UVs: caps map the outline's box to 0..1; walls run u along the perimeter and v front to back.
    /// </summary>
    public void AddExtrusion(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f, int bevelSegments = 2,
        Shading shading = Shading.Smooth, float hardAngle = 40f, bool caps = true)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (depth <= 0f) throw new ArgumentOutOfRangeException(nameof(depth), "Depth must be positive.");
        if (bevelSegments < 1) throw new ArgumentOutOfRangeException(nameof(bevelSegments));
        var pts = Polygon2D.Clean(outline);
        if (pts.Count < 3 || MathF.Abs(Polygon2D.SignedArea(pts)) < 1e-9f)
            throw new ArgumentException("An outline needs at least three points enclosing some area.", nameof(outline));

        int n = pts.Count;
        var edgeNormal = new Vector2[n];
        var perimeter = new float[n + 1];
        for (int i = 0; i < n; i++)
        {
            var e = pts[(i + 1) % n] - pts[i];
            edgeNormal[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            perimeter[i + 1] = perimeter[i] + e.Length();
        }
        // Offsetting a corner by o along both edge normals moves it by o * miter (capped for needle-sharp corners).
        var miter = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeNormal[(i - 1 + n) % n];
            var b = edgeNormal[i];
            miter[i] = (a + b) / MathF.Max(1f + Vector2.Dot(a, b), 0.25f);
        }

        // Cross-section from the front rim to the back rim: inset, z, and the normal's wall and z parts.
        float half = depth * 0.5f;
        float bv = Math.Clamp(bevel, 0f, half);
        var section = new List<(float inset, float z, float wall, float dz)>();
        if (bv > 0f)
        {
            for (int k = 0; k <= bevelSegments; k++)
            {
                float a = MathF.PI / 2f * (1f - k / (float)bevelSegments);
                section.Add((bv * (1f - MathF.Cos(a)), -half + bv - bv * MathF.Sin(a), MathF.Cos(a), -MathF.Sin(a)));
            }
            for (int k = 0; k <= bevelSegments; k++)
            {
                float a = MathF.PI / 2f * k / bevelSegments;
                if (k == 0 && half - bv < 1e-6f) continue; // the two bevels meet: no straight wall between
                section.Add((bv * (1f - MathF.Cos(a)), half - bv + bv * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
            }
        }
        else
        {
            section.Add((0f, -half, 1f, 0f));
            section.Add((0f, half, 1f, 0f));
        }
        var sectionV = new float[section.Count];
        for (int k = 1; k < section.Count; k++)
        {
            float d = new Vector2(section[k].inset - section[k - 1].inset, section[k].z - section[k - 1].z).Length();
            sectionV[k] = sectionV[k - 1] + d;
        }
        for (int k = 1; k < section.Count; k++) sectionV[k] /= sectionV[^1];

        // Columns around the outline: a hard corner (and the UV seam at point 0) gets one column per side.
        var columns = new List<(int point, Vector2 normal, float u)>();
        var edgeStart = new int[n];
        var edgeEnd = new int[n];
        float cosHard = MathF.Cos(hardAngle * MathF.PI / 180f);
        for (int i = 0; i <= n; i++)
        {
            int p = i % n;
            var nIn = edgeNormal[(p - 1 + n) % n];
            var nOut = edgeNormal[p];
            bool smooth = Vector2.Dot(nIn, nOut) >= cosHard;
            var avg = Vector2.Normalize(nIn + nOut);
            float u = perimeter[i] / perimeter[n];
            if (i > 0)
            {
                columns.Add((p, smooth ? avg : nIn, u));
                edgeEnd[i - 1] = columns.Count - 1;
            }
            if (i < n)
            {
                if (i > 0 && smooth) edgeStart[i] = columns.Count - 1;
                else { columns.Add((p, smooth ? avg : nOut, u)); edgeStart[i] = columns.Count - 1; }
            }
        }

        var mark = BeginShape();
        int start = vertexCount;
        int cols = columns.Count;
        for (int k = 0; k < section.Count; k++)
        {
            var s = section[k];
            foreach (var c in columns)
            {
                var xy = pts[c.point] - miter[c.point] * s.inset;
                var normal = new Vector3(c.normal * s.wall, s.dz);
                AddVertex(new Vector3(xy, s.z), normal, new Vector2(c.u, sectionV[k]));
            }
        }
        for (int k = 0; k + 1 < section.Count; k++)
        {
            for (int i = 0; i < n; i++)
            {
                int a = start + k * cols + edgeStart[i];
                int b = start + k * cols + edgeEnd[i];
                AddQuad(a, b, b + cols, a + cols);
            }
        }

        if (caps)
        {
            var inset = new List<Vector2>(n);
            for (int i = 0; i < n; i++) inset.Add(pts[i] - miter[i] * bv);
            var tris = Polygon2D.SignedArea(inset) > 0f ? Polygon2D.Triangulate(inset) : Polygon2D.Triangulate(pts);
            var min = pts[0];
            var max = pts[0];
            foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var span = Vector2.Max(max - min, new Vector2(1e-6f));
            foreach (float side in stackalloc float[] { -1f, 1f })
            {
                int capStart = vertexCount;
                foreach (var p in inset)
                    AddVertex(new Vector3(p, side * half), new Vector3(0f, 0f, side), Vector2.Clamp((p - min) / span, Vector2.Zero, Vector2.One));
                for (int t = 0; t + 2 < tris.Count; t += 3)
                {
                    // Counter-clockwise on XY faces +Z; the front cap is seen from -Z, so it turns the other way.
                    if (side > 0f) AddTriangle(capStart + tris[t], capStart + tris[t + 1], capStart + tris[t + 2]);
                    else AddTriangle(capStart + tris[t], capStart + tris[t + 2], capStart + tris[t + 1]);
                }
            }
        }
        EndShape(mark, shading);
    }
}
