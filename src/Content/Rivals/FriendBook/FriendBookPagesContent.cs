/*
 * Builds three templates and registers them under their resource paths: the book's pages, the
 * completion gauge and the friend emblem. Build makes an inactive root with its own camera and
 * canvas, prints the margins, then lets BuildGrid lay out the index and BuildProfile the detail
 * view on the same canvas. Parts that change with the rival are stored in fields of
 * FriendBookPages, so this code settles layout and looks, not the rival's data. Large parts are
 * placed by fractions of the whole spread, which puts the middle of the left page at x = 0.25 and
 * of the right at 0.75.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The friend book's pages on their own canvas (layer 31, drawn only by the composition camera into the spread
/// texture): the index spread with eight card slots at exactly the card rectangles, a title, the completion
/// gauge and the page number; and the detail page with the portrait, name, rank, wins and stamp print on the
/// left and the three facts and the deck on the right. Also the gauge and emblem templates.
/// </summary>
public static class FriendBookPagesContent
{
    public const string PagesPath = "FriendBook/Pages";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static Color Ink => Palette.Ink;

    public static void Register()
    {
        Resources.RegisterTemplate(PagesPath, Build);
        Resources.RegisterTemplate(FriendBookCompletionGauge.ResourcePath, BuildGauge);
        Resources.RegisterTemplate(FriendBookPages.EmblemPath, BuildEmblem);
    }

    /// <summary>
    /// Places a rectangle by fractions of its parent, 0 to 1 from the lower left corner. It moves
    /// only the anchors and keeps the offsets that HudKit.Stretch gave; use the local Stretch where
    /// offsets must be cleared too.
    /// </summary>
    private static RectTransform Anchored(string name, Transform parent, float xMin, float yMin, float xMax, float yMax, params Type[] components)
    {
        var rt = HudKit.Stretch(name, parent, components);
        rt.anchorMin = new Vector2(xMin, yMin);
        rt.anchorMax = new Vector2(xMax, yMax);
        return rt;
    }

    /// <summary>
    /// Ties a localized label to an existing text. No key is set here, so the caller keeps the
    /// returned label in order to fill it later.
    /// </summary>
    private static GameLocalizedLabel Localized(Text text)
    {
        var label = text.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = text;
        return label;
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("FriendBookPages", typeof(FriendBookPages));
        // The root stays inactive through the return, so a user of the template has to switch it
        // on.
        root.SetActive(false);
        var pages = root.GetComponent<FriendBookPages>()!;

        var cam = new SceneObject("Composition camera", root.transform, typeof(Camera)).GetComponent<Camera>()!;
        cam.orthographic = true;
        // A mask with one bit set, so the camera sees this layer alone. For layer 31 that is the
        // top bit, a negative int but still a valid mask.
        cam.cullingMask = 1 << FriendBookPages.CompositionLayer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = FriendBookStageContent.Paper;
        // Camera and canvas both start disabled, so the pages are not drawn every frame; the code
        // that composes a spread has to bring them into play.
        cam.enabled = false;
        // A canvas in camera space follows its camera, so this moves the whole page far below the
        // rest of the scene.
        cam.transform.localPosition = new Vector3(0f, -4000f, 0f);
        pages.compositionCamera = cam;

        var canvasObject = new SceneObject("Page canvas", root.transform, typeof(RectTransform), typeof(Canvas));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 1f;
        canvas.enabled = false;
        pages.canvas = canvas;
        var page = canvasObject.transform;

        using (HudKit.Pictures())
        {
            // The margins go first because later siblings draw over earlier ones; after the other
            // two they would cover the cards and the profile.
            Margins(page);
            BuildGrid(pages, page);
            BuildProfile(pages, page);
        }
        // The atlas and the keys belong together: keys[k] names photo tile k, and its sketch is
        // tile k + keys.Length. With 20 keys, key 3 has its photo in tile 3 and its sketch in tile
        // 23.
        pages.portraitAtlas = FriendBookPortraits.Atlas;
        pages.portraitKeys = FriendBookPortraits.Keys;
        // Must come after the building is done, as it reaches only objects that already exist.
        // Anything added to the pages later needs this layer too, or the composition camera leaves
        // it out.
        SetLayer(root.transform, FriendBookPages.CompositionLayer);
        return root;
    }

    /// <summary>
    /// Sets the layer on the object and, by recursion, on its whole subtree, inactive objects
    /// included, such as the detail view.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Soft page edges and the shadow of the spine, printed on both pages.</summary>
    private static void Margins(Transform page)
    {
        // The page frames are drawn over this strip and cover its borders, so of 0.47 to 0.53 only
        // 0.475 to 0.525 remains visible between the pages.
        var spine = Anchored("Spine shade", page, 0.47f, 0f, 0.53f, 1f, typeof(Image));
        spine.sceneObject.GetComponent<Image>()!.color = Color.FromBytes(232, 222, 214, 255);
        foreach (var (x0, x1) in new[] { (0.025f, 0.475f), (0.525f, 0.975f) })
        {
            var frame = Anchored("Page frame", page, x0, 0.03f, x1, 0.97f, typeof(Image));
            HudKit.SetPanel(frame.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.FromBytes(250, 244, 234), 28f, 0f, 0f));
        }
    }

    private static void BuildGrid(FriendBookPages pages, Transform page)
    {
        var grid = HudKit.Stretch("Index", page).sceneObject;
        pages.grid = grid;
        // The position and size given here are zero because Stretch sets the real rectangle on the
        // next line; the page number is made the same way.
        var title = HudKit.Label("Title", grid.transform, Centre, Vector2.Zero, Vector2.Zero, 44, "FriendBook.Title");
        Stretch(title.rectTransform, 0.05f, 0.86f, 0.45f, 0.95f);
        var number = HudKit.Text("Page number", grid.transform, Centre, Vector2.Zero, Vector2.Zero, 30);
        Stretch(number.rectTransform, 0.87f, 0.87f, 0.96f, 0.94f);
        pages.pageNumber = Localized(number);
        pages.cards = new FriendBookPages.Card[FriendBookPages.CardsPerSpread];
        // The slot number decides the place through CardRect, so cards[i] and rectangle i must
        // stay in step.
        for (int i = 0; i < FriendBookPages.CardsPerSpread; i++) pages.cards[i] = BuildCard(grid.transform, i);
    }

    /// <summary>
    /// Sets the anchors and clears both offsets, so the rectangle is exactly the given share of its
    /// parent, whatever size or position the text was created with.
    /// </summary>
    private static void Stretch(RectTransform rt, float xMin, float yMin, float xMax, float yMax)
    {
        rt.anchorMin = new Vector2(xMin, yMin);
        rt.anchorMax = new Vector2(xMax, yMax);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Builds one index slot. The card itself scales with the spread, but its contents have fixed
    /// sizes: portrait, name and rank are measured down from the top edge and the stage tag up from
    /// the bottom edge, so a change in card height moves the two groups apart or together.
    /// </summary>
    private static FriendBookPages.Card BuildCard(Transform grid, int index)
    {
        var r = FriendBookPages.CardRect(index);
        // CardRect gives a corner and a size, while Anchored wants two corners, hence the sums.
        var rt = Anchored("Card " + index, grid, r.x, r.y, r.x + r.width, r.y + r.height, typeof(Image));
        var card = new FriendBookPages.Card { root = rt.sceneObject };
        card.paper = HudKit.SetPanel(rt.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, 22f, 6f, 0f));
        card.portrait = Portrait(rt, new Vector2(0.5f, 1f), new Vector2(0f, -92f), 150f);
        card.name = HudKit.Text("Name", rt, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(225f, 40f), 30);
        var rank = HudKit.Text("Rank", rt, new Vector2(0.5f, 1f), new Vector2(14f, -226f), new Vector2(130f, 30f), 22, FontStyle.Normal);
        // Left-aligned so that the word starts next to the rank mark however long its translation
        // is.
        rank.alignment = TextAnchor.MiddleLeft;
        card.rank = Localized(rank);
        var mark = HudKit.Rect("Rank mark", rt, new Vector2(0.5f, 1f), new Vector2(-64f, -226f), new Vector2(18f, 18f), typeof(Image));
        card.rankMark = HudKit.SetPanel(mark.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, 9f, 0f, 0f));
        var tag = HudKit.Rect("Stage tag", rt, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(205f, 48f), typeof(Image));
        card.stagePaper = HudKit.SetPanel(tag.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, 20f, 0f, 0f));
        var word = HudKit.Text("Stage", tag, Centre, Vector2.Zero, Vector2.Zero, 26);
        Stretch(word.rectTransform, 0.08f, 0f, 0.92f, 1f);
        card.stage = Localized(word);
        return card;
    }

    /// <summary>
    /// Shared by the cards at size 150 and the profile at 300, so the inner measures are derived
    /// from size. The picture's margin is 5%, 7.5 or 15 units, and the question mark's font size is
    /// cut to a whole number, 82 or 165. Picture, foil and question mark are stacked in that order
    /// and all left active; the returned view gives access to them so they can be switched. The
    /// picture has no texture yet.
    /// </summary>
    private static FriendBookPages.Portrait Portrait(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var frame = HudKit.Rect("Portrait", parent, anchor, position, new Vector2(size, size), typeof(Image));
        HudKit.SetPanel(frame.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, size * 0.16f, 4f, 0f));
        var picture = HudKit.Stretch("Picture", frame, typeof(RawImage));
        picture.offsetMin = new Vector2(size * 0.05f, size * 0.05f);
        picture.offsetMax = new Vector2(-size * 0.05f, -size * 0.05f);
        var view = new FriendBookPages.Portrait { image = picture.sceneObject.GetComponent<RawImage>() };
        view.image!.raycastTarget = false;
        var foil = HudKit.Stretch("Foil", frame, typeof(Image));
        var glint = foil.sceneObject.GetComponent<Image>()!;
        glint.sprite = Sprite.Create(FriendBookEffectsContent.Glint, 100f);
        glint.color = new Color(1f, 0.9f, 1f, 0.55f);
        // Puts the sparkle in the upper right corner, reaching 5% past the frame on both sides.
        foil.anchorMin = new Vector2(0.55f, 0.55f);
        foil.anchorMax = new Vector2(1.05f, 1.05f);
        view.foil = foil.sceneObject;
        var q = HudKit.Text("Question", frame, Centre, Vector2.Zero, new Vector2(size, size), (int)(size * 0.55f), FontStyle.Bold, Color.FromBytes(236, 228, 246, 255));
        q.text = "?";
        view.question = q.sceneObject;
        return view;
    }

    /// <summary>
    /// Builds the detail view: who the rival is on the left page, facts and deck on the right. The
    /// order of creation matters where parts overlap, as the stamp print must come after the
    /// portrait to lie on top of it.
    /// </summary>
    private static void BuildProfile(FriendBookPages pages, Transform page)
    {
        var profile = HudKit.Stretch("Detail", page).sceneObject;
        // Hidden at first, because it shares the canvas with the index, which starts visible.
        profile.SetActive(false);
        pages.profile = profile;
        var p = profile.transform;
        pages.profilePortrait = Portrait(p, new Vector2(0.25f, 0.6f), Vector2.Zero, 300f);
        pages.profileName = HudKit.Text("Name", p, new Vector2(0.25f, 0.3f), Vector2.Zero, new Vector2(480f, 70f), 54);
        var rank = HudKit.Text("Rank", p, new Vector2(0.25f, 0.22f), new Vector2(30f, 0f), new Vector2(200f, 40f), 30, FontStyle.Normal);
        rank.alignment = TextAnchor.MiddleLeft;
        pages.profileRank = Localized(rank);
        var mark = HudKit.Rect("Rank mark", p, new Vector2(0.25f, 0.22f), new Vector2(-88f, 0f), new Vector2(24f, 24f), typeof(Image));
        pages.profileRankMark = HudKit.SetPanel(mark.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, 12f, 0f, 0f));
        var wins = HudKit.Text("Wins", p, new Vector2(0.25f, 0.12f), Vector2.Zero, new Vector2(320f, 44f), 32);
        pages.winCount = Localized(wins);

        // The stamp print, where the stamp lands.
        var print = HudKit.Rect("Stamp print", p, new Vector2(0.36f, 0.647f), Vector2.Zero, new Vector2(190f, 190f), typeof(Image));
        // The stamp's word is a child of the print and so tilts with the ring, 12 degrees
        // clockwise.
        print.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, -12f);
        var ring = print.sceneObject.GetComponent<Image>()!;
        ring.sprite = StampRing;
        // The ring is painted in white, so this colour alone decides how the print looks.
        ring.color = Color.FromBytes(177, 120, 224, 235);
        pages.stamp = print.sceneObject;
        var word = HudKit.Text("Stamp word", print, Centre, Vector2.Zero, Vector2.Zero, 30, FontStyle.Bold, Color.FromBytes(150, 92, 204, 255));
        Stretch(word.rectTransform, 0.15f, 0.3f, 0.85f, 0.62f);
        pages.stampLabel = Localized(word);

        var facts = HudKit.Label("Facts", p, new Vector2(0.75f, 0.9f), Vector2.Zero, new Vector2(480f, 56f), 40, "FriendBook.Facts");
        _ = facts;
        pages.traits = new GameLocalizedLabel[3];
        pages.traitDots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Each fact sits 0.13 lower than the one before: 0.76, 0.63 and 0.50, which leaves
            // room above the deck's heading at 0.36. A fourth would land at 0.37, on that heading.
            float y = 0.76f - 0.13f * i;
            var dot = HudKit.Rect("Fact dot " + (i + 1), p, new Vector2(0.565f, y), Vector2.Zero, new Vector2(26f, 26f), typeof(Image));
            pages.traitDots[i] = HudKit.SetPanel(dot.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.white, 13f, 0f, 0f));
            var fact = HudKit.Text("Fact " + (i + 1), p, new Vector2(0.77f, y), Vector2.Zero, new Vector2(440f, 96f), 28, FontStyle.Normal);
            fact.alignment = TextAnchor.MiddleLeft;
            // The lower limit for best-fit sizing: where that is on, a long translation may shrink
            // from 28 to 18.
            fact.resizeTextMinSize = 18;
            pages.traits[i] = Localized(fact);
        }
        HudKit.Label("Deck", p, new Vector2(0.75f, 0.36f), Vector2.Zero, new Vector2(480f, 50f), 34, "FriendBook.Cartridges");
        pages.cartridges = new FriendBookPages.Cartridge[3];
        for (int k = 0; k < 3; k++)
        {
            // The slots stand at x = 0.62, 0.75 and 0.88, evenly round the middle of the right
            // page.
            var slot = HudKit.Rect("Cartridge " + (k + 1), p, new Vector2(0.62f + 0.13f * k, 0.19f), Vector2.Zero, new Vector2(130f, 150f), typeof(Image));
            HudKit.SetPanel(slot.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.FromBytes(236, 228, 246), 18f, 4f, 0f));
            var art = HudKit.Stretch("Picture", slot, typeof(Image));
            art.offsetMin = new Vector2(10f, 10f);
            art.offsetMax = new Vector2(-10f, -10f);
            var picture = art.sceneObject.GetComponent<Image>()!;
            // The space inside the slot is 110 by 130, so without this a square picture would be
            // stretched upwards.
            picture.preserveAspect = true;
            // The lock and the star both lie over the picture and start active; they are kept in
            // the cartridge so that each can be switched by the state of its slot.
            var hidden = HudKit.Rect("Hidden", slot, Centre, Vector2.Zero, new Vector2(70f, 70f), typeof(Image));
            HudKit.SetIcon(hidden.sceneObject.GetComponent<Image>()!, Icon.Lock, FriendBookPages.LockedInk);
            var won = HudKit.Rect("Won", slot, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(52f, 52f), typeof(Image));
            HudKit.SetIcon(won.sceneObject.GetComponent<Image>()!, Icon.Star, Palette.Apricot);
            pages.cartridges[k] = new FriendBookPages.Cartridge { illustration = picture, hidden = hidden.sceneObject, won = won.sceneObject };
        }
    }

    private static Sprite? stampRing;

    /// <summary>
    /// Same pattern as the effect pictures: painted on first use, and again if the engine has
    /// destroyed the sprite.
    /// </summary>
    private static Sprite StampRing => stampRing is { IsAlive: true } s ? s : stampRing = PaintStampRing();

    private static Sprite PaintStampRing()
    {
        var p = new TexturePainter(192, 192, PaintOrigin.BottomLeft, "Friend book stamp print");
        // Clear white rather than clear black, so that filtering at the edge of the strokes does
        // not mix in a dark fringe.
        p.Clear(new Color(1f, 1f, 1f, 0f));
        p.StrokeCircle(96f, 96f, 92f, 10f, Color.white);
        p.StrokeCircle(96f, 96f, 74f, 4f, Color.white);
        return Sprite.Create(p.Apply()!, 100f);
    }

    // ---- the gauge and the emblem ----

    private static SceneObject BuildGauge()
    {
        var rt = HudKit.Rect("FriendBookCompletionGauge", null!, Centre, Vector2.Zero, Vector2.Zero, typeof(FriendBookCompletionGauge));
        // Placed for a parent that spans the spread: it lies at the top of the right page and ends
        // at 0.84, before the page number that starts at 0.87.
        rt.anchorMin = new Vector2(0.55f, 0.885f);
        rt.anchorMax = new Vector2(0.84f, 0.93f);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.sceneObject.SetActive(false);
        var gauge = rt.sceneObject.GetComponent<FriendBookCompletionGauge>()!;
        var track = HudKit.Stretch("Track", rt, typeof(Image));
        // The track takes the left 72% and the number starts at 74%, so the two never touch.
        track.anchorMax = new Vector2(0.72f, 1f);
        HudKit.SetPanel(track.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Color.FromBytes(236, 228, 246), 18f, 0f, 0f));
        // A child of the track rather than of the gauge, so the fill's full width means the end of
        // the track and not of the number beside it.
        var fill = HudKit.Stretch("Fill", track, typeof(Image));
        gauge.fill = HudKit.SetPanel(fill.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Palette.Mint, 18f, 0f, 0f));
        var value = HudKit.Text("Value", rt, Centre, Vector2.Zero, Vector2.Zero, 30);
        Stretch(value.rectTransform, 0.74f, 0f, 1f, 1f);
        gauge.value = value;
        return rt.sceneObject;
    }

    /// <summary>
    /// One image and three sprites for FriendBookEmblem to choose from. The image is given no
    /// sprite here, so the emblem must pick one before it is shown.
    /// </summary>
    private static SceneObject BuildEmblem()
    {
        var rt = HudKit.Rect("FriendBookEmblem", null!, Centre, Vector2.Zero, new Vector2(40f, 40f), typeof(Image), typeof(FriendBookEmblem));
        rt.sceneObject.SetActive(false);
        var emblem = rt.sceneObject.GetComponent<FriendBookEmblem>()!;
        emblem.image = rt.sceneObject.GetComponent<Image>();
        // A small mark should not catch touches meant for what lies beneath it.
        emblem.image!.raycastTarget = false;
        emblem.image.preserveAspect = true;
        emblem.pal = HudKit.IconSprite(Icon.Heart, Palette.Rose);
        // The friend and bff emblems use the same star and differ only in colour, blue against
        // violet, so keep the two colours easy to tell apart.
        emblem.friend = HudKit.IconSprite(Icon.Star, Color.FromBytes(90, 178, 222));
        emblem.bff = HudKit.IconSprite(Icon.Star, Color.FromBytes(190, 120, 250));
        return rt.sceneObject;
    }
}
