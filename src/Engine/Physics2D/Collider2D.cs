using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AV = nkast.Aether.Physics2D.Common.Vector2;

namespace Handheld.Engine.Physics2D;

/// <summary>
/// Base of the 2D colliders, in the XY plane of the transform (z ignored, rotation about Z). A collider
/// joins the 2D world while enabled on an active object; it rides on the nearest <see cref="Rigidbody2D"/>
/// on its object or a parent, else it is static and follows its transform (synced before every fixed step
/// or by <see cref="Physics2D.SyncTransforms"/>). The transform's world scale (x, y) scales the shape.
/// </summary>
public abstract class Collider2D : ColliderBase<Rigidbody2D>
{
    private Vector2 offsetValue;
    private PhysicsMaterial2D? materialValue;

    [NonSerialized] internal Body? host;
    [NonSerialized] internal Vector2 builtScale;
    [NonSerialized] internal Vector2 builtOffset;
    [NonSerialized] internal float builtAngle;
    [NonSerialized] private List<Fixture>? fixtureList;

    [NonSerialized] private List<DistanceProxy[]>? proxyList;

    internal List<Fixture> fixtures => fixtureList ??= new List<Fixture>(1);

    /// <summary>Per fixture, the overlap-test proxy of each of its children.</summary>
    internal List<DistanceProxy[]> proxies => proxyList ??= new List<DistanceProxy[]>(1);

    /// <summary>The shape's offset in the object's local XY plane.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { if (offsetValue != value) { offsetValue = value; MarkShapeDirty(); } }
    }

    /// <summary>Friction and bounciness; null means friction 0.4, no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => materialValue;
        set
        {
            materialValue = value;
            if (inWorld) Physics2DSystem.ApplyMaterial(this);
        }
    }

    public Rigidbody2D? attachedRigidbody => inWorld ? attached : Physics2DSystem.Resolve(this);

    /// <summary>The world box around the collider (z from the transform, no depth).</summary>
    public Bounds bounds
    {
        get
        {
            float z = transform.position.Z;
            if (!inWorld || host is null || fixtures.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Physics2DSystem.SyncIfAuto();
            host.GetTransform(out var xf);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var f in fixtures)
            {
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var box, ref xf, i);
                    min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
                    max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
                }
            }
            return Bounds2D.From(min, max, z);
        }
    }

    /// <summary>Whether the world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!inWorld) return false;
        Physics2DSystem.SyncIfAuto();
        var p = new AV(point.X, point.Y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider currently touches (or, for triggers, overlaps) <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D other) => Physics2DSystem.IsTouching(this, other);

    internal PhysicsMaterial2D? material => materialValue;

    private protected override void MarkDirty() => Physics2DSystem.MarkDirty(this);

    /// <summary>
    /// Builds the shapes in the space of the carrying body: the transform's world scale is
    /// <paramref name="scale"/>, its pose in body space is (<paramref name="at"/>, <paramref name="angle"/> radians).
    /// </summary>
    internal abstract void CreateShapes(List<Shape> into, Vector2 scale, Vector2 at, float angle);

    /// <summary>A local point of the collider (offset included) in body space.</summary>
    internal Vector2 Place(Vector2 local, Vector2 scale, Vector2 at, float angle)
    {
        var p = (local + offsetValue) * scale;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(at.X + c * p.X - s * p.Y, at.Y + s * p.X + c * p.Y);
    }

    internal static AV A(Vector2 v) => new(v.X, v.Y);
}
