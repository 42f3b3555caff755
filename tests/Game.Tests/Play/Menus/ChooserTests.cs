/*
 * Tests for the screen on which the player picks one of the owned games. The constructor gives an
 * inactive chooser a content holder and a button template; Display then fills the holder with one
 * button per owned game, and a click on a button plugs that game and closes the screen. The last
 * two tests call GetRandomGames directly, under fixed seeds.
 */
using Handheld.Engine.UI;

namespace Orvane.Tests.Records;

public sealed class ChooserTests : RecordsTest
{
    private readonly MenuSelectGame chooser;

    public ChooserTests()
    {
        var o = new SceneObject("Chooser", hud.transform, typeof(RectTransform));
        o.SetActive(false);
        chooser = o.AddComponent<MenuSelectGame>();
        chooser._content = new SceneObject("Content", o.transform, typeof(RectTransform));
        using (Runtime.BeginTemplate())
        {
            var b = new SceneObject("Button", typeof(RectTransform), typeof(Image), typeof(Button), typeof(SelectGameButton));
            var button = b.GetComponent<SelectGameButton>()!;
            button.cartridge = new SceneObject("Picture", b.transform, typeof(RectTransform), typeof(Image)).GetComponent<Image>();
            button.gameName = new SceneObject("Name", b.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
            chooser._prefButton = button;
        }
    }

    /// <summary>
    /// Searches the holder afresh at each call and includes inactive buttons, so the result follows
    /// every rebuild.
    /// </summary>
    private List<SelectGameButton> Buttons()
    {
        var list = new List<SelectGameButton>();
        chooser._content!.GetComponentsInChildren(list, true);
        return list;
    }

    [Fact]
    public void The_chooser_lists_the_owned_games_in_saved_order_and_a_choice_plugs_it_and_clears_the_list()
    {
        Own(3, 0, 5);
        chooser.Display();
        Assert.True(chooser.sceneObject.activeSelf);
        var buttons = Buttons();
        Assert.Equal(new[] { 3, 0, 5 }, buttons.Select(b => b.gameId));
        Assert.Equal(MiniGamePresentationCatalog.Name(0), buttons[1].gameName!.text);
        Assert.Same(scene.resourcesManager.GetCartSprite(0), buttons[1].cartridge!.sprite);

        // The saved order is 3, 0, 5, so the second button stands for game 0.
        buttons[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, character.currentGameNum);
        Assert.Equal(0, game.miniGame!.id);
        Assert.False(chooser.sceneObject.activeSelf);
        // The old buttons are looked for only after a step, as their removal need not be complete
        // within the click.
        Step();
        Assert.Empty(Buttons());

        chooser.Display();
        Assert.Equal(3, Buttons().Count); // rebuilt, not added to the old ones
    }

    [Fact]
    public void A_choice_never_replaces_the_game_of_a_running_round()
    {
        Own(1, 2);
        StartDuel(1);
        var running = game.miniGame;
        chooser.Display();
        // This button offers game 2 while game 1 is being played: the click closes the chooser but
        // plugs nothing.
        Buttons()[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Same(running, game.miniGame);
        Assert.False(chooser.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Random_games_are_distinct_owned_games_at_most_as_many_as_asked(int amount, int expected)
    {
        Own(4, 1, 2);
        for (int seed = 0; seed < 20; seed++)
        {
            // Seeding makes each draw repeatable, so a failure comes back with the same seed.
            Random.InitState(seed);
            // With three games owned, asking for 5 gives all 3, and asking for 0 or -1 gives an
            // empty list.
            var picked = chooser.GetRandomGames(amount);
            Assert.Equal(expected, picked.Count);
            Assert.Equal(expected, picked.Distinct().Count());
            Assert.All(picked, g => Assert.Contains(g, new[] { 4, 1, 2 }));
        }
    }

    [Fact]
    public void Random_games_come_in_more_than_one_order()
    {
        Own(4, 1, 2);
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            Random.InitState(seed);
            // Joined to text because the set would compare two lists by reference, not by content.
            orders.Add(string.Join(",", chooser.GetRandomGames(5)));
        }
        // Three games have six possible orders; at least three of them must turn up in 30 seeds.
        Assert.True(orders.Count > 2, string.Join(" / ", orders));
    }
}
