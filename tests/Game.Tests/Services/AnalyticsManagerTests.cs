/*
 * Drives the analytics manager through a hub of fakes and checks the session records it produces.
 * A test creates the hub, usually through Start, steps frames and raises game events, then ends
 * the session by a pause, a quit or a direct call. The record is read back from the fake web
 * requests, the fake local log or a loopback server. The hub must exist before analytics is
 * touched, and the publisher host is a static value set after the hub is created. Many expected
 * figures follow from exact frame counts and lengths, so changing a Step shifts them.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Handheld.Engine.Services;
using Handheld.Tests;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class AnalyticsManagerTests : PublisherTest
{
    /// <summary>
    /// The closing "v" is completed by the version and path: GetUrlEmpty("analytics/session")
    /// yields this text followed by "6/analytics/session".
    /// </summary>
    private const string Publisher = "https://publisher.example/v";
    private PublisherHub h = null!;
    /// <summary>
    /// Looked up on each access, so it follows the hub assigned last and throws while none has been
    /// created.
    /// </summary>
    private AnalyticsManager analytics => h.analytics;

    /// <summary>
    /// Runs one frame itself, which tests that count frames have to include. A null host sends
    /// records to the local log instead of the web.
    /// </summary>
    private void Start(Action<OVConfig>? configure = null, bool withAds = false, string? host = Publisher)
    {
        h = PublisherHub.Create(configure, withAds);
        RequestManager.URL_PROD = host;
        Step();
    }

    /// <summary>
    /// Keeps the session object of each body the fake web service received, in list order.
    /// GetProperty throws if a body has no "session", so use this only where the posts are session
    /// records.
    /// </summary>
    private List<JsonElement> Posted() =>
        h.fakes.Web.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("session")).ToList();

    /// <summary>
    /// The keys include both ends of the accepted range. Key 63 is added twice, 2 + 2 = 4, which
    /// shows that a repeated key accumulates instead of overwriting.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(31, 5, 5)]
    [InlineData(63, 2, 4)]
    public void Custom_events_0_to_63_add_up_in_the_session(int key, int count, int expected)
    {
        Start();
        analytics.AddCustomEvent(key, count);
        if (key == 63) analytics.AddCustomEvent(key, count);
        Assert.Equal(expected, analytics.GetSession().events["custom_event_" + key]);
    }

    /// <summary>
    /// Refusal has two halves: the error is the newest log entry, and the session's events stay
    /// empty. The values -1 and 64 are the nearest ones outside the range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(64)]
    [InlineData(int.MinValue)]
    public void Custom_events_out_of_range_are_refused_with_the_error(int key)
    {
        Start();
        ExpectErrors(1);
        analytics.AddCustomEvent(key, 1);
        Assert.Equal("[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included", Log.Recent[^1].Message);
        Assert.Empty(analytics.GetSession().events);
    }

    /// <summary>
    /// Compares the whole body as one string, so property order, null values and number formatting
    /// are part of the contract. A field added, renamed or moved in the record must be changed here
    /// too.
    /// </summary>
    [Fact]
    public void A_scripted_session_is_posted_to_the_configured_host_as_exactly_this_json()
    {
        using var server = new LoopbackServer();
        h = PublisherHub.Create(c => c.PauseGameDuringAd = false);
        // Replaces the fake web service with the real HTTP client, so method, content type and
        // path are checked as they arrive at a local server.
        Services.Web = new HttpWebRequests();
        h.fakes.Device.AdvertisingId = "ad-id-1";
        // Queued before the ad is shown; the amount and network come back in the record's
        // ads_rewarded entry.
        h.sdk.QueueRevenue(AdFormat.Rewarded, 0.0025, "NetR");
        RequestManager.URL_PROD = server.BaseUrl + "v";

        Step(10, 0.25f);                                  // the ten load frames: 2.5 s
        h.hub.OnGameStarted(3);
        // Run 3 lasts 10 × 0.125 s + 2 × 0.25 s = 1.75 s, hence its playtime of 1750. Mixing two
        // frame lengths keeps the frame rate from being a plain inverse of one step.
        Step(10, 0.125f);
        Step(2, 0.25f);
        h.hub.OnGameFinished(true);
        h.hub.OnGameStarted(4);                           // left open
        analytics.AddCustomEvent(7, 2);
        analytics.InAppBought("candy_pack_1", 1.99f, "EUR");
        Assert.True(h.ads.ShowRewarded(_ => { }));
        // Run 4 gets these 0.5 s plus the 0.25 s frame after closing, hence 750: time under the ad
        // counts towards a run's playtime here.
        Step(2, 0.25f);                                   // two frames with the ad on screen
        h.sdk.CloseAd();
        Step(1, 0.25f);
        QuitGame();

        var (method, contentType, body, path) = server.Received;
        Assert.Equal(("POST", "application/json", "/v6/analytics/session"), (method, contentType, path));
        // The session key differs from run to run, so it is taken from the body, checked
        // separately to have the shape of a version 4 UUID, and then inserted into the expected
        // text.
        string key = Regex.Match(body, "\"key\":\"([0-9a-f-]{36})\"").Groups[1].Value;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", key);
        // After the load frames, 13 frames pass without the ad in 2 s (6.5 a second) and 2 with it
        // in 0.5 s (4 a second); together 15 frames in 2.5 s give 6. Two runs were started but
        // nb_start is 1, because it counts only the run still open at the end.
        string expected =
            "{\"device_key\":\"" + h.config.deviceKey + "\",\"device_platform\":2,\"device_advertising_id\":\"ad-id-1\"," +
            "\"device_model\":\"FakePhone 1\",\"device_os_version\":\"FakeOS 1.0\",\"device_memory_size\":4096," +
            "\"device_processor_count\":8,\"device_processor_frequency\":2400,\"device_processor_type\":\"FakeCore\"," +
            "\"game_key\":\"game-key\",\"game_version\":\"1.2.3\",\"game_ab_testing\":\"\",\"sdk_version\":\"2.16.0\"," +
            "\"session\":{\"key\":\"" + key + "\",\"is_first\":true,\"is_consent_flow_shown\":false,\"consent_flow_status\":0," +
            "\"nb_start\":1,\"nb_win\":1,\"nb_lose\":0,\"playtime\":4750," +
            // 2.5 s of load, 0.5 s with the ad and 6.5 frames a second without it all round to the even neighbour.
            "\"time_load\":2,\"time_no_ads\":2,\"time_ads\":0,\"fps\":6,\"fps_no_ads\":6,\"fps_ads\":4," +
            "\"app_tracking_status\":\"\",\"push_notif_status\":\"\"," +
            "\"wayfind\":{\"is_init\":false,\"advertising_id\":null,\"ad_network\":null,\"campaign_id\":null,\"campaign_name\":null," +
            "\"site_id\":null,\"referrer\":null,\"deferred_deeplink_url\":null,\"clicked_wayfind_link\":false,\"is_first_session\":false}," +
            "\"bundleID\":\"com.orvane.handheld\",\"mmp\":\"WAYFIND\",\"mediation\":\"BRIGHTLANE\",\"installerName\":\"com.android.vending\"," +
            "\"subplatform\":\"Google\",\"events\":{\"custom_event_7\":2,\"rewarded_show\":1}," +
            "\"games\":[{\"level\":3,\"data\":\"{}\",\"status\":\"WIN\",\"playtime\":1750},{\"level\":4,\"data\":\"{}\",\"status\":\"START\",\"playtime\":750}]," +
            "\"inApps\":[{\"id\":\"candy_pack_1\",\"price\":1.99,\"iso_country_code\":\"EUR\"}],\"ads_interstitial\":[]," +
            "\"ads_rewarded\":[{\"revenue\":0.0025,\"country_code\":\"US\",\"currency\":\"\",\"network_name\":\"NetR\",\"ad_unit_id\":\"rewarded-unit\"," +
            "\"network_placement\":\"fake-placement\",\"placement\":\"\",\"creative_id\":\"fake-creative\"}],\"ads_banner\":[],\"ads_inapp\":[]}}";
        Assert.Equal(expected, body);
    }

    [Fact]
    public void Without_a_publisher_host_the_record_goes_to_the_local_log_masked_and_nothing_is_sent()
    {
        Start(host: null);
        h.fakes.Device.AdvertisingId = "ad-id-2";
        Step(2);
        QuitGame();
        Assert.Empty(h.fakes.Web.Requests);
        var (kind, json) = Assert.Single(h.fakes.Analytics.Records);
        // The kind is the same version and path that would otherwise follow the host.
        Assert.Equal("6/analytics/session", kind);
        using var doc = JsonDocument.Parse(json);
        // Only the device key is masked; the game key stays readable. The last assertion searches
        // the whole text, so the key may not slip through in another field either.
        Assert.Equal(Identifiers.Mask, doc.RootElement.GetProperty("device_key").GetString());
        Assert.Equal("game-key", doc.RootElement.GetProperty("game_key").GetString());
        Assert.DoesNotContain(h.config.deviceKey, json);
    }

    [Fact]
    public void A_post_is_only_ever_sent_under_the_configured_host()
    {
        Start();
        // A non-null starting value, so that the null seen later proves the callback ran.
        string? answer = "not yet";
        // A foreign host is not contacted: this post ends up as the one local record, and its
        // callback receives null on the next frame, not during the call.
        h.requests.SendPost("https://elsewhere.example/v6/analytics/session", "{}", t => answer = t);
        h.requests.SendPost(RequestManager.GetUrlEmpty("analytics/session"), "{}", null);
        Assert.Equal(["https://publisher.example/v6/analytics/session"], h.fakes.Web.Requests.Select(r => r.Url));
        Assert.Single(h.fakes.Analytics.Records);
        Assert.Equal("not yet", answer);
        Step();
        Assert.Null(answer);
    }

    /// <summary>
    /// A pause closes the session and a resume opens a new one with its own key. The unfinished run
    /// is reported as START in the first record and is not carried into the second, which has no
    /// games.
    /// </summary>
    [Fact]
    public void Pause_then_resume_gives_two_records_and_a_quit_alone_gives_one()
    {
        Start();
        h.hub.OnGameStarted(1);
        Step(3);
        Runtime.SendPause(true);
        Runtime.SendPause(true);                 // a second end without a new start does nothing
        Assert.Single(h.fakes.Web.Requests);
        Runtime.SendPause(false);
        Step(3);
        QuitGame();
        var sessions = Posted();
        Assert.Equal(2, sessions.Count);
        Assert.NotEqual(sessions[0].GetProperty("key").GetString(), sessions[1].GetProperty("key").GetString());
        Assert.Equal(1, sessions[0].GetProperty("nb_start").GetInt32());
        Assert.Equal("START", sessions[0].GetProperty("games")[0].GetProperty("status").GetString());
        Assert.True(sessions[0].GetProperty("games")[0].GetProperty("playtime").GetInt32() > 0);
        Assert.Equal(0, sessions[1].GetProperty("nb_start").GetInt32());
        Assert.Equal(0, sessions[1].GetProperty("games").GetArrayLength());
    }

    // The hub's first frames come after the content has loaded; counting only them read 0 in every launch.
    [Theory]
    [InlineData(4.0, 10, 4)]   // 4 s of start-up and ten quick frames
    [InlineData(6.0, 3, 6)]    // a session that ends before its tenth frame: the time so far
    public void The_load_time_runs_from_the_process_start_to_the_tenth_frame_of_the_hub(double startUp, int frames, int expected)
    {
        // Moves the clock before any hub exists, standing for the time spent starting up.
        PassClock(startUp);
        Start();
        // Start has already run the first frame, so frames - 1 remain. For ten frames that adds 9
        // × 0.05 = 0.45 s to the 4 s, which still rounds to 4.
        Step(frames - 1, 0.05f);
        // The short case must end its session before a tenth frame. In the other, 30 × 0.25 = 7.5
        // s would show up in the result if counting went on.
        if (frames < 10) Runtime.SendPause(true);
        else Step(30, 0.25f);                 // later frames leave it alone
        QuitGame();
        Assert.Equal(expected, Posted()[0].GetProperty("time_load").GetInt32());
    }

    /// <summary>
    /// The pause has already closed and posted the session, so the quit finds nothing open.
    /// </summary>
    [Fact]
    public void A_quit_after_a_pause_posts_nothing_more()
    {
        Start();
        Step(2);
        Runtime.SendPause(true);
        QuitGame();
        Assert.Single(h.fakes.Web.Requests);
    }

    [Fact]
    public void The_frame_that_spans_the_background_is_not_counted_so_figures_stay_sound()
    {
        Start();
        Step(10, 0.25f);                      // load frames
        Step(8, 0.25f);                       // 2 s without ads
        Runtime.SendPause(true);
        Runtime.SendPause(false);
        // If this frame were counted, time_no_ads would read about 603 instead of 3. The second
        // record's 3 continues from the first one's 2 and adds the four frames that follow.
        Step(1, 600f);                        // ten minutes away: one enormous frame
        Step(4, 0.25f);
        QuitGame();
        var s = Posted();
        Assert.Equal(2, s[0].GetProperty("time_no_ads").GetInt32());
        Assert.Equal(4, s[0].GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(3, s[1].GetProperty("time_no_ads").GetInt32());   // the 1 s played since, nothing more, nothing less
        Assert.Equal(4, s[1].GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(4, s[1].GetProperty("fps").GetInt32());
    }

    [Fact]
    public void Runs_win_and_lose_and_an_empty_session_has_no_frame_rate()
    {
        // Avoids Start because that would run a frame. With no frames the rate must come out as 0
        // instead of failing on a division by zero time.
        h = PublisherHub.Create();
        RequestManager.URL_PROD = Publisher;
        h.hub.OnGameStarted(1);
        h.hub.OnGameFinished(true);
        h.hub.OnGameStarted(2);
        h.hub.OnGameFinished(false);
        analytics.SessionEnd();
        var s = Posted().Single();
        // Both runs were finished, so neither is left to count in nb_start.
        Assert.Equal((0, 1, 1), (s.GetProperty("nb_start").GetInt32(), s.GetProperty("nb_win").GetInt32(), s.GetProperty("nb_lose").GetInt32()));
        Assert.Equal(0, s.GetProperty("fps").GetInt32());
        Assert.Equal(["WIN", "LOSE"], s.GetProperty("games").EnumerateArray().Select(g => g.GetProperty("status").GetString()));
    }

    [Fact]
    public void The_request_log_shows_the_address_and_size_never_the_body_or_an_identifier()
    {
        Start(c => c.activeLogs = OVLogCategories.Requests);
        h.fakes.Device.AdvertisingId = "ad-id-3";
        // Answers are used in order, so the failure goes to the ping below and not to the session
        // post made on quitting.
        h.fakes.Web.QueueAnswer(WebRequestResult.ConnectionError, 0, null, "refused");
        Step(2);
        string? answer = "not called";
        h.requests.SendPost(Publisher + "6/ping", "{\"secret\":\"s3cret\"}", t => answer = t);
        Step(2);
        Assert.Null(answer);
        QuitGame();

        // Index 0 is the ping and index 1 the session record. The logged size is in UTF-8 bytes,
        // not characters; the ping's body is 19 of them.
        int size = System.Text.Encoding.UTF8.GetByteCount(h.fakes.Web.Requests[1].Body);
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit - Request][POST] " + Publisher + "6/ping = 19 bytes");
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit - Request][WebRequest][ERROR] " + Publisher + "6/ping refused");
        Assert.Contains(Log.Recent, e => e.Message == "[Hearthkit - Request][POST] " + Publisher + "6/analytics/session = " + size + " bytes");
        foreach (var e in Log.Recent)
        {
            Assert.DoesNotContain("s3cret", e.Message);
            Assert.DoesNotContain("ad-id-3", e.Message);
            Assert.DoesNotContain(h.config.deviceKey, e.Message);
            // Both bodies are JSON objects, so a brace in a message would mean that body text had
            // reached the log.
            Assert.DoesNotContain("{", e.Message);
        }
    }

    [Fact]
    public void The_session_debug_line_masks_identifiers_and_the_advertising_id_is_stored_once_known()
    {
        Start();
        h.fakes.Device.AdvertisingId = "";
        analytics.attributionProvider = () => new AttributionData { is_init = true, advertising_id = "adv-xyz", ad_network = "Organic" };
        // The switch is static and would stay on for later tests, hence the finally block. While
        // it is on, AddEvent writes the session to the log.
        AnalyticsManager.SHOW_DEBUG = true;
        try
        {
            analytics.AddEvent("probe", 1);
            var line = Log.Recent.Last(e => e.Message.StartsWith("DebugSession ", StringComparison.Ordinal)).Message;
            Assert.Contains("\"advertising_id\": \"[redacted]\"", line);
            Assert.Contains("\"ad_network\": \"Organic\"", line);
            Assert.DoesNotContain("adv-xyz", line);
        }
        finally { AnalyticsManager.SHOW_DEBUG = false; }

        Assert.Equal("", h.data.GetAdvertisingId());     // the device had none: nothing stored
        Runtime.Reset();
        // A second hub after the reset, held in its own variable because h still refers to the
        // first.
        var again = PublisherHub.Create();
        again.fakes.Device.AdvertisingId = "ad-id-4";
        Step(2);
        Assert.Equal("ad-id-4", again.data.GetAdvertisingId());
    }
}
