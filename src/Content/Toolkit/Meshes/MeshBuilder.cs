using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

/// <summary>How a shape's normals are made.</summary>
public enum Shading
{
    /// <summary>Shared vertices with averaged normals (soft, rounded look).</summary>
    Smooth,

    /// <summary>Every triangle has its own vertices and face normal (hard, faceted edges).</summary>
    Flat,
}

/// <summary>
/// Accumulates vertices, normals, UVs, vertex colours and triangles (per sub-mesh) and turns them into a
/// <see cref="Mesh"/>. Shapes are added at the origin of the current part transform (<see cref="Part(Matrix4x4, Color?)"/>)
/// and take the current <see cref="color"/>. Triangles are clockwise seen from outside (left-handed front faces).
/// </summary>
public sealed partial class MeshBuilder
{
    /// <summary>The most vertices one mesh may hold (16-bit indices on the GPU side).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private readonly Stack<PartState> parts = new();
    private Matrix4x4 matrix = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private bool mirrored;
    private int currentSubMesh;

    /// <summary>Vertex colour given to vertices added from now on.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The sub-mesh that receives triangles added from now on (one per material).</summary>
    public int subMesh
    {
        get => currentSubMesh;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Sub-mesh indices start at 0.");
            while (subMeshes.Count <= value) subMeshes.Add(new List<int>());
            currentSubMesh = value;
        }
    }

    /// <summary>The current part transform (local to builder space, row-vector convention).</summary>
    public Matrix4x4 transform => matrix;

    public int vertexCount => positions.Count;

    public int subMeshCount => subMeshes.Count;

    /// <summary>Triangles over every sub-mesh.</summary>
    public int triangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count / 3;
            return n;
        }
    }

    /// <summary>Read access for tests and tools.</summary>
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> Uvs => uvs;
    public IReadOnlyList<Color> Colors => colors;
    public IReadOnlyList<int> Triangles(int subMeshIndex) => subMeshes[subMeshIndex];

    /// <summary>Adds a vertex given in the current part's space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, color);

    /// <summary>Adds a vertex with its own colour (multiplied by nothing: taken as is).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color vertexColor)
    {
        positions.Add(Vector3.Transform(position, matrix));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(vertexColor);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, clockwise seen from its front. A mirroring part transform keeps it facing out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[currentSubMesh];
        list.Add(a);
        if (mirrored) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>Adds a quad a-b-c-d, clockwise seen from its front, as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Starts a part: later shapes are placed by <paramref name="local"/> (relative to the enclosing part).</summary>
    public PartScope Part(Matrix4x4 local, Color? partColor = null)
    {
        parts.Push(new PartState(matrix, color));
        SetMatrix(local * matrix);
        if (partColor is { } c) color = c;
        return new PartScope(this);
    }

    /// <summary>Starts a part placed by position, rotation and scale.</summary>
    public PartScope Part(Vector3 position, Quaternion rotation, Vector3 scale, Color? partColor = null) =>
        Part(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), partColor);

    /// <summary>Starts a part placed by position and Euler rotation (degrees, Z then X then Y).</summary>
    public PartScope Part(Vector3 position, Vector3 eulerDegrees, Color? partColor = null) =>
        Part(position, Rotation.Euler(eulerDegrees), Vector3.One, partColor);

    /// <summary>Starts a part moved by <paramref name="position"/>.</summary>
    public PartScope Part(Vector3 position, Color? partColor = null) => Part(Matrix4x4.CreateTranslation(position), partColor);

    /// <summary>Ends the innermost part (what disposing its <see cref="PartScope"/> does).</summary>
    public void EndPart()
    {
        if (parts.Count == 0) throw new InvalidOperationException("EndPart without a matching Part.");
        var s = parts.Pop();
        SetMatrix(s.matrix);
        color = s.color;
    }

    private void SetMatrix(Matrix4x4 m)
    {
        matrix = m;
        mirrored = m.GetDeterminant() < 0f;
        normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    /// <summary>Adds every vertex and triangle of <paramref name="mesh"/> through the current part; its vertex colours
    /// are multiplied by <see cref="color"/> (or take it when the mesh has none). Sub-mesh k goes to <see cref="subMesh"/> + k.</summary>
    public void AddMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.VerticesSpan;
        var n = mesh.NormalsSpan;
        var uv = mesh.UvSpan;
        var c = mesh.ColorsSpan;
        int baseIndex = positions.Count;
        for (int i = 0; i < v.Length; i++)
        {
            var normal = i < n.Length ? n[i] : Vector3.UnitY;
            var tex = i < uv.Length ? uv[i] : Vector2.Zero;
            var col = i < c.Length ? c[i] * color : color;
            AddVertex(v[i], normal, tex, col);
        }
        int first = currentSubMesh;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            subMesh = first + s;
            var tris = mesh.GetTrianglesSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
                AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
        }
        subMesh = first;
        if (n.Length < v.Length) RecalculateNormals(baseIndex);
    }

    /// <summary>Adds everything another builder holds, through the current part (colours multiplied by <see cref="color"/>).</summary>
    public void Append(MeshBuilder other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int baseIndex = positions.Count;
        for (int i = 0; i < other.positions.Count; i++)
            AddVertex(other.positions[i], other.normals[i], other.uvs[i], other.colors[i] * color);
        int first = currentSubMesh;
        for (int s = 0; s < other.subMeshes.Count; s++)
        {
            subMesh = first + s;
            var tris = other.subMeshes[s];
            for (int t = 0; t + 2 < tris.Count; t += 3)
                AddTriangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
        }
        subMesh = first;
    }

    /// <summary>Builds the mesh (bounds computed). Throws when it holds more than <see cref="MaxVertices"/> vertices;
    /// use <see cref="ToMeshes"/> to split large geometry.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException(
                $"Mesh '{name}' has {positions.Count} vertices, more than the {MaxVertices} one mesh may hold. " +
                "Lower the segment counts or build it with ToMeshes, which splits it.");
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.subMeshCount = subMeshes.Count;
        for (int s = 0; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s].ToArray(), s, calculateBounds: false);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Builds one or more meshes of at most <paramref name="maxVertices"/> vertices each, splitting between
    /// whole triangles. Every piece keeps the full sub-mesh count so materials line up.</summary>
    public List<Mesh> ToMeshes(string name = "Mesh", int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<Mesh>();
        if (positions.Count <= maxVertices) { result.Add(ToMesh(name)); return result; }

        var piece = new MeshBuilder();
        var remap = new Dictionary<int, int>();
        Span<int> idx = stackalloc int[3];
        for (int s = 0; s < subMeshes.Count; s++)
        {
            var tris = subMeshes[s];
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (!remap.ContainsKey(tris[t + k])) fresh++;
                if (piece.vertexCount + fresh > maxVertices)
                {
                    result.Add(piece.ToMesh($"{name} {result.Count}"));
                    piece = new MeshBuilder();
                    remap.Clear();
                }
                piece.subMesh = s;
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t + k];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = piece.RawVertex(positions[src], normals[src], uvs[src], colors[src]);
                        remap[src] = dst;
                    }
                    idx[k] = dst;
                }
                piece.subMeshes[s].Add(idx[0]);
                piece.subMeshes[s].Add(idx[1]);
                piece.subMeshes[s].Add(idx[2]);
            }
        }
        if (piece.vertexCount > 0) result.Add(piece.ToMesh($"{name} {result.Count}"));
        foreach (var m in result) m.subMeshCount = subMeshes.Count;
        return result;
    }

    /// <summary>Builds one mesh from parts: each part's mesh is placed by its transform and tinted by its colour.</summary>
    public static Mesh Merge(string name, IEnumerable<MeshPart> meshParts)
    {
        var b = new MeshBuilder();
        foreach (var p in meshParts)
        {
            using (b.Part(p.position, p.rotation, p.scale, p.color))
            {
                b.subMesh = p.subMesh;
                b.AddMesh(p.mesh);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Drops everything (parts, colour and sub-mesh selection too).</summary>
    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear();
        subMeshes.Clear();
        subMeshes.Add(new List<int>());
        currentSubMesh = 0;
        parts.Clear();
        SetMatrix(Matrix4x4.Identity);
        color = Color.white;
    }

    /// <summary>Smooth normals for the vertices from <paramref name="firstVertex"/> on, from their triangles.</summary>
    public void RecalculateNormals(int firstVertex = 0)
    {
        var acc = new Vector3[positions.Count - firstVertex];
        foreach (var tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (a < firstVertex && b < firstVertex && c < firstVertex) continue;
                var fn = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                if (a >= firstVertex) acc[a - firstVertex] += fn;
                if (b >= firstVertex) acc[b - firstVertex] += fn;
                if (c >= firstVertex) acc[c - firstVertex] += fn;
            }
        }
        for (int i = 0; i < acc.Length; i++)
            normals[firstVertex + i] = acc[i].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
    }

    private int RawVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>Where a shape began, so it can be re-shaded once complete.</summary>
    private readonly record struct ShapeMark(int vertex, int subMesh, int index);

    private ShapeMark BeginShape() => new(positions.Count, currentSubMesh, subMeshes[currentSubMesh].Count);

    /// <summary>For flat shading: gives each triangle of the shape its own vertices with the face normal.</summary>
    private void EndShape(ShapeMark mark, Shading shading)
    {
        if (shading != Shading.Flat) return;
        var tris = subMeshes[mark.subMesh];
        int count = positions.Count - mark.vertex;
        var p = positions.GetRange(mark.vertex, count);
        var uv = uvs.GetRange(mark.vertex, count);
        var c = colors.GetRange(mark.vertex, count);
        var oldTris = tris.GetRange(mark.index, tris.Count - mark.index);
        positions.RemoveRange(mark.vertex, count);
        normals.RemoveRange(mark.vertex, count);
        uvs.RemoveRange(mark.vertex, count);
        colors.RemoveRange(mark.vertex, count);
        tris.RemoveRange(mark.index, tris.Count - mark.index);
        for (int t = 0; t + 2 < oldTris.Count; t += 3)
        {
            int a = oldTris[t] - mark.vertex, b = oldTris[t + 1] - mark.vertex, d = oldTris[t + 2] - mark.vertex;
            var fn = Vector3.Cross(p[b] - p[a], p[d] - p[a]);
            if (fn.LengthSquared() < 1e-24f) continue;
            fn = Vector3.Normalize(fn);
            int i0 = RawVertex(p[a], fn, uv[a], c[a]);
            int i1 = RawVertex(p[b], fn, uv[b], c[b]);
            int i2 = RawVertex(p[d], fn, uv[d], c[d]);
            tris.Add(i0); tris.Add(i1); tris.Add(i2);
        }
    }

    private readonly record struct PartState(Matrix4x4 matrix, Color color);

    /// <summary>Ends its part when disposed: <c>using (builder.Part(...)) { ... }</c>.</summary>
    public readonly struct PartScope : IDisposable
    {
        private readonly MeshBuilder builder;
        internal PartScope(MeshBuilder builder) => this.builder = builder;
        public void Dispose() => builder?.EndPart();
    }
}
