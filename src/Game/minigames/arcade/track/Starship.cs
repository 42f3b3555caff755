/*
 * Flies the ship from a held direction through three engine callbacks. The move verbs only store
 * that direction; FixedUpdate turns it into velocity, and LateUpdate then holds the ship inside
 * its bounds and tilts the mesh. OnTriggerEnter collects rings and raises the streak, which
 * MissRing resets.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// The star chase's ship: steered in its plane toward the held direction (accelerating toward full speed, braking
/// when nothing is held), kept within ±7 at depth 12, tilting toward the input; every ring flown through
/// is a point and lengthens the streak, a missed one ends it.
/// </summary>
public class Starship : OVBehaviour, ITriggerHandler
{
    public const float Bound = 7f;
    public const float Depth = 12f;
    public const string RingTag = "ShipCircle";

    public SceneObject? explosionPrefab;
    public Transform? wallParent;
    public Transform? shipMesh;
    /// <summary>
    /// Acts as an acceleration, in units per second squared; maxSpeed sets the speed it builds up
    /// to.
    /// </summary>
    public float MOVE_SPEED = 60f;
    public float maxSpeed = 10f;
    public float braking = 48f;
    public MinigameFeedback? feedback;

    /// <summary>A sight that the overlay scales when a ring is lined up.</summary>
    public Transform? reticle;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Vector2 direction;
    [NonSerialized] public int streak;

    public int Streak => streak;

    public override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
    }

    public override void Start()
    {
        if (!body) body = GetComponent<Rigidbody>();
        MOVE_SPEED = ArcadeHost.Positive(this, MOVE_SPEED, nameof(MOVE_SPEED), 60f);
        braking = ArcadeHost.Positive(this, braking, nameof(braking), 48f);
    }

    /// <summary>
    /// Each verb replaces the whole direction, so the latest press wins and two held directions
    /// don't add up to a diagonal.
    /// </summary>
    public void MoveUp() => direction = new Vector2(0f, 1f);

    public void MoveDown() => direction = new Vector2(0f, -1f);

    public void MoveLeft() => direction = new Vector2(-1f, 0f);

    public void MoveRight() => direction = new Vector2(1f, 0f);

    public void ReleaseMove() => direction = Vector2.Zero;

    public override void FixedUpdate()
    {
        if (!body) return;
        // Locked buttons count as nothing held, so the ship brakes to rest instead of drifting on.
        var d = ArcadeHost.ButtonsLocked ? Vector2.Zero : direction;
        var target = new Vector3(d.X * maxSpeed, d.Y * maxSpeed, 0f);
        float rate = d == Vector2.Zero ? braking : MOVE_SPEED;
        var v = body!.velocity;
        var toward = target - v;
        float step = rate * Time.fixedDeltaTime;
        float len = toward.Length();
        // Moves the velocity toward the target by at most one step. At 60 and a 0.02 s tick the
        // step is 1.2, so rest to 10 takes nine ticks. The first branch lands exactly on the
        // target and also avoids dividing by a zero length.
        body.velocity = len <= step ? target : v + toward / len * step;
    }

    public override void LateUpdate()
    {
        var p = transform.localPosition;
        var clamped = new Vector3(Math.Clamp(p.X, -Bound, Bound), Math.Clamp(p.Y, -Bound, Bound), Depth);
        if (clamped != p) transform.localPosition = clamped;
        if (body)
        {
            var v = body!.velocity;
            // Drops just the outward part of the velocity at an edge: at x 7.3 moving right, x
            // returns to 7 and v.X becomes 0, while inward motion survives.
            if ((clamped.X <= -Bound && v.X < 0f) || (clamped.X >= Bound && v.X > 0f)) v.X = 0f;
            if ((clamped.Y <= -Bound && v.Y < 0f) || (clamped.Y >= Bound && v.Y > 0f)) v.Y = 0f;
            if (v != body.velocity) body.velocity = v;
            // Uses the world position, read after the local clamp above, so body and transform
            // agree.
            if (clamped != p) body.position = transform.position;
        }
        if (shipMesh)
        {
            var goal = Rotation.Euler(-8f * direction.Y, 12f * direction.X, -12f * direction.X);
            // The exponential makes the easing independent of frame rate: at 60 frames a second
            // each frame closes about 21% of the remaining angle.
            shipMesh!.localRotation = Quaternion.Slerp(shipMesh.localRotation, goal, 1f - MathF.Exp(-14f * Time.deltaTime));
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RingTag)) return;
        var wall = other.GetComponentInParent<WallStarship>();
        // A ring under a WallStarship counts only if the wall accepts it; a ring without one
        // counts directly.
        if (wall && !wall!.TryCollect()) return;
        other.enabled = false;
        streak++;
        // The last argument grows with the streak and then levels off: 1 for the first ring, 1.12
        // for the third, 1.3 from the sixth on.
        if (feedback) feedback!.ShowCombo(streak, "Refresh_Ring", 1f + 0.06f * Math.Min(streak - 1, 5));
        ArcadeHost.AddPoint();
        if (explosionPrefab)
        {
            var copy = Instantiate(explosionPrefab!, other.transform.position, Quaternion.Identity, transform.parent);
            copy.transform.localScale *= 2f;
            Destroy(copy, 2f);
        }
        Destroy(other.sceneObject);
    }

    public void MissRing()
    {
        streak = 0;
        if (feedback) feedback!.Show("—", "Refresh_Miss", 1f);
    }
}
