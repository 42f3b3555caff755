using Handheld.Engine.Audio;
using Handheld.Engine.Services;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

/// <summary>
/// A platform hub with the publisher services on it, built in the hub's creation order, over the scripted
/// fakes. The configuration enables all three ad kinds and the first-launch delay is off unless a test says so.
/// </summary>
internal sealed class PublisherHub
{
    public const string InterUnit = "inter-unit", RewardedUnit = "rewarded-unit", BannerUnit = "banner-unit";

    public readonly FakeServices fakes;
    public readonly OVManager hub;
    public readonly OVConfig config;
    public readonly OVDataManager data;
    public readonly SoundManager sound;
    public readonly ABTestingManager ab;
    public readonly AnalyticsManager analytics;
    public readonly RequestManager requests;
    public readonly AdsManager ads;
    public readonly AudioSource music;
    public readonly MmpManager mmp;
    public readonly AttributionPartnerManager partner;
    public readonly InAppManager inApp = null!;
    public readonly SocialNetworkManager social = null!;
    public readonly AnalyticsSdkManager analyticsSdk = null!;

    /// <summary>The managers a test adds beside the ad and analytics services.</summary>
    [Flags]
    public enum Extras { None = 0, Store = 1, Social = 2, AnalyticsSdk = 4 }

    /// <summary>A well-formed attribution key for the tests' builds.</summary>
    public const string AttributionKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    private PublisherHub(FakeServices fakes, Action<OVConfig>? configure, bool withAds, Action<ABTestingManager>? beforeStart, Extras extras)
    {
        this.fakes = fakes;
        config = new OVConfig
        {
            gameOvId = "game-key",
            SoundMusic = true,
            AndroidInterstitial = InterUnit,
            AndroidRewarded = RewardedUnit,
            AndroidBanner = BannerUnit,
            InterstitialInterval = 20f,
            firstInterstitialDelay = 300f,
            ABSamples = [],
            ABDebugLog = false,
        };
        configure?.Invoke(config);

        var root = new SceneObject("OVManager", typeof(OVManager));
        hub = root.GetComponent<OVManager>()!;
        hub.ovConfig = config;
        data = Child<OVDataManager>(root);
        sound = Child<SoundManager>(root);
        ab = Child<ABTestingManager>(root);
        beforeStart?.Invoke(ab);
        analytics = Child<AnalyticsManager>(root);
        requests = Child<RequestManager>(root);
        mmp = Child<MmpManager>(root, activate: false);
        var partnerObject = new SceneObject(nameof(AttributionPartnerManager), mmp.transform);
        partnerObject.SetActive(false);
        partner = partnerObject.AddComponent<AttributionPartnerManager>();
        mmp.attributionPartner = partner;
        mmp.sceneObject.SetActive(true);
        if ((extras & Extras.Store) != 0) inApp = Child<InAppManager>(root);
        if ((extras & Extras.Social) != 0) social = Child<SocialNetworkManager>(root);
        if ((extras & Extras.AnalyticsSdk) != 0) analyticsSdk = Child<AnalyticsSdkManager>(root);
        ads = withAds ? Child<AdsManager>(root) : null!;

        var musicObject = new SceneObject("Music", root.transform, typeof(AudioSource));
        music = musicObject.GetComponent<AudioSource>()!;
        music.loop = true;
        music.clip = AudioClip.Create("loop", 48000, 1, 48000);
        music.Play();
        sound.musicSource = music;
    }

    private static T Child<T>(SceneObject root, bool activate = true) where T : Component
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        o.transform.SetParent(root.transform, false);
        var c = o.AddComponent<T>();
        if (activate) o.SetActive(true);
        return c;
    }

    /// <summary>Installs fresh fakes and builds the hub; the ad SDK starts on the next frame.</summary>
    public static PublisherHub Create(Action<OVConfig>? configure = null, bool withAds = true, Action<ABTestingManager>? beforeStart = null, Extras extras = Extras.None) =>
        new(Services.UseFakes(), configure, withAds, beforeStart, extras);

    /// <summary>The same hub again over the same fakes (a restart: the store keeps its unconfirmed purchases).</summary>
    public static PublisherHub Again(FakeServices fakes, Action<OVConfig>? configure = null, Extras extras = Extras.None) =>
        new(fakes, configure, true, null, extras);

    public FakeAdMediation sdk => fakes.Ads;
}
