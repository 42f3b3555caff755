using System.Text.Json;
using Handheld.Engine.Services;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class StandInTests : ServiceTest
{
    /// <summary>
    /// The same size ServiceTest gives the screen, so dialog rectangles worked out from it match
    /// where clicks land.
    /// </summary>
    private const float W = 540, H = 1170;

    /// <summary>
    /// The accepted cases show that scheme case and surrounding spaces do not matter. The refused
    /// ones cover other schemes, a relative path, a missing host, a space in the host and a line
    /// break inside the address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/A", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("market://details?id=com.orvane.handheld", true)]
    [InlineData("  https://example.com  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("tel:+123", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("http://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_store_addresses_are_handed_on(string url, bool allowed)
    {
        var desktop = new DesktopUrlOpener();
        int warnings = Log.WarningCount;
        Assert.Equal(allowed, desktop.Open(url));
        Assert.Equal(allowed ? 1 : 0, desktop.Opened.Count);
        if (!allowed)
        {
            // A refusal logs exactly one warning.
            Assert.Equal(warnings + 1, Log.WarningCount);
            if (url.Trim().Length > 12) Assert.DoesNotContain(url.Trim(), Log.Recent[^1].Message);
        }
        var fake = new FakeUrlOpener();
        Assert.Equal(allowed, fake.Open(url));
        // Unlike the desktop opener's Opened list, the fake's Requested list also keeps refused
        // addresses.
        Assert.Single(fake.Requested);
    }

    [Fact]
    public void The_desktop_opener_shows_the_address_in_a_toast_that_goes_away()
    {
        new DesktopUrlOpener().Open("https://example.com/page");
        var texts = DrawnTexts();
        Assert.Contains("Would open in a browser:", texts);
        Assert.Contains("https://example.com/page", texts);
        // The toast must be gone after 3 s, and it must not leave input blocked.
        StepSeconds(3f);
        Assert.DoesNotContain(ServiceOverlay.Views, v => v is ToastView);
        Assert.False(ServiceOverlay.IsBlockingInput);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_checkout_dialog_buys_or_cancels(int button, bool bought)
    {
        // Only candy_pack_1 gets a price here, so no_ads shows the fallback of $1.99. The null
        // folder means nothing is kept on disk.
        var store = new DesktopStore(new Dictionary<string, decimal> { ["candy_pack_1"] = 2.49m }, folder: null);
        bool connected = false, fetched = false;
        store.Connect(() => connected = true);
        store.FetchProducts([new StoreProductDefinition("candy_pack_1", StoreProductType.Consumable), new StoreProductDefinition("no_ads", StoreProductType.NonConsumable)], () => fetched = true, _ => { });
        // Connecting and fetching finish on later frames; product lookups before that would come
        // too early.
        StepSeconds(0.3f);
        Assert.True(connected && fetched);
        Assert.Equal(("$2.49", 2.49m, "USD"), (store.GetProduct("candy_pack_1")!.PriceText, store.GetProduct("candy_pack_1")!.Price, store.GetProduct("candy_pack_1")!.IsoCurrencyCode));
        Assert.Equal("$1.99", store.GetProduct("no_ads")!.PriceText);

        PurchaseResult? result = null;
        // Both outcomes write to the same variable, so the assertions below can read success or
        // cancellation from one result.
        store.PurchasePending += r => result = r;
        store.PurchaseFailed += r => result = r;
        store.Purchase("candy_pack_1");
        Assert.True(store.IsPurchasing);
        Assert.Contains("Price: $2.49", DrawnTexts());
        // Button 0 buys and button 1 cancels. DrawnTexts above has already stepped a frame with
        // the dialog open.
        Click(store.Checkout!.ButtonRect(button, W, H));
        Step();
        Assert.Equal(bought, result!.Success);
        Assert.Equal(bought ? PurchaseFailure.None : PurchaseFailure.UserCancelled, result.Failure);
        // A bought item stays pending until ConfirmPurchase is called with its transaction id; a
        // cancelled one never enters the list.
        Assert.Equal(bought ? 1 : 0, store.PendingPurchases.Count);
        if (bought)
        {
            store.ConfirmPurchase(result.TransactionId);
            Assert.Empty(store.PendingPurchases);
        }
    }

    [Fact]
    public void The_desktop_store_delivers_an_unconfirmed_purchase_again_after_a_restart()
    {
        // The folder is only named here, not created, which is why the cleanup first asks whether
        // it exists.
        string folder = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new DesktopStore(folder: folder);
            store.Connect(() => { });
            store.FetchProducts([new StoreProductDefinition("pack", StoreProductType.Consumable)], () => { }, _ => { });
            StepSeconds(0.3f);
            store.Purchase("pack");
            Click(store.Checkout!.ButtonRect(0, W, H));
            Step();
            var bought = Assert.Single(store.PendingPurchases);

            Runtime.Reset();                                   // the game dies before it confirms
            var delivered = new List<PurchaseResult>();
            // Subscribed after the original purchase, so the list can only hold what
            // FetchPurchases delivers again.
            store.PurchasePending += delivered.Add;
            Assert.Single(store.PendingPurchases);
            store.FetchPurchases();
            Step();
            // The matching transaction id shows that this is the old purchase repeated and not a
            // new one.
            Assert.Equal(bought.TransactionId, Assert.Single(delivered).TransactionId);
            store.ConfirmPurchase(bought.TransactionId);

            Runtime.Reset();
            Assert.Empty(store.PendingPurchases);              // confirmed purchases stay confirmed
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_fake_store_plays_its_queue_and_refuses_overlapping_purchases()
    {
        var store = new FakeStore { Prices = { ["a"] = 4.99m } };
        // Only one outcome is queued; once it is used, a purchase of a known product succeeds.
        store.QueuePurchase(PurchaseFailure.PaymentDeclined);
        store.Connect(() => { });
        store.FetchProducts([new StoreProductDefinition("a", StoreProductType.Consumable)], () => { }, _ => { });
        Step();
        var results = new List<PurchaseFailure>();
        store.PurchasePending += r => results.Add(r.Failure);
        store.PurchaseFailed += r => results.Add(r.Failure);
        store.Purchase("a");
        // The first purchase is still waiting for its frame, so this one is refused as
        // PurchaseInProgress and does not take an outcome from the queue.
        store.Purchase("a");
        Step();
        // An unknown product fails as ProductUnavailable without blocking the purchase that
        // follows it.
        store.Purchase("missing");
        store.Purchase("a");
        Step();
        Assert.Equal([PurchaseFailure.PaymentDeclined, PurchaseFailure.PurchaseInProgress, PurchaseFailure.ProductUnavailable, PurchaseFailure.None], results);
        Assert.Equal(4.99m, store.GetProduct("a")!.Price);
    }

    [Fact]
    public void Haptics_record_presets_and_constant_vibrations()
    {
        var h = new RecordingHaptics();
        foreach (var p in Enum.GetValues<HapticPreset>()) h.Play(p);
        // The strength of 2 is out of range and is recorded as 1, as the last assertion shows.
        h.PlayConstant(2f, 0.3f, 0.5f);
        // Nine presets and one constant vibration make ten entries. Adding a preset changes both
        // this count and the next.
        Assert.Equal(10, h.Played.Count);
        Assert.Equal(9, Enum.GetValues<HapticPreset>().Length);
        // A constant vibration carries no preset, hence the null.
        Assert.Equal(new HapticPulse(null, 1f, 0.3f, 0.5f, 0f), h.Played[^1]);
    }

    [Fact]
    public void In_world_placements_fill_or_fail_as_queued()
    {
        // A null entry means the load fills, while a text is the reason it fails with. Entries go
        // to loads in order: the mesh fills and the panel fails.
        var ads = new FakeInWorldAds().QueueLoad(null).QueueLoad("no fill").QueueRevenue(0.003);
        var seen = new List<string>();
        var mesh = ads.CreatePlacement("billboard", InWorldPlacementKind.Mesh, 256, 128);
        var ui = ads.CreatePlacement("panel", InWorldPlacementKind.Ui, 64, 64);
        foreach (var p in new[] { mesh, ui })
        {
            p.Filled += x => seen.Add(x.PlacementId + " filled");
            p.Failed += (x, why) => seen.Add(x.PlacementId + " failed " + why);
            p.RevenuePaid += (x, i) => seen.Add(x.PlacementId + " paid " + i.Revenue);
        }
        ads.Load(mesh);
        ads.Load(ui);
        Step();
        // Filling a placement pays nothing by itself; the queued 0.003 is paid once an impression
        // is reported.
        ads.ReportImpression(mesh);
        Step();
        Assert.Equal(["billboard filled", "panel failed no fill", "billboard paid 0.003"], seen);
        Assert.NotNull(mesh.Creative);

        var poster = DesktopInWorldAds.Poster(32, 16);
        Assert.Equal((32, 16), (poster.width, poster.height));
        // At least three distinct pixel values show that the poster has a picture and is not one
        // flat colour.
        Assert.True(poster.Pixels.ToArray().Distinct().Count() >= 3);
    }

    [Fact]
    public void Analytics_events_keep_their_parameter_order_and_records_nest_their_json()
    {
        string folder = Directory.CreateTempSubdirectory("analytics-log").FullName;
        try
        {
            var sdk = new DesktopAnalyticsSdk(new AnalyticsLogFile(() => folder));
            // The parameters are deliberately not in alphabetical order, so sorted output would
            // fail the name check below.
            sdk.LogEvent("ad_impression", AnalyticsParameter.Of("ad_platform", "X"), AnalyticsParameter.Of("value", 0.00011), AnalyticsParameter.Of("n", 3L), AnalyticsParameter.Of("currency", "USD"));
            // Switching collection off drops events but not records, so the file ends with two
            // lines: the first event and the session record.
            sdk.CollectionEnabled = false;
            sdk.LogEvent("dropped");
            sdk.AppendRecord("session", "{\"a\":1,\"b\":null}");

            var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLogFile.FileName));
            Assert.Equal(2, lines.Length);
            using var ev = JsonDocument.Parse(lines[0]);
            Assert.Equal("ad_impression", ev.RootElement.GetProperty("event").GetString());
            Assert.Equal(["ad_platform", "value", "n", "currency"], ev.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name));
            Assert.Equal(0.00011, ev.RootElement.GetProperty("params").GetProperty("value").GetDouble());
            // The body must be nested as an object. Written as a string, its quotes would be
            // escaped and this ending would not match.
            Assert.EndsWith("\"record\":\"session\",\"body\":{\"a\":1,\"b\":null}}", lines[1]);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Without_a_data_folder_the_log_stays_in_memory_and_the_dependency_check_answers_a_frame_later()
    {
        var sdk = new DesktopAnalyticsSdk(new AnalyticsLogFile(() => null));
        sdk.LogEvent("e", AnalyticsParameter.Of("k", "v"));
        // With no folder to write to, the line can still be read from Recent.
        Assert.Contains("\"params\":{\"k\":\"v\"}", sdk.LogFile.Recent[^1]);

        int thread = Environment.CurrentManagedThreadId;
        var task = sdk.CheckDependenciesAsync();
        int? continuedOn = null;
        AnalyticsDependencyStatus? status = null;
        // ExecuteSynchronously runs the continuation on the thread that completes the task. That
        // makes continuedOn reveal the completing thread, and the values are set by the time Step
        // returns.
        task.ContinueWith(t => { continuedOn = Environment.CurrentManagedThreadId; status = t.Result; }, TaskContinuationOptions.ExecuteSynchronously);
        Assert.False(task.IsCompleted);
        Step();
        Assert.Equal(AnalyticsDependencyStatus.Available, status);
        // The check has to complete on the thread that steps the frames, so game code continuing
        // from it stays on that thread.
        Assert.Equal(thread, continuedOn);
    }

    [Fact]
    public void Identifiers_are_masked_at_any_depth_and_unreadable_text_is_masked_whole()
    {
        // Covers a key at the top level, one two objects deep and one inside an array. Null and
        // empty values have nothing to hide and stay as they are, as do keys that were not listed.
        string json = "{\"device_key\":\"abc\",\"n\":1,\"session\":{\"wayfind\":{\"advertising_id\":\"xyz\",\"site_id\":null}},\"list\":[{\"device_key\":\"\"}]}";
        string redacted = Identifiers.RedactJson(json, ["device_key", "advertising_id"]);
        Assert.Equal("{\"device_key\":\"[redacted]\",\"n\":1,\"session\":{\"wayfind\":{\"advertising_id\":\"[redacted]\",\"site_id\":null}},\"list\":[{\"device_key\":\"\"}]}", redacted);
        // Text that cannot be parsed gives no way to find the keys, so the whole of it is replaced
        // by the mask.
        Assert.Equal(Identifiers.Mask, Identifiers.RedactJson("not json {", ["device_key"]));
    }
}
