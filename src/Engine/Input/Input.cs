using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// What the game reads of the keyboard, the mouse and touches during a frame. Everything is a snapshot taken at
/// the start of the frame; "Down" and "Up" are edges against the frame before. The mouse is touch 0.
/// Screen positions are pixels with the origin at the bottom-left.
/// </summary>
public static class Input
{
    public static bool GetKey(Key key)
    {
        InputState.Ensure();
        int k = (int)key;
        return (uint)k < InputState.KeyCount && InputState.keys[k];
    }

    public static bool GetKeyDown(Key key)
    {
        InputState.Ensure();
        int k = (int)key;
        return (uint)k < InputState.KeyCount && InputState.keys[k] && !InputState.prevKeys[k];
    }

    public static bool GetKeyUp(Key key)
    {
        InputState.Ensure();
        int k = (int)key;
        return (uint)k < InputState.KeyCount && !InputState.keys[k] && InputState.prevKeys[k];
    }

    /// <summary>Any key or mouse button is held.</summary>
    public static bool anyKey { get { InputState.Ensure(); return InputState.anyHeld; } }

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool anyKeyDown { get { InputState.Ensure(); return InputState.anyPressed; } }

    /// <summary>The characters typed this frame, in order ("" when none). Editing keys are not in it: read them as keys.</summary>
    public static string inputString { get { InputState.Ensure(); return InputState.inputString; } }

    /// <summary>The pointer in screen pixels (origin bottom-left, z = 0).</summary>
    public static Vector3 mousePosition
    {
        get
        {
            InputState.Ensure();
            return new Vector3(InputState.pointer.X, InputState.pointer.Y, 0f);
        }
    }

    /// <summary>Wheel movement this frame, in y.</summary>
    public static Vector2 mouseScrollDelta { get { InputState.Ensure(); return InputState.scroll; } }

    public static bool mousePresent => true;

    /// <summary>0 = primary (left), 1 = secondary (right), 2 = middle.</summary>
    public static bool GetMouseButton(int button)
    {
        InputState.Ensure();
        return (uint)button < InputState.ButtonCount && InputState.buttons[button];
    }

    public static bool GetMouseButtonDown(int button)
    {
        InputState.Ensure();
        return (uint)button < InputState.ButtonCount && InputState.buttons[button] && !InputState.prevButtons[button];
    }

    public static bool GetMouseButtonUp(int button)
    {
        InputState.Ensure();
        return (uint)button < InputState.ButtonCount && !InputState.buttons[button] && InputState.prevButtons[button];
    }

    public static int touchCount { get { InputState.Ensure(); return InputState.touchCount; } }

    public static Touch GetTouch(int index)
    {
        InputState.Ensure();
        if ((uint)index >= (uint)InputState.touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({InputState.touchCount} this frame).");
        return InputState.touches[index];
    }

    /// <summary>This frame's touches, without allocating.</summary>
    public static ReadOnlySpan<Touch> touches
    {
        get
        {
            InputState.Ensure();
            return new ReadOnlySpan<Touch>(InputState.touches, 0, InputState.touchCount);
        }
    }

    /// <summary>The size the host reported for the window, in pixels.</summary>
    public static int screenWidth => InputState.screenWidth;
    public static int screenHeight => InputState.screenHeight;
}
