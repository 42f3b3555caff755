using System.Numerics;

namespace Handheld.Engine.Input;

public enum GestureState
{
    /// <summary>Waiting: no gesture in progress (a touch may be watched to see whether it becomes one).</summary>
    Possible,
    /// <summary>The gesture was recognised this frame.</summary>
    Began,
    /// <summary>The gesture goes on (a pan keeps this state while the finger is down, moving or not).</summary>
    Executing,
    /// <summary>The gesture finished this frame (a pan's finger lifted, a tap completed).</summary>
    Ended,
    /// <summary>The touch turned out not to be this gesture, or was cancelled.</summary>
    Failed,
}

/// <summary>
/// A touch gesture read from <see cref="Input"/> once per frame by <see cref="Gestures"/>. Positions and deltas are
/// screen pixels with y growing upward. <see cref="StateUpdated"/> is raised on every change of state and, while
/// executing, on every frame with movement. Ended and Failed last one frame, then the recognizer is Possible again.
/// </summary>
public abstract class GestureRecognizer
{
    private int trackedFinger = -1;

    public GestureState State { get; private set; }

    /// <summary>A disabled recognizer fails a gesture in progress and ignores touches.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Touches that start over an interface control (see <see cref="Gestures.TouchBlocker"/>) are ignored.</summary>
    public bool IgnoreTouchesOverUI { get; set; } = true;

    /// <summary>Raised with this recognizer whenever its state changes (and, for a pan, as it moves).</summary>
    public event Action<GestureRecognizer>? StateUpdated;

    /// <summary>The gesture's centre: the tracked finger's position.</summary>
    public float FocusX { get; protected set; }
    public float FocusY { get; protected set; }
    public Vector2 Focus => new(FocusX, FocusY);

    /// <summary>Movement of the focus since the last frame (zero on frames without movement).</summary>
    public float DeltaX { get; protected set; }
    public float DeltaY { get; protected set; }
    public Vector2 Delta => new(DeltaX, DeltaY);

    /// <summary>Began or Executing.</summary>
    public bool InProgress => State is GestureState.Began or GestureState.Executing;

    /// <summary>The finger being watched, or −1.</summary>
    public int TrackedFingerId => trackedFinger;

    /// <summary>Back to Possible without raising anything (the tracked touch is dropped).</summary>
    public void Reset()
    {
        State = GestureState.Possible;
        trackedFinger = -1;
        DeltaX = DeltaY = 0f;
        OnReset();
    }

    internal void Step(float now, float dt)
    {
        if (State is GestureState.Ended or GestureState.Failed) State = GestureState.Possible;
        DeltaX = DeltaY = 0f;
        if (!Enabled)
        {
            bool wasInProgress = InProgress || trackedFinger >= 0;
            trackedFinger = -1;
            if (wasInProgress) SetState(GestureState.Failed);
            return;
        }
        Process(now, dt);
    }

    /// <summary>One frame of recognition; the snapshot of this frame's touches is in <see cref="Input"/>.</summary>
    protected abstract void Process(float now, float dt);

    protected virtual void OnReset() { }

    protected void SetState(GestureState state)
    {
        State = state;
        var handler = StateUpdated;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>Sets the state without raising <see cref="StateUpdated"/>.</summary>
    protected void SetStateSilently(GestureState state) => State = state;

    protected bool IsTracking => trackedFinger >= 0;

    protected void Track(int fingerId) => trackedFinger = fingerId;

    protected void StopTracking() => trackedFinger = -1;

    /// <summary>A touch that began this frame and may start a gesture.</summary>
    protected bool TryNewTouch(out Touch touch)
    {
        var all = Input.touches;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].phase != TouchPhase.Began) continue;
            if (IgnoreTouchesOverUI && Gestures.TouchBlocker is { } blocked && blocked(all[i].position)) continue;
            touch = all[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>This frame's state of the tracked finger.</summary>
    protected bool TryTrackedTouch(out Touch touch)
    {
        var all = Input.touches;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].fingerId != trackedFinger) continue;
            touch = all[i];
            return true;
        }
        touch = default;
        return false;
    }
}
