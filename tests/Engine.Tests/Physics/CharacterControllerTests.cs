/*
 * Tests how a CharacterController moves through colliders: falling, sliding, stepping, climbing
 * slopes, being pushed free and reporting its contacts. A typical test builds scenery with Build,
 * places a capsule with Walker, calls Physics.SyncTransforms so the scenery is where its
 * transforms say, then calls Move directly or through Walk. The result is read back from the
 * controller's transform, collisionFlags, isGrounded, groundNormal or velocity. Expected stopping
 * places follow from the capsule's radius of 0.5, its 2 m height and the Skin gap, so changing any
 * of these shifts the numbers in the tests.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class CharacterControllerTests : EngineTest
{
    /// <summary>
    /// Gap left between capsule and obstacle. A wall face at x = 3 therefore stops the centre at 3
    /// - 0.5 - 0.02 = 2.48.
    /// </summary>
    private const float Skin = 0.02f;

    /// <summary>A 2 m capsule of radius 0.5 whose feet stand at <paramref name="feet"/>.</summary>
    private static CharacterController Walker(Vector3 feet)
    {
        var o = new SceneObject("walker");
        o.transform.position = feet;
        var c = o.AddComponent<CharacterController>();
        c.skinWidth = Skin;
        return c;
    }

    /// <summary>Moves once a frame for <paramref name="frames"/> frames, falling like a walker does.</summary>
    private static void Walk(CharacterController c, Vector3 perFrame, int frames)
    {
        // One sync is enough because the scenery stays still during the loop. The small downward
        // part of each move keeps pressing the capsule to the ground, so isGrounded and the Below
        // flag describe the last frame too.
        Physics.SyncTransforms();
        for (int i = 0; i < frames; i++) c.Move(perFrame + new Vector3(0f, -0.05f, 0f));
    }

    [Fact]
    public void It_falls_onto_the_floor_stands_a_skin_above_it_and_is_grounded()
    {
        Build.Floor();
        var c = Walker(new Vector3(0, 1.5f, 0));
        Physics.SyncTransforms();
        // 1.5 - 0.4 leaves the feet at 1.1, well clear of the floor, so the whole move is carried
        // out and no flag is set.
        var flags = c.Move(new Vector3(0, -0.4f, 0));
        Assert.False(c.isGrounded);
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(1.1f, c.transform.position.Y, 3);

        // Unhindered this would end at y = -1.9; the floor cuts it short at the skin height.
        flags = c.Move(new Vector3(0, -3f, 0));
        Assert.True(c.isGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(Skin, c.transform.position.Y, 2);
        Assert.Equal(1f, c.groundNormal.Y, 3);

        // Another small fall keeps it where it is, still grounded.
        c.Move(new Vector3(0, -0.03f, 0));
        Assert.True(c.isGrounded);
        Assert.Equal(Skin, c.transform.position.Y, 2);
    }

    [Fact]
    public void Without_any_collider_it_moves_freely_and_is_never_grounded()
    {
        var c = Walker(Vector3.Zero);
        Assert.Equal(CollisionFlags.None, c.Move(new Vector3(1, -2, 3)));
        Assert.Equal(new Vector3(1, -2, 3), c.transform.position);
        Assert.False(c.isGrounded);
    }

    [Theory]
    // A wall facing -x at x = 3: straight in stops at the wall; a diagonal keeps its z and slides along.
    [InlineData(0.2f, 0f, 2.48f, 0f)]
    [InlineData(0.2f, 0.2f, 2.48f, 4f)]
    [InlineData(0.2f, -0.1f, 2.48f, -2f)]
    // Walking away or along it never touches it.
    [InlineData(-0.1f, 0f, -2f, 0f)]
    [InlineData(0f, 0.1f, 0f, 2f)]
    public void Against_a_wall_it_stops_a_skin_short_and_slides_along_it(float dx, float dz, float endX, float endZ)
    {
        Build.Floor();
        Build.Add<BoxCollider>("wall", new Vector3(3.5f, 1.5f, 0), b => b.size = new Vector3(1, 3, 20));
        var c = Walker(new Vector3(0, Skin, 0));
        // Twenty frames of 0.2 ask for 4 units in x, more than the 2.48 available, so the capsule
        // is still pressing on the wall in the last frame. The z part is not shortened: 20 * 0.2 =
        // 4.
        Walk(c, new Vector3(dx, 0, dz), 20);
        var p = c.transform.position;
        Assert.Equal(endX, p.X, 1);
        Assert.Equal(endZ, p.Z, 1);
        Assert.Equal(Skin, p.Y, 1);
        Assert.True(c.isGrounded);
        // Only the rows that end at the wall have an endX above 2.4, so this picks out the cases
        // in which the last move must report Sides.
        bool touches = endX > 2.4f;
        Assert.Equal(touches, (c.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1.0f, false)]
    public void While_grounded_it_climbs_a_ledge_up_to_the_step_height(float ledge, bool climbs)
    {
        Build.Floor();
        // The ledge's top at y = ledge, its face at x = 2.
        Build.Add<BoxCollider>("ledge", new Vector3(7, ledge * 0.5f, 0), b => b.size = new Vector3(10, ledge, 10));
        var c = Walker(new Vector3(0, Skin, 0));
        // Two frames of falling alone ground the controller first, since the step up is expected
        // only while it is grounded.
        Walk(c, Vector3.Zero, 2);
        // Asks for 40 * 0.1 = 4 units. A climber may lose up to half a unit at the ledge; a
        // blocked one stops at 2 - 0.5 - 0.02 = 1.48.
        Walk(c, new Vector3(0.1f, 0, 0), 40);
        var p = c.transform.position;
        if (climbs)
        {
            Assert.InRange(p.X, 3.5f, 4f);
            Assert.Equal(ledge + Skin, p.Y, 1);
        }
        else
        {
            Assert.Equal(1.48f, p.X, 1);
            Assert.Equal(Skin, p.Y, 1);
        }
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void In_the_air_it_does_not_step_up_a_ledge()
    {
        Build.Add<BoxCollider>("ledge", new Vector3(7, 0.1f, 0), b => b.size = new Vector3(10, 0.2f, 10));
        // Hanging just beside the ledge with nothing below: a sideways move meets its face.
        var c = Walker(new Vector3(0, 0.05f, 0));
        Physics.SyncTransforms();
        c.Move(new Vector3(3f, 0, 0));
        // The rounded foot (its sphere's centre 0.55 up) meets the ledge's top edge, 0.2 up, and stops there.
        float touch = 2f - MathF.Sqrt(0.25f - 0.35f * 0.35f);
        Assert.InRange(c.transform.position.X, touch - 0.05f, touch);
        // An unchanged height shows that the ledge was not stepped onto, although at 0.2 it is
        // lower than ledges climbed from the ground.
        Assert.Equal(0.05f, c.transform.position.Y, 3);
        Assert.False(c.isGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void It_walks_up_a_slope_it_can_stand_on_and_is_blocked_by_a_steeper_one(float degrees, bool walksUp)
    {
        Build.Floor();
        // A long ramp rising toward +x from x = 2.
        float a = degrees * MathF.PI / 180f;
        // The centre is 10 along the slope from the foot and half the thickness below the surface.
        // That puts the lower edge of the top face at y = 0 and x = 2 - 0.5 sin a, about 1.83 at
        // 20 degrees, so the ramp starts flush with the floor.
        Build.Add<BoxCollider>("ramp", new Vector3(2 + 10 * MathF.Cos(a), 10 * MathF.Sin(a) - 0.5f * MathF.Cos(a), 0), b =>
        {
            b.size = new Vector3(20, 1, 10);
            b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        });
        var c = Walker(new Vector3(0, Skin, 0));
        Walk(c, Vector3.Zero, 2);
        Walk(c, new Vector3(0.05f, 0, 0), 100);
        var p = c.transform.position;
        if (walksUp)
        {
            Assert.True(p.X > 5f, $"stuck at {p}");
            Assert.True(p.Y > 1f, $"did not climb: {p}");
            Assert.True(c.isGrounded);
            // The normal of a face tilted by a is (-sin a, cos a, 0), so its Y is about 0.94 at 20
            // degrees and 0.82 at 35.
            Assert.Equal(MathF.Cos(a), c.groundNormal.Y, 2);
        }
        else
        {
            Assert.True(p.Y < 0.6f, $"climbed a {degrees} degree slope: {p}");
            Assert.True(p.X < 2.5f, $"went into the slope: {p}");
        }
    }

    [Fact]
    public void A_ceiling_stops_a_rise_and_reports_above()
    {
        Build.Add<BoxCollider>("ceiling", new Vector3(0, 3.5f, 0), b => b.size = new Vector3(10, 1, 10));
        var c = Walker(Vector3.Zero);
        Physics.SyncTransforms();
        Assert.Equal(CollisionFlags.Above, c.Move(new Vector3(0, 5, 0)));
        // The ceiling's underside is at y = 3 and the capsule is 2 high, so the feet stop at 3 - 2
        // - 0.02 = 0.98.
        Assert.Equal(1f - Skin, c.transform.position.Y, 2);
    }

    [Fact]
    public void Triggers_other_layers_and_its_own_colliders_are_not_obstacles()
    {
        Build.Floor();
        Build.Add<BoxCollider>("zone", new Vector3(3, 1, 0), b => { b.isTrigger = true; b.size = new Vector3(1, 2, 10); });
        Build.Add<BoxCollider>("ghost", new Vector3(5, 1, 0), b => { b.size = new Vector3(1, 2, 10); b.sceneObject.layer = 9; });
        var c = Walker(new Vector3(0, Skin, 0));
        // Clears only bit 9, the ghost's layer; the floor's layer stays in the mask.
        c.collisionMask = ~(1 << 9);
        // A second collider on the walker's own object, covering the same space, would block every
        // move if it counted as an obstacle.
        c.sceneObject.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        Walk(c, new Vector3(0.1f, 0, 0), 80);
        // 80 * 0.1 = 8 means that nothing held it back, and x = 8 is still on the floor, which
        // ends at x = 10. Flags of exactly Below rule out a side contact in the last move.
        Assert.Equal(8f, c.transform.position.X, 1);
        Assert.Equal(CollisionFlags.Below, c.collisionFlags);
    }

    [Fact]
    public void Started_inside_a_box_it_is_pushed_out_before_moving()
    {
        Build.Floor();
        Build.Add<BoxCollider>("crate", new Vector3(0.8f, 0.5f, 0), b => b.size = Vector3.One);
        var c = Walker(new Vector3(0, Skin, 0));
        Physics.SyncTransforms();
        // The move points straight down, so any change in x comes from pushing the capsule out of
        // the crate. The overlap is 0.5 - 0.3 = 0.2, and the range checked leaves up to 0.03 more
        // for the skin.
        c.Move(new Vector3(0, -0.03f, 0));
        Physics.SyncTransforms();
        // The shallowest way out is toward -x: the capsule's side (radius 0.5) clears the crate's face at 0.3.
        Assert.InRange(c.transform.position.X, -0.23f, -0.2f);
        Assert.Equal(Skin, c.transform.position.Y, 2);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_frame_time()
    {
        Build.Floor();
        Build.Add<BoxCollider>("wall", new Vector3(2, 1.5f, 0), b => b.size = new Vector3(1, 3, 20));
        var c = Walker(new Vector3(0, Skin, 0));
        var mover = c.sceneObject.AddComponent<Pusher>();
        mover.perSecond = new Vector3(6, 0, 0);
        Step(1);
        Assert.Equal(6f, c.velocity.X, 2);
        Step(30);
        // The mover still asks for 6 units a second, but the wall allows no movement. Velocity
        // therefore reflects the distance really covered, not the distance requested.
        Assert.Equal(0f, c.velocity.X, 2);
        // Wall face at 1.5, less radius and skin: 1.5 - 0.5 - 0.02 = 0.98.
        Assert.Equal(0.98f, c.transform.position.X, 1);
    }

    /// <summary>
    /// Scales its request by the frame time, so an unhindered velocity comes out as perSecond
    /// whatever the frame length.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 perSecond;
        public override void Update() => GetComponent<CharacterController>()!.Move(perSecond * Time.deltaTime);
    }

    [Fact]
    public void A_steady_move_allocates_nothing()
    {
        Build.Floor();
        Build.Add<BoxCollider>("wall", new Vector3(3.5f, 1.5f, 0), b => b.size = new Vector3(1, 3, 20));
        var c = Walker(new Vector3(0, Skin, 0));
        // Warm-up: 30 * 0.2 = 6 units in x carries the walker to the wall, so the measured moves
        // begin with floor contact and wall sliding already under way.
        Walk(c, new Vector3(0.2f, 0, 0.1f), 30);
        long bytes = FewestAllocatedBytes(() => Walk(c, new Vector3(0.2f, 0, 0.1f), 60));
        Assert.Equal(0, bytes);
    }
}
