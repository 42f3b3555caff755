using System.Runtime.InteropServices;

namespace Handheld.Engine.Physics;

/// <summary>One enter, stay or exit of a pair, waiting for the dispatch after the step.</summary>
internal struct PairEvent<TCollider, TData> where TCollider : class where TData : struct
{
    public TCollider a, b;
    public SceneObject? aBody, bBody;
    public byte kind;
    public bool trigger;
    public int contactCount;
    /// <summary>What a world keeps of a solid contact beside its points (relative velocity, impulse).</summary>
    public TData data;
}

/// <summary>What the pair table asks of a world's colliders and callbacks (a struct, so the calls are direct).</summary>
internal interface IPairWorld<TCollider, TContact, TData> where TCollider : class where TContact : struct where TData : struct
{
    int HandlerFlags(TCollider c);
    SceneObject? BodyOwner(TCollider c);
    /// <summary>Still in the world and wanted there: events of a collider that left meanwhile are dropped (exits excepted).</summary>
    bool Live(TCollider c);
    void SendTrigger(TCollider self, SceneObject? bodyObject, TCollider other, byte kind);
    /// <summary>Fills the world's reused collision for one side of the pair and calls that side's handlers.</summary>
    void SendCollision(ref PairEvent<TCollider, TData> e, ReadOnlySpan<TContact> contacts, bool forFirst);
    /// <summary>Drops the references the reused collision holds once a pair's callbacks are done.</summary>
    void ReleaseCollision();
}

/// <summary>
/// The pairs of colliders touching or overlapping, turned into enter, stay and exit events once per step
/// and delivered after it. A pair is keyed by the two instance ids, its first collider the one with the
/// lower id. Only what the world records is tracked (it skips pairs nobody listens to); a pair not seen
/// in a step ends with an exit, and so does every pair of a collider that leaves the world (delivered at
/// the next dispatch).
/// </summary>
internal sealed class PairTable<TCollider, TContact, TData, TWorld>
    where TCollider : EngineObject
    where TContact : struct
    where TData : struct
    where TWorld : struct, IPairWorld<TCollider, TContact, TData>
{
    private struct Pair
    {
        public TCollider a, b;
        public SceneObject? aBody, bBody;
        public int seen;
        public int eventIndex;
        public bool trigger;
    }

    private readonly int maxContacts;
    private readonly Dictionary<ulong, Pair> pairs = new();
    private PairEvent<TCollider, TData>[] events = new PairEvent<TCollider, TData>[64];
    private int eventCount;
    private TContact[] contacts;
    private PairEvent<TCollider, TData>[] exits = new PairEvent<TCollider, TData>[16];
    private int exitCount;
    private int stepIndex;
    private TWorld world;

    public PairTable(int maxContactsPerPair)
    {
        maxContacts = maxContactsPerPair;
        contacts = new TContact[64 * maxContactsPerPair];
    }

    public void Clear()
    {
        pairs.Clear();
        Array.Clear(events, 0, eventCount); eventCount = 0;
        Array.Clear(exits, 0, exitCount); exitCount = 0;
        stepIndex = 0;
    }

    /// <summary>A new step: pairs not recorded from here on end at <see cref="FindExits"/>.</summary>
    public void NextStep()
    {
        stepIndex++;
        eventCount = 0;
    }

    public static ulong Key(TCollider x, TCollider y) => CollisionRules.Key(x.GetInstanceID(), y.GetInstanceID());

    /// <summary>
    /// A solid contact between two colliders this step: the index of its event (made on the pair's first
    /// contact of the step, then <paramref name="fresh"/> is true).
    /// </summary>
    public int RecordContact(TCollider x, TCollider y, out bool fresh)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, Key(x, y), out bool exists);
        if (!exists) Begin(ref p, x, y, trigger: false);
        fresh = !exists || p.seen != stepIndex;
        if (fresh)
        {
            p.seen = stepIndex;
            p.eventIndex = AddEvent(exists ? HandlerInfo.Stay : HandlerInfo.Enter, ref p);
        }
        return p.eventIndex;
    }

    public ref PairEvent<TCollider, TData> EventAt(int index) => ref events[index];

    /// <summary>Whether the event has room for another contact point.</summary>
    public bool HasRoom(int index) => events[index].contactCount < maxContacts;

    public void AddContact(int index, in TContact point)
    {
        ref var e = ref events[index];
        contacts[index * maxContacts + e.contactCount++] = point;
    }

    /// <summary>Whether the pair was already recorded this step (a trigger overlap found twice).</summary>
    public bool SeenThisStep(ulong key) => pairs.TryGetValue(key, out var known) && known.seen == stepIndex;

    public void RecordTrigger(ulong key, TCollider x, TCollider y)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (!exists) Begin(ref p, x, y, trigger: true);
        p.seen = stepIndex;
        p.eventIndex = AddEvent(exists ? HandlerInfo.Stay : HandlerInfo.Enter, ref p);
    }

    private static void Begin(ref Pair p, TCollider x, TCollider y, bool trigger)
    {
        bool xFirst = x.GetInstanceID() < y.GetInstanceID();
        p.a = xFirst ? x : y;
        p.b = xFirst ? y : x;
        p.aBody = default(TWorld).BodyOwner(p.a);
        p.bBody = default(TWorld).BodyOwner(p.b);
        p.trigger = trigger;
    }

    /// <summary>Ends the pairs not seen this step (with an exit where a side still listens).</summary>
    private void FindExits()
    {
        foreach (var entry in pairs)
        {
            var p = entry.Value;
            if (p.seen == stepIndex) continue;
            int bits = p.trigger ? HandlerInfo.TriggerBits : HandlerInfo.CollisionBits;
            if (((world.HandlerFlags(p.a) | world.HandlerFlags(p.b)) & bits) != 0) AddEvent(HandlerInfo.Exit, ref p);
            pairs.Remove(entry.Key); // allowed while enumerating
        }
    }

    /// <summary>Ends every pair of a collider leaving the world; their exits are called at the next dispatch.</summary>
    public void EndPairsOf(TCollider c)
    {
        if (pairs.Count == 0) return;
        foreach (var entry in pairs)
        {
            var p = entry.Value;
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            if (exitCount == exits.Length) Array.Resize(ref exits, exits.Length * 2);
            exits[exitCount++] = new PairEvent<TCollider, TData> { a = p.a, b = p.b, aBody = p.aBody, bBody = p.bBody, kind = HandlerInfo.Exit, trigger = p.trigger };
            pairs.Remove(entry.Key);
        }
    }

    private int AddEvent(byte kind, ref Pair p)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
            Array.Resize(ref contacts, events.Length * maxContacts);
        }
        events[eventCount] = new PairEvent<TCollider, TData> { a = p.a, b = p.b, aBody = p.aBody, bBody = p.bBody, kind = kind, trigger = p.trigger };
        return eventCount++;
    }

    /// <summary>
    /// Ends the step: pairs not seen end, then the handlers are called with the world's changes held back
    /// until they are done.
    /// </summary>
    public void EndStep(IChangeGate changes)
    {
        FindExits();
        changes.Hold();
        try { Deliver(); }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            changes.Release();
        }
    }

    /// <summary>Calls the handlers: the exits of colliders that left first, then this step's events.</summary>
    private void Deliver()
    {
        int n = exitCount;
        for (int i = 0; i < n; i++) Deliver(ref exits[i], -1);
        // Exits queued meanwhile (a body turned off in a callback) shift down for the next dispatch.
        Array.Copy(exits, n, exits, 0, exitCount - n);
        Array.Clear(exits, exitCount - n, n);
        exitCount -= n;
        for (int i = 0; i < eventCount; i++) Deliver(ref events[i], i);
    }

    private void Deliver(ref PairEvent<TCollider, TData> e, int index)
    {
        if (e.kind != HandlerInfo.Exit && (!world.Live(e.a) || !world.Live(e.b))) return;
        int bit = (e.trigger ? HandlerInfo.TriggerEnter : HandlerInfo.CollisionEnter) << e.kind;
        bool toA = (world.HandlerFlags(e.a) & bit) != 0;
        bool toB = (world.HandlerFlags(e.b) & bit) != 0;
        if (e.trigger)
        {
            if (toA) world.SendTrigger(e.a, e.aBody, e.b, e.kind);
            if (toB) world.SendTrigger(e.b, e.bBody, e.a, e.kind);
            return;
        }
        var points = index < 0 ? default : new ReadOnlySpan<TContact>(contacts, index * maxContacts, e.contactCount);
        if (toA) world.SendCollision(ref e, points, forFirst: true);
        if (toB) world.SendCollision(ref e, points, forFirst: false);
        world.ReleaseCollision();
    }
}
