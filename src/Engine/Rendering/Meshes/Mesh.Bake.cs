/*
 * Saves a mesh to a binary stream and rebuilds it. The stream has no field tags, so reader and
 * writer must handle the same fields in the same order and change together. Vertex streams come
 * before the sub-meshes because index checks need the vertex count.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Storage;

namespace Handheld.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Writes the mesh's data (name, vertex streams, sub-meshes, bounds) for a <see cref="BakeCache"/> file; blend shapes are not kept.</summary>
    public void WriteBake(BinaryWriter writer)
    {
        // Checked before the first write, so a refused mesh leaves nothing in the stream.
        if (blendShapes is { Count: > 0 }) throw new InvalidOperationException($"The mesh \"{name}\" has blend shapes, which a bake does not keep.");
        writer.Write(name);
        BakeIO.WriteArray<Vector3>(writer, verts);
        BakeIO.WriteArray<Vector3>(writer, norms);
        BakeIO.WriteArray<Vector2>(writer, uv0);
        BakeIO.WriteArray<Vector2>(writer, uv1);
        BakeIO.WriteArray<Color>(writer, cols);
        BakeIO.WriteArray<Vector4>(writer, tans);
        writer.Write(subMeshes.Count);
        foreach (var s in subMeshes) BakeIO.WriteArray<int>(writer, s);
        BakeIO.WriteArray<Bounds>(writer, [meshBounds]);
        writer.Write(isDynamic);
    }

    /// <summary>A mesh written by <see cref="WriteBake"/>; its indices are checked against its vertices.</summary>
    public static Mesh ReadBake(BinaryReader reader)
    {
        var m = new Mesh(reader.ReadString())
        {
            verts = BakeIO.ReadArray<Vector3>(reader),
            norms = BakeIO.ReadArray<Vector3>(reader),
            uv0 = BakeIO.ReadArray<Vector2>(reader),
            uv1 = BakeIO.ReadArray<Vector2>(reader),
            cols = BakeIO.ReadArray<Color>(reader),
            tans = BakeIO.ReadArray<Vector4>(reader),
        };
        int count = reader.ReadInt32();
        if (count < 1 || count > 4096) throw new InvalidDataException("a mesh's sub-mesh count is out of range");
        // A new mesh starts with one empty sub-mesh, which would otherwise shift the loaded ones
        // by one.
        m.subMeshes.Clear();
        // Throws ArgumentException when an index is outside the vertices or the count isn't a
        // multiple of 3.
        for (int i = 0; i < count; i++) m.subMeshes.Add(m.Validate(BakeIO.ReadArray<int>(reader)));
        var bounds = BakeIO.ReadArray<Bounds>(reader);
        if (bounds.Length != 1) throw new InvalidDataException("a mesh's bounds are missing");
        // Restores the stored bounds without recalculating them from the vertices.
        m.meshBounds = bounds[0];
        m.isDynamic = reader.ReadBoolean();
        return m;
    }
}
