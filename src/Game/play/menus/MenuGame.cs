using System.Globalization;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The exploration and duel HUD: the exploring controls (Fight, collect, bag, records, minimap, shop, back), the
/// scores of a round, the record timer and the 3-2-1-GO countdown that opens every round. It is the gate every
/// duel starts through (<see cref="TryBeginChallenge"/>). The casual interface, when it exists, takes over the
/// showing and hiding of controls; without it the HUD uses its own objects.
/// </summary>
public class MenuGame : AMenu
{
    public const float CountdownStep = 0.7f;
    public const float GoAt = 2.1f;
    public const float FadeAt = 2.48f;
    public const float FadeSeconds = 0.12f;
    public const float PanelOffAt = 2.6f;
    public const float RoundStartAt = 2.8f;
    public const float PageTurnSeconds = 0.833f;
    public const float CountdownVolume = 0.1f;
    public const float GoPitch = 1.5f;
    public const float BubblePulse = 1.035f;
    public const float BubblePulseSeconds = 0.25f;
    public const int ControllerModels = 5;
    public const string GoKey = "Album.Go";
    public const string BestKey = "Album.Best";
    public const string CountdownSound = "8bit_Countdown";

    /// <summary>Back to the home screen.</summary>
    public Button? bBack;

    /// <summary>Settings; not wired by the HUD.</summary>
    public Button? bSetting;

    /// <summary>Fight: duel the targeted rival; shown and hidden by the round flow.</summary>
    public Button? bFight;

    /// <summary>Shortcut to the cartridge shop.</summary>
    public Button? bShopRaccourci;

    /// <summary>The two collect buttons; the character decides which shows for a targeted pickup.</summary>
    public Button? bCollectible;
    public Button? bCollectibleReward;

    /// <summary>Opens the collection.</summary>
    public Button? bBag;

    public Button? bCloseBag;
    public Button? bTurnPage;
    public Button? bTurnDownPage;
    public Button? bMinimap;

    /// <summary>The exploring controls, used when there is no casual interface.</summary>
    public SceneObject? explorationButtons;

    /// <summary>The player's score; its parent is the score bubble.</summary>
    public Text? playerScore;
    public Text? challengerScore;

    /// <summary>The duel score group.</summary>
    public SceneObject? challenge;

    /// <summary>The countdown text; its parent is the countdown panel, carrying a group transparency.</summary>
    public Text? textChrono;

    /// <summary>The casual interface, set by it when it is created; may be absent.</summary>
    public CasualUIController? casualUI;

    public MenuCoin menuCoin = null!;
    public MenuShop? menuShop;
    // The records screen, the game chooser and the travel panel may be built after the home screen shows
    // (DeferredParts): reading one builds what is still missing.
    private MenuSelectGame? gameChooser;
    private MenuTraveler? travelPanel;
    private MenuHighscore? recordsScreen;

    public MenuSelectGame? menuSelectGame
    {
        get => Deferred(ref gameChooser);
        set => gameChooser = value;
    }

    public MenuTraveler? menuTraveler
    {
        get => Deferred(ref travelPanel);
        set => travelPanel = value;
    }

    // A deferred screen: when it is not there yet, the parts still missing are built, and they set it.
    private T? Deferred<T>(ref T? screen) where T : EngineObject
    {
        if (!screen) DeferredParts.CompleteFor(this);
        return screen;
    }

    /// <summary>Wired by the casual interface.</summary>
    public Button? bShopInApp;
    public Button? bRemoveAds;

    public MenuPopup? menuPopup;
    public Minimap? menuMinimap;

    /// <summary>Not used by code.</summary>
    public Image[] iNoMiniGame = [];

    /// <summary>The notification mark.</summary>
    public SceneObject? notif;

    /// <summary>The rival score group: shown in duels, hidden in record runs.</summary>
    public SceneObject? enemyScore;

    /// <summary>The "best" line of a record run.</summary>
    public Text? tHighscore;

    /// <summary>The record timer.</summary>
    public Text? tTimeMinigame;

    /// <summary>The timer group of timed record runs.</summary>
    public SceneObject? timerContainer;

    public Button? bHighscore;

    public MenuHighscore? menuHighscore
    {
        get => Deferred(ref recordsScreen);
        set => recordsScreen = value;
    }

    [NonSerialized] internal bool _canTurnPage;
    [NonSerialized] internal Transform? _bubble;
    [NonSerialized] internal Vector3 _bubbleBaseScale = Vector3.One;

    /// <summary>Equips the console model shown on the controller page.</summary>
    public Button? bEquip;

    /// <summary>Lock mark of the controller page.</summary>
    public SceneObject? locked;

    [NonSerialized] public int bagState;
    [NonSerialized] internal int _currentController;

    /// <summary>Guard of the delayed records opening; raised by every such opening and whenever the HUD is disabled.</summary>
    [NonSerialized] public int collectionTransitionVersion;

    [NonSerialized] private Sequence? countdown;

    private static SoundManager? Sound => OVMANAGER ? OVMANAGER.soundManager : null;

    private bool HasCollectionView => casualUI && casualUI!.collectionView;

    public override void Start()
    {
        if (travelPanel) travelPanel!.sceneObject.SetActive(false);
        _bubble = playerScore ? playerScore!.transform.parent : null;
        if (_bubble is not null) _bubbleBaseScale = _bubble.localScale;
        _canTurnPage = true;
        Listen(bBack, OnBack);
        Listen(bFight, OnFight);
        Listen(bShopRaccourci, OnShop);
        Listen(bCollectible, CollectTarget);
        Listen(bCollectibleReward, CollectTarget);
        SetupUIBag();
        if (menuMinimap) menuMinimap!.Hide();
        Listen(bMinimap, OnMinimap);
        Listen(bHighscore, OpenRecords);
        if (notif && DATAMANAGER) notif!.SetActive(DATAMANAGER.ShouldNotif());
    }

    public override void OnDisable()
    {
        collectionTransitionVersion++;
        // Linked to the HUD, the countdown dies with it; disabling only the component stops it too.
        countdown?.Kill();
        countdown = null;
    }

    private static void Listen(Button? button, Action action)
    {
        if (button) button!.onClick.AddListener(action);
    }

    private static void Show(Component? c, bool visible)
    {
        if (c) c!.sceneObject.SetActive(visible);
    }

    private static void Show(SceneObject? o, bool visible)
    {
        if (o) o!.SetActive(visible);
    }

    private static void PlayEffect(string name, float volume, float pitch)
    {
        var sound = Sound;
        if (sound) sound!.PlayEffect(name, volume, pitch);
    }

    // ---- the duel gate ----

    private void OnFight()
    {
        var character = PLAYER ? PLAYER.character : null;
        TryBeginChallenge(character ? character!.challengerTargeted : null);
    }

    /// <summary>
    /// Starts a duel with <paramref name="rival"/> when the player is really exploring and aiming at it; every
    /// failing gate returns without any effect.
    /// </summary>
    public void TryBeginChallenge(Challenger? rival)
    {
        if (!isActiveAndEnabled) return;
        if (!GAME || GAME.state != Game.States.Playing) return;
        if (GAME.miniGame) return;
        if (SalonRoom.Active) return;
        if (!PLAYER || !PLAYER.IsControllable || PLAYER.movementLocked || !PLAYER.canFight) return;
        if (!PLAYER.consolebuttonLocked || PLAYER.IsGuidingToRival) return;
        if (!rival || !rival!.isActiveAndEnabled || rival.isDefeat) return;
        var character = PLAYER.character;
        if (!character || !ReferenceEquals(character.challengerTargeted, rival)) return;

        character.StopMoving();
        var duel = CartridgeDuel.For(character);
        StartPlug(duel.Begin);
        HideRaccourciShop(true);
        PlayEffect("SelectChallenge", 1f, Random.Range(0.8f, 1.2f));
        character.StopChallenger();
    }

    /// <summary>Locks the player, hides Fight and raises the console; <paramref name="action"/> runs once it is up.</summary>
    public void StartPlug(Action? action)
    {
        var character = PLAYER.character;
        character.LookChallenger(0.5f);
        character.SetActionVisible(bFight, false);
        PLAYER.IsControllable = false;
        character.EnableAnimChallenge(true);
        character.HideController(false, action);
    }

    /// <summary>Hides (true) or shows (false) the exploring controls.</summary>
    public virtual void HideRaccourciShop(bool on)
    {
        if (casualUI) casualUI!.SetExploration(!on);
        else Show(explorationButtons, !on);
    }

    // ---- the countdown ----

    /// <summary>Runs the 3-2-1-GO countdown, then starts the round 2.8 s after the countdown's first frame.</summary>
    public virtual void StartChronoBattle()
    {
        if (casualUI) casualUI!.SetExploration(false);
        PlayEffect("ConnectCard", 1f, Random.Range(0.8f, 1.2f));
        var character = PLAYER ? PLAYER.character : null;
        if (character && !character!.isHighscoring && character.challengerTargeted) character.challengerTargeted!.LaunchAnimChallenge();

        countdown?.Kill();
        var sequence = Tween.Sequence();
        sequence.InsertCallback(0f, () => SetNewChronoText(4));
        sequence.InsertCallback(CountdownStep, () => SetNewChronoText(3));
        sequence.InsertCallback(2f * CountdownStep, () => SetNewChronoText(2));
        sequence.InsertCallback(GoAt, ShowGo);
        var panel = textChrono ? textChrono!.transform.parent : null;
        var group = panel is null ? null : panel.GetComponent<CanvasGroup>();
        if (group) sequence.Insert(FadeAt, group!.TweenFade(0f, FadeSeconds));
        sequence.InsertCallback(PanelOffAt, () =>
        {
            if (panel is not null) panel.sceneObject.SetActive(false);
        });
        sequence.InsertCallback(RoundStartAt, StartRound);
        sequence.SetLink(sceneObject, LinkBehaviour.KillOnDisable);
        countdown = sequence;
    }

    /// <summary>Shows <paramref name="chrono"/> − 1 with the tick and returns it.</summary>
    public int SetNewChronoText(int chrono)
    {
        int shown = chrono - 1;
        PlayEffect(CountdownSound, CountdownVolume, 1f);
        AlbumDuelPresentation.Count(textChrono, shown.ToString(CultureInfo.InvariantCulture), false);
        return shown;
    }

    private void ShowGo()
    {
        PlayEffect(CountdownSound, CountdownVolume, GoPitch);
        var i18n = OVMANAGER ? OVMANAGER.i18nManager : null;
        string go = i18n ? i18n!.GetString(GoKey, sceneObject) : GoKey;
        AlbumDuelPresentation.Count(textChrono, go, true);
    }

    private void StartRound()
    {
        countdown = null;
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        if (character!.isHighscoring) PLAYER.StartHighscore();
        else character.Challenging();
        var hint = character.sceneObject.GetComponentInChildren<CallToActionButton>(true);
        if (hint) hint!.Check();
        ResetScore();
    }

    // ---- scores and timer ----

    private static bool RecordMode => PLAYER && PLAYER.character && PLAYER.character.isHighscoring;

    /// <summary>The objective, the best line and both scores for the new round.</summary>
    public void ResetScore()
    {
        var mini = GAME ? GAME.miniGame : null;
        if (casualUI && mini) casualUI!.SetObjective(mini!.scoreToBeat);
        bool record = RecordMode;
        Show(tHighscore, record);
        if (record)
        {
            int best = mini && DATAMANAGER ? DATAMANAGER.GetHighscore(mini!.id) : -1;
            if (best > 0) AlbumTheme.Bind(tHighscore, BestKey, best);
            else Show(tHighscore, false);
        }
        WritePlayerScore();
        WriteChallengerScore();
    }

    private void WritePlayerScore()
    {
        int score = PLAYER ? PLAYER.score : 0;
        if (RecordMode)
        {
            if (playerScore) playerScore!.text = GameLocalization.Number(score);
            return;
        }
        AlbumDuelPresentation.Score(score, ScoreToBeat, playerScore, true);
    }

    private void WriteChallengerScore() =>
        AlbumDuelPresentation.Score(GAME ? GAME.challengerScore : 0, ScoreToBeat, challengerScore, !RecordMode);

    private static int ScoreToBeat => GAME && GAME.miniGame ? GAME.miniGame!.scoreToBeat : 0;

    /// <summary>Rewrites the player's score and pulses the score bubble.</summary>
    public virtual void UpdateScore()
    {
        WritePlayerScore();
        if (_bubble is null) return;
        var bubble = _bubble;
        var rest = _bubbleBaseScale;
        bubble.KillTweens();
        bubble.localScale = rest;
        bubble.TweenScale(rest * BubblePulse, BubblePulseSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(bubble.sceneObject)
            .OnComplete(() => bubble.localScale = rest);
    }

    /// <summary>Rewrites the rival's score.</summary>
    public virtual void UpdateChallengerScore() => WriteChallengerScore();

    /// <summary>Writes the record timer as whole seconds and hundredths ("75:25" for 75.25 s).</summary>
    public virtual void UpdateTimer(float timer)
    {
        if (tTimeMinigame) tTimeMinigame!.text = FormatTimer(timer);
    }

    public static string FormatTimer(float timer)
    {
        float seconds = MathF.Floor(timer);
        float hundredths = MathF.Floor(timer * 100f % 100f);
        // The timer is rewritten every frame of a record run: each text under 100 s is made once and kept.
        if (seconds >= 0f && seconds < 100f && hundredths >= 0f)
        {
            int index = (int)seconds * 100 + (int)hundredths;
            return timerTexts[index] ??= Format(seconds, hundredths);
        }
        return Format(seconds, hundredths);
    }

    private static readonly string?[] timerTexts = new string?[100 * 100];

    private static string Format(float seconds, float hundredths) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds, hundredths);

    // ---- collect, bag and records ----

    /// <summary>Takes the targeted pickup, unless it is candy (candy is taken by walking into it).</summary>
    public void CollectTarget()
    {
        if (!GAME || GAME.state != Game.States.Playing || GAME.miniGame) return;
        if (!PLAYER || !PLAYER.IsControllable || PLAYER.movementLocked) return;
        var pickup = PLAYER.character ? PLAYER.character.Collectable : null;
        if (!pickup || pickup is CollectableCandy) return;
        pickup!.TakeIt();
    }

    /// <summary>Switches the HUD between exploring and the collection.</summary>
    public void OpenBagUI(bool open)
    {
        if (HasCollectionView)
        {
            casualUI!.SetCollection(open);
            Show(bBag, !open);
            Show(bCloseBag, open);
            Show(bHighscore, open);
            return;
        }
        if (casualUI) casualUI!.SetCollection(open);
        Show(bBag, !open);
        Show(bShopRaccourci, !open);
        Show(bMinimap, !open);
        Show(bCloseBag, open);
        Show(bTurnDownPage, open);
        Show(bTurnPage, open);
        Show(bHighscore, open);
        if (PLAYER) PLAYER.canFight = !open;
    }

    /// <summary>Subscribes the bag, equip and page buttons.</summary>
    public void SetupUIBag()
    {
        Listen(bBag, OnOpenBag);
        Listen(bCloseBag, OnCloseBag);
        Listen(bEquip, OnEquip);
        Listen(bTurnPage, () => TurnPage(2));
        Listen(bTurnDownPage, () => TurnPage(1));
    }

    private void OnOpenBag()
    {
        OpenBagUI(true);
        bagState = 0;
        if (!HasCollectionView && PLAYER) PLAYER.OpenBag();
        if (PLAYER) PLAYER.canFight = false;
    }

    private void OnCloseBag()
    {
        _canTurnPage = true;
        if (bagState == 0 && !HasCollectionView && PLAYER) PLAYER.CloseBag();
        OpenBagUI(false);
    }

    private void OnEquip()
    {
        Show(bEquip, false);
        if (DATAMANAGER) DATAMANAGER.SetCurrentController(_currentController);
    }

    /// <summary>One page of the 3D bag (2 previous, 1 next); one turn per 0.833 s.</summary>
    public void TurnPage(int direction)
    {
        if (!_canTurnPage) return;
        var bag = PLAYER && PLAYER.character ? PLAYER.character.bag : null;
        if (bag) bag!.TurnPage(direction);
        _canTurnPage = false;
        InvokeCallback(PageTurnSeconds, () => _canTurnPage = true);
    }

    /// <summary>Opens the records screen, closing the bag first (the 3D bag's close is waited for).</summary>
    public void OpenRecords()
    {
        if (HasCollectionView)
        {
            OpenBagUI(false);
            if (menuHighscore) menuHighscore!.Display();
            return;
        }
        if (casualUI && bCloseBag && bCloseBag!.sceneObject.activeInHierarchy)
        {
            int v = ++collectionTransitionVersion;
            _canTurnPage = true;
            OpenBagUI(false);
            casualUI!.SetExploration(false);
            PLAYER.CloseBag(() =>
            {
                if (!this || collectionTransitionVersion != v || !GAME || GAME.state != Game.States.Playing) return;
                if (casualUI) casualUI!.SetExploration(true);
                if (menuHighscore) menuHighscore!.Display();
            });
            return;
        }
        if (menuHighscore) menuHighscore!.Display();
    }

    /// <summary>Pages through the five console models, wrapping at both ends.</summary>
    public void ChangeControllerLikePage(int dir)
    {
        _currentController += dir;
        if (_currentController > ControllerModels - 1) _currentController = 0;
        else if (_currentController < 0) _currentController = ControllerModels - 1;
        if (DATAMANAGER)
        {
            bool unlocked = DATAMANAGER.IsControllerUnlock(_currentController);
            Show(bEquip, unlocked && _currentController != DATAMANAGER.GetCurrentController());
            Show(locked, !unlocked);
        }
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        character!.ChangeController(_currentController);
        var puff = RESOURCESMANAGER ? RESOURCESMANAGER.fxPuff : null;
        if (!puff || !character.controllerParent) return;
        var fx = Instantiate(puff!, character.controllerParent);
        fx.transform.SetAsLastSibling();
        fx.transform.localPosition += new Vector3(0f, 0.3f, 0f);
    }

    // ---- back, shop, minimap and travel ----

    private void OnBack()
    {
        if (casualUI && bCloseBag && bCloseBag!.sceneObject.activeInHierarchy) bCloseBag.onClick.Invoke();
        ShowInterstitial(() => GAME.state = Game.States.Home);
    }

    private void OnShop()
    {
        Show(bBag, false);
        if (menuShop) menuShop!.Display();
        HideRaccourciShop(true);
    }

    private void OnMinimap()
    {
        if (menuMinimap) menuMinimap!.Display();
    }

    /// <summary>Shows the travel panel for <paramref name="traveler"/>.</summary>
    public void ActivateMenuTraveler(Traveler traveler)
    {
        if (!menuTraveler) return;
        menuTraveler!.traveler = traveler;
        menuTraveler.sceneObject.SetActive(true);
        menuTraveler.Refresh();
    }

    public void DisableMenuTraveler()
    {
        if (travelPanel) travelPanel!.sceneObject.SetActive(false);
    }

    /// <summary>An interstitial, then <paramref name="action"/>; without the ads service the action runs at once.</summary>
    internal static void ShowInterstitial(Action action)
    {
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (ads) ads!.ShowInterstitial(action, -1f, false);
        else action();
    }
}
