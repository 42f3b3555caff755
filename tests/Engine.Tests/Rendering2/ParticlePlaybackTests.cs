/*
 * Checks how a particle system emits, plays, pauses, stops, clears and is cloned, by advancing
 * time in steps and reading back its particles and state flags. Apart from the cloning test,
 * systems come from MakeSystem, which returns them already playing, with settings applied through
 * its configure callback. The tests then advance time with Step or StepSeconds and assert. Steps
 * of 0.0625 s serve where an exact time boundary matters, since binary floats hold that value and
 * its sums without rounding; rate tests allow a tolerance instead. Where a setting must count from
 * the start of a run, the test stops, clears and plays again first.
 */
using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

/// <summary>Emission, the play/stop/pause cycle, limits, seeds and stop actions.</summary>
public sealed class ParticlePlaybackTests : EffectsTest
{
    /// <summary>
    /// Gives a quiet baseline: no emission, no movement, and a 100 s lifetime, so no particle dies
    /// within a test unless the test shortens it and particleCount equals the number emitted. The
    /// callback runs after these defaults, so it can override each of them.
    /// </summary>
    internal static ParticleSystem MakeSystem(string name = "fx", Action<ParticleSystem>? configure = null)
    {
        var ps = new SceneObject(name, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        ps.emission.rateOverTime = 0f;
        ps.main.startLifetime = 100f;
        ps.main.startSpeed = 0f;
        configure?.Invoke(ps);
        return ps;
    }

    [Theory]
    // Steps of 1/16 s; bursts at 0 (5), 0.5 (3) and 1.0, 1.25, 1.5 (2 each).
    [InlineData(1, 5)]
    [InlineData(8, 5)]
    [InlineData(9, 8)]
    [InlineData(16, 8)]
    [InlineData(17, 10)]
    [InlineData(20, 10)]
    [InlineData(21, 12)]
    [InlineData(24, 12)]
    [InlineData(25, 14)]
    [InlineData(64, 14)]
    public void Bursts_fire_their_counts_at_their_times(int frames, int expected)
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.duration = 2f;
            ps.main.loop = false;
            // The last burst emits exactly 2 (minimum and maximum are equal) in 3 cycles 0.25 s
            // apart, so the totals run 5, 8, 10, 12, 14.
            ps.emission.SetBursts([new ParticleSystem.Burst(0f, 5), new ParticleSystem.Burst(0.5f, 3), new ParticleSystem.Burst(1f, 2, 2, 3, 0.25f)]);
        });
        // A burst due exactly at the end of a step fires in the next one: 8 steps reach 0.5 s and
        // still show 5 particles, and the ninth brings 8.
        Step(frames, 0.0625f);
        Assert.Equal(expected, ps.particleCount);
        // The 2 s duration is 32 steps long, so of the rows above only the 64-step one finds
        // emission over.
        Assert.Equal(frames < 32, ps.isEmitting);
        Assert.True(ps.isPlaying); // the particles live on after the cycle
    }

    [Fact]
    public void Looping_cycles_fire_their_bursts_again()
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.duration = 0.5f;
            ps.emission.SetBursts([new ParticleSystem.Burst(0.25f, 4)]);
        });
        // The bursts land at 0.25 s and 0.75 s, giving 4 + 4. The test never sets loop, so it
        // relies on looping being the default.
        Step(16, 0.0625f); // one second: two cycles
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isEmitting);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(100f)]
    public void Rate_over_time_makes_that_many_particles_a_second(float rate)
    {
        var ps = MakeSystem(configure: ps => ps.emission.rateOverTime = rate);
        StepSeconds(1f);
        Assert.InRange(ps.particleCount, rate - 1, rate + 1);
        // The doubled rate applies only from here on. At 30 a second, the first second gives about
        // 30 and the next about 60, so the total is checked against 90, give or take 2.
        ps.emission.rateOverTimeMultiplier = rate * 2f;
        StepSeconds(1f);
        Assert.InRange(ps.particleCount, rate * 3 - 2, rate * 3 + 2);
    }

    [Fact]
    public void Rate_over_distance_follows_the_emitter()
    {
        var ps = MakeSystem(configure: ps => ps.emission.rateOverDistance = 4f);
        // One step at rest comes before the moves, so the count below reflects only the distance
        // covered in the loop.
        Step();
        for (int i = 0; i < 10; i++)
        {
            ps.transform.position += new Vector3(0.25f, 0, 0);
            Step();
        }
        // Ten moves of 0.25 units cover 2.5 units, which at 4 particles per unit makes 10. The
        // steps that follow leave the emitter still and must add none, whatever time passes.
        Assert.Equal(10, ps.particleCount);
        Step(30);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var ps = MakeSystem();
        foreach (float life in new[] { 0.25f, 0.5f, 0.75f })
            ps.Emit(new ParticleSystem.EmitParams { startLifetime = life }, 2);
        Assert.Equal(6, ps.particleCount);
        Step(3, 0.0625f);
        Assert.Equal(6, ps.particleCount);
        Step(1, 0.0625f);   // 0.25 s: the shortest have lived their time
        Assert.Equal(4, ps.particleCount);
        // A particle goes in the very step in which its age reaches its lifetime: four more steps
        // reach 0.5 s, and the last four reach 0.75 s.
        Step(4, 0.0625f);
        Assert.Equal(2, ps.particleCount);
        Step(4, 0.0625f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_live_particles_finish()
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.emission.rateOverTime = 60f;
            ps.main.startLifetime = 0.5f;
        });
        // Emission runs for exactly one lifetime, so about 60 x 0.5 = 30 particles are alive, with
        // ages spread evenly from new to nearly expired.
        StepSeconds(0.5f);
        int live = ps.particleCount;
        Assert.InRange(live, 29, 31);
        ps.Stop();
        // A plain stop ends emission only: isPlaying stays true while particles live, and
        // isStopped turns true once the last has gone.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(live, ps.particleCount);
        StepSeconds(0.25f);
        Assert.InRange(ps.particleCount, live / 2 - 2, live / 2 + 2); // the older half has gone, none came
        // Together with the 0.25 s above, 0.55 s have passed since the stop, longer than the 0.5 s
        // lifetime, so even the youngest particle is gone.
        StepSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);

        ps.Play();
        Assert.True(ps.isEmitting);
        StepSeconds(0.25f);
        Assert.True(ps.particleCount > 10);
        // With the clearing behaviour there is no winding down: the count and the stopped state
        // change at once, before any step.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        Step(10);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_on_a_stopping_system_starts_a_new_cycle_and_Emit_works_in_any_state()
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.duration = 1f;
            ps.main.loop = false;
            ps.emission.SetBursts([new ParticleSystem.Burst(0f, 3)]);
        });
        Step();
        ps.Stop();
        Assert.True(ps.isPlaying);
        // Playing again restarts the cycle at time zero, so its burst fires a second time beside
        // the 3 surviving particles and gives 6.
        ps.Play();
        Step();
        Assert.Equal(6, ps.particleCount);

        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Emitting adds particles without starting the system: it still reports stopped, and the 4
        // particles outlast the next step.
        ps.Emit(4);
        Assert.True(ps.isStopped);
        Step();
        Assert.Equal(4, ps.particleCount);

        ps.Pause();
        ps.Emit(1);
        // Four particles from before plus the one emitted while paused fill the five places.
        var before = new ParticleSystem.Particle[5];
        ps.GetParticles(before);
        Step(10);
        var after = new ParticleSystem.Particle[5];
        ps.GetParticles(after);
        // Pausing freezes ageing, so ten steps leave every remaining lifetime exactly as it was;
        // after Play it must fall again.
        Assert.Equal(before.Select(p => p.remainingLifetime), after.Select(p => p.remainingLifetime));
        Assert.True(ps.isPaused);
        ps.Play();
        Step();
        ps.GetParticles(after);
        Assert.True(after[0].remainingLifetime < before[0].remainingLifetime);
    }

    [Fact]
    public void Max_particles_caps_bursts_rate_and_explicit_emits()
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.maxParticles = 20;
            ps.emission.rateOverTime = 500f;
            ps.emission.SetBursts([new ParticleSystem.Burst(0f, 100)]);
        });
        // The burst alone asks for 100, so the limit of 20 is reached in the first step. With 100
        // s lifetimes no place becomes free, and neither the explicit emits nor another second at
        // 500 a second may add any.
        Step();
        Assert.Equal(20, ps.particleCount);
        ps.Emit(50);
        ps.Emit(new ParticleSystem.EmitParams { startSize = 2f }, 50);
        StepSeconds(1f);
        Assert.Equal(20, ps.particleCount);
        // The limit can be raised while the system runs, and emission by rate then fills the 10
        // new places.
        ps.main.maxParticles = 30;
        Step(5);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.startDelay = 0.5f;
            ps.emission.SetBursts([new ParticleSystem.Burst(0f, 7)]);
        });
        // The system was already playing when the delay was set, so it is restarted to make the
        // delay count from time zero.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
        // Seven steps reach 0.4375 s, short of the 0.5 s delay. Two more reach 0.5625 s, by when
        // the burst at cycle time 0 has fired.
        Step(7, 0.0625f);
        Assert.Equal(0, ps.particleCount);
        Step(2, 0.0625f);
        Assert.Equal(7, ps.particleCount);
    }

    [Fact]
    public void A_fixed_seed_repeats_a_run_and_the_auto_seed_follows_the_engine_random_source()
    {
        // Plays one second from a reset runtime and returns all particle positions as one flat
        // list. The random speed range and the sphere shape make those positions depend on the
        // seed. The seed is set inside configure, before the restart, so the measured run begins
        // with it in place.
        float[] Run(Action<ParticleSystem> seed)
        {
            Runtime.Reset();
            var ps = MakeSystem(configure: ps =>
            {
                ps.emission.rateOverTime = 20f;
                ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 3f);
                ps.shape.shapeType = ParticleSystemShapeType.Sphere;
                seed(ps);
            });
            ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            ps.Play();
            StepSeconds(1f);
            var all = new ParticleSystem.Particle[ps.particleCount];
            ps.GetParticles(all);
            return all.SelectMany(p => new[] { p.position.X, p.position.Y, p.position.Z }).ToArray();
        }

        var fixedA = Run(ps => { ps.useAutoRandomSeed = false; ps.randomSeed = 7; });
        var fixedB = Run(ps => { ps.useAutoRandomSeed = false; ps.randomSeed = 7; });
        var other = Run(ps => { ps.useAutoRandomSeed = false; ps.randomSeed = 8; });
        // The arrays are compared element by element without a tolerance, so equal seeds must
        // repeat every coordinate exactly.
        Assert.Equal(fixedA, fixedB);
        Assert.NotEqual(fixedA, other);

        // Here the system keeps its automatic seed, and only the engine's random source is set to
        // a known state, inside the callback and so after the runtime reset.
        var autoA = Run(_ => Handheld.Engine.Random.InitState(42));
        var autoB = Run(_ => Handheld.Engine.Random.InitState(42));
        Assert.Equal(autoA, autoB);
    }

    /// <summary>
    /// Counts stop messages. It has to sit on the same scene object as the particle system, and
    /// only the Callback action is expected to reach it.
    /// </summary>
    public sealed class StopListener : Behaviour
    {
        public int calls;
        public void OnParticleSystemStopped() => calls++;
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void The_stop_action_runs_once_the_cycle_has_ended_and_the_last_particle_died(ParticleSystemStopAction action)
    {
        var ps = MakeSystem(configure: ps =>
        {
            ps.main.duration = 0.25f;
            ps.main.loop = false;
            ps.main.startLifetime = 0.5f;
            ps.main.stopAction = action;
            ps.emission.SetBursts([new ParticleSystem.Burst(0f, 3)]);
        });
        // The scene object is held separately because the later checks must still ask about it
        // after the stop action has disabled or destroyed it.
        var so = ps.sceneObject;
        var listener = so.AddComponent<StopListener>();
        Step(7, 0.0625f);   // the burst has lived 7/16 s of its 1/2 s
        Assert.True(ps.isPlaying);
        Assert.True(so.activeSelf && so.IsAlive);
        Assert.Equal(0, listener.calls);
        // The cycle ended at 0.25 s, but the action waits for the particles: the eighth step
        // reaches 0.5 s, when all three die and the action runs within that same step.
        Step(1, 0.0625f);
        Assert.False(ps.isPlaying);
        Assert.Equal(action != ParticleSystemStopAction.Disable, so.activeSelf);
        Assert.Equal(action != ParticleSystemStopAction.Destroy, so.IsAlive);
        Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.calls);
        // Further steps check that a finished system does not report its stop again.
        Step(4, 0.0625f);
        Assert.True(listener.calls <= 1);
    }

    [Fact]
    public void With_children_play_stop_and_clear_reach_the_child_systems()
    {
        var parent = MakeSystem("parent", ps => ps.emission.rateOverTime = 30f);
        var child = MakeSystem("child", ps => ps.emission.rateOverTime = 30f);
        child.transform.SetParent(parent.transform);
        // Both systems began playing when they were made, so this brings parent and child to an
        // empty, stopped state. It also shows that the first argument carries the stop down to the
        // child.
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped);
        // Passing false plays the parent alone, so the child stays empty; the call without
        // arguments further down includes the children.
        parent.Play(false);
        StepSeconds(0.5f);
        Assert.Equal(0, child.particleCount);
        parent.Play();
        StepSeconds(0.5f);
        Assert.True(child.particleCount > 5);
        Assert.True(parent.IsEffectAlive());
        parent.Clear();
        Assert.Equal(0, child.particleCount + parent.particleCount);
        // Stopping after Clear leaves no particles to wait for, so the effect counts as over at
        // once.
        parent.Stop();
        Assert.False(child.isEmitting);
        Assert.False(parent.IsEffectAlive());
    }

    [Fact]
    public void Deactivating_stops_and_clears_and_play_on_awake_restarts_on_activation()
    {
        var ps = MakeSystem(configure: ps => ps.emission.rateOverTime = 30f);
        StepSeconds(0.5f);
        Assert.True(ps.particleCount > 5);
        ps.sceneObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        Step(10);
        // Activation starts the system afresh only while playOnAwake is set, which is the default
        // here. Once it is cleared below, the same off and on leaves the system stopped.
        ps.sceneObject.SetActive(true);
        Assert.True(ps.isPlaying);
        ps.main.playOnAwake = false;
        ps.sceneObject.SetActive(false);
        ps.sceneObject.SetActive(true);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Simulate_runs_ahead_at_once_and_leaves_the_system_paused()
    {
        var ps = MakeSystem(configure: ps => ps.emission.rateOverTime = 20f);
        // One second is worked through inside this call, with no Step, giving about 20 particles.
        // The system is then paused, so the 30 steps below add nothing.
        ps.Simulate(1f);
        Assert.True(ps.isPaused);
        Assert.InRange(ps.particleCount, 19, 21);
        int n = ps.particleCount;
        Step(30);
        Assert.Equal(n, ps.particleCount);
        // Play carries on from the simulated state and keeps its particles: half a second at 20 a
        // second adds about 10 to n.
        ps.Play();
        StepSeconds(0.5f);
        Assert.InRange(ps.particleCount, n + 9, n + 11);
    }

    [Fact]
    public void Clones_of_a_template_copy_every_setting_but_not_the_particles()
    {
        SceneObject template;
        // Objects made inside this scope are templates that do not run: the burst at time 0 never
        // fires on the template, whose count is still 0 at the end.
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("Sparkles", typeof(ParticleSystem));
            var t = template.GetComponent<ParticleSystem>()!;
            t.main.startSize = 0.3f;
            t.main.maxParticles = 8;
            t.emission.SetBursts([new ParticleSystem.Burst(0f, 5)]);
            t.colorOverLifetime.enabled = true;
            t.GetComponent<ParticleSystemRenderer>()!.renderMode = ParticleSystemRenderMode.Stretch;
        }
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.True(copy.isPlaying);
        Step();
        Assert.Equal(5, copy.particleCount);
        Assert.Equal(0.3f, copy.main.startSize.constant);
        Assert.True(copy.colorOverLifetime.enabled);
        Assert.Equal(ParticleSystemRenderMode.Stretch, copy.GetComponent<ParticleSystemRenderer>()!.renderMode);
        // Changes to the copy must not reach the template, so the settings and the burst list have
        // to be copied, not shared.
        copy.main.startSize = 1f;
        copy.emission.SetBursts([]);
        var original = template.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.3f, original.main.startSize.constant);
        Assert.Equal(1, original.emission.burstCount);
        Assert.Equal(0, original.particleCount);
    }
}
