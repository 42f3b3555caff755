namespace Handheld.Engine.Tweening;

/// <summary>
/// Defaults and whole-set controls of the tweens. A tween matches a target-or-id when its target
/// (<c>SetTarget</c>; shortcuts use their transform) or its id (<c>SetId</c>) equals it.
/// The defaults return to their initial values at every <see cref="Runtime.Reset"/>.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// The ease of value tweens that name none: out-quad (fast start, gentle stop), the usual default of
    /// tweening engines and the one the game's "default ease" means. Sequences, punches and shakes are linear.
    /// </summary>
    public const Ease InitialDefaultEase = Ease.OutQuad;

    private static Ease defaultEase = InitialDefaultEase;
    private static bool defaultAutoKill = true;

    /// <summary>The ease given to new value tweens (initially <see cref="InitialDefaultEase"/>).</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set { TweenRunner.EnsureResetHook(); defaultEase = value; }
    }

    /// <summary>Whether new tweens are killed when they complete (initially true).</summary>
    public static bool DefaultAutoKill
    {
        get => defaultAutoKill;
        set { TweenRunner.EnsureResetHook(); defaultAutoKill = value; }
    }

    internal static void ResetDefaults()
    {
        defaultEase = InitialDefaultEase;
        defaultAutoKill = true;
    }

    /// <summary>Top-level tweens that are alive (playing, paused, waiting for their delay or kept after completion).</summary>
    public static int TotalActive
    {
        get
        {
            int n = 0;
            var all = TweenRunner.All;
            for (int i = 0; i < all.Count; i++) if (all[i] is { killed: false, parent: null }) n++;
            return n;
        }
    }

    /// <summary>Top-level tweens that are alive, not paused and not complete.</summary>
    public static int PlayingCount
    {
        get
        {
            int n = 0;
            var all = TweenRunner.All;
            for (int i = 0; i < all.Count; i++) if (all[i] is { killed: false, parent: null, playing: true, complete: false }) n++;
            return n;
        }
    }

    /// <summary>
    /// Kills every tween of <paramref name="targetOrId"/> (first completing them when <paramref name="complete"/>);
    /// tweens of it inside sequences stop writing to it. Returns how many were killed.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId is null) return 0;
        return KillWhere(t => Matches(t, targetOrId), complete);
    }

    /// <summary>Kills the tweens of a scene object, of its transform and of its other components.</summary>
    public static int Kill(SceneObject obj, bool complete = false)
    {
        if (obj is null) return 0;
        return KillWhere(t => MatchesObject(t, obj), complete);
    }

    /// <summary>Kills every tween; returns how many were alive.</summary>
    public static int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    /// <summary>Completes every top-level tween of <paramref name="targetOrId"/> (see <see cref="Tween.Complete"/>).</summary>
    public static int Complete(object targetOrId, bool withCallbacks = false)
    {
        if (targetOrId is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var t = all[i];
            if (t.killed || t.parent is not null || t.complete || !Matches(t, targetOrId)) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    public static int CompleteAll(bool withCallbacks = false)
    {
        int n = 0;
        var all = TweenRunner.All;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var t = all[i];
            if (t.killed || t.parent is not null || t.complete) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    public static int Pause(object targetOrId) => ForTopLevel(targetOrId, static t => { if (!t.playing) return false; t.Pause(); return true; });

    public static int Play(object targetOrId) => ForTopLevel(targetOrId, static t => { if (t.playing || t.complete) return false; t.Play(); return true; });

    /// <summary>
    /// True when a live tween of <paramref name="targetOrId"/> exists (also inside a live sequence);
    /// with <paramref name="alsoCheckIfPlaying"/>, only one that is playing counts.
    /// </summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        if (targetOrId is null) return false;
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.killed || t.parent is not null) continue;
            if (alsoCheckIfPlaying && (!t.playing || t.complete)) continue;
            if (Matches(t, targetOrId)) return true;
            if (t is Sequence s && s.ContainsLive(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="results"/> with the live top-level tweens of <paramref name="targetOrId"/>.</summary>
    public static int GetTweens(object targetOrId, List<Tween> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var all = TweenRunner.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.killed && t.parent is null && Matches(t, targetOrId)) results.Add(t);
        }
        return results.Count;
    }

    internal static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.targetRef, targetOrId) || (t.idRef is not null && t.idRef.Equals(targetOrId));

    private static bool MatchesObject(Tween t, SceneObject obj) =>
        ReferenceEquals(t.targetRef, obj) || (t.targetRef is Component c && ReferenceEquals(c.owner, obj)) || (t.idRef is not null && t.idRef.Equals(obj));

    private static int ForTopLevel(object targetOrId, Func<Tween, bool> action)
    {
        if (targetOrId is null) return 0;
        int n = 0;
        var all = TweenRunner.All;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var t = all[i];
            if (t.killed || t.parent is not null || !Matches(t, targetOrId)) continue;
            if (action(t)) n++;
        }
        return n;
    }

    private static int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        var all = TweenRunner.All;
        // Tweens made by OnKill/OnComplete handlers during this call are left alone.
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var t = all[i];
            if (t.killed || t.parent is not null) continue;
            if (match(t))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s) n += s.KillNested(match);
        }
        return n;
    }
}
