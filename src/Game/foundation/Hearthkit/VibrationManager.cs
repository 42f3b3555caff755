namespace Orvane.Hearthkit;

/// <summary>Named haptic presets. Minimal for now: it registers itself; the haptics work builds the rest.</summary>
[ExecutionOrder(-15)]
public class VibrationManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.vibrationManager = this;
    }
}
