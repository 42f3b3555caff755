using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// The touch-gesture service: recognizers added here are updated once per frame, in the input phase right after
/// the input snapshot, in the order they were added. Adding and removing during a callback is safe.
/// </summary>
public static class Gestures
{
    internal const int UpdateOrder = InputState.PublishOrder + 100;

    private static readonly List<GestureRecognizer> recognizers = new();
    private static GestureRecognizer[] running = new GestureRecognizer[8];
    private static bool changed;
    private static int generation;
    private static readonly Action update = Update;
    private static readonly Action register = () => Runtime.AddPhaseHandler(FramePhase.Input, UpdateOrder, update);

    static Gestures() => Runtime.AddResetHandler(Clear);

    /// <summary>Whether touches are drawn on screen for demonstrations; the game switches it off.</summary>
    public static bool ShowTouches { get; set; } = true;

    /// <summary>
    /// Answers whether a screen point (bottom-left pixels) lies over an interface control that takes the touch.
    /// Set by the interface's event system; kept across runtime resets.
    /// </summary>
    public static Func<Vector2, bool>? TouchBlocker { get; set; }

    public static int Count => recognizers.Count;

    public static bool Contains(GestureRecognizer recognizer) => recognizers.Contains(recognizer);

    /// <summary>Starts updating <paramref name="recognizer"/> (once, however often it is added).</summary>
    public static void Add(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        InputState.Ensure();
        Runtime.EnsureSystem(ref generation, register);
        if (recognizers.Contains(recognizer)) return;
        recognizer.Reset();
        recognizers.Add(recognizer);
        changed = true;
    }

    /// <summary>Stops updating it; it goes back to Possible without raising anything.</summary>
    public static bool Remove(GestureRecognizer recognizer)
    {
        if (!recognizers.Remove(recognizer)) return false;
        recognizer.Reset();
        changed = true;
        return true;
    }

    private static void Update()
    {
        int n = recognizers.Count;
        if (n == 0) return;
        if (changed || running.Length < n)
        {
            if (running.Length < n) running = new GestureRecognizer[Math.Max(n, running.Length * 2)];
            recognizers.CopyTo(running);
            changed = false;
        }
        float now = Time.unscaledTime, dt = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            // Skip one removed by an earlier recognizer's callback in this same frame.
            if (changed && !recognizers.Contains(r)) continue;
            r.Step(now, dt);
        }
    }

    private static void Clear()
    {
        recognizers.Clear();
        Array.Clear(running);
        changed = false;
        ShowTouches = true;
    }
}
