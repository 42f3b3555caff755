using Handheld.Content;
using Handheld.Content.Foundation;

namespace Orvane.Tests.Neighborhood;

/// <summary>The first neighbourhood as the game loads it: the catalogue's town, its avatar and HUD, exploring (or still in Home).</summary>
public abstract class TownTest : GameTest
{
    protected const int GameCount = 43;
    internal readonly GameSceneObjects scene;

    /// <param name="explore">false leaves the game in Home, over the freshly built map.</param>
    protected TownTest(bool explore = true) : base(withTown: true)
    {
        SalonRoom.Active = null;
        scene = GameLaunch.Run();
        scene.resourcesManager.numberMiniGames = GameCount;
        scene.resourcesManager._miniGames = new MiniGame?[GameCount];
        Step(); // the game enters Home and builds the map
        if (!explore) return;
        scene.game.state = Game.States.Playing;
        Step(2);
    }
}
