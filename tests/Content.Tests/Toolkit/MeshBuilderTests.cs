/*
 * Checks the mesh builder by measuring the geometry it produces: counts, bounds, winding, normals,
 * colours and enclosed volume. Each test fills a builder, turns it into one or more meshes and
 * examines the result with the helpers imported from MeshChecks. A table of named shapes feeds one
 * broad theory, and the other tests look closer at single shapes, nested parts, merging, the
 * vertex limit and rejected input. Winding matters throughout, because it decides which side of a
 * triangle is its front.
 */
using System.Numerics;
using Handheld.Content.Toolkit;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using static Handheld.Content.Tests.Toolkit.MeshChecks;

namespace Handheld.Content.Tests.Toolkit;

public class MeshBuilderTests : EngineTest
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory rows pass a name and the matching build
    /// action is looked up here. A new shape needs an entry in both places.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Shapes = new()
    {
        ["box"] = b => b.AddBox(new Vector3(1, 2, 3)),
        ["rounded box"] = b => b.AddRoundedBox(new Vector3(2, 2, 2), 0.5f, segments: 4),
        ["rounded box, flat"] = b => b.AddRoundedBox(new Vector3(3, 1, 2), 0.25f, segments: 2, Shading.Flat),
        ["rounded box, full radius"] = b => b.AddRoundedBox(new Vector3(1, 1, 1), 0.5f, segments: 4),
        ["cylinder"] = b => b.AddCylinder(1f, 2f, segments: 8),
        ["cylinder, flat"] = b => b.AddCylinder(1f, 2f, segments: 8, shading: Shading.Flat),
        ["cone"] = b => b.AddCone(1f, 2f, segments: 8),
        ["frustum"] = b => b.AddFrustum(1f, 0.5f, 1f, segments: 12),
        ["sphere"] = b => b.AddSphere(1f, segments: 8, rings: 4),
        ["capsule"] = b => b.AddCapsule(0.5f, 2f, segments: 8, rings: 2),
        ["capsule as sphere"] = b => b.AddCapsule(0.5f, 1f, segments: 8, rings: 3),
        ["ico sphere"] = b => b.AddIcoSphere(1f, subdivisions: 1),
        ["ico sphere, smooth"] = b => b.AddIcoSphere(1f, subdivisions: 2, Shading.Smooth),
        ["torus"] = b => b.AddTorus(1f, 0.25f, segments: 8, sides: 4),
        ["plane"] = b => b.AddPlane(new Vector2(2, 3), 2, 3),
        ["extruded square"] = b => b.AddExtrusion(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, 0.5f),
        ["bevelled disc"] = b => b.AddExtrusion(Outline.Circle(1f, 16), 1f, bevel: 0.2f),
        ["bevelled disc, bevels meet"] = b => b.AddExtrusion(Outline.Circle(1f, 12), 0.4f, bevel: 0.5f, shading: Shading.Flat),
        ["extruded star"] = b => b.AddExtrusion(Outline.Star(5, 1f, 0.4f), 0.3f),
        ["bevelled heart"] = b => b.AddExtrusion(Outline.Heart(2f), 0.5f, bevel: 0.1f),
        ["lathe vase"] = b => b.AddLathe(new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.7f, 0.5f), new Vector2(0.3f, 1f), new Vector2(0.4f, 1.4f), new Vector2(0, 1.4f) }, 10),
    };

    // Counts of -1 are not checked; a size component of -1 is not checked; convex shapes get the centre test.
    [Theory]
    [InlineData("box", 24, 12, 1f, 2f, 3f, 6f, 6f, true)]
    [InlineData("rounded box", 216, 300, 2f, 2f, 2f, 6.6f, 6.88f, true)]
    [InlineData("rounded box, flat", 324, 108, 3f, 1f, 2f, 5.5f, 5.7f, true)]
    [InlineData("rounded box, full radius", 150, 192, 1f, 1f, 1f, 0.45f, 0.5236f, true)]
    [InlineData("cylinder", 54, 32, 2f, 2f, 2f, 5.6568f, 5.6569f, true)]
    [InlineData("cylinder, flat", 96, 32, 2f, 2f, 2f, 5.6568f, 5.6569f, true)]
    [InlineData("cone", 36, 16, 2f, 2f, 2f, 1.8856f, 1.8857f, true)]
    [InlineData("frustum", 78, 48, 2f, 1f, 2f, 1.6f, 1.833f, true)]
    [InlineData("sphere", 45, 48, 2f, 2f, 2f, 2.5f, 4.19f, true)]
    [InlineData("capsule", 54, 64, 1f, 2f, 1f, 0.9f, 1.31f, true)]
    [InlineData("capsule as sphere", 63, 80, 1f, 1f, 1f, 0.35f, 0.5236f, true)]
    [InlineData("ico sphere", 240, 80, -1f, -1f, -1f, 2.5f, 4.19f, true)]
    [InlineData("ico sphere, smooth", 162, 320, -1f, -1f, -1f, 3.5f, 4.19f, true)]
    [InlineData("torus", 45, 64, 2.5f, 0.5f, 2.5f, 0.4f, 1.24f, false)]
    [InlineData("plane", 12, 12, 2f, 0f, 3f, 0f, 0f, false)]
    [InlineData("extruded square", 24, 12, 1f, 1f, 0.5f, 0.5f, 0.5f, true)]
    [InlineData("bevelled disc", 134, 188, 2f, 2f, 1f, 2.6f, 3.1f, true)]
    [InlineData("bevelled disc, bevels meet", -1, -1, 2f, 2f, 0.4f, 0.9f, 1.26f, true)]
    [InlineData("extruded star", -1, -1, -1f, -1f, 0.3f, 0.35266f, 0.35268f, false)]
    [InlineData("bevelled heart", -1, -1, 2f, -1f, 0.5f, 0.6f, 1.6f, false)]
    [InlineData("lathe vase", -1, -1, -1f, 1.4f, 1.4f, 0.5f, 1.5f, false)]
    public void Shapes_have_expected_counts_bounds_and_outward_faces(string shape, int vertices, int triangles,
        float sx, float sy, float sz, float minVolume, float maxVolume, bool convex)
    {
        var b = new MeshBuilder();
        Shapes[shape](b);
        var mesh = b.ToMesh(shape);

        if (vertices >= 0) Assert.Equal(vertices, mesh.vertexCount);
        if (triangles >= 0) Assert.Equal(triangles, mesh.triangles.Length / 3);
        var size = mesh.bounds.size;
        // Sizes are compared to three decimals, since the round shapes get their extents from
        // sines and cosines.
        if (sx >= 0) Assert.Equal(sx, size.X, 3);
        if (sy >= 0) Assert.Equal(sy, size.Y, 3);
        if (sz >= 0) Assert.Equal(sz, size.Z, 3);

        AssertWellFormed(mesh);
        // Every face of a convex shape points away from its centre. On a torus or a star some
        // faces rightly point inward, so for those the signed volume has to reveal wrong winding.
        if (convex) AssertFacesOutward(mesh, mesh.bounds.center);
        // Winding gives the volume its sign, so a shape turned inside out comes out negative. The
        // limits follow from the geometry: the cone with 8 segments has an octagonal base of area
        // 2.8284, and 2.8284 × 2 / 3 gives 1.8856. The slack of 1e-4 absorbs rounding, which the
        // flat plane needs with its limits of 0 and 0.
        Assert.InRange(SignedVolume(mesh), minVolume - 1e-4f, maxVolume + 1e-4f);
    }

    [Fact]
    public void Torus_faces_point_away_from_the_tube_centre()
    {
        var b = new MeshBuilder();
        b.AddTorus(2f, 0.5f, segments: 12, sides: 6);
        foreach (var (a, bb, c, _, _, _) in Triangles(b.ToMesh()))
        {
            var g = (a + bb + c) / 3f;
            // Dropping the height of the triangle's centre and stretching it to the ring radius 2
            // gives the nearest point on the tube's centre line. A centre at (2.4, 0.1, 0) gives
            // (2, 0, 0), so the outward direction is (0.4, 0.1, 0).
            var core = Vector3.Normalize(new Vector3(g.X, 0, g.Z)) * 2f;
            Assert.True(Vector3.Dot(WindingNormal(a, bb, c), g - core) > 0f);
        }
    }

    [Fact]
    public void Plane_faces_up()
    {
        var b = new MeshBuilder();
        b.AddPlane(new Vector2(4, 4), 3, 2);
        // Checking the winding and not the stored normals proves that the front side faces up,
        // whatever the normals say.
        foreach (var (a, bb, c, _, _, _) in Triangles(b.ToMesh())) Assert.True(WindingNormal(a, bb, c).Y > 0f);
    }

    [Fact]
    public void Flat_shading_gives_face_normals_and_smooth_shading_shares_vertices()
    {
        var flat = new MeshBuilder();
        flat.AddSphere(1f, 8, 4, Shading.Flat);
        var fm = flat.ToMesh();
        var fn = fm.NormalsSpan.ToArray();
        foreach (var (a, b, c, ia, ib, ic) in Triangles(fm))
        {
            var w = Vector3.Normalize(WindingNormal(a, b, c));
            // All three corners must carry the normal of their own triangle; an averaged normal
            // would tilt away from it.
            foreach (int i in new[] { ia, ib, ic }) Assert.True(Vector3.Dot(w, fn[i]) > 0.9999f);
        }
        // There are as many vertices as indices, so no vertex is shared. Sharing one would force
        // two faces to use the same normal.
        Assert.Equal(fm.triangles.Length, fm.vertexCount);

        var smooth = new MeshBuilder();
        // Radius 2 keeps positions and normals apart: a vertex at (0, 2, 0) needs the normal (0,
        // 1, 0), so positions copied over unscaled would fall outside the tolerance.
        smooth.AddSphere(2f, 8, 4);
        var sm = smooth.ToMesh();
        var sv = sm.VerticesSpan.ToArray();
        var sn = sm.NormalsSpan.ToArray();
        for (int i = 0; i < sv.Length; i++) Assert.True(Vector3.Dot(Vector3.Normalize(sv[i]), sn[i]) > 0.9999f, $"vertex {i}");
    }

    [Fact]
    public void Rounded_box_keeps_flat_faces_and_rounds_the_corners()
    {
        var b = new MeshBuilder();
        b.AddRoundedBox(new Vector3(2, 2, 2), 0.5f, segments: 4);
        var m = b.ToMesh();
        var v = m.VerticesSpan.ToArray();
        var n = m.NormalsSpan.ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            // Every vertex lies on the rounded surface: radius 0.5 from the inner 1 x 1 x 1 box.
            var inner = Vector3.Clamp(v[i], new Vector3(-0.5f), new Vector3(0.5f));
            // Clamping finds the nearest point of the inner box, whose half size is 1 - 0.5. The
            // vertex (1, 0.5, 0.5) clamps to (0.5, 0.5, 0.5), which is 0.5 away, and its normal
            // must point along +X.
            Assert.Equal(0.5f, Vector3.Distance(v[i], inner), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(v[i] - inner), n[i]) > 0.9999f);
        }
        // The face centre stays flat and the corner is cut back from the sharp box corner.
        Assert.Contains(v, p => MathF.Abs(p.Z - 1f) < 1e-5f && p.X == 0.5f && p.Y == 0.5f);
        // On the diagonal the rounded corner reaches 0.5 + 0.5 / √3, about 0.789 on each axis.
        // That is about 0.37 from the sharp corner, so nothing may come within 0.3 of it.
        Assert.DoesNotContain(v, p => Vector3.Distance(p, new Vector3(1, 1, 1)) < 0.3f);
    }

    [Fact]
    public void Merge_places_parts_by_their_transforms_and_keeps_their_colours()
    {
        var cubeBuilder = new MeshBuilder();
        cubeBuilder.AddBox(Vector3.One);
        var cube = cubeBuilder.ToMesh("cube");

        // The three parts cover different cases: a plain move, a turn with uneven scale in a
        // second submesh, and a mirror through a negative scale.
        var merged = MeshBuilder.Merge("parts", new[]
        {
            new MeshPart(cube, new Vector3(5, 0, 0), Color.red),
            new MeshPart(cube, new Vector3(0, 0, -3), Rotation.Euler(0, 90, 0), new Vector3(2, 1, 1), Color.blue, subMesh: 1),
            new MeshPart(cube, new Vector3(0, 4, 0), Quaternion.Identity, new Vector3(-1, 1, 1), Color.green),
        });

        // A box has 24 vertices, four for each face so that its edges stay sharp, and three parts
        // make 72.
        Assert.Equal(72, merged.vertexCount);
        Assert.Equal(2, merged.subMeshCount);
        // Submesh 1 holds the blue part alone: 12 triangles of 3 indices.
        Assert.Equal(12 * 3, merged.GetIndexCount(1));
        var v = merged.VerticesSpan.ToArray();
        var c = merged.ColorsSpan.ToArray();
        // Parts are appended in the order given, so the vertices 0 to 23 are red, 24 to 47 blue
        // and 48 to 71 green.
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(Color.red, c[i]);
            Assert.InRange(v[i].X, 4.5f - 1e-5f, 5.5f + 1e-5f);
        }
        for (int i = 24; i < 48; i++)
        {
            Assert.Equal(Color.blue, c[i]);
            // Scaled 2 along local X, then turned 90 degrees about Y: the long side runs along world Z.
            Assert.InRange(v[i].Z, -4f - 1e-5f, -2f + 1e-5f);
            Assert.InRange(v[i].X, -0.5f - 1e-5f, 0.5f + 1e-5f);
        }
        for (int i = 48; i < 72; i++) Assert.Equal(Color.green, c[i]);
        // Each part (the mirrored one too) still winds outward: volumes 1 + 2 + 1.
        AssertWellFormed(merged);
        // Mirroring reverses the winding, so the builder has to turn those triangles back. Without
        // that the green cube would count as -1 and the total would be 2 instead of 4.
        Assert.Equal(4f, SignedVolume(merged), 3);
    }

    [Fact]
    public void Parts_nest_and_restore_colour_and_transform()
    {
        var b = new MeshBuilder { color = Color.white };
        // Disposing a part ends it, so the using blocks keep starts and ends paired. The inner
        // part names no colour and therefore keeps the red of the outer one.
        using (b.Part(new Vector3(10, 0, 0), Rotation.Euler(0, 90, 0), Vector3.One, Color.red))
        {
            using (b.Part(new Vector3(0, 0, 1)))
                b.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);
            // Read after the inner part has closed but inside the outer one: ending a part goes
            // back one level, not to the builder's first colour.
            Assert.Equal(Color.red, b.color);
        }
        // Added outside all parts, so it must land at the plain origin in white, which shows that
        // transform and colour were both restored.
        b.AddVertex(Vector3.Zero, Vector3.UnitZ, Vector2.Zero);

        // Child offset +Z turned by the parent's 90 degree yaw lands on +X.
        Assert.Equal(11f, b.Positions[0].X, 4);
        Assert.Equal(0f, b.Positions[0].Z, 4);
        // The normal went in as +Z and the yaw turns it to +X; the offset must not affect it,
        // since a normal is a direction.
        Assert.Equal(1f, b.Normals[0].X, 4);
        Assert.Equal(Color.red, b.Colors[0]);
        Assert.Equal(Vector3.Zero, b.Positions[1]);
        Assert.Equal(Color.white, b.Colors[1]);
        // No part is open any more, so another end has nothing to close and throws.
        Assert.Throws<InvalidOperationException>(b.EndPart);
    }

    [Fact]
    public void Non_uniform_scale_keeps_normals_perpendicular_to_surfaces()
    {
        var b = new MeshBuilder();
        // Normals cannot simply be stretched along with the positions. The sphere point (0.707,
        // 0.707, 0) moves to (2.828, 0.707, 0), where the true normal is about (0.243, 0.970, 0),
        // while stretching it would give (0.970, 0.243, 0).
        using (b.Part(Vector3.Zero, Quaternion.Identity, new Vector3(4, 1, 1)))
            b.AddSphere(1f, 12, 6);
        var m = b.ToMesh();
        AssertWellFormed(m);
        // On an ellipsoid x²/16 + y² + z² = 1 the normal follows (x/16, y, z).
        var v = m.VerticesSpan.ToArray();
        var n = m.NormalsSpan.ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            var expected = Vector3.Normalize(new Vector3(v[i].X / 16f, v[i].Y, v[i].Z));
            Assert.True(Vector3.Dot(expected, n[i]) > 0.999f, $"vertex {i}");
        }
    }

    [Fact]
    public void Too_many_vertices_throw_a_clear_error_or_split()
    {
        var b = new MeshBuilder();
        // 301 × 301 makes 90601 vertices, more than a single mesh may hold.
        b.AddPlane(new Vector2(10, 10), 300, 300); // 301 x 301 vertices
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh("ground"));
        Assert.Contains("65535", e.Message);
        Assert.Contains("ground", e.Message);

        // Uses the same builder again, so the failed conversion must have left its content in
        // place.
        var pieces = b.ToMeshes("ground");
        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p => Assert.InRange(p.vertexCount, 1, MeshBuilder.MaxVertices));
        // Vertices may be repeated where pieces meet, but triangles may not: the 300 × 300 cells
        // with two each still have to add up to 180000.
        Assert.Equal(b.triangleCount, pieces.Sum(p => p.triangles.Length / 3));
        // Equal counts could hide misplaced triangles, so the area is summed as well. The winding
        // normal is an unnormalised cross product whose length is twice the triangle's area, hence
        // the halving, and the 10 × 10 plane must give 100.
        double area = 0;
        foreach (var p in pieces)
            foreach (var (a, bb, c, _, _, _) in Triangles(p)) area += WindingNormal(a, bb, c).Length() / 2.0;
        Assert.Equal(100.0, area, 1);
    }

    [Fact]
    public void Added_mesh_without_normals_or_colours_gets_them()
    {
        var raw = new Mesh("raw");
        // The mesh gets positions and indices but neither normals nor colours, so the builder has
        // to derive the first from the winding and take the second from its current colour.
        raw.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) });
        raw.triangles = new[] { 0, 1, 2 };
        var b = new MeshBuilder { color = Palette.Mint };
        b.AddMesh(raw);
        var m = b.ToMesh();
        // Clockwise from -Z: the face looks toward -Z.
        Assert.All(m.NormalsSpan.ToArray(), n => Assert.Equal(-1f, n.Z, 5));
        Assert.All(m.ColorsSpan.ToArray(), c => Assert.Equal(Palette.Mint, c));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, -1f)]
    public void Invalid_sizes_are_rejected(float radius, float height)
    {
        var b = new MeshBuilder();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddCylinder(radius, height));
        // Two points enclose no area, so they cannot form an outline. Assert.Throws wants the
        // exact exception type, so the more specific out-of-range exception would not pass here.
        Assert.Throws<ArgumentException>(() => b.AddExtrusion(new[] { Vector2.Zero, Vector2.One }, 1f));
        // Input has to be rejected before anything is written; a call that failed halfway would
        // leave stray vertices in the builder.
        Assert.Equal(0, b.vertexCount);
    }
}
