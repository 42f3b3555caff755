using Handheld.Content.Foundation;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content;

/// <summary>
/// Starts a game in the engine's order: the content registry, the static reset hooks, the platform hub before
/// the first scene, then the game scene. A second launch in the same process (after <see cref="Runtime.Reset"/>)
/// starts clean.
/// </summary>
public static class GameLaunch
{
    public static GameSceneObjects Start()
    {
        // The town's heavy plain data builds on the side while the registry, the hub and the scene start.
        Town.TownContent.Prewarm();
        ContentCatalog.RegisterAll();
        return Run();
    }

    /// <summary>
    /// The launch for a window: a loading screen at once, whose loader registers the content, builds the heavy
    /// content one step a frame and launches the game (<see cref="Foundation.GameLoader"/>), so the first picture
    /// comes at once and the bar moves while the town is built. The game scene exists once the last step ran.
    /// </summary>
    public static GameLoader StartWithLoadingScreen()
    {
        Town.TownContent.Prewarm(pictures: false);
        return GameLoader.Show();
    }

    /// <summary>
    /// What the start can warm before the window opens, on worker threads: the content readers, the interface font
    /// and its atlas (kept in the bakes of <paramref name="dataFolder"/>).
    /// </summary>
    public static void PrewarmBeforeWindow(string dataFolder)
    {
        Town.TownContent.PrewarmReaders();
        Handheld.Engine.UI.FontLibrary.PrewarmInterfaceFont(Path.Combine(dataFolder, Handheld.Engine.Storage.BakeCache.FolderName));
    }

    /// <summary>The launch over content that is already registered (tests swap some of it first).</summary>
    public static GameSceneObjects Run()
    {
        StartHub();
        return GameScene.Build();
    }

    /// <summary>The launch's first half: the static resets, then the platform hub before the first scene.</summary>
    public static void StartHub()
    {
        GameStartup.InstallResetHooks();
        GameStartup.ResetStaticState();
        OVBootstrapper.ExecuteOVManager();
    }
}
