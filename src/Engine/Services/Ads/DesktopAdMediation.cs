/*
 * Simulates ad mediation inside the game window, drawing house ads through ServiceOverlay and
 * posting ad events through MainThreadDispatcher, so listeners hear them after the causing call
 * has returned. Full-screen ads go through Initialize, Load and Show: a finished load puts the
 * unit in a ready set, Show takes it out and opens a view, and the view's callbacks lead to the
 * click, reward and hidden events. The banner reloads itself on a timer chain that CreateBanner
 * starts. EnsureWorld drops on-screen and in-flight state when the runtime generation changes, and
 * callbacks that captured an older generation do nothing.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Services;

/// <summary>Where the desktop stand-in says the player is, and how long its house ads last.</summary>
public sealed class DesktopAdSettings
{
    public string CountryCode { get; init; } = "US";
    public ConsentGeography ConsentGeography { get; init; } = ConsentGeography.Other;
    public float InterstitialSeconds { get; init; } = 5f;
    public float RewardedSeconds { get; init; } = 10f;
    /// <summary>Real seconds from a load request to the ad being ready.</summary>
    public float LoadSeconds { get; init; } = 0.5f;
    /// <summary>
    /// Wait between one banner load and the next; the first load after CreateBanner waits
    /// LoadSeconds instead. With the defaults, loads come about 0.5, 30.5 and 60.5 seconds after
    /// the call.
    /// </summary>
    public float BannerRefreshSeconds { get; init; } = 30f;
}

/// <summary>
/// The ad mediation SDK on the desktop, real to the player: house ads that always fill. The banner is a
/// labelled strip at the bottom of the window; interstitials and rewarded ads cover the window, take every
/// input, count down and offer a close button (a rewarded ad also a skip that gives the reward up). It never
/// touches game time: pausing the game for an ad is the caller's business.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string NetworkName = "HouseAds";

    private readonly DesktopAdSettings settings;
    /// <summary>
    /// Units loaded and not yet shown. A unit enters when its load finishes and leaves when Show
    /// takes it, so one load is good for one display.
    /// </summary>
    private readonly HashSet<string> readyInterstitials = new();
    private readonly HashSet<string> readyRewarded = new();
    /// <summary>
    /// Loads in flight for both full-screen kinds, keyed by format label plus unit: "u1" gives
    /// "INTERu1" or "REWARDEDu1", so the two kinds do not block each other.
    /// </summary>
    private readonly HashSet<string> loading = new();
    private readonly BannerStripView bannerView;
    /// <summary>
    /// The Runtime.Generation that EnsureWorld last saw. Posted work captures it and compares it
    /// again when it runs.
    /// </summary>
    private int generation;
    private bool initializing;
    private string? bannerUnit;
    private string bannerPlacement = "";
    private bool bannerShown;
    /// <summary>
    /// Number of the current refresh chain. Raising it ends an older chain, whose next callback
    /// still holds the old number.
    /// </summary>
    private int bannerCycle;
    /// <summary>
    /// Set and cleared together with showingInfo; null means no full-screen ad is open. showingUnit
    /// keeps its last value after a close, so it only counts while these two are set.
    /// </summary>
    private HouseAdView? showing;
    private string showingUnit = "";
    private AdInfo? showingInfo;

    public DesktopAdMediation(DesktopAdSettings? settings = null)
    {
        this.settings = settings ?? new DesktopAdSettings();
        bannerView = new BannerStripView(OnBannerClicked);
    }

    public bool IsInitialized { get; private set; }
    public AdSdkConfiguration? Configuration { get; private set; }
    public event Action<AdSdkConfiguration>? Initialized;

    public AdEvents Banner { get; } = new();
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();

    public bool VerboseLogging { get; private set; }
    public bool CreativeDebuggerEnabled { get; private set; }
    internal bool HasUserId { get; private set; }
    internal HouseAdView? ShowingView => showing;
    internal BannerStripView BannerView => bannerView;

    // The user id is an identifier: kept only to say whether one was given, never stored or logged.
    public void SetUserId(string userId) => HasUserId = !string.IsNullOrEmpty(userId);
    public void SetVerboseLogging(bool verbose) => VerboseLogging = verbose;
    public void SetExtraParameter(string key, string value) { }
    public void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebuggerEnabled = enabled;

    public void Initialize()
    {
        EnsureWorld();
        // The initializing flag covers the 0.2 seconds in which IsInitialized is still false;
        // without it a second call in that gap would raise Initialized twice.
        if (IsInitialized || initializing) return;
        initializing = true;
        int g = generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation) return;
            initializing = false;
            // State is set before the event goes out, so a listener can start loading ads straight
            // from its handler.
            IsInitialized = true;
            Configuration = new AdSdkConfiguration(settings.CountryCode, settings.ConsentGeography);
            if (VerboseLogging) Log.Info("[house ads] started for country " + settings.CountryCode);
            var handlers = Initialized;
            handlers?.Invoke(Configuration);
        }, 0.2f);
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position, bool adaptive)
    {
        EnsureWorld();
        bannerUnit = adUnitId;
        // Creating a banner again retires the running chain first; otherwise two chains would both
        // raise Loaded and RevenuePaid.
        bannerCycle++;
        ScheduleBannerLoad(bannerCycle, settings.LoadSeconds);
    }

    public void SetBannerPlacement(string adUnitId, string placement) => bannerPlacement = placement;

    public void ShowBanner(string adUnitId)
    {
        EnsureWorld();
        // Only the unit last given to CreateBanner can be shown, so a call made before any banner
        // exists is ignored.
        if (bannerUnit != adUnitId) return;
        bannerShown = true;
        ServiceOverlay.Show(bannerView);
    }

    public void HideBanner(string adUnitId)
    {
        EnsureWorld();
        if (bannerUnit != adUnitId) return;
        bannerShown = false;
        ServiceOverlay.Hide(bannerView);
    }

    public Rect? BannerRect
    {
        get
        {
            EnsureWorld();
            // Depends on ShowBanner and HideBanner alone, not on a finished load, so the area is
            // reported as soon as the strip is shown.
            if (!bannerShown) return null;
            return new Rect(0f, 0f, Screen.width, BannerStripView.Height(Screen.width, Screen.height));
        }
    }

    private void ScheduleBannerLoad(int cycle, float delay)
    {
        int g = generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation || cycle != bannerCycle || bannerUnit is not { } unit) return;
            var info = Info(unit, AdFormat.Banner, bannerPlacement, 0.00004);
            Banner.RaiseLoaded(unit, info);
            // A hidden banner keeps loading and raising Loaded, but revenue is paid only if the
            // strip is shown at that moment.
            if (bannerShown) Banner.RaiseRevenuePaid(unit, info);
            ScheduleBannerLoad(cycle, settings.BannerRefreshSeconds);
        }, delay);
    }

    private void OnBannerClicked()
    {
        if (bannerUnit is not { } unit) return;
        var info = Info(unit, AdFormat.Banner, bannerPlacement, 0);
        MainThreadDispatcher.Post(() => Banner.RaiseClicked(unit, info));
        Toasts.Show("Banner clicked: the advertiser's page would open");
    }

    // ---- full-screen ads ----

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public void LoadRewarded(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) { EnsureWorld(); return readyInterstitials.Contains(adUnitId); }
    public bool IsRewardedReady(string adUnitId) { EnsureWorld(); return readyRewarded.Contains(adUnitId); }
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(adUnitId, AdFormat.Interstitial, placement);
    public void ShowRewarded(string adUnitId, string? placement = null) => Show(adUnitId, AdFormat.Rewarded, placement);
    public bool IsFullScreenAdShowing { get { EnsureWorld(); return showing is not null; } }

    /// <summary>
    /// A two-way choice is enough here and in EventsOf, because Load and Show are only reached with
    /// Interstitial or Rewarded.
    /// </summary>
    private HashSet<string> ReadySet(AdFormat format) => format == AdFormat.Rewarded ? readyRewarded : readyInterstitials;
    private AdEvents EventsOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private void Load(string unit, AdFormat format)
    {
        EnsureWorld();
        var events = EventsOf(format);
        int g = generation;
        if (!IsInitialized)
        {
            MainThreadDispatcher.Post(() => { if (g == generation) events.RaiseLoadFailed(unit, new AdError(AdError.Unspecified, "The SDK has not started")); });
            return;
        }
        string key = AdFormats.Label(format) + unit;
        // A unit that is already ready or loading is left alone and raises no event for this call.
        // HashSet.Add returns false for a key already present, so the test also registers the new
        // load.
        if (ReadySet(format).Contains(unit) || !loading.Add(key)) return;
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation) return;
            loading.Remove(key);
            ReadySet(format).Add(unit);
            events.RaiseLoaded(unit, Info(unit, format, "", 0));
        }, settings.LoadSeconds);
    }

    private void Show(string unit, AdFormat format, string? placement)
    {
        EnsureWorld();
        var events = EventsOf(format);
        int g = generation;
        // The order matters: while an ad is showing, Remove is not evaluated and the requested
        // unit stays ready for a later try. When nothing is showing, a successful Remove uses the
        // loaded ad up.
        if (showing is not null || !ReadySet(format).Remove(unit))
        {
            var failed = Info(unit, format, placement ?? "", 0);
            var error = showing is not null ? new AdError(AdError.Unspecified, "Another ad is on screen") : new AdError(AdError.NotReady, "No ad is ready");
            MainThreadDispatcher.Post(() => { if (g == generation) events.RaiseDisplayFailed(unit, error, failed); });
            return;
        }
        bool rewarded = format == AdFormat.Rewarded;
        var info = Info(unit, format, placement ?? "", rewarded ? 0.0025 : 0.0012);
        // Filled in before the view is shown, since the click and close handlers return early
        // while showingInfo is null.
        showingUnit = unit;
        showingInfo = info;
        showing = new HouseAdView(rewarded, rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            earned => OnHouseAdClosed(format, earned), () => OnHouseAdClicked(format));
        ServiceOverlay.Show(showing);
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation) return;
            events.RaiseDisplayed(unit, info);
            events.RaiseRevenuePaid(unit, info);
        });
    }

    private void OnHouseAdClicked(AdFormat format)
    {
        if (showingInfo is not { } info) return;
        string unit = showingUnit;
        int g = generation;
        MainThreadDispatcher.Post(() => { if (g == generation) EventsOf(format).RaiseClicked(unit, info); });
        Toasts.Show("Ad clicked: the advertiser's page would open");
    }

    private void OnHouseAdClosed(AdFormat format, bool earned)
    {
        // A second close finds showing already null and stops here, so the reward and Hidden are
        // raised once per ad.
        if (showing is null || showingInfo is not { } info) return;
        ServiceOverlay.Hide(showing);
        showing = null;
        showingInfo = null;
        string unit = showingUnit;
        var events = EventsOf(format);
        int g = generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation) return;
            // The reward comes before Hidden, so a listener that settles the result on Hidden
            // already knows whether it was earned. The earned flag has no effect for an
            // interstitial.
            if (format == AdFormat.Rewarded && earned) events.RaiseRewardReceived(unit, new AdReward("coins", 1), info);
            events.RaiseHidden(unit, info);
        });
    }

    /// <summary>
    /// Builds the description carried by the events. Precision follows revenue: 0.0012 gives
    /// "estimated", while 0, used for loads, clicks and failures, gives an empty text.
    /// </summary>
    private AdInfo Info(string unit, AdFormat format, string placement, double revenue) => new()
    {
        AdUnitIdentifier = unit,
        AdFormat = AdFormats.Label(format),
        NetworkName = NetworkName,
        NetworkPlacement = "house-" + AdFormats.Label(format).ToLowerInvariant(),
        Placement = placement,
        CreativeIdentifier = "house-creative",
        Revenue = revenue,
        RevenuePrecision = revenue > 0 ? "estimated" : "",
    };

    // ---- consent and debugger ----

    public void ShowConsentDialog(Action<AdError?> onComplete)
    {
        EnsureWorld();
        ArgumentNullException.ThrowIfNull(onComplete);
        int g = generation;
        if (!IsInitialized)
        {
            MainThreadDispatcher.Post(() => { if (g == generation) onComplete(new AdError(AdError.Unspecified, "The SDK has not started")); });
            return;
        }
        // Both buttons end here, so Accept and Close each report null, meaning the dialog
        // completed without an error.
        void Done() => MainThreadDispatcher.Post(() => { if (g == generation) onComplete(null); });
        var dialog = new DialogView("Your privacy choices",
            ["House ads are not personalised on this", "computer. You can change this later in", "the settings."],
            new DialogView.Choice("Accept", OverlayStyle.Mint, Done),
            new DialogView.Choice("Close", OverlayStyle.Rose, Done));
        ServiceOverlay.Show(dialog);
    }

    public void ShowMediationDebugger()
    {
        EnsureWorld();
        var lines = new List<string>
        {
            "SDK: " + (IsInitialized ? "started" : "not started"),
            "Country: " + (Configuration?.CountryCode ?? "-") + ", consent: " + (Configuration?.ConsentGeography.ToString() ?? "-"),
            "Banner: " + (bannerUnit is null ? "none" : bannerShown ? "shown" : "hidden"),
            "Interstitials ready: " + readyInterstitials.Count,
            "Rewarded ready: " + readyRewarded.Count,
            "Network: " + NetworkName + " (always fills)",
        };
        ServiceOverlay.Show(new DialogView("Mediation debugger", lines, new DialogView.Choice("Close", OverlayStyle.Mint, () => { })));
    }

    // A new world (runtime reset) starts without ads on screen or in flight; the SDK itself stays started.
    private void EnsureWorld()
    {
        if (generation == Runtime.Generation) return;
        generation = Runtime.Generation;
        initializing = false;
        loading.Clear();
        showing = null;
        showingInfo = null;
        bannerShown = false;
        // Stops the old world's refresh chain. The ready sets, bannerUnit and bannerPlacement are
        // kept: a loaded ad can still be shown, and ShowBanner works at once, but banner loads
        // resume only after another CreateBanner.
        bannerCycle++;
    }
}
