/*
 * Play tests for the neighbourhood basketball: the shot solver, throwing, baskets, freezing while
 * the player is busy, returning home, the thrower's collision grace, feedback and allocation.
 * BasketballFixture builds a floor, the town court and a walking character, and swaps the ball's
 * feedback for one that counts, so a test can read how many throws, bounces and baskets were asked
 * for. Tests then either walk the character into the ball with WalkIntoBall or call TryThrow
 * directly, step the engine, and read the state of the ball. Positions are world metres, while the
 * ball's home, playable area and several distances are in court units, so tests convert through
 * the court transform or TownCourt.NodeScale. The solver tests stand apart and need no scene.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood.Courts;

/// <summary>Counts what the ball asks of its feedback, and still plays it.</summary>
public sealed class CountingBasketballFeedback : NeighborhoodBasketballFeedback
{
    /// <summary>
    /// Running totals since the fixture was built; nothing sets them back, so a test with several
    /// phases must expect the sum, or compare with a value read beforehand as WalkIntoBall does.
    /// </summary>
    public int throws, bounces, rimBounces, baskets;

    public override void Throw() { throws++; base.Throw(); }

    public override void Bounce(float speed, bool hitHoop)
    {
        // Counted before the base class decides whether the bounce may sound, so a bounce that
        // comes too soon to be heard still adds one.
        bounces++;
        if (hitHoop) rimBounces++;
        base.Bounce(speed, hitHoop);
    }

    public override void Basket() { baskets++; base.Basket(); }
}

/// <summary>Pushes the body it sits on at a set velocity before every physics step, as a walking player does.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 velocity;
    /// <summary>
    /// Off until a test turns it on, so a character that is merely placed stays where Place left
    /// it.
    /// </summary>
    public bool walking;

    public override void FixedUpdate()
    {
        if (!walking) return;
        var body = GetComponent<Rigidbody>()!;
        // Written afresh before each step, so a contact that slowed the body in the last step
        // doesn't end the walk. The vertical part is replaced too: a level velocity also wipes out
        // the fall speed gathered so far.
        body.velocity = velocity;
    }
}

/// <summary>
/// The town's own court (two hoops, the ball) on a flat floor, and the player's character with a capsule body and,
/// like the town's avatar can, a second collider on a child.
/// </summary>
public class BasketballFixture : PlayTest
{
    internal readonly NeighborhoodBasketball ball;
    internal readonly Rigidbody body;
    /// <summary>
    /// The feedback the ball calls in these tests; the court's own one is switched off in the
    /// constructor.
    /// </summary>
    internal readonly CountingBasketballFeedback feedback;
    internal readonly Rigidbody walkerBody;
    internal readonly Walker walker;
    /// <summary>
    /// The collider tests hand to TryThrow as the one that touched the ball. The backpack is never
    /// handed over, which lets the grace tests show that it is found through the avatar.
    /// </summary>
    internal readonly CapsuleCollider capsule;
    internal readonly SphereCollider backpack;
    internal readonly NeighborhoodBasketballHoop north, south;

    public BasketballFixture()
    {
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        // With a height of 1 and its centre at -0.5, the floor's top lies at y = 0, the height on
        // which characters are placed. It reaches from x -40 to 160 and from z 0 to 200.
        box.center = new Vector3(60f, -0.5f, 100f);
        box.size = new Vector3(200f, 1f, 200f);

        var map = new SceneObject("Court map");
        ball = TownCourt.AddTo(map);
        body = ball.GetComponent<Rigidbody>()!;
        // Relies on the order of the court's hoops: the first is the one at the far +Z end,
        // towards which the tests throw.
        north = ball.hoops[0];
        south = ball.hoops[1];
        var real = ball.GetComponent<NeighborhoodBasketballFeedback>()!;
        feedback = ball.sceneObject.AddComponent<CountingBasketballFeedback>();
        feedback.ball = ball;
        feedback.visual = real.visual;
        feedback.trail = real.trail;
        feedback.audioSource = real.audioSource;
        feedback.contactClip = real.contactClip;
        feedback.rimClip = real.rimClip;
        feedback.basketClip = real.basketClip;
        feedback.visualScale = real.visualScale;
        // The old feedback shares its visual, trail and audio source with the copy, so it is
        // turned off to leave one component driving them.
        real.enabled = false;
        ball.feedback = feedback;

        var avatar = character.sceneObject;
        // Built inactive and woken once complete, as the avatar's template is: its colliders then join the world whole.
        avatar.SetActive(false);
        walkerBody = avatar.AddComponent<Rigidbody>();
        walkerBody.mass = 60f;
        // Keeps the capsule upright when it pushes against the ball or a wall.
        walkerBody.constraints = RigidbodyConstraints.FreezeRotation;
        capsule = avatar.AddComponent<CapsuleCollider>();
        // Half the height of 1.9, so the capsule's bottom is at the avatar's origin and Place can
        // put the feet on the floor with y = 0.
        capsule.center = new Vector3(0f, 0.95f, 0f);
        capsule.height = 1.9f;
        capsule.radius = 0.4f;
        capsule.sharedMaterial = new PhysicMaterial("Avatar") { dynamicFriction = 0f, staticFriction = 0f };
        var pack = new SceneObject("Backpack", avatar.transform);
        // The sphere reaches from 0.15 to 0.75 behind the avatar's axis, so it sticks out past the
        // capsule's radius of 0.4. Having no rigid body of its own, it belongs to the avatar's
        // body.
        pack.transform.localPosition = new Vector3(0f, 1.2f, -0.45f);
        backpack = pack.AddComponent<SphereCollider>();
        backpack.radius = 0.3f;
        walker = avatar.AddComponent<Walker>();
        avatar.SetActive(true);
        // Parks the character away from the ball, so that a test that only watches the ball isn't
        // disturbed by a touch.
        Place(new Vector3(40f, 0f, 60f), 0f);
        Step(2);
    }

    internal Vector3 BallPosition => body.position;

    /// <summary>Puts the character at <paramref name="at"/> facing <paramref name="yaw"/> degrees, still.</summary>
    internal void Place(Vector3 at, float yaw)
    {
        // A yaw of 0 faces +Z and 90 faces +X, which matches the Atan2(X, Z) the callers use to
        // turn a heading into degrees.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        character.transform.SetPositionAndRotation(at, facing);
        // The body gets the pose as well as the transform; with only one of them moved, physics
        // and scene could disagree about where the character stands until they are next brought in
        // line.
        walkerBody.position = at;
        walkerBody.rotation = facing;
        walkerBody.velocity = Vector3.Zero;
    }

    /// <summary>Puts the ball at rest at a world position.</summary>
    internal void PlaceBall(Vector3 at)
    {
        body.position = at;
        ball.transform.position = at;
        // Both speeds are cleared, since a ball moved in mid-flight would otherwise carry its old
        // motion on from the new place. The armed state of the shot is left as it was.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Walks the character toward the ball from <paramref name="back"/> metres away at <paramref name="speed"/>, facing it, until it throws.</summary>
    internal void WalkIntoBall(float speed, float back = 1.5f, float seconds = 1.5f, Vector3? heading = null)
    {
        // Without a heading the walk goes along +Z, towards the north ring. The heading must not
        // be zero, as normalizing it would give no direction.
        var along = Vector3.Normalize(heading ?? Vector3.UnitZ);
        var start = BallPosition - along * back;
        // The height is set to 0 because the ball's centre lies above the floor while the
        // character's origin is at its feet.
        Place(new Vector3(start.X, 0f, start.Z), MathF.Atan2(along.X, along.Z) * 180f / MathF.PI);
        walker.velocity = along * speed;
        walker.walking = true;
        // The player walks on until the ball is thrown, then stops.
        int throws = feedback.throws;
        // The limit ends the walk even if the ball is missed, so callers must check the throw
        // count themselves. At 2.5 m/s a limit of 0.6 s covers the whole 1.5 m to the ball's
        // centre, and the surfaces meet sooner.
        float until = Time.time + seconds;
        while (Time.time < until && feedback.throws == throws) Step();
        walker.walking = false;
        walkerBody.velocity = Vector3.Zero;
    }

    /// <summary>The court point in world space: court units of the design frame.</summary>
    internal static Vector3 World(float x, float y, float z) => new Vector3(x, y, z) * TownCourt.NodeScale;
}

/// <summary>
/// Pure arithmetic on the solver, hence no fixture: gravity and step length are passed in rather
/// than taken from the engine.
/// </summary>
public sealed class BasketballTrajectoryTests
{
    /// <summary>
    /// Start, target and clearance. The shots cover a straight lob up to rim height, a long one
    /// with a sideways part, and one that starts above its target, where the apex must be measured
    /// from the start instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Shots => new()
    {
        { new Vector3(0f, 0.2f, 0f), new Vector3(0f, 2.85f, 14f), 2.4f },
        { new Vector3(3f, 0.2f, -2f), new Vector3(-4f, 3.05f, 20f), 6f },
        { new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 2f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_solved_shot_lands_on_its_target_after_its_seconds_under_stepped_gravity(Vector3 from, Vector3 target, float clearance)
    {
        var gravity = new Vector3(0f, -9.81f, 0f);
        const float step = 0.02f;
        Assert.True(NeighborhoodBasketballTrajectory.TrySolve(from, target, clearance, gravity, step, out var v, out float seconds));
        var landed = NeighborhoodBasketballTrajectory.Position(from, v, gravity, step, seconds);
        Assert.True(Vector3.Distance(target, landed) < 1e-3f, $"landed at {landed}");

        // Stepping the way the physics does (velocity first, then position) reaches the same points.
        var p = from;
        var velocity = v;
        // Forty steps are 0.8 s of flight. Adding gravity before moving makes the ball fall g *
        // step * t / 2 further than the smooth parabola, here 9.81 * 0.02 * 0.8 / 2 = 0.078 m, far
        // beyond the tolerance, so Position has to account for the stepping.
        int n = 40;
        for (int i = 0; i < n; i++)
        {
            // The order matters: moving first and adding gravity afterwards would end 9.81 * 0.02
            // * 0.02 * 40 = 0.157 m higher and fail the comparison.
            velocity += gravity * step;
            p += velocity * step;
        }
        Assert.True(Vector3.Distance(NeighborhoodBasketballTrajectory.Position(from, v, gravity, step, n * step), p) < 1e-3f);

        // The apex stands the clearance above the higher end.
        float top = from.Y + (v.Y + gravity.Y * step * 0.5f) * (v.Y / -gravity.Y) + gravity.Y * MathF.Pow(v.Y / -gravity.Y, 2f) * 0.5f;
        // The top is the height at the moment v.Y is used up by gravity, with the half step of
        // gravity taken off the launch speed. For the third shot the start at 5 is the higher end,
        // so the apex must be near 5.5.
        Assert.True(MathF.Abs(MathF.Max(from.Y, target.Y) + clearance - top) < 0.05f, $"apex {top}");
    }

    public static TheoryData<string, Vector3, float> Refused => new()
    {
        { "gravity up", new Vector3(0f, 9.81f, 0f), 2.4f },
        { "gravity too weak", new Vector3(0f, -0.005f, 0f), 2.4f },
        { "gravity with a sideways part", new Vector3(0.2f, -9.81f, 0f), 2.4f },
        { "no clearance", new Vector3(0f, -9.81f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_solver_refuses_gravity_that_is_not_straight_down_and_a_clearance_that_is_not_positive(string why, Vector3 gravity, float clearance)
    {
        Assert.False(NeighborhoodBasketballTrajectory.TrySolve(Vector3.Zero, new Vector3(0f, 3f, 10f), clearance, gravity, 0.02f, out var v, out float s), why);
        // A refusal must also leave both outputs at zero, so a caller that ignores the result gets
        // no stray velocity.
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(0f, s);
    }

    /// <summary>
    /// Start and end of one movement, ball radius, and whether it counts. The ring is at height
    /// 2.85 with radius 0.2895, so a ball of 0.17 leaves its centre 0.1195 of room: 0.13 off centre
    /// is refused. The slanted fall meets the plane three quarters along, at (0.05, 0.0125), which
    /// is within that room.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> Crossings => new()
    {
        { "falling through the middle", new Vector3(0f, 3.2f, 0f), new Vector3(0f, 2.6f, 0f), 0.17f, true },
        { "falling at a slant inside the room left", new Vector3(-0.1f, 3f, 0.05f), new Vector3(0.1f, 2.8f, 0f), 0.17f, true },
        { "rising up through the ring", new Vector3(0f, 2.6f, 0f), new Vector3(0f, 3.2f, 0f), 0.17f, false },
        { "falling beside the ring", new Vector3(0.3f, 3.2f, 0f), new Vector3(0.3f, 2.6f, 0f), 0.17f, false },
        { "too close to the rim for the ball", new Vector3(0.13f, 3.2f, 0f), new Vector3(0.13f, 2.6f, 0f), 0.17f, false },
        { "a ball wider than the ring", new Vector3(0f, 3.2f, 0f), new Vector3(0f, 2.6f, 0f), 0.3f, false },
        { "still above the plane", new Vector3(0f, 3.2f, 0f), new Vector3(0f, 2.9f, 0f), 0.17f, false },
        { "landing exactly on the plane", new Vector3(0f, 3.2f, 0f), new Vector3(0f, 2.85f, 0f), 0.17f, true },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Only_a_ball_falling_down_through_the_opening_counts(string why, Vector3 from, Vector3 to, float ballRadius, bool crosses)
    {
        Assert.True(crosses == NeighborhoodBasketballTrajectory.CrossesOpening(from, to, new Vector3(0f, 2.85f, 0f), 0.2895f, ballRadius), why);
    }
}

public sealed class BasketballCourtTests : BasketballFixture
{
    [Fact]
    public void The_town_court_puts_its_rings_where_the_hoops_say_and_the_ball_fits_through_them()
    {
        Assert.Equal(TownCourt.NodeScale, ball.court!.lossyScale.X, 4);
        foreach (var hoop in ball.hoops)
        {
            // The radii below are compared with world distances without scaling, which holds only
            // while the hoop's scale is 1.
            Assert.Equal(1f, hoop.Scale, 4);
            // The drawn ring and its colliders sit round the rules' ring: every rim piece just outside the opening.
            var pieces = hoop.GetComponentsInChildren<SphereCollider>();
            // Without this, a hoop with no rim colliders would pass the loop unchecked.
            Assert.NotEmpty(pieces);
            foreach (var piece in pieces)
            {
                var centre = piece.transform.TransformPoint(piece.center);
                var offset = centre - hoop.Center;
                Assert.Equal(0f, offset.Y, 3);
                // The distance from the ring's axis to a piece's centre, less the piece's radius,
                // is where the solid rim begins; it must match the opening the rules use to within
                // a millimetre.
                Assert.True(MathF.Abs(hoop.InnerRadius - (new Vector2(offset.X, offset.Z).Length() - piece.radius)) < 1e-3f);
            }
            // The court side of each ring is the side the ball comes from.
            Assert.True(hoop.IsInFront(TownCourt.BallSpot));
            // Half a unit past the ring along the hoop's own +Z is behind it, so a hoop's front is
            // its -Z side.
            Assert.False(hoop.IsInFront(hoop.transform.TransformPoint(hoop.rimCenter + new Vector3(0f, 0f, 0.5f))));
        }
        Assert.True(ball.BallRadius < north.InnerRadius);
        Assert.Equal(TownCourt.BallRadius, ball.BallRadius, 4);
        // The rest spot and the whole court lie inside the playable area.
        var home = ball.court.InverseTransformPoint(TownCourt.BallSpot);
        // The home spot is kept in court space, so the world spot is converted before comparing.
        Assert.Equal(home, ball.home);
        foreach (var corner in new[] { new Vector3(TownLayout.Court.x0, 0f, TownLayout.Court.z0), new Vector3(TownLayout.Court.x1, 0f, TownLayout.Court.z1) })
        {
            var q = ball.court.InverseTransformPoint(corner);
            // The playable bounds are flat vectors: their X is the court's x and their Y holds the
            // court's z.
            Assert.InRange(q.X, ball.playableMinimum.X, ball.playableMaximum.X);
            Assert.InRange(q.Z, ball.playableMinimum.Y, ball.playableMaximum.Y);
        }
    }

    [Fact]
    public void Walking_into_the_ball_drops_an_assisted_shot_through_the_ring_in_the_engines_own_physics()
    {
        Assert.True(ball.CanInteract);
        var start = BallPosition;
        WalkIntoBall(2.5f, seconds: 0.6f);
        Assert.True(1 == feedback.throws, $"throws {feedback.throws} ball {BallPosition} v {body.velocity} char {character.transform.position} can {ball.CanInteract} susp {ball.suspended}");
        Assert.True(ball.shotArmed);
        // Not the free throw: the ball heads for the north ring on a lob.
        var v = body.velocity;
        // A free throw leaves with the full freeThrowSpeed along the ground, so a clearly lower
        // level speed shows that the solver's lob was chosen.
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.9f * ball.freeThrowSpeed);
        StepSeconds(3.5f);
        Assert.Equal(1, feedback.baskets);
        // Scoring disarms the shot, which is what keeps one throw from counting twice.
        Assert.False(ball.shotArmed);
        Assert.True(BallPosition.Z > start.Z + 10f);
    }
}

public sealed class BasketballThrowTests : BasketballFixture
{
    // Stands the character just behind the resting ball, facing north along the court, and returns the ball's spot.
    private Vector3 StandBehind(Vector3 ballAt, Vector3 heading)
    {
        PlaceBall(ballAt);
        var along = Vector3.Normalize(heading);
        // Leaves 5 cm between the capsule and the ball, so no physics contact throws it by itself
        // and the test decides the moment by calling TryThrow.
        var at = ballAt - along * (capsule.radius + ball.BallRadius + 0.05f);
        Place(new Vector3(at.X, 0f, at.Z), MathF.Atan2(along.X, along.Z) * 180f / MathF.PI);
        return ballAt;
    }

    private void Touch(Vector3 walking)
    {
        // The body's speed is set along with the contact's, as TryThrow accepts either of them as
        // a sign that the player is moving.
        walkerBody.velocity = walking;
        ball.TryThrow(capsule, walkerBody, walking);
    }

    /// <summary>
    /// Body speed, contact speed and whether a throw is due. One of the two reaching about 0.3 is
    /// enough: 0.29 for both is refused, while 0.31 for the body alone throws.
    /// </summary>
    public static TheoryData<string, float, float, bool> Speeds => new()
    {
        { "standing still", 0f, 0f, false },
        { "slower than 0.3", 0.29f, 0.29f, false },
        { "body still, contact fast", 0f, 1.2f, true },
        { "body moving, contact slow", 0.31f, 0f, true },
        { "walking", 2.5f, 2.5f, true },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Only_a_moving_player_throws_the_ball(string why, float bodySpeed, float contactSpeed, bool throws)
    {
        StandBehind(TownCourt.BallSpot, Vector3.UnitZ);
        walkerBody.velocity = new Vector3(0f, 0f, bodySpeed);
        // The contact also falls at 0.4, more than the limit, yet the standing player must not
        // throw: only level speed may count.
        ball.TryThrow(capsule, walkerBody, new Vector3(0f, -0.4f, contactSpeed));
        Assert.True(throws == (feedback.throws == 1), why);
        Assert.Equal(throws, ball.shotArmed);
    }

    [Fact]
    public void A_throw_comes_at_most_once_every_cooldown_and_never_in_the_air()
    {
        var spot = StandBehind(TownCourt.BallSpot, Vector3.UnitZ);
        Touch(new Vector3(0f, 0f, 2f));
        Assert.Equal(1, feedback.throws);
        float first = Time.time;
        // Up in the air the ball cannot be thrown again, whatever the time.
        StepSeconds(0.9f);
        // Makes sure the ball really is high up, at least 0.9 court units above its rest height,
        // so that the refusal below is put to the test in the air.
        Assert.True(BallPosition.Y > ball.court!.TransformPoint(ball.home).Y + 0.9f * TownCourt.NodeScale);
        Touch(new Vector3(0f, 0f, 2f));
        Assert.Equal(1, feedback.throws);

        ball.ResetBall();
        // A reset holds back the next throw for 0.4 s, so the test waits a little longer before
        // touching again.
        StepSeconds(0.45f);
        StandBehind(spot, Vector3.UnitZ);
        float firstAgain = Time.time;
        Touch(new Vector3(0f, 0f, 2f));
        StandBehind(spot, Vector3.UnitZ);
        // Each round touches a ball lying still within reach, leaving the cooldown as the one
        // reason to refuse. The loop stops 0.05 s before the cooldown ends, and the 0.1 s after it
        // lead safely past that end.
        while (Time.time < firstAgain + ball.contactCooldown - 0.05f)
        {
            Touch(new Vector3(0f, 0f, 2f));
            Step();
            StandBehind(spot, Vector3.UnitZ);
        }
        Assert.Equal(2, feedback.throws);
        StepSeconds(0.1f);
        StandBehind(spot, Vector3.UnitZ);
        Touch(new Vector3(0f, 0f, 2f));
        Assert.Equal(3, feedback.throws);
        Assert.True(first < firstAgain);
    }

    [Fact]
    public void A_player_who_keeps_pushing_throws_as_soon_as_the_cooldown_ends_without_a_new_contact()
    {
        // A wall just past the ball: the player squeezes it there and the contact lasts.
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        var spot = TownCourt.BallSpot;
        // The wall is 0.5 deep and its centre lies 0.25 beyond the ball's surface, so its near
        // face just touches the ball.
        wall.center = spot + new Vector3(0f, 1f, ball.BallRadius + 0.25f);
        wall.size = new Vector3(6f, 2f, 0.5f);
        ball.ResetBall(); // the next throw may come 0.4 s from now
        float reset = Time.time;
        StandBehind(spot, Vector3.UnitZ);
        // At 2 m/s the 5 cm gap closes in about 0.025 s, long before the ball may be thrown at 0.4
        // s. The throw must therefore come from a contact that lasts, not from a new one.
        walker.velocity = new Vector3(0f, 0f, 2f);
        walker.walking = true;
        float thrownAt = -1f;
        for (int i = 0; i < 60 && thrownAt < 0f; i++)
        {
            Step();
            if (feedback.throws > 0) thrownAt = Time.time;
        }
        Assert.Equal(1, feedback.throws);
        // Not before the 0.4 s hold after the reset, and at most 0.05 s late, which leaves room
        // for a few steps.
        Assert.InRange(thrownAt - reset, 0.4f, 0.45f);
    }

    /// <summary>
    /// Ball position, heading and whether the throw is assisted. Each refused case breaks one rule:
    /// the fourth ball is 4 units away and almost dead ahead, but only 0.27 m in front of the
    /// ring's plane; the fifth is 4.27 m away, about 1.7 units.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Aims => new()
    {
        // The north ring stands at (62, 2.85, 110.77); distances in court units of 2.5 m.
        { "in range, in the cone and in front", new Vector3(62f, TownCourt.BallRadius, 95.5f), Vector3.UnitZ, true },
        { "15 units away", new Vector3(62f, TownCourt.BallRadius, 110.77f - 15f * 2.5f), Vector3.UnitZ, false },
        { "30 degrees off the throw", new Vector3(62f - 20f * 0.5f, TownCourt.BallRadius, 110.77f - 20f * 0.8660254f), Vector3.UnitZ, false },
        { "behind the ring's front clearance", new Vector3(52f, TownCourt.BallRadius, 110.5f), Vector3.UnitX, false },
        { "closer than 2 units", new Vector3(62f, TownCourt.BallRadius, 106.5f), Vector3.UnitZ, false },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_hoop_out_of_range_out_of_the_cone_or_not_in_front_leaves_a_free_throw(string why, Vector3 ballAt, Vector3 heading, bool assisted)
    {
        StandBehind(ballAt, heading);
        // Asks for the shot without throwing. As nothing is stepped before the touch, the real
        // throw starts from the same state and must give exactly this velocity.
        Assert.True(assisted == ball.TryAssistedShot(Vector3.Normalize(heading), out var shot), why);
        Touch(Vector3.Normalize(heading) * 2f);
        Assert.Equal(1, feedback.throws);
        // The throw without help: 12 m/s along the heading and 13 m/s upwards.
        var free = Vector3.Normalize(heading) * 12f + Vector3.UnitY * 13f;
        if (assisted) Assert.Equal(shot, body.velocity);
        else Assert.True(Vector3.Distance(free, body.velocity) < 1e-3f, $"{why}: {body.velocity}");
        // The ball spins about the level axis across the throw.
        Assert.True(Vector3.Dot(body.angularVelocity, Vector3.Cross(Vector3.UnitY, Vector3.Normalize(heading))) > 0f);
    }

    [Fact]
    public void Of_two_hoops_ahead_the_better_placed_is_tried_first_and_a_blocked_path_falls_to_the_other()
    {
        // The south hoop moves beside the north one and faces the same way.
        south.transform.position = north.transform.position + new Vector3(4f, 0f, 0f);
        south.transform.rotation = north.transform.rotation;
        // From here the north ring is straight ahead at 14.77 m and the moved one 4 m to the side,
        // about 15 degrees off, so both qualify and the north one is better placed.
        var spot = StandBehind(new Vector3(62f, TownCourt.BallRadius, 96f), Vector3.UnitZ);

        // Works out the expected velocity with the inputs the ball should use; the apex height is
        // kept in court units and has to be scaled to metres.
        Vector3 Solve(NeighborhoodBasketballHoop hoop)
        {
            Assert.True(NeighborhoodBasketballTrajectory.TrySolve(spot, hoop.Center, TownCourt.NodeScale * ball.apexAboveRim, Physics.gravity, Time.fixedDeltaTime, out var solved, out _));
            return solved;
        }

        Assert.True(ball.TryAssistedShot(Vector3.UnitZ, out var v));
        Assert.Equal(Solve(north), v, new VectorClose(1e-4f));

        var block = new SceneObject("Branch").AddComponent<BoxCollider>();
        // The box hangs halfway to the north ring, from x 61.25 to 62.75. The path to the other
        // ring passes this depth near x 63.9 and stays open.
        block.center = new Vector3(62f, 8.8f, 103f);
        block.size = new Vector3(1.5f, 1f, 1.5f);
        // No step runs between placing the box and asking for a shot, so physics has to be told of
        // the collider by hand.
        Physics.SyncTransforms();
        Assert.True(ball.TryAssistedShot(Vector3.UnitZ, out v));
        Assert.Equal(Solve(south), v, new VectorClose(1e-4f));

        // With both blocked the throw is free.
        block.size = new Vector3(12f, 1f, 1.5f);
        // The widened box covers x 56 to 68 and so cuts both paths; the new size needs the same
        // update before the next question.
        Physics.SyncTransforms();
        Assert.False(ball.TryAssistedShot(Vector3.UnitZ, out v));
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void The_basket_sounds_once_for_a_ball_falling_through_the_ring_and_not_for_one_rising()
    {
        var ring = north.Center;
        // Rising up through the ring: nothing, even though the ball is armed.
        ball.shotArmed = true;
        // From 0.6 below at 4.5 m/s, the ball has risen about 0.9 m after 0.3 s under 9.81
        // gravity, so it is past the ring and still going up when it is checked.
        PlaceBall(ring - new Vector3(0f, 0.6f, 0f));
        body.velocity = new Vector3(0f, 4.5f, 0f);
        StepSeconds(0.3f);
        Assert.True(BallPosition.Y > ring.Y);
        Assert.Equal(0, feedback.baskets);

        // Falling through it: once.
        ball.shotArmed = true;
        // A drop of 0.8 m takes about 0.4 s, so the ball has crossed the ring well before the 0.6
        // s are over.
        PlaceBall(ring + new Vector3(0f, 0.8f, 0f));
        StepSeconds(0.6f);
        Assert.Equal(1, feedback.baskets);
        Assert.False(ball.shotArmed);

        // Through it again without a new throw: still once.
        PlaceBall(ring + new Vector3(0f, 0.8f, 0f));
        // The shot isn't armed again this time, so the same fall must not count.
        StepSeconds(0.6f);
        Assert.Equal(1, feedback.baskets);
    }
}

public sealed class BasketballFreezeTests : BasketballFixture
{
    [Fact]
    public void A_duel_freezes_the_flying_ball_in_the_air_and_it_flies_on_at_the_same_velocity_afterwards()
    {
        Template(5, 1f, 1f, 3);
        WalkIntoBall(2.5f, seconds: 0.6f);
        Assert.Equal(1, feedback.throws);
        // Long enough for the ball to be well up in the air, as the height check below demands,
        // and still on its way to the ring.
        StepSeconds(0.3f);
        var velocity = body.velocity;
        var spin = body.angularVelocity;
        var at = BallPosition;
        Assert.True(at.Y > 2f);

        StartDuel(5);
        Step();
        Assert.True(ball.suspended);
        Assert.True(body.isKinematic);
        // Read after the ball has frozen, as it may still move during the step in which the duel
        // starts. From here on it must not move at all, hence the exact comparison.
        var frozenAt = BallPosition;
        StepSeconds(2f);
        Assert.Equal(frozenAt, BallPosition);
        // The velocity was read one step before the freeze. A step of 0.02 s of gravity changes it
        // by 0.196 m/s, which the tolerance of 0.25 allows for.
        Assert.Equal(ball.suspendedVelocity, velocity, new VectorClose(0.25f));
        Assert.Equal(ball.suspendedSpin, spin, new VectorClose(0.25f));

        character.LooseBattle();
        // The player closes the result card and walks on.
        Banner.view!.defeatButton!.onClick.Invoke();
        // Getting back from the duel takes an unknown number of steps, so the loop waits until the
        // ball may be used again; the bound turns a return that never comes into a failed check
        // with the state printed.
        for (int i = 0; i < 1200 && !ball.CanInteract; i++) Step();
        Assert.True(ball.CanInteract, $"state {game.state} mini {(bool)game.miniGame} playing {character.isPlaying} ctl {player.IsControllable} lock {player.movementLocked} ts {Time.timeScale}");
        Step();
        Assert.False(ball.suspended);
        Assert.False(body.isKinematic);
        Assert.Equal(ball.suspendedVelocity, body.velocity, new VectorClose(0.25f));
        // It takes up where it stopped: a frame or two of flight from the frozen spot.
        Assert.True(Vector3.Distance(frozenAt, BallPosition) < 0.6f);
        // The shot goes on and still drops through the ring.
        StepSeconds(3f);
        // One basket shows that the shot stayed armed through the freeze.
        Assert.Equal(1, feedback.baskets);
    }

    [Fact]
    public void Pausing_the_time_or_locking_the_player_freezes_the_ball_and_resumes_it()
    {
        PlaceBall(TownCourt.BallSpot + new Vector3(0f, 1f, 0f));
        body.velocity = new Vector3(1.5f, 3f, 0.5f);
        Step();
        // Each entry puts one hold on with true and takes it off with false. They run one at a
        // time on the same flying ball, so a hold that failed to let go would spoil the next
        // round.
        foreach (Action<bool> hold in new Action<bool>[]
        {
            on => player.movementLocked = on,
            on => player.IsControllable = !on,
            on => character.isPlaying = on,
            on => SalonRoom.Active = on ? new SceneObject("Club").AddComponent<SalonRoom>() : null,
        })
        {
            // Read anew each round, because the ball flies on between the holds.
            var before = body.velocity;
            hold(true);
            Step();
            Assert.True(ball.suspended);
            var at = BallPosition;
            StepSeconds(0.5f);
            Assert.Equal(at, BallPosition);
            hold(false);
            Step();
            Assert.False(ball.suspended);
            // Gravity acts for a step or so on either side of the freeze; two steps change the
            // speed by about 0.39 m/s, within the 0.5 allowed.
            Assert.True(Vector3.Distance(before, body.velocity) < 0.5f);
        }
    }
}

public sealed class BasketballResetTests : BasketballFixture
{
    private Vector3 Home => ball.court!.TransformPoint(ball.home);

    // Steps until the ball is back home (or the time is up) and returns the seconds it took.
    private float SecondsUntilHome(float limit)
    {
        float start = Time.time;
        while (Time.time - start < limit)
        {
            Step();
            // Checked after a step, so a ball already at home gives one step's time rather than
            // zero. When the limit passes first, the result is infinity, which fails a range
            // check.
            if (Vector3.Distance(BallPosition, Home) < 0.05f) return Time.time - start;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void A_ball_stuck_up_high_returns_after_five_seconds()
    {
        // A flat roof beside the court, 3 m up: more than 0.8 court units above the rest height.
        var roof = new SceneObject("Roof").AddComponent<BoxCollider>();
        roof.center = new Vector3(64f, 2.5f, 100f);
        roof.size = new Vector3(3f, 1f, 3f);
        // Set exactly on the roof's top at 3 m, so the ball lies still from the start. The limit
        // of 0.8 court units is 2 m, well below this.
        PlaceBall(new Vector3(64f, 3f + ball.BallRadius, 100f));
        float seconds = SecondsUntilHome(8f);
        Assert.InRange(seconds, 5f, 5.5f);
        Assert.False(ball.shotArmed);
    }

    [Fact]
    public void A_ball_left_lying_away_from_its_spot_returns_after_twenty_five_seconds()
    {
        PlaceBall(Home + new Vector3(-4f, 0f, 8f)); // 3.6 court units away, still on the court
        Assert.True(float.IsPositiveInfinity(SecondsUntilHome(24.5f)));
        // Goes on from the 24.5 s already waited, so the return must fall between 24.5 and 26 s in
        // all.
        Assert.InRange(SecondsUntilHome(1.5f), 0f, 1.5f);
    }

    [Fact]
    public void A_ball_off_the_court_returns_after_two_and_a_half_seconds_even_while_rolling()
    {
        PlaceBall(new Vector3(TownLayout.Court.x0 - 6f, ball.BallRadius, 99f));
        body.velocity = new Vector3(-2f, 0f, 0f);
        Step();
        // The ball must still be moving here; otherwise a rule for resting balls could be what
        // brings it back.
        Assert.True(body.velocity.LengthSquared() > NeighborhoodBasketball.StillSpeedSquared);
        Assert.InRange(SecondsUntilHome(4f), 2.4f, 2.6f);
    }

    [Fact]
    public void A_ball_fallen_below_the_ground_returns_at_once_and_a_reset_while_not_exploring_stays_frozen()
    {
        // Six metres under the floor's top, where no time limit should apply: the ball has 0.1 s
        // to be home.
        PlaceBall(new Vector3(62f, -6f, 99f));
        Assert.InRange(SecondsUntilHome(0.2f), 0f, 0.1f);

        character.isPlaying = true;
        Step();
        ball.ResetBall();
        Assert.True(ball.suspended);
        Assert.True(body.isKinematic);
        // The stored velocity is cleared by the reset, so the ball won't fly off from home with
        // its old speed when it is released.
        Assert.Equal(Vector3.Zero, ball.suspendedVelocity);
    }
}

public sealed class BasketballGraceTests : BasketballFixture
{
    /// <summary>
    /// Asks the physics engine itself whether the pair is ignored, rather than the ball's own
    /// record of its thrower.
    /// </summary>
    private bool Ignored(Collider c) => Physics.GetIgnoreCollision(ball.sphere!, c);

    [Fact]
    public void After_a_throw_the_ball_passes_through_every_collider_of_the_thrower_until_it_is_clear()
    {
        WalkIntoBall(2.5f, seconds: 0.6f);
        Assert.Equal(1, feedback.throws);
        // The capsule touched, yet the backpack on the avatar's child is let through as well.
        Assert.True(Ignored(capsule));
        Assert.True(Ignored(backpack));
        Assert.Same(capsule, ball.throwerCollider);
        // The ball soars away: clear of the character once the grace is over.
        StepSeconds(0.45f);
        // At 0.45 s the shortest grace of 0.4 s has passed and the ball is far off, so both
        // colliders count again.
        Assert.False(Ignored(capsule));
        Assert.False(Ignored(backpack));
        Assert.Null(ball.throwerCollider);
    }

    [Fact]
    public void A_ball_still_inside_the_thrower_is_let_through_for_at_most_one_and_four_tenths_seconds()
    {
        // A throw with no speed: the ball stays where the walking player overlaps it.
        ball.freeThrowSpeed = 0f;
        ball.freeThrowLift = 0f;
        // With no hoops there is no assisted shot, so the throw must use the free speeds set to
        // zero above.
        ball.hoops = [];
        var spot = BallPosition;
        // The ball's centre rests one radius above the floor, so taking that off puts the
        // character's feet on it; the 0.02 keeps the two from touching before the throw.
        Place(spot - new Vector3(0f, ball.BallRadius, capsule.radius + ball.BallRadius + 0.02f), 0f);
        walkerBody.velocity = new Vector3(0f, 0f, 1f);
        ball.TryThrow(capsule, walkerBody, new Vector3(0f, 0f, 1f));
        float thrown = Time.time;
        Assert.True(Ignored(capsule) && Ignored(backpack));
        // The player stands over the ball: the grace holds past 0.4 s and ends at 1.4 s.
        Place(new Vector3(spot.X, 0f, spot.Z), 0f);
        // Puts the ball back under the player each step, so the overlap lasts and the time limit
        // is what has to end the grace.
        while (Time.time < thrown + 1.3f)
        {
            PlaceBall(spot);
            Step();
        }
        Assert.True(Ignored(capsule) && Ignored(backpack));
        // Leads from 1.3 s to about 1.45 s after the throw, just past the limit of 1.4 s.
        StepSeconds(0.15f);
        Assert.False(Ignored(capsule) || Ignored(backpack));
    }

    [Fact]
    public void A_reset_or_disabling_the_ball_gives_the_thrower_its_collisions_back()
    {
        // Disabling comes last because the ball isn't enabled again, and a throw in a later round
        // would need it.
        foreach (Action end in new Action[] { () => ball.ResetBall(), () => ball.enabled = false })
        {
            // Outlasts the 0.4 s for which the reset of the round before holds back a throw.
            StepSeconds(0.5f);
            var spot = ball.court!.TransformPoint(ball.home);
            PlaceBall(spot);
            Place(spot - new Vector3(0f, ball.BallRadius, capsule.radius + ball.BallRadius + 0.05f), 0f);
            walkerBody.velocity = new Vector3(0f, 0f, 2f);
            ball.TryThrow(capsule, walkerBody, new Vector3(0f, 0f, 2f));
            Assert.True(Ignored(capsule) && Ignored(backpack));
            end();
            Assert.False(Ignored(capsule) || Ignored(backpack));
        }
        Assert.True(ball.suspended); // disabled: frozen where it was
    }
}

public sealed class BasketballFeedbackTests : BasketballFixture
{
    [Fact]
    public void A_bounce_squashes_the_ball_and_sounds_at_most_every_fourteen_hundredths_of_a_second()
    {
        var source = feedback.audioSource!;
        feedback.Bounce(4.5f, false);
        Assert.True(source.isPlaying);
        // A speed of 4.5 gives half the bounce volume; 20 gives the full one, as heard further
        // down once the pause between sounds is over.
        Assert.Equal(0.5f * feedback.bounceVolume, feedback.activeVolume, 4);
        feedback.Bounce(20f, true);
        Assert.Equal(0.5f * feedback.bounceVolume, feedback.activeVolume, 4); // too soon: not heard
        Step(3);
        // The squash is eased over frames, so it is read a few steps after the bounce: flatter in
        // height and wider at the sides than at rest.
        var squashed = feedback.visual!.localScale;
        Assert.True(squashed.Y < feedback.visualScale.Y && squashed.X > feedback.visualScale.X);
        // Passes the 0.14 s between two sounds, so the same hard bounce that was dropped above is
        // now heard.
        StepSeconds(0.2f);
        feedback.Bounce(20f, true);
        Assert.Equal(feedback.bounceVolume, feedback.activeVolume, 4);
        StepSeconds(0.3f);
        Assert.Equal(feedback.visualScale, feedback.visual.localScale);
    }

    [Fact]
    public void Sounds_stop_and_the_trail_stops_when_the_ball_is_not_live_or_effects_are_off()
    {
        PlaceBall(TownCourt.BallSpot + new Vector3(0f, 2f, 0f));
        body.velocity = new Vector3(0f, 0f, 8f);
        feedback.Throw();
        // The trail is checked after a step, once the feedback has seen the ball moving fast.
        Step();
        Assert.True(feedback.trail!.emitting);
        Assert.True(feedback.audioSource!.isPlaying);
        character.isPlaying = true;
        Step();
        Assert.False(feedback.trail.emitting);
        Assert.False(feedback.audioSource.isPlaying);
        character.isPlaying = false;
        Step();

        // This setting is shared by the whole program, so it is put back in the finally block even
        // when the check fails; otherwise later tests would run without sound.
        Hub.ovConfig.SoundEffect = false;
        try
        {
            feedback.Basket();
            Assert.False(feedback.audioSource.isPlaying);
        }
        finally { Hub.ovConfig.SoundEffect = true; }
    }

    [Fact]
    public void A_ball_missing_a_part_names_it_and_the_rest_plays_on()
    {
        feedback.rimClip = null;
        var o = new SceneObject("Bare ball");
        o.AddComponent<NeighborhoodBasketball>();
        ExpectErrors(2 + 6); // the bare ball's two parts, then the bare feedback's six
        Step();
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("\"Bare ball\" has no rigid body"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("\"Bare ball\" has no sphere collider"));
        // Without its rim clip the ball still throws and scores.
        var fresh = ball.sceneObject.AddComponent<NeighborhoodBasketballFeedback>();
        // Given a ball but none of its other parts, so that this feedback reports its missing
        // visual on the next step.
        fresh.ball = ball;
        Step();
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("has no visual"));
        // Turned off again before the throw, which leaves the counting feedback in charge.
        fresh.enabled = false;
        WalkIntoBall(2.5f, seconds: 0.6f);
        Assert.Equal(1, feedback.throws);
        // A hard hoop hit asks for the missing rim clip; getting through it without an exception
        // is the check.
        feedback.Bounce(9f, true);
    }
}

public sealed class BasketballAllocationTests : BasketballFixture
{
    [Fact]
    public void A_steady_frame_with_the_ball_rolling_allocates_nothing()
    {
        PlaceBall(TownCourt.BallSpot);
        body.velocity = new Vector3(0.6f, 0f, 1.8f);
        // Lets the first steps pass before measuring, so one-time setup isn't counted as the cost
        // of a steady frame.
        Step(10);
        // The ball must still be rolling, or the measurement would cover a resting ball instead.
        Assert.True(body.velocity.LengthSquared() > NeighborhoodBasketball.StillSpeedSquared);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(20)));
    }
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class VectorClose(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself still counts as equal. A vector with a part that is not a number never
    /// matches, so a broken result fails.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that are close but not identical count as equal and so need the same hash; a
    /// constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
