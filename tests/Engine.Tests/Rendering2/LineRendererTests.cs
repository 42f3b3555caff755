/*
 * Tests how a line renderer turns points into a strip of triangles: vertex counts, width, colour,
 * texture coordinates, corners, caps, alignment and limits. Tests reach the geometry in two ways:
 * Step renders a frame and fills the line's Geometry, while Bake writes the strip into a new mesh
 * for a given camera without a frame. In both, each point yields a left and a right vertex, so
 * point i owns vertices 2i and 2i + 1 when there are no caps.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

public sealed class LineRendererTests : EffectsTest
{
    /// <summary>
    /// Points are taken as world positions unless a test turns useWorldSpace off.
    /// </summary>
    private static LineRenderer MakeLine(params Vector3[] points)
    {
        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.SetPositions(points);
        return line;
    }

    private Mesh Bake(LineRenderer line)
    {
        var mesh = new Mesh();
        line.BakeMesh(mesh, camera);
        return mesh;
    }

    /// <summary>
    /// Without caps there are two vertices a point and six indices a segment. Three points with
    /// caps of 4 give 6 + 2 x 4 = 14 vertices and 12 + 2 x 4 x 3 = 36 indices.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0, 4, 6)]
    [InlineData(3, false, 0, 6, 12)]
    [InlineData(4, true, 0, 10, 24)]   // the first point again at the end
    [InlineData(3, false, 4, 14, 36)]  // two caps of four vertices and four triangles
    [InlineData(4, true, 4, 10, 24)]   // a loop has no ends to cap
    [InlineData(2, true, 0, 4, 6)]     // two points cannot close a loop
    public void Vertex_and_index_counts_follow_points_loop_and_caps(int points, bool loop, int caps, int vertices, int indices)
    {
        var line = MakeLine(Enumerable.Range(0, points).Select(i => new Vector3(i, i % 2, 0)).ToArray());
        line.loop = loop;
        line.numCapVertices = caps;
        // Geometry is read only after a rendered frame.
        Step();

        var draw = Assert.Single(DrawsOf(line));
        Assert.Equal(vertices, line.Geometry!.vertexCount);
        Assert.Equal(indices, line.Geometry.indexCount);
        Assert.Same(line.Geometry.mesh, draw.mesh);
        // The vertices are already in world space, so a line's draw must not be transformed again.
        Assert.Equal(Matrix4x4.Identity, draw.matrix);
        var baked = Bake(line);
        Assert.Equal(vertices, baked.vertexCount);
        Assert.Equal(indices, baked.GetIndexCount(0));
    }

    /// <summary>
    /// A single point has no direction to build a strip from. Adding a second one must bring the
    /// line back without creating a new renderer.
    /// </summary>
    [Fact]
    public void Fewer_than_two_points_draw_nothing()
    {
        var line = MakeLine(Vector3.Zero);
        Step();
        Assert.Empty(DrawsOf(line));
        line.positionCount = 2;
        line.SetPosition(1, Vector3.UnitX);
        Step();
        Assert.Single(DrawsOf(line));
    }

    [Fact]
    public void Width_and_colour_run_along_the_length_not_the_point_index()
    {
        // Segments of 1 and 2 units: the middle point is a third of the way along.
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        line.startWidth = 0.1f;
        line.endWidth = 0.4f;
        line.startColor = Color.red;
        line.endColor = new Color(0, 0, 1, 0);
        Assert.Equal(0.1f, line.startWidth, 1e-5f);
        Assert.Equal(0.4f, line.endWidth, 1e-5f);
        Step();

        // Held across the second Step below, so the test also relies on the renderer refilling the
        // same geometry object.
        var g = line.Geometry!;
        // A third of the way from 0.1 to 0.4 is 0.2; going by point index would give 0.25.
        float[] widths = [0.1f, 0.2f, 0.4f];
        float[] along = [0f, 1f / 3f, 1f];
        for (int i = 0; i < 3; i++)
        {
            var left = g.LivePositions[i * 2];
            var right = g.LivePositions[i * 2 + 1];
            Assert.Equal(widths[i], Vector3.Distance(left, right), 1e-4f);
            // Facing the camera behind the line: the strip spreads across y.
            Assert.Equal(left.X, right.X, 1e-4f);
            Near(Color.LerpUnclamped(Color.red, new Color(0, 0, 1, 0), along[i]), g.LiveColors[i * 2]);
            Assert.Equal(g.LiveColors[i * 2], g.LiveColors[i * 2 + 1]);
        }

        line.widthMultiplier = 2f;
        Step();
        // Vertices 4 and 5 belong to the last point: end width 0.4 times the multiplier 2.
        Assert.Equal(0.8f, Vector3.Distance(g.LivePositions[4], g.LivePositions[5]), 1e-4f);
    }

    /// <summary>
    /// The line is 3 units long with its middle point at 1. Stretch divides distance by length
    /// (1/3), Tile uses the distance itself (1), DistributePerSegment divides the point index by
    /// the segment count (1/2), and RepeatPerSegment uses the index (1).
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Stretch, 0f, 1f / 3f, 1f)]
    [InlineData(LineTextureMode.Tile, 0f, 1f, 3f)]
    [InlineData(LineTextureMode.DistributePerSegment, 0f, 0.5f, 1f)]
    [InlineData(LineTextureMode.RepeatPerSegment, 0f, 1f, 2f)]
    public void Texture_modes_lay_u_along_the_line(LineTextureMode mode, float u0, float u1, float u2)
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        line.textureMode = mode;
        var uv = Bake(line).UvSpan;
        float[] expected = [u0, u0, u1, u1, u2, u2];
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], uv[i].X, 1e-5f);
        // V runs across the strip: 0 on the first vertex of each pair, 1 on the second.
        Assert.Equal([0f, 1f, 0f, 1f, 0f, 1f], uv.ToArray().Select(u => u.Y).ToArray());
    }

    [Fact]
    public void A_loop_closes_on_its_first_point_with_a_mitred_corner()
    {
        var line = MakeLine(new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0));
        line.loop = true;
        line.widthMultiplier = 0.2f;
        // Seen straight on, so every point faces the same way.
        camera.orthographic = true;
        var v = Bake(line).VerticesSpan;
        // Four corners plus the repeated first one, two vertices each.
        Assert.Equal(10, v.Length);
        // The closing pair must match the opening pair in order as well as place, or the joint
        // would show a gap or a twist.
        Near(v[0], v[8]);
        Near(v[1], v[9]);
        // At a right-angled corner the strip keeps its width across both sides: the mitre is sqrt(2) wider.
        Assert.Equal(0.2f * MathF.Sqrt(2f), Vector3.Distance(v[0], v[1]), 1e-3f);
        // The mitre widens evenly to both sides, so the corner stays at its middle.
        Near(new Vector3(-1, -1, 0), (v[0] + v[1]) * 0.5f);
    }

    [Fact]
    public void View_aligned_strips_turn_to_the_camera_and_TransformZ_strips_lie_in_the_objects_plane()
    {
        // The line runs along Z, and both extra cameras look at its middle at right angles to it,
        // so each should see the full default width of 1.
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(0, 0, 5));
        var side = MakeCamera("side", new Vector3(10, 0, 2.5f), new Vector3(0, 0, 2.5f));
        var top = MakeCamera("top", new Vector3(0, 10, 2.5f), new Vector3(0, 0, 2.5f));
        var a = new Mesh();
        var b = new Mesh();
        line.BakeMesh(a, side);
        line.BakeMesh(b, top);
        // Seen from the side the width runs along y; from the top along x.
        Assert.Equal(1f, MathF.Abs(a.VerticesSpan[0].Y - a.VerticesSpan[1].Y), 1e-4f);
        Assert.Equal(1f, MathF.Abs(b.VerticesSpan[0].X - b.VerticesSpan[1].X), 1e-4f);

        line.alignment = LineAlignment.TransformZ;
        // A line along Z would run parallel to the strip's own normal and leave no width
        // direction, so the points are laid along X first.
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(5, 0, 0)]);
        line.BakeMesh(a, side);
        line.BakeMesh(b, top);
        Assert.All(a.VerticesSpan.ToArray(), p => Assert.Equal(0f, p.Z, 1e-5f));
        // With this alignment the camera has no influence, so two viewpoints must give identical
        // vertices.
        Assert.Equal(a.VerticesSpan.ToArray(), b.VerticesSpan.ToArray());
    }

    /// <summary>
    /// The second point lands at 1 x 2 + 5 = 7, and at 2 - 5 = -3 after the move.
    /// </summary>
    [Fact]
    public void Local_space_points_follow_the_transform()
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(5, 0, 0);
        line.transform.localScale = new Vector3(2f);
        var v = Bake(line).VerticesSpan.ToArray();
        Near(new Vector3(5, 0, 0), (v[0] + v[1]) * 0.5f);
        Near(new Vector3(7, 0, 0), (v[2] + v[3]) * 0.5f);
        Assert.True(line.bounds.Contains(new Vector3(7, 0, 0)));

        line.transform.position = new Vector3(-5, 0, 0);
        v = Bake(line).VerticesSpan.ToArray();
        Near(new Vector3(-3, 0, 0), (v[2] + v[3]) * 0.5f);
        Assert.True(line.bounds.Contains(new Vector3(-3, 0, 0)));
        // Bounds must be rebuilt from the current transform, not grown to include the old place.
        Assert.False(line.bounds.Contains(new Vector3(7, 0, 0)));
    }

    [Fact]
    public void Round_caps_reach_half_a_width_beyond_the_ends()
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        line.widthMultiplier = 0.5f;
        line.numCapVertices = 5;
        var v = Bake(line).VerticesSpan.ToArray();
        // Half of 0.5 beyond x = 0. The tight tolerance needs a cap vertex right at the tip, which
        // an odd count spaced evenly over the half circle provides.
        Assert.Equal(-0.25f, v.Min(p => p.X), 1e-4f);
        Assert.Equal(2.25f, v.Max(p => p.X), 1e-4f);
        Assert.All(v, p => Assert.True(MathF.Abs(p.Y) <= 0.25f + 1e-4f));
    }

    [Fact]
    public void Points_are_checked_and_grow_without_losing_the_old_ones()
    {
        var line = MakeLine(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        line.positionCount = 5;
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        // Points added by raising the count start at zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        var into = new Vector3[3];
        // Returns the number of points the line has, not the three that fit the array.
        Assert.Equal(5, line.GetPositions(into));
        Assert.Equal(new Vector3(1, 2, 3), into[0]);
    }

    [Fact]
    public void Lines_too_long_for_one_mesh_are_cut_short_instead_of_overrunning_it()
    {
        // 40000 points would need 80000 vertices before caps.
        var line = MakeLine(Enumerable.Range(0, 40000).Select(i => new Vector3(i * 0.001f, 0, 0)).ToArray());
        line.numCapVertices = 4;
        Step();
        // The lower bound shows that the line is shortened and still mostly drawn, not dropped or
        // reduced to a stub.
        Assert.InRange(line.Geometry!.vertexCount, 60000, DynamicMesh.MaxVertices);
        // Cutting vertices without cutting the matching indices would leave triangles pointing
        // past the live data.
        Assert.All(line.Geometry.LiveIndices.ToArray(), i => Assert.InRange(i, 0, line.Geometry.vertexCount - 1));
    }

    [Fact]
    public void Assigned_curves_and_gradients_are_copied_so_lines_never_share_them()
    {
        var shared = new Gradient(Color.white, Color.white);
        var a = MakeLine(Vector3.Zero, Vector3.UnitX);
        var b = MakeLine(Vector3.Zero, Vector3.UnitX);
        a.colorGradient = shared;
        b.colorGradient = shared;
        // Setting a start colour edits the line's gradient in place, so a shared instance would
        // change the other line and the caller's object as well. The width curve below is tested
        // the same way.
        a.startColor = Color.red;
        Assert.Equal(Color.white, b.startColor);
        Assert.Equal(Color.white, shared.Evaluate(0f));
        var curve = AnimationCurve.Linear(0, 1, 1, 1);
        a.widthCurve = curve;
        b.widthCurve = curve;
        a.startWidth = 3f;
        Assert.Equal(1f, b.startWidth, 1e-5f);
    }
}
