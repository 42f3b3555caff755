using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Handheld.Engine.Storage;

namespace Handheld.Engine.Services;

/// <summary>
/// The local analytics log "analytics.jsonl" in the user data folder: one JSON object a line, appended, so a
/// crash loses at most the line being written. Without a data folder (memory-only preferences) lines are
/// only kept in <see cref="Recent"/>. A disk that refuses is reported once, then the log goes on in memory.
/// </summary>
public sealed class AnalyticsLogFile
{
    public const string FileName = "analytics.jsonl";
    public const int RecentCapacity = 256;

    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly Func<string?> folder;
    private readonly List<string> recent = new();
    private bool warned;

    /// <param name="folder">The folder to write into (default: the preferences' data folder, read at every write).</param>
    public AnalyticsLogFile(Func<string?>? folder = null) => this.folder = folder ?? (() => Preferences.DataFolder);

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent => recent;

    public string? PathNow => folder() is { } f ? Path.Combine(f, FileName) : null;

    public void AppendEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", Now());
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Text: w.WriteString(p.Name, p.Text); break;
                    case AnalyticsParameterKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                    default:
                        if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                        else w.WriteNull(p.Name);
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        Append(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Appends {"time", "record": kind, "body": json}; text that is not one JSON value is stored as a string.</summary>
    public void AppendRecord(string kind, string json)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", Now());
            w.WriteString("record", kind);
            w.WritePropertyName("body");
            if (IsJson(json)) w.WriteRawValue(json, skipInputValidation: true);
            else w.WriteStringValue(json);
            w.WriteEndObject();
        }
        Append(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Append(string line)
    {
        if (recent.Count == RecentCapacity) recent.RemoveAt(0);
        recent.Add(line);
        if (PathNow is not { } path) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            warned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning("The analytics log could not be written (" + e.GetType().Name + "); lines are kept in memory.");
        }
    }
}
