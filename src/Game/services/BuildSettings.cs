using System.Reflection;

namespace Orvane.Hearthkit;

/// <summary>
/// Values the build brings from its environment (HANDHELD_ATTRIBUTION_KEY, HANDHELD_SOCIAL_TOKEN,
/// HANDHELD_INWORLD_ADS_KEY, HANDHELD_INWORLD_ADS_SANDBOX, HANDHELD_DEVELOPER_CODE): the outside services' keys,
/// the social token and the developer window's code. They are never written in the sources nor logged; a build
/// without them runs with those services off.
/// </summary>
public static class BuildSettings
{
    public const string AttributionKey = "AttributionKey";
    public const string SocialClientToken = "SocialClientToken";
    public const string InWorldAdsKey = "InWorldAdsKey";
    public const string InWorldAdsSandbox = "InWorldAdsSandbox";
    public const string DeveloperCode = "DeveloperCode";

    private static readonly Dictionary<string, string> built = ReadBuilt();

    /// <summary>Values that replace the build's (tests); cleared by <see cref="Reset"/>.</summary>
    internal static readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public static string Get(string name) =>
        overrides.TryGetValue(name, out var o) ? o : built.TryGetValue(name, out var v) ? v : "";

    public static bool GetBool(string name) => Get(name).Trim().ToLowerInvariant() is "true" or "1" or "yes";

    internal static void Reset() => overrides.Clear();

    private static Dictionary<string, string> ReadBuilt()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            values[a.Key] = a.Value ?? "";
        return values;
    }
}
