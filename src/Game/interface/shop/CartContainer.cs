/*
 * Drives a shop card from binding to unlocking. UpdateContainer attaches an offer, restores its
 * saved ad count and wires the three buttons; until then the handlers return without acting.
 * RefreshButtons derives what the card shows from the saved data, the shop's freeze and the ad
 * state. Buy and RequestReward both unlock through DATAMANAGER.AddGames, while TryGame hands over
 * to the highscore menu. The shop's RewardPending flag is shared state: while it is set, all three
 * handlers refuse to run.
 */
using System.Globalization;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// One card of the cartridge shop: the game's name and picture, buy with candy, unlock with rewarded ads (the
/// count persists) or try once. <see cref="version"/> changes when the card is rebound to another game, so a
/// late ad callback for the old game only releases the shop's freeze.
/// </summary>
public class CartContainer : OVBehaviour
{
    public Text? _tNameGame;
    public Image? tempCarImage;
    public Button? _bBuy;
    public Text? _tBuyCandy;
    public Button? _bReward;
    public Slider? _sBreward;
    public Text? _tBuyReward;
    public Button? bTestGame;
    public SceneObject? ownedState;
    public Color unaffordablePriceColor = new(0.76862746f, 0.14901961f, 0.19607843f, 1f);

    [NonSerialized] public GameShop? _gameCart;
    [NonSerialized] public int _nbReward;
    [NonSerialized] public int version;
    [NonSerialized] private LanguageSubscription language;
    /// <summary>
    /// Kept so that a rebind reuses the same delegates instead of allocating new ones.
    /// </summary>
    [NonSerialized] private Action? buy, request, tryGame;

    private static MenuShop? Shop => GAME && GAME.menuGame ? GAME.menuGame.menuShop : null;
    private static bool Pending => Shop is { } s && s && s.RewardPending;
    private static AdsManager? Ads => OVManager.instance ? OVManager.instance!.adsManager : null;
    private static bool RewardReady => Ads is { } a && a && a.IsRewardedAdReady();

    /// <summary>
    /// A negative price reads as 0. Otherwise a price of -5 would make Buy's candy - price add five
    /// candies.
    /// </summary>
    public int Price() => _gameCart is null ? 0 : Math.Max(_gameCart.price, 0);

    public DataContainer GetData() => new() { nbGame = _gameCart?.nbGame ?? 0, Reward = _nbReward };

    /// <summary>
    /// A game held as a trial has IsGameTested true and so does not count as owned; its buy and
    /// reward buttons stay visible.
    /// </summary>
    private bool OwnedForReal => _gameCart is not null && DATAMANAGER.HasGame(_gameCart.nbGame) && !DATAMANAGER.IsGameTested(_gameCart.nbGame);

    private bool TrialPossible => _gameCart is not null && DATAMANAGER.CanGameTest(_gameCart.nbGame) && !DATAMANAGER.IsGameTested(_gameCart.nbGame);

    public override void OnEnable()
    {
        language.Subscribe(() => RefreshLanguage);
        // The card is unsubscribed while disabled, so a language change during that time is caught
        // up here.
        RefreshLanguage();
    }

    public override void OnDisable() => language.Unsubscribe();

    public void RefreshLanguage()
    {
        if (_gameCart is not null && _tNameGame) _tNameGame!.text = MiniGamePresentationCatalog.Name(_gameCart.nbGame);
    }

    public void UpdateContainer(GameShop offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        // Rebinding the same game keeps version and _nbReward, so an ad still running for it will
        // count. A different game gets a new version and its own saved count.
        if (_gameCart is null || _gameCart.nbGame != offer.nbGame)
        {
            version++;
            // Reset first, so a game without a saved entry starts at 0 rather than with the
            // previous game's count.
            _nbReward = 0;
            foreach (var d in DATAMANAGER.GetDataShop())
                if (d is not null && d.nbGame == offer.nbGame)
                {
                    _nbReward = d.Reward;
                    break;
                }
        }
        _gameCart = offer;
        RefreshLanguage();
        if (tempCarImage && RESOURCESMANAGER) tempCarImage!.sprite = RESOURCESMANAGER.GetCartSprite(offer.nbGame);
        buy ??= Buy;
        request ??= RequestReward;
        tryGame ??= TryGame;
        Rebind(_bReward, request);
        Rebind(_bBuy, buy);
        Rebind(bTestGame, tryGame);
        RefreshButtons();
    }

    private static void Rebind(Button? button, Action action)
    {
        if (!button) return;
        // UpdateContainer can run many times on one card. Without this, listeners would pile up
        // and one press would run the handler several times.
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    public void RefreshButtons()
    {
        if (_gameCart is null || !DATAMANAGER) return;
        bool owned = OwnedForReal, pending = Pending;
        int candy = DATAMANAGER.GetCandy(), price = Price();
        var culture = GameLocalization.Culture;
        if (_bBuy)
        {
            _bBuy!.sceneObject.SetActive(!owned);
            _bBuy.interactable = !pending && candy >= price;
        }
        if (_bReward)
        {
            _bReward!.sceneObject.SetActive(!owned);
            _bReward.interactable = !pending && RewardReady;
        }
        if (ownedState) ownedState!.SetActive(owned);
        if (bTestGame)
        {
            bTestGame!.interactable = !pending;
            bTestGame.sceneObject.SetActive(!owned && TrialPossible);
        }
        int needed = _gameCart.nbRewardToUnlock;
        // The cast avoids integer division: 2 ads of 5 give 0.4, not 0. An offer that needs no ads
        // shows a full bar, and the division by zero is skipped.
        if (_sBreward) _sBreward!.value = needed > 0 ? Math.Clamp((float)_nbReward / needed, 0f, 1f) : 1f;
        if (_tBuyReward) _tBuyReward!.text = _nbReward.ToString(culture) + "/" + needed.ToString(culture);
        if (_tBuyCandy)
        {
            _tBuyCandy!.text = price.ToString(culture);
            // Uses the same strict comparison as Buy, so a balance equal to the price is shown as
            // affordable.
            _tBuyCandy.color = candy < price ? unaffordablePriceColor : CasualUITheme.Current is { } theme ? theme.ink : Color.black;
        }
    }

    public void Buy()
    {
        if (Pending || _gameCart is null) return;
        int candy = DATAMANAGER.GetCandy(), price = Price();
        // Checked again at the press because the button's state dates from the last refresh; the
        // refresh here brings the card up to date.
        if (candy < price)
        {
            RefreshButtons();
            return;
        }
        // Stops a second press from charging for a game already owned.
        if (OwnedForReal) return;
        PlayCandy();
        DATAMANAGER.AddGames(_gameCart.nbGame, false);
        DATAMANAGER.SetCandy(candy - price);
        // An offer priced at 0 is granted without being counted as bought.
        if (price > 0 && OVManager.instance && OVManager.instance!.analyticsManager) OVManager.instance.analyticsManager.AddCustomEvent(CustomEvents.CartridgeBought, 1);
        if (Shop is { } shop && shop) shop.RefreshAvailability();
    }

    public void RequestReward()
    {
        var shop = Shop;
        var ads = Ads;
        if (Pending || !RewardReady || OwnedForReal || _gameCart is null || ads is null) return;
        // Raised before the ad starts, so other purchases, ads and trials are blocked until
        // Callback settles.
        if (shop) shop!.RewardPending = true;
        if (shop) shop!.RefreshAvailability();
        // Captured by Callback, which compares it with the card's version at that later moment.
        int requestVersion = version;
        bool settled = false;
        void Callback(bool earned)
        {
            // A repeated call is ignored, so one ad adds at most one to the count.
            if (settled) return;
            settled = true;
            if (shop)
            {
                // Released ahead of the checks below, so the shop does not stay frozen when the ad
                // failed or the card was destroyed or rebound.
                shop!.RewardPending = false;
                shop.RefreshAvailability();
            }
            if (!this || version != requestVersion || _gameCart is null) return;
            if (earned)
            {
                int needed = _gameCart.nbRewardToUnlock;
                // Capped at the needed number: with 3 needed, 2 becomes 3 and unlocks below. With
                // 0 needed the count stays 0, and 0 >= 0 unlocks on the first earned ad.
                _nbReward = Math.Min(_nbReward + 1, needed);
                var data = DATAMANAGER.GetDataShop();
                MenuShop.Put(data, GetData());
                DATAMANAGER.SetDataShop(data);
                if (_nbReward >= needed)
                {
                    PlayCandy();
                    DATAMANAGER.AddGames(_gameCart.nbGame, false);
                    CartridgeRewardPresentation.ShowObtained(this, _gameCart.nbGame, null);
                }
                // Comes after both the count and a possible unlock, so the forced save covers the
                // two together.
                ADataManager.ForceSave();
            }
            // The refresh above ran before the count and ownership changed, so the shop is
            // refreshed again.
            if (shop) shop!.RefreshAvailability();
        }
        // When no ad could be shown, the request is settled as unearned, which lifts the freeze.
        if (!ads!.ShowRewarded(Callback)) Callback(false);
    }

    public void TryGame()
    {
        if (Pending || !TrialPossible || _gameCart is null) return;
        var menu = GAME && GAME.menuGame ? GAME.menuGame.menuHighscore : null;
        // The shop is hidden after the trial has really started; a refused trial leaves the screen
        // as it was.
        if (!menu || !menu!.StartTrial(_gameCart.nbGame)) return;
        var shop = Shop;
        if (shop) shop!.Hide();
        var hud = GAME.menuGame;
        if (hud)
        {
            hud.HideRaccourciShop(true);
            if (hud.bBag) hud.bBag!.sceneObject.SetActive(false);
        }
    }

    private static void PlayCandy()
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect("Candy", 1f, "", 0.03f);
    }
}
