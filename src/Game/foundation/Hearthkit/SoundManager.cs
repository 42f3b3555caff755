namespace Orvane.Hearthkit;

/// <summary>Named sound effects and the platform music. Minimal for now: it registers itself; the sound work builds the rest.</summary>
[ExecutionOrder(-12)]
public class SoundManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.soundManager = this;
    }
}
