using System.Globalization;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The avatar holding the handheld console. This half runs every console round: targeting while exploring,
/// raising and lowering the console, loading a mini-game onto it, the hand-offs between insertion, tutorial card
/// and countdown, the start of a duel or a record run, the three results and their continuations, and the reset
/// back to exploring. Continuations can arrive late; each re-checks the guards (<see cref="consoleRoundVersion"/>,
/// <see cref="consoleResultClosed"/>, <see cref="isPlaying"/>) instead of trusting what it captured.
/// </summary>
public partial class Character : OVBehaviour
{
    public const float ConsoleMoveSeconds = 0.5f;
    public const float RaisedHandsY = -0.2f;
    public const float DefaultHiddenHandsY = -0.34f;
    public const float LoweredHandsPitch = 40f;
    public const float TargetRange = 15f;

    /// <summary>The current or coming round is a record run.</summary>
    public bool isHighscoring;

    /// <summary>A round is being played: scores count, the rival's clock runs.</summary>
    public bool isPlaying;

    public float movementSpeed;

    /// <summary>The console screen's idle overlay, shown whenever no round is played.</summary>
    public SceneObject? screenOverlay;

    /// <summary>Parent of the console model.</summary>
    public Transform? controllerParent;

    public bool isDecoycontroller { get; set; }

    public BagManager? bag { get; set; }

    /// <summary>The hands and console group that is raised and lowered.</summary>
    public SceneObject? _hand;

    internal SceneObject? _winScreen;
    internal SceneObject? _looseScreen;
    internal StopScreen? _stopScreen;

    internal float _delayAccel;
    internal float _timeToAccel = 1.5f;

    internal PlugCart? _plugCart;
    internal Challenger? _challengerTargeted;

    /// <summary>The rival of the last duel started; its rank sets the candy reward.</summary>
    public Challenger? challengerFought;

    /// <summary>Template number of the loaded mini-game; records are keyed by it.</summary>
    public int currentGameNum = -1;

    /// <summary>The current round's result has been closed.</summary>
    public bool consoleResultClosed;

    /// <summary>Rank of the running duel for its result event; -1 when none.</summary>
    public int analyticsDuelRank = -1;

    /// <summary>The tutorial card is due once the drawn cartridge is inserted.</summary>
    public bool tutorialAfterInsertion;

    /// <summary>That card is showing and its acceptance starts the countdown.</summary>
    public bool awaitingInsertedTutorial;

    /// <summary>Raised by every <see cref="SetMiniGame"/>; late continuations compare against it.</summary>
    public int consoleRoundVersion;

    /// <summary>The open friendship attempt of the running duel.</summary>
    public RivalFriendshipAttempt? friendshipAttempt;

    public Challenger? challengerTargeted => _challengerTargeted;

    public PlugCart? plugCart => _plugCart;

    public override void Awake()
    {
        base.Awake();
        AwakeBody();
        _plugCart = sceneObject.GetComponent<PlugCart>();
        bag = sceneObject.GetComponent<BagManager>();
        if (bag) bag!.Init(_animator, _hand);
    }

    public override void Start()
    {
        CartridgeDuel.For(this);
        ChangeController(0);
        // Home opens with the console already put away: lowering it there would slide it over the title card.
        PutControllerAway();
    }

    private static MenuGame? Hud => GAME ? GAME.menuGame : null;

    private static CasualUIController? CasualUI
    {
        get
        {
            var hud = Hud;
            return hud && hud!.casualUI ? hud.casualUI : null;
        }
    }

    private CartridgeDuel? Duel => sceneObject.GetComponent<CartridgeDuel>();

    private ConsoleRigLayout? RigLayout => sceneObject.GetComponent<ConsoleRigLayout>();

    /// <summary>Shows or hides a HUD action through the casual interface when there is one, else directly.</summary>
    public void SetActionVisible(Button? button, bool visible)
    {
        if (!button) return;
        var casual = CasualUI;
        if (casual) casual!.SetActionVisible(button!.sceneObject, visible);
        else button!.sceneObject.SetActive(visible);
    }

    private static void ShowHud(SceneObject? o, bool visible)
    {
        if (o) o!.SetActive(visible);
    }

    // ---- console model and hands ----

    /// <summary>Replaces the held console model by model <paramref name="id"/>.</summary>
    public void ChangeController(int id)
    {
        var rig = RigLayout;
        if (rig) rig!.Restore();
        if (controllerParent)
        {
            var old = new List<Controller>();
            controllerParent!.sceneObject.GetComponentsInChildren(old, true);
            foreach (var c in old)
            {
                c.sceneObject.SetActive(false);
                Destroy(c.sceneObject);
            }
        }
        var template = RESOURCESMANAGER ? RESOURCESMANAGER.GetController(id) : null;
        if (!template || !controllerParent) return;
        var model = Instantiate(template!, controllerParent);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = Vector3.One;
        model.Init();
        if (rig)
        {
            var presentation = model.sceneObject.GetComponentInChildren<ConsolePresentation>(true);
            if (presentation) rig!.Apply(presentation!);
        }
    }

    /// <summary>Takes the model's screens (called back by <see cref="Controller.Init"/>).</summary>
    public void SetController(Controller controller)
    {
        screenOverlay = controller.screenOverlay;
        _winScreen = controller.winScreen;
        _looseScreen = controller.looseScreen;
        _stopScreen = controller.stopScreen;
        ShowHud(screenOverlay, true);
    }

    /// <summary>Raises (<paramref name="hide"/> false) or lowers the console in 0.5 s, then runs <paramref name="onComplete"/>.</summary>
    public void HideController(bool hide, Action? onComplete)
    {
        if (hide)
        {
            // A tutorial hand-off pending when the console goes down is dropped.
            tutorialAfterInsertion = false;
            awaitingInsertedTutorial = false;
        }
        var rig = RigLayout;
        if (rig) rig!.SetConsoleVisible(!hide);
        if (!_hand)
        {
            if (hide) SetControllersActive(false);
            else SetControllersActive(true);
            onComplete?.Invoke();
            return;
        }
        var hand = _hand!.transform;
        hand.KillTweens();
        if (hide)
        {
            var presentation = controllerParent ? controllerParent!.sceneObject.GetComponentInChildren<ConsolePresentation>(true) : null;
            float hiddenY = presentation ? presentation!.hiddenHandsY : DefaultHiddenHandsY;
            hand.TweenLocalRotate(new Vector3(LoweredHandsPitch, 0f, 0f), ConsoleMoveSeconds);
            hand.TweenLocalMoveY(hiddenY, ConsoleMoveSeconds).OnComplete(() =>
            {
                SetControllersActive(false);
                onComplete?.Invoke();
            });
        }
        else
        {
            if (controllerParent) controllerParent!.sceneObject.SetActive(true);
            SetControllersActive(true);
            hand.TweenLocalRotate(Vector3.Zero, ConsoleMoveSeconds);
            hand.TweenLocalMoveY(RaisedHandsY, ConsoleMoveSeconds).OnComplete(() => onComplete?.Invoke());
        }
    }

    /// <summary>The lowered console of <see cref="HideController"/> at once, with no motion.</summary>
    public void PutControllerAway()
    {
        tutorialAfterInsertion = false;
        awaitingInsertedTutorial = false;
        var rig = RigLayout;
        if (rig) rig!.SetConsoleVisible(false);
        if (_hand)
        {
            var hand = _hand!.transform;
            hand.KillTweens();
            var presentation = controllerParent ? controllerParent!.sceneObject.GetComponentInChildren<ConsolePresentation>(true) : null;
            var at = hand.localPosition;
            hand.localPosition = new Vector3(at.X, presentation ? presentation!.hiddenHandsY : DefaultHiddenHandsY, at.Z);
            hand.localEulerAngles = new Vector3(LoweredHandsPitch, 0f, 0f);
        }
        SetControllersActive(false);
    }

    private void SetControllersActive(bool active)
    {
        if (!controllerParent) return;
        var list = new List<Controller>();
        controllerParent!.sceneObject.GetComponentsInChildren(list, true);
        foreach (var c in list) c.sceneObject.SetActive(active);
    }

    /// <summary>Turns the avatar toward the targeted rival in <paramref name="time"/> seconds.</summary>
    public void LookChallenger(float time)
    {
        if (!_challengerTargeted) return;
        var p = _challengerTargeted!.transform.position;
        transform.TweenLookAt(new Vector3(p.X, transform.position.Y, p.Z), time);
    }

    /// <summary>The targeted rival stops and faces the avatar.</summary>
    public void StopChallenger()
    {
        if (_challengerTargeted) _challengerTargeted!.WaitFight();
    }

    // ---- loading and starting a round ----

    /// <summary>Plugs mini-game <paramref name="nbGame"/> into the console.</summary>
    public void PlugCart(int nbGame)
    {
        PlayEffect("CardGame", 1f, Random.Range(0.8f, 1.2f));
        SetMiniGame(nbGame);
        currentGameNum = nbGame;
    }

    /// <summary>Plugs the mini-game whose template name is given ("MiniGame12", "MiniGame12(Clone)").</summary>
    public void PlugCart(string name) => PlugCart(TemplateNumber(name));

    /// <summary>Plugs the mini-game of the current challenge.</summary>
    public void PlugCart()
    {
        var template = RESOURCESMANAGER ? RESOURCESMANAGER.GetMiniGame() : null;
        if (template) PlugCart(template!.sceneObject.name);
    }

    /// <summary>The template number in a template name: the second piece when the name is cut at every "e" and "(".</summary>
    public static int TemplateNumber(string name)
    {
        var pieces = name.Split('e', '(');
        return int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Loads template <paramref name="nb"/> onto the console and hands over to the insertion or the tutorial card.</summary>
    public void SetMiniGame(int nb)
    {
        tutorialAfterInsertion = false;
        awaitingInsertedTutorial = false;
        currentGameNum = nb;
        consoleRoundVersion++;
        if (!SalonRoom.Active && CAM) CAM.FightCam();
        if (GAME.miniGame) Destroy(GAME.miniGame!.sceneObject);
        GAME.miniGame = null;
        var template = RESOURCESMANAGER.GetMiniGame(nb);
        if (template)
        {
            var anchor = GAME.map ? GAME.map!.miniGamePos : null;
            GAME.miniGame = Instantiate(template!, anchor);
        }
        var mini = GAME.miniGame;
        if (mini)
        {
            if (_plugCart) _plugCart!.PreparePreview(mini!);
            mini!.sceneObject.SetActive(false);
            if (_plugCart) _plugCart!.ShowPreview();
        }
        if (GAME.miniGameMusic) GAME.miniGameMusic!.Select();
        if (isHighscoring && mini && Hud) Hud!.UpdateTimer(mini!.timeBeforeEnd);
        var duel = Duel;
        if (DATAMANAGER.IsGameTested(nb) && (!duel || !duel!.Active)) DATAMANAGER.RemoveGames(nb);
        if (_plugCart && _plugCart!.HasDrawnInsertion)
        {
            tutorialAfterInsertion = true;
            _plugCart.InitCart(nb);
        }
        else ShowTutorial(nb);
    }

    private static void ShowTutorial(int id)
    {
        var hud = Hud;
        if (!hud || !hud!.menuPopup) return;
        hud.menuPopup!.miniGameId = id;
        hud.menuPopup.Display();
    }

    /// <summary>The inserted cartridge's power-on finished: the countdown, or first the tutorial card when it is due.</summary>
    public void OnCartridgeInserted()
    {
        if (!tutorialAfterInsertion)
        {
            if (Hud) Hud!.StartChronoBattle();
            return;
        }
        tutorialAfterInsertion = false;
        awaitingInsertedTutorial = true;
        ShowTutorial(currentGameNum);
    }

    /// <summary>The tutorial card of game <paramref name="id"/> was accepted.</summary>
    public void AcceptMiniGameTutorial(int id)
    {
        if (awaitingInsertedTutorial && id == currentGameNum)
        {
            awaitingInsertedTutorial = false;
            if (Hud) Hud!.StartChronoBattle();
            return;
        }
        // The card came before the insertion: its end starts the countdown.
        if (_plugCart) _plugCart!.InitCart(id);
    }

    /// <summary>Starts a duel against the targeted rival (the countdown ended outside record mode).</summary>
    public void Challenging()
    {
        if (isPlaying) return;
        challengerFought = _challengerTargeted;
        if (!SalonRoom.Active && !isHighscoring && GAME.miniGame && challengerFought)
        {
            PLAYER.RecordMatchmakingDuel(challengerFought!);
            friendshipAttempt = RivalFriendshipProgress.Begin(challengerFought!, GAME.miniGame!.id, RESOURCESMANAGER.numberMiniGames);
        }
        analyticsDuelRank = challengerFought ? challengerFought!.rank : -1;
        if (IsDuelRank(analyticsDuelRank)) CountEvent(CustomEvents.DuelStartedFirstRank + analyticsDuelRank);
        ChallengeSetup(true);
        if (OVMANAGER) OVMANAGER.OnGameStarted(DATAMANAGER.GetLevel());
        if (_challengerTargeted) _challengerTargeted!.Challenged();
    }

    /// <summary>Starts a record run (the countdown ended in record mode).</summary>
    public void StartHighscore()
    {
        if (isPlaying) return;
        analyticsDuelRank = -1;
        isHighscoring = true;
        CountEvent(CustomEvents.HighscoreStarted);
        ChallengeSetup(true);
        var hud = Hud;
        if (hud)
        {
            ShowHud(hud!.enemyScore, false);
            ShowHud(hud.timerContainer, GAME.miniGame && GAME.miniGame!.isTimeBased);
        }
    }

    /// <summary>Switches every flag, camera and screen between playing (true) and not playing.</summary>
    public void ChallengeSetup(bool isChallenging)
    {
        var music = GAME.miniGameMusic;
        if (isChallenging)
        {
            consoleResultClosed = false;
            if (_plugCart) _plugCart!.ClearPreview();
            if (music) music!.Begin();
        }
        else if (music) music!.End();
        if (!SalonRoom.Active && CAM)
        {
            if (isChallenging) CAM.FightCam();
            else CAM.ExploCam();
        }
        PLAYER.movementLocked = isChallenging;
        PLAYER.consolebuttonLocked = !isChallenging;
        if (GAME.miniGame) GAME.miniGame!.sceneObject.SetActive(isChallenging);
        PLAYER.score = 0;
        GAME.challengerScore = 0;
        PLAYER.IsControllable = !isChallenging;
        SetBodyAnimatorEnabled(!isChallenging);
        ShowHud(screenOverlay, !isChallenging);
        var hud = Hud;
        if (hud) ShowHud(hud!.challenge, isChallenging);
        var casual = CasualUI;
        if (casual)
        {
            casual!.SetExploration(!isChallenging);
            casual.Refresh();
        }
        if (hud) ShowHud(hud!.enemyScore, true);
        isPlaying = isChallenging;
    }

    // ---- ending a round ----

    /// <summary>Freezes the round at its result.</summary>
    public void EndConsoleGameplay()
    {
        if (_plugCart) _plugCart!.CaptureFinalFrame();
        isPlaying = false;
        PLAYER.consolebuttonLocked = true;
        var rig = RigLayout;
        if (rig && rig!.buttonManager) rig.buttonManager!.ReleasePresentationInput();
        if (GAME.miniGame) GAME.miniGame!.sceneObject.SetActive(false);
    }

    /// <summary>The player won the duel.</summary>
    public void WinBattle()
    {
        if (GAME.miniGameMusic) GAME.miniGameMusic!.End();
        if (SalonRoom.Active)
        {
            SalonRoom.Active!.Finish(true);
            return;
        }
        if (!isPlaying) return;
        EndConsoleGameplay();
        CompleteFriendshipAttempt(true);
        RecordDuelResult(true);
        if (GAME.miniGame) SalonProgress.Record(_challengerTargeted, GAME.miniGame!.id);
        var duel = Duel;
        if (duel && duel!.Active) duel.RecordVictory();
        DATAMANAGER.NextLevel();
        if (OVMANAGER) OVMANAGER.OnGameFinished(true);
        LoseChallenger();
        ShowHud(_winScreen, true);
        PlayEffect("8bit_Win", 0.5f);
        int version = consoleRoundVersion;
        var banner = ResultBanner;
        if (banner) banner!.AwaitVictory(() => ContinueVictory(version));
        var hud = Hud;
        if (hud && hud!.menuMinimap) hud.menuMinimap!.UpdateChampionsDisplay();
        if (hud) ShowHud(hud!.notif, DATAMANAGER.ShouldNotif());
    }

    private ConsoleResultBanner? ResultBanner =>
        controllerParent ? controllerParent!.sceneObject.GetComponentInChildren<ConsoleResultBanner>(true) : null;

    private void ContinueVictory(int version)
    {
        if (!this || version != consoleRoundVersion || consoleResultClosed) return;
        LeaveConsoleResult();
        var duel = Duel;
        if (duel && duel!.Active) duel.ShowReward();
        else
        {
            var hud = Hud;
            if (hud && hud!.menuCoin && hud.menuCoin.unlockPrevision) hud.menuCoin.unlockPrevision!.Display();
        }
    }

    /// <summary>Closes a won duel's result and hands over to the rewards.</summary>
    public void LeaveConsoleResult()
    {
        if (consoleResultClosed) return;
        consoleResultClosed = true;
        SetBodyAnimatorEnabled(true);
        HideBattleResult();
        ShowHud(screenOverlay, true);
        var hud = Hud;
        if (hud) ShowHud(hud!.challenge, false);
        EnableAnimChallenge(false);
        HideController(true, null);
        StopChallenging();
        // The avatar waits for the rewards.
        PLAYER.IsControllable = false;
        PLAYER.movementLocked = true;
        if (hud) hud!.HideRaccourciShop(true);
    }

    /// <summary>The player lost the duel: the rival won, or the player quit.</summary>
    public void LooseBattle()
    {
        if (GAME.miniGameMusic) GAME.miniGameMusic!.End();
        if (SalonRoom.Active)
        {
            SalonRoom.Active!.Finish(false);
            return;
        }
        if (!isPlaying) return;
        EndConsoleGameplay();
        CompleteFriendshipAttempt(false);
        RecordDuelResult(false);
        var duel = Duel;
        if (OVMANAGER) OVMANAGER.OnGameFinished(false);
        ShowHud(_looseScreen, true);
        PlayEffect("8bit_Lose", 0.5f);
        int version = consoleRoundVersion;
        var banner = ResultBanner;
        if (banner) banner!.AwaitDefeat(() => ContinueDefeat(version, duel));
    }

    private void ContinueDefeat(int version, CartridgeDuel? duel)
    {
        if (!this || version != consoleRoundVersion || consoleResultClosed) return;
        consoleResultClosed = true;
        if (_plugCart) _plugCart!.DestroyCartOnLose();
        if (duel) duel!.End();
        ShowHud(_looseScreen, false);
        EnableAnimChallenge(false);
        HideController(true, null);
        StopChallenging();
        if (Hud) Hud!.HideRaccourciShop(false);
    }

    /// <summary>The record run is over (a fatal miss, the timer, the quit).</summary>
    public void StopHighscore()
    {
        if (GAME.miniGameMusic) GAME.miniGameMusic!.End();
        if (!isPlaying) return;
        EndConsoleGameplay();
        int score = PLAYER.score;
        int best = DATAMANAGER.GetHighscore(currentGameNum);
        int version = consoleRoundVersion;
        var banner = ResultBanner;
        if (banner) banner!.AwaitRecord(score, Math.Max(best, score), () => ContinueRecord(version));
        if (best < score) DATAMANAGER.SetHighscore(currentGameNum, score);
    }

    private void ContinueRecord(int version)
    {
        if (!this || version != consoleRoundVersion || consoleResultClosed) return;
        isHighscoring = false;
        ResetBattle();
        consoleResultClosed = true;
        ChallengeSetup(false);
        if (GAME.miniGame) Destroy(GAME.miniGame!.sceneObject);
        GAME.miniGame = null;
        var hud = Hud;
        if (hud && hud!.menuHighscore) hud.menuHighscore!.Display();
        if (hud && hud!.bBag) ShowHud(hud.bBag!.sceneObject, true);
    }

    /// <summary>Hides the console's win and loss panels.</summary>
    public void HideBattleResult()
    {
        ShowHud(_winScreen, false);
        ShowHud(_looseScreen, false);
    }

    /// <summary>Resets after a round: music, the cartridge duel, the cartridge and the console.</summary>
    public void ResetBattle()
    {
        if (GAME.miniGameMusic) GAME.miniGameMusic!.End();
        var duel = Duel;
        if (duel) duel!.End();
        if (_plugCart) _plugCart!.CheckDestroyCart();
        ShowHud(_winScreen, false);
        if (!consoleResultClosed)
        {
            EnableAnimChallenge(false);
            HideController(true, null);
        }
        if (Hud) Hud!.HideRaccourciShop(false);
    }

    /// <summary>Ends the round: bookkeeping, flags back to exploring, the mini-game copy destroyed.</summary>
    public void StopChallenging()
    {
        CompleteFriendshipAttempt(false);
        analyticsDuelRank = -1;
        ChallengeSetup(false);
        var hud = Hud;
        if (GAME.miniGame)
        {
            DATAMANAGER.NextChallenge();
            if (hud)
            {
                hud!.UpdateScore();
                hud.UpdateChallengerScore();
            }
            Destroy(GAME.miniGame!.sceneObject);
            GAME.miniGame = null;
        }
        if (hud && hud!.bBag) ShowHud(hud.bBag!.sceneObject, true);
        StopBody();
    }

    /// <summary>
    /// A duel that could not start (its rival's deck cannot be dealt): the console goes down and the player
    /// explores again instead of waiting on a draw that never comes.
    /// </summary>
    public void CancelDuelStart()
    {
        EnableAnimChallenge(false);
        HideController(true, null);
        if (!SalonRoom.Active && CAM) CAM.ExploCam();
        PLAYER.IsControllable = true;
        PLAYER.movementLocked = false;
        PLAYER.consolebuttonLocked = true;
        if (Hud) Hud!.HideRaccourciShop(false);
    }

    // ---- bookkeeping ----

    /// <summary>Completes the open friendship attempt once.</summary>
    public void CompleteFriendshipAttempt(bool won)
    {
        var attempt = friendshipAttempt;
        if (attempt is null) return;
        friendshipAttempt = null;
        RivalFriendshipProgress.Complete(attempt, won);
        var casual = CasualUI;
        if (casual && casual!.friendBook) casual.friendBook!.CheckForNotice();
    }

    /// <summary>Counts the duel's result once, and the game's first victory on a win.</summary>
    public void RecordDuelResult(bool won)
    {
        int rank = analyticsDuelRank;
        analyticsDuelRank = -1;
        if (!IsDuelRank(rank)) return;
        CountEvent((won ? CustomEvents.DuelWonFirstRank : CustomEvents.DuelLostFirstRank) + rank);
        if (won && GAME.miniGame) DATAMANAGER.RecordMiniGameVictory(GAME.miniGame!.id);
    }

    /// <summary>The beaten rival: record mode opens for this game against rank 2 and above, then the rival's defeat.</summary>
    public void LoseChallenger()
    {
        var rival = _challengerTargeted;
        if (!rival) return;
        if (rival!.rank > 1) DATAMANAGER.UnlockMinigameHighscore(currentGameNum);
        rival.Lose();
    }

    private static bool IsDuelRank(int rank) => rank >= 0 && rank < CustomEvents.RankCount;

    private static void CountEvent(int key)
    {
        if (OVMANAGER && OVMANAGER.analyticsManager) OVMANAGER.analyticsManager.AddCustomEvent(key, 1);
    }

    internal static void PlayEffect(string name, float volume, float pitch = 1f)
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(name, volume, pitch);
    }
}
