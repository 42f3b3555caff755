/*
 * Collects play data in a SessionData object held in memory and posts it as JSON when the app is
 * paused or quits. Start builds the device and game identity and opens the first session; the
 * methods that record runs, counters, purchases and ads reach it through GetSession, which opens
 * one if none exists. Update separately measures the load time and sorts frames by whether a
 * full-screen ad is visible. SessionEnd turns clocks and totals into figures, passes the body to
 * the request manager (or keeps it locally without one) and clears the session, so a resume begins
 * another with a new key.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Handheld.Engine.Services;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// Keeps one analytics record per play session (the time in the foreground) and sends it when the session ends:
/// the device and game identity, the runs with their results and play time, load time, frame rates with and
/// without a full-screen ad, the attribution, named event counters (ad shows and clicks, the game's custom
/// events 0 to 63), purchases and every paid ad impression.
/// </summary>
[ExecutionOrder(-15)]
public class AnalyticsManager : BaseManager
{
    public const int CustomEventCount = 64;

    public static bool SHOW_DEBUG = false;
    /// <summary>
    /// Frames that Update counts as loading; they stay out of the frame-rate totals.
    /// </summary>
    public static int TIME_LOAD_NB = 10;

    /// <summary>The mediation vendor, written in upper case in every session.</summary>
    public const string MediationVendor = "BRIGHTLANE";

    /// <summary>Members of the record that identify the player; logs and the local copy show them masked.</summary>
    public static readonly string[] IdentifierFields = ["device_key", "device_advertising_id", "advertising_id"];

    // ---- the record ----

    [Serializable]
    public class AppData
    {
        public string? device_key;
        public int device_platform;
        public string? device_advertising_id;
        public string? device_model;
        public string? device_os_version;
        public int device_memory_size;
        public int device_processor_count;
        public int device_processor_frequency;
        public string? device_processor_type;
        public string? game_key;
        public string? game_version;
        public string? game_ab_testing;
        public string? sdk_version;
        public SessionData? session;
    }

    /// <summary>
    /// Counters and lists grow during play, while durations, load time and frame rates are filled
    /// only by SessionEnd, so a debug print in mid-session still shows them as 0.
    /// </summary>
    [Serializable]
    public class SessionData
    {
        public string? key;
        public bool is_first;
        public bool is_consent_flow_shown;
        public int consent_flow_status;
        /// <summary>
        /// Runs started but not finished: OnGameStarted adds one and OnGameFinished takes it back.
        /// Three starts, one win and one loss leave nb_start 1, nb_win 1, nb_lose 1.
        /// </summary>
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        /// <summary>
        /// Milliseconds, unlike time_ads and time_no_ads, which are whole seconds.
        /// </summary>
        public int playtime;
        public int time_load;
        public int time_no_ads;
        public int time_ads;
        public int fps;
        public int fps_no_ads;
        public int fps_ads;
        public string? app_tracking_status;
        public string? push_notif_status;
        [JsonPropertyName(AttributionData.PartnerKey)]
        public AttributionData? attribution;
        public string? bundleID;
        public string? mmp;
        public string? mediation;
        public string? installerName;
        public string? subplatform;
        /// <summary>
        /// Holds only names that were counted at least once; a missing name means zero.
        /// </summary>
        public Dictionary<string, int> events = new();
        public List<GameData> games = new();
        public List<InAppData> inApps = new();
        public List<AdData> ads_interstitial = new();
        public List<AdData> ads_rewarded = new();
        public List<AdData> ads_banner = new();
        public List<AdData> ads_inapp = new();
    }

    /// <summary>
    /// One run. The status stays START until OnGameFinished sets WIN or LOSE, so an abandoned run
    /// is sent as START.
    /// </summary>
    [Serializable]
    public class GameData
    {
        public int level;
        public string data = "{}";
        public string status = "START";
        public int playtime;
    }

    [Serializable]
    public class InAppData
    {
        public string? id;
        public float price;
        /// <summary>The store's ISO currency code of the price (the name is the record's).</summary>
        public string? iso_country_code;
    }

    /// <summary>
    /// The record has no field for the ad format; the session list it sits in tells that.
    /// </summary>
    [Serializable]
    public class AdData
    {
        public float revenue;
        public string? country_code;
        public string? currency;
        public string? network_name;
        public string? ad_unit_id;
        public string? network_placement;
        public string? placement;
        public string? creative_id;
    }

    // ---- state ----

    private static readonly AttributionData noAttribution = new();
    /// <summary>
    /// Copies the shared options, so the readable form follows the same serialization rules as the
    /// posted body.
    /// </summary>
    private static readonly JsonSerializerOptions indented = new(Json.Options) { WriteIndented = true };

    private bool _onStart;
    /// <summary>
    /// Built once and reused for later sessions; SessionEnd refreshes only the advertising id in
    /// it.
    /// </summary>
    private AppData? _appData;
    private SessionData? _session;
    /// <summary>
    /// The open run, or null between runs. While set, it is also an entry of the current session's
    /// games list, since SessionEnd clears both together.
    /// </summary>
    private GameData? _gameD;
    /// <summary>
    /// The Time.time at which the current run began, not a duration; _sessionPlaytime works the
    /// same way for the session.
    /// </summary>
    private float _gamePlaytime;
    private float _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;
    private bool _skipSpanningFrame;
    public DateTime pauseTime;

    /// <summary>The attribution partner's current record (set by the partner's manager); none gives an empty record.</summary>
    public Func<AttributionData?>? attributionProvider;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.analyticsManager = this;
    }

    public override void Start()
    {
        _appData = BuildAppData();
        SessionStart();
        _onStart = true;
    }

    // ---- identity ----

    private static RequestManager? Requests => OVMANAGER && OVMANAGER.requestManager ? OVMANAGER.requestManager : null;

    private AppData BuildAppData()
    {
        var device = Handheld.Engine.Services.Services.Device;
        return new AppData
        {
            device_key = RequestManager.GetDeviceKey(),
            device_platform = RequestManager.GetDevicePlatform(),
            device_advertising_id = RequestManager.GetAdvertisingId(),
            device_model = device.Model,
            device_os_version = device.OperatingSystem,
            device_memory_size = device.MemoryMegabytes,
            device_processor_count = device.ProcessorCount,
            device_processor_frequency = device.ProcessorFrequencyMhz,
            device_processor_type = device.ProcessorType,
            game_key = RequestManager.GetGameKey(),
            game_version = RequestManager.GetGameVersion(),
            game_ab_testing = RequestManager.GetGameAbTesting(),
            sdk_version = OVConfig.VERSION,
        };
    }

    private AppData GetAppData() => _appData ??= BuildAppData();

    // ---- session ----

    /// <summary>The current session, created when there is none.</summary>
    public SessionData GetSession()
    {
        // Any recording call can land here after SessionEnd, for example while the app is paused;
        // the session it opens is then kept by the next SessionStart.
        if (_session is null)
        {
            var device = Handheld.Engine.Services.Services.Device;
            bool mmp = OVMANAGER && OVMANAGER.ovConfig && OVMANAGER.ovConfig.MmpAttribution;
            _sessionPlaytime = Time.time;
            _session = new SessionData
            {
                key = Guid.NewGuid().ToString("D"),
                bundleID = device.AppId,
                mmp = mmp ? AttributionData.PartnerName.ToUpperInvariant() : "",
                mediation = MediationVendor,
                installerName = device.InstallerName,
                subplatform = "Google",
            };
        }
        // Asked again on each call because attribution may arrive after the session was opened.
        // The fallback is one shared instance, so callers must not write to it.
        _session.attribution = attributionProvider?.Invoke() ?? noAttribution;
        return _session;
    }

    public void SessionStart()
    {
        if (_session is not null) return;
        GetSession();
        DebugSession();
    }

    public void SessionEnd()
    {
        // Makes a repeated call harmless: a quit that follows a pause finds no session and posts
        // nothing twice.
        if (_session is not { } session) return;
        var app = GetAppData();
        // The cached identity would otherwise keep the advertising id read when it was built.
        app.device_advertising_id = RequestManager.GetAdvertisingId();
        session.is_first = OVManager.IsFirstTimeAppLaunched();
        session.is_consent_flow_shown = false;
        session.consent_flow_status = 0;
        session.playtime = Milliseconds(Time.time - _sessionPlaytime);
        // A session that ends before the load frames are through has no final load time yet, so
        // the time since process start stands in.
        session.time_load = RoundHalfEven(_timeNb < TIME_LOAD_NB ? Time.sinceProcessStart : _timeLoad);
        session.time_ads = RoundHalfEven(_fpsAdsTime);
        session.time_no_ads = RoundHalfEven(_fpsNoAdsTime);
        // Computed from summed frames and times, not by averaging the two rates: 600 frames in 10
        // s without ads and 60 in 2 s with ads give 660 / 12 = 55, not 45.
        session.fps = Rate(_fpsNoAdsNb + _fpsAdsNb, (double)_fpsNoAdsTime + _fpsAdsTime);
        session.fps_ads = Rate(_fpsAdsNb, _fpsAdsTime);
        session.fps_no_ads = Rate(_fpsNoAdsNb, _fpsNoAdsTime);
        session.app_tracking_status = "";
        session.push_notif_status = "";
        // A run still open at this point has playtime 0 and gets its time so far; the reference
        // check keeps a finished run from being overwritten.
        if (session.games.Count > 0 && session.games[^1].playtime == 0 && ReferenceEquals(session.games[^1], _gameD))
            session.games[^1].playtime = Milliseconds(Time.time - _gamePlaytime);
        GetSession();

        // Must be serialized before _session is cleared, because GetAppJson goes through
        // GetSession and would otherwise send a new, empty session.
        string body = GetAppJson();
        if (Requests is { } requests) requests.SendPost(RequestManager.GetUrlEmpty("analytics/" + "session"), body, null);
        else RequestManager.KeepLocally(RequestManager.GetUrlEmpty("analytics/" + "session"), body);
        DebugSession();
        _session = null;
        // The open run ends with its session: an OnGameFinished that comes after a resume is
        // ignored.
        _gameD = null;
    }

    /// <summary>
    /// Truncates rather than rounds, so 1.9996 s gives 1999. Negative spans become 0 and the cap at
    /// int.MaxValue is applied before the cast, which could not hold more.
    /// </summary>
    private static int Milliseconds(double seconds) => seconds <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Truncate(seconds * 1000.0));

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    internal static int RoundHalfEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// No frames or no time gives 0 instead of a division by zero; 300 frames in 5 s give 60.
    /// </summary>
    internal static int Rate(int frames, double seconds) => frames == 0 || seconds <= 0 ? 0 : RoundHalfEven(frames / seconds);

    // ---- frames ----

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // An unusable frame time is dropped before counting, since one NaN or infinity would spoil
        // the running sums for good.
        if (!float.IsFinite(dt) || dt < 0f) return;
        // Load frames return early, the last one included, so with the default of ten the eleventh
        // usable frame is the earliest that can count towards a frame rate.
        if (_timeNb < TIME_LOAD_NB)
        {
            // The load time runs from the process start (the content loads before the hub's first frame) to the
            // tenth frame the hub sees.
            if (++_timeNb == TIME_LOAD_NB) _timeLoad = (float)Time.sinceProcessStart;
            return;
        }
        // The first frame after a return from the background spans the time away: it is no frame of play.
        if (_skipSpanningFrame)
        {
            _skipSpanningFrame = false;
            return;
        }
        // Without an ads manager the frame counts as one without an ad.
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (ads && ads!.IsInterstitialOrRewardedVisible())
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        // Pause callbacks that come before Start neither send nor open a session.
        if (!_onStart) return;
        if (paused)
        {
            SessionEnd();
            pauseTime = DateTime.UtcNow;
        }
        else
        {
            SessionStart();
            _skipSpanningFrame = true;
        }
    }

    public override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SessionEnd();
    }

    // ---- runs ----

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        // A run started over an unfinished one closes the old run's time first, because
        // _gamePlaytime is overwritten below. The old run keeps status START and stays counted in
        // nb_start.
        if (_gameD is { } open) open.playtime = Milliseconds(Time.time - _gamePlaytime);
        _gameD = new GameData { level = level, data = "{}", status = "START" };
        _gamePlaytime = Time.time;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    public void OnGameFinished(bool levelComplete, string data)
    {
        // Ignores a second finish of the same run, or one whose session has already been sent.
        if (_gameD is not { } run) return;
        var session = GetSession();
        run.data = string.IsNullOrEmpty(data) ? "{}" : data;
        run.playtime = Milliseconds(Time.time - _gamePlaytime);
        session.nb_start--;
        if (levelComplete)
        {
            run.status = "WIN";
            session.nb_win++;
        }
        else
        {
            run.status = "LOSE";
            session.nb_lose++;
        }
        _gameD = null;
        DebugSession();
    }

    // ---- counters and lists ----

    /// <summary>Adds <paramref name="count"/> to the custom event <paramref name="key"/> (0 to 63).</summary>
    public void AddCustomEvent(int key, int count)
    {
        // The unsigned cast checks both ends at once: -1 becomes 4294967295 and is refused like
        // 64.
        if ((uint)key >= CustomEventCount)
        {
            Log.Error("[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included", this);
            return;
        }
        // The customEvents view rebuilds this exact name to find the count, so prefix and number
        // format must change together in both places.
        AddEvent("custom_event_" + key.ToString(CultureInfo.InvariantCulture), count);
    }

    public void AddEvent(string name, int amount)
    {
        var events = GetSession().events;
        // Adds to what the session already holds: amounts 2 and then 3 under one name give 5.
        events[name] = events.TryGetValue(name, out int n) ? n + amount : amount;
        DebugSession();
    }

    /// <summary>
    /// These counters are independent of the paid-impression lists below; a show adds nothing to
    /// ads_interstitial and the like.
    /// </summary>
    public void InterstitialShow() => AddEvent("interstitial_show", 1);
    public void InterstitialClick() => AddEvent("interstitial_click", 1);
    public void RewardedShow() => AddEvent("rewarded_show", 1);
    public void RewardedClick() => AddEvent("rewarded_click", 1);
    public void BannerShow() => AddEvent("banner_show", 1);
    public void BannerClick() => AddEvent("banner_click", 1);
    public void InappAdShow() => AddEvent("inapp_show", 1);
    public void InappAdClick() => AddEvent("inapp_click", 1);

    public void InAppBought(string id, float price, string isoCurrencyCode)
    {
        GetSession().inApps.Add(new InAppData { id = id, price = price, iso_country_code = isoCurrencyCode });
        DebugSession();
    }

    public void AddInterstitialAdData(AdData ad) => AddAd(GetSession().ads_interstitial, ad);
    public void AddRewardedAdData(AdData ad) => AddAd(GetSession().ads_rewarded, ad);
    public void AddBannerAdData(AdData ad) => AddAd(GetSession().ads_banner, ad);
    public void AddInappAdAdData(AdData ad) => AddAd(GetSession().ads_inapp, ad);

    /// <summary>
    /// Keeps the caller's object itself, so a change made to it before the session ends shows up in
    /// the posted body.
    /// </summary>
    private void AddAd(List<AdData> list, AdData ad)
    {
        list.Add(ad);
        DebugSession();
    }

    // ---- JSON ----

    /// <summary>The body posted at session end: the identity with the current session.</summary>
    public string GetAppJson()
    {
        var app = GetAppData();
        // Attaches the session at the moment of serializing, opening one if needed.
        app.session = GetSession();
        return Json.Serialize(app);
    }

    /// <summary>
    /// The session alone, without the device identity and unmasked; DebugSession does the masking
    /// before it logs.
    /// </summary>
    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), indented);

    private void DebugSession()
    {
        // Checked first so that play does not pay for serializing on each change, and so that
        // logging never opens a session through GetSessionJson.
        if (!SHOW_DEBUG || _session is null) return;
        Log.Info("DebugSession " + Identifiers.RedactJson(GetSessionJson(), IdentifierFields, indented: true));
    }

    // Views for tests and tools.
    internal List<GameData> games => GetSession().games;

    /// <summary>
    /// A fresh array built from the event names at each read; indexes never counted stay 0, and
    /// writing to the array does not change the session.
    /// </summary>
    internal int[] customEvents
    {
        get
        {
            var counts = new int[CustomEventCount];
            var events = GetSession().events;
            for (int i = 0; i < CustomEventCount; i++)
                if (events.TryGetValue("custom_event_" + i.ToString(CultureInfo.InvariantCulture), out int n)) counts[i] = n;
            return counts;
        }
    }
}
