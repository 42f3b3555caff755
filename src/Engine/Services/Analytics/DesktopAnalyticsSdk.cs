namespace Handheld.Engine.Services;

/// <summary>The analytics SDK on the desktop: events and records go to the local analytics log file.</summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public DesktopAnalyticsSdk(AnalyticsLogFile? log = null) => LogFile = log ?? new AnalyticsLogFile();

    public AnalyticsLogFile LogFile { get; }

    public bool CollectionEnabled { get; set; } = true;

    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync()
    {
        // Completed from the dispatcher, so continuations that run inline run on the main thread.
        var done = new TaskCompletionSource<AnalyticsDependencyStatus>();
        MainThreadDispatcher.Post(() => done.TrySetResult(AnalyticsDependencyStatus.Available));
        return done.Task;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled || string.IsNullOrEmpty(name)) return;
        LogFile.AppendEvent(name, parameters);
    }

    public void AppendRecord(string kind, string json) => LogFile.AppendRecord(kind, json);
}
