/*
 * Keeps a Jitter2 world in agreement with scene transforms, steps it, and reports the resulting
 * contacts and trigger overlaps to handlers. The MarkDirty calls create the world through Ensure
 * and queue the object. The queue then calls Reconcile, which compares what the object wants with
 * what exists and adds, rebuilds or removes bodies and shapes. Within a step the order matters:
 * queued changes, transform sync, pending forces, solver, kinematic snapping, pose write-back,
 * then pair collection and callbacks. The steps share the per-body rows indexed by listIndex, the
 * shape-to-collider map, and seenChanges, which tells outside transform moves from the system's
 * own writes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using Dispatch = Handheld.Engine.Physics.PairDispatch<Handheld.Engine.Physics.Collider, Handheld.Engine.Physics.ContactPoint, Handheld.Engine.Physics.Collision,
    Handheld.Engine.Physics.ITriggerHandler, Handheld.Engine.Physics.ICollisionHandler, Handheld.Engine.Physics.PhysicsSystem.Kinds3>;

namespace Handheld.Engine.Physics;

/// <summary>
/// The 3D world over Jitter2, registered lazily (first collider or rigidbody of a runtime generation) and
/// dropped by <see cref="Runtime.Reset"/>.
/// <list type="bullet">
/// <item>Every collider rides on a Jitter body: its rigidbody's (the nearest on its object or a parent), or
/// a static body of its own that follows its transform.</item>
/// <item>BeforeFixedStep: pushes moved transforms in (skipped when no transform changed anywhere).
/// AfterFixedStep (after FixedUpdate): syncs again, applies summed forces and kinematic moves, steps the
/// world, writes dynamic poses back to transforms, then finds pairs and calls handlers.</item>
/// <item>Solid pairs come from the engine's contacts; trigger pairs from our own overlap pass over the
/// broad phase (triggers never reach the solver), so triggers work between any two colliders, even two
/// with no rigidbody. Pairs are followed only where some object carries a handler.</item>
/// <item>Callbacks run after the step, never inside the solver; world changes asked for while they run
/// (enabling, disabling, adding or destroying colliders and bodies) apply when they are done.</item>
/// </list>
/// </summary>
internal static class PhysicsSystem
{
    internal static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Null until Ensure has run and again after OnReset, so methods that may run without a world
    /// test it first.
    /// </summary>
    internal static JWorld? world;
    private static int generation;

    /// <summary>
    /// Holds the colliders now in the world; ListSlot keeps each one's position in listIndex so
    /// removal needs no search.
    /// </summary>
    internal static readonly List<Collider> colliders = new();
    /// <summary>
    /// Walked by FindTriggerPairs; a non-zero count also makes AfterStep install the broad-phase
    /// filter.
    /// </summary>
    internal static readonly List<Collider> triggers = new();
    /// <summary>Colliders whose object (or body's object) has a collision handler: the contact pass starts from these.</summary>
    private static readonly List<Collider> listeners = new();
    /// <summary>Colliders whose transform is checked before each step: static ones, children of a body, meshes.</summary>
    private static readonly List<Collider> syncList = new();
    /// <summary>
    /// Removal moves the last row into the gap, so an index is not a lasting identity; read
    /// rb.listIndex afresh.
    /// </summary>
    internal static readonly List<Rigidbody> bodies = new();

    // Hot per-body data beside 'bodies' (same index, rb.listIndex), so the per-step loops touch little memory.
    private static JHandle<RigidBodyData>[] bodyData = new JHandle<RigidBodyData>[64];
    private static Transform[] bodyTransform = new Transform[64];
    /// <summary>
    /// The transform version last read or written here. A different version on the transform means
    /// something else touched it, and SyncTransforms looks at that body again.
    /// </summary>
    private static int[] bodyVersion = new int[64];
    /// <summary>
    /// Linear velocity just before the solver runs. Contacts are read after the step, when the
    /// solver has already changed the velocity, so the approach speed has to be kept here.
    /// </summary>
    private static Vector3[] bodyVelocity = new Vector3[64];
    /// <summary>
    /// The pose last handed to the transform, against which WriteBackBodies decides whether a body
    /// has really moved.
    /// </summary>
    private static Vector3[] bodyWrittenPosition = new Vector3[64];
    private static Quaternion[] bodyWrittenRotation = new Quaternion[64];
    /// <summary>
    /// Holds the bits defined below; RemoveBodyRow moves them with the body and CreateBody clears
    /// them for a new one.
    /// </summary>
    private static byte[] bodyFlags = new byte[64];
    private static float[] bodyMaxSpin = new float[64];
    /// <summary>
    /// PoseDirty forces one write-back even for a kinematic or sleeping body. Interpolated sends
    /// new poses to the blend instead of straight to the transform. HasChildColliders makes SetPose
    /// refresh the children's synced versions.
    /// </summary>
    private const byte PoseDirty = 1, Interpolated = 2, HasChildColliders = 4;
    private static readonly List<Rigidbody> interpolated = new();
    /// <summary>
    /// Bodies with forces or kinematic moves waiting for ApplyPending; rb.pendingListed guards
    /// against listing one twice.
    /// </summary>
    private static readonly List<Rigidbody> pending = new();
    /// <summary>
    /// Kinematic bodies being driven to a target in the current step: filled by ApplyPending,
    /// emptied by FinishMoves.
    /// </summary>
    private static readonly List<Rigidbody> moving = new();
    /// <summary>
    /// Maps a shape id to its collider. BuildShapes adds the entries, and both Reshape and
    /// RemoveCollider must take them out before the shape list is cleared, or old ids would still
    /// lead to the collider.
    /// </summary>
    internal static readonly Dictionary<ulong, ShapeEntry> shapeOwners = new();

    /// <summary>What the contact pass needs of a shape's collider, kept in the map so it need not visit the collider.</summary>
    internal struct ShapeEntry
    {
        public Collider collider;
        /// <summary>
        /// A copy of isTrigger from when the shapes were built; it changes when BuildShapes writes
        /// the entry anew.
        /// </summary>
        public bool trigger;
    }
    private static readonly List<Collider> scratchColliders = new();
    /// <summary>
    /// Broad-phase hits for one trigger shape, reused so the pass does not allocate a list per
    /// shape.
    /// </summary>
    private static readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Stopwatch ticks of the engine's own part of the last fixed step (for the benchmark's split).</summary>
    internal static long lastEngineStepTicks;

    // ---- settings (reset with the runtime) ----

    internal static Vector3 gravity = DefaultGravity;
    internal static bool queriesHitTriggers = true;
    internal static bool autoSyncTransforms;
    internal static readonly CollisionRules rules = new();

    // ---- pairs and events ----

    /// <summary>What a solid contact keeps beside its points.</summary>
    internal struct ContactData3
    {
        /// <summary>
        /// Velocity of the pair's second collider minus that of its first, before the step; set
        /// when RecordContact reports the pair as fresh.
        /// </summary>
        public Vector3 relativeVelocity;
        /// <summary>
        /// Summed over the solver's contact points, including those the pair has no room to store,
        /// and signed toward the pair's first collider.
        /// </summary>
        public Vector3 impulse;
    }

    private static readonly PairTable<Collider, ContactPoint, ContactData3, World3> pairs = new(Physics.MaxContactsPerPair);
    private static readonly DeferredChanges<Rigidbody, Collider, World3> changes = new();
    /// <summary>
    /// One object reused for each collision callback: FillCollision overwrites it, so a handler
    /// that keeps the reference will see later contacts in it.
    /// </summary>
    private static readonly Collision collision = new();
    private static readonly PairFilter filter = new();

    /// <summary>
    /// Subscribes once for the life of the type, which is why OnReset has to bring the static state
    /// back itself.
    /// </summary>
    static PhysicsSystem()
    {
        Runtime.AddResetHandler(OnReset);
        SceneObject.componentsChanged += OnComponentsChanged;
    }

    // ---- lifetime ----

    internal static JWorld Ensure()
    {
        Runtime.EnsureSystem(ref generation, Register);
        return world!;
    }

    private static void Register()
    {
        // A world left from an earlier registration is disposed before its replacement is made.
        world?.Dispose();
        var w = new JWorld();
        // gravity can be set while no world exists, so the stored value is handed to the new world
        // here.
        w.Gravity = gravity;
        world = w;
        Runtime.AddPhaseHandler(FramePhase.BeforeFixedStep, 0, BeforeStep);
        Runtime.AddPhaseHandler(FramePhase.AfterFixedStep, 0, AfterStep);
        Runtime.AddPhaseHandler(FramePhase.BeforeUpdate, 0, PoseInterpolated);
    }

    /// <summary>
    /// Returns the static state to its starting values. Settings are reset along with the lists, so
    /// nothing set in one runtime generation carries into the next.
    /// </summary>
    private static void OnReset()
    {
        world?.Dispose();
        world = null;
        colliders.Clear(); triggers.Clear(); syncList.Clear(); listeners.Clear(); bodies.Clear(); interpolated.Clear();
        // Drops the references to scene objects. The other row arrays can keep their old values
        // because CreateBody overwrites the whole row before use.
        Array.Clear(bodyTransform);
        // A Rigidbody object may outlive the reset. With the flag left set, Pend would return
        // early and its forces would never be listed again.
        foreach (var rb in pending) rb.pendingListed = false;
        pending.Clear(); moving.Clear(); shapeOwners.Clear();
        changes.Clear();
        pairs.Clear();
        // -1 stands for no sync done yet, so the next SyncTransforms does not take its early exit.
        seenChanges = -1; meshColliders = 0;
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        autoSyncTransforms = false;
        rules.Reset();
    }

    // ---- registration (reconciled now, or after the callbacks when they are running) ----

    internal static void MarkDirty(Collider c)
    {
        // A collider that is neither in the world nor wants to be has nothing to reconcile, and
        // leaving here also avoids creating a world for it.
        if (!c.inWorld && !c.WantsWorld) return;
        Ensure();
        changes.Queue(c);
    }

    internal static void MarkDirty(Rigidbody rb)
    {
        // The same test for a body: with no engine body and no wish for one, there is nothing to
        // create or destroy.
        if (rb.body is null && !rb.WantsWorld) return;
        Ensure();
        changes.Queue(rb);
    }

    /// <summary>The nearest rigidbody in the world-to-be on the collider's object or its parents.</summary>
    internal static Rigidbody? Resolve(Collider c)
    {
        if (c.owner is null) return null;
        // The search starts at the collider's own object and climbs. It tests WantsWorld, not
        // body, so a rigidbody still waiting to be created counts, and one about to leave is
        // passed over in favour of one further up.
        for (var t = c.owner.transform; t is not null; t = t.parentTransform)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.WantsWorld) return r;
        }
        return null;
    }

    /// <summary>
    /// Compares the wanted state with the present one, so a repeated call does nothing once they
    /// agree.
    /// </summary>
    private static void Reconcile(Rigidbody rb)
    {
        bool want = rb.WantsWorld && world is not null;
        if (want && rb.body is null)
        {
            CreateBody(rb);
            // Colliders below may have been static or on an outer body: move them onto this one.
            rb.owner!.GetComponentsInChildren(scratchColliders);
            // Each child collider resolves its body again. One that was static now finds this
            // rigidbody, differs from its attached value, and is moved by Reconcile.
            foreach (var c in scratchColliders) MarkDirty(c);
            scratchColliders.Clear();
        }
        else if (!want && rb.body is not null) DestroyBody(rb);
    }

    /// <summary>
    /// Ends in one of four ways: left alone, reshaped in place, removed, or removed and added
    /// again. For example, a static collider whose parent gains a rigidbody has attached null but
    /// resolves to that body, so it is removed and then added to it.
    /// </summary>
    private static void Reconcile(Collider c)
    {
        bool want = c.WantsWorld && world is not null;
        var rb = want ? Resolve(c) : null;
        // The >= binds tighter than ==, so the last test compares isTrigger with whether the
        // collider is listed as a trigger. A dirty collider whose role has changed falls through
        // and is rebuilt from scratch.
        if (c.inWorld && want && ReferenceEquals(rb, c.attached) && c.shapeDirty && c.isTrigger == c.triggerIndex >= 0)
        {
            // Same body, same role: swap the shapes and keep the body and the pairs.
            Reshape(c);
            return;
        }
        // RemoveCollider clears inWorld, which lets the next test add the collider again in the
        // same call. Its pairs end here, unlike in Reshape.
        if (c.inWorld && (!want || !ReferenceEquals(rb, c.attached) || c.shapeDirty)) RemoveCollider(c);
        if (want && !c.inWorld) AddCollider(c, rb);
    }

    /// <summary>
    /// Makes the engine body and fills the row at the end of the list. Called from Reconcile, and
    /// from AddCollider when a collider is handled before its rigidbody. ApplyInterpolation and
    /// UpdateMass come last because they read the body and row set up above them.
    /// </summary>
    private static void CreateBody(Rigidbody rb)
    {
        var w = world!;
        var b = w.CreateRigidBody();
        // Owner follows this tag from an engine shape back to the rigidbody and its colliders.
        b.Tag = rb;
        rb.body = b;
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        b.Position = pos;
        if (rot != Quaternion.Identity) b.Orientation = rot;
        if (rb.isKinematic) b.MotionType = MotionType.Kinematic;
        if (!rb.gravityInternal) b.AffectedByGravity = false;
        if (rb.detectionInternal != CollisionDetectionMode.Discrete) b.EnableCcd = true;
        if (rb.constraintsInternal != RigidbodyConstraints.None) b.AllowedMotion = Rigidbody.AxesOf(rb.constraintsInternal);
        b.Friction = 0.6f;
        b.Restitution = 0f;
        ApplyDamping(rb);
        // Both poses start equal, so the first interpolated frame does not sweep in from a stale
        // pose.
        rb.previousPosition = rb.currentPosition = pos;
        rb.previousRotation = rb.currentRotation = rot;
        int i = bodies.Count;
        rb.listIndex = i;
        bodies.Add(rb);
        // The arrays grow together, so one length check covers them: the 65th body arrives with i
        // = 64, and each array goes from 64 to 128.
        if (i == bodyData.Length)
        {
            int n = i * 2;
            Array.Resize(ref bodyData, n); Array.Resize(ref bodyTransform, n); Array.Resize(ref bodyVersion, n);
            Array.Resize(ref bodyVelocity, n); Array.Resize(ref bodyWrittenPosition, n); Array.Resize(ref bodyWrittenRotation, n);
            Array.Resize(ref bodyFlags, n); Array.Resize(ref bodyMaxSpin, n);
        }
        bodyData[i] = b.Handle;
        bodyTransform[i] = t;
        // Records the version the pose was read at, so the next sync does not take creation for a
        // move.
        bodyVersion[i] = t.version;
        bodyVelocity[i] = Vector3.Zero;
        bodyWrittenPosition[i] = pos;
        bodyWrittenRotation[i] = rot;
        // The row may still hold the bits of a body removed earlier; ApplyInterpolation and
        // UpdateChildFlag set them again for this one.
        bodyFlags[i] = 0;
        bodyMaxSpin[i] = rb.maxAngularVelocity;
        ApplyInterpolation(rb);
        UpdateMass(rb);
    }

    /// <summary>
    /// Frees the colliders first, then the engine body, then the row. The colliders survive the
    /// body and look for another host.
    /// </summary>
    private static void DestroyBody(Rigidbody rb)
    {
        var b = rb.body!;
        // Runs backwards because RemoveCollider takes each collider out of this same list.
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveCollider(c);
            // The collider is out of the world by now, so this queues it if it still wants in.
            // Resolve passes over this rigidbody, so it lands on an outer body or becomes static.
            MarkDirty(c);
        }
        // Done before removal, while the engine still knows which bodies are connected to this
        // one.
        WakeConnected(b);
        world!.Remove(b);
        rb.body = null;
        if (rb.interpolatedIndex >= 0) SlotList.Remove<Rigidbody, InterpolatedSlot>(interpolated, rb);
        RemoveBodyRow(rb);
        // The rigidbody may still stand in the pending list; ApplyPending meets its null body and
        // skips it.
        ClearPending(rb);
        rb.hasMove = rb.hasTurn = false;
    }

    /// <summary>
    /// Puts a collider on its rigidbody's engine body, or on a static body of its own when rb is
    /// null, then enters it in the lists it belongs to. The collider must not be in the world
    /// already.
    /// </summary>
    private static void AddCollider(Collider c, Rigidbody? rb)
    {
        var t = c.transform;
        // The scale is built into the shapes, so a later change of scale means building them
        // again.
        var scale = t.lossyScale;
        Vector3 offset = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        JBody host;
        c.attached = rb;
        if (rb is not null)
        {
            // A collider can be reconciled before its rigidbody, in which case the body is created
            // on demand.
            if (rb.body is null) CreateBody(rb);
            host = rb.body!;
            // A collider on the rigidbody's own object keeps a zero offset and identity rotation;
            // a child needs its place in the body's frame.
            if (!ReferenceEquals(t, rb.transform)) (offset, rot) = RelativeFrame(t, rb.transform);
            c.ownsHost = false;
        }
        else
        {
            host = world!.CreateRigidBody();
            host.Tag = c;
            host.Position = t.position;
            var rotation = t.rotation;
            if (rotation != Quaternion.Identity) host.Orientation = rotation;
            c.ownsHost = true;
        }
        c.host = host;
        c.attachedOwner = rb?.owner;
        BuildShapes(c, host, scale, offset, rot);
        // Turned static once it has its shapes, so they go into the broad phase as resting proxies.
        if (c.ownsHost) host.MotionType = MotionType.Static;
        SlotList.Add<Collider, ListSlot>(colliders, c);
        if (c.isTrigger) SlotList.Add<Collider, TriggerSlot>(triggers, c);
        // A plain collider on its rigidbody's own object is left out because the body loop of
        // SyncTransforms already checks it. A mesh is listed wherever it sits, since its source
        // can change while its transform does not.
        if (c.ownsHost || !ReferenceEquals(t, rb!.transform) || c is MeshCollider) SlotList.Add<Collider, SyncSlot>(syncList, c);
        if (c is MeshCollider) meshColliders++;
        c.syncedVersion = t.version;
        // Must be set before RefreshHandlers, which lists a collider as a listener on condition
        // that it is in the world.
        c.inWorld = true;
        c.shapeDirty = false;
        RefreshHandlers(c);
        if (rb is not null)
        {
            // Must precede the calls below: UpdateChildFlag scans this list and ApplyMaterial
            // reads its first entry.
            rb.colliders.Add(c);
            UpdateChildFlag(rb);
            UpdateMass(rb);
            if (!host.IsActive) host.SetActivationState(true);
        }
        ApplyMaterial(c);
    }

    /// <summary>
    /// Shared by AddCollider and Reshape. A collider may yield no shapes, in which case nothing is
    /// added to the host and no owner entry is written.
    /// </summary>
    private static void BuildShapes(Collider c, JBody host, Vector3 scale, Vector3 offset, Quaternion rot)
    {
        var shapes = c.shapes;
        shapes.Clear();
        c.CreateShapes(shapes, scale, offset, rot);
        // The frame the shapes were built for is kept so SyncTransforms can tell whether they
        // still fit.
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rot;
        // Preserve leaves the mass alone while shapes change; callers with a rigidbody run
        // UpdateMass afterwards.
        if (shapes.Count == 1) host.AddShape(shapes[0], MassInertiaUpdateMode.Preserve);
        else if (shapes.Count > 1) host.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < shapes.Count; i++)
            shapeOwners[shapes[i].ShapeId] = new ShapeEntry { collider = c, trigger = c.isTrigger };
    }

    /// <summary>
    /// Swaps the shapes on the same host, so tracked pairs are not ended as they would be by
    /// removing and re-adding. Expects a collider in the world whose body and trigger role are
    /// unchanged.
    /// </summary>
    private static void Reshape(Collider c)
    {
        var host = c.host!;
        var t = c.transform;
        var shapes = c.shapes;
        // The old ids leave the map here because BuildShapes clears the shape list before filling
        // it.
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
        if (shapes.Count > 0) host.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        Vector3 offset = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        if (c.ownsHost)
        {
            // Bodies resting on the static host must wake, or they would stay asleep on a surface
            // that has changed.
            WakeConnected(host);
            host.Position = t.position;
            host.Orientation = t.rotation;
        }
        else if (!ReferenceEquals(t, c.attached!.transform)) (offset, rot) = RelativeFrame(t, c.attached.transform);
        BuildShapes(c, host, t.lossyScale, offset, rot);
        c.syncedVersion = t.version;
        c.shapeDirty = false;
        if (c.attached is { body: { } b } rb)
        {
            // The new shapes change the inertia, and a sleeping body would not react to its new
            // form until something woke it.
            UpdateMass(rb);
            b.SetActivationState(true);
        }
    }

    /// <summary>
    /// Undoes AddCollider and leaves the collider with empty shapes and no host, ready to be added
    /// again.
    /// </summary>
    private static void RemoveCollider(Collider c)
    {
        // Pairs end first, while attached is still set, because World3.BodyOwner reads it to find
        // the body's object.
        pairs.EndPairsOf(c);
        var host = c.host;
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
        if (host is not null)
        {
            if (c.ownsHost)
            {
                WakeConnected(host);
                world!.Remove(host);
            }
            else
            {
                // The validity test covers a host the engine has already dropped, from which
                // shapes can no longer be taken.
                if (shapes.Count > 0 && host.IsValid) host.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
                if (c.attached is { } rb)
                {
                    rb.colliders.Remove(c);
                    UpdateChildFlag(rb);
                    if (rb.body is not null)
                    {
                        UpdateMass(rb);
                        // Losing a shape may remove what held the body up, so it is woken to be
                        // solved again.
                        rb.body.SetActivationState(true);
                    }
                }
            }
        }
        SlotList.Remove<Collider, ListSlot>(colliders, c);
        if (c is MeshCollider) meshColliders--;
        if (c.listenerIndex >= 0) SlotList.Remove<Collider, ListenerSlot>(listeners, c);
        if (c.triggerIndex >= 0) SlotList.Remove<Collider, TriggerSlot>(triggers, c);
        if (c.syncIndex >= 0) SlotList.Remove<Collider, SyncSlot>(syncList, c);
        // Comes after the id map and the host are done with the list, since both needed its
        // contents.
        shapes.Clear();
        c.inWorld = false;
        c.host = null;
        c.attached = null;
        c.attachedOwner = null;
        c.ownsHost = false;
    }

    /// <summary>
    /// Expresses the child's pose in the body's frame. With the body at (10,0,0) turned 90 degrees
    /// about Y and the child at (10,0,1), the world difference (0,0,1) becomes the local offset
    /// (-1,0,0).
    /// </summary>
    private static (Vector3, Quaternion) RelativeFrame(Transform child, Transform bodyTransform)
    {
        var inv = Quaternion.Inverse(bodyTransform.rotation);
        var offset = Vector3.Transform(child.position - bodyTransform.position, inv);
        // Chosen so that body rotation times this gives the child's rotation; normalizing stops
        // rounding from building up a non-unit quaternion.
        var rot = Quaternion.Normalize(inv * child.rotation);
        return (offset, rot);
    }

    /// <summary>
    /// Fills the gap with the last row, so removal costs the same at any index. With five bodies,
    /// removing index 1 copies row 4 to row 1 and sets that body's listIndex to 1. A per-body array
    /// added later must be copied here too.
    /// </summary>
    private static void RemoveBodyRow(Rigidbody rb)
    {
        int i = rb.listIndex, last = bodies.Count - 1;
        rb.listIndex = -1;
        // Leaves the rows alone when the index is out of range or the slot holds another body, as
        // after the lists were cleared.
        if (i < 0 || i > last || !ReferenceEquals(bodies[i], rb)) return;
        if (i != last)
        {
            var moved = bodies[last];
            bodies[i] = moved;
            moved.listIndex = i;
            bodyData[i] = bodyData[last];
            bodyTransform[i] = bodyTransform[last];
            bodyVersion[i] = bodyVersion[last];
            bodyVelocity[i] = bodyVelocity[last];
            bodyWrittenPosition[i] = bodyWrittenPosition[last];
            bodyWrittenRotation[i] = bodyWrittenRotation[last];
            bodyFlags[i] = bodyFlags[last];
            bodyMaxSpin[i] = bodyMaxSpin[last];
        }
        bodies.RemoveAt(last);
        // Clears the vacated slot so it does not keep the transform reachable.
        bodyTransform[last] = null!;
        bodyData[last] = default;
    }

    internal static void SetMaxSpin(Rigidbody rb)
    {
        // Without a row there is nothing to update; CreateBody copies the value when the body is
        // made.
        if (rb.listIndex >= 0) bodyMaxSpin[rb.listIndex] = rb.maxAngularVelocity;
    }

    /// <summary>
    /// Asks the next WriteBack to copy the engine pose even if the body is kinematic or asleep,
    /// which it would otherwise skip.
    /// </summary>
    internal static void MarkPoseDirty(Rigidbody rb)
    {
        if (rb.listIndex >= 0) bodyFlags[rb.listIndex] |= PoseDirty;
    }

    /// <summary>Whether the body has colliders on child objects (their synced versions follow the body's writes).</summary>
    private static void UpdateChildFlag(Rigidbody rb)
    {
        if (rb.listIndex < 0) return;
        bool any = false;
        foreach (var c in rb.colliders) if (!ReferenceEquals(c.transform, rb.transform)) { any = true; break; }
        // The clearing branch needs unchecked because the complement of a byte constant is a
        // negative int that does not fit a byte.
        if (any) bodyFlags[rb.listIndex] |= HasChildColliders;
        else bodyFlags[rb.listIndex] &= unchecked((byte)~HasChildColliders);
    }

    /// <summary>
    /// The engine leaves sleeping bodies alone, so without this a stack would hang in place after
    /// its support moved or went away. Static, kinematic and already active neighbours are passed
    /// over.
    /// </summary>
    private static void WakeConnected(JBody b)
    {
        foreach (var other in b.Connections)
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) other.SetActivationState(true);
    }

    // ---- settings pushed to bodies ----

    internal static void UpdateMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        // The engine derives the inertia from the attached shapes, so this has to run again
        // whenever shapes or mass change.
        try { b.SetMassInertia(rb.massInternal); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Used when the engine rejects the inertia derived from the shapes: a diagonal one
            // equal to the mass, so 2 kg gives 2 on each axis, and the body can still turn.
            b.SetMassInertia(JSymmetricMatrix.Identity * rb.massInternal, rb.massInternal);
        }
    }

    /// <summary>
    /// The step length the bodies' damping was last worked out for; AfterStep recomputes it when
    /// fixedDeltaTime differs.
    /// </summary>
    private static float dampingStep;

    /// <summary>
    /// Turns drag into the engine's per-step factor. Drag 1 at a step of 0.02 gives 0.02 / 1.02,
    /// about 0.0196, so the velocity is multiplied by about 0.9804, which is 1 / 1.02.
    /// </summary>
    internal static void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null) return;
        float dt = MathF.Max(Time.fixedDeltaTime, 1e-4f);
        // Drag divides the velocity by (1 + drag dt) per step; the engine multiplies by (1 - damping).
        float lin = rb.dragInternal * dt / (1f + rb.dragInternal * dt);
        float ang = rb.angularDragInternal * dt / (1f + rb.angularDragInternal * dt);
        // Keeps the result within 0 to 1; a small negative drag, for instance, ends as no damping
        // instead of speeding the body up.
        rb.body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    /// <summary>
    /// Switches a live body between kinematic and dynamic. Either way it starts at rest, and forces
    /// or moves collected under the old mode are dropped.
    /// </summary>
    internal static void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (rb.isKinematic)
        {
            // A kinematic body keeps whatever velocity it has, so an old one would carry it on
            // without end.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Kinematic;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            UpdateMass(rb);
            b.SetActivationState(true);
        }
        ClearPending(rb);
        rb.hasMove = rb.hasTurn = false;
        // A non-convex mesh is carried as triangles by a kinematic body and as its hull by a dynamic one.
        foreach (var c in rb.colliders)
            if (c is MeshCollider { convex: false }) { c.shapeDirty = true; MarkDirty(c); }
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        if (rb.body is not null) rb.body.AllowedMotion = Rigidbody.AxesOf(rb.constraintsInternal);
    }

    /// <summary>
    /// Brings the flag bit and the interpolated list in line with the setting; CreateBody also
    /// calls it once the row exists.
    /// </summary>
    internal static void ApplyInterpolation(Rigidbody rb)
    {
        bool want = rb.body is not null && rb.interpolationInternal != RigidbodyInterpolation.None;
        if (rb.listIndex >= 0)
        {
            if (want) bodyFlags[rb.listIndex] |= Interpolated;
            else bodyFlags[rb.listIndex] &= unchecked((byte)~Interpolated);
        }
        if (want && rb.interpolatedIndex < 0)
        {
            // Reached when the body newly joins the list. Changing between the two blending modes
            // keeps the stored poses, while joining starts both at the present pose so nothing
            // jumps.
            SlotList.Add<Rigidbody, InterpolatedSlot>(interpolated, rb);
            rb.previousPosition = rb.currentPosition = rb.position;
            rb.previousRotation = rb.currentRotation = rb.rotation;
        }
        else if (!want && rb.interpolatedIndex >= 0) SlotList.Remove<Rigidbody, InterpolatedSlot>(interpolated, rb);
    }

    internal static void ApplyMaterial(Collider c)
    {
        var host = c.host;
        if (host is null) return;
        PhysicMaterial? m = c.material;
        if (!c.ownsHost && c.attached is { } rb)
        {
            // A body has one material: its first collider's.
            m = rb.colliders.Count > 0 ? rb.colliders[0].material : m;
        }
        // With no material the values are 0.6 and 0, the same as in CreateBody. That also holds
        // when the body's first collider has none but a later one does.
        host.Friction = m?.dynamicFriction ?? 0.6f;
        host.Restitution = m?.bounciness ?? 0f;
    }

    /// <summary>
    /// Lists a body for the next ApplyPending. The force or move itself is held in the rigidbody's
    /// own fields.
    /// </summary>
    internal static void Pend(Rigidbody rb)
    {
        if (rb.pendingListed) return;
        rb.pendingListed = true;
        pending.Add(rb);
    }

    /// <summary>
    /// Empties the sums but leaves the list entry and the kinematic targets; callers that want
    /// those gone reset hasMove and hasTurn themselves.
    /// </summary>
    private static void ClearPending(Rigidbody rb)
    {
        rb.pendingForce = rb.pendingAcceleration = rb.pendingImpulse = rb.pendingVelocityChange = Vector3.Zero;
        rb.pendingTorque = rb.pendingAngularAcceleration = rb.pendingAngularImpulse = rb.pendingAngularChange = Vector3.Zero;
        rb.hasPending = false;
    }

    /// <summary>
    /// Wakes the body and its neighbours after a jump, so sleepers that leaned on it do not stay
    /// hanging in the air.
    /// </summary>
    internal static void BodyTeleported(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        WakeConnected(b);
        b.SetActivationState(true);
    }

    // ---- layers and ignored pairs ----

    internal static ulong Key(Collider x, Collider y) => CollisionRules.Key(x.GetInstanceID(), y.GetInstanceID());

    /// <summary>
    /// Both colliders must have an owner, since the layers are read from it.
    /// </summary>
    internal static bool Collides(Collider x, Collider y) => rules.Collides(x, x.owner!.layer, y, y.owner!.layer);

    /// <summary>Drops the engine's cached contacts between two colliders (after they start ignoring each other).</summary>
    internal static void ForgetContacts(Collider x, Collider y)
    {
        var w = world;
        if (w is null || !x.inWorld || !y.inWorld) return;
        foreach (var sx in x.shapes)
            foreach (var sy in y.shapes)
            {
                ulong a = sx.ShapeId, b = sy.ShapeId;
                // The engine files a contact under the lower shape id first, so shapes 9 and 4 are
                // looked up as (4, 9).
                if (a > b) (a, b) = (b, a);
                if (w.GetArbiter(a, b, out var arbiter)) w.Remove(arbiter);
            }
        // Bodies asleep on each other would not notice that the contact is gone, so both are
        // woken.
        x.host?.SetActivationState(true);
        y.host?.SetActivationState(true);
    }

    /// <summary>
    /// A ray against one shape in world space. Triangles go through the general (support-map) cast, which
    /// hits them from either side; the engine's own triangle test does not report them.
    /// </summary>
    internal static bool RayShape(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (shape is TriangleShape && shape.RigidBody is { } body)
        {
            bool hit = NarrowPhase.RayCast(shape, body.Orientation, body.Position, origin, direction, out lambda, out normal);
            // Turns the normal to face the ray. A downward ray (0,-1,0) with normal (0,-1,0) has a
            // dot product of 1, so (0,1,0) is reported.
            if (hit && Vector3.Dot(normal, direction) > 0f) normal = -(Vector3)normal;
            return hit;
        }
        return shape.RayCast(origin, direction, out normal, out lambda);
    }

    /// <summary>
    /// Finds the collider behind a broad-phase proxy, cheapest way first: a static host is tagged
    /// with its collider, a body with one collider needs no lookup, and the rest go through the
    /// shape map.
    /// </summary>
    internal static Collider? Owner(IDynamicTreeProxy? proxy)
    {
        if (proxy is not RigidBodyShape shape) return null;
        var tag = shape.RigidBody?.Tag;
        if (tag is Collider c) return c;
        if (tag is Rigidbody rb && rb.colliders.Count == 1) return rb.colliders[0];
        return shapeOwners.TryGetValue(shape.ShapeId, out var owner) ? owner.collider : null;
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Owner(proxyA);
            var b = Owner(proxyB);
            // A pair whose shapes have no known collider is left to the engine.
            if (a is null || b is null) return true;
            if (a.isTrigger || b.isTrigger) return false; // triggers are found by our own overlap pass
            return Collides(a, b);
        }
    }

    // ---- the fixed step ----

    internal static void SyncIfAuto()
    {
        // With autoSyncTransforms off, moved transforms wait for the sync around the next fixed
        // step.
        if (autoSyncTransforms && world is not null) SyncTransforms();
    }

    /// <summary>
    /// Pushes moved transforms into the world: bodies whose transform changed are teleported to it (their
    /// own colliders re-checked for scale), static colliders follow theirs, children of bodies are re-placed.
    /// </summary>
    internal static void SyncTransforms()
    {
        if (world is null) return;
        // Nothing moved anywhere since the last look (our own pose writes excepted): nothing to push.
        if (Transform.changes == seenChanges && !sourcesMayChange) return;
        // Changes found by the loops below are held back. Applying one at once could swap rows in
        // bodies or syncList in the middle of the walk.
        changes.Hold();
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var t = bodyTransform[i];
                if (t.version == bodyVersion[i]) continue;
                bodyVersion[i] = t.version;
                var rb = bodies[i];
                var own = rb.colliders;
                for (int k = 0; k < own.Count; k++)
                {
                    var c = own[k];
                    if (!ReferenceEquals(c.transform, t)) continue;
                    c.syncedVersion = t.version;
                    // A new scale needs new shapes, and a collider that now resolves to another
                    // body must be moved to it.
                    if (t.lossyScale != c.builtScale || !ReferenceEquals(Resolve(c), rb)) { c.shapeDirty = true; MarkDirty(c); }
                }
                var b = rb.body!;
                var pos = t.position;
                var rot = t.rotation;
                // The version also changes when the scale alone did. Leaving here then avoids
                // waking the body and resetting its interpolation.
                if ((Vector3)b.Position == pos && (Quaternion)b.Orientation == rot) continue;
                b.Position = pos;
                b.Orientation = rot;
                // Setting both poses makes an interpolated body appear at the new place at once,
                // not slide there over a step.
                rb.previousPosition = rb.currentPosition = pos;
                rb.previousRotation = rb.currentRotation = rot;
                BodyTeleported(rb);
            }
            for (int i = 0; i < syncList.Count; i++)
            {
                var c = syncList[i];
                var t = c.transform;
                bool source = c.SourceChanged;
                if (t.version == c.syncedVersion && !source) continue;
                c.syncedVersion = t.version;
                // A change of body alone leaves shapeDirty false, because Reconcile already sees
                // that the attached body differs.
                if (source || !ReferenceEquals(Resolve(c), c.attached)) { c.shapeDirty = source; MarkDirty(c); continue; }
                var scale = t.lossyScale;
                if (scale != c.builtScale) { c.shapeDirty = true; MarkDirty(c); continue; }
                if (c.ownsHost)
                {
                    var host = c.host!;
                    var pos = t.position;
                    var rot = t.rotation;
                    // Nothing is woken when a static collider's transform was touched without
                    // changing its pose.
                    if ((Vector3)host.Position == pos && (Quaternion)host.Orientation == rot) continue;
                    WakeConnected(host);
                    host.Position = pos;
                    host.Orientation = rot;
                }
                else if (!ReferenceEquals(t, c.attached!.transform))
                {
                    var (offset, rot) = RelativeFrame(t, c.attached.transform);
                    // A child's version also rises when its parent moves, so small rounding
                    // differences are tolerated: 1e-5 units of distance, since the compared value
                    // is squared, and about 0.05 degrees. The absolute value is taken because a
                    // quaternion and its negative are the same rotation.
                    if (Vector3.DistanceSquared(offset, c.builtOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 0.9999999f)
                    {
                        c.shapeDirty = true;
                        MarkDirty(c);
                    }
                }
            }
        }
        finally
        {
            // Read before Release, so a transform moved while the held changes are applied still
            // counts as news for the next sync.
            seenChanges = Transform.changes;
            changes.Release();
        }
    }

    /// <summary>Transform.changes as of the last full sync, moved on by our own pose writes.</summary>
    private static long seenChanges = -1;

    /// <summary>True while some mesh collider is in the world: mesh edits do not move transforms.</summary>
    private static bool sourcesMayChange => meshColliders > 0;

    /// <summary>
    /// Counted up in AddCollider and down in RemoveCollider; above zero it disables the early exit
    /// of SyncTransforms.
    /// </summary>
    internal static int meshColliders;

    private static void BeforeStep()
    {
        // Queued bodies and colliders are created first, so FixedUpdate finds them in the world.
        changes.Flush();
        SyncTransforms();
    }

    private static void AfterStep()
    {
        var w = world;
        if (w is null) return;
        // Applies what was queued since the flush before FixedUpdate, so it takes part in this
        // step.
        changes.Flush();
        // Whatever FixedUpdate moved is caught here (a no-op when nothing moved).
        SyncTransforms();
        // Without triggers, ignored pairs or layer rules every pair collides: skip the filter.
        IBroadPhaseFilter? wanted = triggers.Count > 0 || rules.ignoredPairs.Count > 0 || rules.layerRules ? filter : null;
        if (!ReferenceEquals(w.BroadPhaseFilter, wanted)) w.BroadPhaseFilter = wanted;
        float dt = Time.fixedDeltaTime;
        // Written as a negation so that NaN is refused along with zero and negative steps. Pending
        // forces stay listed for a later step.
        if (!(dt > 0f)) return;
        if (dt != dampingStep)
        {
            // Drag is turned into per-step damping for one step length.
            dampingStep = dt;
            foreach (var rb in bodies) ApplyDamping(rb);
        }
        ApplyPending(dt);
        // Taken after ApplyPending, so pushes given this step are included. A ball landing at 5
        // m/s is then reported with that speed, not with the near-zero one the solver leaves.
        for (int i = 0; i < bodies.Count; i++) bodyVelocity[i] = bodyData[i].Data.Velocity;
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        // False keeps the step on the calling thread instead of the engine's workers.
        w.Step(dt, false);
        lastEngineStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - before;
        // Opens a new step in the pair table before contacts and triggers are recorded into it.
        pairs.NextStep();
        // Must come before WriteBack, which copies the snapped kinematic poses out to the
        // transforms.
        FinishMoves();
        WriteBack();
        CollectContacts();
        FindTriggerPairs();
        // Handlers run from here, after the write-back, so they read new poses from transforms
        // that are not interpolated.
        pairs.EndStep(changes);
    }

    /// <summary>
    /// Turns the sums gathered since the last step into velocity changes, and kinematic targets
    /// into velocities that arrive within one step.
    /// </summary>
    private static void ApplyPending(float dt)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            rb.pendingListed = false;
            var b = rb.body;
            // The body was destroyed after being listed, so what it had gathered is thrown away.
            if (b is null) { ClearPending(rb); rb.hasMove = rb.hasTurn = false; continue; }
            if (rb.hasPending)
            {
                if (!rb.isKinematic)
                {
                    float inv = 1f / rb.massInternal;
                    // With mass 2 and dt 0.02, a force of 10 adds 10 × 0.5 × 0.02 = 0.1 m/s, while
                    // an impulse of 10 adds 5 m/s. Accelerations and velocity changes leave the
                    // mass out.
                    var dv = rb.pendingForce * (inv * dt) + rb.pendingAcceleration * dt + rb.pendingImpulse * inv + rb.pendingVelocityChange;
                    // Torque over the step and angular impulse both need the inverse inertia, so
                    // they are added first and transformed once.
                    var lever = rb.pendingTorque * dt + rb.pendingAngularImpulse;
                    var dw = InverseInertiaWorld(b, lever) + rb.pendingAngularAcceleration * dt + rb.pendingAngularChange;
                    if (dv != Vector3.Zero) b.Velocity = rb.Freeze((Vector3)b.Velocity + dv, linear: true);
                    if (dw != Vector3.Zero) b.AngularVelocity = rb.Freeze((Vector3)b.AngularVelocity + dw, linear: false);
                    b.SetActivationState(true);
                }
                ClearPending(rb);
            }
            if ((rb.hasMove || rb.hasTurn) && rb.isKinematic)
            {
                // The speed that covers the distance in one step: 1 m at dt 0.02 gives 50 m/s.
                // Moving by velocity lets the solver push bodies in the way, which a plain change
                // of position would not.
                if (rb.hasMove) b.Velocity = (rb.moveTarget - (Vector3)b.Position) / dt;
                if (rb.hasTurn)
                {
                    // The world-space turn that leads from the present orientation to the target.
                    var delta = Quaternion.Normalize(rb.turnTarget * Quaternion.Inverse(b.Orientation));
                    // Picks the shorter way round: W = -0.5 means 240 degrees, and negating the
                    // quaternion gives the same rotation as 120 degrees the other way.
                    if (delta.W < 0f) delta = -delta;
                    // Rounding can push W slightly past 1, for which Acos would return NaN.
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    float len = axis.Length();
                    // For almost no turn the axis has nearly zero length; the test avoids dividing
                    // by it and leaves the body without spin.
                    b.AngularVelocity = len > 1e-7f ? axis / len * (angle / dt) : Vector3.Zero;
                }
                b.SetActivationState(true);
                moving.Add(rb);
            }
            else rb.hasMove = rb.hasTurn = false;
        }
        pending.Clear();
    }

    /// <summary>
    /// The inverse inertia is held in body axes, so the vector is turned into the body's frame,
    /// multiplied, and turned back. The conjugate serves as the inverse for a unit quaternion.
    /// </summary>
    private static Vector3 InverseInertiaWorld(JBody b, Vector3 worldVector)
    {
        if (worldVector == Vector3.Zero) return Vector3.Zero;
        var q = (Quaternion)b.Orientation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        JVector l = local;
        var inv = b.InverseInertia;
        JVector.Transform(l, inv, out var r);
        return Vector3.Transform((Vector3)r, q);
    }

    private static void FinishMoves()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body;
            if (b is null) continue;
            // Sets the exact target, removing the small error left by integrating a velocity over
            // the step.
            if (rb.hasMove) b.Position = rb.moveTarget;
            if (rb.hasTurn) b.Orientation = rb.turnTarget;
            // The velocity was meant for one step; left in place it would carry the body past its
            // target in the next.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.hasMove = rb.hasTurn = false;
            // WriteBackBodies skips kinematic bodies unless this bit is set.
            MarkPoseDirty(rb);
        }
        moving.Clear();
    }

    private static void WriteBack()
    {
        // Remembers the count before writing. If seenChanges was 40 and start is 40, three own
        // writes move both to 43. If start is already 42, an outside change is waiting and 40 is
        // kept so the next sync finds it.
        long start = Transform.changes;
        WriteBackBodies();
        // Our own writes are not news for the next sync (nothing else runs during the write-back).
        if (seenChanges == start) seenChanges = Transform.changes;
    }

    private static void WriteBackBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            // A reference into the engine's own body data, so the spin limit below is written
            // straight to the body.
            ref var d = ref bodyData[i].Data;
            byte flags = bodyFlags[i];
            bool dynamicActive = d.MotionType == MotionType.Dynamic && d.IsActive;
            if (!dynamicActive && (flags & PoseDirty) == 0) continue;
            if (dynamicActive)
            {
                float max = bodyMaxSpin[i];
                Vector3 w = d.AngularVelocity;
                float l2 = w.LengthSquared();
                // Scales the spin down to the limit and keeps its axis: 14 with a limit of 7 is
                // halved. Comparing squares saves the root for bodies under the limit.
                if (l2 > max * max) d.AngularVelocity = w * (max / MathF.Sqrt(l2));
            }
            Vector3 pos = d.Position;
            Quaternion rot = d.Orientation;
            // Clears the stored bit, while the local copy still has it for the resting test
            // further down.
            bodyFlags[i] = (byte)(flags & ~PoseDirty);
            if ((flags & Interpolated) != 0)
            {
                var rb = bodies[i];
                // The last step's pose becomes the start of the blend and the new pose its end.
                rb.previousPosition = rb.currentPosition;
                rb.previousRotation = rb.currentRotation;
                rb.currentPosition = pos;
                rb.currentRotation = rot;
                continue; // posed every frame by PoseInterpolated
            }
            // A body resting in place (the solver still nudges it by a few nanometres) leaves its transform
            // alone: the transform stays within a micrometre of the body, and is exact after every real move.
            if ((flags & PoseDirty) == 0 && Near(pos, bodyWrittenPosition[i]) && Near(rot, bodyWrittenRotation[i])) continue;
            SetPose(i, pos, rot);
        }
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            if (rb.body is null || rb.listIndex < 0) continue;
            ref var d = ref bodyData[rb.listIndex].Data;
            if (d.MotionType == MotionType.Dynamic && d.IsActive) continue;
            // Resting or kinematic without a move this step: no blend between stale poses.
            if ((Vector3)d.Position == rb.currentPosition && (Quaternion)d.Orientation == rb.currentRotation)
            {
                rb.previousPosition = rb.currentPosition;
                rb.previousRotation = rb.currentRotation;
            }
        }
    }

    /// <summary>
    /// The tolerance per position axis, in world units, and per quaternion component.
    /// </summary>
    private const float Resting = 1e-6f;

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return d.X < Resting && d.Y < Resting && d.Z < Resting;
    }

    /// <summary>
    /// A quaternion and its negative count as different here, which costs one extra write and
    /// nothing more.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < Resting && MathF.Abs(a.Y - b.Y) < Resting && MathF.Abs(a.Z - b.Z) < Resting && MathF.Abs(a.W - b.W) < Resting;

    /// <summary>
    /// Writes one body's pose to its transform and records it as already known; both the write-back
    /// and the interpolation go through here.
    /// </summary>
    private static void SetPose(int i, Vector3 pos, Quaternion rot)
    {
        var t = bodyTransform[i];
        // Without a parent, local and world pose are the same, so the local setter can be used.
        if (t.parentTransform is null) t.SetLocalPositionAndRotation(pos, rot); // one change instead of two
        else t.SetPositionAndRotation(pos, rot);
        bodyWrittenPosition[i] = pos;
        bodyWrittenRotation[i] = rot;
        // Read after the write, so SyncTransforms does not take the system's own pose for an
        // outside move and teleport the body to it.
        bodyVersion[i] = t.version;
        if ((bodyFlags[i] & HasChildColliders) == 0) return;
        var cs = bodies[i].colliders;
        for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].transform.version;
    }

    /// <summary>Poses interpolated bodies for this frame's rendering (after the fixed steps, before Update).</summary>
    private static void PoseInterpolated()
    {
        if (interpolated.Count == 0) return;
        // The same bookkeeping as in WriteBack: blended poses must not look like outside moves to
        // the next sync.
        long start = Transform.changes;
        PoseInterpolatedBodies();
        if (seenChanges == start) seenChanges = Transform.changes;
    }

    private static void PoseInterpolatedBodies()
    {
        float dt = Time.fixedDeltaTime;
        float since = MathF.Max(0f, Time.time - Time.fixedTime);
        // The share of a step gone since the last one: 0.005 s into a 0.02 s step gives 0.25, a
        // quarter of the way from the previous to the current pose. With no usable step length the
        // current pose is shown.
        float alpha = dt > 0f ? Math.Clamp(since / dt, 0f, 1f) : 1f;
        for (int i = 0; i < interpolated.Count; i++)
        {
            var rb = interpolated[i];
            if (rb.body is null || rb.listIndex < 0) continue;
            Vector3 pos;
            Quaternion rot;
            // A kinematic or sleeping body set to Extrapolate falls through to the blend.
            if (rb.interpolationInternal == RigidbodyInterpolation.Extrapolate && !rb.isKinematic && rb.body.IsActive)
            {
                // At 2 m/s and 0.005 s after the step this adds 1 cm. The rotation is not carried
                // forward.
                pos = rb.currentPosition + (Vector3)rb.body.Velocity * since;
                rot = rb.currentRotation;
            }
            else
            {
                pos = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                rot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
            }
            SetPose(rb.listIndex, pos, rot);
        }
    }

    // ---- contacts ----

    /// <summary>
    /// Solid contacts of the colliders somebody listens to, from the engine's arbiters of their bodies.
    /// Pairs nobody listens to are not tracked at all (a handler added meanwhile hears Enter next step).
    /// </summary>
    private static void CollectContacts()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            var host = l.host;
            if (host is null) continue;
            foreach (var arbiter in host.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can outlive its contact points; with none in use there is nothing to
                // report.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // Pairs without a dynamic body, such as kinematic against static, are not reported
                // as collisions.
                if (b1.MotionType != MotionType.Dynamic && b2.MotionType != MotionType.Dynamic) continue;
                // Looks the entry up by reference to avoid copying the struct; a null reference
                // means the shape has no entry. The map must not be changed while these references
                // are in use.
                ref var e1 = ref CollectionsMarshal.GetValueRefOrNullRef(shapeOwners, data.Key.Key1);
                if (Unsafe.IsNullRef(ref e1)) continue;
                ref var e2 = ref CollectionsMarshal.GetValueRefOrNullRef(shapeOwners, data.Key.Key2);
                if (Unsafe.IsNullRef(ref e2) || e1.trigger || e2.trigger) continue;
                var c1 = e1.collider;
                var c2 = e2.collider;
                // One of the two is this listener (its body may carry other colliders' arbiters too).
                var other = ReferenceEquals(c1, l) ? c2 : ReferenceEquals(c2, l) ? c1 : null;
                if (other is null) continue;
                // Both listening: the pair is taken from the one with the lower id only.
                if (other.listenerIndex >= 0 && other.GetInstanceID() < l.GetInstanceID()) continue;
                // RecordContact expects its first collider to ride on body 1. That is checked
                // through the host, not assumed from the order of the shape ids.
                bool firstOn1 = ReferenceEquals(c1.host, b1);
                RecordContact(firstOn1 ? c1 : c2, firstOn1 ? c2 : c1, ref data, b1.Position, b2.Position);
            }
        }
    }

    /// <summary>
    /// Velocity from before the step for a dynamic body; static and kinematic colliders count as
    /// standing still.
    /// </summary>
    private static Vector3 StepVelocity(Collider c) => c.attached is { listIndex: >= 0 } rb && !rb.isKinematic ? bodyVelocity[rb.listIndex] : Vector3.Zero;

    /// <summary>
    /// Adds one arbiter's points to the pair's event. The table decides which collider is the
    /// pair's first, so directions are flipped to suit.
    /// </summary>
    private static void RecordContact(Collider on1, Collider on2, ref ContactData data, Vector3 pos1, Vector3 pos2)
    {
        int index = pairs.RecordContact(on1, on2, out bool fresh);
        ref var e = ref pairs.EventAt(index);
        // Second minus first: a ball falling at 5 m/s as the first collider against a resting
        // floor gives (0,5,0).
        if (fresh) e.data.relativeVelocity = StepVelocity(e.b) - StepVelocity(e.a);
        // The engine's normal pushes body 2 along +n; ours point toward the pair's first collider.
        float sign = ReferenceEquals(e.a, on2) ? 1f : -1f;
        uint mask = data.UsageMask;
        // Each of the four low mask bits tells whether the contact slot with that number is in
        // use.
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var cp = ref ContactAt(ref data, k);
            Vector3 n = cp.Normal;
            var p1 = pos1 + (Vector3)cp.RelativePosition1;
            var p2 = pos2 + (Vector3)cp.RelativePosition2;
            // Added before the room check, so the total stays complete when points are left out.
            e.data.impulse += n * (cp.Impulse * sign);
            if (!pairs.HasRoom(index)) continue;
            // The point lies midway between the two surface points. The separation is measured
            // along the engine's own normal, whichever collider comes first, so surfaces 1 cm into
            // each other give -0.01.
            pairs.AddContact(index, new ContactPoint
            {
                point = (p1 + p2) * 0.5f,
                normal = n * sign,
                separation = Vector3.Dot(p2 - p1, n),
                thisCollider = e.a,
                otherCollider = e.b,
            });
        }
    }

    /// <summary>
    /// Returns a reference into the contact data instead of a copy. Callers pass 0 to 3; any other
    /// value ends at the last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Passes the tree's hits into an ordinary list, so the exact tests run after the query has
    /// finished.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> items;
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }

    /// <summary>
    /// Runs after the step, so overlaps are judged at the new poses. Cheap rejections come first
    /// and the exact shape test last.
    /// </summary>
    private static void FindTriggerPairs()
    {
        if (triggers.Count == 0) return;
        var tree = world!.DynamicTree;
        var sink = new ProxySink { items = candidates };
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var th = t.host!;
            JQuaternion tOri = th.Orientation;
            JVector tPos = th.Position;
            var tShapes = t.shapes;
            for (int s = 0; s < tShapes.Count; s++)
            {
                var ts = tShapes[s];
                candidates.Clear();
                var box = ts.WorldBoundingBox;
                tree.Query(ref sink, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other) continue;
                    if (!shapeOwners.TryGetValue(other.ShapeId, out var entry)) continue;
                    var c = entry.collider;
                    // A collider does not trigger itself, nor others on the same body or the same
                    // object.
                    if (ReferenceEquals(c, t) || ReferenceEquals(c.host, th) || ReferenceEquals(c.owner, t.owner)) continue;
                    // When neither side has a trigger handler, nobody would hear of the pair, so
                    // the later tests are spared.
                    if (((t.handlerFlags | c.handlerFlags) & HandlerInfo.TriggerBits) == 0) continue;
                    if (!Collides(t, c)) continue;
                    ulong key = Key(t, c);
                    // The pair may already be recorded through another of its shapes, or from the
                    // other side when both are triggers.
                    if (pairs.SeenThisStep(key)) continue;
                    var oh = other.RigidBody!;
                    if (!NarrowPhase.Overlap(ts, other, tOri, oh.Orientation, tPos, oh.Position)) continue;
                    pairs.RecordTrigger(key, t, c);
                }
            }
        }
        // Leaves no shapes in the shared list between steps.
        candidates.Clear();
    }

    // ---- callbacks ----

    private static bool Live(Collider c) => c.inWorld && c.WantsWorld;

    /// <summary>
    /// Which handler callbacks the types on a collider's object (and its body's object) write: found when it
    /// joins the world and again whenever a component is added to or removed from either object, so the
    /// many contacts nobody listens to cost nothing.
    /// </summary>
    private static void RefreshHandlers(Collider c)
    {
        int flags = HandlerInfo<ITriggerHandler, ICollisionHandler>.Of(c.owner, c.attachedOwner);
        c.handlerFlags = flags;
        // Being in the world is part of the condition, so AddCollider sets inWorld before calling
        // here and the contact pass does not meet colliders without a host.
        bool listens = (flags & HandlerInfo.CollisionBits) != 0 && c.inWorld;
        if (listens && c.listenerIndex < 0) SlotList.Add<Collider, ListenerSlot>(listeners, c);
        else if (!listens && c.listenerIndex >= 0) SlotList.Remove<Collider, ListenerSlot>(listeners, c);
    }

    private static void OnComponentsChanged(SceneObject o)
    {
        if (world is null) return;
        var comps = o.components;
        // A rigidbody's object also hears for colliders on its child objects, so a change there
        // refreshes the attached ones and not just those on the object itself.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.inWorld) RefreshHandlers(c);
            else if (comps[i] is Rigidbody rb)
                foreach (var attached in rb.colliders) RefreshHandlers(attached);
        }
    }

    /// <summary>
    /// Fills the shared collision from one side's point of view. The event is stored as the first
    /// collider sees it, so a relative velocity of (0,5,0) becomes (0,-5,0) for the second.
    /// </summary>
    private static void FillCollision(ref PairEvent<Collider, ContactData3> e, ReadOnlySpan<ContactPoint> contacts, bool forFirst)
    {
        var c = collision;
        c.collider = forFirst ? e.b : e.a;
        float sign = forFirst ? 1f : -1f;
        c.relativeVelocity = e.data.relativeVelocity * sign;
        c.impulse = e.data.impulse * sign;
        c.count = Dispatch.CopyContacts(contacts, c.buffer, forFirst);
    }

    /// <summary>The 3D handler interfaces and contact points, for the shared dispatch.</summary>
    internal struct Kinds3 : IHandlerKinds<Collider, ContactPoint, Collision>
    {
        /// <summary>
        /// The handler must implement ITriggerHandler or the cast throws. Any kind other than Enter
        /// or Stay is taken as Exit.
        /// </summary>
        public static void Trigger(Behaviour handler, byte kind, Collider other)
        {
            var h = (ITriggerHandler)handler;
            if (kind == HandlerInfo.Enter) h.OnTriggerEnter(other);
            else if (kind == HandlerInfo.Stay) h.OnTriggerStay(other);
            else h.OnTriggerExit(other);
        }

        /// <summary>
        /// The handler must implement ICollisionHandler, and the kinds are told apart as for
        /// triggers.
        /// </summary>
        public static void Collide(Behaviour handler, byte kind, Collision collision)
        {
            var h = (ICollisionHandler)handler;
            if (kind == HandlerInfo.Enter) h.OnCollisionEnter(collision);
            else if (kind == HandlerInfo.Stay) h.OnCollisionStay(collision);
            else h.OnCollisionExit(collision);
        }

        /// <summary>
        /// Turns a contact into the other collider's view. Point and separation read the same from
        /// both sides, so they are left as they are.
        /// </summary>
        public static ContactPoint Flip(ContactPoint cp)
        {
            cp.normal = -cp.normal;
            (cp.thisCollider, cp.otherCollider) = (cp.otherCollider, cp.thisCollider);
            return cp;
        }
    }

    /// <summary>The 3D world's answers to the shared pair table and change queue.</summary>
    private struct World3 : IPairWorld<Collider, ContactPoint, ContactData3>, IChangeTarget<Rigidbody, Collider>
    {
        public readonly int HandlerFlags(Collider c) => c.handlerFlags;
        /// <summary>
        /// Null for a static collider, which has no body object to notify.
        /// </summary>
        public readonly SceneObject? BodyOwner(Collider c) => c.attached?.owner;
        public readonly bool Live(Collider c) => PhysicsSystem.Live(c);

        public readonly void SendTrigger(Collider self, SceneObject? bodyObject, Collider other, byte kind) =>
            Dispatch.SendTrigger(self.owner, bodyObject, other, kind);

        public readonly void SendCollision(ref PairEvent<Collider, ContactData3> e, ReadOnlySpan<ContactPoint> contacts, bool forFirst)
        {
            FillCollision(ref e, contacts, forFirst);
            // The receiver is the chosen side's own object together with its body's object, taken
            // from the event.
            Dispatch.SendCollision(forFirst ? e.a.owner : e.b.owner, forFirst ? e.aBody : e.bBody, collision, e.kind);
        }

        /// <summary>
        /// Drops the reference so the shared object does not keep a collider reachable between
        /// callbacks.
        /// </summary>
        public readonly void ReleaseCollision() => collision.collider = null!;

        public readonly bool CanApply => true;
        /// <summary>
        /// The queued mark lives on the object itself and is handed out by reference, so the queue
        /// can set and clear it without a lookup.
        /// </summary>
        public readonly ref bool Queued(Rigidbody body) => ref body.queued;
        public readonly ref bool Queued(Collider collider) => ref collider.queued;
        public readonly void Apply(Rigidbody body) => Reconcile(body);
        public readonly void Apply(Collider collider) => Reconcile(collider);
    }

    /// <summary>
    /// These structs tell SlotList which field holds an item's position in a given list, so one
    /// collider can stand in several lists at once. A negative index means not listed, which is
    /// what the tests for &gt;= 0 rely on.
    /// </summary>
    private struct ListSlot : ISlot<Collider> { public readonly ref int Index(Collider c) => ref c.listIndex; }
    private struct TriggerSlot : ISlot<Collider> { public readonly ref int Index(Collider c) => ref c.triggerIndex; }
    private struct ListenerSlot : ISlot<Collider> { public readonly ref int Index(Collider c) => ref c.listenerIndex; }
    private struct SyncSlot : ISlot<Collider> { public readonly ref int Index(Collider c) => ref c.syncIndex; }
    private struct InterpolatedSlot : ISlot<Rigidbody> { public readonly ref int Index(Rigidbody rb) => ref rb.interpolatedIndex; }
}
