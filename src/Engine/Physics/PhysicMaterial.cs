namespace Handheld.Engine.Physics;

/// <summary>
/// Surface properties of a collider, shared like an asset. Colliders read it when they join the world or
/// when it is assigned, so set the values before assigning it (or assign it again). Two touching colliders
/// use the larger of their two coefficients (the physics engine's rule). A body made of several colliders
/// uses the material of its first collider.
/// </summary>
public sealed class PhysicMaterial : EngineObject
{
    /// <summary>0: no bounce, 1: a perfect bounce.</summary>
    public float bounciness;

    /// <summary>The friction coefficient of the contact solver.</summary>
    public float dynamicFriction = 0.6f;

    /// <summary>Kept with the material's data; the solver has one coefficient and uses <see cref="dynamicFriction"/>.</summary>
    public float staticFriction = 0.6f;

    public PhysicMaterial() { name = "PhysicMaterial"; }

    public PhysicMaterial(string name) { this.name = name; }
}
