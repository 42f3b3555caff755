/*
 * Checks the ads manager against a fake mediation SDK: when an interstitial may show, how callers
 * get their answers, and what is paused, counted and reported around an ad. Ready builds a hub,
 * lets the first ads load and uses up the run's first interstitial request, which never shows. A
 * typical test then requests an ad, runs a frame so that it appears, closes it through the fake
 * and runs another frame, because callbacks and restoring happen there. Countdown moves the time
 * between interstitials forward.
 */
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;
using static Orvane.Tests.Publisher.PublisherHub;

namespace Orvane.Tests.Publisher;

public sealed class AdsManagerTests : PublisherTest
{
    private PublisherHub h = null!;
    private AdsManager ads => h.ads;
    private FakeAdMediation sdk => h.sdk;

    /// <summary>A hub whose SDK has started, its first ads loaded, and the run's first (never shown) interstitial request made.</summary>
    private void Ready(Action<OVConfig>? configure = null, Action<AdsManager>? tune = null, bool firstRequestDone = true)
    {
        h = Create(configure);
        tune?.Invoke(ads);
        Step(2);                      // start-up, then the first loads fill
        if (firstRequestDone) Assert.False(ads.ShowInterstitial(null, -1, false));
    }

    /// <summary>
    /// Moves time in quarter-second steps, so a minute takes 240 frames.
    /// </summary>
    private void Countdown(float seconds) => StepSeconds(seconds, 0.25f);

    [Fact]
    public void The_first_interstitial_request_of_a_run_never_shows_and_runs_its_action_at_once()
    {
        Ready(tune: a => a.delayInterstitialOverride = 0f, firstRequestDone: false);
        Assert.True(sdk.IsInterstitialReady(InterUnit));
        // An ad is loaded and the countdown has run out, so neither can explain the refusal below.
        Assert.True(ads.delayInterstitial <= 0f);

        int actions = 0;
        Assert.False(ads.ShowInterstitial(() => actions++, -1, false));
        // A refused request runs its action before returning, so the game's flow is not left
        // waiting for an ad.
        Assert.Equal(1, actions);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));

        Assert.True(ads.ShowInterstitial(() => actions++, -1, false));
        // Once an ad is accepted the action waits: the count stays at 1 until the ad has been
        // closed.
        Assert.Equal(1, actions);
        Step();
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        sdk.CloseAd();
        Step();
        Assert.Equal(2, actions);
        Assert.False(ads.IsInterstitialOrRewardedVisible());
    }

    /// <summary>
    /// A negative delay shows the ad without a curtain, while zero and above raise the curtain
    /// first. Two seconds are 120 frames at 60 per second, and the ad follows in the next one, 121.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 1)]
    [InlineData(0f, true, 1)]
    [InlineData(2f, true, 121)]
    public void The_curtain_and_the_delay_before_the_ad(float delay, bool curtain, int framesUntilShown)
    {
        Ready(tune: a =>
        {
            a.delayInterstitialOverride = 0f;
            a.iInterstitial = new SceneObject("Curtain", typeof(RectTransform), typeof(Image)).GetComponent<Image>();
        });
        Assert.True(ads.ShowInterstitial(null, delay, false));
        Assert.Equal(curtain, ads.iInterstitial!.sceneObject.activeSelf);
        int frames = 0;
        // The limit of 300 frames ends the loop with a failed check instead of a hang if the ad
        // never shows.
        while (!sdk.Calls.Contains("ShowInterstitial:" + InterUnit) && frames < 300)
        {
            Step();
            frames++;
        }
        // -1 and 0 show inside the request (counted here as the first frame); 2 waits 2 s of game time.
        Assert.Equal(framesUntilShown, Math.Max(1, frames));
        Step();
        sdk.CloseAd();
        Step();
        Assert.False(ads.iInterstitial.sceneObject.activeSelf);
    }

    /// <summary>
    /// The base delay here is 20 seconds and the multiplier makes it 30. After 29.5 seconds half a
    /// second is left, so the normal request is refused while ignoreDelay gets through.
    /// </summary>
    [Fact]
    public void The_countdown_runs_in_real_time_and_restarts_after_each_interstitial_times_the_multiplier()
    {
        Ready(tune: a => a.interstitialDelayMultiplier = 1.5f);
        Assert.Equal(30f, ads.delayInterstitial, 0.1f);
        Time.Freeze(this);            // the game's own pause does not stop the countdown
        Countdown(29.5f);
        Assert.False(ads.ShowInterstitial(null, -1, false));
        Assert.True(ads.ShowInterstitial(null, -1, ignoreDelay: true));
        Step();
        sdk.CloseAd();
        Step();
        Assert.Equal(30f, ads.delayInterstitial, 0.1f);
        // A quarter second more than the full delay, so the countdown is surely spent.
        Countdown(30.25f);
        Assert.True(ads.ShowInterstitial(null, -1, false));
    }

    /// <summary>
    /// The first launch starts at 300 seconds. A hundred seconds later 200 are left, and a rewarded
    /// ad does not touch them although resetting is configured; only a shown interstitial ends this
    /// mode and brings the normal 20.
    /// </summary>
    [Fact]
    public void The_first_launch_delay_covers_the_first_minutes_and_rewarded_ads_do_not_shorten_it()
    {
        Ready(c => { c.useCustomFirstInterDelay = true; c.rewardedResetDelay = true; });
        Step();                                   // the hub counted this launch: the first one
        Assert.True(OVManager.IsFirstTimeAppLaunched());
        Assert.True(ads.ShouldUseFirstInterDelay());
        Assert.Equal(300f, ads.delayInterstitial, 1f);

        Countdown(100f);
        ads.ShowRewarded(_ => { });
        Step();
        sdk.CloseAd();
        Step();
        Assert.Equal(200f, ads.delayInterstitial, 1f); // not reset while the first-launch mode holds

        Assert.True(ads.ShowInterstitial(null, -1, ignoreDelay: true));
        Step();
        sdk.CloseAd();
        Step();
        Assert.False(ads.ShouldUseFirstInterDelay());
        Assert.Equal(20f, ads.delayInterstitial, 0.1f);
    }

    /// <summary>
    /// The override wins when it is set, and NoOverride leaves the decision to the configuration.
    /// With 15 of 20 seconds gone, a reset gives 20 again and no reset leaves 5.
    /// </summary>
    [Theory]
    [InlineData(false, AdsManager.BooleanOverride.NoOverride, false)]
    [InlineData(false, AdsManager.BooleanOverride.True, true)]
    [InlineData(false, AdsManager.BooleanOverride.False, false)]
    [InlineData(true, AdsManager.BooleanOverride.NoOverride, true)]
    [InlineData(true, AdsManager.BooleanOverride.True, true)]
    [InlineData(true, AdsManager.BooleanOverride.False, false)]
    public void A_closed_rewarded_ad_restarts_the_countdown_by_the_reset_rule(bool configured, AdsManager.BooleanOverride over, bool resets)
    {
        Ready(c => c.rewardedResetDelay = configured, a => a.rewardedResetDelayOverride = over);
        Countdown(15f);
        ads.ShowRewarded(_ => { });
        Step();
        sdk.CloseAd();
        Step();
        Assert.Equal(resets ? 20f : 5f, ads.delayInterstitial, 0.1f);
    }

    /// <summary>
    /// The player saw no ad, so the delay must not start over: the next request may show as soon as
    /// another ad has loaded.
    /// </summary>
    [Fact]
    public void A_display_failure_runs_the_action_keeps_the_countdown_spent_and_loads_again()
    {
        Ready(tune: a => a.delayInterstitialOverride = 0f);
        sdk.QueueShow(AdFormat.Interstitial, AdShowOutcome.DisplayFailure);
        // Counted after start-up, so the one extra load below is the one that replaces the failed
        // ad.
        int loads = sdk.LoadCount(AdFormat.Interstitial);
        int actions = 0;
        Assert.True(ads.ShowInterstitial(() => actions++, -1, false));
        Step();
        Assert.Equal(1, actions);
        Assert.True(ads.delayInterstitial <= 0f);
        Assert.Equal(loads + 1, sdk.LoadCount(AdFormat.Interstitial));
        Step();
        Assert.True(ads.ShowInterstitial(() => actions++, -1, false));
    }

    [Fact]
    public void A_failed_load_is_retried_after_two_seconds_of_game_time()
    {
        h = Create();
        // The outcomes are queued before the first frames, because start-up already makes the
        // first load. Two failures use up the queue, and the third load fills.
        sdk.QueueLoad(AdFormat.Rewarded, AdLoadOutcome.NoFill, AdLoadOutcome.Failure);
        Step(2);
        Assert.False(ads.IsRewardedAdReady());
        // Slightly more than the two second wait, so rounding of frame times cannot leave the
        // retry one frame short.
        StepSeconds(2.05f);
        Assert.Equal(2, sdk.LoadCount(AdFormat.Rewarded));
        Step();
        StepSeconds(2.05f);
        Step();
        Assert.Equal(3, sdk.LoadCount(AdFormat.Rewarded));
        Assert.True(ads.IsRewardedAdReady());
    }

    /// <summary>
    /// Closing the ad is not enough to earn the reward: a withheld reward and a failed display both
    /// answer false.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.Display, true)]
    [InlineData(AdShowOutcome.RewardWithheld, false)]
    [InlineData(AdShowOutcome.DisplayFailure, false)]
    public void A_rewarded_request_gets_exactly_one_answer(AdShowOutcome outcome, bool earned)
    {
        Ready();
        sdk.QueueShow(AdFormat.Rewarded, outcome);
        var answers = new List<bool>();
        Assert.True(ads.ShowRewarded(answers.Add));
        Assert.Empty(answers);
        Step();
        // After a display failure nothing is on screen, so there is no ad to close.
        if (sdk.Showing is not null) { sdk.CloseAd(); Step(); }
        // The extra frames give a second, unwanted answer time to turn up.
        Step(5);
        Assert.Equal([earned], answers);
        Step(2);
        Assert.True(ads.IsRewardedAdReady()); // the next one was loaded
    }

    /// <summary>
    /// The answer arrives inside the call, so callers must be ready for their callback to run
    /// before ShowRewarded returns.
    /// </summary>
    [Fact]
    public void A_rewarded_request_without_a_ready_ad_answers_false_before_returning()
    {
        h = Create();
        sdk.QueueLoad(AdFormat.Rewarded, AdLoadOutcome.NoFill);
        Step(2);
        var answers = new List<bool>();
        Assert.False(ads.ShowRewarded(answers.Add));
        Assert.Equal([false], answers);
        Assert.True(h.music.isPlaying);   // nothing paused for an ad that never came
    }

    /// <summary>
    /// One slot holds the callback of the ad under way. Later requests are turned away with an
    /// immediate answer, so the first caller still gets its own result.
    /// </summary>
    [Fact]
    public void Overlapping_requests_are_answered_at_once_and_never_replace_the_first_callback()
    {
        Ready(tune: a => a.delayInterstitialOverride = 0f);
        var log = new List<string>();
        Assert.True(ads.ShowRewarded(e => log.Add("first " + e)));
        Assert.False(ads.ShowRewarded(e => log.Add("second " + e)));      // before the ad is even displayed
        Step();
        Assert.False(ads.ShowRewarded(e => log.Add("third " + e)));       // while it is on screen
        // Even with ignoreDelay an interstitial cannot cut into a rewarded ad, but its action
        // still runs.
        Assert.False(ads.ShowInterstitial(() => log.Add("inter during rewarded"), -1, true));
        sdk.CloseAd();
        Step();
        Assert.Equal(["second False", "third False", "inter during rewarded", "first True"], log);

        // A second interstitial inside the first one's delay window.
        log.Clear();
        Assert.True(ads.ShowInterstitial(() => log.Add("inter 1"), 2f, true));
        Assert.False(ads.ShowInterstitial(() => log.Add("inter 2"), 2f, true));
        Assert.Equal(["inter 2"], log);
        StepSeconds(2.1f);
        // The refused request must not have shown a second ad once the first one's delay was over.
        Assert.Single(sdk.Calls, c => c == "ShowInterstitial:" + InterUnit);
        sdk.CloseAd();
        Step();
        Assert.Equal(["inter 2", "inter 1"], log);
    }

    /// <summary>
    /// State is restored before the caller's callback runs, so an exception there cannot leave the
    /// game frozen or the manager busy.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_and_the_manager_is_already_restored()
    {
        Ready(tune: a => a.delayInterstitialOverride = 0f);
        // Both exceptions are logged as errors, which the test has to announce beforehand.
        ExpectErrors(2);
        ads.ShowRewarded(_ => throw new InvalidOperationException("boom"));
        Step();
        sdk.CloseAd();
        Step();
        ads.ShowInterstitial(() => throw new InvalidOperationException("bang"), -1, true);
        Step();
        sdk.CloseAd();
        Step();
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit - Ads] Error during rewarded end callback: boom");
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit - Ads] Error during interstitial end callback: bang");
        Assert.False(ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ads.ShowRewarded(_ => { }));
    }

    /// <summary>
    /// The game and the ad each hold time under their own key, and time runs only when nobody holds
    /// it. Either one may let go first without undoing the other's pause.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_and_music_stop_during_an_ad_and_come_back_as_they_were(bool gameAlreadyPaused)
    {
        Ready();
        var pause = new object();
        if (gameAlreadyPaused) Time.Freeze(pause);
        ads.ShowRewarded(_ => { });
        // The music stops within the request, before any frame has run.
        Assert.False(h.music.isPlaying);
        Step();
        Assert.Equal(0f, Time.timeScale);
        if (gameAlreadyPaused) Time.Unfreeze(pause);     // the pause ends under the ad: the ad keeps time stopped
        Step();
        Assert.Equal(0f, Time.timeScale);
        sdk.CloseAd();
        Step();
        Assert.True(h.music.isPlaying);
        Assert.Equal(1f, Time.timeScale);

        if (gameAlreadyPaused)
        {
            Time.Freeze(pause);
            ads.ShowInterstitial(null, -1, true);
            Step();
            sdk.CloseAd();
            Step();
            // Here the game's pause outlasts the ad, so closing the ad must not set the time scale
            // back to 1.
            Assert.Equal(0f, Time.timeScale);            // still the game's own pause
            Time.Unfreeze(pause);
            Assert.Equal(1f, Time.timeScale);
        }
    }

    /// <summary>
    /// The setting covers only the time scale; the music still stops.
    /// </summary>
    [Fact]
    public void Without_pausing_during_ads_the_time_scale_never_changes()
    {
        Ready(c => c.PauseGameDuringAd = false);
        ads.ShowRewarded(_ => { });
        Step();
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.music.isPlaying);
    }

    /// <summary>
    /// Follows one rewarded ad and one banner through counting and payment. Shows and clicks go to
    /// named counters, while paid impressions go to a list per format.
    /// </summary>
    [Fact]
    public void Shows_clicks_counts_and_paid_impressions_reach_the_session_and_the_preferences()
    {
        Ready();
        sdk.QueueRevenue(AdFormat.Rewarded, 0.5, "NetR").QueueRevenue(AdFormat.Banner, 0.25, "NetB");
        ads.ShowRewarded(_ => { });
        Step();
        sdk.ClickAd();
        sdk.CloseAd();
        sdk.PayBanner();
        sdk.ClickBanner();
        Step();
        var session = h.analytics.GetSession();
        Assert.Equal(1, session.events["rewarded_show"]);
        Assert.Equal(1, session.events["rewarded_click"]);
        Assert.Equal(1, session.events["banner_show"]);
        Assert.Equal(1, session.events["banner_click"]);
        // A single entry: the impression is recorded once even though the ad was also clicked and
        // closed.
        var paid = Assert.Single(session.ads_rewarded);
        Assert.Equal((0.5f, "US", "", "NetR", RewardedUnit), (paid.revenue, paid.country_code, paid.currency, paid.network_name, paid.ad_unit_id));
        Assert.Equal("NetB", Assert.Single(session.ads_banner).network_name);
        Assert.Equal(1, ADataManager.GetInt(OVDataManager.REWARDEDS_NB));
    }

    /// <summary>
    /// Amounts collect under format, network and country, so INTER, NetA and US share the key
    /// INTERNetAUS. 0.00004 alone is too small to send; 0.00007 more after the restart makes
    /// 0.00011, which goes out as one event.
    /// </summary>
    [Fact]
    public void Small_revenues_add_up_per_key_and_are_sent_once_over_the_threshold_even_across_a_restart()
    {
        Ready();
        sdk.QueueRevenue(AdFormat.Interstitial, 0.00004, "NetA").QueueRevenue(AdFormat.Rewarded, 0.00003, "NetA");
        ads.ShowInterstitial(null, -1, true);
        Step();
        sdk.CloseAd();
        Step();
        ads.ShowRewarded(_ => { });
        Step();
        sdk.CloseAd();
        Step();
        // Two formats of one network are kept apart, so neither sum helps the other over the
        // threshold.
        Assert.Empty(h.fakes.Analytics.Named("ad_impression"));
        var stored = h.data.GetSlatefernRevenue();
        Assert.Equal(0.00004, stored["INTERNetAUS"], 12);
        Assert.Equal(0.00003, stored["REWARDEDNetAUS"], 12);

        QuitGame();
        Runtime.Reset();
        Preferences.OpenInMemory();
        // The preferences are read again from the data folder, so the earlier 0.00004 must come
        // from what was saved.
        Preferences.Open(dataFolder);
        Ready();
        sdk.QueueRevenue(AdFormat.Interstitial, 0.00007, "NetA").QueueRevenue(AdFormat.Interstitial, 0.5, "NetA");
        ads.ShowInterstitial(null, -1, true);
        Step();
        sdk.CloseAd();
        Step();

        var sent = Assert.Single(h.fakes.Analytics.Named("ad_impression"));
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], sent.Parameters.Select(p => p.Name));
        Assert.Equal(["Brightlane", "NetA", InterUnit, "INTER"], sent.Parameters.Take(4).Select(p => p.Text));
        Assert.Equal(0.00011, sent.Parameters[4].Number, 12);
        Assert.Equal("USD", sent.Parameters[5].Text);
        // Sending clears only the key that was sent; the rewarded amount goes on waiting.
        Assert.Equal(["REWARDEDNetAUS"], h.data.GetSlatefernRevenue().Keys);

        Step();                                        // the next interstitial loads
        Assert.True(ads.ShowInterstitial(null, -1, true)); // a large revenue goes out at once
        Step();
        sdk.CloseAd();
        Step();
        // Exactly 0.5 shows that nothing of the sum already sent was counted again.
        Assert.Equal(0.5, h.fakes.Analytics.Named("ad_impression").Last().Parameters[4].Number);
    }

    [Fact]
    public void The_sdk_is_started_with_the_device_key_and_never_logs_it()
    {
        // Logging for ads and requests is switched on, so the search below covers the wordier
        // output.
        Ready(c => c.activeLogs = OVLogCategories.Ads | OVLogCategories.Requests);
        Assert.Equal(h.config.deviceKey, sdk.UserId);
        Assert.Equal("false", sdk.ExtraParameters["disable_all_logs"]);
        Assert.True(sdk.VerboseLogging);
        Assert.False(sdk.CreativeDebuggerEnabled);
        ads.ShowRewarded(_ => { });
        Step();
        sdk.CloseAd();
        Step();
        // The game quits before the search, so messages written while shutting down are included.
        QuitGame();
        Assert.DoesNotContain(Log.Recent, e => e.Message.Contains(h.config.deviceKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no ad unit the SDK is never called, but callers still get their answer. The start, a
    /// rewarded request and a banner call together add exactly two warnings.
    /// </summary>
    [Fact]
    public void Without_any_ad_unit_ads_stay_off_and_say_so()
    {
        int warnings = Log.WarningCount;
        h = Create(c => { c.AndroidBanner = c.AndroidInterstitial = c.AndroidRewarded = ""; });
        Step(2);
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit][CONFIG][Ads] not init");
        Assert.Empty(sdk.Calls);
        var answers = new List<bool>();
        Assert.False(ads.ShowRewarded(answers.Add));
        ads.HideBanner(true);
        Assert.Equal([false], answers);
        Assert.Equal(warnings + 2, Log.WarningCount);
    }

    /// <summary>
    /// The manager takes the rectangle from the backdrop image, not from the SDK, so without a
    /// backdrop it is null even while the banner is visible.
    /// </summary>
    [Fact]
    public void The_banner_shows_at_set_up_and_its_rectangle_comes_from_the_backdrop()
    {
        Ready();
        Assert.Null(ads.BannerRect);                    // no backdrop in this hub
        Assert.True(sdk.BannerVisible);
        Assert.Contains("CreateBanner:" + BannerUnit + ":BottomCenter:fixed", sdk.Calls);
        Assert.Contains("SetBannerPlacement:MY_BANNER_PLACEMENT", sdk.Calls);

        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var backdrop = new SceneObject("Backdrop", canvas.transform, typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        var rt = backdrop.rectTransform;
        // Anchored along the bottom edge with offsets of 0 and 60, the backdrop covers the full
        // screen width and 60 in height.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = new Vector2(0f, 60f);
        ads.iBanner = backdrop;
        Step();
        Assert.Equal(new Handheld.Engine.Mathematics.Rect(0, 0, Handheld.Engine.Hosting.Screen.width, 60), ads.BannerRect);
        ads.HideBanner(true);
        Assert.False(sdk.BannerVisible);
        // Hiding has to take the backdrop along, or an empty strip would remain.
        Assert.False(backdrop.sceneObject.activeSelf);

        ads.bannerTransparencyOverride = AdsManager.BooleanOverride.True;
        Assert.Equal(0f, backdrop.color.a);
    }

    /// <summary>
    /// In the GDPR region the dialog comes first and the page only opens if the dialog fails, which
    /// still counts as one dialog. Elsewhere the page opens directly.
    /// </summary>
    [Theory]
    [InlineData(ConsentGeography.Gdpr, false, 1, 0)]
    [InlineData(ConsentGeography.Gdpr, true, 1, 1)]
    [InlineData(ConsentGeography.Other, false, 0, 1)]
    public void The_privacy_button_asks_for_consent_in_the_gdpr_region_and_opens_the_page_otherwise(ConsentGeography geo, bool dialogFails, int dialogs, int pages)
    {
        h = Create();
        // Region and failure are set before the first frames, so they already hold when the SDK
        // starts.
        sdk.ConsentGeography = geo;
        if (dialogFails) sdk.QueueConsent(new AdError(-1, "no form"));
        Step(2);
        ads.DisplayGDPR();
        Step();
        Assert.Equal(dialogs, sdk.ConsentDialogsShown);
        Assert.Equal(pages, h.fakes.Urls.Opened.Count(u => u == AdsManager.DATA_PRIVACY_URL));
    }
}
