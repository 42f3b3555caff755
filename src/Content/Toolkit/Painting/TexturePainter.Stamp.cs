using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

public sealed partial class TexturePainter
{
    /// <summary>
    /// Copies <paramref name="source"/> upright, <paramref name="scale"/> times enlarged, with its box's corner nearest
    /// the painter origin at (x, y). Blends source-over, or replaces when <paramref name="blend"/> is false.
    /// </summary>
    public void Stamp(Texture2D source, int x, int y, int scale = 1, bool blend = true)
    {
        ArgumentNullException.ThrowIfNull(source);
        Stamp(source.Pixels, source.width, source.height, x, y, scale, blend, topRowFirst: false);
    }

    /// <summary>Copies a raw <paramref name="w"/> × <paramref name="h"/> bitmap upright (rows top first unless told otherwise).</summary>
    public void Stamp(ReadOnlySpan<Color32> source, int w, int h, int x, int y, int scale = 1, bool blend = true, bool topRowFirst = true)
    {
        if (source.Length != w * h) throw new ArgumentException($"Expected {w * h} pixels, got {source.Length}.", nameof(source));
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        for (int row = 0; row < h; row++)
        {
            int fromTop = topRowFirst ? row : h - 1 - row;
            for (int col = 0; col < w; col++)
            {
                var c = source[row * w + col];
                for (int sy = 0; sy < scale; sy++)
                {
                    int py = UprightRow(y, h * scale, fromTop * scale + sy);
                    for (int sx = 0; sx < scale; sx++)
                    {
                        int px = x + col * scale + sx;
                        if (blend) BlendPixel(px, py, c);
                        else SetPixel(px, py, c);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Stamps pixel art written as text rows (top row first): each character is looked up in
    /// <paramref name="palette"/>; characters not in it stay transparent.
    /// </summary>
    public void StampPattern(IReadOnlyList<string> rows, IReadOnlyDictionary<char, Color> palette, int x, int y, int scale = 1)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(palette);
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        int h = rows.Count;
        for (int r = 0; r < h; r++)
        {
            var line = rows[r];
            for (int col = 0; col < line.Length; col++)
            {
                if (!palette.TryGetValue(line[col], out var c)) continue;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                        BlendPixel(x + col * scale + sx, UprightRow(y, h * scale, r * scale + sy), c);
            }
        }
    }

    /// <summary>The painter row of row <paramref name="fromTop"/> of an upright box <paramref name="boxHeight"/> tall at <paramref name="y"/>.</summary>
    private int UprightRow(int y, int boxHeight, int fromTop) =>
        origin == PaintOrigin.TopLeft ? y + fromTop : y + boxHeight - 1 - fromTop;
}
