namespace Orvane;

/// <summary>
/// The engine's earliest start-up stage for the game: static state that must not survive from a previous game in
/// the same process is dropped before any asset or scene loads. Installed once, the hooks also run at every
/// later <see cref="Runtime.Reset"/>.
/// </summary>
public static class GameStartup
{
    private static readonly Action resetHooks = ResetStaticState;

    public static void InstallResetHooks() => Runtime.AddResetHandler(resetHooks);

    /// <summary>Runs the static reset hooks now.</summary>
    public static void ResetStaticState()
    {
        MysteryCartridgeVisual.ResetSprites();
        ConsoleScreenHUD.ResetCurrent();
        RivalFriendshipProgress.Reset();
        GameLocalization.Reset();
        MiniGamePresentationCatalog.Reset();
        RealTimeManager.ResetSessionState();
        CasualUITheme.ResetCache();
        ConsoleSkinCollection.ResetStaticState();
    }
}
