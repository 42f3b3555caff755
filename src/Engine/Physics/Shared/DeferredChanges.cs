namespace Handheld.Engine.Physics;

/// <summary>How a world applies a queued change (a struct, so the flush calls it directly).</summary>
internal interface IChangeTarget<TBody, TCollider> where TBody : class where TCollider : class
{
    /// <summary>False while the world cannot take changes (none yet, or locked inside its step).</summary>
    bool CanApply { get; }
    ref bool Queued(TBody body);
    ref bool Queued(TCollider collider);
    void Apply(TBody body);
    void Apply(TCollider collider);
}

/// <summary>Holds a world's changes back while it is busy, applying them when the last hold ends.</summary>
internal interface IChangeGate
{
    void Hold();
    void Release();
}

/// <summary>
/// Bodies and colliders whose place in the world must be reconciled: applied at once, or, while the world
/// is busy (syncing or running callbacks), when it is done. Bodies go first, so colliders find the body
/// they ride on.
/// </summary>
internal sealed class DeferredChanges<TBody, TCollider, TTarget> : IChangeGate
    where TBody : class
    where TCollider : class
    where TTarget : struct, IChangeTarget<TBody, TCollider>
{
    private readonly List<TBody> bodies = new();
    private readonly List<TCollider> colliders = new();
    private int busy;
    private bool flushing;
    private TTarget target;

    public void Clear()
    {
        bodies.Clear();
        colliders.Clear();
        busy = 0;
        flushing = false;
    }

    public void Queue(TBody body)
    {
        ref bool queued = ref target.Queued(body);
        if (!queued) { queued = true; bodies.Add(body); }
        if (busy == 0) Flush();
    }

    public void Queue(TCollider collider)
    {
        ref bool queued = ref target.Queued(collider);
        if (!queued) { queued = true; colliders.Add(collider); }
        if (busy == 0) Flush();
    }

    /// <summary>Holds changes back until the matching <see cref="Release"/>.</summary>
    public void Hold() => busy++;

    public void Release()
    {
        busy--;
        if (busy == 0) Flush();
    }

    public void Flush()
    {
        if (flushing || !target.CanApply) return;
        flushing = true;
        try
        {
            while (bodies.Count > 0 || colliders.Count > 0)
            {
                if (bodies.Count > 0)
                {
                    var rb = bodies[^1];
                    bodies.RemoveAt(bodies.Count - 1);
                    target.Queued(rb) = false;
                    target.Apply(rb);
                    continue;
                }
                var c = colliders[^1];
                colliders.RemoveAt(colliders.Count - 1);
                target.Queued(c) = false;
                target.Apply(c);
            }
        }
        finally { flushing = false; }
    }
}
