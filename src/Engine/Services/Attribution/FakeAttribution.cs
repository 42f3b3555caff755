namespace Handheld.Engine.Services;

/// <summary>The recording attribution SDK for tests; the attribution it reports after start-up is set by the test.</summary>
public sealed class FakeAttribution : IAttribution
{
    public bool IsStarted { get; private set; }
    public bool? Consent { get; private set; }
    public event Action<AttributionInfo>? AttributionChanged;

    /// <summary>Reported after start-up; null reports nothing.</summary>
    public AttributionInfo? Attribution { get; set; }
    public AttributionSettings? Settings { get; private set; }
    public List<string> Events { get; } = new();
    public List<(string ProductId, double Price, string Currency, string TransactionId)> Purchases { get; } = new();

    public void Start(AttributionSettings settings, Action? onStarted)
    {
        Settings = settings;
        MainThreadDispatcher.Post(() =>
        {
            IsStarted = true;
            onStarted?.Invoke();
            if (Attribution is { } a) AttributionChanged?.Invoke(a);
        });
    }

    /// <summary>Reports a new attribution (a deferred deep link arriving later).</summary>
    public void Report(AttributionInfo info) => MainThreadDispatcher.Post(() => AttributionChanged?.Invoke(info));

    public void TrackEvent(string name) => Events.Add(name);
    public void TrackPurchase(string productId, double price, string currency, string transactionId) => Purchases.Add((productId, price, currency, transactionId));
    public void SetConsent(bool granted) => Consent = granted;
}
