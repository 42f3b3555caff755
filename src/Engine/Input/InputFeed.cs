using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// How hosts hand device state to the engine. Call <see cref="BeginFrame"/> once per frame, then set what the
/// devices report, then run the frame: the game sees it from that frame's input phase on. State set between
/// frames without a host (tests) is picked up by the next frame the same way.
/// </summary>
public static class InputFeed
{
    /// <summary>Marks the start of a host frame; the delta times touches with the host's own clock.</summary>
    public static void BeginFrame(float unscaledDeltaTime)
    {
        InputState.Ensure();
        InputState.BeginFrame(unscaledDeltaTime);
    }

    /// <summary>The window's size in pixels, used to turn top-left window points into bottom-left screen points.</summary>
    public static void SetScreenSize(int width, int height)
    {
        InputState.Ensure();
        InputState.SetScreenSize(width, height);
    }

    /// <summary>The pointer in window pixels (origin top-left) and whether the primary button is held.</summary>
    public static void SetPointer(Vector2 positionTopLeft, bool leftDown)
    {
        InputState.Ensure();
        InputState.SetPointer(positionTopLeft, leftDown);
    }

    /// <summary>A mouse button other than the primary one (1 = right, 2 = middle); 0 works too.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        InputState.Ensure();
        InputState.SetButton(button, down);
    }

    /// <summary>Wheel movement since the last frame (positive away from the user); several calls add up.</summary>
    public static void SetScroll(float delta)
    {
        InputState.Ensure();
        InputState.AddScroll(delta);
    }

    public static void SetKey(Key key, bool down)
    {
        InputState.Ensure();
        InputState.SetKey(key, down);
    }

    /// <summary>A character the player typed (text, after the layout and shift); control characters are ignored.</summary>
    public static void AddChar(char c)
    {
        InputState.Ensure();
        InputState.AddChar(c);
    }

    /// <summary>The window lost focus: every key and button is up, and a touch in progress is cancelled.</summary>
    public static void ReleaseAll()
    {
        InputState.Ensure();
        InputState.ReleaseAll();
    }
}
