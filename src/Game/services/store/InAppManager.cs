using System.Collections;
using System.Globalization;
using Handheld.Engine.Services;

namespace Orvane.Hearthkit;

/// <summary>
/// The hub's candy-pack store: connects to the store, loads the configured products, runs purchases and hands
/// every paid purchase to the listeners of its product. Every purchase goes through a ledger kept in the
/// preferences (transaction, product, owed or granted) that is written to disk before the store is told the
/// purchase was delivered, so a purchase is paid, counted and attributed exactly once per transaction: one
/// delivered again is only confirmed, and one whose reward had no listener yet is paid when a listener comes,
/// after a restart too.
/// </summary>
[ExecutionOrder(-15)]
public class InAppManager : BaseManager
{
    public const string LogPrefix = "[Hearthkit - Inapps] ";
    public const string LEDGER = "INAPP_LEDGER";
    public const int KeptGrantedEntries = 100;

    public enum InitState { NotInit = 1, InitSuccessful = 2, InitFailed = 3 }

    /// <summary>A purchasable product configured by key.</summary>
    [Serializable]
    public class CustomInapp
    {
        public string inappKey = "";
        public bool isConsumable;
    }

    /// <summary>One purchase the game has seen, by transaction.</summary>
    [Serializable]
    public class LedgerEntry
    {
        public const string Owed = "owed", Granted = "granted";
        public string transaction = "";
        public string product = "";
        public string state = Owed;
    }

    private readonly Dictionary<string, Action?> _onPurchased = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string>?> _onPurchaseFailed = new(StringComparer.Ordinal);

    /// <summary>Products whose purchase found no success listener; read from the ledger's owed entries.</summary>
    public IReadOnlyList<string> _missingKeyPurchases => _ledger.Where(e => e.state == LedgerEntry.Owed).Select(e => e.product).ToList();

    /// <summary>Created with the manager; nothing raises it.</summary>
    public PersistentEvent OnIAPInit = new();

    private Action<bool>? _onIAPInitTried;
    private IStore? _storeController;
    private InitState _initState = InitState.NotInit;
    private List<LedgerEntry> _ledger = new();

    public InitState initState => _initState;

    private static OVConfig? Config => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig : null;
    private static bool InfoLog => Config is { InappDebug: true };

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.inAppManager = this;
        _ledger = ReadLedger();
    }

    public override void Start() => StartRoutine(InitRoutine());

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (_storeController is null) return;
        _storeController.PurchasePending -= ProcessPurchase;
        _storeController.PurchaseFailed -= OnPurchaseFailed;
    }

    // ---- start-up ----

    private IEnumerator InitRoutine()
    {
        if (IsInitialized()) yield break;
        var store = Services.Store;
        _storeController = store;
        store.PurchasePending += ProcessPurchase;
        store.PurchaseFailed += OnPurchaseFailed;

        bool connected = false;
        try { store.Connect(() => connected = true); }
        catch (Exception e)
        {
            // A store that cannot even be reached ends the start-up here: one failure, reported once.
            OnInitializeFailed(string.Format(CultureInfo.InvariantCulture, "Connection to store failed with error: {0}. Inner Exception : {1}", e.Message, e.InnerException?.Message ?? ""));
            yield break;
        }
        while (!connected) yield return null;

        store.FetchProducts(ProductDefinitions(), OnProductsFetched, OnProductsFetchFailed);
    }

    private List<StoreProductDefinition> ProductDefinitions()
    {
        var list = new List<StoreProductDefinition>();
        foreach (var inapp in Config?.CustomInapps ?? [])
        {
            if (inapp is null) continue;
            if (inapp.inappKey.Any(char.IsUpper))
            {
                Error("IAP key " + inapp.inappKey + " must be all lower case. Skipping its init");
                continue;
            }
            list.Add(new StoreProductDefinition(inapp.inappKey, inapp.isConsumable ? StoreProductType.Consumable : StoreProductType.NonConsumable));
        }
        return list;
    }

    private void OnProductsFetched()
    {
        OnInitialized();
        _storeController?.FetchPurchases();
    }

    private void OnProductsFetchFailed(StoreFetchFailure failure)
    {
        if (failure.AllFailed) OnInitializeFailed("Could not fetch any product.");
        else
        {
            OnInitialized();
            _storeController?.FetchPurchases();
        }
        string text = "Fetching IAP products failed with error : " + failure.Reason + ".";
        if (failure.FailedProductIds.Count > 0) text += " The following products could not be fetched: " + string.Join(", ", failure.FailedProductIds);
        Error(text);
    }

    private void OnInitialized()
    {
        Info("Initialized");
        _initState = InitState.InitSuccessful;
        _onIAPInitTried?.Invoke(true);
    }

    private void OnInitializeFailed(string message)
    {
        Error(message);
        _initState = InitState.InitFailed;
        _onIAPInitTried?.Invoke(false);
    }

    public bool IsInitialized() => _storeController is not null && _initState == InitState.InitSuccessful;

    /// <summary>Before the outcome, subscribes <paramref name="action"/>; after it, calls it at once when asked to.</summary>
    public void OnIAPInitHandling(Action<bool>? action, bool executeIfAlreadyInit)
    {
        if (_initState == InitState.NotInit) _onIAPInitTried += action;
        else if (action is not null && executeIfAlreadyInit) action(_initState == InitState.InitSuccessful);
    }

    public void UnsubscribeToOnIAPInit(Action<bool>? action) => _onIAPInitTried -= action;

    // ---- products ----

    public StoreProduct? GetProductById(string id) => IsInitialized() ? _storeController!.GetProduct(id) : null;

    /// <summary>The store's price text, "" when the product is not loaded.</summary>
    public string GetProductPrice(string id) => GetProductById(id)?.PriceText ?? "";

    public bool IsProductIdValid(string id)
    {
        foreach (var inapp in Config?.CustomInapps ?? [])
            if (inapp is not null && inapp.inappKey == id) return true;
        Error("The InApp key: " + id + " does not exist in the OVConfig list");
        return false;
    }

    // ---- purchases ----

    public void BuyProductID(string id)
    {
        if (!IsInitialized())
        {
            Error("Purchase failed, product not initialized.");
            return;
        }
        var product = _storeController!.GetProduct(id);
        if (product is null || !product.Available)
        {
            Error("Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Info("Purchasing product asychronously: '" + id + "'");
        _storeController.Purchase(id);
    }

    /// <summary>A paid purchase from the store, new or delivered again.</summary>
    public void ProcessPurchase(PurchaseResult order)
    {
        if (order is null || string.IsNullOrEmpty(order.ProductId))
        {
            Error("First item in cart is null");
            return;
        }
        string id = order.ProductId;
        var entry = string.IsNullOrEmpty(order.TransactionId) ? null : _ledger.Find(e => e.transaction == order.TransactionId);
        if (entry is null)
        {
            // First sight of this transaction: counted and attributed now, and only now.
            var product = _storeController?.GetProduct(id);
            if (OVMANAGER && OVMANAGER.analyticsManager)
                OVMANAGER.analyticsManager.InAppBought(id, product is null ? 0f : (float)product.Price, product?.IsoCurrencyCode ?? "");
            if (OVMANAGER && OVMANAGER.mmpManager && OVMANAGER.mmpManager.IsInit() && OVMANAGER.mmpManager.attributionPartner)
                OVMANAGER.mmpManager.attributionPartner!.SendPurchaseEvent(order, product);
            entry = new LedgerEntry { transaction = order.TransactionId, product = id, state = LedgerEntry.Owed };
            _ledger.Add(entry);
        }
        if (entry.state == LedgerEntry.Owed)
        {
            if (_onPurchased.TryGetValue(id, out var reward) && reward is not null) Grant(entry, reward);
            else Error("The given key " + id + " does not have reward to give. It will be automatically given if added later.");
        }
        // The ledger reaches the disk before the store forgets the purchase.
        SaveLedger();
        _storeController?.ConfirmPurchase(order.TransactionId);
    }

    private void Grant(LedgerEntry entry, Action reward)
    {
        foreach (var d in reward.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, LogPrefix + "reward of " + entry.product); }
        }
        entry.state = LedgerEntry.Granted;
    }

    private void OnPurchaseFailed(PurchaseResult result) =>
        Error(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: Product: '{0}', PurchaseFailureReason: {1}", result.ProductId, result.Failure));

    // ---- listeners ----

    public void AddListener(string id, Action onPurchase) => AddListener(id, onPurchase, true);

    public void AddListener(string id, Action onPurchase, bool purchaseSucceeded)
    {
        if (!purchaseSucceeded)
        {
            AddListenerOnFailed(id, _ => onPurchase());
            return;
        }
        if (!IsProductIdValid(id)) return;
        _onPurchased.TryGetValue(id, out var current);
        _onPurchased[id] = current + onPurchase;
        // A purchase that waited for a reward (this run or an earlier one) is paid now, once.
        var owed = _ledger.Find(e => e.product == id && e.state == LedgerEntry.Owed);
        if (owed is null) return;
        Grant(owed, _onPurchased[id]!);
        SaveLedger();
    }

    public void AddListenerOnFailed(string id, Action<string> listener)
    {
        if (!IsProductIdValid(id)) return;
        _onPurchaseFailed.TryGetValue(id, out var current);
        _onPurchaseFailed[id] = current + listener;
    }

    public void RemoveListener(string id, Action onPurchase, bool purchaseSucceeded = true)
    {
        if (!IsProductIdValid(id)) return;
        if (_onPurchased.TryGetValue(id, out var current)) _onPurchased[id] = current - onPurchase;
    }

    public void RemoveListenerOnFailed(string id, Action<string> listener)
    {
        if (!IsProductIdValid(id)) return;
        if (_onPurchaseFailed.TryGetValue(id, out var current)) _onPurchaseFailed[id] = current - listener;
    }

    public void RemoveAllListener(string id, bool purchaseSucceeded)
    {
        if (!IsProductIdValid(id)) return;
        if (purchaseSucceeded) _onPurchased.Remove(id);
        else _onPurchaseFailed.Remove(id);
    }

    public void RemoveAllListenersOnFailed(string id) => RemoveAllListener(id, false);

    public bool HasListener(string id, bool purchaseSucceeded)
    {
        if (!IsProductIdValid(id)) return false;
        return purchaseSucceeded
            ? _onPurchased.TryGetValue(id, out var s) && s is not null
            : _onPurchaseFailed.TryGetValue(id, out var f) && f is not null;
    }

    // ---- the ledger ----

    private static List<LedgerEntry> ReadLedger()
    {
        var list = ADataManager.GetObject(LEDGER, () => new List<LedgerEntry>());
        list.RemoveAll(e => e is null || string.IsNullOrEmpty(e.product));
        return list;
    }

    private void SaveLedger()
    {
        // Granted entries are kept only as long as a store could still deliver them again.
        int granted = _ledger.Count(e => e.state == LedgerEntry.Granted);
        for (int i = 0; granted > KeptGrantedEntries && i < _ledger.Count;)
        {
            if (_ledger[i].state == LedgerEntry.Granted) { _ledger.RemoveAt(i); granted--; }
            else i++;
        }
        ADataManager.SetObject(LEDGER, _ledger);
        ADataManager.ForceSave();
    }

    private static void Error(string text) => Log.Error(LogPrefix + text);

    private static void Info(string text)
    {
        if (InfoLog) Log.Info(LogPrefix + text);
    }
}
