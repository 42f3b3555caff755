using System.Globalization;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The game's text lookup. Minimal for now: binding to the hub's language manager, the start-up reset and a
/// lookup that gives the key itself (formatted when arguments are given); the string tables come with the
/// localization work.
/// </summary>
public static class GameLocalization
{
    private static I18nManager? manager;

    /// <summary>Raised after the language changed.</summary>
    public static event Action? Changed;

    /// <summary>Binds to the hub's language manager once it exists; later calls do nothing.</summary>
    public static void Initialize()
    {
        var hub = OVManager.instance;
        var m = hub ? hub.i18nManager : null;
        if (!m || ReferenceEquals(m, manager)) return;
        manager = m;
    }

    public static string Get(string key, params object[] arguments)
    {
        Initialize();
        if (string.IsNullOrEmpty(key)) return "";
        if (arguments is null || arguments.Length == 0) return key;
        return string.Format(CultureInfo.InvariantCulture, key, arguments);
    }

    /// <summary>Start-up reset hook: unbinds and drops every subscriber of <see cref="Changed"/>.</summary>
    public static void Reset()
    {
        manager = null;
        Changed = null;
    }
}
