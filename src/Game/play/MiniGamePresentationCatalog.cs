namespace Orvane;

/// <summary>The catalogue of mini-game names, instructions and objectives. Minimal for now: its start-up reset.</summary>
public static class MiniGamePresentationCatalog
{
    /// <summary>Start-up reset hook: forgets the loaded catalogue.</summary>
    public static void Reset() { }
}
