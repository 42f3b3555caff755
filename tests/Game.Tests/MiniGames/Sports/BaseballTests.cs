/*
 * Throws balls in rounds of game 7 and checks when the batter can reach them, which shows as a
 * ball reference that is set while the hit window is open and null outside it. Play starts the
 * round and cancels the pitcher's timer, so a test calls Throw itself; Throw also schedules the
 * pitch after it. Swings go through the console's button, and their sounds count the ones
 * accepted.
 */
using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Baseball: the hit window, the swing cooldown, the record ramp and the fatal miss.</summary>
public sealed class BaseballTests : ArcadeTest
{
    private Thrower Pitcher => Part<Thrower>();
    private Bonome Batter => Part<Bonome>();

    /// <summary>A round whose pitcher throws only when the test says.</summary>
    private void Play(bool record)
    {
        if (record) Record(7);
        else Duel(7);
        // Has to follow the start of the round, which is when the first pitch gets scheduled.
        Pitcher.CancelInvoke();
    }

    [Fact]
    public void Outside_record_runs_the_window_runs_from_03_to_08_seconds_and_the_next_pitch_comes_135_to_375_seconds_later()
    {
        Play(record: false);
        Pitcher.Throw();
        // The four waits read the ball at 0.28, 0.32, 0.78 and 0.82 seconds, just outside and just
        // inside both ends of the window.
        StepSeconds(0.28f);
        Assert.Null(Batter.ball);
        StepSeconds(0.04f);
        Assert.NotNull(Batter.ball);
        StepSeconds(0.46f);
        Assert.NotNull(Batter.ball);
        StepSeconds(0.04f);
        Assert.Null(Batter.ball);
        Assert.True(character.isPlaying); // a duel goes on after a miss
        // The sum of the waits since the throw. The loop's limit of 5 seconds turns a missing
        // pitch into a failed check instead of an endless wait.
        float t = 0.82f;
        while (Pitcher._ballThrown < 2 && t < 5f)
        {
            Step();
            t += 1f / 60f;
        }
        Assert.Equal(2, Pitcher._ballThrown);
        Assert.InRange(t, 1.35f - 0.05f, 3.75f + 0.05f);
    }

    /// <summary>
    /// Each full three balls take 0.125 seconds off 1.25: 3 balls give 1.125, and 24 give eight
    /// steps, 1.25 - 1 = 0.25. That is the floor, so 40 gives the same.
    /// </summary>
    [Theory]
    [InlineData(0, 1.25f)]
    [InlineData(2, 1.25f)]
    [InlineData(3, 1.125f)]
    [InlineData(24, 0.25f)]
    [InlineData(40, 0.25f)]
    public void Record_pitches_fly_faster_every_three_balls(int thrown, float flight) =>
        Assert.Equal(flight, Thrower.Flight(Thrower.Step(thrown)), 4);

    [Fact]
    public void A_hit_in_the_window_scores_once_and_is_never_failed_even_in_a_record_run()
    {
        Play(record: true);
        Pitcher.Throw();
        StepSeconds(0.5f);
        // Kept in a variable because the batter's own reference doesn't outlast the window, and
        // the ball is checked after that.
        var ball = Batter.ball!;
        Mini.One.Invoke();
        Assert.True(ball.isHit);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(Bonome.HitSound));
        StepSeconds(0.5f); // past the window's close
        Assert.True(character.isPlaying);
        StepSeconds(0.6f);
        Assert.False(ball); // flew away and was removed
    }

    [Fact]
    public void A_ball_left_unhit_ends_a_record_run_and_a_wasted_swing_does_not()
    {
        Play(record: true);
        Mini.One.Invoke(); // at nothing
        Assert.Equal(1, Sounds(Bonome.MissSound));
        Assert.True(character.isPlaying);
        Pitcher.Throw();
        StepSeconds(0.9f);
        Assert.False(character.isPlaying);
    }

    [Fact]
    public void Two_swings_09_seconds_apart_make_one_swing()
    {
        Play(record: false);
        Mini.One.Invoke();
        StepSeconds(0.9f);
        Mini.One.Invoke();
        Assert.Equal(1, Sounds(Bonome.MissSound));
        // Now 1.1 seconds after the accepted swing but only 0.2 after the refused one, so a
        // refused swing must not restart the cooldown.
        StepSeconds(0.2f);
        Mini.One.Invoke();
        Assert.Equal(2, Sounds(Bonome.MissSound));
        // The swoosh goes with the round's copy.
        Assert.All(Parts<ArcadeFade>(), f => Assert.True(f.transform.IsChildOf(Mini.transform)));
    }

    [Fact]
    public void A_disabled_pitcher_throws_nothing_more()
    {
        Play(record: false);
        Pitcher.Throw();
        Pitcher.enabled = false;
        // Longer than the widest gap of 3.75 seconds between pitches, so the one scheduled by
        // Throw would have come by now.
        StepSeconds(5f);
        Assert.Equal(1, Pitcher._ballThrown);
        Assert.Null(Batter.ball);
    }
}
