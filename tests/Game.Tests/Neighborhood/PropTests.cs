/*
 * Runs the single props of the neighbourhood through their effects on the avatar, the camera and
 * their own moving parts. `Prop` builds each one switched off, lets the test attach its parts and
 * then enables it, after which `Interact` starts the behaviour and stepped frames carry it on.
 * Many tests also check the way back: a prop that is disabled, paused or walked away from must
 * leave no pose or tilt behind. Camera tilts go through the shared `CameraPitchAssist`, which is
 * tested both through the vending machine and with two competing askers.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;

namespace Orvane.Tests.Neighborhood;

public sealed class PropTests : InteractionFixture
{
    /// <summary>
    /// The object stays inactive until `configure` has run, so the prop is enabled with its parts
    /// in place. Without `configure` it runs with no parts attached, as the bench in the pan test
    /// does without a seat.
    /// </summary>
    private T Prop<T>(Vector3 at, Action<T>? configure = null) where T : NeighborhoodInteractionTarget
    {
        var o = new SceneObject(typeof(T).Name, game.map!.transform);
        o.SetActive(false);
        o.transform.position = at;
        var prop = o.AddComponent<T>();
        configure?.Invoke(prop);
        o.SetActive(true);
        return prop;
    }

    /// <summary>
    /// A new child has no local rotation, and the lid and door tests take that as the closed pose.
    /// </summary>
    private Transform Child(string name, Transform parent) => new SceneObject(name, parent).transform;

    [Fact]
    public void Sitting_holds_the_body_on_the_seat_and_a_pause_stands_the_avatar_up()
    {
        // The avatar gets a body and a collider here so the test can see both handed over to the
        // bench and given back.
        var body = character.sceneObject.AddComponent<Rigidbody>();
        var feet = character.sceneObject.AddComponent<CapsuleCollider>();
        var bench = Prop<NeighborhoodBenchInteraction>(new Vector3(0f, 0f, 3f), b => b.seat = Child("Seat", b.transform));
        // Half a unit above a bench at (0, 0, 3), so the seated avatar belongs at exactly (0, 0.5,
        // 3).
        bench.seat!.localPosition = new Vector3(0f, 0.5f, 0f);
        character.transform.position = new Vector3(0.5f, 0f, 0.5f);
        body.position = character.transform.position;
        var view = scene.cam.ovCamera!.transform;
        var viewAt = view.localPosition;

        bench.Interact();
        Assert.True(bench.IsSeated);
        Assert.Equal("Neighborhood.Stand", bench.PrimaryLabelKey);
        Assert.False(feet.enabled);
        Assert.False(body.useGravity);
        Assert.Equal(new Vector3(0f, 0.5f, 3f), character.transform.position);
        Assert.Equal(character.transform.TransformPoint(new Vector3(viewAt.X, 1.1f, 0f)), view.position); // the seated eye
        Step(3);
        Assert.True(bench.IsSeated);
        Assert.Equal(new Vector3(0f, 0.5f, 3f), body.position);

        // A time scale of zero for one frame stands for the pause. It is put back before the
        // checks, so a failing one cannot leave time stopped.
        Handheld.Engine.Time.timeScale = 0f;
        Step();
        Handheld.Engine.Time.timeScale = 1f;
        Assert.False(bench.IsSeated);
        Assert.True(feet.enabled);
        Assert.True(body.useGravity);
        // Standing up returns the avatar to the spot it sat down from, not to the front of the
        // bench.
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), character.transform.position);
        Assert.Equal(viewAt, view.localPosition);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.1f, true)]
    public void A_pan_of_more_than_a_pixel_stands_up_after_the_first_fifth_of_a_second(float pixels, bool stands)
    {
        if (player.pan is null) player.InitPan();
        var bench = Prop<NeighborhoodBenchInteraction>(new Vector3(0f, 0f, 3f));
        bench.Interact();
        var script = new ScriptedInput();
        var at = new Vector2(270f, 900f);
        // The pan begins on its first move; the next move is the one measured while it executes.
        var began = at + new Vector2(0f, 3f);
        // An early pan does not count.
        script.PointerDown(at).Next().PointerMove(began).Next().PointerMove(began + new Vector2(5f, 0f)).Next().PointerUp().Next();
        // Five frames are about 0.08 s, so the whole first pan falls inside the opening fifth of a
        // second and its 5 pixels are ignored.
        Step(5);
        Assert.True(bench.IsSeated);
        // Takes the time seated past the fifth of a second, so the second pan is judged by its
        // length alone: exactly 1 pixel keeps the avatar seated and 1.1 does not.
        StepSeconds(0.25f);
        script.PointerDown(at).Next().PointerMove(began).Next().PointerMove(began + new Vector2(pixels, 0f)).Next().PointerUp().Next();
        Step(6);
        Assert.Equal(!stands, bench.IsSeated);
    }

    [Fact]
    public void The_bin_waits_out_its_cooldown_and_restarts_the_lid_from_where_it_is()
    {
        var bin = Prop<NeighborhoodBinInteraction>(new Vector3(0f, 0f, 3f), b => b.lid = Child("Lid", b.transform));
        bin.Interact();
        StepSeconds(0.24f);
        Assert.True(Rotation.Angle(bin.lid!.localRotation, Rotation.Euler(105f, 0f, 0f)) < 0.5f);
        var first = bin.sequence;
        // The cooldown is 1.39 s. This wait brings the total to 1.38 s, just too soon, and the
        // next 0.03 s brings it to 1.41 s, when a new sequence may start.
        StepSeconds(1.39f - 0.24f - 0.01f);
        bin.Interact(); // 1.38 s after: too soon
        Assert.Same(first, bin.sequence);
        StepSeconds(0.03f);
        var lidAngle = bin.lid.localRotation;
        bin.Interact();
        Assert.NotSame(first, bin.sequence);
        Assert.Equal(lidAngle, bin.lid.localRotation); // the new sequence starts where the lid is
        // Disabling the bin in the middle of a sequence must close the lid at once, as no frame
        // runs before the check.
        bin.enabled = false;
        Assert.Equal(Quaternion.Identity, bin.lid.localRotation);
    }

    [Fact]
    public void A_locker_disabled_while_open_comes_back_closed()
    {
        var locker = Prop<NeighborhoodLockerInteraction>(new Vector3(0f, 0f, 3f), l => l.door = Child("Door", l.transform));
        locker.Interact();
        // Long enough for the locker to count as open, which the label shows by offering to close
        // it.
        StepSeconds(0.4f);
        Assert.Equal("Neighborhood.Close", locker.PrimaryLabelKey);
        // The state has to be reset along with the door's rotation; otherwise the label would
        // offer to close a locker that is already shut.
        locker.sceneObject.SetActive(false);
        locker.sceneObject.SetActive(true);
        Assert.Equal("Neighborhood.Open", locker.PrimaryLabelKey);
        Assert.Equal(Quaternion.Identity, locker.door!.localRotation);
    }

    [Fact]
    public void The_club_sign_switches_its_glow_and_label()
    {
        var sign = Prop<NeighborhoodClubSignInteraction>(new Vector3(0f, 0f, 3f), s => s.glow = new SceneObject("Glow", s.transform));
        // The sign starts lit. Its label names what the next use will do, so it reads "SwitchOff"
        // while the glow is on.
        Assert.True(sign.glow!.activeSelf);
        Assert.Equal("Neighborhood.SwitchOff", sign.PrimaryLabelKey);
        sign.Interact();
        Assert.False(sign.glow.activeSelf);
        Assert.Equal("Neighborhood.SwitchOn", sign.PrimaryLabelKey);
    }

    private NeighborhoodVendingInteraction Vending() => Prop<NeighborhoodVendingInteraction>(new Vector3(0f, 0f, 3f), v =>
    {
        v.button = Child("Button", v.transform);
        v.can = Child("Can", v.transform);
    });

    /// <summary>
    /// Turns an angle reported as 0 to 360 into a signed one, so 350 becomes -10 and small tilts
    /// either side of level compare properly.
    /// </summary>
    private float CameraPitch() => Rotation.ToEuler(scene.cam.ovCamera!.transform.localRotation).X is var x && x > 180f ? x - 360f : Rotation.ToEuler(scene.cam.ovCamera!.transform.localRotation).X;

    [Fact]
    public void The_vending_look_down_eases_in_and_out_at_its_pace_and_never_stacks()
    {
        var vending = Vending();
        vending.Interact();
        Assert.True(vending.can!.sceneObject.activeSelf);
        Step(6); // 6 frames at 95 degrees a second
        // Six frames at 60 a second give 6 × 95 / 60 = 9.5 degrees, still short of the full 26,
        // which takes about 0.27 s.
        Assert.Equal(6 * 95f / 60f, vending.tilt, 2);
        Assert.Equal(vending.tilt, CameraPitch(), 1);
        StepSeconds(1f);
        Assert.Equal(26f, vending.tilt, 3);
        Assert.Equal(26f, CameraPitch(), 1); // applied once, not every frame
        StepSeconds(2f); // past the look time
        Assert.Equal(0f, vending.tilt);
        Assert.Equal(0f, CameraPitch(), 1);
    }

    [Fact]
    public void Walking_away_ends_the_look_down()
    {
        var vending = Vending();
        vending.Interact();
        StepSeconds(0.5f);
        // Puts the avatar 2.5 beyond the prop's reach. The test ends 1 s after the use, when an
        // undisturbed look-down is still at its full 26 degrees, so only the distance can have
        // ended it.
        character.transform.position = new Vector3(0f, 0f, 3f + vending.interactionDistance + 2.5f);
        StepSeconds(0.5f);
        Assert.Equal(0f, vending.tilt);
    }

    [Fact]
    public void A_camera_turned_by_someone_else_keeps_that_turn()
    {
        var vending = Vending();
        vending.Interact();
        StepSeconds(0.5f);
        var camera = scene.cam.ovCamera!.transform;
        camera.localRotation = Rotation.Euler(10f, 0f, 0f); // the rig turns it meanwhile
        Step();
        float tilt = vending.tilt;
        Assert.Equal(10f + tilt, CameraPitch(), 1); // the offset was dropped, not undone, then applied on the new turn
        // With the prop disabled its tilt is withdrawn, and what is left must be the 10 degrees
        // set from outside.
        vending.enabled = false;
        Step();
        Assert.Equal(10f, CameraPitch(), 1);
    }

    [Fact]
    public void Two_assists_asking_at_once_give_the_larger_tilt_once()
    {
        var camera = scene.cam.ovCamera!.transform;
        camera.localRotation = Quaternion.Identity;
        var asker = new SceneObject("Asker").AddComponent<TiltAsker>();
        asker.camera = camera;
        asker.degrees = 8f;
        var other = new SceneObject("Other").AddComponent<TiltAsker>();
        other.camera = camera;
        other.degrees = 5f;
        // Ten frames of both requests must give 8, not 5 + 8 = 13 and not a sum that grows with
        // each frame.
        Step(10);
        Assert.Equal(8f, CameraPitch(), 2);
        // Once the larger request stops, the smaller one still being made takes over, and with
        // neither the camera returns to level.
        asker.enabled = false;
        Step();
        Assert.Equal(5f, CameraPitch(), 2);
        other.enabled = false;
        Step();
        Assert.Equal(0f, CameraPitch(), 2);
    }

    /// <summary>
    /// The last three rows cover a radius of zero or less, where dividing distance by radius would
    /// give infinity, NaN or a meaningless ratio; the answer must be plain silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 22f, 1f)]
    [InlineData(11f, 22f, 0.5f)]
    [InlineData(22f, 22f, 0f)] // exactly at the radius: silent
    [InlineData(5f, 0f, 0f)] // no reach: silent, never NaN
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void Prop_sounds_fade_smoothly_to_nothing_at_their_radius(float distance, float radius, float expected)
    {
        Assert.Equal(expected, NeighborhoodPropAudio.Falloff(distance, radius), 4);
    }

    [Fact]
    public void A_prop_sound_at_the_prop_plays_at_its_gain_times_the_effects_volume()
    {
        var audio = new SceneObject("Audio", game.map!.transform).AddComponent<NeighborhoodPropAudio>();
        audio.transform.position = character.transform.position;
        float effects = Hub.GetComponentInChildren<Orvane.Hearthkit.SoundManager>(true)!.GetEffectsVolume();
        // At no distance the falloff is 1, so only the 0.55 gain and the player's effects volume
        // remain. At 22 units, the edge of its reach, the volume must be exactly 0.
        Assert.Equal(0.55f * effects, audio.Volume(), 4);
        audio.transform.position = character.transform.position + new Vector3(22f, 0f, 0f);
        Assert.Equal(0f, audio.Volume());
    }
}

/// <summary>An assist that asks for a tilt every frame while enabled.</summary>
internal sealed class TiltAsker : Behaviour
{
    public Transform? camera;
    public float degrees;

    /// <summary>
    /// A request counts only for the frame it is made in, so it is repeated every frame, and
    /// disabling this component is enough to withdraw it.
    /// </summary>
    public override void LateUpdate() => CameraPitchAssist.Request(camera, degrees);
}
