/*
 * Holds delayed and repeating calls in one list until Run finds them due and invokes them through
 * reflection. Schedule adds a call after checking that its method exists; Cancel and Run both end
 * one by setting its cancelled flag and then sweeping the list.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Handheld.Engine;

/// <summary>Calls scheduled by method name, in game time. They survive disabling and deactivation; destruction and CancelInvoke end them.</summary>
internal static class Invoker
{
    private sealed class Call
    {
        public Behaviour target = null!;
        public string method = "";
        public double due;
        public float repeat;
        /// <summary>
        /// A flag rather than mere removal, because Run may already hold the call in batch when
        /// Cancel takes it out of the list.
        /// </summary>
        public bool cancelled;
    }

    private static readonly List<Call> calls = new();
    private static readonly List<Call> batch = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    public static void Reset() => calls.Clear();

    public static void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        if (target.destroyed) return;
        if (Resolve(target.GetType(), method) is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.", target);
            return;
        }
        // Zero means a single call, stored as -1; Run repeats only intervals above zero.
        if (repeat == 0f) repeat = -1f;
        calls.Add(new Call { target = target, method = method, due = Time.time + Math.Max(0f, delay), repeat = repeat });
    }

    public static void Cancel(Behaviour target, string? method)
    {
        foreach (var c in calls)
            if (ReferenceEquals(c.target, target) && (method is null || c.method == method)) c.cancelled = true;
        calls.RemoveAll(static c => c.cancelled);
    }

    public static bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var c in calls)
            if (!c.cancelled && ReferenceEquals(c.target, target) && (method is null || c.method == method)) return true;
        return false;
    }

    public static void Run()
    {
        if (calls.Count == 0) return;
        batch.Clear();
        // Calls scheduled by a running method wait for the next Run, even with zero delay.
        foreach (var c in calls) if (!c.cancelled && Time.time >= c.due) batch.Add(c);
        if (batch.Count == 0) return;
        batch.Sort(static (a, b) => a.due.CompareTo(b.due));
        foreach (var c in batch)
        {
            if (c.cancelled) continue;
            if (c.target.destroyed) { c.cancelled = true; continue; }
            // Updated before the call, so the method may cancel its own repetition. The step
            // counts from due, not from now: due 1.0 and repeat 0.5, run at 1.7, gives 1.5, which
            // fires on the next Run.
            if (c.repeat > 0f) c.due += c.repeat; else c.cancelled = true;
            try { Resolve(c.target.GetType(), c.method)!.Invoke(c.target, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, c.target); }
            catch (Exception e) { Log.Exception(e, c.target); }
        }
        batch.Clear();
        calls.RemoveAll(static c => c.cancelled);
    }

    /// <summary>
    /// Looks for a parameterless method, private ones included, from the concrete type upwards. A
    /// miss is cached as null too.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string name) => methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    });
}
