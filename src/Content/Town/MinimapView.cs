using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The minimap screen in the album look: a cream card holding the town's picture drawn from above, chips on
/// the five landmarks, pins for rivals (coloured by rank), champions, candies and secret cartridges, the
/// player's arrow, the candy filter, the champions' cover below level 50 and the close button.
/// </summary>
public static class MinimapView
{
    public const float PictureSize = 640f;
    public const int SortingOrder = 20;

    /// <summary>Pin colours by rival rank, from the friendliest to the champions' gold.</summary>
    public static readonly Color[] RankColors =
    [
        Color.FromBytes(157, 233, 218), Color.FromBytes(150, 206, 255), Color.FromBytes(200, 170, 255), Color.FromBytes(255, 185, 163),
        Color.FromBytes(255, 140, 160), Color.FromBytes(255, 170, 80), Color.FromBytes(255, 214, 69),
    ];

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Adds the screen, hidden, to the HUD's screen and hands it to the HUD.</summary>
    public static Minimap AddTo(RectTransform screen, MenuGame hud)
    {
        // Its own sorting above the whole HUD, so no exploring button shows through the map.
        var shade = HudKit.Stretch("MenuMinimap", screen, typeof(Canvas), typeof(GraphicRaycaster), typeof(Image));
        var canvas = shade.sceneObject.GetComponent<Canvas>()!;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.5f);
        var menu = shade.sceneObject.AddComponent<Minimap>();
        var card = HudKit.Rect("Card", shade, Middle, new Vector2(0f, 10f), new Vector2(680f, 1020f), typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 44f, 18f));
        var badge = HudKit.Rect("Badge", card, Top, Vector2.Zero, new Vector2(130f, 130f), typeof(Image));
        HudKit.PanelImage(badge, HudKit.Panel(Palette.Mint, 60f, 10f));
        HudKit.Rect("Icon", badge, Middle, Vector2.Zero, new Vector2(84f, 84f), typeof(Image)).sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(Icon.Map, Palette.Ink);
        HudKit.Label("Title", card, Top, new Vector2(0f, -108f), new Vector2(560f, 70f), 50, "Minimap.Title");
        menu.bClose = HudKit.Button("Close", card, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(88f, 88f), Palette.Rose, null, Icon.Cross);

        // The picture, framed; everything placed on it lives in its rectangle (0..1 anchors are map coordinates).
        var frame = HudKit.Rect("Frame", card, Top, new Vector2(0f, -160f - PictureSize * 0.5f), new Vector2(PictureSize + 16f, PictureSize + 16f), typeof(Image));
        HudKit.PanelImage(frame, HudKit.Panel(Palette.Ink, 26f, 0f));
        var picture = HudKit.Rect("City", frame, Middle, Vector2.Zero, new Vector2(PictureSize, PictureSize), typeof(RawImage), typeof(NeighborhoodMapRenderer));
        menu.iCity = picture.sceneObject.GetComponent<RawImage>();
        menu.iCity!.color = Color.white;
        menu.iCity.raycastTarget = false;
        var renderer = picture.sceneObject.GetComponent<NeighborhoodMapRenderer>()!;
        TownShaders.Register();
        renderer.mapShader = Shader.Find(TownShaders.Map);
        renderer.image = menu.iCity;
        menu.mapRenderer = renderer;

        menu.hintsParent = Layer(picture, "Candies");
        menu.secretsParent = Layer(picture, "Secrets");
        menu.indicatorsParent = Layer(picture, "Rivals");
        menu.championsParent = Layer(picture, "Champions");
        // The names above the pins, so a pin never hides a place's name.
        menu.schoolLabel = Chip(picture, "School", "Minimap.School", Palette.Apricot);
        menu.basketballLabel = Chip(picture, "Basketball", "Minimap.Basketball", Palette.Mint);
        menu.clubLabel = Chip(picture, "Club", "Minimap.Club", Palette.Rose);
        menu.parkLabel = Chip(picture, "Park", "Minimap.Park", Color.FromBytes(200, 236, 170));
        menu.footballLabel = Chip(picture, "Football", "Minimap.Football", Palette.Mint);
        var cover = Chip(picture, "Champions cover", "Minimap.Champions", Palette.Cream, 330f);
        menu.championsHiding = cover.sceneObject;
        menu.rivalRankColors = RankColors;
        menu.challengerTemplate = RivalPin(picture);
        menu.candyTemplate = Pin(picture, "Candy pin", Palette.Rose, Icon.Candy, 30f);
        menu.secretTemplate = Pin(picture, "Secret pin", Palette.Apricot, Icon.Cartridge, 34f);

        var arrow = Marker(picture, "Player", 46f);
        var arrowImage = arrow.sceneObject.AddComponent<Image>();
        // The arrow icon points right: turned so that it points up, as the map's heading expects.
        var icon = HudKit.Rect("Icon", arrow, Middle, Vector2.Zero, new Vector2(46f, 46f), typeof(Image));
        icon.localEulerAngles = new Vector3(0f, 0f, 90f);
        HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Arrow, Palette.Ink);
        HudKit.PanelImage(arrow, HudKit.Panel(Color.white, 23f, 4f));
        arrowImage.raycastTarget = false;
        menu.playerMarker = arrow;

        menu.candyFilter = Filter(card);
        shade.sceneObject.SetActive(false);
        hud.menuMinimap = menu;
        return menu;
    }

    private static RectTransform Layer(RectTransform picture, string name)
    {
        var layer = HudKit.Stretch(name, picture);
        return layer;
    }

    // A marker sized in design units round a point of the picture (anchors a point, sized by its size).
    private static RectTransform Marker(RectTransform parent, string name, float size)
    {
        var rt = HudKit.Rect(name, parent, Middle, Vector2.Zero, Vector2.Zero);
        // Anchors span the marker's share of the picture, so placing by anchors keeps its size.
        float half = size / PictureSize * 0.5f;
        rt.anchorMin = new Vector2(0.5f - half, 0.5f - half);
        rt.anchorMax = new Vector2(0.5f + half, 0.5f + half);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    private static RectTransform Chip(RectTransform picture, string name, string key, Color fill, float width = 150f)
    {
        var rt = HudKit.Rect(name, picture, Middle, Vector2.Zero, Vector2.Zero);
        float hx = width / PictureSize * 0.5f, hy = 44f / PictureSize * 0.5f;
        rt.anchorMin = new Vector2(0.5f - hx, 0.5f - hy);
        rt.anchorMax = new Vector2(0.5f + hx, 0.5f + hy);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        var image = rt.sceneObject.AddComponent<Image>();
        HudKit.PanelImage(rt, HudKit.Panel(fill, 20f, 4f));
        image.raycastTarget = false;
        var text = HudKit.Label("Name", rt, Middle, Vector2.Zero, new Vector2(width - 14f, 40f), 24, key);
        text.raycastTarget = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = 24;
        return rt;
    }

    private static SceneObject RivalPin(RectTransform picture)
    {
        var pin = Marker(picture, "Rival pin", 30f);
        HudKit.PanelImage(pin, HudKit.Panel(Palette.Ink, 15f, 3f)).raycastTarget = false;
        var fill = HudKit.Rect("Fill", pin, Middle, Vector2.Zero, new Vector2(22f, 22f), typeof(Image));
        var image = HudKit.PanelImage(fill, HudKit.Panel(Color.white, 11f, 0f));
        image.raycastTarget = false;
        pin.sceneObject.AddComponent<MinimapRivalPin>().fill = image;
        pin.sceneObject.SetActive(false);
        return pin.sceneObject;
    }

    private static SceneObject Pin(RectTransform picture, string name, Color fill, Icon icon, float size)
    {
        var pin = Marker(picture, name, size);
        HudKit.PanelImage(pin, HudKit.Panel(fill, size * 0.5f, 3f)).raycastTarget = false;
        var mark = HudKit.Rect("Icon", pin, Middle, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f), typeof(Image));
        HudKit.SetIcon(mark.sceneObject.GetComponent<Image>()!, icon, Palette.Ink).raycastTarget = false;
        pin.sceneObject.SetActive(false);
        return pin.sceneObject;
    }

    // The candy filter: a tick box with its caption under the picture.
    private static Toggle Filter(RectTransform card)
    {
        var row = HudKit.Rect("Candy filter", card, Bottom, new Vector2(0f, 90f), new Vector2(420f, 84f), typeof(Image), typeof(Toggle));
        var back = HudKit.PanelImage(row, HudKit.Panel(Color.white, 30f, 6f));
        var box = HudKit.Rect("Box", row, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(56f, 56f), typeof(Image));
        HudKit.PanelImage(box, HudKit.Panel(Palette.Mint, 16f, 0f)).raycastTarget = false;
        var tick = HudKit.Rect("Tick", box, Middle, Vector2.Zero, new Vector2(44f, 44f), typeof(Image));
        var tickImage = HudKit.SetIcon(tick.sceneObject.GetComponent<Image>()!, Icon.Check, Palette.Ink);
        tickImage.raycastTarget = false;
        var candy = HudKit.Rect("Candy", row, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(48f, 48f), typeof(Image));
        HudKit.SetIcon(candy.sceneObject.GetComponent<Image>()!, Icon.Candy, Palette.Rose).raycastTarget = false;
        HudKit.Label("Caption", row, new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(260f, 56f), 32, "Minimap.Candies").raycastTarget = false;
        var toggle = row.sceneObject.GetComponent<Toggle>()!;
        toggle.targetGraphic = back;
        toggle.graphic = tickImage;
        toggle.isOn = true;
        return toggle;
    }
}
