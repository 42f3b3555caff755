/*
 * Checks the dust puffs that CharacterMovementPuffs raises behind a walking body. A Walker moves
 * its object by a set velocity in each update, the attached component measures the ground covered,
 * and after each spacing it emits a group of three particles. The tests step the engine by frames,
 * then read the particle count, positions, sizes and speeds from the particle system. At 3 units a
 * second a frame covers 0.05, so ten frames (0.5) stay under the 0.55 spacing and twelve (0.6)
 * pass it once; many of the step counts rest on that sum.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.Pickups;

/// <summary>Moves its object by a set velocity every update, like a walking body.</summary>
internal sealed class Walker : Behaviour
{
    public Vector3 velocity;

    public override void Update() => transform.position += velocity * Time.deltaTime;
}

public sealed class PuffTests : EngineTest
{
    private readonly SceneObject body;
    private readonly Walker walker;
    private readonly CharacterMovementPuffs puffs;

    public PuffTests()
    {
        // The shader name has to be registered before the first group of dust is due, because the
        // component looks its shader up then and not in Attach. The test of the missing shader
        // relies on this: it replaces the registration after Attach has run.
        Resources.Register(CharacterMovementPuffs.ShaderName, () => Shader.Find(EffectShaders.AlphaBlendedName));
        body = new SceneObject("Walker body", typeof(Walker));
        body.layer = 9;
        walker = body.GetComponent<Walker>()!;
        puffs = CharacterMovementPuffs.Attach(walker)!;
        puffs.puffLifetime = 100f; // puffs live through the test, so every group can be counted
    }

    /// <summary>
    /// The particle system is built with the first group, so until then there is nothing to ask and
    /// the count is 0. The test on the reference also covers a destroyed system.
    /// </summary>
    private int Count => puffs.puffs ? puffs.puffs!.particleCount : 0;

    /// <summary>
    /// Copies the live particles out. It needs a system that already exists, so call it after dust
    /// has been raised; 64 slots are enough because the system is capped at 36 particles.
    /// </summary>
    private ParticleSystem.Particle[] Particles()
    {
        var all = new ParticleSystem.Particle[64];
        int n = puffs.puffs!.GetParticles(all);
        return all[..n];
    }

    [Fact]
    public void Groups_of_three_come_every_spacing_of_ground_walked_on_alternate_feet()
    {
        walker.velocity = new Vector3(3f, 0f, 0f); // 0.05 a frame
        Step(50); // 2.5 walked: four whole spacings of 0.55
        Assert.Equal(12, Count);
        // The three puffs of a group are told apart by start size: the middle one is 0.23 and the
        // two at its sides are three quarters of that, 0.1725. The sides also live 0.85 times as
        // long, 85 against 100.
        var middles = Particles().Where(p => MathF.Abs(p.startSize - 0.23f) < 1e-4f).ToArray();
        Assert.Equal(4, middles.Length);
        // Walking along +x the right is -z: the first group is on the left foot (side -0.09 along the right).
        Assert.Equal([0.09f, -0.09f, 0.09f, -0.09f], middles.Select(p => MathF.Round(p.position.Z, 4)));
        Assert.All(middles, p => Assert.Equal(100f, p.startLifetime));
        var sides = Particles().Where(p => MathF.Abs(p.startSize - 0.1725f) < 1e-4f).ToArray();
        Assert.Equal(8, sides.Length);
        Assert.All(sides, p => Assert.Equal(85f, p.startLifetime, 3));
        Assert.All(middles, p => Assert.Equal(0.3f, p.velocity.Y, 4));
        // The walk goes along +x, so a negative X speed means the puff drifts back, away from the
        // walker.
        Assert.All(middles, p => Assert.Equal(-0.145f, p.velocity.X, 4));
    }

    [Fact]
    public void A_group_starts_behind_the_walker_low_over_the_ground()
    {
        // Stepping stops on the frame that raises the first group, so the walker's position is
        // still the one the group was placed from, to within a frame's walk. That is why Z is
        // compared to one decimal.
        walker.velocity = new Vector3(0f, 0f, 3f);
        while (Count == 0) Step();
        var walkerAt = body.transform.position;
        var middle = Particles().Single(p => MathF.Abs(p.startSize - 0.23f) < 1e-4f);
        // B = position - forward x 0.28 + up x 0.28 x size + right x side, the middle one 0.2 x size higher.
        Assert.Equal(walkerAt.Z - 0.28f, middle.position.Z, 1);
        // The factor 0.48 is the 0.28 lift plus the 0.2 extra of the middle puff, both scaled by
        // its size: 0.48 x 0.23 = 0.1104 above the ground.
        Assert.Equal(0.48f * 0.23f, middle.position.Y, 1);
        Assert.Equal(-0.09f, middle.position.X, 3); // walking along +z the right is +x; the first group is on the left
    }

    [Fact]
    public void A_teleport_raises_no_dust_and_restarts_the_count()
    {
        walker.velocity = new Vector3(0f, 0f, 3f);
        Step(10); // 0.5: not yet a spacing
        Assert.Equal(0, Count);
        body.transform.position += new Vector3(0f, 0f, 5f);
        Step(); // the jump is no step
        Assert.Equal(0, puffs.travelled);
        walker.velocity = Vector3.Zero;
        Step();
        walker.velocity = new Vector3(0f, 0f, 3f);
        Step(10); // 0.5 again: the 0.5 before the jump does not count
        Assert.Equal(0, Count);
        // Two more frames bring the new count to 0.6, past one spacing, so exactly one group of
        // three appears. Had the 0.5 from before the jump been kept, the dust would have come
        // during the ten frames above.
        Step(2);
        Assert.Equal(3, Count);
    }

    [Theory]
    [InlineData(0.06f, false)] // 0.06 a second: below the slowest walk
    [InlineData(3f, true)]
    public void Only_real_walking_raises_dust(float speed, bool dust)
    {
        walker.velocity = new Vector3(speed, 0f, 0f);
        // The slow walker gets 20 seconds and covers 1.2 units, more than two spacings. Distance
        // alone would therefore raise dust, and its absence shows that speed is tested as well.
        StepSeconds(dust ? 1f : 20f);
        Assert.Equal(dust, Count > 0);
    }

    /// <summary>
    /// Thirty frames cover 1.5 units, enough for two groups, yet the system is not even built while
    /// the bool is off. Attach finds the Animator on the child object, so the rig must be in place
    /// before it is called.
    /// </summary>
    [Fact]
    public void A_walker_whose_walk_bool_is_off_raises_none()
    {
        var controller = new AnimatorController("Walker");
        controller.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        controller.layers[0].stateMachine.AddState("Idle");
        var o = new SceneObject("Animated walker", typeof(Walker));
        var animator = new SceneObject("Rig", o.transform).AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var w = o.GetComponent<Walker>()!;
        var p = CharacterMovementPuffs.Attach(w)!;
        Assert.Same(animator, p.animator);
        w.velocity = new Vector3(3f, 0f, 0f);
        Step(30);
        Assert.Null(p.puffs);
        animator.SetBool("Walk", true);
        Step(30);
        Assert.True(p.puffs!.particleCount > 0);
    }

    [Fact]
    public void The_system_is_made_once_capped_and_fed_only_by_the_walk()
    {
        walker.velocity = new Vector3(3f, 0f, 0f);
        Step(12);
        var system = puffs.puffs!;
        Assert.Equal(CharacterMovementPuffs.SystemName, system.sceneObject.name);
        Assert.Same(body.transform, system.transform.parent);
        Assert.Equal(9, system.sceneObject.layer);
        var main = system.main;
        Assert.Equal((36, true, 1f, false, ParticleSystemSimulationSpace.World, ParticleSystemScalingMode.Shape),
            (main.maxParticles, main.loop, main.duration, main.playOnAwake, main.simulationSpace, main.scalingMode));
        Assert.Equal((0f, true, ParticleSystemCullingMode.AlwaysSimulate), (main.startSpeed.constant, main.startRotation3D, main.cullingMode));
        // Emission and shape are off, so no particle comes from the system's own timing; the
        // component's own emits are the source of the dust.
        Assert.False(system.emission.enabled);
        Assert.False(system.shape.enabled);
        var size = system.sizeOverLifetime.size;
        Assert.Equal([0.45f, 1f, 0.8f, 0f], new[] { 0f, 0.2f, 0.55f, 1f }.Select(t => MathF.Round(size.Evaluate(t), 3)));
        var renderer = system.sceneObject.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal(ParticleSystemRenderMode.Mesh, renderer.renderMode);
        Assert.Same(puffs.puffMesh, renderer.mesh);
        Assert.Equal(CharacterMovementPuffs.MaterialName, renderer.sharedMaterial!.name);
        Assert.Equal((ShadowCastingMode.Off, false), (renderer.shadowCastingMode, renderer.receiveShadows));
        Assert.True(system.isPlaying);

        // Another 30 units make more than 50 groups, over 150 puffs. With lifetimes of 85 and 100
        // seconds none has expired, so a count of 36 can come only from the cap.
        Step(600); // far more groups than the cap
        Assert.Same(system, puffs.puffs);
        Assert.Equal(36, Count);
        Assert.Single(body.GetComponentsInChildren<ParticleSystem>(true));
    }

    [Fact]
    public void The_puff_sphere_has_six_rings_of_nine_and_unit_normals()
    {
        CharacterMovementPuffs.PuffSphere(out var vertices, out var normals, out var triangles);
        Assert.Equal(54, vertices.Length);
        Assert.All(vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        Assert.All(normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(new Vector3(0f, 1f, 0f), normals[0]);
        Assert.Equal(-0.5f, vertices[53].Y, 5);
        Assert.Equal(vertices[9].X, vertices[17].X, 5); // the ninth of a ring repeats its first
        Assert.Equal(vertices[9].Z, vertices[17].Z, 5);
        // Six rings leave five bands, each with eight quads of two triangles: 5 x 8 x 2 x 3 = 240
        // indices. The first quad joins vertices 0 and 1 to 9 and 10 on the next ring, and the
        // last ends at vertex 53.
        Assert.Equal(240, triangles.Length);
        Assert.Equal([0, 1, 9, 1, 10, 9], triangles[..6]);
        Assert.Equal([43, 44, 52, 44, 53, 52], triangles[^6..]);

        var mesh = CharacterMovementPuffs.BuildPuffMesh();
        Assert.Equal(CharacterMovementPuffs.MeshName, mesh.name);
        Assert.False(mesh.isReadable);
        Assert.Equal(0.5f, mesh.bounds.extents.Y, 4);
    }

    [Fact]
    public void A_missing_shader_is_reported_once_and_the_walker_goes_on_without_dust()
    {
        Resources.Register(CharacterMovementPuffs.ShaderName, () => null);
        ExpectErrors(1);
        walker.velocity = new Vector3(3f, 0f, 0f);
        Step(120);
        Assert.False(puffs.enabled);
        Assert.Null(puffs.puffs);
        // 120 frames at 0.05 make 6 units, so the walker's own movement is untouched when the dust
        // component switches itself off.
        Assert.Equal(6f, body.transform.position.X, 3);
    }

    [Fact]
    public void Disabling_clears_the_dust_and_enabling_restarts_from_where_the_walker_is()
    {
        walker.velocity = new Vector3(3f, 0f, 0f);
        Step(24);
        Assert.True(Count > 0);
        puffs.enabled = false;
        // Disabling empties the system but keeps it, so enabling can play the same one again. The
        // move to z = 40 happens in between and must not count as ground walked.
        Assert.Equal(0, Count);
        Assert.Equal(0f, puffs.travelled);
        body.transform.position = new Vector3(0.5f, 0f, 40f); // moved while disabled: no step of its own
        puffs.enabled = true;
        Assert.True(puffs.puffs!.isPlaying);
        Step(10);
        Assert.Equal(0, Count);
        Step(2);
        Assert.Equal(3, Count);
    }

    [Fact]
    public void Attaching_twice_keeps_one_and_destruction_frees_the_mesh_and_material()
    {
        Assert.Same(puffs, CharacterMovementPuffs.Attach(walker));
        Assert.Single(body.GetComponents<CharacterMovementPuffs>());
        walker.velocity = new Vector3(3f, 0f, 0f);
        Step(12);
        // The references are taken before the object goes, since mesh and material are assets that
        // do not disappear with a scene object; the component has to free them itself. The Step
        // lets the destruction run, and the bool checks then ask whether each is still alive.
        var mesh = puffs.puffMesh!;
        var material = puffs.puffMaterial!;
        EngineObject.Destroy(body);
        Step();
        Assert.False(mesh);
        Assert.False(material);
    }

    [Fact]
    public void Steady_walking_with_dust_allocates_nothing()
    {
        walker.velocity = new Vector3(3f, 0f, 1f);
        // The first two seconds build the system, mesh and material and raise the first groups, so
        // that one-time cost stays out of the measured 60 frames. Those frames cover about 3.2
        // units and still emit several groups.
        Step(120);
        Assert.Equal(0, FewestAllocatedBytes(() => { Step(60); }));
    }
}
