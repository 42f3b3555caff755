using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using System.Runtime.InteropServices;
using HandlerInfo = Handheld.Engine.Physics.HandlerInfo;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AV = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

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

    internal static World? world;
    private static int generation;

    internal static readonly List<Collider2D> colliders = new();
    private static readonly List<Collider2D> triggers = new();
    internal static readonly List<Rigidbody2D> bodies = new();
    private static readonly List<Rigidbody2D> interpolated = new();
    private static readonly List<Rigidbody2D> pending = new();
    private static readonly List<Rigidbody2D> moving = new();
    private static readonly List<Rigidbody2D> dirtyBodies = new();
    private static readonly List<Collider2D> dirtyColliders = new();
    private static readonly List<Collider2D> scratchColliders = new();
    private static readonly List<Shape> scratchShapes = new();
    internal static readonly List<Fixture> found = new();
    internal static readonly QueryReportFixtureDelegate collect = static f => { found.Add(f); return true; };

    private static int busy;
    private static bool flushing;
    private static int stepIndex;

    internal static Vector2 gravity = DefaultGravity;
    internal static bool queriesHitTriggers = true;
    internal static bool queriesStartInColliders = true;
    internal static bool autoSyncTransforms;
    internal static readonly uint[] layerCollisions = NewLayerMatrix();
    internal static readonly HashSet<ulong> ignoredPairs = new();

    private const byte Enter = 0, Stay = 1, Exit = 2;
    private const int TriggerBits = HandlerInfo.TriggerEnter | HandlerInfo.TriggerStay | HandlerInfo.TriggerExit;
    private const int CollisionBits = HandlerInfo.CollisionEnter | HandlerInfo.CollisionStay | HandlerInfo.CollisionExit;

    private struct Pair
    {
        public Collider2D a, b;
        public SceneObject? aBody, bBody;
        public int seen;
        public int eventIndex;
        public bool trigger;
    }

    private struct Event
    {
        public Collider2D a, b;
        public SceneObject? aBody, bBody;
        public byte kind;
        public bool trigger;
        public int contactCount;
        public Vector2 relativeVelocity;
    }

    private static readonly Dictionary<ulong, Pair> pairs = new();
    private static Event[] events = new Event[64];
    private static int eventCount;
    private static ContactPoint2D[] eventContacts = new ContactPoint2D[64 * Physics2D.MaxContactsPerPair];
    private static Event[] exits = new Event[16];
    private static int exitCount;
    private static readonly Collision2D collision = new();
    private static readonly HandlerInfo handlers = new(typeof(ITriggerHandler2D), typeof(ICollisionHandler2D));
    private static readonly CollisionFilterDelegate filter = ShouldCollide;

    static Physics2DSystem()
    {
        Runtime.AddResetHandler(OnReset);
        SceneObject.componentsChanged += OnComponentsChanged;
    }

    private static uint[] NewLayerMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    // ---- lifetime ----

    internal static World Ensure()
    {
        Runtime.EnsureSystem(ref generation, Register);
        return world!;
    }

    private static void Register()
    {
        var w = new World(new AV(0f, 0f));
        w.ContactManager.ContactFilter = filter;
        world = w;
        Runtime.AddPhaseHandler(FramePhase.BeforeFixedStep, 10, BeforeStep);
        Runtime.AddPhaseHandler(FramePhase.AfterFixedStep, 10, AfterStep);
        Runtime.AddPhaseHandler(FramePhase.BeforeUpdate, 10, PoseInterpolated);
    }

    private static void OnReset()
    {
        world = null;
        colliders.Clear(); triggers.Clear(); bodies.Clear(); interpolated.Clear();
        pending.Clear(); moving.Clear(); dirtyBodies.Clear(); dirtyColliders.Clear();
        pairs.Clear();
        Array.Clear(events, 0, eventCount); eventCount = 0;
        Array.Clear(exits, 0, exitCount); exitCount = 0;
        busy = 0; flushing = false; stepIndex = 0; seenChanges = -1;
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        autoSyncTransforms = false;
        Array.Fill(layerCollisions, uint.MaxValue);
        ignoredPairs.Clear();
    }

    // ---- registration ----

    internal static void MarkDirty(Collider2D c)
    {
        if (!c.inWorld && !c.WantsWorld) return;
        Ensure();
        if (!c.queued) { c.queued = true; dirtyColliders.Add(c); }
        if (busy == 0) Flush();
    }

    internal static void MarkDirty(Rigidbody2D rb)
    {
        if (rb.body is null && !rb.WantsWorld) return;
        Ensure();
        if (!rb.queued) { rb.queued = true; dirtyBodies.Add(rb); }
        if (busy == 0) Flush();
    }

    private static void Flush()
    {
        if (flushing || world is null || world.IsLocked) return;
        flushing = true;
        try
        {
            while (dirtyBodies.Count > 0 || dirtyColliders.Count > 0)
            {
                if (dirtyBodies.Count > 0)
                {
                    var rb = dirtyBodies[^1];
                    dirtyBodies.RemoveAt(dirtyBodies.Count - 1);
                    rb.queued = false;
                    Reconcile(rb);
                    continue;
                }
                var c = dirtyColliders[^1];
                dirtyColliders.RemoveAt(dirtyColliders.Count - 1);
                c.queued = false;
                Reconcile(c);
            }
        }
        finally { flushing = false; }
    }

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

    private static void Reconcile(Rigidbody2D rb)
    {
        bool want = rb.WantsWorld && world is not null;
        if (want && rb.body is null)
        {
            CreateBody(rb);
            rb.owner!.GetComponentsInChildren(scratchColliders);
            foreach (var c in scratchColliders) MarkDirty(c);
            scratchColliders.Clear();
        }
        else if (!want && rb.body is not null) DestroyBody(rb);
    }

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
        b.Tag = rb;
        b.IgnoreGravity = true; // gravity is ours, scaled per body
        b.LinearDamping = rb.dragInternal;
        b.AngularDamping = rb.angularDragInternal;
        b.FixedRotation = (rb.constraintsInternal & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IsBullet = rb.detectionInternal == CollisionDetectionMode2D.Continuous;
        b.Enabled = rb.simulatedInternal;
        rb.body = b;
        rb.syncedVersion = t.version;
        rb.frozenPosition = pos;
        rb.previousPosition = rb.currentPosition = pos;
        rb.previousAngle = rb.currentAngle = angle;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        ApplyInterpolation(rb);
        UpdateMass(rb);
    }

    private static void DestroyBody(Rigidbody2D rb)
    {
        var b = rb.body!;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveCollider(c);
            MarkDirty(c);
        }
        world!.Remove(b);
        rb.body = null;
        SwapRemove(bodies, rb, ref rb.listIndex);
        interpolated.Remove(rb);
        ClearPending(rb);
    }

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
            if (rb.body is null) CreateBody(rb);
            host = rb.body!;
            if (!ReferenceEquals(t, rb.transform)) (at, angle) = RelativeFrame(t, rb.transform);
            c.ownsHost = false;
        }
        else
        {
            host = world!.CreateBody(Rigidbody2D.A(Rigidbody2D.Flat(t.position)), AngleOf(t), BodyType.Static);
            host.Tag = c;
            c.ownsHost = true;
        }
        c.host = host;
        c.attachedOwner = rb?.owner;
        scratchShapes.Clear();
        c.CreateShapes(scratchShapes, scale, at, angle);
        c.builtScale = scale;
        c.builtOffset = at;
        c.builtAngle = angle;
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
        c.listIndex = colliders.Count;
        colliders.Add(c);
        if (c.isTrigger) { c.triggerIndex = triggers.Count; triggers.Add(c); }
        c.syncedVersion = t.version;
        c.inWorld = true;
        c.shapeDirty = false;
        RefreshHandlers(c);
        if (rb is not null)
        {
            rb.colliders.Add(c);
            UpdateMass(rb);
            if (rb.simulatedInternal) host.Awake = true;
        }
        ApplyMaterial(c);
    }

    private static void RemoveCollider(Collider2D c)
    {
        EndPairsOf(c);
        var host = c.host;
        if (host is not null)
        {
            if (c.ownsHost) world!.Remove(host);
            else
            {
                foreach (var f in c.fixtures) host.Remove(f);
                if (c.attached is { } rb)
                {
                    rb.colliders.Remove(c);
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
        SwapRemove(colliders, c, ref c.listIndex);
        if (c.triggerIndex >= 0)
        {
            int i = c.triggerIndex, last = triggers.Count - 1;
            var moved = triggers[last];
            triggers[i] = moved;
            triggers.RemoveAt(last);
            if (!ReferenceEquals(moved, c)) moved.triggerIndex = i;
            c.triggerIndex = -1;
        }
        c.inWorld = false;
        c.host = null;
        c.attached = null;
        c.attachedOwner = null;
        c.ownsHost = false;
    }

    /// <summary>The handler callbacks written on the collider's object and its body's object (see the 3D world).</summary>
    private static void RefreshHandlers(Collider2D c)
    {
        int flags = 0;
        if (c.owner is { } o) flags |= ScanHandlers(o);
        if (c.attachedOwner is { } bo && !ReferenceEquals(bo, c.owner)) flags |= ScanHandlers(bo);
        c.handlerFlags = flags;
    }

    private static int ScanHandlers(SceneObject o)
    {
        int flags = 0;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b is ITriggerHandler2D || b is ICollisionHandler2D)) flags |= handlers.For(b.GetType());
        return flags;
    }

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

    private static void SwapRemove<T>(List<T> list, T item, ref int index) where T : class
    {
        int i = index;
        index = -1;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        list.RemoveAt(last);
        if (ReferenceEquals(moved, item)) return;
        if (moved is Collider2D mc) mc.listIndex = i;
        else if (moved is Rigidbody2D mr) mr.listIndex = i;
    }

    // ---- poses ----

    /// <summary>The rotation about Z of a transform, in radians (the angle of its turned X axis in the XY plane).</summary>
    internal static float AngleOf(Handheld.Engine.Transform t)
    {
        var r = Vector3.Transform(Vector3.UnitX, t.rotation);
        return MathF.Atan2(r.Y, r.X);
    }

    /// <summary>Turns a transform about world Z so that its angle becomes <paramref name="angle"/>, keeping any tilt.</summary>
    internal static void SetAngle(Handheld.Engine.Transform t, float angle)
    {
        float delta = angle - AngleOf(t);
        if (delta == 0f) return;
        t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta) * t.rotation);
    }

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
        b.ResetMassData();
        float auto = b.Mass;
        float inertia = b.Inertia;
        float m = rb.massInternal;
        b.Mass = m;
        if (!b.FixedRotation && auto > 0f && inertia > 0f) b.Inertia = inertia * (m / auto);
    }

    internal static void ApplyBodyType(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (world!.IsLocked) { MarkDirty(rb); return; }
        b.BodyType = TypeOf(rb);
        if (rb.bodyType != RigidbodyType2D.Dynamic)
        {
            b.LinearVelocity = AV.Zero;
            b.AngularVelocity = 0f;
        }
        UpdateMass(rb);
        ClearPending(rb);
        if (rb.simulatedInternal) b.Awake = true;
    }

    internal static void ApplySimulated(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (!rb.simulatedInternal)
            foreach (var c in rb.colliders) EndPairsOf(c);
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
            rb.previousPosition = rb.currentPosition = rb.position;
            rb.previousAngle = rb.currentAngle = rb.body!.Rotation;
        }
        else if (!want && listed) interpolated.Remove(rb);
    }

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
        if (rb.pendingListed) return;
        rb.pendingListed = true;
        pending.Add(rb);
    }

    private static void ClearPending(Rigidbody2D rb)
    {
        rb.pendingForce = rb.pendingImpulse = Vector2.Zero;
        rb.pendingTorque = rb.pendingAngularImpulse = 0f;
    }

    // ---- filtering ----

    internal static ulong Key(Collider2D x, Collider2D y)
    {
        uint a = (uint)x.GetInstanceID(), b = (uint)y.GetInstanceID();
        return a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;
    }

    internal static bool Collides(Collider2D x, Collider2D y)
    {
        int lx = x.owner!.layer, ly = y.owner!.layer;
        if ((layerCollisions[lx] & (1u << ly)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(x, y));
    }

    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        if (ca.isTrigger || cb.isTrigger) return false; // our own overlap pass handles triggers
        return Collides(ca, cb);
    }

    /// <summary>Makes the engine forget and re-find the contacts of both colliders' bodies (after a filter change).</summary>
    internal static void Refilter(Collider2D x, Collider2D y)
    {
        if (world is null || world.IsLocked) return;
        Refilter(x.host);
        Refilter(y.host);
    }

    private static void Refilter(Body? b)
    {
        if (b is null || !b.Enabled) return;
        b.Enabled = false;
        b.Enabled = true;
        b.Awake = true;
    }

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
        return output.Distance < 10f * 1.1920929e-7f;
    }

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
            if (!Collides(x, y)) return false;
            hx.GetTransform(out ATransform xa);
            hy.GetTransform(out ATransform xb);
            return Overlap(x, xa, y, xb);
        }
        for (var edge = hx.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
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

    internal static void SyncTransforms()
    {
        var w = world;
        if (w is null || w.IsLocked) return;
        if (Handheld.Engine.Transform.changes == seenChanges) return; // nothing moved since the last look
        busy++;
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
                if (b.Position.X == pos.X && b.Position.Y == pos.Y && b.Rotation == angle) continue;
                var p = Rigidbody2D.A(pos);
                b.SetTransformIgnoreContacts(ref p, angle);
                if (rb.simulatedInternal) b.Awake = true;
                rb.frozenPosition = pos;
                rb.previousPosition = rb.currentPosition = pos;
                rb.previousAngle = rb.currentAngle = angle;
            }
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var t = c.transform;
                if (t.version == c.syncedVersion) continue;
                c.syncedVersion = t.version;
                if (!ReferenceEquals(Resolve(c), c.attached)) { MarkDirty(c); continue; }
                var s3 = t.lossyScale;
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
            seenChanges = Handheld.Engine.Transform.changes;
            busy--;
            if (busy == 0) Flush();
        }
    }

    private static void BeforeStep()
    {
        Flush();
        SyncTransforms();
    }

    private static void AfterStep()
    {
        var w = world;
        if (w is null) return;
        Flush();
        SyncTransforms();
        float dt = Time.fixedDeltaTime;
        if (!(dt > 0f)) return;
        ApplyForces(dt);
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
        stepIndex++;
        FinishMoves();
        WriteBack();
        eventCount = 0;
        CollectContacts();
        FindTriggerPairs();
        FindExits();
        Dispatch();
    }

    private static void ApplyForces(float dt)
    {
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            rb.stepForce = Vector2.Zero;
            if (b.BodyType != BodyType.Dynamic || !b.Enabled || !b.Awake) continue;
            float scale = rb.gravityScaleInternal;
            if (scale == 0f || g == Vector2.Zero) continue;
            rb.stepForce = g * (scale * b.Mass);
            b.ApplyForce(Rigidbody2D.A(rb.stepForce));
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            rb.pendingListed = false;
            var b = rb.body;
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
            if ((rb.hasMove || rb.hasTurn) && b.BodyType != BodyType.Static && b.Enabled)
            {
                var v = b.LinearVelocity;
                rb.savedVelocity = new Vector2(v.X, v.Y);
                rb.savedAngularVelocity = b.AngularVelocity;
                bool dynamic = b.BodyType == BodyType.Dynamic;
                if (rb.hasMove)
                {
                    var want = (rb.moveTarget - new Vector2(b.Position.X, b.Position.Y)) / dt;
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
            b.LinearVelocity = Rigidbody2D.A(rb.savedVelocity);
            b.AngularVelocity = rb.savedAngularVelocity;
            rb.hasMove = rb.hasTurn = false;
            rb.poseDirty = true;
        }
        moving.Clear();
    }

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
            bool moved = rb.poseDirty || (b.BodyType != BodyType.Static && b.Enabled && b.Awake);
            if (!moved) continue;
            // Frozen axes: keep the coordinate the body had when it was frozen.
            var c = rb.constraintsInternal;
            if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var p = b.Position;
                bool fx = (c & RigidbodyConstraints2D.FreezePositionX) != 0, fy = (c & RigidbodyConstraints2D.FreezePositionY) != 0;
                var fixedP = new AV(fx ? rb.frozenPosition.X : p.X, fy ? rb.frozenPosition.Y : p.Y);
                if (fixedP != p) b.SetTransformIgnoreContacts(ref fixedP, b.Rotation);
                var v = b.LinearVelocity;
                b.LinearVelocity = new AV(fx ? 0f : v.X, fy ? 0f : v.Y);
            }
            var pos = new Vector2(b.Position.X, b.Position.Y);
            float angle = b.Rotation;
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
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            var b = rb.body;
            if (b is null || (b.Awake && b.Enabled) || rb.poseDirty) continue;
            rb.previousPosition = rb.currentPosition;
            rb.previousAngle = rb.currentAngle;
        }
    }

    private static void SetPose(Rigidbody2D rb, Vector2 pos, float angle)
    {
        var t = rb.transform;
        var p3 = t.position;
        if (p3.X != pos.X || p3.Y != pos.Y) t.position = new Vector3(pos, p3.Z);
        SetAngle(t, angle);
        rb.syncedVersion = t.version;
        var cs = rb.colliders;
        for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].transform.version;
    }

    private static void PoseInterpolated()
    {
        if (interpolated.Count == 0) return;
        long start = Handheld.Engine.Transform.changes;
        PoseInterpolatedBodies();
        if (seenChanges == start) seenChanges = Handheld.Engine.Transform.changes;
    }

    private static void PoseInterpolatedBodies()
    {
        float dt = Time.fixedDeltaTime;
        float since = MathF.Max(0f, Time.time - Time.fixedTime);
        float alpha = dt > 0f ? Math.Clamp(since / dt, 0f, 1f) : 1f;
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            var b = rb.body;
            if (b is null) continue;
            Vector2 pos;
            float angle;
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
        var head = w.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) continue;
            if (ReferenceEquals(ca, cb)) continue;
            // Pairs nobody listens to are not tracked (a handler added meanwhile hears Enter next step).
            if (((ca.handlerFlags | cb.handlerFlags) & CollisionBits) == 0) continue;
            RecordContact(ca, cb, contact);
        }
    }

    private static void RecordContact(Collider2D ca, Collider2D cb, Contact contact)
    {
        ulong key = Key(ca, cb);
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            bool aFirst = ca.GetInstanceID() < cb.GetInstanceID();
            p.a = aFirst ? ca : cb;
            p.b = aFirst ? cb : ca;
            p.aBody = p.a.attached?.owner;
            p.bBody = p.b.attached?.owner;
            p.trigger = false;
        }
        if (!exists || p.seen != stepIndex)
        {
            p.seen = stepIndex;
            p.eventIndex = AddEvent(exists ? Stay : Enter, p.a, p.b, p.aBody, p.bBody, false);
            events[p.eventIndex].relativeVelocity = StepVelocity(p.b) - StepVelocity(p.a);
        }
        ref var e = ref events[p.eventIndex];
        contact.GetWorldManifold(out var n, out FixedArray2<AV> points);
        // The engine's normal points from fixture A to fixture B; ours point toward the pair's first collider.
        float sign = ReferenceEquals(p.a, cb) ? 1f : -1f;
        var normal = new Vector2(n.X, n.Y) * sign;
        ref var manifold = ref contact.Manifold;
        int count = manifold.PointCount;
        for (int k = 0; k < count && e.contactCount < Physics2D.MaxContactsPerPair; k++)
        {
            var pt = points[k];
            eventContacts[p.eventIndex * Physics2D.MaxContactsPerPair + e.contactCount++] = new ContactPoint2D
            {
                point = new Vector2(pt.X, pt.Y),
                normal = normal,
                separation = 0f,
                normalImpulse = manifold.Points[k].NormalImpulse,
                collider = p.b,
                otherCollider = p.a,
            };
        }
    }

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
                        if (ReferenceEquals(c, t) || ReferenceEquals(of.Body, th) || ReferenceEquals(c.owner, t.owner)) continue;
                        if (((t.handlerFlags | c.handlerFlags) & TriggerBits) == 0) continue;
                        if (!of.Body.Enabled || !Collides(t, c)) continue;
                        ulong key = Key(t, c);
                        if (pairs.TryGetValue(key, out var known) && known.seen == stepIndex) continue;
                        of.Body.GetTransform(out ATransform oxf);
                        int fi = c.fixtures.IndexOf(of);
                        if (fi < 0) continue;
                        var others = c.proxies[fi];
                        ref readonly var mine = ref t.proxies[tfIndex][child];
                        bool overlap = false;
                        for (int oc = 0; oc < others.Length && !overlap; oc++)
                            overlap = Overlap(mine, txf, others[oc], oxf);
                        if (overlap) RecordTrigger(key, t, c);
                    }
                }
            }
        }
        found.Clear();
    }

    private static void RecordTrigger(ulong key, Collider2D x, Collider2D y)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists)
        {
            bool xFirst = x.GetInstanceID() < y.GetInstanceID();
            p.a = xFirst ? x : y;
            p.b = xFirst ? y : x;
            p.aBody = p.a.attached?.owner;
            p.bBody = p.b.attached?.owner;
            p.trigger = true;
        }
        p.seen = stepIndex;
        p.eventIndex = AddEvent(exists ? Stay : Enter, p.a, p.b, p.aBody, p.bBody, true);
    }

    private static void FindExits()
    {
        foreach (var entry in pairs)
        {
            var p = entry.Value;
            if (p.seen == stepIndex) continue;
            if (((p.a.handlerFlags | p.b.handlerFlags) & (p.trigger ? TriggerBits : CollisionBits)) != 0)
                AddEvent(Exit, p.a, p.b, p.aBody, p.bBody, p.trigger);
            pairs.Remove(entry.Key);
        }
    }

    private static void EndPairsOf(Collider2D c)
    {
        if (pairs.Count == 0) return;
        foreach (var entry in pairs)
        {
            var p = entry.Value;
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
            exits[exitCount++] = new Event { a = p.a, b = p.b, aBody = p.aBody, bBody = p.bBody, kind = Exit, trigger = p.trigger };
            pairs.Remove(entry.Key);
        }
    }

    private static int AddEvent(byte kind, Collider2D a, Collider2D b, SceneObject? aBody, SceneObject? bBody, bool trigger)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
            Array.Resize(ref eventContacts, events.Length * Physics2D.MaxContactsPerPair);
        }
        events[eventCount] = new Event { a = a, b = b, aBody = aBody, bBody = bBody, kind = kind, trigger = trigger };
        return eventCount++;
    }

    // ---- callbacks ----

    private static void Dispatch()
    {
        busy++;
        try
        {
            int n = exitCount;
            for (int i = 0; i < n; i++) Deliver(ref exits[i], -1);
            Array.Clear(exits, 0, n);
            exitCount = 0;
            for (int i = 0; i < eventCount; i++) Deliver(ref events[i], i);
        }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            busy--;
            Flush();
        }
    }

    private static bool Live(Collider2D c) => c.inWorld && c.WantsWorld && (c.attached is null || c.attached.simulatedInternal);

    private static void Deliver(ref Event e, int index)
    {
        if (e.kind != Exit && (!Live(e.a) || !Live(e.b))) return;
        int bit = (e.trigger ? HandlerInfo.TriggerEnter : HandlerInfo.CollisionEnter) << e.kind;
        bool toA = (e.a.handlerFlags & bit) != 0, toB = (e.b.handlerFlags & bit) != 0;
        if (e.trigger)
        {
            if (toA) SendTrigger(e.a, e.aBody, e.b, e.kind);
            if (toB) SendTrigger(e.b, e.bBody, e.a, e.kind);
            return;
        }
        if (toA)
        {
            Fill(ref e, index, forFirst: true);
            SendCollision(e.a, e.aBody, e.kind);
        }
        if (toB)
        {
            Fill(ref e, index, forFirst: false);
            SendCollision(e.b, e.bBody, e.kind);
        }
        collision.collider = null!;
        collision.otherCollider = null!;
    }

    private static void Fill(ref Event e, int index, bool forFirst)
    {
        var c = collision;
        c.collider = forFirst ? e.b : e.a;
        c.otherCollider = forFirst ? e.a : e.b;
        c.relativeVelocity = forFirst ? e.relativeVelocity : -e.relativeVelocity;
        int n = index < 0 ? 0 : e.contactCount;
        c.count = n;
        int start = index * Physics2D.MaxContactsPerPair;
        for (int k = 0; k < n; k++)
        {
            var cp = eventContacts[start + k];
            if (!forFirst)
            {
                cp.normal = -cp.normal;
                (cp.collider, cp.otherCollider) = (cp.otherCollider, cp.collider);
            }
            c.buffer[k] = cp;
        }
    }

    private static void SendTrigger(Collider2D self, SceneObject? bodyObject, Collider2D other, byte kind)
    {
        var o = self.owner;
        if (o is not null) SendTriggerTo(o, other, kind);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, o)) SendTriggerTo(bodyObject, other, kind);
    }

    private static void SendTriggerTo(SceneObject o, Collider2D other, byte kind)
    {
        var comps = o.components;
        int bit = HandlerInfo.TriggerEnter << kind;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler2D h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            if ((handlers.For(b.GetType()) & bit) == 0) continue;
            try
            {
                if (kind == Enter) h.OnTriggerEnter2D(other);
                else if (kind == Stay) h.OnTriggerStay2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    private static void SendCollision(Collider2D self, SceneObject? bodyObject, byte kind)
    {
        var o = self.owner;
        if (o is not null) SendCollisionTo(o, kind);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, o)) SendCollisionTo(bodyObject, kind);
    }

    private static void SendCollisionTo(SceneObject o, byte kind)
    {
        var comps = o.components;
        int bit = HandlerInfo.CollisionEnter << kind;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionHandler2D h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            if ((handlers.For(b.GetType()) & bit) == 0) continue;
            try
            {
                if (kind == Enter) h.OnCollisionEnter2D(collision);
                else if (kind == Stay) h.OnCollisionStay2D(collision);
                else h.OnCollisionExit2D(collision);
            }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }
}
