/*
 * Plays the club's intro and result scenes on a room built by hand, and checks where the guest and
 * camera stand, what is heard and how long each part takes. The constructor supplies what the room
 * looks up: a guest with a right hand, the cartridge and picture resources, a screen and the
 * marker positions. A test then opens the invitations, selects one and steps through the phases
 * with StepUntil, which has to be asked for them in the order they occur. PuffRecordingRoom stands
 * in for the plain room so that puffs can be counted.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Rivals.Club;

/// <summary>A room that remembers its puffs.</summary>
public class PuffRecordingRoom : SalonRoom
{
    public readonly List<(Vector3 at, Color color)> puffs = new();
    /// <summary>
    /// The base method is not called, so a puff leaves only this record.
    /// </summary>
    protected internal override void Puff(Vector3 at, Color color) => puffs.Add((at, color));
}

/// <summary>The guest's walk in with the cartridge, the countdowns, the skip and the reaction, on a club with a screen.</summary>
public sealed class ClubChoreographyTests : ClubTest
{
    private readonly Texture2D packed = new(256, 256) { name = "Packed pictures" };

    /// <summary>
    /// The room type passed to the base is what makes the cast in Room valid.
    /// </summary>
    public ClubChoreographyTests() : base(typeof(PuffRecordingRoom))
    {
        // A guest with a right hand, a cartridge model with a collider and a picture packed in a larger texture.
        SceneObject look;
        // Objects made inside this scope belong to a template, so the guest's look is a source to
        // copy and not a figure standing in the scene.
        using (Runtime.BeginTemplate())
        {
            look = new SceneObject("Guest", typeof(Handheld.Engine.Animation.Animator));
            new SceneObject("rig:Hips", look.transform);
            new SceneObject("rig:RightHand", look.transform.Find("rig:Hips")!).transform.localPosition = new Vector3(0.3f, 1f, 0f);
        }
        room.catalog!.entries[1].visual = look;
        Resources.RegisterTemplate("Cartidges/Cartridge4", () => new SceneObject("Cartridge4", typeof(BoxCollider)));
        // The picture covers only part of its texture, so a room that showed the whole texture
        // would be caught by the scale and offset check in the skip test.
        Resources.Register("GameImgs/MiniGameImg4", () => Sprite.Create(packed, new Rect(64f, 0f, 128f, 128f), new Vector2(0.5f, 0.5f)));
        var screen = new SceneObject("Screen", room.transform, typeof(MeshFilter), typeof(MeshRenderer));
        screen.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Quad();
        screen.transform.localPosition = new Vector3(0f, 2f, 12f);
        screen.transform.localScale = new Vector3(4f, 2.4f, 1f);
        room.screen = screen.GetComponent<MeshRenderer>();
        room.displayMaterial = new Material(Shader.Find("Unlit/Texture")) { name = "Screen" };
        room.entrance!.localPosition = new Vector3(0f, 0f, 0.6f);
        room.cartridgeSlot!.localPosition = new Vector3(2.9f, 2f, 11.6f);
        room.guestSeat!.localPosition = new Vector3(2.6f, 0f, 9.6f);
        room.screenView!.localPosition = new Vector3(0f, 2f, 4f);
    }

    private PuffRecordingRoom Room => (PuffRecordingRoom)room;

    /// <summary>
    /// Steps until the phase is reached or the limit runs out, and the assert turns a timeout into
    /// a failure. A phase that has already passed can't be found again.
    /// </summary>
    private void StepUntil(SalonRoom.Phase phase, float limit = 10f)
    {
        for (float t = 0f; room.CurrentPhase != phase && t < limit; t += Frame) Step();
        Assert.Equal(phase, room.CurrentPhase);
    }

    [Fact]
    public void The_guest_walks_in_holding_the_cartridge_slots_it_sits_and_the_round_starts()
    {
        room.OpenInvitations();
        room.SelectInvite(Invite());
        var guest = room.guest!;
        Assert.Equal(SalonRoom.Phase.Arrival, room.CurrentPhase);
        Assert.Equal(room.entrance!.position + room.Offset(2f, 0f, 2f), guest.transform.position);
        // The guest may be greeted by either voice, so only the sum is fixed at one.
        Assert.Equal(1, sound.Count("ChallengerMan1") + sound.Count("ChallengerWoman1"));
        float started = Time.time;

        StepUntil(SalonRoom.Phase.Inserting);
        var cartridge = room.cartridge!;
        Assert.True(room.HoldsCartridge);
        Assert.Equal("rig:RightHand", cartridge.transform.parent!.sceneObject.name);
        // A collider left on would take part in physics while the hand carries the model through
        // the room.
        Assert.False(cartridge.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0.65f, cartridge.transform.lossyScale.X, 3);
        Assert.Equal(room.cartridgeSlot!.position + room.Offset(1.8f, -2f, -1.1f), guest.transform.position);

        StepUntil(SalonRoom.Phase.Seating);
        // An engine object converts to false once it is destroyed, so this checks that the model
        // is gone and not merely let go.
        Assert.False(cartridge);
        Assert.Equal(1, sound.Count("ConnectCard"));
        Assert.Same(packed, room.displayMaterial!.mainTexture);

        StepUntil(SalonRoom.Phase.Playing);
        Assert.Equal(room.guestSeat!.position, guest.transform.position);
        // The parts listed below add up to 3.82 s: 0.95 of walking in, 0.6 of camera and hold,
        // 0.43 at the slot, 0.85 for seat and camera, then 0.99 of countdown. A footstep falls at
        // the start of a walk and every 0.4 s after, so 0.25 s gives one and 0.45 or 0.55 s gives
        // two.
        Assert.Equal(3, sound.Count("8bit_Countdown"));
        // Walks 0.25 + 0.45 + 0.25, camera 0.35, hold 0.25, slot 0.25 + 0.18, seat 0.55, camera 0.3, 3-2-1 0.99.
        Assert.InRange(Time.time - started, 3.82f - 0.1f, 3.82f + 0.1f);
        // Steps every 0.4 s of each walk: 1 + 2 + 1 in, 2 to the seat.
        Assert.Equal(6, sound.played.Count(p => p.name.StartsWith("Footstep_Concrete", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, 0.99f)]
    [InlineData(true, 0.54f)]
    public void The_countdown_counts_three_two_one_in_its_time(bool quick, float seconds)
    {
        room.OpenInvitations();
        var shown = new List<int>();
        var routine = room.StartRoutine(room.Countdown(quick));
        float started = Time.time;
        while (routine.IsRunning && Time.time - started < 3f)
        {
            // Only changes are kept, so the list shows the order of the numbers whatever their
            // length. The first read must already be 3, which means the routine sets it before its
            // first wait.
            if (shown.Count == 0 || shown[^1] != room.CountdownShown) shown.Add(room.CountdownShown);
            Step(1, 0.005f);
        }
        // The closing 0 is read after the routine ends. Had 0 already shown while it ran, the list
        // would hold it twice and fail.
        shown.Add(room.CountdownShown);
        Assert.Equal([3, 2, 1, 0], shown);
        Assert.InRange(Time.time - started, seconds - 0.02f, seconds + 0.02f);
        Assert.Equal(3, sound.Count("8bit_Countdown"));
    }

    [Fact]
    public void Skipping_with_the_cartridge_in_hand_drops_it_seats_the_guest_and_runs_the_quick_countdown_on_the_picture()
    {
        room.OpenInvitations();
        room.SelectInvite(Invite());
        StepUntil(SalonRoom.Phase.Inserting);
        var cartridge = room.cartridge!;
        Assert.True(room.HoldsCartridge);

        room.SkipIntro();
        // The room lets go of the cartridge at once, but the object itself is only checked after a
        // step, because destruction completes with the frame.
        Assert.False(room.cartridge);
        Step();
        Assert.False(cartridge);
        Assert.Equal(SalonRoom.Phase.Seating, room.CurrentPhase);
        Assert.Equal(room.guestSeat!.position, room.guest!.transform.position);
        var material = room.displayMaterial!;
        Assert.Same(packed, material.mainTexture);
        // The sprite starts at x 64 and is 128 wide in a 256 texture, so the scale is 128 / 256 =
        // 0.5 and the offset 64 / 256 = 0.25.
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0f)), (material.mainTextureScale, material.mainTextureOffset));
        float skipped = Time.time;
        StepUntil(SalonRoom.Phase.Playing);
        // Nothing but the quick countdown may remain after a skip, so the wait is its 0.54 s.
        Assert.InRange(Time.time - skipped, 0.54f - 0.05f, 0.54f + 0.05f);
        Assert.Equal(0, sound.Count("ConnectCard"));
        Assert.Equal(3, sound.Count("8bit_Countdown"));
    }

    [Theory]
    [InlineData(0.5f, 0.12f)]
    [InlineData(1f, 0.04f)]
    public void Play_framing_fits_the_screen_to_the_width_and_lifts_by_the_shape(float aspect, float k)
    {
        room.OpenInvitations();
        room.FrameGameplay(aspect);
        var camera = scene.cam.ovCamera!;
        // The screen is 4 units wide and should fill 87 % of the view. At a field of view of 60°
        // the view is 2 × tan 30° = 1.1547 times as high as the distance, so an aspect of 0.5
        // gives d = 7.963.
        float d = 4f / (aspect * 1.1547005f * 0.87f);
        // The camera moves down by k of half the view's height, which raises the screen in the
        // picture. For an aspect of 0.5 that is 7.963 × 0.5774 × 0.12 = 0.552 units.
        var expected = room.screen!.bounds.center - d * room.transform.forward - d * 0.5773503f * k * room.transform.up;
        Assert.Equal(60f, camera.fieldOfView);
        Assert.True(Vector3.Distance(expected, camera.transform.position) < 1e-3f, $"{camera.transform.position} against {expected}");
        Assert.Equal(room.transform.rotation, camera.transform.rotation);
    }

    [Fact]
    public void A_guest_keeps_its_world_size_in_a_club_built_at_twice_the_scale()
    {
        room.transform.localScale = new Vector3(2f, 2f, 2f);
        room.OpenInvitations();
        room.SelectInvite(Invite());
        Assert.Equal(1f, room.guest!.transform.lossyScale.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_result_the_guest_steps_forward_and_only_a_win_puffs_above_the_screen(bool won)
    {
        StartRound();
        room.Finish(won);
        var camera = scene.cam.ovCamera!;
        // The view is set as soon as Finish returns, and the reaction then brings it to
        // ReactionFov within the second that follows.
        Assert.Equal(SalonRoom.ClubViewFov, camera.fieldOfView);
        StepSeconds(1f);
        Assert.Null(room.reaction);
        Assert.Equal(room.RoomPoint(0f, 0f, 6f), room.guest!.transform.position);
        Assert.Equal(SalonRoom.ReactionFov, camera.fieldOfView);
        if (won)
        {
            var (at, color) = Assert.Single(Room.puffs);
            Assert.Equal(room.screen!.bounds.center + room.Offset(0f, 1f, -0.5f), at);
            // The puff takes the theme's mint when a theme is loaded, and the same fixed colour as
            // the room otherwise.
            Assert.Equal(CasualUITheme.Current?.mint ?? new Color(157f / 255f, 233f / 255f, 218f / 255f, 1f), color);
        }
        else Assert.Empty(Room.puffs);
    }
}
