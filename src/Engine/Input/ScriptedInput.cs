using System.Numerics;

namespace Handheld.Engine.Input;

/// <summary>
/// Input played from a script, frame by frame, through <see cref="InputFeed"/> only: tests and the headless host
/// queue key presses, pointer moves and drags, and each frame applies its share. Commands go to the frame under
/// the write cursor (the next frame at first); <see cref="Next"/> moves the cursor on.
/// Pointer positions are window pixels with the origin at the top-left, as hosts feed them.
/// </summary>
public sealed class ScriptedInput
{
    private enum Op : byte { KeyDown, KeyUp, Pointer, PointerDown, PointerUp, PointerUpAt, Scroll, ReleaseAll }

    private struct Command
    {
        public int frame;
        public Op op;
        public Key key;
        public Vector2 position;
        public float value;
    }

    private readonly List<Command> commands = new();
    private readonly bool autoApply;
    private int generation;
    private int cursor;       // next command to apply
    private int applied;      // frames applied so far
    private int writeFrame;   // frame that new commands go to
    private Vector2 pointer;
    private bool pointerDown;
    private readonly Action apply;

    /// <param name="autoApply">
    /// Apply by itself at the start of every frame's input phase (for tests that step the runtime directly).
    /// A host that calls <see cref="ApplyFrame"/> itself passes false.
    /// </param>
    public ScriptedInput(bool autoApply = true)
    {
        this.autoApply = autoApply;
        apply = () =>
        {
            InputFeed.BeginFrame(Time.unscaledDeltaTime);
            ApplyFrame();
        };
        Hook();
    }

    /// <summary>True when every queued command has been applied.</summary>
    public bool IsDone => cursor >= commands.Count;

    /// <summary>Frames applied so far.</summary>
    public int FramesApplied => applied;

    /// <summary>Where the scripted pointer is now (top-left window pixels).</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>Following commands go <paramref name="frames"/> frames later.</summary>
    public ScriptedInput Next(int frames = 1)
    {
        CatchUp();
        writeFrame += Math.Max(0, frames);
        return this;
    }

    public ScriptedInput Press(Key key) => Add(Op.KeyDown, key);

    public ScriptedInput Release(Key key) => Add(Op.KeyUp, key);

    /// <summary>Press and release inside one frame: down in that frame, up in the next.</summary>
    public ScriptedInput Tap(Key key) => Add(Op.KeyDown, key).Add(Op.KeyUp, key);

    /// <summary>Holds the key for <paramref name="frames"/> frames; the cursor ends on the frame of the release.</summary>
    public ScriptedInput Hold(Key key, int frames) => Press(key).Next(frames).Release(key);

    public ScriptedInput PointerMove(Vector2 positionTopLeft) => Add(Op.Pointer, Key.None, positionTopLeft);

    public ScriptedInput PointerDown(Vector2 positionTopLeft) => Add(Op.PointerDown, Key.None, positionTopLeft);

    /// <summary>Lifts the pointer where it is.</summary>
    public ScriptedInput PointerUp() => Add(Op.PointerUp, Key.None);

    public ScriptedInput PointerUp(Vector2 positionTopLeft) => Add(Op.PointerUpAt, Key.None, positionTopLeft);

    /// <summary>Down and up at one point inside one frame.</summary>
    public ScriptedInput Click(Vector2 positionTopLeft) => PointerDown(positionTopLeft).PointerUp();

    /// <summary>
    /// Touches down at <paramref name="from"/>, moves in even steps to <paramref name="to"/> over
    /// <paramref name="frames"/> frames and lifts there in the frame after; the cursor ends on the frame of the lift.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        PointerDown(from);
        for (int i = 1; i <= frames; i++) Next().PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        return Next().PointerUp();
    }

    public ScriptedInput Scroll(float delta) => Add(Op.Scroll, Key.None, default, value: delta);

    /// <summary>The window loses focus: everything is released and a touch in progress is cancelled.</summary>
    public ScriptedInput FocusLost() => Add(Op.ReleaseAll, Key.None);

    /// <summary>Feeds this frame's commands (call after <see cref="InputFeed.BeginFrame"/>, before the frame runs).</summary>
    public void ApplyFrame()
    {
        int frame = applied++;
        while (cursor < commands.Count && commands[cursor].frame <= frame)
        {
            var c = commands[cursor++];
            switch (c.op)
            {
                case Op.KeyDown: InputFeed.SetKey(c.key, true); break;
                case Op.KeyUp: InputFeed.SetKey(c.key, false); break;
                case Op.Pointer:
                    pointer = c.position;
                    InputFeed.SetPointer(pointer, pointerDown);
                    break;
                case Op.PointerDown:
                    pointer = c.position;
                    pointerDown = true;
                    InputFeed.SetPointer(pointer, true);
                    break;
                case Op.PointerUp:
                case Op.PointerUpAt:
                    if (c.op == Op.PointerUpAt) pointer = c.position;
                    pointerDown = false;
                    InputFeed.SetPointer(pointer, false);
                    break;
                case Op.Scroll: InputFeed.SetScroll(c.value); break;
                case Op.ReleaseAll:
                    pointerDown = false;
                    InputFeed.ReleaseAll();
                    break;
            }
        }
    }

    private ScriptedInput Add(Op op, Key key, Vector2 position = default, float value = 0f)
    {
        Hook();
        CatchUp();
        commands.Add(new Command { frame = writeFrame, op = op, key = key, position = position, value = value });
        return this;
    }

    // Commands queued after some frames have run start from the next frame to run.
    private void CatchUp()
    {
        if (writeFrame < applied) writeFrame = applied;
    }

    private void Hook()
    {
        if (!autoApply) return;
        // One frame phase slot per runtime generation, just ahead of the input snapshot.
        Runtime.EnsureSystem(ref generation, () =>
        {
            InputState.Ensure();
            Runtime.AddPhaseHandler(FramePhase.Input, InputState.PublishOrder - 100, apply);
        });
    }
}
