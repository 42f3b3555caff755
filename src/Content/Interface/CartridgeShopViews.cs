/*
 * Builds the shop screen in code and hands its controls to a MenuShop component through that
 * component's fields. Register only ties the offers' asset path to their data file. AddTo builds
 * the header, the scrolling list and the empty state, takes one switched-off card from
 * CardTemplate as the pattern for the rows, then loads the offers and links the shop to the HUD.
 * The screen is left inactive, so opening it is up to other code.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Play;
using Handheld.Content.Publisher;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Interface;

/// <summary>
/// The cartridge shop screen of the exploring HUD (<see cref="MenuGame.menuShop"/>): a header with the candy
/// balance, a scrolling list of cards (the cartridge picture, the game's name, buy for candy, the ad unlock with
/// its progress bar, and a one-time trial) and an empty state. The offers come from "Play/ShopOffers.json".
/// </summary>
public static class CartridgeShopViews
{
    public const float CardHeight = 250f;
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f, 0.5f), Left = new(0f, 0.5f);

    public static void Register() => Resources.RegisterFile(GameShop.AssetPath, GameShop.DataFile);

    /// <summary>
    /// Returns the shop and also stores it in the HUD. A second call would add another screen and
    /// point the HUD at the newer one.
    /// </summary>
    public static MenuShop AddTo(RectTransform screen, MenuGame hud)
    {
        var root = HudKit.Stretch("MenuShop", screen, typeof(Image), typeof(CasualScreenObserver));
        root.sceneObject.GetComponent<Image>()!.color = Palette.Mint;
        var safe = HudKit.Stretch("SafeArea", root, typeof(CasualViewport));
        var shop = root.sceneObject.AddComponent<MenuShop>();

        var header = HudKit.Rect("Header", safe, Top, new Vector2(0f, -130f), new Vector2(660f, 150f), typeof(Image));
        HudKit.PanelImage(header, HudKit.Panel(Palette.Cream, 44f, 14f));
        shop._closeButton = HudKit.Button("Close", header, Left, new Vector2(80f, 0f), new Vector2(100f, 100f), Palette.Mint, null, Icon.Cross);
        HudKit.Label("Title", header, Middle, new Vector2(-45f, 0f), new Vector2(250f, 70f), 36, "Cartridges.Title");
        var pill = HudKit.Rect("Candy", header, new Vector2(1f, 0.5f), new Vector2(-105f, 0f), new Vector2(170f, 80f), typeof(Image));
        HudKit.PanelImage(pill, HudKit.Panel(Palette.Mint, 30f, 4f));
        var icon = HudKit.Rect("Icon", pill, Left, new Vector2(40f, 0f), new Vector2(54f, 54f), typeof(Image));
        HudKit.SetIcon(icon.sceneObject.GetComponent<Image>()!, Icon.Candy, Palette.Rose);
        shop.candyBalance = HudKit.Text("Value", pill, Middle, new Vector2(22f, 0f), new Vector2(120f, 60f), 36);

        var card = HudKit.Stretch("List", safe, typeof(Image));
        // On a stretched rect the offsets are insets: 30 at the sides, 40 at the bottom and 230 at
        // the top, which keeps the list below the header.
        card.offsetMin = new Vector2(30f, 40f);
        card.offsetMax = new Vector2(-30f, -230f);
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream.WithAlpha(0.6f), 40f, 0f));
        var (scroll, _, content) = SkinShopViews.ScrollArea(card, 16f, typeof(VerticalLayoutGroup));
        var layout = content.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = 18f;
        // The layout sizes the cards: full width, and the height each card's LayoutElement
        // prefers. Without forced height a short list keeps its card size instead of spreading
        // out. Three cards need 8 + 3 * 250 + 2 * 18 + 16 = 810 units.
        layout.childControlHeight = true;
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        layout.childForceExpandWidth = true;
        layout.padding = new RectOffset(4, 4, 8, 16);
        shop._scrollRect = scroll;
        shop._content = content.sceneObject;
        // The pattern card hangs under the screen's root, not under the list's content, so it is
        // never laid out as a row.
        shop._prefContainer = CardTemplate(root);

        // Parented to the list's panel and not to the scrolling content, so the message neither
        // scrolls nor takes a row.
        var empty = HudKit.Rect("EmptyState", card, Middle, Vector2.Zero, new Vector2(520f, 300f));
        var emptyIcon = HudKit.Rect("Icon", empty, Top, new Vector2(0f, -70f), new Vector2(130f, 130f), typeof(Image));
        emptyIcon.sceneObject.GetComponent<Image>()!.sprite = HudKit.IconSprite(Icon.Cartridge, Palette.Ink);
        HudKit.Label("Message", empty, Bottom, new Vector2(0f, 70f), new Vector2(500f, 120f), 34, "Cartridges.Empty", FontStyle.Normal);
        shop.emptyState = empty.sceneObject;
        empty.sceneObject.SetActive(false);

        // The mini-game count comes from the same table that sets the resource manager's counts in
        // GameScene, so both follow one source.
        shop._listOfGameInShop = GameShop.Load(MiniGameTable.Load().Count);
        hud.menuShop = shop;
        root.sceneObject.SetActive(false);
        return shop;
    }

    private static CartContainer CardTemplate(Transform parent)
    {
        var rt = HudKit.Rect("CartContainer", parent, Middle, Vector2.Zero, new Vector2(620f, CardHeight), typeof(Image), typeof(LayoutElement), typeof(CartContainer));
        HudKit.PanelImage(rt, HudKit.Panel(Palette.Cream, 36f, 8f));
        // This is the height the list's layout reads; the size given to the rect above does not
        // decide a row's height there.
        rt.sceneObject.GetComponent<LayoutElement>()!.preferredHeight = CardHeight;
        var card = rt.sceneObject.GetComponent<CartContainer>()!;
        var picture = HudKit.Rect("Cartridge", rt, Left, new Vector2(100f, 0f), new Vector2(150f, 190f), typeof(Image));
        card.tempCarImage = picture.sceneObject.GetComponent<Image>();
        card.tempCarImage!.preserveAspect = true;
        // Pointer hits pass through the picture to what lies behind it.
        card.tempCarImage.raycastTarget = false;
        card._tNameGame = HudKit.Text("Name", rt, Top, new Vector2(90f, -44f), new Vector2(400f, 56f), 34);
        card._tNameGame.alignment = TextAnchor.MiddleLeft;

        card._bBuy = HudKit.Button("Buy", rt, Bottom, new Vector2(-10f, 140f), new Vector2(190f, 84f), Palette.Rose, null, Icon.Candy);
        // The icon moves left of centre to leave room for the price, whose box runs from -31 to 79
        // across the face. A button without a face icon is left as it is.
        if (HudKit.FaceIcon(card._bBuy) is { } candyIcon) candyIcon.anchoredPosition = new Vector2(-52f, 0f);
        card._tBuyCandy = HudKit.Text("Price", card._bBuy.transform, Middle, new Vector2(24f, 0f), new Vector2(110f, 56f), 32);

        card._bReward = HudKit.Button("Reward", rt, Bottom, new Vector2(200f, 140f), new Vector2(190f, 84f), Palette.Apricot, null, Icon.Star);
        if (HudKit.FaceIcon(card._bReward) is { } starIcon) starIcon.anchoredPosition = new Vector2(-52f, 0f);
        card._tBuyReward = HudKit.Text("Progress", card._bReward.transform, Middle, new Vector2(24f, 0f), new Vector2(110f, 56f), 32);
        card._sBreward = PublisherKit.VolumeSlider("Bar", rt, Bottom, new Vector2(200f, 50f), new Vector2(180f, 28f));
        // The slider serves as a progress bar here: a smooth range up to 1 that the player cannot
        // drag.
        card._sBreward.maxValue = 1f;
        card._sBreward.wholeNumbers = false;
        card._sBreward.interactable = false;
        // Under the reward button the bar shows and hides with it. The position must be set again
        // after the move, because it now counts from the button's bottom edge: that edge is at 140
        // - 42 = 98 on the card, so -30 puts the bar at 68.
        card._sBreward.transform.SetParent(card._bReward.transform, false);
        ((RectTransform)card._sBreward.transform).anchoredPosition = new Vector2(0f, -30f);

        card.bTestGame = HudKit.Button("Try", rt, Bottom, new Vector2(-10f, 56f), new Vector2(150f, 56f), Palette.Mint, "UI.Trial", null, 26);
        // The plate shares the space of the buy and reward buttons, so it starts hidden.
        var owned = HudKit.Rect("Owned", rt, Bottom, new Vector2(90f, 120f), new Vector2(300f, 80f), typeof(Image));
        HudKit.PanelImage(owned, HudKit.Panel(Palette.Mint, 30f, 0f));
        HudKit.Label("Label", owned, Middle, Vector2.Zero, new Vector2(280f, 60f), 32, "UI.Owned");
        card.ownedState = owned.sceneObject;
        owned.sceneObject.SetActive(false);
        // The pattern itself stays off; code that shows a card has to switch it on.
        rt.sceneObject.SetActive(false);
        return card;
    }
}
