using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Engine.UI;

namespace Orvane.Tests.Explore;

/// <summary>The window's first load: a loading screen at once, its bar moving one step a frame, then the game in Home.</summary>
public sealed class LoadingScreenTests : GameTest
{
    public LoadingScreenTests() : base(withTown: true) { }

    [Fact]
    public void The_bar_moves_every_frame_until_the_game_is_home_and_then_the_screen_goes()
    {
        var loader = GameLaunch.StartWithLoadingScreen();
        var screen = loader.sceneObject;
        Assert.False(OVBehaviour.GAME); // no game scene before the first picture
        Assert.Equal(0f, loader.progress);
        GameSceneObjects? loaded = null;
        loader.Loaded += s => loaded = s;

        var seen = new List<float>();
        for (int frame = 0; frame < 20 && loaded is null; frame++)
        {
            Step();
            seen.Add(loader.progress);
            if (loaded is null)
            {
                Assert.True(screen.activeInHierarchy);
                Assert.Equal(loader.progress, loader.fill!.anchorMax.X, 4);
            }
        }
        Assert.NotNull(loaded);
        Assert.Same(loader.scene, loaded);
        Assert.True(seen.Count >= 5, "the load is spread over several frames");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], "the bar moves forward every frame");
        Assert.Equal(1f, seen[^1]);
        Assert.False(screen.activeInHierarchy); // the frame that finished already shows the home screen

        Step();
        Assert.False(screen); // and the screen is gone
        var game = loaded!.game;
        Assert.Equal(Game.States.Home, game.state);
        Assert.NotNull(game.map);
        Assert.True(game.menuHome.sceneObject.activeInHierarchy);
        Assert.True(OVBehaviour.PLAYER && OVBehaviour.PLAYER.isActiveAndEnabled); // the avatar of this scene
    }
}
