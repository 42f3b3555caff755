namespace Handheld.Engine;

/// <summary>
/// What the running game asks of its platform: the frame rate it wants. Reset with every runtime reset.
/// </summary>
public static class Application
{
    /// <summary>The platform's own rate (the display's).</summary>
    public const int PlatformDefault = -1;

    static Application()
    {
        Runtime.AddResetHandler(static () => targetFrameRate = PlatformDefault);
    }

    /// <summary>
    /// Frames per second the host aims at; <see cref="PlatformDefault"/> (or any value of 0 or less) lets the host
    /// choose. The window host never runs faster than the display.
    /// </summary>
    public static int targetFrameRate { get; set; } = PlatformDefault;

    /// <summary>The rate a host with a display of <paramref name="displayRate"/> Hz (0: unknown) should cap at.</summary>
    public static int EffectiveFrameRate(int displayRate, int fallback)
    {
        int display = displayRate > 0 ? displayRate : fallback;
        int target = targetFrameRate;
        return target > 0 ? Math.Min(target, display) : display;
    }
}
