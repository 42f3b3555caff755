using Handheld.Content;
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Foundation;
using Handheld.Content.Town;
using Handheld.Engine.Physics;

namespace Orvane.Tests.Neighborhood.Courts;

/// <summary>The basketball as the first neighbourhood brings it, with the real avatar and the whole town running.</summary>
public sealed class TownBasketballTests : TownTest
{
    [Fact]
    public void The_town_ball_is_live_on_its_court_and_steady_frames_with_it_rolling_allocate_nothing()
    {
        var ball = scene.game.map!.GetComponentInChildren<NeighborhoodBasketball>()!;
        Assert.True(ball.CanInteract);
        Assert.Equal(2, ball.hoops.Length);
        var body = ball.body!;
        Assert.True(Vector3.Distance(TownCourt.BallSpot, body.position) < 0.05f);
        Assert.NotNull(ball.feedback!.contactClip);
        Assert.NotNull(ball.feedback.rimClip);
        Assert.NotNull(ball.feedback.basketClip);

        StepSeconds(1f); // the town settles in

        // Rolling across the court, clear of the player.
        body.velocity = new Vector3(0.8f, 0f, -1.6f);
        Step(10);
        Assert.True(body.velocity.LengthSquared() > NeighborhoodBasketball.StillSpeedSquared);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(30)));
    }
}
