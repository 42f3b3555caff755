/*
 * Checks the platform hub that opens and closes runs, counts launches, clears debug switches and
 * answers questions about A/B samples. Tests build it with OVBootstrapper.ExecuteOVManager after
 * preparing any stored numbers or configuration, because creation already reads them. The launch
 * is counted only in the hub's first frame, so what is asserted before and after the first Step
 * can differ. A RecordingPartner attached to the hub collects the milestone events it sends.
 */
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class HubTests : GameTest
{
    /// <summary>
    /// An object that refers to itself cannot be written as JSON, which triggers the failure path
    /// below.
    /// </summary>
    private sealed class Cycle
    {
        public Cycle? self;
    }

    [Fact]
    public void A_run_opens_once_with_the_first_level_and_closes_once()
    {
        OVBootstrapper.ExecuteOVManager();
        var hub = Hub;
        var partner = RecordingPartner.Attach(hub);

        hub.OnGameFinished(false); // no open run: ignored
        Assert.Empty(hub.analyticsManager.games);
        Assert.Empty(analyticsEvents);

        hub.OnGameStarted(3);
        // A run is already open, so this call changes nothing and the level stays 3.
        hub.OnGameStarted(8);
        Assert.True(hub.HasGameStarted);
        Assert.Equal(3, hub.currentLevel);
        hub.OnGameFinished(true);
        // The first call closed the run, so this one finds none open and is ignored like the call
        // at the top.
        hub.OnGameFinished(true);

        var run = Assert.Single(hub.analyticsManager.games);
        Assert.Equal(3, run.level);
        Assert.Equal("WIN", run.status);
        // Finishing without data still records a valid, empty JSON object.
        Assert.Equal("{}", run.data);
        Assert.Equal(1, hub.dataManager.GetPlayerGameCount());
        Assert.Equal(new[] { "3_level_reached" }, partner.sent);
        Assert.False(hub.HasGameStarted);
    }

    [Fact]
    public void Run_data_is_sent_as_json_and_unserialisable_data_as_an_empty_object()
    {
        OVBootstrapper.ExecuteOVManager();
        var hub = Hub;
        hub.OnGameStarted(2);
        hub.OnGameFinished(false, 12.5f);
        // A bare number is wrapped in an object under the key "score".
        Assert.Equal("{\"score\":12.5}", hub.analyticsManager.games[0].data);
        Assert.Equal("LOSE", hub.analyticsManager.games[0].status);

        var loop = new Cycle();
        loop.self = loop;
        hub.OnGameStarted(2);
        ExpectErrors(1);
        hub.OnGameFinished(true, loop);
        // The failure costs the data only: the run is still closed and recorded.
        Assert.Equal("{}", hub.analyticsManager.games[1].data);
        Assert.Contains(Log.Recent, e => e.Message == "Could not generate Json from the data given at the end of level 2");
    }

    /// <summary>
    /// The stored count is raised by one in the first frame, so 18, 19 and 20 become launches 19,
    /// 20 and 21. Only the exact match sends.
    /// </summary>
    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void The_twentieth_launch_sends_its_milestone_when_attribution_is_ready(int previousLaunches, bool sent)
    {
        ADataManager.SetInt(OVDataManager.PLAYER_LAUNCH_COUNT, previousLaunches);
        OVBootstrapper.ExecuteOVManager();
        var partner = RecordingPartner.Attach(Hub);
        Step(); // the hub's first frame counts the launch
        Assert.Empty(partner.sent);
        // The milestone waits for this call, although the launch was counted a frame earlier.
        Hub.mmpManager.Init();
        Assert.Equal(sent ? new[] { "20_game_launch" } : [], partner.sent);
    }

    [Fact]
    public void The_first_session_is_first_after_the_hubs_first_frame_and_only_then()
    {
        OVBootstrapper.ExecuteOVManager();
        Assert.False(OVManager.IsFirstTimeAppLaunched()); // during creation: the previous launch's count, 0
        Step();
        // The count is now 1, and further frames do not raise it.
        Assert.True(OVManager.IsFirstTimeAppLaunched());
        Step(30);
        Assert.True(OVManager.IsFirstTimeAppLaunched());

        // Imitates a restart: the runtime is rebuilt, but the stored launch count survives. It
        // still reads 1 until the next Step makes it 2.
        QuitGame();
        Runtime.Reset();
        OVBootstrapper.ExecuteOVManager();
        Assert.True(OVManager.IsFirstTimeAppLaunched()); // before the second launch is counted
        Step();
        Assert.False(OVManager.IsFirstTimeAppLaunched());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_platform_debug_switches_are_cleared_outside_test_builds(bool testBuild)
    {
        // The hub uses this same instance, so the switches set here are the ones it clears.
        var config = OVConfig.Create()!;
        config.activeLogs = OVLogCategories.Resources | OVLogCategories.Ads;
        config.ABDebugLog = true;
        config.InappDebug = true;
        // Must be set before the hub is created, because that is when the switches are cleared.
        OVManager.testBuildOverride = testBuild;
        OVBootstrapper.ExecuteOVManager();
        Assert.Same(config, Hub.ovConfig);
        Assert.Equal(testBuild ? OVLogCategories.Resources | OVLogCategories.Ads : OVLogCategories.None, config.activeLogs);
        Assert.Equal(testBuild, config.ABDebugLog);
        Assert.Equal(testBuild, config.InappDebug);
    }

    [Fact]
    public void The_authored_configuration_lets_the_game_sound_and_vibrate()
    {
        var config = OVConfig.Create()!;
        Assert.True(config.SoundEffect && config.SoundMusic && config.Vibration);
        // A bare instance has all three switches off, so sound and vibration depend on the values
        // in the loaded asset.
        var classDefaults = new OVConfig();
        Assert.False(classDefaults.SoundEffect || classDefaults.SoundMusic || classDefaults.Vibration);
        Assert.Equal("2.16.0", OVConfig.VERSION);
    }

    [Fact]
    public void Managers_skip_their_play_time_clean_up_at_quit()
    {
        OVBootstrapper.ExecuteOVManager();
        var probe = new SceneObject("probe", typeof(CleanUpProbe)).GetComponent<CleanUpProbe>()!;
        var quitting = new SceneObject("quitting", typeof(CleanUpProbe)).GetComponent<CleanUpProbe>()!;
        // Destroying during play runs the clean-up hook once. At quit isQuitting is set and the
        // hook is not called, so work needed at quit cannot live there.
        EngineObject.Destroy(probe.sceneObject);
        Step();
        Assert.Equal(1, probe.cleanUps);
        QuitGame();
        Assert.True(Hub.isQuitting);
        Assert.True(quitting.isQuitting);
        Assert.Equal(0, quitting.cleanUps);
    }

    private sealed class CleanUpProbe : BaseManager
    {
        public int cleanUps;
        public override void OnDestroyNotQuitting() => cleanUps++;
    }

    [Fact]
    public void Ab_samples_are_the_version_followed_by_the_name()
    {
        OVBootstrapper.ExecuteOVManager();
        Hub.dataManager.SetPlayerSample("1-worldads");
        Assert.True(Hub.abTestingManager.IsPlayerSample("worldads"));
        Assert.False(Hub.abTestingManager.IsPlayerSample("ab-nonewmaps"));
        Hub.dataManager.SetPlayerSample("1-ab-nonewmaps");
        // The first question fixed the answer, so a sample has to be stored before anything asks
        // for it.
        Assert.True(Hub.abTestingManager.IsPlayerSample("worldads")); // cached for the run
    }

    /// <summary>
    /// The nearest keys on either side of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(64)]
    public void Custom_events_outside_0_to_63_are_refused(int key)
    {
        OVBootstrapper.ExecuteOVManager();
        ExpectErrors(1);
        Hub.analyticsManager.AddCustomEvent(key, 1);
        // A refused key logs an error and must leave every counter at zero.
        Assert.All(Hub.analyticsManager.customEvents, c => Assert.Equal(0, c));
    }
}
