namespace Handheld.Content.Toolkit;

public sealed partial class MeshBuilder
{
    // Each face: outward normal and its "up"; right = cross(normal, up) so corners run clockwise from outside.
    private static readonly (Vector3 normal, Vector3 up)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    };

    /// <summary>A box centred on the part origin: 24 vertices, 12 triangles, hard edges, UVs 0..1 per face.</summary>
    public void AddBox(Vector3 size)
    {
        RequirePositive(size, nameof(size));
        var half = size * 0.5f;
        foreach (var (n, up) in BoxFaces) AddBoxFace(n, up, half, 0f, 0);
    }

    /// <summary>
    /// A box with rounded edges and corners (the chunky toy look). <paramref name="radius"/> is clamped to half the
    /// smallest side; <paramref name="segments"/> is the number of steps in each quarter-round (rounded up to even).
    /// </summary>
    public void AddRoundedBox(Vector3 size, float radius, int segments = 4, Shading shading = Shading.Smooth)
    {
        RequirePositive(size, nameof(size));
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), "A rounded edge needs at least one segment.");
        var half = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 1e-6f) { AddBox(size); return; }
        int perFace = (segments + 1) / 2;
        var mark = BeginShape();
        foreach (var (n, up) in BoxFaces) AddBoxFace(n, up, half, r, perFace);
        EndShape(mark, shading);
    }

    /// <summary>A flat grid on the XZ plane facing +Y, centred on the part origin, UVs 0..1 over the whole grid.</summary>
    public void AddPlane(Vector2 size, int xSegments = 1, int zSegments = 1)
    {
        if (size.X <= 0f || size.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(size), "A plane needs a positive size.");
        if (xSegments < 1 || zSegments < 1) throw new ArgumentOutOfRangeException(nameof(xSegments), "A plane has at least one segment each way.");
        int start = vertexCount;
        for (int j = 0; j <= zSegments; j++)
        {
            float v = j / (float)zSegments;
            for (int i = 0; i <= xSegments; i++)
            {
                float u = i / (float)xSegments;
                AddVertex(new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        }
        GridQuads(start, xSegments + 1, zSegments + 1);
    }

    /// <summary>Quads over a row-major grid of vertices whose rows run "up" and columns "right" seen from the front.</summary>
    private void GridQuads(int start, int columns, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i + 1 < columns; i++)
            {
                int bl = start + j * columns + i;
                int br = bl + 1;
                int tl = bl + columns;
                int tr = tl + 1;
                AddQuad(bl, tl, tr, br);
            }
        }
    }

    private void AddBoxFace(Vector3 n, Vector3 up, Vector3 half, float r, int perFace)
    {
        var right = Vector3.Cross(n, up);
        float hn = Vector3.Dot(Vector3.Abs(n), half);
        float ht = Vector3.Dot(Vector3.Abs(right), half);
        float hs = Vector3.Dot(Vector3.Abs(up), half);
        var ts = AxisSamples(ht, r, perFace);
        var ss = AxisSamples(hs, r, perFace);
        var inner = half - new Vector3(r);
        int start = vertexCount;
        foreach (float s in ss)
        {
            foreach (float t in ts)
            {
                var p = n * hn + right * t + up * s;
                var uv = new Vector2((t + ht) / (2f * ht), (s + hs) / (2f * hs));
                if (r <= 0f)
                {
                    AddVertex(p, n, uv);
                    continue;
                }
                // Project onto the rounded surface: the nearest point of the inner box, pushed out by the radius.
                var q = Vector3.Clamp(p, -inner, inner);
                var d = p - q;
                var normal = d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : n;
                AddVertex(q + normal * r, normal, uv);
            }
        }
        GridQuads(start, ts.Length, ss.Length);
    }

    /// <summary>
    /// Sample coordinates along one face axis: the bevel band takes equal angle steps up to 45 degrees (the
    /// neighbouring face covers the other 45), so both faces meet on the same vertices at the box edge.
    /// </summary>
    private static float[] AxisSamples(float half, float r, int perFace)
    {
        if (r <= 0f || perFace == 0) return new[] { -half, half };
        float inner = half - r;
        var list = new List<float>();
        for (int k = perFace; k >= 1; k--) list.Add(-inner - r * MathF.Tan(k / (float)perFace * MathF.PI / 4f));
        list.Add(-inner);
        if (inner > 1e-5f) list.Add(inner);
        for (int k = 1; k <= perFace; k++) list.Add(inner + r * MathF.Tan(k / (float)perFace * MathF.PI / 4f));
        return list.ToArray();
    }

    private static void RequirePositive(Vector3 size, string name)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw new ArgumentOutOfRangeException(name, $"Sizes must be positive, got {size}.");
    }
}
