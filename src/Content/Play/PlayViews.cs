/*
 * Builds the duel's screens as object trees in code and registers each builder under the path its
 * screen type declares. A builder makes a root, adds the view component to it, then stores the
 * child labels, buttons and images in that component's fields, which is how game code reaches
 * them. The small helpers at the end do the shared work of placing, stretching, styling and
 * labelling, and the builders differ mainly in layout numbers. Four lazily painted panel sprites
 * are shared by the views. A field left unassigned here stays empty in the built view, so a new
 * field needs a line in its builder.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// The views of the duel's screens, built in the album look: rounded cream cards with ink type, mint and
/// apricot buttons. The result card and the cartridge views carry their own overlay canvas; the candy reward
/// and the record stop view are placed inside the screen that shows them.
/// </summary>
public static class PlayViews
{
    /// <summary>
    /// Layout units are measured on a 720 by 1560 portrait screen. OverlayRoot hands both numbers
    /// to the canvas scaler, so a 1440 by 3120 screen draws everything at twice the size. The
    /// positions and sizes below assume this scale.
    /// </summary>
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1560f;

    /// <summary>
    /// Lazy puts off the painting until the first view that needs the panel is built, then keeps
    /// that one sprite for later views. The arguments after the colour are corner radius and shadow
    /// blur.
    /// </summary>
    private static readonly Lazy<Sprite> card = new(() => Panel(Palette.Cream, 28f, 14f));
    private static readonly Lazy<Sprite> mint = new(() => Panel(Palette.Mint, 26f, 6f));
    private static readonly Lazy<Sprite> apricot = new(() => Panel(Palette.Apricot, 26f, 6f));
    private static readonly Lazy<Sprite> rose = new(() => Panel(Palette.Rose, 26f, 6f));

    public static void Register()
    {
        // Builders are passed as delegates, not called, so registering creates no objects and
        // paints no panels.
        Resources.RegisterTemplate(ConsoleResultBanner.ViewPath, ConsoleResult);
        Resources.RegisterTemplate(AlbumRewardPresentation.ViewPath, CandyReward);
        Resources.RegisterTemplate(StopScreen.ViewPath, HighscoreStop);
        // One builder serves both cartridge paths. The lambdas bind the root's name and the flag
        // that adds the reward dressing.
        Resources.RegisterTemplate(CartridgeDuel.OverlayPath, () => Cartridge("CartridgeOverlay", reward: false));
        Resources.RegisterTemplate(CartridgeDuel.RewardPath, () => Cartridge("CartridgeReward", reward: true));
    }

    /// <summary>
    /// The shadow drops by half its blur: 14 gives an offset of 7 for the card, 6 gives 3 for the
    /// buttons. The nine-slice border has to travel with the texture into the sprite, because the
    /// images that use it are drawn sliced and would otherwise stretch their rounded corners.
    /// </summary>
    private static Sprite Panel(Color fill, float radius, float shadow)
    {
        var sliced = NineSlice.Panel(new PanelStyle { fill = fill, cornerRadius = radius, shadowBlur = shadow, shadowOffset = new Vector2(0f, shadow * 0.5f) });
        return Sprite.Create(sliced.texture, 100f, sliced.border);
    }

    // ---- the result card ----

    private static SceneObject ConsoleResult()
    {
        // Sorting order 40 is above the 30 used by the cartridge canvases, so the result card
        // covers a cartridge view if both are up.
        var root = OverlayRoot("ConsoleResult", 40);
        var view = root.AddComponent<CasualSecondaryResultView>();
        view.canvas = root.GetComponent<Canvas>();
        // Victory and defeat both stretch over this one 560 by 250 rect, so moving the rect stored
        // in placement moves whichever of them is showing.
        var cardRect = Rect("Card", root.transform, new Vector2(560f, 250f));
        view.placement = cardRect;

        var victory = CardPanel("Victory", cardRect, card.Value);
        view.victoryLabel = Label("Title", victory.transform, new Vector2(0f, 70f), new Vector2(520f, 64f), 44, FontStyle.Bold);
        view.victoryDetail = Label("Detail", victory.transform, new Vector2(0f, 14f), new Vector2(520f, 40f), 28, FontStyle.Normal);
        view.recordBest = Label("Best", victory.transform, new Vector2(0f, -24f), new Vector2(520f, 34f), 24, FontStyle.Normal);
        // Offsets count from the card's middle. The button is 84 high and centred at -80, so its
        // lower edge is at -122, just inside the card's edge at -125. Making the button taller or
        // the card shorter pushes it out.
        view.victoryButton = ButtonWithLabel("Continue", victory.transform, new Vector2(0f, -80f), mint.Value, "Album.Continue", out _);
        view.victory = victory;

        var defeat = CardPanel("Defeat", cardRect, card.Value);
        view.defeatTitle = Label("Title", defeat.transform, new Vector2(0f, 70f), new Vector2(520f, 64f), 44, FontStyle.Bold);
        view.defeatDetail = Label("Detail", defeat.transform, new Vector2(0f, 14f), new Vector2(520f, 40f), 28, FontStyle.Normal);
        // Unlike on the victory side, the button's label is kept, so the view can change its text
        // as well as react to the press.
        view.defeatButton = ButtonWithLabel("Continue", defeat.transform, new Vector2(0f, -80f), rose.Value, "Album.Continue", out var defeatLabel);
        view.defeatLabel = defeatLabel;
        view.defeat = defeat;

        // The two panels lie on top of each other, so both start off. The card looks empty until
        // one of them is switched on.
        victory.SetActive(false);
        defeat.SetActive(false);
        return root;
    }

    // ---- the candy reward ----

    private static SceneObject CandyReward()
    {
        // This root has no canvas of its own. It draws once it is placed under a screen that has
        // one, and it stretches over that parent.
        var root = new SceneObject("CandyReward", typeof(RectTransform));
        Stretch((RectTransform)root.transform);
        var view = root.AddComponent<CasualSecondaryRewardView>();
        var content = new SceneObject("Content", root.transform, typeof(RectTransform), typeof(CasualViewport));
        Stretch((RectTransform)content.transform);
        view.content = (RectTransform)content.transform;

        var panel = CardPanel("Panel", view.content, card.Value);
        ((RectTransform)panel.transform).sizeDelta = new Vector2(560f, 420f);
        // The title's key is fixed here, so the view needs no field for it.
        Label("Title", panel.transform, new Vector2(0f, 150f), new Vector2(520f, 60f), 40, FontStyle.Bold).key = "Album.Reward";
        // The amount is a bare Text without a localized label, so it has no key and the view
        // writes the number into it directly.
        var count = new SceneObject("Count", panel.transform, typeof(RectTransform), typeof(Text));
        Place((RectTransform)count.transform, new Vector2(0f, 55f), new Vector2(520f, 110f));
        view.count = Style(count.GetComponent<Text>()!, 96, FontStyle.Bold, Palette.Ink);
        view.doubled = ButtonWithLabel("Doubled", panel.transform, new Vector2(0f, -60f), apricot.Value, "Album.Double", out _);
        view.claim = ButtonWithLabel("Claim", panel.transform, new Vector2(0f, -150f), mint.Value, "Album.Claim", out _);
        return root;
    }

    // ---- the record stop ----

    private static SceneObject HighscoreStop()
    {
        var root = new SceneObject("HighscoreStop", typeof(RectTransform));
        Stretch((RectTransform)root.transform);
        var view = root.AddComponent<CasualSecondaryStopView>();
        // Stop and Score are two phases stretched over the same area. Stop is left active and
        // Score is switched off below, so the view opens on the stop word and has to swap the two
        // to show the numbers.
        var stop = new SceneObject("Stop", root.transform, typeof(RectTransform));
        Stretch((RectTransform)stop.transform);
        Label("Text", stop.transform, Vector2.Zero, new Vector2(600f, 160f), 120, FontStyle.Bold).key = "Album.Stop";
        view.stopPhase = stop;
        var score = new SceneObject("Score", root.transform, typeof(RectTransform));
        Stretch((RectTransform)score.transform);
        view.score = Label("Score", score.transform, new Vector2(0f, 40f), new Vector2(600f, 90f), 64, FontStyle.Bold);
        view.best = Label("Best", score.transform, new Vector2(0f, -40f), new Vector2(600f, 60f), 40, FontStyle.Normal);
        view.scorePhase = score;
        score.SetActive(false);
        return root;
    }

    // ---- the cartridge overlay and reward ----

    private static SceneObject Cartridge(string name, bool reward)
    {
        // Order 30 keeps this canvas below the result card's 40.
        var root = OverlayRoot(name, 30);
        var view = root.AddComponent<CasualSecondaryCartridgeView>();
        view.canvas = root.GetComponent<Canvas>();
        // Siblings draw in the order they are created, so the backdrop must be the first child to
        // lie behind the rest. It hangs on the root and not on the safe area, so the dimming
        // reaches the screen's edges while the content stays inside SafeArea.
        var backdrop = new SceneObject("Backdrop", root.transform, typeof(RectTransform), typeof(Image));
        Stretch((RectTransform)backdrop.transform);
        view.backdrop = backdrop.GetComponent<Image>();
        view.backdrop!.color = Palette.Shadow.WithAlpha(0.45f);

        var safe = new SceneObject("SafeArea", root.transform, typeof(RectTransform), typeof(CasualViewport));
        Stretch((RectTransform)safe.transform);
        view.safeArea = (RectTransform)safe.transform;
        var picture = new SceneObject("Picture", safe.transform, typeof(RectTransform), typeof(Image));
        Place((RectTransform)picture.transform, new Vector2(0f, 80f), new Vector2(360f, 360f));
        view.picture = picture.GetComponent<Image>();
        var titleCard = CardPanel("TitleCard", view.safeArea, card.Value);
        var titleRect = (RectTransform)titleCard.transform;
        // CardPanel returns a stretched rect, whose sizeDelta is added to the parent's size.
        // Collapsing both anchors to the top middle first makes the 560 by 150 set next the real
        // size. The centre then sits 170 below the top edge, so the card covers 95 to 245 units
        // from the top.
        titleRect.anchorMin = titleRect.anchorMax = new Vector2(0.5f, 1f);
        Place(titleRect, new Vector2(0f, -170f), new Vector2(560f, 150f));
        view.title = Label("Title", titleCard.transform, new Vector2(0f, 18f), new Vector2(520f, 60f), 40, FontStyle.Bold);
        view.subtitle = Label("Subtitle", titleCard.transform, new Vector2(0f, -36f), new Vector2(520f, 40f), 26, FontStyle.Normal);
        view.continueButton = ButtonWithLabel("Continue", view.safeArea, new Vector2(0f, -420f), mint.Value, "Album.Continue", out _);
        // Runs last because it receives the finished tree and a view whose fields are already
        // filled.
        if (reward) Consoles.CartridgeRewardStudio.Dress(root, view);
        return root;
    }

    // ---- pieces ----

    private static SceneObject OverlayRoot(string name, int sortingOrder)
    {
        // Root for views that bring their own canvas. The raycaster is what lets their buttons
        // receive presses, and a match of 0.5 weighs width and height equally when the screen's
        // shape differs from the reference.
        var root = new SceneObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var canvas = root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        return root;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Anchors are left alone, so the position is relative to whatever anchors the rect has when
    /// this is called. Set them before calling.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    /// <summary>
    /// Pins the corners to the parent's corners with no margin, so the rect follows the parent's
    /// size. The anchors go first because the offsets are measured from them.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// The panel takes its size from the parent, and the sliced image type keeps the corners round
    /// at that size.
    /// </summary>
    private static SceneObject CardPanel(string name, Transform parent, Sprite sprite)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Image));
        Stretch((RectTransform)o.transform);
        var image = o.GetComponent<Image>()!;
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        return o;
    }

    /// <summary>
    /// Raycasts are turned off so a text lying over a button does not take the pointer hit from the
    /// graphic beneath it. The same text is returned so the call can sit inside an assignment.
    /// </summary>
    private static Text Style(Text text, int size, FontStyle style, Color color)
    {
        text.fontSize = size;
        text.fontStyle = style;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// The legacy field ties the localized label to the Text that displays it. No key is set here:
    /// the caller gives one for fixed wording, or leaves the content to the view.
    /// </summary>
    private static GameLocalizedLabel Label(string name, Transform parent, Vector2 position, Vector2 size, int fontSize, FontStyle style)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Text), typeof(GameLocalizedLabel));
        Place((RectTransform)o.transform, position, size);
        var label = o.GetComponent<GameLocalizedLabel>()!;
        label.legacy = Style(o.GetComponent<Text>()!, fontSize, style, Palette.Ink);
        return label;
    }

    /// <summary>
    /// Buttons have a fixed 320 by 84 size, and the 300 by 70 label leaves 10 units at each side
    /// and 7 above and below. The image is also the target graphic, so press tints apply to the
    /// panel. Callers that need no access to the label discard the out value.
    /// </summary>
    private static Button ButtonWithLabel(string name, Transform parent, Vector2 position, Sprite sprite, string key, out GameLocalizedLabel label)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Image), typeof(Button));
        Place((RectTransform)o.transform, position, new Vector2(320f, 84f));
        var image = o.GetComponent<Image>()!;
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        var button = o.GetComponent<Button>()!;
        button.targetGraphic = image;
        label = Label("Label", o.transform, Vector2.Zero, new Vector2(300f, 70f), 32, FontStyle.Bold);
        label.key = key;
        return button;
    }
}
