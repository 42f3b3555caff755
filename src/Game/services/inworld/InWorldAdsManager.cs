using Handheld.Engine.Services;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// Starts the in-world ad SDK once (not for players in the "worldads" sample) and reports its paid impressions
/// and ad clicks to the session record. One per scene: a second one removes itself.
/// </summary>
public class InWorldAdsManager : OVBehaviour
{
    public static InWorldAdsManager? Instance;

    public bool sessionActivated;

    public override void Awake()
    {
        base.Awake();
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        sessionActivated = true;
    }

    public override void Start()
    {
        // A duplicate is on its way out: it starts nothing.
        if (Instance != this || InWorldSample()) return;
        Services.InWorldAds.Initialize(new InWorldAdsSettings
        {
            ApiKey = BuildSettings.Get(BuildSettings.InWorldAdsKey),
            Sandbox = BuildSettings.GetBool(BuildSettings.InWorldAdsSandbox),
            // Consent goes as the player gave it: nothing here has asked, so nothing is claimed.
            ConsentGiven = null,
            OnAdPaid = OnAdPaid,
            OnBrowserOpened = OnBrowserOpened,
            ShowImpressionVisualisation = false,
        });
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    public bool CanDisplayAds() => sessionActivated;

    /// <summary>Players of the "worldads" sample keep the authored look and never start the SDK.</summary>
    internal static bool InWorldSample() => GAME && GAME.ABWorldAds();

    internal static bool IsSessionActive => Instance && Instance!.sessionActivated;

    public static void OnAdPaid(double price)
    {
        var analytics = OVMANAGER && OVMANAGER.analyticsManager ? OVMANAGER.analyticsManager : null;
        if (!analytics) return;
        analytics!.AddInappAdAdData(new AnalyticsManager.AdData
        {
            revenue = (float)price,
            // The mediation's country when it knows one; never a guess.
            country_code = Services.Ads.Configuration?.CountryCode ?? "",
            currency = "USD",
            network_name = "",
            ad_unit_id = "",
            network_placement = "",
            placement = "",
            creative_id = "",
        });
        analytics.InappAdShow();
    }

    public static void OnBrowserOpened()
    {
        if (OVMANAGER && OVMANAGER.analyticsManager) OVMANAGER.analyticsManager.InappAdClick();
    }
}
