using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Physics2D;

/// <summary>
/// Trigger callbacks for behaviours in the 2D world, delivered like the 3D ones: after each fixed step,
/// to every active and enabled implementer on both objects of a pair (and on the rigidbody's object of a
/// child collider), only for the methods the type writes. Enter and exit come once, stay every step.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// Collision callbacks in the 2D world. The <see cref="Collision2D"/> is reused by the engine: it is valid
/// only during the call.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved by its transform, velocity or <see cref="Rigidbody2D.MovePosition"/>; pushes dynamic bodies, ignores forces.</summary>
    Kinematic,
    /// <summary>Does not move under the simulation.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force applied over the next fixed step: Δv = F / m × dt.</summary>
    Force,
    /// <summary>An impulse applied at the next fixed step: Δv = J / m.</summary>
    Impulse,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode2D
{
    Discrete,
    /// <summary>Swept detection against other bodies (the engine's bullet mode).</summary>
    Continuous,
}

public enum RigidbodyInterpolation2D
{
    None,
    Interpolate,
    Extrapolate,
}

/// <summary>Friction and bounciness of a 2D collider; read when the collider joins the world or the material is assigned.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D() { name = "PhysicsMaterial2D"; }

    public PhysicsMaterial2D(string name) { this.name = name; }
}

/// <summary>One point where two 2D colliders touch.</summary>
public struct ContactPoint2D
{
    public Vector2 point;

    /// <summary>Unit normal pointing from the other collider toward this one: a body landing on the ground sees (0, 1).</summary>
    public Vector2 normal;

    /// <summary>Distance between the surfaces at the point; negative when they overlap.</summary>
    public float separation;

    /// <summary>The impulse the solver applied along the normal in the last step.</summary>
    public float normalImpulse;

    /// <summary>The other object's collider.</summary>
    public Collider2D collider;

    /// <summary>The receiving object's collider.</summary>
    public Collider2D otherCollider;
}

/// <summary>
/// A 2D contact as seen from one side. <see cref="collider"/> is the other object's collider and
/// <see cref="otherCollider"/> the receiving object's own (the naming of the usual 2D API). Reused by the
/// engine: valid only during the callback.
/// </summary>
public sealed class Collision2D
{
    internal ContactPoint2D[] buffer = new ContactPoint2D[Physics2D.MaxContactsPerPair];
    internal int count;

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;

    /// <summary>The receiving object's collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;

    /// <summary>The other collider's rigidbody, or null.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>The receiving collider's rigidbody, or null.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>The other object: its rigidbody's object when it has one, else the collider's.</summary>
    public SceneObject sceneObject => rigidbody is { } rb ? rb.sceneObject : collider.sceneObject;

    public Transform transform => sceneObject.transform;

    /// <summary>The other side's velocity minus this side's, just before the step that made or kept the contact.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>The contact points (none for an exit); <c>contacts[0].normal</c> is the first contact's normal.</summary>
    public ReadOnlySpan<ContactPoint2D> contacts => buffer.AsSpan(0, count);

    public int contactCount => count;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return buffer[index];
    }

    public int GetContacts(Span<ContactPoint2D> into)
    {
        int n = Math.Min(into.Length, count);
        buffer.AsSpan(0, n).CopyTo(into);
        return n;
    }
}

/// <summary>What a 2D ray hit; tests false when it hit nothing.</summary>
public struct RaycastHit2D
{
    public Vector2 point;

    /// <summary>Surface normal at the hit, facing the caster (minus the direction when the ray starts inside).</summary>
    public Vector2 normal;

    public float distance;

    /// <summary>Distance as a fraction of the cast's length.</summary>
    public float fraction;

    public Collider2D? collider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody is { } rb ? rb.transform : collider.transform);

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>A 2D axis-aligned box helper for <see cref="Collider2D.bounds"/> (z is the transform's).</summary>
internal static class Bounds2D
{
    public static Bounds From(Vector2 min, Vector2 max, float z) =>
        new(new Vector3((min + max) * 0.5f, z), new Vector3(max - min, 0f));
}
