/*
 * Drives the skin shop from its counter prompt to a saved, equipped skin, with an ads service that
 * holds reward callbacks until a test calls them. The constructor registers content and views,
 * installs that service on the hub and places the counter so that the player already stands in its
 * prompt zone. Tests then open the shop, act through its methods or buttons, and compare three
 * things: the view, the player's control flags and the saved collection. A pending reward is the
 * state that matters most, because it blocks the shop's actions yet must outlive the shop's
 * closing and even its destruction.
 */
using Handheld.Content.Consoles;
using Handheld.Content.Interface;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface.Skins;

/// <summary>An ads service whose rewarded ad is ready or not, as the test says.</summary>
internal sealed class ReadyAds : AdsManager
{
    public bool ready = true, visible;
    public readonly List<Action<bool>?> rewarded = new();
    public override bool IsRewardedAdReady() => ready;
    public override bool IsInterstitialOrRewardedVisible() => visible;
    public override bool ShowRewarded(Action<bool>? action)
    {
        // Keeps the callback instead of calling it, so a test chooses when the reward arrives,
        // with what result and how often.
        rewarded.Add(action);
        return true;
    }
}

/// <summary>The skin counter's prompt and shop: opening, the frozen actions of a pending reward, and what a reward grants.</summary>
public class ConsoleSkinShopTests : PlayTest
{
    private readonly ConsoleSkinShop shop;
    private readonly ReadyAds readyAds;
    private readonly Canvas sceneHud;

    public ConsoleSkinShopTests()
    {
        ConsoleContent.Register();
        SkinShopViews.Register();
        readyAds = new SceneObject("ReadyAds", Hub.transform, typeof(ReadyAds)).GetComponent<ReadyAds>()!;
        Hub.adsManager = readyAds;
        var counter = new SceneObject("Counter", game.map!.transform);
        // Puts the player at z = -2 as seen from the counter, inside the prompt zone, so tests
        // start with the prompt showing.
        counter.transform.position = character.transform.position + new Vector3(0f, 0f, 2f);
        shop = counter.AddComponent<ConsoleSkinShop>();
        sceneHud = new SceneObject("Scene HUD", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        // One frame lets the shop update once, so its view and prompt are in place before a test
        // reads them.
        Step();
    }

    private CasualSecondarySkinShopView View => shop.view!;

    /// <summary>
    /// Compares localization keys rather than displayed text, so the assertions do not depend on
    /// the language.
    /// </summary>
    private string Label(GameLocalizedLabel? label) => label!.key;

    [Fact]
    public void The_prompt_shows_only_in_front_of_the_counter_while_the_player_may_explore()
    {
        Assert.True(View.prompt!.sceneObject.activeSelf);
        player.IsControllable = false;
        Step();
        Assert.False(View.prompt!.sceneObject.activeSelf);
        player.IsControllable = true;
        // Moves the player from z = -2 to z = 8 relative to the counter, which is behind it.
        character.transform.position += new Vector3(0f, 0f, 10f);
        Step();
        Assert.False(View.prompt!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Coordinates are relative to the counter, with negative z in front. The cases bracket the
    /// limits: the near edge lies between 0.2 and 2 in front, the far edge between 2 and 4.9, and
    /// the side edge between 3.2 and 3.4.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, true)]
    [InlineData(0f, -0.2f, false)]   // inside the counter
    [InlineData(0f, -4.9f, false)]   // too far
    [InlineData(3.2f, -2f, true)]
    [InlineData(-3.4f, -2f, false)]  // too far aside
    [InlineData(0f, 2f, false)]      // behind it
    public void The_prompt_zone_is_in_front_of_the_counter(float x, float z, bool inside) =>
        Assert.Equal(inside, ConsoleSkinShop.InPromptZone(new Vector3(x, 0f, z)));

    [Fact]
    public void Opening_takes_control_hides_only_the_scene_interface_and_closing_gives_everything_back()
    {
        // The three flags start at the opposite of what an open shop sets, so both the takeover
        // and the later restoration show up as changes.
        player.movementLocked = false;
        player.canFight = true;
        player.consolebuttonLocked = false;
        // This canvas sits under the hub while the scene HUD does not; only the latter may be
        // hidden, or windows belonging to the hub would vanish behind the shop.
        var hubCanvas = new SceneObject("Hub window", Hub.transform, typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        shop.Open();
        Assert.True(shop.IsOpen);
        Assert.False(player.IsControllable);
        Assert.True(player.movementLocked);
        Assert.False(player.canFight);
        Assert.True(player.consolebuttonLocked);
        Assert.False(sceneHud.enabled);
        Assert.True(hubCanvas.enabled);
        Assert.True(View.canvas!.enabled);
        Assert.True(View.panel!.activeSelf);
        Assert.False(View.prompt!.sceneObject.activeSelf);
        Assert.Equal("original", shop.Selected);
        // There is one card for each catalogue entry, the original included.
        Assert.Equal(ConsoleSkinCatalog.Load()!.entries.Length, shop.cards.Count);
        Assert.Equal("Skin.Equipped", Label(View.equipLabel));

        shop.Close();
        Assert.False(shop.IsOpen);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.True(player.canFight);
        Assert.False(player.consolebuttonLocked);
        Assert.True(sceneHud.enabled);
        // The list of hidden canvases must be emptied on closing, so that a later opening starts
        // from a clean list.
        Assert.Empty(shop.hidden);
    }

    [Fact]
    public void An_equipped_skin_the_catalogue_no_longer_lists_opens_on_the_original()
    {
        // Saves an id that is missing from the catalogue both as owned and as equipped, so opening
        // has to fall back instead of looking up a card that does not exist.
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = ["gone"], equipped = "gone" });
        shop.Open();
        Assert.Equal("original", shop.Selected);
    }

    [Fact]
    public void A_fresh_collection_counts_none_of_the_skins_and_their_cards_are_mysteries_that_cannot_be_picked()
    {
        shop.Open();
        // The original is left out of the total because it is not a skin to collect, so the
        // counter reads 0 of entries minus one.
        int skins = ConsoleSkinCatalog.Load()!.entries.Length - 1;
        Assert.Equal([0, skins], View.count!.arguments.Cast<int>());
        // Card 0 is the original, which is selected from the start; card 1 is the first skin that
        // still has to be discovered.
        var mystery = shop.cards[1];
        Assert.False(mystery.button!.interactable);
        Assert.True(mystery.mystery!.activeSelf);
        Assert.False(mystery.thumbnail!.sceneObject.activeSelf);
        Assert.Equal("Skin.Discover", Label(mystery.title));
        Assert.True(shop.cards[0].selected!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_reward_freezes_the_shop_then_grants_selects_and_unfreezes_and_only_the_first_callback_counts()
    {
        shop.Open();
        shop.WatchReward();
        Assert.True(shop.RewardPending);
        Assert.Equal("Skin.VideoPending", Label(View.unlockLabel));
        Assert.False(View.close!.interactable);
        Assert.False(View.unlock!.interactable);
        // Close is refused while the reward is pending, so the shop must still be open afterwards.
        shop.Close();
        shop.Select("original");
        Assert.True(shop.IsOpen);

        // Single also proves that exactly one ad was requested.
        var callback = readyAds.rewarded.Single()!;
        callback(true);
        Assert.False(shop.RewardPending);
        var owned = ConsoleSkinCollection.Read().owned!;
        Assert.Single(owned);
        Assert.Equal(owned[0], shop.Selected);
        Assert.Equal("Skin.Unlocked", shop.statusKey);
        Assert.Equal(1, sound.Count("Console_Unlock"));
        Assert.Equal("Skin.Equip", Label(View.equipLabel));
        Assert.True(View.equip!.interactable);

        // A provider may report the same reward twice; the second call must not grant another
        // skin.
        callback(true);
        Assert.Single(ConsoleSkinCollection.Read().owned!);
    }

    [Fact]
    public void A_reward_arriving_after_a_club_session_closed_the_shop_is_still_granted_and_releases_the_freeze()
    {
        shop.Open();
        shop.WatchReward();
        // An active club session closes the shop on the next frame even though a reward is
        // pending, unlike a direct call to Close, which is refused in that state.
        SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>();
        Step();
        Assert.False(shop.IsOpen);
        // The request stays pending after the forced closing while the player is already free;
        // only the callback ends it.
        Assert.True(shop.RewardPending);
        Assert.True(player.IsControllable);
        readyAds.rewarded.Single()!(true);
        Assert.Single(ConsoleSkinCollection.Read().owned!);
        Assert.False(shop.RewardPending);
        // The grant is silent because the shop is no longer open to present it.
        Assert.Equal(0, sound.Count("Console_Unlock"));
        SalonRoom.Active = null;
    }

    [Fact]
    public void A_reward_arriving_after_the_shop_is_gone_is_still_saved()
    {
        shop.Open();
        shop.WatchReward();
        // Home rebuilds the map: the counter goes with it.
        game.state = Game.States.Home;
        Step(2);
        // The component has been destroyed by now, so the callback below has to save the reward
        // without relying on a living shop.
        Assert.False(shop);
        readyAds.rewarded.Single()!(true);
        Assert.Single(ConsoleSkinCollection.Read().owned!);
    }

    /// <summary>
    /// The first case has no ad loaded; the second has one ready while another is on screen. Both
    /// must stop before ShowRewarded is called, as the empty callback list shows.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Skin.VideoUnavailable")]
    [InlineData(true, true, "Skin.VideoUnavailable")]
    public void No_ready_ad_or_one_already_showing_only_says_so(bool ready, bool visible, string status)
    {
        readyAds.ready = ready;
        readyAds.visible = visible;
        shop.Open();
        shop.WatchReward();
        Assert.False(shop.RewardPending);
        Assert.Empty(readyAds.rewarded);
        Assert.Equal(status, Label(View.status));
    }

    [Fact]
    public void An_unearned_reward_grants_nothing_and_a_throwing_provider_releases_the_request()
    {
        shop.Open();
        shop.WatchReward();
        // False means the video ended without earning the reward: nothing is saved, and the
        // request ends so that another can be made.
        readyAds.rewarded.Single()!(false);
        Assert.Empty(ConsoleSkinCollection.Read().owned!);
        Assert.Equal("Skin.VideoIncomplete", shop.statusKey);

        ExpectErrors();
        // The provider is passed in as a delegate, so a throwing one can stand in for the ads
        // service. The exception must not leave the request pending, or the shop would stay
        // frozen.
        shop.RequestReward(_ => throw new InvalidOperationException("no ad"));
        Assert.False(shop.RewardPending);
        Assert.Equal("Skin.VideoUnavailableLater", shop.statusKey);
    }

    [Fact]
    public void With_every_skin_owned_the_unlock_reads_complete_without_its_video_icon()
    {
        // Owns each catalogue entry except the original, which leaves nothing for a reward to
        // grant.
        var all = ConsoleSkinCatalog.Load()!.entries.Select(e => e.id).Where(id => id != "original").ToList();
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = all });
        shop.Open();
        Assert.Equal("Skin.Complete", Label(View.unlockLabel));
        Assert.False(View.unlock!.interactable);
        Assert.False(View.videoIcon!.sceneObject.activeSelf);
        // Called directly, past the disabled button, to show that the method itself also refuses
        // to request an ad.
        shop.WatchReward();
        Assert.Empty(readyAds.rewarded);
    }

    [Fact]
    public void Equipping_the_selected_skin_saves_it_and_plays_the_equip_sound()
    {
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = ["ocean"] });
        shop.Open();
        shop.Select("ocean");
        Assert.Equal("Skin.Name.ocean", Label(View.title));
        // Goes through the button's click event, so the wiring between view and shop is tested as
        // well.
        View.equip!.onClick.Invoke();
        Assert.Equal("ocean", ConsoleSkinCollection.Read().equipped);
        Assert.Equal(1, sound.Count("Console_Equip"));
        Assert.Equal("Skin.Equipped", Label(View.equipLabel));
        Assert.False(View.equip.interactable);
    }

    /// <summary>
    /// Each cell is half of the width left after one gap: (660 - 20) / 2 = 320, with a height of
    /// 240. For a width of 100 the formula gives 40, so a minimum of 80 applies and the height is
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(660f, 20f, 320f)]
    [InlineData(100f, 20f, 80f)]
    public void The_grid_lays_two_columns_of_four_by_three_cards(float width, float spacing, float cell)
    {
        shop.Open();
        View.viewport!.sizeDelta = new Vector2(width, 400f);
        // With both anchors on the same point, sizeDelta is the viewport's actual size and does
        // not depend on its parent.
        View.viewport.anchorMin = View.viewport.anchorMax = new Vector2(0.5f, 0.5f);
        View.grid!.spacing = new Vector2(spacing, spacing);
        shop.UpdateLayout();
        Assert.Equal(new Vector2(cell, 0.75f * cell), View.grid.cellSize);
    }

    /// <summary>
    /// Runs 20 frames to settle, then returns the smallest allocation of three windows of 20
    /// frames. A one-off allocation spoils only the window it falls in, while a per-frame one
    /// raises all three and so remains in the minimum.
    /// </summary>
    private long SteadyFrameBytes()
    {
        Step(20);
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(20);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void The_open_shop_with_its_turning_preview_allocates_nothing_a_closed_one_does_not()
    {
        long closed = SteadyFrameBytes();
        shop.Open();
        // Without a model the preview would have nothing to turn, and the measurement would miss
        // the work it is meant to cover.
        Assert.True(shop.Preview!.Model);
        long open = SteadyFrameBytes();
        Assert.True(open <= closed, $"open {open} bytes over 20 frames, closed {closed}");
        // The comparison with the closed shop comes first because its message gives both figures;
        // this one then demands zero outright.
        Assert.Equal(0, open);
    }
}
