/*
 * Keeps the registered animators, constraints and queued deformers, and runs them from handlers
 * attached to the frame's phases. An object's systemIndex is its place in its list, or -1 when it
 * isn't registered. Removal during a pass leaves a null hole, so indices stay put until the pass
 * ends and Compact closes the gaps. Events found while animators evaluate wait in pending and are
 * dispatched once that pass is over.
 */
namespace Handheld.Engine.Animation;

/// <summary>
/// Runs the animation phase: every enabled animator (updated with game or real time as it asks), then the
/// animation events they passed, then the look-at constraints. After LateUpdate the blend-shape meshes whose
/// weights changed are deformed, ready for rendering.
/// </summary>
internal static class AnimationSystem
{
    private static int generation;
    private static readonly List<Animator?> animators = new();
    private static readonly List<LookAtConstraint?> constraints = new();
    private static readonly List<SkinnedMeshDeformer> deformers = new();
    private static readonly List<(Animator animator, AnimationEvent evt)> pending = new();
    /// <summary>
    /// Shared by the animator and constraint passes; while it is true, Remove may not shift list
    /// entries.
    /// </summary>
    private static bool iterating;
    private static bool dispatching;
    private static int animatorHoles, constraintHoles;

    static AnimationSystem() => Runtime.AddResetHandler(Clear);

    private static void Clear()
    {
        // Indices and queued flags live on the objects themselves. Without this reset, Add and
        // QueueDeform would take a surviving object for registered and ignore it.
        foreach (var a in animators) if (a is not null) a.systemIndex = -1;
        foreach (var c in constraints) if (c is not null) c.systemIndex = -1;
        foreach (var d in deformers) d.queued = false;
        animators.Clear();
        constraints.Clear();
        deformers.Clear();
        pending.Clear();
        animatorHoles = constraintHoles = 0;
        iterating = false;
        dispatching = false;
    }

    private static void Ensure() => Runtime.EnsureSystem(ref generation, static () =>
    {
        Runtime.AddPhaseHandler(FramePhase.Animation, 0, RunAnimators);
        Runtime.AddPhaseHandler(FramePhase.Animation, 100, RunConstraints);
        Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, 900, ApplyDeformers);
    });

    public static void Add(Animator a)
    {
        Ensure();
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    public static void Remove(Animator a)
    {
        // The identity check guards against an index that no longer matches this list, so a second
        // Remove does nothing.
        int i = a.systemIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], a)) return;
        a.systemIndex = -1;
        animators[i] = null;
        animatorHoles++;
        // During a pass the hole stays, because moving later entries down would make the running
        // loop skip one.
        if (!iterating) Compact(animators, ref animatorHoles, static (x, j) => x.systemIndex = j);
    }

    public static void Add(LookAtConstraint c)
    {
        Ensure();
        if (c.systemIndex >= 0) return;
        c.systemIndex = constraints.Count;
        constraints.Add(c);
    }

    public static void Remove(LookAtConstraint c)
    {
        int i = c.systemIndex;
        if (i < 0 || i >= constraints.Count || !ReferenceEquals(constraints[i], c)) return;
        c.systemIndex = -1;
        constraints[i] = null;
        constraintHoles++;
        if (!iterating) Compact(constraints, ref constraintHoles, static (x, j) => x.systemIndex = j);
    }

    public static void QueueDeform(SkinnedMeshDeformer d)
    {
        Ensure();
        if (d.queued) return;
        d.queued = true;
        deformers.Add(d);
    }

    public static void QueueEvent(Animator a, AnimationEvent e) => pending.Add((a, e));

    /// <summary>
    /// Slides live entries down in their old order and tells each its new index, then cuts the
    /// tail. [A, null, C] becomes [A, C], with C's index going from 2 to 1.
    /// </summary>
    private static void Compact<T>(List<T?> list, ref int holes, Action<T, int> reindex) where T : class
    {
        if (holes == 0) return;
        holes = 0;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x is null) continue;
            list[w] = x;
            reindex(x, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static void RunAnimators()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        iterating = true;
        try
        {
            // Count is read on each turn, so an animator added during the pass is appended and
            // evaluated in the same pass.
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a is null || !a.IsAlive) continue;
                // Exceptions are caught per animator, so one failure doesn't cost the others their
                // update.
                try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Log.Exception(e, a); }
            }
        }
        finally
        {
            iterating = false;
            Compact(animators, ref animatorHoles, static (x, j) => x.systemIndex = j);
        }
        // Comes after iterating is cleared, so a handler that removes an animator compacts the
        // list at once and disturbs no running loop.
        DispatchEvents();
    }

    /// <summary>Calls the events queued by the animators' passes, in order (handlers may change any animator).</summary>
    public static void DispatchEvents()
    {
        // A handler that steps an animator by hand queues more events; the running loop picks them up.
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var (a, e) = pending[i];
                // An earlier handler may have destroyed the animator or detached it from its
                // object, so both are checked just before the call.
                if (!a.IsAlive || a.owner is null) continue;
                AnimationEventDispatcher.Dispatch(a.sceneObject, e, a);
            }
        }
        finally
        {
            pending.Clear();
            dispatching = false;
        }
    }

    private static void RunConstraints()
    {
        iterating = true;
        try
        {
            for (int i = 0; i < constraints.Count; i++)
            {
                var c = constraints[i];
                if (c is null || !c.IsAlive) continue;
                try { c.Evaluate(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        }
        finally
        {
            iterating = false;
            Compact(constraints, ref constraintHoles, static (x, j) => x.systemIndex = j);
        }
    }

    private static void ApplyDeformers()
    {
        for (int i = 0; i < deformers.Count; i++)
        {
            var d = deformers[i];
            // Cleared before Apply, so a deformer queued again while applying is appended and
            // reached later in this loop.
            d.queued = false;
            if (!d.IsAlive) continue;
            try { d.Apply(); }
            catch (Exception e) { Log.Exception(e, d); }
        }
        deformers.Clear();
    }
}
