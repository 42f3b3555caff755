/*
 * Records what a caller sends to the attribution SDK so that tests can inspect it. Calls are noted
 * at once in counters, lists and last-value properties, while the start and deep-link answers are
 * posted to the main thread dispatcher and arrive when it runs. Ad revenue comes in through
 * handlers hooked onto the mediation's ad formats.
 */
namespace Handheld.Engine.Services;

/// <summary>The recording attribution SDK for tests; the deep-link data it answers with is set by the test.</summary>
public sealed class FakeAttribution : IAttribution
{
    public bool IsStarted { get; private set; }
    public bool? Consent { get; private set; }

    /// <summary>The answer to every deep-link request.</summary>
    public Dictionary<string, string> DeepLinkData { get; set; } = new();
    public AttributionSettings? Settings { get; private set; }
    public string? CustomerUserId { get; private set; }
    public int Starts { get; private set; }
    public int DeepLinkRequests { get; private set; }
    public int RevenueSubscriptions { get; private set; }
    public List<string> Events { get; } = new();
    public List<AttributionPurchase> Purchases { get; } = new();
    public List<AdInfo> RevenueReports { get; } = new();

    public void SetCustomerUserId(string userId) => CustomerUserId = userId;

    public void Start(AttributionSettings settings, Action? onStarted)
    {
        Settings = settings;
        Starts++;
        MainThreadDispatcher.Post(() =>
        {
            // Set before the callback, so onStarted already sees a started SDK.
            IsStarted = true;
            onStarted?.Invoke();
        });
    }

    public void RequestDeferredDeepLink(Action<IReadOnlyDictionary<string, string>> onData)
    {
        DeepLinkRequests++;
        // Copied at the call, so later edits to DeepLinkData do not reach a pending answer.
        var data = new Dictionary<string, string>(DeepLinkData);
        MainThreadDispatcher.Post(() => onData(data));
    }

    public void SubscribeAdRevenue(IAdMediation mediation)
    {
        // The handlers are never removed: after two calls with one mediation, a single paid
        // impression adds two entries to RevenueReports.
        RevenueSubscriptions++;
        foreach (var events in new[] { mediation.Banner, mediation.Interstitial, mediation.Rewarded })
            events.RevenuePaid += (_, info) => RevenueReports.Add(info);
    }

    public void TrackEvent(string name) => Events.Add(name);
    public void TrackPurchase(AttributionPurchase purchase) => Purchases.Add(purchase);
    public void SetConsent(bool granted) => Consent = granted;
}
