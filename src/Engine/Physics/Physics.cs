/*
 * Answers spatial queries against the Jitter2 world held by PhysicsSystem and forwards gravity,
 * sync and ignore settings to it. A query first runs Prepare, which stores the layer and trigger
 * filter in static fields and returns the world, then either lets the dynamic tree find the
 * nearest hit through filter callbacks or gathers candidate proxies and tests each one exactly.
 * Multi-result queries build their answer in shared static lists, which the public method copies
 * out and clears. Because filters, scratch lists and ray state are all static, one query must
 * finish before the next begins.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Handheld.Engine.Physics;

/// <summary>
/// The 3D physics world: gravity, queries (rays, sphere casts, overlaps), ignored pairs and layers.
/// Queries see the world as of the last sync: colliders moved by their transform are pushed in before
/// every fixed step, or at once by <see cref="SyncTransforms"/> (or before every query when
/// <see cref="autoSyncTransforms"/> is on). Rays and single sphere casts do not report a collider they
/// start inside. Multi-hit queries return hits sorted by distance; the non-allocating ones fill the
/// caller's buffer with the nearest hits and return how many they wrote, so a count equal to the
/// buffer's length means the buffer is full and further hits may be missing.
/// </summary>
public static class Physics
{
    /// <summary>Layer 0 through 31 except "Ignore Raycast" (layer 2): the default of rays and casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// A mask with one bit set (value 4), not a layer index; the ray functions take masks, so layer
    /// 2 is excluded by inverting it.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// All 32 bits set, so layer 2 is included. The Overlap queries default to this, while the
    /// Check queries default to DefaultRaycastLayers, so the two can disagree about an object on
    /// layer 2.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>At most this many contact points are kept per pair of colliders per step.</summary>
    public const int MaxContactsPerPair = 8;

    /// <summary>
    /// Length used for sphere sweeps whose maxDistance is infinite. CollectSphereHits multiplies
    /// the direction by it to get an end point, and infinity times a zero component would give NaN,
    /// so a finite length is needed. Colliders further away than this are not found by sphere
    /// casts.
    /// </summary>
    private const float LongCast = 100000f;

    /// <summary>
    /// Result list of the multi-hit casts. The collectors clear it on entry and fill it; the public
    /// caller copies it and clears it again, so no collider stays referenced from here between
    /// queries.
    /// </summary>
    private static readonly List<RaycastHit> hitScratch = new();
    /// <summary>
    /// Result list of the overlap and check queries, with the same fill, copy and clear cycle as
    /// hitScratch.
    /// </summary>
    private static readonly List<Collider> colliderScratch = new();
    /// <summary>
    /// Broad-phase candidates of the query in progress. These only passed a bounding box test, so
    /// each still needs Accept and an exact test.
    /// </summary>
    private static readonly List<IDynamicTreeProxy> proxies = new();
    /// <summary>
    /// List.Sort is not stable, so hits at equal distance, such as several starting overlaps at 0,
    /// come out in no guaranteed order.
    /// </summary>
    private static readonly Comparison<RaycastHit> byDistance = static (x, y) => x.distance.CompareTo(y.distance);

    // Filter state for the engine's nearest-hit casts (one query at a time, main thread).
    private static int filterMask;
    /// <summary>
    /// The already resolved answer to whether triggers count; Prepare works it out so that Accept
    /// need not look at the global setting per proxy.
    /// </summary>
    private static bool filterTriggers;
    /// <summary>
    /// The filters are kept in static fields so that a cast does not create a new delegate each
    /// time.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPre rayFilter = static proxy => AcceptRay(proxy);
    /// <summary>
    /// Copies of the current ray for AcceptRay, which receives only a proxy from the tree and has
    /// no other way to know the ray.
    /// </summary>
    private static JVector rayOrigin, rayDirection;
    /// <summary>
    /// rayMax is the caller's inclusive limit; triangleLambda is the distance of the best triangle
    /// so far and starts at infinity, so the first valid triangle wins.
    /// </summary>
    private static float rayMax, triangleLambda;
    private static JVector triangleNormal;
    /// <summary>
    /// The best triangle found during the current Raycast, null when there is none. It is valid
    /// only between the reset before the cast and the merge after it.
    /// </summary>
    private static IDynamicTreeProxy? triangleHit;
    /// <summary>
    /// Drops a result only when the distance is zero or less and the normal is zero as well, which
    /// is how a ray starting inside a shape shows up. A hit at distance 0 with a real normal is
    /// kept.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPost rayStartFilter = static result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);
    private static readonly DynamicTree.SweepCastFilterPre sweepFilter = static proxy => Accept(proxy);
    /// <summary>
    /// Stricter than the ray version: a sweep result needs both a positive distance and a nonzero
    /// normal, so a sphere that merely touches a collider at its start does not report it.
    /// </summary>
    private static readonly DynamicTree.SweepCastFilterPost sweepStartFilter = static result => result.Lambda > 0f && result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// The value is stored in PhysicsSystem even when no world exists, and reading it back does not
    /// need one.
    /// </summary>
    public static Vector3 gravity
    {
        get => PhysicsSystem.gravity;
        set
        {
            PhysicsSystem.gravity = value;
            if (PhysicsSystem.world is { } w)
            {
                // A live world holds its own copy of gravity, so it must be updated too. Bodies
                // are then woken because a sleeping body would otherwise stay at rest and ignore
                // the new gravity.
                w.Gravity = value;
                foreach (var rb in PhysicsSystem.bodies) rb.WakeUp();
            }
        }
    }

    /// <summary>Whether queries report triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/> (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSystem.queriesHitTriggers;
        set => PhysicsSystem.queriesHitTriggers = value;
    }

    /// <summary>Sync moved transforms before every query (default false: call <see cref="SyncTransforms"/>).</summary>
    public static bool autoSyncTransforms
    {
        get => PhysicsSystem.autoSyncTransforms;
        set => PhysicsSystem.autoSyncTransforms = value;
    }

    /// <summary>Pushes every moved transform into the world now, so queries see objects where they are drawn.</summary>
    public static void SyncTransforms() => PhysicsSystem.SyncTransforms();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set first so that every early return leaves the caller with an empty hit.
        hitInfo = default;
        var w = Prepare(layerMask, queryTriggerInteraction);
        // The comparison is written as a negation so that NaN is refused along with negative
        // distances. Direction also scales the vector to unit length, which is what lets lambda be
        // used as a distance below.
        if (w is null || !Direction(ref direction) || !(maxDistance >= 0f)) return false;
        rayOrigin = origin;
        rayDirection = direction;
        rayMax = maxDistance;
        // Both must be reset before the cast, since AcceptRay compares with them while the tree is
        // being walked; a leftover shorter distance would hide this ray's triangles.
        triangleHit = null;
        triangleLambda = float.PositiveInfinity;
        // The limit is raised by one float step so that a hit at exactly maxDistance still lies
        // below the bound given to the tree, matching the inclusive check used for triangles.
        bool hit = float.IsPositiveInfinity(maxDistance)
            ? w.DynamicTree.RayCast(origin, direction, rayFilter, rayStartFilter, out var proxy, out var normal, out float lambda)
            : w.DynamicTree.RayCast(origin, direction, NextUp(maxDistance), rayFilter, rayStartFilter, out proxy, out normal, out lambda);
        // The tree never returns a triangle, as AcceptRay refuses them, so the two candidates are
        // merged here. With a box at 5 and a triangle at 3 the triangle replaces the box; at equal
        // distance the tree's hit stays.
        if (triangleHit is not null && (!hit || triangleLambda < lambda))
        {
            hit = true;
            proxy = triangleHit;
            normal = triangleNormal;
            lambda = triangleLambda;
        }
        // Cleared so that the static field does not keep the shape alive after the query.
        triangleHit = null;
        if (!hit || PhysicsSystem.Owner(proxy) is not { } c) return false;
        hitInfo = new RaycastHit { point = origin + direction * lambda, normal = normal, distance = lambda, collider = c };
        // Must run after the hit is built, because it reads the collider and the point. It changes
        // nothing for a proxy that is not a mesh triangle.
        MeshCollider.FillTriangle(ref hitInfo, proxy);
        return true;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>
    /// A segment of zero length reports nothing, because Raycast refuses a direction it cannot
    /// normalise.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // Copied before the list is cleared, so the caller owns the array and later queries cannot
        // change it.
        var result = hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Writes the nearest hits along the ray into <paramref name="results"/>, nearest first, and returns how
    /// many. A return equal to <c>results.Length</c> means the buffer is full: more hits may lie beyond.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Fills hitScratch with one hit per collider, sorted by distance. Instead of the tree's
    /// nearest-hit cast it asks for all proxies whose bounds the ray meets and casts against each
    /// shape itself, so triangles need no separate path here. On invalid input the list is left
    /// empty.
    /// </summary>
    private static void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hitScratch.Clear();
        var w = Prepare(layerMask, qti);
        if (w is null || !Direction(ref direction) || !(maxDistance >= 0f)) return;
        proxies.Clear();
        var sink = new ProxySink { items = proxies };
        JVector o = origin, d = direction;
        w.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < proxies.Count; i++)
        {
            if (!Accept(proxies[i]) || proxies[i] is not RigidBodyShape shape) continue;
            if (!PhysicsSystem.RayShape(shape, o, d, out var normal, out float lambda)) continue;
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue; // starts inside
            // The tree query was given no length, so the limit is applied here; a hit at exactly
            // maxDistance is kept.
            if (lambda > maxDistance) continue;
            // Cannot be null, since Accept has already refused proxies without an owner.
            var c = PhysicsSystem.Owner(shape)!;
            var hit = new RaycastHit { point = origin + direction * lambda, normal = normal, distance = lambda, collider = c };
            MeshCollider.FillTriangle(ref hit, shape);
            AddNearest(hit);
        }
        proxies.Clear();
        // AddNearest replaces entries in place without keeping any order, so one sort at the end
        // is needed before CopyHits cuts the list.
        hitScratch.Sort(byDistance);
    }

    // ---- sphere casts ----

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when swept along the direction (not one it starts in).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var w = Prepare(layerMask, queryTriggerInteraction);
        // A radius of zero, a negative one or NaN gives no hit, as does a direction too short to
        // normalise.
        if (w is null || !Direction(ref direction) || !(maxDistance >= 0f) || !(radius > 0f)) return false;
        JVector o = origin, d = direction;
        float max = float.IsPositiveInfinity(maxDistance) ? LongCast : maxDistance;
        if (!w.DynamicTree.SweepCastSphere(radius, o, d, max, sweepFilter, sweepStartFilter, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (PhysicsSystem.Owner(proxy) is not { } c) return false;
        // pointB is the contact point on the collider, not the sphere's centre, while distance is
        // how far the centre travelled. The sweep's normal is negated so that it faces back
        // towards the sphere, as in a ray hit.
        hitInfo = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c };
        return true;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider the swept sphere meets, nearest first. Colliders the sphere overlaps at the start are
    /// included with distance 0, the origin as point and minus the direction as normal.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphereHits(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/> into the caller's buffer (a full buffer returns its length).</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphereHits(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(ray.origin, radius, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Fills hitScratch for the multi-hit sphere casts. Unlike SphereCast it keeps colliders
    /// overlapped at the start, so each candidate gets an overlap test first and a sweep only if
    /// that fails.
    /// </summary>
    private static void CollectSphereHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction qti)
    {
        hitScratch.Clear();
        var w = Prepare(layerMask, qti);
        if (w is null || !(maxDistance >= 0f) || !(radius > 0f)) return;
        // A direction too short to normalise is not an error here: the cast becomes a pure overlap
        // test at the origin, with length 0 and no sweeps.
        bool still = !Direction(ref direction);
        float max = still ? 0f : float.IsPositiveInfinity(maxDistance) ? LongCast : maxDistance;
        var end = origin + direction * max;
        // Bounds of the whole swept volume. For origin 0, radius 1, direction +X and length 10 the
        // box runs from (-1, -1, -1) to (11, 1, 1).
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        proxies.Clear();
        var sink = new ProxySink { items = proxies };
        w.DynamicTree.Query(ref sink, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JVector o = origin, d = direction;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < proxies.Count; i++)
        {
            // The body is needed as well as the shape, because its position and orientation place
            // the shape in the world for the narrow phase.
            if (!Accept(proxies[i]) || proxies[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var c = PhysicsSystem.Owner(shape)!;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, o, body.Position))
            {
                AddNearest(new RaycastHit { point = origin, normal = -direction, distance = 0f, collider = c });
                continue;
            }
            if (still) continue;
            if (!NarrowPhase.Sweep(sphere, shape, identity, body.Orientation, o, body.Position, d, JVector.Zero, out _, out var pointB, out var normal, out float lambda)) continue;
            // Written as a negation so that a NaN distance is dropped too.
            if (!(lambda <= max)) continue;
            if (lambda <= 0f || normal.LengthSquared() == 0f)
            {
                // Touching at the start counts as starting inside.
                AddNearest(new RaycastHit { point = origin, normal = -direction, distance = 0f, collider = c });
                continue;
            }
            AddNearest(new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c });
        }
        proxies.Clear();
        hitScratch.Sort(byDistance);
    }

    // ---- overlaps ----

    /// <summary>Every collider touching the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A negative radius is treated as 0, both for the exact test and for the broad box, so the
        // box cannot turn inside out.
        CollectOverlaps(new SupportPrimitives.Sphere(MathF.Max(radius, 0f)), position, Quaternion.Identity, new Vector3(MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction, stopAtFirst: false);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/>; a full buffer returns its length.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlaps(new SupportPrimitives.Sphere(MathF.Max(radius, 0f)), position, Quaternion.Identity, new Vector3(MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction, stopAtFirst: false);
        return CopyColliders(results);
    }

    /// <summary>Every collider touching the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, stopAtFirst: false);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Here the buffer comes before the orientation, unlike the argument order of OverlapBox, and
    /// the orientation has no default.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, stopAtFirst: false);
        return CopyColliders(results);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // One collider is enough for a yes or no answer, so the search ends at the first; the list
        // then holds at most one entry.
        CollectOverlaps(new SupportPrimitives.Sphere(MathF.Max(radius, 0f)), position, Quaternion.Identity, new Vector3(MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction, stopAtFirst: true);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, stopAtFirst: true);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    private static void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction qti, bool stopAtFirst)
    {
        // Negative half extents count as their size, so the order of the corners they were
        // computed from does not matter.
        var he = Vector3.Abs(halfExtents);
        // The box's world extent along each axis, for the broad query.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Each axis sums how far the three turned half extents reach along it. For half extents
        // (2, 1, 1) turned 90 degrees about Z, X gets 0*2 + 1*1 + 0*1 = 1 and Y gets 1*2 + 0*1 +
        // 0*1 = 2, so the reach is (1, 2, 1).
        var reach = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        CollectOverlaps(new SupportPrimitives.Box(he), center, orientation, reach, layerMask, qti, stopAtFirst);
    }

    /// <summary>
    /// Shared by the sphere and box queries; leaves the touched colliders in colliderScratch in the
    /// order the tree gave them. The reach must enclose the support shape as already turned,
    /// because anything outside that box is never tested exactly.
    /// </summary>
    private static void CollectOverlaps<T>(T support, Vector3 center, Quaternion orientation, Vector3 reach, int layerMask, QueryTriggerInteraction qti, bool stopAtFirst)
        where T : ISupportMappable
    {
        colliderScratch.Clear();
        var w = Prepare(layerMask, qti);
        if (w is null) return;
        proxies.Clear();
        var sink = new ProxySink { items = proxies };
        var box = new JBoundingBox(center - reach, center + reach);
        w.DynamicTree.Query(ref sink, box);
        JVector c = center;
        JQuaternion ori = orientation;
        for (int i = 0; i < proxies.Count; i++)
        {
            if (!Accept(proxies[i]) || proxies[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = PhysicsSystem.Owner(shape)!;
            // A collider can own several shapes, such as the triangles of a mesh. Once one has
            // matched, the rest are skipped before the costlier overlap test, so each collider
            // appears once.
            if (colliderScratch.Contains(owner)) continue;
            if (!NarrowPhase.Overlap(support, shape, ori, body.Orientation, c, body.Position)) continue;
            colliderScratch.Add(owner);
            if (stopAtFirst) break;
        }
        proxies.Clear();
    }

    // ---- ignoring ----

    /// <summary>Two colliders stop (or start again) colliding and triggering each other.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        ulong key = PhysicsSystem.Key(collider1, collider2);
        if (ignore)
        {
            // Add returns true only for a pair not yet ignored, so repeating the call does not
            // drop contacts again.
            if (PhysicsSystem.rules.ignoredPairs.Add(key)) PhysicsSystem.ForgetContacts(collider1, collider2);
        }
        else if (PhysicsSystem.rules.ignoredPairs.Remove(key))
        {
            // Sleeping bodies are woken so that the pair is examined again now that it may
            // collide. A collider without a rigidbody has nothing to wake.
            collider1.attachedRigidbody?.WakeUp();
            collider2.attachedRigidbody?.WakeUp();
        }
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsSystem.rules.ignoredPairs.Contains(PhysicsSystem.Key(collider1, collider2));

    /// <summary>Objects on the two layers stop (or start again) colliding and triggering each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.rules.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSystem.rules.LayersIgnored(layer1, layer2);

    // ---- helpers ----

    private static Jitter2.World? Prepare(int layerMask, QueryTriggerInteraction qti)
    {
        // Set before the world is looked up, and needed by Accept, so every query must call
        // Prepare before it touches a proxy.
        filterMask = layerMask;
        // An explicit Collide always includes triggers, UseGlobal follows queriesHitTriggers, and
        // any other value leaves them out.
        filterTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && PhysicsSystem.queriesHitTriggers);
        var w = PhysicsSystem.world;
        if (w is null) return null;
        // Has to happen before the caller reads the tree, or the query would use the old positions
        // of moved colliders.
        PhysicsSystem.SyncIfAuto();
        return w;
    }

    /// <summary>The nearest-hit ray's pre-filter; triangles are cast here (the tree's own test misses them) and kept aside.</summary>
    private static bool AcceptRay(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (proxy is not TriangleShape triangle) return true;
        // Keeps the nearest triangle with a distance above 0 and up to rayMax. The last comparison
        // is strict, so of two triangles at the same distance, as on a shared edge, the first one
        // visited stays.
        if (PhysicsSystem.RayShape(triangle, rayOrigin, rayDirection, out var n, out float lambda) && lambda > 0f && lambda <= rayMax && lambda < triangleLambda)
        {
            triangleHit = triangle;
            triangleLambda = lambda;
            triangleNormal = n;
        }
        // Refused even when hit, so the tree does not test the triangle itself; Raycast picks the
        // result up from triangleHit.
        return false;
    }

    /// <summary>
    /// The filter common to all queries: the proxy must belong to a collider, pass the trigger
    /// setting and lie on a layer in the mask.
    /// </summary>
    private static bool Accept(IDynamicTreeProxy proxy)
    {
        var c = PhysicsSystem.Owner(proxy);
        if (c is null) return false;
        if (c.isTrigger && !filterTriggers) return false;
        // Compared with 0 by inequality because layer 31 is the sign bit, which makes the masked
        // value negative.
        return (filterMask & (1 << c.owner!.layer)) != 0;
    }

    /// <summary>
    /// Scales the vector to unit length and returns true, or returns false and leaves it unchanged
    /// when it is 1e-8 or shorter, or its length is NaN.
    /// </summary>
    private static bool Direction(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-8f)) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// The next larger float. Even a limit of 0 becomes slightly positive.
    /// </summary>
    private static float NextUp(float x) => MathF.BitIncrement(x);

    /// <summary>Keeps one hit per collider: the nearest (a mesh collider can be hit on several triangles).</summary>
    private static void AddNearest(RaycastHit hit)
    {
        for (int i = 0; i < hitScratch.Count; i++)
        {
            if (!ReferenceEquals(hitScratch[i].collider, hit.collider)) continue;
            // Replaced in place and only when strictly nearer, so the list never holds two entries
            // for the same collider.
            if (hit.distance < hitScratch[i].distance) hitScratch[i] = hit;
            return;
        }
        hitScratch.Add(hit);
    }

    private static int CopyHits(RaycastHit[] results)
    {
        // The list is already sorted, so cutting it keeps the nearest. With 6 hits and a buffer of
        // 4 the result is 4; with 2 hits it is 2, and the buffer's remaining entries keep their
        // old contents.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    private static int CopyColliders(Collider[] results)
    {
        // Overlaps are not sorted, so a buffer that is too small receives the first colliders
        // found, not the nearest.
        int n = Math.Min(results.Length, colliderScratch.Count);
        for (int i = 0; i < n; i++) results[i] = colliderScratch[i];
        colliderScratch.Clear();
        return n;
    }

    /// <summary>
    /// Receives the tree's query results. It holds a reference to the list, so what is added ends
    /// up in proxies, which the caller must have cleared beforehand.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> items;
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }
}
