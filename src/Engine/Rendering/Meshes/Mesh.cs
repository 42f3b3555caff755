using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Triangle mesh data kept on the CPU (vertices, normals, UVs, vertex colours, sub-meshes). The render
/// backend uploads a GPU copy and uploads again whenever <see cref="version"/> changes.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] verts = [];
    private Vector3[] norms = [];
    private Vector2[] uv0 = [];
    private Vector2[] uv1 = [];
    private Color[] cols = [];
    private Vector4[] tans = [];
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    private Bounds meshBounds;

    public Mesh() { name = "Mesh"; }

    public Mesh(string name) { this.name = name; }

    /// <summary>Bumped by every change; the backend compares it with its uploaded copy.</summary>
    public int version { get; private set; } = 1;

    /// <summary>A hint that the mesh changes often (streamed instead of re-created).</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    public int vertexCount => verts.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])verts.Clone();
        set { verts = value ?? []; Changed(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])norms.Clone();
        set { norms = value ?? []; Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uv0.Clone();
        set { uv0 = value ?? []; Changed(); }
    }

    public Vector2[] uv2
    {
        get => (Vector2[])uv1.Clone();
        set { uv1 = value ?? []; Changed(); }
    }

    public Color[] colors
    {
        get => (Color[])cols.Clone();
        set { cols = value ?? []; Changed(); }
    }

    public Vector4[] tangents
    {
        get => (Vector4[])tans.Clone();
        set { tans = value ?? []; Changed(); }
    }

    /// <summary>Direct read access without copies (renderers, physics, bakers).</summary>
    public ReadOnlySpan<Vector3> VerticesSpan => verts;
    public ReadOnlySpan<Vector3> NormalsSpan => norms;
    public ReadOnlySpan<Vector2> UvSpan => uv0;
    public ReadOnlySpan<Color> ColorsSpan => cols;

    /// <summary>Writes vertices in place (deformers); call <see cref="MarkChanged"/> after.</summary>
    public Span<Vector3> VerticesWritable => verts;
    public Span<Vector3> NormalsWritable => norms;

    public void MarkChanged() => Changed();

    public void SetVertices(ReadOnlySpan<Vector3> v) { verts = v.ToArray(); Changed(); }
    public void SetNormals(ReadOnlySpan<Vector3> n) { norms = n.ToArray(); Changed(); }
    public void SetUVs(ReadOnlySpan<Vector2> u) { uv0 = u.ToArray(); Changed(); }
    public void SetColors(ReadOnlySpan<Color> c) { cols = c.ToArray(); Changed(); }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (subMeshes.Count < value) subMeshes.Add([]);
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            Changed();
        }
    }

    /// <summary>All triangles of every sub-mesh, in order.</summary>
    public int[] triangles
    {
        get
        {
            if (subMeshes.Count == 1) return (int[])subMeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            subMeshes.Clear();
            subMeshes.Add(Validate(value ?? []));
            RecalculateBoundsInternal();
            Changed();
        }
    }

    public void SetTriangles(int[] tris, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0 || subMesh >= subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh));
        subMeshes[subMesh] = Validate(tris ?? []);
        if (calculateBounds) RecalculateBoundsInternal();
        Changed();
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public ReadOnlySpan<int> GetTrianglesSpan(int subMesh) => subMeshes[subMesh];

    public int GetIndexCount(int subMesh) => subMeshes[subMesh].Length;

    private int[] Validate(int[] tris)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException("Triangle index count must be a multiple of 3.");
        foreach (var i in tris)
            if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"Triangle index {i} is out of range (vertex count {verts.Length}).");
        return tris;
    }

    public Bounds bounds
    {
        get => meshBounds;
        set => meshBounds = value;
    }

    public void RecalculateBounds()
    {
        RecalculateBoundsInternal();
        Changed();
    }

    private void RecalculateBoundsInternal()
    {
        if (verts.Length == 0) { meshBounds = default; return; }
        var min = verts[0];
        var max = verts[0];
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        meshBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted). A dynamic mesh reuses its normal array, so deforming allocates nothing.</summary>
    public void RecalculateNormals()
    {
        Vector3[] n;
        if (isDynamic && norms.Length == verts.Length)
        {
            n = norms;
            Array.Clear(n);
        }
        else n = new Vector3[verts.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Left-handed: clockwise triangles seen from the front face outward.
                var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        norms = n;
        Changed();
    }

    public void Clear()
    {
        verts = []; norms = []; uv0 = []; uv1 = []; cols = []; tans = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        meshBounds = default;
        blendShapes = null;
        Changed();
    }

    /// <summary>An independent copy (the same data, a new identity).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(name)
        {
            verts = (Vector3[])verts.Clone(),
            norms = (Vector3[])norms.Clone(),
            uv0 = (Vector2[])uv0.Clone(),
            uv1 = (Vector2[])uv1.Clone(),
            cols = (Color[])cols.Clone(),
            tans = (Vector4[])tans.Clone(),
            meshBounds = meshBounds,
            isDynamic = isDynamic,
            blendShapes = CopyBlendShapes(),
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    /// <summary>False after <see cref="UploadMeshData"/> with markNoLongerReadable (the data stays for re-uploads).</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Uploads the mesh to the graphics device now instead of at its first draw.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        RenderSystem.Backend.UploadMesh(this);
        if (markNoLongerReadable) isReadable = false;
    }

    /// <summary>The backend's GPU copy; owned by that backend.</summary>
    internal object? gpu;

    /// <summary>Raised when the mesh is destroyed, so backends can free their copy.</summary>
    public static event Action<Mesh>? Released;

    internal override void OnObjectDestroyed() => Released?.Invoke(this);

    private void Changed() => version++;
}
