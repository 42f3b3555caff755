using System.Globalization;
using Handheld.Engine.Services;

namespace Orvane.Hearthkit;

/// <summary>
/// Posts JSON to the publisher's server and polls the answers on the main thread. It only ever contacts the
/// configured publisher host: with none configured (the default) a post is kept in the local analytics log
/// instead, with the player's identifiers masked. The request log shows the address and the body's size, never
/// the body.
/// </summary>
[ExecutionOrder(-15)]
public class RequestManager : BaseManager
{
    /// <summary>The production base address, ending in "/v" ("https://host/v"); none by default.</summary>
    public static string? URL_PROD = null;
    /// <summary>The development base address, ending in "/v"; none by default.</summary>
    public static string? URL_DEV = null;
    public static int VERSION = 6;
    public static bool DEV_MODE = false;

    public const string LogPrefix = "[Hearthkit - Request]";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>A completion handler: the answer's text, or null after a connection or protocol error.</summary>
    public delegate void OnComplete(string? text);

    private readonly Dictionary<WebRequest, OnComplete> _requests = new();
    private readonly List<WebRequest> _order = new();

    static RequestManager() => Runtime.AddResetHandler(ResetSettings);

    /// <summary>Back to no publisher host (every new world starts unconfigured unless set again).</summary>
    public static void ResetSettings()
    {
        URL_PROD = null;
        URL_DEV = null;
        DEV_MODE = false;
    }

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.requestManager = this;
    }

    public override void Start()
    {
        Handheld.Engine.Services.Services.Device.RequestAdvertisingId(id =>
        {
            if (!string.IsNullOrEmpty(id) && OVMANAGER && OVMANAGER.dataManager) OVMANAGER.dataManager.SetAdvertisingId(id);
        });
    }

    // ---- addresses ----

    private static string? Base(bool forceProd) => DEV_MODE && !forceProd ? URL_DEV : URL_PROD;

    /// <summary>The base address + the API version + "/" + <paramref name="path"/> (relative when no host is configured).</summary>
    public static string GetUrlEmpty(string path, bool forceProd = false) =>
        (Base(forceProd) ?? "") + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;

    /// <summary>True when <paramref name="url"/> is a web address under a configured publisher base.</summary>
    public static bool IsPublisherUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        foreach (var b in new[] { URL_PROD, URL_DEV })
            if (!string.IsNullOrEmpty(b) && url.StartsWith(b, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- sending ----

    /// <summary>
    /// Posts <paramref name="body"/> to <paramref name="url"/> when it is under the configured publisher host;
    /// otherwise keeps it in the local analytics log. With a handler the request is polled and answered later.
    /// </summary>
    public void SendPost(string url, string body, OnComplete? onComplete)
    {
        if (!IsPublisherUrl(url))
        {
            KeepLocally(url, body);
            LogRequest("[POST] " + url + " = " + Size(body) + " kept in the local log (no publisher host)");
            // Answered like a request that got no reply, and as late as one.
            if (onComplete is not null) MainThreadDispatcher.Post(() => onComplete(null));
            return;
        }
        var request = Handheld.Engine.Services.Services.Web.PostJson(url, body, Timeout);
        if (onComplete is not null)
        {
            _requests[request] = onComplete;
            _order.Add(request);
        }
        LogRequest("[POST] " + url + " = " + Size(body));
    }

    /// <summary>Appends the record to the local analytics log with the player's identifiers masked.</summary>
    public static void KeepLocally(string url, string body) =>
        Handheld.Engine.Services.Services.Analytics.AppendRecord(url, Identifiers.RedactJson(body, AnalyticsManager.IdentifierFields));

    private static string Size(string body) => System.Text.Encoding.UTF8.GetByteCount(body ?? "").ToString(CultureInfo.InvariantCulture) + " bytes";

    // One finished request a frame, in the order they were sent.
    public override void Update()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var request = _order[i];
            if (!request.IsDone) continue;
            _order.RemoveAt(i);
            if (!_requests.Remove(request, out var handler)) return;
            bool failed = request.Result != WebRequestResult.Success;
            try { handler(failed ? null : request.Text); }
            catch (Exception e) { Log.Exception(e, this); }
            if (failed) LogRequest("[" + nameof(WebRequest) + "][ERROR] " + request.Url + " " + request.Error, warning: true);
            return;
        }
    }

    /// <summary>Requests sent with a handler and not answered yet.</summary>
    public int PendingCount => _order.Count;

    private static void LogRequest(string text, bool warning = false)
    {
        if (!OVMANAGER || !OVMANAGER.ovConfig || (OVMANAGER.ovConfig.activeLogs & OVLogCategories.Requests) == 0) return;
        if (warning) Log.Warning(LogPrefix + text);
        else Log.Info(LogPrefix + text);
    }

    // ---- identity ----

    public static string GetAdvertisingId() => OVMANAGER && OVMANAGER.dataManager ? OVMANAGER.dataManager.GetAdvertisingId() : "";
    public static string GetDeviceKey() => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig.deviceKey : "";
    public static string GetGameKey() => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig.gameOvId : "";
    public static string GetGameVersion() => Handheld.Engine.Services.Services.Device.AppVersion;
    public static string GetGameAbTesting() => OVMANAGER && OVMANAGER.abTestingManager ? OVMANAGER.abTestingManager.GetPlayerSample() : "";
    public static int GetDevicePlatform() => 2;
}
