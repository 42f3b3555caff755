using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// The two halves of input: what hosts have fed since the last frame, and the snapshot the game reads during a frame.
/// The snapshot is taken at the start of every frame's input phase, so edges compare one frame with the one before,
/// and a press and release fed inside one frame still shows as held for that frame.
/// </summary>
internal static class InputState
{
    // Every key the enum names, whatever is added at its end.
    internal static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    internal const int ButtonCount = 3;
    internal const float MultiTapSeconds = 0.3f;
    internal const float MultiTapPixels = 40f;
    internal const int PublishOrder = -1000;
    internal const int MaxCharsPerFrame = 64;

    // Fed by the host since the last snapshot.
    private static readonly bool[] rawKeys = new bool[KeyCount];
    private static readonly bool[] keyLatch = new bool[KeyCount];
    private static readonly bool[] rawButtons = new bool[ButtonCount];
    private static readonly bool[] buttonLatch = new bool[ButtonCount];
    private static Vector2 rawPointer;
    private static float rawScroll;
    private static bool cancelTouch;
    private static float hostDelta = -1f;
    private static readonly char[] rawChars = new char[MaxCharsPerFrame];
    private static int rawCharCount;
    private static bool rawFocusLost;

    // The snapshot of this frame and of the one before.
    internal static readonly bool[] keys = new bool[KeyCount];
    internal static readonly bool[] prevKeys = new bool[KeyCount];
    internal static readonly bool[] buttons = new bool[ButtonCount];
    internal static readonly bool[] prevButtons = new bool[ButtonCount];
    internal static readonly Touch[] touches = new Touch[1];
    internal static int touchCount;
    internal static Vector2 pointer;
    internal static Vector2 scroll;
    internal static bool anyHeld, anyPressed;
    internal static int screenWidth = 540, screenHeight = 1170;
    /// <summary>Characters typed since the last snapshot ("" on frames without typing, so quiet frames allocate nothing).</summary>
    internal static string inputString = "";
    /// <summary>The host reported a loss of focus since the last snapshot.</summary>
    internal static bool focusLost;

    private static bool touchLive;
    private static float touchSinceChange;
    private static float lastTouchEnd = float.NegativeInfinity;
    private static Vector2 lastTouchEndPosition;
    private static int lastTapCount;

    private static int generation;
    private static readonly Action publish = Publish;
    private static readonly Action register = () => Runtime.AddPhaseHandler(FramePhase.Input, PublishOrder, publish);

    static InputState() => Runtime.AddResetHandler(Clear);

    /// <summary>Hooks the snapshot into this runtime generation's frame (cheap after the first call).</summary>
    internal static void Ensure() => Runtime.EnsureSystem(ref generation, register);

    // ---- feed ----

    internal static void BeginFrame(float unscaledDeltaTime) => hostDelta = unscaledDeltaTime;

    internal static void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(0, width);
        screenHeight = Math.Max(0, height);
    }

    internal static void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (down) keyLatch[k] = true;
        rawKeys[k] = down;
    }

    internal static void SetButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount) return;
        if (down) buttonLatch[button] = true;
        rawButtons[button] = down;
    }

    internal static void SetPointer(Vector2 positionTopLeft, bool leftDown)
    {
        rawPointer = positionTopLeft;
        SetButton(0, leftDown);
    }

    internal static void AddScroll(float delta) => rawScroll += delta;

    // Editing keys (Backspace, Enter, Tab) are keys, not text: control characters are dropped.
    internal static void AddChar(char c)
    {
        if (char.IsControl(c) || rawCharCount == MaxCharsPerFrame) return;
        rawChars[rawCharCount++] = c;
    }

    internal static void ReleaseAll()
    {
        Array.Clear(rawKeys);
        Array.Clear(keyLatch);
        Array.Clear(rawButtons);
        Array.Clear(buttonLatch);
        if (touchLive) cancelTouch = true;
        rawCharCount = 0;
        rawFocusLost = true;
    }

    internal static Vector2 ToScreen(Vector2 topLeft) => new(topLeft.X, screenHeight - topLeft.Y);

    // ---- snapshot ----

    private static void Publish()
    {
        float dt = hostDelta >= 0f ? hostDelta : Time.unscaledDeltaTime;
        hostDelta = -1f;

        bool held = false, pressed = false;
        for (int k = 1; k < KeyCount; k++)
        {
            bool was = keys[k];
            bool now = rawKeys[k] || keyLatch[k];
            keyLatch[k] = false;
            prevKeys[k] = was;
            keys[k] = now;
            held |= now;
            pressed |= now && !was;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            bool was = buttons[b];
            bool now = rawButtons[b] || buttonLatch[b];
            buttonLatch[b] = false;
            prevButtons[b] = was;
            buttons[b] = now;
            held |= now;
            pressed |= now && !was;
        }
        anyHeld = held;
        anyPressed = pressed;

        pointer = ToScreen(rawPointer);
        scroll = new Vector2(0f, rawScroll);
        rawScroll = 0f;
        UpdateTouch(dt);
        cancelTouch = false;

        inputString = rawCharCount == 0 ? "" : new string(rawChars, 0, rawCharCount);
        rawCharCount = 0;
        focusLost = rawFocusLost;
        rawFocusLost = false;
    }

    // The mouse is finger 0: a touch lives while the left button is held, and for the frame it lifts.
    private static void UpdateTouch(float dt)
    {
        ref var t = ref touches[0];
        if (touchLive && t.phase is TouchPhase.Ended or TouchPhase.Canceled) touchLive = false;
        bool down = buttons[0];
        float now = Time.unscaledTime;
        if (down && !touchLive && !cancelTouch)
        {
            bool follows = now - lastTouchEnd <= MultiTapSeconds && Vector2.Distance(pointer, lastTouchEndPosition) <= MultiTapPixels;
            t = new Touch
            {
                fingerId = 0,
                position = pointer,
                startPosition = pointer,
                deltaPosition = Vector2.Zero,
                deltaTime = 0f,
                tapCount = follows ? lastTapCount + 1 : 1,
                phase = TouchPhase.Began,
            };
            touchLive = true;
            touchSinceChange = 0f;
        }
        else if (touchLive)
        {
            var delta = pointer - t.position;
            touchSinceChange += dt;
            t.deltaPosition = delta;
            t.position = pointer;
            t.deltaTime = touchSinceChange;
            if (cancelTouch) t.phase = TouchPhase.Canceled;
            else if (!down) t.phase = TouchPhase.Ended;
            else t.phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            if (t.phase != TouchPhase.Stationary) touchSinceChange = 0f;
            if (t.phase == TouchPhase.Ended)
            {
                lastTouchEnd = now;
                lastTouchEndPosition = pointer;
                lastTapCount = t.tapCount;
            }
            else if (t.phase == TouchPhase.Canceled)
            {
                lastTouchEnd = float.NegativeInfinity;
                lastTapCount = 0;
            }
        }
        touchCount = touchLive ? 1 : 0;
    }

    private static void Clear()
    {
        Array.Clear(rawKeys); Array.Clear(keyLatch); Array.Clear(rawButtons); Array.Clear(buttonLatch);
        Array.Clear(keys); Array.Clear(prevKeys); Array.Clear(buttons); Array.Clear(prevButtons);
        rawPointer = pointer = scroll = Vector2.Zero;
        rawScroll = 0f;
        cancelTouch = false;
        hostDelta = -1f;
        touches[0] = default;
        touchCount = 0;
        touchLive = false;
        touchSinceChange = 0f;
        lastTouchEnd = float.NegativeInfinity;
        lastTouchEndPosition = Vector2.Zero;
        lastTapCount = 0;
        anyHeld = anyPressed = false;
        rawCharCount = 0;
        inputString = "";
        rawFocusLost = focusLost = false;
        // The screen size belongs to the window, not to the world: it survives a reset.
    }
}
