using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Interface;

/// <summary>
/// The album screen of the collection (<see cref="CasualUIController.collectionView"/>): a header with the home
/// button, the title and the progress count; three columns of cards, one per mini-game (the cartridge picture or a
/// painted mystery cartridge, the name and a state pill); and the detail panel with the picture, the instruction,
/// the best score and the record run's play button. The collection tools' close and records buttons serve it.
/// </summary>
public static class CollectionViews
{
    public static readonly Vector2 CellSize = new(196f, 276f);
    public const float CellSpacing = 14f;
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f, 0.5f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// The album over the whole of <paramref name="screen"/>, under everything already on it (so the collection
    /// tools stay on top), hidden; its detail is added later, above the tools (<see cref="AddDetail"/>).
    /// </summary>
    public static CasualCollectionView AddTo(RectTransform screen, MenuGame hud)
    {
        using var pictures = HudKit.Pictures();
        var backdrop = HudKit.Stretch("Collection", screen, typeof(Image));
        backdrop.SetAsFirstSibling();
        backdrop.sceneObject.GetComponent<Image>()!.color = Palette.Mint;
        var view = backdrop.sceneObject.AddComponent<CasualCollectionView>();
        var root = HudKit.Stretch("SafeArea", backdrop, typeof(CasualViewport));
        view.viewport = root.sceneObject.GetComponent<CasualViewport>();

        var header = HudKit.Rect("Header", root, Top, new Vector2(0f, -110f), new Vector2(660f, 150f), typeof(Image));
        HudKit.PanelImage(header, HudKit.Panel(Palette.Cream, 44f, 14f));
        view.home = HudKit.Button("Home", header, Left, new Vector2(80f, 0f), new Vector2(100f, 100f), Palette.Mint, null, Icon.Home);
        HudKit.Label("Title", header, Middle, new Vector2(-40f, 0f), new Vector2(260f, 70f), 40, "Album.Collection");
        var pill = HudKit.Rect("Progress", header, Right, new Vector2(-105f, 0f), new Vector2(170f, 80f), typeof(Image));
        HudKit.PanelImage(pill, HudKit.Panel(Palette.Apricot, 30f, 4f));
        var icon = HudKit.Rect("Icon", pill, Left, new Vector2(38f, 0f), new Vector2(50f, 50f), typeof(Image));
        HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Cartridge, Palette.Ink);
        view.progress = Localized(HudKit.Label("Value", pill, Middle, new Vector2(22f, 0f), new Vector2(116f, 60f), 32, "UI.CollectionCount"));

        // The list leaves the bottom free for the collection tools (close, records).
        var card = HudKit.Stretch("List", root, typeof(Image));
        card.offsetMin = new Vector2(30f, 320f);
        card.offsetMax = new Vector2(-30f, -210f);
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream.WithAlpha(0.6f), 40f, 0f));
        var (scroll, _, content) = SkinShopViews.ScrollArea(card, 16f, typeof(GridLayoutGroup));
        var grid = content.sceneObject.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(CellSpacing, CellSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 8, 16);
        view.scroll = scroll;
        view.content = content;
        view.cardTemplate = Card(backdrop);

        // Home is the exploring HUD's back: it closes the collection, then goes home.
        view.home.onClick.AddPersistentListener(hud, "OnBack");
        backdrop.sceneObject.SetActive(false);
        return view;
    }

    /// <summary>The detail panel, a dimmed layer over the album and its tools.</summary>
    public static void AddDetail(RectTransform safe, CasualCollectionView view)
    {
        var layer = HudKit.Stretch("CollectionDetail", safe, typeof(Image), typeof(AlbumReveal));
        layer.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.5f);
        view.detailPanel = layer.sceneObject;
        var panel = HudKit.Rect("Card", layer, Middle, new Vector2(0f, 20f), new Vector2(620f, 980f), typeof(Image));
        HudKit.PanelImage(panel, HudKit.Panel(Palette.Cream, 44f, 18f));
        view.detailBack = HudKit.Button("Back", panel, new Vector2(0f, 1f), new Vector2(74f, -74f), new Vector2(96f, 96f), Palette.Mint, null, Icon.Cross);
        var state = HudKit.Rect("State", panel, new Vector2(1f, 1f), new Vector2(-118f, -74f), new Vector2(170f, 64f), typeof(Image));
        HudKit.PanelImage(state, HudKit.Panel(Palette.Mint, 28f, 0f));
        view.detailState = Localized(HudKit.Label("Label", state, Middle, Vector2.Zero, new Vector2(150f, 50f), 28, "UI.Owned"));
        var stage = HudKit.Rect("Stage", panel, Top, new Vector2(0f, -290f), new Vector2(300f, 340f), typeof(Image));
        HudKit.PanelImage(stage, HudKit.Panel(Palette.Apricot.WithAlpha(0.45f), 60f, 0f));
        var picture = HudKit.Rect("Picture", stage, Middle, Vector2.Zero, new Vector2(250f, 300f), typeof(Image));
        view.detailPicture = picture.sceneObject.GetComponent<Image>();
        view.detailPicture!.preserveAspect = true;
        view.detailPicture.raycastTarget = false;
        view.detailTitle = Localized(HudKit.Label("Title", panel, Top, new Vector2(0f, -510f), new Vector2(560f, 70f), 44, "UI.Discover"));
        var instruction = HudKit.Label("Instruction", panel, Top, new Vector2(0f, -620f), new Vector2(540f, 130f), 30, "UI.Discover", FontStyle.Normal);
        view.detailInstruction = Localized(instruction);
        var best = HudKit.Rect("Best", panel, Top, new Vector2(0f, -745f), new Vector2(480f, 76f), typeof(Image));
        HudKit.PanelImage(best, HudKit.Panel(Palette.Rose.WithAlpha(0.55f), 34f, 0f));
        view.detailBest = Localized(HudKit.Label("Value", best, Middle, Vector2.Zero, new Vector2(450f, 60f), 30, "Album.RecordLocked"));
        view.play = HudKit.Button("Play", panel, Bottom, new Vector2(0f, 100f), new Vector2(380f, 116f), Palette.Apricot, "Records.Play", Icon.Star, 44, cue: true);
        layer.sceneObject.SetActive(false);
    }

    private static CasualCollectionCard Card(Transform parent)
    {
        var rt = HudKit.Rect("Card", parent, Middle, Vector2.Zero, CellSize, typeof(Button), typeof(CasualButtonFeedback), typeof(CasualCollectionCard));
        // A pressable card: a soft shadow under a face that dips when pressed, like every casual button.
        var shadow = HudKit.Stretch("Shadow", rt, typeof(CasualButtonShadow));
        var face = HudKit.Stretch("Face", rt, typeof(Image));
        var bg = HudKit.PanelImage(face, HudKit.Panel(Palette.Cream, 30f, 0f));
        var feedback = rt.sceneObject.GetComponent<CasualButtonFeedback>()!;
        feedback.visual = face;
        feedback.shadow = shadow.sceneObject.GetComponent<CasualButtonShadow>();
        var card = rt.sceneObject.GetComponent<CasualCollectionCard>()!;
        card.button = rt.sceneObject.GetComponent<Button>();
        card.button!.targetGraphic = bg;
        var picture = HudKit.Rect("Picture", face, Top, new Vector2(0f, -98f), new Vector2(150f, 180f), typeof(Image));
        card.picture = picture.sceneObject.GetComponent<Image>();
        card.picture!.preserveAspect = true;
        card.picture.raycastTarget = false;
        var mystery = HudKit.Rect("Mystery", face, Top, new Vector2(0f, -98f), new Vector2(150f, 180f), typeof(Image));
        var mysteryImage = mystery.sceneObject.GetComponent<Image>()!;
        mysteryImage.sprite = MysterySprite.Value;
        mysteryImage.preserveAspect = true;
        mysteryImage.raycastTarget = false;
        HudKit.Text("Mark", mystery, Middle, new Vector2(0f, -6f), new Vector2(100f, 100f), 80, color: Palette.Cream).text = "?";
        card.mystery = mystery.sceneObject;
        card.title = Localized(HudKit.Label("Title", face, Bottom, new Vector2(0f, 60f), new Vector2(180f, 40f), 24, "UI.Discover"));
        var state = HudKit.Rect("State", face, Bottom, new Vector2(0f, 22f), new Vector2(120f, 32f), typeof(Image));
        HudKit.PanelImage(state, HudKit.Panel(Palette.Mint, 16f, 0f));
        state.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        // The label sits on the pill, so the pill shows and hides with it.
        var label = state.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = HudKit.Text("Label", state, Middle, Vector2.Zero, new Vector2(110f, 28f), 20);
        label.key = "UI.Owned";
        card.state = label;
        rt.sceneObject.SetActive(false);
        return card;
    }

    private static GameLocalizedLabel Localized(Text text) => text.sceneObject.GetComponent<GameLocalizedLabel>()!;

    /// <summary>A grey-violet cartridge silhouette with a dashed label, under the card's question mark.</summary>
    private static readonly Lazy<Sprite> MysterySprite = new(() =>
    {
        var p = new TexturePainter(200, 240, PaintOrigin.TopLeft, "Mystery cartridge");
        p.Clear(Color.clear);
        var shell = Color.Lerp(Palette.Ink, Palette.Cream, 0.45f);
        p.DropShadowRoundedRect(20f, 16f, 160f, 200f, 16f, new Vector2(0f, 8f), 10f, Palette.Shadow.WithAlpha(0.3f));
        p.FillRoundedRect(20f, 16f, 160f, 200f, 16f, Brush.Linear(new Vector2(0f, 16f), new Vector2(0f, 216f), Color.Lerp(shell, Color.white, 0.2f), shell));
        p.FillRect(44f, 16f, 112f, 10f, Color.Lerp(shell, Palette.Ink, 0.35f));
        p.FillRoundedRect(36f, 48f, 128f, 100f, 12f, Brush.Solid(Color.Lerp(shell, Palette.Ink, 0.25f)));
        for (int i = 0; i < 4; i++) p.FillRect(60f, 186f + i * 7f, 80f, 3f, Color.Lerp(shell, Palette.Ink, 0.35f));
        var t = p.Apply()!;
        t.filterMode = FilterMode.Bilinear;
        return Sprite.Create(t, 100f);
    });
}
