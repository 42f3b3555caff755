// TODO(lead): stand-in for the input system's feed until src/Engine/Input lands; delete this file then.
// Only HostInput.cs talks to it, with the feed's agreed calls.
using System.Numerics;

namespace Handheld.Engine.Input;

public enum Key
{
    None, UpArrow, DownArrow, LeftArrow, RightArrow, W, A, S, D, J, K, Z, X,
    Return, Backspace, RightShift, LeftShift, Escape, Space,
}

public static class InputFeed
{
    public static void BeginFrame(float dt) { }
    public static void SetScreenSize(int width, int height) { }
    public static void SetPointer(Vector2 topLeft, bool down) { }
    public static void SetScroll(float amount) { }
    public static void SetKey(Key key, bool down) { }
    public static void ReleaseAll() { }
}
