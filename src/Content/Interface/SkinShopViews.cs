/*
 * Builds the skin shop's screen and the kiosk in the world that goes with it. SkinShopViews
 * registers Build as a template; Build lays out the prompt and the shop panel with HudKit and
 * stores each piece the view works with in a field of CasualSecondarySkinShopView, without
 * attaching click handlers. ScrollArea makes the scrolling list and is shared with the collection
 * album, while Card makes the one card kept as the view's template. SkinCounter.AddTo is separate
 * from the screen: it places the kiosk under a map and returns the ConsoleSkinShop component on
 * it.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Interface;

/// <summary>
/// "GameUI/Views/SkinShop": the skin counter's prompt and its full-screen shop on a canvas of their own (the
/// turning preview on a soft stage, the skin's name and the collection count, the status line, Equip and the
/// video unlock, and a scrolling grid of 4:3 cards under them), in the casual interface's palette.
/// </summary>
public static class SkinShopViews
{
    public const int SortingOrder = 18;
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative and
    /// offsets from Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The path is taken from the view class, so registering and loading share one constant.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(CasualSecondarySkinShopView.Path, Build);

    private static SceneObject Build()
    {
        // Stays open until Build returns, so the painting done in ScrollArea and Card falls inside
        // it too.
        using var pictures = HudKit.Pictures();
        var root = HudKit.OverlayCanvas("SkinShop", SortingOrder);
        var view = root.AddComponent<CasualSecondarySkinShopView>();
        view.canvas = root.GetComponent<Canvas>();
        var safe = HudKit.Stretch("SafeArea", root.transform, typeof(CasualViewport));
        view.safeArea = safe;

        // The prompt is a sibling of the panel, not a child, so it can show while the panel is
        // hidden. Being created first, it lies under the panel once that opens.
        view.prompt = HudKit.Button("Prompt", safe, Bottom, new Vector2(0f, 640f), new Vector2(380f, 120f), Palette.Apricot, "Skin.Prompt", Icon.Console, 36, cue: true);

        var panel = HudKit.Stretch("Panel", safe, typeof(Image));
        panel.sceneObject.GetComponent<Image>()!.color = Palette.Mint;
        view.panel = panel.sceneObject;

        view.close = HudKit.Button("Close", panel, new Vector2(0f, 1f), new Vector2(80f, -80f), new Vector2(104f, 104f), Palette.Cream, null, Icon.Cross);
        var countPill = HudKit.Rect("Count", panel, new Vector2(1f, 1f), new Vector2(-120f, -80f), new Vector2(180f, 80f), typeof(Image));
        HudKit.PanelImage(countPill, HudKit.Panel(Palette.Cream, 36f, 4f));
        var countIcon = HudKit.Rect("Icon", countPill, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(50f, 50f), typeof(Image));
        HudKit.SetIcon(countIcon.sceneObject.GetComponent<Image>()!, Icon.Console, Palette.Ink);
        view.count = Label(HudKit.Label("Value", countPill, Middle, new Vector2(24f, 0f), new Vector2(110f, 60f), 34, "Skin.CollectionCount"));

        var stage = HudKit.Rect("Stage", panel, Top, new Vector2(0f, -390f), new Vector2(640f, 440f), typeof(Image));
        HudKit.PanelImage(stage, HudKit.Panel(Palette.Cream, 48f, 14f));
        // The preview is a RawImage, which shows a texture directly instead of a sprite. The title
        // is added to the stage after it and so draws over its lower edge.
        var previewRect = HudKit.Rect("Preview", stage, Middle, new Vector2(0f, 20f), new Vector2(600f, 400f), typeof(RawImage));
        view.previewViewport = previewRect;
        view.preview = previewRect.sceneObject.AddComponent<ConsoleSkinPreview>();
        view.title = Label(HudKit.Label("Title", stage, Bottom, new Vector2(0f, 34f), new Vector2(560f, 56f), 40, "Skin.Mystery"));

        view.status = Label(HudKit.Label("Status", panel, Top, new Vector2(0f, -660f), new Vector2(620f, 70f), 30, "Skin.Guaranteed", FontStyle.Normal));
        view.equip = HudKit.Button("Equip", panel, Top, new Vector2(-160f, -770f), new Vector2(290f, 110f), Palette.Cream, "Skin.Equip", Icon.Check, 34);
        view.equipLabel = LabelOf(view.equip);
        view.unlock = HudKit.Button("Unlock", panel, Top, new Vector2(160f, -770f), new Vector2(290f, 110f), Palette.Apricot, "Skin.UnlockRandom", Icon.Star, 30);
        view.unlockLabel = LabelOf(view.unlock);
        var video = HudKit.FaceIcon(view.unlock!);
        // A button face without an icon leaves videoIcon null, so users of the field have to allow
        // for that.
        view.videoIcon = video ? video!.sceneObject.GetComponent<Image>() : null;

        // The height of 0 is only a placeholder: the anchors and offsets below replace this
        // position and size.
        var card = HudKit.Rect("Collection", panel, Bottom, new Vector2(0f, 40f), new Vector2(660f, 0f), typeof(Image));
        card.anchorMin = new Vector2(0.5f, 0f);
        card.anchorMax = new Vector2(0.5f, 1f);
        // With the anchors spanning the panel's height, these offsets fix the width at 660 and let
        // the height follow the screen, from 40 above the bottom to 860 below the top, just under
        // the buttons. A panel 1600 tall gives a list of 1600 - 40 - 860 = 700; at 900 or less
        // nothing is left for it.
        card.offsetMin = new Vector2(-330f, 40f);
        card.offsetMax = new Vector2(330f, -860f);
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 40f, 12f));
        var (scroll, viewport, content) = ScrollArea(card, 20f, typeof(GridLayoutGroup));
        var grid = content.sceneObject.GetComponent<GridLayoutGroup>()!;
        // Two columns fill the list exactly: 660 less an inset of 20 on each side is 620, which is
        // 300 + 20 + 300. Changing the inset, spacing or cell width means changing the others.
        // Card uses the same 300 by 225.
        grid.cellSize = new Vector2(300f, 225f);
        grid.spacing = new Vector2(20f, 20f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        view.scroll = scroll;
        view.grid = grid;
        view.content = content;
        view.viewport = viewport;
        view.cardTemplate = Card(content);
        // Only the panel is hidden; the root stays active, so the prompt and the view component
        // keep working while the shop is closed.
        panel.sceneObject.SetActive(false);
        return root;
    }

    /// <summary>A clipped vertical scroll view inset in <paramref name="card"/>, its content growing downward with its layout.</summary>
    internal static (ScrollRect scroll, RectTransform viewport, RectTransform content) ScrollArea(RectTransform card, float inset, Type layout)
    {
        // Three nested rectangles share the work: the outer one takes the drags, the viewport
        // clips, and the content moves and holds the items.
        var scrollRect = HudKit.Stretch("Scroll View", card, typeof(Image), typeof(ScrollRect));
        scrollRect.offsetMin = new Vector2(inset, inset);
        scrollRect.offsetMax = new Vector2(-inset, -inset);
        // An invisible graphic so a drag anywhere in the list scrolls it.
        scrollRect.sceneObject.GetComponent<Image>()!.color = Color.white.WithAlpha(0f);
        var viewport = HudKit.Stretch("Viewport", scrollRect, typeof(RectMask2D));
        // The caller's layout type must report a preferred height, because the size fitter takes
        // the content's height from it. Five skin cards in two columns make three rows, so 3 × 225
        // + 2 × 20 = 715.
        var content = HudKit.Rect("Content", viewport, Top, Vector2.Zero, Vector2.Zero, typeof(ContentSizeFitter), layout);
        // Anchored along the viewport's top edge with its pivot there, the content is as wide as
        // the viewport, and added rows extend it downward while the first row stays in place. A
        // centred pivot would make it grow both ways.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = content.offsetMax = Vector2.Zero;
        content.sceneObject.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = scrollRect.sceneObject.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.viewport = viewport;
        // The content is always as wide as the viewport, so there is nothing to scroll sideways.
        scroll.horizontal = false;
        scroll.vertical = true;
        return (scroll, viewport, content);
    }

    /// <summary>
    /// Children draw in the order they are created: background, selection ring, thumbnail, mystery
    /// mark, title. The ring, thumbnail and mystery images ignore raycasts, so pointer hits pass
    /// through them to the background, the button's target graphic. Nothing is hidden here; the
    /// view chooses what shows through the card's fields.
    /// </summary>
    private static CasualSecondarySkinCardView Card(Transform parent)
    {
        var rt = HudKit.Rect("Card", parent, Middle, Vector2.Zero, new Vector2(300f, 225f), typeof(Image), typeof(Button), typeof(CasualSecondarySkinCardView));
        var bg = HudKit.PanelImage(rt, HudKit.Panel(Palette.Mint.WithAlpha(0.55f), 30f, 0f));
        var card = rt.sceneObject.GetComponent<CasualSecondarySkinCardView>()!;
        card.button = rt.sceneObject.GetComponent<Button>();
        card.button!.targetGraphic = bg;
        var ring = HudKit.Stretch("Selected", rt, typeof(Image));
        HudKit.PanelImage(ring, HudKit.Panel(Palette.Apricot, 30f, 0f, 8f));
        card.selected = ring.sceneObject.GetComponent<Image>();
        card.selected!.raycastTarget = false;
        var thumb = HudKit.Stretch("Thumbnail", rt, typeof(Image));
        // In a card of 300 by 225 this leaves 268 by 163 for the picture, with the 52 at the
        // bottom kept for the title.
        thumb.offsetMin = new Vector2(16f, 52f);
        thumb.offsetMax = new Vector2(-16f, -10f);
        card.thumbnail = thumb.sceneObject.GetComponent<Image>();
        card.thumbnail!.preserveAspect = true;
        card.thumbnail.raycastTarget = false;
        // The offset of 22 roughly centres the mark on the thumbnail, whose middle is (52 + 215) /
        // 2 = 133.5 above the card's bottom, 21 above the card's own middle.
        var mystery = HudKit.Rect("Mystery", rt, Middle, new Vector2(0f, 22f), new Vector2(120f, 120f), typeof(Image));
        HudKit.PanelImage(mystery, HudKit.Panel(Palette.Ink.WithAlpha(0.18f), 60f, 0f));
        HudKit.Text("Mark", mystery, Middle, Vector2.Zero, new Vector2(100f, 100f), 72, color: Palette.Cream).text = "?";
        mystery.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        card.mystery = mystery.sceneObject;
        card.title = Label(HudKit.Label("Title", rt, Bottom, new Vector2(0f, 30f), new Vector2(270f, 44f), 28, "Skin.Discover"));
        return card;
    }

    /// <summary>
    /// Meant for texts made by HudKit.Label, which carry this component. The exclamation mark
    /// checks nothing at run time, so a text without the component would put null in the view's
    /// field.
    /// </summary>
    private static GameLocalizedLabel Label(Text text) => text.sceneObject.GetComponent<GameLocalizedLabel>()!;

    /// <summary>
    /// Passing true includes inactive children, so the label is found even when part of the button
    /// is hidden.
    /// </summary>
    private static GameLocalizedLabel? LabelOf(Button? button) =>
        button ? button!.GetComponentInChildren<GameLocalizedLabel>(true) : null;
}

/// <summary>The skin counter near the start: a small kiosk with a console on its sign; the shop sits on it.</summary>
public static class SkinCounter
{
    /// <summary>
    /// Local to the map passed to AddTo, so the counter moves with it.
    /// </summary>
    public static readonly Vector3 Position = new(6.5f, 0f, -37.5f);
    /// <summary>The counter faces the avenue (its front is its local −z).</summary>
    public const float Yaw = 90f;

    public static ConsoleSkinShop AddTo(SceneObject map)
    {
        var o = new SceneObject("Console skin counter", map.transform);
        o.transform.localPosition = Position;
        o.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, Yaw, 0f);
        // The look is a child object, while the collider and the shop component sit on the parent,
        // so the model can change without touching either.
        var look = new SceneObject("Kiosk", o.transform, typeof(Handheld.Engine.Rendering.MeshFilter), typeof(Handheld.Engine.Rendering.MeshRenderer));
        look.GetComponent<Handheld.Engine.Rendering.MeshFilter>()!.sharedMesh = kiosk.Value;
        // Materials match the mesh's submeshes by index: cream for the desk (0), apricot for the
        // top, posts and sign board (1), mint for the console on the sign (2). Reordering either
        // side recolours the kiosk.
        look.GetComponent<Handheld.Engine.Rendering.MeshRenderer>()!.sharedMaterials =
        [
            Consoles.ConsoleModels.Plastic(Palette.Cream, 0.4f),
            Consoles.ConsoleModels.Plastic(Palette.Apricot, 0.6f),
            Consoles.ConsoleModels.Plastic(Palette.Mint, 0.7f),
        ];
        var box = o.AddComponent<Handheld.Engine.Physics.BoxCollider>();
        // The box spans heights 0 to 1.2, covering the desk and its top; the posts and the sign
        // above have no collider.
        box.center = new Vector3(0f, 0.6f, 0.3f);
        box.size = new Vector3(2.4f, 1.2f, 1.2f);
        return o.AddComponent<ConsoleSkinShop>();
    }

    /// <summary>
    /// Built on the first use of Value and then shared by all counters, so a change to this mesh
    /// would show on each of them.
    /// </summary>
    private static readonly Lazy<Handheld.Engine.Rendering.Mesh> kiosk = new(() =>
    {
        var m = new MeshBuilder();
        // The desk, its top and the sign with a big console on it.
        using (m.Part(new Vector3(0f, 0.55f, 0.3f))) m.AddRoundedBox(new Vector3(2.4f, 1.1f, 1.1f), 0.12f, segments: 2);
        // Parts added from here on go to submesh 1, until the index changes again.
        m.subMesh = 1;
        using (m.Part(new Vector3(0f, 1.14f, 0.25f))) m.AddRoundedBox(new Vector3(2.6f, 0.1f, 1.3f), 0.05f, segments: 2);
        // The step of 2 visits only -1 and 1, giving one post on each side at x = -1.1 and 1.1.
        // Each runs from 1.15 to 2.65, from the desk top into the sign board, which starts at 2.4.
        for (int i = -1; i <= 1; i += 2)
            using (m.Part(new Vector3(i * 1.1f, 1.9f, 0.7f))) m.AddRoundedBox(new Vector3(0.12f, 1.5f, 0.12f), 0.05f, segments: 1);
        using (m.Part(new Vector3(0f, 2.75f, 0.7f))) m.AddRoundedBox(new Vector3(2.5f, 0.7f, 0.16f), 0.1f, segments: 2);
        m.subMesh = 2;
        // The board's front face is at z = 0.7 - 0.08 = 0.62 and this part's at 0.56, so it stands
        // 0.06 proud of the sign on the counter's front, its -z side.
        using (m.Part(new Vector3(0f, 2.75f, 0.6f))) m.AddRoundedBox(new Vector3(0.5f, 0.62f, 0.08f), 0.08f, segments: 2);
        using (m.Part(new Vector3(-0.6f, 2.75f, 0.6f))) m.AddRoundedBox(new Vector3(0.36f, 0.5f, 0.06f), 0.06f, segments: 2);
        using (m.Part(new Vector3(0.6f, 2.75f, 0.6f))) m.AddRoundedBox(new Vector3(0.36f, 0.5f, 0.06f), 0.06f, segments: 2);
        return m.ToMesh("Skin kiosk");
    });
}
