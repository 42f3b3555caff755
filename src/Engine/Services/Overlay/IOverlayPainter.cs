namespace Handheld.Engine.Services;

/// <summary>
/// What the stand-ins' screens draw with: filled (optionally rounded) rectangles and single-line text, in
/// window pixels with the origin at the top-left. The window host's painter draws with Raylib; tests use a
/// recording one, so nothing native runs without a window.
/// </summary>
internal interface IOverlayPainter
{
    void Fill(OverlayRect rect, Color32 color, float roundness = 0f);
    void Text(string text, float x, float y, float size, Color32 color);
    float MeasureText(string text, float size);
}

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
internal readonly record struct OverlayRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public OverlayRect Inset(float d) => new(x + d, y + d, MathF.Max(0f, width - 2 * d), MathF.Max(0f, height - 2 * d));
}
