using Handheld.Engine.Assets;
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
        Resources.RegisterTemplate(ResourcesManager.PATH_MAP + ResourcesManager.MapName + "0", PlaceholderMap.Build);
    }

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
        Child<SoundManager>(root);
        Child<VibrationManager>(root);
        Child<ABTestingManager>(root);
        Child<AnalyticsManager>(root);
        Child<MmpManager>(root);
        return root;
    }

    private static T Child<T>(SceneObject root) where T : Component =>
        new SceneObject(typeof(T).Name, root.transform, typeof(T)).GetComponent<T>()!;
}
