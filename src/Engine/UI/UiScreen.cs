using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>
/// The screen as the interface sees it: size in pixels and the safe area (bottom-left origin).
/// Hosts set the size; tests set insets to mimic a notched phone. The whole window is safe by default.
/// </summary>
public static class UiScreen
{
    private static int w = 540, h = 1170;
    private static float insetLeft, insetRight, insetTop, insetBottom;

    static UiScreen() => Runtime.AddResetHandler(ResetState);

    public static int width => w;
    public static int height => h;

    /// <summary>Bumped whenever the size or the insets change (canvases re-fit on a change).</summary>
    internal static int version { get; private set; } = 1;

    public static Rect safeArea
    {
        get
        {
            float left = MathF.Min(insetLeft, w), bottom = MathF.Min(insetBottom, h);
            return new Rect(left, bottom, MathF.Max(0f, w - left - insetRight), MathF.Max(0f, h - bottom - insetTop));
        }
    }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == w && height == h) return;
        w = width;
        h = height;
        version++;
    }

    public static void SetSafeAreaInsets(float left, float right, float top, float bottom)
    {
        insetLeft = MathF.Max(0f, left);
        insetRight = MathF.Max(0f, right);
        insetTop = MathF.Max(0f, top);
        insetBottom = MathF.Max(0f, bottom);
        version++;
    }

    private static void ResetState()
    {
        w = 540;
        h = 1170;
        insetLeft = insetRight = insetTop = insetBottom = 0f;
        version++;
    }
}
