namespace Handheld.Engine.Hosting;

/// <summary>Where and how big the window opens.</summary>
public static class WindowLayout
{
    public const int DesignWidth = Screen.DefaultWidth;
    public const int DesignHeight = Screen.DefaultHeight;

    /// <summary>How much wider than the design shape a window may be and still be used whole.</summary>
    public const double WideTolerance = 1.02;

    /// <summary>Share of the monitor's height the window may take.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// Where the game draws in a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels
    /// (origin top-left): the whole window when it is the design shape or narrower; in a wider one, the tallest
    /// rectangle of the design shape, centred, so the portrait layout never stretches sideways. The bands left
    /// and right are the host's border.
    /// </summary>
    public static (int x, int y, int width, int height) GameArea(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        // Up to 2% wider is still the design (the 1248 x 2688 and 720 x 1560 shapes): bands of a few pixels look broken.
        if (w * (double)DesignHeight <= h * (double)DesignWidth * WideTolerance) return (0, 0, w, h);
        int areaWidth = Math.Clamp((int)MathF.Round(h * (float)DesignWidth / DesignHeight), 1, w);
        return ((w - areaWidth) / 2, 0, areaWidth, h);
    }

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
