using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A mesh rebuilt often (lines, trails, particles) without allocating: its arrays grow to a capacity and stay,
/// the mesh keeps references to them, and only the first <see cref="vertexCount"/> vertices and
/// <see cref="indexCount"/> indices are live. The index tail is zeroed (degenerate triangles on vertex 0), so
/// the vertex and index counts the backend sees only change when the capacity grows, and it streams the
/// buffers in place instead of re-creating them.
/// </summary>
internal sealed class DynamicMesh
{
    /// <summary>16-bit indices: the backend streams a mesh in place only while it fits one vertex buffer.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];
    private int dirtyIndexEnd;

    public DynamicMesh(string name)
    {
        mesh = new Mesh(name);
        mesh.MarkDynamic();
    }

    public Mesh mesh { get; }

    /// <summary>Live vertices and indices of the last build.</summary>
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    public Span<Vector3> Positions => positions;
    public Span<Vector3> Normals => normals;
    public Span<Vector2> Uvs => uvs;
    public Span<Color> Colors => colors;
    public Span<int> Indices => indices;

    public ReadOnlySpan<Vector3> LivePositions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> LiveNormals => normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> LiveUvs => uvs.AsSpan(0, vertexCount);
    public ReadOnlySpan<Color> LiveColors => colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> LiveIndices => indices.AsSpan(0, indexCount);

    /// <summary>Makes room for a build of this size (grows in powers of two; callers keep vertices within <see cref="MaxVertices"/>).</summary>
    public void Reserve(int vertices, int indexTotal)
    {
        vertices = Math.Min(vertices, MaxVertices);
        if (vertices > positions.Length)
        {
            int cap = Math.Min(MaxVertices, (int)Math.Max(16u, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertices)));
            positions = new Vector3[cap];
            normals = new Vector3[cap];
            uvs = new Vector2[cap];
            colors = new Color[cap];
            // Old indices still point inside the new, larger arrays; the build overwrites them.
            mesh.vertices = positions;
            mesh.normals = normals;
            mesh.uv = uvs;
            mesh.colors = colors;
            mesh.triangles = indices;
        }
        if (indexTotal > indices.Length)
        {
            int cap = (int)Math.Max(48u, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indexTotal));
            cap -= cap % 3;
            if (cap < indexTotal) cap += 3;
            indices = new int[cap];
            dirtyIndexEnd = 0;
            mesh.triangles = indices;
        }
    }

    /// <summary>Ends a build of <paramref name="vertices"/> and <paramref name="indexTotal"/> written from the start.</summary>
    public void Commit(int vertices, int indexTotal, in Bounds bounds)
    {
        if (indexTotal < dirtyIndexEnd) indices.AsSpan(indexTotal, dirtyIndexEnd - indexTotal).Clear();
        dirtyIndexEnd = indexTotal;
        vertexCount = vertices;
        indexCount = indexTotal;
        mesh.bounds = bounds;
        mesh.MarkChanged();
    }

    /// <summary>Forgets the live geometry (nothing to draw) without touching the arrays.</summary>
    public void MarkEmpty()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>Copies the live geometry into a mesh of exactly that size (tools and tests).</summary>
    public void CopyTo(Mesh target)
    {
        target.Clear();
        target.vertices = LivePositions.ToArray();
        target.normals = LiveNormals.ToArray();
        target.uv = LiveUvs.ToArray();
        target.colors = LiveColors.ToArray();
        target.triangles = LiveIndices.ToArray();
    }

    public void Destroy() => EngineObject.Destroy(mesh);
}
