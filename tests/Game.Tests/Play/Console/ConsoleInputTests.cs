/*
 * Checks the console's touch controls from the pointer to the mini game's events. The constructor
 * installs a hand-driven pointer, an event system, the controls and one game template. Load plugs
 * that game in as a ready frame and adds listeners that write each event's name to a shared log;
 * Play goes on to start the round. Tests then move the pointer with Down and Up, which also step
 * frames, and compare the log with what should have fired. Because the pad and hold controls fire
 * per pass, the number of frames stepped is part of the expected result.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Consoles;

/// <summary>
/// The console's touch controls driven through the event system: which descriptor event fires, when, how often
/// and what suppresses it.
/// </summary>
public class ConsoleInputTests : PlayTest
{
    /// <summary>
    /// Changes made here reach the controls only when a frame is stepped. Id 0 is the finger that
    /// Down and Up use; the two-finger test adds id 1.
    /// </summary>
    private readonly ManualPointerSource pointer = new();
    private readonly ButtonManager controls;
    /// <summary>
    /// Kept in order of arrival, so comparing the whole list checks sequence as well as number;
    /// Count serves where only the number matters.
    /// </summary>
    private readonly List<string> fired = new();
    private const int Number = 3;

    public ConsoleInputTests()
    {
        EventSystem.pointerSource = pointer;
        new SceneObject("EventSystem", typeof(EventSystem));
        controls = ConsoleControls.Build(null);
        Template(Number, 1000f, 1000f, 50);
    }

    /// <summary>Loads the game (ready frame, not yet started) and records every event it receives.</summary>
    private MiniGame Load(Action<MiniGame>? configure = null)
    {
        // The opponent is set before the cart goes in, and game.miniGame is read only after
        // PlugCart has filled it.
        character._challengerTargeted = rival;
        character.PlugCart(Number);
        var mini = game.miniGame!;
        // Runs before the recorder is attached and before the round starts, so flags and bindings
        // set by a test are in place from the first press.
        configure?.Invoke(mini);
        Record(mini);
        return mini;
    }

    private void Record(MiniGame mini) => Record(mini, fired);

    /// <summary>
    /// Takes the log as a parameter so that two games can be recorded apart. The lift of a button
    /// and the lift of the pad get different names, since a test may need to tell which control let
    /// go.
    /// </summary>
    internal static void Record(MiniGame mini, List<string> log)
    {
        mini.One.AddListener(() => log.Add("One"));
        mini.Two.AddListener(() => log.Add("Two"));
        mini.UpArrow.AddListener(() => log.Add("Up"));
        mini.DownArrow.AddListener(() => log.Add("Down"));
        mini.RightArrow.AddListener(() => log.Add("Right"));
        mini.LeftArrow.AddListener(() => log.Add("Left"));
        mini.BStart.AddListener(() => log.Add("Start"));
        mini.BSelect.AddListener(() => log.Add("Select"));
        mini.Release.AddListener(() => log.Add("Release"));
        mini.ArrowRelease.AddListener(() => log.Add("ArrowRelease"));
    }

    private MiniGame Play(Action<MiniGame>? configure = null)
    {
        var mini = Load(configure);
        character.Challenging();
        // Stops a test here if the round did not start; otherwise an event that is missing later
        // would look like a fault of the controls.
        Assert.True(character.isPlaying);
        return mini;
    }

    /// <summary>
    /// With no camera given, the control's position is taken directly as screen coordinates, the
    /// space the pointer works in.
    /// </summary>
    private static Vector2 Centre(Button b) => RectTransformUtility.WorldToScreenPoint(null, b.transform.position);

    /// <summary>
    /// The offset from the centre picks a direction on the pad: (0, 60) reads as up, and (70, 10)
    /// as right because x is the larger part.
    /// </summary>
    private static Vector2 On(Button b, float x, float y) => Centre(b) + new Vector2(x, y);

    private void Down(Vector2 at)
    {
        // A second Down without an Up between them moves the same held finger; it does not begin a
        // new touch.
        pointer.Set(0, at, true);
        Step();
    }

    private void Up()
    {
        // The first frame delivers the lift while the pointer still exists; the second runs with
        // it removed, so the next Down begins a fresh touch. A lift therefore costs two frames,
        // which matters when counting repeats.
        pointer.Release(0);
        Step();
        pointer.Remove(0);
        Step();
    }

    private int Count(string e) => fired.Count(f => f == e);

    [Fact]
    public void Holding_A_fires_One_once_at_the_touch_and_Release_once_at_the_lift()
    {
        Play();
        Down(Centre(controls.one!));
        Assert.Equal(["One"], fired);
        // A long hold shows that A does not repeat, unlike the pad, which fires on every pass.
        Step(120);
        Assert.Equal(["One"], fired);
        Up();
        Assert.Equal(["One", "Release"], fired);
    }

    [Fact]
    public void B_fires_Two_at_the_touch()
    {
        Play();
        Down(Centre(controls.two!));
        Up();
        Assert.Equal(["Two", "Release"], fired);
    }

    public enum Phase { ExploringLocked, ReadyFrameUnlocked, LiveNotPlaying, Playing }

    // A tap on A in each phase of a console round. A game shown as its ready frame has not started: no press
    // reaches it even if the console were unlocked; a live game that is not played (the click path) gets the
    // press at the lift with no release; a played round gets it at the touch.
    [Theory]
    [InlineData(Phase.ExploringLocked, "", "")]
    [InlineData(Phase.ReadyFrameUnlocked, "", "")]
    [InlineData(Phase.LiveNotPlaying, "", "One")]
    [InlineData(Phase.Playing, "One", "One Release")]
    public void A_tap_reaches_the_game_only_once_its_round_is_live(Phase phase, string atTouch, string afterLift)
    {
        var mini = Load();
        // ExploringLocked has no case because Load already leaves the console in that state.
        // LiveNotPlaying activates the game's object by hand instead of calling Challenging, so
        // the game is live while no round is being played.
        switch (phase)
        {
            case Phase.ReadyFrameUnlocked:
                player.consolebuttonLocked = false;
                break;
            case Phase.LiveNotPlaying:
                player.consolebuttonLocked = false;
                mini.sceneObject.SetActive(true);
                break;
            case Phase.Playing:
                character.Challenging();
                break;
        }
        Down(Centre(controls.one!));
        // Joining the names lets one attribute string state both which events fired and their
        // order.
        Assert.Equal(atTouch, string.Join(" ", fired));
        Up();
        Assert.Equal(afterLift, string.Join(" ", fired));
    }

    // Start and Select need only a loaded game and an unlocked console; the pad and A/B wait for the copy to be
    // live. They used to wait for the copy too, so the caps' clicks never reached a ready frame.
    [Fact]
    public void With_the_console_unlocked_Start_and_Select_reach_a_loaded_game_but_A_and_B_wait_for_its_round()
    {
        var mini = Load();
        player.consolebuttonLocked = false;
        // These two checks hold the conditions apart: the game's object is inactive, yet
        // HasMiniGame is already true because a game is loaded and the console unlocked.
        Assert.False(mini.sceneObject.activeInHierarchy);
        Assert.True(controls.HasMiniGame());
        Down(Centre(controls.start!));
        Up();
        Down(Centre(controls.select!));
        Up();
        Down(Centre(controls.one!));
        Up();
        Down(Centre(controls.two!));
        Up();
        Assert.Equal(["Start", "Select"], fired);
        // The same game stays loaded, so the lock alone turns HasMiniGame false and the further
        // Start click adds nothing to the log.
        player.consolebuttonLocked = true;
        Assert.False(controls.HasMiniGame());
        Down(Centre(controls.start!));
        Up();
        Assert.Equal(["Start", "Select"], fired);
    }

    [Fact]
    public void Start_and_Select_fire_once_per_click_and_never_before_the_round()
    {
        Load();
        Down(Centre(controls.start!));
        Up();
        // The early click is dropped and not queued: after the round starts, the final list still
        // holds a single Start.
        Assert.Empty(fired);
        character.Challenging();
        Down(Centre(controls.start!));
        Up();
        Down(Centre(controls.select!));
        Up();
        Assert.Equal(["Start", "Select"], fired);
    }

    [Fact]
    public void Holding_the_pad_fires_every_pass_and_a_slide_changes_direction_at_once()
    {
        Play();
        var pad = controls.joystick!;
        Down(On(pad, 0f, 60f));
        // The pass at the touch-down and the one at the end of that frame.
        Assert.Equal(2, Count("Up"));
        Assert.Equal(ButtonManager.Up, controls.dir);
        // One pass per frame from here on: 2 from the touch-down frame plus 3 makes 5.
        Step(3);
        Assert.Equal(5, Count("Up"));
        pointer.Set(0, On(pad, 70f, 10f), true);
        // Sliding is no new touch-down, so this frame has a single pass, and it already reads the
        // new position: one Right and no sixth Up.
        Step();
        Assert.Equal(ButtonManager.Right, controls.dir);
        Assert.Equal(5, Count("Up"));
        Assert.Equal(1, Count("Right"));
        Up();
        Assert.Equal(1, Count("ArrowRelease"));
        Assert.Equal(ButtonManager.NoDirection, controls.dir);
        // The pad's own click at the end of the touch finds no direction.
        int total = fired.Count;
        // The total is taken after the lift, so these frames show that the pad has stopped
        // repeating, however many Right events came before.
        Step(3);
        Assert.Equal(total, fired.Count);
    }

    [Theory]
    [InlineData(0f, 0f, ButtonManager.Left)]
    [InlineData(1f, 1f, ButtonManager.Right)]
    [InlineData(-1f, 1f, ButtonManager.Left)]
    [InlineData(-1f, -1f, ButtonManager.Left)]
    [InlineData(0.01f, 0f, ButtonManager.Right)]
    [InlineData(0f, 0.01f, ButtonManager.Up)]
    [InlineData(0.2f, -0.3f, ButtonManager.Down)]
    [InlineData(-5f, 4.9f, ButtonManager.Left)]
    public void The_pad_has_no_dead_zone_and_diagonals_read_as_horizontal(float x, float y, int expected)
    {
        // The cases fit one rule: the horizontal axis wins unless |y| is greater than |x|, and x
        // must be above 0 to read as right. So (0, 0) falls through to left, (-5, 4.9) is left,
        // and (0.2, -0.3) is down.
        Assert.Equal(expected, CustomJoystick.DirectionOf(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void A_touch_while_locked_starts_nothing_and_fires_no_release()
    {
        Load();
        Down(On(controls.joystick!, 0f, 60f));
        // The finger goes from the pad to A without lifting, so neither control may open a press,
        // and the lift has nothing to release.
        Down(Centre(controls.one!));
        Up();
        Assert.Empty(fired);
        Assert.Equal(ButtonManager.NoDirection, controls.dir);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 4)]
    public void A_hold_component_on_Start_repeats_unless_the_game_asks_for_single_presses(bool singlePress, int expected)
    {
        controls.start!.sceneObject.AddComponent<ContinuousPressure>();
        Play(m => m.singlePressAction = singlePress);
        Down(Centre(controls.start!));
        Step(2);
        Up();
        // Repeating: the touch-down, the end of its frame and two more frames; the click of the lift is the
        // hold's own release frame and does not fire once more.
        Assert.Equal(expected, Count("Start"));
        // In the repeating mode the lift sends one Release; a game that asks for single presses
        // gets its one Start and no Release.
        Assert.Equal(singlePress ? 0 : 1, Count("Release"));
    }

    [Fact]
    public void Ending_a_round_while_the_pad_and_A_are_held_releases_both()
    {
        Play();
        pointer.Set(0, On(controls.joystick!, -60f, 0f), true);
        pointer.Set(1, Centre(controls.one!), true);
        Step();
        Assert.Equal(ButtonManager.Left, controls.dir);
        // Both fingers are still down here, so the two releases counted next come from this call
        // and not from a lift.
        controls.ReleasePresentationInput();
        Assert.Equal(1, Count("Release"));
        Assert.Equal(1, Count("ArrowRelease"));
        Assert.Equal(ButtonManager.NoDirection, controls.dir);
        // The lifts that follow find nothing open.
        pointer.Release(0);
        pointer.Release(1);
        Step(2);
        Assert.Equal(1, Count("Release"));
        Assert.Equal(1, Count("ArrowRelease"));
    }

    [Fact]
    public void Losing_focus_while_A_is_held_fires_Release_once()
    {
        Play();
        Down(Centre(controls.one!));
        var a = controls.one!.GetComponent<ConsoleActionPointer>()!;
        // Focus is lost twice and then the finger lifts: three occasions to release, of which only
        // the first may reach the game, since it closes the press.
        a.OnApplicationFocus(false);
        a.OnApplicationFocus(false);
        Up();
        Assert.Equal(["One", "Release"], fired);
    }

    [Fact]
    public void A_release_goes_to_the_game_that_received_the_press()
    {
        Play();
        Down(Centre(controls.one!));
        // Another game is loaded while A is still down.
        Template(Number + 1, 1000f, 1000f, 50);
        var other = Resources(Number + 1);
        var otherLog = new List<string>();
        Record(other, otherLog);
        // Swapped while A is down. The release must follow the game that took the press, not
        // whatever game.miniGame holds at the lift, or the first game would be left with a button
        // stuck down.
        game.miniGame = other;
        Up();
        Assert.Equal(["One", "Release"], fired);
        Assert.Empty(otherLog);
    }

    /// <summary>
    /// Makes a separate copy of a game whose template has been registered under this number. The
    /// method shares its name with the engine's Resources class, hence the fully qualified call
    /// inside.
    /// </summary>
    private static MiniGame Resources(int number)
    {
        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>("MiniGames/MiniGame" + number)!;
        return EngineObject.Instantiate(template).GetComponent<MiniGame>()!;
    }

    [Fact]
    public void The_console_keys_press_the_same_controls()
    {
        Play();
        var keys = new ScriptedInput();
        // J is held for three frames, Up for two, then Enter is tapped; the ten steps below leave
        // frames over for the last tap to finish.
        keys.Press(Key.J).Next(3).Release(Key.J).Next().Press(Key.Up).Next(2).Release(Key.Up).Next().Tap(Key.Enter);
        Step(10);
        Assert.Equal(1, Count("One"));
        Assert.Equal(1, Count("Release"));
        // Only a minimum, because the held pad fires per pass: two passes in the first frame and
        // one in the second already make 3.
        Assert.True(Count("Up") >= 3);
        Assert.Equal(1, Count("ArrowRelease"));
        Assert.Equal(1, Count("Start"));
        Assert.True(fired.IndexOf("One") < fired.IndexOf("Release"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void First_duel_hints_leave_at_the_first_press_they_point_at(int challenge, bool shown)
    {
        // Stored before the hints are created and checked: with challenge 1 they appear, with 2
        // they stay hidden.
        Orvane.Hearthkit.ADataManager.SetInt(DataManager.CHALLENGE, challenge);
        var hints = new SceneObject("Hints", character.transform, typeof(CallToActionButton)).GetComponent<CallToActionButton>()!;
        hints.arr = new SceneObject("Arrow hint", hints.transform);
        hints.but = new SceneObject("Button hint", hints.transform);
        // Both start inactive, so finding them active later proves that Check switched them on.
        hints.arr.SetActive(false);
        hints.but.SetActive(false);
        var target = new SceneObject("Verbs", typeof(Recorder)).GetComponent<Recorder>()!;
        var mini = Play(m =>
        {
            // Bound inside configure, so both bindings exist before Check runs. A persistent
            // listener names its method on a target object, which is why a Recorder component is
            // needed.
            m.RightArrow.AddPersistentListener(target, nameof(Recorder.Hit));
            m.One.AddPersistentListener(target, nameof(Recorder.Hit));
        });
        hints.Check();
        if (!shown)
        {
            Assert.False(hints.arr.activeSelf);
            Assert.False(hints.but.activeSelf);
            return;
        }
        Assert.True(hints.arr.activeSelf && hints.but.activeSelf);
        Down(On(controls.joystick!, 60f, 0f));
        Up();
        Step();
        // A destroyed engine object converts to false, so this asks whether the hint is gone, not
        // just hidden. The button hint must outlive the arrow press and go only with A.
        Assert.False(hints.arr);
        Assert.True(hints.but);
        Down(Centre(controls.one!));
        Up();
        Assert.False(hints.but);
    }

    public sealed class Recorder : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }
}
