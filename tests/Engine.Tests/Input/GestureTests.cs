/*
 * Drives the pan and tap recognizers with scripted pointer input and checks the states, deltas,
 * focus points and frame numbers they report. A test queues pointer actions on a ScriptedInput,
 * where Next() moves to a later frame, and Step() then runs the frames, in which the recognizers
 * raise StateUpdated and the listeners fill an events list. Window y grows downward while reported
 * y grows upward, so with the screen height of 1000 used here a window y of 400 is reported as
 * 600.
 */
using System.Numerics;
using Handheld.Engine.Input;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Input;

public sealed class PanRecognizerTests : EngineTest
{
    private readonly ScriptedInput script = new();
    /// <summary>
    /// Holds copies taken as each event is raised, because the listener receives the same
    /// recognizer object every time and its State and Delta change on later frames.
    /// </summary>
    private readonly List<(GestureState state, Vector2 delta, Vector2 focus)> events = new();

    /// <summary>
    /// The expected focus values depend on this height: At(0, 12) is window point (200, 488),
    /// reported as (200, 1000 - 488) = (200, 512).
    /// </summary>
    public PanRecognizerTests() => InputFeed.SetScreenSize(540, 1000);

    private PanRecognizer NewPan(float threshold)
    {
        var pan = new PanRecognizer { ThresholdPixels = threshold };
        pan.StateUpdated += g => events.Add((g.State, g.Delta, g.Focus));
        Gestures.Add(pan);
        return pan;
    }

    // Window points for a finger going up the screen by dy from y = 500 (window y shrinks).
    private static Vector2 At(float dx, float dy) => new(200 + dx, 500 - dy);

    [Fact]
    public void A_pan_begins_only_past_its_threshold_then_reports_per_frame_deltas()
    {
        var pan = NewPan(10f);
        script.PointerDown(At(0, 0))
            .Next().PointerMove(At(0, 6))      // 6 px: not yet
            .Next().PointerMove(At(0, 12))     // past 10: begins
            .Next().PointerMove(At(5, 15))
            .Next()                            // held still
            .Next().PointerUp(At(5, 20));
        // These two frames are the touch down and the 6 px move, which together stay under the 10
        // px threshold.
        Step(2);
        Assert.Empty(events);
        Assert.Equal(GestureState.Possible, pan.State);
        Step();
        // The first delta is the full 12 px since the touch began, not the 6 px of this frame or
        // the 2 px past the threshold. Without that the sum at the end would fall short.
        Assert.Equal((GestureState.Began, new Vector2(0, 12), new Vector2(200, 512)), events[^1]);
        Step();
        Assert.Equal((GestureState.Executing, new Vector2(5, 3), new Vector2(205, 515)), events[^1]);
        Step();
        Assert.Equal(GestureState.Executing, pan.State);   // still executing while the finger rests
        Assert.Equal(Vector2.Zero, pan.Delta);
        Assert.Equal(2, events.Count);                      // and a frame without movement raises nothing
        Step();
        // The lift itself moves the finger from y 515 to 520, and Ended carries that last step.
        Assert.Equal((GestureState.Ended, new Vector2(0, 5), new Vector2(205, 520)), events[^1]);
        Step();
        Assert.Equal(GestureState.Possible, pan.State);
        var total = events.Aggregate(Vector2.Zero, (s, e) => s + e.delta);
        Assert.Equal(new Vector2(5, 20), total);            // the deltas add up to the whole drag
    }

    [Fact]
    public void A_zero_threshold_begins_on_the_first_movement_and_goes_on_executing()
    {
        var pan = NewPan(0f);
        // Frame 1 touches down, frame 2 rests, frame 3 moves 1 px left, frame 4 rests and frame 5
        // lifts.
        script.PointerDown(At(0, 0)).Next().Next().PointerMove(At(-1, 0)).Next().Next().PointerUp();
        Step(2);
        Assert.Empty(events);
        Step();
        Assert.Equal(GestureState.Began, pan.State);
        Assert.Equal(-1f, pan.DeltaX);
        Step();
        // Began is followed by Executing even without movement, so listeners see the state change.
        Assert.Equal(GestureState.Executing, events[^1].state);
        Step();
        Assert.Equal(new[] { GestureState.Began, GestureState.Executing, GestureState.Ended }, events.Select(e => e.state));
    }

    [Fact]
    public void A_tap_fails_the_pan_and_so_does_losing_focus()
    {
        NewPan(5f);
        // The click goes down in frame 1 and its lift shows in frame 2. The second touch starts in
        // frame 4, moves 30 px in frame 5 and is cut off by the focus loss in frame 6.
        script.Click(At(0, 0)).Next(3).PointerDown(At(0, 0)).Next().PointerMove(At(0, 30)).Next().FocusLost();
        Step(2);
        // The click never moved, so the pan goes to Failed without a Began before it.
        Assert.Equal(new[] { GestureState.Failed }, events.Select(e => e.state));
        Step(6);
        Assert.Equal(new[] { GestureState.Failed, GestureState.Began, GestureState.Failed }, events.Select(e => e.state));
    }

    [Fact]
    public void Disabling_a_pan_in_progress_fails_it_and_it_ignores_touches_while_disabled()
    {
        var pan = NewPan(0f);
        script.PointerDown(At(0, 0)).Next().PointerMove(At(0, 10)).Next().PointerMove(At(0, 20));
        Step(2);
        Assert.Equal(GestureState.Began, pan.State);
        pan.Enabled = false;
        Step();
        Assert.Equal(GestureState.Failed, events[^1].state);
        // The finger is still down here, so the rest of the same touch must not revive the
        // disabled pan; the count stays at Began plus Failed.
        script.Next().PointerMove(At(0, 40)).Next().PointerUp();
        Step(3);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Touches_that_start_over_the_interface_are_left_to_it()
    {
        var pan = NewPan(0f);
        Gestures.TouchBlocker = p => p.Y > 900;   // a bar along the top of the screen
        // The blocker is set on Gestures rather than on the pan, so it has to be cleared even when
        // an assertion throws.
        try
        {
            // Window y 50 is screen y 950, inside the bar, and the drag ends at screen y 700,
            // outside it. Only the starting point decides, so leaving the bar does not hand the
            // touch to the pan.
            script.Drag(new Vector2(100, 50), new Vector2(100, 300), 4);   // starts in the bar
            Step(8);
            Assert.Empty(events);
            pan.IgnoreTouchesOverUI = false;
            script.Drag(new Vector2(100, 50), new Vector2(100, 300), 4);
            Step(8);
            Assert.Equal(GestureState.Began, events[0].state);
        }
        finally { Gestures.TouchBlocker = null; }
    }

    [Fact]
    public void A_listener_may_remove_gestures_and_a_throwing_listener_does_not_stop_the_others()
    {
        var first = NewPan(0f);
        var second = NewPan(0f);
        var third = new PanRecognizer { ThresholdPixels = 0f };
        int thirdEvents = 0;
        third.StateUpdated += _ => thirdEvents++;
        Gestures.Add(third);
        bool thrown = false;
        // Throws on its first call only, which is why exactly one error is expected even though
        // this pan goes on raising events.
        first.StateUpdated += _ =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("boom");
        };
        // Removes the gesture from inside its own event, so the set of gestures changes while a
        // frame is still being processed.
        second.StateUpdated += g => Gestures.Remove(g);
        ExpectErrors(1);
        script.Drag(At(0, 0), At(0, 50), 3);
        Step(6);
        Assert.False(Gestures.Contains(second));
        Assert.Equal(GestureState.Possible, second.State);
        Assert.Equal(2, Gestures.Count);
        // The third pan was added last, so it gets its events only if the frame carries on past
        // the exception and the removal.
        Assert.True(thirdEvents >= 3);
    }

    [Fact]
    public void A_reset_forgets_every_gesture()
    {
        NewPan(0f);
        Assert.Equal(1, Gestures.Count);
        Runtime.Reset();
        Assert.Equal(0, Gestures.Count);
    }
}

public sealed class TapRecognizerTests : EngineTest
{
    private readonly ScriptedInput script = new();
    /// <summary>
    /// Stores the frame number with each state, so a test can tell a failure at the limit from one
    /// at the lift. The first Step is frame 1.
    /// </summary>
    private readonly List<(GestureState state, int frame)> events = new();
    private readonly TapRecognizer tap = new() { MaxDurationSeconds = 0.25f, MaxMovementPixels = 10f };

    public TapRecognizerTests()
    {
        InputFeed.SetScreenSize(540, 1000);
        tap.StateUpdated += g => events.Add((g.State, Time.frameCount));
        Gestures.Add(tap);
    }

    [Fact]
    public void A_quick_still_touch_is_a_tap_at_its_focus()
    {
        // The lift is (4, 3) away, a distance of 5 px, and comes 5 frames or about 0.08 s after
        // the touch, so both limits are kept.
        script.PointerDown(new Vector2(100, 400)).Next(5).PointerUp(new Vector2(104, 403));
        Step(7);
        Assert.Equal(new[] { (GestureState.Ended, 6) }, events);
        Assert.Equal(new Vector2(104, 597), tap.Focus);
        Assert.Equal(1, tap.TapCount);
    }

    [Fact]
    public void Moving_too_far_fails_at_once_and_the_lift_does_not_tap()
    {
        script.PointerDown(new Vector2(100, 400))
            .Next().PointerMove(new Vector2(108, 400))    // within 10 px
            .Next().PointerMove(new Vector2(112, 400))    // beyond
            .Next().PointerMove(new Vector2(100, 400))    // coming back does not help
            .Next().PointerUp();
        Step(6);
        // One event in all: once failed, the recognizer ignores the return to the start and the
        // lift.
        Assert.Equal(new[] { (GestureState.Failed, 3) }, events);
    }

    [Fact]
    public void Holding_too_long_fails_while_the_finger_is_still_down()
    {
        // The touch begins in frame 1, so frame 16 is 15 frames or 0.25 s later, exactly at the
        // limit, and frame 17 is the first beyond it.
        script.PointerDown(new Vector2(100, 400)).Next(30).PointerUp();
        Step(32);
        Assert.Single(events);
        Assert.Equal(GestureState.Failed, events[0].state);
        // 0.25 s at 60 frames per second: the frame after the limit, well before the lift at frame 31.
        Assert.Equal(17, events[0].frame);
    }

    [Fact]
    public void A_double_tap_reports_its_count_and_taps_work_while_time_is_frozen()
    {
        // With game time frozen, tap durations and the gap between taps must still be measured.
        Time.Freeze(this);
        script.Click(new Vector2(50, 50)).Next(3).Click(new Vector2(52, 50));
        Step(6);
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(GestureState.Ended, e.state));
        Assert.Equal(2, tap.TapCount);
    }
}
