/*
 * Drives the desktop house ads as a player would: clicks and keys go in through InputFeed, frames
 * advance with Step, and the results are read from ad events, the active view and the texts the
 * recording painter kept. The constructor initializes the mediation and subscribes to both
 * full-screen formats, after which Show loads an ad, waits for it and puts it on screen. The tests
 * cover countdowns, skipping, rewards, input blocking, the banner strip, the consent dialog and
 * the debugger screen.
 */
using System.Numerics;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using GameInput = Handheld.Engine.Input.Input;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class HouseAdTests : ServiceTest
{
    /// <summary>
    /// Must match the screen size that ServiceTest sets, because the views work out their button
    /// rectangles from these values and the clicks land in that space.
    /// </summary>
    private const float W = 540, H = 1170;
    /// <summary>
    /// Short durations keep the tests brief; the waits below are chosen just past them, such as 0.3
    /// s for a 0.2 s load and 3.1 s for a 3 s interstitial.
    /// </summary>
    private readonly DesktopAdMediation ads = new(new DesktopAdSettings { InterstitialSeconds = 3, RewardedSeconds = 4, LoadSeconds = 0.2f });
    private readonly List<string> events = new();

    public HouseAdTests()
    {
        foreach (var (e, kind) in new[] { (ads.Interstitial, "inter"), (ads.Rewarded, "rewarded") })
        {
            e.Displayed += (_, _) => events.Add(kind + " displayed");
            e.Hidden += (_, _) => events.Add(kind + " hidden");
            e.Clicked += (_, _) => events.Add(kind + " clicked");
            e.RewardReceived += (_, _, _) => events.Add(kind + " reward");
            e.RevenuePaid += (_, i) => events.Add(kind + " paid " + i.NetworkName);
        }
        ads.Initialize();
        StepSeconds(0.3f);
        Assert.True(ads.IsInitialized);
    }

    /// <summary>
    /// Needs the mediation initialized, which the constructor does. The final Step lets the display
    /// happen, so the displayed and paid events are in the list by the time the view is returned.
    /// </summary>
    private HouseAdView Show(bool rewarded)
    {
        if (rewarded) ads.LoadRewarded("r"); else ads.LoadInterstitial("i");
        StepSeconds(0.3f);
        if (rewarded) ads.ShowRewarded("r"); else ads.ShowInterstitial("i");
        Step();
        return ads.ShowingView!;
    }

    [Fact]
    public void An_interstitial_counts_down_in_real_time_and_closes_only_after_it()
    {
        var view = Show(rewarded: false);
        Assert.Equal(["inter displayed", "inter paid HouseAds"], events);
        Assert.Contains("Close in 3", DrawnTexts());

        Time.Freeze(this);              // the game paused for the ad: the countdown still runs
        Click(view.CornerRect(W, H));   // too early: nothing happens
        Assert.True(ads.IsFullScreenAdShowing);
        // These 3 s come on top of the frames already stepped, so the countdown is over even
        // though game time is frozen.
        StepSeconds(3f);
        Assert.Contains("Close", DrawnTexts());
        Click(view.CornerRect(W, H));
        Step();
        Assert.False(ads.IsFullScreenAdShowing);
        Assert.Equal("inter hidden", events[^1]);
        Assert.DoesNotContain("inter reward", events);
    }

    [Theory]
    [InlineData(false, new[] { "rewarded displayed", "rewarded paid HouseAds", "rewarded hidden" })]
    [InlineData(true, new[] { "rewarded displayed", "rewarded paid HouseAds", "rewarded reward", "rewarded hidden" })]
    public void A_rewarded_ad_can_be_skipped_which_gives_the_reward_up(bool watchToTheEnd, string[] expected)
    {
        var view = Show(rewarded: true);
        Assert.Equal("Skip", view.CornerLabel);
        Assert.Contains("Reward in 4", DrawnTexts());
        // 4.1 s passes the 4 s reward time, so the same corner click then closes the ad with its
        // reward. Without the wait, the click is a skip and only the reward event is missing.
        if (watchToTheEnd) StepSeconds(4.1f);
        Click(view.CornerRect(W, H));
        Step();
        Assert.Equal(expected, events);
    }

    [Fact]
    public void A_click_on_the_ad_body_is_an_ad_click_and_the_back_key_skips()
    {
        var view = Show(rewarded: true);
        // Click aims at the centre of the card, away from the corner button, so the ad reports a
        // click and stays open.
        Click(view.CardRect(W, H));
        Step();
        Assert.Contains("rewarded clicked", events);
        Assert.True(ads.IsFullScreenAdShowing);

        // Escape arrives well before the 4 s are up, so it acts as a skip and gives no reward.
        InputFeed.SetKey(Key.Escape, true);
        Step();
        InputFeed.SetKey(Key.Escape, false);
        Step(2);
        Assert.False(ads.IsFullScreenAdShowing);
        Assert.DoesNotContain("rewarded reward", events);
    }

    [Fact]
    public void The_game_sees_no_input_while_an_ad_is_up_nor_the_click_that_closes_it()
    {
        var view = Show(rewarded: false);
        StepSeconds(3.1f);
        var close = view.CornerRect(W, H);
        // A point 5 units inside the close button, kept so that press and release can be stepped
        // apart and the game's input read after each.
        var at = new Vector2(close.x + 5, close.y + 5);
        var seen = new List<string>();

        InputFeed.SetPointer(at, true);
        Step();
        seen.Add($"{GameInput.GetMouseButton(0)} {GameInput.touchCount}");
        InputFeed.SetPointer(at, false);
        Step();                                     // the release closes the ad
        // The frame of the release is the risky one: the ad closes in it, and a leaked button-up
        // would trigger whatever lies beneath in the game.
        seen.Add($"{GameInput.GetMouseButtonUp(0)} {GameInput.touchCount}");
        Step();
        Assert.False(ads.IsFullScreenAdShowing);
        Assert.Equal(["False 0", "False 0"], seen);

        // Once the ad is gone the game hears the pointer again.
        InputFeed.SetPointer(new Vector2(100, 100), true);
        Step();
        Assert.True(GameInput.GetMouseButtonDown(0));
        Assert.False(ServiceOverlay.IsBlockingInput);
    }

    [Fact]
    public void A_press_held_while_the_ad_closes_stays_hidden_until_released()
    {
        var view = Show(rewarded: false);
        StepSeconds(3.1f);
        // J goes down while the ad is up, so the game has not seen this press begin.
        InputFeed.SetKey(Key.J, true);
        Step();
        view.PressCorner();                         // closed by other means while J is held
        Step();
        Assert.False(ads.IsFullScreenAdShowing);
        // The ad is gone but J is still physically down. Reporting it now would hand the game a
        // press that was meant for the ad.
        Assert.False(GameInput.GetKey(Key.J));
        Assert.False(GameInput.GetKeyDown(Key.J));
        // The release ends the hiding, so the next press counts as a fresh key down.
        InputFeed.SetKey(Key.J, false);
        Step(2);
        InputFeed.SetKey(Key.J, true);
        Step();
        Assert.True(GameInput.GetKeyDown(Key.J));
    }

    [Fact]
    public void The_stand_in_never_touches_game_time_and_a_second_ad_fails_while_one_is_up()
    {
        var failed = new List<string>();
        ads.Rewarded.DisplayFailed += (_, e, _) => failed.Add(e.Message);
        // Loaded before the interstitial is shown, and Show's 0.3 s wait covers this load too. The
        // refusal below is therefore due to the ad on screen and not to a missing ad.
        ads.LoadRewarded("r");
        Show(rewarded: false);
        Assert.Equal(1f, Time.timeScale);
        ads.ShowRewarded("r");
        Step();
        Assert.Equal(["Another ad is on screen"], failed);
        // The refused show leaves the loaded rewarded ad available for later.
        Assert.True(ads.IsRewardedReady("r"));
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_whose_rectangle_is_reported_while_shown()
    {
        var loaded = 0;
        ads.Banner.Loaded += (_, _) => loaded++;
        ads.CreateBanner("b", BannerPosition.BottomCenter, false);
        // Creating the banner does not show it, so there is no rectangle until ShowBanner.
        Assert.Null(ads.BannerRect);
        ads.ShowBanner("b");
        StepSeconds(0.3f);
        var rect = ads.BannerRect!.Value;
        // The reported rectangle has y = 0 at the bottom edge, unlike pointer positions, which
        // count from the top.
        Assert.Equal((0f, 0f, (float)Screen.width), (rect.x, rect.y, rect.width));
        Assert.InRange(rect.height, 20f, 120f);
        Assert.Equal(1, loaded);
        Assert.Contains(DrawnTexts(), t => t.StartsWith("Ad |", StringComparison.Ordinal));

        bool clicked = false;
        ads.Banner.Clicked += (_, _) => clicked = true;
        // Converts the strip's middle to top-left coordinates: a height of 60 would give y = 1170
        // - 30 = 1140.
        Click(new Vector2(270, H - rect.height / 2));
        Step();
        Assert.True(clicked);

        ads.HideBanner("b");
        // Checked without a Step, so hiding must clear the rectangle at once.
        Assert.Null(ads.BannerRect);
    }

    [Fact]
    public void Consent_dialog_completes_without_error_and_the_debugger_lists_the_state()
    {
        // Starts as a non-null error, so a null afterwards proves that the callback ran and
        // reported no error.
        AdError? result = new(1, "not called");
        ads.ShowConsentDialog(e => result = e);
        var dialog = Assert.IsType<DialogView>(ServiceOverlay.Views[^1]);
        Click(dialog.ButtonRect(0, W, H));
        Step();
        Assert.Null(result);

        ads.ShowMediationDebugger();
        var texts = DrawnTexts();
        Assert.Contains("Mediation debugger", texts);
        Assert.Contains(texts, t => t.StartsWith("Country: US", StringComparison.Ordinal));
    }
}
