namespace Handheld.Engine.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences, callbacks and intervals, played as one tween (linear ease by
/// default). Build it before its first update; after that it is fixed. Tweens placed in it start when the
/// playhead first reaches them (reading their start values then), a tween's delay shifts its place, and
/// infinite loops are not allowed inside. When several things sit at one time they run in the order they
/// were added. Callbacks fire once per pass of the playhead, also when playing backwards (yoyo loops).
/// Incremental loops of a sequence replay like restart loops.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float start;
        public int order;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Item> items = new();
    private float lastStart;

    public Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Number of tweens and callbacks placed in the sequence.</summary>
    public int Count => items.Count;

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the last thing added (or at 0), so both run together.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds; the sequence grows to fit it.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        EnsureBuildable();
        Adopt(tween);
        float at = Clean(atTime);
        items.Add(new Item { start = at + tween.delay, order = items.Count, tween = tween });
        lastStart = at;
        duration = MathF.Max(duration, at + tween.SpanInParent);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at 0 and pushes everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        EnsureBuildable();
        Adopt(tween);
        float span = tween.SpanInParent;
        Shift(span);
        items.Add(new Item { start = tween.delay, order = items.Count, tween = tween });
        lastStart = 0f;
        duration += span;
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureBuildable();
        lastStart = duration;
        duration += Clean(interval);
        return this;
    }

    /// <summary>Adds a pause at the start, pushing everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        EnsureBuildable();
        float span = Clean(interval);
        Shift(span);
        duration += span;
        lastStart = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead passes <paramref name="atTime"/>; the sequence grows to reach it.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuildable();
        float at = Clean(atTime);
        items.Add(new Item { start = at, order = items.Count, callback = callback });
        lastStart = at;
        duration = MathF.Max(duration, at);
        return this;
    }

    private static float Clean(float t) => float.IsNaN(t) || t < 0f ? 0f : t;

    private void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.start += by;
            items[i] = it;
        }
    }

    private void EnsureBuildable()
    {
        if (killed) throw new InvalidOperationException("The sequence has been killed.");
        if (started || begun) throw new InvalidOperationException("A sequence cannot change once it has started.");
        // Its place in the parent was measured when it was added.
        if (parent is not null) throw new InvalidOperationException("Fill a sequence before adding it to another one.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        for (var p = parent; p is not null; p = p.parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain one of its own parents.");
        if (tween.parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.killed) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.begun || tween.started) throw new InvalidOperationException("A tween that has already started cannot be added to a sequence.");
        if (tween.loops < 0) throw new InvalidOperationException("A tween with infinite loops cannot be placed in a sequence.");
        tween.parent = this;
    }

    // ---- queries over the children ----

    /// <summary>True when a live tween inside (at any depth) matches <paramref name="targetOrId"/>.</summary>
    internal bool ContainsLive(object targetOrId)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].tween is not { killed: false } t) continue;
            if (Tweens.Matches(t, targetOrId)) return true;
            if (t is Sequence s && s.ContainsLive(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Kills the tweens inside that match: they stop writing while the sequence keeps its timing.</summary>
    internal int KillNested(Func<Tween, bool> match)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].tween is not { killed: false } t) continue;
            if (match(t)) { t.Kill(); n++; }
            else if (t is Sequence s) n += s.KillNested(match);
        }
        return n;
    }

    // ---- playing ----

    internal override void OnStartup()
    {
        // Stable order by start time: equal times keep the order they were added in.
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && (items[j].start > x.start || (items[j].start == x.start && items[j].order > x.order)))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    internal override void Evaluate(float from, float to, bool inclusive, bool callbacks, bool atEnd)
    {
        if (IsTargetDead()) return;
        float d = duration;
        if (d <= 0f)
        {
            MoveChildren(0f, 0f, atEnd, true, callbacks);
            return;
        }
        float a = Map(from, d), b = Map(to, d);
        if (a == b && !inclusive) return;
        MoveChildren(a, b, b >= a, inclusive, callbacks);
    }

    private float Map(float t, float d)
    {
        if (ease == Ease.Linear && customEase is null) return t;
        return Math.Clamp(EaseValue(t / d) * d, 0f, d);
    }

    internal override void OnBeginPass()
    {
        // Restart and incremental loops replay from the top: put every child back first, silently.
        if (loopType != LoopType.Yoyo) MoveChildren(duration, 0f, false, true, false);
    }

    internal override void OnEnterPassFromEnd()
    {
        if (loopType != LoopType.Yoyo) MoveChildren(0f, duration, true, true, false);
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].tween is { killed: false } t) t.Kill();
    }

    /// <summary>
    /// Moves the playhead from <paramref name="a"/> to <paramref name="b"/>. With callbacks, the move stops
    /// at every time inside it where something happens (a callback, a child's start, end or loop), so what a
    /// long frame passes over fires in time order; at one time, items go in start order.
    /// </summary>
    private void MoveChildren(float a, float b, bool forward, bool inclusive, bool callbacks)
    {
        if (!callbacks)
        {
            Sweep(a, b, forward, inclusive, false);
            return;
        }
        int version = moveVersion;
        float cur = a;
        bool incl = inclusive;
        while (true)
        {
            float next = forward ? NextEvent(cur, b) : PreviousEvent(cur, b);
            Sweep(cur, next, forward, incl, true);
            if (Interrupted(version) || next == b) return;
            cur = next;
            incl = false;
        }
    }

    /// <summary>The first time after <paramref name="after"/> and before <paramref name="limit"/> where something happens, else the limit.</summary>
    private float NextEvent(float after, float limit)
    {
        float next = limit;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            float s = it.start;
            if (s >= next) break;
            if (s > after) next = s;
            if (it.tween is not { killed: false } t) continue;
            float e = s + (float)t.FullDuration;
            if (e > after && e < next) next = e;
            if (e > after && s < next)
            {
                float inner = t.NextEventInside(after - s, next - s) + s;
                if (inner > after && inner < next) next = inner;
            }
        }
        return next;
    }

    /// <summary>The last time before <paramref name="before"/> and after <paramref name="limit"/> where something happens, else the limit.</summary>
    private float PreviousEvent(float before, float limit)
    {
        float prev = limit;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            float s = it.start;
            if (s >= before) break;
            if (s > prev) prev = s;
            if (it.tween is not { killed: false } t) continue;
            float e = s + (float)t.FullDuration;
            if (e < before && e > prev) prev = e;
            if (e > prev)
            {
                float inner = t.PreviousEventInside(before - s, prev - s) + s;
                if (inner < before && inner > prev) prev = inner;
            }
        }
        return prev;
    }

    internal override float NextEventInside(float after, float limit)
    {
        float next = base.NextEventInside(after, limit);
        // Inside one plain pass the timeline maps one to one, so its own events count too.
        if (loops == 1 && ease == Ease.Linear && customEase is null) next = MathF.Min(next, NextEvent(after, next));
        return next;
    }

    internal override float PreviousEventInside(float before, float limit)
    {
        float prev = base.PreviousEventInside(before, limit);
        if (loops == 1 && ease == Ease.Linear && customEase is null) prev = MathF.Max(prev, PreviousEvent(before, prev));
        return prev;
    }

    /// <summary>One stretch of the playhead with nothing happening strictly inside it (see <see cref="MoveChildren"/>).</summary>
    private void Sweep(float a, float b, bool forward, bool inclusive, bool callbacks)
    {
        int version = moveVersion;
        if (forward)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                float s = it.start;
                if (s > b) break;
                if (it.callback is { } cb)
                {
                    if (callbacks && (inclusive ? s >= a : s > a))
                    {
                        Invoke(cb);
                        if (Interrupted(version)) return;
                    }
                    continue;
                }
                var c = it.tween!;
                if (c.killed || c.IsTargetDead()) continue;
                float span = (float)c.FullDuration;
                if (span <= 0f)
                {
                    if (!(inclusive ? s >= a : s > a)) continue;
                }
                else if (c.complete && s + span <= a) continue;
                if (!c.started) c.Startup(callbacks);
                if (!c.killed && c.MoveTo(Math.Clamp(b - s, 0f, span), callbacks, false) && callbacks) c.Invoke(c.onComplete);
                if (Interrupted(version)) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                float s = it.start;
                if (it.callback is { } cb)
                {
                    if (callbacks && (inclusive ? s <= a : s < a) && s >= b)
                    {
                        Invoke(cb);
                        if (Interrupted(version)) return;
                    }
                    continue;
                }
                var c = it.tween!;
                if (c.killed || !c.started || c.IsTargetDead()) continue;
                float span = (float)c.FullDuration;
                if (span <= 0f)
                {
                    if (!((inclusive ? s <= a : s < a) && s >= b)) continue;
                    c.ResetNested();
                    c.Evaluate(0f, 0f, true, callbacks, false);
                    if (Interrupted(version)) return;
                    continue;
                }
                if (s + span < b || s > a || c.AtRest) continue;
                // A child that ends right where this pass begins counts that end as passed again.
                if (inclusive && s + span == a) c.passFresh = true;
                c.MoveTo(Math.Clamp(b - s, 0f, span), callbacks, false);
                if (b <= s) c.ResetNested();
                if (Interrupted(version)) return;
            }
        }
    }

    // A callback that killed, restarted or moved this sequence has taken over; stop this move.
    private bool Interrupted(int version) => killed || moveVersion != version;
}
