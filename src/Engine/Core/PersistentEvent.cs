/*
 * Raises events to two groups of listeners: bindings stored as target, method name and optional
 * constant, and plain delegates. Bindings sit in a list that Cloner copies with the event,
 * remapping their targets, while the delegate lists are marked NonSerialized and left behind. Both
 * event types pass their bindings to the static InvokePersistent, which picks the argument, finds
 * the method through Resolve and calls it; the delegates follow. An exception in one listener is
 * logged and the rest still run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Handheld.Engine;

/// <summary>The constant argument a template-bound listener passes, if any.</summary>
public enum PersistentArgumentKind { None, Int, Float, String, Bool, Object }

/// <summary>A listener bound in a template: a target object, a method name and an optional constant argument.</summary>
[Serializable]
public sealed class PersistentListener
{
    public EngineObject? target;
    public string method = "";
    public PersistentArgumentKind argumentKind;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;
    public bool boolArgument;
    public EngineObject? objectArgument;

    internal object? Argument => argumentKind switch
    {
        PersistentArgumentKind.Int => intArgument,
        PersistentArgumentKind.Float => floatArgument,
        PersistentArgumentKind.String => stringArgument,
        PersistentArgumentKind.Bool => boolArgument,
        PersistentArgumentKind.Object => objectArgument,
        _ => null,
    };
}

/// <summary>
/// An event whose listeners are either bound in a template (<see cref="AddPersistentListener(EngineObject, string)"/>,
/// remapped when the template is cloned, counted by <see cref="PersistentCount"/>) or added by code (delegates, not cloned).
/// Persistent listeners run first, in binding order, then code listeners in the order they were added.
/// </summary>
[Serializable]
public class PersistentEvent
{
    public List<PersistentListener> persistent = new();
    [NonSerialized] private List<Action>? runtime;

    public int PersistentCount => persistent.Count;

    public EngineObject? GetPersistentTarget(int index) => persistent[index].target;
    public string GetPersistentMethodName(int index) => persistent[index].method;

    public void AddListener(Action listener) => (runtime ??= new List<Action>()).Add(listener);

    /// <summary>
    /// Removes the first equal delegate. Equality is by target and method, so a method group
    /// written anew still matches; no match does nothing.
    /// </summary>
    public void RemoveListener(Action listener) => runtime?.Remove(listener);

    /// <summary>Removes every listener added by code; template bindings stay.</summary>
    public void RemoveAllListeners() => runtime?.Clear();

    public int RuntimeCount => runtime?.Count ?? 0;

    /// <summary>
    /// The name is not checked here; a wrong one is logged when the event is raised.
    /// </summary>
    public void AddPersistentListener(EngineObject target, string method) =>
        persistent.Add(new PersistentListener { target = target, method = method });

    public void AddPersistentListener(EngineObject target, string method, int argument) =>
        persistent.Add(new PersistentListener { target = target, method = method, argumentKind = PersistentArgumentKind.Int, intArgument = argument });

    public void AddPersistentListener(EngineObject target, string method, float argument) =>
        persistent.Add(new PersistentListener { target = target, method = method, argumentKind = PersistentArgumentKind.Float, floatArgument = argument });

    public void AddPersistentListener(EngineObject target, string method, string argument) =>
        persistent.Add(new PersistentListener { target = target, method = method, argumentKind = PersistentArgumentKind.String, stringArgument = argument });

    public void AddPersistentListener(EngineObject target, string method, bool argument) =>
        persistent.Add(new PersistentListener { target = target, method = method, argumentKind = PersistentArgumentKind.Bool, boolArgument = argument });

    public void Invoke()
    {
        InvokePersistent(persistent, null, false);
        // Read after the bindings have run, so a delegate added by one of them is called in this
        // same raise.
        if (runtime is null || runtime.Count == 0) return;
        // Copy so a listener may add or remove listeners while we run.
        var snapshot = runtime.Count == 1 ? null : runtime.ToArray();
        // One listener needs no array: the delegate is fetched before it runs, so changes to the
        // list cannot disturb the call.
        if (snapshot is null) { Call(runtime[0]); return; }
        foreach (var l in snapshot) Call(l);
    }

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, a.Target); }
    }

    /// <summary>
    /// The last key part is the argument type, null for a parameterless lookup. Misses are stored
    /// as null too, and the generic event shares this cache.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();

    internal static void InvokePersistent(List<PersistentListener> list, object? dynamicArg, bool hasDynamic)
    {
        // Count is read on each turn, so a binding appended by a listener also runs in this pass.
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            if (l.target is null || !l.target.IsAlive) continue;
            // A constant wins over the event's value: an event raised with 0.5 and bound with the
            // int constant 3 calls the method with 3.
            object? arg = l.argumentKind != PersistentArgumentKind.None ? l.Argument : dynamicArg;
            bool withArg = l.argumentKind != PersistentArgumentKind.None || hasDynamic;
            // An object constant is looked up by its actual type, so a parameter of a base type
            // fits; an unset one counts as EngineObject, which a parameter of a derived type does
            // not accept.
            Type? argType = l.argumentKind switch
            {
                PersistentArgumentKind.Int => typeof(int),
                PersistentArgumentKind.Float => typeof(float),
                PersistentArgumentKind.String => typeof(string),
                PersistentArgumentKind.Bool => typeof(bool),
                PersistentArgumentKind.Object => l.objectArgument?.GetType() ?? typeof(EngineObject),
                _ => hasDynamic ? dynamicArg?.GetType() : null,
            };
            var m = Resolve(l.target.GetType(), l.method, withArg ? argType : null);
            // A binding without a constant may also name a method that takes nothing: a float
            // event can call Stop(). One with a constant gets no such second try.
            if (m is null && withArg && l.argumentKind == PersistentArgumentKind.None) { m = Resolve(l.target.GetType(), l.method, null); withArg = false; }
            if (m is null)
            {
                Log.Error($"Listener {l.target.GetType().Name}.{l.method} does not exist.", l.target);
                continue;
            }
            // The count matters when the event's value is null: argType is then null, and Resolve
            // has returned a parameterless method although withArg is true.
            try { m.Invoke(l.target, withArg && m.GetParameters().Length == 1 ? [arg] : null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, l.target); }
            catch (Exception e) { Log.Exception(e, l.target); }
        }
    }

    private static MethodInfo? Resolve(Type type, string name, Type? argType) => cache.GetOrAdd((type, name, argType), static key =>
    {
        var (t0, n, a) = key;
        // The most derived class wins, and private methods of base classes are found because each
        // level is searched by itself.
        for (var t = t0; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Names are compared as reflection gives them, so a property setter is bound as
                // set_enabled, for example.
                if (m.Name != n) continue;
                var ps = m.GetParameters();
                if (a is null && ps.Length == 0) return m;
                // The first fitting overload is taken. Numbers are not converted: an int argument
                // does not fit a float parameter.
                if (a is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(a)) return m;
            }
            // Setters of properties (e.g. "enabled", SetActive on objects) are methods too.
        }
        return null;
    });
}

/// <summary>An event with one dynamic argument; template listeners without a constant receive it.</summary>
[Serializable]
public class PersistentEvent<T>
{
    public List<PersistentListener> persistent = new();
    [NonSerialized] private List<Action<T>>? runtime;

    public int PersistentCount => persistent.Count;

    public void AddListener(Action<T> listener) => (runtime ??= new List<Action<T>>()).Add(listener);
    public void RemoveListener(Action<T> listener) => runtime?.Remove(listener);
    public void RemoveAllListeners() => runtime?.Clear();
    public int RuntimeCount => runtime?.Count ?? 0;

    public void AddPersistentListener(EngineObject target, string method) =>
        persistent.Add(new PersistentListener { target = target, method = method });

    public void Invoke(T value)
    {
        // Without persistent listeners the value is not boxed: a scroll view raises this every frame it moves.
        if (persistent.Count > 0) PersistentEvent.InvokePersistent(persistent, value, true);
        if (runtime is null || runtime.Count == 0) return;
        // The array lets a listener add or remove listeners; one removed during the raise is still
        // called this time.
        foreach (var l in runtime.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, l.Target); }
        }
    }
}
