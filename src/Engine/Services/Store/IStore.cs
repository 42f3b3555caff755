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
    public string Receipt { get; init; } = "";
}

/// <summary>
/// The in-app purchase store: connection with the product list and prices, purchases, and the confirmation
/// (consumption) of delivered ones. Answers come on a later frame, on the main thread.
/// </summary>
public interface IStore
{
    bool IsConnected { get; }

    /// <summary>Connects and fetches <paramref name="products"/>; the callback gets success and, on failure, the reason.</summary>
    void Connect(IReadOnlyList<StoreProductDefinition> products, Action<bool, string?> onConnected);

    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? GetProduct(string productId);

    /// <summary>A purchase is waiting for the player or the store.</summary>
    bool IsPurchasing { get; }

    void Purchase(string productId, Action<PurchaseResult> onResult);

    /// <summary>Successful purchases not yet confirmed (delivered again after a crash, so nothing paid is lost).</summary>
    IReadOnlyList<PurchaseResult> PendingPurchases { get; }

    /// <summary>The game delivered the purchase: the store forgets it (a consumable can be bought again).</summary>
    void ConfirmPurchase(string transactionId);
}
