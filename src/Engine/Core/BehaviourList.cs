namespace Handheld.Engine;

/// <summary>
/// The behaviours that receive one per-frame callback, kept sorted by (execution order, creation).
/// Adds made while the list runs wait until its next run; removals only clear a flag, so a run never
/// sees the array change under it.
/// </summary>
internal interface IListSlot
{
    static abstract ref byte State(Behaviour b);
}

internal struct UpdateSlot : IListSlot { public static ref byte State(Behaviour b) => ref b.updateState; }
internal struct LateSlot : IListSlot { public static ref byte State(Behaviour b) => ref b.lateState; }
internal struct FixedSlot : IListSlot { public static ref byte State(Behaviour b) => ref b.fixedState; }

/// <remarks>The slot type picks the behaviour's membership byte for this list (0 out, 1 in, 2 removed, 3 pending)
/// without an array lookup on the hot path.</remarks>
internal sealed class BehaviourList<TSlot> where TSlot : struct, IListSlot
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private readonly List<Behaviour> pending = new();
    private int removed;

    public int Count => count - removed + pending.Count;

    public void Add(Behaviour b)
    {
        ref byte state = ref TSlot.State(b);
        if (state == 1) return;
        if (state == 2) { state = 1; removed--; return; } // still in the array: revive in place
        state = 3; // pending
        pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref byte state = ref TSlot.State(b);
        if (state == 1) { state = 2; removed++; }
        else if (state == 3) { state = 0; pending.Remove(b); }
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) TSlot.State(b) = 0;
        foreach (var b in pending) TSlot.State(b) = 0;
        Array.Clear(items, 0, count);
        count = 0;
        removed = 0;
        pending.Clear();
    }

    /// <summary>Applies pending adds and drops removed entries; returns the live span.</summary>
    public ReadOnlySpan<Behaviour?> Prepare()
    {
        if (removed > 0)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var b = items[r]!;
                ref byte st = ref TSlot.State(b);
                if (st == 2) { st = 0; continue; }
                items[w++] = b;
            }
            Array.Clear(items, w, count - w);
            count = w;
            removed = 0;
        }
        if (pending.Count > 0)
        {
            pending.Sort(BehaviourOrder.Compare);
            int total = count + pending.Count;
            var merged = total <= items.Length ? items : new Behaviour?[Math.Max(64, ListMath.NextPow2(total))];
            int i = count - 1, j = pending.Count - 1, k = total - 1;
            if (!ReferenceEquals(merged, items)) Array.Copy(items, merged, count);
            // Merge from the back so the merge can run in place.
            while (j >= 0)
            {
                if (i >= 0 && Compare(merged[i]!, pending[j]) > 0) merged[k--] = merged[i--];
                else merged[k--] = pending[j--];
            }
            foreach (var b in pending) TSlot.State(b) = 1;
            pending.Clear();
            items = merged;
            count = total;
        }
        return new ReadOnlySpan<Behaviour?>(items, 0, count);
    }

    public bool IsLive(Behaviour b) => TSlot.State(b) == 1;

    internal static int Compare(Behaviour a, Behaviour b) => BehaviourOrder.Compare(a, b);
}

internal static class BehaviourOrder
{
    public static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.info.order.CompareTo(b.info.order);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    }
}

internal static class ListMath
{
    public static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
