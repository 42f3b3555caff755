namespace Orvane.Hearthkit;

/// <summary>The hub's service for ads (interstitials, rewarded ads, banner). Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.adsManager = this;
    }
}
