/*
 * Checks how the console rig fits the model, its caps and the touch controls to the game being
 * played. Three templates differ only in the events they bind, and those bindings decide which
 * caps and buttons appear. Play starts a duel with one of them and steps a frame; a test then
 * presses through rig.SetPressed or controls.dir and compares the presentation's transforms, thumb
 * contacts and weights with expected geometry. Presses must come after Play, because the rig
 * ignores them outside a round.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Consoles;

/// <summary>A template verb the tests bind console events to.</summary>
public sealed class Verbs : Behaviour
{
    public int calls;
    public void Act() => calls++;
}

/// <summary>The console rig on a real console model: binding, control layout, caps, thumbs, grips and framing.</summary>
public class ConsoleRigTests : ConsoleTest
{
    private const int OneButton = 5;
    private const int TwoButtons = 6;
    private const int WithStart = 7;

    public ConsoleRigTests()
    {
        // The binding is made on the template, so it is there as soon as a game of that number is
        // loaded.
        Template(OneButton, 1000f, 1000f, 50, m => Bind(m, m.One));
        Template(TwoButtons, 1000f, 1000f, 50, m => { Bind(m, m.One); Bind(m, m.Two); });
        Template(WithStart, 1000f, 1000f, 50, m => Bind(m, m.BStart));
    }

    private static void Bind(MiniGame m, PersistentEvent e)
    {
        // Reuses the component if there is one, so a game with two bindings carries a single Verbs
        // that serves both.
        var verbs = m.GetComponent<Verbs>() ?? m.sceneObject.AddComponent<Verbs>();
        e.AddPersistentListener(verbs, nameof(Verbs.Act));
    }

    private void Play(int number)
    {
        StartDuel(number);
        // Per-frame work has to run once with the new game before caps and controls are compared.
        Step();
    }

    /// <summary>
    /// The mesh's own size, before scaling; multiply by the cap's local scale to get its size on
    /// the model.
    /// </summary>
    private static Vector3 Size(Transform cap) => cap.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size;

    [Fact]
    public void Binding_a_model_frames_it_and_lays_the_touch_controls_over_its_targets()
    {
        var p = Presentation;
        Assert.Same(p, rig.Presentation);
        AssertNear(p.rigPosition, p.transform.localPosition);
        AssertNear(new Vector3(p.rigScale), p.transform.localScale);
        AssertNear(p.directionTarget!.position, controls.joystick!.transform.position);
        AssertNear(p.primaryTarget!.position, controls.one!.transform.position);
        var pad = (RectTransform)controls.joystick.transform;
        // Size and scale are compared separately because the touch control matches its target only
        // when both agree.
        Assert.Equal(p.directionTarget.rect.size, pad.sizeDelta);
        AssertNear(p.directionTarget.lossyScale, pad.lossyScale);
        Assert.Same(consoleCamera, rig.ConsoleCamera);
        // The screen, a world-space canvas on the model, draws through the console camera.
        var screen = Model.GetComponentInChildren<Canvas>(true)!;
        Assert.Equal(RenderMode.WorldSpace, screen.renderMode);
        Assert.Same(consoleCamera, screen.worldCamera);
    }

    [Fact]
    public void A_still_console_leaves_its_touch_controls_untouched_and_a_moved_one_carries_them()
    {
        // Rewriting the controls every frame would rebuild their canvas every frame.
        var p = Presentation;
        var pad = controls.joystick!.transform;
        Step(2);
        // Cleared after two settling frames, so the flag can only be set again by a write made
        // during the next three.
        pad.hasChanged = false;
        Step(3);
        Assert.False(pad.hasChanged);
        p.transform.localPosition += new Vector3(0.01f, 0f, 0f);
        Step();
        // One frame is enough for the pad to follow even a shift of 0.01.
        AssertNear(p.directionTarget!.position, pad.position);
    }

    [Fact]
    public void A_game_without_a_Two_binding_shows_one_cap_and_one_with_it_shows_two_of_equal_size()
    {
        var p = Presentation;
        Play(OneButton);
        Assert.False(p.HasSecondary);
        Assert.False(controls.two!.sceneObject.activeSelf);
        // With a single action the cap stays at its authored place; only the two-cap layout moves
        // it.
        AssertNear(p.primaryOriginal, p.primaryCap!.localPosition);

        // The first round has to end before the second game starts. The same presentation is then
        // laid out again, so this also covers going from one cap to two.
        character.StopChallenging();
        Play(TwoButtons);
        Assert.True(p.HasSecondary);
        Assert.True(controls.two.sceneObject.activeSelf);
        var a = p.primaryCap.localPosition;
        var b = p.secondaryCap!.localPosition;
        // The layout sets X and Y only; each cap keeps its own authored depth.
        AssertNear(new Vector3(0.3f, -1.13f, p.primaryOriginal.Z), a);
        AssertNear(new Vector3(0.78f, -0.77f, p.secondaryOriginal.Z), b);
        // Mesh size times scale must be 0.45 whatever the mesh: one 0.9 wide would need a scale of
        // 0.5. Checking X on one cap and Y on the other covers both axes.
        AssertNear(0.45f, Size(p.primaryCap).X * p.primaryCap.localScale.X);
        AssertNear(0.45f, Size(p.secondaryCap).Y * p.secondaryCap.localScale.Y);
        Assert.Equal(new Vector2(50f, 50f), p.primaryTarget!.sizeDelta);
        Assert.Equal(new Vector2(50f, 50f), p.secondaryTarget!.sizeDelta);
    }

    [Fact]
    public void Switching_games_clears_a_held_press()
    {
        var p = Presentation;
        Play(OneButton);
        rig.SetPressed(1, true);
        // Proves that the press was really held; without this the last check would pass even if
        // nothing had been cleared. No release is sent, so the clearing comes from the change of
        // game.
        Assert.True(p.ActionHeld(1));
        character.StopChallenging();
        Play(TwoButtons);
        Assert.False(p.ActionHeld(1));
    }

    // Start and Select stay hidden for games that do not use them; a game that binds BStart gets its button.
    [Theory]
    [InlineData(OneButton, false)]
    [InlineData(WithStart, true)]
    public void Start_shows_only_for_a_game_that_binds_it(int number, bool shown)
    {
        Assert.False(controls.start!.sceneObject.activeSelf);
        Play(number);
        Assert.Equal(shown, controls.start.sceneObject.activeSelf);
        // None of the three templates binds BSelect, so Select stays hidden even when Start is
        // shown.
        Assert.False(controls.select!.sceneObject.activeSelf);
    }

    [Fact]
    public void Changing_console_restores_Start_and_Select_to_their_authored_state()
    {
        var start = (RectTransform)controls.start!.transform;
        Assert.False(start.sceneObject.activeSelf);
        // Spoils the size on purpose, so that Restore has something to put back besides the hidden
        // state.
        start.sizeDelta = new Vector2(1f, 1f);
        rig.Restore();
        Assert.True(start.sceneObject.activeSelf);
        Assert.Equal(Handheld.Content.Consoles.ConsoleControls.PillSize, start.sizeDelta);
        Assert.Equal(Handheld.Content.Consoles.ConsoleControls.StartPosition, start.anchoredPosition);
    }

    [Fact]
    public void Holding_right_tilts_the_cross_and_sends_the_left_thumb_to_its_right_side()
    {
        var p = Presentation;
        Play(OneButton);
        controls.dir = ButtonManager.Right;
        Step();
        // The tilt is applied on top of the cross's resting rotation, so a model whose cross is
        // authored at an angle still passes.
        var expectedTilt = p.crossRotation * Rotation.Euler(0f, 5f, 0f);
        Assert.True(Rotation.Angle(expectedTilt, p.crossCap!.localRotation) < 0.01f);
        var b = p.crossCap.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // A point 0.19 to the right on the cap's front face. The viewer is on the negative Z side,
        // so the front is centre minus extent, and the clearance of 0.065 is subtracted along Z as
        // well.
        var onCap = new Vector3(0.19f, 0f, b.center.Z - b.extents.Z);
        // The point goes from cap to world to model frame, because ThumbContact answers in the
        // model frame. Going through the tilted cap makes the contact follow the tilt.
        var expected = p.ModelFrame!.InverseTransformPoint(p.crossCap.TransformPoint(onCap)) - new Vector3(0f, 0f, 0.065f);
        AssertNear(expected, p.ThumbContact(false, ButtonManager.Right, true));
        // Either condition alone raises the thumb: no direction while input is enabled, or a
        // direction while it is not.
        Assert.Equal(p.raisedLeftThumbRest, p.ThumbContact(false, ButtonManager.NoDirection, true));
        Assert.Equal(p.raisedLeftThumbRest, p.ThumbContact(false, ButtonManager.Right, false));
    }

    [Fact]
    public void A_quick_tap_keeps_the_right_thumb_down_for_its_tap_time()
    {
        var p = Presentation;
        Play(OneButton);
        rig.SetPressed(1, true);
        // Press and release fall in the same frame. The thumb must still be down after 0.1 s and
        // up after 0.13 s, so a tap shorter than a frame remains visible.
        rig.SetPressed(1, false);
        Assert.True(p.ThumbDown(true, -1, true));
        StepSeconds(0.1f);
        Assert.True(p.ThumbDown(true, -1, true));
        StepSeconds(0.03f);
        Assert.False(p.ThumbDown(true, -1, true));
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 1, 1)]
    public void With_A_and_B_held_the_right_thumb_goes_to_the_last_pressed(int first, int second, int expected)
    {
        // In both cases the second press wins, and letting it go hands the thumb back to the
        // button still held: A then B gives 2, then 1.
        var p = Presentation;
        Play(TwoButtons);
        rig.SetPressed(first, true);
        rig.SetPressed(second, true);
        Assert.Equal(expected, p.ThumbAction);
        rig.SetPressed(expected, false);
        Assert.Equal(first == expected ? second : first, p.ThumbAction);
    }

    [Fact]
    public void A_press_counts_only_while_a_round_is_played()
    {
        var p = Presentation;
        // Made before any round, so it must be ignored, not remembered for the round that follows.
        rig.SetPressed(1, true);
        Assert.False(p.ActionHeld(1));
        Play(OneButton);
        rig.SetPressed(1, true);
        Assert.True(p.ActionHeld(1));
        Step();
        // A pressed cap moves from its rest along Z by pressedTravel; the step before this is what
        // applies the press to the cap.
        AssertNear(p.primaryRest + new Vector3(0f, 0f, p.pressedTravel), p.primaryCap!.localPosition);
    }

    [Fact]
    public void Pausing_while_A_is_held_releases_it_once_and_lifts_the_thumb()
    {
        var p = Presentation;
        Play(OneButton);
        int releases = 0;
        game.miniGame!.Release.AddListener(() => releases++);
        // The touch-down reaches the action pointer and the press feedback alike.
        ExecuteEvents.Execute(controls.one!.sceneObject, new PointerEventData(null) { button = PointerEventData.InputButton.Left }, ExecuteEvents.pointerDownHandler);
        Assert.True(p.ActionHeld(1));
        Step();
        Assert.True(rig.wasInputEnabled);
        // Frames still run while time stands still. Two are stepped so that a release repeated on
        // each paused frame would be counted twice.
        Time.timeScale = 0f;
        Step();
        Step();
        // Put back before the assertions, so that a failing one does not leave the static time
        // scale at 0 for other tests.
        Time.timeScale = 1f;
        Assert.Equal(1, releases);
        Assert.False(p.ActionHeld(1));
        Assert.Equal(p.raisedRightThumbRest, p.ThumbContact(true, -1, rig.wasInputEnabled));
    }

    [Fact]
    public void Lowering_the_console_brings_the_grip_weight_from_1_to_0_in_its_blend_time()
    {
        StepSeconds(0.2f);
        Assert.Equal(1f, rig.gripWeight);
        rig.SetConsoleVisible(false);
        StepSeconds(0.06f);
        // A linear blend of 0.12 s would stand at 0.5 here and be finished by 0.13 s; the range
        // allows for frames that do not divide the time evenly.
        Assert.InRange(rig.gripWeight, 0.4f, 0.6f);
        StepSeconds(0.07f);
        Assert.Equal(0f, rig.gripWeight);
    }

    [Fact]
    public void The_framing_eases_toward_the_gameplay_pose_and_holds_still_while_an_insertion_runs()
    {
        var p = Presentation;
        var rest = p.transform.localPosition;
        // Set up as a high score run, so there is no opponent to target.
        character.isHighscoring = true;
        character._challengerTargeted = null;
        character.PlugCart(OneButton);
        character.AcceptMiniGameTutorial(OneButton);
        // The insertion is flying; play begins meanwhile.
        player.StartHighscore();
        Assert.True(Insertion!.IsInserting);
        // Framing must not move the console while the cartridge is flying in, even though play has
        // begun.
        Step(10);
        AssertNear(rest, p.transform.localPosition);
        // First the insertion is given time to end, then the framing time to ease in; the looser
        // tolerances below allow for the little the easing may still lack.
        StepSeconds(2.5f);
        Assert.False(Insertion.IsInserting);
        StepSeconds(1.5f);
        // Tilted about the screen centre: the centre keeps its place while the console turns 12 degrees.
        var tilt = Rotation.Euler(p.gameplayFacingTilt, 0f, 0f);
        Assert.True(Rotation.Angle(tilt, p.transform.localRotation) < 0.2f);
        var ps = p.framingPivot * p.gameplayRigScale;
        // Turning about a pivot: the pivot lands at position + tilt·ps, which comes to
        // gameplayRigPosition + ps, its untilted place, at any angle.
        AssertNear(p.gameplayRigPosition + ps - Vector3.Transform(ps, tilt), p.transform.localPosition, 0.01f);
        AssertNear(p.gameplayRigScale, p.transform.localScale.X, 0.005f);
    }

    [Theory]
    [InlineData(ButtonManager.Up, -5f, 0f)]
    [InlineData(ButtonManager.Down, 5f, 0f)]
    [InlineData(ButtonManager.Right, 0f, 5f)]
    [InlineData(ButtonManager.Left, 0f, -5f)]
    [InlineData(ButtonManager.NoDirection, 0f, 0f)]
    public void The_cross_tilts_five_degrees_toward_the_held_direction(int dir, float x, float y)
    {
        // Compares by the angle between the rotations, since a quaternion and its negation stand
        // for the same turn and would differ by component.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, 0f), ConsolePresentation.CrossTilt(dir)) < 0.01f);
    }

    [Fact]
    public void A_displayed_console_swings_out_of_phase_with_its_neighbours()
    {
        var rest = Rotation.Euler(0f, 30f, 0f);
        var at0 = ConsoleDisplayTurn.Turn(rest, 0f, 0f);
        // Only the last argument differs from the call above, and it acts as a phase in radians:
        // 16·sin(0) is 0 degrees, while 16·sin(1) is about 13.5.
        var at1 = ConsoleDisplayTurn.Turn(rest, 0f, 1f);
        Assert.True(Rotation.Angle(rest, at0) < 0.01f);
        AssertNear(16f * MathF.Sin(1f), Rotation.Angle(rest, at1), 0.05f);
    }
}
