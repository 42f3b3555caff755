using Handheld.Engine;
using Handheld.Engine.Services;
using Handheld.Tests;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class DispatcherTests : EngineTest
{
    private sealed class Poster : Behaviour
    {
        public readonly List<string> log = new();
        public override void Update()
        {
            // Posts before logging, so a callback run at once would put its entry ahead of "update
            // 2". In frame 3 it runs before this Update, which gives "ran at 3", "update 3".
            if (Time.frameCount == 2) MainThreadDispatcher.Post(() => log.Add("ran at " + Time.frameCount));
            log.Add("update " + Time.frameCount);
        }
    }

    [Fact]
    public void A_callback_never_runs_in_the_frame_that_posted_it()
    {
        var p = new SceneObject("poster").AddComponent<Poster>();
        Step(3);
        Assert.Equal(["update 1", "update 2", "ran at 3", "update 3"], p.log);
    }

    [Fact]
    public void Callbacks_keep_their_order_and_one_posted_while_running_waits_a_frame()
    {
        var order = new List<string>();
        // "c" is posted from inside "a", so draining the queue until empty would wrongly run it in
        // the first step.
        MainThreadDispatcher.Post(() => { order.Add("a"); MainThreadDispatcher.Post(() => order.Add("c")); });
        MainThreadDispatcher.Post(() => order.Add("b"));
        Step();
        Assert.Equal(["a", "b"], order);
        Step();
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void A_delay_is_counted_in_real_time_even_with_the_game_frozen()
    {
        bool ran = false;
        Time.Freeze(this);
        MainThreadDispatcher.Post(() => ran = true, 0.5f);
        // 0.45 s is short of the 0.5 s delay; the next 0.1 s makes 0.55 s and passes it, though
        // game time is frozen.
        StepSeconds(0.45f);
        Assert.False(ran);
        StepSeconds(0.1f);
        Assert.True(ran);
    }

    [Fact]
    public void A_reset_drops_what_the_old_world_posted_and_a_failing_callback_is_logged()
    {
        bool ran = false;
        MainThreadDispatcher.Post(() => ran = true);
        Runtime.Reset();
        Step(2);
        Assert.False(ran);

        ExpectErrors(1);
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("boom"));
        // Posted after the throwing callback, so it runs only if the exception does not end the
        // frame's queue.
        MainThreadDispatcher.Post(() => ran = true);
        Step();
        Assert.True(ran);
    }
}

public sealed class RegistryTests : EngineTest
{
    public override void Dispose()
    {
        // The installed services are static and outlive a reset, so a test that called UseFakes
        // must put the desktop set back.
        Services.Services.UseDesktop();
        base.Dispose();
    }

    [Fact]
    public void Default_stand_ins_are_made_again_for_a_new_world_while_installed_ones_stay()
    {
        var stand_in = Services.Services.Ads;
        Assert.IsType<DesktopAdMediation>(stand_in);
        Assert.Same(stand_in, Services.Services.Ads);
        Runtime.Reset();
        Assert.NotSame(stand_in, Services.Services.Ads);

        var fakes = Services.Services.UseFakes();
        Runtime.Reset();
        Assert.Same(fakes.Ads, Services.Services.Ads);
        Assert.Same(fakes.Web, Services.Services.Web);
        Services.Services.UseDesktop();
        Assert.IsType<HttpWebRequests>(Services.Services.Web);
    }
}
