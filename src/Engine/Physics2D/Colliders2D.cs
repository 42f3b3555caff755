using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Handheld.Engine.Physics2D;

/// <summary>A rectangle of <see cref="size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set { if (sizeValue != value) { sizeValue = value; MarkShapeDirty(); } }
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 at, float angle)
    {
        var h = Vector2.Max(Vector2.Abs(sizeValue * 0.5f), new Vector2(1e-4f));
        var v = new Vertices(4)
        {
            A(Place(new Vector2(-h.X, -h.Y), scale, at, angle)),
            A(Place(new Vector2(h.X, -h.Y), scale, at, angle)),
            A(Place(new Vector2(h.X, h.Y), scale, at, angle)),
            A(Place(new Vector2(-h.X, h.Y), scale, at, angle)),
        };
        if (scale.X * scale.Y < 0f) v.Reverse(); // a mirror flips the winding
        into.Add(new PolygonShape(v, 1f));
    }
}

/// <summary>A circle of <see cref="radius"/> around the offset; the larger of the x, y scales scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { if (radiusValue != value) { radiusValue = value; MarkShapeDirty(); } }
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 at, float angle)
    {
        float r = MathF.Max(MathF.Abs(radiusValue) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-4f);
        into.Add(new CircleShape(r, 1f) { Position = A(Place(Vector2.Zero, scale, at, angle)) });
    }
}

/// <summary>
/// A polygon through <see cref="points"/> (local XY, either winding). Concave outlines or outlines of
/// more than eight points are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; assigning a new array (or the same one after editing it) rebuilds the shape.</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set { pointsValue = value ?? []; MarkShapeDirty(); }
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 at, float angle)
    {
        if (pointsValue.Length < 3) return;
        var v = new Vertices(pointsValue.Length);
        foreach (var p in pointsValue) v.Add(A(Place(p, scale, at, angle)));
        if (v.GetArea() < 1e-8f) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit))
            if (part.Count >= 3) into.Add(new PolygonShape(part, 1f));
    }
}

/// <summary>An open line through <see cref="points"/> (local XY); it collides on both sides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] pointsValue = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] points
    {
        get => pointsValue;
        set { pointsValue = value ?? []; MarkShapeDirty(); }
    }

    internal override void CreateShapes(List<Shape> into, Vector2 scale, Vector2 at, float angle)
    {
        if (pointsValue.Length < 2) return;
        if (pointsValue.Length == 2)
        {
            into.Add(new EdgeShape(A(Place(pointsValue[0], scale, at, angle)), A(Place(pointsValue[1], scale, at, angle))));
            return;
        }
        var v = new Vertices(pointsValue.Length);
        foreach (var p in pointsValue) v.Add(A(Place(p, scale, at, angle)));
        into.Add(new ChainShape(v, false));
    }
}
