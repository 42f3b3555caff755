using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Hosting;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>
/// The drawable surface as the game sees it: size in pixels, density and the safe area.
/// Hosts set the size every frame; tests set insets to mimic a notched phone.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;
    public const float DefaultDpi = 96f;

    private static float insetLeft, insetRight, insetTop, insetBottom;

    static Screen() => Runtime.AddResetHandler(ResetState);

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per inch of the display (96 when the host cannot tell).</summary>
    public static float dpi { get; private set; } = DefaultDpi;

    /// <summary>The game is portrait only.</summary>
    public static ScreenOrientation orientation => ScreenOrientation.Portrait;

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in pixels with the origin at the
    /// bottom-left (y up), like the rest of the screen-space API. Insets never make it negative.
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            float left = MathF.Min(insetLeft, width), bottom = MathF.Min(insetBottom, height);
            float w = MathF.Max(0f, width - left - insetRight);
            float h = MathF.Max(0f, height - bottom - insetTop);
            return new Rect(left, bottom, w, h);
        }
    }

    /// <summary>Insets of the safe area from each edge, in pixels (all zero on the desktop).</summary>
    public static void SetSafeAreaInsets(float left, float right, float top, float bottom)
    {
        insetLeft = MathF.Max(0f, left);
        insetRight = MathF.Max(0f, right);
        insetTop = MathF.Max(0f, top);
        insetBottom = MathF.Max(0f, bottom);
    }

    /// <summary>Set by hosts; sizes below one pixel (a minimised window) are held at one.</summary>
    internal static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void SetDpi(float value) => dpi = value > 0f && float.IsFinite(value) ? value : DefaultDpi;

    private static void ResetState()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
        insetLeft = insetRight = insetTop = insetBottom = 0f;
    }
}
