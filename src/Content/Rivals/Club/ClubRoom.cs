/*
 * Supplies the visible side of a club room through overrides of SalonRoom: the door's prompt, the
 * session's views and the caption. BuildCanvas has to come first in a session, because the picker,
 * arrival, round, pause and result views are created under the safe area it stores in safe.
 * ClearViews empties that area and drops the references, after which another view can be built.
 * RelayoutViews is meant to run continually: it follows the caption key, refits the picker and the
 * round when a size differs from the stored one, and polls the keys. The nullable fields cache
 * parts of the current views, so they are tested before use.
 */
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals.Club;

/// <summary>
/// The town's club room with its screens: the door's prompt, then, on the club's own canvas inside the safe area
/// and above the ad banner, the picker, the arrival, the round with its on-screen controls, the pause and the
/// result, and the caption on the big screen. Every view is an authored template (<see cref="ClubViews"/>); this
/// class fills them in, binds their buttons to the session and lays them out whenever the safe area changes.
/// </summary>
public sealed class ClubRoom : SalonRoom
{
    /// <summary>
    /// Both the shortest gap between pulses and the length of one, so a pulse has run its time when
    /// the next may start.
    /// </summary>
    public const float ScoreFeedbackInterval = 0.2f;
    /// <summary>
    /// An upper limit: BuildPause makes the card lower on a short safe area.
    /// </summary>
    public const float PauseCardHeight = 390f;
    public static readonly Vector3 ScorePunch = new(0.12f);
    /// <summary>
    /// How far the caption stands off the centre of the big screen, towards the room, so the two
    /// surfaces do not coincide.
    /// </summary>
    public const float CaptionLift = 0.06f;
    /// <summary>
    /// Shared by all key presses, so a press and its release reach a control under the same pointer
    /// id.
    /// </summary>
    public const int KeyPointerId = -100;

    // The door.
    [NonSerialized] private CasualClubEntryView? entryView;
    [NonSerialized] private SceneObject? entryPrompt, doorPlaque;
    [NonSerialized] private Text? entranceProgress, entranceHint;
    [NonSerialized] private Button? enterButton;
    /// <summary>
    /// Starts at -1 so the first refresh sees a change and binds the labels.
    /// </summary>
    [NonSerialized] private int shownCount = -1;
    [NonSerialized] private bool shownUnlocked;
    [NonSerialized] private string? shownEnterKey;

    // The session's canvas and views.
    [NonSerialized] private CasualClubShell? shell;
    [NonSerialized] private RectTransform? safe;
    [NonSerialized] private CasualClubInvitationView? invitationView;
    [NonSerialized] private RectTransform? invitationPanel, invitationViewport;
    /// <summary>
    /// The sizes the picker was last fitted to: the safe area for the panel, the list's viewport
    /// for the rows. Zero makes the next resize do its work.
    /// </summary>
    [NonSerialized] private Vector2 pickerSize, invitationLayoutSize;
    /// <summary>
    /// Keeps the rows in list order, which gives the index to scroll to, while rivalRows finds a
    /// row by its entry. BuildRivalRow fills both and they are cleared together.
    /// </summary>
    [NonSerialized] private readonly List<(SalonInvite entry, Image? background)> inviteRows = new();
    [NonSerialized] private readonly Dictionary<SalonInvite, CasualClubRivalRow> rivalRows = new();
    [NonSerialized] private CasualClubIntroView? introView;
    [NonSerialized] private CasualClubGameplayView? gameplayView;
    [NonSerialized] private CasualClubPauseView? pauseView;
    [NonSerialized] private RectTransform? pauseOverlay;
    [NonSerialized] private CasualClubResultView? resultView;
    [NonSerialized] private CasualClubCaptionView? captionView;
    [NonSerialized] private string? shownCaption;
    [NonSerialized] private RectTransform? gameViewport, footer, scoreboard;
    [NonSerialized] private RawImage? gameSurface;
    [NonSerialized] private Text? playerScoreText, rivalScoreText;
    [NonSerialized] private Image? playerFill, rivalFill;
    /// <summary>
    /// The safe area's size at the last LayoutGameplay; RelayoutViews compares against it.
    /// </summary>
    [NonSerialized] private Vector2 layoutSize;
    /// <summary>
    /// Negative infinity lets the first pulse through whatever the clock says.
    /// </summary>
    [NonSerialized] private float lastScoreFeedback = float.NegativeInfinity;
    /// <summary>
    /// Reused so that collecting components makes no new list, and emptied after use so it does not
    /// hold on to destroyed views.
    /// </summary>
    [NonSerialized] private readonly List<SalonControl> controlScratch = new();
    [NonSerialized] private readonly List<Transform> tweenScratch = new();

    /// <summary>The session views' parent (the shell's safe area), for scripts and tests that look for buttons.</summary>
    public RectTransform? Safe => safe;
    public CasualClubGameplayView? GameplayView => gameplayView;
    public CasualClubInvitationView? InvitationView => invitationView;
    public CasualClubEntryView? EntryView => entryView;

    /// <summary>
    /// Null as soon as one link of the chain is missing; the callers then leave the viewport's
    /// banner as it is.
    /// </summary>
    private static RectTransform? Banner => GAME && GAME.menuGame && GAME.menuGame.casualUI ? GAME.menuGame.casualUI!.banner : null;

    // ---- the door ----

    protected override void BuildEntryView()
    {
        entryView = CreateClubView<CasualClubEntryView>(null);
        // The lettering and the plaque move out of the view onto the facade, or onto the room when
        // there is none. They keep their authored local pose, and from here on destroying the view
        // no longer removes them.
        var hangOn = facade ? facade!.transform : transform;
        if (entryView.lettering) entryView.lettering!.SetParent(hangOn, false);
        if (entryView.worldPlaque) entryView.worldPlaque!.SetParent(hangOn, false);
        entryPrompt = entryView.prompt;
        doorPlaque = entryView.plaque;
        entranceProgress = entryView.progress;
        entranceHint = entryView.hint;
        enterButton = entryView.enter;
        if (entryView.viewport && Banner) entryView.viewport!.banner = Banner;
        if (enterButton) enterButton!.onClick.AddListener(OpenInvitations);
    }

    protected override void RefreshEntryView()
    {
        if (!entranceProgress) return;
        // The door refreshes twice a second: the labels are bound again only when what they say changes.
        if (EntranceCount != shownCount || EntranceUnlocked != shownUnlocked)
        {
            shownCount = EntranceCount;
            shownUnlocked = EntranceUnlocked;
            Translate(entranceProgress, ProgressKey, EntranceCount, SalonProgress.RequiredWins);
            Translate(entranceHint, HintKey, Remaining);
        }
        // The plaque belongs to the locked door, so its active state should be the opposite of
        // EntranceUnlocked. Equal values mean it is out of date: unlocked and still active
        // switches it off.
        if (doorPlaque && doorPlaque!.activeSelf == EntranceUnlocked) doorPlaque.SetActive(!EntranceUnlocked);
    }

    protected override void ShowEntryView(bool visible)
    {
        // May be called repeatedly: the prompt, the button and its label are written when they
        // differ from what is wanted.
        if (!entryPrompt) return;
        if (entryPrompt!.activeSelf != visible) entryPrompt.SetActive(visible);
        if (!enterButton) return;
        if (enterButton!.interactable != EntranceUnlocked) enterButton.interactable = EntranceUnlocked;
        // Compares the string instances and not their text, which is cheap; an equal key in
        // another instance merely binds the label once more.
        if (!ReferenceEquals(shownEnterKey, EnterKey))
        {
            shownEnterKey = EnterKey;
            Translate(entryView!.enterLabel, EnterKey);
        }
    }

    protected override void DestroyEntrance()
    {
        if (entryView)
        {
            // These two were moved out of the view by BuildEntryView, so they need destroying
            // separately.
            if (entryView!.lettering) Destroy(entryView.lettering!.sceneObject);
            if (entryView.worldPlaque) Destroy(entryView.worldPlaque!.sceneObject);
            Destroy(entryView.sceneObject);
        }
        entryView = null;
        entryPrompt = doorPlaque = null;
    }

    // ---- the club's canvas ----

    protected override void BuildCanvas()
    {
        // An existing canvas is kept, so a repeated call does not make a second shell.
        if (canvasObject) return;
        shell = CreateClubView<CasualClubShell>(null);
        canvasObject = shell.sceneObject;
        safe = shell.content;
        if (shell.viewport)
        {
            if (Banner) shell.viewport!.banner = Banner;
            shell.viewport!.Refresh();
        }
        // The canvas sizes itself to the screen on its first update: views built now must see the safe area's size.
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Removes every session view at once; held controls are let go first, so the game hears the release.</summary>
    protected override void ClearViews()
    {
        if (!safe) return;
        ReleaseControls();
        // Runs backwards because the loop detaches children, which shifts the indices after them.
        for (int i = safe!.childCount - 1; i >= 0; i--)
        {
            var child = safe.GetChild(i);
            // Switched off and detached before Destroy, so the old view is out of the safe area
            // even if the engine destroys it later in the frame, and a view built right after does
            // not share the space with it.
            child.sceneObject.SetActive(false);
            tweenScratch.Clear();
            // The search includes inactive children, so no tween on a hidden part goes on writing
            // to a transform that is being destroyed.
            child.sceneObject.GetComponentsInChildren(tweenScratch, true);
            foreach (var t in tweenScratch) t.KillTweens();
            tweenScratch.Clear();
            child.SetParent(null, false);
            Destroy(child.sceneObject);
        }
        // The caption is not in this list: it hangs on the room and not on the safe area, and
        // SyncCaption looks after it.
        footer = scoreboard = gameViewport = invitationViewport = invitationPanel = pauseOverlay = null;
        gameSurface = null;
        playerScoreText = rivalScoreText = null;
        playerFill = rivalFill = null;
        gameplayView = null;
        introView = null;
        invitationView = null;
        pauseView = null;
        resultView = null;
        inviteRows.Clear();
        rivalRows.Clear();
    }

    /// <summary>
    /// Asks the controls that are active and enabled in the safe area to let go. ClearViews relies
    /// on it running while the controls still exist.
    /// </summary>
    protected override void ReleaseControls()
    {
        if (!safe) return;
        controlScratch.Clear();
        safe!.GetComponentsInChildren(controlScratch, false);
        foreach (var c in controlScratch) if (c.isActiveAndEnabled) c.ReleaseHeld();
        controlScratch.Clear();
    }

    protected override void RelayoutViews()
    {
        // Before the test of the safe area, because the caption stands in the room and does not
        // need the canvas.
        SyncCaption();
        if (!safe) return;
        // The safe area follows the screen and the banner first, so the views fit it in the same frame.
        if (shell && shell!.viewport) shell.viewport!.Refresh();
        ResizeInvitationRows();
        // The round is laid out again when the size has changed, whereas the keys below are polled
        // at each call.
        if (gameViewport && Differs(safe!.rect.size, layoutSize)) LayoutGameplay();
        if (gameplayView) KeyControls();
    }

    /// <summary>The console's keys, in the order of the controls.</summary>
    private static readonly ConsoleButton[] ControlKeys =
    [
        ConsoleButton.Left, ConsoleButton.Up, ConsoleButton.Down, ConsoleButton.Right,
        ConsoleButton.A, ConsoleButton.B, ConsoleButton.Start, ConsoleButton.Select,
    ];

    [NonSerialized] private PointerEventData? keyPointer;

    /// <summary>On the desktop the console's keys press the controls shown, as the console's own keys do.</summary>
    private void KeyControls()
    {
        // Entry i of ControlKeys, of the view's inputs and of ConsoleEvent must mean the same
        // control; reordering one of them makes keys press the wrong button. Hidden controls are
        // skipped, so a key cannot trigger an event the game does not offer.
        var view = gameplayView!;
        for (int i = 0; i < ControlKeys.Length && i < view.inputs.Length; i++)
        {
            var input = view.inputs[i];
            if (!input || !input.isActiveAndEnabled) continue;
            if (ConsoleKeys.WentDown(ControlKeys[i])) input.OnPointerDown(KeyPointer());
            else if (ConsoleKeys.WentUp(ControlKeys[i])) input.OnPointerUp(KeyPointer());
        }
    }

    /// <summary>
    /// Hands out one reused event. Reset clears what the previous control left on it, then the
    /// button and id are set again.
    /// </summary>
    private PointerEventData KeyPointer()
    {
        var e = keyPointer ??= new PointerEventData(EventSystem.current);
        e.Reset();
        e.button = PointerEventData.InputButton.Left;
        e.pointerId = KeyPointerId;
        return e;
    }

    /// <summary>
    /// Compares squared distances, so the limit of 1e-10 means 0.00001 units; smaller differences
    /// are rounding noise and do not cause a new layout.
    /// </summary>
    private static bool Differs(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= 1e-10f;

    // ---- the picker ----

    protected override void BuildPickerView()
    {
        inviteRows.Clear();
        rivalRows.Clear();
        invitationView = CreateClubView<CasualClubInvitationView>(safe);
        invitationPanel = invitationView.panel;
        invitationViewport = invitationView.scroll ? invitationView.scroll!.viewport : null;
        // Forgets the sizes of an earlier picker; otherwise an unchanged safe area would leave the
        // new panel without its layout.
        pickerSize = invitationLayoutSize = Vector2.Zero;
        if (invitationView.close) invitationView.close!.onClick.AddListener(CancelSession);
        var content = invitationView.scroll ? invitationView.scroll!.content : null;
        // The height of 90 is provisional: ResizeInvitationRows replaces it once the viewport's
        // real height is known.
        if (content && invitationView.rowTemplate)
            foreach (var entry in pickerEntries) BuildRivalRow(content!, entry, 90f);
        // With no rivals the message shows and Random below is disabled; Play depends on there
        // being a selection.
        if (invitationView.empty) invitationView.empty!.SetActive(pickerEntries.Count == 0);
        if (invitationView.play)
        {
            invitationView.play!.interactable = selectedInvite is not null;
            invitationView.play.onClick.AddListener(PlayHighlighted);
        }
        if (invitationView.random)
        {
            invitationView.random!.interactable = pickerEntries.Count > 0;
            invitationView.random.onClick.AddListener(RandomRival);
        }
        RefreshRivalSelection();
        // The order matters: the canvas update gives the viewport its size, the resize derives the
        // row height from it, and the scroll position needs that height.
        Canvas.ForceUpdateCanvases();
        ResizeInvitationRows();
        ScrollToHighlighted();
        PreviewRival();
    }

    private void BuildRivalRow(RectTransform parent, SalonInvite entry, float height)
    {
        var row = Instantiate(invitationView!.rowTemplate!, parent, false);
        row.sceneObject.name = "Invite " + entry.identity;
        // Switched on explicitly, so the template itself may be kept inactive.
        row.sceneObject.SetActive(true);
        if (row.layout) row.layout!.preferredHeight = height;
        if (row.portrait)
        {
            row.portrait!.sprite = catalog?.Find(entry.visualKey)?.portrait;
            // Without a sprite the image is turned off, as it would otherwise draw as a plain box.
            // The cover below does the same.
            row.portrait.enabled = row.portrait.sprite is not null;
        }
        if (row.cover)
        {
            row.cover!.sprite = RESOURCESMANAGER ? RESOURCESMANAGER.GetGameSprite(entry.gameId) : null;
            row.cover.enabled = row.cover.sprite is not null;
        }
        // The id counts from 0 and the label's argument from 1: game 0 is passed as 1.
        Translate(row.gameName, MiniGamePresentationCatalog.Get(entry.gameId).nameKey, entry.gameId + 1);
        var mini = RESOURCESMANAGER ? RESOURCESMANAGER.GetMiniGame(entry.gameId) : null;
        // The target falls back to 0 when the resources or the game cannot be found.
        Translate(row.goal, "Club.TargetScore", mini ? mini!.scoreToBeat : 0);
        // The lambda captures this call's own entry, so each row highlights its own rival.
        if (row.select) row.select!.onClick.AddListener(() => Highlight(entry));
        rivalRows[entry] = row;
        inviteRows.Add((entry, row.background));
    }

    /// <summary>A row's press and Random: the highlight moves, the preview follows.</summary>
    protected override void RefreshPickerView()
    {
        RefreshRivalSelection();
        if (invitationView && invitationView!.play) invitationView.play!.interactable = selectedInvite is not null;
        PreviewRival();
    }

    /// <summary>
    /// The pick may lie outside the visible part of the list, hence the scroll; a row that is
    /// pressed is in view already.
    /// </summary>
    private void RandomRival()
    {
        PickRandom();
        ScrollToHighlighted();
    }

    private void RefreshRivalSelection()
    {
        var mint = CasualUITheme.Current?.mint ?? Toolkit.Palette.Mint;
        foreach (var (entry, background) in inviteRows)
        {
            // With nothing selected no entry matches, so the rows turn white and their markers go
            // off.
            bool on = entry == selectedInvite;
            if (background) background!.color = on ? mint : Color.white;
            if (rivalRows.TryGetValue(entry, out var row) && row.marker) row.marker!.enabled = on;
        }
    }

    /// <summary>Fits the picker to the safe area (below the room in portrait, beside it in landscape) and its rows to the list.</summary>
    private void ResizeInvitationRows()
    {
        // Works in two steps, each behind its own size check: first the panel against the safe
        // area, then the rows against the list's viewport. The second can change because of the
        // first.
        if (!invitationPanel || !safe) return;
        var size = safe!.rect.size;
        if (Differs(size, pickerSize))
        {
            pickerSize = size;
            // A square area counts as portrait. On 1000 by 2000 the anchors span x 25 to 975 and y
            // 40 to 920; on 1000 by 500, being landscape, they span x 520 to 975 and y 12.5 to
            // 445.
            bool landscape = size.X > size.Y;
            invitationPanel!.anchorMin = landscape ? new Vector2(0.52f, 0.025f) : new Vector2(0.025f, 0.02f);
            invitationPanel.anchorMax = landscape ? new Vector2(0.975f, 0.89f) : new Vector2(0.975f, 0.46f);
            ShowPickerView(landscape);
            // The viewport's rect is read just below and would otherwise still have its old size.
            Canvas.ForceUpdateCanvases();
        }
        if (!invitationViewport) return;
        var viewportSize = invitationViewport!.rect.size;
        if (!Differs(viewportSize, invitationLayoutSize)) return;
        invitationLayoutSize = viewportSize;
        var (_, rowHeight) = InvitationRows(viewportSize.Y);
        foreach (var row in rivalRows.Values) if (row.layout) row.layout!.preferredHeight = rowHeight;
        var scroll = invitationView ? invitationView!.scroll : null;
        if (!scroll) return;
        // Read before the rebuild, because new row heights change the content's height and with it
        // this value. 0 is the bottom of the list and 1 the top, so a list resting at the bottom
        // stays there and another goes back to the highlighted row.
        float position = scroll!.verticalNormalizedPosition;
        if (scroll.content) LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.content!);
        if (position <= 0.01f) scroll.verticalNormalizedPosition = 0f;
        else ScrollToHighlighted();
    }

    private void ScrollToHighlighted()
    {
        // Stays -1 when nothing is selected or the selection is not in the list, and is passed on
        // like that.
        int index = -1;
        for (int i = 0; i < inviteRows.Count; i++) if (inviteRows[i].entry == selectedInvite) { index = i; break; }
        if (invitationView && invitationView!.scroll) ScrollToRival(invitationView.scroll!, index);
    }

    /// <summary>Scrolls so that row <paramref name="index"/> sits at the top of the list when the list can scroll that far.</summary>
    public void ScrollToRival(ScrollRect scroll, int index)
    {
        // The heights below must be current, and StopMovement ends a running fling that would
        // carry the list away from the new position.
        Canvas.ForceUpdateCanvases();
        scroll.StopMovement();
        float content = scroll.content ? scroll.content!.rect.height : 0f;
        float viewport = scroll.viewRect.rect.height;
        float first = 0f;
        // The first row's preferred height stands for the others, as ResizeInvitationRows gives
        // them one height. It is read from the LayoutElement on the object of the row's
        // background, and is 0 without one.
        if (inviteRows.Count > 0 && inviteRows[0].background)
        {
            var element = inviteRows[0].background!.GetComponent<LayoutElement>();
            first = element ? element!.preferredHeight : 0f;
        }
        scroll.verticalNormalizedPosition = ScrollPositionFor(content, viewport, first, inviteRows.Count > 0, index);
    }

    // ---- arrival ----

    protected override void BuildIntro()
    {
        introView = CreateClubView<CasualClubIntroView>(safe);
        if (introView.skip) introView.skip!.onClick.AddListener(SkipIntro);
    }

    protected override void ShowCountdown(int value)
    {
        base.ShowCountdown(value);
        if (!safe) return;
        // Zero or less ends the countdown and removes the whole arrival view.
        if (value <= 0)
        {
            if (introView) Destroy(introView!.sceneObject);
            introView = null;
            return;
        }
        // The countdown can start with no arrival view present, so one is made on demand. Its skip
        // button is then hidden, as the count is not to be skipped.
        if (!introView) BuildIntro();
        if (introView!.skip) introView.skip!.sceneObject.SetActive(false);
        var text = introView.countdown;
        if (!text) return;
        text!.sceneObject.SetActive(true);
        // Clamped to the table, so a value of 5 shows "3".
        text.text = CountdownDigits[Math.Clamp(value, 0, CountdownDigits.Length - 1)];
        // The previous digit's tween has to end first, or it would fight the new one over the same
        // scale. The digit then starts at 1.35 and settles at 1.
        text.transform.KillTweens();
        text.transform.localScale = new Vector3(1.35f);
        text.transform.TweenScale(1f, 0.22f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// Indexed by the value itself; entry 0 fills the place that ShowCountdown does not reach,
    /// since it returns at zero.
    /// </summary>
    private static readonly string[] CountdownDigits = ["", "1", "2", "3"];

    // ---- the caption on the big screen ----

    private void SyncCaption()
    {
        var key = CaptionKey;
        // Leaves when the key is the same instance and its view is as it should be; a caption
        // whose view has gone is built again under the same key.
        if (ReferenceEquals(key, shownCaption) && (key is null || captionView)) return;
        shownCaption = key;
        if (captionView) Destroy(captionView!.sceneObject);
        captionView = null;
        if (key is null) return;
        // Parented to the room, so ClearViews does not touch it and OnDestroyNotQuitting has to
        // remove it.
        captionView = CreateClubView<CasualClubCaptionView>(transform);
        captionView.sceneObject.name = CasualClubCaptionView.ObjectName;
        // Laid on the big screen wherever the building puts it, facing into the room like the screen's picture.
        if (screen)
        {
            // The room's forward points away from the viewer here, so subtracting it brings the
            // caption in front of the picture.
            captionView.transform.position = screen!.bounds.center - transform.forward * CaptionLift;
            captionView.transform.rotation = transform.rotation;
        }
        // A world-space card is drawn through the camera that looks at it.
        var canvas = captionView.GetComponent<Canvas>();
        if (canvas && CAM && CAM.ovCamera) canvas!.worldCamera = CAM.ovCamera;
        Translate(captionView.title, key);
    }

    // ---- the round ----

    protected override void BuildGameplay()
    {
        // The surface goes first because it creates the gameplay view that BuildControls takes for
        // granted.
        BuildGameplaySurface();
        BuildControls();
    }

    private void BuildGameplaySurface()
    {
        gameplayView = CreateClubView<CasualClubGameplayView>(safe);
        gameViewport = gameplayView.viewport;
        gameSurface = gameplayView.surface;
        var picture = Display;
        if (gameSurface) gameSurface!.texture = picture;
        if (gameplayView.screenAspect)
        {
            // Kept off until LayoutGameplay has placed the viewport, so the fitter does not size
            // the picture against an unfinished layout. The ratio is set meanwhile: a picture of
            // 160 by 144 gives about 1.11, and one without height is skipped.
            gameplayView.screenAspect!.enabled = false;
            if (picture is not null && picture.height > 0) gameplayView.screenAspect.aspectRatio = picture.width / (float)picture.height;
        }
        if (gameSurface && gameSurface!.transform is RectTransform surface)
        {
            surface.anchorMin = Vector2.Zero;
            surface.anchorMax = Vector2.One;
            surface.offsetMin = surface.offsetMax = Vector2.Zero;
        }
        if (gameplayView.pause) gameplayView.pause!.onClick.AddListener(ShowPause);
        if (invite is not null) Translate(gameplayView.gameName, MiniGamePresentationCatalog.Get(invite.gameId).nameKey, invite.gameId + 1);
    }

    private void BuildControls()
    {
        var view = gameplayView!;
        footer = view.footer;
        BuildScoreboard();
        var game = HostedGame;
        for (int i = 0; i < CasualClubGameplayView.ControlCount; i++)
        {
            var button = i < view.controlButtons.Length ? view.controlButtons[i] : null;
            var input = i < view.inputs.Length ? view.inputs[i] : null;
            if (!button) continue;
            var consoleEvent = game ? ConsoleEvent(game!, i) : null;
            // A control is offered when the game has something bound to its event in its saved
            // data; listeners added at run time do not count. The others are hidden, which frees
            // their cells in the grid.
            bool offered = consoleEvent is not null && consoleEvent.PersistentCount > 0;
            button!.sceneObject.SetActive(offered);
            if (!offered || !input) continue;
            // Clears run-time listeners first, so a control that already had some does not fire
            // twice.
            input!.press.RemoveAllListeners();
            input.release.RemoveAllListeners();
            input.pressedOnce = ControlClick;
            var fire = consoleEvent!;
            // The press goes to the event found at build time and is dropped unless the round is
            // being played. The release below has no such test and looks up the hosted game
            // afresh, so a button held when play stops can still be let go.
            input.press.AddListener(() => { if (IsPlaying) fire.Invoke(); });
            // Controls 0 to 3 are the arrows and have a release event of their own; the rest share
            // Release. The variable is local to the loop's body, so each lambda keeps its own
            // value.
            bool arrow = i < 4;
            input.release.AddListener(() =>
            {
                var hosted = HostedGame;
                if (hosted) (arrow ? hosted!.ArrowRelease : hosted!.Release).Invoke();
            });
        }
        if (invite is not null) Translate(view.hint, MiniGamePresentationCatalog.Get(invite.gameId).instructionKey);
        RefreshScores();
        // Last, because the layout counts the buttons that were left active above.
        LayoutGameplay();
    }

    /// <summary>
    /// One shared delegate serves all controls, and it stays silent when there is no sound manager.
    /// </summary>
    private static readonly Action ControlClick = () =>
    {
        var sound = OVMANAGER ? OVMANAGER.soundManager : null;
        sound?.PlayEffect("SelectShop", 0.15f, "", 0.03f);
    };

    /// <summary>The console event behind control <paramref name="index"/>: the arrows, A, B, Start and Select.</summary>
    public static PersistentEvent? ConsoleEvent(MiniGame game, int index) => index switch
    {
        0 => game.LeftArrow,
        1 => game.UpArrow,
        2 => game.DownArrow,
        3 => game.RightArrow,
        4 => game.One,
        5 => game.Two,
        6 => game.BStart,
        7 => game.BSelect,
        _ => null,
    };

    private void BuildScoreboard()
    {
        var view = gameplayView!;
        scoreboard = view.scoreboard;
        playerScoreText = view.playerScore;
        rivalScoreText = view.rivalScore;
        playerFill = view.playerFill;
        rivalFill = view.rivalFill;
        var game = HostedGame;
        // The goal is written here once and not in RefreshScores, which deals with the two
        // changing scores.
        if (view.goal && game) view.goal!.text = Digits(game!.scoreToBeat);
        RefreshScores();
    }

    protected override void RefreshScoreboard(bool pulsePlayer)
    {
        RefreshScores();
        if (pulsePlayer) ScoreFeedback();
    }

    private void RefreshScores()
    {
        var game = HostedGame;
        // Needs the player's label, the game, the player and the game state; the rival's label is
        // optional. Both bars are measured against the same scoreToBeat, so their lengths can be
        // compared.
        if (!playerScoreText || !game || !PLAYER || !GAME) return;
        playerScoreText!.text = Digits(PLAYER.score);
        if (rivalScoreText) rivalScoreText!.text = Digits(GAME.challengerScore);
        Fill(playerFill, BarFill(PLAYER.score, game!.scoreToBeat));
        Fill(rivalFill, BarFill(GAME.challengerScore, game.scoreToBeat));
    }

    /// <summary>
    /// Sets a bar's length through its right anchor: 0.5 ends it halfway along its track. The
    /// anchor is written when it changes, which avoids needless layout work.
    /// </summary>
    private static void Fill(Image? bar, float amount)
    {
        if (!bar || bar!.transform is not RectTransform rt) return;
        var max = new Vector2(amount, 1f);
        if (rt.anchorMax != max) rt.anchorMax = max;
    }

    /// <summary>A pulse of the player's score, at most once every 0.2 s of real time.</summary>
    private void ScoreFeedback()
    {
        if (!playerScoreText || Time.unscaledTime - lastScoreFeedback < ScoreFeedbackInterval) return;
        lastScoreFeedback = Time.unscaledTime;
        ScorePulses++;
        var t = playerScoreText!.transform;
        t.KillTweens();
        // A punch cut short leaves the scale off its rest value, so it is set back to 1 before the
        // next one starts from it.
        t.localScale = Vector3.One;
        t.TweenPunchScale(ScorePunch, ScoreFeedbackInterval, 1, 0.3f).SetUpdate(true);
    }

    /// <summary>How many score pulses started (the pulse's limit is tested by it).</summary>
    public int ScorePulses { get; private set; }

    /// <summary>Places the picture, the scoreboard and the controls for the safe area's size and shape.</summary>
    private void LayoutGameplay()
    {
        // The size is stored before the check for an empty area, so a layout given up for zero
        // size is tried again when the size changes.
        if (!safe || !gameViewport || !footer || !scoreboard || !gameplayView) return;
        var size = safe!.rect.size;
        layoutSize = size;
        if (size.X <= 0f || size.Y <= 0f) return;
        var view = gameplayView!;
        int active = 0;
        // Hidden buttons take no cell, so the number of visible ones decides the columns and the
        // cell size that LayoutFor returns.
        foreach (var b in view.controlButtons) if (b && b.sceneObject.activeSelf) active++;
        var grid = view.controlsLayout;
        var spacing = grid ? grid!.spacing : Vector2.Zero;
        var picture = Display;
        // A missing or empty picture is treated as square.
        float aspect = picture is not null && picture.height > 0 ? picture.width / (float)picture.height : 1f;
        var layout = LayoutFor(size.X, size.Y, active, view.controlCellSize, view.instructionHeight, view.contentPadding, spacing, aspect);
        Place(gameViewport!, layout.viewportMin, layout.viewportMax);
        Place(footer!, layout.footerMin, layout.footerMax);
        // A fixed strip: on a safe area 2000 high it spans 1680 to 1840 from the bottom.
        Place(scoreboard!, new Vector2(0.04f, 0.84f), new Vector2(0.96f, 0.92f));
        float p = view.contentPadding, ih = view.instructionHeight;
        if (view.hint && view.hint!.transform is RectTransform hint)
        {
            // The hint takes a band of height ih along the top of its parent, and the controls get
            // the rest, with the padding p around them. With p 10 and ih 40 the grid begins 50
            // below the top and ends 10 above the bottom.
            hint.anchorMin = new Vector2(0f, 1f);
            hint.anchorMax = new Vector2(1f, 1f);
            hint.pivot = new Vector2(0.5f, 1f);
            hint.offsetMin = new Vector2(p, -ih);
            hint.offsetMax = new Vector2(-p, 0f);
        }
        if (grid && grid!.transform is RectTransform controls)
        {
            controls.anchorMin = Vector2.Zero;
            controls.anchorMax = Vector2.One;
            controls.offsetMin = new Vector2(p, p);
            controls.offsetMax = new Vector2(-p, -ih - p);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = layout.columns;
            grid.cellSize = layout.cell;
        }
        Canvas.ForceUpdateCanvases();
        // Turned on after the canvas update, when the viewport has the size the picture must fit
        // into.
        if (view.screenAspect) view.screenAspect!.enabled = true;
    }

    /// <summary>
    /// With zero offsets the rect is exactly the given fractions of its parent, whatever margins
    /// the template had.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    // ---- pause and result ----

    protected override void BuildPause()
    {
        pauseView = CreateClubView<CasualClubPauseView>(safe);
        pauseOverlay = pauseView.transform as RectTransform;
        // The card is 390 high unless that exceeds 82% of the safe area: at a height of 400 it
        // becomes 328, and from about 476 on it keeps the full 390.
        if (pauseView.card && safe)
            pauseView.card!.sizeDelta = new Vector2(pauseView.card.sizeDelta.X, MathF.Min(PauseCardHeight, 0.82f * safe!.rect.height));
        if (pauseView.resume) pauseView.resume!.onClick.AddListener(ResumeSession);
        // Cancel resumes play directly and does not lead back to the first pause card. Quit merely
        // asks; it is confirm that ends the session.
        if (pauseView.cancel) pauseView.cancel!.onClick.AddListener(ResumeSession);
        if (pauseView.quit) pauseView.quit!.onClick.AddListener(AskToQuit);
        if (pauseView.confirm) pauseView.confirm!.onClick.AddListener(CancelSession);
    }

    private void AskToQuit()
    {
        if (!pauseView) return;
        if (pauseView!.normal) pauseView.normal!.SetActive(false);
        if (pauseView.confirmation) pauseView.confirmation!.SetActive(true);
    }

    /// <summary>
    /// Harmless without a pause view; clearing both references lets later checks see that there is
    /// none.
    /// </summary>
    protected override void DestroyPause()
    {
        if (pauseView) Destroy(pauseView!.sceneObject);
        pauseView = null;
        pauseOverlay = null;
    }

    protected override void BuildResult(bool won)
    {
        // The outcome picks the title and the buttons: a win offers replay, another rival and
        // exit, a loss just dismiss. Exit and dismiss both lead to ExitAfterResult.
        resultView = CreateClubView<CasualClubResultView>(safe);
        var view = resultView;
        Translate(view.title, won ? "Salon.Victory" : "Salon.WellPlayed");
        if (view.playerPortrait) view.playerPortrait!.sprite = PlayerPortrait();
        if (view.rivalPortrait && invite is not null) view.rivalPortrait!.sprite = catalog?.Find(invite.visualKey)?.portrait;
        if (view.playerScore && PLAYER) view.playerScore!.text = Digits(PLAYER.score);
        if (view.rivalScore && GAME) view.rivalScore!.text = Digits(GAME.challengerScore);
        Show(view.replay, won, Replay);
        Show(view.change, won, ChangeRival);
        Show(view.exit, won, ExitAfterResult);
        Show(view.dismiss, !won, ExitAfterResult);
    }

    /// <summary>
    /// The listener is added to a button that shows, so a hidden one has no action from here.
    /// </summary>
    private static void Show(Button? button, bool visible, Action onClick)
    {
        if (!button) return;
        button!.sceneObject.SetActive(visible);
        if (visible) button.onClick.AddListener(onClick);
    }

    /// <summary>The player's portrait: the catalogue's first entry.</summary>
    public Sprite? PlayerPortrait() => catalog is { entries.Length: > 0 } ? catalog.entries[0].portrait : null;

    // Scores change many times a second during a round: their texts are made once each.
    private static readonly string?[] digits = new string?[1000];

    /// <summary>
    /// Texts for 0 to 999 are made at first use and kept, shared between rooms; a negative value or
    /// 1000 and above is formatted anew at each call. The invariant culture keeps the cached text
    /// independent of the language.
    /// </summary>
    private static string Digits(int value) => value >= 0 && value < digits.Length
        ? digits[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void OnDestroyNotQuitting()
    {
        base.OnDestroyNotQuitting();
        // The caption is not part of the session's canvas, so it is removed here by itself.
        if (captionView) Destroy(captionView!.sceneObject);
        captionView = null;
    }
}
