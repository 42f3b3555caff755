using System.Globalization;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The strip on the console screen during a round: the player's score (pulsing when it grows), the rival's
/// score and name, the objective or, in record mode, the personal best, and the timer of timed record runs.
/// Each text is rewritten only when its value or the language changed.
/// </summary>
public class ConsoleScreenHUD : OVBehaviour
{
    public const float PulseSeconds = 0.24f;
    private const int Unset = int.MinValue;

    public Controller? owner;
    public ConsoleGameScreen? screen;
    public Text? playerScore;
    public Text? rivalScore;
    public GameLocalizedLabel? objective;
    public Text? objectiveValue;
    public Text? timer;
    public GameLocalizedLabel? best;
    public GameLocalizedLabel? rivalName;
    public SceneObject? rivalGroup;
    public SceneObject? timerGroup;
    public SceneObject? bestGroup;
    public CanvasGroup? visibility;

    /// <summary>The live strip.</summary>
    public static ConsoleScreenHUD? current;

    public static ConsoleScreenHUD? Current => current;

    [NonSerialized] public MiniGame? shownGame;
    [NonSerialized] public Challenger? shownRival;
    [NonSerialized] public string shownRivalIdentity = "";
    [NonSerialized] public bool record;
    [NonSerialized] public bool lastPlaying;
    [NonSerialized] public bool roundStarted;
    [NonSerialized] public bool rivalNameDirty;
    [NonSerialized] public int lastPlayer = Unset, lastRival = Unset, lastGoal = Unset, lastBest = Unset;
    [NonSerialized] public int lastLanguage = -1;
    [NonSerialized] public string? lastTimer;
    [NonSerialized] public Vector3 playerBaseScale = Vector3.One;
    [NonSerialized] public float pulseRemaining;

    [NonSerialized] private readonly Action<string> onFriendship;
    [NonSerialized] private readonly Action onLanguage;

    // Language changes counted, so the strip reads the language only when it changed.
    [NonSerialized] private int languageVersion;

    public ConsoleScreenHUD()
    {
        onFriendship = OnFriendshipChanged;
        onLanguage = () => languageVersion++;
    }

    /// <summary>The number format of the strip: the current language's.</summary>
    public static CultureInfo Culture => GameLocalization.Culture;

    /// <summary>The live strip exists and presents a game.</summary>
    public static bool IsPresenting => current && current!.HasGame;

    /// <summary>The strip presents <paramref name="mini"/>, the game's current mini-game.</summary>
    public static bool IsPresentingGame(MiniGame? mini) => mini && IsPresenting && GAME && ReferenceEquals(GAME.miniGame, mini);

    /// <summary>Active and enabled, its console shown, a mini-game loaded and no club session.</summary>
    public bool HasGame => isActiveAndEnabled && owner && owner!.sceneObject.activeInHierarchy && GAME && GAME.miniGame && !SalonRoom.Active;

    /// <summary>Start-up reset hook: forgets the live strip.</summary>
    public static void ResetCurrent()
    {
        current = null;
    }

    public override void Awake()
    {
        base.Awake();
        if (!visibility) visibility = GetComponent<CanvasGroup>();
        if (!owner) owner = GetComponentInParent<Controller>(true);
        if (!screen) screen = GetComponentInParent<ConsoleGameScreen>(true);
    }

    public override void OnEnable()
    {
        current = this;
        RivalFriendshipProgress.Changed += onFriendship;
        GameLocalization.Changed += onLanguage;
        ResetState();
        if (playerScore) playerBaseScale = playerScore!.transform.localScale;
        Refresh();
        if (screen) screen!.Refresh();
    }

    public override void OnDisable()
    {
        RivalFriendshipProgress.Changed -= onFriendship;
        GameLocalization.Changed -= onLanguage;
        SetVisible(false);
        if (ReferenceEquals(current, this)) current = null;
        if (playerScore) playerScore!.transform.localScale = playerBaseScale;
    }

    private void ResetState()
    {
        shownGame = null;
        shownRival = null;
        shownRivalIdentity = "";
        roundStarted = false;
        record = false;
        lastPlaying = false;
        pulseRemaining = 0f;
        ResetCaches();
    }

    private void ResetCaches()
    {
        lastPlayer = lastRival = lastGoal = lastBest = Unset;
        lastLanguage = -1;
        lastTimer = null;
        rivalNameDirty = true;
    }

    /// <summary>A friendship change for the shown rival renames it.</summary>
    public void OnFriendshipChanged(string identity)
    {
        if (identity == shownRivalIdentity) rivalNameDirty = true;
    }

    /// <summary>Shows or hides the strip; it never blocks touches.</summary>
    public void SetVisible(bool visible)
    {
        if (!visibility) return;
        visibility!.alpha = visible ? 1f : 0f;
        visibility.blocksRaycasts = false;
        visibility.interactable = false;
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Brings the strip up to date with the round.</summary>
    public void Refresh()
    {
        if (!isActiveAndEnabled) return;
        var character = PLAYER ? PLAYER.character : null;
        if (!HasGame || !character)
        {
            SetVisible(false);
            shownGame = null;
            roundStarted = false;
            return;
        }
        current = this;
        var duel = character!.GetComponent<CartridgeDuel>();
        if (duel && duel!.Drawing)
        {
            SetVisible(false);
            return;
        }
        var game = GAME.miniGame!;
        bool gameChanged = !ReferenceEquals(game, shownGame);
        if (gameChanged)
        {
            shownGame = game;
            roundStarted = false;
            record = character.isHighscoring;
            pulseRemaining = 0f;
            ResetCaches();
            if (playerScore) playerScore!.transform.localScale = playerBaseScale;
        }
        if (!roundStarted && character.isPlaying)
        {
            roundStarted = true;
            rivalNameDirty = true;
        }
        SetVisible(roundStarted);
        if (character.isHighscoring && !record)
        {
            record = true;
            lastGoal = Unset;
        }

        bool language = languageVersion != lastLanguage;
        if (language)
        {
            lastLanguage = languageVersion;
            lastPlayer = lastRival = lastGoal = lastBest = Unset;
            lastTimer = null;
            rivalNameDirty = true;
        }

        var rival = character.challengerTargeted;
        if (!ReferenceEquals(rival, shownRival) || gameChanged)
        {
            shownRival = rival;
            shownRivalIdentity = rival ? RivalCartridgeDeck.Identity(rival!) : "";
            rivalNameDirty = true;
        }
        if (rivalNameDirty)
        {
            rivalNameDirty = false;
            if (rivalName) rivalName!.Bind(RivalNameKey(rival, roundStarted));
        }

        int score = PLAYER.score;
        if (score != lastPlayer)
        {
            if (lastPlayer != Unset && score > lastPlayer) pulseRemaining = PulseSeconds;
            lastPlayer = score;
            if (playerScore) playerScore!.text = GameLocalization.Number(score);
        }
        int rivalPoints = GAME.challengerScore;
        if (rivalPoints != lastRival)
        {
            lastRival = rivalPoints;
            if (rivalScore) rivalScore!.text = GameLocalization.Number(rivalPoints);
        }
        if (game.scoreToBeat != lastGoal)
        {
            lastGoal = game.scoreToBeat;
            if (objective) objective!.Bind(record ? "UI.Records" : "UI.ObjectiveLabel");
            if (objectiveValue) objectiveValue!.text = record ? "" : GameLocalization.Number(game.scoreToBeat);
        }
        SetActive(rivalGroup, !record);
        SetActive(bestGroup, record);

        if (record && best && DATAMANAGER)
        {
            if (language || gameChanged || lastBest == Unset || character.isPlaying != lastPlaying)
            {
                int value = Math.Max(0, DATAMANAGER.GetHighscore(game.id));
                if (value != lastBest)
                {
                    lastBest = value;
                    best!.Bind("Album.Best", value);
                }
            }
        }
        lastPlaying = character.isPlaying;

        SetActive(timerGroup, record && game.isTimeBased);
        var source = GAME.menuGame ? GAME.menuGame.tTimeMinigame : null;
        if (source && timer && source!.text != lastTimer)
        {
            lastTimer = source.text;
            timer!.text = source.text;
        }

        if (pulseRemaining > 0f) pulseRemaining = MathF.Max(0f, pulseRemaining - Time.unscaledDeltaTime);
        if (playerScore) playerScore!.transform.localScale = playerBaseScale * PulseScale(pulseRemaining);
    }

    /// <summary>The score's scale factor with <paramref name="remaining"/> seconds of its pulse left.</summary>
    public static float PulseScale(float remaining) =>
        remaining > 0f ? 1f + 0.08f * MathF.Sin((1f - remaining / PulseSeconds) * MathF.PI) : 1f;

    /// <summary>
    /// The rival's name key: "UI.Rival" until the round started, for a rival without the club identity and for
    /// one whose friendship is still unknown; a known rival is named through its club identity.
    /// </summary>
    public static string RivalNameKey(Challenger? rival, bool roundStarted)
    {
        if (!rival || !roundStarted) return "UI.Rival";
        var club = rival!.GetComponent<SalonOpponent>();
        if (!club) return "UI.Rival";
        int games = RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;
        var stage = RivalFriendshipProgress.Get(rival, games).Stage;
        return stage == RivalFriendshipStage.Unknown ? "UI.Rival" : club!.NameKey;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o && o!.activeSelf != active) o.SetActive(active);
    }
}
