namespace Handheld.Engine.Services;

/// <summary>Where the install came from, as the attribution SDK reports it (all null for an organic install).</summary>
public sealed class AttributionInfo
{
    public string? Network { get; init; }
    public string? CampaignId { get; init; }
    public string? CampaignName { get; init; }
    public string? SiteId { get; init; }
    public string? Referrer { get; init; }
    public string? DeferredDeepLink { get; init; }
    public bool ClickedLink { get; init; }
    public bool IsFirstSession { get; init; }
}

public sealed class AttributionSettings
{
    public string AppToken { get; init; } = "";
    public bool Sandbox { get; init; }
}

/// <summary>
/// The mobile attribution SDK: start-up, named events, the player's consent, the attribution of the install
/// with its deferred deep link, and purchase events. Answers come on a later frame, on the main thread.
/// </summary>
public interface IAttribution
{
    bool IsStarted { get; }

    /// <summary>Raised once after start-up with the install's attribution (and again if it changes).</summary>
    event Action<AttributionInfo>? AttributionChanged;

    void Start(AttributionSettings settings, Action? onStarted);
    void TrackEvent(string name);
    void TrackPurchase(string productId, double price, string currency, string transactionId);
    void SetConsent(bool granted);
    bool? Consent { get; }
}
