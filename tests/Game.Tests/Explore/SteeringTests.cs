/*
 * Checks how one-finger drags steer the avatar: vertical travel asks for a speed ratio and
 * horizontal travel turns it. The tests hand made-up pan events straight to player.OnPanUpdated,
 * except the last, which plays scripted touches through the recognizer. Begin has to come before
 * DragTo, because later positions are measured from where the pan began. A drag sets
 * _targetMovement at once, and the Step calls then bring _currentMovement and the body's velocity
 * to it over several frames.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;

namespace Orvane.Tests.Explore;

public sealed class SteeringTests : ExploreTest
{
    private const float Dt = 1f / 60f;
    private const float OriginY = 500f;
    private readonly FakePan pan = new();

    private static float H => Screen.height;

    private void Begin() => player.OnPanUpdated(pan.At(GestureState.Began, OriginY));

    /// <summary>
    /// The position is counted from OriginY, not from the previous drag, so DragTo(0.3f) after
    /// DragTo(0.4f) slides the finger back by a tenth of the height.
    /// </summary>
    private void DragTo(float fractionOfHeight, float deltaX = 0f) =>
        player.OnPanUpdated(pan.At(GestureState.Executing, OriginY + fractionOfHeight * H, deltaX));

    private float Yaw => Rotation.Yaw(character.transform.forward);

    /// <summary>
    /// The expected values fit a dead zone of 0.025 and full speed at 0.125 of the height. For
    /// 0.075, t = (0.075 - 0.025) / 0.1 = 0.5. The sign of the drag is put back after smoothing.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f)]
    [InlineData(0.025f, 0f)]
    [InlineData(0.075f, 0.5f)]     // half way through the range: smoothstep(0.5)
    [InlineData(0.05f, 0.15625f)]  // t = 0.25: 3t² − 2t³
    [InlineData(0.125f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.075f, -0.5f)]   // below the origin: backward
    [InlineData(-0.2f, -1f)]
    public void A_vertical_drag_asks_for_a_smoothed_speed_ratio_past_the_dead_zone(float fraction, float expected)
    {
        Begin();
        DragTo(fraction);
        Assert.Equal(expected, player._targetMovement, 4);
    }

    [Fact]
    public void Past_full_speed_the_origin_follows_the_finger_so_sliding_back_stops_and_reverses_at_once()
    {
        Begin();
        DragTo(0.4f);
        Assert.Equal(1f, player._targetMovement);
        // At 0.4 the origin has been pulled up to 0.4 - 0.125 = 0.275, so 0.3 lies just 0.025
        // above it, on the edge of the dead zone. At 0.24 the finger is 0.035 below it, which
        // already asks for backward.
        DragTo(0.3f); // 10 % back from the furthest point
        Assert.Equal(0f, player._targetMovement, 4);
        DragTo(0.24f); // a little more: backward
        Assert.True(player._targetMovement < 0f);
    }

    [Fact]
    public void Full_forward_walks_at_the_exploration_speed_and_a_reversal_brakes_then_speeds_up_backward()
    {
        Begin();
        DragTo(0.125f);
        float t = 0f;
        // The limit on t ends the loop after a second if full speed is never reached, and the
        // range check below then fails instead of the test hanging.
        while (player._currentMovement < 1f && t < 1f) { Step(1, Dt); t += Dt; }
        Assert.InRange(t, 0.15f - Dt, 0.15f + Dt);
        Step(2, Dt);
        Assert.Equal(character.ExplorationSpeed, body.velocity.Length(), 2);
        Assert.True(Vector3.Dot(body.velocity, character.transform.forward) > 0f);

        DragTo(-0.125f); // the origin moved with the finger: this is full backward
        Assert.Equal(-1f, player._targetMovement, 4);
        // -1 means "not reached yet"; real times are positive, so each moment is recorded once.
        float stopAt = -1f, backAt = -1f;
        t = 0f;
        while (t < 1f && backAt < 0f)
        {
            Step(1, Dt);
            t += Dt;
            if (stopAt < 0f && player._currentMovement <= 0f) stopAt = t;
            if (player._currentMovement <= -1f) backAt = t;
        }
        Assert.InRange(stopAt, 0.08f - Dt, 0.08f + Dt);
        // Both times are rounded up to whole frames, and the braking time of 0.08 s is 4.8 frames.
        // The lower bound therefore allows two frames of slack.
        Assert.InRange(backAt - stopAt, 0.15f - 2f * Dt, 0.15f + Dt);
    }

    [Fact]
    public void Back_in_the_dead_zone_the_avatar_stops_in_the_braking_time()
    {
        Begin();
        DragTo(0.125f);
        StepSeconds(0.3f, Dt);
        DragTo(0.01f);
        float t = 0f;
        while (player._currentMovement > 0f && t < 1f) { Step(1, Dt); t += Dt; }
        Assert.InRange(t, 0.08f - Dt, 0.08f + Dt);
        Step(2, Dt);
        Assert.Equal(0f, body.velocity.Length(), 3);
    }

    [Fact]
    public void A_horizontal_drag_of_half_the_screen_height_turns_half_round_over_a_few_frames()
    {
        float start = Yaw;
        Begin();
        // The vertical part stays at the origin, inside the dead zone, so the avatar turns without
        // walking.
        DragTo(0f, deltaX: 0.5f * H);
        Step(1, Dt);
        float first = Mathf.DeltaAngle(start, Yaw);
        Assert.InRange(first, 30f, 90f); // smoothed: only part of the turn in the first frame
        StepSeconds(0.5f, Dt);
        // Half a turn may read as 180 or -180, so only its size is compared.
        Assert.Equal(180f, MathF.Abs(Mathf.DeltaAngle(start, Yaw)), 1);
    }

    [Theory]
    [InlineData(GestureState.Ended)]
    [InlineData(GestureState.Failed)]
    public void Lifting_the_finger_stops_the_avatar(GestureState end)
    {
        Begin();
        DragTo(0.125f);
        StepSeconds(0.3f, Dt);
        player.OnPanUpdated(pan.At(end, OriginY));
        // Nothing is stepped between the event and these checks: lifting the finger clears the
        // movement at once, without the braking time. The body's velocity is read after two more
        // steps.
        Assert.False(player._panDown);
        Assert.Equal(0f, player._currentMovement);
        Step(2, Dt);
        Assert.Equal(0f, body.velocity.Length(), 3);
    }

    [Theory]
    [InlineData("time stopped")]
    [InlineData("movement locked")]
    [InlineData("not controllable")]
    [InlineData("home")]
    public void Losing_the_exploring_condition_stops_the_drag(string cause)
    {
        Begin();
        DragTo(0.125f);
        StepSeconds(0.3f, Dt);
        // Each case breaks one condition from outside the gesture. No pan event follows, so the
        // player has to notice the change in its own update during the next step.
        switch (cause)
        {
            case "time stopped": Time.timeScale = 0f; break;
            case "movement locked": player.movementLocked = true; break;
            case "not controllable": player.IsControllable = false; break;
            case "home": game.state = Game.States.Home; break;
        }
        Step(1, Dt);
        Assert.False(player._panDown);
        Assert.Equal(0f, player._currentMovement);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Touching_the_screen_cancels_a_guide_and_stops_the_avatar_before_the_drag_applies()
    {
        player.BeginMatchmaking();
        Assert.True(player.IsGuidingToRival);
        StepSeconds(0.5f, Dt);
        Assert.True(body.velocity.Length() > 1f);
        // No step runs after this event, so cancelling the guide and zeroing the velocity must
        // both happen inside OnPanUpdated.
        Begin();
        Assert.False(player.IsGuidingToRival);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.True(player._panDown);
    }

    [Fact]
    public void The_pan_recognizer_drives_the_avatar_from_real_touches()
    {
        var script = new ScriptedInput();
        var from = new Vector2(270f, 800f);
        script.PointerDown(from);
        // Top-left pixels: moving up the screen is forward.
        for (int i = 1; i <= 10; i++) script.Next().PointerMove(from - new Vector2(0f, 0.02f * i * H));
        script.Next(30).PointerUp();
        // These 25 steps end after the last move but before the release, and the 20 further steps
        // go past it.
        Step(25, Dt);
        Assert.True(player._panDown);
        Assert.Equal(1f, player._currentMovement);
        Assert.True(Vector3.Dot(body.velocity, character.transform.forward) > 1f);
        Step(20, Dt);
        Assert.False(player._panDown);
    }
}
