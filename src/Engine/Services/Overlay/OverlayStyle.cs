namespace Handheld.Engine.Services;

/// <summary>The interface palette and the drawing helpers the stand-ins' screens share.</summary>
internal static class OverlayStyle
{
    public static readonly Color32 Ink = new(54, 48, 105, 255);
    public static readonly Color32 Cream = new(242, 250, 255, 255);
    public static readonly Color32 Mint = new(157, 233, 218, 255);
    public static readonly Color32 Rose = new(255, 185, 163, 255);
    public static readonly Color32 Apricot = new(255, 214, 69, 255);
    public static readonly Color32 Shadow = new(54, 48, 105, 70);
    public static readonly Color32 Dim = new(30, 26, 60, 200);
    public static readonly Color32 Disabled = new(200, 204, 220, 255);

    /// <summary>Pixels per design unit: the screens are laid out for a 540 x 1170 window and scale with its height.</summary>
    public static float Unit(float screenWidth, float screenHeight) => MathF.Max(0.25f, MathF.Min(screenWidth / 540f, screenHeight / 1170f));

    public static void Panel(IOverlayPainter p, OverlayRect r, Color32 color, float u)
    {
        p.Fill(new OverlayRect(r.x + 5 * u, r.y + 7 * u, r.width, r.height), Shadow, 0.25f);
        p.Fill(r, color, 0.25f);
    }

    public static void Button(IOverlayPainter p, OverlayRect r, string label, Color32 color, bool enabled, float u)
    {
        p.Fill(new OverlayRect(r.x, r.y + 5 * u, r.width, r.height), Shadow, 0.5f);
        p.Fill(r, enabled ? color : Disabled, 0.5f);
        float size = MathF.Min(r.height * 0.5f, 30 * u);
        TextCentered(p, label, r.x + r.width / 2, r.y + (r.height - size) / 2, size, Ink);
    }

    public static void TextCentered(IOverlayPainter p, string text, float centreX, float y, float size, Color32 color)
    {
        float w = p.MeasureText(text, size);
        p.Text(text, centreX - w / 2, y, size, color);
    }

    /// <summary>Shortens <paramref name="text"/> with "..." until it fits <paramref name="width"/> (allocates when it must cut: cache the result).</summary>
    public static string Fit(IOverlayPainter p, string text, float size, float width)
    {
        if (p.MeasureText(text, size) <= width) return text;
        int n = text.Length;
        while (n > 1 && p.MeasureText(string.Concat(text.AsSpan(0, n), "..."), size) > width) n = Math.Max(1, n - Math.Max(1, n / 8));
        return string.Concat(text.AsSpan(0, n), "...");
    }
}

/// <summary>The last fitted text of one label: drawing the same label at the same size allocates nothing.</summary>
internal struct FitCache
{
    private string? source, result;
    private float size, width;

    public string Get(IOverlayPainter p, string text, float textSize, float maxWidth)
    {
        if (result is not null && ReferenceEquals(text, source) && textSize == size && maxWidth == width) return result;
        source = text;
        size = textSize;
        width = maxWidth;
        return result = OverlayStyle.Fit(p, text, textSize, maxWidth);
    }
}
