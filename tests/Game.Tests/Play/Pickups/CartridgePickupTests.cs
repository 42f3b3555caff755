/*
 * Checks the cartridge pickup, which gives a game in return for a rewarded ad. TakeIt only asks
 * for the ad; the answer, sent here through FinishRewarded, grants the game, removes the pin and
 * the pickup, and shows a reward card. The tests vary what happens around that answer: no ad
 * ready, not earned, given twice, or arriving after the pickup is gone.
 */
namespace Orvane.Tests.Pickups;

public sealed class CartridgePickupTests : PickupTest
{
    private CollectableCart NewCart(int game) => Pickup<CollectableCart>("Cart", new Vector3(0f, 0f, 4f), c => c.nbGame = game);

    /// <summary>
    /// Searches the whole scene, so it finds a card wherever it hangs and gives null when there is
    /// none.
    /// </summary>
    private static CasualSecondaryCartridgeView? Card => SceneObject.FindFirstObjectOfType<CasualSecondaryCartridgeView>();

    [Fact]
    public void A_cartridge_of_an_owned_game_is_removed_before_its_first_frame_without_a_pin()
    {
        scene.dataManager.AddGames(7, false);
        var cart = NewCart(7);
        // Fetched before the frame that removes the cartridge; its zero children afterwards show
        // that no model was built.
        var look = cart.transform.GetChild(0);
        Step();
        Assert.False(cart);
        Assert.Empty(minimap.added);
        Assert.Equal(0, look.childCount);
    }

    [Fact]
    public void A_cartridge_not_owned_shows_its_model_and_a_secret_pin()
    {
        var cart = NewCart(7);
        Step();
        Assert.True(cart);
        Assert.Equal("Cartridge7(Clone)", cart.transform.GetChild(0).GetChild(0).sceneObject.name);
        // The flag is true here and false for a candy: it marks the pin as secret.
        Assert.Equal([(cart.sceneObject, true)], minimap.added);
    }

    [Fact]
    public void Without_a_ready_ad_the_cartridge_stays_where_it_is()
    {
        var cart = NewCart(7);
        Step();
        cart.TakeIt();
        Step();
        Assert.True(cart);
        Assert.False(scene.dataManager.HasGame(7));
        Assert.Empty(minimap.removed);
        Assert.Null(Card);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_is_given_once_and_only_when_earned(bool earned)
    {
        ads.rewardedReady = true;
        var cart = NewCart(7);
        Step();
        cart.TakeIt();
        Assert.False(scene.dataManager.HasGame(7)); // nothing before the ad's answer
        ads.FinishRewarded(earned);
        // Sent as earned in both cases, so it must neither grant twice nor turn an earlier refusal
        // into a reward.
        ads.FinishRewarded(true); // a late second answer is ignored
        Step();
        Assert.Equal(earned, scene.dataManager.HasGame(7));
        Assert.Equal(!earned, (bool)cart);
        Assert.Equal(earned ? 1 : 0, minimap.removed.Count);
        // The game arrives as not yet tested.
        if (earned) Assert.False(scene.dataManager.IsGameTested(7));
        Assert.Equal(earned, Card is not null);
        if (earned) Assert.Single(SceneObject.FindObjectsOfType<CasualSecondaryCartridgeView>());
    }

    [Fact]
    public void The_reward_card_outlives_the_pickup_it_came_from()
    {
        ads.rewardedReady = true;
        var cart = NewCart(7);
        Step();
        cart.TakeIt();
        ads.FinishRewarded(true);
        // Long enough for the pickup to be gone, while the card and its cartridge model must still
        // stand until continue is pressed.
        StepSeconds(2f);
        Assert.False(cart);
        var card = Card;
        Assert.NotNull(card);
        Assert.Equal("Cartridge7(Clone)", card!.GetComponent<CartridgeRewardPresentation>()!.Cartridge!.name);
        card.continueButton!.onClick.Invoke();
        Step();
        Assert.Null(Card);
    }

    /// <summary>
    /// The answer is a success, yet the game is not granted, because the pickup that asked no
    /// longer exists.
    /// </summary>
    [Fact]
    public void An_answer_for_a_pickup_gone_meanwhile_does_nothing()
    {
        ads.rewardedReady = true;
        var cart = NewCart(7);
        Step();
        cart.TakeIt();
        EngineObject.Destroy(cart.sceneObject);
        Step();
        ads.FinishRewarded(true);
        Step();
        Assert.False(scene.dataManager.HasGame(7));
        Assert.Null(Card);
    }
}
