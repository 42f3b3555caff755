/*
 * Plays the penalty kick game through its buttons and checks the shooter, the goal and the keeper.
 * A test opens a duel or a record run on game 8, invokes the events on Mini, lets time pass with
 * Step or StepSeconds, and then reads the score, the counted sounds or the parts' own fields. The
 * order matters: a press acts on the state the last step left, so an early press meets a ball that
 * cannot be kicked yet.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Penalty kick: the aim's bound and pace, the kick's guard, one goal a ball, the keeper's ramp.</summary>
public sealed class PenaltyKickTests : ArcadeTest
{
    private Shooter Kicker => Part<Shooter>();

    /// <summary>
    /// The rows fit 60 degrees a second: 20 frames at 60 a second last a third of a second and give
    /// 20 degrees, while 40 frames would give 40 and are cut to 35.
    /// </summary>
    [Theory]
    [InlineData(60, 40, 35)]
    [InlineData(60, 20, 20)]
    [InlineData(144, 48, 20)]   // the same third of a second at 144 frames a second turns as far
    [InlineData(30, 10, 20)]
    public void A_held_aim_turns_by_the_second_and_stops_at_35_degrees(int fps, int frames, int degrees)
    {
        Duel(8);
        Step(1, 1f / fps);
        for (int i = 0; i < frames; i++)
        {
            // A held arrow is the same event invoked once before each frame.
            Mini.LeftArrow.Invoke();
            Step(1, 1f / fps);
        }
        Assert.Equal(degrees, Kicker._rotValue);
        var angle = Kicker.pivot!.localEulerAngles.Z;
        // The pivot rests at 180 degrees and a left aim adds to it, so an aim of 20 reads 200.
        Assert.Equal(180f + degrees, angle, 0);
    }

    [Fact]
    public void The_aim_stops_at_minus_35_to_the_right()
    {
        Duel(8);
        for (int i = 0; i < 80; i++)
        {
            Mini.RightArrow.Invoke();
            Step();
        }
        Assert.Equal(-Shooter.MaxAim, Kicker._rotValue);
    }

    [Fact]
    public void A_kick_waits_for_the_new_ball_and_a_straight_kick_scores_once()
    {
        Duel(8);
        // The keeper stays out of the way.
        Part<GoalKeeper>().sceneObject.SetActive(false);
        Mini.One.Invoke();
        Assert.Equal(1, Sounds(Shooter.KickSound));
        // The second press comes 1.2 seconds after the kick and the third at 1.6, so the new ball
        // becomes ready between them.
        StepSeconds(1.2f);
        Mini.One.Invoke(); // the next ball is still growing in
        Assert.Equal(1, Sounds(Shooter.KickSound));
        StepSeconds(0.4f);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(Goal.CorrectSound));
        Mini.One.Invoke();
        Assert.Equal(2, Sounds(Shooter.KickSound));
        StepSeconds(3f);
        Assert.Equal(2, player.score);
    }

    [Fact]
    public void The_keeper_never_scores_and_a_ball_that_misses_is_removed()
    {
        Duel(8);
        StepSeconds(7f); // the keeper has run through the goal's mouth twice
        Assert.Equal(0, player.score);
        Assert.True(Part<GoalKeeper>());
        for (int i = 0; i < 60; i++)
        {
            Mini.LeftArrow.Invoke();
            Step();
        }
        // Taken before the kick, so the later check asks about this ball and not its successor.
        var kicked = Kicker.ball!.sceneObject;
        Mini.One.Invoke();
        StepSeconds(4f);
        Assert.False(kicked);
        Assert.Equal(0, player.score);
    }

    /// <summary>
    /// Each round trip takes 0.2 seconds off a 3 second leg: 13 trips give 3 - 2.6 = 0.4, and 30
    /// would go below zero without the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 2.8f)]
    [InlineData(13, 0.4f)]
    [InlineData(30, 0.4f)]
    public void The_keepers_legs_shorten_by_round_trip_down_to_04_seconds(int moved, float seconds) =>
        Assert.Equal(seconds, GoalKeeper.LegSeconds(moved), 4);

    [Fact]
    public void Only_record_runs_speed_the_keeper_up()
    {
        Duel(8);
        StepSeconds(12.2f);
        Assert.Equal(0, Part<GoalKeeper>()._moved);
        character.StopChallenging();
        Record(8);
        // The first round trip is two legs of 3 seconds, the next two of 2.8, so the count rises
        // at about 6 and 11.6 seconds.
        StepSeconds(6.1f);
        Assert.Equal(1, Part<GoalKeeper>()._moved);
        StepSeconds(5.7f);
        Assert.Equal(2, Part<GoalKeeper>()._moved);
    }
}
