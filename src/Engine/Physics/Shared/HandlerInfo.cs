namespace Handheld.Engine.Physics;

/// <summary>The handler bits both worlds use: one per callback, (first &lt;&lt; kind) with kind 0 Enter, 1 Stay, 2 Exit.</summary>
internal static class HandlerInfo
{
    public const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4;
    public const int CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;
    public const int TriggerBits = TriggerEnter | TriggerStay | TriggerExit;
    public const int CollisionBits = CollisionEnter | CollisionStay | CollisionExit;
    public const byte Enter = 0, Stay = 1, Exit = 2;
}

/// <summary>One handler callback for a behaviour known to implement the interface (a struct, so the loop calls it directly).</summary>
internal interface IHandlerCall
{
    /// <summary>The Enter bit of the callbacks this call belongs to (trigger or collision).</summary>
    int First { get; }
    bool Implements(Behaviour b);
    void Invoke(Behaviour b, byte kind);
}

/// <summary>
/// Which callbacks of a pair of handler interfaces (trigger, collision) a behaviour type really writes, so
/// the dispatcher calls only those: a default interface method that was not written is never called.
/// One cache per pair of interfaces (3D, 2D).
/// </summary>
internal static class HandlerInfo<TTrigger, TCollision> where TTrigger : class where TCollision : class
{
    private static readonly Dictionary<Type, int> cache = new();

    public static int For(Type type)
    {
        if (cache.TryGetValue(type, out int flags)) return flags;
        flags = 0;
        if (typeof(TTrigger).IsAssignableFrom(type)) flags |= Written(type, typeof(TTrigger), HandlerInfo.TriggerEnter);
        if (typeof(TCollision).IsAssignableFrom(type)) flags |= Written(type, typeof(TCollision), HandlerInfo.CollisionEnter);
        cache[type] = flags;
        return flags;
    }

    /// <summary>The callbacks written on a collider's object and, when it differs, its body's object.</summary>
    public static int Of(SceneObject? owner, SceneObject? bodyOwner)
    {
        int flags = 0;
        if (owner is not null) flags |= Scan(owner);
        if (bodyOwner is not null && !ReferenceEquals(bodyOwner, owner)) flags |= Scan(bodyOwner);
        return flags;
    }

    private static int Scan(SceneObject o)
    {
        int flags = 0;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b is TTrigger || b is TCollision)) flags |= For(b.GetType());
        return flags;
    }

    /// <summary>Calls the handlers on a collider's object and on its body's object (once when they are the same).</summary>
    public static void Send<TCall>(SceneObject? self, SceneObject? bodyObject, byte kind, ref TCall call) where TCall : struct, IHandlerCall
    {
        if (self is not null) SendTo(self, kind, ref call);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self)) SendTo(bodyObject, kind, ref call);
    }

    private static void SendTo<TCall>(SceneObject o, byte kind, ref TCall call) where TCall : struct, IHandlerCall
    {
        int bit = call.First << kind;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !call.Implements(b) || !b.isActiveAndEnabled) continue;
            if ((For(b.GetType()) & bit) == 0) continue;
            try { call.Invoke(b, kind); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    /// <summary>Bit (first &lt;&lt; k) for each written method, k = 0 Enter, 1 Stay, 2 Exit.</summary>
    private static int Written(Type type, Type iface, int first)
    {
        int flags = 0;
        var map = type.GetInterfaceMap(iface);
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == iface) continue; // still the empty default
            string n = map.InterfaceMethods[i].Name;
            int k = n.EndsWith("Enter") || n.EndsWith("Enter2D") ? 0 : n.EndsWith("Stay") || n.EndsWith("Stay2D") ? 1 : 2;
            flags |= first << k;
        }
        return flags;
    }
}
