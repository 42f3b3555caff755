namespace Handheld.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its argument into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step: Δv = F / m × dt.</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next fixed step whatever the mass: Δv = a × dt.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse: Δv = J / m.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change whatever the mass: Δv = v.</summary>
    VelocityChange = 2,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body's transform is posed between fixed steps for rendering.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last fixed step.</summary>
    None,
    /// <summary>The transform blends from the pose of the step before to the last step's pose (one step behind, smooth).</summary>
    Interpolate,
    /// <summary>The transform is the last step's pose moved on by the body's velocity (current, may overshoot).</summary>
    Extrapolate,
}

/// <summary>
/// Collision detection of a body. Every mode but <see cref="Discrete"/> turns on the physics engine's
/// continuous detection (swept contacts) for that body, so fast bodies do not tunnel through thin ones.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
