namespace Handheld.Engine.Services;

/// <summary>
/// Attribution on the desktop: every install is organic, events and ad revenue are counted and, when asked,
/// logged by name. The key, the user id and the receipts stay out of the log.
/// </summary>
public sealed class DesktopAttribution : IAttribution
{
    public bool IsStarted { get; private set; }
    public bool? Consent { get; private set; }
    public bool LogEvents { get; set; }
    public int EventsTracked { get; private set; }
    public int RevenueReports { get; private set; }

    public void SetCustomerUserId(string userId) { }

    public void Start(AttributionSettings settings, Action? onStarted)
    {
        int g = Runtime.Generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != Runtime.Generation) return;
            IsStarted = true;
            onStarted?.Invoke();
        }, 0.1f);
    }

    public void RequestDeferredDeepLink(Action<IReadOnlyDictionary<string, string>> onData)
    {
        int g = Runtime.Generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != Runtime.Generation) return;
            onData(new Dictionary<string, string> { ["ad_network"] = "Organic", ["is_first_session"] = "true" });
        }, 0.1f);
    }

    public void SubscribeAdRevenue(IAdMediation mediation)
    {
        foreach (var events in new[] { mediation.Banner, mediation.Interstitial, mediation.Rewarded })
            events.RevenuePaid += (_, _) => RevenueReports++;
    }

    public void TrackEvent(string name)
    {
        EventsTracked++;
        if (LogEvents) Log.Info("[attribution] event " + name);
    }

    public void TrackPurchase(AttributionPurchase purchase)
    {
        EventsTracked++;
        if (LogEvents) Log.Info("[attribution] purchase " + purchase.ProductId);
    }

    public void SetConsent(bool granted) => Consent = granted;
}
