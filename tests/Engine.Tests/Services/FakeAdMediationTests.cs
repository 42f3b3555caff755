/*
 * Checks that the scripted ad fake turns queued outcomes into the same kinds of events a game
 * would hear from real mediation. Each test sets readiness or queues outcomes, calls load or show,
 * and then steps frames, because events are delivered by a later Step and not inside the call. The
 * constructor's listeners write each event as text into one shared list, so a test can compare
 * content and order together. The fakes are installed in static state, and Dispose swaps the
 * desktop services back in.
 */
using Handheld.Engine.Services;
using Handheld.Tests;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class FakeAdMediationTests : EngineTest
{
    /// <summary>
    /// C# runs field initializers before the base constructor, so the fakes are already installed
    /// when EngineTest's constructor runs.
    /// </summary>
    private readonly FakeAdMediation ads = Services.Services.UseFakes().Ads;
    private readonly List<string> events = new();

    public FakeAdMediationTests()
    {
        Listen(ads.Interstitial, "inter");
        Listen(ads.Rewarded, "rewarded");
        ads.Initialized += c => events.Add("initialized " + c.CountryCode + " " + c.ConsentGeography);
    }

    public override void Dispose()
    {
        Services.Services.UseDesktop();
        base.Dispose();
    }

    /// <summary>
    /// The kind prefix tells interstitial events from rewarded ones in the shared list; the revenue
    /// line also carries amount, network and ad unit.
    /// </summary>
    private void Listen(AdEvents e, string kind)
    {
        e.Loaded += (u, _) => events.Add($"{kind} loaded {u}");
        e.LoadFailed += (u, err) => events.Add($"{kind} load failed {err.Code}");
        e.Displayed += (u, _) => events.Add($"{kind} displayed");
        e.DisplayFailed += (u, err, _) => events.Add($"{kind} display failed");
        e.Hidden += (u, _) => events.Add($"{kind} hidden");
        e.Clicked += (u, _) => events.Add($"{kind} clicked");
        e.RevenuePaid += (u, i) => events.Add($"{kind} paid {i.Revenue} {i.NetworkName} {i.AdUnitIdentifier}");
        e.RewardReceived += (u, r, _) => events.Add($"{kind} reward");
    }

    [Fact]
    public void Start_up_reports_the_scripted_configuration_on_a_later_frame()
    {
        ads.CountryCode = "FR";
        ads.ConsentGeography = ConsentGeography.Gdpr;
        ads.Initialize();
        // Initialize only starts the work: the flag and the event stay unset until the next Step.
        Assert.False(ads.IsInitialized);
        Assert.Empty(events);
        Step();
        Assert.Equal(["initialized FR Gdpr"], events);
        Assert.Equal("FR", ads.Configuration!.CountryCode);
    }

    [Theory]
    [InlineData(AdLoadOutcome.Fill, "inter loaded u1", true)]
    [InlineData(AdLoadOutcome.NoFill, "inter load failed 204", false)]
    [InlineData(AdLoadOutcome.Failure, "inter load failed -1", false)]
    public void Queued_load_outcomes_arrive_a_frame_later(AdLoadOutcome outcome, string expected, bool ready)
    {
        // The queued outcome is used up by the following load. NoFill arrives as code 204 and
        // Failure as -1, and neither leaves an ad ready.
        ads.QueueLoad(AdFormat.Interstitial, outcome);
        ads.LoadInterstitial("u1");
        Assert.Empty(events);
        Assert.False(ads.IsInterstitialReady("u1"));
        Step();
        Assert.Equal([expected], events);
        Assert.Equal(ready, ads.IsInterstitialReady("u1"));
    }

    [Theory]
    [InlineData(AdShowOutcome.Display, new[] { "rewarded displayed", "rewarded paid 0.002 NetA r", "rewarded reward", "rewarded hidden" })]
    [InlineData(AdShowOutcome.RewardWithheld, new[] { "rewarded displayed", "rewarded paid 0.002 NetA r", "rewarded hidden" })]
    [InlineData(AdShowOutcome.DisplayFailure, new[] { "rewarded display failed" })]
    public void Queued_show_outcomes_script_a_rewarded_ad(AdShowOutcome outcome, string[] expected)
    {
        ads.SetReady(AdFormat.Rewarded, "r", true);
        // Readiness was set directly, so no load events enter the list. With Display the order is
        // displayed, paid, reward, hidden; RewardWithheld drops only the reward, and
        // DisplayFailure leaves the queued revenue unpaid.
        ads.QueueShow(AdFormat.Rewarded, outcome).QueueRevenue(AdFormat.Rewarded, 0.002, "NetA");
        ads.ShowRewarded("r");
        Step();
        // A failed display leaves Showing null with nothing to close. Otherwise the ad stays up
        // until CloseAd, and its hidden event needs another Step.
        if (ads.Showing is not null)
        {
            Assert.True(ads.IsFullScreenAdShowing);
            ads.CloseAd();
            Step();
        }
        Assert.Equal(expected, events);
        Assert.False(ads.IsRewardedReady("r"));
    }

    [Fact]
    public void Showing_without_a_ready_ad_or_over_another_ad_fails_the_display()
    {
        // No interstitial is ready yet, so this first show fails. The later one fails for a
        // different reason: the rewarded ad is already up.
        ads.ShowInterstitial("i");
        ads.SetReady(AdFormat.Rewarded, "r", true);
        ads.SetReady(AdFormat.Interstitial, "i", true);
        ads.ShowRewarded("r");
        ads.ShowInterstitial("i");
        Step();
        Assert.Equal(["inter display failed", "rewarded displayed", "inter display failed"], events);
        Assert.Equal(AdFormat.Rewarded, ads.Showing);
        // A show refused because of another ad does not use up the ready ad.
        Assert.True(ads.IsInterstitialReady("i"));
    }

    [Fact]
    public void Revenues_are_paid_once_each_in_queue_order()
    {
        ads.QueueRevenue(AdFormat.Interstitial, 0.1).QueueRevenue(AdFormat.Interstitial, 0.2);
        // Three shows meet two queued revenues, so the third is displayed and hidden without a
        // paid event.
        for (int i = 0; i < 3; i++)
        {
            ads.SetReady(AdFormat.Interstitial, "i", true);
            ads.ShowInterstitial("i");
            Step();
            // The ad has to be closed before the next round, since a show over another ad fails.
            ads.CloseAd();
            Step();
        }
        Assert.Equal(["inter paid 0.1 FakeNetwork i", "inter paid 0.2 FakeNetwork i"], events.Where(e => e.Contains("paid")));
        Assert.Equal(3, events.Count(e => e == "inter hidden"));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        ExpectErrors(1);
        // Added before the "second" listener, so that one is reached only if each listener's
        // exception is caught separately.
        ads.Interstitial.Loaded += (_, _) => throw new InvalidOperationException("listener");
        ads.Interstitial.Loaded += (_, _) => events.Add("second");
        ads.LoadInterstitial("i");
        Step();
        Assert.Contains("second", events);
    }
}
