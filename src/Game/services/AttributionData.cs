using System.Text.Json.Serialization;

namespace Orvane.Hearthkit;

/// <summary>
/// The attribution partner's record of where the install came from, as the session record carries it. Strings
/// that the partner never reported stay null.
/// </summary>
[Serializable]
public class AttributionData
{
    /// <summary>The attribution partner's name: the record's key in the session, in lower case.</summary>
    public const string PartnerName = "Wayfind";
    public const string PartnerKey = "wayfind";

    public bool is_init;
    public string? advertising_id;
    public string? ad_network;
    public string? campaign_id;
    public string? campaign_name;
    public string? site_id;
    public string? referrer;
    public string? deferred_deeplink_url;

    [JsonPropertyName("clicked_" + PartnerKey + "_link")]
    public bool clicked_link;

    public bool is_first_session;
}
