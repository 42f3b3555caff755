using System.Numerics;

namespace Handheld.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 point;

    /// <summary>Unit normal pointing from the other collider toward this one (it pushes this object out).</summary>
    public Vector3 normal;

    /// <summary>Distance between the surfaces at the point; negative when they overlap.</summary>
    public float separation;

    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider thisCollider;

    /// <summary>The collider it touches.</summary>
    public Collider otherCollider;
}

/// <summary>
/// A solid contact as seen from one side. The engine reuses one instance for every callback: it is valid
/// only during the call.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] buffer = new ContactPoint[Physics.MaxContactsPerPair];
    internal int count;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigidbody, or null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other object: its rigidbody's object when it has one, else the collider's.</summary>
    public SceneObject sceneObject => (rigidbody is { } rb ? rb.sceneObject : collider.sceneObject);

    public Transform transform => sceneObject.transform;

    /// <summary>The other side's velocity minus this side's, just before the step that made or kept the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>The impulse the solver applied to this side in the last step (zero for an exit).</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>The contact points (none for an exit), normals pointing toward this side.</summary>
    public ReadOnlySpan<ContactPoint> contacts => buffer.AsSpan(0, count);

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return buffer[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/> and returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, count);
        buffer.AsSpan(0, n).CopyTo(into);
        return n;
    }
}

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit (for a cast starting inside a collider: the cast's origin).</summary>
    public Vector3 point;

    /// <summary>Surface normal at the hit, facing the caster (minus the cast direction when it started inside).</summary>
    public Vector3 normal;

    /// <summary>Distance along the cast to the hit (0 when it started inside).</summary>
    public float distance;

    public Collider collider;

    /// <summary>The mesh's texture coordinate at the hit, for a hit on a non-convex mesh collider with texture coordinates.</summary>
    public Vector2 textureCoord;

    internal int triangleSlot;

    /// <summary>The hit triangle of a non-convex mesh collider (in the order of all its sub-meshes' triangles), else -1.</summary>
    public readonly int triangleIndex => triangleSlot - 1;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigidbody's transform when the collider has one, else the collider's.</summary>
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody is { } rb ? rb.transform : collider.transform);
}
