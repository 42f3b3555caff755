/*
 * Checks what follows a won duel: the unlock progress panel, then the candy panel with its plain
 * and doubled claims, and the return to exploring. WinAgainst plays a duel and closes its result,
 * which opens the unlock panel; hiding that one opens the candy panel. Ads are completed by hand
 * through TestAds, so tests can claim twice, repeat a callback or show the panel again while an ad
 * is pending. Other tests drive the unlock gauge directly through Display and advance time for its
 * animation.
 */
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

/// <summary>A rate popup that counts its openings.</summary>
internal sealed class CountingRatePopup : OVRatePopup
{
    public int shown;
    /// <summary>
    /// The base method isn't called, so the popup itself does not open.
    /// </summary>
    public override void Show(int initialValue) => shown++;
}

public sealed class RewardTests : PlayTest
{
    private readonly EarnCoin earn;
    private readonly UnlockPrevision unlock;

    public RewardTests()
    {
        Template(4, 100f, 100f, 3);
        var coin = hud.menuCoin;
        var earnObject = new SceneObject("EarnCoin", coin.transform, typeof(RectTransform), typeof(EarnCoin));
        // Starts inactive so that the reward flow is what shows it.
        earnObject.SetActive(false);
        earn = earnObject.GetComponent<EarnCoin>()!;
        coin.earnCoin = earn;
        unlock = BuildUnlock(coin);
        coin.unlockPrevision = unlock;
    }

    private static UnlockPrevision BuildUnlock(MenuCoin coin)
    {
        var o = new SceneObject("UnlockPrevision", coin.transform, typeof(RectTransform));
        // The panel must not wake before its fields are assigned, since it wires its buttons then.
        o.SetActive(false);
        var u = o.AddComponent<UnlockPrevision>();
        u.tPoucentage = new SceneObject("Percent", o.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        u.tNoThx = new SceneObject("NoThanks", o.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        u.filledImage = new SceneObject("Fill", o.transform, typeof(RectTransform), typeof(Image)).GetComponent<Image>();
        u.bNoThx = new SceneObject("NoThx", o.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        u.bUnlock = new SceneObject("Unlock", o.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        // Games 6 and 7 are the ones the gauge can unlock, in this order.
        u._unlockGames = [6, 7];
        o.SetActive(true); // created: it reads the saved gauge and wires its buttons
        o.SetActive(false);
        return u;
    }

    private CasualSecondaryRewardView View => earn.rewardView!;
    private Button TakeIt => earn.bTakeIt!;
    private Button Doubled => earn.bReward!;
    private int Candy => scene.dataManager.GetCandy();

    /// <summary>A duel won against a rival of <paramref name="rank"/>, its result closed: the candy panel comes next.</summary>
    private void WinAgainst(int rank)
    {
        // The rank must be set before the win, because the candy amount is scaled by it.
        rival.rank = rank;
        StartDuel(4);
        for (int i = 0; i < 3; i++) player.AddPoint();
        Banner.view!.victoryButton!.onClick.Invoke();
    }

    /// <summary>
    /// Ranks 0 to 6 multiply the base amount by 0.5, 1, 1.5, 2, 3, 4 and 5; ranks outside that
    /// range count as 1. Fractions are dropped: 99 * 0.5 = 49.5 gives 49, and 99 * 1.5 = 148.5
    /// gives 148.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 49)]
    [InlineData(1, 50, 99)]
    [InlineData(2, 75, 148)]
    [InlineData(3, 100, 198)]
    [InlineData(4, 150, 297)]
    [InlineData(5, 200, 396)]
    [InlineData(6, 250, 495)]
    [InlineData(7, 50, 99)]
    [InlineData(-1, 50, 99)]
    public void The_candy_scales_with_the_beaten_rivals_rank(int rank, int low, int high)
    {
        Assert.Equal(low, EarnCoin.CandyFor(rank, 50));
        Assert.Equal(high, EarnCoin.CandyFor(rank, 99));
    }

    [Fact]
    public void A_win_outside_a_cartridge_duel_shows_the_unlock_progress_then_the_candy()
    {
        WinAgainst(6);
        Assert.True(unlock.sceneObject.activeSelf);
        Assert.Equal(1, unlock.Progress);
        // Hiding the unlock panel is what hands over to the candy panel.
        unlock.Hide();
        Assert.True(earn.sceneObject.activeInHierarchy);
        Assert.InRange(earn.Candy, 250, 495);
        Assert.Equal(earn.Candy.ToString(), View.count!.text);
        Assert.False(TakeIt.sceneObject.activeSelf);
        Assert.True(Doubled.sceneObject.activeSelf);
        // The plain claim button is held back for about 2 s, while the doubling button is there
        // from the start.
        StepSeconds(2.05f);
        Assert.True(TakeIt.sceneObject.activeSelf);
    }

    [Fact]
    public void Doubling_pays_twice_counts_once_and_returns_to_exploring()
    {
        ads.rewardedReady = true;
        WinAgainst(0);
        unlock.Hide();
        int before = Candy;
        Doubled.onClick.Invoke();
        Assert.False(Doubled.interactable);
        ads.FinishRewarded(true);
        ads.FinishRewarded(true); // a repeated callback pays nothing more
        Assert.Equal(before + 2 * earn.Candy, Candy);
        Assert.Equal(1, Counted(CustomEvents.RewardDoubled));
        Assert.Equal(1, sound.Count("Candy"));
        Assert.False(earn.sceneObject.activeSelf);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.Null(game.miniGame);
    }

    [Fact]
    public void Doubling_without_a_ready_ad_reopens_both_buttons_and_pays_nothing()
    {
        WinAgainst(2);
        unlock.Hide();
        int before = Candy;
        // Rewarded ads are not ready by default, so the false outcome arrives within this click
        // and both buttons are usable again when it returns.
        Doubled.onClick.Invoke();
        Assert.True(Doubled.interactable);
        Assert.True(TakeIt.interactable);
        Assert.Equal(before, Candy);
        Assert.False(earn.claimPending);
    }

    [Fact]
    public void A_second_claim_while_the_first_ad_plays_is_ignored()
    {
        // Both kinds of ad are available, so the second click is stopped by the pending claim and
        // not by a missing ad.
        ads.showInterstitials = true;
        ads.rewardedReady = true;
        WinAgainst(1);
        unlock.Hide();
        int before = Candy;
        TakeIt.onClick.Invoke();
        Doubled.onClick.Invoke();
        Assert.Empty(ads.rewarded);
        ads.CloseInterstitial();
        Assert.Equal(before + earn.Candy, Candy);
        Assert.Equal(0, Counted(CustomEvents.RewardDoubled));
    }

    [Fact]
    public void An_old_reveal_or_ad_callback_does_nothing_in_a_new_presentation()
    {
        ads.showInterstitials = true;
        WinAgainst(1);
        unlock.Hide();
        TakeIt.onClick.Invoke();
        StepSeconds(1f);
        // The second presentation begins 1 s into the first, so its reveal is due at about 3 s on
        // the clock of the first.
        earn.Display(); // shown again before the reveal and before the ad closed
        int before = Candy;
        ads.CloseInterstitial();
        Assert.Equal(before, Candy);
        // At 2.1 s the first reveal would have been due, but the second presentation is only 1.1 s
        // old. One more second brings it to 2.1 s and its own reveal.
        StepSeconds(1.1f); // the first reveal's time: inert
        Assert.False(TakeIt.sceneObject.activeSelf);
        StepSeconds(1f);
        Assert.True(TakeIt.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void The_rate_popup_follows_a_claim_from_level_five(int levelAfterWin, int shown)
    {
        var popup = new SceneObject("RatePopup", typeof(CountingRatePopup)).GetComponent<CountingRatePopup>()!;
        game.ratePopup = popup;
        // Winning raises the level by one, so the level is set one below the value under test.
        // Level 4 after the win stays below the threshold and level 5 meets it.
        ADataManagerLevel(levelAfterWin - 1);
        WinAgainst(1);
        unlock.Hide();
        TakeIt.onClick.Invoke();
        Assert.Equal(shown, popup.shown);
    }

    private static void ADataManagerLevel(int level) => ADataManager.SetInt(DataManager.LEVEL, level);

    [Fact]
    public void The_unlock_gauge_fills_by_thirds_and_unlocks_on_the_third_win()
    {
        ADataManagerLevel(5);
        // Each win adds a third, and the text rounds: 2 / 3 is 66.7 and shows as 67%.
        var expected = new[] { ("33%", "No thanks"), ("67%", "No thanks"), ("100%", "Unlock") };
        foreach (var (percent, label) in expected)
        {
            unlock.Display();
            StepSeconds(1.05f);
            Assert.Equal(percent, unlock.tPoucentage!.text);
            Assert.Equal(label, unlock.tNoThx!.text);
            // Deactivated directly rather than through Hide, so the gauge can be shown again
            // without opening the candy panel.
            unlock.sceneObject.SetActive(false);
        }
        Assert.True(scene.dataManager.HasGame(6));
        // The saved progress is back at 0 after the unlock while the image stays full, so the
        // player still sees the completed gauge.
        Assert.Equal(0, unlock.Progress);
        Assert.Equal(1f, unlock.filledImage!.fillAmount, 3);
    }

    [Fact]
    public void The_unlock_gauge_is_saved_when_it_changes()
    {
        ADataManagerLevel(5);
        unlock.Display();
        Assert.Equal(1, scene.dataManager.GetLastLvlUnlock());
        // A second panel reads its gauge from the saved data when created, so a progress of 1
        // can't come from the first panel's memory.
        var reloaded = BuildUnlock(hud.menuCoin);
        Assert.Equal(1, reloaded.Progress);
    }

    [Fact]
    public void With_every_game_unlocked_the_screen_hands_over_to_the_candy_at_once()
    {
        // Both unlockable games are owned, so the panel has nothing to offer and the gauge does
        // not advance.
        scene.dataManager.AddGames(6, false);
        scene.dataManager.AddGames(7, false);
        unlock.Display();
        Assert.False(unlock.sceneObject.activeSelf);
        Assert.True(earn.sceneObject.activeInHierarchy);
        Assert.Equal(0, unlock.Progress);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_owned_games_debug_key_works_in_test_builds_only(bool testBuild, int lines)
    {
        OVManager.testBuildOverride = testBuild;
        scene.dataManager.AddGames(3, false);
        unlock.sceneObject.SetActive(true);
        var input = new ScriptedInput();
        input.Tap(Key.B);
        // The log may already hold such lines, so only the increase is compared.
        int before = Log.Recent.Count(e => e.Message.StartsWith("unlock game : "));
        Step(2);
        Assert.Equal(before + lines, Log.Recent.Count(e => e.Message.StartsWith("unlock game : ")));
    }
}
