using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Foundation;

/// <summary>The foundation's assets: the platform hub and its configuration, and the placeholder town map.</summary>
public static class FoundationContent
{
    public static void Register()
    {
        Resources.Register(OVConfig.AssetPath, CreateConfig);
        Resources.RegisterTemplate(OVBootstrapper.TemplatePath, BuildHub);
        RegisterPlaceholderMap();
    }

    /// <summary>
    /// The plain stand-in town at "Maps/Map0": registered first so the catalogue's neighbourhood replaces it, and
    /// put back over it where only a bare scene is wanted (tests that bring their own avatar and map).
    /// </summary>
    public static void RegisterPlaceholderMap() =>
        Resources.RegisterTemplate(ResourcesManager.PATH_MAP + ResourcesManager.MapName + "0", PlaceholderMap.Build);

    /// <summary>The configuration: sound, music and haptics on (the class defaults would make a silent game).</summary>
    internal static OVConfig CreateConfig() => new()
    {
        name = OVConfig.AssetPath,
        gameOvId = "orvane-handheld",
        Name = "Handheld Duel",
        SoundEffect = true,
        SoundMusic = true,
        Vibration = true,
        VibrationDebugLog = false,
        // The game's own settings window in the casual look.
        overrideSettingsWindow = true,
        newSettingsWindowTemplate = Resources.Load<SceneObject>(CasualSettingsWindow.Path),
        activeLogs = OVLogCategories.None,
        ABVersion = 1,
        ABSamples = ["worldads", "ab-nonewmaps"],
        ABDebugLog = true,
        InappDebug = true,
        UseBanners = true,
        InterstitialInterval = 45f,
        useCustomFirstInterDelay = true,
        firstInterstitialDelay = 180f,
        PauseGameDuringAd = true,
        MmpAttribution = true,
        // The social network's app id is public (its client token is a build setting).
        SocialAppId = "1458203977164420",
        // Three candy packs: the desktop store prices them in order (0.99, 1.99, 4.99).
        CustomInapps =
        [
            new InAppManager.CustomInapp { inappKey = "candy_handful", isConsumable = true },
            new InAppManager.CustomInapp { inappKey = "candy_bag", isConsumable = true },
            new InAppManager.CustomInapp { inappKey = "candy_chest", isConsumable = true },
        ],
        // The desktop's house ads; a store build puts the mediation's ad units here.
        AndroidInterstitial = "house-interstitial",
        AndroidRewarded = "house-rewarded",
        AndroidBanner = "house-banner",
    };

    /// <summary>The hub on the root, each service manager on a child object of its own.</summary>
    internal static SceneObject BuildHub()
    {
        var root = new SceneObject("OVManager", typeof(OVManager));
        var hub = root.GetComponent<OVManager>()!;
        hub.ovConfig = Resources.Load<OVConfig>(OVConfig.AssetPath)!;

        Child<OVDataManager>(root);
        var tables = Child<I18nResourcesManager>(root);
        Child<I18nManager>(root).i18NResourcesManager = tables;
        Child<SoundManager>(root).pfSoundElement = Resources.Load<SceneObject>(Sounds.SoundContent.SoundElementPath)?.GetComponent<SoundElement>();
        Child<VibrationManager>(root);
        Child<ABTestingManager>(root);
        Child<AnalyticsManager>(root);
        var mmp = Child<MmpManager>(root);
        // The partner waits on an inactive child: the attribution hub wakes it once the ad SDK is up.
        var partner = new SceneObject(nameof(AttributionPartnerManager), mmp.transform);
        partner.SetActive(false);
        mmp.attributionPartner = partner.AddComponent<AttributionPartnerManager>();
        Child<RequestManager>(root);
        Child<InAppManager>(root);
        Child<SocialNetworkManager>(root);
        Child<PushNotificationManager>(root);
        Child<AnalyticsSdkManager>(root);
        BuildAds(Child<AdsManager>(root));
        Child<SettingManager>(root).defaultSettingsWindowTemplate = Resources.Load<SceneObject>(SettingManager.DefaultWindowPath);
        return root;
    }

    /// <summary>
    /// The ads manager's interface: the banner backdrop along the bottom (the banner's height at the design
    /// size) and the curtain under a delayed interstitial, on a canvas above the game's interface.
    /// </summary>
    private static void BuildAds(AdsManager ads)
    {
        var canvasObject = new SceneObject("AdsCanvas", ads.transform, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 30000;
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new System.Numerics.Vector2(540f, 1170f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;

        var curtain = UiImage("Curtain", canvasObject.transform, new Color(54 / 255f, 48 / 255f, 105 / 255f, 0.85f));
        var c = curtain.rectTransform;
        c.anchorMin = System.Numerics.Vector2.Zero;
        c.anchorMax = System.Numerics.Vector2.One;
        c.offsetMin = c.offsetMax = System.Numerics.Vector2.Zero;
        ads.iInterstitial = curtain;
        var wait = new SceneObject("Label", curtain.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        wait.text = "An ad is on its way...";
        wait.fontSize = 34;
        wait.fontStyle = FontStyle.Bold;
        wait.alignment = TextAnchor.MiddleCenter;
        wait.color = new Color(242 / 255f, 250 / 255f, 1f, 1f);
        wait.raycastTarget = false;
        var w = wait.rectTransform;
        w.anchorMin = System.Numerics.Vector2.Zero;
        w.anchorMax = System.Numerics.Vector2.One;
        w.offsetMin = w.offsetMax = System.Numerics.Vector2.Zero;

        var banner = UiImage("BannerBackdrop", canvasObject.transform, Color.white);
        var b = banner.rectTransform;
        b.anchorMin = System.Numerics.Vector2.Zero;
        b.anchorMax = new System.Numerics.Vector2(1f, 0f);
        b.pivot = new System.Numerics.Vector2(0.5f, 0f);
        b.offsetMin = System.Numerics.Vector2.Zero;
        b.offsetMax = new System.Numerics.Vector2(0f, 56f);
        ads.iBanner = banner;
    }

    private static Image UiImage(string name, Transform parent, Color color)
    {
        var image = new SceneObject(name, parent, typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        image.color = color;
        return image;
    }

    private static T Child<T>(SceneObject root) where T : Component =>
        new SceneObject(typeof(T).Name, root.transform, typeof(T)).GetComponent<T>()!;
}
