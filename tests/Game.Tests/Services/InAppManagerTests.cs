/*
 * Covers the in-app purchase manager from store start-up to paid, confirmed and recorded
 * purchases, over a scripted store. StoreHub builds a hub and scripts the store before the first
 * Step; the tests then register listeners, buy, and step frames until the store has answered.
 * Rewards go into the save data through PayFive and are read back through Rewarded. The kill tests
 * copy the data folder with Snapshot and use RestartFrom to build a new hub on that copy, keeping
 * the same fake store so that unconfirmed purchases come back.
 */
using Handheld.Engine.Services;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class InAppManagerTests : PublisherTest
{
    private const string Handful = "candy_handful", Bag = "candy_bag";
    private const string Reward = "TEST_REWARD";

    /// <summary>
    /// The order matters to the start-up cases, whose error text lists the missing products as
    /// "candy_handful, candy_bag".
    /// </summary>
    private static readonly InAppManager.CustomInapp[] Packs =
    [
        new() { inappKey = Handful, isConsumable = true },
        new() { inappKey = Bag, isConsumable = true },
    ];

    /// <summary>
    /// The store callback runs after the hub is built but before any Step, so scripted prices and
    /// failures are in place when the store connects. Without packs, the two consumable ones above
    /// are configured.
    /// </summary>
    private static PublisherHub StoreHub(Action<FakeStore>? store = null, InAppManager.CustomInapp[]? packs = null)
    {
        var hub = PublisherHub.Create(c => c.CustomInapps = packs ?? Packs, extras: PublisherHub.Extras.Store);
        store?.Invoke(hub.fakes.Store);
        return hub;
    }

    /// <summary>
    /// Reads the save data afresh on each use, so after a restart it shows what the copied folder
    /// held; it is 0 when nothing was paid.
    /// </summary>
    private static int Rewarded => ADataManager.GetInt(Reward);

    // The reward as a pack button pays it: into the save data, no disk write of its own.
    private static void PayFive() => ADataManager.SetInt(Reward, Rewarded + 5);

    /// <summary>
    /// Keeps the messages in log order, and some tests compare the whole list, so an extra or
    /// reordered error fails them.
    /// </summary>
    private static IEnumerable<string> Errors() => Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Each row gives a name, the products the store lacks, the final state and the exact errors.
    /// One missing product of two still counts as success; start-up fails when both are missing or
    /// the connection throws.
    /// </summary>
    public static TheoryData<string, string[], InAppManager.InitState, string[]> StartUps => new()
    {
        { "all", [], InAppManager.InitState.InitSuccessful, [] },
        { "some", [Bag], InAppManager.InitState.InitSuccessful, ["[Hearthkit - Inapps] Fetching IAP products failed with error : ProductUnavailable. The following products could not be fetched: candy_bag"] },
        { "none", [Handful, Bag], InAppManager.InitState.InitFailed, ["[Hearthkit - Inapps] Could not fetch any product.", "[Hearthkit - Inapps] Fetching IAP products failed with error : ProductUnavailable. The following products could not be fetched: candy_handful, candy_bag"] },
        { "throwing", [], InAppManager.InitState.InitFailed, ["[Hearthkit - Inapps] Connection to store failed with error: offline. Inner Exception : no route"] },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void Start_up_ends_once_with_its_outcome(string name, string[] unavailable, InAppManager.InitState state, string[] errors)
    {
        var hub = StoreHub(s =>
        {
            foreach (var id in unavailable) s.Unavailable.Add(id);
            if (name == "throwing") s.ConnectThrows = new InvalidOperationException("offline", new Exception("no route"));
        });
        var outcomes = new List<bool>();
        // Registered before the first Step, so it must hear the outcome exactly once: the list is
        // compared with a single value.
        hub.inApp.OnIAPInitHandling(outcomes.Add, true);
        ExpectErrors(errors.Length);
        Step(5);
        Assert.Equal(state, hub.inApp.initState);
        Assert.Equal([state == InAppManager.InitState.InitSuccessful], outcomes);
        Assert.Equal(errors, Errors());
        Assert.Equal(state == InAppManager.InitState.InitSuccessful, hub.inApp.IsInitialized());
        // Only "all" has a price for the bag. In "some" the bag is the missing product, and in the
        // other two rows start-up failed, so the price is empty.
        Assert.Equal(name == "some" ? "" : name == "all" ? "0.99 USD" : "", hub.inApp.GetProductPrice(Bag));

        // Told after the outcome: at once when asked, never when not.
        var late = new List<bool>();
        hub.inApp.OnIAPInitHandling(late.Add, false);
        hub.inApp.OnIAPInitHandling(late.Add, true);
        Assert.Equal(outcomes, late);
    }

    [Fact]
    public void An_upper_case_key_is_left_out_of_the_store_and_named()
    {
        var hub = StoreHub(packs: [new() { inappKey = "Candy_Chest", isConsumable = true }, new() { inappKey = Handful, isConsumable = true }]);
        ExpectErrors();
        Step(5);
        // The bad key is dropped before the fetch while the valid one beside it is still
        // requested.
        Assert.Equal(["Fetch:candy_handful"], hub.fakes.Store.Calls.Where(c => c.StartsWith("Fetch:")));
        Assert.Contains("[Hearthkit - Inapps] IAP key Candy_Chest must be all lower case. Skipping its init", Errors());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_purchase_pays_every_listener_once_then_is_confirmed(int listeners)
    {
        var hub = StoreHub(s => s.Prices[Handful] = 1.99m);
        Step(5);
        var calls = new List<string>();
        for (int i = 0; i < listeners; i++)
        {
            // A for loop has one shared variable, so without this copy two listeners would both
            // report "listener2", the value of i after the loop.
            int n = i;
            hub.inApp.AddListener(Handful, () => calls.Add("listener" + n));
        }
        if (listeners == 0) ExpectErrors();
        hub.inApp.BuyProductID(Handful);
        Step(2);
        Assert.Equal(Enumerable.Range(0, listeners).Select(i => "listener" + i), calls);
        // Confirmation does not depend on a listener: with none, the purchase is still confirmed
        // and the manager itself must remember the reward.
        Assert.Equal(["fake-1"], hub.fakes.Store.Confirmed);
        var bought = Assert.Single(hub.analytics.GetSession().inApps);
        Assert.Equal((Handful, 1.99f, "USD"), (bought.id, bought.price, bought.iso_country_code));

        if (listeners > 0) return;
        // No button on screen yet: the reward waits, and the first listener of that pack gets it, once.
        Assert.Contains(Errors(), e => e == "[Hearthkit - Inapps] The given key candy_handful does not have reward to give. It will be automatically given if added later.");
        Assert.Equal([Handful], hub.inApp._missingKeyPurchases);
        // The waiting reward is paid inside this call and its key removed, so the second listener
        // finds nothing left.
        hub.inApp.AddListener(Handful, () => calls.Add("late"));
        hub.inApp.AddListener(Handful, () => calls.Add("later"));
        Assert.Equal(["late"], calls);
        Assert.Empty(hub.inApp._missingKeyPurchases);
    }

    [Theory]
    [InlineData(PurchaseFailure.UserCancelled)]
    [InlineData(PurchaseFailure.PaymentDeclined)]
    public void A_failed_purchase_pays_nothing(PurchaseFailure failure)
    {
        var hub = StoreHub(s => s.QueuePurchase(failure));
        Step(5);
        hub.inApp.AddListener(Handful, PayFive);
        ExpectErrors();
        hub.inApp.BuyProductID(Handful);
        Step(2);
        Assert.Equal(0, Rewarded);
        Assert.Empty(hub.fakes.Store.Confirmed);
        // The failure's enum name ends the message, so both cases are told apart in the log.
        Assert.Contains("[Hearthkit - Inapps] OnPurchaseFailed: Product: 'candy_handful', PurchaseFailureReason: " + failure, Errors());
    }

    [Fact]
    public void Buying_before_start_up_or_an_unknown_product_is_refused_with_its_error()
    {
        var hub = StoreHub();
        ExpectErrors(3);
        hub.inApp.BuyProductID(Handful);
        // The step separates two refusals: the first purchase comes before start-up, the second
        // names an unknown product after it. The third expected error comes from adding a listener
        // for that unknown key.
        Step(5);
        hub.inApp.BuyProductID("candy_crate");
        hub.inApp.AddListener("candy_crate", PayFive);
        Assert.Equal(
        [
            "[Hearthkit - Inapps] Purchase failed, product not initialized.",
            "[Hearthkit - Inapps] Not purchasing product, either is not found or is not available for purchase",
            "[Hearthkit - Inapps] The InApp key: candy_crate does not exist in the OVConfig list",
        ], Errors());
        // Both refusals happen in the manager, before a purchase call reaches the store.
        Assert.DoesNotContain(hub.fakes.Store.Calls, c => c.StartsWith("Purchase:"));
    }

    /// <summary>
    /// Copies the top-level files of the open data folder into a new, uniquely named temporary
    /// folder. The caller has to delete it.
    /// </summary>
    private string Snapshot()
    {
        // What the disk holds right now: a process killed here finds exactly this at its next start.
        string copy = Path.Combine(Path.GetTempPath(), "handheld-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(Preferences.DataFolder!)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    /// <summary>
    /// The order matters: the runtime is reset and the copied folder opened before the new hub is
    /// built, so its managers load the copied data. The fakes carry over because the store must
    /// still know its unconfirmed purchases. Confirmations are no longer lost, so a purchase
    /// delivered again can be closed.
    /// </summary>
    private PublisherHub RestartFrom(string folder, FakeServices fakes)
    {
        Runtime.Reset();
        Preferences.Open(folder);
        fakes.Store.Restart();
        fakes.Store.LoseConfirms = false;
        return PublisherHub.Again(fakes, c => c.CustomInapps = Packs, PublisherHub.Extras.Store);
    }

    [Theory]
    [InlineData("before the grant")]
    [InlineData("between grant and confirm")]
    [InlineData("with no listener yet")]
    public void A_kill_then_a_restart_pays_exactly_once(string when)
    {
        var hub = StoreHub();
        Step(5);
        if (when != "with no listener yet") hub.inApp.AddListener(Handful, PayFive);
        else ExpectErrors();
        hub.fakes.Store.LoseConfirms = when == "between grant and confirm";
        hub.inApp.BuyProductID(Handful);
        // Skipping the step leaves the purchase made but not yet granted. In the other cases two
        // steps carry it through: with a listener 5 is paid and the confirmation lost, without one
        // nothing is paid and the reward waits.
        if (when != "before the grant") Step(2);
        Assert.Equal(when == "between grant and confirm" ? 5 : 0, Rewarded);
        var fakes = hub.fakes;
        string folder = Snapshot();
        try
        {
            hub = RestartFrom(folder, fakes);
            // Delivered again before the shop is open, the first one waits for its button.
            if (when == "before the grant") ExpectErrors();
            Step(5);
            hub.inApp.AddListener(Handful, PayFive);           // the shop's button comes back
            Step(2);
            // For the kill between grant and confirm, this shows that the snapshot held both the 5
            // and the record of the transaction. Without the record the new listener would bring
            // it to 10; without the saved grant it would stay at 0.
            Assert.Equal(5, Rewarded);
            Assert.Empty(fakes.Store.PendingPurchases);
            // Counted once per transaction: in the second session only when the first never saw it.
            Assert.Equal(when == "before the grant" ? 1 : 0, hub.analytics.GetSession().inApps.Count);

            // Yet another restart delivers nothing again.
            string second = Snapshot();
            // Starts from the data of the second session, in which the purchase was settled, so a
            // new listener must leave the total at 5.
            var again = RestartFrom(second, fakes);
            Step(5);
            again.inApp.AddListener(Handful, PayFive);
            Step(2);
            Assert.Equal(5, Rewarded);
            Directory.Delete(second, true);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_damaged_ledger_is_reported_and_new_purchases_still_pay()
    {
        // Written before the hub exists, so the manager meets unreadable JSON when it loads its
        // ledger.
        ADataManager.SetString(InAppManager.LEDGER, "[{not json");
        var hub = StoreHub();
        Step(5);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains(InAppManager.LEDGER));
        hub.inApp.AddListener(Handful, PayFive);
        hub.inApp.BuyProductID(Handful);
        Step(2);
        Assert.Equal(5, Rewarded);
        // The ledger parses again and holds just the new purchase, so the damaged text was
        // replaced rather than added to.
        Assert.Single(ADataManager.GetObject<List<InAppManager.LedgerEntry>>(InAppManager.LEDGER, "[]"));
    }
}
