/*
 * Plays the mediation SDK from a script, so a test decides how each load, show and consent dialog
 * ends. The Queue methods fill first-in, first-out queues; an SDK call takes its outcome when it
 * is made and posts the resulting events through MainThreadDispatcher, so the test must let the
 * dispatcher run before it checks them. A fill makes a unit ready, Show uses it up and sets
 * Showing, and CloseAd or ClickAd then act for the player. SDK calls that change something are
 * also logged in Calls.
 */
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Services;

/// <summary>How a queued load request of the fake ends.</summary>
public enum AdLoadOutcome { Fill, NoFill, Failure }

/// <summary>How a queued show request of the fake ends.</summary>
public enum AdShowOutcome { Display, DisplayFailure, RewardWithheld }

/// <summary>
/// The scripted ad mediation SDK for tests. Outcomes are queued per ad kind (a load fills and a show displays
/// when nothing is queued); every event arrives on a later frame through the main-thread dispatcher. A shown
/// ad stays on screen until the test calls <see cref="CloseAd"/>. Queued revenues are paid once per
/// displayed ad (or per <see cref="PayBanner"/>).
/// </summary>
public sealed class FakeAdMediation : IAdMediation
{
    /// <summary>
    /// One queue per format, all created in the constructor, so the lookups by format need no
    /// missing-key check.
    /// </summary>
    private readonly Dictionary<AdFormat, Queue<AdLoadOutcome>> loads = new();
    private readonly Dictionary<AdFormat, Queue<AdShowOutcome>> shows = new();
    private readonly Dictionary<AdFormat, Queue<AdInfo>> revenues = new();
    /// <summary>
    /// Keyed by format and unit together, so the same unit id can be ready as an interstitial and
    /// not as a rewarded ad.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> ready = new();
    /// <summary>
    /// A queued null means the dialog completes. An empty queue gives the same result, so null is
    /// mainly useful to place a success ahead of an error.
    /// </summary>
    private readonly Queue<AdError?> consentOutcomes = new();
    /// <summary>
    /// Outcome of the ad on screen, kept from Show until CloseAd, which needs it to decide whether
    /// the reward is granted.
    /// </summary>
    private AdShowOutcome showingOutcome;
    private AdInfo? showingInfo;

    public FakeAdMediation()
    {
        foreach (var f in Enum.GetValues<AdFormat>())
        {
            loads[f] = new Queue<AdLoadOutcome>();
            shows[f] = new Queue<AdShowOutcome>();
            revenues[f] = new Queue<AdInfo>();
        }
    }

    /// <summary>What the SDK reports at start-up.</summary>
    public string CountryCode { get; set; } = "US";
    /// <summary>
    /// Read when the start-up callback runs, not when Initialize is called, so a test can still
    /// change it in between.
    /// </summary>
    public ConsentGeography ConsentGeography { get; set; } = ConsentGeography.Other;

    /// <summary>Every call made to the fake, in order ("Initialize", "LoadInterstitial:unit", ...).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Holds the id itself, while Calls records only that SetUserId was called.
    /// </summary>
    public string? UserId { get; private set; }
    public bool VerboseLogging { get; private set; }
    /// <summary>
    /// Starts true, so only a call with false changes what a test reads here.
    /// </summary>
    public bool CreativeDebuggerEnabled { get; private set; } = true;
    public Dictionary<string, string> ExtraParameters { get; } = new();
    public string? BannerUnit { get; private set; }
    public string BannerPlacement { get; private set; } = "";
    public bool BannerVisible { get; private set; }
    public int ConsentDialogsShown { get; private set; }
    public int MediationDebuggerShown { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdFormat? Showing { get; private set; }
    public string ShowingUnit { get; private set; } = "";

    public bool IsInitialized { get; private set; }
    public AdSdkConfiguration? Configuration { get; private set; }
    public event Action<AdSdkConfiguration>? Initialized;

    public AdEvents Banner { get; } = new();
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();

    public bool IsFullScreenAdShowing => Showing is not null;

    /// <summary>
    /// Set by the test; ShowBanner and HideBanner change BannerVisible and leave this alone.
    /// </summary>
    public Rect? BannerRect { get; set; }

    // ---- scripting ----

    public FakeAdMediation QueueLoad(AdFormat format, params AdLoadOutcome[] outcomes)
    {
        foreach (var o in outcomes) loads[format].Enqueue(o);
        return this;
    }

    public FakeAdMediation QueueShow(AdFormat format, params AdShowOutcome[] outcomes)
    {
        foreach (var o in outcomes) shows[format].Enqueue(o);
        return this;
    }

    /// <summary>A paid impression for the next displayed ad of <paramref name="format"/>.</summary>
    public FakeAdMediation QueueRevenue(AdFormat format, double revenue, string network = "FakeNetwork", string precision = "exact")
    {
        // Unit and placement stay empty because they are not known yet; WithUnit fills them in
        // when the revenue is used.
        revenues[format].Enqueue(new AdInfo
        {
            AdFormat = AdFormats.Label(format),
            NetworkName = network,
            NetworkPlacement = "fake-placement",
            CreativeIdentifier = "fake-creative",
            Revenue = revenue,
            RevenuePrecision = precision,
        });
        return this;
    }

    /// <summary>The outcome of the next consent dialog: null completes, an error reports a failure.</summary>
    public FakeAdMediation QueueConsent(AdError? outcome)
    {
        consentOutcomes.Enqueue(outcome);
        return this;
    }

    /// <summary>Makes an ad ready (or not) at once, without a load.</summary>
    public void SetReady(AdFormat format, string unit, bool isReady)
    {
        // Changes readiness only: it raises no Loaded event, adds nothing to Calls and takes no
        // queued outcome.
        if (isReady) ready.Add((format, unit));
        else ready.Remove((format, unit));
    }

    public bool IsReady(AdFormat format, string unit) => ready.Contains((format, unit));

    /// <summary>The player closes the ad on screen: a rewarded ad first grants its reward (unless withheld), then hides.</summary>
    public void CloseAd()
    {
        // Throws when nothing is showing, so a test that closes an ad that never opened fails at
        // that line.
        if (Showing is not { } format || showingInfo is not { } info) throw new InvalidOperationException("No ad is on screen.");
        string unit = ShowingUnit;
        var outcome = showingOutcome;
        // Cleared before the events are posted, so a Hidden listener can show the next ad without
        // being told that another is on screen. The locals keep what the callback needs.
        Showing = null;
        showingInfo = null;
        var events = EventsOf(format);
        MainThreadDispatcher.Post(() =>
        {
            if (format == AdFormat.Rewarded && outcome != AdShowOutcome.RewardWithheld)
                events.RaiseRewardReceived(unit, new AdReward("reward", 1), info);
            events.RaiseHidden(unit, info);
        });
    }

    /// <summary>The player clicks the ad on screen.</summary>
    public void ClickAd()
    {
        if (Showing is not { } format || showingInfo is not { } info) throw new InvalidOperationException("No ad is on screen.");
        string unit = ShowingUnit;
        MainThreadDispatcher.Post(() => EventsOf(format).RaiseClicked(unit, info));
    }

    /// <summary>The banner loads (or refreshes), paying the next queued banner revenue if there is one.</summary>
    public void PayBanner()
    {
        if (BannerUnit is not { } unit) throw new InvalidOperationException("No banner was created.");
        // Takes one queued revenue per call. After QueueRevenue(AdFormat.Banner, 0.01), the first
        // PayBanner raises Loaded and RevenuePaid with 0.01, and the second raises Loaded alone
        // with revenue 0. BannerVisible is not consulted.
        var paid = revenues[AdFormat.Banner].Count > 0 ? WithUnit(revenues[AdFormat.Banner].Dequeue(), unit, BannerPlacement) : null;
        var info = paid ?? Describe(AdFormat.Banner, unit, BannerPlacement);
        MainThreadDispatcher.Post(() =>
        {
            Banner.RaiseLoaded(unit, info);
            if (paid is not null) Banner.RaiseRevenuePaid(unit, paid);
        });
    }

    public void ClickBanner()
    {
        if (BannerUnit is not { } unit) throw new InvalidOperationException("No banner was created.");
        var info = Describe(AdFormat.Banner, unit, BannerPlacement);
        MainThreadDispatcher.Post(() => Banner.RaiseClicked(unit, info));
    }

    // ---- the SDK ----

    public void SetUserId(string userId) { Calls.Add("SetUserId"); UserId = userId; }
    public void SetVerboseLogging(bool verbose) { Calls.Add("SetVerboseLogging:" + verbose); VerboseLogging = verbose; }
    public void SetExtraParameter(string key, string value) { Calls.Add("SetExtraParameter:" + key + "=" + value); ExtraParameters[key] = value; }
    public void SetCreativeDebuggerEnabled(bool enabled) { Calls.Add("SetCreativeDebuggerEnabled:" + enabled); CreativeDebuggerEnabled = enabled; }

    public void Initialize()
    {
        Calls.Add("Initialize");
        if (IsInitialized) return;
        MainThreadDispatcher.Post(() =>
        {
            // Checked again because two Initialize calls made before the dispatcher runs both post
            // a callback; the second one stops here and Initialized is raised once.
            if (IsInitialized) return;
            IsInitialized = true;
            Configuration = new AdSdkConfiguration(CountryCode, ConsentGeography);
            Initialized?.Invoke(Configuration);
        });
    }

    public void CreateBanner(string adUnitId, BannerPosition position, bool adaptive)
    {
        Calls.Add($"CreateBanner:{adUnitId}:{position}:{(adaptive ? "adaptive" : "fixed")}");
        BannerUnit = adUnitId;
    }

    public void SetBannerPlacement(string adUnitId, string placement) { Calls.Add("SetBannerPlacement:" + placement); BannerPlacement = placement; }
    public void ShowBanner(string adUnitId) { Calls.Add("ShowBanner:" + adUnitId); BannerVisible = true; }
    public void HideBanner(string adUnitId) { Calls.Add("HideBanner:" + adUnitId); BannerVisible = false; }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => ready.Contains((AdFormat.Interstitial, adUnitId));
    public bool IsRewardedReady(string adUnitId) => ready.Contains((AdFormat.Rewarded, adUnitId));
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(AdFormat.Interstitial, adUnitId, placement);
    public void ShowRewarded(string adUnitId, string? placement = null) => Show(AdFormat.Rewarded, adUnitId, placement);

    /// <summary>Load requests made so far for <paramref name="format"/>.</summary>
    public int LoadCount(AdFormat format) => Calls.Count(c => c.StartsWith("Load" + Name(format) + ":", StringComparison.Ordinal));

    /// <summary>
    /// Gives the word used in the Calls entries. LoadCount builds its prefix from it as well, so
    /// both must change together; no LoadBanner entry is ever logged here, so the count for Banner
    /// stays 0.
    /// </summary>
    private static string Name(AdFormat format) => format == AdFormat.Rewarded ? "Rewarded" : format == AdFormat.Interstitial ? "Interstitial" : "Banner";
    private AdEvents EventsOf(AdFormat format) => format switch { AdFormat.Rewarded => Rewarded, AdFormat.Interstitial => Interstitial, _ => Banner };

    private void Load(AdFormat format, string unit)
    {
        Calls.Add("Load" + Name(format) + ":" + unit);
        // Taken at the call, so outcomes match requests in call order. Repeated loads are not
        // merged: two calls for one unit use two outcomes and raise two events.
        var outcome = loads[format].Count > 0 ? loads[format].Dequeue() : AdLoadOutcome.Fill;
        var events = EventsOf(format);
        MainThreadDispatcher.Post(() =>
        {
            switch (outcome)
            {
                case AdLoadOutcome.Fill:
                    // The unit becomes ready only when the callback runs, just before Loaded, so
                    // IsInterstitialReady is still false right after the call and true inside the
                    // listener.
                    ready.Add((format, unit));
                    events.RaiseLoaded(unit, Describe(format, unit, ""));
                    break;
                case AdLoadOutcome.NoFill:
                    events.RaiseLoadFailed(unit, new AdError(AdError.NoFill, "No fill"));
                    break;
                default:
                    events.RaiseLoadFailed(unit, new AdError(AdError.Unspecified, "Load failed"));
                    break;
            }
        });
    }

    private void Show(AdFormat format, string unit, string? placement)
    {
        Calls.Add("Show" + Name(format) + ":" + unit);
        var events = EventsOf(format);
        var info = Describe(format, unit, placement ?? "");
        // While an ad is showing, Remove is skipped and the requested unit stays ready. A refusal
        // here happens before the queues are read, so scripted outcomes and revenues wait for a
        // show that gets through.
        if (Showing is not null || !ready.Remove((format, unit)))
        {
            var error = new AdError(AdError.NotReady, Showing is not null ? "Another ad is on screen" : "No ad is ready");
            MainThreadDispatcher.Post(() => events.RaiseDisplayFailed(unit, error, info));
            return;
        }
        var outcome = shows[format].Count > 0 ? shows[format].Dequeue() : AdShowOutcome.Display;
        // A scripted failure has already used up the ready ad, so the unit must be loaded again.
        // Showing stays as it was and a queued revenue is kept for the next ad that displays.
        if (outcome == AdShowOutcome.DisplayFailure)
        {
            MainThreadDispatcher.Post(() => events.RaiseDisplayFailed(unit, new AdError(AdError.Unspecified, "Display failed"), info));
            return;
        }
        // Set during the call, before Displayed is raised, so IsFullScreenAdShowing is true as
        // soon as Show returns. RewardWithheld also gets here: it displays and pays like Display
        // and differs only in CloseAd.
        Showing = format;
        ShowingUnit = unit;
        showingOutcome = outcome;
        showingInfo = info;
        // Only RevenuePaid carries the queued amount; Displayed, Clicked, RewardReceived and
        // Hidden use the plain description with revenue 0. With nothing queued, RevenuePaid is not
        // raised.
        var paid = revenues[format].Count > 0 ? WithUnit(revenues[format].Dequeue(), unit, placement ?? "") : null;
        MainThreadDispatcher.Post(() =>
        {
            events.RaiseDisplayed(unit, info);
            if (paid is not null) events.RaiseRevenuePaid(unit, paid);
        });
    }

    public void ShowConsentDialog(Action<AdError?> onComplete)
    {
        Calls.Add("ShowConsentDialog");
        ConsentDialogsShown++;
        // The outcome is fixed when the dialog is requested, and IsInitialized is not checked, so
        // a test can run the consent flow without starting the SDK.
        var outcome = consentOutcomes.Count > 0 ? consentOutcomes.Dequeue() : null;
        MainThreadDispatcher.Post(() => onComplete(outcome));
    }

    public void ShowMediationDebugger()
    {
        Calls.Add("ShowMediationDebugger");
        MediationDebuggerShown++;
    }

    /// <summary>
    /// Revenue and RevenuePrecision keep their defaults, 0 and empty, which marks an impression
    /// that has not been paid.
    /// </summary>
    private static AdInfo Describe(AdFormat format, string unit, string placement) => new()
    {
        AdUnitIdentifier = unit,
        AdFormat = AdFormats.Label(format),
        NetworkName = "FakeNetwork",
        NetworkPlacement = "fake-placement",
        Placement = placement,
        CreativeIdentifier = "fake-creative",
    };

    /// <summary>
    /// AdInfo can only be set at creation, so adding the unit and placement means copying the other
    /// properties. A property added to AdInfo must be copied here too, or paid events would lose
    /// it.
    /// </summary>
    private static AdInfo WithUnit(AdInfo i, string unit, string placement) => new()
    {
        AdUnitIdentifier = unit,
        AdFormat = i.AdFormat,
        NetworkName = i.NetworkName,
        NetworkPlacement = i.NetworkPlacement,
        Placement = placement,
        CreativeIdentifier = i.CreativeIdentifier,
        Revenue = i.Revenue,
        RevenuePrecision = i.RevenuePrecision,
    };
}
