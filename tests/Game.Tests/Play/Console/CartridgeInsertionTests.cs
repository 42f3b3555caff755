/*
 * Follows a cartridge from the plug call to the start of the round: flight along a fixed path,
 * contact, latch, recoil of the console, power-on of the screen, then the countdown. Some tests
 * read the path and recoil curves directly, others step time and check effects by their counts.
 * The rest interrupt the sequence, by changing the console, resetting the round, switching objects
 * off or replacing the round, and check that the HUD's countdown does not start for a round that
 * is gone.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Consoles;

/// <summary>The cartridge's flight into the console, its effects and what ends, cancels or holds it.</summary>
public class CartridgeInsertionTests : ConsoleTest
{
    private const int Number = 4;

    public CartridgeInsertionTests()
    {
        // A game with its own camera gets a ready frame, so its cartridge powers the screen on.
        Template(Number, 1000f, 1000f, 50, m => new SceneObject("Camera", m.transform, typeof(Camera)));
    }

    /// <summary>A record run's cartridge: the tutorial card's acceptance plugs it.</summary>
    private void PlugRecordRun()
    {
        // The record run is set up before PlugCart, with no rival targeted. PlugCart has to come
        // before the acceptance, which takes the same game number.
        character.isHighscoring = true;
        character._challengerTargeted = null;
        character.PlugCart(Number);
        character.AcceptMiniGameTutorial(Number);
    }

    [Fact]
    public void A_record_runs_cartridge_starts_at_the_wind_up_point_turned_and_scaled()
    {
        PlugRecordRun();
        var insertion = Insertion!;
        Assert.True(insertion.IsInserting);
        Assert.False(insertion.ContinuousHandoff);
        var cart = Port._cartTemp!.transform;
        var frame = insertion.frame!;
        // The insertion's points are in the local space of its frame, so the world position is
        // converted before comparing; the expected rotation is likewise composed onto the frame's.
        AssertNear(insertion.anticipation, frame.InverseTransformPoint(cart.position));
        AssertNear(new Vector3(1.6f), cart.localScale);
        var turned = frame.rotation * Rotation.Euler(-8f, 180f, -24f);
        Assert.True(Rotation.Angle(turned, cart.rotation) < 0.05f);
    }

    /// <summary>
    /// The time is a fraction of the flight, not seconds. The wind-up ends at 0.16, the arc at 0.6
    /// above the slot, and the push at 0.7, which lowers y from 2.62 to 2.565.
    /// </summary>
    [Theory]
    // Wind-up, arc, push and seat join up: the arc starts where the wind-up ends and every path ends at the slot.
    [InlineData(0f, -0.88f, 2.65f, -0.18f)]
    [InlineData(0.16f, -1f, 2.85f, -0.18f)]
    [InlineData(0.6f, 0f, 2.62f, 0.1f)]
    [InlineData(0.7f, 0f, 2.565f, 0.1f)]
    public void The_path_passes_its_landmarks(float t, float x, float y, float z)
    {
        PlugRecordRun();
        var (p, _) = Insertion!.PathAt(t);
        AssertNear(new Vector3(x, y, z), p);
    }

    [Fact]
    public void The_path_is_continuous_and_fully_seated_from_the_seat_time()
    {
        PlugRecordRun();
        var insertion = Insertion!;
        foreach (float t in new[] { 0.16f, 0.6f, 0.7f })
        {
            // Samples on both sides of each joint, 0.0001 apart, must nearly coincide; a segment
            // that began elsewhere than its predecessor ended would show as a jump.
            var before = insertion.PathAt(t - 1e-4f);
            var after = insertion.PathAt(t);
            AssertNear(before.position, after.position, 2e-3f);
            Assert.True(Rotation.Angle(before.rotation, after.rotation) < 0.3f);
        }
        AssertNear(insertion.seated, insertion.PathAt(0.83f).position);
        AssertNear(insertion.seated, insertion.PathAt(1f).position);
        // The full turn lies wholly within the arc: 0 degrees where it starts and 360 where it
        // ends, so the cartridge faces the slot again for the push.
        AssertNear(360f, insertion.SpinAt(0.6f));
        AssertNear(0f, insertion.SpinAt(0.16f));
    }

    /// <summary>
    /// The kick peaks at 0.16; 0.875 halfway there matches a cubic ease-out, 1 - 0.5³. The negative
    /// weight at 0.75 is the swing past rest, and the zero at 1 lets the model end in its own pose.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.08f, 0.875f)]
    [InlineData(0.16f, 1f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.75f, -0.16f)]
    [InlineData(1f, 0f)]
    public void The_recoil_kicks_holds_swings_past_rest_and_settles(float phase, float weight)
    {
        AssertNear(weight, ConsoleCartridgeInsertion.RecoilWeight(phase));
    }

    [Fact]
    public void Contact_and_latch_each_fire_once_and_the_round_counts_down_after_the_power_on()
    {
        var model = Model.transform;
        var rest = model.localPosition;
        PlugRecordRun();
        var insertion = Insertion!;
        Assert.Equal(1.7535f, insertion.TotalDuration, 4);
        // The checks fall at 0.4 s in flight, 1.1 s after contact but before the latch, 1.3 s
        // after the latch, 1.8 s just past the total of 1.7535 s, and 2.2 s, when the power-on has
        // ended and the countdown has begun.
        StepSeconds(0.4f);
        Assert.All(insertion.trails, t => Assert.True(t.emitting));
        StepSeconds(0.7f);
        Assert.All(insertion.trails, t => Assert.False(t.emitting));
        Assert.Equal(1, haptics.Count("Soft CartridgeSlotContact"));
        Assert.Equal(0, haptics.Count("Rigid CartridgeLatch"));
        StepSeconds(0.2f);
        Assert.True(insertion.latched);
        Assert.Equal(1, haptics.Count("Rigid CartridgeLatch"));
        Assert.Equal(1, sound.Count("UI_ButtonPop"));
        Assert.True(insertion.lightBurst!.Playing);
        Assert.True(insertion.sparks!.isPlaying);
        Assert.True(insertion.pulse!.sceneObject.activeSelf);
        Assert.NotEqual(0f, insertion.ImpactWeight);
        StepSeconds(0.5f);
        Assert.False(insertion.IsInserting);
        Assert.Equal(1, insertion.CompletedCount);
        AssertNear(rest, model.localPosition);
        Assert.Equal(0, hud.countdowns);
        StepSeconds(0.4f);
        Assert.Equal(1, hud.countdowns);
        // Counted again at the end, so a contact or latch that repeated during the recoil or
        // power-on would be caught.
        Assert.Equal(1, haptics.Count("Soft CartridgeSlotContact"));
        Assert.Equal(1, haptics.Count("Rigid CartridgeLatch"));
        // Seated, the cartridge stays on the slot as the console moves.
        var cart = Port._cartTemp!.transform;
        AssertNear(insertion.slot!.position, cart.position, 1e-3f);
    }

    [Fact]
    public void Changing_the_console_mid_insertion_restores_its_pose_and_never_counts_down()
    {
        // Held in a local because ChangeController switches consoles: the pose to check is that of
        // the console that was being kicked.
        var model = Model;
        var rest = model.transform.localPosition;
        PlugRecordRun();
        // At 1.3 s the latch has fired and the recoil is moving the model, so there is a displaced
        // pose to restore.
        StepSeconds(1.3f);
        Assert.NotEqual(rest, model.transform.localPosition);
        character.ChangeController(1);
        AssertNear(rest, model.transform.localPosition);
        StepSeconds(3f);
        Assert.Equal(0, hud.countdowns);
    }

    [Fact]
    public void Resetting_the_round_mid_insertion_stops_it_for_good()
    {
        PlugRecordRun();
        StepSeconds(0.5f);
        character.ResetBattle();
        Assert.False(Insertion!.IsInserting);
        Assert.False(Insertion.lightBurst!.Playing);
        character.HideController(false, null);
        // An undisturbed insertion counts down within 2.2 s, so three seconds would reveal one
        // that had resumed.
        StepSeconds(3f);
        Assert.Equal(0, hud.countdowns);
    }

    // A cancelled insertion or power-on used to be held and finished once the console came back, starting a
    // countdown for whatever the console held by then.
    [Theory]
    [InlineData("model", 0.5f)]
    [InlineData("screen", 1.8f)]
    public void An_insertion_or_power_on_switched_off_never_completes_even_when_the_console_is_back(string what, float at)
    {
        PlugRecordRun();
        StepSeconds(at);
        var off = what == "model" ? Model.sceneObject : Port.screen!.sceneObject;
        if (what == "screen") Assert.True(Port.IsPoweringOn);
        off.SetActive(false);
        Step();
        Assert.False(Insertion!.IsInserting);
        Assert.False(Port.IsPoweringOn);
        Assert.Null(Port.powerOnMaterial);
        off.SetActive(true);
        StepSeconds(3f);
        // The screen goes off after the cartridge has seated; the model mid-flight.
        Assert.Equal(what == "screen" ? 1 : 0, Insertion.CompletedCount);
        Assert.False(Port.IsPoweringOn);
        Assert.Equal(0, hud.countdowns);
    }

    [Fact]
    public void A_seat_that_arrives_after_its_round_is_gone_powers_nothing_on()
    {
        PlugRecordRun();
        StepSeconds(3f);
        Assert.Equal(1, hud.countdowns);
        Assert.True(Port.SeatIsCurrent);
        // The round is lost; the model's seat event still comes (a late "Plug" animation).
        Port.DestroyCartOnLose();
        Assert.False(Port.SeatIsCurrent);
        // Raises the seat event by hand. With the cartridge destroyed the seat is no longer
        // current, and the event must be ignored instead of starting a second power-on.
        Model.anim!.InvokeTriggerEvent();
        Assert.False(Port.IsPoweringOn);
        StepSeconds(1f);
        Assert.Equal(1, hud.countdowns);
    }

    [Fact]
    public void A_power_on_that_ends_after_its_round_was_replaced_starts_no_countdown()
    {
        PlugRecordRun();
        StepSeconds(1.8f);
        Assert.True(Port.IsPoweringOn);
        // A newer round on the console without the screen being touched (a game loaded straight away).
        character.consoleRoundVersion++;
        StepSeconds(1f);
        Assert.False(Port.IsPoweringOn);
        Assert.Equal(0, hud.countdowns);
    }

    [Fact]
    public void A_drawn_cartridge_starts_exactly_where_it_was_seen_and_spins_a_full_turn_by_the_end_of_its_flight()
    {
        var stage = new SceneObject("StageCamera", typeof(Camera)).GetComponent<Camera>()!;
        stage.orthographic = true;
        stage.orthographicSize = 2.5f;
        stage.transform.position = new Vector3(40f, 0f, 0f);
        var card = EngineObject.Instantiate(scene.resourcesManager.GetCartObj(Number)!);
        card.transform.position = new Vector3(40.8f, 0.6f, 5f);
        card.transform.rotation = Rotation.Euler(7f, 180f, 0f);
        card.transform.localScale = new Vector3(3f);
        // Taken before the handoff, which moves the card from the stage camera's view to the
        // console camera's.
        var seen = stage.WorldToScreenPoint(card.transform.position);
        Port.SetDrawnCartridge(card, stage);
        Assert.True(Port.HasDrawnInsertion);
        character._challengerTargeted = rival;
        character.PlugCart(Number);
        var insertion = Insertion!;
        Assert.True(insertion.ContinuousHandoff);
        Assert.True(Port.HandoffPixelError < 0.5f, "landed " + Port.HandoffPixelError + " px off");
        // The two cameras stand in different places, so the world positions differ; what must
        // match, within half a pixel, is the point on the screen.
        var onConsole = consoleCamera.WorldToScreenPoint(card.transform.position);
        AssertNear(seen.X, onConsole.X, 0.5f);
        AssertNear(seen.Y, onConsole.Y, 0.5f);
        // 0.6 of the flight is the end of the arc, where the spin reaches 360 degrees; the extra
        // 0.02 s carries the step past it.
        StepSeconds(0.6f * insertion.duration + 0.02f);
        AssertNear(360f, insertion.AppliedSpinDegrees, 0.5f);
        Assert.True(character.tutorialAfterInsertion);
    }

    [Fact]
    public void A_console_without_an_insertion_snaps_the_cartridge_and_its_plug_animation_starts_the_power_on()
    {
        // Console 1 has no insertion component, so the cartridge is parented to the snap point at
        // once and the seat event of the plug animation takes the place of the latch.
        character.ChangeController(1);
        character.HideController(false, null);
        Step();
        Assert.Null(Insertion);
        PlugRecordRun();
        var cart = Port._cartTemp!;
        Assert.Same(Model.snapCart!.transform, cart.transform.parent);
        Assert.Equal(Vector3.Zero, cart.transform.localPosition);
        Assert.Equal(0, hud.countdowns);
        StepSeconds(0.6f);
        // Either outcome is accepted because the power-on may already have finished by 0.6 s; by
        // 1.1 s the countdown must have started once.
        Assert.True(Port.IsPoweringOn || hud.countdowns == 1);
        StepSeconds(0.5f);
        Assert.Equal(1, hud.countdowns);
    }
}
