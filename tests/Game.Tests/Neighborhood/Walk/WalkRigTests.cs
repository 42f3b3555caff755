/*
 * Checks the first-person walking rig: camera framing, keys, touch and mouse input, movement,
 * falling, view pitch, and the quality settings raised by the district lighting. Rig builds a
 * walker with a view, usually over a floor. Most movement tests call the walker's Step directly
 * with chosen input and time, while ReadTouches is fed lists of fingers by hand. Tests of keys and
 * mouse go through InputFeed and need an engine step before the input counts. The move finger is
 * state kept between ReadTouches calls, so the order of those calls matters.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.Neighborhood;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class WalkRigTests : EngineTest
{
    /// <summary>
    /// A portrait screen: x below 540 is the left half, where a finger can start walking. Both the
    /// stick reach and the look speed are fractions of the height.
    /// </summary>
    private const float Width = 1080f, Height = 1920f;

    /// <summary>
    /// The floor's top lies at y 0, where the walker starts. The walker stays inactive until its
    /// view is assigned, since the starting pitch is taken from the view: 350 degrees, read as -10.
    /// The final sync makes physics aware of the new colliders before the first move.
    /// </summary>
    private static ArcadeDistrictWalk Rig(bool floor = true)
    {
        if (floor)
        {
            var ground = new SceneObject("floor");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        }
        var o = new SceneObject("Walker");
        o.SetActive(false);
        o.AddComponent<CharacterController>();
        var walk = o.AddComponent<ArcadeDistrictWalk>();
        var view = new SceneObject("View", o.transform);
        view.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        view.transform.localEulerAngles = new Vector3(350f, 0f, 0f);
        walk.view = view.transform;
        o.SetActive(true);
        Physics.SyncTransforms();
        return walk;
    }

    private static Touch Finger(int id, TouchPhase phase, float x, float y, float dx = 0f, float dy = 0f) =>
        new() { fingerId = id, phase = phase, position = new Vector2(x, y), deltaPosition = new Vector2(dx, dy) };

    /// <summary>
    /// The vertical angle is the larger of 60 and what 56 degrees across requires. At 9:16, tan 28
    /// = 0.532, divided by 0.5625 gives 0.945, whose arc tangent doubled is 86.8. At 16:9 the same
    /// sum gives only about 33, so 60 stands.
    /// </summary>
    [Theory]
    [InlineData(9f / 16f, 86.8f, 0.72f, -0.64f)]
    [InlineData(16f / 9f, 60f, 0.82f, -0.44f)]
    [InlineData(1f, 60f, 0.82f, -0.44f)]        // square: the vertical floor wins (56 degrees across needs only 56 up)
    [InlineData(0.79f, 67.9f, 0.72f, -0.64f)]   // just tall
    [InlineData(0.8f, 67.2f, 0.82f, -0.44f)]    // the large pose from 0.8 on
    public void The_view_stays_wide_enough_and_the_hands_fit_the_screen_shape(float aspect, float fov, float scale, float y)
    {
        Assert.Equal(fov, ArcadeDistrictFraming.FieldOfView(aspect), 1);
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.aspect = aspect;
        var hands = new SceneObject("Hands", camObject.transform).AddComponent<ArcadeDistrictHands>();
        var framing = camObject.AddComponent<ArcadeDistrictFraming>();
        // Called directly, so that the camera and hands are fitted at once without waiting for a
        // frame.
        framing.Frame();
        Assert.Equal(fov, cam.fieldOfView, 1);
        Assert.Equal(new Vector3(scale), hands.transform.localScale);
        Assert.Equal(new Vector3(0f, y, 0.65f), hands.transform.localPosition);
        // The horizontal view never drops below 56 degrees.
        float across = 2f * MathF.Atan(MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * aspect) * 180f / MathF.PI;
        // The small margin allows for rounding, since narrow shapes land right on 56.
        Assert.True(across >= 56f - 0.01f, $"only {across} degrees across");
    }

    /// <summary>
    /// Opposite keys cancel out, and two keys at right angles give (1, 1) unshortened; evening out
    /// the diagonal is left to the walking step.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Z }, 0f, 1f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Q }, -1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    public void Keys_of_both_letter_layouts_walk(Key[] keys, float x, float z)
    {
        foreach (var k in keys) InputFeed.SetKey(k, true);
        // The fed keys are only seen once the engine has taken a step.
        Step(1);
        Assert.Equal(new Vector2(x, z), ArcadeDistrictWalk.KeyMove());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]      // W + D: diagonal, not faster
    [InlineData(0.2f, 0f)]    // a small finger offset still walks at full speed
    [InlineData(-1f, -1f)]
    public void Any_move_input_walks_at_speed(float x, float z)
    {
        var walk = Rig();
        walk.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        // Lets the walker settle on the floor first, so that the measured walk starts grounded.
        for (int i = 0; i < 5; i++) { walk.Step(Vector2.Zero, Vector2.Zero, Frame); }
        Assert.True(walk.controller!.isGrounded);
        var start = walk.transform.position;
        // Sixty frames make one second, so the distance covered equals the speed. The input's
        // length is ignored: 0.2 must cover as much ground as 1.
        for (int i = 0; i < 60; i++) walk.Step(new Vector2(x, z), Vector2.Zero, Frame);
        var moved = walk.transform.position - start;
        Assert.Equal(walk.speed, new Vector2(moved.X, moved.Z).Length(), 1);
        // Turned to face +x: forward input goes along +x, right input along -z.
        var expected = Vector3.Normalize(new Vector3(z, 0f, -x));
        // For W + D the expected direction is (1, 0, -1) normalised, about 0.71 and -0.71.
        Assert.Equal(expected.X, moved.X / walk.speed, 1);
        Assert.Equal(expected.Z, moved.Z / walk.speed, 1);
    }

    [Fact]
    public void It_falls_with_gravity_up_to_the_top_speed_and_rests_on_the_ground()
    {
        var walk = Rig(floor: false);
        // Half a second from rest gives -10, so gravity adds 20 units per second each second. Ten
        // more such steps would reach -110 without the limit.
        walk.Step(Vector2.Zero, Vector2.Zero, 0.5f);
        Assert.Equal(-10f, walk.fall, 3);
        for (int i = 0; i < 10; i++) walk.Step(Vector2.Zero, Vector2.Zero, 0.5f);
        Assert.Equal(-ArcadeDistrictWalk.MaxFall, walk.fall);

        var grounded = Rig();
        for (int i = 0; i < 3; i++) grounded.Step(Vector2.Zero, Vector2.Zero, Frame);
        Assert.True(grounded.controller!.isGrounded);
        grounded.Step(Vector2.Zero, Vector2.Zero, Frame);
        // On the ground the fall speed is held at a fixed value instead of building up, so
        // stepping off an edge does not begin with a stored plunge.
        Assert.Equal(ArcadeDistrictWalk.GroundedFall, grounded.fall);
        Assert.InRange(grounded.transform.position.Y, 0f, 0.05f);
    }

    /// <summary>
    /// Looking up lowers the pitch, and the limit applies after the sum: -10 - (-100) = 90 is cut
    /// to 65, -10 - 100 = -110 to -65, while -10 - (-50) = 40 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, -20f)]       // from -10 (350), looking up by 10
    [InlineData(-100f, 65f)]
    [InlineData(100f, -65f)]
    [InlineData(-50f, 40f)]
    public void The_view_pitch_is_clamped_to_65_degrees(float lookUp, float expected)
    {
        var walk = Rig();
        Assert.Equal(-10f, walk.pitch, 3);
        walk.Step(Vector2.Zero, new Vector2(0f, lookUp), Frame);
        Assert.Equal(expected, walk.pitch, 3);
        // Euler angles may read back as 340 for -20, so they are brought to a signed range before
        // comparing.
        Assert.Equal(expected, ArcadeDistrictWalk.Signed(walk.view!.localEulerAngles.X), 2);
    }

    [Fact]
    public void A_second_finger_on_the_left_does_not_take_over_and_a_right_finger_only_looks()
    {
        var walk = Rig();
        Vector2 move = default, look = default;
        // A finger that begins on the left becomes the move finger, and the place where it landed
        // becomes the centre of the stick.
        walk.ReadTouches([Finger(3, TouchPhase.Began, 200f, 400f)], Width, Height, ref move, ref look);
        Assert.Equal(3, walk.moveFinger);
        Assert.Equal(new Vector2(200f, 400f), walk.touchOrigin);

        // The first finger moves right by a reach; a second finger lands on the left; a third drags on the right.
        move = look = default;
        // The reach is 0.12 x 1920 = 230.4 pixels, so moving that far right gives a full 1. The
        // right finger's drag is scaled by 140 / 1920: 40 pixels give about 2.92 degrees and -20
        // give about -1.46.
        walk.ReadTouches(
            [Finger(3, TouchPhase.Moved, 200f + 0.12f * Height, 400f), Finger(5, TouchPhase.Began, 100f, 300f), Finger(6, TouchPhase.Moved, 900f, 500f, 40f, -20f)],
            Width, Height, ref move, ref look);
        Assert.Equal(3, walk.moveFinger);
        Assert.Equal(new Vector2(200f, 400f), walk.touchOrigin);
        Assert.Equal(1f, move.X, 4);
        Assert.Equal(0f, move.Y, 4);
        Assert.Equal(40f * 140f / Height, look.X, 4);
        Assert.Equal(-20f * 140f / Height, look.Y, 4);

        // The second left finger moving never looks nor walks.
        move = look = default;
        // A left finger that lost the race for the stick has no role at all, even when it drags by
        // 50 pixels.
        walk.ReadTouches([Finger(5, TouchPhase.Moved, 150f, 350f, 50f, 50f)], Width, Height, ref move, ref look);
        Assert.Equal(Vector2.Zero, move);
        Assert.Equal(Vector2.Zero, look);

        // The move finger lifts: the next left finger to begin moves.
        walk.ReadTouches([Finger(3, TouchPhase.Ended, 300f, 400f)], Width, Height, ref move, ref look);
        Assert.Equal(-1, walk.moveFinger);
        // The stick is free again only after its finger has ended; a finger that begins on the
        // left then takes it.
        walk.ReadTouches([Finger(7, TouchPhase.Began, 120f, 200f)], Width, Height, ref move, ref look);
        Assert.Equal(7, walk.moveFinger);

        // Disabling forgets it.
        walk.enabled = false;
        Assert.Equal(-1, walk.moveFinger);
    }

    [Fact]
    public void A_cancelled_move_finger_is_let_go_and_a_right_finger_cannot_become_the_move_finger()
    {
        var walk = Rig();
        Vector2 move = default, look = default;
        // 800 lies beyond the middle at 540, so this finger may look but never claims the stick.
        walk.ReadTouches([Finger(1, TouchPhase.Began, 800f, 400f)], Width, Height, ref move, ref look);
        Assert.Equal(-1, walk.moveFinger);
        walk.ReadTouches([Finger(2, TouchPhase.Began, 10f, 10f)], Width, Height, ref move, ref look);
        // A cancelled touch sends no end, so it has to free the stick as well, or walking would
        // stay bound to a finger that is gone.
        walk.ReadTouches([Finger(2, TouchPhase.Canceled, 40f, 10f)], Width, Height, ref move, ref look);
        Assert.Equal(-1, walk.moveFinger);
    }

    [Fact]
    public void The_right_mouse_button_looks_by_the_mouse_motion()
    {
        var walk = Rig();
        // The window this game's screen already has: a size of our own would stay with the input for the tests after.
        InputFeed.SetScreenSize(Handheld.Engine.Hosting.Screen.width, Handheld.Engine.Hosting.Screen.height);
        InputFeed.SetPointer(new Vector2(500f, 500f), false);
        InputFeed.SetMouseButton(1, true);
        // This step takes in the pointer's starting place with the button already down, so the yaw
        // read next is a clean base for the 30 pixel move.
        Step(1);
        float yaw = walk.transform.eulerAngles.Y;
        InputFeed.SetPointer(new Vector2(530f, 500f), false);
        Step(1);
        // 30 pixels right: 30 x 0.1 axis units x 2 degrees.
        Assert.Equal(6f, Mathf.DeltaAngle(yaw, walk.transform.eulerAngles.Y), 2);
        InputFeed.SetMouseButton(1, false);
        // With the button up, a further 70 pixels must leave the yaw where it was.
        InputFeed.SetPointer(new Vector2(600f, 500f), false);
        Step(1);
        Assert.Equal(6f, Mathf.DeltaAngle(yaw, walk.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void The_lighting_raises_quality_while_on_and_puts_the_old_settings_back()
    {
        // Each starting value differs from the raised one, so both the raise and the return are
        // visible.
        QualitySettings.shadows = ShadowQuality.HardOnly;
        QualitySettings.shadowResolution = ShadowResolution.Low;
        QualitySettings.shadowDistance = 30f;
        QualitySettings.antiAliasing = 0;
        var o = new SceneObject("Lighting");
        var lighting = o.AddComponent<ArcadeDistrictLighting>();
        Assert.Equal((ShadowQuality.All, ShadowResolution.High, 55f, 4),
            (QualitySettings.shadows, QualitySettings.shadowResolution, QualitySettings.shadowDistance, QualitySettings.antiAliasing));
        // The lighting has to remember the values it found when it was enabled; the settings are
        // global and would otherwise stay raised for everything that follows.
        lighting.enabled = false;
        Assert.Equal((ShadowQuality.HardOnly, ShadowResolution.Low, 30f, 0),
            (QualitySettings.shadows, QualitySettings.shadowResolution, QualitySettings.shadowDistance, QualitySettings.antiAliasing));
        Assert.False(lighting.applied);
    }

    [Fact]
    public void A_steady_walking_frame_allocates_nothing()
    {
        var walk = Rig();
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.D, true);
        // Brings the walker up to a steady walk first, so that start-up allocations are over
        // before the measured 30 steps.
        Step(30);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(30)));
    }
}
