namespace Handheld.Engine.Hosting;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Fixed window size; null fits 540 x 1170 to the monitor (see <see cref="WindowLayout.Fit"/>).</summary>
    public (int width, int height)? Size { get; set; }

    public string Title { get; set; } = "Handheld";

    /// <summary>
    /// Ask for a 4x multisampled window (drivers without it ignore the hint). Off by default: the scene reaches
    /// the screen through single-sample buffers either way, so it would smooth only the interface's sub-pixel
    /// rims, while under software GL every frame pays for it.
    /// </summary>
    public bool Msaa { get; set; }

    /// <summary>Frame cap when the display does not report its refresh rate.</summary>
    public int DefaultFrameRate { get; set; } = 60;

    /// <summary>Run this many frames, then quit (0: until the window is closed).</summary>
    public int QuitAfterFrames { get; set; }

    /// <summary>With <see cref="QuitAfterFrames"/>: save the last frame here as PNG.</summary>
    public string? FinalScreenshot { get; set; }

    /// <summary>
    /// When set, every frame lasts exactly this many seconds on the game clock and on the engine's real-time
    /// clock, whatever the wall clock did: a scripted run then plays the same on a fast GPU and on software GL.
    /// </summary>
    public float? FixedFrameDelta { get; set; }

    /// <summary>Also write the engine log to this file.</summary>
    public string? LogFile { get; set; }
}
