namespace Orvane.Hearthkit;

/// <summary>
/// A/B samples. Minimal for now: the membership test; the sample assignment comes with the publisher services.
/// </summary>
[ExecutionOrder(-15)]
public class ABTestingManager : BaseManager
{
    private readonly Dictionary<string, bool> cache = new();

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.abTestingManager = this;
    }

    /// <summary>The stored sample equals the configured version + "-" + <paramref name="name"/>; cached per name for the run.</summary>
    public bool IsPlayerSample(string name)
    {
        if (cache.TryGetValue(name, out bool known)) return known;
        var hub = OVMANAGER;
        if (!hub || !hub.dataManager || !hub.ovConfig) return false;
        bool result = hub.dataManager.GetPlayerSample() == hub.ovConfig.ABVersion + "-" + name;
        cache[name] = result;
        return result;
    }
}
