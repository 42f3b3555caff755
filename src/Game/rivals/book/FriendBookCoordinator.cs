/*
 * Runs the friend book from LateUpdate: while closed it polls for friendship notices, while open
 * it keeps the layout, Escape and outdated content in hand. OpenManual and ProcessNotice both go
 * through Open, which builds stage, pages and effects from templates and starts a routine.
 * Interrupt destroys them again, and all ways of closing end there. Buttons, taps and drags share
 * the busy flag, which FinishAnimation or Interrupt clears, so two movements cannot overlap. A
 * notice stays unacknowledged until its stamp lands, so an interrupted celebration comes round
 * again.
 */
using System.Collections;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The friend book's controller on the casual interface: it opens the book from the HUD on the spread shown last,
/// or by itself to celebrate a new friendship stage with a rival of this map (the book rises on the rival's
/// spread, turns to the rival's page and a stamp lands), leafs by buttons, taps and page drags, and closes.
/// One routine at a time; all timing on unscaled time.
/// </summary>
public class FriendBookCoordinator : OVBehaviour
{
    public const string MissingPartsError = "The authored friend book stage, pages or world camera is missing.";
    public const string UncelebratedWarning = "The friend book could not celebrate a friendship step twice; the step is acknowledged without the book.";
    public const float PollSeconds = 0.12f;

    // ---- authored references ----
    public CasualUIController? ui;
    public Button? entry;
    public Button? close;
    public Button? back;
    public Button? previous;
    public Button? next;
    public FriendBookPointer? pointer;
    public CasualViewport? viewport;
    public FriendBookStage? stageTemplate;
    public FriendBookPages? pagesTemplate;

    // ---- run-time state ----
    [NonSerialized] private readonly List<Challenger> rivals = new();
    [NonSerialized] private readonly Dictionary<string, Challenger> byIdentity = new(StringComparer.Ordinal);
    /// <summary>
    /// The map the roster was read from. While it is the current one ReadRoster returns at once, so
    /// rivals added to it later stay out of the lists.
    /// </summary>
    [NonSerialized] private Map? rosterMap;
    [NonSerialized] private readonly Vector3[] safeCorners = new Vector3[4];
    /// <summary>
    /// Inputs of the last control layout; PlaceControls skips its work while both are unchanged.
    /// </summary>
    [NonSerialized] private Rect hudSafe, hudBook;
    [NonSerialized] private Canvas? rootCanvas;
    [NonSerialized] private FriendBookStage? stage;
    [NonSerialized] private FriendBookPages? pages;
    [NonSerialized] private FriendBookEffects? effects;
    /// <summary>
    /// The rival whose page is shown, or null on an index spread. TryNeighbor, ReturnToIndex and
    /// SelectCard choose their behaviour by it.
    /// </summary>
    [NonSerialized] private Challenger? detail;
    /// <summary>
    /// Zero-based. On a rival's page it is the spread that holds the rival's card, which is where
    /// ReturnToIndex leads.
    /// </summary>
    [NonSerialized] private int spread;
    [NonSerialized] private Routine? sequence;
    [NonSerialized] private RivalFriendshipNotice? notice;
    /// <summary>
    /// busy blocks navigation and new drags while the book moves, closeAfterTurn remembers a close
    /// asked for in mid-turn, and contentDirty marks the shown page as outdated. Interrupt clears
    /// all of these flags but pendingNotice, which it sets.
    /// </summary>
    [NonSerialized] private bool celebrates, stampVisible, opened, busy, closing, closeAfterTurn, pendingNotice, contentDirty, dragging;
    [NonSerialized] private Challenger? dragRival;
    [NonSerialized] private int dragPage;
    [NonSerialized] private float dragDistance, dragHeight, dragTravel;
    [NonSerialized] private float nextNoticeCheck;
    [NonSerialized] private Action? contentHandler;
    [NonSerialized] private Action<string>? progressHandler;
    [NonSerialized] private Action? stampHandler;
    /// <summary>
    /// Kept across Interrupt together with the count below, since the retry of a failed celebration
    /// is a fresh opening.
    /// </summary>
    [NonSerialized] private string? failedNoticeId;
    [NonSerialized] private int failedCelebrations;

    public Button? Entry => entry;
    public bool IsOpen => opened;
    public bool IsSettled => opened && !busy;
    public bool IsCelebrating => opened && celebrates;
    public bool IsClosing => closing;
    public bool StampVisible => stampVisible;
    public Challenger? Detail => detail;
    public int Spread => spread;
    /// <summary>
    /// Rounds up: with 4 cards per spread, 9 rivals give (9 + 3) / 4 = 3. An empty roster still
    /// counts one spread, because the clamp in OpenManual would throw on an upper bound of -1.
    /// </summary>
    public int SpreadCount => Math.Max(1, (rivals.Count + FriendBookPages.CardsPerSpread - 1) / FriendBookPages.CardsPerSpread);
    public Game? Game => ui ? ui!.owner : null;
    public IReadOnlyList<Challenger> Roster => rivals;
    public FriendBookStage? Stage => stage;
    public FriendBookPages? Pages => pages;
    public bool PendingNotice => pendingNotice;
    private SceneObject? BookScreen => viewport ? viewport!.sceneObject : null;

    [NonSerialized] private bool wired;

    public override void Awake()
    {
        base.Awake();
        Wire();
    }

    // The HUD may hand the coordinator its parts after creating it: the wiring waits for them.
    public override void Start()
    {
        base.Start();
        Wire();
    }

    /// <summary>
    /// Called from Awake and Start. It waits for the viewport, and the wired flag keeps the
    /// listeners from being added twice.
    /// </summary>
    private void Wire()
    {
        var screen = BookScreen;
        if (wired || screen is null) return;
        wired = true;
        // The search starts at the parent, so a canvas on the screen object itself is passed over.
        // SafeScreenRect picks its camera from the result.
        rootCanvas = screen.transform.parent is { } parent ? parent.sceneObject.GetComponentInParent<Canvas>(true) : null;
        if (entry) entry!.onClick.AddListener(OpenManual);
        if (close) close!.onClick.AddListener(CloseManual);
        if (back) back!.onClick.AddListener(ReturnToIndex);
        if (previous) previous!.onClick.AddListener(StepBack);
        if (next) next!.onClick.AddListener(StepOn);
        if (pointer) pointer!.book = this;
    }

    private void StepBack() => Step(-1);
    private void StepOn() => Step(1);

    public override void OnEnable()
    {
        base.OnEnable();
        // The delegates are created once and kept, so OnDisable removes the same instances that
        // were added here.
        GameLocalization.Changed += contentHandler ??= MarkContentDirty;
        RivalFriendshipProgress.Changed += progressHandler ??= OnProgressChanged;
        nextNoticeCheck = 0f;
        pendingNotice = true;
    }

    public override void OnDisable()
    {
        if (contentHandler is not null) GameLocalization.Changed -= contentHandler;
        if (progressHandler is not null) RivalFriendshipProgress.Changed -= progressHandler;
        Interrupt();
        base.OnDisable();
    }

    public override void OnApplicationPause(bool paused)
    {
        // Drops the book without motion. Interrupt arms the poll, so a celebration cut off before
        // its stamp can start again.
        if (paused && opened) Interrupt();
    }

    // ---- notices ----

    /// <summary>Arms the notice poll: the next frame with the book closed looks for a friendship step.</summary>
    public virtual void CheckForNotice()
    {
        pendingNotice = true;
        nextNoticeCheck = 0f;
    }

    private static int GameCount => RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;

    /// <summary>
    /// Opens the book for a stage advance, marks a smaller step with a badge pulse and a sound,
    /// drops a notice that no longer fits, or leaves it for a later poll.
    /// </summary>
    private void ProcessNotice()
    {
        if (!pendingNotice || Time.unscaledTime < nextNoticeCheck) return;
        nextNoticeCheck = Time.unscaledTime + PollSeconds;
        // With nothing waiting, the poll rests until CheckForNotice, OnEnable or Interrupt arms it
        // again.
        if (!RivalFriendshipProgress.TryPeek(out var head) || head is null)
        {
            pendingNotice = false;
            return;
        }
        // pendingNotice stays set here, so the notice is tried again after PollSeconds.
        if (ui is null || !ui || !ui.CanOpenFriendBook()) return;
        ReadRoster();
        if (byIdentity.TryGetValue(head.Identity, out var rival) && rival)
        {
            var snapshot = RivalFriendshipProgress.Get(rival, GameCount);
            // If the stored progress has moved on since the notice was made, it falls through to
            // Acknowledge without picture or sound.
            if (snapshot.Stage == head.Stage && snapshot.WonCount == head.WonCount)
            {
                // A champion still shown as a mystery is never stamped with a "???" page.
                if (head.IsStageAdvance && !FriendBookPages.RankLocked(Game, rival))
                {
                    // Returns without acknowledging, which OnStamp does once the stamp has landed.
                    Open(rival, head, celebrate: true);
                    return;
                }
                var badge = rival.sceneObject.GetComponentInChildren<RivalRankBadge>(true);
                if (badge) badge!.PlaySecondWinPulse();
                FriendBookEffects.PlayProgressSound();
            }
        }
        else if (rivals.Count == 0) return;
        // Also reached when a filled roster lacks the identity. With an empty roster the method
        // has returned above, so the notice waits for a map with rivals.
        RivalFriendshipProgress.Acknowledge(head);
    }

    private void ReadRoster()
    {
        var map = GAME ? GAME.map : null;
        if (map is null || !map || ReferenceEquals(map, rosterMap)) return;
        rosterMap = map;
        rivals.Clear();
        byIdentity.Clear();
        foreach (var rival in map.sceneObject.GetComponentsInChildren<Challenger>(true))
        {
            var club = rival.GetComponent<SalonOpponent>();
            // A rival without a club identity gets no card. Of two with the same identity the
            // first one found wins, which keeps Add from throwing.
            if (club is null || string.IsNullOrEmpty(club.identity) || byIdentity.ContainsKey(club.identity)) continue;
            byIdentity.Add(club.identity, rival);
            rivals.Add(rival);
        }
        // The order of this list is the order of the cards: TryNeighbor, SelectCard and Open all
        // calculate with its indices.
        rivals.Sort(static (a, b) => string.CompareOrdinal(RivalCartridgeDeck.Identity(a), RivalCartridgeDeck.Identity(b)));
    }

    // ---- opening ----

    public void OpenManual()
    {
        if (opened || ui is null || !ui || !ui.CanOpenFriendBook()) return;
        ReadRoster();
        // A new map may hold fewer rivals than the last one, so the remembered spread is pulled
        // back into range.
        spread = Math.Clamp(spread, 0, SpreadCount - 1);
        Open(null, null, celebrate: false);
    }

    private void Open(Challenger? target, RivalFriendshipNotice? celebrated, bool celebrate)
    {
        var world = CAM ? CAM.ovCamera : null;
        // Checked before any state changes, so a missing part leaves the book closed. Clearing
        // pendingNotice keeps the poll from logging the same error again and again.
        if (stageTemplate is null || !stageTemplate || pagesTemplate is null || !pagesTemplate || world is null || !world || BookScreen is null)
        {
            Log.Error(MissingPartsError, this);
            pendingNotice = false;
            return;
        }
        viewport!.banner = ui ? ui!.banner : null;
        BookScreen.SetActive(true);
        // The screen must be active, refreshed and laid out before SafeScreenRect reads its
        // corners below.
        viewport.Refresh();
        Canvas.ForceUpdateCanvases();
        closing = false;
        // Set before the parts are built: Interrupt ignores a closed book, and the catch below
        // needs it to clear away a half-built one.
        opened = true;
        busy = true;
        notice = celebrated;
        celebrates = celebrate;
        stampVisible = !celebrate;
        detail = target;
        // With 4 cards per spread, the rival at index 6 lies on spread 6 / 4 = 1.
        if (target is not null) spread = Math.Max(0, rivals.IndexOf(target) / FriendBookPages.CardsPerSpread);
        if (ui) ui!.ScreenChanged(BookScreen, true);
        try
        {
            stage = Instantiate(stageTemplate);
            stage.sceneObject.SetActive(true);
            pages = Instantiate(pagesTemplate);
            pages.sceneObject.SetActive(true);
            effects = stage.GetComponent<FriendBookEffects>();
            var rect = SafeScreenRect();
            stage.Configure(world, rect);
            // Differs from any usable rectangle, so PlaceControls lays the buttons out afresh for
            // this stage.
            hudSafe = default;
            PlaceControls(rect);
            stage.Stamped += stampHandler ??= OnStamp;
            // A celebration first shows the index spread, hence the null target; OpenSequence then
            // turns to the rival's page.
            stage.SetSpread(pages.Render(Game, rivals, spread, celebrate ? null : detail, stampVisible, null));
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            Interrupt();
            // Must follow Interrupt, which arms the poll; in the other order a failing build would
            // be retried at the next poll.
            pendingNotice = false;
            return;
        }
        SyncControls();
        sequence = StartRoutine(OpenSequence());
    }

    /// <summary>
    /// A manual opening ends in FinishAnimation. A celebration stays busy through turn, stamp and
    /// close, so navigation and drags are refused until the book is gone.
    /// </summary>
    private IEnumerator OpenSequence()
    {
        if (effects) effects!.PlayOpen();
        yield return stage!.Open();
        if (!celebrates)
        {
            FinishAnimation();
            yield break;
        }
        if (effects) effects!.PlayPage();
        // Rendered without the stamp, which OnStamp adds at contact. After a failure TryRender has
        // already torn the book down, so the routine just ends.
        if (!TryRender(spread, detail, false, out var page)) yield break;
        yield return stage.TurnPage(page, forward: true);
        if (effects) effects!.PlayPageLand();
        yield return new WaitForSecondsRealtime(0.14f);
        yield return stage.Stamp(notice is null ? RivalFriendshipStage.Unknown : notice.Stage);
        if (!opened) yield break;
        yield return new WaitForSecondsRealtime(0.2f);
        while (effects && effects!.HasActiveStampEffects) yield return null;
        // OnStamp sets stampVisible, so a false value here means that no contact was reported and
        // the notice is still open.
        if (!stampVisible) CelebrationFailed(notice);
        yield return CloseSequence();
    }

    /// <summary>Renders a page inside a routine; a failure is logged and closes the book.</summary>
    private bool TryRender(int page, Challenger? target, bool showStamp, out Texture? texture)
    {
        texture = null;
        try
        {
            texture = RenderPage(page, target, showStamp);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            // Comes before Interrupt, which clears both celebrates and notice.
            if (celebrates) CelebrationFailed(notice);
            Interrupt();
            return false;
        }
    }

    /// <summary>A celebration that ended without its stamp: the second one for the same step lets it go without the book.</summary>
    private void CelebrationFailed(RivalFriendshipNotice? failed)
    {
        if (failed is null) return;
        // The first failure of an id stores 1 and leaves the notice for a retry. The second makes
        // it 2 and acknowledges it, so a failing celebration cannot repeat without end. A
        // different id starts again at 1.
        if (failedNoticeId == failed.Id) failedCelebrations++;
        else
        {
            failedNoticeId = failed.Id;
            failedCelebrations = 1;
        }
        if (failedCelebrations < 2) return;
        Log.Warning(UncelebratedWarning, this);
        failedNoticeId = null;
        failedCelebrations = 0;
        RivalFriendshipProgress.Acknowledge(failed);
    }

    private void OnStamp()
    {
        if (!celebrates || stampVisible) return;
        // Set first, because RefreshPage hands this flag to the renderer; it also makes a second
        // contact return at the guard above.
        stampVisible = true;
        // A failed redraw is logged and swallowed, so the effects and the acknowledgement below
        // still take place.
        try { RefreshPage(); }
        catch (Exception e) { Log.Exception(e, this); }
        SyncControls();
        if (effects && stage) effects!.PlayStamp(notice is null ? RivalFriendshipStage.Unknown : notice.Stage, stage!.StampImpactAnchor);
        // Acknowledged at contact and not at the close, so an interruption after this point does
        // not replay the celebration.
        RivalFriendshipProgress.Acknowledge(notice);
        failedNoticeId = null;
        failedCelebrations = 0;
    }

    // ---- closing ----

    public void CloseManual()
    {
        if (!opened || closing || celebrates) return;
        if (stage && stage!.IsTurning)
        {
            // A turning page may finish first: FinishAnimation finds this flag and calls
            // CloseManual again. A held drag is released as cancelled, since its turn would
            // otherwise wait for the finger.
            closeAfterTurn = true;
            if (dragging) EndPageDrag(0f, cancel: true);
            SyncControls();
            return;
        }
        StopAnimation();
        sequence = StartRoutine(CloseSequence());
    }

    private IEnumerator CloseSequence()
    {
        busy = true;
        closing = true;
        SyncControls();
        if (effects) effects!.PlayClose();
        if (stage) yield return stage!.Close();
        // Cleared first, so that Interrupt does not stop the very routine that is calling it.
        sequence = null;
        Interrupt();
    }

    /// <summary>Closes an open book at once, without motion; the spread shown and the roster are kept.</summary>
    public virtual void Interrupt()
    {
        // Some callers come with the book already closed; leaving here also keeps them from arming
        // the poll or reporting a screen change.
        if (!opened) return;
        StopAnimation();
        contentDirty = dragging = celebrates = stampVisible = opened = busy = closing = closeAfterTurn = false;
        notice = null;
        dragRival = null;
        detail = null;
        if (stage)
        {
            // Unhooked before the reset, so the stage cannot call OnStamp during the teardown.
            if (stampHandler is not null) stage!.Stamped -= stampHandler;
            stage!.ResetStage();
            Destroy(stage.sceneObject);
        }
        if (pages) Destroy(pages!.sceneObject);
        stage = null;
        pages = null;
        effects = null;
        if (pointer) pointer!.Forget();
        var screen = BookScreen;
        if (screen is not null) screen.SetActive(false);
        if (ui && ui!.owner && screen is not null) ui.ScreenChanged(screen, false);
        nextNoticeCheck = 0f;
        pendingNotice = true;
    }

    private void StopAnimation()
    {
        if (sequence is not null) StopRoutine(sequence);
        sequence = null;
    }

    // ---- navigation ----

    private bool TryNeighbor(int direction, out Challenger? target, out int page)
    {
        target = null;
        // On the index a step moves by whole spreads and target stays null.
        if (detail is null)
        {
            page = spread + direction;
            return page >= 0 && page < SpreadCount;
        }
        // On a rival's page a step moves by rivals, across spread borders: with 4 cards per
        // spread, one step on from index 3 gives rival 4 on spread 1. Both ends stop without
        // wrapping.
        int k = rivals.IndexOf(detail) + direction;
        page = 0;
        if (k < 0 || k >= rivals.Count) return false;
        target = rivals[k];
        page = k / FriendBookPages.CardsPerSpread;
        return page < SpreadCount;
    }

    public void Step(int direction)
    {
        if (opened && !busy && TryNeighbor(direction, out var target, out int page)) Navigate(target, page, direction > 0);
    }

    public void ReturnToIndex()
    {
        // Goes back one level: from a rival's page to its index spread, from a later index spread
        // to the first, and from the first nowhere.
        if (busy || !opened || (detail is null && spread <= 0)) return;
        Navigate(null, detail is not null ? spread : 0, forward: false);
    }

    public void SelectCard(Vector2 screenPoint)
    {
        if (detail is not null || !TryPageGrip(screenPoint, out var uv)) return;
        int slot = FriendBookPages.PickCard(uv);
        int index = spread * FriendBookPages.CardsPerSpread + slot;
        // Ignores a tap beside the cards (negative slot) and an empty place after the last rival.
        // With 4 cards per spread, slot 2 on spread 1 is rival 6.
        if (slot >= 0 && index < rivals.Count) Navigate(rivals[index], spread, forward: true);
    }

    private void Navigate(Challenger? target, int page, bool forward)
    {
        if (!opened || busy || (ReferenceEquals(target, detail) && page == spread)) return;
        detail = target;
        celebrates = false;
        stampVisible = true;
        spread = page;
        busy = true;
        SyncControls();
        sequence = StartRoutine(TurnSequence(forward));
    }

    private IEnumerator TurnSequence(bool forward)
    {
        if (effects) effects!.PlayPage();
        // Cleared before rendering, so a change that arrives during the turn sets it again and
        // FinishAnimation redraws.
        contentDirty = false;
        if (!TryRender(spread, detail, true, out var page)) yield break;
        yield return stage!.TurnPage(page, forward);
        if (effects) effects!.PlayPageLand();
        FinishAnimation();
    }

    /// <summary>
    /// Common end of a manual opening, a turn and a released drag. A close asked for meanwhile goes
    /// before a redraw.
    /// </summary>
    private void FinishAnimation()
    {
        sequence = null;
        busy = false;
        if (closeAfterTurn)
        {
            closeAfterTurn = false;
            CloseManual();
            return;
        }
        SyncControls();
        if (contentDirty) RefreshPage();
    }

    // ---- page drag ----

    public bool TryPageGrip(Vector2 screenPoint, out Vector2 uv)
    {
        uv = Vector2.Zero;
        return opened && !busy && stage && stage!.TryScreenPointToSpreadUV(screenPoint, out uv);
    }

    /// <summary>
    /// Starts a turn that follows the finger; on false the book stays idle. detail and spread keep
    /// their values until the release, so a cancelled drag has nothing to undo.
    /// </summary>
    public bool BeginPageDrag(int direction, Vector2 grip)
    {
        if (!opened || busy || stage is null || !stage) return false;
        if (!TryNeighbor(direction, out dragRival, out dragPage)) return false;
        Texture? page;
        try { page = RenderPage(dragPage, dragRival, true); }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return false;
        }
        if (!stage.BeginTurn(page, direction > 0)) return false;
        dragHeight = grip.Y;
        dragTravel = 0f;
        celebrates = false;
        busy = true;
        dragging = true;
        // Distance of the grip from the middle of the spread, towards the side being turned: X 0.9
        // with direction 1 gives 0.8. Below 0.3, near the middle or on the other side, 0.88 is
        // used instead.
        float g = (grip.X - 0.5f) * 2f * direction;
        dragDistance = g >= 0.3f ? g : 0.88f;
        if (effects) effects!.PlayPage();
        SyncControls();
        return true;
    }

    public void TrackPageDrag(float pixels)
    {
        if (!dragging || stage is null || !stage) return;
        // Share of the full turn: 100 pixels on a span of 400 give 0.25. A pull the wrong way
        // stays at 0.
        dragTravel = Math.Clamp(pixels / stage.DragSpan(dragDistance), 0f, 1f);
        stage.TrackFinger(dragTravel, dragDistance, dragHeight);
    }

    /// <summary>Whether a released drag completes: far enough, or a quick enough flick.</summary>
    public static bool DragCompletes(float travel, float pixelsPerSecond, float span) =>
        travel >= 0.36f || (travel >= 0.065f && pixelsPerSecond / span > 0.82f);

    public void EndPageDrag(float pixelsPerSecond, bool cancel)
    {
        if (!dragging) return;
        dragging = false;
        float span = stage ? stage!.DragSpan(dragDistance) : 1f;
        // On a span of 500 pixels, a travel of 0.1 completes at 450 pixels per second (0.9) but
        // falls back at 400 (0.8).
        bool complete = !cancel && DragCompletes(dragTravel, pixelsPerSecond, span);
        sequence = StartRoutine(ReleasePageDrag(complete));
    }

    private IEnumerator ReleasePageDrag(bool complete)
    {
        if (stage) yield return stage!.SettleTurn(complete, -1f);
        if (complete)
        {
            // Taken over for a completed turn alone; otherwise both fields still name the page the
            // book falls back to.
            detail = dragRival;
            spread = dragPage;
            if (effects) effects!.PlayPageLand();
        }
        dragRival = null;
        FinishAnimation();
    }

    // ---- content ----

    private Texture RenderPage(int page, Challenger? target, bool showStamp) =>
        pages!.Render(Game, rivals, page, target, showStamp, stage ? stage!.VisibleSpread : null);

    private void RefreshPage()
    {
        contentDirty = false;
        if (stage && pages) stage!.SetSpread(RenderPage(spread, detail, stampVisible));
    }

    private void MarkContentDirty()
    {
        // A closed book needs no mark, since Open renders afresh.
        if (opened) contentDirty = true;
    }

    private void OnProgressChanged(string identity) => MarkContentDirty();

    // ---- controls ----

    private void SyncControls()
    {
        // Close stays usable while busy because CloseManual can wait for a turn. The other three
        // need an idle book and a place to go.
        Set(close, !celebrates, !celebrates && !closing && !closeAfterTurn);
        Set(back, !celebrates, !celebrates && !busy && (detail is not null || spread > 0));
        Set(previous, !celebrates, !celebrates && !busy && TryNeighbor(-1, out _, out _));
        Set(next, !celebrates, !celebrates && !busy && TryNeighbor(1, out _, out _));
    }

    private static void Set(Button? button, bool active, bool interactable)
    {
        if (button is null || !button) return;
        if (button.sceneObject.activeSelf != active) button.sceneObject.SetActive(active);
        button.interactable = interactable;
    }

    private Rect SafeScreenRect()
    {
        var screen = BookScreen;
        if (screen is null || screen.transform is not RectTransform rt) return default;
        rt.GetWorldCorners(safeCorners);
        IUiCamera? cam = rootCanvas is not null && rootCanvas && rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay ? rootCanvas.worldCamera : null;
        var a = RectTransformUtility.WorldToScreenPoint(cam, safeCorners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(cam, safeCorners[2]);
        return Rect.MinMaxRect(a.X, a.Y, b.X, b.Y);
    }

    private void PlaceControls(Rect safe)
    {
        if (safe.width <= 0f || safe.height <= 0f || stage is null || !stage) return;
        var book = stage.RestingScreenBounds();
        if (safe == hudSafe && book == hudBook) return;
        hudSafe = safe;
        hudBook = book;
        float bw = book.width;
        // The tighter limit wins: a book 1000 pixels wide in a safe height of 600 allows a gap of
        // 14 or 8.4 and a height of 100 or 63, so 8.4 and 63 are used.
        float gap = MathF.Min(0.014f * bw, 0.014f * safe.height);
        float h = MathF.Min(0.1f * bw, 0.105f * safe.height);
        // The row sits one gap above the book, but moves down over it where the safe area ends
        // sooner. The bottom row mirrors this.
        float top = MathF.Min(book.yMax + gap, safe.yMax - h - gap);
        Anchor(back, safe, new Rect(book.xMin + 0.018f * bw, top, 0.26f * bw, h));
        Anchor(close, safe, new Rect(book.xMax - 0.018f * bw - 0.26f * bw, top, 0.26f * bw, h));
        float bottom = MathF.Max(book.yMin - gap - h, safe.yMin + gap);
        Anchor(previous, safe, new Rect(book.center.X - 0.126f * bw - gap, bottom, 0.126f * bw, h));
        Anchor(next, safe, new Rect(book.center.X + gap, bottom, 0.126f * bw, h));
    }

    private static void Anchor(Button? control, Rect safe, Rect screen)
    {
        if (control is null || !control || control.transform is not RectTransform rt) return;
        // Turns screen pixels into fractions of the safe area: x 300 and width 200, in an area
        // from 100 with width 800, give 0.25 to 0.5. The control's parent must fill that area, and
        // PlaceControls has ruled out a zero size.
        rt.anchorMin = new Vector2((screen.x - safe.x) / safe.width, (screen.y - safe.y) / safe.height);
        rt.anchorMax = new Vector2((screen.x + screen.width - safe.x) / safe.width, (screen.y + screen.height - safe.y) / safe.height);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (!opened)
        {
            ProcessNotice();
            return;
        }
        if (ui && ui!.HasScreenAboveBook(BookScreen!))
        {
            Interrupt();
            return;
        }
        var rect = SafeScreenRect();
        if (stage)
        {
            // The stage gets the rectangle first, since PlaceControls asks it for the book's
            // bounds.
            stage!.SetSafeScreenRect(rect);
            PlaceControls(rect);
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            CloseManual();
            return;
        }
        if (!busy && contentDirty)
        {
            try { RefreshPage(); }
            catch (Exception e)
            {
                Log.Exception(e, this);
                Interrupt();
            }
        }
    }
}
