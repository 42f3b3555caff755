/*
 * Checks how presses on the club's on-screen controls and the matching keys reach the events of a
 * hosted game. BindGame writes a game template whose ControlProbe listens to chosen events, so it
 * has to run before StartRound brings that game in. Tests then press a SalonControl through
 * pointer events and read the counts from the probe on the hosted game. One index, 0 to 7 in the
 * order of Everything, ties together the console event, the control and the probe's counter.
 */
using Handheld.Content.Rivals.Club;
using Handheld.Engine.Assets;
using Handheld.Engine.Input;
using Handheld.Engine.UI;

namespace Orvane.Tests.Rivals.Club;

/// <summary>What a hosted game hears from the club's on-screen controls.</summary>
public sealed class ClubControlTests : ClubScreenTest
{
    /// <summary>Counts the console events of a test game, bound in its template.</summary>
    public sealed class ControlProbe : Behaviour
    {
        public readonly int[] fired = new int[8];
        public int releases, arrowReleases, steered;
        public void Steer() => steered++;
        public void Fire(int index) => fired[index]++;
        public void Released() => releases++;
        public void ArrowReleased() => arrowReleases++;
    }

    /// <summary>
    /// The order matters: indices 0 to 3 are arrows, which repeat while held and end with
    /// ArrowRelease, and 4 to 7 are buttons, which fire once and end with Release.
    /// </summary>
    private static readonly string[] Everything = ["LeftArrow", "UpArrow", "DownArrow", "RightArrow", "One", "Two", "BStart", "BSelect"];

    /// <summary>Game 4 again, its template binding only <paramref name="bound"/> (and both releases).</summary>
    private static void BindGame(params string[] bound) => Template(4, 0.02f, 0.05f, 5, mini =>
    {
        WithCamera(mini);
        var probe = mini.sceneObject.AddComponent<ControlProbe>();
        // The index is stored with the listener as its argument, so a single Fire method can keep
        // a separate count for each event.
        for (int i = 0; i < Everything.Length; i++)
            if (bound.Contains(Everything[i])) ClubRoom.ConsoleEvent(mini, i)!.AddPersistentListener(probe, nameof(ControlProbe.Fire), i);
        mini.Release.AddPersistentListener(probe, nameof(ControlProbe.Released));
        mini.ArrowRelease.AddPersistentListener(probe, nameof(ControlProbe.ArrowReleased));
    });

    /// <summary>
    /// Looked up on the hosted game and not kept from the template, because the listeners have to
    /// count on the game that is being played.
    /// </summary>
    private ControlProbe Probe => room.HostedGame!.GetComponent<ControlProbe>()!;

    private SalonControl Input(int index) => Club.GameplayView!.inputs[index];

    private static PointerEventData Pointer(int id = 0) => new(null) { pointerId = id, button = PointerEventData.InputButton.Left };

    [Fact]
    public void Only_the_events_the_template_binds_get_a_control_laid_out_in_one_row()
    {
        BindGame("LeftArrow", "RightArrow", "One");
        StartRound();
        var view = Club.GameplayView!;
        var shown = Enumerable.Range(0, 8).Where(i => view.controlButtons[i].sceneObject.activeSelf).Select(i => view.controlButtons[i].sceneObject.name);
        Assert.Equal(new[] { "Left", "Right", "A" }, shown);
        // The column count follows the controls that are shown, so three of them fill one row
        // without gaps for the hidden ones.
        Assert.Equal(3, view.controlsLayout!.constraintCount);
    }

    [Fact]
    public void A_game_that_binds_nothing_shows_no_control_and_still_gets_a_footer_for_one_row()
    {
        BindGame();
        StartRound();
        var view = Club.GameplayView!;
        Assert.All(view.controlButtons, b => Assert.False(b.sceneObject.activeSelf));
        // The text and its padding alone would equal the right side, so anything above it is space
        // kept for controls.
        Assert.True(view.footer!.rect.height > view.instructionHeight + 2f * view.contentPadding);
    }

    [Theory]
    [InlineData(0, 10)] // the arrows steer every frame while held
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    [InlineData(4, 1)] // A, B, Start and Select press once, as on the console
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 1)]
    public void Holding_a_control_for_ten_frames_fires_as_the_console_would_and_releases_once(int index, int fired)
    {
        BindGame(Everything);
        StartRound();
        Input(index).OnPointerDown(Pointer());
        // The press itself fires once and each held frame once more, so nine steps make ten.
        Step(9);
        Input(index).OnPointerUp(Pointer());
        // Gives the control time to return to full size after the release, which the scale check
        // below needs.
        StepSeconds(0.2f);
        Assert.Equal(fired, Probe.fired[index]);
        Assert.Equal(index < 4 ? (1, 0) : (0, 1), (Probe.arrowReleases, Probe.releases));
        Assert.Equal(Vector3.One, Input(index).transform.localScale, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Another_finger_does_not_release_a_held_control_and_a_second_press_is_ignored()
    {
        BindGame(Everything);
        StartRound();
        Input(0).OnPointerDown(Pointer(1));
        // The first pointer owns the control until it lifts, so pointer 2 can neither press it
        // again nor release it. The count of 3 is one press and two held frames.
        Input(0).OnPointerDown(Pointer(2));
        Input(0).OnPointerUp(Pointer(2));
        Step(2);
        Assert.True(Input(0).held);
        Assert.Equal(3, Probe.fired[0]);
        Assert.Equal(0, Probe.arrowReleases);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("finish")]
    [InlineData("cancel")]
    public void A_held_control_is_released_at_once_when_the_round_stops(string how)
    {
        BindGame(Everything);
        StartRound();
        // Kept in a local because Probe reads HostedGame, which finishing or cancelling may no
        // longer provide.
        var probe = Probe;
        Input(3).OnPointerDown(Pointer());
        Step();
        switch (how)
        {
            case "pause": room.ShowPause(); break;
            case "finish": room.Finish(true); break;
            case "cancel": room.CancelSession(); break;
        }
        int fired = probe.fired[3];
        Step(5);
        // Still one after five more steps: stopping the round releases the control itself, with no
        // pointer up, and does so only once.
        Assert.Equal(1, probe.arrowReleases);
        Assert.Equal(fired, probe.fired[3]);
    }

    [Fact]
    public void The_console_keys_press_the_controls_on_the_desktop()
    {
        BindGame(Everything);
        StartRound();
        var keys = new ScriptedInput();
        keys.Press(Key.A).Press(Key.J);
        Step(5);
        keys.Release(Key.A).Release(Key.J);
        Step(2);
        // J presses the first button, which fires once however long it is held, while A holds the
        // left arrow, which fires on every frame.
        Assert.Equal(1, Probe.fired[4]);
        Assert.True(Probe.fired[0] >= 5);
        Assert.Equal((1, 1), (Probe.arrowReleases, Probe.releases));
    }

    [Fact]
    public void A_press_while_paused_reaches_no_game()
    {
        BindGame(Everything);
        StartRound();
        room.ShowPause();
        Input(4).OnPointerDown(Pointer());
        Step(3);
        Assert.Equal(0, Probe.fired[4]);
    }

    [Fact]
    public void A_steady_hold_allocates_nothing_per_frame()
    {
        // Game verbs take no argument (an argument is boxed by every persistent call, console or club).
        Template(4, 0.02f, 0.05f, 500, mini =>
        {
            WithCamera(mini);
            mini.LeftArrow.AddPersistentListener(mini.sceneObject.AddComponent<ControlProbe>(), nameof(ControlProbe.Steer));
        });
        StartRound();
        Input(0).OnPointerDown(Pointer());
        // Lets costs of the first frames, such as growing buffers, pass before anything is
        // measured.
        Step(30);
        // Twelve frames take in the rival's points and a score text each time.
        StepSeconds(3f);
        int rival = game.challengerScore;
        Assert.Equal(0, FewestAllocatedBytes(() => Step(12)));
        // Proves that the rival scored during the measured frames. Without it, zero bytes could
        // simply mean that no score text was rebuilt.
        Assert.True(game.challengerScore > rival);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
        Assert.True(Probe.steered > 30);
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The test is on the distance between the points, so errors on several axes add up: 0.0008 on
    /// two axes is 0.00113 and fails a tolerance of 0.001.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash apart,
    /// so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
