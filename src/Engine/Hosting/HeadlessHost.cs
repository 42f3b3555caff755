using System.Numerics;
using Handheld.Engine.Input;

namespace Handheld.Engine.Hosting;

/// <summary>
/// A host with no window, no GL and no audio device, for tests and tools: every frame lasts
/// <see cref="FrameDelta"/> seconds of a manual clock, so runs are fast and give the same result every time.
/// Input is scripted two ways: state set here (<see cref="SetPointer"/>, <see cref="SetKey"/>) stays held until
/// changed, as a player's finger or key would; <see cref="Script"/> queues presses, taps and drags frame by frame.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly HostInput input = new();
    private ScriptedInput? script;
    private readonly Func<double> previousClock;
    private readonly Func<double> ownClock;
    private float frameDelta = DefaultFrameDelta;
    private double clock;
    private int screenWidth = Screen.DefaultWidth, screenHeight = Screen.DefaultHeight;

    public HeadlessHost(float frameDelta = DefaultFrameDelta, string? logFile = null) : base(logFile)
    {
        FrameDelta = frameDelta;
        previousClock = Runtime.Clock;
        ownClock = () => clock;
        Runtime.Clock = ownClock;
        Screen.SetSize(screenWidth, screenHeight);
        HostAudio.Open(device: false);
    }

    /// <summary>Seconds every frame lasts, on the game clock and the manual real-time clock alike.</summary>
    public float FrameDelta
    {
        get => frameDelta;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A frame lasts a positive time.");
            frameDelta = value;
        }
    }

    /// <summary>Seconds of the manual clock (what <see cref="Time.realtimeSinceStartup"/> reads).</summary>
    public double Clock => clock;

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the game quits meanwhile).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !HasQuit; i++) PumpFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checked before each frame. False when
    /// <paramref name="timeoutSeconds"/> of clock time pass first (or the game quits): never hangs.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int budget = FramesFor(timeoutSeconds);
        for (int i = 0; i < budget; i++)
        {
            if (condition()) return true;
            if (HasQuit) return false;
            PumpFrame();
        }
        return condition();
    }

    private int FramesFor(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        // Tolerate float drift so 1 s at 1/60 s is 60 frames, not 61.
        double frames = Math.Ceiling(seconds / (double)frameDelta - 1e-4);
        return frames >= int.MaxValue ? int.MaxValue : (int)frames;
    }

    protected override bool PumpFrame()
    {
        if (HasQuit) return false;
        clock += frameDelta;
        Screen.SetSize(screenWidth, screenHeight);
        HostInput.BeginFrame(frameDelta, screenWidth, screenHeight);
        input.FeedChanges();
        input.scroll = 0f;
        script?.ApplyFrame();
        AdvanceFrame(frameDelta);
        return true;
    }

    // ---- the scripted player ----

    /// <summary>Frame-by-frame input applied by this host before each frame (made on first use).</summary>
    public ScriptedInput Script => script ??= new ScriptedInput(autoApply: false);

    public int ScreenWidth => screenWidth;
    public int ScreenHeight => screenHeight;

    /// <summary>The size the game sees from now on (default 540 x 1170).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "The screen is at least 1 x 1 pixels.");
        screenWidth = width;
        screenHeight = height;
        Screen.SetSize(width, height);
    }

    public Vector2 PointerPosition => input.pointer;
    public bool IsPointerDown => input.pointerDown;

    /// <summary>Moves the finger (pixels, origin at the top-left) and presses or lifts it; held until changed.</summary>
    public void SetPointer(Vector2 topLeft, bool down)
    {
        input.pointer = topLeft;
        input.pointerDown = down;
    }

    /// <summary>Touches at <paramref name="topLeft"/> for one frame, then lifts for one frame.</summary>
    public void Tap(Vector2 topLeft)
    {
        SetPointer(topLeft, true);
        Step();
        SetPointer(topLeft, false);
        Step();
    }

    /// <summary>Scrolls by <paramref name="amount"/> wheel steps during the next frame only.</summary>
    public void Scroll(float amount) => input.scroll += amount;

    /// <summary>Presses or releases a key; held until changed.</summary>
    public void SetKey(Key key, bool down)
    {
        int i = HostInput.IndexOf(key);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key of the input system.");
        input.keys[i] = down;
    }

    public bool IsKeyHeld(Key key)
    {
        int i = HostInput.IndexOf(key);
        return i >= 0 && input.keys[i];
    }

    /// <summary>Holds a key for one frame, then releases it for one frame.</summary>
    public void PressKey(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    /// <summary>Releases every key and the pointer at once.</summary>
    public void ReleaseAll() => input.ReleaseAll();

    protected override void OnDispose()
    {
        // Only put the clock back if nobody replaced ours meanwhile.
        if (Runtime.Clock == ownClock) Runtime.Clock = previousClock;
    }
}
