using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Handheld.Engine.Physics;

/// <summary>
/// Puts an object under the physics: its colliders (on it and its children) move as one body. Dynamic
/// bodies are moved by gravity, forces and contacts, and their pose is written back to the transform
/// after every fixed step; kinematic bodies are moved by their transform or <see cref="MovePosition"/>
/// and push dynamic ones. Forces are summed until the next fixed step. Setting the transform of a body
/// teleports it at the next step (or at once with <see cref="Physics.SyncTransforms"/>).
/// <para>Integration is semi-implicit Euler: each step v += g dt, then x += v dt, so a launched body is at
/// x0 + (v0 + g dt / 2) t + g t² / 2 after t seconds. The physics engine prepares gravity one step ahead:
/// a body's very first step after it joins the world has no gravity.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravityValue = true;
    private bool kinematicValue;
    private RigidbodyConstraints constraintsValue;
    private RigidbodyInterpolation interpolationValue;
    private CollisionDetectionMode detectionValue;
    private float maxAngularVelocityValue = 7f;
    private Quaternion inertiaRotationValue = Quaternion.Identity;

    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = new(1);
    [NonSerialized] internal bool queued;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal int interpolatedIndex = -1;
    [NonSerialized] internal Vector3 pendingForce, pendingAcceleration, pendingImpulse, pendingVelocityChange;
    [NonSerialized] internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularImpulse, pendingAngularChange;
    [NonSerialized] internal bool hasPending, pendingListed;
    [NonSerialized] internal bool hasMove, hasTurn;
    [NonSerialized] internal Vector3 moveTarget;
    [NonSerialized] internal Quaternion turnTarget = Quaternion.Identity;
    [NonSerialized] internal Vector3 savedVelocity, savedAngularVelocity;
    [NonSerialized] internal Vector3 previousPosition, currentPosition;
    [NonSerialized] internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;

    // ---- settings ----

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A mass is positive and finite.");
            massValue = value;
            PhysicsSystem.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × dt).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); PhysicsSystem.ApplyDamping(this); }
    }

    /// <summary>Angular drag, like <see cref="drag"/> for the spin.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); PhysicsSystem.ApplyDamping(this); }
    }

    public bool useGravity
    {
        get => gravityValue;
        set { gravityValue = value; if (body is not null) { body.AffectedByGravity = value; if (value) WakeUp(); } }
    }

    /// <summary>
    /// A kinematic body ignores forces, gravity and contacts and keeps zero velocity; it is moved by its
    /// transform or <see cref="MovePosition"/>. Turning it off again resumes the simulation from rest.
    /// </summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            PhysicsSystem.ApplyMotionType(this);
        }
    }

    /// <summary>Frozen world axes of motion and rotation.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; PhysicsSystem.ApplyConstraints(this); }
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationValue;
        set { interpolationValue = value; PhysicsSystem.ApplyInterpolation(this); }
    }

    /// <summary>Any continuous mode turns on the physics engine's swept detection for this body.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set { detectionValue = value; if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>The spin is clamped to this many radians per second after every step (default 7).</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set { maxAngularVelocityValue = MathF.Max(0f, value); PhysicsSystem.SetMaxSpin(this); }
    }

    /// <summary>Kept for callers that reset it; the body's inertia is always taken along its shapes' axes.</summary>
    public Quaternion inertiaTensorRotation
    {
        get => inertiaRotationValue;
        set => inertiaRotationValue = value;
    }

    // ---- state ----

    /// <summary>The body's world position (the transform catches up after the next step).</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : (Vector3)body.Position;
        set
        {
            if (body is null) { transform.position = value; return; }
            body.Position = value;
            PhysicsSystem.MarkPoseDirty(this);
            currentPosition = previousPosition = value;
            PhysicsSystem.BodyTeleported(this);
        }
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : (Quaternion)body.Orientation;
        set
        {
            value = Quaternion.Normalize(value);
            if (body is null) { transform.rotation = value; return; }
            body.Orientation = value;
            PhysicsSystem.MarkPoseDirty(this);
            currentRotation = previousRotation = value;
            PhysicsSystem.BodyTeleported(this);
        }
    }

    /// <summary>World velocity (zero for a kinematic body). Setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => body is null || kinematicValue ? Vector3.Zero : (Vector3)body.Velocity;
        set
        {
            if (body is null || kinematicValue) return;
            if ((Vector3)body.Velocity == value) return;
            body.Velocity = Freeze(value, linear: true);
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body is null || kinematicValue ? Vector3.Zero : (Vector3)body.AngularVelocity;
        set
        {
            if (body is null || kinematicValue) return;
            if ((Vector3)body.AngularVelocity == value) return;
            body.AngularVelocity = Freeze(value, linear: false);
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The body's origin in world space (shapes are not re-centred on their mass).</summary>
    public Vector3 worldCenterOfMass => position;

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces()) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocityChange += force; break;
        }
        Pend();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces()) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngularChange += torque; break;
        }
        Pend();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the force, plus the torque of its lever about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces()) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> over the next fixed step. A kinematic body travels
    /// there with the matching velocity, pushing dynamic bodies on its way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (body is null) { transform.position = target; return; }
        if (!kinematicValue) { position = target; return; }
        moveTarget = target;
        hasMove = true;
        PhysicsSystem.Pend(this);
    }

    /// <summary>Turns the body to <paramref name="target"/> over the next fixed step (kinematic) or at once (dynamic).</summary>
    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (body is null) { transform.rotation = target; return; }
        if (!kinematicValue) { rotation = target; return; }
        turnTarget = target;
        hasTurn = true;
        PhysicsSystem.Pend(this);
    }

    // ---- sleep ----

    /// <summary>Puts the body to sleep within the next two fixed steps (until something touches or moves it).</summary>
    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    public bool IsSleeping() => body is not null && !body.IsActive;

    // ---- engine side ----

    internal bool WantsWorld => !destroyed && owner is { } o && o.activeInHierarchy;

    internal float massInternal => massValue;
    internal float dragInternal => dragValue;
    internal float angularDragInternal => angularDragValue;
    internal bool gravityInternal => gravityValue;
    internal RigidbodyConstraints constraintsInternal => constraintsValue;
    internal RigidbodyInterpolation interpolationInternal => interpolationValue;
    internal CollisionDetectionMode detectionInternal => detectionValue;

    // A body still being created (added during a callback) already takes forces; they apply at its first step.
    private bool CanTakeForces() => (body is not null || WantsWorld) && !kinematicValue;

    private void Pend()
    {
        hasPending = true;
        PhysicsSystem.Pend(this);
    }

    /// <summary>Clears the components of a velocity along frozen axes.</summary>
    internal Vector3 Freeze(Vector3 v, bool linear)
    {
        int c = (int)constraintsValue >> (linear ? 1 : 4);
        if ((c & 1) != 0) v.X = 0f;
        if ((c & 2) != 0) v.Y = 0f;
        if ((c & 4) != 0) v.Z = 0f;
        return v;
    }

    internal static MotionAxes AxesOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal override void OnOwnerActivation(bool active) => PhysicsSystem.MarkDirty(this);

    internal override void OnObjectDestroyed() => PhysicsSystem.MarkDirty(this);
}
