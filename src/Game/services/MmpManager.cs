namespace Orvane.Hearthkit;

/// <summary>
/// The attribution hub: starts the attribution partners once the ad SDK is up and fans named events and the
/// player's consent out to them. One partner in this game, on an inactive child until it starts.
/// </summary>
[ExecutionOrder(-15)]
public class MmpManager : BaseManager
{
    /// <summary>Raised once per run, when the partners have been started.</summary>
    public event Action? OnMmpsInit;

    /// <summary>The attribution partner; set in the hub template.</summary>
    public AttributionPartnerManager? attributionPartner;

    internal readonly List<MmpBaseManager> _mmps = new();
    private bool _isInit;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.mmpManager = this;
        if (OVMANAGER && OVMANAGER.ovConfig is { MmpAttribution: true } && attributionPartner) _mmps.Add(attributionPartner!);
        PointAnalyticsAtPartner();
    }

    // The analytics manager may be created after this one: point it at the partner's record again before the first frame.
    public override void Start() => PointAnalyticsAtPartner();

    private void PointAnalyticsAtPartner()
    {
        if (!OVMANAGER || !OVMANAGER.analyticsManager || !attributionPartner) return;
        var partner = attributionPartner!;
        OVMANAGER.analyticsManager.attributionProvider = () => partner ? partner.attributionData : null;
    }

    /// <summary>Starts every partner, then tells the listeners (called when the ad SDK is up).</summary>
    public void Init()
    {
        foreach (var mmp in _mmps)
        {
            if (!mmp) continue;
            mmp.sceneObject.SetActive(true);
            mmp.Init();
        }
        OnMmpsInit?.Invoke();
        _isInit = true;
    }

    public bool IsInit() => _isInit;

    public void SendEvent(string name)
    {
        foreach (var mmp in _mmps)
            if (mmp) mmp.SendEvent(name);
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps)
            if (mmp) mmp.SetConsent(consent);
    }
}

/// <summary>Base of every attribution partner.</summary>
public abstract class MmpBaseManager : BaseManager
{
    public virtual void Init() { }
    public virtual void SendEvent(string name) { }
    public virtual void SetConsent(bool consent) { }
}
