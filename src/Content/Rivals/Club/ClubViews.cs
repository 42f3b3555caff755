/*
 * Builds the scene object trees for the club's views in code and registers each builder as a
 * resource template. Register files one delegate per view type under a path made from the view
 * folder and the type's name; when that delegate runs, the matching builder makes a root, adds the
 * view component and writes the widgets it creates into that component's fields. Those fields are
 * the link between layout and behaviour: no click handler is attached here, so the views and their
 * callers wire the buttons and fill in texts and pictures. Shell and Entry bring overlay canvases
 * and Caption a world-space one, while the other roots merely stretch and need a parent with a
 * canvas. The small helpers at the end carry the shared anchoring rules.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals.Club;

/// <summary>
/// The club's screens as views under "GameUI/Views/" in the album look: the shell canvas with its safe area, the
/// door's prompt, the invitation picker with its rival rows, the arrival's Skip and 3-2-1, the round (live
/// picture, scoreboard, pause and the eight console controls), the pause card, the result card and the caption on
/// the big screen. Layout is in 720 × 1560 design units; the room fits the picker and the round to the safe area.
/// </summary>
public static class ClubViews
{
    /// <summary>
    /// Both orders go to HudKit.OverlayCanvas, and the shell's is the larger, 50 against the door
    /// prompt's 30. Keep that relation when changing either, since it ranks the two canvases
    /// against each other.
    /// </summary>
    public const int ShellOrder = 50;
    public const int EntryOrder = 30;
    /// <summary>
    /// Anchor points are fractions of the parent with y pointing up. Elements hung from Top
    /// therefore take negative y positions and elements standing on Bottom take positive ones.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f, 0.5f);

    /// <summary>The controls' object names, in the order of the round's eight console events.</summary>
    public static readonly string[] ControlNames = ["Left", "Up", "Down", "Right", "A", "B", "Start", "Select"];

    /// <summary>
    /// Has to run before the first of these views is looked up by its path. A new view needs a line
    /// here as well as a builder.
    /// </summary>
    public static void Register()
    {
        Register<CasualClubShell>(Shell);
        Register<CasualClubEntryView>(Entry);
        Register<CasualClubInvitationView>(Invitations);
        Register<CasualClubIntroView>(Intro);
        Register<CasualClubCaptionView>(Caption);
        Register<CasualClubGameplayView>(Gameplay);
        Register<CasualClubPauseView>(Pause);
        Register<CasualClubResultView>(Result);
    }

    /// <summary>
    /// The path ends in the class name, so CasualClubPauseView is filed under the view folder plus
    /// "CasualClubPauseView", and renaming a view class moves its template. Nothing ties T to the
    /// component that the builder adds; the pairs in the public Register must be matched by hand.
    /// </summary>
    private static void Register<T>(Func<SceneObject> build) => Resources.RegisterTemplate(SalonRoom.ViewFolder + typeof(T).Name, () =>
    {
        // The using declaration lasts until the lambda returns, so the scope from HudKit.Pictures
        // covers the whole build and is closed even when the builder throws.
        using var pictures = HudKit.Pictures();
        return build();
    });

    // ---- shell and door ----

    private static SceneObject Shell()
    {
        var root = HudKit.OverlayCanvas(nameof(CasualClubShell), ShellOrder);
        var shell = root.AddComponent<CasualClubShell>();
        shell.canvas = root.GetComponent<Canvas>();
        // One rect plays three parts: it carries the viewport component, is that component's
        // target and is the shell's content. Whatever is parented under the content therefore
        // moves with the fitted area.
        var safe = HudKit.Stretch("SafeArea", root.transform, typeof(CasualViewport));
        shell.content = safe;
        shell.viewport = safe.sceneObject.GetComponent<CasualViewport>();
        shell.viewport!.target = safe;
        return root;
    }

    private static SceneObject Entry()
    {
        // The view component sits on a plain root, with the canvas as a child, so the view does
        // not depend on the canvas or the prompt being active.
        var root = new SceneObject(nameof(CasualClubEntryView));
        var view = root.AddComponent<CasualClubEntryView>();
        var canvas = HudKit.OverlayCanvas("Prompt canvas", EntryOrder, root.transform);
        view.promptCanvas = canvas.GetComponent<Canvas>();
        var safe = HudKit.Stretch("SafeArea", canvas.transform, typeof(CasualViewport));
        view.viewport = safe.sceneObject.GetComponent<CasualViewport>();
        view.viewport!.target = safe;
        // Above the exploring dock and the rival guide, which stay on under the prompt.
        var prompt = HudKit.Rect("Prompt", safe, Bottom, new Vector2(0f, 570f), new Vector2(540f, 214f), typeof(Image));
        HudKit.PanelImage(prompt, HudKit.Panel(Palette.Cream, 60f, 0f));
        view.prompt = prompt.sceneObject;
        view.progress = HudKit.Label("Progress", prompt, Top, new Vector2(0f, -38f), new Vector2(480f, 48f), 32, "Salon.Progress");
        view.hint = HudKit.Label("Hint", prompt, Top, new Vector2(0f, -82f), new Vector2(480f, 38f), 24, "Salon.Remaining", FontStyle.Normal);
        var plaque = HudKit.Rect("Plaque", prompt, new Vector2(0f, 1f), new Vector2(46f, -10f), new Vector2(72f, 72f), typeof(Image));
        // The second argument is half the plaque's side, 36 of 72. The pause icon (46 of 92) and
        // the result portraits (75 of 150) keep the same ratio, so change size and argument
        // together to keep the shape.
        HudKit.PanelImage(plaque, HudKit.Panel(Palette.Rose, 36f, 4f));
        var lockIcon = HudKit.Rect("Icon", plaque, Middle, Vector2.Zero, new Vector2(44f, 44f), typeof(Image));
        HudKit.SetIcon(lockIcon.sceneObject.GetComponent<Image>()!, Icon.Lock, Palette.Ink);
        view.plaque = plaque.sceneObject;
        view.enter = ClubButton("Enter", prompt, Bottom, new Vector2(0f, 58f), new Vector2(280f, 80f), Palette.Mint, "Club.Enter");
        // ClubButton returns just the button, so its label is found by searching the children. The
        // true argument includes inactive objects in that search.
        view.enterLabel = view.enter.GetComponentInChildren<Text>(true);
        // Switches off the card alone. The root and its view stay active and can bring the prompt
        // back through view.prompt.
        prompt.sceneObject.SetActive(false);
        return root;
    }

    // ---- picker ----

    private static SceneObject Invitations()
    {
        var root = StretchRoot(nameof(CasualClubInvitationView));
        var view = root.AddComponent<CasualClubInvitationView>();
        var panel = HudKit.Stretch("Panel", root.transform, typeof(Image));
        // The panel spans 95% of the width and, from 0.02 to 0.46, 44% of the height: about 686 of
        // 1560 design units. The area above it stays uncovered.
        panel.anchorMin = new Vector2(0.025f, 0.02f);
        panel.anchorMax = new Vector2(0.975f, 0.46f);
        HudKit.PanelImage(panel, HudKit.Panel(Palette.Cream, 44f, 0f));
        view.panel = panel;
        HudKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(-30f, -48f), new Vector2(520f, 60f), 40, "Club.Title");
        view.close = ClubButton("Close", panel, new Vector2(1f, 1f), new Vector2(-52f, -48f), new Vector2(76f, 76f), Palette.Rose, null, Icon.Cross);

        var list = HudKit.Stretch("List", panel);
        // Keeps 124 units free below the list for Random and Play, and 90 above it for the title
        // and the close button.
        list.offsetMin = new Vector2(20f, 124f);
        list.offsetMax = new Vector2(-20f, -90f);
        var (scroll, _, content) = Interface.SkinShopViews.ScrollArea(list, 0f, typeof(VerticalLayoutGroup));
        var rows = content.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        rows.spacing = SalonRoom.RowSpacing;
        rows.padding = new RectOffset(4, 4, 4, 4);
        // The group sets the size of its rows, taking the height from each row's LayoutElement.
        // With forced height expansion off, a few rows keep their own height instead of spreading
        // over the spare space.
        rows.childControlWidth = rows.childControlHeight = true;
        rows.childForceExpandWidth = true;
        rows.childForceExpandHeight = false;
        // Clamped stops the list at its ends, with no elastic overshoot.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.scroll = scroll;
        // The template hangs under the list and not under the scroll content, so the layout group
        // gives it no slot and emptying the content leaves it in place.
        view.rowTemplate = Row(list);

        // Unlike the row template, this notice is left active, so hiding it is up to whoever holds
        // view.empty.
        var empty = HudKit.Label("Empty", list, Middle, Vector2.Zero, new Vector2(560f, 140f), 30, "Club.Empty", FontStyle.Normal);
        view.empty = empty.sceneObject;
        view.random = ClubButton("Random", panel, new Vector2(0.27f, 0f), new Vector2(0f, 62f), new Vector2(250f, 88f), Palette.Apricot, "Club.Random", Icon.Star);
        view.play = ClubButton("Play", panel, new Vector2(0.73f, 0f), new Vector2(0f, 62f), new Vector2(250f, 88f), Palette.Mint, "Club.Play", Icon.Console);
        return root;
    }

    /// <summary>
    /// Builds the pattern row with references to its own parts stored in CasualClubRivalRow, and
    /// returns it inactive so that the pattern itself is not drawn in the list.
    /// </summary>
    private static CasualClubRivalRow Row(Transform parent)
    {
        var rt = HudKit.Rect("Rival row", parent, Middle, Vector2.Zero, new Vector2(600f, 90f), typeof(Image), typeof(LayoutElement), typeof(Button), typeof(SalonButtonFeedback), typeof(CasualClubRivalRow));
        var row = rt.sceneObject.GetComponent<CasualClubRivalRow>()!;
        row.background = HudKit.PanelImage(rt, HudKit.Panel(Color.white, 28f, 6f));
        row.layout = rt.sceneObject.GetComponent<LayoutElement>();
        // Inside the layout group this value decides the row's height, not the 90 in the rect's
        // size. Change both to keep them in step.
        row.layout!.preferredHeight = 90f;
        row.select = rt.sceneObject.GetComponent<Button>();
        row.select!.targetGraphic = row.background;

        var frame = Anchored("Portrait frame", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, -36f), new Vector2(86f, 36f), typeof(Image));
        // These four values replace the ones passed to Anchored. The frame runs from x 12 to 88,
        // which is 76 wide, and over 84% of the height, which is 75.6 in a 90-unit row, so it
        // comes out almost square.
        frame.anchorMin = new Vector2(0f, 0.08f);
        frame.anchorMax = new Vector2(0f, 0.92f);
        frame.offsetMin = new Vector2(12f, 0f);
        frame.offsetMax = new Vector2(88f, 0f);
        HudKit.PanelImage(frame, HudKit.Panel(Palette.Rose, 36f, 0f));
        var portrait = HudKit.Stretch("Portrait", frame, typeof(Image));
        portrait.offsetMin = new Vector2(4f, 4f);
        portrait.offsetMax = new Vector2(-4f, -4f);
        row.portrait = Raw(portrait);
        row.portrait!.preserveAspect = true;

        var cover = HudKit.Stretch("Cover", rt, typeof(Image));
        // Pinned to the right edge: the cover spans from 178 to 70 units left of it, 108 wide, and
        // the last 70 units are left to the marker.
        cover.anchorMin = new Vector2(1f, 0.1f);
        cover.anchorMax = new Vector2(1f, 0.9f);
        cover.offsetMin = new Vector2(-178f, 0f);
        cover.offsetMax = new Vector2(-70f, 0f);
        row.cover = Raw(cover);
        row.cover!.preserveAspect = true;

        var marker = HudKit.Rect("Marker", rt, new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(48f, 48f), typeof(Image));
        row.marker = HudKit.SetIcon(marker.sceneObject.GetComponent<Image>()!, Icon.Check, Palette.Ink);
        row.marker.raycastTarget = false;

        var name = HudKit.Label("Game", rt, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, 30, "Club.TargetScore");
        // The text starts 16 units past the portrait frame (104 against 88) and ends 12 before the
        // cover (190 against 178), which leaves 306 units in a 600-unit row. The name takes the
        // upper band and the goal the lower; they meet at 0.48.
        Band(name.rectTransform, 104f, -190f, 0.48f, 0.95f);
        name.alignment = TextAnchor.MiddleLeft;
        row.gameName = name;
        var goal = HudKit.Label("Goal", rt, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, 24, "Club.TargetScore", FontStyle.Normal);
        Band(goal.rectTransform, 104f, -190f, 0.08f, 0.48f);
        goal.alignment = TextAnchor.MiddleLeft;
        row.goal = goal;
        rt.sceneObject.SetActive(false);
        return row;
    }

    // ---- arrival, caption ----

    private static SceneObject Intro()
    {
        var root = StretchRoot(nameof(CasualClubIntroView));
        var view = root.AddComponent<CasualClubIntroView>();
        view.skip = ClubButton("Skip", root.transform, Bottom, new Vector2(0f, 200f), new Vector2(260f, 88f), Palette.Cream, "Club.Skip", Icon.Arrow);
        var count = HudKit.Text("Countdown", root.transform, Middle, new Vector2(0f, 80f), new Vector2(360f, 320f), 240, FontStyle.Bold, Palette.Cream);
        var outline = count.sceneObject.AddComponent<Handheld.Engine.UI.Outline>();
        outline.effectColor = Palette.Ink;
        outline.effectDistance = new Vector2(6f, -6f);
        // The count has no text key, unlike the labels, so its text is set by hand. It starts
        // empty and hidden, and the view must both fill and activate it.
        count.text = "";
        view.countdown = count;
        count.sceneObject.SetActive(false);
        return root;
    }

    /// <summary>A world-space card laid on the big screen of the town's club (the room's own frame: +z into the building).</summary>
    private static SceneObject Caption()
    {
        var root = new SceneObject(nameof(CasualClubCaptionView), typeof(RectTransform), typeof(Canvas));
        root.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(800f, 480f);
        // Local coordinates, so the card lands on the screen only when its parent is the club
        // room's frame. Subtracting 0.3 from the depth keeps it short of the building's far end
        // along +z.
        rt.localPosition = new Vector3(0f, 2.3f, Town.TownClub.Depth - 0.3f);
        // Turns canvas units into world units: 800 × 480 at 0.005 gives a card of 4 × 2.4.
        rt.localScale = new Vector3(0.005f);
        var view = root.AddComponent<CasualClubCaptionView>();
        var card = HudKit.Stretch("Card", rt, typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Ink.WithAlpha(0.82f), 40f, 0f));
        view.title = HudKit.Label("Title", card, Middle, Vector2.Zero, new Vector2(740f, 300f), 120, "Salon.Victory", FontStyle.Bold, Palette.Apricot);
        return root;
    }

    // ---- round ----

    private static SceneObject Gameplay()
    {
        var root = StretchRoot(nameof(CasualClubGameplayView));
        var view = root.AddComponent<CasualClubGameplayView>();

        var name = HudKit.Label("Game name", root.transform, Top, Vector2.Zero, Vector2.Zero, 40, "Club.Title", FontStyle.Bold, Palette.Cream);
        var nameRect = name.rectTransform;
        // The label is created with zero size; these anchors give it its box, 68% of the width in
        // a strip near the top. With zero offsets the box scales with the parent.
        nameRect.anchorMin = new Vector2(0.16f, 0.925f);
        nameRect.anchorMax = new Vector2(0.84f, 0.995f);
        nameRect.offsetMin = nameRect.offsetMax = Vector2.Zero;
        var nameOutline = name.sceneObject.AddComponent<Handheld.Engine.UI.Outline>();
        nameOutline.effectColor = Palette.Ink;
        nameOutline.effectDistance = new Vector2(3f, -3f);
        view.gameName = name;
        view.pause = ClubButton("Pause", root.transform, new Vector2(1f, 1f), new Vector2(-62f, -58f), new Vector2(88f, 88f), Palette.Cream, null, Icon.Pause);

        // The scoreboard, the picture frame and the footer are all stretched over the whole root
        // here. Their rects are handed to the view because their final places depend on the safe
        // area.
        var board = HudKit.Stretch("Scoreboard", root.transform, typeof(Image));
        HudKit.PanelImage(board, HudKit.Panel(Palette.Cream, 30f, 0f));
        view.scoreboard = board;
        (view.playerScore, view.playerFill) = Side(board, "Player", 0f, Palette.Mint);
        (view.rivalScore, view.rivalFill) = Side(board, "Rival", 0.58f, Palette.Rose);
        // Fills the gap between the two sides, which cover 0 to 0.42 and 0.58 to 1 of the board.
        // Its bounds must move together with the width in Side and the rival's left value.
        var goal = Anchored("Goal", board, new Vector2(0.42f, 0f), new Vector2(0.58f, 1f), new Vector2(0f, 8f), new Vector2(0f, -8f), typeof(Image));
        HudKit.PanelImage(goal, HudKit.Panel(Palette.Apricot, 24f, 0f));
        var target = HudKit.Rect("Icon", goal, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(28f, 28f), typeof(Image));
        HudKit.SetIcon(target.sceneObject.GetComponent<Image>()!, Icon.Target, Palette.Ink);
        var goalText = HudKit.Text("Value", goal, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(100f, 40f), 34);
        goalText.text = "0";
        view.goal = goalText;

        var frame = HudKit.Stretch("Picture", root.transform, typeof(Image));
        HudKit.PanelImage(frame, HudKit.Panel(Palette.Ink, 22f, 0f));
        view.viewport = frame;
        var surface = HudKit.Stretch("Surface", frame, typeof(RawImage), typeof(AspectRatioFitter));
        surface.offsetMin = new Vector2(6f, 6f);
        surface.offsetMax = new Vector2(-6f, -6f);
        view.surface = surface.sceneObject.GetComponent<RawImage>();
        view.surface!.raycastTarget = false;
        view.screenAspect = surface.sceneObject.GetComponent<AspectRatioFitter>();
        // FitInParent shows the whole picture inside the frame at one ratio. The ratio itself is
        // not set here and has to come through view.screenAspect.
        view.screenAspect!.aspectMode = AspectRatioFitter.AspectMode.FitInParent;

        var footer = HudKit.Stretch("Controls panel", root.transform, typeof(Image));
        HudKit.PanelImage(footer, HudKit.Panel(Palette.Cream, 36f, 0f));
        view.footer = footer;
        var hint = HudKit.Label("Hint", footer, Top, Vector2.Zero, Vector2.Zero, 22, "Club.Title", FontStyle.Normal);
        view.hint = hint;
        var grid = HudKit.Stretch("Controls", footer, typeof(GridLayoutGroup));
        var layout = grid.sceneObject.GetComponent<GridLayoutGroup>()!;
        layout.spacing = new Vector2(12f, 12f);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four columns put the four arrows in the first row and A, B, Start and Select in the
        // second.
        layout.constraintCount = 4;
        // The grid sizes its cells from the view's value, which overrides the 112 × 88 that
        // Control gives each button.
        layout.cellSize = view.controlCellSize;
        view.controlsLayout = layout;
        // Control reads ControlNames by this index, so ControlCount may not exceed its eight
        // entries. The view's two arrays must already exist with room for each index when the
        // component has been added.
        for (int i = 0; i < CasualClubGameplayView.ControlCount; i++)
            (view.controlButtons[i], view.inputs[i]) = Control(grid, i);
        return root;
    }

    /// <summary>
    /// Builds one side of the scoreboard, 42% of the board wide from the given left fraction, and
    /// returns the two parts that change during play.
    /// </summary>
    private static (Text score, Image fill) Side(RectTransform board, string name, float left, Color color)
    {
        var side = Anchored(name, board, new Vector2(left, 0f), new Vector2(left + 0.42f, 1f), Vector2.Zero, Vector2.Zero);
        // The object name also picks the caption: "Player" gives Club.You and any other name gives
        // Club.RivalLabel, so renaming the object changes the text.
        var label = HudKit.Label("Label", side, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(240f, 34f), 24, name == "Player" ? "Club.You" : "Club.RivalLabel", FontStyle.Normal);
        label.color = Palette.Ink.WithAlpha(0.75f);
        var score = HudKit.Text("Score", side, Middle, new Vector2(0f, 4f), new Vector2(200f, 50f), 44);
        score.text = "0";
        var track = Anchored("Bar", side, new Vector2(0.08f, 0.12f), new Vector2(0.92f, 0.26f), Vector2.Zero, Vector2.Zero, typeof(Image));
        HudKit.PanelImage(track, HudKit.Panel(Palette.Ink.WithAlpha(0.14f), 10f, 0f));
        // Both anchors have x at 0 and the offsets are zero, so the bar starts with no width.
        // Raising anchorMax.x to 0.5 would cover half the track.
        var fill = Anchored("Fill", track, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, typeof(Image));
        var image = HudKit.PanelImage(fill, HudKit.Panel(color, 10f, 0f));
        image.raycastTarget = false;
        return (score, image);
    }

    /// <summary>
    /// The index selects name, colour, repeat and face together: 0 to 3 are the arrows, 4 is A, 5
    /// is B, 6 is Start and 7 is Select. Reordering ControlNames means changing these choices too.
    /// </summary>
    private static (Button button, SalonControl input) Control(RectTransform grid, int index)
    {
        var rt = HudKit.Rect(ControlNames[index], grid, Middle, Vector2.Zero, new Vector2(112f, 88f), typeof(Image), typeof(Button), typeof(SalonControl));
        var fill = index switch { < 4 => Palette.Mint, 4 => Palette.Apricot, 5 => Palette.Rose, _ => Palette.Cream };
        var image = HudKit.PanelImage(rt, HudKit.Panel(fill, 30f, 8f));
        var button = rt.sceneObject.GetComponent<Button>()!;
        button.targetGraphic = image;
        // Turns off the Button's own state visuals, so a pressed look has to come from another
        // component.
        button.transition = Selectable.Transition.None;
        var input = rt.sceneObject.GetComponent<SalonControl>()!;
        // The arrows steer every frame while held; the buttons press once, as on the console.
        input.repeat = index < 4;
        if (index < 4)
        {
            var icon = HudKit.Rect("Icon", rt, Middle, Vector2.Zero, new Vector2(54f, 54f), typeof(Image));
            HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Arrow, Palette.Ink).raycastTarget = false;
            // One arrow picture serves four directions. It points right unrotated and turns
            // counter-clockwise about z: 90 for Up, 180 for Left and 270 for Down.
            icon.localEulerAngles = new Vector3(0f, 0f, index switch { 0 => 180f, 1 => 90f, 2 => 270f, _ => 0f });
        }
        else if (index < 6)
        {
            var letter = HudKit.Text("Label", rt, Middle, Vector2.Zero, new Vector2(80f, 70f), 50);
            letter.text = index == 4 ? "A" : "B";
        }
        else HudKit.Label("Label", rt, Middle, Vector2.Zero, new Vector2(100f, 50f), 22, index == 6 ? "Club.Start" : "Club.Select");
        return (button, input);
    }

    // ---- pause, result ----

    private static SceneObject Pause()
    {
        var root = StretchRoot(nameof(CasualClubPauseView), typeof(Image));
        // The root's own image fills the parent and dims the round behind the card at 45% opacity.
        root.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.45f);
        var view = root.AddComponent<CasualClubPauseView>();
        var card = HudKit.Rect("Card", root.transform, Middle, Vector2.Zero, new Vector2(600f, 390f), typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 44f, 0f));
        view.card = card;
        // The card holds two full-size pages, this one and the quit question. The view gets both
        // objects and has to swap them so that just one is active.
        var normal = HudKit.Stretch("Normal", card);
        var icon = HudKit.Rect("Icon", normal, Top, new Vector2(0f, -92f), new Vector2(92f, 92f), typeof(Image));
        HudKit.PanelImage(icon, HudKit.Panel(Palette.Mint, 46f, 0f));
        var glyph = HudKit.Rect("Glyph", icon, Middle, Vector2.Zero, new Vector2(56f, 56f), typeof(Image));
        HudKit.SetIcon(glyph.sceneObject.GetComponent<Image>()!, Icon.Pause, Palette.Ink);
        HudKit.Label("Title", normal, Top, new Vector2(0f, -186f), new Vector2(520f, 80f), 52, "Club.Paused");
        view.resume = ClubButton("Resume", normal, Bottom, new Vector2(-140f, 90f), new Vector2(250f, 92f), Palette.Mint, "Club.Resume", Icon.Arrow);
        view.quit = ClubButton("Quit", normal, Bottom, new Vector2(140f, 90f), new Vector2(250f, 92f), Palette.Rose, "Club.Quit", Icon.Home);
        view.normal = normal.sceneObject;
        var confirmation = HudKit.Stretch("Confirmation", card);
        HudKit.Label("Question", confirmation, Top, new Vector2(0f, -140f), new Vector2(520f, 150f), 46, "Club.QuitQuestion");
        view.cancel = ClubButton("Cancel", confirmation, Bottom, new Vector2(-140f, 90f), new Vector2(250f, 92f), Palette.Mint, "Club.Cancel");
        view.confirm = ClubButton("Confirm", confirmation, Bottom, new Vector2(140f, 90f), new Vector2(250f, 92f), Palette.Rose, "Club.Confirm", Icon.Check);
        view.confirmation = confirmation.sceneObject;
        // The card opens on the normal page; the question waits until the view activates it.
        confirmation.sceneObject.SetActive(false);
        return root;
    }

    private static SceneObject Result()
    {
        var root = StretchRoot(nameof(CasualClubResultView));
        var view = root.AddComponent<CasualClubResultView>();
        var card = HudKit.Rect("Card", root.transform, Bottom, new Vector2(0f, 300f), new Vector2(660f, 500f), typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 44f, 0f));
        view.title = HudKit.Label("Title", card, Top, new Vector2(0f, -64f), new Vector2(600f, 84f), 60, "Salon.Victory");
        (view.playerPortrait, view.playerScore) = Portrait(card, "Player", -170f, Palette.Mint);
        (view.rivalPortrait, view.rivalScore) = Portrait(card, "Rival", 170f, Palette.Rose);
        var versus = HudKit.Text("Versus", card, Top, new Vector2(0f, -220f), new Vector2(120f, 60f), 40, FontStyle.Bold, Palette.Ink.WithAlpha(0.6f));
        versus.text = "VS";
        // Three 196-unit buttons at -210, 0 and 210 leave gaps of 14 and take 616 of the card's
        // 660 units. The smaller font, 26 against the default 30, goes with this narrow width.
        view.replay = ClubButton("Replay", card, Bottom, new Vector2(-210f, 80f), new Vector2(196f, 92f), Palette.Mint, "Club.Replay", fontSize: 26);
        view.change = ClubButton("Change rival", card, Bottom, new Vector2(0f, 80f), new Vector2(196f, 92f), Palette.Apricot, "Club.ChangeRival", fontSize: 26);
        view.exit = ClubButton("Exit", card, Bottom, new Vector2(210f, 80f), new Vector2(196f, 92f), Palette.Rose, "Club.Exit", fontSize: 26);
        // Stands where Change rival does and, at 300 wide, reaches over Replay and Exit too, so it
        // is an alternative to those three. All four leave here active; choosing which to show is
        // left to the view.
        view.dismiss = ClubButton("Dismiss", card, Bottom, new Vector2(0f, 80f), new Vector2(300f, 92f), Palette.Mint, "Club.Dismiss", Icon.Check);
        return root;
    }

    /// <summary>
    /// Builds a picture inside a coloured ring with the score below it. The picture is inset by 8
    /// units, and that margin is what shows as the ring.
    /// </summary>
    private static (Image portrait, Text score) Portrait(RectTransform card, string name, float x, Color ring)
    {
        var frame = HudKit.Rect(name, card, Top, new Vector2(x, -220f), new Vector2(150f, 150f), typeof(Image));
        HudKit.PanelImage(frame, HudKit.Panel(ring, 75f, 6f));
        var picture = HudKit.Stretch("Portrait", frame, typeof(Image));
        picture.offsetMin = new Vector2(8f, 8f);
        picture.offsetMax = new Vector2(-8f, -8f);
        var image = Raw(picture);
        image.preserveAspect = true;
        // Parented to the card and not to the frame, so it repeats x to stay centred under the
        // portrait, 104 units lower.
        var score = HudKit.Text("Score", card, Top, new Vector2(x, -324f), new Vector2(200f, 54f), 46);
        score.text = "0";
        return (image, score);
    }

    // ---- helpers ----

    /// <summary>A club button: the casual button with the club's press shrink.</summary>
    private static Button ClubButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string? key, Icon? icon = null, int fontSize = 30)
    {
        // A null key goes with the icon-only buttons, Close and Pause, which pass an icon instead.
        var button = HudKit.Button(name, parent, anchor, position, size, fill, key, icon, fontSize);
        button.sceneObject.AddComponent<SalonButtonFeedback>();
        return button;
    }

    private static SceneObject StretchRoot(string name, params Type[] components)
    {
        // RectTransform goes first and the caller's types follow from index 1, so the pause view's
        // Image gives RectTransform, Image. Without it the cast of root.transform below would
        // fail.
        var types = new Type[components.Length + 1];
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var root = new SceneObject(name, types);
        var rt = (RectTransform)root.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Full anchors with zero offsets make the root fill whatever rect it is parented to later.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return root;
    }

    /// <summary>
    /// The anchors are fractions of the parent, and the offsets then shift the edges in units. A
    /// positive offsetMin and a negative offsetMax pull the edges inward: the scoreboard's goal
    /// passes 8 and -8 to stand clear of the top and bottom.
    /// </summary>
    private static RectTransform Anchored(string name, Transform parent, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax, params Type[] components)
    {
        var rt = HudKit.Stretch(name, parent, components);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A text band from <paramref name="left"/> to <paramref name="right"/> (from the right edge) between two heights.</summary>
    private static void Band(RectTransform rt, float left, float right, float bottom, float top)
    {
        // The right value is passed negative: -190 ends the band 190 units before the parent's
        // right edge.
        rt.anchorMin = new Vector2(0f, bottom);
        rt.anchorMax = new Vector2(1f, top);
        rt.offsetMin = new Vector2(left, 0f);
        rt.offsetMax = new Vector2(right, 0f);
    }

    /// <summary>
    /// Prepares an image that will show a picture and not a panel, and takes it out of pointer hits
    /// so it cannot catch a tap. The rect must already carry an Image, or the next assignment
    /// throws.
    /// </summary>
    private static Image Raw(RectTransform rt)
    {
        var image = rt.sceneObject.GetComponent<Image>()!;
        image.raycastTarget = false;
        return image;
    }
}
