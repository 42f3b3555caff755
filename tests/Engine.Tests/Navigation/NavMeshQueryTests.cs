/*
 * Checks baking and the static NavMesh queries together: each test bakes sources from NavWorld or
 * its own meshes, adds the data, then asks for a path, a nearest point or a ray. The expected
 * numbers follow from the bake settings: walkable ground ends 0.5 from edges and obstacles, and
 * cells are 0.25 wide, which is why many tolerances are 0.26. A path query reports through both
 * its return value and the status of the NavMeshPath passed in, and a partial path still returns
 * true.
 */
using System.Numerics;
using Handheld.Engine.Navigation;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : EngineTest
{
    [Fact]
    public void A_path_around_an_obstacle_starts_and_ends_exactly_and_keeps_clear_of_it()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        // Both points face the crate, which spans -2 to 2 on x and z. The shortest way round turns
        // at (-2.5, 2.5) and (2.5, 2.5) and measures about 4.13 + 5 + 4.42 = 13.55, just under the
        // limit of 14 at the end.
        var start = new Vector3(-6, 0, 0.3f);
        var end = new Vector3(6, 0, -0.2f);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(start, c[0]);
        Assert.Equal(end, c[^1]);
        Assert.True(c.Length >= 3, "the straight line crosses the crate, so the path must turn");
        // String pulling leaves a handful of corners, far fewer than the cells walked.
        Assert.True(c.Length < path.Length() / 0.25f / 4f, $"{c.Length} corners for {path.Length()} units");
        // Every point of every segment stays out of the crate and keeps most of the agent radius.
        for (int i = 1; i < c.Length; i++)
            for (float t = 0; t <= 1f; t += 0.02f)
                Assert.False(NavWorld.InsideCrate(Vector3.Lerp(c[i - 1], c[i], t), 0.5f - 0.25f), $"segment {i} at {t} enters the crate");
        // And it is not a wild detour: at most a little longer than going round the crate's corner.
        Assert.True(path.Length() < 14f, $"length {path.Length()}");
    }

    [Fact]
    public void A_target_on_another_island_gives_a_partial_path_to_the_closest_reachable_point()
    {
        // The floors leave a gap from x = 0 to x = 2, so no route joins them although they are
        // baked into one data set.
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavWorld.Settings,
            [NavWorld.Floor(-10, 0, -5, 5), NavWorld.Floor(2, 10, -5, 5)]));
        var path = new NavMeshPath();
        var target = new Vector3(6, 0, 1.3f);

        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, -2), target, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The tolerance on x allows for one cell of rounding at the border. Z is held tightly
        // because the nearest point on a straight edge along z has the target's own z, 1.3.
        var last = path.corners[^1];
        // The left island's walkable edge, eroded by the agent radius, facing the target.
        Assert.Equal(-0.5f, last.X, 0.26f);
        Assert.Equal(target.Z, last.Z, 0.01f);
        Assert.Equal(new Vector3(-8, 0, -2), path.corners[0]);
    }

    [Fact]
    public void A_start_off_the_mesh_gives_an_invalid_path_without_corners()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var path = new NavMeshPath();
        // Only the start is off the mesh here; the end lies inside the crate but is not what makes
        // the query fail. An unreachable end alone gives a partial path and true, as the island
        // test shows.
        Assert.False(NavMesh.CalculatePath(new Vector3(40, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    /// <summary>
    /// The expected point is read only in rows where found is true. Past the edge, 10.2 to 9.5 is
    /// 0.7, within the radius of 1. From the crate's centre the nearest border is 2.5 away, beyond
    /// the radius of 1. In the last row z = 1 is 1.5 from the border at z = 2.5 but 2.5 from the
    /// borders on x, so the z side wins.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 3f, 2f, true, -5f, 0f, 3f)]     // straight down onto the floor
    [InlineData(-5f, 5f, 3f, 2f, false, 0f, 0f, 0f)]     // too high above it
    [InlineData(30f, 0f, 0f, 2f, false, 0f, 0f, 0f)]     // far off the side
    [InlineData(10.2f, 0f, 0f, 1f, true, 9.5f, 0f, 0f)]  // just past the edge: the eroded border
    [InlineData(0f, 0f, 0f, 1f, false, 0f, 0f, 0f)]      // inside the crate, small radius
    [InlineData(0f, 0f, 1f, 3f, true, 0f, 0f, 2.5f)]     // inside the crate, radius reaching its clear side
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_radius(
        float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());

        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out var result, radius, NavMesh.AllAreas);

        Assert.Equal(found, hit);
        Assert.Equal(found, result.hit);
        if (!found) return;
        Assert.Equal(ex, result.position.X, 0.01f);
        Assert.Equal(ey, result.position.Y, 0.01f);
        Assert.Equal(ez, result.position.Z, 0.01f);
        // The distance is measured in three dimensions: the first row lies straight above its
        // point and gives 1.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), result.position), result.distance, 0.001f);
    }

    [Theory]
    [InlineData(0.3f, true)]   // a step the agent climbs
    [InlineData(0.6f, false)]  // a ledge it cannot
    public void A_raised_platform_is_reached_only_when_its_step_is_within_the_climb(float step, bool reachable)
    {
        // Centring the box at half its height puts its top at exactly y = step. It spans x from 0
        // to 8, so it touches the floor's edge and only the height difference can separate them.
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavWorld.Settings,
            [NavWorld.Floor(-8, 0, -4, 4), NavMeshBuildSource.FromBox(new Vector3(4, step / 2f, 0), new Vector3(8, step, 8))]));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(5, step, 0), NavMesh.AllAreas, path));

        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        // Only a complete path must end on top of the platform. A partial one ends elsewhere, so
        // the wide tolerance leaves its height open.
        Assert.Equal(step, path.corners[^1].Y, reachable ? 0.01f : 10f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_ramp_is_walkable_only_below_the_maximum_slope(float degrees, bool walkable)
    {
        // A ramp rising along +x from the floor's edge.
        float run = 4f, rise = run * MathF.Tan(degrees * MathF.PI / 180f);
        // With a run of 4, 25 degrees rises about 1.87 and 60 degrees about 6.93. The vertices
        // follow the same winding as NavWorld.Quad, so the ramp faces up like the floors.
        var ramp = new Handheld.Engine.Rendering.Mesh("ramp");
        ramp.vertices = [new(0, 0, -3), new(0, 0, 3), new(run, rise, 3), new(run, rise, -3)];
        ramp.triangles = [0, 1, 2, 0, 2, 3];
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavWorld.Settings,
            [NavWorld.Floor(-6, 0, -3, 3), NavMeshBuildSource.FromMesh(ramp, Matrix4x4.Identity)]));

        // The probe is at the middle of the ramp, 2 units past the floor's edge and at least 0.93
        // above it. With a radius of 0.3 the floor cannot answer in the ramp's place.
        bool onRamp = NavMesh.SamplePosition(new Vector3(2, rise / 2f, 0), out var hit, 0.3f, NavMesh.AllAreas);

        Assert.Equal(walkable, onRamp);
        if (walkable) Assert.Equal(rise / 2f, hit.position.Y, 0.2f);
    }

    [Theory]
    [InlineData(0.8f, NavMeshPathStatus.PathPartial)]   // narrower than the agent: eroded shut
    [InlineData(2.0f, NavMeshPathStatus.PathComplete)]
    public void A_gap_in_a_wall_lets_the_agent_through_only_when_wide_enough(float gap, NavMeshPathStatus expected)
    {
        // A wall across z = 0 with a gap of the given width at x = 0.
        float half = gap / 2f;
        // Each obstacle runs from 9 out to the gap's edge. For a gap of 0.8, half is 0.4, the left
        // centre is -4.7 and the width 8.6, giving -9 to -0.4. Reaching past the floor's edge at 8
        // closes the way round the ends. Taking 0.5 off both sides leaves nothing of 0.8 but a
        // lane of 1 in 2.0.
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavWorld.Settings,
        [
            NavWorld.Floor(-8, 8, -8, 8),
            NavMeshBuildSource.Obstacle(new Vector3(-4.5f - half / 2f, 1, 0), new Vector3(9 - half, 2, 0.4f)),
            NavMeshBuildSource.Obstacle(new Vector3(4.5f + half / 2f, 1, 0), new Vector3(9 - half, 2, 0.4f)),
        ]));
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);

        Assert.Equal(expected, path.status);
    }

    [Theory]
    [InlineData(0f, false)]     // on a cell border, facing -x
    [InlineData(0f, true)]      // on a cell border, facing +x
    [InlineData(0.1f, false)]   // inside a cell
    public void A_wall_without_thickness_blocks_whichever_way_it_faces(float x, bool flip)
    {
        var wall = new Handheld.Engine.Rendering.Mesh("wall");
        wall.vertices = [new(x, 0, -8), new(x, 3, -8), new(x, 3, 8), new(x, 0, 8)];
        // Swapping the last two indices of each triangle reverses its winding and so its normal.
        // The wall covers the floor's whole depth, leaving no way round.
        wall.triangles = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavWorld.Settings,
            [NavWorld.Floor(-8, 8, -8, 8), NavMeshBuildSource.FromMesh(wall, Matrix4x4.Identity)]));
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The path must end on the near side, at least about the agent radius from the wall and at
        // most two cells further back. For x = 0.1 that is -0.9 to -0.39.
        Assert.InRange(path.corners[^1].X, x - 0.5f - 0.5f, x - 0.5f + 0.01f);
    }

    [Fact]
    public void Raycast_stops_at_the_edge_in_front_of_an_obstacle_and_passes_in_the_open()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());

        // Raycast returns true when something blocks the ray, and the hit is then the border of
        // the walkable ground at -2.5, not the crate's face at -2. An open ray returns false and
        // reports its end point.
        Assert.True(NavMesh.Raycast(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), out var blocked, NavMesh.AllAreas));
        Assert.Equal(-2.5f, blocked.position.X, 0.26f);
        Assert.Equal(0f, blocked.position.Z, 0.01f);

        Assert.False(NavMesh.Raycast(new Vector3(-6, 0, 5), new Vector3(6, 0, 5), out var open, NavMesh.AllAreas));
        Assert.Equal(new Vector3(6, 0, 5), open.position);
    }

    [Fact]
    public void Nav_data_is_walkable_exactly_while_added_at_its_pose()
    {
        var data = NavMeshBuilder.BuildNavMeshData(NavWorld.Settings, [NavWorld.Floor(0, 10, -1, 1)]);
        // The quarter turn about y takes baked (8, 0, 0) to (0, 0, -8), and the offset moves it to
        // x = 100. The probe therefore lies well inside the strip, which is baked from x = 0 to
        // 10.
        var probe = new Vector3(100, 0, -8); // the strip turned 90 degrees about y, placed at x = 100
        Assert.False(NavMesh.SamplePosition(probe, out _, 0.5f, NavMesh.AllAreas));

        var handle = NavMesh.AddNavMeshData(data, new Vector3(100, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        Assert.True(handle.valid);
        Assert.True(NavMesh.SamplePosition(probe, out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(probe.Z, hit.position.Z, 0.01f);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 0.5f, NavMesh.AllAreas)); // not at its baked place

        NavMesh.RemoveNavMeshData(handle);

        Assert.False(handle.valid);
        Assert.False(NavMesh.SamplePosition(probe, out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void Area_masks_and_costs_steer_the_search()
    {
        // A cheap lane round the long way and a costly patch (area 3) on the direct line.
        var settings = NavWorld.Settings with { agentRadius = 0f };
        // With no agent radius the borders stay where they are drawn. The patch spans x from -1 to
        // 1 and reaches the floor's edge at z = -2, so the only way round is past its far end at z
        // = 3.
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(settings,
        [
            NavWorld.Floor(-6, 6, -2, 6),
            NavMeshBuildSource.FromMesh(NavWorld.Quad(-1, 1, -2, 3, 0.01f), Matrix4x4.Identity, 3),
        ]));
        var path = new NavMeshPath();
        var from = new Vector3(-4, 0, 0);
        var to = new Vector3(4, 0, 0);

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(2, path.cornerCount); // straight across at equal costs

        // With cost as a factor on distance, going straight costs 6 + 2 × 10 = 26, while the
        // detour by (-1, 3) and (1, 3) costs about 4.24 + 2 + 4.24 = 10.5.
        NavMesh.SetAreaCost(3, 10f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Contains(path.corners, p => p.Z > 2.9f); // round the patch's far end

        // The cost goes back to 1 first, so the second detour can come only from the mask, which
        // clears bit 3 to shut area 3 out.
        NavMesh.SetAreaCost(3, 1f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas & ~(1 << 3), path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Contains(path.corners, p => p.Z > 2.9f);
    }
}
