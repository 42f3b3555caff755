using Handheld.Content.Avatar;
using Handheld.Content.Town;

namespace Orvane.Tests.Explore;

/// <summary>The exploring HUD's screens that Home does not show, built after the game is home or when first asked for.</summary>
public sealed class HudDeferredTests : Orvane.Tests.Neighborhood.TownTest
{
    public HudDeferredTests() : base(explore: false) { }

    private MenuGame Hud => scene.game.menuGame;
    private HudDeferred Deferred => scene.root.GetComponentInChildren<HudDeferred>(true)!;

    private int Built<T>() where T : Component => Hud.sceneObject.GetComponentsInChildren<T>(true).Length;

    private List<string> Children()
    {
        var t = Hud.transform;
        return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).sceneObject.name).ToList();
    }

    // The screens come one a frame once the home screen has shown for a few frames, each in its place: under the
    // minimap, above the spells, in the order the whole HUD had them.
    [Fact]
    public void Home_shows_without_them_and_they_come_one_a_frame_in_their_places()
    {
        Assert.Equal(Game.States.Home, scene.game.state);
        Assert.False(Deferred.IsComplete);
        Assert.Equal(0, Built<MenuHighscore>() + Built<MenuSelectGame>() + Built<MenuTraveler>());

        var counts = new List<int>();
        for (int i = 0; i < HudDeferred.HomeFramesFirst + 4; i++)
        {
            Step();
            counts.Add(Built<MenuTraveler>() + Built<MenuHighscore>() + Built<MenuSelectGame>());
        }
        // The frame that entered Home was the first of them.
        Assert.All(counts.Take(HudDeferred.HomeFramesFirst - 1), n => Assert.Equal(0, n));
        Assert.Equal([0, 1, 2, 3], counts.Prepend(0).Distinct());
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i] - counts[i - 1], 0, 1);
        Assert.True(Deferred.IsComplete);

        var names = Children();
        int traveler = names.IndexOf("MenuTraveler");
        Assert.Equal(["MenuTraveler", "MenuHighscore", "MenuSelectGame"], names.Skip(traveler).Take(3));
        Assert.Equal(names.IndexOf(Hud.menuMinimap!.sceneObject.name), traveler + 3);
        Assert.DoesNotContain("Deferred", names);
        Assert.Equal(Hud.transform, Hud.menuHighscore!.transform.parent);
        // Hidden until shown, as the whole HUD had them; nothing was left half built.
        Assert.False(Hud.menuHighscore.sceneObject.activeSelf);
        Assert.False(Hud.menuSelectGame!.sceneObject.activeSelf);
        Assert.False(Hud.menuTraveler!.sceneObject.activeSelf);
        Assert.Same(Hud.menuHighscore, Hud.sceneObject.GetComponentInChildren<MenuHighscore>(true));
    }

    // Asked for on the first frame of Home (a records button, a travel spot), or the game leaving Home before
    // they were built: everything is there at once, and the screen asked for works.
    [Theory]
    [InlineData("records")]
    [InlineData("travel")]
    [InlineData("play")]
    public void Asked_for_early_they_are_built_at_once_and_work(string how)
    {
        Assert.False(Deferred.IsComplete);
        switch (how)
        {
            case "records":
                Assert.NotNull(Hud.menuHighscore);
                Hud.menuHighscore!.Display();
                Assert.True(Hud.menuHighscore.sceneObject.activeSelf);
                break;
            case "travel":
                var spot = new SceneObject("Spot", typeof(Traveler)).GetComponent<Traveler>()!;
                Hud.ActivateMenuTraveler(spot);
                Assert.True(Hud.menuTraveler!.sceneObject.activeSelf);
                Assert.Same(spot, Hud.menuTraveler.traveler);
                break;
            case "play":
                scene.game.state = Game.States.Playing;
                break;
        }
        Assert.True(Deferred.IsComplete);
        Assert.Equal((1, 1, 1), (Built<MenuTraveler>(), Built<MenuHighscore>(), Built<MenuSelectGame>()));
        Step(HudDeferred.HomeFramesFirst + 3);
        Assert.Equal((1, 1, 1), (Built<MenuTraveler>(), Built<MenuHighscore>(), Built<MenuSelectGame>()));
        Assert.Equal(Children().Count, Children().Distinct().Count());
    }

    // The template holds none of them: every game scene builds its own.
    [Fact]
    public void The_template_leaves_them_out()
    {
        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>(AvatarContent.HudPath)!;
        Assert.Empty(template.GetComponentsInChildren<MenuHighscore>(true));
        Assert.Empty(template.GetComponentsInChildren<MenuSelectGame>(true));
        Assert.Empty(template.GetComponentsInChildren<MenuTraveler>(true));
        Assert.False(template.GetComponent<HudDeferred>()!.IsComplete);
        Assert.Single(template.GetComponentsInChildren<Minimap>(true));
    }
}
