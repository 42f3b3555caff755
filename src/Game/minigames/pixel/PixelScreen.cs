namespace Orvane;

/// <summary>
/// How each pixel game is shown: its canvas and sprite scale, the game camera's aspect, the render texture that
/// carries the picture to the console screen (16-bit depth, point filtered) and the console's ready frame.
/// </summary>
public readonly record struct PixelScreen(
    int canvasWidth, int canvasHeight, float pixelsPerUnit, float cameraAspect,
    int targetWidth, int targetHeight, string targetName, int readyWidth, int readyHeight)
{
    public static readonly PixelScreen Arcade = new(128, 104, 128f, 16f / 13f, 256, 208, "Pixel Arcade 2x", 256, 208);
    public static readonly PixelScreen Dedale = new(176, 144, 88f, 11f / 9f, 704, 576, "Dedale native 4x", 704, 576);
    public static readonly PixelScreen DragonTour = new(384, 256, 128f, 1.5f, 768, 512, "Dragon Tour pixels", 768, 512);
    public static readonly PixelScreen Sprint = new(240, 160, 120f, 1.5f, 960, 640, "Sprint handheld 4x", 960, 640);

    /// <summary>
    /// The quiz's ready frame has the shape of its play picture: 640 by 512 (4x its canvas, aspect 1.25), the size
    /// of its render texture, in place of the square fallback that would show it squeezed before play.
    /// </summary>
    public static readonly PixelScreen Monster = new(160, 128, 80f, 1.25f, 640, 512, "Monster quiz 4x", 640, 512);
}
