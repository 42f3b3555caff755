namespace Orvane.Hearthkit;

/// <summary>
/// The analytics SDK's plain event log (an event name, no parameters): the attribution milestones' twins and
/// "ov_level_finished". Minimal for now: it only raises <see cref="Logged"/>; the publisher services hand the
/// events to the analytics service.
/// </summary>
public static class AnalyticsSdk
{
    public static event Action<string>? Logged;

    public static void LogEvent(string name) => Logged?.Invoke(name);

    /// <summary>Drops every listener (a new game in the same process).</summary>
    public static void Reset() => Logged = null;
}
