using System.Text;

namespace Handheld.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception)
{
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " });
        sb.Append(Message);
        if (Context is not null) sb.Append(" (").Append(Log.Describe(Context)).Append(')');
        if (Exception is not null) sb.Append('\n').Append(Exception);
        return sb.ToString();
    }
}

/// <summary>
/// The engine log. Every line goes to the listeners (tests, the log file) and, unless muted, to the console.
/// Errors are counted so a test can fail on any it did not expect.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<LogEntry> recent = new();
    private static StreamWriter? file;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Echo entries to standard output / error.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest level echoed to the console (the file and listeners get everything).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>The last entries (at most 256), oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent { get { lock (gate) return recent.ToArray(); } }

    public static void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, context, null));
    public static void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, context, null));
    public static void Error(string message, object? context = null) => Write(new LogEntry(LogLevel.Error, message, context, null));

    public static void Exception(Exception exception, object? context = null) =>
        Write(new LogEntry(LogLevel.Error, exception.GetType().Name + ": " + exception.Message, context, exception));

    /// <summary>Also append every entry to this file (the folder is created). Null closes it.</summary>
    public static void SetFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path is null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    /// <summary>Clears the counters and the recent list (a new game in the same process).</summary>
    public static void ResetCounters()
    {
        lock (gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
            recent.Clear();
        }
    }

    // Scene objects and components describe themselves (type and path) through ToString.
    internal static string Describe(object context) => context.ToString() ?? context.GetType().Name;

    private static void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (entry.Level == LogLevel.Error) ErrorCount++;
            else if (entry.Level == LogLevel.Warning) WarningCount++;
            if (recent.Count == 256) recent.RemoveAt(0);
            recent.Add(entry);
            file?.WriteLine(entry.ToString());
        }
        if (EchoToConsole && entry.Level >= ConsoleLevel)
        {
            if (entry.Level == LogLevel.Info) Console.Out.WriteLine(entry.ToString());
            else Console.Error.WriteLine(entry.ToString());
        }
        Written?.Invoke(entry);
    }
}
