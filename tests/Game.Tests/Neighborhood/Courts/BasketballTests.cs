using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood.Courts;

/// <summary>Counts what the ball asks of its feedback, and still plays it.</summary>
public sealed class CountingBasketballFeedback : NeighborhoodBasketballFeedback
{
    public int throws, bounces, rimBounces, baskets;

    public override void Throw() { throws++; base.Throw(); }

    public override void Bounce(float speed, bool hitHoop)
    {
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
    public bool walking;

    public override void FixedUpdate()
    {
        if (!walking) return;
        var body = GetComponent<Rigidbody>()!;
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
    internal readonly CountingBasketballFeedback feedback;
    internal readonly Rigidbody walkerBody;
    internal readonly Walker walker;
    internal readonly CapsuleCollider capsule;
    internal readonly SphereCollider backpack;
    internal readonly NeighborhoodBasketballHoop north, south;

    public BasketballFixture()
    {
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.center = new Vector3(60f, -0.5f, 100f);
        box.size = new Vector3(200f, 1f, 200f);

        var map = new SceneObject("Court map");
        ball = TownCourt.AddTo(map);
        body = ball.GetComponent<Rigidbody>()!;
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
        real.enabled = false;
        ball.feedback = feedback;

        var avatar = character.sceneObject;
        // Built inactive and woken once complete, as the avatar's template is: its colliders then join the world whole.
        avatar.SetActive(false);
        walkerBody = avatar.AddComponent<Rigidbody>();
        walkerBody.mass = 60f;
        walkerBody.constraints = RigidbodyConstraints.FreezeRotation;
        capsule = avatar.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.95f, 0f);
        capsule.height = 1.9f;
        capsule.radius = 0.4f;
        capsule.sharedMaterial = new PhysicMaterial("Avatar") { dynamicFriction = 0f, staticFriction = 0f };
        var pack = new SceneObject("Backpack", avatar.transform);
        pack.transform.localPosition = new Vector3(0f, 1.2f, -0.45f);
        backpack = pack.AddComponent<SphereCollider>();
        backpack.radius = 0.3f;
        walker = avatar.AddComponent<Walker>();
        avatar.SetActive(true);
        Place(new Vector3(40f, 0f, 60f), 0f);
        Step(2);
    }

    internal Vector3 BallPosition => body.position;

    /// <summary>Puts the character at <paramref name="at"/> facing <paramref name="yaw"/> degrees, still.</summary>
    internal void Place(Vector3 at, float yaw)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        character.transform.SetPositionAndRotation(at, facing);
        walkerBody.position = at;
        walkerBody.rotation = facing;
        walkerBody.velocity = Vector3.Zero;
    }

    /// <summary>Puts the ball at rest at a world position.</summary>
    internal void PlaceBall(Vector3 at)
    {
        body.position = at;
        ball.transform.position = at;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Walks the character toward the ball from <paramref name="back"/> metres away at <paramref name="speed"/>, facing it.</summary>
    internal void WalkIntoBall(float speed, float back = 1.5f, float seconds = 1.5f, Vector3? heading = null)
    {
        var along = Vector3.Normalize(heading ?? Vector3.UnitZ);
        var start = BallPosition - along * back;
        Place(new Vector3(start.X, 0f, start.Z), MathF.Atan2(along.X, along.Z) * 180f / MathF.PI);
        walker.velocity = along * speed;
        walker.walking = true;
        StepSeconds(seconds);
        walker.walking = false;
        walkerBody.velocity = Vector3.Zero;
    }

    /// <summary>The court point in world space: court units of the design frame.</summary>
    internal static Vector3 World(float x, float y, float z) => new Vector3(x, y, z) * TownCourt.NodeScale;
}

public sealed class BasketballTrajectoryTests
{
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
        int n = 40;
        for (int i = 0; i < n; i++)
        {
            velocity += gravity * step;
            p += velocity * step;
        }
        Assert.True(Vector3.Distance(NeighborhoodBasketballTrajectory.Position(from, v, gravity, step, n * step), p) < 1e-3f);

        // The apex stands the clearance above the higher end.
        float top = from.Y + (v.Y + gravity.Y * step * 0.5f) * (v.Y / -gravity.Y) + gravity.Y * MathF.Pow(v.Y / -gravity.Y, 2f) * 0.5f;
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
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(0f, s);
    }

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
            Assert.Equal(1f, hoop.Scale, 4);
            // The drawn ring and its colliders sit round the rules' ring: every rim piece just outside the opening.
            var pieces = hoop.GetComponentsInChildren<SphereCollider>();
            Assert.NotEmpty(pieces);
            foreach (var piece in pieces)
            {
                var centre = piece.transform.TransformPoint(piece.center);
                var offset = centre - hoop.Center;
                Assert.Equal(0f, offset.Y, 3);
                Assert.True(MathF.Abs(hoop.InnerRadius - (new Vector2(offset.X, offset.Z).Length() - piece.radius)) < 1e-3f);
            }
            // The court side of each ring is the side the ball comes from.
            Assert.True(hoop.IsInFront(TownCourt.BallSpot));
            Assert.False(hoop.IsInFront(hoop.transform.TransformPoint(hoop.rimCenter + new Vector3(0f, 0f, 0.5f))));
        }
        Assert.True(ball.BallRadius < north.InnerRadius);
        Assert.Equal(TownCourt.BallRadius, ball.BallRadius, 4);
        // The rest spot and the whole court lie inside the playable area.
        var home = ball.court.InverseTransformPoint(TownCourt.BallSpot);
        Assert.Equal(home, ball.home);
        foreach (var corner in new[] { new Vector3(TownLayout.Court.x0, 0f, TownLayout.Court.z0), new Vector3(TownLayout.Court.x1, 0f, TownLayout.Court.z1) })
        {
            var q = ball.court.InverseTransformPoint(corner);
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
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.9f * ball.freeThrowSpeed);
        StepSeconds(3.5f);
        Assert.Equal(1, feedback.baskets);
        Assert.False(ball.shotArmed);
        Assert.True(BallPosition.Z > start.Z + 10f);
    }
}
