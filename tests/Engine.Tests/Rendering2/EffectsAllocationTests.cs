/*
 * Guards the rule that effect rendering allocates no managed memory once it has settled. One scene
 * holds a full particle system, a moving trail, a looped line, a sprite and a text label; it is
 * warmed up, then 60 frames are measured with the thread's allocation counter. The draws are
 * checked last, which shows that the zero was not reached by rendering nothing.
 */
using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

public sealed class EffectsAllocationTests : EffectsTest
{
    /// <summary>
    /// Circles at radius 2 and 3 radians a second, about 6 units a second, so the trail keeps
    /// gaining and dropping points during the measurement.
    /// </summary>
    public sealed class Circler : Behaviour
    {
        public override void Update()
        {
            float t = Time.time * 3f;
            transform.position = new Vector3(MathF.Cos(t) * 2f, MathF.Sin(t) * 2f, 0f);
        }
    }

    [Fact]
    public void Steady_frames_with_a_thousand_particles_a_trail_a_line_a_sprite_and_a_label_allocate_nothing()
    {
        var fx = ParticlePlaybackTests.MakeSystem("sparkles", ps =>
        {
            ps.main.maxParticles = 1000;
            ps.main.startLifetime = new ParticleSystem.MinMaxCurve(1f, 2f);
            ps.main.startSpeed = 1f;
            ps.main.startColor = new ParticleSystem.MinMaxGradient(Color.white, Color.yellow);
            ps.main.gravityModifier = 0.2f;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // With lives of 1 to 2 s this rate would sustain about 1800 particles, so the cap of
            // 1000 is reached and held.
            ps.emission.rateOverTime = 1200f;
            ps.emission.SetBursts([new ParticleSystem.Burst(0.5f, 30)]);
            ps.main.duration = 1f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
            ps.sizeOverLifetime.enabled = true;
            ps.rotationOverLifetime.enabled = true;
            ps.limitVelocityOverLifetime.enabled = true;
            ps.limitVelocityOverLifetime.drag = 0.5f;
        });
        fx.sceneObject.AddComponent<Circler>();
        fx.GetComponent<ParticleSystemRenderer>()!.sortMode = ParticleSystemSortMode.Distance;

        var trail = new SceneObject("trail", typeof(TrailRenderer), typeof(Circler)).GetComponent<TrailRenderer>()!;
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        trail.numCapVertices = 3;
        trail.colorGradient = new Gradient(Color.white, new Color(1, 1, 1, 0));

        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.positionCount = 32;
        line.loop = true;
        line.widthMultiplier = 0.1f;

        var sprite = new SceneObject("sprite", typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        sprite.sprite = Sprite.Create(MakeTexture(16, 16));

        var label = new SceneObject("label", typeof(TextMeshRenderer)).GetComponent<TextMeshRenderer>()!;
        label.font = Handheld.Engine.UI.Font.Fixed;
        label.text = "Sparkle <b>Square</b>";

        // Longer than the longest particle life and the trail's time, so start-up allocations fall
        // before the measurement.
        StepSeconds(3f);
        Assert.Equal(1000, fx.particleCount);
        // Counts this thread only; work done on another thread would not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Lines that change every frame stay allocation-free too.
            for (int p = 0; p < 32; p++)
            {
                // Spaces 32 points evenly round a circle and turns it a little each frame; the
                // loop flag closes the gap.
                float a = p / 32f * MathF.Tau + i * 0.05f;
                line.SetPosition(p, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 3f);
            }
            fx.Emit(new ParticleSystem.EmitParams { position = Vector3.Zero, startSize = 0.2f }, 2);
            Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These checks must follow the measurement, because DrawsOf builds an array.
        Assert.Single(DrawsOf(fx.GetComponent<ParticleSystemRenderer>()!));
        Assert.Single(DrawsOf(trail));
        Assert.Single(DrawsOf(line));
        Assert.Single(DrawsOf(sprite));
        Assert.Single(DrawsOf(label));
    }
}
