/*
 * Checks what OVBehaviour gives the components built on it: the shared hub, clean-up on
 * destruction, delayed callbacks, screen scales and logging for test builds. Scene readiness and
 * AnimEvent's listeners are covered as well. Probe and Target only count calls, so a test acts,
 * steps the engine and reads the counters. Several tests write static state such as OVMANAGER or
 * testBuildOverride, and they set it before the code that reads it.
 */
using Handheld.Engine.Hosting;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class BehaviourBaseTests : GameTest
{
    private sealed class Probe : OVBehaviour
    {
        public int cleanUps;
        public int calls;
        public override void OnDestroyNotQuitting() => cleanUps++;
    }

    private sealed class Target : OVBehaviour
    {
        public int hits;
        /// <summary>
        /// Bound by its name through AddPersistentListener, so it has to remain a public method
        /// without parameters.
        /// </summary>
        public void Hit() => hits++;
    }

    private static Probe NewProbe(string name = "probe") => new SceneObject(name, typeof(Probe)).GetComponent<Probe>()!;

    [Fact]
    public void Every_behaviour_takes_the_hub_when_it_is_created()
    {
        // Emptying the static reference first makes sure that a hub left from earlier cannot
        // satisfy the check.
        OVBehaviour.OVMANAGER = null!;
        OVBootstrapper.ExecuteOVManager();
        var probe = NewProbe();
        Assert.Same(Hub, OVBehaviour.OVMANAGER);
        probe.ovManager = null!; // writing through the property does nothing
        Assert.Same(Hub, probe.ovManager);
    }

    [Fact]
    public void Clean_up_runs_for_destruction_during_play_and_never_at_quit()
    {
        var destroyed = NewProbe("destroyed");
        var alive = NewProbe("alive");
        EngineObject.Destroy(destroyed.sceneObject);
        // Destroy takes effect during the frame, so the clean-up is counted only after a step.
        Step();
        Assert.Equal(1, destroyed.cleanUps);
        Runtime.Quit();
        Assert.True(alive.isQuitting);
        Assert.Equal(0, alive.cleanUps);
    }

    [Fact]
    public void A_game_time_callback_waits_while_time_is_frozen_and_a_real_time_one_does_not()
    {
        var probe = NewProbe();
        probe.InvokeCallback(0.5f, () => probe.calls++);
        // Adding 1 and 100 to the same counter shows which callback ran: 100 means only the
        // real-time one, and 101 means each ran exactly once.
        probe.InvokeCallback(0.5f, () => probe.calls += 100, unscaleTIme: true);
        var owner = new object();
        Time.Freeze(owner);
        StepSeconds(0.6f);
        Assert.Equal(100, probe.calls);
        // By now 2.6 s have passed while frozen, far beyond the 0.5 s delay. The unchanged 100
        // also shows that the real-time callback does not repeat.
        StepSeconds(2f);
        Assert.Equal(100, probe.calls);
        Time.Unfreeze(owner);
        StepSeconds(0.6f);
        Assert.Equal(101, probe.calls);
    }

    [Fact]
    public void A_callback_is_dropped_when_its_object_is_deactivated_first()
    {
        var probe = NewProbe();
        probe.InvokeCallback(0.5f, () => probe.calls++);
        StepSeconds(0.2f);
        probe.sceneObject.SetActive(false);
        // Switching the object on again leaves a surviving callback free to run during the next
        // second, so the zero proves it was dropped and not merely paused.
        probe.sceneObject.SetActive(true);
        StepSeconds(1f);
        Assert.Equal(0, probe.calls);
    }

    [Fact]
    public void Screen_scale_is_the_screen_over_the_1248_by_2688_design()
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(1080, 2340);
        // 1080 / 1248 = 0.8653846 for the width, and 2340 / 2688 = 0.8705357 for the height.
        Assert.Equal(0.8653846f, OVBehaviour.ScreenScaleW(), 6);
        Assert.Equal(0.8705357f, OVBehaviour.ScreenScaleH(), 6);
    }

    [Fact]
    public void Debug_logging_prints_only_in_test_builds()
    {
        OVManager.testBuildOverride = false;
        int before = Log.Recent.Count;
        OVBehaviour.DebugLog("hidden");
        OVBehaviour.DebugLogWarning("hidden");
        OVBehaviour.DebugLogError("hidden"); // not even an error reaches the log
        Assert.DoesNotContain(Log.Recent, e => e.Message == "hidden");

        OVManager.testBuildOverride = true;
        OVBehaviour.DebugLog("shown");
        Assert.Contains(Log.Recent, e => e.Message == "shown");
    }

    [Fact]
    public void Scene_singletons_are_complete_only_with_the_player()
    {
        OVBootstrapper.ExecuteOVManager();
        Handheld.Content.Foundation.GameScene.Build();
        Assert.False(OVBehaviour.IsInit()); // no player yet (a previous game's is destroyed)
        new SceneObject("Player", typeof(Player));
        Assert.True(OVBehaviour.IsInit());
    }

    [Fact]
    public void AnimEvent_keeps_template_bindings_and_drops_listeners_added_by_code_before_it_woke()
    {
        var holder = new SceneObject("holder");
        // AnimEvent must not wake when it is added, so that both kinds of listener are in place
        // before SetActive(true) wakes it.
        holder.SetActive(false);
        var target = new SceneObject("target", typeof(Target)).GetComponent<Target>()!;
        var anim = holder.AddComponent<AnimEvent>();
        anim.TriggerEvent.AddPersistentListener(target, nameof(Target.Hit));
        int codeCalls = 0;
        anim.TriggerEvent.AddListener(() => codeCalls++);

        holder.SetActive(true);
        anim.InvokeTriggerEvent();
        Assert.Equal(1, target.hits);
        Assert.Equal(0, codeCalls);

        // A listener added after waking is kept, so codeCalls rises on the second trigger.
        anim.TriggerEvent.AddListener(() => codeCalls++);
        anim.InvokeTriggerEvent();
        Assert.Equal(1, codeCalls);
    }
}
