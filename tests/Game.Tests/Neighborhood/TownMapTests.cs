/*
 * Runs the real town through the launch done by its base class and checks what the player meets
 * there: world lighting, usable props, minimap, layout, residents and the cost of a frame. By the
 * time a test body starts, the map exists and the game is in its playing state. Tests usually
 * place the avatar, let some time pass so that components can react, and then read the state of
 * the map's components. Several limits, such as the draw and walker counts, describe the town's
 * present content and move with it.
 */
using Handheld.Content;
using Handheld.Content.Foundation;
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Neighborhood;

/// <summary>The first neighbourhood as the game loads it, with its world, props, scenery and minimap.</summary>
public sealed class TownMapTests : TownTest
{
    private Map Map => scene.game.map!;
    /// <summary>
    /// Searches the map again at each use, so it always reflects the current map; keep it out of
    /// code whose allocations are measured.
    /// </summary>
    private NeighborhoodInteractionCommand Command => Map.GetComponentInChildren<NeighborhoodInteractionCommand>()!;
    private Character Avatar => OVBehaviour.PLAYER.character;

    /// <summary>
    /// Places the avatar on the prop's forward side, looking back at it. A rigid body keeps a pose
    /// of its own, so it is set too; otherwise physics could put the avatar back where it was.
    /// </summary>
    private void StandBefore(NeighborhoodInteractionTarget prop, float distance)
    {
        var front = prop.transform.forward;
        var at = prop.transform.position + front * distance;
        var facing = Rotation.LookRotation(-front);
        Avatar.transform.SetPositionAndRotation(at, facing);
        var body = Avatar.GetComponent<Rigidbody>();
        if (body)
        {
            body!.position = at;
            body.rotation = facing;
        }
    }

    [Fact]
    public void The_world_starts_with_its_sky_sun_bake_and_post_and_matches_its_own_bake()
    {
        var world = Map.GetComponent<NeighborhoodWorld>()!;
        Assert.True(world.ready);
        Assert.NotNull(NeighborhoodWorld.SkyMaterial);
        // Zero means that the sun in the scene agrees with the one the bake was made for.
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.SunMismatchId));
        Assert.Equal(1f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));
        Assert.Same(world.postMaterial, world.post!.composite);
        var env = world.Environment!;
        var block = new MaterialPropertyBlock();
        // The fourth strength component is 1 on a bound surface and 0 on a cleared or unbound one,
        // so this shows that the bake reached a child renderer.
        env.GetChild(1).GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetVector(NeighborhoodSurfaceLighting.BakeStrengthId).W);
        Assert.NotNull(Map.GetComponent<NeighborhoodAmbience>());
    }

    [Fact]
    public void Every_usable_prop_is_offered_from_its_front_and_used_by_its_button()
    {
        Assert.Equal(TownLayout.Usables.Length + 1, Command.targets.Length); // and the street radio
        foreach (var prop in Command.targets)
        {
            // Moves from prop to prop in one running scene, so each round also checks that the
            // offer passes on from the previous prop. The short wait gives the command time to
            // select.
            StandBefore(prop!, 2.4f);
            StepSeconds(0.25f);
            Assert.True(ReferenceEquals(prop, Command.SelectedTarget), prop!.name + " is not offered from its front");
            Assert.True(Command.controls!.activeSelf);
            Assert.Equal(prop.PrimaryLabelKey, Command.primaryCaption!.key);
        }
        var bench = Command.targets.OfType<NeighborhoodBenchInteraction>().Single();
        // The loop leaves the avatar at the last prop, so it has to be brought back before the
        // bench can be used.
        StandBefore(bench, 2.4f);
        StepSeconds(0.3f);
        Assert.True(Command.TryInteract());
        Assert.True(bench.IsSeated);
        StepSeconds(0.3f);
        // Once seated, the same button offers standing up instead.
        Assert.Equal("Neighborhood.Stand", Command.primaryCaption!.key);
    }

    [Fact]
    public void A_soda_tilts_the_camera_down_and_back()
    {
        var vending = Command.targets.OfType<NeighborhoodVendingInteraction>().Single();
        StandBefore(vending, 2.4f);
        StepSeconds(0.3f);
        Assert.True(Command.TryInteract());
        // Sampled while the view is held down, at one decimal; after 3 s more the tilt must be
        // exactly zero, with no remainder left on the camera.
        StepSeconds(0.6f);
        Assert.Equal(vending.lookDownDegrees, CameraPitchAssist.AppliedTilt, 1);
        StepSeconds(3f);
        Assert.Equal(0f, CameraPitchAssist.AppliedTilt);
    }

    [Fact]
    public void The_layout_is_square_like_the_picture_with_six_visible_landmarks()
    {
        var layout = Map.GetComponent<NeighborhoodMapLayout>()!;
        Assert.Equal(layout.bounds.width, layout.bounds.height);
        Assert.Same(Map.GetComponent<NeighborhoodWorld>()!.Environment, layout.environment);
        foreach (var mark in new[] { layout.school, layout.basketball, layout.club, layout.park, layout.football, layout.champions })
        {
            Assert.True(mark.IsVisible);
            // The bounds are in the map's own space, so the world position is converted first.
            // They are a flat rectangle whose y axis stands for the map's z.
            var local = Map.transform.InverseTransformPoint(mark.WorldPosition);
            Assert.InRange(local.X, layout.bounds.xMin, layout.bounds.xMin + layout.bounds.width);
            Assert.InRange(local.Z, layout.bounds.yMin, layout.bounds.yMin + layout.bounds.height);
        }
    }

    [Fact]
    public void The_minimap_draws_the_town_and_pins_every_rival()
    {
        var minimap = scene.game.menuGame!.menuMinimap!;
        minimap.Display();
        Step(3);
        var renderer = minimap.mapRenderer!;
        Assert.NotNull(renderer.texture);
        // Guards against a picture that exists but was drawn from an almost empty list.
        Assert.True(renderer.surfaces.Count > 10);
        Assert.Equal(1, renderer.drawCount);
        var rivals = new List<Challenger>();
        Map.sceneObject.GetComponentsInChildren(rivals);
        // Each rival is pinned in one of two lists, ordinary challengers or champions, so only the
        // sum has to match.
        Assert.Equal(rivals.Count, minimap.challengers.Count + minimap.champions.Count);
        Step(30);
        Assert.Equal(1, renderer.drawCount); // a still town is not drawn again
        // Hiding must also let go of the map texture.
        minimap.Hide();
        Assert.Null(renderer.texture);
    }

    [Fact]
    public void A_frame_of_the_town_stays_in_the_low_hundreds_of_draws()
    {
        StepSeconds(1f);
        // The lower bound makes sure that a frame was really drawn; without it, zero draws would
        // pass.
        Assert.InRange(RenderSystem.stats.drawCalls, 1, 320);
    }

    [Fact]
    public void The_re_laid_town_keeps_its_squares_clear_and_its_tall_buildings_where_they_belong()
    {
        var layout = TownLayout.Current;
        // Only the centre point of each road is tested, not its full width.
        foreach (var road in layout.roads)
        {
            var c = road.centre;
            Assert.False(TownLayout.ClubSquare.Contains(c), "a road crosses the club square");
            Assert.False(TownLayout.BigPark.Contains(c), "a road crosses the park");
        }
        // Each point needs a building at least 18 high whose footprint covers it. A building 10
        // wide centred at x 30 spans 25 to 35 and would cover x 33.1. The y of the points takes no
        // part.
        foreach (var point in new[] { new Vector3(-44.4f, 16.75f, 8.4f), new Vector3(33.1f, 16.75f, 8.4f) })
            Assert.Contains(layout.buildings, b => b.size.Y >= 18f
                && MathF.Abs(point.X - b.position.X) <= b.size.X * 0.5f && MathF.Abs(point.Z - b.position.Z) <= b.size.Z * 0.5f);
        Assert.True(TownLayout.Court.Contains(TownLayout.BoomboxSpot));
        Assert.True(TownLayout.SchoolGrounds.Contains(TownLayout.SchoolCourtyard));
        // The outer road exists on both sides, mirrored about x 0. The comparison is exact, so the
        // layout has to use the constant itself.
        Assert.Contains(layout.roads, r => r.centre.X == TownLayout.OuterRoad);
        Assert.Contains(layout.roads, r => r.centre.X == -TownLayout.OuterRoad);
        // The wheel stands beyond the upper x limit, outside the range the limits enclose.
        Assert.True(TownLayout.FerrisWheel.X > TownLayout.XLimits.Y);
    }

    [Fact]
    public void Steady_frames_with_a_prop_offered_and_the_minimap_open_allocate_nothing()
    {
        var bench = Command.targets.OfType<NeighborhoodBenchInteraction>().Single();
        StandBefore(bench, 2.4f);
        // Warms up before measuring, so that one-time allocations from selecting the prop do not
        // count. The 30 steps after opening the minimap serve the same purpose.
        StepSeconds(1f);
        Assert.Same(bench, Command.SelectedTarget);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(60)));
        scene.game.menuGame!.menuMinimap!.Display();
        Step(30);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(60)));
    }

    [Fact]
    public void Residents_sit_with_their_pose_and_walkers_walk_the_nav_mesh()
    {
        StepSeconds(3f);
        var sitters = new List<NeighborhoodSeatedResident>();
        Map.sceneObject.GetComponentsInChildren(sitters);
        // Seated challengers are left out here and in the loop. Asking for at least two also keeps
        // the loop from passing with nothing to check.
        Assert.True(sitters.Count(s => s.GetComponent<Challenger>() is null) >= 2);
        foreach (var s in sitters.Where(s => s.GetComponent<Challenger>() is null))
        {
            Assert.True(s.PoseReady, s.name + " lacks its leg bones");
            // The hip belongs 0.6 in front of the seat position and 0.35 above it: a seat at the
            // origin facing +z puts it at (0, 0.35, 0.6), within 0.05.
            Assert.True(Vector3.Distance(s.hip!.position, s.seatPosition + s.transform.forward * 0.6f + Vector3.UnitY * 0.35f) < 0.05f);
        }
        var walkers = new List<ArcadeDistrictPatrol>();
        Map.sceneObject.GetComponentsInChildren(walkers);
        Assert.Equal(2, walkers.Count);
        Assert.All(walkers, w => Assert.True(w.agent!.isOnNavMesh, w.name + " is off the nav mesh"));
        Assert.All(walkers, w => Assert.Equal(2, w.legs.Length));
        StepSeconds(4f);
        // A walker counts as having left if it is under way now, or if its stop index has moved on
        // from its starting value of 0 and it is pausing.
        Assert.All(walkers, w => Assert.True(w.agent!.hasPath || w.next != 0, w.name + " never left"));
    }
}
