/*
 * Builds the candy shop and the rate popup as UI trees, and fits them and their entry points into
 * a game scene. BuildShop and BuildRatePopup each return an active canvas whose single screen
 * child is switched off and carries the component that runs it. AddTo doesn't call them: it loads
 * templates by the two paths, instantiates them under the scene root and stores the components in
 * the Game. It then searches the HUD for its controller, menu and home screen, and adds the candy
 * counters' buttons and the ad panel according to what it finds.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;
using static Handheld.Content.Publisher.PublisherKit;

namespace Handheld.Content.Publisher;

/// <summary>
/// The candy shop ("GameUI/CandyShop"), the rate popup ("GameUI/RatePopup") and what they add to the game
/// scene: the home screen's candy counter and its in-world ad panel, the "+" on the HUD's candy counter, and the
/// scene's in-world ad manager.
/// </summary>
public static class ShopViews
{
    /// <summary>
    /// AddTo loads the templates by these two paths. If a load gives null, that screen is left out
    /// and the Game's field stays as it was.
    /// </summary>
    public const string ShopPath = "GameUI/CandyShop";
    public const string RatePopupPath = "GameUI/RatePopup";
    public const int ShopSortingOrder = 20;
    /// <summary>
    /// Higher than SettingsViews.SortingOrder (25000), so the popup also sorts over an open
    /// settings window.
    /// </summary>
    public const int RateSortingOrder = 26000;

    /// <summary>The three packs: store key, picture, candy and the name's key.</summary>
    public static readonly (string key, PublisherPictures.Picture picture, int gain, string name)[] Packs =
    [
        ("candy_handful", PublisherPictures.Picture.CandyHandful, 1000, "Shop.Handful"),
        ("candy_bag", PublisherPictures.Picture.CandyBag, 3000, "Shop.Bag"),
        ("candy_chest", PublisherPictures.Picture.CandyChest, 8000, "Shop.Chest"),
    ];

    private static HudKit.PanelLook CardLook => Look(Palette.Cream, 40f, 14f);

    // ---- the candy shop ----

    public static SceneObject BuildShop()
    {
        using var pictures = HudKit.Pictures();
        var root = HudKit.OverlayCanvas("CandyShop", ShopSortingOrder);
        var screen = HudKit.Stretch("MenuInapp", root.transform, typeof(Image));
        screen.sceneObject.GetComponent<Image>()!.color = Palette.Mint;
        // The component goes on the child that is switched off at the end, not on the canvas root.
        // Searches for it must therefore include inactive objects, as AddTo does by passing true.
        var shop = screen.sceneObject.AddComponent<MenuInapp>();
        screen.sceneObject.AddComponent<CasualScreenObserver>();

        var header = HudKit.Rect("Header", screen, Top, new Vector2(0f, -150f), new Vector2(660f, 170f), typeof(Image));
        HudKit.PanelImage(header, Look(Palette.Cream, 44f, 14f));
        var badge = HudKit.Rect("Badge", header, Left, new Vector2(90f, 0f), new Vector2(120f, 120f), typeof(Image));
        HudKit.PanelImage(badge, Look(Palette.Rose, 60f, 6f, 4f));
        var candy = HudKit.Rect("Icon", badge, Middle, Vector2.Zero, new Vector2(80f, 80f), typeof(Image));
        HudKit.SetIcon(candy.sceneObject.GetComponent<Image>()!, Icon.Candy, Palette.Ink);
        var title = HudKit.Label("Title", header, Left, new Vector2(290f, 0f), new Vector2(240f, 80f), 50, "Shop.Title");
        title.alignment = TextAnchor.MiddleLeft;
        // Built last in the header so that its layer, stretched over the whole header, comes after
        // the badge and title.
        shop.menuCoin = Counter(header);

        var separator = HudKit.Label("Packs", screen, Top, new Vector2(0f, -300f), new Vector2(600f, 56f), 34, "Shop.Packs");
        shop.separators = [separator.sceneObject];

        var section = HudKit.Rect("IAPCoin", screen, Top, new Vector2(0f, -690f), new Vector2(660f, 700f));
        shop.IAPCoin = section.sceneObject.AddComponent<MenuInappCoin>();
        // One card per entry of Packs, from the top in array order. The section is 700 high and
        // the third card ends at 690, so a fourth pack needs a taller section or a smaller step.
        for (int i = 0; i < Packs.Length; i++) PackCard(section, i);

        shop.bBack = HudKit.Button("Back", screen, Bottom, new Vector2(0f, 200f), new Vector2(320f, 110f), Palette.Cream, "Shop.Back", Icon.Arrow, 40);
        // Half a turn makes the arrow point the other way, for going back. The button may have no
        // face icon, in which case there is nothing to turn.
        if (HudKit.FaceIcon(shop.bBack) is { } backIcon) backIcon.localEulerAngles = new Vector3(0f, 0f, 180f);
        // Only the screen is switched off and the root stays active, so showing the shop means
        // activating this child.
        screen.sceneObject.SetActive(false);
        return root;
    }

    private static MenuCoin Counter(RectTransform header)
    {
        // MenuCoin sits on the stretched layer while the visible pill is a child, handed over as
        // candyDisplay. AddTo reads that same field on the HUD's counter to find where the "+"
        // goes.
        var layer = HudKit.Stretch("MenuCoin", header);
        var coin = layer.sceneObject.AddComponent<MenuCoin>();
        var pill = HudKit.Rect("CandyDisplay", layer, Right, new Vector2(-130f, 0f), new Vector2(220f, 84f), typeof(Image));
        HudKit.PanelImage(pill, Look(Palette.Mint, 30f, 4f));
        var icon = HudKit.Rect("Icon", pill, Left, new Vector2(44f, 0f), new Vector2(60f, 60f), typeof(Image));
        HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Candy, Palette.Rose);
        // Shifted 26 to the right of the pill's middle to leave room for the icon at its left end.
        // The amount isn't written here.
        coin.baCandy = HudKit.Text("Candy", pill, Middle, new Vector2(26f, 0f), new Vector2(140f, 64f), 40);
        coin.candyDisplay = pill;
        return coin;
    }

    private static void PackCard(RectTransform section, int index)
    {
        var (key, picture, gain, name) = Packs[index];
        // Centres lie at -115, -350 and -585. With a height of 210 the cards are 25 apart, and the
        // first starts 10 below the section's top.
        var card = HudKit.Rect("Pack " + key, section, Top, new Vector2(0f, -115f - index * 235f), new Vector2(640f, 210f), typeof(Image));
        HudKit.PanelImage(card, CardLook);
        var glow = HudKit.Rect("Glow", card, Left, new Vector2(120f, 0f), new Vector2(180f, 180f), typeof(Image));
        // The stronger apricot glow goes by position, not by pack: whichever entry is third in
        // Packs gets it, so reordering the array moves the highlight.
        HudKit.PanelImage(glow, Look(index == 2 ? Palette.Apricot.WithAlpha(0.55f) : Palette.Rose.WithAlpha(0.35f), 90f, 0f));
        Picture("Picture", card, Left, new Vector2(120f, 0f), new Vector2(170f, 170f), picture);
        var buy = card.sceneObject.AddComponent<BBuyCoins>();
        // The store key and the candy amount come from the same Packs entry, so what is bought and
        // what is granted are changed together there.
        buy.inappKey = key;
        buy.gain = gain;
        // The amount and, further down, the price are made as empty texts and handed to BBuyCoins;
        // only the pack's name has its key set here.
        buy.tTitle = HudKit.Text("Gain", card, Left, new Vector2(330f, 30f), new Vector2(220f, 70f), 52);
        buy.tTitle.alignment = TextAnchor.MiddleLeft;
        var label = HudKit.Label("Name", card, Left, new Vector2(330f, -36f), new Vector2(220f, 46f), 30, name, FontStyle.Normal);
        label.alignment = TextAnchor.MiddleLeft;
        buy.bBuy = HudKit.Button("Buy", card, Right, new Vector2(-110f, 0f), new Vector2(180f, 100f), Palette.Apricot, null);
        buy.tPrice = HudKit.Text("Price", buy.bBuy.transform, Middle, Vector2.Zero, new Vector2(160f, 70f), 36);
        // A thin bar made after the price so that it lies across it as a strike-through. It starts
        // hidden, and BBuyCoins holds the object to switch it.
        var cross = HudKit.Rect("Cross", buy.bBuy.transform, Middle, Vector2.Zero, new Vector2(150f, 6f), typeof(Image));
        cross.sceneObject.GetComponent<Image>()!.color = Palette.Ink;
        buy.cross = cross.sceneObject;
        cross.sceneObject.SetActive(false);
    }

    // ---- the rate popup ----

    public static SceneObject BuildRatePopup()
    {
        using var pictures = HudKit.Pictures();
        var root = HudKit.OverlayCanvas("RatePopup", RateSortingOrder);
        var screen = HudKit.Stretch("OVRatePopup", root.transform, typeof(Image));
        screen.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.55f);
        var popup = screen.sceneObject.AddComponent<OVRatePopup>();
        // Both values count stars, so they have to stay within the five built below. Here the
        // starting value already equals the redirect minimum.
        popup.initialValue = 4;
        popup.minValueForRedirect = 4;
        popup.showOnce = true;
        popup._iStar = PublisherPictures.Get(PublisherPictures.Picture.StarFull);
        // The star sprites are set before the loop because each star image takes its first sprite
        // from _iEmptyStar.
        popup._iEmptyStar = PublisherPictures.Get(PublisherPictures.Picture.StarEmpty);

        var stars = HudKit.Rect("Stars", screen, Middle, new Vector2(0f, 40f), new Vector2(640f, 560f), typeof(Image));
        HudKit.PanelImage(stars, Look(Palette.Cream, 48f, 20f));
        popup._starsWindow = stars.sceneObject;
        var heart = HudKit.Rect("Badge", stars, Top, new Vector2(0f, -6f), new Vector2(120f, 120f), typeof(Image));
        HudKit.PanelImage(heart, Look(Palette.Rose, 60f, 8f, 4f));
        var heartIcon = HudKit.Rect("Icon", heart, Middle, Vector2.Zero, new Vector2(70f, 70f), typeof(Image));
        HudKit.SetIcon(heartIcon.sceneObject.GetComponent<Image>()!, Icon.Heart, Palette.Ink);
        HudKit.Label("Title", stars, Top, new Vector2(0f, -130f), new Vector2(560f, 70f), 50, "Rate.Title");
        HudKit.Label("Question", stars, Top, new Vector2(0f, -210f), new Vector2(560f, 90f), 30, "Rate.Question", FontStyle.Normal);
        popup._bStarClose = HudKit.Button("Close", stars, TopRight, new Vector2(-54f, -54f), new Vector2(84f, 84f), Palette.Rose, null, Icon.Cross);
        var row = new OVRatePopup.StarButton[5];
        for (int i = 0; i < 5; i++)
        {
            // Stars are centred on the panel: (i - 2) * 112 gives -224, -112, 0, 112 and 224. At
            // 104 wide they are 8 apart and reach 276 to either side, inside the panel's 320. A
            // different count needs another middle index than 2.
            var star = HudKit.Rect("Star " + (i + 1), stars, Bottom, new Vector2((i - 2) * 112f, 175f), new Vector2(104f, 104f), typeof(Image), typeof(Button));
            var image = star.sceneObject.GetComponent<Image>()!;
            image.sprite = popup._iEmptyStar;
            image.preserveAspect = true;
            var button = star.sceneObject.GetComponent<Button>()!;
            button.targetGraphic = image;
            // The array runs from left to right, so index 0 is the object named "Star 1". Image
            // and button are kept as a pair because a tap on one star can change the sprites of
            // others.
            row[i] = new OVRatePopup.StarButton { image = image, button = button };
        }
        popup._bStars = row;
        HudKit.Label("Reward", stars, Bottom, new Vector2(0f, 70f), new Vector2(560f, 50f), 28, "Rate.Reward", FontStyle.Normal);

        // Takes the same place as the star window, so only one of the two may show at a time. The
        // star window stays active and this one is switched off, which makes the stars the first
        // thing seen once the screen is activated.
        var improve = HudKit.Rect("Improvement", screen, Middle, new Vector2(0f, 40f), new Vector2(640f, 520f), typeof(Image));
        HudKit.PanelImage(improve, Look(Palette.Cream, 48f, 20f));
        popup._improvementWindow = improve.sceneObject;
        HudKit.Label("Title", improve, Top, new Vector2(0f, -100f), new Vector2(560f, 70f), 48, "Rate.Thanks");
        HudKit.Label("Body", improve, Middle, new Vector2(0f, 20f), new Vector2(540f, 160f), 32, "Rate.Improve", FontStyle.Normal);
        popup._bImprovementSubmit = HudKit.Button("Submit", improve, Bottom, new Vector2(0f, 90f), new Vector2(320f, 104f), Palette.Mint, "Rate.Ok", Icon.Check, 40);
        improve.sceneObject.SetActive(false);
        screen.sceneObject.SetActive(false);
        return root;
    }

    // ---- the game scene ----

    /// <summary>
    /// Puts the shop, the rate popup and the in-world ad manager into a game scene being built (its root
    /// inactive), hands them to the game, and adds the home screen's counter and ad panel and the HUD counter's "+".
    /// </summary>
    public static void AddTo(SceneObject root, Game game, SceneObject hud)
    {
        // The scene root is the parent of the ad manager, the shop and the popup alike, so they
        // live and go with the scene.
        new SceneObject("InWorldAds", root.transform, typeof(InWorldAdsManager));
        if (Handheld.Engine.Assets.Resources.Load<SceneObject>(ShopPath) is { } shopTemplate)
            game.menuInApp = EngineObject.Instantiate(shopTemplate, root.transform).GetComponentInChildren<MenuInapp>(true)!;
        // Handled apart from the shop, so either template can be absent without keeping the other
        // out.
        if (Handheld.Engine.Assets.Resources.Load<SceneObject>(RatePopupPath) is { } rateTemplate)
            game.ratePopup = EngineObject.Instantiate(rateTemplate, root.transform).GetComponentInChildren<OVRatePopup>(true);

        var controller = hud.GetComponentInChildren<CasualUIController>(true);
        // Remembers whether the HUD has the casual controller. This one answer decides below who
        // wires the shop button and whether the home screen gets its own counter.
        bool header = controller;
        // The shop is one of the screens the casual interface hides its groups for.
        if (controller && game.menuInApp) controller!.observedScreens.Add(game.menuInApp.sceneObject);
        var menu = hud.GetComponentInChildren<MenuGame>(true);
        // Adds the "+" only when the menu has no shop button yet and its counter has a pill to
        // hold it. An existing button is kept, so running this again on the same HUD doesn't add a
        // second one.
        if (menu && menu!.bShopInApp is null && menu.menuCoin && menu.menuCoin.candyDisplay is { } pill)
        {
            // Centred 8 outside the pill's left edge, so the 64 wide button straddles that edge,
            // from -40 to 24.
            menu.bShopInApp = Plus(pill, new Vector2(-8f, 0f));
            // The casual interface wires the button itself when it is there.
            if (!header) menu.bShopInApp.onClick.AddListener(() => { if (game) game.menuInApp.DisplayAll(); });
        }
        var home = hud.GetComponentInChildren<MenuHome>(true);
        if (!home) return;
        // The casual header shows the candy counter on the home screen too; without it the home screen has its own.
        if (!header) AddCounterToHome(home!);
        // Runs with or without the casual header; only a HUD without a home screen, which returned
        // above, goes without the panel.
        AddAdPanelToHome(home!);
    }

    private static Button Plus(RectTransform pill, Vector2 offset)
    {
        // Plus is called both from AddTo, which holds no picture scope, and from AddCounterToHome,
        // which does. It opens its own to work in either case, so scopes can nest.
        using var pictures = HudKit.Pictures();
        var plus = HudKit.Rect("ShopInApp", pill, Left, offset, new Vector2(64f, 64f), typeof(Image), typeof(Button));
        var bg = HudKit.PanelImage(plus, Look(Palette.Apricot, 32f, 4f, 3f));
        var button = plus.sceneObject.GetComponent<Button>()!;
        button.targetGraphic = bg;
        var label = HudKit.Text("Plus", plus, Middle, new Vector2(0f, 2f), new Vector2(56f, 56f), 48);
        label.text = "+";
        return button;
    }

    private static void AddCounterToHome(MenuHome home)
    {
        using var pictures = HudKit.Pictures();
        var screen = (RectTransform)home.transform;
        // Anchored to the screen's top left corner. The centre is at 150 and the width 230, so the
        // counter runs from 35 to 265 from the left edge.
        var layer = HudKit.Rect("DefaultMenuCoin", screen, new Vector2(0f, 1f), new Vector2(150f, -74f), new Vector2(230f, 84f), typeof(Image));
        HudKit.PanelImage(layer, Look(Palette.Cream, 30f, 8f));
        var coin = layer.sceneObject.AddComponent<DefaultMenuCoin>();
        var icon = HudKit.Rect("Icon", layer, Left, new Vector2(48f, 0f), new Vector2(60f, 60f), typeof(Image));
        coin.iMoney = icon.sceneObject.GetComponent<Image>();
        HudKit.SetIcon(coin.iMoney!, Icon.Candy, Palette.Rose);
        coin.tMoney = HudKit.Text("Candy", layer, Middle, new Vector2(6f, 0f), new Vector2(110f, 60f), 38);
        coin.coins = layer.sceneObject;
        // The offset equals the counter's width, which puts the "+" on the right edge, unlike the
        // HUD's on the left. The button is handed to DefaultMenuCoin and gets no listener here.
        coin.bMenuInApp = Plus(layer, new Vector2(230f, 0f));
    }

    // An in-world ad panel under the title card, framed; it hides with its frame while it has no ad.
    private static void AddAdPanelToHome(MenuHome home)
    {
        using var pictures = HudKit.Pictures();
        var screen = (RectTransform)home.transform;
        var frame = HudKit.Rect("AdFrame", screen, new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(460f, 150f), typeof(Image));
        HudKit.PanelImage(frame, Look(Palette.Cream, 26f, 10f));
        // The frame is 460 by 150 and the ad 436 by 126, leaving a border of 12 on each side. The
        // placement's width and height repeat the ad's size, so change them together.
        var unit = HudKit.Rect("AdUnit", frame, Middle, Vector2.Zero, new Vector2(436f, 126f), typeof(RawImage), typeof(InWorldAdPlacementUI));
        unit.sceneObject.GetComponent<RawImage>()!.color = Color.white;
        var placement = unit.sceneObject.GetComponent<InWorldAdPlacementUI>()!;
        placement.placementId = "home-panel";
        placement.width = 436;
        placement.height = 126;
        // Sits on the frame and also gets the frame as gParent, so the frame is handled along with
        // the ad inside it.
        var replace = frame.sceneObject.AddComponent<ReplaceUIUnit>();
        replace.gParent = frame.sceneObject;
        // Without an ad the panel and its frame stay out of sight until the first fill.
        unit.sceneObject.GetComponent<RawImage>()!.enabled = false;
        frame.sceneObject.GetComponent<Image>()!.enabled = false;
    }
}
