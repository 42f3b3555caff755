using System.Numerics;
using Handheld.Engine.Input;
using Raylib_cs;

namespace Handheld.Engine.Hosting;

/// <summary>
/// The desktop host: a resizable portrait Raylib window, mouse as touch 0, the keyboard as the console,
/// frames capped at the display's rate. The render system draws inside the frame's Render phase; the
/// host clears every frame to a soft sky first, so a frame with nothing hooked still shows a picture.
/// A <see cref="Script"/> drives it like the headless host's: the devices then only send what changes, so the
/// scripted finger and keys are not undone by a mouse that sits still.
/// </summary>
public sealed class WindowHost : GameHost
{
    /// <summary>The longest real-time step a frame reports (dragging or stalling the window must not leap timers).</summary>
    public const float MaxFrameDelta = 0.25f;

    private static readonly Raylib_cs.Color Sky = new(190, 226, 250, 255);
    // The bands beside the game in a window wider than the portrait design: quiet, like a phone's bezel.
    private static readonly Raylib_cs.Color Border = new(46, 42, 78, 255);

    private readonly WindowOptions options;
    private readonly HostInput input = new();
    private KeyboardKey[] keyMap = Array.Empty<KeyboardKey>();
    private readonly List<string> pendingScreenshots = new();
    private ScriptedInput? script;
    private readonly Func<double>? fixedClock;
    private readonly Func<double> previousClock;
    private double clock;
    private bool open;
    private bool minimised;
    private int displayRate, appliedFrameRate;
    private Rendering.RaylibRenderBackend? renderBackend;
    private (int x, int y, int width, int height) area;

    public WindowHost(WindowOptions? options = null) : base(Checked(options)?.LogFile)
    {
        this.options = options ?? new WindowOptions();
        QuitAfterFrames = this.options.QuitAfterFrames;
        previousClock = Runtime.Clock;
        if (this.options.FixedFrameDelta is not null)
        {
            // The engine's real-time clock follows the fixed frames too, so real-time waits keep their pace.
            fixedClock = () => clock;
            Runtime.Clock = fixedClock;
        }
    }

    // Checked before the base starts a world: a bad option must not leave a half-made host behind.
    private static WindowOptions? Checked(WindowOptions? options)
    {
        if (options?.FixedFrameDelta is float step && !(step > 0f && float.IsFinite(step)))
            throw new ArgumentOutOfRangeException(nameof(options), step, "A fixed frame lasts a positive time.");
        return options;
    }

    /// <summary>Frame-by-frame scripted input applied before each frame (made on first use).</summary>
    public ScriptedInput Script => script ??= new ScriptedInput(autoApply: false);

    /// <summary>Paths of the screenshots saved so far.</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>True when a requested screenshot could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    public bool IsOpen => open;

    /// <summary>
    /// Opens the window. False, with the reason, when there is no display or the window could not be
    /// made; nothing native is called when the display check already fails.
    /// </summary>
    public bool Open(out string? error)
    {
        if (open) { error = null; return true; }
        if (!DisplayCheck.CanOpenDisplay(out error)) return false;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Also ends the process with the message if the display vanished since the check (see RaylibTrace).
        RaylibTrace.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = options.Size ?? (WindowLayout.DesignWidth, WindowLayout.DesignHeight);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "Could not open a window (no usable OpenGL 3.3 display?)";
            return false;
        }
        open = true;
        // The render system draws through the window's GL context from now on.
        renderBackend = new Rendering.RaylibRenderBackend { screenMultisampled = options.Msaa };
        Rendering.RenderSystem.Backend = renderBackend;

        // The monitor is only known once the window exists: fit, centre, then show.
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (options.Size is null)
        {
            (w, h) = WindowLayout.Fit(monitorHeight);
            Raylib.SetWindowSize(w, h);
        }
        if (monitorWidth > 0 && monitorHeight > 0)
            Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - w) / 2), Math.Max(0, (monitorHeight - h) / 2));
        Raylib.SetWindowMinSize(Math.Max(1, w / 4), Math.Max(1, h / 4));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // Escape is the game's back key, never "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(monitor);
        displayRate = refresh;
        ApplyFrameRate();

        int physicalWidth = Raylib.GetMonitorPhysicalWidth(monitor);
        Screen.SetDpi(physicalWidth > 0 && monitorWidth > 0 ? monitorWidth / (physicalWidth / 25.4f) : Screen.DefaultDpi);
        UpdateGameArea();

        var unmapped = new List<Input.Key>();
        keyMap = RaylibKeys.Map(HostInput.AllKeys, unmapped);
        if (unmapped.Count > 0) Log.Warning("No keyboard key for: " + string.Join(", ", unmapped));

        HostAudio.Open(device: true);
        UI.UiRenderer.UseRaylib();
        SetFocused(Raylib.IsWindowFocused());
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on a {monitorWidth}x{monitorHeight} monitor at {(refresh > 0 ? refresh : options.DefaultFrameRate)} fps");
        return true;
    }

    /// <summary>
    /// Saves the picture of the frame being run (or, between frames, of the next one) as PNG at
    /// <paramref name="path"/> (made absolute). Several requests for one frame each get the same picture.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        if (!pendingScreenshots.Contains(full)) pendingScreenshots.Add(full);
    }

    protected override bool PumpFrame()
    {
        if (!open) return false;
        // The close button (never Escape: its exit role is switched off).
        if (Raylib.WindowShouldClose()) return false;

        TrackWindowState();
        if (Application.EffectiveFrameRate(displayRate, options.DefaultFrameRate) != appliedFrameRate) ApplyFrameRate();
        float dt = options.FixedFrameDelta ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta);
        if (fixedClock is not null) clock += dt;
        UpdateGameArea();
        HostInput.BeginFrame(dt, Screen.width, Screen.height);
        ReadInput();
        if (script is null) input.FeedAll();
        else
        {
            input.FeedChanges();
            script.ApplyFrame();
        }

        if (options.FinalScreenshot is not null && QuitAfterFrames > 0 && FrameCount + 1 == QuitAfterFrames)
            RequestScreenshot(options.FinalScreenshot);

        Raylib.BeginDrawing();
        bool banded = area.width < Raylib.GetScreenWidth() || area.height < Raylib.GetScreenHeight();
        Raylib.ClearBackground(banded ? Border : Sky);
        if (banded)
        {
            // The game area gets the sky, so a frame with nothing hooked still shows a picture there.
            Raylib.DrawRectangle(area.x, area.y, area.width, area.height, Sky);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.Viewport(area.x, Raylib.GetRenderHeight() - area.y - area.height, area.width, area.height);
        AdvanceFrame(dt);
        if (pendingScreenshots.Count > 0) SaveScreenshots();
        Raylib.EndDrawing();
        return true;
    }

    // The portrait game area of the window this frame: the screen the game sees, where it draws, what the mouse maps to.
    private void UpdateGameArea()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        area = WindowLayout.GameArea(width, height);
        Screen.SetSize(area.width, area.height);
        renderBackend?.SetScreenArea(area.width == width && area.height == height ? null
            : new Rendering.PixelRect(area.x, height - area.y - area.height, area.width, area.height));
    }

    // The game may ask for fewer frames (a low-cost budget); the display's rate stays the ceiling.
    private void ApplyFrameRate()
    {
        appliedFrameRate = Application.EffectiveFrameRate(displayRate, options.DefaultFrameRate);
        Raylib.SetTargetFPS(appliedFrameRate);
    }

    private void TrackWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused && IsFocused) input.ReleaseAll();
        SetFocused(focused);
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            SetPaused(nowMinimised);
        }
    }

    private void ReadInput()
    {
        // The game's pixels start at its area's corner; the bands lie outside the screen.
        Vector2 mouse = Raylib.GetMousePosition();
        input.pointer = mouse - new Vector2(area.x, area.y);
        input.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.middleDown = Raylib.IsMouseButtonDown(MouseButton.Middle);
        input.scroll = Raylib.GetMouseWheelMove();
        var keys = input.keys;
        for (int i = 0; i < keys.Length; i++)
            keys[i] = keyMap[i] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[i]);
        // Typed text, as code points in the order typed; outside the basic plane as a surrogate pair.
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp <= 0xFFFF) Input.InputFeed.AddChar((char)cp);
            else if (cp <= 0x10FFFF)
            {
                cp -= 0x10000;
                Input.InputFeed.AddChar((char)(0xD800 + (cp >> 10)));
                Input.InputFeed.AddChar((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }

    private void SaveScreenshots()
    {
        // Draw what is batched first: the picture is read back from the frame before it is shown.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (string path in pendingScreenshots)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    if (!Raylib.ExportImage(image, path)) throw new IOException("the image could not be written");
                    SavedScreenshots.Add(path);
                    Log.Info("Screenshot saved: " + path);
                }
                catch (Exception e)
                {
                    ScreenshotFailed = true;
                    Log.Error($"Screenshot {path} failed: {e.Message}");
                }
            }
        }
        finally
        {
            pendingScreenshots.Clear();
            Raylib.UnloadImage(image);
        }
    }

    protected override void OnDispose()
    {
        if (fixedClock is not null && Runtime.Clock == fixedClock) Runtime.Clock = previousClock;
        if (!open) return;
        open = false;
        UI.UiRenderer.UseHeadless();
        // GPU copies go before the context does.
        if (renderBackend is not null)
        {
            if (ReferenceEquals(Rendering.RenderSystem.Backend, renderBackend)) Rendering.RenderSystem.Backend = null!;
            renderBackend.Dispose();
            renderBackend = null;
        }
        Raylib.CloseWindow();
    }
}
