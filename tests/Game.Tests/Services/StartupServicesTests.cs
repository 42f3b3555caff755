/*
 * Starts a publisher hub over fake services and checks what each outside SDK was told, or not
 * told, during startup, resumes and purchases. A case sets build settings first, creates the hub
 * with its configuration and optional extras, then steps frames, because the services start over
 * several frames and not inside Create. The results are read from counters and lists on the fakes,
 * from the analytics session and from the recent log. Several cases also require that keys, tokens
 * and receipts stay out of the log.
 */
using Handheld.Engine.Services;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

/// <summary>The attribution partner, the social network, the analytics SDK's switch and the push service as the hub starts them.</summary>
public sealed class StartupServicesTests : PublisherTest
{
    private static IEnumerable<LogEntry> Warnings() => Log.Recent.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData(false, PublisherHub.AttributionKey)]
    [InlineData(true, "")]
    [InlineData(true, "abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData(true, "ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]
    [InlineData(true, "ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-")]
    public void Attribution_stays_off_without_the_partner_or_with_a_malformed_key(bool partnerOn, string key)
    {
        // The first row has a usable key but the partner switched off. The others switch it on
        // with an empty key, one in lower case, one of 31 characters and one ending in a hyphen.
        UseAttributionKey(key);
        var hub = PublisherHub.Create(c => c.MmpAttribution = partnerOn);
        bool raised = false;
        hub.mmp.OnMmpsInit += () => raised = true;
        Step(3);
        // Initialisation completes and the event is raised even with attribution off, so code
        // waiting for it is not left hanging.
        Assert.True(raised && hub.mmp.IsInit());
        // A partner with a bad key is still registered but has no SDK, so the event sent below is
        // dropped without an error.
        Assert.Equal(partnerOn ? 1 : 0, hub.mmp._mmps.Count);
        Assert.False(hub.partner.HasSdk);
        hub.mmp.SendEvent("20_game_launch");
        Assert.Empty(hub.fakes.Attribution.Events);
        Assert.Equal(0, hub.fakes.Attribution.Starts);
        if (!partnerOn) return;
        var warning = Assert.Single(Warnings(), w => w.Message.Contains(AttributionData.PartnerName));
        Assert.StartsWith("[Hearthkit][CONFIG]", warning.Message);
        // The empty key is left out because every string contains the empty string, so the
        // assertion would fail on any message.
        if (key.Length > 0) Assert.DoesNotContain(key, warning.Message);
    }

    [Fact]
    public void The_partner_starts_with_the_ad_sdk_and_names_the_player_by_the_device_key()
    {
        UseAttributionKey(PublisherHub.AttributionKey);
        var hub = PublisherHub.Create();
        var sdk = hub.fakes.Attribution;
        Assert.Equal(0, sdk.Starts);                        // the ad SDK has not started yet
        Step(3);
        Assert.True(hub.partner.sceneObject.activeSelf);
        Assert.Equal(1, sdk.Starts);
        Assert.Equal(PublisherHub.AttributionKey, sdk.Settings!.AppToken);
        Assert.Equal(hub.config.deviceKey, sdk.CustomerUserId);
        // The event is sent before consent is withdrawn; both calls must reach the SDK through the
        // hub's manager.
        hub.mmp.SendEvent("10_interstitials_watched");
        hub.mmp.SetConsent(false);
        Assert.Equal(["10_interstitials_watched"], sdk.Events);
        Assert.False(sdk.Consent);
        Assert.DoesNotContain(Log.Recent, e => e.Message.Contains(PublisherHub.AttributionKey));
    }

    [Theory]
    [InlineData(null, false, "")]
    [InlineData("TRUE", true, "")]
    [InlineData("true", true, "")]
    [InlineData("yes", false, "")]
    [InlineData("false", false, "partner-campaign")]
    public void Deep_link_data_fills_the_record_and_leaves_absent_entries_as_they_were(string? clicked, bool expected, string campaign)
    {
        UseAttributionKey(PublisherHub.AttributionKey);
        var hub = PublisherHub.Create();
        var record = hub.partner.attributionData;
        // With no entry and `expected` false this starts the field at true, and true must still be
        // there at the end. In the other rows it starts at false, so "TRUE" and "true" have to
        // change it, while "yes" and "false" must leave it false.
        record.clicked_link = !expected && clicked is null;       // an absent entry keeps what was there
        record.campaign_name = "kept";
        var data = new Dictionary<string, string> { ["ad_network"] = "Meadow", ["is_first_session"] = "True" };
        if (clicked is not null) data[AttributionPartnerManager.ClickedLinkKey] = clicked;
        if (campaign.Length > 0) data["campaign_name"] = campaign;
        // The data is in place before any frame runs, so the SDK's first deep-link request already
        // finds it.
        hub.fakes.Attribution.DeepLinkData = data;
        Step(4);
        Assert.True(record.is_init);
        Assert.Equal("Meadow", record.ad_network);
        Assert.True(record.is_first_session);
        Assert.Equal(clicked is null ? !expected : expected, record.clicked_link);
        Assert.Equal(campaign.Length > 0 ? campaign : "kept", record.campaign_name);
        Assert.Null(record.referrer);
        // The session holds the same record object, not a copy, so entries that arrive after the
        // session began still show up in it.
        Assert.Same(record, hub.analytics.GetSession().attribution);
    }

    [Fact]
    public void Resumes_start_the_session_again_but_report_each_impression_once()
    {
        UseAttributionKey(PublisherHub.AttributionKey);
        var hub = PublisherHub.Create();
        var sdk = hub.fakes.Attribution;
        Step(3);
        // The first start plus three resumes give 4 starts and 4 deep-link requests. The revenue
        // subscription must stay at 1, because a second one would report the same banner
        // impression again.
        for (int i = 0; i < 3; i++)
        {
            Runtime.SendPause(true);
            Step();
            Runtime.SendPause(false);
            Step();
        }
        Assert.Equal(4, sdk.Starts);
        Assert.Equal(4, sdk.DeepLinkRequests);
        Assert.Equal(1, sdk.RevenueSubscriptions);
        // The amount is queued before the banner pays, as PayBanner takes what is waiting.
        hub.sdk.QueueRevenue(AdFormat.Banner, 0.002);
        hub.sdk.PayBanner();
        Step();
        Assert.Single(sdk.RevenueReports);
    }

    /// <summary>
    /// Pairs the store name in a receipt with the transaction kind expected from it; null means
    /// that no transaction may be sent.
    /// </summary>
    public static TheoryData<string, AttributionPurchase.StoreKind?> Receipts => new()
    {
        { "GooglePlay", AttributionPurchase.StoreKind.GooglePlay },
        { "AmazonAppStore", AttributionPurchase.StoreKind.Amazon },
        { "Desktop", null },
    };

    [Theory]
    [MemberData(nameof(Receipts))]
    public void Each_store_sends_its_own_purchase_transaction(string store, AttributionPurchase.StoreKind? kind)
    {
        UseAttributionKey(PublisherHub.AttributionKey);
        var hub = PublisherHub.Create(c => c.CustomInapps = [new() { inappKey = "candy_bag", isConsumable = true }], extras: PublisherHub.Extras.Store);
        hub.fakes.Store.Prices["candy_bag"] = 1.99m;
        hub.fakes.Store.QueueReceipt(FakeStore.ReceiptOf(store));
        Step(5);
        // The listener is added before buying, so the product has someone to pay when the purchase
        // completes.
        hub.inApp.AddListener("candy_bag", () => { });
        hub.inApp.BuyProductID("candy_bag");
        Step(2);
        var purchases = hub.fakes.Attribution.Purchases;
        if (kind is null) { Assert.Empty(purchases); return; }
        var p = Assert.Single(purchases);
        // The price is rounded to two decimals before comparing, so a tiny conversion difference
        // from 1.99 does not fail the case.
        Assert.Equal((kind.Value, "candy_bag", "USD", 1, 1.99), (p.Store, p.ProductId, p.Currency, p.Quantity, Math.Round(p.UnitPrice, 2)));
        // The two kinds fill different fields: the Google Play transaction carries the receipt
        // text and its signature, the Amazon one a receipt id and a user id.
        if (kind == AttributionPurchase.StoreKind.GooglePlay) Assert.Equal(("{\"orderId\":\"GPA.1\"}", "sig"), (p.Receipt, p.Signature));
        else Assert.Equal(("r-1", "u-1"), (p.ReceiptId, p.UserId));
    }

    /// <summary>
    /// The rows break at different depths: no JSON at all, a valid envelope around a broken
    /// payload, an Amazon receipt without its payload, and a receipt that names no store.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Store\":\"GooglePlay\",\"Payload\":\"{broken\"}")]
    [InlineData("{\"Store\":\"AmazonAppStore\",\"userId\":\"u\"}")]
    [InlineData("{\"Payload\":{}}")]
    public void A_malformed_receipt_sends_nothing_and_the_purchase_still_pays(string receipt)
    {
        UseAttributionKey(PublisherHub.AttributionKey);
        var hub = PublisherHub.Create(c => c.CustomInapps = [new() { inappKey = "candy_bag", isConsumable = true }], extras: PublisherHub.Extras.Store);
        hub.fakes.Store.QueueReceipt(receipt);
        Step(5);
        int paid = 0;
        hub.inApp.AddListener("candy_bag", () => paid++);
        hub.inApp.BuyProductID("candy_bag");
        Step(2);
        // Reporting to the attribution SDK must not decide over the player's goods: the listener
        // runs once although the receipt could not be read.
        Assert.Equal(1, paid);
        Assert.Empty(hub.fakes.Attribution.Purchases);
        var warning = Assert.Single(Warnings(), w => w.Message.Contains("receipt"));
        // The warning may say that a receipt failed, but must not quote it.
        Assert.DoesNotContain(receipt, warning.Message);
    }

    [Fact]
    public void Without_an_attribution_sdk_a_purchase_sends_no_event()
    {
        // No attribution key is set here, so there is no SDK to send to. The purchase must still
        // be entered in the analytics session.
        var hub = PublisherHub.Create(c => c.CustomInapps = [new() { inappKey = "candy_bag", isConsumable = true }], extras: PublisherHub.Extras.Store);
        hub.fakes.Store.QueueReceipt(FakeStore.ReceiptOf("GooglePlay"));
        Step(5);
        hub.inApp.AddListener("candy_bag", () => { });
        hub.inApp.BuyProductID("candy_bag");
        Step(2);
        Assert.Empty(hub.fakes.Attribution.Purchases);
        Assert.Single(hub.analytics.GetSession().inApps);
    }

    [Fact]
    public void The_social_sdk_activates_once_and_its_screens_keep_an_ads_pause()
    {
        BuildSettings.overrides[BuildSettings.SocialClientToken] = "token-of-this-build";
        var hub = PublisherHub.Create(c => c.SocialAppId = "1234", extras: PublisherHub.Extras.Social);
        var social = hub.fakes.Social;
        Step(2);
        Assert.Equal((1, 1, true, true), (social.Initializations, social.Activations, social.HasAppId, social.HasClientToken));

        // Freezes are held per owner, and time runs again only when the last one is released. The
        // ad and the social screen both hold one here; the screen's return gives up only its own,
        // so the scale stays 0 until the ad lets go. The second round shows that the social screen
        // stops and restarts time by itself as well.
        Time.Freeze(hub.ads);                               // an ad holds the game still
        social.SetGameShown(false);
        Assert.Equal(0f, Time.timeScale);
        social.SetGameShown(true);
        Assert.Equal(0f, Time.timeScale);                   // the SDK's return does not end the ad's pause
        Time.Unfreeze(hub.ads);
        Assert.Equal(1f, Time.timeScale);
        social.SetGameShown(false);
        Assert.Equal(0f, Time.timeScale);
        social.SetGameShown(true);
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(Log.Recent, e => e.Message.Contains("token-of-this-build"));
    }

    [Fact]
    public void The_social_sdk_stays_off_without_an_app_id_and_reports_a_failed_start()
    {
        var off = PublisherHub.Create(extras: PublisherHub.Extras.Social);
        Step(2);
        Assert.False(off.social.isEnable);
        Assert.Equal(0, off.fakes.Social.Initializations);
        Assert.Contains(Warnings(), w => w.Message == "[Hearthkit][CONFIG][" + SocialNetworkManager.NetworkName + "] not init");

        // The reset clears the first hub away so that a second can start within the same test. The
        // fakes are made ahead of it, because the failure has to be armed before startup calls
        // Initialize.
        Runtime.Reset();
        var fakes = Services.UseFakes();
        fakes.Social.FailNextInitialize = true;
        // Announces the one error the failed start logs; without it Dispose would fail the test.
        ExpectErrors();
        var failing = PublisherHub.Again(fakes, c => c.SocialAppId = "1234", PublisherHub.Extras.Social);
        Step(2);
        Assert.Equal(0, fakes.Social.Activations);
        Assert.Contains(Log.Recent, e => e.Message == "Failed to Initialize the " + SocialNetworkManager.NetworkName + " SDK");
        // isEnable remains true after the failed start, so it does not tell whether the SDK is
        // running.
        Assert.True(failing.social.isEnable);
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available)]
    [InlineData(AnalyticsDependencyStatus.Unavailable)]
    public void Analytics_collection_goes_on_whatever_the_dependency_check_says(AnalyticsDependencyStatus status)
    {
        var fakes = Services.UseFakes();
        // Collection starts switched off, so the final true shows that startup turned it on. The
        // check is made in the first frame and the switch is expected within the next two.
        fakes.Analytics.CollectionEnabled = false;
        fakes.Analytics.DependencyStatus = status;
        PublisherHub.Again(fakes, extras: PublisherHub.Extras.AnalyticsSdk);
        Step();
        Assert.Equal(1, fakes.Analytics.DependencyChecks);
        Step(2);
        Assert.True(fakes.Analytics.CollectionEnabled);
    }

    [Fact]
    public void The_push_service_registers_and_answers_an_empty_status()
    {
        var hub = PublisherHub.Create();
        // Creating the component below the hub's transform is enough: it makes itself known to the
        // hub with no further call. Its status is an empty string, not null, so callers can use it
        // directly.
        var push = new SceneObject("Push", hub.hub.transform, typeof(PushNotificationManager)).GetComponent<PushNotificationManager>()!;
        Assert.Same(push, hub.hub.pushNotificationManager);
        Assert.Equal("", push.GetStatus());
    }
}
