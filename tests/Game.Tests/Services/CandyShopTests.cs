/*
 * Runs the candy shop inside a started game over scripted fake services and checks what the player
 * sees and is paid. Every test begins with Shop(), which installs the fakes, starts the game and
 * gives it a shop instance; Pack and Candy then read a button and the current balance. The store
 * answers over later frames, so the tests call Step between displaying, buying and checking. The
 * fakes field holds the latest set, so confirmations can be read after a purchase.
 */
using Handheld.Content.Publisher;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class CandyShopTests : PublisherTest
{
    private FakeServices fakes = null!;

    /// <summary>
    /// The fakes and the bag's price are in place before StartGame, so the store starts against
    /// them. The test makes this shop itself, and therefore has to hand it to the game through
    /// menuInApp.
    /// </summary>
    private MenuInapp Shop()
    {
        fakes = Services.UseFakes();
        fakes.Store.Prices["candy_bag"] = 1.99m;
        var scene = StartGame();
        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>(ShopViews.ShopPath)!;
        var shop = EngineObject.Instantiate(template, scene.root.transform).GetComponentInChildren<MenuInapp>(true)!;
        scene.game.menuInApp = shop;
        return shop;
    }

    /// <summary>
    /// Single makes the lookup throw unless exactly one button carries the key.
    /// </summary>
    private static BBuyCoins Pack(MenuInapp shop, string key) => shop.GetComponentsInChildren<BBuyCoins>(true).Single(b => b.inappKey == key);

    private static int Candy => OVBehaviour.DATAMANAGER.GetCandy();

    [Fact]
    public void A_pack_shows_its_price_once_the_store_has_started_and_pays_its_candy()
    {
        var shop = Shop();
        shop.DisplayAll();
        Step();
        var bag = Pack(shop, "candy_bag");
        Assert.Equal("", bag.tPrice!.text);                     // the store is still starting
        Assert.Equal("+3,000", bag.tTitle!.text);
        // The title needs no store, but the price stays empty until start-up has finished, which
        // these five steps cover.
        Step(5);
        Assert.Equal("1.99 USD", bag.tPrice.text);
        Assert.False(bag.cross!.activeSelf);

        bag.bBuy!.onClick.Invoke();
        Step(2);
        Assert.Equal(3000, Candy);
        // Strips comma, dot, space and no-break space, so "3,000" and "3 000" both compare as
        // "3000" whatever grouping is used.
        Assert.Equal("3000", shop.menuCoin!.baCandy!.text.Replace(",", "").Replace(".", "").Replace(" ", "").Replace("\u00a0", ""));
        Assert.Single(fakes.Store.Confirmed);
        // The event counter holds the amount earned, 3000, not the number of purchases.
        Assert.Equal(3000, Hub.analyticsManager.GetSession().events["custom_event_" + CustomEvents.CandyEarned]);
    }

    [Fact]
    public void A_made_up_old_price_is_never_shown()
    {
        var shop = Shop();
        var bag = Pack(shop, "candy_bag");
        bag.isFakeDiscount = true;
        bag.fakeMultiplierPrice = 2f;
        shop.DisplayAll();
        Step(6);
        Assert.Equal("1.99 USD", bag.tPrice!.text);
        Assert.False(bag.cross!.activeSelf);
    }

    [Fact]
    public void A_destroyed_pack_button_stops_listening_and_a_later_purchase_waits_for_the_next_one()
    {
        var shop = Shop();
        shop.DisplayAll();
        Step(6);
        var store = Hub.inAppManager;
        Assert.True(store.HasListener("candy_chest", true));
        // No Step follows, so the listener has to be gone by the time this call returns.
        EngineObject.DestroyImmediate(shop.sceneObject);
        Assert.False(store.HasListener("candy_chest", true));

        ExpectErrors();                                         // the reward waits: no button to pay it
        store.BuyProductID("candy_chest");
        Step(2);
        Assert.Equal(0, Candy);
        var again = EngineObject.Instantiate(Handheld.Engine.Assets.Resources.Load<SceneObject>(ShopViews.ShopPath)!).GetComponentInChildren<MenuInapp>(true)!;
        OVBehaviour.GAME.menuInApp = again;
        again.DisplayAll();
        // The purchase already completed, so one step after the new button appears is enough to
        // pay the waiting 8,000 candy.
        Step();
        Assert.Equal(8000, Candy);
    }

    [Fact]
    public void The_home_counter_opens_the_shop_and_follows_the_balance()
    {
        var shop = Shop();
        var home = new SceneObject("Home", typeof(RectTransform));
        var coin = home.AddComponent<DefaultMenuCoin>();
        coin.tMoney = new SceneObject("Money", home.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        coin.bMenuInApp = new SceneObject("Plus", home.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        Step();
        Assert.Equal("0", coin.tMoney!.text);
        coin.bMenuInApp!.onClick.Invoke();
        Assert.True(shop.IsOpen && shop.IAPCoin!.sceneObject.activeSelf && shop.separators[0].activeSelf);
        OVBehaviour.DATAMANAGER.SetCandy(1500);
        // No Step since SetCandy: the counter must change within that call.
        Assert.Equal("1,500", coin.tMoney.text);

        Step();
        shop.bBack!.onClick.Invoke();
        Assert.False(shop.IsOpen);
        Assert.False(shop.IAPCoin.sceneObject.activeSelf);      // the section goes with the shop
        // Display reopens the shop without its coin section, which needs its own call.
        shop.Display();
        Assert.False(shop.IAPCoin.sceneObject.activeSelf);
        shop.DisplayInappCoin();
        Assert.True(shop.IAPCoin.sceneObject.activeSelf);
    }
}
