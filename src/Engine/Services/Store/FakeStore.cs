using System.Globalization;

namespace Handheld.Engine.Services;

/// <summary>
/// The scripted store for tests: products and prices are set by the test, the connection can be made to throw,
/// product ids listed in <see cref="Unavailable"/> fail to fetch, purchase outcomes and receipts are queued
/// (success with a fake receipt when nothing is queued), and answers arrive on a later frame. Its pending
/// purchases outlive a runtime reset, as a real store's server keeps them across an app's restart.
/// </summary>
public sealed class FakeStore : IStore
{
    private readonly List<StoreProduct> products = new();
    private readonly List<PurchaseResult> pending = new();
    private readonly Queue<PurchaseFailure> purchaseOutcomes = new();
    private readonly Queue<string> receipts = new();
    private int transactions;

    public bool IsConnected { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public IReadOnlyList<PurchaseResult> PendingPurchases => pending;
    public bool IsPurchasing { get; private set; }

    public event Action<PurchaseResult>? PurchasePending;
    public event Action<PurchaseResult>? PurchaseFailed;

    /// <summary>Prices the store will report, by product id (default 0.99).</summary>
    public Dictionary<string, decimal> Prices { get; } = new();
    public string Currency { get; set; } = "USD";

    /// <summary>Product ids the store cannot give.</summary>
    public HashSet<string> Unavailable { get; } = new();

    /// <summary>The next <see cref="Connect"/> throws this.</summary>
    public Exception? ConnectThrows { get; set; }

    public List<string> Calls { get; } = new();
    public List<string> Confirmed { get; } = new();

    /// <summary>Confirmations never reach the store (the game died before they were sent).</summary>
    public bool LoseConfirms { get; set; }

    public FakeStore QueuePurchase(params PurchaseFailure[] outcomes)
    {
        foreach (var o in outcomes) purchaseOutcomes.Enqueue(o);
        return this;
    }

    /// <summary>The next successful purchase carries <paramref name="receipt"/>.</summary>
    public FakeStore QueueReceipt(string receipt)
    {
        receipts.Enqueue(receipt);
        return this;
    }

    /// <summary>A receipt as a store of that name writes it (GooglePlay with a payload, AmazonAppStore with ids).</summary>
    public static string ReceiptOf(string store)
    {
        var receipt = new Dictionary<string, string> { ["Store"] = store, ["TransactionID"] = "fake" };
        if (store == "GooglePlay")
            receipt["Payload"] = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = "{\"orderId\":\"GPA.1\"}", ["signature"] = "sig" });
        else if (store == "AmazonAppStore")
        {
            receipt["receiptId"] = "r-1";
            receipt["userId"] = "u-1";
        }
        return System.Text.Json.JsonSerializer.Serialize(receipt);
    }

    public void Connect(Action onConnected)
    {
        Calls.Add("Connect");
        if (ConnectThrows is { } e)
        {
            ConnectThrows = null;
            throw e;
        }
        MainThreadDispatcher.Post(() =>
        {
            IsConnected = true;
            onConnected();
        });
    }

    public void FetchProducts(IReadOnlyList<StoreProductDefinition> definitions, Action onFetched, Action<StoreFetchFailure> onFailed)
    {
        Calls.Add("Fetch:" + string.Join(",", definitions.Select(d => d.Id)));
        var defs = definitions.ToArray();
        MainThreadDispatcher.Post(() =>
        {
            products.Clear();
            var failed = new List<string>();
            foreach (var d in defs)
            {
                if (Unavailable.Contains(d.Id)) { failed.Add(d.Id); continue; }
                decimal price = Prices.TryGetValue(d.Id, out var p) ? p : 0.99m;
                products.Add(new StoreProduct
                {
                    Id = d.Id, Type = d.Type, Title = d.Id, Price = price,
                    PriceText = price.ToString("0.00", CultureInfo.InvariantCulture) + " " + Currency,
                    IsoCurrencyCode = Currency,
                });
            }
            if (failed.Count == 0) onFetched();
            else onFailed(new StoreFetchFailure { Reason = "ProductUnavailable", FailedProductIds = failed, AllFailed = failed.Count == defs.Length });
        });
    }

    public StoreProduct? GetProduct(string productId) => products.Find(p => p.Id == productId);

    public void FetchPurchases()
    {
        Calls.Add("FetchPurchases");
        var again = pending.ToArray();
        MainThreadDispatcher.Post(() =>
        {
            foreach (var p in again)
                if (pending.Contains(p)) PurchasePending?.Invoke(p);
        });
    }

    public void Purchase(string productId)
    {
        Calls.Add("Purchase:" + productId);
        PurchaseResult result;
        bool ownsFlag = false;
        if (IsPurchasing) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.PurchaseInProgress };
        else if (!IsConnected) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.NotConnected };
        else if (GetProduct(productId) is null) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.ProductUnavailable };
        else
        {
            var outcome = purchaseOutcomes.Count > 0 ? purchaseOutcomes.Dequeue() : PurchaseFailure.None;
            result = outcome == PurchaseFailure.None
                ? new PurchaseResult
                {
                    ProductId = productId, TransactionId = "fake-" + ++transactions,
                    Receipt = receipts.Count > 0 ? receipts.Dequeue() : ReceiptOf("FakeStore"),
                }
                : new PurchaseResult { ProductId = productId, Failure = outcome };
            IsPurchasing = true;
            ownsFlag = true;
        }
        // The store holds a paid purchase from the moment it is paid, whatever becomes of the game.
        if (result.Success) pending.Add(result);
        MainThreadDispatcher.Post(() =>
        {
            if (ownsFlag) IsPurchasing = false;
            if (result.Success) PurchasePending?.Invoke(result);
            else PurchaseFailed?.Invoke(result);
        });
    }

    public void ConfirmPurchase(string transactionId)
    {
        Calls.Add("Confirm:" + transactionId);
        if (LoseConfirms) return;
        Confirmed.Add(transactionId);
        pending.RemoveAll(p => p.TransactionId == transactionId);
    }

    /// <summary>A new app start: the connection and the listeners are gone, the unconfirmed purchases stay.</summary>
    public void Restart()
    {
        IsConnected = false;
        IsPurchasing = false;
        products.Clear();
        PurchasePending = null;
        PurchaseFailed = null;
    }
}
