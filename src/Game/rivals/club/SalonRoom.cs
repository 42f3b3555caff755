/*
 * Runs a club session as a phase machine: OpenInvitations freezes the player, SelectInvite brings
 * in the rival, StartMiniGame hosts the round, Finish shows the result, and Replay, ChangeRival or
 * ExitAfterResult lead on from there. Update scores for the rival and ends the session once the
 * game leaves its playing state. Steps that can throw while building go through Guarded, which
 * turns a failure into CancelSession, the counterpart of CapturePlayer and StartMiniGame. The
 * static Active and CurrentPhase decide which calls are accepted, and sessionVersion lets a late
 * ad callback notice that its session is over.
 */
using System.Collections;
using Handheld.Engine.Animation;
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Services;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A club building's controller. A session takes the avatar out of the world: it freezes and remembers the player,
/// console, camera, HUD and the other canvases, lets the player pick a beaten rival, hosts that rival's mini-game on
/// the room's big screen against the rival's simulated score, and gives everything back exactly as it was when it
/// ends, by whatever road. At most one session runs in the whole game (<see cref="Active"/>).
/// </summary>
public partial class SalonRoom : OVBehaviour
{
    /// <summary>
    /// Idle means no session. Farewell lasts only while CancelSession tears down, so AddPoint,
    /// Finish and the result follow-ups refuse to run during it.
    /// </summary>
    public enum Phase { Idle = 0, Choosing = 1, Arrival = 2, Inserting = 3, Seating = 4, Playing = 5, Reaction = 6, Farewell = 7 }

    public const string NoCameraError = "Salon: mini-game has no camera.";
    public const string DisplayName = "Salon live game";
    public const float FirstRivalPointDelay = 3f;
    /// <summary>
    /// Floors for the mini-game's own minTime and maxTime, in seconds, so a template with tiny or
    /// zero times cannot make the rival score every frame.
    /// </summary>
    public const float MinRivalInterval = 0.08f;
    public const float MaxRivalInterval = 0.1f;
    private const float SoundInterval = 0.03f;

    /// <summary>The room whose session is running, or none. Set only when a session opens, cleared only at its end.</summary>
    public static SalonRoom? Active;

    /// <summary>The session's round is live: playing and not paused. The pixel-screen games take input only then.</summary>
    public static bool IsPlaying
    {
        // Besides the null test, the room goes through the engine's truth test, because a
        // destroyed object can still be referenced.
        get
        {
            var room = Active;
            return room is not null && room && room.CurrentPhase == Phase.Playing && !room.paused;
        }
    }

    /// <summary>The invited rival's rank; 2 while no rival is invited (the picker only previews).</summary>
    public static int InvitedRank
    {
        get
        {
            var room = Active;
            return room is not null && room && room.invite is not null ? room.invite.rank : 2;
        }
    }

    /// <summary>Start-up reset hook: no session survives a restart.</summary>
    public static void ResetActive() => Active = null;

    // Authored on the club building.
    public SalonCatalog? catalog;
    public Transform? entrance;
    public Transform? cartridgeSlot;
    public Transform? guestSeat;
    public Transform? screenView;
    public Renderer? screen;
    public SceneObject? facade;
    public TextMeshRenderer? entranceLabel;
    public SceneObject? lockedDoor;
    public Material? smokeMaterial;

    public Phase CurrentPhase { get; internal set; }

    /// <summary>
    /// Raised when a session opens and again when it ends, so a number remembered during one
    /// session does not match afterwards.
    /// </summary>
    [NonSerialized] internal int sessionVersion;
    [NonSerialized] public SalonInvite? invite;
    [NonSerialized] public SalonInvite? selectedInvite;
    [NonSerialized] internal MiniGame? sessionGame;
    [NonSerialized] internal RenderTexture? display;
    [NonSerialized] internal Material? displayMaterial;
    [NonSerialized] internal Texture? idleScreen;
    [NonSerialized] internal float nextEnemyPoint;
    /// <summary>
    /// Moves together with the time freeze held by this room: ShowPause sets both and ResumeSession
    /// clears both.
    /// </summary>
    [NonSerialized] internal bool paused;
    /// <summary>
    /// Set by Finish and used up by the first follow-up, which limits each result to one ad.
    /// </summary>
    [NonSerialized] internal bool resultAdPending;
    [NonSerialized] internal bool resultAdInFlight;
    [NonSerialized] internal Routine? sequence;
    [NonSerialized] internal Routine? reaction;
    [NonSerialized] internal SceneObject? guest;
    [NonSerialized] internal Animator? guestAnimator;
    [NonSerialized] internal SceneObject? cartridge;
    /// <summary>
    /// Holds only canvases this session switched off, so one that was already off stays off at the
    /// end.
    /// </summary>
    [NonSerialized] internal readonly List<Canvas> suspendedCanvases = new();
    [NonSerialized] internal readonly List<SceneObject> transientFx = new();
    /// <summary>
    /// True once a character's state has been captured. RestorePlayer does nothing without it,
    /// which keeps unset defaults from being written to the player.
    /// </summary>
    [NonSerialized] internal bool saved;
    [NonSerialized] private bool started;

    // The player as the session found it.
    [NonSerialized] internal MiniGame? oldLastGame;
    /// <summary>
    /// CapturePlayer fills these and RestorePlayer writes them back; any further property the
    /// session changes needs a line in both.
    /// </summary>
    [NonSerialized] internal bool oldConsoleVisible, oldControl, oldMove, oldFight, oldButtons, oldPlaying, oldHighscore,
        oldCharacterEnabled, oldMenu, oldAnimatorEnabled;
    [NonSerialized] internal RigidbodyConstraints oldConstraints;
    [NonSerialized] internal int oldScore, oldEnemyScore;
    [NonSerialized] internal Transform? cameraTransform;
    [NonSerialized] internal Vector3 oldCameraPosition;
    [NonSerialized] internal Quaternion oldCameraRotation;
    [NonSerialized] internal float oldFov;
    [NonSerialized] internal Rigidbody? body;
    [NonSerialized] internal Animator? characterAnimator;

    /// <summary>
    /// Shared scratch lists that spare each lookup a new list. They are emptied before use and left
    /// empty, so they keep no scene objects referenced.
    /// </summary>
    private static readonly List<Canvas> canvasScratch = new();
    private static readonly List<Camera> cameraScratch = new();
    private static readonly List<AudioListener> listenerScratch = new();
    private static readonly List<Behaviour> behaviourScratch = new();
    private static readonly List<Component> componentScratch = new();

    public override void Start()
    {
        if (screen)
        {
            // The authored picture is remembered before any round replaces it; RestoreIdleScreen
            // puts it back.
            displayMaterial = screen!.material;
            idleScreen = displayMaterial?.mainTexture;
        }
        started = true;
        Guarded(BuildEntrance, "build the entrance");
    }

    public override void Update()
    {
        // Stands before the early returns, so layout is also kept up while the round is paused or
        // no session runs.
        RelayoutViews();
        if (!GAME || !PLAYER || !PLAYER.character) return;
        if (Active == this && GAME.state != Game.States.Playing)
        {
            CancelSession();
            return;
        }
        if (CurrentPhase == Phase.Idle) UpdateEntrance();
        if (CurrentPhase != Phase.Playing || paused || !sessionGame) return;
        // At most one point falls per frame, and the next time counts from now, so a long frame is
        // not made up for with several points.
        if (Time.time < nextEnemyPoint) return;
        GAME.challengerScore += 1;
        // Times of 0.05 and 0.05 become a range of 0.08 to 0.1 seconds. If a template has minTime
        // 0.5 and maxTime 0.2, the upper end is lifted to 0.5 below, so the range never runs
        // backwards.
        float lo = MathF.Max(sessionGame!.minTime, MinRivalInterval);
        float hi = MathF.Max(sessionGame.maxTime, MaxRivalInterval);
        nextEnemyPoint = Time.time + Handheld.Engine.Random.Range(lo, MathF.Max(lo, hi));
        RefreshScoreboard(false);
        if (GAME.challengerScore >= sessionGame.scoreToBeat) Finish(false);
    }

    /// <summary>Opens a session from the entrance's Enter button; refused unless the player is free to explore.</summary>
    public void OpenInvitations()
    {
        if (!CanOpen()) return;
        RefreshEntrance();
        sessionVersion++;
        // Must be set before anything is captured or built: CancelSession ignores a room that is
        // not Active, so an earlier failure could not be undone.
        Active = this;
        CurrentPhase = Phase.Choosing;
        CapturePlayer();
        // On false, Guarded has already ended the session and restored the player, so the caller
        // only has to leave.
        if (!Guarded(BuildCanvas, "build the club canvas")) return;
        HideEntrancePrompt();
        if (facade) facade!.SetActive(false);
        ClubCamera();
        if (!Guarded(BuildPicker, "build the invitation picker")) return;
        PlaySound("SelectShop");
        Analytics(CustomEvents.SalonOpened);
    }

    /// <summary>Whether Enter would open a session now.</summary>
    public bool CanOpen() =>
        Active is null && GAME && GAME.state == Game.States.Playing && !GAME.miniGame && PLAYER && PLAYER.IsControllable
        && DATAMANAGER && SalonProgress.IsUnlocked(DATAMANAGER.GetLevel());

    /// <summary>
    /// Each old value is read before the write that overrides it; read later, it would hold the
    /// frozen state and RestorePlayer would hand that back.
    /// </summary>
    internal void CapturePlayer()
    {
        var character = PLAYER ? PLAYER.character : null;
        oldLastGame = RESOURCESMANAGER ? RESOURCESMANAGER.miniGameLast : null;
        if (character)
        {
            var console = character!.controllerParent;
            oldConsoleVisible = console && console!.sceneObject.activeSelf;
            if (console) console!.sceneObject.SetActive(false);
            oldControl = PLAYER.IsControllable;
            oldMove = PLAYER.movementLocked;
            oldFight = PLAYER.canFight;
            oldButtons = PLAYER.consolebuttonLocked;
            oldPlaying = character.isPlaying;
            oldHighscore = character.isHighscoring;
            oldCharacterEnabled = character.enabled;
            oldScore = PLAYER.score;
            oldEnemyScore = GAME ? GAME.challengerScore : 0;
            oldMenu = GAME && GAME.menuGame && GAME.menuGame.sceneObject.activeSelf;
        }
        var camera = CAM ? CAM.ovCamera : null;
        cameraTransform = camera ? camera!.transform : null;
        if (cameraTransform)
        {
            // A camera tween still running would go on pulling the camera away from the club's
            // framing.
            cameraTransform!.KillTweens();
            oldCameraPosition = cameraTransform.position;
            oldCameraRotation = cameraTransform.rotation;
            oldFov = camera!.fieldOfView;
        }
        if (character)
        {
            character!.StopMoving();
            body = character.GetComponent<Rigidbody>();
            if (body)
            {
                oldConstraints = body!.constraints;
                body.constraints = RigidbodyConstraints.FreezeAll;
            }
            PLAYER.canFight = false;
            PLAYER.IsControllable = false;
            PLAYER.movementLocked = true;
            PLAYER.consolebuttonLocked = true;
            character.enabled = false;
            character.isHighscoring = false;
            characterAnimator = character.GetComponent<Animator>();
            oldAnimatorEnabled = characterAnimator && characterAnimator!.enabled;
            if (characterAnimator) characterAnimator!.enabled = false;
            if (GAME && GAME.menuGame) GAME.menuGame.sceneObject.SetActive(false);
            saved = true;
        }
        // Runs before OpenInvitations builds the club's own canvas, which therefore is not among
        // those switched off.
        SuspendCanvases();
    }

    /// <summary>Switches off every other enabled canvas; the service overlay (ads, checkout, toasts) stays on.</summary>
    private void SuspendCanvases()
    {
        suspendedCanvases.Clear();
        canvasScratch.Clear();
        canvasScratch.AddRange(SceneObject.FindObjectsOfType<Canvas>());
        foreach (var c in canvasScratch)
        {
            // Canvases already disabled are skipped so that the end of the session does not switch
            // them on; those under the room belong to the club itself.
            if (!c || !c.enabled || c.transform.IsChildOf(transform) || ServiceOverlay.IsOverlayCanvas(c)) continue;
            suspendedCanvases.Add(c);
            c.enabled = false;
        }
        canvasScratch.Clear();
    }

    /// <summary>The Play button of the picker: the chosen rival walks in.</summary>
    public void SelectInvite(SalonInvite? chosen)
    {
        if (CurrentPhase != Phase.Choosing || chosen is null) return;
        if (GAME.miniGameMusic) GAME.miniGameMusic!.Select();
        invite = chosen;
        selectedInvite = chosen;
        PlaySound("SelectChallenge");
        ClearViews();
        if (!Guarded(BuildIntro, "build the intro view")) return;
        if (!Guarded(CreateGuest, "create the guest")) return;
        // Without a guest to walk in, the round starts as after a skip.
        sequence = StartRoutine(guest ? Arrival() : QuickStart());
    }

    /// <summary>
    /// Instantiates the invited rival's mini-game, sends its cameras to a render texture and opens
    /// the round. A missing invite, template or camera ends the session instead. The phase turns to
    /// Playing only after the screen and scores are ready, so no point counts before that.
    /// </summary>
    internal void StartMiniGame()
    {
        ClearCaption();
        if (invite is null) { CancelSession(); return; }
        var template = RESOURCESMANAGER ? RESOURCESMANAGER.GetMiniGame(invite.gameId) : null;
        if (!template)
        {
            Log.Error("Salon: no mini-game template " + invite.gameId + ".", this);
            CancelSession();
            return;
        }
        var at = GAME.map && GAME.map!.miniGamePos ? GAME.map.miniGamePos!.position : Vector3.Zero;
        var instance = Instantiate(template!, at, Quaternion.Identity, null);
        instance.sceneObject.SetActive(true);
        // Stored before the camera check, so that the CancelSession there finds the instance and
        // destroys it.
        sessionGame = instance;
        GAME.miniGame = instance;
        cameraScratch.Clear();
        // Inactive cameras are included; otherwise one switched on mid-round would not draw to the
        // big screen.
        instance.GetComponentsInChildren(cameraScratch, true);
        if (cameraScratch.Count == 0)
        {
            Log.Error(NoCameraError, this);
            CancelSession();
            return;
        }
        // The new texture copies the size, depth and format of the first camera's target: a 256 by
        // 144 target gives a 256 by 144 display. Without a target it is 512 by 512.
        var first = cameraScratch[0].targetTexture;
        display = first is not null
            ? new RenderTexture(first.width, first.height, first.depth, first.format)
            : new RenderTexture(512, 512, 24);
        display.name = DisplayName;
        display.filterMode = FilterMode.Point;
        display.Create();
        foreach (var cam in cameraScratch) cam.targetTexture = display;
        cameraScratch.Clear();
        listenerScratch.Clear();
        // Active listeners in the hosted game are switched off so they do not compete with the
        // scene's own.
        instance.GetComponentsInChildren(listenerScratch, false);
        foreach (var l in listenerScratch) if (l.isActiveAndEnabled) l.enabled = false;
        listenerScratch.Clear();
        ShowOnScreen(display);
        PLAYER.score = 0;
        GAME.challengerScore = 0;
        PLAYER.character.isPlaying = true;
        CurrentPhase = Phase.Playing;
        Analytics(CustomEvents.SalonStarted);
        if (GAME.miniGameMusic) GAME.miniGameMusic!.Begin();
        nextEnemyPoint = Time.time + FirstRivalPointDelay;
        FrameGameplay(MainAspect());
        ClearViews();
        Guarded(BuildGameplay, "build the gameplay view");
    }

    /// <summary>One point for the player; the first to the score to beat wins.</summary>
    public virtual void AddPoint()
    {
        if (CurrentPhase != Phase.Playing || paused || !sessionGame) return;
        PLAYER.score += 1;
        RefreshScoreboard(true);
        // Both scores start at 0, so with a scoreToBeat of 10 the player's tenth point ends the
        // round.
        if (PLAYER.score >= sessionGame!.scoreToBeat) Finish(true);
    }

    /// <summary>Ends the round as won or lost.</summary>
    public virtual void Finish(bool won)
    {
        // The first caller decides the round: the phase leaves Playing below, so a point for the
        // other side in the same frame cannot end it again.
        if (CurrentPhase != Phase.Playing || paused) return;
        if (GAME.miniGameMusic) GAME.miniGameMusic!.End();
        CurrentPhase = Phase.Reaction;
        Analytics(won ? CustomEvents.SalonWon : CustomEvents.SalonLost);
        // Recorded before the result is shown, so leaving during the reaction does not lose the
        // victory.
        if (won && sessionGame && DATAMANAGER) DATAMANAGER.RecordMiniGameVictory(sessionGame!.id);
        resultAdPending = true;
        ReleaseControls();
        if (PLAYER && PLAYER.character) PLAYER.character.isPlaying = false;
        // Only switched off here. DisposeMiniGame destroys it when the player replays, changes
        // rival or leaves.
        if (sessionGame) sessionGame!.sceneObject.SetActive(false);
        ClearViews();
        ClubCamera();
        PlaySound(won ? "8bit_Win" : "8bit_Lose");
        SetCaption(won ? "Salon.Victory" : "Salon.WellPlayed");
        reaction = StartRoutine(ReactToResult(won));
        Guarded(() => BuildResult(won), "build the result view");
    }

    public void Replay() => ContinueAfterResult(ReplayNow);
    public void ChangeRival() => ContinueAfterResult(ChangeRivalNow);

    /// <summary>Exit or Dismiss after a result: the same one interstitial, then the session ends.</summary>
    public void ExitAfterResult() => ContinueAfterResult(CancelSession);

    /// <summary>Offers one interstitial per result before the first follow-up runs.</summary>
    internal void ContinueAfterResult(Action next)
    {
        // Further taps are dropped while an ad is showing, so only the first chosen follow-up
        // runs.
        if (CurrentPhase != Phase.Reaction || resultAdInFlight) return;
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (!resultAdPending || ads is null)
        {
            resultAdPending = false;
            next();
            return;
        }
        resultAdPending = false;
        resultAdInFlight = true;
        // If a session opened as version 1 is cancelled (2) and another opened (3), a callback
        // still holding 1 is ignored and cannot act on the new session.
        int version = sessionVersion;
        ads.ShowInterstitial(() =>
        {
            if (!this || Active != this || sessionVersion != version) return;
            resultAdInFlight = false;
            next();
        }, -1f, false);
    }

    internal void ReplayNow()
    {
        if (CurrentPhase != Phase.Reaction) return;
        if (GAME.miniGameMusic) GAME.miniGameMusic!.Select();
        // The reaction may still be running, so it is stopped before the game and guest are
        // replaced beneath it.
        StopRoutineSafe(ref reaction);
        ClearCaption();
        DisposeMiniGame();
        DestroyGuest();
        // The guest is created anew and seated directly, so a replay has no walk-in.
        if (!Guarded(() => { CreateGuest(); SeatGuest(); }, "seat the guest")) return;
        sequence = StartRoutine(QuickStart());
    }

    /// <summary>
    /// Stays within the same session: the player remains frozen and the other canvases off while
    /// the game, guest and views are cleared for a new choice.
    /// </summary>
    internal void ChangeRivalNow()
    {
        if (CurrentPhase != Phase.Reaction) return;
        StopRoutineSafe(ref reaction);
        ClearCaption();
        DisposeMiniGame();
        DestroyGuest();
        ClearViews();
        // Set before the picker is built, because PreviewRival and SelectInvite work only in this
        // phase.
        CurrentPhase = Phase.Choosing;
        ClubCamera();
        Guarded(BuildPicker, "build the invitation picker");
    }

    /// <summary>
    /// Also works without a game: the idle picture and the display are still dealt with, and a
    /// repeated call finds nothing left to release.
    /// </summary>
    internal void DisposeMiniGame()
    {
        ReleaseControls();
        var game = sessionGame;
        if (game)
        {
            behaviourScratch.Clear();
            // Inactive children must be included, since Finish has already switched the whole game
            // off by the time a result is left.
            game!.GetComponentsInChildren(behaviourScratch, true);
            foreach (var b in behaviourScratch)
            {
                // Pending invokes, routines and tweens are stopped before the destroy, so nothing
                // the game had scheduled runs on during the teardown.
                b.CancelInvoke();
                b.StopAllRoutines();
            }
            behaviourScratch.Clear();
            componentScratch.Clear();
            game.GetComponentsInChildren(componentScratch, true);
            foreach (var c in componentScratch) c.KillTweens();
            componentScratch.Clear();
            game.sceneObject.SetActive(false);
            // Cleared only if it still points to this game, so another game set there meanwhile is
            // kept.
            if (GAME && GAME.miniGame == game) GAME.miniGame = null;
            Destroy(game.sceneObject);
        }
        sessionGame = null;
        // The screen lets go of the display before the texture is released below.
        RestoreIdleScreen();
        if (display is not null)
        {
            display.Release();
            Destroy(display);
            display = null;
        }
    }

    /// <summary>Pauses the round; the freeze is held by the room so other freezes keep their own time.</summary>
    public void ShowPause()
    {
        if (paused || !HasCanvas || CurrentPhase != Phase.Playing) return;
        paused = true;
        ReleaseControls();
        Time.Freeze(this);
        // If the view cannot be built, Guarded cancels the session, and ResumeSession in there
        // lifts the freeze again.
        Guarded(BuildPause, "build the pause view");
    }

    public void ResumeSession()
    {
        if (!paused) return;
        Time.Unfreeze(this);
        paused = false;
        DestroyPause();
    }

    /// <summary>Ends the session and gives everything back; every road out of the club comes here.</summary>
    public void CancelSession()
    {
        // Makes repeated calls harmless, so OnDisable and OnDestroyNotQuitting can call this
        // without checking for a session.
        if (Active != this) return;
        // Kept before the phase is overwritten: only leaving during the round counts as abandoned,
        // not leaving from the picker or a result.
        var was = CurrentPhase;
        CurrentPhase = Phase.Farewell;
        if (was == Phase.Playing) Analytics(CustomEvents.SalonAbandoned);
        if (GAME && GAME.miniGameMusic) GAME.miniGameMusic!.End();
        resultAdPending = resultAdInFlight = false;
        sessionVersion++;
        ResumeSession();
        StopAllRoutines();
        sequence = reaction = null;
        Quietly(ClearCaption);
        Quietly(ClearViews);
        Quietly(DisposeMiniGame);
        Quietly(DestroyGuest);
        Quietly(DestroyCanvas);
        RestorePlayer();
        if (RESOURCESMANAGER) RESOURCESMANAGER.miniGameLast = oldLastGame;
        foreach (var c in suspendedCanvases) if (c) c.enabled = true;
        suspendedCanvases.Clear();
        if (facade) facade!.SetActive(true);
        saved = false;
        // Released only after everything is given back, because CanOpen refuses every room while
        // Active is set.
        Active = null;
        CurrentPhase = Phase.Idle;
    }

    private void RestorePlayer()
    {
        if (!saved || !PLAYER || !PLAYER.character) return;
        var character = PLAYER.character;
        var console = character.controllerParent;
        if (console) console!.sceneObject.SetActive(oldConsoleVisible);
        PLAYER.IsControllable = oldControl;
        PLAYER.movementLocked = oldMove;
        PLAYER.canFight = oldFight;
        PLAYER.consolebuttonLocked = oldButtons;
        character.isPlaying = oldPlaying;
        character.isHighscoring = oldHighscore;
        character.enabled = oldCharacterEnabled;
        PLAYER.score = oldScore;
        if (GAME)
        {
            GAME.challengerScore = oldEnemyScore;
            // When the session ends because the game left its playing state, the menu is left to
            // the new state.
            if (GAME.state == Game.States.Playing && GAME.menuGame) GAME.menuGame.sceneObject.SetActive(oldMenu);
        }
        if (body) body!.constraints = oldConstraints;
        if (characterAnimator) characterAnimator!.enabled = oldAnimatorEnabled;
        if (cameraTransform)
        {
            cameraTransform!.position = oldCameraPosition;
            cameraTransform.rotation = oldCameraRotation;
        }
        if (CAM && CAM.ovCamera) CAM.ovCamera!.fieldOfView = oldFov;
    }

    public override void OnDisable()
    {
        // A room disabled mid-session gets no more updates to end it, so the player is given back
        // here, except when quitting.
        if (isQuitting) return;
        CancelSession();
        HideEntrancePrompt();
    }

    public override void OnDestroyNotQuitting()
    {
        CancelSession();
        DestroyEntrance();
        // Puffs are created without a parent, so they do not go away with the room.
        foreach (var fx in transientFx) if (fx) Destroy(fx);
        transientFx.Clear();
    }

    public override void OnApplicationPause(bool pausedApp)
    {
        // A full-screen ad can itself pause the app; cancelling then would throw away the
        // follow-up the player chose.
        if (pausedApp && Active == this && !resultAdInFlight) CancelSession();
    }

    /// <summary>
    /// Runs a step that builds views or loads templates. A failure there must not strand the avatar frozen with every
    /// canvas off: it is logged with the room and the session ends.
    /// </summary>
    internal bool Guarded(Action step, string what)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Salon: could not " + what + ": " + e.Message, this);
            // Guarded also wraps steps outside a session, such as building the entrance; a failure
            // there is only logged.
            if (Active == this) CancelSession();
            return false;
        }
    }

    // Clean-up runs on every road out; one failing piece must not keep the rest from being given back.
    private void Quietly(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error("Salon: clean-up failed: " + e.Message, this); }
    }

    private void StopRoutineSafe(ref Routine? routine)
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
    }

    private static float MainAspect()
    {
        var cam = CAM ? CAM.ovCamera : null;
        // Without a camera, width over height falls back to about 0.46, a tall portrait screen.
        return cam ? cam!.aspect : 9f / 19.5f;
    }

    internal void PlaySound(string name, float volume = 0.7f)
    {
        var sound = OVMANAGER ? OVMANAGER.soundManager : null;
        sound?.PlayEffect(name, volume, "", SoundInterval);
    }

    private static void Analytics(int key)
    {
        var analytics = OVMANAGER ? OVMANAGER.analyticsManager : null;
        analytics?.AddCustomEvent(key, 1);
    }
}
