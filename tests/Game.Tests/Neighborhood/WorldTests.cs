/*
 * Checks how the town's world controller takes over process-wide rendering and quality settings
 * while a map lives, and hands them back at the end. The fixture puts a rigid body on the avatar
 * and a named sky in RenderSettings; its World helper then builds a map root, lets the test
 * configure it, activates it and steps one frame so that start-up has run. Results are read from
 * static state: the controller's own statics, RenderSettings, QualitySettings and the shader
 * globals. A test that looks for the restore must therefore destroy the world's root and step once
 * more before it checks.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Services;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood;

/// <summary>
/// A console-round fixture with the avatar on a physics body and a sky on the town's shader, for the map's
/// world controller: its budget, sky copy, sun and night, spawn and bounds, and the restore at the end.
/// </summary>
public class WorldFixture : PlayTest
{
    internal readonly Rigidbody body;
    internal readonly Material sky;

    public WorldFixture()
    {
        // Has to run before Shader.Find below, which looks the sky shader up by name.
        TownShaders.Register();
        // Reuses a body the character already carries, so the avatar does not end up with two.
        body = character.GetComponent<Rigidbody>() ?? character.sceneObject.AddComponent<Rigidbody>();
        // The tests compare positions exactly; with gravity on, a step would pull the body down.
        body.useGravity = false;
        // The name matters: the runtime copy is recognised by this text plus a suffix.
        sky = new Material(Shader.Find(TownShaders.Sky)) { name = "Neighborhood Sky" };
        RenderSettings.skybox = sky;
    }

    /// <summary>A map root with its world and an environment child; started by one frame.</summary>
    internal NeighborhoodWorld World(Action<NeighborhoodWorld, Map>? configure = null, bool start = true)
    {
        var root = new SceneObject("Town", typeof(Map), typeof(NeighborhoodWorld));
        // Switched off while the test configures it, so that activation and the first frame come
        // after the fields are set.
        root.SetActive(false);
        // Exists before configure runs, because a test may look it up by name there and hang
        // pieces under it.
        new SceneObject(NeighborhoodWorld.EnvironmentName, root.transform);
        var world = root.GetComponent<NeighborhoodWorld>()!;
        configure?.Invoke(world, root.GetComponent<Map>()!);
        root.SetActive(true);
        // With start false the caller gets an activated world that has not had its first frame.
        if (start) Step();
        return world;
    }

    /// <summary>
    /// Belongs to no world yet; a test hands it to the world's sun field inside configure, before
    /// start-up.
    /// </summary>
    internal static Light Sun()
    {
        var light = new SceneObject("Sun", typeof(Light)).GetComponent<Light>()!;
        light.type = LightType.Directional;
        return light;
    }

    /// <summary>
    /// Sets no sun angles; the sun test relies on the bake standing for elevation 48 and yaw 328
    /// without them. Called with no arguments it has an empty surface list, so there is nothing
    /// that could mismatch.
    /// </summary>
    internal static NeighborhoodSurfaceLighting Bake(params NeighborhoodSurfaceLighting.Surface[] surfaces) => new()
    {
        vertices = new Texture2D(4, 2),
        ground = new Texture2D(2, 2),
        surfaces = surfaces,
    };
}

public sealed class WorldTests : WorldFixture
{
    [Fact]
    public void Two_worlds_alive_at_once_save_the_globals_once_and_restore_them_after_the_last()
    {
        // 11 and 144 differ from the 72 and 60 the world sets, so both the takeover and the
        // restore show up in the checks.
        QualitySettings.shadowDistance = 11f;
        Handheld.Engine.Application.targetFrameRate = 144;
        var ambient = RenderSettings.ambientLight;
        var first = World();
        Assert.Equal(1, NeighborhoodWorld.Owners);
        var copy = NeighborhoodWorld.SkyMaterial;
        Assert.NotNull(copy);
        Assert.Equal("Neighborhood Sky (district runtime)", copy!.name);
        Assert.Same(copy, RenderSettings.skybox);
        Assert.Equal(72f, QualitySettings.shadowDistance);
        Assert.Equal(60, Handheld.Engine.Application.targetFrameRate);

        var second = World();
        Assert.Equal(2, NeighborhoodWorld.Owners);
        Assert.Same(copy, NeighborhoodWorld.SkyMaterial); // the second saves and copies nothing

        // The world that did the saving goes first. The settings must hold for the second, and the
        // saved values must outlive the world that took them.
        EngineObject.Destroy(first.sceneObject);
        Step();
        Assert.Equal(72f, QualitySettings.shadowDistance);
        Assert.Same(copy, RenderSettings.skybox);

        EngineObject.Destroy(second.sceneObject);
        Step();
        Assert.Equal(0, NeighborhoodWorld.Owners);
        Assert.Equal(11f, QualitySettings.shadowDistance);
        Assert.Equal(144, Handheld.Engine.Application.targetFrameRate);
        Assert.Same(sky, RenderSettings.skybox);
        Assert.Null(NeighborhoodWorld.SkyMaterial);
        // The copy is destroyed as an engine object, not merely dropped from the static, while the
        // fixture's own sky is back in use.
        Assert.False(copy.IsAlive);
        Assert.Equal(ambient, RenderSettings.ambientLight);
    }

    [Fact]
    public void The_avatar_starts_at_the_spawn_and_a_bound_itself_is_outside()
    {
        var world = World();
        Assert.Equal(world.spawn, character.transform.position);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, body.collisionDetectionMode);

        // 0.1 short of the x bound at 148, so one step accepts it as the new safe point.
        var inside = new Vector3(147.9f, 0f, 10f);
        character.transform.position = inside;
        // Transform and body are moved together, so the step finds the same position whichever of
        // the two is read.
        body.position = inside;
        Step();
        Assert.Equal(inside, world.safe);

        // Each point tries one axis: x at 148, z at -135, height at -0.5. As 147.9 was accepted
        // and 148 is not, the x comparison is strict.
        foreach (var outside in new[] { new Vector3(148f, 0f, 10f), new Vector3(0f, 0f, -135f), new Vector3(0f, -0.5f, 0f) })
        {
            character.transform.position = outside;
            body.position = outside;
            // A velocity that is not zero makes the reset visible; a body put back with its speed
            // kept would run out again.
            body.velocity = new Vector3(3f, 0f, 0f);
            Step();
            // The body returns to the last safe point, not to the spawn. That this holds in later
            // rounds of the loop shows that an outside position does not overwrite the safe point.
            Assert.Equal(inside, body.position);
            Assert.Equal(Vector3.Zero, body.velocity);
        }
    }

    [Fact]
    public void While_the_avatar_plays_the_post_effect_is_off_and_the_bounds_wait()
    {
        var world = World();
        Assert.NotNull(world.post);
        Assert.True(world.post!.enabled);
        // ToEuler gives the pitch in the range 0 to 360, so -6 degrees reads as 354, and 354 - 360
        // = -6.
        Assert.Equal(-6f, Rotation.ToEuler(scene.cam.ovCamera!.transform.localRotation).X - 360f, 3);
        character.isPlaying = true;
        // Far past the x bound of 148, where a step would put the body back if the avatar were not
        // playing.
        var outside = new Vector3(200f, 0f, 0f);
        body.position = outside;
        character.transform.position = outside;
        Step();
        Assert.False(world.post.enabled);
        Assert.Equal(outside, body.position);
    }

    [Fact]
    public void A_night_template_starts_with_night_light_and_keeps_its_prop_states()
    {
        var sun = Sun();
        SceneObject? dayLamp = null, nightLamp = null;
        var world = World((w, map) =>
        {
            w.sun = sun;
            map.isNight = true;
            dayLamp = new SceneObject("Day", map.transform);
            nightLamp = new SceneObject("Night", map.transform);
            // The props start opposite to what night would make of them. If start-up applied night
            // to them, the day lamp would go off and the night lamp on, and the checks below would
            // fail.
            nightLamp.SetActive(false);
            map.dayProps = [dayLamp];
            map.nightProps = [nightLamp];
            w.groundShade = new Texture2D(2, 2);
            w.SetNight(false); // before start-up: only recorded, the map's flag wins
        });
        Assert.True(world.night);
        Assert.Equal(0.3f, sun.intensity);
        Assert.Equal(world.nightAmbient, RenderSettings.ambientLight);
        // A shade texture is assigned, so the 0 comes from the night and not from a missing
        // texture; the switch to day below brings it to 1.
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));
        Assert.Equal(1f, Shader.GetGlobalFloat(NeighborhoodWorld.NightId));
        Assert.Equal(1f, NeighborhoodWorld.SkyMaterial!.GetFloat("_Night"));
        Assert.True(dayLamp!.activeSelf);
        Assert.False(nightLamp!.activeSelf);

        // Goes through the map and not the world, which shows that the map passes the change on to
        // the sun and the shade global.
        world.GetComponent<Map>()!.SetNight(false, false);
        Assert.False(nightLamp.activeSelf);
        Assert.Equal(1.05f, sun.intensity, 3); // the sky's day intensity
        Assert.Equal(1f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));
    }

    /// <summary>
    /// The low-cost budget needs a mobile device with more than 0 and less than 1500 megabytes:
    /// 1499 gets it, 1500 does not, and 1000 on a device that is not mobile keeps the full budget.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, false)]
    [InlineData(true, 0, false)] // an unknown size never counts
    [InlineData(true, 1, true)]
    [InlineData(true, 1499, true)]
    [InlineData(true, 1500, false)]
    public void Phones_with_little_graphics_memory_get_the_low_cost_budget(bool mobile, int megabytes, bool lowCost)
    {
        // Must be in place before World(), because the budget is chosen during start-up.
        Services.Device = new FakeDeviceInfo { IsMobile = mobile, GraphicsMemoryMegabytes = megabytes };
        var sun = Sun();
        var world = World((w, _) =>
        {
            w.sun = sun;
            // Bloom is asked for in each case, so when the post effect has it off, the low-cost
            // budget did that.
            w.bloom = true;
        });
        Assert.Equal(lowCost, world.lowCost);
        Assert.Equal(lowCost ? 30 : 60, Handheld.Engine.Application.targetFrameRate);
        Assert.Equal(lowCost ? 1 : 2, QualitySettings.shadowCascades);
        Assert.Equal(lowCost ? 45f : 72f, QualitySettings.shadowDistance);
        Assert.Equal(lowCost ? ShadowResolution.Medium : ShadowResolution.High, QualitySettings.shadowResolution);
        Assert.Equal(lowCost ? LightShadows.Hard : LightShadows.Soft, sun.shadows);
        Assert.Equal(!lowCost, world.post!.bloom);
        Assert.Equal(lowCost, NeighborhoodWorld.SkyMaterial!.IsKeywordEnabled("_SKY_LOW_COST"));
    }

    [Fact]
    public void The_sun_follows_the_sky_and_a_degree_off_the_bake_switches_the_ground_shade_off()
    {
        var sun = Sun();
        // Written to the fixture's sky before the world exists, so the runtime copy starts with
        // these angles.
        sky.SetFloat("_SunElevation", 48f);
        // The light's yaw is the azimuth plus 180: 148.9 + 180 = 328.9, against 328 in the bake.
        // That is less than a degree, so the shade stays on.
        sky.SetFloat("_SunAzimuth", 148.9f); // 0.9 degrees off the bake's (48, 328)
        var world = World((w, _) =>
        {
            w.sun = sun;
            w.surfaceLighting = Bake();
            w.groundShade = new Texture2D(2, 2);
        });
        Assert.Same(sun, RenderSettings.sun);
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.SunMismatchId));
        Assert.Equal(1f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));

        // From here the world reads its copy, so the change goes there and not to the fixture's
        // sky. 48 - 46.9 = 1.1 degrees, which is over the limit on elevation alone.
        NeighborhoodWorld.SkyMaterial!.SetFloat("_SunElevation", 46.9f);
        Step();
        Assert.True(Rotation.Angle(sun.transform.rotation, Rotation.Euler(46.9f, 328.9f, 0f)) < 0.01f);
        Assert.Equal(1f, Shader.GetGlobalFloat(NeighborhoodWorld.SunMismatchId));
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));
        Assert.Equal(46.9f, world.appliedElevation);
    }

    [Fact]
    public void The_last_world_clears_the_ground_shade_and_the_globals()
    {
        var shade = new Texture2D(2, 2);
        var world = World((w, _) => w.groundShade = shade);
        Assert.Same(shade, Shader.GetGlobalTexture(NeighborhoodWorld.GroundShadeId));
        EngineObject.Destroy(world.sceneObject);
        Step();
        // Shader globals belong to no scene object, so without this clearing they would keep the
        // texture after its town is gone.
        Assert.Null(Shader.GetGlobalTexture(NeighborhoodWorld.GroundShadeId));
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.ShadeEnabledId));
        Assert.Equal(0f, Shader.GetGlobalFloat(NeighborhoodWorld.NightId));
    }

    [Fact]
    public void A_mismatched_bake_is_said_once_binds_nothing_and_the_town_still_starts_and_restores()
    {
        var good = new Mesh { name = "Good" };
        NeighborhoodWorld? world = null;
        MeshRenderer? first = null;
        // Comes before World(), since the error is logged during start-up; the count of one also
        // holds the message to a single report.
        ExpectErrors(1);
        world = World((w, map) =>
        {
            var env = map.transform.Find(NeighborhoodWorld.EnvironmentName)!;
            var piece = new SceneObject("Piece", env, typeof(MeshFilter), typeof(MeshRenderer));
            piece.GetComponent<MeshFilter>()!.sharedMesh = good;
            first = piece.GetComponent<MeshRenderer>();
            // The environment has one child, at index 0, with the mesh the first surface names.
            // The second surface points at index 1, where there is no child, so the list fails
            // only at its second entry.
            w.surfaceLighting = Bake(
                new NeighborhoodSurfaceLighting.Surface { hierarchy = [0], mesh = good },
                new NeighborhoodSurfaceLighting.Surface { hierarchy = [1], mesh = good });
        });
        Assert.True(world.ready);
        Assert.Equal(world.spawn, character.transform.position);
        Assert.False(first!.HasPropertyBlock()); // checked before any was bound
        Assert.Equal(1, NeighborhoodWorld.Owners);
        EngineObject.Destroy(world.sceneObject);
        Step();
        Assert.Equal(0, NeighborhoodWorld.Owners);
        Assert.Same(sky, RenderSettings.skybox);
    }

    [Fact]
    public void Releasing_mesh_copies_keeps_the_colliders_meshes_readable()
    {
        Assert.Equal(0, NeighborhoodWorld.ReleaseStaticMeshCopies(null));
        var env = new SceneObject("Env");
        Mesh shared = new() { name = "Shared" }, solid = new() { name = "Solid" };
        // The shared mesh is used by two pieces, which tells a count of meshes from a count of
        // filters.
        foreach (var mesh in new[] { shared, shared, solid })
            new SceneObject("Piece", env.transform, typeof(MeshFilter)).GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var hidden = new SceneObject("Hidden", env.transform, typeof(MeshCollider));
        hidden.GetComponent<MeshCollider>()!.sharedMesh = solid;
        // An inactive collider must still protect its mesh, because it may be switched on later
        // and need the data.
        hidden.SetActive(false);
        // Three pieces, one release: the shared mesh counts once, and the solid one is held back
        // by the collider.
        Assert.Equal(1, NeighborhoodWorld.ReleaseStaticMeshCopies(env.transform));
        Assert.False(shared.isReadable);
        Assert.True(solid.isReadable);
    }
}
