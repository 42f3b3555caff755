/*
 * Builds the HUD's side screens in code, as trees of objects whose parts are handed to menu and
 * view components through their fields. AddTo runs the Screens array and then the minimap; the
 * records screen and the chooser share Shade, Card and ScrollList, and get a template from
 * RowTemplate or ChooserButton to copy for their entries. The travel panel differs: TravelPanel
 * makes an empty host, and its card comes from TravelView, which Register ties to
 * MenuTraveler.ViewPath, so Register has to run before that path is asked for. Visibility is kept
 * on each screen's root object, which is switched off once it is built.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Records;

/// <summary>
/// The exploration HUD's side screens in the album look: the records screen (a card holding a scrolling list
/// of cartridge rows with their best scores and a Play button each), the game chooser (a grid of cartridges)
/// and the travel panel with its view "GameUI/Views/Travel" (a card with the spot's title, the player's level
/// against the spot's goal as a bar, and the travel button).
/// </summary>
public static class RecordsViews
{
    /// <summary>
    /// Goes into the row template twice, as its starting size and as the preferred height that the
    /// list's layout reads.
    /// </summary>
    public const float RowHeight = 148f;
    public const float RowSpacing = 18f;
    /// <summary>
    /// Width of a grid cell; its height is 40 more for the name, so 176 by 216. Three columns with
    /// two gaps of RowSpacing take 3 × 176 + 2 × 18 = 564 units of the list's width.
    /// </summary>
    public const float ChooserCell = 176f;

    private static readonly Vector2 Top = HudViews.Top;
    private static readonly Vector2 Bottom = HudViews.Bottom;
    private static readonly Vector2 Middle = HudViews.Middle;
    private static readonly Vector2 TopRight = HudViews.TopRight;
    /// <summary>
    /// Anchors as fractions of the parent: x 0 or 1 is its left or right edge, y 0.5 is half its
    /// height.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Hands over the method itself and not a built object, so nothing is created by this line.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(MenuTraveler.ViewPath, TravelView);

    /// <summary>
    /// Adds the travel panel, the records screen and the chooser to the HUD's screen, in that order (so the two
    /// screens cover the panel), and hands them to the HUD. Each starts hidden.
    /// </summary>
    public static void AddTo(RectTransform screen, MenuGame hud)
    {
        // Later siblings draw over earlier ones, so the array's order is also the stacking order.
        // The minimap is not in the array: code that walks Screens by itself gets no minimap.
        foreach (var (_, add) in Screens) add(screen, hud);
        Town.MinimapView.AddTo(screen, hud);
    }

    /// <summary>The travel panel, the records screen and the chooser, each added on its own, in their order.</summary>
    public static readonly (string name, Action<RectTransform, MenuGame> add)[] Screens =
    [
        ("travel panel", (screen, hud) => hud.menuTraveler = TravelPanel(screen)),
        ("records screen", (screen, hud) => hud.menuHighscore = RecordsScreen(screen)),
        ("game chooser", (screen, hud) => hud.menuSelectGame = Chooser(screen)),
    ];

    // ---- the records screen ----

    private static MenuHighscore RecordsScreen(RectTransform parent)
    {
        // The shade is the root of the screen: it carries the menu component, and switching it off
        // hides the card too.
        var shade = Shade("MenuHighscore", parent);
        var menu = shade.sceneObject.AddComponent<MenuHighscore>();
        var card = Card(shade, "Records.Title", "Records.Subtitle", Icon.Star, Palette.Apricot, out var close);
        // No click listener is attached here, unlike in Chooser; the menu just receives the
        // button.
        menu.bBack = close;
        menu.content = ScrollList(card, out var empty);
        menu.emptyState = empty;
        // The menu gets one template row and not a filled list; the content it also receives is
        // where the copies belong.
        menu.btMiniGameHighscore = RowTemplate();
        shade.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>One row: the cartridge on an apricot tile with its lock mark, the name and best, the Play button.</summary>
    private static BtMiniGameHighscore RowTemplate()
    {
        // The scope lives until the method returns, so the row and its children are all created
        // inside it.
        using var scope = Runtime.BeginTemplate();
        var row = new SceneObject("BtMiniGameHighscore", typeof(RectTransform), typeof(Image), typeof(LayoutElement), typeof(BtMiniGameHighscore));
        var rt = (RectTransform)row.transform;
        // A starting size. Once the row is in the list, the vertical layout controls both
        // directions: the 600 gives way to the list's width, and the height comes from the
        // LayoutElement set below.
        rt.sizeDelta = new Vector2(600f, RowHeight);
        HudKit.PanelImage(rt, HudKit.Panel(Color.white, 30f, 6f));
        // Lets the pointer through the row's background to the invisible image behind the list.
        row.GetComponent<Image>()!.raycastTarget = false;
        row.GetComponent<LayoutElement>()!.preferredHeight = RowHeight;
        var bt = row.GetComponent<BtMiniGameHighscore>()!;

        var tile = HudKit.Rect("Tile", rt, Left, new Vector2(78f, 0f), new Vector2(116f, 116f), typeof(Image));
        HudKit.PanelImage(tile, HudKit.Panel(Palette.Mint, 26f, 4f));
        var picture = HudKit.Rect("Cartridge", tile, Middle, Vector2.Zero, new Vector2(98f, 98f), typeof(Image));
        bt.iMG = picture.sceneObject.GetComponent<Image>();
        bt.iMG!.preserveAspect = true;
        bt.iMG.raycastTarget = false;
        // Anchored to the tile's lower right corner and made after the cartridge, so it draws over
        // the picture.
        var lockMark = HudKit.Rect("Locked", tile, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(52f, 52f), typeof(Image));
        HudKit.PanelImage(lockMark, HudKit.Panel(Palette.Cream, 24f, 4f));
        var lockIcon = HudKit.Rect("Icon", lockMark, Middle, Vector2.Zero, new Vector2(38f, 38f), typeof(Image));
        lockIcon.sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(Icon.Lock, Palette.Ink);
        bt.locked = lockMark.sceneObject;
        // A veil at 45% opacity, the same 116 by 116 as the tile. It is the tile's last child and
        // so dims the cartridge and the lock mark together. Like the lock mark it is left active,
        // so both show on a copy until something switches them off.
        var missing = HudKit.Rect("Missing", tile, Middle, Vector2.Zero, new Vector2(116f, 116f), typeof(Image));
        HudKit.PanelImage(missing, HudKit.Panel(Palette.Shadow, 26f, 0f), Color.white.WithAlpha(0.45f));
        bt.missing = missing.sceneObject;

        // The offsets 24 and -26 from the row's middle line put the name above it and the state
        // below it.
        bt.gameName = HudKit.Text("Name", rt, Left, new Vector2(292f, 24f), new Vector2(300f, 50f), 34);
        bt.gameName.alignment = TextAnchor.MiddleLeft;
        bt.tState = HudKit.Text("State", rt, Left, new Vector2(292f, -26f), new Vector2(300f, 40f), 26, FontStyle.Normal);
        bt.tState.alignment = TextAnchor.MiddleLeft;
        // The button is handed over without a click listener, because the template does not know
        // which game a copy will stand for.
        bt.bPlay = HudKit.Button("Play", rt, Right, new Vector2(-86f, 0f), new Vector2(136f, 84f), Palette.Apricot, "Records.Play", null, 32);
        return bt;
    }

    // ---- the chooser ----

    private static MenuSelectGame Chooser(RectTransform parent)
    {
        var shade = Shade("MenuSelectGame", parent);
        var menu = shade.sceneObject.AddComponent<MenuSelectGame>();
        var card = Card(shade, "Chooser.Title", "Chooser.Subtitle", Icon.Cartridge, Palette.Mint, out var close);
        // The listener is stored as a target and a method name; nameof makes the compiler catch a
        // rename or removal of Hide.
        close.onClick.AddPersistentListener(menu, nameof(MenuSelectGame.Hide));
        var content = ScrollList(card, out var empty, grid: true);
        // The chooser's menu is given no reference to the empty message, so it has to be hidden
        // here. The records screen passes it on as emptyState instead.
        empty.SetActive(false);
        menu._content = content.sceneObject;
        menu._prefButton = ChooserButton();
        shade.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes the template for one grid entry: a panel that is itself the button, with the cartridge
    /// hung from the top edge and the name from the bottom edge.
    /// </summary>
    private static SelectGameButton ChooserButton()
    {
        using var scope = Runtime.BeginTemplate();
        var o = new SceneObject("SelectGameButton", typeof(RectTransform), typeof(Image), typeof(Button), typeof(SelectGameButton));
        var rt = (RectTransform)o.transform;
        // The same size as the grid's cellSize in ScrollList, which overrides it once the button
        // sits in the grid. Change the two together, as the children are placed for this size.
        rt.sizeDelta = new Vector2(ChooserCell, ChooserCell + 40f);
        var image = HudKit.PanelImage(rt, HudKit.Panel(Color.white, 30f, 6f));
        // The Button is added as a bare component, so it must be told which graphic shows its
        // pressed and disabled states.
        o.GetComponent<Button>()!.targetGraphic = image;
        var button = o.GetComponent<SelectGameButton>()!;
        var picture = HudKit.Rect("Cartridge", rt, Top, new Vector2(0f, -78f), new Vector2(124f, 124f), typeof(Image));
        button.cartridge = picture.sceneObject.GetComponent<Image>();
        button.cartridge!.preserveAspect = true;
        button.cartridge.raycastTarget = false;
        button.gameName = HudKit.Text("Name", rt, Bottom, new Vector2(0f, 34f), new Vector2(ChooserCell - 16f, 48f), 24);
        return button;
    }

    // ---- the travel panel ----

    private static MenuTraveler TravelPanel(RectTransform parent)
    {
        // An empty host for the component, with no graphics of its own; the visible card is built
        // by TravelView.
        var host = HudKit.Stretch("MenuTraveler", parent);
        var panel = host.sceneObject.AddComponent<MenuTraveler>();
        host.sceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The travel card near the top of the screen, clear of the exploring buttons and the Fight button.</summary>
    private static SceneObject TravelView()
    {
        var root = new SceneObject("Travel", typeof(RectTransform), typeof(CasualTravelView));
        var rootRect = (RectTransform)root.transform;
        rootRect.anchorMin = Vector2.Zero;
        rootRect.anchorMax = Vector2.One;
        var view = root.GetComponent<CasualTravelView>()!;
        // The card hangs under this child and not under the root, so whatever CasualViewport does
        // to the safe area moves the whole card along.
        var safe = HudKit.Stretch("SafeArea", rootRect, typeof(CasualViewport));
        view.safeArea = safe;

        var card = HudKit.Rect("Card", safe, Top, new Vector2(0f, -330f), new Vector2(620f, 290f), typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 40f, 16f));
        var badge = HudKit.Rect("Badge", card, new Vector2(0f, 1f), new Vector2(84f, -80f), new Vector2(104f, 104f), typeof(Image));
        HudKit.PanelImage(badge, HudKit.Panel(Palette.Mint, 40f, 6f));
        var icon = HudKit.Rect("Icon", badge, Middle, Vector2.Zero, new Vector2(70f, 70f), typeof(Image));
        icon.sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(Icon.Arrow, Palette.Ink);

        view.title = Label(HudKit.Text("Title", card, Top, new Vector2(60f, -54f), new Vector2(420f, 56f), 42));
        view.hint = Label(HudKit.Text("Hint", card, Top, new Vector2(60f, -106f), new Vector2(420f, 44f), 26, FontStyle.Normal));
        // The alignment is reached through legacy, which Label fills in, so this must come after
        // the two Label calls.
        view.title.legacy!.alignment = view.hint.legacy!.alignment = TextAnchor.MiddleLeft;

        var bar = HudKit.Rect("ProgressBar", card, Bottom, new Vector2(-108f, 76f), new Vector2(340f, 40f), typeof(Image));
        HudKit.PanelImage(bar, HudKit.Panel(Palette.Shadow, 20f, 0f), Color.white.WithAlpha(0.14f));
        // Stretched over the whole track, so the bar reads as full until its image, handed over as
        // progress, is changed.
        var fill = HudKit.Stretch("Fill", bar, typeof(Image));
        HudKit.PanelImage(fill, HudKit.Panel(Palette.Mint, 20f, 0f));
        fill.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        view.progress = fill.sceneObject.GetComponent<Image>();
        view.progressLabel = Label(HudKit.Text("Progress", card, Bottom, new Vector2(-108f, 130f), new Vector2(340f, 40f), 26));

        // Made without a caption key: the caption is the separate label below, which the view can
        // reach through actionLabel and rebind as its state changes.
        view.travel = HudKit.Button("Travel", card, Bottom, new Vector2(186f, 100f), new Vector2(196f, 100f), Palette.Apricot, null);
        view.actionLabel = Label(HudKit.Text("Label", view.travel.transform, Middle, Vector2.Zero, new Vector2(176f, 80f), 34));
        return root;
    }

    // ---- pieces ----

    /// <summary>A full-screen soft shade that keeps taps off the HUD and the town behind a screen.</summary>
    private static RectTransform Shade(string name, RectTransform parent)
    {
        var shade = HudKit.Stretch(name, parent, typeof(Image));
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.5f);
        return shade;
    }

    /// <summary>The cream card of a side screen: an icon badge, a title, a subtitle and a close button.</summary>
    private static RectTransform Card(RectTransform shade, string titleKey, string subtitleKey, Icon icon, Color accent, out Button close)
    {
        var card = HudKit.Rect("Card", shade, Middle, Vector2.Zero, Vector2.Zero, typeof(Image));
        card.anchorMin = Vector2.Zero;
        card.anchorMax = Vector2.One;
        // With the anchors at the corners of the shade the offsets act as margins: 36 at the
        // sides, 150 below and 120 above. On a shade of 1080 by 1920 the card becomes 1008 by
        // 1650.
        card.offsetMin = new Vector2(36f, 150f);
        card.offsetMax = new Vector2(-36f, -120f);
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 44f, 18f));
        var badge = HudKit.Rect("Badge", card, Top, new Vector2(0f, 0f), new Vector2(130f, 130f), typeof(Image));
        HudKit.PanelImage(badge, HudKit.Panel(accent, 60f, 10f));
        var badgeIcon = HudKit.Rect("Icon", badge, Middle, Vector2.Zero, new Vector2(84f, 84f), typeof(Image));
        badgeIcon.sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(icon, Palette.Ink);
        HudKit.Label("Title", card, Top, new Vector2(0f, -112f), new Vector2(560f, 70f), 52, titleKey);
        HudKit.Label("Subtitle", card, Top, new Vector2(0f, -166f), new Vector2(560f, 40f), 28, subtitleKey, FontStyle.Normal);
        // Returned without a listener, because the two screens wire their close buttons in
        // different ways.
        close = HudKit.Button("Close", card, TopRight, new Vector2(-20f, -20f), new Vector2(88f, 88f), Palette.Rose, null, Icon.Cross);
        return card;
    }

    /// <summary>A vertically scrolling, clipped list (or grid) under the card's header, with an empty-state message.</summary>
    private static Transform ScrollList(RectTransform card, out SceneObject empty, bool grid = false)
    {
        // Three nested levels: this rect takes drags and scrolls, the viewport clips, and the
        // content grows with its entries. The top margin of 206 keeps the list under the title and
        // subtitle, which Card places 112 and 166 below its top edge.
        var view = HudKit.Stretch("Scroll View", card, typeof(Image), typeof(ScrollRect));
        view.offsetMin = new Vector2(24f, 28f);
        view.offsetMax = new Vector2(-24f, -206f);
        // An invisible graphic so a drag anywhere in the list, also between rows, scrolls it.
        view.sceneObject.GetComponent<Image>()!.color = Color.white.WithAlpha(0f);
        var viewport = HudKit.Stretch("Viewport", view, typeof(RectMask2D));
        var content = HudKit.Rect("Content", viewport, Top, Vector2.Zero, Vector2.Zero, typeof(ContentSizeFitter));
        // Pinned to the top edge over the full width, with the pivot at the top, so added rows
        // lengthen the content downwards and the first row stays in place.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = content.offsetMax = Vector2.Zero;
        // Grid cells have a fixed size in three columns. Seven games make three lines: 3 × 216 + 2
        // × 18 + 24 of padding = 708 units of height.
        if (grid)
        {
            var layout = content.sceneObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(ChooserCell, ChooserCell + 40f);
            layout.spacing = new Vector2(RowSpacing, RowSpacing);
            layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            layout.constraintCount = 3;
            layout.childAlignment = TextAnchor.UpperCenter;
            layout.padding = new RectOffset(0, 0, 8, 16);
        }
        else
        {
            var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
            layout.spacing = RowSpacing;
            // The layout takes each row's height from its LayoutElement and does not stretch rows
            // to fill spare space. Four rows of 148 need 592 + 3 × 18 + 24 of padding = 670 units.
            layout.childControlHeight = true;
            layout.childControlWidth = true;
            layout.childForceExpandHeight = false;
            layout.childForceExpandWidth = true;
            layout.padding = new RectOffset(6, 6, 8, 16);
        }
        // Gives the content the height its layout asks for. It starts with none, so without this
        // there would be nothing to scroll.
        content.sceneObject.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.sceneObject.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        // A child of the card and not of the content, so it neither scrolls nor takes a place
        // among the rows, and emptying the content leaves it alone. It is returned active; the
        // caller decides when it shows.
        var emptyRect = HudKit.Rect("EmptyState", card, Middle, new Vector2(0f, -60f), new Vector2(520f, 300f));
        var icon = HudKit.Rect("Icon", emptyRect, Top, new Vector2(0f, -70f), new Vector2(130f, 130f), typeof(Image));
        icon.sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(Icon.Cartridge, Palette.Mint);
        HudKit.Label("Message", emptyRect, Bottom, new Vector2(0f, 70f), new Vector2(500f, 120f), 32, "Records.Empty", FontStyle.Normal);
        empty = emptyRect.sceneObject;
        return content;
    }

    /// <summary>
    /// Puts the localized label on the text's own object and points it at that text, which also
    /// lets TravelView get back to the Text through legacy.
    /// </summary>
    private static GameLocalizedLabel Label(Text text)
    {
        var label = text.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = text;
        return label;
    }
}
