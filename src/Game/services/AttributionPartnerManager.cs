using System.Globalization;
using System.Text.Json;
using Handheld.Engine.Services;

namespace Orvane.Hearthkit;

/// <summary>
/// The attribution partner: starts the attribution SDK with the build's key, names the player by the device key,
/// fills <see cref="attributionData"/> from the deferred deep link, listens to the ad mediation's revenue and sends
/// named events and purchases. Every resume starts the SDK's session again and asks for the deep link again.
/// </summary>
[ExecutionOrder(-10)]
public class AttributionPartnerManager : MmpBaseManager
{
    public static readonly string ClickedLinkKey = "clicked_" + AttributionData.PartnerKey + "_link";

    /// <summary>The record the session carries; created empty with the manager.</summary>
    public AttributionData attributionData = new();

    private IAttribution? _sdk;
    private bool _revenueSubscribed;
    private bool _keyRefused;

    /// <summary>The SDK's key: a build setting, 32 upper-case letters and digits.</summary>
    public static string SdkKey => BuildSettings.Get(BuildSettings.AttributionKey);

    public static bool IsKeyWellFormed(string key) => key.Length == 32 && key.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    public bool HasSdk => _sdk is not null;

    // The partner lives for the run: nothing to undo at destruction.
    public override void OnDestroy() { }

    public override void Init()
    {
        if (_sdk is null)
        {
            string key = SdkKey;
            if (!IsKeyWellFormed(key))
            {
                // The key itself is never logged.
                if (!_keyRefused) OVConfig.LogWarning("[" + AttributionData.PartnerName + "] the attribution key of this build is missing or not 32 upper-case letters and digits; attribution stays off");
                _keyRefused = true;
                return;
            }
            _sdk = Services.Attribution;
        }
        var sdk = _sdk;
        sdk.SetCustomerUserId(OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig.deviceKey : "");
        sdk.Start(new AttributionSettings { AppToken = SdkKey }, null);
        sdk.RequestDeferredDeepLink(DeferredDeeplinkCallback);
        // A resume runs this again: the revenue listener goes on once.
        if (!_revenueSubscribed)
        {
            _revenueSubscribed = true;
            sdk.SubscribeAdRevenue(Services.Ads);
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused && _sdk is not null) Init();
    }

    public void DeferredDeeplinkCallback(IReadOnlyDictionary<string, string> data)
    {
        var d = attributionData;
        d.is_init = true;
        if (data.TryGetValue("advertising_id", out var v)) d.advertising_id = v;
        if (data.TryGetValue("ad_network", out v)) d.ad_network = v;
        if (data.TryGetValue("campaign_id", out v)) d.campaign_id = v;
        if (data.TryGetValue("campaign_name", out v)) d.campaign_name = v;
        if (data.TryGetValue("site_id", out v)) d.site_id = v;
        if (data.TryGetValue("referrer", out v)) d.referrer = v;
        if (data.TryGetValue("deferred_deeplink_url", out v)) d.deferred_deeplink_url = v;
        if (data.TryGetValue(ClickedLinkKey, out v)) d.clicked_link = IsTrue(v);
        if (data.TryGetValue("is_first_session", out v)) d.is_first_session = IsTrue(v);
    }

    private static bool IsTrue(string? text) => (text ?? "").ToLowerInvariant() == "true";

    public override void SendEvent(string name) => _sdk?.TrackEvent(name);

    public override void SetConsent(bool consent) => _sdk?.SetConsent(consent);

    /// <summary>
    /// The purchase transaction of the store that sold it (Google Play or Amazon; others send nothing). A receipt
    /// that cannot be read sends nothing and is logged without its content; the purchase itself goes on.
    /// </summary>
    public void SendPurchaseEvent(PurchaseResult order, StoreProduct? product)
    {
        if (_sdk is null) return;
        string currency = product?.IsoCurrencyCode ?? "";
        double price = product is null ? 0.0 : (double)product.Price;
        try
        {
            using var receipt = JsonDocument.Parse(order.Receipt);
            var root = receipt.RootElement;
            string store = Text(root, "Store");
            if (store == "GooglePlay")
            {
                using var payload = ParseNested(root.GetProperty("Payload"));
                var p = payload.RootElement;
                _sdk.TrackPurchase(new AttributionPurchase
                {
                    Store = AttributionPurchase.StoreKind.GooglePlay, ProductId = order.ProductId, Currency = currency,
                    Quantity = 1, UnitPrice = price, Receipt = Text(p, "json"), Signature = Text(p, "signature"),
                });
            }
            else if (store == "AmazonAppStore")
            {
                _sdk.TrackPurchase(new AttributionPurchase
                {
                    Store = AttributionPurchase.StoreKind.Amazon, ProductId = order.ProductId, Currency = currency,
                    Quantity = 1, UnitPrice = price, ReceiptId = Text(root, "receiptId"), UserId = Text(root, "userId"),
                });
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] the receipt of a {1} purchase could not be read ({2}); no purchase event sent",
                AttributionData.PartnerName, order.ProductId, e.GetType().Name));
        }
    }

    // The payload is a JSON object, or a text holding one.
    private static JsonDocument ParseNested(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? JsonDocument.Parse(e.GetString() ?? "") : JsonDocument.Parse(e.GetRawText());

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()
            : throw new KeyNotFoundException(name);
}
