/*
 * Tests the rival's side of a duel: the clock that scores for it, the spells that pause or cut its
 * score, and the defeat that follows a lost or won round. The constructor's template makes the
 * rival score once a second with a limit of ten points; tests that need other times call Template
 * again before StartDuel. Time moves only through StepSeconds, so the figures are sums of the
 * steps taken since the duel began.
 */
namespace Orvane.Tests.Play;

public sealed class ChallengerTests : PlayTest
{
    public ChallengerTests() => Template(4, 1f, 1f, 10);

    [Fact]
    public void A_spell_pause_leaves_a_single_scoring_chain()
    {
        // With a tick of 8 s and a spell at 1 s, a surviving first chain would score at 8 s as
        // well as the new one at 6 s, making 2 by the next check.
        Template(6, 8f, 8f, 10); // the pending tick falls after the pause
        StartDuel(6);
        StepSeconds(1f);
        rival.AttackId(1);
        StepSeconds(5.02f); // the pause ends at 6 s with a tick at once, the next one due at 14 s
        Assert.Equal(1, game.challengerScore);
        StepSeconds(2f);    // the tick once due at 8 s was cancelled with the pause
        Assert.Equal(1, game.challengerScore);
        StepSeconds(6f);
        Assert.Equal(2, game.challengerScore);
        // The clock now stands at 30.52 s, so two more ticks of the single chain have passed: 2 +
        // 2 = 4.
        StepSeconds(16.5f); // 22 and 30 s
        Assert.Equal(4, game.challengerScore);
    }

    [Fact]
    public void A_spell_pause_stops_the_points_for_five_seconds()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        Assert.Equal(1, game.challengerScore);
        rival.AttackId(3);
        Assert.False(rival.IsScoring);
        // The pause runs from 1.02 s to 6.02 s. This step stops at 5.92 s, still inside it, and
        // the next reaches its end, where a point comes at once.
        StepSeconds(4.9f);
        Assert.Equal(1, game.challengerScore);
        StepSeconds(0.1f);
        Assert.Equal(2, game.challengerScore);
        Assert.True(rival.IsScoring);
    }

    [Fact]
    public void Spell_two_takes_two_points_even_below_zero()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        rival.AttackId(2);
        Assert.Equal(-1, game.challengerScore);
        Assert.True(rival.IsScoring);
    }

    [Fact]
    public void A_quit_stops_the_clock_for_good()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        character.LooseBattle();
        StepSeconds(3f);
        Assert.Equal(1, game.challengerScore);
        Assert.False(rival.IsInvoking());
    }

    [Fact]
    public void A_beaten_rival_stays_defeated_for_sixty_seconds()
    {
        StartDuel(4);
        rival.Lose();
        Assert.True(rival.isDefeat);
        StepSeconds(59.9f);
        Assert.True(rival.isDefeat);
        StepSeconds(0.2f);
        Assert.False(rival.isDefeat);
    }

    [Fact]
    public void A_winning_rival_dances_four_seconds_then_cools_down_for_sixty()
    {
        // A limit of one point makes the first tick, at 1 s, win the round for the rival. Defeat
        // then lasts until 1 + 4 + 60 = 65 s: the checks fall at 64.75 s and 65.35 s.
        Template(5, 1f, 1f, 1);
        StartDuel(5);
        StepSeconds(1.25f);
        Assert.False(character.isPlaying);
        Assert.True(rival.isDefeat);
        StepSeconds(63.5f);
        Assert.True(rival.isDefeat);
        StepSeconds(0.6f);
        Assert.False(rival.isDefeat);
    }

    [Fact]
    public void Readying_for_a_rematch_drops_every_pending_step_at_once()
    {
        StartDuel(4);
        StepSeconds(0.5f);
        rival.AttackId(1);
        rival.Lose();
        rival.ReadyForCartridgeRematch();
        Assert.False(rival.isDefeat);
        Assert.False(rival.IsScoring);
        Assert.False(rival.IsInvoking());
        // Seventy seconds outlast both the 5 s pause and the 60 s defeat, so a step left pending
        // would show up as a point or a changed flag.
        StepSeconds(70f);
        Assert.Equal(0, game.challengerScore);
        Assert.False(rival.isDefeat);
    }

    [Fact]
    public void A_win_after_the_round_ended_does_nothing()
    {
        StartDuel(4);
        character.LooseBattle();
        // Counted after LooseBattle, so a sound played by that call is not blamed on Win.
        int losses = sound.Count("8bit_Lose");
        rival.Win();
        Assert.False(rival.isDefeat);
        Assert.Equal(losses, sound.Count("8bit_Lose"));
    }
}
