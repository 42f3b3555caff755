using Handheld.Engine.Input;
using Raylib_cs;

namespace Handheld.Engine.Hosting;

/// <summary>Which Raylib key stands for each key of the input system (matched by name, with the usual aliases).</summary>
internal static class RaylibKeys
{
    private static readonly Dictionary<string, KeyboardKey> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["UpArrow"] = KeyboardKey.Up, ["DownArrow"] = KeyboardKey.Down,
        ["LeftArrow"] = KeyboardKey.Left, ["RightArrow"] = KeyboardKey.Right,
        ["Return"] = KeyboardKey.Enter, ["Esc"] = KeyboardKey.Escape,
        ["Alpha0"] = KeyboardKey.Zero, ["Alpha1"] = KeyboardKey.One, ["Alpha2"] = KeyboardKey.Two,
        ["Alpha3"] = KeyboardKey.Three, ["Alpha4"] = KeyboardKey.Four, ["Alpha5"] = KeyboardKey.Five,
        ["Alpha6"] = KeyboardKey.Six, ["Alpha7"] = KeyboardKey.Seven, ["Alpha8"] = KeyboardKey.Eight,
        ["Alpha9"] = KeyboardKey.Nine,
        ["Keypad0"] = KeyboardKey.Kp0, ["Keypad1"] = KeyboardKey.Kp1, ["Keypad2"] = KeyboardKey.Kp2,
        ["Keypad3"] = KeyboardKey.Kp3, ["Keypad4"] = KeyboardKey.Kp4, ["Keypad5"] = KeyboardKey.Kp5,
        ["Keypad6"] = KeyboardKey.Kp6, ["Keypad7"] = KeyboardKey.Kp7, ["Keypad8"] = KeyboardKey.Kp8,
        ["Keypad9"] = KeyboardKey.Kp9,
        ["LeftCtrl"] = KeyboardKey.LeftControl, ["RightCtrl"] = KeyboardKey.RightControl,
        ["Equals"] = KeyboardKey.Equal,
    };

    /// <summary>Raylib's key for each of <paramref name="keys"/>; <see cref="KeyboardKey.Null"/> where there is none (never down).</summary>
    public static KeyboardKey[] Map(Key[] keys, List<Key>? unmapped = null)
    {
        var result = new KeyboardKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            string name = keys[i].ToString();
            if (aliases.TryGetValue(name, out var k) || (Enum.TryParse(name, true, out k) && Enum.IsDefined(k) && !IsPlatformOnly(k)))
                result[i] = k;
            else
            {
                result[i] = KeyboardKey.Null;
                if (!string.Equals(name, "None", StringComparison.OrdinalIgnoreCase)) unmapped?.Add(keys[i]);
            }
        }
        return result;
    }

    // Android's hardware keys share names with desktop words ("Back", "Menu"); a desktop never presses them.
    private static bool IsPlatformOnly(KeyboardKey k) =>
        k is KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown;
}
