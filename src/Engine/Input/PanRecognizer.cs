using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// A one-finger drag. It begins once the finger has moved more than <see cref="ThresholdPixels"/> from where it
/// touched down (so a threshold of 0 begins on the first movement), then executes while the finger stays down
/// and ends when it lifts. A touch that lifts before beginning, or is cancelled, fails the pan.
/// The deltas of Began and the Executing frames add up to the whole movement since the touch-down.
/// </summary>
public sealed class PanRecognizer : GestureRecognizer
{
    private Vector2 start, last;

    /// <summary>Movement in pixels a touch must exceed before the pan begins.</summary>
    public float ThresholdPixels { get; set; } = 8f;

    /// <summary>Where the finger touched down.</summary>
    public Vector2 StartFocus => start;

    /// <summary>The focus minus the touch-down point.</summary>
    public float DistanceX => FocusX - start.X;
    public float DistanceY => FocusY - start.Y;

    /// <summary>Pixels per second of the last frame's movement.</summary>
    public float VelocityX { get; private set; }
    public float VelocityY { get; private set; }

    protected override void OnReset() => VelocityX = VelocityY = 0f;

    protected override void Process(float now, float dt)
    {
        VelocityX = VelocityY = 0f;
        if (!IsTracking)
        {
            if (!TryNewTouch(out var first)) return;
            Track(first.fingerId);
            start = last = first.position;
            FocusX = first.position.X;
            FocusY = first.position.Y;
            return;
        }
        if (!TryTrackedTouch(out var t) || t.phase == TouchPhase.Canceled)
        {
            StopTracking();
            SetState(GestureState.Failed);
            return;
        }
        var p = t.position;
        var step = p - last;
        last = p;
        FocusX = p.X;
        FocusY = p.Y;

        if (State == GestureState.Possible)
        {
            if (t.phase == TouchPhase.Ended)
            {
                StopTracking();
                SetState(GestureState.Failed);
                return;
            }
            if (Vector2.Distance(p, start) > MathF.Max(0f, ThresholdPixels))
            {
                // Report all the movement up to now, so the deltas of a whole pan sum to its displacement.
                SetDelta(p - start, dt);
                SetState(GestureState.Began);
            }
            return;
        }

        SetDelta(step, dt);
        if (t.phase == TouchPhase.Ended)
        {
            StopTracking();
            SetState(GestureState.Ended);
        }
        else if (State == GestureState.Began || step != Vector2.Zero)
        {
            SetState(GestureState.Executing);
        }
    }

    private void SetDelta(Vector2 d, float dt)
    {
        DeltaX = d.X;
        DeltaY = d.Y;
        if (dt > 0f)
        {
            VelocityX = d.X / dt;
            VelocityY = d.Y / dt;
        }
    }
}
