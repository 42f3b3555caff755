namespace Handheld.Engine.Services;

/// <summary>
/// The scripted store for tests: products and their prices are set by the test, connection and purchase
/// outcomes are queued (success when nothing is queued), and answers arrive on a later frame.
/// </summary>
public sealed class FakeStore : IStore
{
    private readonly List<StoreProduct> products = new();
    private readonly List<PurchaseResult> pending = new();
    private readonly Queue<string?> connectOutcomes = new();
    private readonly Queue<PurchaseFailure> purchaseOutcomes = new();
    private int transactions;

    public bool IsConnected { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public IReadOnlyList<PurchaseResult> PendingPurchases => pending;
    public bool IsPurchasing { get; private set; }

    /// <summary>Prices the store will report at connection, by product id (default 0.99 USD).</summary>
    public Dictionary<string, decimal> Prices { get; } = new();
    public string Currency { get; set; } = "USD";
    public List<string> Calls { get; } = new();
    public List<string> Confirmed { get; } = new();

    /// <summary>The next connection fails with <paramref name="reason"/> (null: succeeds).</summary>
    public FakeStore QueueConnect(string? reason)
    {
        connectOutcomes.Enqueue(reason);
        return this;
    }

    public FakeStore QueuePurchase(params PurchaseFailure[] outcomes)
    {
        foreach (var o in outcomes) purchaseOutcomes.Enqueue(o);
        return this;
    }

    public void Connect(IReadOnlyList<StoreProductDefinition> definitions, Action<bool, string?> onConnected)
    {
        Calls.Add("Connect");
        var reason = connectOutcomes.Count > 0 ? connectOutcomes.Dequeue() : null;
        MainThreadDispatcher.Post(() =>
        {
            if (reason is null)
            {
                products.Clear();
                foreach (var d in definitions)
                {
                    decimal price = Prices.TryGetValue(d.Id, out var p) ? p : 0.99m;
                    products.Add(new StoreProduct
                    {
                        Id = d.Id, Type = d.Type, Title = d.Id, Price = price,
                        PriceText = price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " " + Currency,
                        IsoCurrencyCode = Currency,
                    });
                }
                IsConnected = true;
            }
            onConnected(reason is null, reason);
        });
    }

    public StoreProduct? GetProduct(string productId) => products.Find(p => p.Id == productId);

    public void Purchase(string productId, Action<PurchaseResult> onResult)
    {
        Calls.Add("Purchase:" + productId);
        PurchaseResult result;
        if (IsPurchasing) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.PurchaseInProgress };
        else if (!IsConnected) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.NotConnected };
        else if (GetProduct(productId) is null) result = new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.ProductUnavailable };
        else
        {
            var outcome = purchaseOutcomes.Count > 0 ? purchaseOutcomes.Dequeue() : PurchaseFailure.None;
            result = outcome == PurchaseFailure.None
                ? new PurchaseResult { ProductId = productId, TransactionId = "fake-" + ++transactions, Receipt = "fake-receipt" }
                : new PurchaseResult { ProductId = productId, Failure = outcome };
            IsPurchasing = true;
        }
        bool ownsFlag = result.Failure is not (PurchaseFailure.PurchaseInProgress or PurchaseFailure.NotConnected or PurchaseFailure.ProductUnavailable);
        MainThreadDispatcher.Post(() =>
        {
            if (ownsFlag) IsPurchasing = false;
            if (result.Success) pending.Add(result);
            onResult(result);
        });
    }

    public void ConfirmPurchase(string transactionId)
    {
        Calls.Add("Confirm:" + transactionId);
        Confirmed.Add(transactionId);
        pending.RemoveAll(p => p.TransactionId == transactionId);
    }
}
