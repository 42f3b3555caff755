/*
 * Holds the world (an active scene, a persistent scene and a template space) in static state and
 * moves it on one frame at a time through RunFrame. Activating an object wakes its behaviours and
 * queues the new ones for Start; only after Start do they join the update lists, which they leave
 * when disabled or destroyed. Destroy requests are queued and carried out at the end of the frame.
 * Behaviour callbacks may throw or change the world, so exceptions are logged where the callback
 * is made, and state flags are set before a callback and checked again after it.
 */
using System.Diagnostics;

namespace Handheld.Engine;

/// <summary>
/// The engine's one runtime: scenes, the callback lists, the frame loop and the systems hooked into it.
/// Hosts drive it; <see cref="Reset"/> starts a fresh world in the same process (tests, a second game).
/// </summary>
public static class Runtime
{
    private static readonly BehaviourList<UpdateSlot> updates = new();
    private static readonly BehaviourList<LateSlot> lates = new();
    private static readonly BehaviourList<FixedSlot> fixeds = new();
    /// <summary>
    /// Enabled behaviours that have not had their Start. RunStarts moves them to startBatch before
    /// walking them, so a Start may queue more.
    /// </summary>
    private static readonly List<Behaviour> startQueue = new();
    private static readonly List<Behaviour> startBatch = new();
    /// <summary>
    /// The due time is in game time, so a delayed destroy stands still while the time scale is 0.
    /// </summary>
    private static readonly List<(EngineObject obj, float due)> delayedDestroys = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<EngineObject> destroyBatch = new();
    private static readonly List<Action> resetHandlers = new();
    /// <summary>
    /// Indexed by the numeric value of FramePhase and sized by its member count, so the members
    /// must be numbered from 0 without gaps.
    /// </summary>
    private static readonly List<(int order, Action handler)>[] phases = CreatePhases();
    /// <summary>
    /// Must be declared above processLead: static initialisers run in textual order, and
    /// MeasureProcessLead reads this clock.
    /// </summary>
    private static readonly Stopwatch wallClock = Stopwatch.StartNew();

    /// <summary>
    /// Reset does not set this back, so serials from an earlier world are not handed out again.
    /// </summary>
    private static long serialCounter;
    private static Scene activeScene = new("Main", false);
    private static Scene persistentScene = new("DontDestroyOnLoad", false);
    /// <summary>
    /// The frame callbacks, the lookups and Reset walk the other two scenes, not this one.
    /// </summary>
    private static readonly Scene templateSpace = new("Templates", true);
    /// <summary>
    /// A stack, so that template scopes can nest; CreationScene reads the top.
    /// </summary>
    private static readonly Stack<Scene> creationStack = new();
    /// <summary>
    /// Game time that has not yet filled a whole fixed step, carried over to the next frame.
    /// </summary>
    private static float fixedAccumulator;
    private static bool quitting;

    /// <summary>Bumped by every <see cref="Reset"/>; systems compare it to know whether to register again.</summary>
    public static int Generation { get; private set; } = 1;

    /// <summary>
    /// Kept in a field because ProcessLead compares Clock with it by reference; a second lambda
    /// with the same body would not match. It has to be declared above Clock, whose initialiser
    /// reads it.
    /// </summary>
    private static readonly Func<double> wallSeconds = () => wallClock.Elapsed.TotalSeconds;
    // How long the process ran before the wall clock started (the runtime's own start-up).
    private static readonly double processLead = MeasureProcessLead();

    /// <summary>The clock behind <see cref="Time.realtimeSinceStartup"/>; the headless host sets a manual one.</summary>
    public static Func<double> Clock { get; set; } = wallSeconds;

    /// <summary>
    /// Seconds between the process start and the zero of <see cref="Clock"/>: what the process did before the
    /// engine came up. 0 under a manual clock, whose time is its own.
    /// </summary>
    public static double ProcessLead => ReferenceEquals(Clock, wallSeconds) ? processLead : 0.0;

    private static double MeasureProcessLead()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            // The age of the process less the time the wall clock has run. A process 1.5 s old
            // with the wall clock at 0.2 s gives a lead of 1.3 s; a negative result, as after a
            // change of the system time, becomes 0.
            double lead = (DateTime.Now - process.StartTime).TotalSeconds - wallClock.Elapsed.TotalSeconds;
            return double.IsFinite(lead) && lead > 0 ? lead : 0.0;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0.0;
        }
    }

    /// <summary>True from <see cref="Quit"/> on, while the quit callbacks and destruction run.</summary>
    public static bool IsQuitting => quitting;

    public static Scene ActiveScene => activeScene;
    public static Scene PersistentScene => persistentScene;
    public static Scene TemplateSpace => templateSpace;

    /// <summary>Where new root objects go: the active scene, or the template space while a template is built.</summary>
    internal static Scene CreationScene => creationStack.Count > 0 ? creationStack.Peek() : activeScene;

    internal static long NextSerial() => ++serialCounter;

    private static List<(int, Action)>[] CreatePhases()
    {
        var a = new List<(int, Action)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < a.Length; i++) a[i] = new List<(int, Action)>();
        return a;
    }

    // ---- systems ----

    /// <summary>Hooks a system into a phase of the frame; lower order runs first. Cleared by <see cref="Reset"/>.</summary>
    public static void AddPhaseHandler(FramePhase phase, int order, Action handler)
    {
        var list = phases[(int)phase];
        // Passes entries of equal order, so handlers with the same order run as they were added:
        // adding order 10 to 0, 10, 20 inserts at index 2.
        int i = 0;
        while (i < list.Count && list[i].order <= order) i++;
        list.Insert(i, (order, handler));
    }

    public static void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        var list = phases[(int)phase];
        // Goes backwards so that a removal does not shift the entries still to be checked.
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].handler == handler) list.RemoveAt(i);
    }

    /// <summary>Registers a system once per runtime generation (call it from the system's first use).</summary>
    public static void EnsureSystem(ref int registeredGeneration, Action register)
    {
        if (registeredGeneration == Generation) return;
        // Recorded before register runs, so a register that comes back here through its own system
        // does not register twice.
        registeredGeneration = Generation;
        register();
    }

    /// <summary>Runs at every <see cref="Reset"/> (static stores clear themselves here). Kept across resets.</summary>
    public static void AddResetHandler(Action handler)
    {
        if (!resetHandlers.Contains(handler)) resetHandlers.Add(handler);
    }

    /// <summary>
    /// Walks by index and reads Count each time, so a handler may add to the phase while it runs. A
    /// handler that throws is logged and the ones after it still run.
    /// </summary>
    private static void RunPhase(FramePhase phase)
    {
        var list = phases[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].handler(); }
            catch (Exception e) { Log.Exception(e, phase.ToString()); }
        }
    }

    // ---- lifetime of the world ----

    /// <summary>Destroys everything (no callbacks) and starts an empty world with fresh time.</summary>
    public static void Reset()
    {
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots.ToArray()) MarkDestroyedSilently(root.transform);
        updates.Clear(); lates.Clear(); fixeds.Clear();
        startQueue.Clear(); delayedDestroys.Clear(); destroyQueue.Clear();
        // Handlers are dropped here, before Generation changes below; each system adds its own
        // again through EnsureSystem.
        foreach (var p in phases) p.Clear();
        creationStack.Clear();
        activeScene = new Scene("Main", false);
        persistentScene = new Scene("DontDestroyOnLoad", false);
        Routines.Reset();
        Invoker.Reset();
        Time.Reset();
        fixedAccumulator = 0f;
        quitting = false;
        AfterQuit = null;
        // Raised before the reset handlers run, so one that uses a system registers it for the new
        // world, in phase lists that are already empty.
        Generation++;
        foreach (var h in resetHandlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "reset"); }
        }
    }

    /// <summary>
    /// Marks children before their parent. Components get OnObjectDestroyed, but no OnDisable or
    /// OnDestroy, and nothing is unlinked, since Reset replaces both scenes as a whole.
    /// </summary>
    private static void MarkDestroyedSilently(Transform t)
    {
        for (int i = 0; i < t.children.Count; i++) MarkDestroyedSilently(t.children[i]);
        var o = t.sceneObject;
        foreach (var c in o.components) { c.destroyed = true; c.OnObjectDestroyed(); }
        o.destroyed = true;
    }

    /// <summary>Builds objects into the template space until the returned scope is disposed.</summary>
    public static TemplateScope BeginTemplate() => new(templateSpace);

    public readonly struct TemplateScope : IDisposable
    {
        internal TemplateScope(Scene s) => creationStack.Push(s);
        /// <summary>
        /// Pops whatever is on top, so each scope must be disposed exactly once, and nested scopes
        /// in reverse order.
        /// </summary>
        public void Dispose() => creationStack.Pop();
    }

    /// <summary>Replaces the active scene: its objects are destroyed (persistent ones stay) and <paramref name="build"/> fills the new one.</summary>
    public static void LoadScene(string name, Action? build)
    {
        var old = activeScene;
        // Walks a copy, because DestroyNow takes each root out of the list.
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        activeScene = new Scene(name, false);
        Time.levelLoadTime = Time.time;
        // The new scene is already active here, so roots made by build land in it through
        // CreationScene.
        build?.Invoke();
    }

    /// <summary>Raised once everything was told of the quit and destroyed, before the host's last save.</summary>
    public static event Action? AfterQuit;

    /// <summary>Calls OnApplicationQuit on every live behaviour, then destroys everything.</summary>
    public static void Quit()
    {
        // The flag stays set until Reset, so a second call does nothing, even one made from within
        // OnApplicationQuit.
        if (quitting) return;
        quitting = true;
        // The behaviours are gathered before the first callback, since a callback may add or
        // remove objects while the scenes are being walked.
        var all = new List<Behaviour>();
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots) CollectBehaviours(root.transform, all);
        all.Sort(BehaviourOrder.Compare);
        foreach (var b in all)
        {
            // An earlier callback may have destroyed this one. Unlike SendToAll, this also reaches
            // disabled and inactive behaviours.
            if (b.destroyed || !b.info.quit) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        if (AfterQuit is { } after)
        {
            // Emptied before the call, so the handlers run once and are not held by this static
            // event afterwards.
            AfterQuit = null;
            try { after(); }
            catch (Exception e) { Log.Exception(e, "after quit"); }
        }
    }

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public static void SendPause(bool paused) => SendToAll(b => { if (b.info.pause) b.OnApplicationPause(paused); });

    public static void SendFocus(bool focused) => SendToAll(b => { if (b.info.focus) b.OnApplicationFocus(focused); });

    /// <summary>
    /// Takes a sorted snapshot of both scenes and checks each behaviour just before its call,
    /// because an earlier callback may have destroyed or disabled it.
    /// </summary>
    private static void SendToAll(Action<Behaviour> call)
    {
        var all = new List<Behaviour>();
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots) CollectBehaviours(root.transform, all);
        all.Sort(BehaviourOrder.Compare);
        foreach (var b in all)
        {
            if (b.destroyed || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    private static void CollectBehaviours(Transform t, List<Behaviour> into)
    {
        foreach (var c in t.sceneObject.components) if (c is Behaviour b) into.Add(b);
        for (int i = 0; i < t.children.Count; i++) CollectBehaviours(t.children[i], into);
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        // A negative or NaN delta counts as a frame of no length, so the clocks cannot run
        // backwards or turn into NaN.
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        float scale = Time.timeScale;
        // Only game time is capped. With a maximum of 0.1 and a scale of 1, a stall of 0.5 s adds
        // 0.5 to unscaledTime but 0.1 to game time.
        float dt = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * scale;
        Time.deltaTime = dt;

        RunPhase(FramePhase.Input);

        // Fixed steps: as many as the accumulated game time allows (bounded so a stall cannot spiral).
        fixedAccumulator += dt;
        float fixedDt = Time.fixedDeltaTime;
        int steps = 0;
        float frameStartTime = Time.time;
        // With a step of 0.02 and 0.05 accumulated, two steps run and about 0.01 stays for the
        // next frame. A step length of 0 runs none.
        while (fixedAccumulator >= fixedDt && fixedDt > 0f && steps < 8)
        {
            fixedAccumulator -= fixedDt;
            steps++;
            Time.inFixedTimeStep = true;
            Time.fixedTime += fixedDt;
            Time.fixedUnscaledTime += fixedDt;
            // During a step, time and deltaTime show the fixed clock, so code run from FixedUpdate
            // sees step values; both are set back to frame values after the loop.
            Time.time = Time.fixedTime;
            Time.deltaTime = fixedDt;
            RunPhase(FramePhase.BeforeFixedStep);
            RunFixed();
            RunPhase(FramePhase.AfterFixedStep);
            Routines.RunFixed();
            Time.inFixedTimeStep = false;
        }
        // Drops the backlog once the limit is reached: of 0.5 s accumulated at 0.02 per step, 0.16
        // is simulated and the rest is forgotten.
        if (steps == 8) fixedAccumulator = 0f;
        // Built from the time saved before the loop, because the steps overwrote Time.time with
        // the fixed clock.
        Time.time = frameStartTime + dt;
        Time.deltaTime = dt;

        // Runs ahead of the updates so that a behaviour enabled earlier in the frame gets Start
        // and its first Update together. One enabled later, say in an Update, waits for the next
        // frame.
        RunStarts();
        RunPhase(FramePhase.BeforeUpdate);
        RunUpdates();
        Routines.RunFrame();
        Invoker.Run();
        RunPhase(FramePhase.AfterRoutines);
        RunPhase(FramePhase.Animation);
        RunLateUpdates();
        RunPhase(FramePhase.AfterLateUpdate);
        RunPhase(FramePhase.Render);
        Routines.RunEndOfFrame();
        RunPhase(FramePhase.EndOfFrame);
        // Comes last, so an object whose destroy was requested during the frame can still be used
        // by the later phases and is drawn once more.
        ProcessDestroys();
    }

    private static void RunStarts()
    {
        // Starts queued by a Start (objects made there) run in the same phase, before any Update.
        int guard = 0;
        // Each round takes what the round before it queued. The limit stops Starts that keep
        // creating objects from hanging the frame; whatever is left stays queued for the next one.
        while (startQueue.Count > 0 && guard++ < 64)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(BehaviourOrder.Compare);
            foreach (var b in startBatch)
            {
                // Cleared before the checks, so a behaviour skipped here because it is disabled
                // can be queued again by EnableBehaviour.
                b.startQueued = false;
                if (b.destroyed || b.started || !b.enabledActive) continue;
                b.started = true;
                if (b.info.start)
                {
                    try { b.Start(); }
                    catch (Exception e) { Log.Exception(e, b); }
                }
                // Start may have disabled or destroyed the behaviour. Joining the lists only here
                // is what keeps Update, LateUpdate and FixedUpdate from running before Start.
                if (b.enabledActive && !b.destroyed) AddToLists(b);
            }
        }
        startBatch.Clear();
    }

    /// <summary>
    /// The try block surrounds the loop, not each call. When an Update throws, i still points at
    /// that behaviour: it is logged, i moves past it and the outer loop enters the try again for
    /// the rest.
    /// </summary>
    private static void RunUpdates()
    {
        var span = updates.Prepare();
        int i = 0;
        while (i < span.Length)
        {
            try
            {
                for (; i < span.Length; i++)
                {
                    var b = span[i]!;
                    // Checked right before the call, because an earlier Update in this pass may
                    // have disabled or destroyed this behaviour.
                    if (updates.IsLive(b)) b.Update();
                }
            }
            catch (Exception e) { Log.Exception(e, span[i]); i++; }
        }
    }

    /// <summary>
    /// Same recovery after an exception as RunUpdates. It runs after routines, Invoker and the
    /// Animation phase, so LateUpdate sees what they changed in this frame.
    /// </summary>
    private static void RunLateUpdates()
    {
        var span = lates.Prepare();
        int i = 0;
        while (i < span.Length)
        {
            try
            {
                for (; i < span.Length; i++)
                {
                    var b = span[i]!;
                    if (lates.IsLive(b)) b.LateUpdate();
                }
            }
            catch (Exception e) { Log.Exception(e, span[i]); i++; }
        }
    }

    /// <summary>
    /// Runs once per fixed step, so up to eight times in a frame or not at all. Prepare is called
    /// each time, and exceptions are handled as in RunUpdates.
    /// </summary>
    private static void RunFixed()
    {
        var span = fixeds.Prepare();
        int i = 0;
        while (i < span.Length)
        {
            try
            {
                for (; i < span.Length; i++)
                {
                    var b = span[i]!;
                    if (fixeds.IsLive(b)) b.FixedUpdate();
                }
            }
            catch (Exception e) { Log.Exception(e, span[i]); i++; }
        }
    }

    private static void AddToLists(Behaviour b)
    {
        if (b.info.update) updates.Add(b);
        if (b.info.lateUpdate) lates.Add(b);
        if (b.info.fixedUpdate) fixeds.Add(b);
    }

    /// <summary>
    /// Called whatever callbacks the behaviour has, and again on destruction after it was disabled,
    /// so Remove has to accept a behaviour that is not in the list.
    /// </summary>
    private static void RemoveFromLists(Behaviour b)
    {
        updates.Remove(b);
        lates.Remove(b);
        fixeds.Remove(b);
    }

    internal static int UpdateCount => updates.Count;

    // ---- activation ----

    // Activation lists are pooled: showing and hiding objects is routine during play and must not allocate.
    // Callbacks may activate other objects while a list is in use, so each nesting level takes its own.
    private static readonly Stack<List<Component>> componentListPool = new();
    private static readonly Stack<List<Behaviour>> behaviourListPool = new();

    private static List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : new List<Component>();

    private static void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentListPool.Push(list);
    }

    /// <summary>
    /// Marks the whole subtree active before any callback runs, so an Awake already sees its
    /// children as active. The lists go back to their pools in the finally block, even if a
    /// component's OnOwnerActivation throws.
    /// </summary>
    internal static void ActivateSubtree(SceneObject root)
    {
        var comps = RentComponents();
        var behaviours = behaviourListPool.Count > 0 ? behaviourListPool.Pop() : new List<Behaviour>();
        try
        {
            MarkActive(root.transform, comps);
            // Plain components first (renderers, colliders), so behaviours' Awake can find them registered.
            foreach (var c in comps)
                if (c is not Behaviour && !c.destroyed && c.owner is { } o && o.activeCached) c.OnOwnerActivation(true);
            foreach (var c in comps) if (c is Behaviour b) behaviours.Add(b);
            behaviours.Sort(BehaviourOrder.Compare);
            // WakeAndEnable checks each behaviour again, since the Awake or OnEnable of an earlier
            // one may have destroyed it or hidden its object.
            foreach (var b in behaviours) WakeAndEnable(b);
        }
        finally
        {
            ReturnComponents(comps);
            behaviours.Clear();
            behaviourListPool.Push(behaviours);
        }
    }

    /// <summary>
    /// Sets activeCached from the parent down and collects the components on the way. An object
    /// that is not active in the hierarchy ends the walk, so nothing beneath it is marked.
    /// </summary>
    private static void MarkActive(Transform t, List<Component> comps)
    {
        var o = t.sceneObject;
        if (o.destroyed) return;
        bool now = o.ComputeActiveInHierarchy();
        if (!now || o.activeCached) { if (!now) return; }
        o.activeCached = true;
        comps.AddRange(o.components);
        for (int i = 0; i < t.children.Count; i++) MarkActive(t.children[i], comps);
    }

    internal static void ActivateComponent(Component c)
    {
        if (c is Behaviour b) WakeAndEnable(b);
        else c.OnOwnerActivation(true);
    }

    /// <summary>
    /// Awake needs only an active object, not an enabled behaviour: a disabled one is woken here
    /// and gets OnEnable when it is enabled later.
    /// </summary>
    private static void WakeAndEnable(Behaviour b)
    {
        if (b.destroyed || b.owner is not { } o || !o.activeInHierarchy) return;
        if (!b.awoken)
        {
            // Set before the call, so an Awake that activates its own object again does not run
            // twice. An Awake that throws still counts as done.
            b.awoken = true;
            if (b.info.awake)
            {
                try { b.Awake(); }
                catch (Exception e) { Log.Exception(e, b); }
            }
        }
        // Everything is tested again because Awake may have disabled or destroyed the behaviour or
        // deactivated its object.
        if (b.enabled && !b.enabledActive && !b.destroyed && o.activeInHierarchy) EnableBehaviour(b);
    }

    /// <summary>
    /// A behaviour that has not woken takes the detour through WakeAndEnable, which returns here
    /// after Awake; if its object is inactive, nothing happens yet.
    /// </summary>
    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.enabledActive) return;
        if (!b.awoken) { WakeAndEnable(b); return; }
        b.enabledActive = true;
        if (b.info.onEnable)
        {
            try { b.OnEnable(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        // OnEnable may have disabled or destroyed the behaviour, in which case it must not reach
        // the start queue or the lists.
        if (!b.enabledActive || b.destroyed) return;
        if (!b.started)
        {
            // The flag keeps a behaviour that is switched off and on again before its Start from
            // being queued twice.
            if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
        }
        else AddToLists(b);
    }

    /// <summary>
    /// Clears the flag first, so an OnDisable that disables the behaviour again returns at once.
    /// Invoker is not touched here; the destroy methods call its Cancel.
    /// </summary>
    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledActive) return;
        b.enabledActive = false;
        RemoveFromLists(b);
        Routines.StopAll(b);
        if (b.info.onDisable)
        {
            try { b.OnDisable(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>
    /// The reverse of ActivateSubtree: the subtree is marked inactive first, then behaviours are
    /// disabled from the last collected to the first, children before parents, and plain components
    /// are told last, so OnDisable can still use them.
    /// </summary>
    internal static void DeactivateSubtree(SceneObject root)
    {
        var comps = RentComponents();
        try
        {
            MarkInactive(root.transform, comps, true);
            for (int i = comps.Count - 1; i >= 0; i--)
            {
                var c = comps[i];
                if (c is Behaviour b) DisableBehaviour(b);
            }
            foreach (var c in comps) if (c is not Behaviour && !c.destroyed) c.OnOwnerActivation(false);
        }
        finally { ReturnComponents(comps); }
    }

    /// <summary>
    /// Stops at an object that is already inactive, so components that were told before are not
    /// told again.
    /// </summary>
    private static void MarkInactive(Transform t, List<Component> comps, bool isRoot)
    {
        var o = t.sceneObject;
        if (!o.activeCached) return;
        o.activeCached = false;
        comps.AddRange(o.components);
        for (int i = 0; i < t.children.Count; i++) MarkInactive(t.children[i], comps, false);
    }

    // ---- roots ----

    internal static void AddRoot(SceneObject o)
    {
        // A scene set earlier is kept; only an object without one takes the current CreationScene.
        var s = o.sceneRef ??= CreationScene;
        if (!s.roots.Contains(o)) s.roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o) => o.sceneRef?.roots.Remove(o);

    internal static int RootIndex(SceneObject o) => o.sceneRef?.roots.IndexOf(o) ?? -1;

    internal static void SetRootIndex(SceneObject o, int index)
    {
        var roots = o.sceneRef?.roots;
        if (roots is null) return;
        // Removed first, so the index counts the other roots. With three roots, an index of 5 is
        // clamped to 2 and puts the object last.
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Moves a template-space root into the active scene (or under a parent) and activates it.</summary>
    internal static void MoveIntoWorld(SceneObject root, Transform? parent)
    {
        if (parent is not null)
        {
            root.transform.SetParent(parent, false);
            return;
        }
        // Read before the move, so that HierarchyActivationChanged can compare the state in the
        // template space with the one in the active scene.
        bool was = root.activeCached;
        RemoveRoot(root);
        SceneObject.SetSceneRecursive(root.transform, activeScene);
        activeScene.roots.Add(root);
        root.HierarchyActivationChanged(was);
    }

    internal static void MarkPersistent(EngineObject? obj)
    {
        var o = obj as SceneObject ?? (obj as Component)?.owner;
        if (o is null || o.destroyed) return;
        // Scenes list only roots, so the whole tree that holds the object is moved, even when a
        // child or a component was passed.
        var root = o.transform.root.sceneObject;
        if (root.sceneRef == persistentScene || root.isTemplate) return;
        RemoveRoot(root);
        SceneObject.SetSceneRecursive(root.transform, persistentScene);
        persistentScene.roots.Add(root);
    }

    // ---- destruction ----

    internal static void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        // Here the object only gets a due time; with a delay of 0 or less it goes straight to the
        // queue that ProcessDestroys empties at the end of the frame.
        if (delay > 0f) delayedDestroys.Add((obj, Time.time + delay));
        else destroyQueue.Add(obj);
    }

    private static void ProcessDestroys()
    {
        // Goes backwards so that RemoveAt does not skip entries. Objects destroyed by other means
        // in the meantime are dropped without a second destroy.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (obj.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.time >= due) { delayedDestroys.RemoveAt(i); destroyQueue.Add(obj); }
        }
        int guard = 0;
        // OnDisable and OnDestroy may ask for more destroys, which the next round handles. After
        // 16 rounds the remainder waits for the next frame.
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyBatch) DestroyNow(o);
        }
        destroyBatch.Clear();
    }

    /// <summary>
    /// Destroys at once, without the queue, and returns quietly for null or for an object already
    /// destroyed, so duplicates in the queue do no harm.
    /// </summary>
    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: Log.Error("A transform cannot be destroyed on its own; destroy its object.", t); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.destroyed = true;
                obj.OnObjectDestroyed();
                break;
        }
    }

    /// <summary>
    /// Works in passes over the whole subtree: disable, OnDestroy, unlink, and only then mark as
    /// destroyed. No OnDestroy therefore finds a relative in the subtree already marked by this
    /// call.
    /// </summary>
    private static void DestroyObject(SceneObject so)
    {
        if (so.destroyed) return;
        if (so.activeCached) DeactivateSubtree(so);
        // OnDestroy children first, then this object (the engine's usual order is parent then children;
        // we call every behaviour that woke up, deepest last, so parents can still read their children).
        var all = new List<SceneObject>();
        CollectObjects(so.transform, all);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                // A behaviour that never woke gets no OnDestroy, since it never had the Awake that
                // OnDestroy would undo.
                if (c is Behaviour b && b.awoken && b.info.onDestroy && !c.destroyed)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Log.Exception(e, b); }
                }
            }
        }
        var parent = so.transform.parentTransform;
        if (parent is not null) parent.children.Remove(so.transform);
        else RemoveRoot(so);
        foreach (var o in all)
        {
            foreach (var c in o.components)
            {
                if (c.destroyed) continue;
                // Done again even though disabling stopped the routines, because OnDisable or
                // OnDestroy may have started new ones.
                if (c is Behaviour b) { Routines.StopAll(b); Invoker.Cancel(b, null); RemoveFromLists(b); }
                c.destroyed = true;
                c.OnObjectDestroyed();
            }
            o.destroyed = true;
        }
    }

    /// <summary>
    /// Adds an object before its children, so DestroyObject calls OnDestroy on a parent ahead of
    /// them.
    /// </summary>
    private static void CollectObjects(Transform t, List<SceneObject> into)
    {
        into.Add(t.sceneObject);
        for (int i = 0; i < t.children.Count; i++) CollectObjects(t.children[i], into);
    }

    /// <summary>
    /// Same order as for a whole object: OnDisable, then OnDestroy, then cleanup. The component is
    /// still in its owner's list during both callbacks and is marked destroyed only after it has
    /// been taken out.
    /// </summary>
    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledActive) DisableBehaviour(b);
            if (b.awoken && b.info.onDestroy)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, b); }
            }
            Routines.StopAll(b);
            Invoker.Cancel(b, null);
            RemoveFromLists(b);
        }
        else if (c.owner is { } o && o.activeCached) c.OnOwnerActivation(false);
        // ComponentsChanged is called only if the component was really in the list.
        if (c.owner is { } owner && owner.components.Remove(c)) owner.ComponentsChanged();
        c.destroyed = true;
        c.OnObjectDestroyed();
    }

    // ---- lookup ----

    internal static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool isPath = nameOrPath.Contains('/');
        // The active scene is searched first, so on equal names its object wins over a persistent
        // one. Objects in the template space are not found.
        foreach (var scene in new[] { activeScene, persistentScene })
        {
            foreach (var root in scene.roots)
            {
                if (isPath)
                {
                    // For "/World/Door/Handle" the root must be named World, and "Door/Handle" is
                    // looked up below it. If that fails, the search goes on, as another root may
                    // have the same name.
                    var path = nameOrPath.TrimStart('/');
                    int slash = path.IndexOf('/');
                    if (slash < 0 || path[..slash] != root.name) continue;
                    var t = root.transform.Find(path[(slash + 1)..]);
                    // Transform.Find may return an object that is not active, so this is checked
                    // here to match the search by plain name.
                    if (t is not null && t.sceneObject.activeInHierarchy) return t.sceneObject;
                }
                else
                {
                    var r = FindByName(root.transform, nameOrPath);
                    if (r is not null) return r;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, a parent before its children. An inactive object ends its branch, since nothing
    /// below it can be active in the hierarchy.
    /// </summary>
    private static SceneObject? FindByName(Transform t, string name)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindByName(t.children[i], name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Returns the first match in root order, active scene before persistent scene, or null if no
    /// active object has the tag.
    /// </summary>
    internal static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots)
            {
                var r = FindTag(root.transform, tag);
                if (r is not null) return r;
            }
        return null;
    }

    /// <summary>
    /// Walks in the same order as FindByName and skips inactive branches in the same way.
    /// </summary>
    private static SceneObject? FindTag(Transform t, string tag)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return null;
        if (o.tag == tag) return o;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindTag(t.children[i], tag);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Asks one root after another and stops at the first hit, so the result depends on the order
    /// of the roots.
    /// </summary>
    internal static T? FindFirstOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots)
            {
                var r = root.GetComponentInChildren<T>(includeInactive);
                if (r is not null) return r;
            }
        return null;
    }

    internal static T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var all = new List<T>();
        var tmp = new List<T>();
        foreach (var scene in new[] { activeScene, persistentScene })
            foreach (var root in scene.roots)
            {
                // The same list is passed for each root, so the call has to replace its contents;
                // if it appended, earlier results would be added to all again.
                root.GetComponentsInChildren(tmp, includeInactive);
                all.AddRange(tmp);
            }
        return all.ToArray();
    }
}
