namespace Orvane.Hearthkit;

/// <summary>
/// The attribution hub: fans named events out to the attribution partners. Minimal for now: the partner list,
/// <see cref="SendEvent"/> and the start-up that raises <see cref="OnMmpsInit"/>; the partners themselves come
/// with the publisher services.
/// </summary>
[ExecutionOrder(-15)]
public class MmpManager : BaseManager
{
    /// <summary>Raised once per run, when the partners have been started.</summary>
    public event Action? OnMmpsInit;

    internal readonly List<MmpBaseManager> _mmps = new();
    private bool _isInit;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.mmpManager = this;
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
}

/// <summary>Base of every attribution partner.</summary>
public abstract class MmpBaseManager : BaseManager
{
    public virtual void Init() { }
    public virtual void SendEvent(string name) { }
    public virtual void SetConsent(bool consent) { }
}
