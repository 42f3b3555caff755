namespace Orvane;

/// <summary>The interface theme. Minimal for now: the cached current theme and its start-up reset; the casual interface builds the rest.</summary>
public class CasualUITheme : EngineObject
{
    private static CasualUITheme? cached;

    /// <summary>The theme in use, or none before it is loaded.</summary>
    public static CasualUITheme? Current => cached;

    /// <summary>Start-up reset hook: forgets the cached theme.</summary>
    public static void ResetCache() => cached = null;
}
