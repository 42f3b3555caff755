/*
 * Exercises the lane-changing gun: its wrap and key latch, the pace of record enemies, shots, and
 * its handling of missing lanes or a zero delay. Each test but the ramp's starts a round, sends
 * arrow or fire events through Mini, advances time, and reads the gun's _index, the sounds played
 * or the score. A direction moves the gun once until ArrowRelease is invoked, so presses in a row
 * need a release between them.
 */
using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Lane shooter: one lane a press with wrap, the release latch, the record ramp, hits, what goes with the round, bad lanes.</summary>
public sealed class LaneShooterTests : ArcadeTest
{
    private StormController Gun => Part<StormController>();

    /// <summary>
    /// The 0.25 s wait outlasts the 0.2 s lane step, so the gun has arrived before the release and
    /// the next press is not ignored.
    /// </summary>
    private void Press(Action press)
    {
        press();
        StepSeconds(0.25f);
        Mini.ArrowRelease.Invoke();
    }

    [Fact]
    public void Left_from_the_last_lane_wraps_to_the_first_and_right_from_the_first_to_the_last()
    {
        Duel(25);
        Gun._index = LaneShooter.Lanes - 1;
        Press(Mini.LeftArrow.Invoke);
        // Left counts the index up, so from Lanes - 1 it wraps to 0; Right counts it down and
        // wraps back.
        Assert.Equal(0, Gun._index);
        Assert.Equal(Gun.positionList[0], Gun.transform.localPosition);
        Press(Mini.RightArrow.Invoke);
        Assert.Equal(LaneShooter.Lanes - 1, Gun._index);
    }

    [Fact]
    public void A_held_direction_moves_one_lane_and_the_other_one_is_ignored_while_a_step_moves()
    {
        Duel(25);
        int start = Gun._index;
        for (int i = 0; i < 30; i++)
        {
            Mini.LeftArrow.Invoke();
            Step();
        }
        // Half a second of holding is longer than one step, so it is the latch that stops a second
        // move, not the step still running.
        Assert.Equal(start + 1, Gun._index);
        Mini.ArrowRelease.Invoke();
        Mini.RightArrow.Invoke();
        // Three frames are about 0.05 s, well inside the step; the release that follows clears the
        // latch, leaving only the running step to refuse Left.
        Step(3);
        Mini.ArrowRelease.Invoke();
        Mini.LeftArrow.Invoke(); // during the step's 0.2 s
        StepSeconds(0.3f);
        Assert.Equal(start, Gun._index);
        Assert.Equal(2, Sounds(StormController.StepSound));
    }

    /// <summary>
    /// The factor drops by 0.1 for each full five spawned and stops at 0.3: 9 gives 0.9, 35 gives 1
    /// - 0.7 = 0.3, and 80 would give -0.6 but stays at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 0.9f)]
    [InlineData(9, 0.9f)]
    [InlineData(35, 0.3f)]
    [InlineData(80, 0.3f)]
    public void Record_enemies_come_faster_every_five_down_to_thirty_percent(int spawned, float factor) =>
        Assert.Equal(factor, StormController.RampFactor(spawned), 4);

    [Fact]
    public void A_shot_down_the_lane_blows_up_the_enemy_in_it_for_one_point_and_everything_goes_with_the_round()
    {
        Duel(25);
        var enemy = Handheld.Engine.EngineObject.Instantiate(Gun.enemyObject!, Mini.transform);
        enemy.transform.position = Gun.transform.position + new Vector3(0f, 0f, 6f);
        Mini.One.Invoke();
        Assert.Equal(1, Sounds(StormController.ShootSound));
        Assert.True(Part<StormProjectile>().transform.IsChildOf(Mini.transform));
        StepSeconds(1.5f);
        Assert.False(enemy);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(StormProjectile.ExplosionSound));
        StepSeconds(13f);
        Assert.All(Parts<EnemyStorm>(), e => Assert.True(e.transform.IsChildOf(Mini.transform)));
    }

    [Fact]
    public void Without_lanes_a_step_says_so_once_and_the_round_runs_on()
    {
        Duel(25);
        Gun.positionList.Clear();
        // Two presses follow but one error is expected, so the report must not repeat.
        ExpectErrors(1);
        Press(Mini.LeftArrow.Invoke);
        Press(Mini.LeftArrow.Invoke);
        Assert.True(character.isPlaying);
    }

    [Fact]
    public void A_zero_enemy_delay_is_reported_once_and_floored()
    {
        Template(30, 1000f, 1000f, 10, m =>
        {
            var g = new SceneObject("Gun", m.transform, typeof(StormController)).GetComponent<StormController>()!;
            g.enemyObject = new SceneObject("Enemy", typeof(EnemyStorm));
            g.enemySpawnPoints.Add(new SceneObject("Point", m.transform));
        });
        ExpectErrors(1);
        StartDuel(30);
        StepSeconds(2.5f);
        // Spawning on every frame would give about 150 enemies in 2.5 s, so a count of 1 to 3
        // shows the floor at work.
        Assert.InRange(Part<StormController>()._nbEtity, 1, 3);
    }
}
