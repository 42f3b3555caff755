/*
 * Checks what follows when game.state is assigned or Win and Lose are called: which screen shows,
 * which map copy exists, how the run is recorded and how often the round music is ended. The
 * constructor registers the templates, starts the game and then attaches hidden screens and a
 * listener, so nothing has entered a state yet when a test begins. Tests then call Step, whose
 * first frame enters Home, before they change state. A state change takes effect inside the
 * assignment, so most results are asserted without another frame. The second class starts the game
 * with no music to show that music is optional.
 */
using Handheld.Content.Foundation;
using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class GameStateTests : GameTest
{
    private sealed class CountingMusic : MiniGameMusic
    {
        /// <summary>
        /// Compared with a value read after the first Step, because entering Home ends the music as
        /// well.
        /// </summary>
        public int ends;
        // A stand-in without layers: skip the layer checks of the real player.
        public override void Awake() { }
        public override void End() => ends++;
    }

    private sealed class CountingMinimap : Minimap
    {
        public int clears;
        /// <summary>
        /// Does not call the base method, so calls are counted and the minimap's own clearing does
        /// not run.
        /// </summary>
        public override void ClearMapEntities() => clears++;
    }

    private readonly GameSceneObjects scene;
    private readonly Game game;
    /// <summary>
    /// homeShown is captured at the moment of the notification, which makes the order of listeners
    /// and screen switching visible to the tests.
    /// </summary>
    private readonly List<(Game.States state, bool homeShown)> changes = new();

    public GameStateTests()
    {
        // Must come before StartGame, because the game creates its music from this template while
        // starting.
        Resources.RegisterTemplate(Game.MiniGameMusicPath, () => new SceneObject("MiniGameMusic", typeof(CountingMusic)));
        for (int i = 0; i < 3; i++)
        {
            // The factory runs later and a for loop shares one variable between its lambdas, so
            // without this copy all three maps would be named Map3.
            int n = i;
            Resources.RegisterTemplate("Maps/Map" + n, () => new SceneObject("Map" + n, typeof(Map)));
        }
        scene = StartGame();
        game = scene.game;
        // Matches the three templates registered above and is set before the first frame chooses a
        // map.
        scene.resourcesManager.numberMaps = 3;
        game.menuHome = Screen<MenuHome>("MenuHome");
        game.menuGame = Screen<MenuGame>("MenuGame");
        game.menuWin = Screen<MenuWin>("MenuWin");
        game.menuLose = Screen<MenuLose>("MenuLose");
        // Added before the first Step so that the first entry into Home is recorded too.
        game.onStateChange.AddListener(s => changes.Add((s, game.menuHome.sceneObject.activeSelf)));
    }

    /// <summary>
    /// The screen starts hidden, so finding it active later proves that the game showed it.
    /// </summary>
    private static T Screen<T>(string name) where T : AMenu
    {
        var screen = new SceneObject(name, typeof(T)).GetComponent<T>()!;
        screen.sceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The cast holds because the registered template builds a CountingMusic; with another template
    /// it would throw.
    /// </summary>
    private CountingMusic Music => (CountingMusic)game.miniGameMusic!;

    [Fact]
    public void The_first_frame_enters_Home_shows_its_screen_and_builds_the_map()
    {
        Step();
        Assert.Equal(Game.States.Home, game.state);
        Assert.Equal(new[] { (Game.States.Home, false) }, changes); // listeners run before the screens change
        Assert.True(game.menuHome.sceneObject.activeSelf);
        Assert.False(game.menuGame.sceneObject.activeSelf);
        // The "(Clone)" suffix marks a copy made from the template. Level 1 gives Map0.
        Assert.Equal("Map0(Clone)", game.map!.name);
        Assert.Equal(scene.resourcesManager.numberMiniGames, RivalFriendshipProgress.InitializedGameCount);
    }

    [Fact]
    public void Entering_Home_again_replaces_the_map_copy_with_a_new_copy_of_the_same_template()
    {
        Step();
        var minimap = new SceneObject("Minimap", typeof(CountingMinimap)).GetComponent<CountingMinimap>()!;
        minimap.sceneObject.SetActive(false); // found even while hidden
        var first = game.map!;
        game.state = Game.States.Playing;
        game.state = Game.States.Home;
        Assert.NotSame(first, game.map);
        Assert.Equal("Map0(Clone)", game.map!.name);
        Assert.Equal(1, minimap.clears);
        // game.map points to the new copy at once, but the old one is checked only after a frame
        // has passed, when its destruction has been carried out.
        Step();
        Assert.False(first.IsAlive);
        Assert.Single(game.GetComponentsInChildren<Map>());
    }

    [Fact]
    public void Playing_opens_one_run_with_the_level_and_shows_the_hud()
    {
        // The two stored numbers differ, so a run that took its number from the challenge would
        // show 9 instead of 4.
        ADataManager.SetInt(DataManager.LEVEL, 4);
        ADataManager.SetInt(DataManager.CHALLENGE, 9);
        Step();
        int ends = Music.ends;
        game.state = Game.States.Playing;
        var run = Assert.Single(Hub.analyticsManager.games);
        Assert.Equal(4, run.level);
        Assert.Equal(1, Hub.dataManager.GetPlayerGameCount());
        Assert.True(game.menuGame.sceneObject.activeSelf);
        Assert.False(game.menuHome.sceneObject.activeSelf);
        Assert.Equal(ends, Music.ends); // the round music is not ended for Playing
    }

    [Fact]
    public void A_win_clears_the_map_choice_raises_the_level_and_closes_the_run_as_won()
    {
        Step();
        game.state = Game.States.Playing;
        game.Win();
        Assert.Equal(Game.States.Win, game.state);
        // With the remembered template cleared, the next entry into Home has to choose a map
        // again.
        Assert.Null(scene.resourcesManager.mapLast);
        Assert.Equal(2, scene.dataManager.GetLevel());
        Assert.Equal("WIN", Hub.analyticsManager.games[0].status);
        Assert.True(game.menuWin.sceneObject.activeSelf);

        // The level went from 1 to 2 in Win, but the map changes only here, when Home is entered:
        // Map0 gives way to Map1.
        game.state = Game.States.Home;
        Assert.Equal("Map1(Clone)", game.map!.name); // the next map for the new level
    }

    [Fact]
    public void A_loss_closes_the_run_as_lost_and_keeps_the_level_and_the_map()
    {
        Step();
        // The template chosen on entering Home. Keeping this same reference through a loss is what
        // makes the next Home rebuild the same map.
        var template = scene.resourcesManager.mapLast;
        game.state = Game.States.Playing;
        game.Lose();
        Assert.Equal("LOSE", Hub.analyticsManager.games[0].status);
        Assert.Equal(1, scene.dataManager.GetLevel());
        Assert.Same(template, scene.resourcesManager.mapLast);
        Assert.True(game.menuLose.sceneObject.activeSelf);
    }

    [Fact]
    public void Setting_the_same_state_again_does_nothing_and_Win_or_Lose_outside_Playing_are_ignored()
    {
        Step();
        var map = game.map;
        int ends = Music.ends;
        game.state = Game.States.Home;
        game.Win();
        game.Lose();
        // The single entry is the one from the first frame; neither the repeated Home nor Win and
        // Lose called from Home may add another.
        Assert.Single(changes);
        Assert.Same(map, game.map);
        Assert.Equal(ends, Music.ends);
        Assert.Equal(Game.States.Home, game.state);
        Assert.Empty(Hub.analyticsManager.games);
    }

    [Fact]
    public void Every_state_but_Playing_ends_the_round_music()
    {
        Step();
        int ends = Music.ends;
        game.state = Game.States.Playing;
        game.state = Game.States.Lose;
        // Playing added nothing, so the one extra call comes from Lose.
        Assert.Equal(ends + 1, Music.ends);
        game.state = Game.States.Home; // once for the state, once for the map rebuild
        Assert.Equal(ends + 3, Music.ends);
    }

    [Fact]
    public void Completing_the_rate_popup_gives_500_candy_each_time_whatever_the_answer()
    {
        var popup = new SceneObject("RatePopup", typeof(OVRatePopup)).GetComponent<OVRatePopup>()!;
        // Assigned before the first frame, so that the game is listening to onComplete by the time
        // the test invokes it.
        game.ratePopup = popup;
        Step();
        popup.onComplete.Invoke(false);
        popup.onComplete.Invoke(true);
        Assert.Equal(1000, scene.dataManager.GetCandy());
        // The event adds up amounts, not occurrences: two completions of 500 give 1000.
        Assert.Equal(1000, Hub.analyticsManager.customEvents[CustomEvents.CandyEarned]);
    }

    [Fact]
    public void The_rivals_points_add_up()
    {
        game.AddChallengerPoint(1);
        game.AddChallengerPoint(1);
        game.AddChallengerPoint(-2);
        game.AddChallengerPoint(3);
        // The running total goes 1, 2, 0, 3, so a negative amount is subtracted like any other.
        Assert.Equal(3, game.challengerScore);
    }

    [Fact]
    public void Ab_switches_follow_the_players_sample()
    {
        // The stored sample is a version, a dash and the name; only the switch with that name
        // turns on.
        Hub.dataManager.SetPlayerSample("1-worldads");
        Assert.True(game.ABWorldAds());
        Assert.False(game.ABNoNewMaps());
        Assert.False(game.AbShop2Pay() || game.AbLessGameChoice());
    }
}

/// <summary>
/// Kept apart from GameStateTests, whose constructor registers a music template and starts the game
/// before a test body can run.
/// </summary>
public sealed class GameWithoutMusicTests : GameTest
{
    [Fact]
    public void A_missing_music_template_is_logged_and_the_game_runs_without_music()
    {
        // The path is known but its factory yields null, so the game finds no prefab when it
        // starts.
        Resources.Register(Game.MiniGameMusicPath, () => null);
        ExpectErrors(1);
        var scene = StartGame();
        Assert.Contains(Log.Recent, e => e.Message == "Missing authored mini-game music prefab.");
        Assert.Null(scene.game.miniGameMusic);
        Step();
        // Leaving and entering Home passes through the places where the music would be ended,
        // which must cope with its absence.
        scene.game.state = Game.States.Playing;
        scene.game.state = Game.States.Home;
        Assert.True(scene.game.map);
    }
}
