using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>One pointer as seen this frame: id, position in screen pixels (bottom-left origin), held or not.</summary>
public struct PointerSample
{
    public int pointerId;
    public Vector2 position;
    public bool pressed;
    /// <summary>True for a mouse: it hovers (enter and exit) while not pressed. Touches exist only while down.</summary>
    public bool hovers;
    /// <summary>The touch was cut off (focus lost): it is released without a click.</summary>
    public bool canceled;

    public PointerSample(int pointerId, Vector2 position, bool pressed, bool hovers = false, bool canceled = false)
    {
        this.pointerId = pointerId;
        this.position = position;
        this.pressed = pressed;
        this.hovers = hovers;
        this.canceled = canceled;
    }
}

/// <summary>Where the event system reads pointers from each frame (the input system, or a script in tests).</summary>
public interface IPointerSource
{
    /// <summary>Writes the current pointers into <paramref name="into"/> and returns how many there are.</summary>
    int GetPointers(Span<PointerSample> into);

    /// <summary>Wheel movement this frame (positive: away from the user), for the hovering pointer.</summary>
    Vector2 scrollDelta { get; }
}

/// <summary>
/// Pointers from the input system: every touch (the mouse is touch 0 while its button is down), and the
/// mouse hovering as pointer 0 while no touch is down.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    public static readonly InputPointerSource Instance = new();

    public Vector2 scrollDelta => Input.Input.mouseScrollDelta;

    public int GetPointers(Span<PointerSample> into)
    {
        var touches = Input.Input.touches;
        int n = 0;
        bool zero = false;
        for (int i = 0; i < touches.Length && n < into.Length; i++)
        {
            var t = touches[i];
            bool up = t.phase is Input.TouchPhase.Ended or Input.TouchPhase.Canceled;
            into[n++] = new PointerSample(t.fingerId, t.position, !up, hovers: t.fingerId == 0, canceled: t.phase == Input.TouchPhase.Canceled);
            if (t.fingerId == 0) zero = true;
        }
        if (!zero && n < into.Length)
        {
            var m = Input.Input.mousePosition;
            into[n++] = new PointerSample(0, new Vector2(m.X, m.Y), false, hovers: true);
        }
        return n;
    }
}

/// <summary>Pointers set by hand: tests, demos and hosts without an input system.</summary>
public sealed class ManualPointerSource : IPointerSource
{
    private readonly List<PointerSample> pointers = new();

    public Vector2 scrollDelta { get; set; }

    /// <summary>Puts pointer <paramref name="pointerId"/> at a position, held or not.</summary>
    public void Set(int pointerId, Vector2 position, bool pressed, bool hovers = false)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == pointerId) { pointers[i] = new PointerSample(pointerId, position, pressed, hovers); return; }
        pointers.Add(new PointerSample(pointerId, position, pressed, hovers));
    }

    public void Press(Vector2 position, int pointerId = 0) => Set(pointerId, position, true);

    public void Move(Vector2 position, int pointerId = 0)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == pointerId) { var p = pointers[i]; p.position = position; pointers[i] = p; return; }
        pointers.Add(new PointerSample(pointerId, position, false));
    }

    /// <summary>Lifts a pointer (a touch then disappears after the frame that saw the release).</summary>
    public void Release(int pointerId = 0)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == pointerId) { var p = pointers[i]; p.pressed = false; pointers[i] = p; return; }
    }

    public void Remove(int pointerId) => pointers.RemoveAll(p => p.pointerId == pointerId);

    public void Clear() => pointers.Clear();

    public int GetPointers(Span<PointerSample> into)
    {
        int n = Math.Min(into.Length, pointers.Count);
        for (int i = 0; i < n; i++) into[i] = pointers[i];
        return n;
    }
}
