using Handheld.Content.Foundation;
using Handheld.Engine.Input;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

/// <summary>
/// The whole road on the real town, avatar and HUD, with a scripted player: home, exploring, a won duel against the
/// starter rival to its candy, a lost duel against a fast rival, and a record run of an owned game to its timer.
/// The mini-games are played only through the score contract (<see cref="Player.AddPoint"/>), whatever their inside.
/// </summary>
public sealed class DuelRoadScenarioTests : GameTest
{
    // The road runs at 20 frames a second: the town is costly to step, and nothing on the road needs finer frames.
    private const float Tick = 1f / 20f;

    // Waiting out a rival's or a timer's game-time clock takes coarser frames still.
    private const float Wait = 0.1f;

    private const string FastRival = "map0-rival-08"; // rank 6

    private GameSceneObjects scene = null!;
    private TestAds ads = null!;

    public DuelRoadScenarioTests() : base(withTown: true) { }

    private Game Game => scene.game;
    private DataManager Data => scene.dataManager;
    private static Player Player => OVBehaviour.PLAYER;
    private static Character Character => OVBehaviour.PLAYER.character;
    private CartridgeDuel Duel => CartridgeDuel.For(Character);
    private ConsoleResultBanner Banner => Character.controllerParent!.sceneObject.GetComponentInChildren<ConsoleResultBanner>(true)!;

    [Fact]
    public void The_road_wins_the_starter_loses_to_a_fast_rival_and_runs_a_record_to_its_timer()
    {
        Random.InitState(7);
        scene = StartGame();
        ads = new SceneObject("TestAds", Hub.transform, typeof(TestAds)).GetComponent<TestAds>()!;
        ads.showInterstitials = true;
        Step();

        // Home: the play button goes through an interstitial into exploring.
        Assert.Equal(Game.States.Home, Game.state);
        Assert.Equal("Map0", Game.map!.name.Replace("(Clone)", ""));
        Game.menuHome.bPlay!.onClick.Invoke();
        Assert.Single(ads.interstitials);
        Assert.Equal(Game.States.Home, Game.state); // the ad is still on screen
        ads.CloseInterstitial();
        Step();
        Assert.Equal(Game.States.Playing, Game.state);
        Assert.True(Hub.HasGameStarted); // entering play opened a run
        Assert.Equal((1, 1, 0), (Data.GetLevel(), Data.GetChallenge(), Data.GetCandy()));
        Assert.Equal([0], Data.GetGames()); // a new player owns game 0

        // Exploring: the avatar turns to the starter rival, the aim finds it and Fight shows.
        var starter = Rival(RivalCartridgeDeck.StarterIdentity);
        Assert.Equal(0, starter.rank);
        Aim(starter);
        int drawn = PlayDuel();
        Assert.Equal(0, drawn); // the starter's first draw is always game 0
        Assert.Equal(1, Counted(CustomEvents.DuelStartedFirstRank));
        Assert.Equal("Rival.Name." + RivalCartridgeDeck.StarterIdentity, starter.GetComponent<SalonOpponent>()!.NameKey);

        // The player presses A on the console (the J key) and the game's One event fires for each press; each press
        // is worth a point through the score hub (unless the game itself already paid it). The player scores faster
        // than the rank-0 rival and wins with the point that reaches the score to beat.
        int goal = Game.miniGame!.scoreToBeat;
        int presses = 0;
        Game.miniGame.One.AddListener(() => presses++);
        var keys = new ScriptedInput();
        int tapped = 0;
        while (Character.isPlaying)
        {
            int before = Player.score;
            keys.Hold(Key.J, 1).Next();
            tapped++;
            Step(2, Tick);
            Assert.Equal(tapped, presses);
            if (Player.score == before) Player.AddPoint();
        }
        Assert.Equal(goal, Player.score);
        Assert.True(Game.challengerScore < goal);
        Assert.True(starter.isDefeat);
        Assert.False(Hub.HasGameStarted); // the win closed the run
        Assert.Equal(2, Data.GetLevel()); // the level rises at the result...
        Assert.Equal(1, Data.GetChallenge()); // ...the challenge only when the result is closed
        Assert.True(ADataManager.GetBool(DataManager.FIRST_MINIGAME_VICTORY + "0"));
        Assert.False(Data.IskMinigameHighscoreUnlocked(0)); // a rank-0 win opens no record mode
        Assert.Equal(["ov_level_finished"], analyticsEvents);

        // Result card, cartridge reward, candy: each continue leads to the next, and the candy is paid once.
        Until(() => Active(Banner.view!.victoryButton), 2f);
        Banner.view!.victoryButton!.onClick.Invoke();
        var reward = Duel.ui!;
        Assert.Equal("Album.Won", reward.title!.key); // game 0 was owned already: no new cartridge
        Assert.False(Player.IsControllable);
        Assert.Null(Game.miniGame);
        reward.continueButton!.onClick.Invoke();
        var earn = Game.menuGame.menuCoin.earnCoin!;
        Until(() => Active(earn.bTakeIt), 3f); // the plain claim shows after the doubled offer
        int candy = earn.Candy;
        Assert.InRange(candy, 25, 49); // rank 0: half of a draw in [50, 99]
        earn.bTakeIt!.onClick.Invoke();
        earn.bTakeIt!.onClick.Invoke(); // a second press while the ad shows does nothing
        Assert.Equal(2, ads.interstitials.Count);
        Assert.Equal(0, Data.GetCandy());
        ads.CloseInterstitial();
        Assert.Equal(candy, Data.GetCandy());
        Assert.Equal(candy, Counted(CustomEvents.CandyEarned));

        // Exploring again: the round is over and the starter can be challenged again at once, once the friend book
        // has celebrated the first deck win against the never-met starter.
        Step(1, Tick);
        var book = Game.menuGame.casualUI!.friendBook!;
        Until(() => book.IsCelebrating, 2f);
        Until(() => !book.IsOpen, 8f);
        AssertExploring();
        Assert.False(starter.isDefeat);
        Assert.Equal(2, Data.GetChallenge());

        // A fast rival across the town (the avatar travels there): the player barely scores and the rival wins.
        var fast = Rival(FastRival);
        Assert.Equal(6, fast.rank);
        Travel(fast);
        Aim(fast);
        int lostGame = PlayDuel();
        Assert.Contains(lostGame, RivalCartridgeDeck.InspectGames(fast, scene.resourcesManager.numberMiniGames));
        Assert.True(Hub.HasGameStarted); // this duel's start opened a run of its own
        Player.AddPoint();
        Until(() => !Character.isPlaying, 30f, Wait);
        Assert.Equal(1, Player.score);
        Assert.Equal(Game.miniGame!.scoreToBeat, Game.challengerScore);
        Assert.Equal(1, Counted(CustomEvents.DuelLostFirstRank + 6));
        Assert.False(Hub.HasGameStarted);
        Assert.Equal(2, Data.GetLevel()); // a loss keeps the level

        // The defeat card offers an interstitial before the player explores again.
        Until(() => Active(Banner.view!.defeatButton), 2f);
        Banner.view!.defeatButton!.onClick.Invoke();
        Assert.Equal(3, ads.interstitials.Count);
        Assert.False(Player.IsControllable);
        ads.CloseInterstitial();
        Step(1, Tick);
        // The first meeting with the fast rival made it a pal: the friend book celebrates that first.
        Until(() => book.IsCelebrating, 2f);
        Until(() => !book.IsOpen, 8f);
        AssertExploring();
        Assert.Equal(3, Data.GetChallenge());
        Assert.False(fast.isDefeat);

        // A record run of owned game 0 from the records screen (record mode opened as a win against a rank-2 rival
        // would): its row's play button asks for an interstitial first; the tutorial card comes before the
        // insertion, and the run ends when the game's timer reaches zero.
        Data.UnlockMinigameHighscore(0);
        var records = Game.menuGame.menuHighscore!;
        records.Display();
        Step(1, Tick);
        var row = records._btMiniGameHighscores.Single(r => r.sceneObject.activeSelf);
        Assert.Equal(BtMiniGameHighscore.LockState.Unlocked, row.lockState);
        row.bPlay!.onClick.Invoke();
        Assert.Equal(4, ads.interstitials.Count);
        Assert.Null(Game.miniGame); // nothing starts before the ad closes
        ads.CloseInterstitial();
        Assert.False(records.sceneObject.activeSelf);
        Assert.True(Character.isHighscoring);
        var popup = Game.menuGame.menuPopup!;
        Until(() => popup.sceneObject.activeInHierarchy, 2f);
        Assert.Equal(0, Game.miniGame!.id);
        Assert.True(Game.miniGame.isTimeBased);
        popup.view!.play!.onClick.Invoke();
        Until(() => Character.isPlaying, 6f); // insertion, power-on, countdown
        Assert.Equal(1, Counted(CustomEvents.HighscoreStarted));
        float timer = Game.miniGame.timeBeforeEnd;
        float played = 0f;
        int points = 0;
        while (Character.isPlaying)
        {
            Assert.True(played < timer + 1f, "the record run outlived its timer");
            if (points < 12) { Player.AddPoint(); points++; } // more than the score to beat: records have no cap
            Step(1, Wait);
            played += Wait;
        }
        Assert.InRange(played, timer - Wait, timer + Wait);
        Assert.Equal(12, Player.score);
        Assert.Equal(12, Data.GetHighscore(0)); // stored as the result shows, before the card is continued
        Assert.Equal(1, Counted(CustomEvents.NewHighscore));
        Until(() => Active(Banner.view!.victoryButton), 2f);
        Banner.view!.victoryButton!.onClick.Invoke();
        Step(1, Tick);
        AssertExploring();
        Assert.False(Character.isHighscoring);
        Assert.True(records.sceneObject.activeSelf); // the records screen returns, with the new best
        Assert.Equal("Best: 12", row.tState!.text);
        Assert.Equal(3, Data.GetChallenge()); // a record run advances neither counter
        Assert.Equal(2, Data.GetLevel());

        // The road's analytics: one run won, one lost; duels by rank; no record run counted as a duel.
        Assert.Equal(["ov_level_finished", "ov_level_finished"], analyticsEvents);
        Assert.Equal(["1WIN", "2LOSE"], Hub.analyticsManager.GetSession().games.Select(g => g.level + g.status));
        Assert.Equal(1, Counted(CustomEvents.DuelStartedFirstRank + 6));
        Assert.Equal(1, Counted(CustomEvents.DuelWonFirstRank));
        Assert.Equal(1, Counted(CustomEvents.FirstMiniGameVictory));
        Assert.Equal(2, Enumerable.Range(CustomEvents.DuelStartedFirstRank, CustomEvents.RankCount).Sum(Counted));

        // What reached the disk survives the quit.
        QuitGame();
        Preferences.OpenInMemory();
        Preferences.Open(dataFolder);
        Assert.Equal(2, ADataManager.GetInt(DataManager.LEVEL));
        Assert.Equal(3, ADataManager.GetInt(DataManager.CHALLENGE));
        Assert.Equal(candy, ADataManager.GetInt(DataManager.CANDY));
        Assert.Equal(12, ADataManager.GetInt(DataManager.HIGHSCORE + "0"));
        Assert.True(ADataManager.GetBool(RivalCartridgeDeck.FirstWinKeyPrefix + "0"));
        Assert.True(ADataManager.HasKey(RivalCartridgeDeck.StarterDeckKeyPrefix + RivalCartridgeDeck.StarterIdentity));
        Assert.True(ADataManager.HasKey(RivalCartridgeDeck.DeckKeyPrefix + FastRival));
    }

    // ---- the scripted player ----

    /// <summary>Turns the avatar to <paramref name="rival"/> until its aim holds it, then presses Fight.</summary>
    private void Aim(Challenger rival)
    {
        Until(() =>
        {
            var to = rival.transform.position - Character.transform.position;
            Character.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            return Character.challengerTargeted == rival;
        }, 2f);
        Assert.True(Active(Game.menuGame.bFight));
        Game.menuGame.bFight!.onClick.Invoke();
    }

    /// <summary>From Fight to the first playing frame: console up, the draw, insertion, the tutorial card, the countdown.</summary>
    private int PlayDuel()
    {
        Assert.False(Player.IsControllable);
        Until(() => Duel.Drawing, 1f);
        Until(() => !Duel.Drawing, 6f);
        int drawn = Game.miniGame!.id;
        Assert.False(Game.miniGame.sceneObject.activeSelf); // plugged, not yet played
        var popup = Game.menuGame.menuPopup!;
        Until(() => popup.sceneObject.activeInHierarchy, 4f); // the drawn cartridge's card comes after its insertion
        Assert.False(Character.isPlaying);
        popup.view!.play!.onClick.Invoke();
        Assert.True(Data.IsMiniGamePlayed(drawn));
        float countdown = Until(() => Character.isPlaying, 4f);
        Assert.InRange(countdown, MenuGame.RoundStartAt - Tick, MenuGame.RoundStartAt + 2f * Tick);
        Assert.True(Game.miniGame.sceneObject.activeSelf);
        Assert.Equal((0, 0), (Player.score, Game.challengerScore));
        Assert.True(Player.movementLocked);
        Assert.False(Player.consolebuttonLocked);
        return drawn;
    }

    /// <summary>Moves the avatar in front of <paramref name="rival"/>, as a travel spot would.</summary>
    private void Travel(Challenger rival)
    {
        var body = Character.sceneObject.GetComponent<Handheld.Engine.Physics.Rigidbody>()!;
        var at = rival.transform.position + new Vector3(0f, 0f, -4f);
        Character.transform.position = at;
        body.position = at;
        Step(2);
    }

    private void AssertExploring()
    {
        Assert.Null(Game.miniGame);
        Assert.False(Character.isPlaying);
        Assert.False(Duel.Active);
        Assert.True(Player.IsControllable);
        Assert.False(Player.movementLocked);
        Assert.True(Player.consolebuttonLocked);
        Assert.Equal(Game.States.Playing, Game.state);
    }


    private static bool Active(Handheld.Engine.UI.Button? button) => button && button!.sceneObject.activeInHierarchy;

    private Challenger Rival(string identity) => MapRival(Game, identity);

    private static int Counted(int key) => Hub.analyticsManager.customEvents[key];
}
