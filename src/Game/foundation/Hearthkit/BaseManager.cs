namespace Orvane.Hearthkit;

/// <summary>
/// Base of the platform hub and of every service manager on it. The managers live for the whole run; at quit
/// <see cref="isQuitting"/> is set before anything is destroyed, so <see cref="OnDestroyNotQuitting"/> only runs
/// for destructions during play.
/// </summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>The hub; set by the hub when it is created. Test it with the implicit bool (a destroyed hub reads false).</summary>
    public static OVManager OVMANAGER = null!;

    public OVManager ovManager
    {
        get => OVMANAGER;
        set => OVMANAGER = value;
    }

    public bool isQuitting;

    public override void OnApplicationQuit() => isQuitting = true;

    public override void OnDestroy()
    {
        if (!isQuitting && !Runtime.IsQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction during play only (never at quit).</summary>
    public virtual void OnDestroyNotQuitting() { }
}
