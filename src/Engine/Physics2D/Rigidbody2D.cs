using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AV = nkast.Aether.Physics2D.Common.Vector2;

namespace Handheld.Engine.Physics2D;

/// <summary>
/// Puts an object under the 2D physics (XY plane, rotation about Z in degrees). Its colliders, on it and
/// its children, move as one body. Forces and impulses are summed and applied by the next fixed step;
/// the pose is written back to the transform after each step (z and any tilt of the transform are kept).
/// A body that is not <see cref="simulated"/> stays where it is and takes part in no contact.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D typeValue = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private float gravityScaleValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private RigidbodyConstraints2D constraintsValue;
    private bool simulatedValue = true;
    private CollisionDetectionMode2D detectionValue;
    private RigidbodyInterpolation2D interpolationValue;

    [NonSerialized] internal Body? body;
    [NonSerialized] internal readonly List<Collider2D> colliders = new(1);
    [NonSerialized] internal bool queued;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal bool pendingListed;
    [NonSerialized] internal Vector2 pendingForce, pendingImpulse;
    [NonSerialized] internal float pendingTorque, pendingAngularImpulse;
    [NonSerialized] internal bool hasMove, hasTurn;
    [NonSerialized] internal Vector2 moveTarget;
    [NonSerialized] internal float turnTarget;
    [NonSerialized] internal Vector2 savedVelocity;
    [NonSerialized] internal float savedAngularVelocity;
    [NonSerialized] internal Vector2 stepVelocity;
    [NonSerialized] internal Vector2 stepForce;
    [NonSerialized] internal bool poseDirty;
    [NonSerialized] internal Vector2 frozenPosition;
    [NonSerialized] internal Vector2 previousPosition, currentPosition;
    [NonSerialized] internal float previousAngle, currentAngle;

    // ---- settings ----

    public RigidbodyType2D bodyType
    {
        get => typeValue;
        set
        {
            if (typeValue == value) return;
            typeValue = value;
            Physics2DSystem.ApplyBodyType(this);
        }
    }

    /// <summary>Shorthand for <see cref="bodyType"/> Kinematic (false: Dynamic).</summary>
    public bool isKinematic
    {
        get => typeValue == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A mass is positive and finite.");
            massValue = value;
            Physics2DSystem.UpdateMass(this);
        }
    }

    /// <summary>How much of <see cref="Physics2D.gravity"/> pulls this body (0: it floats).</summary>
    public float gravityScale
    {
        get => gravityScaleValue;
        set { gravityScaleValue = value; WakeUp(); }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × dt).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); if (body is not null) body.LinearDamping = dragValue; }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); if (body is not null) body.AngularDamping = angularDragValue; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body is not null)
            {
                body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
                frozenPosition = position;
                Physics2DSystem.UpdateMass(this);
            }
        }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraintsValue | RigidbodyConstraints2D.FreezeRotation : constraintsValue & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Off: the body and its colliders leave the simulation (contacts end with exits) but keep their state.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            if (simulatedValue == value) return;
            simulatedValue = value;
            Physics2DSystem.ApplySimulated(this);
        }
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detectionValue;
        set { detectionValue = value; if (body is not null) body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    public RigidbodyInterpolation2D interpolation
    {
        get => interpolationValue;
        set { interpolationValue = value; Physics2DSystem.ApplyInterpolation(this); }
    }

    // ---- state ----

    /// <summary>World position in the XY plane (the transform catches up after the next step).</summary>
    public Vector2 position
    {
        get => body is null ? Flat(transform.position) : new Vector2(body.Position.X, body.Position.Y);
        set
        {
            if (body is null) { transform.position = new Vector3(value, transform.position.Z); return; }
            var p = A(value);
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            body.Awake = true;
            frozenPosition = value;
            previousPosition = currentPosition = value;
            poseDirty = true;
        }
    }

    /// <summary>Rotation about Z in degrees.</summary>
    public float rotation
    {
        get => body is null ? Physics2DSystem.AngleOf(transform) * (180f / MathF.PI) : body.Rotation * (180f / MathF.PI);
        set
        {
            float rad = value * (MathF.PI / 180f);
            if (body is null) { Physics2DSystem.SetAngle(transform, rad); return; }
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, rad);
            body.Awake = true;
            previousAngle = currentAngle = rad;
            poseDirty = true;
        }
    }

    /// <summary>Linear velocity; zero for a static body. Setting it wakes the body.</summary>
    public Vector2 velocity
    {
        get => body is null || typeValue == RigidbodyType2D.Static ? Vector2.Zero : new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        set
        {
            if (body is null || typeValue == RigidbodyType2D.Static) return;
            value = FreezeLinear(value);
            if (body.LinearVelocity.X == value.X && body.LinearVelocity.Y == value.Y) return;
            body.LinearVelocity = A(value);
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float angularVelocity
    {
        get => body is null || typeValue == RigidbodyType2D.Static ? 0f : body.AngularVelocity * (180f / MathF.PI);
        set
        {
            if (body is null || typeValue == RigidbodyType2D.Static || freezeRotation) return;
            float rad = value * (MathF.PI / 180f);
            if (body.AngularVelocity == rad) return;
            body.AngularVelocity = rad;
            if (rad != 0f) body.Awake = true;
        }
    }

    // ---- forces ----

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!TakesForces()) return;
        if (mode == ForceMode2D.Force) pendingForce += force;
        else pendingImpulse += force;
        Physics2DSystem.Pend(this);
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        float a = rotation * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        AddForce(new Vector2(c * force.X - s * force.Y, s * force.X + c * force.Y), mode);
    }

    /// <summary>A force at a world point: the force plus the torque of its lever about the centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!TakesForces()) return;
        AddForce(force, mode);
        var r = worldPoint - (body is { } b ? new Vector2(b.WorldCenter.X, b.WorldCenter.Y) : position);
        AddTorque((r.X * force.Y - r.Y * force.X) * (180f / MathF.PI), mode);
    }

    /// <summary>A torque (Force) or angular impulse (Impulse); positive turns counter-clockwise.</summary>
    /// <remarks>The value is in degree units, like <see cref="angularVelocity"/>: N·m × 180/π.</remarks>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!TakesForces() || freezeRotation) return;
        float rad = torque * (MathF.PI / 180f);
        if (mode == ForceMode2D.Force) pendingTorque += rad;
        else pendingAngularImpulse += rad;
        Physics2DSystem.Pend(this);
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next fixed step: it travels there with the
    /// matching velocity (pushing what is in the way, when dynamic) and keeps its own velocity afterwards.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (body is null) { transform.position = new Vector3(target, transform.position.Z); return; }
        if (typeValue == RigidbodyType2D.Static) { position = target; return; }
        moveTarget = target;
        hasMove = true;
        Physics2DSystem.Pend(this);
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next fixed step.</summary>
    public void MoveRotation(float angle)
    {
        if (body is null) { Physics2DSystem.SetAngle(transform, angle * (MathF.PI / 180f)); return; }
        if (typeValue == RigidbodyType2D.Static) { rotation = angle; return; }
        turnTarget = angle * (MathF.PI / 180f);
        hasTurn = true;
        Physics2DSystem.Pend(this);
    }

    public void Sleep() { if (body is not null) body.Awake = false; }

    public void WakeUp() { if (body is not null && simulatedValue) body.Awake = true; }

    public bool IsSleeping() => body is not null && !body.Awake;

    public bool IsAwake() => body is not null && body.Awake;

    // ---- engine side ----

    internal bool WantsWorld => !destroyed && owner is { } o && o.activeInHierarchy;

    internal float massInternal => massValue;
    internal float gravityScaleInternal => gravityScaleValue;
    internal bool simulatedInternal => simulatedValue;
    internal RigidbodyConstraints2D constraintsInternal => constraintsValue;
    internal RigidbodyInterpolation2D interpolationInternal => interpolationValue;
    internal CollisionDetectionMode2D detectionInternal => detectionValue;
    internal float dragInternal => dragValue;
    internal float angularDragInternal => angularDragValue;

    // A body still being created (added during a callback) already takes forces; they apply at its first step.
    private bool TakesForces() => (body is not null || WantsWorld) && typeValue == RigidbodyType2D.Dynamic && simulatedValue;

    internal Vector2 FreezeLinear(Vector2 v)
    {
        if ((constraintsValue & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((constraintsValue & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        return v;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    internal static AV A(Vector2 v) => new(v.X, v.Y);

    internal override void OnOwnerActivation(bool active) => Physics2DSystem.MarkDirty(this);

    internal override void OnObjectDestroyed() => Physics2DSystem.MarkDirty(this);
}
