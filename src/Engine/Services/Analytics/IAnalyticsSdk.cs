namespace Handheld.Engine.Services;

public enum AnalyticsParameterKind { Text, Integer, Number }

/// <summary>One named event parameter: text, a whole number or a real number.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Number { get; }

    public static AnalyticsParameter Of(string name, string? value) => new(name, AnalyticsParameterKind.Text, value ?? "", 0, 0);
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Number, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}={Text}",
        AnalyticsParameterKind.Integer => $"{Name}={Integer}",
        _ => $"{Name}={Number.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
    };
}

public enum AnalyticsDependencyStatus { Available, Unavailable }

/// <summary>
/// The analytics SDK: named events with ordered parameters, a collection switch and the start-up dependency
/// check. It also keeps the local analytics log, where records that are not sent anywhere end up.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>While false, events are dropped.</summary>
    bool CollectionEnabled { get; set; }

    /// <summary>Checks that the SDK can run; completes on the main thread on a later frame.</summary>
    Task<AnalyticsDependencyStatus> CheckDependenciesAsync();

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Appends a JSON record (a whole JSON value) of kind <paramref name="kind"/> to the local analytics log.</summary>
    void AppendRecord(string kind, string json);
}
