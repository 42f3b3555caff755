/*
 * Answers ray casts and overlap tests against the 2D world that Physics2DSystem owns, and passes
 * settings and ignore rules on to it. A query first calls Prepare, which stores its mask and
 * trigger setting in static fields and syncs transforms. It then gathers candidate fixtures by
 * bounding box or ray, filters them through Accept and collects colliders in the shared lists hits
 * or overlaps. The public method takes its result from that list and empties it. Since queries
 * share these lists and fields, one must finish before the next begins.
 */
using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AV = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Handheld.Engine.Physics2D;

/// <summary>
/// The 2D physics world (XY plane): gravity, ray casts, overlap tests, ignored pairs and layers. Queries
/// see the world as of the last sync (before every fixed step, or <see cref="SyncTransforms"/>). A ray that
/// starts inside a collider reports it at distance 0 while <see cref="queriesStartInColliders"/> is on.
/// Multi-hit queries return hits nearest first; a non-allocating query returning its buffer's length has
/// filled the buffer.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// All bits but bit 2, so a query without a mask passes over colliders on layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = -1;

    /// <summary>At most this many contact points are kept per pair of colliders per step.</summary>
    public const int MaxContactsPerPair = 4;

    /// <summary>
    /// Reach used for an infinite distance: multiplying a direction by infinity would give an end
    /// point that is infinite, or NaN where a component is 0.
    /// </summary>
    private const float LongCast = 100000f;

    private static readonly List<RaycastHit2D> hits = new();
    private static readonly List<Collider2D> overlaps = new();
    private static readonly Comparison<RaycastHit2D> byDistance = static (x, y) => x.distance.CompareTo(y.distance);
    /// <summary>
    /// Reused by the circle queries so that none allocates a shape; Circle sets its radius before
    /// use.
    /// </summary>
    private static readonly CircleShape probeCircle = new(0.5f, 1f);
    /// <summary>
    /// Set by Prepare and read by Accept. They are fields because the ray callback is a static
    /// lambda and cannot capture the arguments of the query.
    /// </summary>
    private static int queryMask;
    private static bool queryTriggers;
    private static Vector2 rayOrigin, rayDirection;
    /// <summary>
    /// Length of the current cast, which turns a fraction into a distance: a fraction of 0.25 on a
    /// cast of 20 is a distance of 5.
    /// </summary>
    private static float rayLength;
    private static readonly RayCastReportFixtureDelegate rayCollect = static (fixture, point, normal, fraction) =>
    {
        if (!Accept(fixture, out var c)) return -1f; // skip this fixture, go on
        AddNearest(new RaycastHit2D
        {
            point = new Vector2(point.X, point.Y),
            normal = new Vector2(normal.X, normal.Y),
            fraction = fraction,
            distance = fraction * rayLength,
            collider = c,
        });
        // Returning 1 leaves the ray at full length, so farther colliders are reported too.
        // Returning the fraction would clip the ray at this hit and lose hits that RaycastAll
        // needs.
        return 1f;
    };

    /// <summary>Default (0, -9.81).</summary>
    public static Vector2 gravity
    {
        get => Physics2DSystem.gravity;
        set
        {
            Physics2DSystem.gravity = value;
            // A sleeping body is not integrated, so it would ignore the new gravity until
            // something else woke it.
            foreach (var rb in Physics2DSystem.bodies) rb.WakeUp();
        }
    }

    public static bool queriesHitTriggers
    {
        get => Physics2DSystem.queriesHitTriggers;
        set => Physics2DSystem.queriesHitTriggers = value;
    }

    /// <summary>Whether a ray reports a collider containing its origin (default true).</summary>
    public static bool queriesStartInColliders
    {
        get => Physics2DSystem.queriesStartInColliders;
        set => Physics2DSystem.queriesStartInColliders = value;
    }

    public static bool autoSyncTransforms
    {
        get => Physics2DSystem.autoSyncTransforms;
        set => Physics2DSystem.autoSyncTransforms = value;
    }

    public static void SyncTransforms() => Physics2DSystem.SyncTransforms();

    // ---- rays ----

    /// <summary>The nearest collider along the ray (a hit that tests false when there is none).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Collect(origin, direction, distance, layerMask);
        // Collect has sorted the list, so the first entry is the nearest.
        var hit = hits.Count > 0 ? hits[0] : default;
        hits.Clear();
        return hit;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Collect(origin, direction, distance, layerMask);
        var all = hits.ToArray();
        hits.Clear();
        return all;
    }

    /// <summary>Writes the nearest hits into <paramref name="results"/>; a full buffer returns its length.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collect(origin, direction, distance, layerMask);
        // The list is sorted, so a short buffer keeps the nearest: 5 hits and a buffer of 3 write
        // the first three and return 3. Slots past the returned count keep their old contents.
        int n = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    /// <summary>
    /// Collect normalises the direction, so the plain difference will do. Equal points give a zero
    /// direction and therefore no hit, even inside a collider.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers) =>
        Raycast(start, end - start, Vector2.Distance(start, end), layerMask);

    /// <summary>
    /// Fills hits with at most one entry per collider, nearest first. The caller must read and
    /// clear the list.
    /// </summary>
    private static void Collect(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        hits.Clear();
        var w = Prepare(layerMask);
        float len = direction.Length();
        // Written as negated comparisons so that NaN is rejected along with a zero direction or a
        // negative distance; the list is already empty, so the query finds nothing.
        if (w is null || !(len > 1e-8f) || !(distance >= 0f)) return;
        // With unit length, distance is in world units whatever the length passed in: (0, 5) with
        // distance 10 ends 10 units away.
        direction /= len;
        float reach = float.IsPositiveInfinity(distance) ? LongCast : distance;
        rayOrigin = origin;
        rayDirection = direction;
        rayLength = reach;
        if (queriesStartInColliders) CollectInside(w, origin, direction);
        // A distance of 0 leaves no segment to cast, but the inside test above has already run and
        // can still report a hit.
        if (reach > 0f) w.RayCast(rayCollect, A(origin), A(origin + direction * reach));
        hits.Sort(byDistance);
    }

    /// <summary>
    /// Adds colliders containing the origin. The zero-size box only finds candidates whose bounds
    /// cover the point, so TestPoint decides. No surface is crossed, so the normal simply faces
    /// back along the ray.
    /// </summary>
    private static void CollectInside(World w, Vector2 origin, Vector2 direction)
    {
        var p = A(origin);
        var box = new AABB(p, p);
        Physics2DSystem.found.Clear();
        w.QueryAABB(Physics2DSystem.collect, ref box);
        foreach (var f in Physics2DSystem.found)
        {
            if (!Accept(f, out var c) || !f.TestPoint(ref p)) continue;
            AddNearest(new RaycastHit2D { point = origin, normal = -direction, distance = 0f, fraction = 0f, collider = c });
        }
        Physics2DSystem.found.Clear();
    }

    // ---- overlaps ----

    /// <summary>A collider touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        // Stops at the first candidate that passes, which need not be the one closest to the
        // centre.
        OverlapShape(Circle(radius), point, 0f, layerMask, stopAtFirst: true);
        return First();
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        OverlapShape(Circle(radius), point, 0f, layerMask, stopAtFirst: false);
        return All();
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        OverlapShape(Circle(radius), point, 0f, layerMask, stopAtFirst: false);
        return Copy(results);
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        CollectPoint(point, layerMask, stopAtFirst: true);
        return First();
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        CollectPoint(point, layerMask, stopAtFirst: false);
        return All();
    }

    /// <summary>A collider touching the box of <paramref name="size"/> turned by <paramref name="angle"/> degrees, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        // The pose angle is 0 because Box has already turned the corners; passing the angle here
        // too would rotate the box twice.
        OverlapShape(Box(size, angle), point, 0f, layerMask, stopAtFirst: true);
        return First();
    }

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        OverlapShape(Box(size, angle), point, 0f, layerMask, stopAtFirst: false);
        return All();
    }

    private static CircleShape Circle(float radius)
    {
        // A zero or negative radius becomes a tiny circle, which acts almost as a point.
        probeCircle.Radius = MathF.Max(radius, 1e-5f);
        return probeCircle;
    }

    private static PolygonShape Box(Vector2 size, float angle)
    {
        // Half extents, sign ignored: a size of (2, -4) gives (1, 2). The floor keeps a zero side
        // from making a polygon without area.
        var h = Vector2.Max(Vector2.Abs(size) * 0.5f, new Vector2(1e-5f));
        return new PolygonShape(PolygonTools.CreateRectangle(h.X, h.Y, AV.Zero, angle * (MathF.PI / 180f)), 1f);
    }

    private static DistanceProxy probeProxy;
    private static Shape? probeProxyShape;
    private static float probeProxyRadius = -1f;

    /// <summary>
    /// Fills overlaps with the colliders the probe touches: a bounding box query finds candidates,
    /// then the exact shapes are tested through distance proxies. The caller must take the result
    /// and clear the list.
    /// </summary>
    private static void OverlapShape(Shape probe, Vector2 point, float angle, int layerMask, bool stopAtFirst)
    {
        // The circle probe is reused; its proxy is rebuilt only when the radius changes.
        if (!ReferenceEquals(probe, probeProxyShape) || probe.Radius != probeProxyRadius || probe is not CircleShape)
        {
            probeProxy = new DistanceProxy(probe, 0);
            probeProxyShape = probe;
            probeProxyRadius = probe.Radius;
        }
        overlaps.Clear();
        var w = Prepare(layerMask);
        if (w is null) return;
        var pxf = new ATransform(A(point), angle);
        probe.ComputeAABB(out var box, ref pxf, 0);
        Physics2DSystem.found.Clear();
        w.QueryAABB(Physics2DSystem.collect, ref box);
        foreach (var f in Physics2DSystem.found)
        {
            // A collider can own several fixtures, such as the pieces of a concave polygon, so one
            // already listed is skipped.
            if (!Accept(f, out var c) || overlaps.Contains(c)) continue;
            f.Body.GetTransform(out ATransform fxf);
            // The collider's fixtures and proxies lists run in parallel, so the fixture's index
            // finds its proxies; a fixture not in the list has none to test.
            int fi = c.fixtures.IndexOf(f);
            if (fi < 0) continue;
            var children = c.proxies[fi];
            bool hit = false;
            // A chain shape has one child per segment, and touching a single child is enough.
            for (int i = 0; i < children.Length && !hit; i++)
                hit = Physics2DSystem.Overlap(probeProxy, pxf, children[i], fxf);
            if (!hit) continue;
            overlaps.Add(c);
            if (stopAtFirst) break;
        }
        Physics2DSystem.found.Clear();
    }

    /// <summary>
    /// Like OverlapShape, but TestPoint does the exact test, so no proxy is needed. Edges and
    /// chains have no inside and are not found this way.
    /// </summary>
    private static void CollectPoint(Vector2 point, int layerMask, bool stopAtFirst)
    {
        overlaps.Clear();
        var w = Prepare(layerMask);
        if (w is null) return;
        var p = A(point);
        var box = new AABB(p, p);
        Physics2DSystem.found.Clear();
        w.QueryAABB(Physics2DSystem.collect, ref box);
        foreach (var f in Physics2DSystem.found)
        {
            if (!Accept(f, out var c) || overlaps.Contains(c) || !f.TestPoint(ref p)) continue;
            overlaps.Add(c);
            if (stopAtFirst) break;
        }
        Physics2DSystem.found.Clear();
    }

    // ---- ignoring ----

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        ulong key = Physics2DSystem.Key(collider1, collider2);
        // Add and Remove return whether the set changed, so ignoring the same pair twice calls
        // Refilter once. The key is the same for either order of the colliders.
        bool changed = ignore ? Physics2DSystem.rules.ignoredPairs.Add(key) : Physics2DSystem.rules.ignoredPairs.Remove(key);
        if (changed) Physics2DSystem.Refilter(collider1, collider2);
    }

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) =>
        Physics2DSystem.rules.ignoredPairs.Contains(Physics2DSystem.Key(collider1, collider2));

    /// <summary>
    /// Applies in both directions, and throws when a layer is outside 0 to 31.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Physics2DSystem.rules.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Physics2DSystem.rules.LayersIgnored(layer1, layer2);

    // ---- helpers ----

    private static World? Prepare(int layerMask)
    {
        queryMask = layerMask;
        queryTriggers = Physics2DSystem.queriesHitTriggers;
        var w = Physics2DSystem.world;
        // Without a world, or while it is locked inside its step, callers get null and report no
        // results. The check comes before the sync, since a locked world cannot take changes.
        if (w is null || w.IsLocked) return null;
        Physics2DSystem.SyncIfAuto();
        return w;
    }

    /// <summary>
    /// Decides whether a fixture counts for the current query; Prepare must have run first. The
    /// collider is only meaningful when this returns true.
    /// </summary>
    private static bool Accept(Fixture f, out Collider2D c)
    {
        c = null!;
        if (f.Tag is not Collider2D col || !f.Body.Enabled) return false;
        if (col.isTrigger && !queryTriggers) return false;
        // Layer n is bit n of the mask: layer 3 passes when bit value 8 is set.
        if ((queryMask & (1 << col.owner!.layer)) == 0) return false;
        c = col;
        return true;
    }

    /// <summary>
    /// Keeps one hit per collider, the nearest: hits at 7 and then 4 leave 4. An equal distance
    /// does not replace the earlier hit, so one from CollectInside at 0 stays.
    /// </summary>
    private static void AddNearest(RaycastHit2D hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (!ReferenceEquals(hits[i].collider, hit.collider)) continue;
            if (hit.distance < hits[i].distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    /// <summary>
    /// Emptying the list here, as All and Copy also do, keeps it from holding references to
    /// colliders between queries.
    /// </summary>
    private static Collider2D? First()
    {
        var c = overlaps.Count > 0 ? overlaps[0] : null;
        overlaps.Clear();
        return c;
    }

    private static Collider2D[] All()
    {
        var a = overlaps.ToArray();
        overlaps.Clear();
        return a;
    }

    private static int Copy(Collider2D[] results)
    {
        // Overlaps are in the order found, not sorted by distance, so a short buffer gets the
        // first ones found.
        int n = Math.Min(results.Length, overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = overlaps[i];
        overlaps.Clear();
        return n;
    }

    private static AV A(Vector2 v) => new(v.X, v.Y);
}
