/*
 * Feeds keys, pointer, wheel and scripted input into a headless host and checks what the input
 * queries report on the frames that follow. An input set on the host becomes visible at the next
 * step, so the order of set, step and assert matters throughout. PressKey and Tap run their frames
 * before they return, so those two tests put a reader behaviour in the scene, whose Update records
 * what the game saw in each frame.
 */
using System.Numerics;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Tests;
using InputQuery = Handheld.Engine.Input.Input;

namespace Handheld.Engine.Tests.Hosting;

// The headless host's scripted player, read back through the input system as the game reads it.
public sealed class HeadlessInputTests : EngineTest
{
    [Fact]
    public void A_held_key_goes_down_stays_held_and_comes_up()
    {
        using var host = new HeadlessHost();
        host.SetKey(Key.J, true);
        host.Step();
        // The down edge exists only on the frame that first sees the key. J also counts as console
        // button A, so both views of the same press are checked here.
        Assert.True(InputQuery.GetKeyDown(Key.J));
        Assert.True(ConsoleKeys.WentDown(ConsoleButton.A));

        host.Step(3);
        // After three more frames the key still reads as held, while its down edge has expired.
        Assert.True(InputQuery.GetKey(Key.J));
        Assert.False(InputQuery.GetKeyDown(Key.J));

        host.SetKey(Key.J, false);
        host.Step();
        Assert.True(InputQuery.GetKeyUp(Key.J));
        host.Step();
        Assert.False(InputQuery.GetKey(Key.J));
    }

    [Fact]
    public void PressKey_is_down_for_one_frame_and_up_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new SceneObject("reader").AddComponent<KeyReader>();
        // Both edges have passed by the time this returns, so querying afterwards would miss the
        // down; the component has to be in the scene first.
        host.PressKey(Key.Escape);
        Assert.Equal(new[] { "down", "up" }, seen.events);
    }

    private sealed class KeyReader : Behaviour
    {
        public readonly List<string> events = new();
        public override void Update()
        {
            if (InputQuery.GetKeyDown(Key.Escape)) events.Add("down");
            if (InputQuery.GetKeyUp(Key.Escape)) events.Add("up");
        }
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1560)]
    public void The_pointer_is_touch_0_in_bottom_left_pixels_of_the_host_screen(int width, int height)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(width, height);
        host.SetPointer(new Vector2(100, 200), true);
        host.Step();
        Assert.Equal(1, InputQuery.touchCount);
        var touch = InputQuery.GetTouch(0);
        Assert.Equal(TouchPhase.Began, touch.phase);
        // The host takes the pointer from the top left and touches are reported from the bottom
        // left, so y is flipped: 200 becomes 970 on a screen 1170 high and 1360 on one 1560 high.
        Assert.Equal(new Vector2(100, height - 200), touch.position);
        Assert.Equal((width, height), (InputQuery.screenWidth, InputQuery.screenHeight));

        host.SetPointer(new Vector2(130, 200), true);
        host.Step();
        Assert.Equal(TouchPhase.Moved, InputQuery.GetTouch(0).phase);
        // The delta is measured from the previous frame's position: 130 - 100 = 30 across, nothing
        // vertically.
        Assert.Equal(new Vector2(30, 0), InputQuery.GetTouch(0).deltaPosition);

        host.SetPointer(new Vector2(130, 200), false);
        host.Step();
        // A lifted touch stays listed for one frame as Ended and leaves the list on the step
        // after.
        Assert.Equal(TouchPhase.Ended, InputQuery.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, InputQuery.touchCount);
    }

    [Fact]
    public void Tap_begins_and_ends_a_touch_on_consecutive_frames()
    {
        using var host = new HeadlessHost();
        var phases = new SceneObject("reader").AddComponent<TouchReader>();
        host.Tap(new Vector2(270, 585));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases.seen);
        // One frame carries the press and one the release; Tap steps both itself.
        Assert.Equal(2, host.FrameCount);
    }

    private sealed class TouchReader : Behaviour
    {
        public readonly List<TouchPhase> seen = new();
        public override void Update()
        {
            foreach (var t in InputQuery.touches) seen.Add(t.phase);
        }
    }

    [Fact]
    public void A_scroll_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        host.Scroll(2f);
        host.Step();
        Assert.Equal(2f, InputQuery.mouseScrollDelta.Y);
        host.Step();
        Assert.Equal(0f, InputQuery.mouseScrollDelta.Y);
    }

    [Fact]
    public void A_script_holds_its_keys_and_pointer_while_the_host_holds_others()
    {
        using var host = new HeadlessHost();
        host.SetKey(Key.Up, true);
        host.Script.Hold(Key.K, 5).PointerDown(new Vector2(50, 50));

        var held = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            // The hold covers exactly these five steps. The sixth, after the loop, must report K
            // as released while the host's own Up key stays held.
            host.Step();
            held.Add(InputQuery.GetKey(Key.K) && InputQuery.GetKey(Key.Up));
        }
        Assert.All(held, Assert.True);
        host.Step();
        Assert.True(InputQuery.GetKeyUp(Key.K));
        Assert.True(InputQuery.GetKey(Key.Up));
        host.Step(3);
        Assert.Equal(1, InputQuery.touchCount); // the script's finger stays down: the host does not re-send its own "up"
    }

    [Fact]
    public void ReleaseAll_lets_go_of_keys_and_cancels_the_touch()
    {
        using var host = new HeadlessHost();
        host.SetKey(Key.Enter, true);
        host.SetPointer(new Vector2(10, 10), true);
        host.Step(2);
        host.ReleaseAll();
        // The cancel reaches the queries through a frame, so the touch reads as Canceled only
        // after this step.
        host.Step();
        Assert.False(InputQuery.GetKey(Key.Enter));
        Assert.Equal(TouchPhase.Canceled, InputQuery.GetTouch(0).phase);
        Assert.False(host.IsKeyHeld(Key.Enter));
        Assert.False(host.IsPointerDown);
    }
}
