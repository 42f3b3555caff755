/*
 * Exercises the shop against three offers that cover the edge cases: a free game, one with a
 * negative price that needs no ads, and one that costs 100 candy or three ads. The constructor
 * builds the shop on a bare canvas and replaces the ads manager with ReadyAds, whose recorded
 * callbacks the tests run to report an ad as earned or not. Display binds cards to the offers
 * still open, and a requested reward freezes all the cards until its callback arrives. Further
 * tests cover saved ad counts, damaged data and the parsing of the offer list.
 */
using Handheld.Content.Interface;
using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Interface.Skins;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface.Shop;

/// <summary>The cartridge shop: which cards show, buying with candy, unlocking by rewarded ads and the freeze while one is pending.</summary>
public class CartridgeShopTests : PlayTest
{
    private readonly MenuShop shop;
    private readonly ReadyAds readyAds;

    public CartridgeShopTests()
    {
        // The views must be registered before AddTo builds the shop from them.
        CartridgeShopViews.Register();
        readyAds = new SceneObject("ReadyAds", Hub.transform, typeof(ReadyAds)).GetComponent<ReadyAds>()!;
        Hub.adsManager = readyAds;
        var screen = new SceneObject("Screen", typeof(RectTransform), typeof(Canvas));
        shop = CartridgeShopViews.AddTo((RectTransform)screen.transform, hud);
        shop._listOfGameInShop =
        [
            new GameShop { nbGame = 1, price = 0, nbRewardToUnlock = 2 },
            new GameShop { nbGame = 2, price = -5, nbRewardToUnlock = 0 },
            new GameShop { nbGame = 3, price = 100, nbRewardToUnlock = 3 },
        ];
        // With 50 candy the free and negative offers can be bought and the one at 100 cannot.
        scene.dataManager.SetCandy(50);
    }

    /// <summary>
    /// Cards are kept and switched off instead of being removed, so only the active ones count as
    /// shown.
    /// </summary>
    private List<CartContainer> Shown => shop._cartContainer.Where(c => c.sceneObject.activeSelf).ToList();

    /// <summary>
    /// Single also checks the shop: it throws if no card shows the game or if two do.
    /// </summary>
    private CartContainer CardOf(int game) => Shown.Single(c => c._gameCart!.nbGame == game);

    private DataManager Data => scene.dataManager;

    [Fact]
    public void Every_offer_not_owned_for_real_shows_and_a_trial_copy_shows_without_its_trial_button()
    {
        // The second argument makes this a trial copy, which does not count as owned; the offer
        // must therefore remain on sale.
        Data.AddGames(3, true);
        shop.Display();
        Assert.Equal([1, 2, 3], Shown.Select(c => c._gameCart!.nbGame));
        Assert.False(CardOf(3).bTestGame!.sceneObject.activeSelf);
        Assert.True(CardOf(1).bTestGame!.sceneObject.activeSelf);
        Assert.False(shop.emptyState!.activeSelf);
        Assert.Equal("0", CardOf(2)._tBuyCandy!.text);  // a negative price shows and costs 0
        Assert.Equal(1f, CardOf(2)._sBreward!.value);    // no ads needed: a full bar
        Assert.Equal("0/3", CardOf(3)._tBuyReward!.text);
        Assert.False(CardOf(3)._bBuy!.interactable);     // 100 candy, 50 in hand
        Assert.Equal(CardOf(3).unaffordablePriceColor, CardOf(3)._tBuyCandy!.color);
    }

    [Fact]
    public void With_every_offer_owned_only_the_empty_state_shows_and_the_cards_are_kept()
    {
        shop.Display();
        int made = shop._cartContainer.Count;
        foreach (int n in new[] { 1, 2, 3 }) Data.AddGames(n, false);
        shop.Hide();
        shop.Display();
        Assert.Empty(Shown);
        Assert.True(shop.emptyState!.activeSelf);
        Assert.Equal(made, shop._cartContainer.Count);
    }

    [Theory]
    [InlineData(1, 50, true, 50, 0)]    // free: owned, no purchase event
    [InlineData(2, 50, true, 50, 0)]    // negative price: free
    [InlineData(3, 50, false, 50, 0)]   // too dear
    [InlineData(3, 150, true, 50, 1)]
    public void Buying_spends_the_price_owns_the_game_and_counts_only_paid_purchases(int game, int candy, bool bought, int left, int events)
    {
        Data.SetCandy(candy);
        shop.Display();
        CardOf(game).Buy();
        // A trial copy does not pass as bought. In the last row 150 candy less the price of 100
        // leaves 50, and only that purchase sends an event.
        Assert.Equal(bought, Data.HasGame(game) && !Data.IsGameTested(game));
        Assert.Equal(left, Data.GetCandy());
        Assert.Equal(events, Counted(CustomEvents.CartridgeBought));
        if (bought) Assert.True(CardOf(game).ownedState!.activeSelf);
    }

    [Fact]
    public void An_earned_ad_is_on_disk_at_once_and_only_the_first_callback_counts_while_the_freeze_holds_every_card()
    {
        shop.Display();
        var card = CardOf(3);
        card.RequestReward();
        Assert.True(shop.RewardPending);
        Assert.All(Shown, c => Assert.False(c._bBuy!.interactable || c._bReward!.interactable || c.bTestGame!.interactable));
        // Game 1 is free, so nothing but the freeze can refuse this purchase.
        CardOf(1).Buy();
        Assert.False(Data.HasGame(1));
        // Reopening while pending keeps the cards as they were.
        shop.Hide();
        shop.Display();
        Assert.Same(card, CardOf(3));

        // Single proves that one ad was requested, even though the shop was hidden and shown again
        // while it was pending.
        var callback = readyAds.rewarded.Single()!;
        callback(true);
        // The repeated call must be ignored, otherwise the card would read 2/3.
        callback(true);
        Assert.False(shop.RewardPending);
        Assert.Equal("1/3", card._tBuyReward!.text);
        // Another store over the same folder reads it: it reached the disk before any hide.
        Preferences.Open(dataFolder);
        Assert.Equal(1, Data.GetDataShop().Single(d => d.nbGame == 3).Reward);
    }

    [Fact]
    public void A_refused_or_unearned_ad_releases_the_freeze_and_counts_nothing_and_no_ads_needed_unlocks_at_the_first()
    {
        shop.Display();
        CardOf(3).RequestReward();
        // False reports an ad that was not earned: the freeze ends, but no entry is written to the
        // shop data.
        readyAds.rewarded.Single()!(false);
        Assert.False(shop.RewardPending);
        Assert.Empty(Data.GetDataShop());

        CardOf(2).RequestReward();
        // The list still holds the callback of the first request, so the last one is taken. Game 2
        // needs 0 ads, so a single earned one unlocks it.
        readyAds.rewarded[^1]!(true);
        Assert.True(Data.HasGame(2));
        Assert.Equal(1, sound.Count("Candy"));
        Assert.Equal(0, Counted(CustomEvents.CartridgeBought));
    }

    [Fact]
    public void A_card_rebound_to_another_game_loads_its_count_and_a_late_callback_for_the_old_one_only_releases_the_freeze()
    {
        // Game 1 needs two ads and has one saved, so the late callback below would have completed
        // it.
        Data.SetDataShop([new DataContainer { nbGame = 1, Reward = 1 }]);
        shop.Display();
        var first = shop._cartContainer[0];
        Assert.Equal(1, first._nbReward);
        first.RequestReward();
        // Game 1 is bought meanwhile elsewhere: the first card now shows game 2.
        Data.AddGames(1, false);
        // A rebinding raises the version by one, which lets a callback notice that its card has
        // moved on.
        int before = first.version;
        shop.RefreshCards();
        Assert.Equal(2, first._gameCart!.nbGame);
        Assert.Equal(before + 1, first.version);
        Assert.Equal(0, first._nbReward);
        readyAds.rewarded.Single()!(true);
        Assert.False(shop.RewardPending);
        // Game 2 needs no ads, so counting the late reward for the card's new game would have
        // unlocked it at once.
        Assert.False(Data.HasGame(2));
        Assert.Equal(0, first._nbReward);
    }

    [Fact]
    public void Unreadable_shop_data_reads_as_fresh_and_the_shop_still_opens()
    {
        ADataManager.SetString("SHOPDATA", "{broken");
        shop.Display();
        Assert.Equal(3, Shown.Count);
        Assert.All(Shown, c => Assert.Equal(0, c._nbReward));
        shop.Hide();
        // Hiding replaces the broken text with one readable entry for each of the three offers.
        Assert.Equal(3, Data.GetDataShop().Count);
    }

    [Fact]
    public void The_offer_list_drops_repeated_games_and_numbers_outside_the_catalogue_with_an_error()
    {
        // One error for each dropped entry: the second 1, then 43 and -1. With a catalogue of 43
        // the valid numbers run from 0 to 42.
        ExpectErrors(3);
        var offers = GameShop.Parse("""[{"nbGame":1},{"nbGame":1},{"nbGame":43},{"nbGame":-1},{"nbGame":2}]""", 43);
        Assert.Equal([1, 2], offers.Select(o => o.nbGame));
    }

    [Fact]
    public void The_offers_we_ship_name_every_game_a_fresh_save_lacks_once()
    {
        var offers = GameShop.Load(Handheld.Content.Play.MiniGameTable.Load().Count);
        var fresh = Data.GetGames();
        var expected = Enumerable.Range(0, Handheld.Content.Play.MiniGameTable.Load().Count).Where(n => !fresh.Contains(n));
        // Order sorts but keeps duplicates, so a game offered twice fails here just as a missing
        // one does.
        Assert.Equal(expected, offers.Select(o => o.nbGame).Order());
    }
}
