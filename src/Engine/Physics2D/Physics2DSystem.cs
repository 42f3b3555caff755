/*
 * Keeps one physics world in step with the scene's 2D bodies and colliders and carries its results
 * back to them. Component changes go through MarkDirty into a queue, and Reconcile turns them into
 * world objects once the queue applies them. After FixedUpdate the order is fixed: queued changes,
 * transform sync, forces and moves, the solver step, pose write-back, pair collection, callbacks.
 * Version stamps on components and the shared transform change counter stop the class from reading
 * its own pose writes back as user moves. Ensure must run before code relies on the world being
 * there.
 */
using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using System.Runtime.InteropServices;
using Handheld.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AV = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Dispatch = Handheld.Engine.Physics.PairDispatch<Handheld.Engine.Physics2D.Collider2D, Handheld.Engine.Physics2D.ContactPoint2D, Handheld.Engine.Physics2D.Collision2D,
    Handheld.Engine.Physics2D.ITriggerHandler2D, Handheld.Engine.Physics2D.ICollisionHandler2D, Handheld.Engine.Physics2D.Physics2DSystem.Kinds2>;

namespace Handheld.Engine.Physics2D;

/// <summary>
/// The 2D world over Aether.Physics2D. Like the 3D world: transforms are synced before each fixed step,
/// the world steps after FixedUpdate, poses are written back and the callbacks run once the step is over;
/// world changes asked for during the callbacks are applied after them. Gravity is applied per body
/// (scaled by <see cref="Rigidbody2D.gravityScale"/>). Trigger overlaps are found by our own pass over the
/// broad phase, so sensors report static and kinematic partners too (the engine only pairs a sensor with a
/// dynamic body).
/// </summary>
internal static class Physics2DSystem
{
    internal static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>
    /// Null until Ensure has registered the system and again after a reset, so entry points that
    /// may run in between test it first.
    /// </summary>
    internal static World? world;
    private static int generation;

    internal static readonly List<Collider2D> colliders = new();
    /// <summary>
    /// The colliders in the world that were triggers when they were added; FindTriggerPairs walks
    /// this list instead of testing all colliders.
    /// </summary>
    private static readonly List<Collider2D> triggers = new();
    internal static readonly List<Rigidbody2D> bodies = new();
    /// <summary>
    /// Bodies whose transform is posed per frame by PoseInterpolated; for them the fixed step just
    /// shifts the stored previous and current poses.
    /// </summary>
    private static readonly List<Rigidbody2D> interpolated = new();
    /// <summary>
    /// Bodies with forces, impulses or moves waiting for the next step. The pendingListed flag on
    /// the body keeps it from being listed twice.
    /// </summary>
    private static readonly List<Rigidbody2D> pending = new();
    /// <summary>
    /// Bodies whose velocity ApplyForces has replaced to carry out a move or turn; FinishMoves
    /// restores the velocity and empties the list within the same step.
    /// </summary>
    private static readonly List<Rigidbody2D> moving = new();
    private static readonly List<Collider2D> scratchColliders = new();
    private static readonly List<Shape> scratchShapes = new();
    /// <summary>
    /// Shared result buffer of the box queries. The collect delegate appends to it, so a user has
    /// to clear it before querying.
    /// </summary>
    internal static readonly List<Fixture> found = new();
    /// <summary>
    /// Returning true tells the engine to go on with the query, so it gathers the fixtures in the
    /// box instead of stopping at the first.
    /// </summary>
    internal static readonly QueryReportFixtureDelegate collect = static f => { found.Add(f); return true; };

    internal static Vector2 gravity = DefaultGravity;
    internal static bool queriesHitTriggers = true;
    internal static bool queriesStartInColliders = true;
    internal static bool autoSyncTransforms;
    internal static readonly CollisionRules rules = new();

    /// <summary>What a solid contact keeps beside its points.</summary>
    internal struct ContactData2
    {
        /// <summary>
        /// Velocity of the pair's second collider minus that of its first, taken before the solver
        /// changed either; Fill negates it for the second collider's handlers.
        /// </summary>
        public Vector2 relativeVelocity;
    }

    private static readonly PairTable<Collider2D, ContactPoint2D, ContactData2, World2> pairs = new(Physics2D.MaxContactsPerPair);
    private static readonly DeferredChanges<Rigidbody2D, Collider2D, World2> changes = new();
    private static readonly Collision2D collision = new();
    private static readonly CollisionFilterDelegate filter = ShouldCollide;

    /// <summary>
    /// Runs once per process, so these two subscriptions outlive a reset and are not made again in
    /// Register. That is why OnComponentsChanged has to cope with a missing world.
    /// </summary>
    static Physics2DSystem()
    {
        Runtime.AddResetHandler(OnReset);
        SceneObject.componentsChanged += OnComponentsChanged;
    }

    // ---- lifetime ----

    internal static World Ensure()
    {
        // The return below relies on Register having set the world, either in this call or in an
        // earlier one.
        Runtime.EnsureSystem(ref generation, Register);
        return world!;
    }

    private static void Register()
    {
        // The world's own gravity is zero because ApplyForces adds gravity to each body as a
        // force; a value here would have no place for the per-body scale.
        var w = new World(new AV(0f, 0f));
        w.ContactManager.ContactFilter = filter;
        world = w;
        Runtime.AddPhaseHandler(FramePhase.BeforeFixedStep, 10, BeforeStep);
        Runtime.AddPhaseHandler(FramePhase.AfterFixedStep, 10, AfterStep);
        // Runs before Update so that scripts read the blended pose of this frame rather than the
        // one left by the frame before.
        Runtime.AddPhaseHandler(FramePhase.BeforeUpdate, 10, PoseInterpolated);
    }

    private static void OnReset()
    {
        world = null;
        colliders.Clear(); triggers.Clear(); bodies.Clear(); interpolated.Clear();
        pending.Clear(); moving.Clear(); changes.Clear();
        pairs.Clear();
        // Back to the starting value, so the first sync after a reset is not skipped as if nothing
        // had moved.
        seenChanges = -1;
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        autoSyncTransforms = false;
        rules.Reset();
    }

    // ---- registration ----

    internal static void MarkDirty(Collider2D c)
    {
        // A component that is neither in the world nor wants to be has nothing to change, and
        // leaving here also avoids creating a world for it.
        if (!c.inWorld && !c.WantsWorld) return;
        Ensure();
        changes.Queue(c);
    }

    internal static void MarkDirty(Rigidbody2D rb)
    {
        if (rb.body is null && !rb.WantsWorld) return;
        Ensure();
        changes.Queue(rb);
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and returns the first body that
    /// wants to be in the world. A disabled body is passed over, so a collider below it attaches to
    /// a body further up. Null means the collider gets a static host of its own.
    /// </summary>
    internal static Rigidbody2D? Resolve(Collider2D c)
    {
        if (c.owner is null) return null;
        for (var t = c.owner.transform; t is not null; t = t.parentTransform)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D r && r.WantsWorld) return r;
        }
        return null;
    }

    /// <summary>
    /// Compares what the component wants with what exists and does the difference, so applying it
    /// again with nothing changed has no effect.
    /// </summary>
    private static void Reconcile(Rigidbody2D rb)
    {
        bool want = rb.WantsWorld && world is not null;
        if (want && rb.body is null)
        {
            CreateBody(rb);
            // Colliders below may so far hang on a body further up or on their own static host.
            // Marking them makes Reconcile resolve them again, now that this body exists.
            rb.owner!.GetComponentsInChildren(scratchColliders);
            foreach (var c in scratchColliders) MarkDirty(c);
            scratchColliders.Clear();
        }
        else if (!want && rb.body is not null) DestroyBody(rb);
    }

    /// <summary>
    /// A change of body or shape is handled as remove and add in one call: the first test takes the
    /// collider out, which clears inWorld, and the second puts it back with new fixtures.
    /// </summary>
    private static void Reconcile(Collider2D c)
    {
        bool want = c.WantsWorld && world is not null;
        var rb = want ? Resolve(c) : null;
        if (c.inWorld && (!want || !ReferenceEquals(rb, c.attached) || c.shapeDirty)) RemoveCollider(c);
        if (want && !c.inWorld) AddCollider(c, rb);
    }

    private static BodyType TypeOf(Rigidbody2D rb) => rb.bodyType switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private static void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = Rigidbody2D.Flat(t.position);
        float angle = AngleOf(t);
        var b = world!.CreateBody(Rigidbody2D.A(pos), angle, TypeOf(rb));
        // Lets code that gets a body from the engine find its component.
        b.Tag = rb;
        b.IgnoreGravity = true; // gravity is ours, scaled per body
        b.LinearDamping = rb.dragInternal;
        b.AngularDamping = rb.angularDragInternal;
        b.FixedRotation = (rb.constraintsInternal & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IsBullet = rb.detectionInternal == CollisionDetectionMode2D.Continuous;
        b.Enabled = rb.simulatedInternal;
        rb.body = b;
        // Stamps the pose just read as seen; otherwise the next sync would look at this transform
        // again.
        rb.syncedVersion = t.version;
        rb.frozenPosition = pos;
        rb.previousPosition = rb.currentPosition = pos;
        rb.previousAngle = rb.currentAngle = angle;
        SlotList.Add<Rigidbody2D, BodySlot>(bodies, rb);
        // Needs rb.body to be set already, since a missing body counts as not wanting
        // interpolation.
        ApplyInterpolation(rb);
        UpdateMass(rb);
    }

    private static void DestroyBody(Rigidbody2D rb)
    {
        var b = rb.body!;
        // Runs backwards because RemoveCollider takes the collider out of this same list.
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveCollider(c);
            // The collider itself may still want to be in the world. Queued again, it resolves to
            // a parent body or gets its own static host.
            MarkDirty(c);
        }
        world!.Remove(b);
        rb.body = null;
        SlotList.Remove<Rigidbody2D, BodySlot>(bodies, rb);
        interpolated.Remove(rb);
        // Drops forces meant for the body that is gone. The component may stay in the pending
        // list; ApplyForces copes with a missing body there.
        ClearPending(rb);
    }

    /// <summary>
    /// Builds the collider's fixtures on its body, or on a static body made just for it when rb is
    /// null. The caller must have removed the collider first, as nothing here takes out earlier
    /// fixtures from a host.
    /// </summary>
    private static void AddCollider(Collider2D c, Rigidbody2D? rb)
    {
        var t = c.transform;
        var s3 = t.lossyScale;
        var scale = new Vector2(s3.X, s3.Y);
        Vector2 at = Vector2.Zero;
        float angle = 0f;
        Body host;
        c.attached = rb;
        if (rb is not null)
        {
            // The queue may apply a collider before its body, so the body is made on demand.
            if (rb.body is null) CreateBody(rb);
            host = rb.body!;
            // A collider on the body's own object keeps the zero offset and angle; one on a child
            // has its pose baked into the shapes relative to the body.
            if (!ReferenceEquals(t, rb.transform)) (at, angle) = RelativeFrame(t, rb.transform);
            c.ownsHost = false;
        }
        else
        {
            host = world!.CreateBody(Rigidbody2D.A(Rigidbody2D.Flat(t.position)), AngleOf(t), BodyType.Static);
            host.Tag = c;
            // Tells RemoveCollider to take out the whole host instead of single fixtures, and
            // SyncTransforms to move the host along with the transform.
            c.ownsHost = true;
        }
        c.host = host;
        c.attachedOwner = rb?.owner;
        scratchShapes.Clear();
        c.CreateShapes(scratchShapes, scale, at, angle);
        // These three record what the shapes were built from; SyncTransforms compares against them
        // to decide on a rebuild.
        c.builtScale = scale;
        c.builtOffset = at;
        c.builtAngle = angle;
        // Fixtures and proxies run in parallel: entry i of both belongs to the same shape, and
        // FindTriggerPairs depends on that to get from a fixture to its proxies.
        var fixtures = c.fixtures;
        fixtures.Clear();
        var proxies = c.proxies;
        proxies.Clear();
        foreach (var shape in scratchShapes)
        {
            var f = host.CreateFixture(shape);
            f.Tag = c;
            fixtures.Add(f);
            // The engine's own overlap test builds these on every call (and allocates): keep them.
            var children = new DistanceProxy[shape.ChildCount];
            for (int k = 0; k < children.Length; k++) children[k] = new DistanceProxy(shape, k);
            proxies.Add(children);
        }
        scratchShapes.Clear();
        SlotList.Add<Collider2D, ListSlot>(colliders, c);
        if (c.isTrigger) SlotList.Add<Collider2D, TriggerSlot>(triggers, c);
        c.syncedVersion = t.version;
        c.inWorld = true;
        c.shapeDirty = false;
        // Reads attachedOwner, so it has to come after that field is set.
        RefreshHandlers(c);
        if (rb is not null)
        {
            // New fixtures change the mass and inertia that the engine computes, so the body's set
            // mass has to be applied again.
            rb.colliders.Add(c);
            UpdateMass(rb);
            if (rb.simulatedInternal) host.Awake = true;
        }
        ApplyMaterial(c);
    }

    private static void RemoveCollider(Collider2D c)
    {
        // Comes first, while the collider's host, body and owner links are still in place; they
        // are cleared further down.
        pairs.EndPairsOf(c);
        var host = c.host;
        if (host is not null)
        {
            // Removing the host takes its fixtures with it, so they need no removal one by one.
            if (c.ownsHost) world!.Remove(host);
            else
            {
                foreach (var f in c.fixtures) host.Remove(f);
                if (c.attached is { } rb)
                {
                    rb.colliders.Remove(c);
                    // Still set when DestroyBody is the caller, since it clears the field after
                    // its loop; the mass then gets updated for a body about to go, which does no
                    // harm.
                    if (rb.body is not null)
                    {
                        UpdateMass(rb);
                        if (rb.simulatedInternal) rb.body.Awake = true;
                    }
                }
            }
        }
        c.fixtures.Clear();
        c.proxies.Clear();
        SlotList.Remove<Collider2D, ListSlot>(colliders, c);
        // Asks the stored index rather than isTrigger, because isTrigger may have changed since
        // the collider was added and the list entry would be left behind.
        if (c.triggerIndex >= 0) SlotList.Remove<Collider2D, TriggerSlot>(triggers, c);
        c.inWorld = false;
        c.host = null;
        c.attached = null;
        c.attachedOwner = null;
        c.ownsHost = false;
    }

    /// <summary>The handler callbacks written on the collider's object and its body's object (see the 3D world).</summary>
    private static void RefreshHandlers(Collider2D c) =>
        c.handlerFlags = HandlerInfo<ITriggerHandler2D, ICollisionHandler2D>.Of(c.owner, c.attachedOwner);

    /// <summary>
    /// Handler flags are cached per collider, so a script added or removed has to refresh them. A
    /// collider looks at its own object, a body at the colliders attached to it, as those also
    /// report to the body's object.
    /// </summary>
    private static void OnComponentsChanged(SceneObject o)
    {
        if (world is null) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c && c.inWorld) RefreshHandlers(c);
            else if (comps[i] is Rigidbody2D rb)
                foreach (var attached in rb.colliders) RefreshHandlers(attached);
        }
    }

    // ---- poses ----

    /// <summary>The rotation about Z of a transform, in radians (the angle of its turned X axis in the XY plane).</summary>
    internal static float AngleOf(Handheld.Engine.Transform t)
    {
        // Turned 90 degrees about Z, the X axis (1, 0, 0) becomes (0, 1, 0), and Atan2(1, 0) gives
        // pi/2. The result lies between -pi and pi.
        var r = Vector3.Transform(Vector3.UnitX, t.rotation);
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary>Turns a transform about world Z so that its angle becomes <paramref name="angle"/>, keeping any tilt.</summary>
    internal static void SetAngle(Handheld.Engine.Transform t, float angle)
    {
        float delta = angle - AngleOf(t);
        // An angle that already matches causes no write, so the transform does not count as
        // changed.
        if (delta == 0f) return;
        // The turn stands on the left and so acts after the present rotation, about the world's Z
        // axis; that is what preserves the tilt. From 30 to 50 degrees, delta is 20 degrees.
        // Normalizing keeps rounding errors from building up over many steps.
        t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta) * t.rotation);
    }

    /// <summary>
    /// Gives the child's offset and angle as seen from the body by turning the world offset back by
    /// the body's angle. For a body at (2, 0) turned 90 degrees and a child at (2, 3), the world
    /// offset (0, 3) becomes (3, 0). The angle is a plain difference and is not wrapped.
    /// </summary>
    private static (Vector2, float) RelativeFrame(Handheld.Engine.Transform child, Handheld.Engine.Transform bodyTransform)
    {
        float a = AngleOf(bodyTransform);
        var d = Rigidbody2D.Flat(child.position - bodyTransform.position);
        float c = MathF.Cos(-a), s = MathF.Sin(-a);
        return (new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y), AngleOf(child) - a);
    }

    // ---- settings pushed to bodies ----

    internal static void UpdateMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        // Has the engine recompute mass and inertia from the fixtures, which gives the basis for
        // the scaling below.
        b.ResetMassData();
        float auto = b.Mass;
        float inertia = b.Inertia;
        float m = rb.massInternal;
        b.Mass = m;
        // Inertia grows with mass for an unchanged shape, so it is scaled by the same ratio. If
        // the fixtures give mass 2 and inertia 0.5 and the set mass is 6, inertia becomes 0.5 * 3
        // = 1.5. The tests avoid a division by zero and leave a body with fixed rotation alone.
        if (!b.FixedRotation && auto > 0f && inertia > 0f) b.Inertia = inertia * (m / auto);
    }

    internal static void ApplyBodyType(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (world!.IsLocked) { MarkDirty(rb); return; }
        b.BodyType = TypeOf(rb);
        // A body that is no longer dynamic would carry on with the speed it had, so its motion is
        // stopped.
        if (rb.bodyType != RigidbodyType2D.Dynamic)
        {
            b.LinearVelocity = AV.Zero;
            b.AngularVelocity = 0f;
        }
        UpdateMass(rb);
        // Forces gathered under the former type must not act under the new one.
        ClearPending(rb);
        if (rb.simulatedInternal) b.Awake = true;
    }

    internal static void ApplySimulated(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        // Ends the pairs before the body is disabled, because a disabled body is skipped by the
        // pair collection.
        if (!rb.simulatedInternal)
            foreach (var c in rb.colliders) pairs.EndPairsOf(c);
        b.Enabled = rb.simulatedInternal;
        if (rb.simulatedInternal) b.Awake = true;
    }

    internal static void ApplyInterpolation(Rigidbody2D rb)
    {
        bool want = rb.body is not null && rb.interpolationInternal != RigidbodyInterpolation2D.None;
        bool listed = interpolated.Contains(rb);
        if (want && !listed)
        {
            interpolated.Add(rb);
            // Both poses start at the present one, so the first blended frame does not slide in
            // from a stale pose.
            rb.previousPosition = rb.currentPosition = rb.position;
            rb.previousAngle = rb.currentAngle = rb.body!.Rotation;
        }
        else if (!want && listed) interpolated.Remove(rb);
    }

    /// <summary>
    /// Pushes friction and bounciness onto the collider's fixtures; without a material they get 0.4
    /// and 0. Has to run again after a rebuild, since new fixtures start without these values.
    /// </summary>
    internal static void ApplyMaterial(Collider2D c)
    {
        var m = c.material;
        foreach (var f in c.fixtures)
        {
            f.Friction = m?.friction ?? 0.4f;
            f.Restitution = m?.bounciness ?? 0f;
        }
    }

    internal static void Pend(Rigidbody2D rb)
    {
        // The flag spares a search of the list. ApplyForces clears it when it takes the body up,
        // so later requests list the body again.
        if (rb.pendingListed) return;
        rb.pendingListed = true;
        pending.Add(rb);
    }

    /// <summary>
    /// Leaves hasMove, hasTurn and the place in the pending list untouched; callers that want those
    /// gone clear them on their own.
    /// </summary>
    private static void ClearPending(Rigidbody2D rb)
    {
        rb.pendingForce = rb.pendingImpulse = Vector2.Zero;
        rb.pendingTorque = rb.pendingAngularImpulse = 0f;
    }

    // ---- filtering ----

    internal static ulong Key(Collider2D x, Collider2D y) => CollisionRules.Key(x.GetInstanceID(), y.GetInstanceID());

    /// <summary>
    /// Both colliders need an owner, as the layers are read from it.
    /// </summary>
    internal static bool Collides(Collider2D x, Collider2D y) => rules.Collides(x, x.owner!.layer, y, y.owner!.layer);

    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        // Fixtures that carry no collider have no rules to ask, so they are let through.
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ca.isTrigger || cb.isTrigger) return false; // our own overlap pass handles triggers
        return Collides(ca, cb);
    }

    /// <summary>Makes the engine forget and re-find the contacts of both colliders' bodies (after a filter change).</summary>
    internal static void Refilter(Collider2D x, Collider2D y)
    {
        // Bodies cannot be switched off and on while the engine is inside a step.
        if (world is null || world.IsLocked) return;
        Refilter(x.host);
        Refilter(y.host);
    }

    private static void Refilter(Body? b)
    {
        if (b is null || !b.Enabled) return;
        // Disabling drops the body's contacts and broad-phase entries, and enabling creates the
        // entries afresh. The next step therefore pairs the body again and asks ShouldCollide with
        // the rules as they are now.
        b.Enabled = false;
        b.Enabled = true;
        b.Awake = true;
    }

    /// <summary>
    /// With UseRadii the shapes' radii count in the distance; without it a circle would be measured
    /// as a bare point.
    /// </summary>
    private static readonly DistanceInput distanceInput = new() { UseRadii = true };

    /// <summary>Whether two convex children overlap (the engine's test, without its per-call allocation).</summary>
    internal static bool Overlap(in DistanceProxy a, in ATransform xa, in DistanceProxy b, in ATransform xb)
    {
        var input = distanceInput;
        input.ProxyA = a;
        input.ProxyB = b;
        input.TransformA = xa;
        input.TransformB = xb;
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        // Overlapping shapes have distance zero; the limit of about 1.2e-6 lets rounding errors
        // still count as overlap.
        return output.Distance < 10f * 1.1920929e-7f;
    }

    /// <summary>
    /// Tries each child of one collider against each child of the other and stops at the first hit.
    /// Two shapes of one child each against a shape with three children take at most six tests. A
    /// collider without shapes overlaps nothing.
    /// </summary>
    internal static bool Overlap(Collider2D x, in ATransform xa, Collider2D y, in ATransform xb)
    {
        var px = x.proxies;
        var py = y.proxies;
        for (int i = 0; i < px.Count; i++)
            for (int ci = 0; ci < px[i].Length; ci++)
                for (int j = 0; j < py.Count; j++)
                    for (int cj = 0; cj < py[j].Length; cj++)
                        if (Overlap(px[i][ci], xa, py[j][cj], xb)) return true;
        return false;
    }

    /// <summary>Asked of the world directly (pairs are only tracked for listeners).</summary>
    internal static bool IsTouching(Collider2D x, Collider2D y)
    {
        if (!x.inWorld || !y.inWorld || x.host is not { } hx || y.host is not { } hy || !hx.Enabled || !hy.Enabled) return false;
        if (x.isTrigger || y.isTrigger)
        {
            // ShouldCollide refuses contacts for triggers, so there are none to look up and the
            // shapes are tested directly at their bodies' present poses.
            if (!Collides(x, y)) return false;
            hx.GetTransform(out ATransform xa);
            hy.GetTransform(out ATransform xb);
            return Overlap(x, xa, y, xb);
        }
        // A contact is linked into the lists of both its bodies, so walking one of them is enough.
        for (var edge = hx.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            // Which collider sits on fixture A is up to the engine, so both orders are tested.
            if ((ReferenceEquals(c.FixtureA.Tag, x) && ReferenceEquals(c.FixtureB.Tag, y)) ||
                (ReferenceEquals(c.FixtureA.Tag, y) && ReferenceEquals(c.FixtureB.Tag, x))) return true;
        }
        return false;
    }

    // ---- the fixed step ----

    internal static void SyncIfAuto()
    {
        if (autoSyncTransforms && world is not null) SyncTransforms();
    }

    /// <summary>Transform.changes as of the last sync, moved on by our own pose writes.</summary>
    private static long seenChanges = -1;

    /// <summary>
    /// Carries transform changes made by scripts into the world. Bodies go first and colliders
    /// second, and a version stamp lets unmoved ones pass with one comparison. A collider that only
    /// needs its own static host moved is handled here; a changed parent body, scale or offset goes
    /// to the queue for a rebuild.
    /// </summary>
    internal static void SyncTransforms()
    {
        var w = world;
        if (w is null || w.IsLocked) return;
        if (Handheld.Engine.Transform.changes == seenChanges) return; // nothing moved since the last look
        // MarkDirty is called in the loops below. Holding the queue keeps those changes from
        // altering the two lists while they are walked by index.
        changes.Hold();
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var t = rb.transform;
                if (t.version == rb.syncedVersion) continue;
                rb.syncedVersion = t.version;
                var b = rb.body!;
                var pos = Rigidbody2D.Flat(t.position);
                float angle = AngleOf(t);
                // A version also moves for changes that leave the flat pose alone, such as depth
                // or scale. Such a body is neither moved nor woken.
                if (b.Position.X == pos.X && b.Position.Y == pos.Y && b.Rotation == angle) continue;
                var p = Rigidbody2D.A(pos);
                b.SetTransformIgnoreContacts(ref p, angle);
                if (rb.simulatedInternal) b.Awake = true;
                // A script that moves a frozen body also moves the place it is frozen at;
                // otherwise WriteBackBodies would pull it back.
                rb.frozenPosition = pos;
                // Setting both poses makes the move a jump; with just the current one set,
                // interpolation would glide from the old place.
                rb.previousPosition = rb.currentPosition = pos;
                rb.previousAngle = rb.currentAngle = angle;
            }
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var t = c.transform;
                if (t.version == c.syncedVersion) continue;
                c.syncedVersion = t.version;
                // Reparenting or a body switched on or off above can change the body this collider
                // belongs to; Reconcile then attaches it anew.
                if (!ReferenceEquals(Resolve(c), c.attached)) { MarkDirty(c); continue; }
                var s3 = t.lossyScale;
                // Scale is baked into the shapes when they are built, so a new one calls for new
                // shapes.
                if (s3.X != c.builtScale.X || s3.Y != c.builtScale.Y) { c.shapeDirty = true; MarkDirty(c); continue; }
                if (c.ownsHost)
                {
                    var host = c.host!;
                    var pos = Rigidbody2D.Flat(t.position);
                    float angle = AngleOf(t);
                    if (host.Position.X == pos.X && host.Position.Y == pos.Y && host.Rotation == angle) continue;
                    var p = Rigidbody2D.A(pos);
                    host.SetTransformIgnoreContacts(ref p, angle);
                }
                else if (!ReferenceEquals(t, c.attached!.transform))
                {
                    var (at, angle) = RelativeFrame(t, c.attached.transform);
                    // The relative frame is computed anew from world poses and differs slightly
                    // through rounding, so an exact comparison would rebuild shapes for nothing.
                    // The first limit is a squared distance: 1e-10 stands for an offset of 1e-5.
                    if (Vector2.DistanceSquared(at, c.builtOffset) > 1e-10f || MathF.Abs(angle - c.builtAngle) > 1e-5f)
                    {
                        c.shapeDirty = true;
                        MarkDirty(c);
                    }
                }
            }
        }
        finally
        {
            // In the finally block so that Release matches Hold even when something throws; the
            // counter is stored after the loops have looked at the changes.
            seenChanges = Handheld.Engine.Transform.changes;
            changes.Release();
        }
    }

    /// <summary>
    /// Queued changes come before the sync, so that new bodies exist and FixedUpdate finds the
    /// world in line with the transforms.
    /// </summary>
    private static void BeforeStep()
    {
        changes.Flush();
        SyncTransforms();
    }

    private static void AfterStep()
    {
        var w = world;
        if (w is null) return;
        // Repeats the flush and sync of BeforeStep, because FixedUpdate may have moved, added or
        // removed things since.
        changes.Flush();
        SyncTransforms();
        float dt = Time.fixedDeltaTime;
        // Written as a negated test so that NaN is turned away along with zero and negative
        // values.
        if (!(dt > 0f)) return;
        ApplyForces(dt);
        // Taken after ApplyForces, so impulses and moves are included, and before the step, so
        // collisions report the speed of approach and not what the solver left of it.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var v = rb.body!.LinearVelocity;
            rb.stepVelocity = rb.bodyType == RigidbodyType2D.Static ? Vector2.Zero : new Vector2(v.X, v.Y);
        }
        // The engine's continuous (time of impact) pass runs only while a continuous body is awake: that is
        // the mode's meaning, and the pass allocates on every step it runs.
        bool continuous = false;
        for (int i = 0; i < bodies.Count && !continuous; i++)
        {
            var rb = bodies[i];
            continuous = rb.detectionInternal == CollisionDetectionMode2D.Continuous && rb.body is { Enabled: true, Awake: true };
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        w.Step(dt);
        pairs.NextStep();
        // Moves are finished first because they may correct the pose that WriteBack then reads.
        // Pairs are collected after that, and EndStep comes last so that callbacks find the
        // transforms already updated.
        FinishMoves();
        WriteBack();
        CollectContacts();
        FindTriggerPairs();
        pairs.EndStep(changes);
    }

    private static void ApplyForces(float dt)
    {
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            // Sums up gravity and pending force for this step; the move code below needs the total
            // to cancel it. It has to be reset even for bodies that are skipped.
            rb.stepForce = Vector2.Zero;
            // A sleeping body is passed over because applying a force would wake it, and resting
            // bodies would then not stay asleep.
            if (b.BodyType != BodyType.Dynamic || !b.Enabled || !b.Awake) continue;
            float scale = rb.gravityScaleInternal;
            if (scale == 0f || g == Vector2.Zero) continue;
            // Multiplying by mass makes the acceleration independent of it. With gravity -9.81,
            // scale 2 and mass 3 the force is -58.86, which the engine divides by 3 again to get
            // -19.62.
            rb.stepForce = g * (scale * b.Mass);
            b.ApplyForce(Rigidbody2D.A(rb.stepForce));
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            rb.pendingListed = false;
            var b = rb.body;
            // The body was removed after the request was made, so its forces and moves are
            // dropped.
            if (b is null) { ClearPending(rb); rb.hasMove = rb.hasTurn = false; continue; }
            if (b.BodyType == BodyType.Dynamic && b.Enabled)
            {
                if (rb.pendingForce != Vector2.Zero)
                {
                    b.ApplyForce(Rigidbody2D.A(rb.pendingForce));
                    rb.stepForce += rb.pendingForce;
                }
                if (rb.pendingTorque != 0f) b.ApplyTorque(rb.pendingTorque);
                if (rb.pendingImpulse != Vector2.Zero) b.ApplyLinearImpulse(Rigidbody2D.A(rb.pendingImpulse));
                if (rb.pendingAngularImpulse != 0f) b.ApplyAngularImpulse(rb.pendingAngularImpulse);
            }
            ClearPending(rb);
            // A move or turn is carried out by velocity, so the solver still sees contacts along
            // the way. Static and disabled bodies do not move this way, and the request is dropped
            // for them.
            if ((rb.hasMove || rb.hasTurn) && b.BodyType != BodyType.Static && b.Enabled)
            {
                var v = b.LinearVelocity;
                // Remembered so that FinishMoves can restore it; the speed used for the move must
                // not remain as momentum.
                rb.savedVelocity = new Vector2(v.X, v.Y);
                rb.savedAngularVelocity = b.AngularVelocity;
                bool dynamic = b.BodyType == BodyType.Dynamic;
                if (rb.hasMove)
                {
                    // The velocity that covers the distance in exactly one step: 0.1 units in 0.02
                    // seconds needs 5 units per second.
                    var want = (rb.moveTarget - new Vector2(b.Position.X, b.Position.Y)) / dt;
                    // Say want is 5, dt 0.02, damping 0.5, mass 2 and stepForce -19.62. The start
                    // value is 5 * 1.01 + 0.1962 = 5.2462; adding the force's -0.1962 and dividing
                    // by 1.01 for drag gives 5 again.
                    if (dynamic)
                    {
                        // Undo what this step adds (gravity, forces) and takes away (drag), so the body lands on the target.
                        want = want * (1f + dt * b.LinearDamping) - rb.stepForce * (dt / b.Mass);
                    }
                    b.LinearVelocity = Rigidbody2D.A(want);
                }
                if (rb.hasTurn)
                {
                    float delta = rb.turnTarget - b.Rotation;
                    b.AngularVelocity = delta / dt;
                }
                // The solver does not move a sleeping body, so a move has to wake it.
                b.Awake = true;
                moving.Add(rb);
            }
            else rb.hasMove = rb.hasTurn = false;
        }
        pending.Clear();
    }

    private static void FinishMoves()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body;
            if (b is null) continue;
            if (b.BodyType == BodyType.Kinematic)
            {
                // Kinematic bodies land exactly; dynamic ones keep what the contacts made of the move.
                var p = rb.hasMove ? Rigidbody2D.A(rb.moveTarget) : b.Position;
                b.SetTransformIgnoreContacts(ref p, rb.hasTurn ? rb.turnTarget : b.Rotation);
            }
            // Brings back the velocity from before the move for both kinds of body, so the move
            // itself leaves no speed behind.
            b.LinearVelocity = Rigidbody2D.A(rb.savedVelocity);
            b.AngularVelocity = rb.savedAngularVelocity;
            rb.hasMove = rb.hasTurn = false;
            // Makes WriteBackBodies take over this pose even if the body has fallen asleep in the
            // meantime.
            rb.poseDirty = true;
        }
        moving.Clear();
    }

    /// <summary>
    /// Moves the seen marker past our own pose writes, but just when it was up to date beforehand.
    /// With marker and counter both at 40 and three writes, both end at 43. Had the marker been at
    /// 38, it stays there, so the next sync still finds the foreign changes.
    /// </summary>
    private static void WriteBack()
    {
        long start = Handheld.Engine.Transform.changes;
        WriteBackBodies();
        if (seenChanges == start) seenChanges = Handheld.Engine.Transform.changes;
    }

    private static void WriteBackBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            // Resting and disabled bodies keep their transform, which spares the writes, unless a
            // finished move has marked the pose.
            bool moved = rb.poseDirty || (b.BodyType != BodyType.Static && b.Enabled && b.Awake);
            if (!moved) continue;
            // Frozen axes: keep the coordinate the body had when it was frozen.
            var c = rb.constraintsInternal;
            if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var p = b.Position;
                bool fx = (c & RigidbodyConstraints2D.FreezePositionX) != 0, fy = (c & RigidbodyConstraints2D.FreezePositionY) != 0;
                // Frozen on X at 2, a body that the solver took to (2.3, 5) goes back to (2, 5).
                // Its velocity on that axis is cleared as well, or it would build up and push
                // again in the next step.
                var fixedP = new AV(fx ? rb.frozenPosition.X : p.X, fy ? rb.frozenPosition.Y : p.Y);
                if (fixedP != p) b.SetTransformIgnoreContacts(ref fixedP, b.Rotation);
                var v = b.LinearVelocity;
                b.LinearVelocity = new AV(fx ? 0f : v.X, fy ? 0f : v.Y);
            }
            var pos = new Vector2(b.Position.X, b.Position.Y);
            float angle = b.Rotation;
            // The transform is left alone here; the new pose becomes the end point of the blend
            // that PoseInterpolated shows over the coming frames.
            if (interpolated.Count > 0 && rb.interpolationInternal != RigidbodyInterpolation2D.None)
            {
                rb.previousPosition = rb.currentPosition;
                rb.previousAngle = rb.currentAngle;
                rb.currentPosition = pos;
                rb.currentAngle = angle;
                rb.poseDirty = false;
                continue;
            }
            rb.poseDirty = false;
            SetPose(rb, pos, angle);
        }
        // A body that has come to rest gets no new pose above. Without making both poses equal,
        // each later frame would replay its last bit of movement.
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            var b = rb.body;
            if (b is null || (b.Awake && b.Enabled) || rb.poseDirty) continue;
            rb.previousPosition = rb.currentPosition;
            rb.previousAngle = rb.currentAngle;
        }
    }

    /// <summary>
    /// Writes a flat pose to the transform while keeping its depth, and writes nothing for parts
    /// that already match.
    /// </summary>
    private static void SetPose(Rigidbody2D rb, Vector2 pos, float angle)
    {
        var t = rb.transform;
        var p3 = t.position;
        if (p3.X != pos.X || p3.Y != pos.Y) t.position = new Vector3(pos, p3.Z);
        SetAngle(t, angle);
        rb.syncedVersion = t.version;
        var cs = rb.colliders;
        // Colliders on child objects move along with the body, so their versions change too.
        // Stamping them keeps the next sync from checking each one for a move that was ours.
        for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].transform.version;
    }

    private static void PoseInterpolated()
    {
        if (interpolated.Count == 0) return;
        // Same handling of the seen marker as in WriteBack, so posing frames does not trigger a
        // sync.
        long start = Handheld.Engine.Transform.changes;
        PoseInterpolatedBodies();
        if (seenChanges == start) seenChanges = Handheld.Engine.Transform.changes;
    }

    private static void PoseInterpolatedBodies()
    {
        float dt = Time.fixedDeltaTime;
        float since = MathF.Max(0f, Time.time - Time.fixedTime);
        // The share of a fixed step that has passed. At 0.005 seconds into a step of 0.02 it is
        // 0.25, and a body that went from x = 1 to x = 2 is shown at 1.25. A step length of zero
        // gives 1, the current pose.
        float alpha = dt > 0f ? Math.Clamp(since / dt, 0f, 1f) : 1f;
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            var b = rb.body;
            if (b is null) continue;
            Vector2 pos;
            float angle;
            // Extrapolation runs on from the current pose with the present velocity, using the
            // elapsed time itself and not the clamped share. Kinematic and sleeping bodies are
            // blended between their two poses instead.
            if (rb.interpolationInternal == RigidbodyInterpolation2D.Extrapolate && b.BodyType == BodyType.Dynamic && b.Awake)
            {
                pos = rb.currentPosition + new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) * since;
                angle = rb.currentAngle + b.AngularVelocity * since;
            }
            else
            {
                pos = Vector2.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                angle = rb.previousAngle + (rb.currentAngle - rb.previousAngle) * alpha;
            }
            SetPose(rb, pos, angle);
        }
    }

    // ---- contacts ----

    private static Vector2 StepVelocity(Collider2D c) => c.attached is { } rb ? rb.stepVelocity : Vector2.Zero;

    private static void CollectContacts()
    {
        var w = world!;
        // The contact list is a ring with this head as its marker, so the walk starts behind it
        // and ends when it comes round again.
        var head = w.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) continue;
            if (ReferenceEquals(ca, cb)) continue;
            // Pairs nobody listens to are not tracked (a handler added meanwhile hears Enter next step).
            if (((ca.handlerFlags | cb.handlerFlags) & HandlerInfo.CollisionBits) == 0) continue;
            RecordContact(ca, cb, contact);
        }
    }

    /// <summary>
    /// Colliders with several fixtures can have several contacts in one step. They share one entry
    /// in the pair table, and their points are added up there.
    /// </summary>
    private static void RecordContact(Collider2D ca, Collider2D cb, Contact contact)
    {
        int index = pairs.RecordContact(ca, cb, out bool fresh);
        ref var e = ref pairs.EventAt(index);
        // Set for a fresh entry and left alone for further contacts. A second collider falling at
        // (0, -5) onto a first one at rest gives (0, -5).
        if (fresh) e.data.relativeVelocity = StepVelocity(e.b) - StepVelocity(e.a);
        contact.GetWorldManifold(out var n, out FixedArray2<AV> points);
        // The engine's normal points from fixture A to fixture B; ours point toward the pair's first collider.
        float sign = ReferenceEquals(e.a, cb) ? 1f : -1f;
        // Suppose fixture A is a floor, B a ball and the engine's normal (0, 1). If the ball is
        // the pair's first collider the normal stays; if the floor is, it becomes (0, -1).
        var normal = new Vector2(n.X, n.Y) * sign;
        ref var manifold = ref contact.Manifold;
        int count = manifold.PointCount;
        // Stops when the pair has no room left; further points are dropped, and the contact itself
        // still counts.
        for (int k = 0; k < count && pairs.HasRoom(index); k++)
        {
            var pt = points[k];
            pairs.AddContact(index, new ContactPoint2D
            {
                point = new Vector2(pt.X, pt.Y),
                normal = normal,
                separation = 0f,
                normalImpulse = manifold.Points[k].NormalImpulse,
                collider = e.b,
                otherCollider = e.a,
            });
        }
    }

    /// <summary>
    /// Looks for partners of each trigger in two stages: a box query per shape child gives
    /// candidates, and after the cheap tests the exact overlap test decides. Sleeping bodies are
    /// included, so a resting pair is found again in each step.
    /// </summary>
    private static void FindTriggerPairs()
    {
        if (triggers.Count == 0) return;
        var w = world!;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var th = t.host!;
            if (!th.Enabled) continue;
            th.GetTransform(out ATransform txf);
            for (int tfIndex = 0; tfIndex < t.fixtures.Count; tfIndex++)
            {
                var tf = t.fixtures[tfIndex];
                for (int child = 0; child < tf.Shape.ChildCount; child++)
                {
                    tf.Shape.ComputeAABB(out var box, ref txf, child);
                    found.Clear();
                    w.QueryAABB(collect, ref box);
                    for (int k = 0; k < found.Count; k++)
                    {
                        var of = found[k];
                        if (of.Tag is not Collider2D c) continue;
                        // A trigger does not report itself, fixtures on its own body, or other
                        // colliders on its own object.
                        if (ReferenceEquals(c, t) || ReferenceEquals(of.Body, th) || ReferenceEquals(c.owner, t.owner)) continue;
                        if (((t.handlerFlags | c.handlerFlags) & HandlerInfo.TriggerBits) == 0) continue;
                        if (!of.Body.Enabled || !Collides(t, c)) continue;
                        ulong key = Key(t, c);
                        // The same pair can turn up again through another child or fixture; once
                        // recorded, the costly overlap test is skipped.
                        if (pairs.SeenThisStep(key)) continue;
                        of.Body.GetTransform(out ATransform oxf);
                        // The position in the fixture list is also the position in the proxy list,
                        // which leads to the prebuilt proxies of that shape.
                        int fi = c.fixtures.IndexOf(of);
                        if (fi < 0) continue;
                        var others = c.proxies[fi];
                        ref readonly var mine = ref t.proxies[tfIndex][child];
                        bool overlap = false;
                        for (int oc = 0; oc < others.Length && !overlap; oc++)
                            overlap = Overlap(mine, txf, others[oc], oxf);
                        if (overlap) pairs.RecordTrigger(key, t, c);
                    }
                }
            }
        }
        // Lets go of the fixtures, so the static buffer does not keep removed ones alive.
        found.Clear();
    }

    // ---- callbacks ----

    private static bool Live(Collider2D c) => c.inWorld && c.WantsWorld && (c.attached is null || c.attached.simulatedInternal);

    /// <summary>
    /// Fills the one shared Collision2D from the receiver's point of view: the other side becomes
    /// collider, and the second receiver gets the opposite velocity. If the first is told (0, -5),
    /// the second is told (0, 5). As the object is reused for the next call, its content holds just
    /// for the callback.
    /// </summary>
    private static void Fill(ref PairEvent<Collider2D, ContactData2> e, ReadOnlySpan<ContactPoint2D> contacts, bool forFirst)
    {
        var c = collision;
        c.collider = forFirst ? e.b : e.a;
        c.otherCollider = forFirst ? e.a : e.b;
        c.relativeVelocity = forFirst ? e.data.relativeVelocity : -e.data.relativeVelocity;
        c.count = Dispatch.CopyContacts(contacts, c.buffer, forFirst);
    }

    /// <summary>The 2D handler interfaces and contact points, for the shared dispatch.</summary>
    internal struct Kinds2 : IHandlerKinds<Collider2D, ContactPoint2D, Collision2D>
    {
        public static void Trigger(Behaviour handler, byte kind, Collider2D other)
        {
            var h = (ITriggerHandler2D)handler;
            // A kind that is neither Enter nor Stay is delivered as Exit; the same goes for
            // collisions below.
            if (kind == HandlerInfo.Enter) h.OnTriggerEnter2D(other);
            else if (kind == HandlerInfo.Stay) h.OnTriggerStay2D(other);
            else h.OnTriggerExit2D(other);
        }

        public static void Collide(Behaviour handler, byte kind, Collision2D collision)
        {
            var h = (ICollisionHandler2D)handler;
            if (kind == HandlerInfo.Enter) h.OnCollisionEnter2D(collision);
            else if (kind == HandlerInfo.Stay) h.OnCollisionStay2D(collision);
            else h.OnCollisionExit2D(collision);
        }

        /// <summary>
        /// Turns a contact point to the other collider's view: the normal is reversed and the two
        /// colliders change places, while point, separation and impulse stay as they are.
        /// </summary>
        public static ContactPoint2D Flip(ContactPoint2D cp)
        {
            cp.normal = -cp.normal;
            (cp.collider, cp.otherCollider) = (cp.otherCollider, cp.collider);
            return cp;
        }
    }

    /// <summary>The 2D world's answers to the shared pair table and change queue.</summary>
    private struct World2 : IPairWorld<Collider2D, ContactPoint2D, ContactData2>, IChangeTarget<Rigidbody2D, Collider2D>
    {
        public readonly int HandlerFlags(Collider2D c) => c.handlerFlags;
        /// <summary>
        /// Null for a collider on its own static host, which has no body object to report to.
        /// </summary>
        public readonly SceneObject? BodyOwner(Collider2D c) => c.attached?.owner;
        public readonly bool Live(Collider2D c) => Physics2DSystem.Live(c);

        public readonly void SendTrigger(Collider2D self, SceneObject? bodyObject, Collider2D other, byte kind) =>
            Dispatch.SendTrigger(self.owner, bodyObject, other, kind);

        public readonly void SendCollision(ref PairEvent<Collider2D, ContactData2> e, ReadOnlySpan<ContactPoint2D> contacts, bool forFirst)
        {
            // Must come right before the dispatch, because the shared collision still holds the
            // data of the call before.
            Fill(ref e, contacts, forFirst);
            Dispatch.SendCollision(forFirst ? e.a.owner : e.b.owner, forFirst ? e.aBody : e.bBody, collision, e.kind);
        }

        /// <summary>
        /// Clears the references so that the shared object does not keep colliders alive between
        /// steps.
        /// </summary>
        public readonly void ReleaseCollision()
        {
            collision.collider = null!;
            collision.otherCollider = null!;
        }

        /// <summary>
        /// False without a world and while the engine is inside a step, when bodies and fixtures
        /// must not be created or removed.
        /// </summary>
        public readonly bool CanApply => world is { IsLocked: false };
        /// <summary>
        /// Returned by reference so that the queue can keep its mark on the component itself, with
        /// no lookup table beside it.
        /// </summary>
        public readonly ref bool Queued(Rigidbody2D body) => ref body.queued;
        public readonly ref bool Queued(Collider2D collider) => ref collider.queued;
        public readonly void Apply(Rigidbody2D body) => Reconcile(body);
        public readonly void Apply(Collider2D collider) => Reconcile(collider);
    }

    /// <summary>
    /// These three tell SlotList which field of the component holds its place in a list. A collider
    /// can be in two lists at once and therefore has two index fields; a negative triggerIndex
    /// means it is not among the triggers.
    /// </summary>
    private struct ListSlot : ISlot<Collider2D> { public readonly ref int Index(Collider2D c) => ref c.listIndex; }
    private struct TriggerSlot : ISlot<Collider2D> { public readonly ref int Index(Collider2D c) => ref c.triggerIndex; }
    private struct BodySlot : ISlot<Rigidbody2D> { public readonly ref int Index(Rigidbody2D rb) => ref rb.listIndex; }
}
