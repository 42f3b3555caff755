using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The court's ball. Walking into it throws it: an assisted shot that drops through a hoop roughly ahead and in
/// range when its path is clear, else a toss forward and up. It freezes in the air whenever the town is not being
/// explored and flies on with the same velocity afterwards, and goes back to its rest spot when it leaves the court,
/// gets stuck up high or lies abandoned. Nothing of it is saved.
/// </summary>
public class NeighborhoodBasketball : OVBehaviour, ICollisionHandler
{
    public const int PathHitCapacity = 16;
    public const int MinimumPathSteps = 8, MaximumPathSteps = 160;
    public const float ThrowSpeedThreshold = 0.3f;
    public const float InAirHeight = 0.9f;
    public const float BounceSpeed = 1.4f;
    public const float ThrowerReleaseMargin = 0.02f;
    public const float ThrowerLatestRelease = 1f;
    public const float StillSpeedSquared = 0.12f;
    public const float StrandedHeight = 0.8f;
    public const float IdleDistanceSquared = 9f;
    public const float FallenHeight = -2f;
    public const float ResetCooldown = 0.4f;
    public const float Spin = 8f;

    public Transform? court;
    public NeighborhoodBasketballHoop[] hoops = [];
    public NeighborhoodBasketballFeedback? feedback;
    public float freeThrowSpeed = 12f;
    public float freeThrowLift = 13f;
    public float contactCooldown = 0.8f;
    public float throwerCollisionGrace = 0.4f;
    public float assistMinimumDistance = 2f;
    public float assistMaximumDistance = 14f;
    public float assistConeDegrees = 28f;
    public float apexAboveRim = 2.4f;
    public float clearanceStepSeconds = 0.04f;
    public Vector2 playableMinimum = new(-3f, 27f);
    public Vector2 playableMaximum = new(28f, 47f);
    public float outsideResetSeconds = 2.5f;
    public float strandedResetSeconds = 5f;
    public float idleResetSeconds = 25f;

    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public SphereCollider? sphere;
    [NonSerialized] public Vector3 home;
    [NonSerialized] public Vector3 previous;
    [NonSerialized] public Vector3 suspendedVelocity, suspendedSpin;
    [NonSerialized] public Quaternion homeRotation = Quaternion.Identity;
    [NonSerialized] public float nextContact;
    [NonSerialized] public float outsideSeconds, strandedSeconds, idleSeconds;
    [NonSerialized] public bool suspended;
    [NonSerialized] public bool shotArmed;
    [NonSerialized] public bool hasPrevious;
    [NonSerialized] public Collider? throwerCollider;
    [NonSerialized] public float throwerReleaseAt;
    [NonSerialized] public RaycastHit[] pathHits = new RaycastHit[PathHitCapacity];

    /// <summary>
    /// Every collider of the thrower's character that the ball passes through during the grace: the character has
    /// several (its body and its children), and ignoring only the one that touched would let the next one knock the
    /// ball out of its shot.
    /// </summary>
    [NonSerialized] public readonly List<Collider> throwerColliders = new();

    private bool ready;

    /// <summary>The ball's live test: it plays only while the town is being explored.</summary>
    public bool CanInteract
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            if (!GAME || !PLAYER || !PLAYER.character) return false;
            if (GAME.state != Game.States.Playing || GAME.miniGame) return false;
            if (PLAYER.character.isPlaying) return false;
            if (!PLAYER.IsControllable || PLAYER.movementLocked) return false;
            return !SalonRoom.Active && Time.timeScale > 0f;
        }
    }

    public float BallRadius
    {
        get
        {
            if (!sphere) return 0f;
            var s = Vector3.Abs(sphere!.transform.lossyScale);
            return sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
        sphere = GetComponent<SphereCollider>();
        if (!body) Log.Error($"The basketball \"{name}\" has no rigid body: it cannot be played.", this);
        if (!sphere) Log.Error($"The basketball \"{name}\" has no sphere collider: it cannot be played.", this);
        if (!court) court = transform.parent;
        home = transform.localPosition;
        homeRotation = transform.localRotation;
        ready = body && sphere;
        if (!ready) return;
        previous = body!.position;
        hasPrevious = true;
    }

    public override void Update()
    {
        if (ready) SynchronizeSuspension();
    }

    public override void FixedUpdate()
    {
        if (!ready) return;
        SynchronizeSuspension();
        if (suspended) return;
        float now = Time.time;
        if (throwerCollider && now >= throwerReleaseAt &&
            (now >= throwerReleaseAt + ThrowerLatestRelease || ClearOfThrower())) RestoreThrowerCollision();

        var p = body!.position;
        if (shotArmed && hasPrevious)
        {
            float r = BallRadius;
            foreach (var hoop in hoops)
            {
                if (!hoop || !hoop.Crossed(previous, p, r)) continue;
                shotArmed = false;
                if (feedback) feedback!.Basket();
                break;
            }
        }
        previous = p;
        hasPrevious = true;

        var q = CourtPoint(p);
        bool inside = playableMinimum.X <= q.X && q.X <= playableMaximum.X && playableMinimum.Y <= q.Z && q.Z <= playableMaximum.Y;
        float dt = Time.fixedDeltaTime;
        outsideSeconds = inside ? 0f : outsideSeconds + dt;
        if (body.velocity.LengthSquared() < StillSpeedSquared)
        {
            strandedSeconds = q.Y > home.Y + StrandedHeight ? strandedSeconds + dt : 0f;
            idleSeconds = Vector3.DistanceSquared(q, home) > IdleDistanceSquared ? idleSeconds + dt : 0f;
        }
        else strandedSeconds = idleSeconds = 0f;
        if (q.Y < FallenHeight || outsideSeconds >= outsideResetSeconds || strandedSeconds >= strandedResetSeconds || idleSeconds >= idleResetSeconds)
            ResetBall();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!ready || !CanInteract || suspended) return;
        if (IsThrower(collision.collider))
        {
            TryThrow(collision);
            return;
        }
        float speed = collision.relativeVelocity.Length();
        if (speed > BounceSpeed && feedback)
            feedback!.Bounce(speed, collision.collider.GetComponentInParent<NeighborhoodBasketballHoop>());
    }

    // A player who keeps walking into the ball throws it again once the cooldown has passed.
    public void OnCollisionStay(Collision collision)
    {
        if (ready) TryThrow(collision);
    }

    public override void OnDisable()
    {
        RestoreThrowerCollision();
        if (body && !suspended) Freeze();
        hasPrevious = false;
        if (feedback) feedback!.ResetFeedback();
    }

    /// <summary>Throws the ball away from the player's character when it walks into the resting ball.</summary>
    public void TryThrow(Collision collision) => TryThrow(collision.collider, collision.rigidbody, collision.relativeVelocity);

    /// <summary>The throw for a contact with <paramref name="other"/> (its body, if any) at <paramref name="relativeVelocity"/>.</summary>
    public void TryThrow(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        if (!ready || !CanInteract || suspended || Time.time < nextContact) return;
        if (!IsThrower(other)) return;
        var p = body!.position;
        if (CourtPoint(p).Y > home.Y + InAirHeight) return;
        // The player must be moving.
        if (otherBody && Horizontal(otherBody!.velocity).LengthSquared() < ThrowSpeedThreshold * ThrowSpeedThreshold &&
            Horizontal(relativeVelocity).LengthSquared() < ThrowSpeedThreshold * ThrowSpeedThreshold) return;

        var character = PLAYER.character.transform;
        var d = Horizontal(p - character.position);
        var f = Horizontal(character.forward);
        f = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.UnitZ;
        if (d.LengthSquared() < 0.001f) d = f;
        d = Vector3.Normalize(d);
        if (Vector3.Dot(f, d) > 0.35f) d = Vector3.Normalize(VectorMath.Slerp(d, f, 0.45f));

        bool assisted = TryAssistedShot(d, out var velocity);
        RestoreThrowerCollision();
        IgnoreThrower(other);

        body.velocity = assisted ? velocity : d * freeThrowSpeed + Vector3.UnitY * freeThrowLift;
        body.angularVelocity = Vector3.Cross(Vector3.UnitY, d) * Spin;
        body.WakeUp();
        previous = p;
        hasPrevious = true;
        shotArmed = true;
        outsideSeconds = strandedSeconds = idleSeconds = 0f;
        nextContact = Time.time + contactCooldown;
        if (feedback) feedback!.Throw();
    }

    /// <summary>The best-placed hoop ahead whose shot flies clear, tried in score order; false leaves a free throw.</summary>
    public bool TryAssistedShot(Vector3 direction, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        if (!ready) return false;
        float scale = court ? court!.lossyScale.X : 1f;
        float best = float.PositiveInfinity;
        var from = body!.position;
        var gravity = Physics.gravity;
        foreach (var hoop in hoops)
        {
            if (!hoop) continue;
            var target = hoop.Center;
            var offset = Horizontal(target - from);
            float angle = direction.LengthSquared() > 0f && offset.LengthSquared() > 0f ? VectorMath.Angle(direction, offset) : 0f;
            float distance = offset.Length() / scale;
            if (distance < assistMinimumDistance || distance > assistMaximumDistance || angle > assistConeDegrees || !hoop.IsInFront(from)) continue;
            float score = 0.3f * distance + angle;
            if (!(score < best)) continue;
            if (!NeighborhoodBasketballTrajectory.TrySolve(from, target, scale * apexAboveRim, gravity, Time.fixedDeltaTime, out var v, out float seconds)) continue;
            if (!PathIsClear(v, seconds)) continue;
            velocity = v;
            best = score;
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Sweeps the ball along the stepped flight; anything in the way but the ball, the player and the floor it leaves blocks it.</summary>
    public bool PathIsClear(Vector3 velocity, float seconds)
    {
        if (!ready) return false;
        int n = Math.Clamp((int)MathF.Ceiling(seconds / clearanceStepSeconds), MinimumPathSteps, MaximumPathSteps);
        float r = BallRadius;
        var origin = body!.position;
        var gravity = Physics.gravity;
        float step = Time.fixedDeltaTime;
        var a = origin;
        for (int i = 1; i <= n; i++)
        {
            var b = NeighborhoodBasketballTrajectory.Position(origin, velocity, gravity, step, i * seconds / n);
            var delta = b - a;
            float length = delta.Length();
            var direction = length > 1e-5f ? delta / length : Vector3.Zero;
            int count = Physics.SphereCastNonAlloc(a, r, direction, pathHits, length, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            if (count >= pathHits.Length) return false;
            for (int k = 0; k < count; k++)
            {
                var hit = pathHits[k];
                var c = hit.collider;
                if (ReferenceEquals(c, sphere) || IsThrower(c)) continue;
                if (i == 1 && hit.distance <= 0.001f && b.Y > a.Y && IsFloorBelow(c, a, r)) continue;
                return false;
            }
            a = b;
        }
        return true;
    }

    /// <summary>Puts the ball back on its rest spot, still, and disarmed.</summary>
    public void ResetBall()
    {
        RestoreThrowerCollision();
        if (!ready) return;
        body!.isKinematic = false;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        var position = court ? court!.TransformPoint(home) : home;
        var rotation = court ? court!.rotation * homeRotation : homeRotation;
        body.position = position;
        body.rotation = rotation;
        transform.position = position;
        transform.rotation = rotation;
        suspended = false;
        shotArmed = false;
        suspendedVelocity = suspendedSpin = Vector3.Zero;
        previous = position;
        hasPrevious = true;
        outsideSeconds = strandedSeconds = idleSeconds = 0f;
        nextContact = Time.time + ResetCooldown;
        if (feedback) feedback!.ResetFeedback();
        SynchronizeSuspension();
    }

    /// <summary>Lets the ball collide with the thrower's character again.</summary>
    public void RestoreThrowerCollision()
    {
        if (sphere)
            foreach (var c in throwerColliders)
                if (c) Physics.IgnoreCollision(sphere!, c, false);
        throwerColliders.Clear();
        throwerCollider = null;
    }

    /// <summary>Freezes the ball while the town is not explored and lets it fly on, at the same velocity, once it is.</summary>
    public void SynchronizeSuspension()
    {
        if (!ready) return;
        bool live = CanInteract;
        if (!live && !suspended)
        {
            Freeze();
            if (feedback) feedback!.ResetFeedback();
        }
        else if (live && suspended)
        {
            body!.isKinematic = false;
            body.velocity = suspendedVelocity;
            body.angularVelocity = suspendedSpin;
            suspended = false;
            previous = body.position;
            hasPrevious = true;
        }
    }

    private void Freeze()
    {
        suspendedVelocity = body!.velocity;
        suspendedSpin = body.angularVelocity;
        body.isKinematic = true;
        suspended = true;
        hasPrevious = false;
    }

    // The ball ignores every collider of the thrower's character, not just the one that touched it.
    private void IgnoreThrower(Collider touched)
    {
        throwerCollider = touched;
        throwerReleaseAt = Time.time + throwerCollisionGrace;
        var owner = touched.GetComponentInParent<Character>();
        if (owner) owner!.GetComponentsInChildren(throwerColliders, true);
        if (!throwerColliders.Contains(touched)) throwerColliders.Add(touched);
        foreach (var c in throwerColliders) Physics.IgnoreCollision(sphere!, c, true);
    }

    private bool ClearOfThrower()
    {
        var centre = body!.position;
        float reach = BallRadius + ThrowerReleaseMargin;
        foreach (var c in throwerColliders)
            if (c && c.enabled && Vector3.Distance(centre, c.ClosestPoint(centre)) <= reach) return false;
        return true;
    }

    private static bool IsThrower(Collider? c)
    {
        if (c is null || !PLAYER || !PLAYER.character) return false;
        var owner = c.GetComponentInParent<Character>();
        return owner && ReferenceEquals(owner, PLAYER.character);
    }

    // The ground the ball lifts off from: its centre sits well above the surface, close to it, straight up from it.
    private static bool IsFloorBelow(Collider c, Vector3 centre, float r)
    {
        var point = c.ClosestPoint(centre);
        var up = centre - point;
        float distance = up.Length();
        if (distance > r + 0.02f || distance <= 0f) return false;
        return centre.Y - point.Y > r * 0.5f && up.Y / distance > 0.95f;
    }

    private Vector3 CourtPoint(Vector3 world) => court ? court!.InverseTransformPoint(world) : world;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
