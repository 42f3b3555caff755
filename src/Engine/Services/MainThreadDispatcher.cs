namespace Handheld.Engine.Services;

/// <summary>
/// Delivers the outside services' callbacks on the main thread, always on a later frame than the one that
/// posted them (an SDK never answers inside the call that asked), optionally after a delay of real time.
/// Pumped before Update; a runtime reset drops what the old world posted.
/// </summary>
public static class MainThreadDispatcher
{
    public const int PumpOrder = -1000;

    private struct Item
    {
        public Action action;
        public int frame;
        public float due;
        public int generation;
    }

    private static readonly object gate = new();
    private static readonly List<Item> queue = new();
    private static readonly List<Item> ready = new();
    private static int systemGeneration;
    private static readonly Action pump = Pump;
    private static readonly Action register = () => Runtime.AddPhaseHandler(FramePhase.BeforeUpdate, PumpOrder, pump);

    static MainThreadDispatcher() => Runtime.AddResetHandler(Clear);

    /// <summary>Callbacks waiting for their frame.</summary>
    public static int Pending { get { lock (gate) return queue.Count; } }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in a later frame, once <paramref name="delaySeconds"/>
    /// of unscaled time have passed (0: the next frame). Call from the main thread.
    /// </summary>
    public static void Post(Action action, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        Runtime.EnsureSystem(ref systemGeneration, register);
        float delay = float.IsFinite(delaySeconds) && delaySeconds > 0f ? delaySeconds : 0f;
        lock (gate)
            queue.Add(new Item { action = action, frame = Time.frameCount, due = Time.unscaledTime + delay, generation = Runtime.Generation });
    }

    private static void Pump()
    {
        int frame = Time.frameCount, generation = Runtime.Generation;
        float now = Time.unscaledTime;
        lock (gate)
        {
            if (queue.Count == 0) return;
            for (int i = 0; i < queue.Count; i++)
            {
                var item = queue[i];
                if (item.generation != generation) { queue.RemoveAt(i--); continue; }
                if (item.frame < frame && item.due <= now)
                {
                    ready.Add(item);
                    queue.RemoveAt(i--);
                }
            }
        }
        // Outside the lock: a callback may post again (it lands in a later frame).
        for (int i = 0; i < ready.Count; i++)
        {
            try { ready[i].action(); }
            catch (Exception e) { Log.Exception(e, "service callback"); }
        }
        ready.Clear();
    }

    private static void Clear()
    {
        lock (gate) queue.Clear();
        ready.Clear();
    }
}
