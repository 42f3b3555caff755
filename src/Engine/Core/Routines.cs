/*
 * Steps coroutine-style routines: IEnumerator bodies whose yielded values say what to wait for.
 * Start files a new Routine with its owner and in the running list, then steps it at once. Step
 * advances the body until a yielded value calls for a wait, and records that wait in the routine's
 * fields. RunFrame, RunEndOfFrame and RunFixed each pass a test of those fields to RunWhere, which
 * steps the routines that are due. Stopping only marks a routine done; RunWhere drops it from the
 * running list later.
 */
using System.Collections;

namespace Handheld.Engine;

/// <summary>Waits a routine can yield. <c>yield return null</c> waits one frame.</summary>
public sealed class WaitForEndOfFrame { }

public sealed class WaitForFixedUpdate { }

/// <summary>Waits this many seconds of game time (stopped while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds = seconds;
}

/// <summary>Waits this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float waitTime = seconds;
}

/// <summary>A wait that holds while <see cref="keepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    /// <summary>
    /// Done from the start, so a routine that yields it carries on within the same Step.
    /// </summary>
    internal static readonly Routine Finished = new(null, null) { done = true };

    internal readonly Behaviour? owner;
    /// <summary>
    /// The top enumerator is the one being advanced; those below it resume when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal bool done;
    internal WaitKind wait;
    /// <summary>
    /// In game time for GameTime and in real time for RealTime, so it means nothing without wait.
    /// </summary>
    internal double waitUntil;
    internal int waitFrame;
    internal object? waitObject;

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        this.owner = owner;
        if (body is not null) stack.Push(body);
    }

    public bool IsRunning => !done;

    /// <summary>
    /// Does not touch the running list, because a routine can be stopped while RunWhere is walking
    /// its batch.
    /// </summary>
    internal void Stop()
    {
        done = true;
        stack.Clear();
        waitObject = null;
    }
}

internal enum WaitKind { NextFrame, EndOfFrame, Fixed, GameTime, RealTime, Custom, Routine }

/// <summary>Steps the running routines at their points of the frame.</summary>
internal static class Routines
{
    private static readonly List<Routine> running = new();
    private static readonly List<Routine> batch = new();

    public static void Reset() { foreach (var r in running) r.Stop(); running.Clear(); }

    /// <summary>
    /// The routine is listed with its owner before the first step, so a StopAll made from inside
    /// its body reaches it. A body that never has to wait is already done when this returns.
    /// </summary>
    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        running.Add(r);
        Step(r); // runs up to the first yield now
        return r;
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.routines is null) return;
        foreach (var r in owner.routines) r.Stop();
        owner.routines.Clear();
    }

    /// <summary>
    /// A routine that yields null in frame 10 is due only once frameCount is 11, so one started in
    /// an Update does not resume later in the same frame.
    /// </summary>
    public static void RunFrame() => RunWhere(static r => r.wait switch
    {
        WaitKind.NextFrame => Time.frameCount > r.waitFrame,
        WaitKind.GameTime => Time.time >= r.waitUntil,
        WaitKind.RealTime => Time.realtimeSinceStartupAsDouble >= r.waitUntil,
        WaitKind.Custom => !((CustomYieldInstruction)r.waitObject!).keepWaiting,
        WaitKind.Routine => !((Routine)r.waitObject!).IsRunning,
        _ => false,
    });

    public static void RunEndOfFrame() => RunWhere(static r => r.wait == WaitKind.EndOfFrame);

    public static void RunFixed() => RunWhere(static r => r.wait == WaitKind.Fixed);

    /// <summary>
    /// Walks a copy, because stepping a routine may start others and grow the running list. Those
    /// have had their first step in Start and are not looked at again in this pass.
    /// </summary>
    private static void RunWhere(Func<Routine, bool> due)
    {
        if (running.Count == 0) return;
        batch.Clear();
        batch.AddRange(running);
        foreach (var r in batch)
        {
            if (r.done) continue;
            bool ready;
            // The test can run a caller's predicate through keepWaiting; if that throws, only this
            // routine is stopped.
            try { ready = due(r); }
            catch (Exception e) { Log.Exception(e, r.owner); r.Stop(); continue; }
            if (ready) Step(r);
        }
        batch.Clear();
        running.RemoveAll(static r => r.done);
    }

    private static void Step(Routine r)
    {
        while (!r.done && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.owner);
                Finish(r);
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (r.done) return; // stopped from inside
            if (!moved)
            {
                // The enclosing enumerator goes on in the same step, so the end of a nested one
                // costs no frame.
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    r.wait = WaitKind.NextFrame; r.waitFrame = Time.frameCount; return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.wait = WaitKind.Fixed; return;
                case WaitForSeconds w:
                    r.wait = WaitKind.GameTime; r.waitUntil = Time.time + w.seconds;
                    // Without this, a wait of 0 begun in an Update would already be due when
                    // RunFrame runs later in that frame.
                    if (w.seconds <= 0f) { r.wait = WaitKind.NextFrame; r.waitFrame = Time.frameCount; }
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = WaitKind.RealTime; r.waitUntil = Time.realtimeSinceStartupAsDouble + w.waitTime; return;
                case CustomYieldInstruction c:
                    // A condition that is already met costs no frame: the loop moves straight on
                    // to the next yield.
                    if (!c.keepWaiting) continue;
                    r.wait = WaitKind.Custom; r.waitObject = c; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.wait = WaitKind.Routine; r.waitObject = other; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    r.wait = WaitKind.NextFrame; r.waitFrame = Time.frameCount; return;
            }
        }
        Finish(r);
    }

    private static void Finish(Routine r)
    {
        r.Stop();
        r.owner?.routines?.Remove(r);
    }
}
