using Handheld.Engine.UI;

namespace Orvane.Tests.Play;

/// <summary>One duel from the cartridge draw to the candy, over the content's templates and views.</summary>
public sealed class DuelScenarioTests : PlayTest
{
    [Fact]
    public void A_duel_runs_from_the_draw_to_the_candy_and_back_to_exploring()
    {
        var data = scene.dataManager;
        var coin = hud.menuCoin;
        var earnObject = new SceneObject("EarnCoin", coin.transform, typeof(RectTransform), typeof(EarnCoin));
        earnObject.SetActive(false);
        coin.earnCoin = earnObject.GetComponent<EarnCoin>();
        var popup = new SceneObject("Popup", hud.transform, typeof(MenuPopup));
        popup.SetActive(false);
        hud.menuPopup = popup.GetComponent<MenuPopup>();
        rival.rank = 3;
        Random.InitState(21);

        // The Fight press: the console is up, the rival waits, the draw begins.
        character._challengerTargeted = rival;
        player.IsControllable = false;
        character.HideController(false, null);
        var duel = CartridgeDuel.For(character);
        duel.Begin();
        int drawn = duel.Selected;
        Assert.True(duel.Drawing);
        StepSeconds(4.5f);

        // The drawn game is plugged: its tutorial card, the insertion and the countdown follow.
        Assert.False(duel.Drawing);
        Assert.Equal(drawn, game.miniGame!.id);
        Assert.True(popup.activeSelf);
        character.AcceptMiniGameTutorial(drawn);
        Assert.Equal(1, hud.countdowns);
        character.Challenging();
        Step();
        Assert.True(character.isPlaying);

        // The player scores to the score to beat before the rival.
        int goal = game.miniGame.scoreToBeat;
        for (int i = 0; i < goal; i++) player.AddPoint();
        Assert.False(character.isPlaying);
        Assert.True(rival.isDefeat);
        Assert.Equal(2, data.GetLevel());
        Assert.True(data.HasGame(drawn));
        Assert.True(data.IskMinigameHighscoreUnlocked(drawn));

        // The result card, the cartridge reward and the candy.
        Banner.view!.victoryButton!.onClick.Invoke();
        var reward = duel.ui!;
        Assert.Equal(duel.newCartridge ? "Album.NewCartridge" : "Album.Won", reward.title!.key);
        reward.continueButton!.onClick.Invoke();
        var earn = coin.earnCoin!;
        Assert.True(earn.sceneObject.activeInHierarchy);
        Assert.InRange(earn.Candy, 100, 198);
        int candy = data.GetCandy();
        earn.bTakeIt!.onClick.Invoke();
        Assert.Equal(candy + earn.Candy, data.GetCandy());

        // Back to exploring: the duel is over and the rival can be challenged again at once.
        Step();
        Assert.False(duel.Active);
        Assert.False(rival.isDefeat);
        Assert.Null(game.miniGame);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.True(player.consolebuttonLocked);
        Assert.Equal(2, data.GetChallenge());
        Assert.False(Banner.resultCanvas!.enabled);
    }
}
