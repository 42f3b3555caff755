namespace Handheld.Engine.Physics;

/// <summary>
/// Which callbacks of a pair of handler interfaces (trigger, collision) a behaviour type really writes, so
/// the dispatcher calls only those: a default interface method that was not written is never called.
/// One instance per physics world kind (3D, 2D).
/// </summary>
internal sealed class HandlerInfo
{
    public const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4;
    public const int CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;

    private readonly Type triggerInterface, collisionInterface;
    private readonly Dictionary<Type, int> cache = new();

    public HandlerInfo(Type triggerInterface, Type collisionInterface)
    {
        this.triggerInterface = triggerInterface;
        this.collisionInterface = collisionInterface;
    }

    public int For(Type type)
    {
        if (cache.TryGetValue(type, out int flags)) return flags;
        flags = 0;
        if (triggerInterface.IsAssignableFrom(type)) flags |= Written(type, triggerInterface, TriggerEnter);
        if (collisionInterface.IsAssignableFrom(type)) flags |= Written(type, collisionInterface, CollisionEnter);
        cache[type] = flags;
        return flags;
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
