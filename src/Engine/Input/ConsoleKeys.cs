namespace Handheld.Engine.Input;

/// <summary>The handheld console's controls.</summary>
public enum ConsoleButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
    Select,
}

/// <summary>
/// The keyboard as the console: arrows or WASD are the pad, J or Z is A, K or X is B, Enter is Start,
/// Backspace or Right Shift is Select, and Escape is the back key. A button is held while any of its keys is,
/// so pressing a second key of a held button neither presses it again nor releases it.
/// </summary>
public static class ConsoleKeys
{
    private static readonly Key[][] map =
    {
        new[] { Key.Up, Key.W },
        new[] { Key.Down, Key.S },
        new[] { Key.Left, Key.A },
        new[] { Key.Right, Key.D },
        new[] { Key.J, Key.Z },
        new[] { Key.K, Key.X },
        new[] { Key.Enter },
        new[] { Key.Backspace, Key.RightShift },
    };

    public const Key BackKey = Key.Escape;

    /// <summary>The keys that drive <paramref name="button"/>.</summary>
    public static ReadOnlySpan<Key> KeysOf(ConsoleButton button) =>
        (uint)button < (uint)map.Length ? map[(int)button] : ReadOnlySpan<Key>.Empty;

    public static bool IsDown(ConsoleButton button) => Held(button, InputState.keys);

    /// <summary>The button went from up to held this frame.</summary>
    public static bool WentDown(ConsoleButton button) => Held(button, InputState.keys) && !Held(button, InputState.prevKeys);

    /// <summary>The button went from held to up this frame.</summary>
    public static bool WentUp(ConsoleButton button) => !Held(button, InputState.keys) && Held(button, InputState.prevKeys);

    /// <summary>Escape went down this frame.</summary>
    public static bool BackPressed => Input.GetKeyDown(BackKey);

    private static bool Held(ConsoleButton button, bool[] state)
    {
        InputState.Ensure();
        var keys = KeysOf(button);
        for (int i = 0; i < keys.Length; i++) if (state[(int)keys[i]]) return true;
        return false;
    }
}
