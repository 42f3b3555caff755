/*
 * Stands in for the analytics SDK in tests by keeping events and records in lists, in call order,
 * while the dependency check answers through the main thread dispatcher, so its task completes
 * only once that has run.
 */
namespace Handheld.Engine.Services;

/// <summary>The recording analytics SDK for tests: every event (with its ordered parameters) and record is kept.</summary>
public sealed class FakeAnalyticsSdk : IAnalyticsSdk
{
    public readonly record struct Event(string Name, AnalyticsParameter[] Parameters)
    {
        public override string ToString() => Name + "(" + string.Join(", ", Parameters) + ")";
    }

    public bool CollectionEnabled { get; set; } = true;

    /// <summary>What the next dependency check reports.</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public int DependencyChecks { get; private set; }
    public List<Event> Events { get; } = new();
    public List<(string Kind, string Json)> Records { get; } = new();

    public IEnumerable<Event> Named(string name) => Events.Where(e => e.Name == name);

    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync()
    {
        DependencyChecks++;
        var done = new TaskCompletionSource<AnalyticsDependencyStatus>();
        // Read at the call, so changing DependencyStatus afterwards affects later checks but not
        // the pending one.
        var status = DependencyStatus;
        MainThreadDispatcher.Post(() => done.TrySetResult(status));
        return done.Task;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        // Copied because a caller that passes its own array could change it after the call.
        Events.Add(new Event(name, parameters.ToArray()));
    }

    /// <summary>
    /// Kept even while CollectionEnabled is false; the switch drops only events.
    /// </summary>
    public void AppendRecord(string kind, string json) => Records.Add((kind, json));
}
