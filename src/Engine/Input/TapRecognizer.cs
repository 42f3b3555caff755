using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// A quick touch and lift. It ends (succeeds) when the finger lifts within <see cref="MaxDurationSeconds"/> of the
/// touch-down without having strayed more than <see cref="MaxMovementPixels"/> from it; it fails as soon as either
/// limit is passed, while the finger is still down. Times are unscaled (taps work while the game is paused).
/// </summary>
public sealed class TapRecognizer : GestureRecognizer
{
    private Vector2 start;
    private float startTime;

    public float MaxDurationSeconds { get; set; } = 0.5f;

    public float MaxMovementPixels { get; set; } = 20f;

    /// <summary>The touch's tap count when the last tap ended (2 for the second of a quick double tap).</summary>
    public int TapCount { get; private set; }

    protected override void Process(float now, float dt)
    {
        if (!IsTracking)
        {
            if (!TryNewTouch(out var first)) return;
            Track(first.fingerId);
            start = first.position;
            startTime = now;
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
        DeltaX = t.deltaPosition.X;
        DeltaY = t.deltaPosition.Y;
        FocusX = t.position.X;
        FocusY = t.position.Y;
        if (Vector2.Distance(t.position, start) > MaxMovementPixels || now - startTime > MaxDurationSeconds)
        {
            StopTracking();
            SetState(GestureState.Failed);
            return;
        }
        if (t.phase == TouchPhase.Ended)
        {
            StopTracking();
            TapCount = t.tapCount;
            SetState(GestureState.Ended);
        }
    }
}
