/*
 * Drives the built console controls with a simulated pointer and checks the effect in the plugged
 * game, so the whole path from touch through button or pad and template binding to the game's verb
 * is covered. The constructor sets up the pointer source, event system and controls; each test
 * then plugs a game with Duel before it touches anything.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Input;
using Handheld.Engine.UI;

namespace Orvane.Tests.MiniGames;

/// <summary>The console's own touch controls reach the starter games' verbs through their template bindings.</summary>
public sealed class ConsoleControlTests : ArcadeTest
{
    private readonly ManualPointerSource pointer = new();
    private readonly ButtonManager controls;

    public ConsoleControlTests()
    {
        EventSystem.pointerSource = pointer;
        new SceneObject("EventSystem", typeof(EventSystem));
        controls = ConsoleControls.Build(null);
    }

    private static Vector2 Centre(Button b) => RectTransformUtility.WorldToScreenPoint(null, b.transform.position);

    /// <summary>
    /// Press, release and removal are separate frames, so the event system gets to see the pointer
    /// go up before it disappears.
    /// </summary>
    private void Tap(Vector2 at, int holdFrames = 1)
    {
        pointer.Set(0, at, true);
        Step(holdFrames);
        pointer.Release(0);
        Step();
        pointer.Remove(0);
        Step();
    }

    [Fact]
    public void Each_tap_of_A_is_one_lift_and_holding_it_is_still_one()
    {
        Duel(0);
        Tap(Centre(controls.one!));
        // Sixty held frames must add one lift, not sixty, so the two taps together give a score of
        // 2.
        Tap(Centre(controls.one!), holdFrames: 60);
        Assert.Equal(2, player.score);
        Assert.False(Part<MuscleMan>().actif);
    }

    [Fact]
    public void A_tap_of_A_jumps_the_cowboy()
    {
        Duel(2);
        // The finger stays down, because the jump must follow from the press and not wait for the
        // release.
        pointer.Set(0, Centre(controls.one!), true);
        Step();
        Assert.True(Part<Cowboy>().IsJumping);
    }

    [Fact]
    public void The_pad_shows_the_wizard_of_the_side_it_is_pressed_to()
    {
        Duel(3);
        var wizards = Part<WizardGame>();
        var pad = controls.joystick!;
        var size = ((RectTransform)pad.transform).rect.size;
        // An offset of 0.3 of the width stays on the pad, whose edge is at 0.5, while being
        // clearly to one side.
        Tap(Centre(pad) + new Vector2(size.X * 0.3f, 0f), holdFrames: 5);
        Assert.True(wizards.wizardRight!.activeSelf);
        Assert.False(wizards.wizardLeft!.activeSelf);
        Tap(Centre(pad) - new Vector2(size.X * 0.3f, 0f));
        Assert.True(wizards.wizardLeft!.activeSelf);
    }
}
