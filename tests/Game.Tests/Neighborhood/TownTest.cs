using Handheld.Content;
using Handheld.Content.Foundation;

namespace Orvane.Tests.Neighborhood;

/// <summary>The first neighbourhood as the game loads it: the catalogue's town, its avatar and HUD, exploring.</summary>
public abstract class TownTest : GameTest
{
    private const int GameCount = 43;
    internal readonly GameSceneObjects scene;

    protected TownTest() : base(withTown: true)
    {
        SalonRoom.Active = null;
        scene = GameLaunch.Run();
        scene.resourcesManager.numberMiniGames = GameCount;
        scene.resourcesManager._miniGames = new MiniGame?[GameCount];
        Step(); // the game enters Home and builds the map
        scene.game.state = Game.States.Playing;
        Step(2);
    }
}
