/*
 * Runs the shop screen on a pool of cards that grows on demand and is reused from one opening to
 * the next. Display fills the pool through RefreshCards, then RefreshAvailability updates the
 * balance and the buttons and remembers the candy count and ad readiness it used. LateUpdate
 * compares those two values with the live ones and refreshes again when either differs. Hiding,
 * pausing and quitting go through Save, which merges the cards' records into the stored list.
 */
using System.Globalization;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The cartridge shop: a card for every offered game the player does not own for real (a trial copy still
/// shows), each bought with candy, unlocked by rewarded ads or tried once. While an ad is pending every card's
/// actions are frozen and reopening keeps the cards as they were. The ad counts are saved under "SHOPDATA".
/// </summary>
public class MenuShop : AMenu
{
    public Button? _closeButton;
    public ScrollRect? _scrollRect;
    public SceneObject? _content;
    public CartContainer? _prefContainer;
    public List<CartContainer> _cartContainer = new();
    public List<GameShop> _listOfGameInShop = new();
    public SceneObject? emptyState;
    public Text? candyBalance;

    public bool RewardPending { get; set; }
    [NonSerialized] public int lastCandy = -1;
    [NonSerialized] public bool lastRewardReady;

    private static AdsManager? Ads => OVManager.instance ? OVManager.instance!.adsManager : null;
    private static bool RewardReady => Ads is { } a && a && a.IsRewardedAdReady();

    public override void Awake()
    {
        base.Awake();
        if (_closeButton) _closeButton!.onClick.AddListener(Hide);
    }

    public override void Display()
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect("SelectShop", 1f, "", 0.03f);
        // An observed screen: while it shows, the casual interface hides its header and takes the player's control.
        var observer = GetComponent<CasualScreenObserver>();
        var casual = GAME && GAME.menuGame ? GAME.menuGame.casualUI : null;
        if (observer && casual && !observer!.owner) observer.owner = casual;
        base.Display();
        transform.KillTweens();
        transform.localScale = new Vector3(0.97f);
        transform.TweenScale(1f, 0.16f).SetUpdate(true);
        // RefreshCards hands out pooled cards by position, so running it during a pending ad could
        // put another game on a card already in use.
        if (!RewardPending) RefreshCards();
        RefreshAvailability();
    }

    public override void Hide()
    {
        Save();
        transform.KillTweens();
        // A killed opening tween can leave the scale short of 1, so full size is restored by hand.
        transform.localScale = Vector3.One;
        var hud = GAME ? GAME.menuGame : null;
        if (hud) hud!.HideRaccourciShop(false);
        base.Hide();
        if (hud && hud!.bBag) hud.bBag!.sceneObject.SetActive(true);
    }

    public void Toggle()
    {
        if (sceneObject.activeSelf) Hide();
        else Display();
    }

    /// <summary>
    /// Assigning RewardPending alone would leave the buttons stale, since LateUpdate watches only
    /// candy and ad readiness.
    /// </summary>
    public void SetRewardPending(bool pending)
    {
        RewardPending = pending;
        RefreshAvailability();
    }

    public void RefreshCards()
    {
        if (!DATAMANAGER) return;
        var owned = DATAMANAGER.GetGames();
        int i = 0;
        foreach (var offer in _listOfGameInShop)
        {
            if (owned.Contains(offer.nbGame) && !DATAMANAGER.IsGameTested(offer.nbGame)) continue;
            if (i >= _cartContainer.Count)
            {
                // Without a template or a parent the pool cannot grow, and the remaining offers
                // get no card.
                if (!_prefContainer || !_content) break;
                _cartContainer.Add(Instantiate(_prefContainer!, _content!.transform, false));
            }
            var card = _cartContainer[i];
            card.sceneObject.SetActive(true);
            card.UpdateContainer(offer);
            i++;
        }
        // With five offers, two of them owned for real, i ends at 3, so a pool of four has its
        // last card hidden and kept for reuse.
        for (int j = i; j < _cartContainer.Count; j++)
            if (_cartContainer[j]) _cartContainer[j].sceneObject.SetActive(false);
        if (emptyState) emptyState!.SetActive(i == 0);
        // The layout is rebuilt first so that the jump to the top (1) applies to the new content
        // height.
        if (_content && _content!.transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        if (_scrollRect) _scrollRect!.verticalNormalizedPosition = 1f;
    }

    public void RefreshAvailability()
    {
        lastCandy = DATAMANAGER ? DATAMANAGER.GetCandy() : 0;
        lastRewardReady = RewardReady;
        if (candyBalance) candyBalance!.text = lastCandy.ToString(GameLocalization.Culture);
        foreach (var card in _cartContainer)
            if (card) card.RefreshButtons();
    }

    public override void LateUpdate()
    {
        if (!DATAMANAGER) return;
        if (DATAMANAGER.GetCandy() != lastCandy || RewardReady != lastRewardReady) RefreshAvailability();
    }

    /// <summary>Replaces the first record of <paramref name="record"/>'s game, or appends it.</summary>
    public static void Put(List<DataContainer> list, DataContainer record)
    {
        // For records of games 3 and 5, a new record of 5 replaces the second entry, while one of
        // 7 is added at the end. Null entries are skipped.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not null && list[i].nbGame == record.nbGame)
            {
                list[i] = record;
                return;
            }
        list.Add(record);
    }

    public void Save()
    {
        if (!DATAMANAGER) return;
        var data = DATAMANAGER.GetDataShop();
        // Active state is not checked, so a hidden card that still has its game cart is saved too.
        // Stored records of games without a card stay untouched.
        foreach (var card in _cartContainer)
            if (card && card._gameCart is not null) Put(data, card.GetData());
        DATAMANAGER.SetDataShop(data);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    public override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Save();
    }
}
