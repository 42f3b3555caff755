namespace Orvane.Hearthkit;

/// <summary>
/// The analytics SDK's plain events (a name, no parameters): the attribution milestones' twins and
/// "ov_level_finished". Each goes to the analytics service in use and to the <see cref="Logged"/> listeners.
/// </summary>
public static class AnalyticsSdk
{
    public static event Action<string>? Logged;

    public static void LogEvent(string name)
    {
        Logged?.Invoke(name);
        Handheld.Engine.Services.Services.Analytics.LogEvent(name);
    }

    /// <summary>Drops every listener (a new game in the same process).</summary>
    public static void Reset() => Logged = null;
}
