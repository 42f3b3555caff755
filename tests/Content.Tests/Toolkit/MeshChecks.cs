using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Tests.Toolkit;

/// <summary>Geometry checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    public static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, int ia, int ib, int ic)> Triangles(Mesh mesh)
    {
        var v = mesh.VerticesSpan.ToArray();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]], t[i], t[i + 1], t[i + 2]);
        }
    }

    /// <summary>The normal the winding gives (clockwise seen from the front, left-handed).</summary>
    public static Vector3 WindingNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Divergence-theorem volume: positive when every face of a closed mesh points outward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        double vol = 0;
        foreach (var (a, b, c, _, _, _) in Triangles(mesh)) vol += Vector3.Dot(a, Vector3.Cross(b, c));
        return (float)(vol / 6.0);
    }

    /// <summary>Every triangle's winding agrees with its vertex normals, normals are unit length, UVs in [0, 1].</summary>
    public static void AssertWellFormed(Mesh mesh)
    {
        var n = mesh.NormalsSpan.ToArray();
        var uv = mesh.UvSpan.ToArray();
        Assert.Equal(mesh.vertexCount, n.Length);
        Assert.Equal(mesh.vertexCount, uv.Length);
        Assert.Equal(mesh.vertexCount, mesh.ColorsSpan.Length);
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
        foreach (var t in uv)
        {
            Assert.InRange(t.X, 0f, 1f);
            Assert.InRange(t.Y, 0f, 1f);
        }
        foreach (var (a, b, c, ia, ib, ic) in Triangles(mesh))
        {
            var w = WindingNormal(a, b, c);
            Assert.True(w.LengthSquared() > 1e-14f, $"degenerate triangle {ia},{ib},{ic}");
            var avg = n[ia] + n[ib] + n[ic];
            Assert.True(Vector3.Dot(w, avg) > 0f, $"triangle {ia},{ib},{ic} winds against its normals");
        }
    }

    /// <summary>For a convex shape around <paramref name="centre"/>: every face points away from it.</summary>
    public static void AssertFacesOutward(Mesh mesh, Vector3 centre)
    {
        foreach (var (a, b, c, ia, ib, ic) in Triangles(mesh))
        {
            var g = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(WindingNormal(a, b, c), g - centre) > 0f, $"triangle {ia},{ib},{ic} faces inward");
        }
    }
}
