/*
 * Checks how raw input fed from outside becomes the per-frame state that game code reads: keys,
 * mouse, touches, scroll and console buttons. Input arrives through a ScriptedInput timeline or
 * directly through InputFeed, and each Step takes a snapshot that stays fixed until the next one.
 * Reads through Input and ConsoleKeys therefore follow a Step, and down and up edges last for a
 * single frame. The mouse's first button also acts as touch 0, with window points flipped to a
 * bottom-left origin.
 */
using System.Numerics;
using Handheld.Engine.Input;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Input;

using Input = Handheld.Engine.Input.Input;

public sealed class KeyEdgeTests : EngineTest
{
    private readonly ScriptedInput script = new();

    /// <summary>
    /// Reads all three flags together, so each assertion also rules out a stray edge: (true, true,
    /// false) is the press frame, (true, false, false) holding, and (false, false, true) the
    /// release.
    /// </summary>
    private (bool held, bool down, bool up) Read(Key k) => (Input.GetKey(k), Input.GetKeyDown(k), Input.GetKeyUp(k));

    [Fact]
    public void A_held_key_goes_down_once_stays_held_and_goes_up_once()
    {
        // Pressed in frame 1 and released in frame 4.
        script.Press(Key.Space).Next(3).Release(Key.Space);
        Step();
        Assert.Equal((true, true, false), Read(Key.Space));
        Step();
        Assert.Equal((true, false, false), Read(Key.Space));
        Step(2);
        Assert.Equal((false, false, true), Read(Key.Space));
        Step();
        Assert.Equal((false, false, false), Read(Key.Space));
    }

    [Fact]
    public void Every_key_the_input_system_names_can_be_pressed_and_read()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // All keys go down in the same frame, which also shows that no key's state overwrites
        // another's.
        foreach (var k in keys) script.Press(k);
        script.Next();
        foreach (var k in keys) script.Release(k);
        Step();
        Assert.All(keys, k => Assert.Equal((true, true, false), Read(k)));
        Step();
        Assert.All(keys, k => Assert.Equal((false, false, true), Read(k)));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_down_in_that_frame_and_up_in_the_next()
    {
        // Both changes arrive before the same snapshot. The release is held back one frame,
        // otherwise the key would look untouched and the press would be lost.
        script.Tap(Key.J);
        Step();
        Assert.Equal((true, true, false), Read(Key.J));
        Assert.True(Input.anyKeyDown);
        Step();
        Assert.Equal((false, false, true), Read(Key.J));
        Assert.False(Input.anyKey);
        Step();
        Assert.Equal((false, false, false), Read(Key.J));
    }

    [Fact]
    public void State_fed_between_frames_shows_from_the_next_frame_and_stays_readable_after_it()
    {
        InputFeed.SetKey(Key.A, true);
        Assert.False(Input.GetKey(Key.A));   // not before the frame takes its snapshot
        Step();
        Assert.True(Input.GetKeyDown(Key.A));
        Assert.True(Input.anyKey);
        InputFeed.SetKey(Key.A, false);
        Assert.True(Input.GetKey(Key.A));    // the running frame's snapshot holds
        Step();
        Assert.True(Input.GetKeyUp(Key.A));
    }

    [Fact]
    public void Keys_read_inside_the_frame_see_the_same_snapshot()
    {
        // Reads from a component's Update, to show that game code inside the frame gets the same
        // values as a test reading after it.
        var reader = new SceneObject("reader").AddComponent<KeyReader>();
        script.Tap(Key.Enter);
        Step(2);
        // One entry per frame: the press in the first, and in the second the key is already up.
        Assert.Equal(new[] { (true, true), (false, false) }, reader.seen);
    }

    private sealed class KeyReader : Behaviour
    {
        public readonly List<(bool held, bool down)> seen = new();
        public override void Update() => seen.Add((Input.GetKey(Key.Enter), Input.GetKeyDown(Key.Enter)));
    }

    [Fact]
    public void Losing_focus_releases_every_key()
    {
        // Nothing releases the keys explicitly; the focus loss in frame 2 has to do it, with a
        // normal up edge for each key.
        script.Press(Key.W).Press(Key.LeftShift).Next().FocusLost();
        Step();
        Assert.True(Input.GetKey(Key.W));
        Step();
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.True(Input.GetKeyUp(Key.LeftShift));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void A_reset_clears_input_and_the_feed_works_again_after_it()
    {
        script.Press(Key.D).Next().PointerDown(new Vector2(10, 10));
        Step(2);
        Assert.True(Input.GetKey(Key.D));
        Assert.Equal(1, Input.touchCount);
        // The reset takes effect at once, with no Step needed before the reads below.
        Runtime.Reset();
        Assert.False(Input.GetKey(Key.D));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.touchCount);
        Step();
        Assert.False(Input.GetKeyUp(Key.D));   // no edge from the old world
        InputFeed.SetKey(Key.D, true);
        Step();
        Assert.True(Input.GetKeyDown(Key.D));
    }

    [Fact]
    public void Unknown_keys_and_buttons_read_as_up()
    {
        // Neither value is a key that can be held, so feeding them must neither throw nor count
        // toward anyKey.
        InputFeed.SetKey(Key.None, true);
        InputFeed.SetKey((Key)999, true);
        Step();
        Assert.False(Input.GetKey(Key.None));
        Assert.False(Input.GetKey((Key)999));
        Assert.False(Input.GetMouseButton(7));
        Assert.False(Input.anyKey);
    }
}

public sealed class PointerTests : EngineTest
{
    private readonly ScriptedInput script = new();

    public PointerTests() => InputFeed.SetScreenSize(540, 1000);

    [Fact]
    public void Window_points_become_bottom_left_screen_points()
    {
        script.PointerMove(new Vector2(100, 200));
        Step();
        // The screen height is 1000, so window y 200 becomes 1000 - 200 = 800.
        Assert.Equal(new Vector3(100, 800, 0), Input.mousePosition);
        Assert.Equal(0, Input.touchCount);   // no touch while the button is up
        // The pointer does not move here. The next snapshot converts the same window point with
        // the new height: 1170 - 200 = 970.
        InputFeed.SetScreenSize(540, 1170);
        Step();
        Assert.Equal(new Vector3(100, 970, 0), Input.mousePosition);
    }

    [Fact]
    public void The_mouse_is_touch_zero_through_its_phases()
    {
        // Window y 900, 880 and 870 become screen y 100, 120 and 130. The last action moves and
        // lifts in one frame, so Ended still carries a delta of (5, 0).
        script.PointerDown(new Vector2(50, 900))
            .Next().PointerMove(new Vector2(60, 880))
            .Next()                                  // no movement
            .Next().PointerMove(new Vector2(60, 870))
            .Next().PointerUp(new Vector2(65, 870));
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        for (int i = 0; i < 5; i++)
        {
            Step();
            Assert.Equal(1, Input.touchCount);
            var t = Input.GetTouch(0);
            Assert.Equal(0, t.fingerId);
            // The start point stays fixed for the whole life of the touch, while position and
            // deltaPosition change.
            Assert.Equal(new Vector2(50, 100), t.startPosition);
            seen.Add((t.phase, t.position, t.deltaPosition));
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(50, 100), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(60, 120), new Vector2(10, 20)),   // up the window is up the screen
            (TouchPhase.Stationary, new Vector2(60, 120), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(60, 130), new Vector2(0, 10)),
            (TouchPhase.Ended, new Vector2(65, 130), new Vector2(5, 0)),
        }, seen);
        Step();
        Assert.Equal(0, Input.touchCount);
        // The touch is listed for its Ended frame and is gone in the next, so touchCount must be
        // checked before GetTouch.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Touch_delta_time_counts_since_the_last_change()
    {
        // The touch starts in frame 1 and moves in frames 4 and 5.
        script.PointerDown(new Vector2(0, 0)).Next(3).PointerMove(new Vector2(5, 0)).Next().PointerMove(new Vector2(9, 0));
        var times = new List<float>();
        for (int i = 0; i < 5; i++) { Step(); times.Add(Input.GetTouch(0).deltaTime); }
        // Dividing by the frame length turns seconds into frames. The time grows while the finger
        // rests, the move in frame 4 still reports the 3 frames since the touch began, and only
        // then does the count restart, giving 1.
        Assert.Equal(new[] { 0f, 1, 2, 3, 1 }, times.Select(t => MathF.Round(t / Frame, 3)));
    }

    [Fact]
    public void A_click_inside_one_frame_begins_and_ends_a_touch()
    {
        script.Click(new Vector2(20, 30));
        Step();
        // The button goes down and up before one snapshot, so the lift is put off to the next
        // frame and the touch gets both a Began and an Ended.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Quick_taps_at_one_place_count_up_and_slow_or_distant_ones_start_over()
    {
        var counts = new List<int>();
        // Uses two frames per tap, one for the press and one for the lift. The count is read in
        // the press frame, so it is already known when the touch begins.
        void TapAt(float x)
        {
            script.Click(new Vector2(x, 500));
            Step();
            counts.Add(Input.GetTouch(0).tapCount);
            Step();
        }
        TapAt(100);
        TapAt(100);
        TapAt(110);
        StepSeconds(0.5f);
        TapAt(110);
        TapAt(300);
        // The third tap is 10 px away and still counts on. The fourth comes after a half-second
        // pause and the fifth lands 190 px away, so each starts again at 1.
        Assert.Equal(new[] { 1, 2, 3, 1, 1 }, counts);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch()
    {
        script.PointerDown(new Vector2(10, 10)).Next().FocusLost();
        Step(2);
        // The phase is Canceled rather than Ended, so a listener can tell an interruption from a
        // lift, although the mouse button reports a normal release.
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Scroll_adds_up_within_a_frame_and_clears_after_it()
    {
        script.Scroll(1f).Scroll(0.5f);
        Step();
        Assert.Equal(new Vector2(0, 1.5f), Input.mouseScrollDelta);
        Step();
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void Other_mouse_buttons_are_not_touches()
    {
        InputFeed.SetMouseButton(1, true);
        Step();
        Assert.True(Input.GetMouseButtonDown(1));
        // Mouse buttons count toward anyKeyDown, not only keyboard keys.
        Assert.True(Input.anyKeyDown);
        Assert.Equal(0, Input.touchCount);
    }
}

public sealed class ConsoleKeyTests : EngineTest
{
    private readonly ScriptedInput script = new();

    [Theory]
    [InlineData(Key.Up, ConsoleButton.Up)]
    [InlineData(Key.W, ConsoleButton.Up)]
    [InlineData(Key.Down, ConsoleButton.Down)]
    [InlineData(Key.S, ConsoleButton.Down)]
    [InlineData(Key.Left, ConsoleButton.Left)]
    [InlineData(Key.A, ConsoleButton.Left)]
    [InlineData(Key.Right, ConsoleButton.Right)]
    [InlineData(Key.D, ConsoleButton.Right)]
    [InlineData(Key.J, ConsoleButton.A)]
    [InlineData(Key.Z, ConsoleButton.A)]
    [InlineData(Key.K, ConsoleButton.B)]
    [InlineData(Key.X, ConsoleButton.B)]
    [InlineData(Key.Enter, ConsoleButton.Start)]
    [InlineData(Key.Backspace, ConsoleButton.Select)]
    [InlineData(Key.RightShift, ConsoleButton.Select)]
    public void Each_key_drives_exactly_its_console_button(Key key, ConsoleButton button)
    {
        // Pressed in frame 1, held through frame 2 and released in frame 3.
        script.Press(key).Next().Next().Release(key);
        Step();
        AssertOnly(button, b => ConsoleKeys.WentDown(b));
        AssertOnly(button, b => ConsoleKeys.IsDown(b));
        Step();
        AssertOnly(button, b => ConsoleKeys.IsDown(b));
        Assert.False(ConsoleKeys.WentDown(button));
        Step();
        AssertOnly(button, b => ConsoleKeys.WentUp(b));
        Assert.False(ConsoleKeys.IsDown(button));
        Assert.False(ConsoleKeys.BackPressed);
    }

    /// <summary>
    /// Goes through every console button, so a key that also drives a second button fails the test.
    /// </summary>
    private static void AssertOnly(ConsoleButton expected, Func<ConsoleButton, bool> test)
    {
        foreach (var b in Enum.GetValues<ConsoleButton>()) Assert.Equal(b == expected, test(b));
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    [InlineData(Key.Q)]
    public void Other_keys_press_no_console_button(Key key)
    {
        script.Press(key);
        Step();
        foreach (var b in Enum.GetValues<ConsoleButton>()) Assert.False(ConsoleKeys.IsDown(b));
    }

    [Fact]
    public void Two_keys_of_one_button_make_one_press_and_one_release()
    {
        // The keys overlap: W is down in frames 1 and 2, Up from frame 2 until its release in
        // frame 4.
        script.Press(Key.W).Next().Press(Key.Up).Next().Release(Key.W).Next().Release(Key.Up);
        var log = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Step();
            log.Add($"{ConsoleKeys.WentDown(ConsoleButton.Up)}/{ConsoleKeys.IsDown(ConsoleButton.Up)}/{ConsoleKeys.WentUp(ConsoleButton.Up)}");
        }
        // The button is the union of its keys. The second press in frame 2 gives no new down edge,
        // and letting go of W in frame 3 gives no up edge because Up still holds the button.
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/True/False", "False/False/True" }, log);
    }

    [Fact]
    public void Escape_is_the_back_key_once_per_press()
    {
        script.Press(Key.Escape).Next(2).Release(Key.Escape);
        Step();
        Assert.True(ConsoleKeys.BackPressed);
        // Escape is still held in this frame, so BackPressed follows the press edge and not the
        // held state.
        Step();
        Assert.False(ConsoleKeys.BackPressed);
    }
}
