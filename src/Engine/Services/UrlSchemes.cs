namespace Handheld.Engine.Services;

/// <summary>
/// The only addresses the game may hand to the system: web pages, mail and the store page. Anything else
/// (file, javascript, intent, custom app schemes) could run or reveal something on the machine.
/// </summary>
public static class UrlSchemes
{
    private static readonly string[] allowed = ["http", "https", "mailto", "market"];

    public static IReadOnlyList<string> Allowed => allowed;

    /// <summary>True when <paramref name="url"/> is an absolute address with an allowed scheme (web ones need a host).</summary>
    public static bool IsAllowed(string? url) => TryParse(url, out _);

    public static bool TryParse(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        string text = url.Trim();
        // Control characters and blanks inside an address are a sign of injection, never of a real link.
        foreach (char c in text) if (char.IsControl(c) || c == ' ') return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (Array.IndexOf(allowed, parsed.Scheme.ToLowerInvariant()) < 0) return false;
        if ((parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The scheme of an address for a log line (never the address itself), or "none".</summary>
    public static string SchemeOf(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "none";
        int colon = url.IndexOf(':');
        if (colon <= 0) return "none";
        var scheme = url[..colon].Trim();
        return scheme.Length is > 0 and <= 32 && scheme.All(char.IsAsciiLetterOrDigit) ? scheme.ToLowerInvariant() : "invalid";
    }
}
