using System.Globalization;

namespace Handheld.Engine.Services;

/// <summary>
/// The store on the desktop: products get prices from a table (or price tiers by order), and a purchase opens
/// a checkout dialog where the player buys or cancels. Nothing is charged.
/// </summary>
public sealed class DesktopStore : IStore
{
    private static readonly decimal[] tiers = [0.99m, 1.99m, 4.99m, 9.99m, 19.99m, 49.99m];

    private readonly IReadOnlyDictionary<string, decimal> prices;
    private readonly List<StoreProduct> products = new();
    private readonly List<PurchaseResult> pending = new();
    private DialogView? checkout;
    private int generation;

    /// <param name="prices">Prices in US dollars by product id; others get the next price tier.</param>
    public DesktopStore(IReadOnlyDictionary<string, decimal>? prices = null) =>
        this.prices = prices ?? new Dictionary<string, decimal>();

    public bool IsConnected { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public IReadOnlyList<PurchaseResult> PendingPurchases => pending;
    public bool IsPurchasing { get { EnsureWorld(); return checkout is not null; } }
    internal DialogView? Checkout => checkout;

    public void Connect(IReadOnlyList<StoreProductDefinition> definitions, Action<bool, string?> onConnected)
    {
        EnsureWorld();
        products.Clear();
        for (int i = 0; i < definitions.Count; i++)
        {
            var d = definitions[i];
            decimal price = prices.TryGetValue(d.Id, out var p) ? p : tiers[Math.Min(i, tiers.Length - 1)];
            products.Add(new StoreProduct
            {
                Id = d.Id,
                Type = d.Type,
                Title = Pretty(d.Id),
                Description = d.Type == StoreProductType.Consumable ? "Can be bought again" : "Yours to keep",
                Price = price,
                PriceText = "$" + price.ToString("0.00", CultureInfo.InvariantCulture),
                IsoCurrencyCode = "USD",
            });
        }
        int g = generation;
        MainThreadDispatcher.Post(() =>
        {
            if (g != generation) return;
            IsConnected = true;
            onConnected(true, null);
        }, 0.2f);
    }

    public StoreProduct? GetProduct(string productId) => products.Find(p => p.Id == productId);

    public void Purchase(string productId, Action<PurchaseResult> onResult)
    {
        EnsureWorld();
        int g = generation;
        void Answer(PurchaseResult r) => MainThreadDispatcher.Post(() => { if (g == generation) onResult(r); });
        if (checkout is not null) { Answer(new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.PurchaseInProgress }); return; }
        if (!IsConnected) { Answer(new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.NotConnected }); return; }
        if (GetProduct(productId) is not { Available: true } product) { Answer(new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.ProductUnavailable }); return; }

        checkout = new DialogView("Checkout",
            [product.Title, "Price: " + product.PriceText, "Nothing is charged."],
            new DialogView.Choice("Buy " + product.PriceText, OverlayStyle.Mint, () =>
            {
                checkout = null;
                string transaction = "desktop-" + Guid.NewGuid().ToString("N");
                var result = new PurchaseResult { ProductId = productId, TransactionId = transaction, Receipt = "{\"store\":\"desktop\",\"product\":\"" + productId + "\"}" };
                pending.Add(result);
                Answer(result);
            }),
            new DialogView.Choice("Cancel", OverlayStyle.Rose, () =>
            {
                checkout = null;
                Answer(new PurchaseResult { ProductId = productId, Failure = PurchaseFailure.UserCancelled });
            }));
        ServiceOverlay.Show(checkout);
    }

    public void ConfirmPurchase(string transactionId) => pending.RemoveAll(p => p.TransactionId == transactionId);

    private static string Pretty(string id)
    {
        var words = id.Replace('_', ' ').Replace('.', ' ').Replace('-', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private void EnsureWorld()
    {
        if (generation == Runtime.Generation) return;
        generation = Runtime.Generation;
        checkout = null;
    }
}
