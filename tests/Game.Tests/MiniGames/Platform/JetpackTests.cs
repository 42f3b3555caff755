/*
 * Plays game 15 and checks the flyer's impulses, the orbs and the scrolling background by stepping
 * to set moments. The orb and background tests take their times from the game's own constants, so
 * a new crossing or scroll time moves the checks with it. Orbs are spawned by hand, which lets a
 * test choose their speed or put one right on the flyer.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics;

namespace Orvane.Tests.MiniGames;

/// <summary>Jetpack: one impulse per 0.1 s, the flame, orbs crossing by speed and touched for a point, the endless scroll.</summary>
public sealed class JetpackTests : ArcadeTest
{
    private JetpackCharacter Flyer => Part<JetpackCharacter>();

    [Fact]
    public void Presses_within_01_second_give_one_impulse_and_the_flame_runs_its_two_frames()
    {
        Duel(15);
        Mini.One.Invoke();
        Mini.One.Invoke();
        Step(3);
        // Three steps are about 0.05 s, so this press still falls within 0.1 s of the first and is
        // refused.
        Mini.One.Invoke();
        Assert.Equal(1, Flyer.Impulses);
        Assert.Same(Flyer.fireSprite[0], Flyer.fireRenderer!.sprite);
        StepSeconds(0.1f);
        Mini.One.Invoke();
        Assert.Equal(2, Flyer.Impulses);
        Assert.Equal(2, Sounds(JetpackCharacter.ImpulseSound));
        StepSeconds(0.25f);
        Assert.Same(Flyer.fireSprite[1], Flyer.fireRenderer!.sprite);
        StepSeconds(0.2f);
        Assert.Null(Flyer.fireRenderer!.sprite);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void An_orb_crosses_in_its_time_over_its_speed_and_is_gone(float speed)
    {
        Duel(15);
        var orb = SpawnAt(new Vector3(10f, 3f, 0f)).GetComponent<JetpackSphere>()!;
        orb.speed = speed;
        Step();
        Assert.Equal(10f, orb.transform.localPosition.X, 1);
        // The orb goes from 10 to -10, so half its time brings it to 0; at speed 2 that time is
        // halved.
        StepSeconds(Jetpack.CrossSeconds / speed / 2f);
        Assert.Equal(0f, orb.transform.localPosition.X, 0);
        StepSeconds(Jetpack.CrossSeconds / speed / 2f + 0.1f);
        Assert.False(orb);
        Assert.Equal(0, player.score);
    }

    [Fact]
    public void Touching_an_orb_scores_with_its_spark_under_the_games_root()
    {
        Duel(15);
        var orb = SpawnAt(new Vector3(Jetpack.FlyerStart.X + 2f, 0f, 0f)).GetComponent<JetpackSphere>()!;
        var flyerY = Flyer.transform.localPosition.Y;
        // The orb is moved to the flyer's present height, so they overlap whatever the flyer has
        // fallen.
        orb.transform.localPosition = new Vector3(Jetpack.FlyerStart.X, flyerY, 0f);
        Step(3);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(JetpackSphere.ObtainSound));
        Assert.All(Parts<ArcadeEffect>(), e => Assert.True(e.transform.IsChildOf(Mini.transform)));
        StepSeconds(1f);
        Assert.Empty(Parts<ArcadeEffect>()); // the effects remove themselves
    }

    [Fact]
    public void The_background_scrolls_one_tile_a_period_and_sends_the_first_tile_to_the_back()
    {
        Duel(15);
        var bg = Part<JetpackBackground>();
        var first = bg.jetpackBackgroundObj[0]!;
        StepSeconds(Jetpack.ScrollSeconds / 2f);
        Assert.Equal(-5f, first.localPosition.X, 0);
        StepSeconds(Jetpack.ScrollSeconds / 2f + 0.05f);
        Assert.Same(first, bg.jetpackBackgroundObj[2]);
        // One period takes the tile from 0 to -10, then it jumps 30 to the right, to 20; the extra
        // 0.05 s lets it drift slightly below that.
        Assert.InRange(first.localPosition.X, 19f, 20.01f);
    }
}
