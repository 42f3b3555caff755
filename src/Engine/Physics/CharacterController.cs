using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Handheld.Engine.Physics;

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code rather than by forces: <see cref="Move"/> sweeps it through the world's
/// colliders, stops at what it meets and slides along it. Ground it can stand on (no steeper than
/// <see cref="slopeLimit"/>) stops it falling and sets <see cref="isGrounded"/>; steeper ground and walls
/// block it like vertical walls, so it never walks up a slope it could not stand on. While grounded it climbs
/// ledges up to <see cref="stepOffset"/> high. It is not a body in the world: other bodies do not collide
/// with it, triggers are ignored, and colliders on its own object are never obstacles.
/// </summary>
public sealed class CharacterController : Behaviour
{
    private const int SlideIterations = 4;
    private const int DepenetrationIterations = 3;
    private const float MinimumMove = 1e-5f;

    /// <summary>The capsule's centre in the object's local space (turned with the object, never scaled).</summary>
    public Vector3 center = new(0f, 1f, 0f);

    /// <summary>Total height, caps included; never less than twice the radius.</summary>
    public float height = 2f;

    public float radius = 0.5f;

    /// <summary>The steepest ground, in degrees, that counts as floor.</summary>
    public float slopeLimit = 45f;

    /// <summary>The highest ledge climbed while walking on the ground.</summary>
    public float stepOffset = 0.3f;

    /// <summary>The gap kept between the capsule and what it touches, so each sweep starts clear.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Layers that block the capsule.</summary>
    public int collisionMask = Physics.AllLayers;

    /// <summary>Whether the last move ended on ground no steeper than <see cref="slopeLimit"/>.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The distance actually travelled by the last move over that frame's time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The normal of the ground stood on after the last move (up when not grounded).</summary>
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    private static readonly List<IDynamicTreeProxy> candidates = new();

    // The feet's height when this move began (the edge probe's step limit).
    private float feet;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame), stopping at colliders and sliding along
    /// them. Returns the sides that touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = transform.position;
        var offset = Vector3.Transform(center, transform.rotation);
        var pos = start + offset;
        bool wasGrounded = isGrounded;
        var flags = CollisionFlags.None;
        groundNormal = Vector3.UnitY;

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var w = PhysicsSystem.world;
        if (w is null)
        {
            pos += motion;
        }
        else
        {
            PhysicsSystem.SyncIfAuto();
            Depenetrate(w, ref pos);
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            float down = MathF.Max(-motion.Y, 0f), up = MathF.Max(motion.Y, 0f);

            var before = pos;
            feet = pos.Y - HalfLength - Radius;
            // Lift by the step height first, walk, then come back down: a low ledge is climbed on the way.
            // When that does not end on ground (a higher ledge, a drop), the move is made again without it.
            bool stepping = wasGrounded && stepOffset > 0f && horizontal.LengthSquared() > MinimumMove * MinimumMove;
            float lift = stepping ? Travel(w, ref pos, Vector3.UnitY, stepOffset) : 0f;
            Walk(w, ref pos, horizontal, up, down + lift, ref flags);

            if (stepping && (flags & CollisionFlags.Below) == 0)
            {
                pos = before;
                flags = CollisionFlags.None;
                groundNormal = Vector3.UnitY;
                Walk(w, ref pos, horizontal, up, down, ref flags);
            }
        }
        candidates.Clear();

        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        var end = pos - offset;
        transform.position = end;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>The capsule's ends as world points, the centres of its two cap spheres.</summary>
    public (Vector3 bottom, Vector3 top) Ends()
    {
        var c = transform.position + Vector3.Transform(center, transform.rotation);
        float half = HalfLength;
        return (c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f));
    }

    private void Walk(Jitter2.World w, ref Vector3 pos, Vector3 horizontal, float up, float down, ref CollisionFlags flags)
    {
        if (up > 0f) Slide(w, ref pos, new Vector3(0f, up, 0f), ref flags, walls: false, ground: false);
        Slide(w, ref pos, horizontal, ref flags, walls: true, ground: false);
        Slide(w, ref pos, new Vector3(0f, -down, 0f), ref flags, walls: false, ground: true);
    }

    private float Radius => MathF.Max(radius, 1e-3f);

    // Half the straight middle of the capsule.
    private float HalfLength => MathF.Max(height * 0.5f - Radius, 0f);

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f) - 1e-4f;

    // Slides along what it meets, at most a few times. Walls: ground too steep to stand on blocks like a
    // vertical wall (its normal flattened), so a horizontal move never climbs it.
    private void Slide(Jitter2.World w, ref Vector3 pos, Vector3 motion, ref CollisionFlags flags, bool walls, bool ground)
    {
        var original = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = motion.Length();
            if (dist < MinimumMove) return;
            var dir = motion / dist;
            if (!Sweep(w, pos, dir, dist + skinWidth, out var normal, out var point, out float hitDistance))
            {
                pos += motion;
                return;
            }
            float travel = Math.Clamp(hitDistance - skinWidth, 0f, dist);
            pos += dir * travel;
            // Coming down on the rim of a ledge: the rounded foot meets its edge at a slant, yet there is
            // floor right past the edge, low enough to stand on.
            if (ground && !Walkable(normal) && EdgeGround(pos, point, out var top))
            {
                flags |= CollisionFlags.Below;
                groundNormal = top;
                return;
            }
            Classify(normal, ref flags);
            // Landed on ground it can stand on: it stays put rather than sliding down the slope.
            if (ground && Walkable(normal)) return;
            var plane = normal;
            if (walls && !Walkable(normal))
            {
                plane = new Vector3(normal.X, 0f, normal.Z);
                float len = plane.Length();
                plane = len > 1e-4f ? plane / len : -dir;
            }
            var rest = motion - dir * travel;
            rest -= plane * Vector3.Dot(rest, plane);
            if (walls) rest.Y = 0f;
            // Never turn back against the asked direction (a corner would bounce it to and fro).
            if (Vector3.Dot(rest, original) <= 0f) return;
            motion = rest;
        }
    }

    // A straight move that stops at the first hit; returns the distance moved.
    private float Travel(Jitter2.World w, ref Vector3 pos, Vector3 dir, float dist)
    {
        if (!Sweep(w, pos, dir, dist + skinWidth, out _, out _, out float hitDistance))
        {
            pos += dir * dist;
            return dist;
        }
        float travel = Math.Clamp(hitDistance - skinWidth, 0f, dist);
        pos += dir * travel;
        return travel;
    }

    // Looks straight down just past the touched point, away from the capsule's axis: walkable floor there,
    // no higher above the feet at the move's start than a step, is ground.
    private bool EdgeGround(Vector3 pos, Vector3 point, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        var away = new Vector3(point.X - pos.X, 0f, point.Z - pos.Z);
        float len = away.Length();
        if (len < 1e-4f) return false;
        const float probe = 0.05f, reach = 0.15f;
        JVector o = point + away / len * probe + new Vector3(0f, reach * 0.5f, 0f), d = -JVector.UnitY;
        float best = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape) continue;
            if (!PhysicsSystem.RayShape(shape, o, d, out var n, out float lambda) || !(lambda > 0f) || lambda > reach || lambda >= best) continue;
            best = lambda;
            normal = n;
        }
        if (float.IsPositiveInfinity(best) || !Walkable(normal)) return false;
        float floor = o.Y - best;
        return floor - feet <= stepOffset + skinWidth;
    }

    private void Classify(Vector3 normal, ref CollisionFlags flags)
    {
        if (Walkable(normal))
        {
            flags |= CollisionFlags.Below;
            groundNormal = normal;
        }
        else if (normal.Y < -0.7f) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;
    }

    // The nearest obstacle along the way: its surface normal (facing the capsule) and the distance to it.
    private bool Sweep(Jitter2.World w, Vector3 pos, Vector3 dir, float dist, out Vector3 hitNormal, out Vector3 hitPoint, out float hitDistance)
    {
        hitNormal = default;
        hitPoint = default;
        hitDistance = float.PositiveInfinity;
        float r = Radius, half = HalfLength;
        var end = pos + dir * dist;
        var reach = new Vector3(r, half + r, r);
        Gather(w, new JBoundingBox(Vector3.Min(pos, end) - reach, Vector3.Max(pos, end) + reach));
        var capsule = new SupportPrimitives.Capsule(r, half);
        var identity = JQuaternion.Identity;
        JVector o = pos, d = dir;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            if (!NarrowPhase.Sweep(capsule, shape, identity, body.Orientation, o, body.Position, d, JVector.Zero, out _, out var onShape, out var n, out float lambda)) continue;
            // Touching or overlapping at the start: the depenetration step dealt with that; skip.
            if (!(lambda > 0f) || n.LengthSquared() == 0f) continue;
            var normal = -(Vector3)n;
            // Only a surface that faces against the move blocks it.
            if (Vector3.Dot(normal, dir) >= 0f) continue;
            if (lambda < hitDistance && lambda <= dist)
            {
                hitDistance = lambda;
                hitNormal = normal;
                hitPoint = onShape;
            }
        }
        // The candidates stay until the next gather: the edge probe looks at the same ones.
        return hitDistance <= dist;
    }

    // Pushes the capsule out of anything it overlaps (it spawned inside, or something moved into it).
    private void Depenetrate(Jitter2.World w, ref Vector3 pos)
    {
        float r = Radius, half = HalfLength;
        var capsule = new SupportPrimitives.Capsule(r, half);
        var identity = JQuaternion.Identity;
        for (int k = 0; k < DepenetrationIterations; k++)
        {
            var reach = new Vector3(r, half + r, r);
            Gather(w, new JBoundingBox(pos - reach, pos + reach));
            bool moved = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
                JVector p = pos;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, body.Orientation, p, body.Position, out _, out _, out var n, out float depth, 0.01f)) continue;
                if (!(depth > 1e-4f)) continue;
                // The normal points from the capsule into the obstacle.
                pos -= (Vector3)n * (depth + skinWidth * 0.5f);
                moved = true;
            }
            candidates.Clear();
            if (!moved) return;
        }
    }

    private void Gather(Jitter2.World w, JBoundingBox box)
    {
        candidates.Clear();
        var sink = new Sink();
        w.DynamicTree.Query(ref sink, box);
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = PhysicsSystem.Owner(candidates[i]);
            if (c is null || c.isTrigger || c.owner is not { } o || ReferenceEquals(o, sceneObject)) continue;
            if ((collisionMask & (1 << o.layer)) == 0) continue;
            candidates[kept++] = candidates[i];
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
    }

    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => candidates.Add(item);
    }
}
