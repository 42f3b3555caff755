/*
 * Places zombies by hand in rounds of game 4, moves the crosshair or shoots through the console's
 * buttons, and checks the zombie the sight currently holds. That reference changes only as frames
 * are stepped, so the tests step after placing a zombie and before they read it. Other tests let a
 * zombie walk to its arrival, check the walk time as a plain calculation, and push the sight into
 * a corner.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Zombie gallery: the crosshair's frame, hits under it, a zombie that walked out is forgotten, arrivals.</summary>
public sealed class ZombieGalleryTests : ArcadeTest
{
    private MoveTarget Sight => Part<MoveTarget>();

    private Zombie ZombieAt(float x, float y, float z) => SpawnAt(new Vector3(x, y, z)).GetComponent<Zombie>()!;

    [Fact]
    public void A_shot_hits_the_zombie_under_the_sight_once_and_its_bang_goes_with_the_round()
    {
        Duel(4);
        var zombie = ZombieAt(0f, 0f, 8f);
        zombie.speed = 0.4f; // a slow walk: it stays under the sight
        Step(3);
        Assert.Same(zombie, Sight._zombie);
        Mini.One.Invoke();
        Assert.Equal(1, player.score);
        // No frame passes between the two shots, so the hit zombie can still be under the sight;
        // it must not pay twice.
        Mini.One.Invoke();
        Assert.Equal(1, player.score);
        Step();
        // The variable still holds a reference; the engine object converts to false once it is
        // destroyed.
        Assert.False(zombie);
        Assert.All(Parts<ArcadeFade>(), f => Assert.True(f.transform.IsChildOf(Mini.transform)));
    }

    [Fact]
    public void A_zombie_that_walked_out_of_the_sight_is_forgotten_and_a_shot_at_nothing_scores_nothing()
    {
        Duel(4);
        var zombie = ZombieAt(0f, 0f, 8f);
        Step(3);
        Assert.Same(zombie, Sight._zombie);
        // One second of steering moves the sight off the zombie, which stays alive, as the last
        // check shows.
        for (int i = 0; i < 60; i++)
        {
            Mini.RightArrow.Invoke();
            Step();
        }
        Assert.Null(Sight._zombie);
        Mini.One.Invoke();
        Assert.Equal(0, player.score);
        Assert.True(zombie);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zombie_that_arrives_is_gone_and_ends_only_a_record_run(bool record)
    {
        if (record) Record(4);
        else Duel(4);
        var zombie = ZombieAt(0.5f, 0.5f, 8f);
        // Just longer than the 8.33 seconds of the longest walk.
        StepSeconds(8.5f);
        Assert.False(zombie);
        Assert.Equal(!record, character.isPlaying);
    }

    /// <summary>
    /// Up to speed 1 the time stays 8.33; above it, it is divided by 1 + speed, so 1.5 gives 8.33 /
    /// 2.5 = 3.332 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 8.33f)]
    [InlineData(1.5f, 8.33f / 2.5f)]
    [InlineData(3f, 8.33f / 4f)]
    [InlineData(0.5f, 8.33f)]
    public void The_longest_walk_shortens_as_the_speed_rises(float speed, float seconds) =>
        Assert.Equal(seconds, Zombie.LongestWalk(speed), 3);

    [Fact]
    public void The_sight_stays_within_its_frame()
    {
        Duel(4);
        for (int i = 0; i < 200; i++)
        {
            Mini.LeftArrow.Invoke();
            Mini.UpArrow.Invoke();
            Step();
        }
        Assert.InRange(Sight.transform.localPosition.X, -MoveTarget.Bound - 0.01f, -MoveTarget.Bound + 0.01f);
        Assert.InRange(Sight.transform.localPosition.Y, MoveTarget.Bound - 0.01f, MoveTarget.Bound + 0.01f);
    }
}
