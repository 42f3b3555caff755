using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Basketball: new balls in duels and record runs, one basket a ball, missed balls removed, the shot pose.</summary>
public sealed class BasketballTests : ArcadeTest
{
    private BasketPlayer Shooter => Part<BasketPlayer>();

    /// <summary>Waits until the shooter is near the top of its jump, where a shot drops in.</summary>
    private void AtTop()
    {
        float bottom = Mini.transform.position.Y + Basketball.PlayerPosition.Y;
        for (int i = 0; i < 120 && Shooter.transform.position.Y < bottom + 0.38f; i++) Step();
    }

    [Fact]
    public void In_a_duel_a_new_ball_comes_half_a_second_after_every_shot_and_a_basket_scores_once()
    {
        Duel(5);
        AtTop();
        var first = Shooter.ball!;
        Mini.One.Invoke();
        Assert.False(Shooter._canShoot);
        Assert.True(Part<TrioPresentation>().shotUntil > Time.time);
        Mini.One.Invoke(); // nothing in the hands
        Assert.Equal(1, Sounds(BasketPlayer.ShotSound));
        StepSeconds(0.7f);
        Assert.True(Shooter._canShoot);
        Assert.NotSame(first, Shooter.ball);
        StepSeconds(1.45f);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(BasketPost.CorrectSound));
        StepSeconds(2f);
        Assert.Equal(1, player.score);
        Assert.False(first); // landed and removed
    }

    [Fact]
    public void In_a_record_run_the_next_ball_waits_for_the_shot_to_land_once()
    {
        Record(5);
        AtTop();
        Mini.One.Invoke();
        StepSeconds(0.6f);
        Assert.False(Shooter._canShoot);
        StepSeconds(2f);
        Assert.True(Shooter._canShoot);
        Assert.Single(Parts<BasketPlayer>());
        // Only one ball came: the first in the hands plus none extra for a second bounce.
        Assert.Equal(1, Parts<BasketBall>().Count(b => !b.thrown));
    }

    [Fact]
    public void In_a_record_run_a_shot_that_leaves_the_field_without_touching_the_ground_also_brings_a_ball()
    {
        Record(5);
        Step();
        var shot = Shooter.ball!.GetComponent<BasketBall>()!;
        Mini.One.Invoke();
        shot.transform.position = Mini.transform.position + new Vector3(5f, 3f, 0f); // out of the field, in the air
        Step(3);
        Assert.False(shot);
        StepSeconds(0.3f);
        Assert.True(Shooter._canShoot);
    }

    [Fact]
    public void A_held_ball_in_the_hoop_scores_nothing()
    {
        Duel(5);
        var held = Shooter.ball!;
        var hoop = Part<BasketPost>();
        hoop.OnTriggerEnter2D(held.GetComponent<Handheld.Engine.Physics2D.Collider2D>()!);
        Assert.Equal(0, player.score);
    }
}
