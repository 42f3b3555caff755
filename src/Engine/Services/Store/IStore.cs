namespace Handheld.Engine.Services;

public enum StoreProductType { Consumable, NonConsumable }

/// <summary>A product the game asks the store for.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type);

/// <summary>A product as the store sells it, with its price in the player's currency.</summary>
public sealed class StoreProduct
{
    public string Id { get; init; } = "";
    public StoreProductType Type { get; init; }
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>The price as a number in <see cref="IsoCurrencyCode"/>.</summary>
    public decimal Price { get; init; }
    /// <summary>The price as the store shows it ("$0.99").</summary>
    public string PriceText { get; init; } = "";
    public string IsoCurrencyCode { get; init; } = "";
    public bool Available { get; init; } = true;
}

public enum PurchaseFailure { None, UserCancelled, ProductUnavailable, PaymentDeclined, PurchaseInProgress, NotConnected, Unknown }

/// <summary>How a purchase ended. A successful one stays pending until the game confirms it.</summary>
public sealed class PurchaseResult
{
    public string ProductId { get; init; } = "";
    public bool Success => Failure == PurchaseFailure.None;
    public PurchaseFailure Failure { get; init; }
    public string TransactionId { get; init; } = "";
    /// <summary>The store's receipt: a JSON object whose "Store" names the store that sold it.</summary>
    public string Receipt { get; init; } = "";
}

/// <summary>Why a product list came back short: the reason, and the ids the store could not give.</summary>
public sealed class StoreFetchFailure
{
    public string Reason { get; init; } = "";
    public IReadOnlyList<string> FailedProductIds { get; init; } = [];
    /// <summary>Every requested product failed.</summary>
    public bool AllFailed { get; init; }
}

/// <summary>
/// The in-app purchase store: a connection, the product list and prices, purchases, and the confirmation
/// (consumption) of delivered ones. Successful purchases arrive through <see cref="PurchasePending"/> and stay
/// pending until confirmed, so a purchase the game never confirmed is delivered again by
/// <see cref="FetchPurchases"/> (after a crash too). Answers come on a later frame, on the main thread.
/// </summary>
public interface IStore
{
    bool IsConnected { get; }

    /// <summary>A paid purchase waits for the game to deliver and confirm it.</summary>
    event Action<PurchaseResult>? PurchasePending;

    /// <summary>A purchase did not go through (cancelled, declined, unavailable...).</summary>
    event Action<PurchaseResult>? PurchaseFailed;

    /// <summary>Connects to the store; <paramref name="onConnected"/> runs on a later frame. May throw.</summary>
    void Connect(Action onConnected);

    /// <summary>Fetches <paramref name="products"/>: all of them, or a failure naming those it could not give.</summary>
    void FetchProducts(IReadOnlyList<StoreProductDefinition> products, Action onFetched, Action<StoreFetchFailure> onFailed);

    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? GetProduct(string productId);

    /// <summary>Delivers every unconfirmed purchase again through <see cref="PurchasePending"/>.</summary>
    void FetchPurchases();

    /// <summary>A purchase is waiting for the player or the store.</summary>
    bool IsPurchasing { get; }

    /// <summary>Starts a purchase; the answer comes through one of the two events.</summary>
    void Purchase(string productId);

    /// <summary>Successful purchases not yet confirmed.</summary>
    IReadOnlyList<PurchaseResult> PendingPurchases { get; }

    /// <summary>The game delivered the purchase: the store forgets it (a consumable can be bought again).</summary>
    void ConfirmPurchase(string transactionId);
}
