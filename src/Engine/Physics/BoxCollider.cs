/*
 * Turns box, sphere and capsule settings into Jitter shapes. Each property setter stores a value
 * only when it differs and then calls MarkShapeDirty, so writing the same value again does
 * nothing. CreateShapes reads the stored fields, applies the world scale and adds one shape to the
 * list, posed by Place in the space of the carrying body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Handheld.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { if (centerValue != value) { centerValue = value; MarkShapeDirty(); } }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { if (sizeValue != value) { sizeValue = value; MarkShapeDirty(); } }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Abs lets a mirrored scale or negative size still give positive edges, and the floor
        // keeps a flat or zero-sized box from having a zero edge.
        var s = Vector3.Max(Abs(sizeValue * scale), new Vector3(1e-4f));
        // Scale comes before rotation because it acts along the local axes. Its sign is kept here,
        // so a center X of 1 under a scale of -2 lands at -2.
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), offset + Vector3.Transform(centerValue * scale, rotation), rotation));
    }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis of the world scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { if (centerValue != value) { centerValue = value; MarkShapeDirty(); } }
    }

    public float radius
    {
        get => radiusValue;
        set { if (radiusValue != value) { radiusValue = value; MarkShapeDirty(); } }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var a = Abs(scale);
        float r = MathF.Max(MathF.Abs(radiusValue) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        // A turned sphere is the same sphere, so identity is passed; with no offset either, Place
        // returns the bare shape without a wrapper.
        into.Add(Place(new SphereShape(r), offset + Vector3.Transform(centerValue * scale, rotation), Quaternion.Identity));
    }
}

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> around
/// <see cref="center"/>, along local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { if (centerValue != value) { centerValue = value; MarkShapeDirty(); } }
    }

    public float radius
    {
        get => radiusValue;
        set { if (radiusValue != value) { radiusValue = value; MarkShapeDirty(); } }
    }

    public float height
    {
        get => heightValue;
        set { if (heightValue != value) { heightValue = value; MarkShapeDirty(); } }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            // Throws before storing, so the switches in CreateShapes can treat their default arm
            // as Y.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "The direction is 0 (X), 1 (Y) or 2 (Z).");
            if (directionValue != value) { directionValue = value; MarkShapeDirty(); }
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var a = Abs(scale);
        float along = directionValue switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = directionValue switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(MathF.Abs(radiusValue) * across, 1e-4f);
        // The height includes both caps, so they come off to leave the straight middle. Defaults
        // at scale 1 give 2 - 2 * 0.5 = 1; scale (2, 1, 1) makes r 1 and leaves 0.
        float length = MathF.Max(MathF.Abs(heightValue) * along - 2f * r, 0f);
        // The physics capsule runs along its local Y; turn it onto X or Z.
        var axis = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // With no straight middle left the capsule is just a ball, so a sphere replaces it.
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        // The right-hand factor applies first: the capsule is laid onto its axis, then turned with
        // the collider.
        into.Add(Place(shape, offset + Vector3.Transform(centerValue * scale, rotation), rotation * axis));
    }
}
