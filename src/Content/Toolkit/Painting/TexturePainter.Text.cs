namespace Handheld.Content.Toolkit;

public sealed partial class TexturePainter
{
    /// <summary>
    /// Draws <paramref name="text"/> in the built-in pixel font, <paramref name="scale"/> pixels per font pixel, upright,
    /// with the text box's corner nearest the painter origin at (x, y) (see <see cref="BitmapFont.Measure"/>).
    /// Returns the width drawn.
    /// </summary>
    public int DrawText(string text, int x, int y, Color color, int scale = 1)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        var (w, boxHeight) = BitmapFont.Measure(text, scale);
        int line = 0, col = 0;
        foreach (char c in text)
        {
            if (c == '\n') { line++; col = 0; continue; }
            var glyph = BitmapFont.Glyph(c);
            int gx = x + col * BitmapFont.Advance * scale;
            for (int row = 0; row < glyph.Length; row++)
            {
                byte bits = glyph[row];
                if (bits == 0) continue;
                int fromTop = (line * BitmapFont.LineHeight + row) * scale;
                for (int gc = 0; gc < BitmapFont.GlyphWidth; gc++)
                {
                    if ((bits & (1 << (BitmapFont.GlyphWidth - 1 - gc))) == 0) continue;
                    for (int sy = 0; sy < scale; sy++)
                    {
                        int py = UprightRow(y, boxHeight, fromTop + sy);
                        for (int sx = 0; sx < scale; sx++) BlendPixel(gx + gc * scale + sx, py, color);
                    }
                }
            }
            col++;
        }
        return w;
    }

    /// <summary>Draws text centred on (cx, cy).</summary>
    public int DrawTextCentered(string text, float cx, float cy, Color color, int scale = 1)
    {
        var (w, h) = BitmapFont.Measure(text, scale);
        return DrawText(text, (int)MathF.Round(cx - w / 2f), (int)MathF.Round(cy - h / 2f), color, scale);
    }
}
