using System.Numerics;
using Handheld.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Handheld.Engine.Physics;

/// <summary>
/// A collider made from a mesh: its convex hull when <see cref="convex"/>, else its triangles (static or
/// kinematic bodies only; on a moving rigidbody a non-convex mesh is treated as its hull, with a warning).
/// Triangles collide from their front side (the side they are drawn from, normal = (b - a) × (c - a));
/// rays hit them from both sides. Edits of the mesh are picked up at the next fixed step.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? meshValue;
    private bool convexValue;

    [NonSerialized] private int builtMeshVersion;

    public Mesh? sharedMesh
    {
        get => meshValue;
        set { if (!ReferenceEquals(meshValue, value)) { meshValue = value; MarkShapeDirty(); } }
    }

    public bool convex
    {
        get => convexValue;
        set { if (convexValue != value) { convexValue = value; MarkShapeDirty(); } }
    }

    /// <summary>
    /// Adds the triangle and the texture coordinate of a hit on one of this collider's triangles: the mesh's
    /// coordinates interpolated at the hit point (barycentric, in the mesh's own space).
    /// </summary>
    internal static void FillTriangle(ref RaycastHit hit, IDynamicTreeProxy? proxy)
    {
        if (proxy is not TriangleShape triangle || hit.collider is not MeshCollider self) return;
        hit.triangleSlot = triangle.Index + 1;
        var mesh = self.meshValue;
        if (mesh is null || !mesh.IsAlive || self.transform is not { } t) return;
        var uv = mesh.UvSpan;
        var verts = mesh.VerticesSpan;
        int skip = triangle.Index * 3;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTrianglesSpan(s);
            if (skip >= tris.Length) { skip -= tris.Length; continue; }
            int a = tris[skip], b = tris[skip + 1], c = tris[skip + 2];
            if (a >= uv.Length || b >= uv.Length || c >= uv.Length || a >= verts.Length || b >= verts.Length || c >= verts.Length) return;
            var p = t.InverseTransformPoint(hit.point);
            Vector3 e0 = verts[b] - verts[a], e1 = verts[c] - verts[a], e2 = p - verts[a];
            float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d11 = Vector3.Dot(e1, e1);
            float d20 = Vector3.Dot(e2, e0), d21 = Vector3.Dot(e2, e1);
            float den = d00 * d11 - d01 * d01;
            if (!(MathF.Abs(den) > 1e-20f)) return;
            float v = (d11 * d20 - d01 * d21) / den;
            float w = (d00 * d21 - d01 * d20) / den;
            hit.textureCoord = uv[a] * (1f - v - w) + uv[b] * v + uv[c] * w;
            return;
        }
    }

    internal override bool SourceChanged => meshValue is { } m && m.version != builtMeshVersion;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var mesh = meshValue;
        if (mesh is null || !mesh.IsAlive) return;
        builtMeshVersion = mesh.version;
        var verts = mesh.VerticesSpan;
        if (verts.Length == 0) return;
        bool hull = convexValue || (attached is { isKinematic: false });
        if (hull && !convexValue)
            Log.Warning("A non-convex mesh collider on a moving rigidbody collides as its convex hull.", this);
        var points = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) points[i] = Vector3.Transform(verts[i] * scale, rotation) + offset;
        try
        {
            if (hull)
            {
                into.Add(new PointCloudShape(points));
                return;
            }
            int count = 0;
            for (int s = 0; s < mesh.subMeshCount; s++) count += mesh.GetIndexCount(s);
            var indices = new int[count];
            int at = 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var tris = mesh.GetTrianglesSpan(s);
                tris.CopyTo(indices.AsSpan(at));
                at += tris.Length;
            }
            if (count == 0) return;
            if (scale.X * scale.Y * scale.Z < 0f)
            {
                // A mirror turns the triangles inside out: keep them facing the way they are drawn.
                for (int t = 0; t + 2 < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
            var triangles = new TriangleMesh(points, indices);
            foreach (var t in TriangleShape.CreateAllShapes(triangles)) into.Add(t);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("The mesh collider's mesh cannot be used for collision: " + e.Message, this);
            into.Clear();
        }
    }
}
