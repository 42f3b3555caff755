namespace Handheld.Engine.Tweening;

/// <summary>
/// Updates every top-level tween once per frame in the tween phase (after routines and scheduled calls),
/// in creation order. Registered lazily with the runtime; <see cref="Runtime.Reset"/> kills everything
/// silently. Tweens killed during the loop are dropped after it; tweens created during it wait for the next frame.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> tweens = new(256);
    private static readonly Action tick = Tick;
    private static int registeredGeneration;
    private static bool resetHooked;

    internal static List<Tween> All => tweens;

    internal static void EnsureResetHook()
    {
        if (resetHooked) return;
        resetHooked = true;
        Runtime.AddResetHandler(OnReset);
    }

    internal static void Register(Tween t)
    {
        EnsureResetHook();
        Runtime.EnsureSystem(ref registeredGeneration, RegisterPhase);
        t.createdFrame = Time.frameCount;
        tweens.Add(t);
    }

    private static void RegisterPhase() => Runtime.AddPhaseHandler(FramePhase.AfterRoutines, 0, tick);

    internal static void Tick()
    {
        int frame = Time.frameCount;
        float unscaledDt = Time.unscaledDeltaTime;
        float scaledDt = Time.deltaTime;
        // Only the tweens that existed when the loop began; later ones start next frame anyway.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null) continue;
            try
            {
                t.RunnerUpdate(frame, unscaledDt, scaledDt);
            }
            catch (Exception e)
            {
                // A getter or setter that throws breaks its tween for good; the others go on.
                Log.Exception(e, t.targetRef ?? t);
                try { t.Kill(); }
                catch (Exception k) { Log.Exception(k, t.targetRef ?? t); }
            }
        }
        Compact();
    }

    /// <summary>Drops killed tweens and tweens that joined a sequence, keeping the order (only between loops over the list).</summary>
    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.killed || t.parent is not null) continue;
            if (w != r) tweens[w] = t;
            w++;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    private static void OnReset()
    {
        // The world is gone: tweens die without callbacks, and held handles report inactive.
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].killed = true;
            tweens[i].playing = false;
        }
        tweens.Clear();
        Tweens.ResetDefaults();
    }
}
