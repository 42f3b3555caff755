/*
 * Pins down the host's life cycle: the order of events on quitting, that quitting happens once,
 * how pause and focus reach behaviours, and what a host gives back when it ends. Recorder
 * behaviours and quit handlers append to one shared list, so comparing that list checks order and
 * count together. Handlers go through OnQuitting so that Dispose can remove them.
 */
using Handheld.Engine.Hosting;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

public sealed class HostQuitTests : EngineTest
{
    private readonly List<string> events = new();
    /// <summary>
    /// GameHost.Quitting is static, so a handler left on it would also run when a later test's host
    /// quits.
    /// </summary>
    private readonly List<Action> subscribed = new();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Make assigns this after AddComponent has returned, so it is null until then; the
        /// callbacks below rely on it being set.
        /// </summary>
        public List<string>? events;
        public override void OnApplicationQuit() => events!.Add($"quit {name}");
        public override void OnDestroy() => events!.Add($"destroy {name}");
        public override void OnApplicationPause(bool paused) => events!.Add($"pause {paused}");
        public override void OnApplicationFocus(bool focused) => events!.Add($"focus {focused}");
    }

    private Recorder Make(string name)
    {
        var r = new SceneObject(name).AddComponent<Recorder>();
        r.events = events;
        return r;
    }

    private void OnQuitting(Action handler)
    {
        GameHost.Quitting += handler;
        subscribed.Add(handler);
    }

    public override void Dispose()
    {
        foreach (var h in subscribed) GameHost.Quitting -= h;
        base.Dispose();
    }

    [Fact]
    public void Quit_calls_OnApplicationQuit_on_all_then_destroys_then_flushes()
    {
        // Not a using declaration, because disposal is the step under test and the asserts come
        // after it.
        var host = new HeadlessHost();
        var a = Make("a");
        Make("b");
        host.Step();
        // Starts as true so that the final check fails if the flush handler never runs.
        bool aliveAtFlush = true;
        OnQuitting(() => { events.Add("flush"); aliveAtFlush = a.sceneObject.IsAlive; });

        host.Dispose();

        Assert.Equal(new[] { "quit a", "quit b", "destroy a", "destroy b", "flush" }, events);
        Assert.False(aliveAtFlush);
        Assert.True(host.HasQuit);
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void Quit_runs_once_however_it_is_reached()
    {
        using var host = new HeadlessHost();
        Make("a");
        host.Step();
        int flushes = 0;
        OnQuitting(() => flushes++);

        host.Quit();
        host.RequestQuit();
        host.Quit();
        host.Step(3);
        host.Dispose();

        Assert.Equal(1, flushes);
        Assert.Equal(new[] { "quit a", "destroy a" }, events);
        // Only the step before the quit counts: the three requested after it run no frames.
        Assert.Equal(1, host.FrameCount);
    }

    [Fact]
    public void A_failing_flush_is_logged_and_the_others_still_run()
    {
        // Announces the one error that the throwing handler below causes to be logged.
        ExpectErrors(1);
        using var host = new HeadlessHost();
        OnQuitting(() => throw new InvalidOperationException("disk full"));
        OnQuitting(() => events.Add("second flush"));
        host.Quit();
        Assert.Equal(new[] { "second flush" }, events);
    }

    [Fact]
    public void Run_stops_after_the_frame_limit_and_quits()
    {
        using var host = new HeadlessHost { QuitAfterFrames = 7 };
        Make("a");
        // No test code ends this loop; the frame limit does, and Run has already quit the host
        // when it returns.
        host.Run();
        Assert.Equal(7, host.FrameCount);
        Assert.True(host.HasQuit);
        Assert.Equal(new[] { "quit a", "destroy a" }, events);
    }

    [Fact]
    public void Pause_and_focus_are_forwarded_once_per_change()
    {
        using var host = new HeadlessHost();
        Make("a");
        host.Step();

        host.SetFocused(false);
        host.SetFocused(false);
        host.SetPaused(true);
        host.SetPaused(true);
        host.SetPaused(false);
        host.SetFocused(true);
        host.SetFocused(true);

        // Seven calls give four events, since setting a state the host already has is ignored. The
        // first entry also shows that a host starts out focused.
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, events);
        Assert.True(host.IsFocused);
        Assert.False(host.IsPaused);
    }

    [Fact]
    public void Disposing_gives_back_the_clock_it_replaced()
    {
        var before = Runtime.Clock;
        var host = new HeadlessHost();
        host.StepSeconds(1f);
        Assert.NotSame(before, Runtime.Clock);
        // The second is made up of many frames, so the clock is compared to three decimals rather
        // than exactly.
        Assert.Equal(1.0, Runtime.Clock(), 3);
        host.Dispose();
        Assert.Same(before, Runtime.Clock);
    }

    [Fact]
    public void A_new_host_starts_a_fresh_world()
    {
        using (var first = new HeadlessHost())
        {
            Make("old");
            // Leaves a used world behind, with an object and five counted frames, so that the
            // zeros below mean something.
            first.Step(5);
        }
        events.Clear();
        using var second = new HeadlessHost();
        Assert.Same(second, GameHost.Current);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0.0, second.Clock);
        Assert.Empty(Runtime.ActiveScene.GetRootObjects());
    }
}
