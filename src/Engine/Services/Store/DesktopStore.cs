/*
 * Simulates a store whose answers arrive later through the main thread dispatcher. The expected
 * order is Connect, FetchProducts, then Purchase, which opens a checkout dialog; buying adds a
 * result to the pending list, writes the file and raises PurchasePending, and the game ends the
 * cycle with ConfirmPurchase. FetchPurchases raises the event again for whatever is still pending.
 * Most entry points first call EnsureWorld, which notices a runtime reset and reloads the pending
 * list, and Post drops answers that belong to an earlier world.
 */
using System.Globalization;
using Handheld.Engine.Storage;

namespace Handheld.Engine.Services;

/// <summary>
/// The store on the desktop: products get prices from a table (or price tiers by order), and a purchase opens
/// a checkout dialog where the player buys or cancels. Nothing is charged. Bought but unconfirmed purchases are
/// kept in a file of the data folder, so a game that dies before it delivers gets them again at its next start,
/// as a real store redelivers them.
/// </summary>
public sealed class DesktopStore : IStore
{
    public const string PendingFileName = "store-pending.json";

    /// <summary>
    /// Picked by position in the fetched list, not by how many prices were missing: the third
    /// definition gets 4.99 even if the first two had their own, and from the sixth on it is 49.99.
    /// </summary>
    private static readonly decimal[] tiers = [0.99m, 1.99m, 4.99m, 9.99m, 19.99m, 49.99m];

    private readonly IReadOnlyDictionary<string, decimal> prices;
    private readonly List<StoreProduct> products = new();
    /// <summary>
    /// Bought but not yet confirmed; each change here is followed by WritePending so that the file
    /// matches.
    /// </summary>
    private readonly List<PurchaseResult> pending = new();
    private readonly string? folder;
    /// <summary>
    /// Doubles as the flag for a purchase in progress, so both dialog choices must set it back to
    /// null.
    /// </summary>
    private DialogView? checkout;
    /// <summary>
    /// The runtime generation this state belongs to; -1 stands for none yet, so the first
    /// EnsureWorld loads the file.
    /// </summary>
    private int generation = -1;

    /// <param name="prices">Prices in US dollars by product id; others get the next price tier.</param>
    /// <param name="folder">Where unconfirmed purchases are kept; the preferences' folder when null (none in memory).</param>
    public DesktopStore(IReadOnlyDictionary<string, decimal>? prices = null, string? folder = null)
    {
        this.prices = prices ?? new Dictionary<string, decimal>();
        this.folder = folder;
    }

    public bool IsConnected { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public IReadOnlyList<PurchaseResult> PendingPurchases { get { EnsureWorld(); return pending; } }
    public bool IsPurchasing { get { EnsureWorld(); return checkout is not null; } }
    internal DialogView? Checkout => checkout;

    public event Action<PurchaseResult>? PurchasePending;
    public event Action<PurchaseResult>? PurchaseFailed;

    /// <summary>
    /// Worked out on each use, so it follows the preferences' folder; null means purchases live in
    /// memory only.
    /// </summary>
    private string? PendingPath => (folder ?? Preferences.DataFolder) is { } f ? Path.Combine(f, PendingFileName) : null;

    public void Connect(Action onConnected)
    {
        EnsureWorld();
        // IsConnected turns true only when the delayed answer runs, so a Purchase made before that
        // fails with NotConnected.
        Post(() =>
        {
            IsConnected = true;
            onConnected();
        }, 0.2f);
    }

    public void FetchProducts(IReadOnlyList<StoreProductDefinition> definitions, Action onFetched, Action<StoreFetchFailure> onFailed)
    {
        EnsureWorld();
        // The list is rebuilt at once while the callback comes later, so GetProduct already finds
        // the new products before onFetched runs.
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
        Post(onFetched, 0.1f);
    }

    public StoreProduct? GetProduct(string productId) => products.Find(p => p.Id == productId);

    public void FetchPurchases()
    {
        EnsureWorld();
        // A copy, because a listener may confirm a purchase during the loop and so change the
        // list; the Contains check then skips anything confirmed since the request.
        var again = pending.ToArray();
        Post(() =>
        {
            foreach (var p in again)
                if (pending.Contains(p)) PurchasePending?.Invoke(p);
        });
    }

    /// <summary>
    /// Outcomes come only through the two events, on a later dispatcher run, so a caller can finish
    /// its own work first. The checks run in order: a dialog already open, then no connection, then
    /// an unknown or unavailable product.
    /// </summary>
    public void Purchase(string productId)
    {
        EnsureWorld();
        void Fail(PurchaseFailure f) => Post(() => PurchaseFailed?.Invoke(new PurchaseResult { ProductId = productId, Failure = f }));
        if (checkout is not null) { Fail(PurchaseFailure.PurchaseInProgress); return; }
        if (!IsConnected) { Fail(PurchaseFailure.NotConnected); return; }
        if (GetProduct(productId) is not { Available: true } product) { Fail(PurchaseFailure.ProductUnavailable); return; }

        checkout = new DialogView("Checkout",
            [product.Title, "Price: " + product.PriceText, "Nothing is charged."],
            new DialogView.Choice("Buy " + product.PriceText, OverlayStyle.Mint, () =>
            {
                checkout = null;
                var result = new PurchaseResult
                {
                    ProductId = productId,
                    TransactionId = "desktop-" + Guid.NewGuid().ToString("N"),
                    Receipt = "{\"Store\":\"Desktop\",\"product\":\"" + productId + "\"}",
                };
                // Recorded and written before the event is posted: if the game stops in between,
                // the next start still finds the purchase in the file.
                pending.Add(result);
                WritePending();
                Post(() => PurchasePending?.Invoke(result));
            }),
            new DialogView.Choice("Cancel", OverlayStyle.Rose, () =>
            {
                // Nothing was added to the pending list, so there is no file to write; the
                // listener hears UserCancelled.
                checkout = null;
                Fail(PurchaseFailure.UserCancelled);
            }));
        ServiceOverlay.Show(checkout);
    }

    public void ConfirmPurchase(string transactionId)
    {
        EnsureWorld();
        // An unknown or already confirmed id removes nothing and leaves the file alone, so
        // confirming twice does no harm.
        if (pending.RemoveAll(p => p.TransactionId == transactionId) > 0) WritePending();
    }

    private void Post(Action action, float delay = 0f)
    {
        // The generation is captured now and compared when the action runs, so an answer posted
        // before EnsureWorld saw a new world is dropped. Callers therefore run EnsureWorld first,
        // or the captured number would be out of date.
        int g = generation;
        MainThreadDispatcher.Post(() => { if (g == generation) action(); }, delay);
    }

    private static string Pretty(string id)
    {
        // Empty parts are removed, so w[0] always exists: "gem_pack.small" becomes "Gem Pack
        // Small".
        var words = id.Replace('_', ' ').Replace('.', ' ').Replace('-', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    // A new world is a new app start: the checkout and the connection are gone, the unconfirmed purchases come back from the file.
    private void EnsureWorld()
    {
        if (generation == Runtime.Generation) return;
        // Set before the reload, so the work is done once per world and later calls return at the
        // check above.
        generation = Runtime.Generation;
        checkout = null;
        IsConnected = false;
        ReadPending();
    }

    [Serializable]
    private sealed class PendingRecord
    {
        public string product = "";
        public string transaction = "";
        public string receipt = "";
    }

    private void ReadPending()
    {
        pending.Clear();
        // No folder or no file simply means nothing is pending; the list was cleared first, so
        // purchases of the previous world are not doubled.
        if (PendingPath is not { } path || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The store's unconfirmed purchases could not be read: " + e.Message);
            return;
        }
        var records = Json.DeserializeOrDefault(text, () => new List<PendingRecord>(), "the store's unconfirmed purchases");
        // Entries that are null or lack an id are skipped, since one without a transaction id
        // could not be confirmed properly; a missing receipt becomes an empty string.
        foreach (var r in records)
            if (r is not null && r.transaction.Length > 0 && r.product.Length > 0)
                pending.Add(new PurchaseResult { ProductId = r.product, TransactionId = r.transaction, Receipt = r.receipt ?? "" });
    }

    private void WritePending()
    {
        if (PendingPath is not { } path) return;
        var records = pending.Select(p => new PendingRecord { product = p.ProductId, transaction = p.TransactionId, receipt = p.Receipt }).ToList();
        // Written beside the real file and then moved over it, so a stop halfway through the
        // writing leaves the previous list whole.
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, Json.Serialize(records));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the purchase stays in memory and is still delivered
            // in this run.
            Log.Warning("The store's unconfirmed purchases could not be written: " + e.Message);
        }
    }
}
