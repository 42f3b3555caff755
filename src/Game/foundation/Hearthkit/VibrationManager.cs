namespace Orvane.Hearthkit;

/// <summary>Named haptic presets. Minimal for now: it registers itself and accepts the presets the duel plays; the haptics work builds the rest.</summary>
[ExecutionOrder(-15)]
public class VibrationManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.vibrationManager = this;
    }

    public virtual void SoftImpact(float delta = 0.03f, string key = "") { }

    public virtual void MediumImpact(float delta = 0.03f, string key = "") { }
}
