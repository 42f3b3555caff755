using Handheld.Content.Foundation;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

/// <summary>A sound service that remembers what it was asked to play.</summary>
internal sealed class RecordingSound : SoundManager
{
    /// <summary>
    /// Calls are kept in the order they were made.
    /// </summary>
    public readonly List<(string name, float volume, float pitch)> played = new();

    /// <summary>
    /// Nothing is passed to the base class, so no source is started and callers receive null.
    /// </summary>
    public override AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = 0.03f)
    {
        played.Add((soundName, volume, pitch));
        return null;
    }

    public int Count(string name) => played.Count(p => p.name == name);
}

/// <summary>A HUD that records what the round flow asks of it.</summary>
internal sealed class RecordingHud : MenuGame
{
    public int scoreUpdates;
    public int countdowns;
    /// <summary>
    /// NaN marks a timer that was never updated, which keeps it apart from a real update to 0.
    /// </summary>
    public float lastTimer = float.NaN;
    public readonly List<bool> exploringControlsHidden = new();

    public override void UpdateScore() => scoreUpdates++;
    public override void UpdateTimer(float timer) => lastTimer = timer;
    public override void StartChronoBattle() => countdowns++;
    public override void HideRaccourciShop(bool on) => exploringControlsHidden.Add(on);
}

/// <summary>An ads service whose ads stay on screen until the test closes them.</summary>
internal sealed class TestAds : AdsManager
{
    public bool showInterstitials;
    public bool rewardedReady;
    public readonly List<Action?> interstitials = new();
    public readonly List<Action<bool>?> rewarded = new();

    /// <summary>
    /// Switched off, the action runs before this returns false, so the caller's flow goes on within
    /// the same call. Switched on, the action is only stored and true is returned; the flow then
    /// waits for CloseInterstitial.
    /// </summary>
    public override bool ShowInterstitial(Action? action, float delay, bool ignoreDelay)
    {
        if (!showInterstitials)
        {
            action?.Invoke();
            return false;
        }
        interstitials.Add(action);
        return true;
    }

    /// <summary>
    /// An ad that isn't ready reports false, meaning no reward earned, before the method returns. A
    /// ready one stores the callback until FinishRewarded gives the outcome.
    /// </summary>
    public override bool ShowRewarded(Action<bool>? action)
    {
        if (!rewardedReady)
        {
            action?.Invoke(false);
            return false;
        }
        rewarded.Add(action);
        return true;
    }

    /// <summary>
    /// Runs the newest stored callback and leaves it in the list, so a second call repeats it. At
    /// least one interstitial must have been shown, or the index fails.
    /// </summary>
    public void CloseInterstitial() => interstitials[^1]?.Invoke();

    /// <summary>
    /// Repeats the newest callback in the same way when called again; RewardTests uses this to
    /// deliver one reward twice.
    /// </summary>
    public void FinishRewarded(bool earned) => rewarded[^1]?.Invoke(earned);
}

/// <summary>A club whose session state the tests set.</summary>
internal sealed class TestClub : SalonRoom
{
    public int points;
    public readonly List<bool> finishes = new();

    /// <summary>The rank of the rival this club invited.</summary>
    public int invitedRank { set => invite = new SalonInvite { rank = value }; }

    public override void AddPoint() => points++;
    public override void Finish(bool won) => finishes.Add(won);
}

/// <summary>
/// A game in <see cref="Game.States.Playing"/> with the avatar, its console holder, a HUD, a rival and
/// mini-game templates of known values, ready for console rounds.
/// </summary>
public abstract class PlayTest : GameTest
{
    internal readonly GameSceneObjects scene;
    internal readonly Game game;
    internal readonly Player player;
    internal readonly Character character;
    internal readonly RecordingHud hud;
    internal readonly RecordingSound sound;
    internal readonly Challenger rival;
    internal readonly TestAds ads;

    protected const int GameCount = 43;

    protected PlayTest()
    {
        // The active club is static and would otherwise carry over from an earlier test.
        SalonRoom.Active = null;
        scene = StartGame();
        game = scene.game;
        var resources = scene.resourcesManager;
        // The count and the array length both come from GameCount, giving a slot to each id from 0
        // to 42.
        resources.numberMiniGames = GameCount;
        resources._miniGames = new MiniGame?[GameCount];

        sound = new SceneObject("RecordingSound", Hub.transform, typeof(RecordingSound)).GetComponent<RecordingSound>()!;
        ads = new SceneObject("TestAds", Hub.transform, typeof(TestAds)).GetComponent<TestAds>()!;
        resources.verticalControllers = [ConsoleTemplate()];
        hud = new SceneObject("MenuGame", typeof(RecordingHud)).GetComponent<RecordingHud>()!;
        hud.menuCoin = new SceneObject("MenuCoin", hud.transform, typeof(MenuCoin)).GetComponent<MenuCoin>()!;
        hud.challenge = new SceneObject("Challenge", hud.transform);
        hud.enemyScore = new SceneObject("EnemyScore", hud.transform);
        hud.timerContainer = new SceneObject("Timer", hud.transform);
        hud.bBag = new SceneObject("Bag", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        game.menuGame = hud;

        var root = new SceneObject("Player");
        // The root stays inactive while the character and its console holder are attached, so the
        // components wake together at SetActive(true) with the hierarchy complete.
        root.SetActive(false);
        player = root.AddComponent<Player>();
        var avatar = new SceneObject("Character", root.transform, typeof(PlugCart));
        character = avatar.AddComponent<Character>();
        character.controllerParent = new SceneObject("ConsoleHolder", avatar.transform).transform;
        root.SetActive(true);

        rival = NewRival("map0-rival-01", rank: 2);
        Step(); // every Start: the game enters Home and builds its map
        // The map exists only after the step above, so its mini-game position can't be set
        // earlier.
        game.map!.miniGamePos = new SceneObject("MiniGamePos", game.map.transform).transform;
        // Set last, because that step leaves the game in Home.
        game.state = Game.States.Playing;
    }

    /// <summary>A console model with a game screen, as the console rig's templates bring.</summary>
    private static Controller ConsoleTemplate()
    {
        // The scope makes these objects a template rather than live scene objects; the console in
        // use is a copy of it.
        using (Runtime.BeginTemplate())
        {
            var root = new SceneObject("Console", typeof(Controller));
            // The screen gets a size of 1 by 0.8 units. ResultCardTests computes the card's place
            // from half that height, 0.4 units, so changing it moves the expected positions.
            var screen = new SceneObject("Screen", root.transform, typeof(RectTransform), typeof(ConsoleGameScreen));
            ((RectTransform)screen.transform).sizeDelta = new Vector2(1f, 0.8f);
            root.GetComponent<Controller>()!.screenOverlay = new SceneObject("Overlay", root.transform);
            return root.GetComponent<Controller>()!;
        }
    }

    /// <summary>
    /// Looks the console up on each access and includes inactive children, so it is found while
    /// hidden too. It is null, despite the declared type, as long as the holder has no console.
    /// </summary>
    internal Controller Console => character.controllerParent!.sceneObject.GetComponentInChildren<Controller>(true)!;

    internal ConsoleResultBanner Banner => Console.sceneObject.GetComponent<ConsoleResultBanner>()!;

    internal static Challenger NewRival(string identity, int rank)
    {
        var o = new SceneObject("Rival " + identity, typeof(Challenger), typeof(SalonOpponent));
        o.GetComponent<SalonOpponent>()!.identity = identity;
        var c = o.GetComponent<Challenger>()!;
        c.rank = rank;
        return c;
    }

    /// <summary>Registers template <paramref name="number"/> with a descriptor of the given values.</summary>
    protected static void Template(int number, float minTime, float maxTime, int scoreToBeat, Action<MiniGame>? configure = null)
    {
        // The factory runs when the template is loaded, not here. configure runs last and can
        // therefore override the values given as arguments. Equal minimum and maximum times leave
        // no range between them.
        Resources.RegisterTemplate("MiniGames/MiniGame" + number, () =>
        {
            var root = new SceneObject("MiniGame" + number, typeof(MiniGame));
            var mini = root.GetComponent<MiniGame>()!;
            mini.id = number;
            mini.minTime = minTime;
            mini.maxTime = maxTime;
            mini.scoreToBeat = scoreToBeat;
            configure?.Invoke(mini);
            return root;
        });
    }

    /// <summary>Plugs game <paramref name="number"/> against <paramref name="target"/> and runs the countdown's end.</summary>
    internal void StartDuel(int number, Challenger? target = null)
    {
        // The target is set before the console is raised and the cartridge plugged. Challenging
        // then stands for the end of the countdown, so the round is running on return and no frame
        // has to be stepped.
        character._challengerTargeted = target ?? rival;
        character.HideController(false, null); // the duel gate raises the console
        character.PlugCart(number);
        character.Challenging();
    }

    internal void StartRecordRun(int number)
    {
        // A record run has no rival: the flag is set and the target cleared before the console
        // comes up, and StartHighscore replaces Challenging as the start of play.
        character.isHighscoring = true;
        character._challengerTargeted = null;
        character.HideController(false, null);
        character.PlugCart(number);
        player.StartHighscore();
    }

    /// <summary>
    /// An event that did not occur is expected to read 0, which RewardTests relies on.
    /// </summary>
    internal int Counted(int key) => Hub.analyticsManager.customEvents[key];
}
