using Handheld.Engine.Storage;

namespace Handheld.Engine.Hosting;

/// <summary>
/// Base of the hosts that drive the engine: start-up, the frame loop, pause and focus, quit and flush.
/// Creating a host starts a fresh world (<see cref="Runtime.Reset"/>); disposing it quits if nobody did.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly bool ownsLogFile;
    private bool quitRequested;
    private bool inFrame;
    private bool disposed;

    /// <summary>The host driving the engine now (null before the first and after it is disposed).</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>
    /// Raised once when a host quits, after every OnApplicationQuit, after the world is destroyed and the
    /// preferences are written: other stores attach their final save here. A handler that throws is logged
    /// and the others still run.
    /// </summary>
    public static event Action? Quitting;

    /// <param name="logFile">Also write the engine log to this file (null: console and listeners only).</param>
    protected GameHost(string? logFile = null)
    {
        Runtime.Reset();
        if (logFile is not null)
        {
            KeepPreviousLog(logFile);
            Log.SetFile(logFile);
            ownsLogFile = true;
        }
        Current = this;
        SaveNotice.Attach();
    }

    /// <summary>"handheld.log" -> "handheld.previous.log": where the run before keeps its log.</summary>
    public static string PreviousLogPath(string logFile)
    {
        string full = Path.GetFullPath(logFile);
        return Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + ".previous" + Path.GetExtension(full));
    }

    // The run that went wrong is the one whose log matters: one generation is kept beside the new one.
    private static void KeepPreviousLog(string logFile)
    {
        try
        {
            if (File.Exists(logFile)) File.Move(logFile, PreviousLogPath(logFile), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The previous log could not be kept ({e.Message}); it is overwritten.", logFile);
        }
    }

    /// <summary>Frames this host has run.</summary>
    public int FrameCount { get; private set; }

    /// <summary>When above zero, <see cref="Run"/> stops after this many frames.</summary>
    public int QuitAfterFrames { get; set; }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    /// <summary>True once <see cref="Quit"/> has run: frames no longer advance.</summary>
    public bool HasQuit { get; private set; }

    public bool IsQuitRequested => quitRequested;

    /// <summary>Asks the host to quit once the current frame is over (the game's own "quit" button).</summary>
    public void RequestQuit()
    {
        quitRequested = true;
        if (!inFrame) Quit();
    }

    /// <summary>Runs frames until a quit is requested, the frame limit is reached or the platform closes; then quits.</summary>
    public void Run()
    {
        while (!quitRequested && !HasQuit && (QuitAfterFrames <= 0 || FrameCount < QuitAfterFrames))
        {
            if (!PumpFrame()) break;
        }
        Quit();
    }

    /// <summary>One frame of the platform (events, input, the engine frame, presenting). False: the platform closed.</summary>
    protected abstract bool PumpFrame();

    /// <summary>Runs one engine frame of <paramref name="unscaledDelta"/> seconds.</summary>
    protected void AdvanceFrame(float unscaledDelta)
    {
        if (HasQuit) return;
        inFrame = true;
        try { Runtime.RunFrame(unscaledDelta); }
        finally { inFrame = false; }
        FrameCount++;
        if (quitRequested) Quit();
    }

    /// <summary>Forwards a pause or resume of the application, once per change; a pause also writes the preferences.</summary>
    public void SetPaused(bool paused)
    {
        if (HasQuit || paused == IsPaused) return;
        IsPaused = paused;
        Runtime.SendPause(paused);
        // The player may not come back: what the pause handlers saved must reach the disk.
        if (paused) Preferences.Flush();
    }

    /// <summary>Forwards a gain or loss of focus, once per change; losing focus also writes the preferences.</summary>
    public void SetFocused(bool focused)
    {
        if (HasQuit || focused == IsFocused) return;
        IsFocused = focused;
        Runtime.SendFocus(focused);
        if (!focused) Preferences.Flush();
    }

    /// <summary>
    /// Ends the game: OnApplicationQuit on every behaviour, the world destroyed, the preferences written,
    /// then the <see cref="Quitting"/> flush handlers, then sound output closed. Runs once; called during a
    /// frame it waits for the frame to end, so no behaviour is destroyed under its own update.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        if (inFrame) { quitRequested = true; return; }
        HasQuit = true;
        quitRequested = true;
        Runtime.Quit();
        try { Preferences.Flush(); }
        catch (Exception e) { Log.Exception(e, "quit flush"); }
        if (Quitting is { } handlers)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Exception(e, "quit flush"); }
            }
        }
        HostAudio.Close();
        OnQuit();
    }

    /// <summary>After the flush: release platform resources that the quit made unused.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Release what the host holds (the window); runs after <see cref="Quit"/>.</summary>
    protected virtual void OnDispose() { }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Quit();
            OnDispose();
        }
        finally
        {
            if (ownsLogFile) Log.SetFile(null);
            if (Current == this) Current = null;
            GC.SuppressFinalize(this);
        }
    }
}
