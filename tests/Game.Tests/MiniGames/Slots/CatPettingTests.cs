/*
 * Presses directions in rounds of game 33 and follows the petter's wished direction, a number from
 * 0 to 3 for up, down, left and right. A stroke counts only while the player's movement is locked,
 * so tests set that flag before pressing. Results are read from the score, the wish and the
 * overlay's counters.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Cat petting: the wish never repeats, the latch, a right stroke, a wrong one in duels and record runs.</summary>
public sealed class CatPettingTests : ArcadeTest
{
    private CatPetter Petter => Part<CatPetter>();

    /// <summary>
    /// Presses and then releases, so the latch is open for a following stroke. Numbers other than
    /// 0, 1 and 2 press right.
    /// </summary>
    private void Stroke(int a)
    {
        Handheld.Content.Play.MiniGameTable.EventOf(Mini, a switch { 0 => "UpArrow", 1 => "DownArrow", 2 => "LeftArrow", _ => "RightArrow" }).Invoke();
        Mini.ArrowRelease.Invoke();
    }

    [Fact]
    public void The_wished_direction_is_never_the_same_twice_and_the_first_is_never_up()
    {
        Duel(33);
        Assert.NotEqual(0, Petter.CurrentDirection);
        // With four equal choices, 40 draws would avoid a repeat by luck only about once in
        // 100,000 runs, so the loop makes a random rule testable.
        for (int i = 0; i < 40; i++)
        {
            int before = Petter.CurrentDirection;
            Petter.ChooseDirection();
            Assert.NotEqual(before, Petter.CurrentDirection);
            Assert.InRange(Petter.CurrentDirection, 0, 3);
        }
    }

    [Fact]
    public void A_right_stroke_scores_and_asks_anew_and_a_held_direction_strokes_once()
    {
        Duel(33);
        player.movementLocked = true;
        int wish = Petter.CurrentDirection;
        // Looked up once and kept, because the first press changes the wish and the second must
        // still press the old direction.
        var e = Handheld.Content.Play.MiniGameTable.EventOf(Mini, wish switch { 0 => "UpArrow", 1 => "DownArrow", 2 => "LeftArrow", _ => "RightArrow" });
        e.Invoke();
        e.Invoke(); // held: one stroke
        Assert.Equal(1, player.score);
        Assert.NotEqual(wish, Petter.CurrentDirection);
        var overlay = Part<SecondGamePresentation>();
        Assert.Equal(1, overlay.SuccessCount);
        Assert.Equal(overlay.gold, overlay.pad[Petter.CurrentDirection]!.color);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_wrong_stroke_keeps_the_wish_and_ends_only_a_record_run(bool record, bool stillPlaying)
    {
        if (record) Record(33); else Duel(33);
        player.movementLocked = true;
        int wish = Petter.CurrentDirection;
        // Gives another valid direction for any wish; 3 wraps round to 0.
        Stroke((wish + 1) % 4);
        Assert.Equal(0, player.score);
        Assert.Equal(wish, Petter.CurrentDirection);
        Assert.Equal(1, Part<SecondGamePresentation>().MissCount);
        Assert.Equal(stillPlaying, character.isPlaying);
    }

    [Fact]
    public void Strokes_wait_while_the_player_can_still_move()
    {
        Duel(33);
        player.movementLocked = false;
        Stroke(Petter.CurrentDirection);
        Assert.Equal(0, player.score);
        Assert.True(Petter.released);
    }
}
