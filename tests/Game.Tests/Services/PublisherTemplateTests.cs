/*
 * Starts the real game scene over fake services and checks that its hub template contains the
 * expected managers, wired to those services. Each test installs the fakes, calls StartGame and
 * steps a few frames, because the ad SDK, store and attribution come up over time. It then reads
 * the managers through Hub and the effects through the fakes.
 */
using Handheld.Engine.Services;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class PublisherTemplateTests : PublisherTest
{
    [Fact]
    public void The_hub_template_brings_the_ad_and_request_services_wired_to_the_outside_services()
    {
        var fakes = Services.UseFakes();
        StartGame();
        Step(3);
        var ads = Hub.adsManager;
        Assert.True(ads && Hub.requestManager && Hub.analyticsManager && Hub.abTestingManager);
        Assert.True(fakes.Ads.IsInitialized);
        Assert.True(fakes.Ads.BannerVisible);
        Assert.True(ads.iBanner!.sceneObject.activeSelf);
        Assert.False(ads.iInterstitial!.sceneObject.activeSelf);
        var banner = ads.BannerRect!.Value;
        Assert.Equal((0f, 0f, (float)Handheld.Engine.Hosting.Screen.width), (banner.x, banner.y, banner.width));
        // The height scales with the screen, 56 at a height of 1170 and 112 at 2340, with half a
        // pixel allowed for rounding.
        Assert.Equal(56f * Handheld.Engine.Hosting.Screen.height / 1170f, banner.height, 0.5f);
        Assert.True(Hub.mmpManager.IsInit());               // attribution starts once the ad SDK is up

        var answers = new List<bool>();
        // True here only says the ad was shown. The answer reaches the callback after the ad is
        // closed and a frame has passed.
        Assert.True(ads.ShowRewarded(answers.Add));
        Step();
        fakes.Ads.CloseAd();
        Step();
        Assert.Equal([true], answers);

        Hub.OnGameStarted(1);
        Hub.OnGameFinished(true);
        Assert.Contains(fakes.Analytics.Events, e => e.Name == "ov_level_finished");

        QuitGame();                                         // no publisher host: the session stays local
        Assert.Empty(fakes.Web.Requests);
        Assert.Single(fakes.Analytics.Records);
    }

    [Fact]
    public void The_hub_template_brings_the_store_settings_social_push_and_analytics_sdk_managers()
    {
        var fakes = Services.UseFakes();
        StartGame();
        var partner = Hub.mmpManager.attributionPartner!;
        Assert.False(partner.sceneObject.activeSelf);         // asleep until the ad SDK is up
        Assert.True(Hub.inAppManager && Hub.socialNetworkManager && Hub.pushNotificationManager && Hub.settingManager);
        Assert.NotNull(Hub.GetComponentInChildren<AnalyticsSdkManager>());
        var window = Hub.settingManager.settingsWindow!;
        Assert.True(window && !window.sceneObject.activeSelf);
        // Both the keys and their order in the template's configuration are fixed here, so adding
        // a pack means updating this list.
        Assert.Equal(["candy_handful", "candy_bag", "candy_chest"], Hub.ovConfig.CustomInapps.Select(c => c.inappKey));
        Assert.All(Hub.ovConfig.CustomInapps, c => Assert.True(c.isConsumable));
        // Store start-up and the waking of the attribution partner both need frames, so the checks
        // below would fail right after StartGame.
        Step(6);
        Assert.True(partner.sceneObject.activeSelf);
        Assert.True(Hub.inAppManager.IsInitialized());
        Assert.Equal(1, fakes.Social.Activations);
        Assert.True(fakes.Analytics.CollectionEnabled);
    }
}
