using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals.Club;

/// <summary>
/// The town's club room with its screens drawn in the casual look: the door's prompt, the picker's rows, the
/// countdown, the scoreboard with its pause button, the pause question and the result buttons.
/// </summary>
public sealed class ClubRoom : SalonRoom
{
    [NonSerialized] private SceneObject? entryCanvas;
    [NonSerialized] private SceneObject? prompt;
    [NonSerialized] private Text? progress, hint, enterLabel;
    [NonSerialized] private Button? enter;
    [NonSerialized] private int shownCount = -1;
    [NonSerialized] private bool shownUnlocked;
    [NonSerialized] private SceneObject? views;
    [NonSerialized] private SceneObject? pauseView;
    [NonSerialized] private Text? countdown, scoreboard;
    [NonSerialized] private Button? skip;
    [NonSerialized] private readonly List<(SalonInvite entry, Image background)> rows = new();

    private static readonly Vector2 Bottom = new(0.5f, 0f);

    protected override void BuildEntryView()
    {
        entryCanvas = HudKit.OverlayCanvas("Club entrance", 30);
        prompt = HudKit.Rect("Prompt", entryCanvas.transform, Bottom, new Vector2(0f, 330f), new Vector2(560f, 250f)).sceneObject;
        HudKit.PanelImage((RectTransform)prompt.transform, HudKit.ButtonLook(Palette.Cream, new Vector2(560f, 250f)));
        progress = HudKit.Label("Progress", prompt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(520f, 52f), 34, ProgressKey);
        hint = HudKit.Label("Hint", prompt.transform, new Vector2(0.5f, 1f), new Vector2(0f, -94f), new Vector2(520f, 44f), 26, HintKey, FontStyle.Normal);
        enter = HudKit.Button("Enter", prompt.transform, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(300f, 88f), Palette.Mint, "Club.Enter");
        enterLabel = enter.GetComponentInChildren<Text>(true);
        enter.onClick.AddListener(OpenInvitations);
    }

    protected override void RefreshEntryView()
    {
        // The door refreshes twice a second: the labels are bound again only when what they say changes.
        if (progress is null || (EntranceCount == shownCount && EntranceUnlocked == shownUnlocked)) return;
        shownCount = EntranceCount;
        shownUnlocked = EntranceUnlocked;
        progress.GetComponent<GameLocalizedLabel>()!.Bind(ProgressKey, EntranceCount, SalonProgress.RequiredWins);
        hint!.GetComponent<GameLocalizedLabel>()!.Bind(HintKey, Remaining);
    }

    protected override void ShowEntryView(bool visible)
    {
        if (!prompt) return;
        if (prompt!.activeSelf != visible) prompt.SetActive(visible);
        if (enter && enter!.interactable != EntranceUnlocked)
        {
            enter.interactable = EntranceUnlocked;
            var label = enterLabel ? enterLabel!.GetComponent<GameLocalizedLabel>() : null;
            if (label) { label!.key = EnterKey; label.Refresh(); }
        }
    }

    protected override void DestroyEntrance()
    {
        if (entryCanvas) Destroy(entryCanvas);
        entryCanvas = null;
    }

    private Transform Views()
    {
        if (!views) views = HudKit.Stretch("Club views", canvasObject!.transform).sceneObject;
        return views!.transform;
    }

    protected override void BuildCanvas()
    {
        base.BuildCanvas();
        var scaler = canvasObject!.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(HudKit.ReferenceWidth, HudKit.ReferenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();
    }

    protected override void ClearViews()
    {
        rows.Clear();
        countdown = scoreboard = null;
        if (views) Destroy(views);
        views = null;
    }

    protected override void BuildPickerView()
    {
        var panel = HudKit.Rect("Invitations", Views(), Bottom, new Vector2(0f, 380f), new Vector2(660f, 640f));
        HudKit.PanelImage(panel, HudKit.ButtonLook(Palette.Cream, new Vector2(660f, 640f)));
        if (pickerEntries.Count == 0)
            HudKit.Label("Empty", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(600f, 120f), 30, "Club.Empty");
        for (int i = 0; i < pickerEntries.Count && i < 4; i++)
        {
            var entry = pickerEntries[i];
            var row = HudKit.Button("Invite " + entry.identity, panel, new Vector2(0.5f, 1f), new Vector2(0f, -70f - i * 104f), new Vector2(620f, 92f), Color.white, null);
            var mini = RESOURCESMANAGER ? RESOURCESMANAGER.GetMiniGame(entry.gameId) : null;
            var portrait = HudKit.Rect("Portrait", row.transform, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(76f, 76f), typeof(Image));
            portrait.sceneObject.GetComponent<Image>()!.sprite = catalog?.Find(entry.visualKey)?.portrait;
            var name = HudKit.Text("Game", row.transform, new Vector2(0f, 0.5f), new Vector2(290f, 14f), new Vector2(380f, 40f), 28);
            name.text = MiniGamePresentationCatalog.Get(entry.gameId).nameKey is { Length: > 0 } key
                ? GameLocalization.Get(key, entry.gameId + 1) : "#" + (entry.gameId + 1);
            var goal = HudKit.Text("Goal", row.transform, new Vector2(0f, 0.5f), new Vector2(290f, -22f), new Vector2(380f, 32f), 24, FontStyle.Normal);
            goal.text = GameLocalization.Get("Club.TargetScore", mini ? mini!.scoreToBeat : 0);
            row.onClick.AddListener(() => Highlight(entry));
            rows.Add((entry, row.GetComponentInChildren<Image>(true)!));
        }
        var play = HudKit.Button("Play", panel, Bottom, new Vector2(120f, 60f), new Vector2(220f, 84f), Palette.Mint, "Club.Play");
        play.interactable = selectedInvite is not null;
        play.onClick.AddListener(PlayHighlighted);
        var random = HudKit.Button("Random", panel, Bottom, new Vector2(-120f, 60f), new Vector2(220f, 84f), Palette.Apricot, "Club.Random");
        random.interactable = pickerEntries.Count > 0;
        random.onClick.AddListener(PickRandom);
        var close = HudKit.Button("Close", panel, new Vector2(1f, 1f), new Vector2(-10f, 10f), new Vector2(76f, 76f), Palette.Rose, null, Icon.Cross);
        close.onClick.AddListener(CancelSession);
        RefreshPickerView();
    }

    protected override void RefreshPickerView()
    {
        foreach (var (entry, background) in rows)
            if (background) background.color = entry == selectedInvite ? (CasualUITheme.Current?.mint ?? Palette.Mint) : Color.white;
    }

    protected override void BuildIntro()
    {
        skip = HudKit.Button("Skip", Views(), Bottom, new Vector2(0f, 200f), new Vector2(240f, 84f), Palette.Cream, "Club.Skip");
        skip.onClick.AddListener(SkipIntro);
    }

    protected override bool HasIntro => skip;

    protected override void HideIntroSkip()
    {
        if (skip) skip!.sceneObject.SetActive(false);
    }

    protected override void DestroyIntro()
    {
        if (skip) Destroy(skip!.sceneObject);
        if (countdown) Destroy(countdown!.sceneObject);
        skip = null;
        countdown = null;
    }

    protected override void ShowCountdown(int value)
    {
        base.ShowCountdown(value);
        if (!canvasObject) return;
        if (!countdown) countdown = HudKit.Text("Countdown", Views(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f), 220, FontStyle.Bold, Palette.Cream);
        countdown!.text = value > 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    protected override void BuildGameplay()
    {
        scoreboard = HudKit.Text("Scoreboard", Views(), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(520f, 90f), 60, FontStyle.Bold, Palette.Cream);
        var pause = HudKit.Button("Pause", Views(), new Vector2(1f, 1f), new Vector2(-70f, -120f), new Vector2(88f, 88f), Palette.Cream, null, Icon.Pause);
        pause.onClick.AddListener(ShowPause);
        RefreshScoreboard(false);
    }

    protected override void RefreshScoreboard(bool pulsePlayer)
    {
        if (!scoreboard || !PLAYER || !GAME) return;
        scoreboard!.text = PLAYER.score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  :  "
            + GAME.challengerScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void BuildPause()
    {
        pauseView = HudKit.Rect("Pause", canvasObject!.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 420f)).sceneObject;
        HudKit.PanelImage((RectTransform)pauseView.transform, HudKit.ButtonLook(Palette.Cream, new Vector2(560f, 420f)));
        HudKit.Label("Question", pauseView.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(500f, 90f), 32, "Club.QuitQuestion");
        HudKit.Button("Resume", pauseView.transform, Bottom, new Vector2(-130f, 80f), new Vector2(230f, 84f), Palette.Mint, "Club.Resume").onClick.AddListener(ResumeSession);
        HudKit.Button("Quit", pauseView.transform, Bottom, new Vector2(130f, 80f), new Vector2(230f, 84f), Palette.Rose, "Club.Quit").onClick.AddListener(CancelSession);
    }

    protected override void DestroyPause()
    {
        if (pauseView) Destroy(pauseView);
        pauseView = null;
    }

    protected override void BuildResult(bool won)
    {
        var panel = HudKit.Rect("Result", Views(), Bottom, new Vector2(0f, 300f), new Vector2(660f, 360f));
        HudKit.PanelImage(panel, HudKit.ButtonLook(Palette.Cream, new Vector2(660f, 360f)));
        HudKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600f, 90f), 52, won ? "Salon.Victory" : "Salon.WellPlayed");
        if (!won)
        {
            HudKit.Button("Dismiss", panel, Bottom, new Vector2(0f, 80f), new Vector2(280f, 88f), Palette.Mint, "Club.Dismiss").onClick.AddListener(ExitAfterResult);
            return;
        }
        HudKit.Button("Replay", panel, Bottom, new Vector2(-210f, 80f), new Vector2(200f, 88f), Palette.Mint, "Club.Replay").onClick.AddListener(Replay);
        HudKit.Button("Change rival", panel, Bottom, new Vector2(0f, 80f), new Vector2(200f, 88f), Palette.Apricot, "Club.ChangeRival").onClick.AddListener(ChangeRival);
        HudKit.Button("Exit", panel, Bottom, new Vector2(210f, 80f), new Vector2(200f, 88f), Palette.Rose, "Club.Exit").onClick.AddListener(ExitAfterResult);
    }
}
