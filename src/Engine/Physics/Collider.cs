using System.Numerics;
using Handheld.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Handheld.Engine.Physics;

/// <summary>
/// Base of the 3D colliders. A collider joins the physics world while it is enabled and its object is
/// active. It rides on the nearest <see cref="Rigidbody"/> on its object or a parent; without one it is
/// static and follows its transform (synced before every fixed step, or at once by
/// <see cref="Physics.SyncTransforms"/>). The world scale of the transform scales the shape.
/// </summary>
public abstract class Collider : ColliderBase<Rigidbody>
{
    private PhysicMaterial? materialValue;

    [NonSerialized] internal JBody? host;
    [NonSerialized] internal int syncIndex = -1;
    [NonSerialized] internal int listenerIndex = -1;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal Vector3 builtOffset;
    [NonSerialized] internal Quaternion builtRotation = Quaternion.Identity;
    [NonSerialized] private List<RigidBodyShape>? shapeList;

    internal List<RigidBodyShape> shapes => shapeList ??= new List<RigidBodyShape>(1);

    /// <summary>Friction and bounciness; null means the default material (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        set
        {
            materialValue = value;
            if (inWorld) PhysicsSystem.ApplyMaterial(this);
        }
    }

    /// <summary>The rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => inWorld ? attached : PhysicsSystem.Resolve(this);

    /// <summary>The world-space box around the collider (empty while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (!inWorld || host is null || shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            PhysicsSystem.SyncIfAuto();
            var ori = host.Orientation;
            var pos = host.Position;
            JBoundingBox total = default;
            for (int i = 0; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(ori, pos, out var box);
                if (i == 0) total = box;
                else
                {
                    total.Min = JVector.Min(total.Min, box.Min);
                    total.Max = JVector.Max(total.Max, box.Max);
                }
            }
            Vector3 min = total.Min, max = total.Max;
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!inWorld || host is null) return position;
        PhysicsSystem.SyncIfAuto();
        var point = new SupportPrimitives.Point();
        JVector p = position;
        JQuaternion ori = host.Orientation;
        JVector pos = host.Position;
        var identity = JQuaternion.Identity;
        float best = float.PositiveInfinity;
        Vector3 result = position;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!NarrowPhase.Distance(point, shapes[i], identity, ori, p, pos, out _, out var onShape, out _, out float d))
                return position; // inside
            if (d < best) { best = d; result = onShape; }
        }
        return result;
    }

    /// <summary>Casts a ray against this collider only (it need not be on a query layer).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!inWorld || host is null) return false;
        PhysicsSystem.SyncIfAuto();
        JVector o = ray.origin, d = ray.direction;
        float best = float.PositiveInfinity;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!PhysicsSystem.RayShape(shapes[i], o, d, out var n, out float lambda)) continue;
            if (lambda <= 0f && n.LengthSquared() == 0f) continue; // starts inside: not a hit
            if (lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hitInfo = new RaycastHit { point = ray.GetPoint(lambda), normal = n, distance = lambda, collider = this };
            MeshCollider.FillTriangle(ref hitInfo, shapes[i]);
        }
        return best < float.PositiveInfinity;
    }

    internal PhysicMaterial? material => materialValue;

    private protected override void MarkDirty() => PhysicsSystem.MarkDirty(this);

    /// <summary>
    /// Builds the physics shapes for a transform with world scale <paramref name="scale"/>, placed at
    /// <paramref name="offset"/> and <paramref name="rotation"/> in the space of the body that carries it.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>True when the data the shape was built from changed (a mesh edit).</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>A shape at an offset pose inside its body (no wrapper when there is no offset).</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        var m = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        return new TransformedShape(shape, (JVector)offset, m);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
