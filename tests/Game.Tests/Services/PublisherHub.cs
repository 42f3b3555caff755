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

    private PublisherHub(FakeServices fakes, Action<OVConfig>? configure, bool withAds, Action<ABTestingManager>? beforeStart)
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
        Child<MmpManager>(root);
        ads = withAds ? Child<AdsManager>(root) : null!;

        var musicObject = new SceneObject("Music", root.transform, typeof(AudioSource));
        music = musicObject.GetComponent<AudioSource>()!;
        music.loop = true;
        music.clip = AudioClip.Create("loop", 48000, 1, 48000);
        music.Play();
        sound.musicSource = music;
    }

    private static T Child<T>(SceneObject root) where T : Component =>
        new SceneObject(typeof(T).Name, root.transform, typeof(T)).GetComponent<T>()!;

    /// <summary>Installs fresh fakes and builds the hub; the ad SDK starts on the next frame.</summary>
    public static PublisherHub Create(Action<OVConfig>? configure = null, bool withAds = true, Action<ABTestingManager>? beforeStart = null) =>
        new(Services.UseFakes(), configure, withAds, beforeStart);

    public FakeAdMediation sdk => fakes.Ads;
}
