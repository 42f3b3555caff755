using System.Numerics;
using Handheld.Engine.Input;

namespace Handheld.Engine.Hosting;

/// <summary>
/// What a host saw of the player this frame, handed to the input system in one place
/// (so a change of the feed's calls touches only this file).
/// </summary>
internal sealed class HostInput
{
    /// <summary>Every key the input system knows, in a fixed order; <see cref="keys"/> follows it.</summary>
    public static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public readonly bool[] keys = new bool[AllKeys.Length];
    public Vector2 pointer;
    public bool pointerDown;
    public float scroll;

    public static int IndexOf(Key key) => Array.IndexOf(AllKeys, key);

    /// <summary>Hands the frame's state to the feed, before the frame runs.</summary>
    public void Feed(float dt, int width, int height)
    {
        InputFeed.BeginFrame(dt);
        InputFeed.SetScreenSize(width, height);
        InputFeed.SetPointer(pointer, pointerDown);
        InputFeed.SetScroll(scroll);
        for (int i = 0; i < AllKeys.Length; i++) InputFeed.SetKey(AllKeys[i], keys[i]);
    }

    /// <summary>Lets go of everything (focus lost, scripted reset) so no key or touch stays stuck.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        pointerDown = false;
        scroll = 0f;
        InputFeed.ReleaseAll();
    }
}
