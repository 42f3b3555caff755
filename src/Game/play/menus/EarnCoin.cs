using System.Globalization;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The post-win candy panel: a random amount scaled by the beaten rival's rank, paid after an interstitial or
/// doubled by a rewarded ad. One presentation runs from <see cref="Display"/> to the first payment; its delayed
/// reveal and every ad callback carry the presentation's version, so a later one leaves them inert.
/// </summary>
public class EarnCoin : AMenu
{
    public const float TakeItDelay = 2f;

    public Text? baCandy;
    public Text? nbCandy;

    /// <summary>The plain claim, paid after an interstitial.</summary>
    public Button? bTakeIt;

    /// <summary>The claim doubled through a rewarded ad.</summary>
    public Button? bReward;

    [NonSerialized] internal int _candy;
    [NonSerialized] internal RectTransform? _rewardContent;
    [NonSerialized] internal bool built;
    public CasualSecondaryRewardView? rewardView;

    /// <summary>An ad of a claim request is under way.</summary>
    [NonSerialized] public bool claimPending;

    /// <summary>The amount has been paid for this presentation.</summary>
    [NonSerialized] public bool claimed;

    /// <summary>Raised by every <see cref="Display"/>.</summary>
    [NonSerialized] public int presentationVersion;

    /// <summary>The amount on offer.</summary>
    public int Candy => _candy;

    /// <summary>Shows the panel with a new amount.</summary>
    public override void Display()
    {
        if (PLAYER && PLAYER.character) PLAYER.character.HideBattleResult();
        if (!built)
        {
            built = true;
            _rewardContent = AlbumRewardPresentation.Build(this);
        }
        claimPending = false;
        claimed = false;
        presentationVersion++;
        SetInteractable(true);
        AlbumRewardPresentation.Fit(_rewardContent);
        base.Display();
        transform.SetAsLastSibling();
        Show(bTakeIt, false);
        Show(bReward, true);
        InitWinCandy();
    }

    /// <summary>Adopts the reward view's buttons.</summary>
    public void BindRewardView(CasualSecondaryRewardView view)
    {
        rewardView = view;
        bTakeIt = view.claim;
        bReward = view.doubled;
        if (bTakeIt) bTakeIt!.onClick.AddListener(() => RequestClaim(false));
        if (bReward) bReward!.onClick.AddListener(() => RequestClaim(true));
    }

    /// <summary>The candy of a win against a rival of <paramref name="rank"/>, from a draw <paramref name="u"/> in [50, 99].</summary>
    public static int CandyFor(int rank, int u) => rank switch
    {
        0 => u / 2,
        1 => u,
        2 => (int)MathF.Floor(u * 1.5f),
        3 => 2 * u,
        4 => 3 * u,
        5 => 4 * u,
        6 => 5 * u,
        _ => u,
    };

    /// <summary>Draws the amount; the plain claim shows 2 s after the doubled offer.</summary>
    public void InitWinCandy()
    {
        int u = Random.Range(50, 100);
        var rival = PLAYER && PLAYER.character ? PLAYER.character.challengerFought : null;
        _candy = CandyFor(rival ? rival!.rank : -1, u);
        if (rewardView && rewardView!.count) rewardView.count!.text = _candy.ToString(CultureInfo.InvariantCulture);
        int version = presentationVersion;
        InvokeCallback(TakeItDelay, () =>
        {
            if (this && version == presentationVersion && !claimed) Show(bTakeIt, true);
        });
    }

    /// <summary>One claim request: plain after an interstitial, or doubled through a rewarded ad.</summary>
    public void RequestClaim(bool doubled)
    {
        if (claimPending || claimed || !sceneObject.activeInHierarchy) return;
        claimPending = true;
        SetInteractable(false);
        int version = presentationVersion;
        bool settled = false;
        bool Current() => !settled && this && version == presentationVersion && !claimed;
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (doubled)
        {
            void OnRewarded(bool earned)
            {
                if (!Current()) return;
                claimPending = false;
                settled = true;
                if (earned) WinCandy(2);
                else SetInteractable(true);
            }
            if (ads) ads!.ShowRewarded(OnRewarded);
            else OnRewarded(false);
        }
        else
        {
            void OnClosed()
            {
                if (!Current()) return;
                claimPending = false;
                settled = true;
                WinCandy(1);
            }
            if (ads) ads!.ShowInterstitial(OnClosed, -1f, false);
            else OnClosed();
        }
    }

    /// <summary>Pays <paramref name="multiplicate"/> times the amount, once; the avatar returns to exploring.</summary>
    public void WinCandy(int multiplicate)
    {
        if (claimed) return;
        claimed = true;
        if (PLAYER) PLAYER.ResetCharacterBattle();
        DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + multiplicate * _candy);
        if (multiplicate == 2 && OVMANAGER && OVMANAGER.analyticsManager) OVMANAGER.analyticsManager.AddCustomEvent(CustomEvents.RewardDoubled, 1);
        RefreshCounter();
        PlayCandy();
        Show(bTakeIt, false);
        Hide();
        if (DATAMANAGER.GetLevel() > 4 && GAME && GAME.ratePopup) GAME.ratePopup!.Show(-1);
    }

    /// <summary>Adds candy directly (the neighbourhood's football goal); no panel is involved.</summary>
    public void AddCandy(int candies)
    {
        DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + candies);
        RefreshCounter();
        PlayCandy();
    }

    private static void RefreshCounter()
    {
        if (GAME && GAME.menuGame && GAME.menuGame.menuCoin) GAME.menuGame.menuCoin.UpdateCandy();
    }

    private static void PlayCandy()
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect("Candy", 1f);
    }

    private void SetInteractable(bool on)
    {
        if (bReward) bReward!.interactable = on;
        if (bTakeIt) bTakeIt!.interactable = on;
    }

    private static void Show(Button? button, bool visible)
    {
        if (button) button!.sceneObject.SetActive(visible);
    }
}
