namespace Handheld.Engine.Services;

/// <summary>Attribution on the desktop: every install is organic; events are counted and, when asked, logged by name.</summary>
public sealed class DesktopAttribution : IAttribution
{
    private int generation;

    public bool IsStarted { get; private set; }
    public bool? Consent { get; private set; }
    public bool LogEvents { get; set; }
    public int EventsTracked { get; private set; }
    public event Action<AttributionInfo>? AttributionChanged;

    public void Start(AttributionSettings settings, Action? onStarted)
    {
        generation = Runtime.Generation;
        int g = generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != Runtime.Generation) return;
            IsStarted = true;
            onStarted?.Invoke();
            AttributionChanged?.Invoke(new AttributionInfo { Network = "Organic", IsFirstSession = true });
        }, 0.1f);
    }

    public void TrackEvent(string name)
    {
        EventsTracked++;
        if (LogEvents) Log.Info("[attribution] event " + name);
    }

    // The transaction id and receipt stay out of the log.
    public void TrackPurchase(string productId, double price, string currency, string transactionId)
    {
        EventsTracked++;
        if (LogEvents) Log.Info("[attribution] purchase " + productId);
    }

    public void SetConsent(bool granted) => Consent = granted;
}
