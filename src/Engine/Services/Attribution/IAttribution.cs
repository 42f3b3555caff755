namespace Handheld.Engine.Services;

public sealed class AttributionSettings
{
    /// <summary>The SDK key of the app (a build setting, never logged).</summary>
    public string AppToken { get; init; } = "";
    public bool Sandbox { get; init; }
}

/// <summary>A purchase as the attribution SDK records it; the store's variant says which fields are filled.</summary>
public sealed class AttributionPurchase
{
    public enum StoreKind { GooglePlay, Amazon }

    public StoreKind Store { get; init; }
    public string ProductId { get; init; } = "";
    public string Currency { get; init; } = "";
    public int Quantity { get; init; } = 1;
    public double UnitPrice { get; init; }
    /// <summary>Google Play: the purchase data and its signature.</summary>
    public string Receipt { get; init; } = "";
    public string Signature { get; init; } = "";
    /// <summary>Amazon: the receipt id and the store's user id.</summary>
    public string ReceiptId { get; init; } = "";
    public string UserId { get; init; } = "";
}

/// <summary>
/// The mobile attribution SDK: a session start per app start or resume, the customer user id, named events,
/// the player's consent, the deferred deep-link data of the install, purchase transactions per store, and the
/// ad mediation's impression revenue it listens to. Answers come on a later frame, on the main thread.
/// </summary>
public interface IAttribution
{
    bool IsStarted { get; }

    void SetCustomerUserId(string userId);

    /// <summary>Starts (or restarts, after a resume) the SDK's session.</summary>
    void Start(AttributionSettings settings, Action? onStarted);

    /// <summary>Asks for the install's deferred deep-link data: texts by name, on a later frame.</summary>
    void RequestDeferredDeepLink(Action<IReadOnlyDictionary<string, string>> onData);

    /// <summary>
    /// Listens to every paid impression of <paramref name="mediation"/>. Each call adds listeners, as the SDK does,
    /// so a caller subscribes once per run.
    /// </summary>
    void SubscribeAdRevenue(IAdMediation mediation);

    void TrackEvent(string name);
    void TrackPurchase(AttributionPurchase purchase);
    void SetConsent(bool granted);
    bool? Consent { get; }
}
