namespace Handheld.Engine.Hosting;

/// <summary>Where and how big the window opens.</summary>
public static class WindowLayout
{
    public const int DesignWidth = Screen.DefaultWidth;
    public const int DesignHeight = Screen.DefaultHeight;

    /// <summary>Share of the monitor's height the window may take.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The window size for a monitor <paramref name="monitorHeight"/> pixels tall: 540 x 1170 when that fits
    /// in 90% of the height, else the largest size of the same shape that does. Unknown heights (0 or less)
    /// get the design size.
    /// </summary>
    public static (int width, int height) Fit(int monitorHeight)
    {
        if (monitorHeight <= 0) return (DesignWidth, DesignHeight);
        int limit = (int)MathF.Floor(monitorHeight * MonitorShare);
        if (DesignHeight <= limit) return (DesignWidth, DesignHeight);
        int height = Math.Max(1, limit);
        int width = Math.Max(1, (int)MathF.Round(height * (float)DesignWidth / DesignHeight));
        return (width, height);
    }
}
