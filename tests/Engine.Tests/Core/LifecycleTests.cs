/*
 * Checks the order and timing of behaviour callbacks, destruction, quitting, routines, frozen time
 * and delayed calls. Probe components write their callbacks to the static Journal, and the tests
 * change activation or call Step and then compare the lines. Callbacks caused by activation appear
 * inside the call that changes it, while Start, Update and ordinary destruction need a Step. Later
 * tests use small counters in place of the journal.
 */
using System.Collections;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Core;

/// <summary>Journal shared by the probe behaviours: every callback appends "name:Callback".</summary>
internal static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Add(string line) => Lines.Add(line);
}

internal class Probe : Behaviour
{
    /// <summary>
    /// On an active object, Awake and OnEnable run inside AddComponent, before a caller can set
    /// this, so those two lines carry the default "p".
    /// </summary>
    public string label = "p";
    public override void Awake() => Journal.Add(label + ":Awake");
    public override void OnEnable() => Journal.Add(label + ":OnEnable");
    public override void Start() => Journal.Add(label + ":Start");
    public override void Update() => Journal.Add(label + ":Update");
    public override void OnDisable() => Journal.Add(label + ":OnDisable");
    public override void OnDestroy() => Journal.Add(label + ":OnDestroy");
    public override void OnApplicationQuit() => Journal.Add(label + ":Quit");
}

/// <summary>
/// Lower values run first, and a plain Probe without the attribute falls between these two.
/// </summary>
[ExecutionOrder(-5)] internal sealed class EarlyProbe : Probe { }
[ExecutionOrder(10)] internal sealed class LateProbe : Probe { }

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static while xUnit creates a new instance for each test, so it is emptied
    /// here to drop lines from the previous one.
    /// </summary>
    public LifecycleTests() => Journal.Lines.Clear();

    private static T Add<T>(SceneObject o, string label) where T : Probe
    {
        var p = o.AddComponent<T>();
        p.label = label;
        return p;
    }

    [Fact]
    public void Awake_runs_once_at_first_activation()
    {
        var o = new SceneObject("o");
        // Deactivated before the probe is added, so that the label is already set when Awake
        // finally runs.
        o.SetActive(false);
        Add<Probe>(o, "a");
        Assert.Empty(Journal.Lines); // inactive: nothing yet

        o.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Journal.Lines);

        o.SetActive(false);
        o.SetActive(true);
        // Two activations have happened by now, yet the journal holds a single Awake line.
        Assert.Single(Journal.Lines, "a:Awake");
    }

    [Fact]
    public void OnEnable_and_OnDisable_run_inside_the_call_that_changes_activation()
    {
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        // Discards the Awake and OnEnable lines written while the probe was being added.
        Journal.Lines.Clear();

        p.enabled = false;
        Assert.Equal(new[] { "p:OnDisable" }, Journal.Lines);
        p.enabled = true;
        Assert.Equal("p:OnEnable", Journal.Lines[^1]);

        var child = new SceneObject("c", o.transform);
        var cp = child.AddComponent<Probe>();
        cp.label = "c";
        Journal.Lines.Clear();
        o.SetActive(false);
        Assert.Contains("c:OnDisable", Journal.Lines);
        Assert.Contains("p:OnDisable", Journal.Lines);
        // Switching off the parent disables the child's behaviours but leaves the child's own flag
        // alone, so it comes back with the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Start_is_deferred_past_the_activating_call_and_runs_before_the_first_Update()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Add<Probe>(o, "a");
        o.SetActive(true);
        Assert.DoesNotContain("a:Start", Journal.Lines);
        Step();
        // Start waits for the frame and then comes directly before the first Update.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Journal.Lines);
        Step();
        Assert.Single(Journal.Lines, "a:Start");
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var p = Add<Probe>(new SceneObject("o"), "a");
        p.enabled = false;
        // Two whole frames pass while it is disabled; Start stays pending and is not lost.
        Step(2);
        Assert.DoesNotContain("a:Start", Journal.Lines);
        p.enabled = true;
        Step();
        Assert.Contains("a:Start", Journal.Lines);
        Assert.Equal("a:Update", Journal.Lines[^1]);
    }

    [Fact]
    public void Execution_order_applies_to_Awake_Start_and_Update_and_ties_keep_creation_order()
    {
        // Built inside a template so the whole tree wakes together, as a loaded template does.
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("root");
            Add<LateProbe>(template, "late");
            Add<Probe>(template, "zero1");
            var child = new SceneObject("child", template.transform);
            Add<EarlyProbe>(child, "early");
            Add<Probe>(child, "zero2");
        }
        EngineObject.Instantiate(template);
        Step();
        // Picks out the lines of one callback and keeps their labels in the order they ran. The
        // template's own probes never wake, so the lines come from the instance.
        string[] Phase(string cb) => Journal.Lines.Where(l => l.EndsWith(":" + cb)).Select(l => l.Split(':')[0]).ToArray();
        // "late" was added first and "early" third, so order values -5, 0, 0, 10 must override
        // creation order, which then decides between the two zeros, even across parent and child.
        var expected = new[] { "early", "zero1", "zero2", "late" };
        Assert.Equal(expected, Phase("Awake"));
        Assert.Equal(expected, Phase("Start"));
        Assert.Equal(expected, Phase("Update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_DestroyImmediate_at_once()
    {
        var a = new SceneObject("a");
        Add<Probe>(a, "a");
        var b = new SceneObject("b");
        Add<Probe>(b, "b");
        Step();
        Journal.Lines.Clear();

        EngineObject.Destroy(a);
        Assert.True(a); // still alive until the frame ends
        EngineObject.DestroyImmediate(b);
        Assert.False(b);
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy" }, Journal.Lines);

        Step();
        Assert.False(a);
        // An object marked for destruction still gets its Update in that frame, and is disabled
        // and destroyed afterwards.
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy", "a:Update", "a:OnDisable", "a:OnDestroy" }, Journal.Lines);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_game_time()
    {
        var a = new SceneObject("a");
        EngineObject.Destroy(a, 0.5f);
        // The checks at 0.4 and 0.6 seconds leave a margin around the 0.5 second delay, so the
        // exact frame length does not matter.
        StepSeconds(0.4f);
        Assert.True(a);
        StepSeconds(0.2f);
        Assert.False(a);
    }

    [Fact]
    public void Quit_calls_OnApplicationQuit_on_every_live_behaviour_before_destroying_anything()
    {
        Add<Probe>(new SceneObject("a"), "a");
        var b = new SceneObject("b");
        Add<Probe>(b, "b");
        // Marked to survive scene loads, to show that quitting reaches such objects too.
        EngineObject.DontDestroyOnLoad(b);
        Step();
        Journal.Lines.Clear();

        Runtime.Quit();
        int firstDestroy = Journal.Lines.FindIndex(l => l.EndsWith(":OnDestroy"));
        int lastQuit = Journal.Lines.FindLastIndex(l => l.EndsWith(":Quit"));
        Assert.Contains("a:Quit", Journal.Lines);
        Assert.Contains("b:Quit", Journal.Lines);
        // If nothing had been destroyed, firstDestroy would be -1 and this would fail, so it also
        // demands that OnDestroy has run.
        Assert.True(lastQuit < firstDestroy, string.Join(", ", Journal.Lines));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_its_component_and_the_frame_goes_on()
    {
        var o = new SceneObject("o");
        o.AddComponent<Thrower>();
        // Created after the thrower, so its Update comes later in the same frame and would be
        // skipped if the exception escaped.
        var after = new SceneObject("after").AddComponent<Counter>();
        // Two frames with one throw in each, announced before they happen.
        ExpectErrors(2);
        Step(2);
        Assert.Equal(2, after.updates);
        var err = Log.Recent.Last(e => e.Level == LogLevel.Error);
        Assert.Contains("boom", err.Message);
        Assert.Contains("Thrower on o", err.ToString());
    }

    private sealed class Routiner : Behaviour
    {
        public int ticks;
        public bool done;

        public IEnumerator Ticking()
        {
            while (true) { ticks++; yield return null; }
        }

        public IEnumerator Wait(object wait)
        {
            // Hands the wait object to the scheduler once; done is set when the routine is
            // resumed.
            yield return wait;
            done = true;
        }
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_does_not_resume()
    {
        var r = new SceneObject("o").AddComponent<Routiner>();
        r.StartRoutine(r.Ticking());
        Assert.Equal(1, r.ticks); // runs to the first yield at once
        Step(3);
        // One tick came from StartRoutine itself and three from the frames.
        Assert.Equal(4, r.ticks);
        r.sceneObject.SetActive(false);
        Step(2);
        r.sceneObject.SetActive(true);
        Step(3);
        // Reactivating the object does not revive the routine, so the count stays at 4 through
        // three more frames.
        Assert.Equal(4, r.ticks);
    }

    [Fact]
    public void A_game_time_wait_does_not_elapse_while_time_is_frozen_but_a_real_time_wait_does()
    {
        var owner = new object();
        var game = new SceneObject("g").AddComponent<Routiner>();
        var real = new SceneObject("r").AddComponent<Routiner>();
        Time.Freeze(owner);
        game.StartRoutine(game.Wait(new WaitForSeconds(0.5f)));
        real.StartRoutine(real.Wait(new WaitForSecondsRealtime(0.5f)));
        // One second is twice the wait, enough for the real-time routine, while game time stands
        // still.
        StepSeconds(1f);
        Assert.False(game.done);
        Assert.True(real.done);

        Time.Unfreeze(owner);
        // None of the game-time wait had elapsed during the freeze, so it needs its full 0.5
        // seconds now.
        StepSeconds(0.6f);
        Assert.True(game.done);
    }

    [Fact]
    public void Freezes_are_counted_per_owner()
    {
        object pause = new(), ad = new();
        Time.timeScale = 1f;
        Time.Freeze(pause);
        Time.Freeze(ad);
        Time.Unfreeze(pause);
        // The second owner still holds its freeze, so the scale stays 0 until that one is released
        // as well.
        Assert.Equal(0f, Time.timeScale);
        Time.Unfreeze(ad);
        Assert.Equal(1f, Time.timeScale);
    }

    private sealed class Invoked : Behaviour
    {
        public int calls;
        /// <summary>
        /// Reached only through the string "Ping", so renaming it would break the tests without a
        /// compile error.
        /// </summary>
        private void Ping() => calls++;
    }

    [Fact]
    public void Invoke_by_name_fires_after_its_delay_and_CancelInvoke_stops_it()
    {
        var a = new SceneObject("a").AddComponent<Invoked>();
        var b = new SceneObject("b").AddComponent<Invoked>();
        a.Invoke("Ping", 0.5f);
        b.InvokeRepeating("Ping", 0.1f, 0.1f);
        Assert.True(a.IsInvoking("Ping"));
        // Short of a's 0.5 second delay but past b's first call at 0.1, so a is cancelled while
        // pending and b while repeating.
        StepSeconds(0.25f);
        a.CancelInvoke("Ping");
        Assert.False(a.IsInvoking());
        int before = b.calls;
        // Only a minimum is checked, because the number of repeats in 0.25 seconds depends on how
        // frames line up with the interval.
        Assert.True(before >= 1);
        b.CancelInvoke();
        StepSeconds(1f);
        Assert.Equal(0, a.calls);
        Assert.Equal(before, b.calls);
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        var a = new SceneObject("a").AddComponent<Invoked>();
        ExpectErrors();
        a.Invoke("Nope", 0f);
        // The unknown name is rejected by the Invoke call itself, so nothing is left pending even
        // with a zero delay.
        Assert.False(a.IsInvoking());
    }
}
