using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A shop button for one store product: it listens to its product's purchases, buys on click and shows the
/// store's price once the store has started. It stops listening when it is destroyed.
/// </summary>
public class BBuyInapp : OVBehaviour
{
    public Button? bBuy;
    public Text? tTitle;
    public Text? tPrice;

    /// <summary>Shown over a crossed-out price.</summary>
    public SceneObject? cross;

    public string inappKey = "";

    /// <summary>
    /// Asks for a crossed-out "old" price beside the store's. There is no old price to show (a made-up one would
    /// mislead the player), so only the store's price shows.
    /// </summary>
    public bool isFakeDiscount;
    public float fakeMultiplierPrice = 2f;

    [NonSerialized] private Action? _reward;
    [NonSerialized] private Action<bool>? _onInit;
    [NonSerialized] private bool _listening;

    private static InAppManager? Store => OVMANAGER && OVMANAGER.inAppManager ? OVMANAGER.inAppManager : null;

    public override void Start() => SetupInapp();

    protected virtual void SetupInapp()
    {
        var store = Store;
        if (cross) cross!.SetActive(false);
        if (bBuy) bBuy!.onClick.AddListener(Buy);
        UpdatePrice();
        if (!store) return;
        _reward = GiveReward;
        store!.AddListener(inappKey, _reward);
        _listening = true;
        _onInit = _ => UpdatePrice();
        store.OnIAPInitHandling(_onInit, false);
    }

    private void Buy()
    {
        Log.Info("Bought", this);
        if (Store is { } store) store.BuyProductID(inappKey);
    }

    /// <summary>The store's price text; empty until the store has started.</summary>
    public void UpdatePrice()
    {
        if (tPrice) tPrice!.text = Store is { } store ? store.GetProductPrice(inappKey) : "";
    }

    public virtual void GiveReward() { }

    public override void OnDestroy()
    {
        if (Store is { } store)
        {
            if (_listening && _reward is not null) store.RemoveListener(inappKey, _reward);
            store.UnsubscribeToOnIAPInit(_onInit);
        }
        _listening = false;
        base.OnDestroy();
    }
}

/// <summary>A candy pack: "+" and its candy on the title, and the candy paid into the balance on purchase.</summary>
public class BBuyCoins : BBuyInapp
{
    public const string PurchaseSound = "Shop_Purchase";

    /// <summary>Candy granted per purchase.</summary>
    public int gain;

    protected override void SetupInapp()
    {
        base.SetupInapp();
        if (tTitle) tTitle!.text = "+" + gain.ToDisplay();
    }

    public override void GiveReward()
    {
        if (!DATAMANAGER) return;
        DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + gain);
        if (GAME && GAME.menuInApp && GAME.menuInApp.menuCoin) GAME.menuInApp.menuCoin!.UpdateCandy();
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(PurchaseSound, 1f);
        if (OVMANAGER && OVMANAGER.vibrationManager) OVMANAGER.vibrationManager.Success();
    }
}
