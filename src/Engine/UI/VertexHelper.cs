using System.Numerics;
using System.Runtime.InteropServices;

namespace Handheld.Engine.UI;

/// <summary>One vertex of an interface mesh, in the graphic's local space.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    public static readonly UIVertex simpleVert = new()
    {
        color = new Color32(255, 255, 255, 255),
        normal = -Vector3.UnitZ,
        tangent = new Vector4(1, 0, 0, -1),
    };
}

/// <summary>
/// Builds the mesh of a graphic: vertices and triangles. Graphics fill it in <c>OnPopulateMesh</c>; mesh
/// effects (shadow, outline) edit it afterwards. It keeps its lists between uses, so steady frames allocate nothing.
/// </summary>
public sealed class VertexHelper : IDisposable
{
    private readonly List<UIVertex> verts = new();
    private readonly List<int> indices = new();

    public int currentVertCount => verts.Count;
    public int currentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => verts;
    internal List<int> Indices => indices;

    public void Clear()
    {
        verts.Clear();
        indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = verts[i];

    public void SetUIVertex(UIVertex vertex, int i) => verts[i] = vertex;

    public void AddVert(UIVertex v) => verts.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        verts.Add(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0f, 0f));

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
    {
        verts.Add(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });
    }

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right order is usual) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = verts.Count;
        for (int i = 0; i < 4; i++) verts.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexQuad(UIVertex[] quad) => AddUIVertexQuad(quad.AsSpan());

    /// <summary>Adds vertices and triangles whose indices count from the first of <paramref name="vertices"/>.</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> triangleIndices)
    {
        int start = verts.Count;
        verts.AddRange(vertices);
        for (int i = 0; i < triangleIndices.Count; i++) indices.Add(start + triangleIndices[i]);
    }

    /// <summary>Adds a list of triangles, three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> vertices)
    {
        int start = verts.Count;
        verts.AddRange(vertices);
        for (int i = 0; i < vertices.Count; i++) indices.Add(start + i);
    }

    /// <summary>The mesh as a list of triangles, three vertices each.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < indices.Count; i++) stream.Add(verts[indices[i]]);
    }

    /// <summary>Replaces the mesh with a list of triangles (effects use it after editing a stream).</summary>
    public void SetUIVertexTriangleStream(List<UIVertex> stream)
    {
        Clear();
        AddUIVertexTriangleStream(stream);
    }

    internal ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(verts);
    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(indices);

    public void Dispose() => Clear();
}
