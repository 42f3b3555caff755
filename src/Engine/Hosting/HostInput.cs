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
    public bool rightDown, middleDown;
    public float scroll;

    // What the feed was last told, for hosts that share the feed with a script (only changes are sent).
    private readonly bool[] fedKeys = new bool[AllKeys.Length];
    private Vector2 fedPointer;
    private bool fedDown;

    public static int IndexOf(Key key) => Array.IndexOf(AllKeys, key);

    public static void BeginFrame(float dt, int width, int height)
    {
        InputFeed.BeginFrame(dt);
        InputFeed.SetScreenSize(width, height);
    }

    /// <summary>The whole device state, every frame (a real window: it knows everything held).</summary>
    public void FeedAll()
    {
        InputFeed.SetPointer(pointer, pointerDown);
        InputFeed.SetMouseButton(1, rightDown);
        InputFeed.SetMouseButton(2, middleDown);
        if (scroll != 0f) InputFeed.SetScroll(scroll);
        for (int i = 0; i < AllKeys.Length; i++) InputFeed.SetKey(AllKeys[i], keys[i]);
    }

    /// <summary>
    /// Only what changed since the last feed (the headless host: a <see cref="ScriptedInput"/> may drive the
    /// same keys and pointer, and re-sending unchanged state every frame would undo what it holds).
    /// </summary>
    public void FeedChanges()
    {
        if (pointer != fedPointer || pointerDown != fedDown)
        {
            InputFeed.SetPointer(pointer, pointerDown);
            fedPointer = pointer;
            fedDown = pointerDown;
        }
        if (scroll != 0f) InputFeed.SetScroll(scroll);
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == fedKeys[i]) continue;
            InputFeed.SetKey(AllKeys[i], keys[i]);
            fedKeys[i] = keys[i];
        }
    }

    /// <summary>Lets go of everything (focus lost, scripted reset) so no key or touch stays stuck.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(fedKeys);
        pointerDown = fedDown = rightDown = middleDown = false;
        scroll = 0f;
        InputFeed.ReleaseAll();
    }
}
