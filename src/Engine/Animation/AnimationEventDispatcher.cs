/*
 * Turns an animation event's method name into direct calls on an object's behaviours. Dispatch
 * asks the cache for a receiver per behaviour type and name, and on a miss Build searches the type
 * by reflection, picks an overload with Rank, converts the event's data with Argument and compiles
 * the call. Misses are cached as null, so a type without the method is searched once as well.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Handheld.Engine.Animation;

/// <summary>Finds the receivers of animation events by name, once per (type, name), as compiled calls.</summary>
internal static class AnimationEventDispatcher
{
    private delegate void Receiver(object target, AnimationEvent evt);

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> cache = new();

    /// <summary>Calls the event on every behaviour of <paramref name="on"/> that receives it; logs an error when none does.</summary>
    public static void Dispatch(SceneObject on, AnimationEvent evt, object context)
    {
        bool received = false;
        var components = on.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Behaviours that are no longer alive are skipped, and Count is read again on each
            // turn because a receiver may change the object's components.
            if (components[i] is not Behaviour b || !b.IsAlive) continue;
            var r = cache.GetOrAdd((b.GetType(), evt.functionName), static key => Build(key.Item1, key.Item2));
            if (r is null) continue;
            // Set before the call, so a receiver that throws still counts as found: its exception
            // is logged and the next behaviours get the event.
            received = true;
            try { r(b, evt); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        if (!received) Log.Error($"AnimationEvent '{evt.functionName}' at {evt.time}s has no receiver on '{on.name}'.", context);
    }

    private static Receiver? Build(Type type, string name)
    {
        // DeclaredOnly looks at one class level at a time, so the most derived class with a usable
        // method wins even over a better-ranked overload in a base class. A derived Hit() hides a
        // base Hit(AnimationEvent).
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int rank = Rank(m);
                // The strict comparison rejects methods ranked int.MaxValue and keeps the first
                // one found on a tie.
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
            if (best is not null) break;
        }
        if (best is null) return null;

        var target = Expression.Parameter(typeof(object), "target");
        var evt = Expression.Parameter(typeof(AnimationEvent), "evt");
        var typed = Expression.Convert(target, best.DeclaringType!);
        var ps = best.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(typed, best)
            : Expression.Call(typed, best, Argument(ps[0].ParameterType, evt));
        return Expression.Lambda<Receiver>(call, target, evt).Compile();
    }

    /// <summary>
    /// Lower is better: the event itself is 0, one other parameter 1, no parameter 2. By-reference,
    /// pointer and longer signatures get int.MaxValue, which Build can't select.
    /// </summary>
    private static int Rank(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return 2;
        if (ps.Length != 1) return int.MaxValue;
        var t = ps[0].ParameterType;
        if (t == typeof(AnimationEvent)) return 0;
        if (t.IsByRef || t.IsPointer) return int.MaxValue;
        return 1;
    }

    private static Expression Argument(Type t, ParameterExpression evt)
    {
        if (t == typeof(AnimationEvent)) return evt;
        if (t == typeof(int)) return Expression.Field(evt, nameof(AnimationEvent.intParameter));
        // A bool parameter is true for any non-zero intParameter.
        if (t == typeof(bool)) return Expression.NotEqual(Expression.Field(evt, nameof(AnimationEvent.intParameter)), Expression.Constant(0));
        if (t.IsEnum) return Expression.Convert(Expression.Field(evt, nameof(AnimationEvent.intParameter)), t);
        if (t == typeof(float)) return Expression.Field(evt, nameof(AnimationEvent.floatParameter));
        if (t == typeof(double)) return Expression.Convert(Expression.Field(evt, nameof(AnimationEvent.floatParameter)), t);
        if (t == typeof(string)) return Expression.Field(evt, nameof(AnimationEvent.stringParameter));
        var obj = Expression.Field(evt, nameof(AnimationEvent.objectReferenceParameter));
        // TypeAs passes null when the object is missing or of another type, so the receiver is
        // still called.
        if (!t.IsValueType) return Expression.TypeAs(obj, t);
        // A value type (a colour, a vector) travels boxed in the object parameter; missing or mismatched gives default.
        return Expression.Condition(Expression.TypeIs(obj, t), Expression.Unbox(obj, t), Expression.Default(t));
    }
}
