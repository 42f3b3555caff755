/*
 * Works out by reflection which callbacks a behaviour type overrides and its execution order, then
 * caches the answer per type, so later instances cost one lookup. Behaviour.OnAttached stores the
 * shared result in info, whose order BehaviourOrder compares first.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Handheld.Engine;

/// <summary>Per-type facts about a behaviour: its execution order and which callbacks it overrides.</summary>
internal sealed class CallbackInfo
{
    private static readonly ConcurrentDictionary<Type, CallbackInfo> cache = new();

    public int order;
    public bool awake, onEnable, start, update, lateUpdate, fixedUpdate, onDisable, onDestroy, quit, pause, focus;

    /// <summary>
    /// Racing threads may both run Build for a type, but GetOrAdd hands each the one stored
    /// instance.
    /// </summary>
    public static CallbackInfo For(Type type) => cache.GetOrAdd(type, Build);

    private static CallbackInfo Build(Type type)
    {
        var info = new CallbackInfo
        {
            order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            awake = Overrides(type, nameof(Behaviour.Awake)),
            onEnable = Overrides(type, nameof(Behaviour.OnEnable)),
            start = Overrides(type, nameof(Behaviour.Start)),
            update = Overrides(type, nameof(Behaviour.Update)),
            lateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
            fixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
            onDisable = Overrides(type, nameof(Behaviour.OnDisable)),
            onDestroy = Overrides(type, nameof(Behaviour.OnDestroy)),
            quit = Overrides(type, nameof(Behaviour.OnApplicationQuit)),
            pause = Overrides(type, nameof(Behaviour.OnApplicationPause)),
            focus = Overrides(type, nameof(Behaviour.OnApplicationFocus)),
        };
        return info;
    }

    /// <summary>
    /// Walks up from the concrete type and stops before Behaviour, so its empty virtuals don't
    /// count but an override in an intermediate base class does.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            // GetBaseDefinition follows an override to the virtual it fills; an overload like
            // Update(int) or a method hiding Update with new shares only the name and is rejected.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
