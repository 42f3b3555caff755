namespace Orvane.Hearthkit;

/// <summary>
/// The hub's service for ads (interstitials, rewarded ads, banner). Minimal for now: it registers itself and,
/// showing no ad, continues every request at once; the publisher services build it.
/// </summary>
[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.adsManager = this;
    }

    /// <summary>Shows an interstitial when one may be shown, running <paramref name="action"/> when it closes; otherwise runs it at once. Returns whether an ad shows.</summary>
    public virtual bool ShowInterstitial(Action? action, float delay, bool ignoreDelay)
    {
        action?.Invoke();
        return false;
    }

    /// <summary>Shows a rewarded ad when one is ready; <paramref name="action"/> later receives whether the reward was earned (false at once when none is ready).</summary>
    public virtual bool ShowRewarded(Action<bool>? action)
    {
        action?.Invoke(false);
        return false;
    }

    public virtual bool IsRewardedAdReady() => false;

    public virtual bool IsInterstitialOrRewardedVisible() => false;
}
