/*
 * Drives a live round of game 13 by stepping simulated time and reading the gun, monster and shots
 * out of it. Duel(13) has to run first, since Gun and Part look the objects up in the running
 * round at the time of use. Tests then switch off the side they don't examine, the monster or the
 * gun's repeating fire, or call the monster's methods directly.
 */
using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Monster shooter: eight shots a second, an aim that turns but never speeds shots up, hits shrink the monster, bad spots.</summary>
public sealed class MonsterShooterTests : ArcadeTest
{
    private Bulletman Gun => Part<Bulletman>();

    [Fact]
    public void The_gun_fires_eight_shots_a_second_under_the_round_and_each_lives_two_seconds()
    {
        Duel(13);
        Part<Monster>().sceneObject.SetActive(false);
        StepSeconds(1f);
        var shots = Parts<BulletDirection>();
        Assert.InRange(shots.Count, 8, 9);
        Assert.All(shots, s => Assert.Same(Mini.transform, s.transform.parent));
        StepSeconds(2f);
        // Ending after two seconds of life leaves only the shots of the last two of three seconds:
        // 8 × 2 = 16, give or take one at the edges.
        Assert.InRange(Parts<BulletDirection>().Count, 15, 17);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_held_aim_turns_by_the_second_and_keeps_the_shots_pace(int fps)
    {
        Duel(13);
        float length = Gun._direction.Length();
        Step(1, 1f / fps);
        // Three seconds of presses whatever the rate, 90 at 30 fps and 432 at 144, so a turn
        // counted per frame instead of per second would end at another angle.
        for (int i = 0; i < fps * 3; i++)
        {
            Mini.UpArrow.Invoke();
            Step(1, 1f / fps);
        }
        Assert.Equal(length, Gun._direction.Length(), 4);
        // Turned from up-right towards up-left.
        Assert.True(Gun._direction.X < -0.5f && Gun._direction.Y > 0.9f, $"aim {Gun._direction}");
    }

    [Fact]
    public void Every_hit_scores_and_shrinks_the_monster_down_to_a_fifth()
    {
        Duel(13);
        var monster = Part<Monster>();
        // Stops the repeating fire, so the gun adds no shots of its own to the hits made by hand.
        Gun.CancelInvoke();
        var collider = Handheld.Engine.EngineObject.Instantiate(Gun.bullet!.sceneObject, Mini.transform).GetComponent<Handheld.Engine.Physics2D.Collider2D>()!;
        monster.OnTriggerEnter2D(collider);
        Assert.Equal(1, player.score);
        Assert.Equal(0.985f, monster.transform.localScale.X, 4);
        // 0.21 less the 0.015 of a hit would be 0.195, so this hit meets the floor of 0.2. A plain
        // factor of 0.985 would leave 0.2069 and fail.
        monster.transform.localScale = new Vector3(0.21f);
        monster.OnTriggerEnter2D(collider);
        Assert.Equal(0.2f, monster.transform.localScale.X, 4);
        monster.OnTriggerEnter2D(collider);
        Assert.Equal(0.2f, monster.transform.localScale.X, 4);
    }

    [Fact]
    public void Without_spots_the_monster_says_so_once_and_the_round_runs_on()
    {
        Duel(13);
        var monster = Part<Monster>();
        monster.poses.Clear();
        // Two moves follow but one error is expected, which is what proves the message isn't
        // repeated.
        ExpectErrors(1);
        monster.Move();
        monster.Move();
        StepSeconds(0.5f);
        Assert.True(character.isPlaying);
    }
}
