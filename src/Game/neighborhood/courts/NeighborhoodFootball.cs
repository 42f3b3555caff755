using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The pitch's ball: walking into it kicks it along the line from the avatar, turned toward the avatar's facing
/// when the two roughly agree, at a fixed speed and lift whatever the walking speed. A kicked ball through either
/// goal mouth pays candy once, hangs in the net and comes back to its spot. Never frozen: while the player is not
/// exploring, kicks and goals are ignored and the ball rolls on under physics.
/// </summary>
public class NeighborhoodFootball : OVBehaviour, ICollisionHandler
{
    /// <summary>The goal lines, in the pitch's own space: x = -22 entered toward -x, x = 14 toward +x.</summary>
    public const float WestLine = -22f, EastLine = 14f;
    public const float MouthCentreZ = -35f, MouthHalfWidth = 2.05f, MouthBottom = 0.2f, MouthTop = 2.15f;
    public static readonly Vector2 BoundsX = new(-26f, 18f), BoundsZ = new(-49f, -21f);
    /// <summary>A kick follows the facing only when the ball lies within about 69 degrees of it.</summary>
    public const float FacingDot = 0.35f;
    public const float OutsideSeconds = 3f;
    public const float LostBelow = -3f;
    public const float KickableAfterReset = 0.4f;
    public const float BounceSpeed = 2f;

    public Transform? pitch;
    public NeighborhoodFootballFeedback? feedback;
    public int candiesPerGoal = 5;
    public float kickSpeed = 14f;
    public float kickLift = 5.2f;
    public float aimingAssist = 0.45f;
    public float kickCooldown = 0.32f;
    public float resetDelay = 1.25f;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Vector3 home;
    [NonSerialized] public Vector3 previous;
    [NonSerialized] public Quaternion homeRotation = Quaternion.Identity;
    [NonSerialized] public float nextKick;
    [NonSerialized] public float resetAt;
    [NonSerialized] public float outsideTime;
    [NonSerialized] public bool kicked;
    [NonSerialized] public bool resetting;

    public override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
        home = transform.localPosition;
        homeRotation = transform.localRotation;
        previous = PitchPoint(BallPosition);
    }

    /// <summary>The live test: the player explores the town (no duel, no club round, controls on).</summary>
    public static bool CanPlay
    {
        get
        {
            if (!GAME || !PLAYER || !PLAYER.character) return false;
            if (GAME.state != Game.States.Playing || GAME.miniGame) return false;
            if (PLAYER.character.isPlaying || !PLAYER.IsControllable || PLAYER.movementLocked) return false;
            return !SalonRoom.Active;
        }
    }

    private Vector3 BallPosition => body ? body!.position : transform.position;

    /// <summary>A world point in the pitch's space (the world's own when there is no pitch).</summary>
    public Vector3 PitchPoint(Vector3 world) => pitch is not null && pitch.IsAlive() ? pitch.InverseTransformPoint(world) : world;

    public void OnCollisionEnter(Collision collision)
    {
        TryKick(collision);
        if (resetting || !PLAYER || !feedback) return;
        if (IsPlayer(collision.collider)) return;
        float speed = collision.relativeVelocity.Length();
        if (speed > BounceSpeed) feedback!.Bounce(speed);
    }

    public void OnCollisionStay(Collision collision) => TryKick(collision);

    private static bool IsPlayer(Collider? other)
    {
        if (other is null || !PLAYER || !PLAYER.character) return false;
        var owner = other.GetComponentInParent<Character>();
        return owner is not null && ReferenceEquals(owner, PLAYER.character);
    }

    /// <summary>Kicks the ball when the avatar walked into it (at most once per cooldown).</summary>
    public void TryKick(Collision collision)
    {
        if (!CanPlay || resetting || Time.time < nextKick || !IsPlayer(collision.collider)) return;
        Kick(PLAYER.character.transform);
    }

    /// <summary>The kick itself, from the avatar at <paramref name="kicker"/>.</summary>
    public void Kick(Transform kicker)
    {
        var dir = KickDirection(BallPosition - kicker.position, kicker.forward, aimingAssist);
        if (body)
        {
            body!.velocity = dir * kickSpeed + Vector3.UnitY * kickLift;
            body.angularVelocity = Vector3.Cross(Vector3.UnitY, dir) * (kickSpeed / 0.75f);
            body.WakeUp();
        }
        kicked = true;
        nextKick = Time.time + kickCooldown;
        if (feedback) feedback!.Kick(dir);
    }

    /// <summary>
    /// The horizontal way a kick goes: away from the kicker, turned <paramref name="assist"/> of the way toward
    /// its facing when the ball lies roughly ahead (dot above 0.35).
    /// </summary>
    public static Vector3 KickDirection(Vector3 toBall, Vector3 facing, float assist)
    {
        var d = toBall with { Y = 0f };
        var f = facing with { Y = 0f };
        if (d.X * d.X + d.Z * d.Z < 0.001f) d = f;
        var dn = Normalized(d);
        var fn = Normalized(f);
        if (Vector3.Dot(dn, fn) > FacingDot) d = Slerp(dn, fn, assist);
        return Normalized(d);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    // Spherical interpolation between two unit vectors.
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        float len = rel.Length();
        if (len < 1e-6f) return Vector3.Lerp(a, b, t);
        return a * MathF.Cos(theta) + rel / len * MathF.Sin(theta);
    }

    public override void FixedUpdate()
    {
        if (resetting)
        {
            if (Time.time >= resetAt) ResetBall();
            return;
        }
        var q = PitchPoint(BallPosition);
        if (kicked && CanPlay && (CrossedGoal(previous, q, WestLine, -1f) || CrossedGoal(previous, q, EastLine, 1f)))
        {
            Score();
            return;
        }
        bool outside = q.X < BoundsX.X || q.X > BoundsX.Y || q.Z < BoundsZ.X || q.Z > BoundsZ.Y || q.Y < -1f;
        outsideTime = outside ? outsideTime + Time.fixedDeltaTime : 0f;
        if (outsideTime > OutsideSeconds || q.Y < LostBelow)
        {
            ResetBall();
            return;
        }
        previous = q;
    }

    private void Score()
    {
        kicked = false;
        resetting = true;
        resetAt = Time.time + resetDelay;
        if (body)
        {
            body!.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = true;
        }
        PayCandy(candiesPerGoal);
        if (feedback) feedback!.Goal();
    }

    /// <summary>
    /// Pays through the HUD's candy counter, which also shows and sounds it; without that counter the candy is
    /// still stored in the save data, so a goal is never lost.
    /// </summary>
    public static void PayCandy(int candies)
    {
        var hud = GAME ? GAME.menuGame : null;
        var coin = hud ? hud!.menuCoin : null;
        var earn = coin ? coin!.earnCoin : null;
        if (earn)
        {
            earn!.AddCandy(candies);
            return;
        }
        if (DATAMANAGER) DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + candies);
        else Log.Warning("A goal could not be paid: there is no save data.");
    }

    /// <summary>
    /// Whether the move from <paramref name="from"/> to <paramref name="to"/> (pitch space) enters the goal mouth
    /// on the line x = <paramref name="line"/> in the direction of <paramref name="side"/>.
    /// </summary>
    public static bool CrossedGoal(Vector3 from, Vector3 to, float line, float side)
    {
        if ((from.X - line) * side >= 0f || (to.X - line) * side < 0f) return false;
        float t = Math.Clamp((line - from.X) / (to.X - from.X), 0f, 1f);
        float z = from.Z + (to.Z - from.Z) * t;
        if (!(MathF.Abs(z - MouthCentreZ) <= MouthHalfWidth)) return false;
        float y = from.Y + (to.Y - from.Y) * t;
        return y >= MouthBottom && y <= MouthTop;
    }

    /// <summary>Back to its spot, still, kickable a moment later.</summary>
    public void ResetBall()
    {
        var parent = transform.parent;
        var position = parent is not null ? parent.TransformPoint(home) : home;
        var rotation = parent is not null ? parent.rotation * homeRotation : homeRotation;
        if (body)
        {
            body!.isKinematic = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = position;
            body.rotation = rotation;
        }
        transform.SetPositionAndRotation(position, rotation);
        previous = PitchPoint(position);
        kicked = false;
        resetting = false;
        outsideTime = 0f;
        nextKick = Time.time + KickableAfterReset;
        if (feedback) feedback!.ResetFeedback();
    }
}
