namespace Orvane.Tests.MiniGames;

/// <summary>Rock-paper-scissors: the reveal through the rival hand's animation, winning answers, ties and losses.</summary>
public sealed class RockPaperScissorsTests : ArcadeTest
{
    private RockPaperScissors Game => Part<RockPaperScissors>();

    private void Answer(int symbol)
    {
        if (symbol == 0) Mini.LeftArrow.Invoke();
        else if (symbol == 1) Mini.UpArrow.Invoke();
        else Mini.RightArrow.Invoke();
    }

    private void WaitForChoice()
    {
        for (int i = 0; i < 120 && !Game.CanPlay; i++) Step();
        Assert.True(Game.CanPlay);
    }

    [Fact]
    public void The_rival_hand_shakes_then_its_animation_reveals_the_choice_and_presses_before_it_are_ignored()
    {
        Duel(10);
        Mini.UpArrow.Invoke();
        Assert.Equal(0, player.score);
        Assert.False(Game.icons!.activeSelf);
        WaitForChoice();
        Assert.True(Game.icons.activeSelf);
        Assert.Equal(RockPaperScissors.Choosing, Game.hand!.color);
        Assert.Same(Game.symbols[Game.RivalSymbol], Game.handChall!.sprite);
    }

    [Theory]
    [InlineData(0, 1, true)]  // paper beats rock
    [InlineData(1, 2, true)]  // scissors beat paper
    [InlineData(2, 0, true)]  // rock beats scissors
    [InlineData(0, 0, false)] // a tie loses
    [InlineData(0, 2, false)]
    public void Only_the_beating_symbol_wins(int rival, int answer, bool wins)
    {
        Duel(10);
        WaitForChoice();
        Game._challID = rival;
        Answer(answer);
        Assert.Equal(wins ? 1 : 0, player.score);
        Assert.Equal(wins ? 1 : 0, Sounds(RockPaperScissors.WinSound));
        Assert.False(Game.CanPlay);
        Answer(answer); // the result stands until the next turn
        Assert.Equal(wins ? 1 : 0, player.score);
        StepSeconds(1.1f);
        Assert.Equal(RockPaperScissors.Waiting, Game.hand!.color);
        WaitForChoice(); // the next turn opens by itself
    }

    [Theory]
    [InlineData(false)] // a tie
    [InlineData(true)]  // a loss
    public void A_lost_or_tied_turn_ends_a_record_run(bool loss)
    {
        Record(10);
        WaitForChoice();
        Game._challID = 1;
        Answer(loss ? 0 : 1);
        Assert.False(character.isPlaying);
    }
}
