namespace Handheld.Engine;

/// <summary>
/// Base of everything the engine owns by identity: scene objects, components and assets.
/// A destroyed object stays a valid C# reference but tests false (<c>if (obj)</c>, <see cref="IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    [NonSerialized] private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    [NonSerialized] internal bool destroyed;

    public virtual string name { get; set; } = "";

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !destroyed;

    public int GetInstanceID() => instanceId;

    /// <summary>True for a live object, false for null or a destroyed one.</summary>
    public static implicit operator bool([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.ScheduleDestroy(obj, delay);

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Keeps a root scene object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => Runtime.MarkPersistent(obj);

    /// <summary>Clones a scene object, a component's object, or a template, remapping references inside the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>Called once when the object is destroyed, after the engine callbacks. Assets free native resources here.</summary>
    internal virtual void OnObjectDestroyed() { }

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test, usable with the ?. operator's results.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
