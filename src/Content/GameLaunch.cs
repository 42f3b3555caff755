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

    /// <summary>The launch over content that is already registered (tests swap some of it first).</summary>
    public static GameSceneObjects Run()
    {
        GameStartup.InstallResetHooks();
        GameStartup.ResetStaticState();
        OVBootstrapper.ExecuteOVManager();
        return GameScene.Build();
    }
}
