using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Explore;

/// <summary>The window's first load: a loading screen at once, its bar moving every frame, then the game in Home.</summary>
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
        for (int frame = 0; frame < 2000 && loaded is null; frame++)
        {
            Step();
            seen.Add(loader.progress);
            if (loaded is null)
            {
                Assert.True(screen.activeInHierarchy);
                Assert.False(RenderSystem.drawWorld); // hidden by the screen: not drawn
                Assert.Equal(loader.progress, loader.fill!.anchorMax.X, 4);
                // Never narrower than its round cap, however little is done.
                var track = (RectTransform)loader.fill.parent!;
                Assert.InRange(loader.fill.rect.width, track.rect.height - 0.01f, track.rect.width + 0.01f);
            }
        }
        Assert.NotNull(loaded);
        Assert.Same(loader.scene, loaded);
        Assert.True(seen.Count >= 5, "the load is spread over several frames");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], "the bar moves forward every frame");
        Assert.Equal(1f, seen[^1]);
        Assert.False(screen.activeInHierarchy); // the frame that finished already shows the home screen
        Assert.True(RenderSystem.drawWorld);

        Step();
        Assert.False(screen); // and the screen is gone
        var game = loaded!.game;
        Assert.Equal(Game.States.Home, game.state);
        Assert.NotNull(game.map);
        Assert.True(game.menuHome.sceneObject.activeInHierarchy);
        Assert.True(OVBehaviour.PLAYER && OVBehaviour.PLAYER.isActiveAndEnabled); // the avatar of this scene
    }

    // However much of the load a frame takes on (one piece, or everything it has time for), every piece runs once,
    // in order, the bar moves forward every frame, and the game comes home.
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.012)]
    [InlineData(1000.0)]
    public void Each_frame_runs_pieces_of_the_load_while_it_has_time_and_the_bar_never_stalls(double budget)
    {
        double was = GameLoader.frameBudget;
        GameLoader.frameBudget = budget;
        var pieces = new List<(int frame, string name)>();
        int frame = 0;
        void Told(string name, double ms) => pieces.Add((frame, name));
        GameLoader.PieceDone += Told;
        try
        {
            var loader = GameLaunch.StartWithLoadingScreen();
            bool loaded = false;
            loader.Loaded += _ => loaded = true;
            var seen = new List<float>();
            for (frame = 1; frame <= 2000 && !loaded; frame++)
            {
                Step();
                seen.Add(loader.progress);
            }
            Assert.True(loaded);
            for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"the bar moves forward every frame (frame {i + 1})");
            Assert.Equal(1f, seen[^1]);
            Assert.Equal(Game.States.Home, loader.scene!.game.state);

            // The pictures' warm-up, the registry, the HUD, the avatar, the console, the map (in sections), the hub,
            // then the scene in its steps, woken last.
            var names = pieces.Select(p => p.name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Equal("pictures", names[0]);
            Assert.StartsWith("registry: ", names[1]);
            Assert.Equal(["game scene: singletons", "game scene: avatar", "game scene: interface", "game scene: wake"], names[^4..]);
            Assert.True(names.FindIndex(n => n.StartsWith("HUD: ")) is var hud && hud >= 0 && hud < names.FindIndex(n => n.StartsWith("map: ")));
            Assert.True(names.FindLastIndex(n => n.StartsWith("map: ")) < names.IndexOf("hub"));
            Assert.DoesNotContain(pieces, p => p.frame == 1); // the first frame only shows the screen
            var perFrame = pieces.GroupBy(p => p.frame).Select(g => g.Count()).ToList();
            if (budget == 0.0) Assert.All(perFrame, n => Assert.Equal(1, n));
            if (budget >= 1000.0) Assert.Single(perFrame);
        }
        finally
        {
            GameLoader.PieceDone -= Told;
            GameLoader.frameBudget = was;
        }
    }
}
