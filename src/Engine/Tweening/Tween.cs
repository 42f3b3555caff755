namespace Handheld.Engine.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/> of them.
/// <para>
/// Timing: a tween's first update happens in the tween phase of the frame after the one that created it;
/// that update is its time zero (start values are read then, after any delay). Each later update first
/// advances the time by the frame's delta (game or unscaled, times <see cref="timeScale"/>), then writes
/// the value for the new time, then fires the callbacks of what it passed, then OnUpdate, then OnComplete
/// in the same update when the end was reached. A frame that jumps over several loops or sequence
/// callbacks fires each of them once, in time order.
/// </para>
/// <para>
/// Handles are never recycled: once killed (by <see cref="Kill"/>, on completion while auto-kill is on,
/// through its link or by <see cref="Tweens"/>), a tween stays dead and every control call on it is ignored.
/// A tween added to a sequence is driven by it and cannot be controlled on its own.
/// </para>
/// </summary>
public abstract partial class Tween
{
    // Loops per update are bounded so that a tiny looping duration cannot stall a frame.
    private const int MaxPassesPerMove = 1000;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal bool unscaled;
    internal bool autoKill = true;
    internal Ease ease;
    internal float easeParam = float.NaN, easePeriod = float.NaN;
    internal Func<float, float>? customEase;
    private float scale = 1f;
    internal object? targetRef;
    internal EngineObject? targetObject;
    internal object? idRef;
    internal SceneObject? link;
    internal LinkBehaviour linkBehaviour;
    internal bool pausedByLink;
    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    internal Sequence? parent;
    internal int createdFrame;
    internal bool killed, playing = true, begun, started, complete, passFresh = true;
    internal float delayElapsed;
    internal int passIndex;
    internal float passPos;
    internal int moveVersion;

    private protected Tween(float duration, Ease ease)
    {
        this.duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        this.ease = ease;
        autoKill = Tweens.DefaultAutoKill;
        TweenRunner.Register(this);
    }

    // ---- state ----

    /// <summary>Speed multiplier of this tween's clock (0 holds it). Ignored for tweens inside a sequence.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>What <see cref="Tweens.Kill"/> and the other by-target controls match (shortcuts set their transform).</summary>
    public object? target => targetRef;

    public object? id => idRef;

    /// <summary>True while the tween runs on unscaled time (it keeps moving while the time scale is 0).</summary>
    public bool isIndependentUpdate => unscaled;

    /// <summary>False once killed (a tween in a sequence dies with its sequence).</summary>
    public bool IsActive() => !killed && (parent is null || parent.IsActive());

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying() => IsActive() && !complete && (parent is null ? playing : parent.IsPlaying());

    public bool IsComplete() => complete;

    /// <summary>True once the tween has read its start values (its first update after the delay).</summary>
    public bool IsStarted() => started;

    public bool IsInSequence() => parent is not null;

    /// <summary>Seconds played, not counting the delay: over all loops, or within the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (!includeLoops) return passPos;
        return (float)(passIndex * (double)duration + passPos);
    }

    /// <summary>Length of one loop, or of all loops (infinity for infinite loops). The delay is not included.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return duration;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    public float Delay() => delay;

    /// <summary>The loop count (-1 for infinite).</summary>
    public int Loops() => loops;

    public int CompletedLoops() => complete ? Math.Max(loops, 0) : passIndex;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : duration * (double)loops;

    internal double Position => passIndex * (double)duration + passPos;

    /// <summary>The time a tween takes inside a sequence: its delay, then all its loops.</summary>
    internal float SpanInParent => delay + (float)FullDuration;

    internal bool IsTargetDead() => targetObject is { destroyed: true } || link is { destroyed: true };

    // ---- control ----

    /// <summary>Resumes a paused tween. Does nothing on a complete one (use <see cref="Restart"/>).</summary>
    public Tween Play()
    {
        if (killed || complete || NestedControl()) return this;
        pausedByLink = false;
        if (!playing)
        {
            playing = true;
            Invoke(onPlay);
        }
        return this;
    }

    public Tween Pause()
    {
        if (killed || NestedControl()) return this;
        if (playing)
        {
            playing = false;
            Invoke(onPause);
        }
        return this;
    }

    public void TogglePause()
    {
        if (playing) Pause();
        else Play();
    }

    /// <summary>Jumps back to the start (start values written, no callbacks), pauses, and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed || NestedControl()) return;
        Rewind(includeDelay);
        Play();
    }

    /// <summary>Jumps back to the start (start values written, no callbacks) and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (killed || NestedControl()) return;
        playing = false;
        if (started) MoveTo(0, false, false);
        if (killed) return;
        complete = false;
        passIndex = 0;
        passPos = 0f;
        passFresh = true;
        begun = false;
        if (includeDelay) delayElapsed = 0f;
    }

    /// <summary>
    /// Jumps to the end: the end values are written, OnComplete fires once, and the tween is killed when
    /// auto-kill is on. With <paramref name="withCallbacks"/> the sequence callbacks and loop completions
    /// between here and the end fire too (in order). An infinitely looping tween ends at the end of its
    /// current loop (for yoyo loops, once it is back at its start value).
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (killed || complete || NestedControl()) return;
        begun = true;
        delayElapsed = delay;
        if (!started)
        {
            Startup(true);
            if (killed || complete) return;
        }
        int before = moveVersion;
        bool done;
        if (loops < 0)
        {
            int endPass = passIndex + 1;
            if (loopType == LoopType.Yoyo && (passIndex & 1) == 0) endPass++;
            MoveTo(endPass * (double)duration, withCallbacks, true);
            if (killed || moveVersion != before + 1) return;
            complete = true;
            done = true;
        }
        else
        {
            done = MoveTo(FullDuration, withCallbacks, false);
            if (killed || moveVersion != before + 1) return;
        }
        if (done) FinishCompletion();
    }

    /// <summary>Kills the tween (OnKill fires once); with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && parent is null && !this.complete)
        {
            Complete();
            if (killed) return;
        }
        killed = true;
        playing = false;
        OnKilled();
        Invoke(onKill);
    }

    /// <summary>
    /// Moves to <paramref name="to"/> seconds (over all loops, after the delay) and writes the values there,
    /// firing no sequence callbacks; landing on the end completes the tween. Pauses unless <paramref name="andPlay"/>.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (killed || NestedControl()) return;
        begun = true;
        delayElapsed = delay;
        if (!started)
        {
            Startup(true);
            if (killed) return;
        }
        int before = moveVersion;
        bool done = MoveTo(to, false, false);
        if (killed || moveVersion != before + 1) return;
        if (andPlay) Play();
        else playing = false;
        if (done) FinishCompletion();
    }

    private bool NestedControl()
    {
        if (parent is null) return false;
        Log.Warning("A tween inside a sequence is controlled by its sequence; control the sequence instead.", targetRef);
        return true;
    }

    // ---- updating ----

    /// <summary>One update from the runner: link and target checks, then time.</summary>
    internal void RunnerUpdate(int frame, float unscaledDt, float scaledDt)
    {
        if (link is { } o && !ApplyLink(o)) return;
        if (targetObject is { destroyed: true })
        {
            // The target is gone: stop without touching it again.
            Kill();
            return;
        }
        if (!playing || complete || frame == createdFrame) return;
        Advance((unscaled ? unscaledDt : scaledDt) * scale);
    }

    /// <summary>Applies the link's rule; false when the tween must not update this frame.</summary>
    private bool ApplyLink(SceneObject o)
    {
        if (o.destroyed) { Kill(); return false; }
        bool active = o.activeInHierarchy;
        switch (linkBehaviour)
        {
            case LinkBehaviour.KillOnDisable:
                if (!active) { Kill(); return false; }
                break;
            case LinkBehaviour.CompleteOnDisable:
                if (!active && !complete) { Complete(); return !killed; }
                break;
            case LinkBehaviour.PauseOnDisable:
                if (!active && playing) Pause();
                break;
            case LinkBehaviour.PauseOnDisablePlayOnEnable:
                if (!active)
                {
                    if (playing) { Pause(); pausedByLink = true; }
                }
                else if (pausedByLink)
                {
                    Play();
                }
                break;
        }
        return !killed;
    }

    internal void Advance(float dt)
    {
        if (!begun)
        {
            begun = true;
            dt = 0f;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (!started)
        {
            Startup(true);
            if (killed || !playing || complete) return;
        }
        int before = moveVersion;
        bool done = MoveTo(Position + dt, true, false);
        if (killed || moveVersion != before + 1) return;
        if (done) FinishCompletion();
    }

    internal void Startup(bool fireOnStart)
    {
        started = true;
        begun = true;
        passIndex = 0;
        passPos = 0f;
        passFresh = true;
        complete = false;
        OnStartup();
        if (fireOnStart) Invoke(onStart);
    }

    internal void FinishCompletion()
    {
        Invoke(onComplete);
        if (autoKill && complete && !killed && parent is null) Kill();
    }

    /// <summary>
    /// Moves the playhead to <paramref name="target"/> seconds over all loops, pass by pass, in either
    /// direction. Returns true when this move reached the end of the last loop. A callback that controls
    /// this tween again (kill, restart, goto) ends the move at once; its own call has set the state.
    /// </summary>
    internal bool MoveTo(double target, bool callbacks, bool holdAtPassEnd)
    {
        int version = ++moveVersion;
        double d = duration;
        if (target < 0 || double.IsNaN(target)) target = 0;
        if (loops > 0)
        {
            double full = d * loops;
            if (target > full) target = full;
        }
        bool completed = false;
        double current = Position;
        if (target >= current)
        {
            if (complete) return false;
            int passes = 0;
            while (true)
            {
                double passStart = passIndex * d;
                double passEnd = passStart + d;
                if (target >= passEnd)
                {
                    EvaluatePass(passPos, (float)d, callbacks, true);
                    if (Aborted(version)) return false;
                    passPos = (float)d;
                    if (callbacks)
                    {
                        Invoke(onStepComplete);
                        if (Aborted(version)) return false;
                    }
                    if (loops > 0 && passIndex >= loops - 1) { complete = true; completed = true; break; }
                    if (holdAtPassEnd && target <= passEnd) break;
                    bool zeroLength = d <= 0;
                    if (++passes >= MaxPassesPerMove && !zeroLength) { BeginPass(passIndex + 1); break; }
                    BeginPass(passIndex + 1);
                    if (Aborted(version)) return false;
                    // An infinitely looping zero-length tween plays one loop per update.
                    if (zeroLength && loops < 0) break;
                }
                else
                {
                    float to = (float)(target - passStart);
                    EvaluatePass(passPos, to, callbacks, false);
                    if (Aborted(version)) return false;
                    passPos = to;
                    break;
                }
            }
        }
        else
        {
            complete = false;
            while (true)
            {
                double passStart = passIndex * d;
                if (target < passStart && passIndex > 0)
                {
                    EvaluatePass(passPos, 0f, callbacks, false);
                    if (Aborted(version)) return false;
                    passIndex--;
                    passPos = (float)d;
                    passFresh = true;
                    OnEnterPassFromEnd();
                    if (Aborted(version)) return false;
                }
                else
                {
                    float to = (float)Math.Max(0, target - passStart);
                    EvaluatePass(passPos, to, callbacks, false);
                    if (Aborted(version)) return false;
                    passPos = to;
                    break;
                }
            }
        }
        if (callbacks)
        {
            Invoke(onUpdate);
            if (Aborted(version)) return false;
        }
        return completed;
    }

    private bool Aborted(int version) => killed || version != moveVersion;

    private void BeginPass(int index)
    {
        passIndex = index;
        passPos = 0f;
        passFresh = true;
        OnBeginPass();
    }

    /// <summary>Moves within the current pass; yoyo's backward passes run the tween's own time in reverse.</summary>
    private void EvaluatePass(float from, float to, bool callbacks, bool finishing)
    {
        bool reversed = loopType == LoopType.Yoyo && (passIndex & 1) == 1;
        float d = duration;
        float a = reversed ? d - from : from;
        float b = reversed ? d - to : to;
        bool inclusive = passFresh;
        passFresh = false;
        // Only meaningful for zero-length tweens: whether this evaluation lands on the end state.
        bool atEnd = finishing != reversed;
        Evaluate(a, b, inclusive, callbacks, atEnd);
    }

    /// <summary>
    /// Writes the state at own time <paramref name="to"/>, coming from <paramref name="from"/>. When
    /// <paramref name="inclusive"/>, something exactly at <paramref name="from"/> counts as passed (a pass just began).
    /// </summary>
    internal abstract void Evaluate(float from, float to, bool inclusive, bool callbacks, bool atEnd);

    /// <summary>First update: read start values (tweeners) or order the timeline (sequences).</summary>
    internal abstract void OnStartup();

    /// <summary>A new pass begins at its start (restart and incremental sequences rewind their children here).</summary>
    internal virtual void OnBeginPass() { }

    /// <summary>Moving backwards, an earlier pass is entered at its end.</summary>
    internal virtual void OnEnterPassFromEnd() { }

    internal virtual void OnKilled() { }

    /// <summary>The first loop boundary (own time over all loops) after <paramref name="after"/> and before <paramref name="limit"/>, else the limit.</summary>
    internal virtual float NextEventInside(float after, float limit)
    {
        if (duration <= 0f || (loops > 0 && loops <= 1)) return limit;
        float k = MathF.Floor(after / duration) + 1f;
        float t = k * duration;
        return t > after && t < limit ? t : limit;
    }

    /// <summary>The last loop boundary before <paramref name="before"/> and after <paramref name="limit"/>, else the limit.</summary>
    internal virtual float PreviousEventInside(float before, float limit)
    {
        if (duration <= 0f || (loops > 0 && loops <= 1)) return limit;
        float k = MathF.Ceiling(before / duration) - 1f;
        float t = k * duration;
        return t < before && t > limit ? t : limit;
    }

    /// <summary>Resets a tween inside a sequence to its untouched start state (its start values are kept).</summary>
    internal void ResetNested()
    {
        passIndex = 0;
        passPos = 0f;
        passFresh = true;
        complete = false;
    }

    internal bool AtRest => passFresh && passIndex == 0 && passPos == 0f && !complete;

    internal float EaseValue(float p)
    {
        if (customEase is { } f) return f(p);
        return Eases.Evaluate(ease, p, easeParam, easePeriod);
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, targetRef ?? this); }
    }

    internal void EnsureTimingEditable(string what)
    {
        if (parent is not null || begun || started)
            throw new InvalidOperationException($"{what} can only be set before the tween starts and before it joins a sequence.");
    }

    public override string ToString() =>
        $"{GetType().Name}({(targetRef is null ? "no target" : targetRef.ToString())}, {duration}s)";
}
