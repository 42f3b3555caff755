/*
 * Checks how the hub, the game scene and the stored preferences come up, survive a restart and
 * stay in order. Some tests boot the hub by hand, others launch through GameLaunch or the base
 * class's StartGame. The hub has to exist before the scene is built, because scene objects look up
 * its managers while they are created. Between launches only the preferences on disk may carry
 * state over; static state must start fresh. A second class measures the memory allocated by a
 * running game scene.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class StartupTests : GameTest
{
    [Fact]
    public void The_game_starts_headless_with_the_hub_first_and_enters_Home_with_a_map()
    {
        OVBootstrapper.ExecuteOVManager();
        var hub = Hub;
        // The hub lives before the scene, outside it, with its managers registered into it.
        Assert.Same(Runtime.PersistentScene, hub.sceneObject.scene);
        Assert.Same(hub, BaseManager.OVMANAGER);
        Assert.NotNull(hub.ovConfig);
        Assert.True(hub.dataManager && hub.i18nManager && hub.soundManager && hub.vibrationManager
            && hub.analyticsManager && hub.mmpManager && hub.abTestingManager);
        Assert.Same(hub.i18nManager.i18NResourcesManager, hub.GetComponentInChildren<I18nResourcesManager>());

        var scene = GameScene.Build();
        Assert.Same(scene.game, OVBehaviour.GAME);
        Assert.Same(scene.dataManager, OVBehaviour.DATAMANAGER);
        Assert.Same(scene.resourcesManager, OVBehaviour.RESOURCESMANAGER);
        Assert.Same(scene.cam, OVBehaviour.CAM);
        Assert.Same(scene.realTimeManager, RealTimeManager.instance);
        Assert.Same(hub, OVBehaviour.OVMANAGER);
        // The game's creation found the hub's sound manager: the hub woke before the scene.
        Assert.Same(hub.soundManager, scene.game.miniGameMusic!.sound);
        Assert.Equal(Game.States.None, scene.game.state);

        // Building the scene leaves the game in state None. The first frame moves it to Home and
        // creates the map, so the checks on both have to come after this step.
        Step();
        Assert.Equal(Game.States.Home, scene.game.state);
        Assert.True(scene.game.map);
        Assert.Same(scene.game.transform, scene.game.map!.transform.parent);
        Assert.Equal("Map0(Clone)", scene.game.map.name);
        // The data folder is new for each test, so this counts as the very first launch.
        Assert.Equal(1, hub.dataManager.GetPlayerLaunchCount());
        Assert.True(OVManager.IsFirstTimeAppLaunched());
    }

    [Fact]
    public void The_app_path_runs_under_the_headless_host_twice_in_one_process()
    {
        // Both rounds use the same data folder, so the stored launch count reads 1 and then 2. The
        // test clock does not move between them, so the daily refresh is due in the first round
        // only.
        for (int launch = 1; launch <= 2; launch++)
        {
            using var host = new HeadlessHost();
            var scene = GameLaunch.Start();
            host.Step(3);
            Assert.Equal(Game.States.Home, scene.game.state);
            Assert.True(scene.game.map);
            Assert.Equal(launch, Hub.dataManager.GetPlayerLaunchCount());
            Assert.Equal(launch == 1, RealTimeManager.DAILY_INIT_NEEDS_REFRESH);
        } // disposing quits and writes the preferences
        // Opening the store again from the folder shows that the count reached the disk.
        Assert.Equal(2, PreferencesStore.Open(dataFolder).GetInt("OV_PLAYER_LAUNCH_COUNT1"));
    }

    [Theory]
    [InlineData(typeof(OVManager), -20)]
    [InlineData(typeof(OVDataManager), -15)]
    [InlineData(typeof(I18nResourcesManager), -15)]
    [InlineData(typeof(SoundResourcesManager), -15)]
    [InlineData(typeof(VibrationManager), -15)]
    [InlineData(typeof(AnalyticsManager), -15)]
    [InlineData(typeof(MmpManager), -15)]
    [InlineData(typeof(ABTestingManager), -15)]
    [InlineData(typeof(InAppManager), -15)]
    [InlineData(typeof(PushNotificationManager), -15)]
    [InlineData(typeof(RequestManager), -15)]
    [InlineData(typeof(SocialNetworkManager), -15)]
    [InlineData(typeof(I18nManager), -14)]
    [InlineData(typeof(SoundManager), -12)]
    [InlineData(typeof(AdsManager), -10)]
    [InlineData(typeof(SettingManager), -10)]
    [InlineData(typeof(RealTimeManager), -5)]
    [InlineData(typeof(Game), -2)]
    [InlineData(typeof(DataManager), -1)]
    [InlineData(typeof(ResourcesManager), -1)]
    [InlineData(typeof(Cam), -1)]
    [InlineData(typeof(Player), -1)]
    public void Components_that_others_rely_on_run_in_their_fixed_order(Type type, int order)
    {
        // The search includes base classes, so an inherited attribute counts too. A type without
        // one is read as 0, which fails here because the expected orders are all below zero.
        var attribute = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true);
        Assert.Equal(order, attribute?.Order ?? 0);
    }

    [Fact]
    public void A_second_bootstrap_keeps_the_first_hub_and_a_second_copy_destroys_itself()
    {
        OVBootstrapper.ExecuteOVManager();
        var first = Hub;
        OVBootstrapper.ExecuteOVManager();
        Assert.Same(first, OVManager.instance);
        // The second call must not leave another root object behind in the persistent scene.
        Assert.Single(Runtime.PersistentScene.GetRootObjects());

        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>(OVBootstrapper.TemplatePath)!;
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.IsAlive); // destroyed at once, inside its own creation
        Assert.Same(first, OVManager.instance);
        // The rejected copy must not have registered itself with the surviving managers before it
        // went.
        Assert.Same(first, first.dataManager.ovManager);
    }

    [Fact]
    public void Without_the_hub_template_the_bootstrap_logs_and_no_hub_exists()
    {
        // Registering the path again replaces the template with a factory that yields null.
        Handheld.Engine.Assets.Resources.Register(OVBootstrapper.TemplatePath, () => null);
        ExpectErrors(1);
        OVBootstrapper.ExecuteOVManager();
        Assert.False(OVManager.instance);
    }

    [Fact]
    public void Progress_survives_a_restart_in_the_same_process()
    {
        var first = StartGame();
        Step();
        var data = first.dataManager;
        // Two steps from the starting level 1 give the level 3 expected after the restart.
        data.NextLevel();
        data.NextLevel();
        data.SetCandy(1234);
        // The flag says whether the game counts as tested, so after the restart 3 reads as tested
        // and 7 does not. The list also holds game 0, which was there from the start.
        data.AddGames(7, false);
        data.AddGames(3, true);
        data.SetHighscore(7, 42);
        Hub.i18nManager.SetLanguage("FR");
        Hub.dataManager.SetSoundEffect(false);
        Hub.dataManager.SetSoundMusic(false);
        Hub.dataManager.SetVibration(false);
        Hub.dataManager.SetSoundEffectVolume(0.25f);
        // Set by hand so that the check after the reset has something to clear.
        RealTimeManager.DAILY_INIT_NEEDS_REFRESH = true;

        // The order matters: quitting writes the preferences, and only then may the runtime be
        // reset.
        QuitGame();
        Runtime.Reset();
        // The static reset hooks ran with the new world: nothing of the first game's clock is left.
        Assert.Null(RealTimeManager.instance);
        Assert.False(RealTimeManager.DAILY_INIT_NEEDS_REFRESH);
        Assert.False(OVManager.instance);
        // Switching to memory first lets go of the open store, so the values checked below come
        // from the file.
        Preferences.OpenInMemory();
        Preferences.Open(dataFolder);

        var second = StartGame();
        Step();
        Assert.NotSame(first.game, second.game);
        Assert.NotSame(first.dataManager, OVBehaviour.DATAMANAGER);
        data = second.dataManager;
        Assert.Equal(3, data.GetLevel());
        Assert.Equal(1234, data.GetCandy());
        Assert.Equal(new[] { 0, 7, 3 }, data.GetGames());
        Assert.True(data.IsGameTested(3));
        Assert.False(data.IsGameTested(7));
        Assert.Equal(42, data.GetHighscore(7));
        Assert.Equal("FR", Hub.i18nManager.GetLanguage());
        Assert.False(Hub.dataManager.GetSoundEffect());
        Assert.False(Hub.dataManager.GetSoundMusic());
        Assert.False(Hub.dataManager.GetVibration());
        Assert.Equal(0.25f, Hub.dataManager.GetSoundEffectVolume());
        Assert.Equal(2, Hub.dataManager.GetPlayerLaunchCount());
        Assert.False(OVManager.IsFirstTimeAppLaunched());
        Assert.Equal(Game.States.Home, second.game.state);
    }
}

/// <summary>
/// Guards the steady frame loop against garbage: the expected figure is exactly zero bytes over 40
/// frames, so even one small allocation per frame fails.
/// </summary>
public sealed class GameFrameAllocationTests : GameTest
{
    [Fact]
    public void A_steady_frame_of_the_game_scene_allocates_nothing()
    {
        StartGame();
        // 150 frames are 2.5 s of game time. Work that allocates only once has to happen in here,
        // or it could show up in the measurement.
        Step(150); // start, first map, JIT, the autosave of the launch counters
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
    }
}
