using Handheld.Content.Foundation;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content;

/// <summary>
/// Starts a game in the engine's order: the static reset hooks, the content registry, the platform hub before
/// the first scene, then the game scene. A second launch in the same process (after <see cref="Runtime.Reset"/>)
/// starts clean.
/// </summary>
public static class GameLaunch
{
    public static GameSceneObjects Start()
    {
        GameStartup.InstallResetHooks();
        GameStartup.ResetStaticState();
        ContentCatalog.RegisterAll();
        OVBootstrapper.ExecuteOVManager();
        return GameScene.Build();
    }
}
