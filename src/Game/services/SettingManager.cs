namespace Orvane.Hearthkit;

/// <summary>The hub's service for the settings window. Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-10)]
public class SettingManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.settingManager = this;
    }

    public virtual void Show() { }
}
