using Handheld.Engine.Assets;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform's configuration asset "OVConfigData": ad units, intervals, A/B settings and the switches of
/// sound, music and haptics. The defaults here are the asset class's; the content sets the real values.
/// It is an asset shared by reference, never copied with the hub.
/// </summary>
public class OVConfig : EngineObject
{
    public const string AssetPath = "OVConfigData";

    /// <summary>Shown after "  sdk" on the settings window's version line.</summary>
    public static readonly string VERSION = "2.16.0";

    public string gameOvId = "";
    public string Name = "";
    public string appleId = "";

    // Feedback switches: what the game offers at all (the player's preferences come on top).
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;

    /// <summary>Platform log categories that print; cleared by the hub outside test builds.</summary>
    public OVLogCategories activeLogs;

    // Notifications.
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public List<Notification> NotificationsAuto = new();

    // Purchases.
    public string[] InAppConsumables = [];
    public InAppManager.CustomInapp[] CustomInapps = [];
    public bool InappDebug = true;

    // A/B samples.
    public uint ABVersion = 1;
    public string ABForcedSample = "";
    public string[] ABSamples = [];
    public bool ABDebugLog = true;

    // Ads.
    public bool UseBanners = true;
    public bool UseBannersInEditor = true;
    public bool TransparentBannerBackground;
    public float InterstitialInterval = 20f;
    public bool rewardedResetDelay;
    public bool useCustomFirstInterDelay;
    public float firstInterstitialDelay = 300f;
    public bool PauseGameDuringAd = true;
    public string AndroidAppId = "";
    public string IosAppId = "";
    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";
    public string IosInterstitial = "";
    public string IosRewarded = "";
    public string IosBanner = "";

    // Settings window.
    public bool overrideSettingsWindow;
    public SceneObject? newSettingsWindowTemplate;

    // Social network and attribution.
    public string SocialAppId = "";
    public string SocialClientToken = "";
    public bool MmpAttribution = true;

    /// <summary>Loads the configuration asset (the hub's own reference is set in its template).</summary>
    public static OVConfig? Create() => Resources.Load<OVConfig>(AssetPath);

    /// <summary>The device's identifier as the platform gives it: this install's random id (never logged).</summary>
    public string deviceKey => Handheld.Engine.Services.Services.Device.InstallId;

    public static void LogWarning(string message) => Log.Warning("[Hearthkit][CONFIG]" + message);

    /// <summary>True when purchasable products are configured.</summary>
    public bool HasInApps() => InAppConsumables.Length > 0 || CustomInapps.Length > 0;

    /// <summary>A local notification scheduled by the push service.</summary>
    [Serializable]
    public class Notification
    {
        public string key = "";
        public string title = "";
        public string message = "";
        public int minutes;
        public bool repeats;
        public bool optionAlert = true;
        public bool optionSound = true;
        public bool optionBadge = true;
        public int numberBadge;
    }
}
