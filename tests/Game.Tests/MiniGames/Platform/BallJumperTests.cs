/*
 * Plays game 19 in a duel, with presses sent through the console event and time moved on by
 * stepping. The checks read the ball's height, its jump count and the landing flag on the
 * presentation layer. Each test starts its own duel first, because the ball and the layer are
 * looked up in the running game.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Ball jumper: presses kick the ball up again, landings from above squash it, coins and the star score.</summary>
public sealed class BallJumperTests : ArcadeTest
{
    private BallGuy Ball => Part<BallGuy>();

    [Fact]
    public void A_press_stops_the_ball_and_kicks_it_up_so_presses_in_the_air_climb()
    {
        Duel(19);
        StepSeconds(0.3f);
        var layer = Part<TrioPresentation>();
        Mini.One.Invoke();
        Assert.False(layer.landing);
        StepSeconds(0.15f);
        // Both heights are read 0.15 s after a press, so the second is higher only if the press in
        // the air kicked too.
        float once = Ball.transform.position.Y;
        Mini.One.Invoke();
        StepSeconds(0.15f);
        Assert.True(Ball.transform.position.Y > once);
        StepSeconds(1.5f);
        Assert.True(layer.landing); // back down on the ground
    }

    [Fact]
    public void The_buttons_locked_refuse_a_jump()
    {
        Duel(19);
        player.consolebuttonLocked = true;
        Mini.One.Invoke();
        Assert.Equal(0, Ball.Jumps);
    }

    [Fact]
    public void A_sideways_touch_is_not_a_landing()
    {
        Duel(19);
        StepSeconds(0.5f);
        var layer = Part<TrioPresentation>();
        layer.landing = false;
        var wall = new SceneObject("Wall", Mini.transform);
        // The wall's near face is 0.25 from the ball's centre, and 3 units a second covers up to
        // 0.6 in the 0.2 s stepped.
        wall.transform.position = Ball.transform.position + new Vector3(0.3f, 0.1f, 0f);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.1f, 0.4f);
        Ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3f, 0f);
        StepSeconds(0.2f);
        Assert.False(layer.landing);
    }
}
