/*
 * Tests what happens to particles between birth and drawing. Most tests configure a system through
 * MakeSystem, emit a known number with Emit, advance time with Step, and then read either the
 * simulated state through Particles or the built geometry through QuadCentres or BakeMesh. The two
 * views differ: with local simulation the particle data is relative to the emitter, while baked
 * vertices are in world space. Baking needs no rendered frame, so a test can inspect particles
 * right after emitting them; DrawsOf needs a Step first.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

/// <summary>Simulation spaces, forces, the over-lifetime modules, shapes, explicit emits and what the renderer builds.</summary>
public sealed class ParticleModuleTests : EffectsTest
{
    /// <summary>
    /// Tests that expect a single particle rely on this system emitting nothing by itself.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? configure = null) => ParticlePlaybackTests.MakeSystem("fx", configure);

    /// <summary>
    /// Takes a snapshot in emission order, which tests depend on when they index it; later steps
    /// need a new call.
    /// </summary>
    private static ParticleSystem.Particle[] Particles(ParticleSystem ps)
    {
        var all = new ParticleSystem.Particle[ps.particleCount];
        ps.GetParticles(all);
        return all;
    }

    /// <summary>Centre of each drawn quad, in draw order.</summary>
    private Vector3[] QuadCentres(ParticleSystem ps)
    {
        // Bakes afresh on each call, so changes to the transform or the sort mode show without a
        // Step. It assumes four vertices a particle, which does not hold for mesh particles.
        var mesh = new Mesh();
        ps.GetComponent<ParticleSystemRenderer>()!.BakeMesh(mesh, camera);
        var v = mesh.VerticesSpan;
        var centres = new Vector3[v.Length / 4];
        for (int i = 0; i < centres.Length; i++) centres[i] = (v[i * 4] + v[i * 4 + 1] + v[i * 4 + 2] + v[i * 4 + 3]) * 0.25f;
        return centres;
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay_behind(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = MakeSystem(ps => ps.main.simulationSpace = space);
        // Emitted at rest, so moving the emitter is the only thing that can shift the particle.
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = Vector3.Zero }, 1);
        Step();
        ps.transform.position = new Vector3(5, 0, 0);
        Step();
        Near(new Vector3(expectedX, 0, 0), Assert.Single(QuadCentres(ps)));
        // The bounds must follow the simulation space too; bounds left at the old place could get
        // a visible system culled.
        Assert.True(ps.GetComponent<ParticleSystemRenderer>()!.bounds.Contains(new Vector3(expectedX, 0, 0)));
    }

    [Fact]
    public void World_particles_start_where_the_emitter_is_turned_and_scaled()
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.main.startSpeed = 2f;
            ps.shape.shapeType = ParticleSystemShapeType.Edge;
            // A zero-length edge removes the random spread, so the birth position can be predicted
            // exactly.
            ps.shape.radius = 0f;
            ps.shape.position = new Vector3(0, 0, 1);
        });
        ps.transform.position = new Vector3(3, 0, 0);
        ps.transform.eulerAngles = new Vector3(0, 90, 0);  // +Z now points along +X
        ps.main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        ps.transform.localScale = new Vector3(2f);
        // The emitter must be placed first, because world particles take its transform at birth.
        // The shape offset gives x = 3 + 1 x 2 = 5.
        ps.Emit(1);
        var p = Assert.Single(Particles(ps));
        Near(new Vector3(5, 0, 0), p.position);          // shape offset (0, 0, 1) x 2, turned onto +X
        Near(new Vector3(0, 2, 0), p.velocity);          // edges fly along their +Y
        Assert.Equal(2f, p.startSize, 1e-5f);            // world particles take the scale at birth
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 2f)]   // the physics world's gravity, doubled
    public void Gravity_pulls_particles_down_by_the_modifier(float modifier, float world)
    {
        // Gravity is global state, so each case sets it before simulating.
        Handheld.Engine.Physics.Physics.gravity = new Vector3(0, -9.81f * world, 0);
        // From here on modifier means the total multiple of normal gravity. In the case (1, 2) it
        // becomes 2, while the system below still gets 1.
        modifier *= world;
        var ps = MakeSystem(ps => ps.main.gravityModifier = modifier / world);
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = new Vector3(1, 0, 0) }, 1);
        StepSeconds(0.5f);
        var p = Assert.Single(Particles(ps));
        Assert.Equal(0.5f, p.position.X, 1e-3f);
        // Free fall, half g t squared with t = 0.5: about 1.23 units at normal gravity.
        float fall = 0.5f * 9.81f * modifier * 0.25f;
        // Stepwise integration misses the exact parabola by an amount that grows with gravity, so
        // the tolerance scales with it; the small constant serves the zero-gravity case.
        Assert.Equal(-fall, p.position.Y, 0.06f * modifier + 1e-4f);
        Assert.Equal(-9.81f * modifier * 0.5f, p.velocity.Y, 1e-3f);
    }

    /// <summary>
    /// With a life of 1 s, each 0.25 s frame adds a quarter to the age. The cases stop at 0.75
    /// because the particle must still be alive to be read.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.75f)]
    public void Colour_and_size_over_lifetime_apply_at_the_particles_age(int frames, float age)
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.startLifetime = 1f;
            ps.main.startSize = 2f;
            ps.main.startColor = new Color(1, 1, 1, 0.5f);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(Color.red, new Color(0, 0, 1, 0));
            ps.sizeOverLifetime.enabled = true;
            // The curve falls in a straight line from 1 at birth to 0 at death, so the size is the
            // start size times the remaining share of life.
            ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        });
        ps.Emit(1);
        Step(frames, 0.25f);
        var p = Assert.Single(Particles(ps));
        Assert.Equal(age, p.normalizedAge, 1e-4f);
        // The gradient multiplies the start colour instead of replacing it. At age 0.5 it gives
        // (0.5, 0, 0.5, 0.5), and the start alpha of 0.5 brings alpha down to 0.25.
        var expected = Color.LerpUnclamped(Color.red, new Color(0, 0, 1, 0), age) * new Color(1, 1, 1, 0.5f);
        // Looser than the default because start colours are held in 8-bit channels, where 0.5
        // becomes 128/255.
        Near(expected, p.GetCurrentColor(ps), 0.01f);
        Assert.Equal(2f * (1f - age), p.GetCurrentSize(ps), 1e-3f);

        // What is drawn: a camera-facing quad of that size in that colour.
        var mesh = new Mesh();
        ps.GetComponent<ParticleSystemRenderer>()!.BakeMesh(mesh, camera);
        var v = mesh.VerticesSpan;
        Assert.Equal(4, v.Length);
        Assert.Equal(2f * (1f - age), Vector3.Distance(v[0], v[1]), 1e-3f);
        // Two neighbouring edges of the same length rule out a quad stretched in one direction.
        Assert.Equal(2f * (1f - age), Vector3.Distance(v[1], v[2]), 1e-3f);
        Near(expected, mesh.ColorsSpan[0], 0.01f);
        // The camera sits at negative Z, so a quad facing it has its normal along -Z.
        Near(-Vector3.UnitZ, mesh.NormalsSpan[0]);
    }

    [Fact]
    public void Emit_params_override_what_they_set_and_leave_the_rest_to_the_modules()
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.startSize = 3f;
            ps.main.startLifetime = 4f;
            ps.main.startColor = Color.green;
            ps.main.startSpeed = 1f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 1f;
            // Zero thickness puts births on the surface only, which makes the distance checks
            // below exact.
            ps.shape.radiusThickness = 0f;
        });
        ps.transform.position = new Vector3(10, 0, 0);
        ps.Emit(new ParticleSystem.EmitParams
        {
            position = new Vector3(1, 2, 3), velocity = new Vector3(0, 1, 0), startSize = 0.5f,
            startColor = new Color32(255, 0, 0, 128), startLifetime = 2f, rotation = 30f,
        }, 2);
        // Sets no position or velocity, so both must come from the sphere.
        ps.Emit(new ParticleSystem.EmitParams { startSize3D = new Vector3(1, 2, 3), rotation3D = new Vector3(10, 20, 30) }, 1);
        // With applyShapeToPosition the shape's offset is added to the set position instead of
        // being dropped, so the particle starts 1 unit from (0, 5, 0).
        ps.Emit(new ParticleSystem.EmitParams { position = new Vector3(0, 5, 0), applyShapeToPosition = true }, 1);

        var p = Particles(ps);
        Assert.Equal(4, p.Length);
        Assert.Equal(new Vector3(1, 2, 3), p[0].position);
        Assert.Equal(new Vector3(0, 1, 0), p[0].velocity);
        Assert.Equal(0.5f, p[0].startSize);
        Assert.Equal(new Color32(255, 0, 0, 128), p[0].startColor);
        Assert.Equal(2f, p[0].startLifetime);
        Assert.Equal(30f, p[0].rotation);
        // An explicit position suppresses the shape's random offset, so both particles of the
        // first emit coincide.
        Assert.Equal(p[0].position, p[1].position);

        // Unset values come from the main module and the shape (a sphere's surface, flying outward).
        Assert.Equal(new Vector3(1, 2, 3), p[2].startSize3D);
        Assert.Equal(new Vector3(10, 20, 30), p[2].rotation3D);
        Assert.Equal(4f, p[2].startLifetime);
        Assert.Equal((Color32)Color.green, p[2].startColor);
        Assert.Equal(1f, p[2].position.Length(), 1e-4f);
        // Radius and speed are both 1, so flying straight outward makes the velocity equal the
        // position.
        Near(p[2].position, p[2].velocity);
        Assert.Equal(1f, Vector3.Distance(p[3].position, new Vector3(0, 5, 0)), 1e-4f);

        // Local simulation: the set position is relative to the emitter when drawn.
        ps.main.startSize = 0.1f;
        Assert.Contains(QuadCentres(ps), c => Vector3.Distance(c, new Vector3(11, 2, 3)) < 1e-3f);
    }

    /// <summary>
    /// A shape added here also needs a case in the switch of the test below. Without one, only its
    /// speed and spread would be checked.
    /// </summary>
    public static TheoryData<ParticleSystemShapeType> Shapes => new()
    {
        ParticleSystemShapeType.Sphere, ParticleSystemShapeType.Hemisphere, ParticleSystemShapeType.Cone, ParticleSystemShapeType.ConeVolume,
        ParticleSystemShapeType.Box, ParticleSystemShapeType.Rectangle, ParticleSystemShapeType.Circle, ParticleSystemShapeType.Edge,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_start_particles_inside_themselves_and_send_them_their_way(ParticleSystemShapeType type)
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.startSpeed = 1f;
            ps.main.maxParticles = 400;
            ps.shape.shapeType = type;
            ps.shape.radius = 2f;
            ps.shape.angle = 30f;
            ps.shape.length = 3f;
            // For the box and the rectangle the scale is the full size, giving half extents of 1,
            // 2 and 3.
            ps.shape.scale = new Vector3(2, 4, 6);
        });
        // The remaining shapes are measured by radius, angle and length, and a stretched shape
        // would no longer fit those limits.
        if (type is not (ParticleSystemShapeType.Box or ParticleSystemShapeType.Rectangle)) ps.shape.scale = Vector3.One;
        ps.Emit(400);
        var all = Particles(ps);
        Assert.Equal(400, all.Length);
        float cos30 = MathF.Cos(30f * Mathf.Deg2Rad);
        foreach (var p in all)
        {
            var x = p.position;
            var d = p.velocity;
            // The start speed is 1, so the velocity doubles as the unit direction in the checks
            // that follow.
            Assert.Equal(1f, d.Length(), 1e-4f);
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(x.Length() <= 2f + 1e-4f);
                    // A cosine above 0.999 means within about 2.6 degrees of straight outward.
                    Assert.True(Vector3.Dot(Vector3.Normalize(x), d) > 0.999f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(x.Length() <= 2f + 1e-4f && x.Z >= 0f && d.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.Equal(0f, x.Z);
                    Assert.True(new Vector2(x.X, x.Y).Length() <= 2f + 1e-4f);
                    // Z is the cosine of the angle to the axis, so a spread of 30 degrees keeps it
                    // at or above about 0.866.
                    Assert.True(d.Z >= cos30 - 1e-4f);
                    break;
                case ParticleSystemShapeType.ConeVolume:
                    // The volume version starts particles along the cone's length; the flat cone
                    // above starts them on its base only.
                    Assert.InRange(x.Z, 0f, 3f);
                    Assert.True(d.Z >= cos30 - 1e-4f);
                    break;
                case ParticleSystemShapeType.Box:
                    Assert.True(MathF.Abs(x.X) <= 1f && MathF.Abs(x.Y) <= 2f && MathF.Abs(x.Z) <= 3f);
                    Near(Vector3.UnitZ, d);
                    break;
                case ParticleSystemShapeType.Rectangle:
                    Assert.True(MathF.Abs(x.X) <= 1f && MathF.Abs(x.Y) <= 2f && x.Z == 0f);
                    Near(Vector3.UnitZ, d);
                    break;
                case ParticleSystemShapeType.Circle:
                    Assert.True(x.Length() <= 2f + 1e-4f && x.Z == 0f);
                    // Directions stay in the circle's plane.
                    Assert.Equal(0f, d.Z, 1e-5f);
                    break;
                case ParticleSystemShapeType.Edge:
                    // The radius is half the edge's length, so x runs from -2 to 2.
                    Assert.True(MathF.Abs(x.X) <= 2f && x.Y == 0f && x.Z == 0f);
                    Near(Vector3.UnitY, d);
                    break;
            }
        }
        // They spread over the shape rather than piling up in one spot.
        Assert.True(all.Select(p => p.position).Distinct().Count() > 390);
    }

    [Fact]
    public void Velocity_force_and_limit_modules_shape_the_motion()
    {
        var ps = MakeSystem(ps =>
        {
            ps.velocityOverLifetime.enabled = true;
            ps.velocityOverLifetime.x = 2f;
            ps.forceOverLifetime.enabled = true;
            ps.forceOverLifetime.y = 4f;
        });
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = Vector3.Zero }, 1);
        // Four steps make 0.5 s: a force of 4 builds a speed of 2, while the velocity module moves
        // the particle by 2 x 0.5 = 1.
        Step(4, 0.125f);
        var p = Assert.Single(Particles(ps));
        Assert.Equal(1f, p.position.X, 1e-4f);       // 2 units/s added for 0.5 s, never accumulated
        // The module's velocity is applied to the position but kept out of the stored velocity;
        // storing it would add it again each step.
        Assert.Equal(0f, p.velocity.X, 1e-4f);
        Assert.Equal(2f, p.velocity.Y, 1e-4f);        // the force accumulates

        var limited = MakeSystem(ps =>
        {
            ps.limitVelocityOverLifetime.enabled = true;
            ps.limitVelocityOverLifetime.limit = 1f;
        });
        limited.Emit(new ParticleSystem.EmitParams { velocity = new Vector3(10, 0, 0) }, 1);
        Step();
        // One frame must be enough to bring the speed from 10 down to the limit.
        Assert.Equal(1f, Assert.Single(Particles(limited)).velocity.Length(), 1e-4f);

        var dragged = MakeSystem(ps =>
        {
            ps.limitVelocityOverLifetime.enabled = true;
            // Far above the speed of 10, so the limit has no effect and drag alone slows the
            // particle.
            ps.limitVelocityOverLifetime.limit = 100f;
            ps.limitVelocityOverLifetime.drag = 1f;
        });
        dragged.Emit(new ParticleSystem.EmitParams { velocity = new Vector3(10, 0, 0) }, 1);
        StepSeconds(1f);
        // Exponential decay gives about 3.68 after 1 s; the range leaves room for stepping error.
        Assert.InRange(Assert.Single(Particles(dragged)).velocity.X, 3f, 4f); // about 10 / e
    }

    [Fact]
    public void Rotation_over_lifetime_turns_billboards()
    {
        var ps = MakeSystem(ps =>
        {
            ps.rotationOverLifetime.enabled = true;
            ps.rotationOverLifetime.z = MathF.PI / 2f; // a quarter turn a second
        });
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, startSize = 1f }, 1);
        Step(4, 0.25f);
        // The module takes radians a second while the particle reports degrees: half pi over four
        // steps of 0.25 s is 90.
        Assert.Equal(90f, Assert.Single(Particles(ps)).rotation, 1e-3f);
        var mesh = new Mesh();
        ps.GetComponent<ParticleSystemRenderer>()!.BakeMesh(mesh, camera);
        // The first edge, along the camera's right when unturned, now runs along its up axis.
        var edge = mesh.VerticesSpan[1] - mesh.VerticesSpan[0];
        Assert.Equal(0f, edge.X, 1e-4f);
        Assert.Equal(1f, MathF.Abs(edge.Y), 1e-4f);
    }

    [Fact]
    public void The_renderer_draws_one_quad_per_particle_and_sorts_far_ones_first_when_asked()
    {
        var ps = MakeSystem(ps => ps.main.startSize = 0.5f);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        Assert.Same(EffectShaders.DefaultParticleMaterial, renderer.sharedMaterial);
        Assert.Same(EffectShaders.SoftParticleTexture, renderer.sharedMaterial!.mainTexture);
        // Depths are emitted out of order so that emission order and distance order differ. The
        // camera is at z = -10, so a larger z is farther away.
        foreach (float z in new[] { 1f, 5f, 3f })
            ps.Emit(new ParticleSystem.EmitParams { position = new Vector3(0, 0, z), velocity = Vector3.Zero }, 1);
        Step();
        var draw = Assert.Single(DrawsOf(renderer));
        // Three quads of four vertices, with six indices each.
        Assert.Equal(12, renderer.Geometry!.vertexCount);
        Assert.Equal(18, renderer.Geometry.indexCount);
        // Without a sort mode the quads keep emission order. Rounding removes float noise before
        // the exact comparison.
        Assert.Equal([1f, 5f, 3f], QuadCentres(ps).Select(c => MathF.Round(c.Z, 3)));

        renderer.sortMode = ParticleSystemSortMode.Distance;
        // Far ones come first so that nearer transparent quads blend over them.
        Assert.Equal([5f, 3f, 1f], QuadCentres(ps).Select(c => MathF.Round(c.Z, 3)));
        Assert.Equal(Matrix4x4.Identity, draw.matrix);

        ps.Clear();
        Step();
        // An empty system must submit no draw at all, rather than a draw of an empty mesh.
        Assert.Empty(DrawsOf(renderer));
    }

    [Fact]
    public void Mesh_particles_copy_the_mesh_turned_and_sized_per_particle()
    {
        var ps = MakeSystem();
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.renderMode = ParticleSystemRenderMode.Mesh;
        renderer.mesh = Primitives.Cube();
        // Nothing steps between emitting and baking, so the speed taken from the modules has not
        // moved the particles from x = 2.
        ps.Emit(new ParticleSystem.EmitParams { position = new Vector3(2, 0, 0), startSize3D = new Vector3(1, 2, 1), rotation3D = new Vector3(0, 0, 90) }, 2);
        var mesh = new Mesh();
        renderer.BakeMesh(mesh, camera);
        Assert.Equal(renderer.mesh.vertexCount * 2, mesh.vertexCount);
        Assert.Equal(renderer.mesh.GetIndexCount(0) * 2, mesh.GetIndexCount(0));
        // Looks at the first particle's copy alone; its vertices come first in the combined mesh.
        var v = mesh.VerticesSpan.ToArray().Take(renderer.mesh.vertexCount).ToArray();
        // Stretched to 2 on y, then turned a quarter about z: 2 wide along x around x = 2.
        Assert.Equal(1f, v.Min(p => p.X), 1e-4f);
        Assert.Equal(3f, v.Max(p => p.X), 1e-4f);
        Assert.Equal(1f, v.Max(p => p.Y) - v.Min(p => p.Y), 1e-4f);
    }

    [Fact]
    public void Stretched_particles_run_along_their_velocity()
    {
        var ps = MakeSystem(ps => ps.main.startSize = 0.2f);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        renderer.renderMode = ParticleSystemRenderMode.Stretch;
        renderer.lengthScale = 1f;
        renderer.velocityScale = 0.5f;
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, velocity = new Vector3(0, 4, 0) }, 1);
        var mesh = new Mesh();
        renderer.BakeMesh(mesh, camera);
        var v = mesh.VerticesSpan.ToArray();
        // Length is size x lengthScale + speed x velocityScale: 0.2 x 1 + 4 x 0.5 = 2.2.
        Assert.Equal(0.2f + 2f, v.Max(p => p.Y) - v.Min(p => p.Y), 1e-4f);
        // Stretching leaves the width across the motion at the particle's size.
        Assert.Equal(0.2f, v.Max(p => p.X) - v.Min(p => p.X), 1e-4f);
        Assert.Equal(0.1f, v.Max(p => p.Y), 1e-4f); // the head leads the particle by half its size
    }

    [Fact]
    public void Texture_sheet_animation_steps_through_the_tiles_over_a_life()
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.startLifetime = 1f;
            ps.textureSheetAnimation.enabled = true;
            ps.textureSheetAnimation.numTilesX = 2;
            ps.textureSheetAnimation.numTilesY = 2;
        });
        ps.Emit(1);
        var seen = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            var mesh = new Mesh();
            ps.GetComponent<ParticleSystemRenderer>()!.BakeMesh(mesh, camera);
            // Sampled before stepping, so the four readings fall at ages 0, 0.25, 0.5 and 0.75,
            // one for each of the 2 x 2 tiles.
            seen.Add(mesh.UvSpan[0]);
            Step(1, 0.25f);
        }
        // Top-left, top-right, bottom-left, bottom-right (lower-left UV of each tile).
        Assert.Equal([new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0.5f, 0)], seen);
    }

    [Fact]
    public void Multipliers_scale_the_start_values_as_the_game_adjusts_them()
    {
        var ps = MakeSystem(ps =>
        {
            ps.main.startSize = new ParticleSystem.MinMaxCurve(0.5f, 1f);
            ps.emission.rateOverTime = 10f;
        });
        // For a two-constant range the multiplier reads as the upper constant. Lowering it from 1
        // to 0.4 scales both ends, so 0.5 to 1 becomes 0.2 to 0.4 and keeps its proportions.
        ps.main.startSizeMultiplier = MathF.Min(ps.main.startSizeMultiplier, 0.4f);
        // For a single constant the multiplier is the value itself, so the rate drops from 10 to
        // 2.
        ps.emission.rateOverTimeMultiplier = MathF.Min(ps.emission.rateOverTimeMultiplier, 2f);
        Assert.Equal(0.2f, ps.main.startSize.constantMin, 1e-5f);
        Assert.Equal(0.4f, ps.main.startSize.constantMax, 1e-5f);
        Assert.Equal(2f, ps.emission.rateOverTime.constant);
        ps.Emit(50);
        // Checks that births use the scaled range, not just that the property reports it.
        Assert.All(Particles(ps), p => Assert.InRange(p.startSize, 0.2f, 0.4f));
    }
}
