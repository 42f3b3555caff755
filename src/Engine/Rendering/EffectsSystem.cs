namespace Handheld.Engine.Rendering;

/// <summary>
/// The per-frame step of particle systems and trails: after late update (so everything has moved for the
/// frame, cameras included) and before rendering. Stop actions run after every system has stepped, so a
/// system destroying or disabling its object never disturbs the walk. Lists are kept and reused.
/// </summary>
internal static class EffectsSystem
{
    /// <summary>After the animation and late-update work other systems hook into the same phase.</summary>
    public const int PhaseOrder = 100;

    private static int registeredGeneration;
    private static readonly List<ParticleSystem> systems = new();
    private static readonly List<TrailRenderer> trails = new();
    private static readonly List<ParticleSystem> stopActions = new();
    private static readonly List<ParticleSystem> runningStopActions = new();

    static EffectsSystem()
    {
        Runtime.AddResetHandler(static () =>
        {
            foreach (var s in systems) s.effectIndex = -1;
            foreach (var t in trails) t.effectIndex = -1;
            systems.Clear();
            trails.Clear();
            stopActions.Clear();
        });
    }

    private static void Ensure() =>
        Runtime.EnsureSystem(ref registeredGeneration, static () => Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, PhaseOrder, Step));

    public static int SystemCount => systems.Count;

    public static void Add(ParticleSystem s)
    {
        Ensure();
        if (s.effectIndex >= 0) return;
        SlotList.Add<ParticleSystem, EffectSlot>(systems, s);
    }

    public static void Remove(ParticleSystem s) => SlotList.Remove<ParticleSystem, EffectSlot>(systems, s);

    public static void Add(TrailRenderer t)
    {
        Ensure();
        if (t.effectIndex >= 0) return;
        SlotList.Add<TrailRenderer, EffectSlot>(trails, t);
    }

    public static void Remove(TrailRenderer t) => SlotList.Remove<TrailRenderer, EffectSlot>(trails, t);

    public static void QueueStopAction(ParticleSystem s)
    {
        Ensure();
        if (!stopActions.Contains(s)) stopActions.Add(s);
    }

    private static void Step()
    {
        // Backwards: a system that leaves the list swaps in one already stepped.
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (i >= systems.Count) continue;
            var s = systems[i];
            try { s.Step(); }
            catch (Exception e) { Log.Exception(e, s); }
        }
        for (int i = trails.Count - 1; i >= 0; i--)
        {
            if (i >= trails.Count) continue;
            var t = trails[i];
            try { t.Step(); }
            catch (Exception e) { Log.Exception(e, t); }
        }
        if (stopActions.Count == 0) return;
        runningStopActions.AddRange(stopActions);
        stopActions.Clear();
        foreach (var s in runningStopActions)
        {
            try { s.RunStopAction(); }
            catch (Exception e) { Log.Exception(e, s); }
        }
        runningStopActions.Clear();
    }

    private struct EffectSlot : ISlot<ParticleSystem>, ISlot<TrailRenderer>
    {
        public readonly ref int Index(ParticleSystem item) => ref item.effectIndex;
        public readonly ref int Index(TrailRenderer item) => ref item.effectIndex;
    }
}
