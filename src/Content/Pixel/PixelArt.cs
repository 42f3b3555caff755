using Handheld.Engine.Rendering;

namespace Handheld.Content.Pixel;

/// <summary>
/// A hard-edged pixel-art canvas (no anti-aliasing: every pixel is fully one colour or clear), with (0, 0) at the
/// top left and y down. The pixel games scale these pictures by whole numbers, so soft edges would only blur.
/// </summary>
internal sealed class PixelArt
{
    private readonly Color32[] px;

    public PixelArt(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public static Color32 C(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    public Color32 Get(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? px[y * Width + x] : default;

    public void Set(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) px[y * Width + x] = c;
    }

    /// <summary>Sets a pixel with x wrapped around the width (for pictures that tile sideways).</summary>
    public void SetWrapped(int x, int y, Color32 c) => Set(((x % Width) + Width) % Width, y, c);

    public void Rect(int x, int y, int w, int h, Color32 c, bool wrap = false)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (wrap) SetWrapped(i, j, c);
                else Set(i, j, c);
    }

    /// <summary>An ellipse filled where pixel centres fall inside it.</summary>
    public void Ellipse(int x, int y, int w, int h, Color32 c, bool wrap = false)
    {
        float rx = w / 2f, ry = h / 2f;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float a = (i + 0.5f - rx) / rx, b = (j + 0.5f - ry) / ry;
                if (a * a + b * b > 1f) continue;
                if (wrap) SetWrapped(x + i, y + j, c);
                else Set(x + i, y + j, c);
            }
    }

    /// <summary>A convex or concave polygon filled by pixel centres (even-odd).</summary>
    public void Polygon(Color32 c, params (float x, float y)[] pts)
    {
        float minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        Span<float> xs = stackalloc float[pts.Length];
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float cy = y + 0.5f;
            int n = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                if ((a.y <= cy && b.y > cy) || (b.y <= cy && a.y > cy))
                    xs[n++] = a.x + (cy - a.y) / (b.y - a.y) * (b.x - a.x);
            }
            xs[..n].Sort();
            for (int k = 0; k + 1 < n; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - 0.5f); x <= (int)MathF.Floor(xs[k + 1] - 0.5f); x++)
                    Set(x, y, c);
        }
    }

    /// <summary>A line of square dots <paramref name="size"/> wide (Bresenham).</summary>
    public void Line(int x0, int y0, int x1, int y1, Color32 c, int size = 1)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        int off = size / 2;
        while (true)
        {
            Rect(x0 - off, y0 - off, size, size, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Text-art rows: each character looked up in the palette; others stay as they are.</summary>
    public void Pattern(string[] rows, IReadOnlyDictionary<char, Color32> palette, int x, int y, bool flipX = false)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (int i = 0; i < row.Length; i++)
                if (palette.TryGetValue(row[i], out var c))
                    Set(flipX ? x + row.Length - 1 - i : x + i, y + r, c);
        }
    }

    /// <summary>Gives every opaque region a one-pixel outline in the clear pixels around it.</summary>
    public void Outline(Color32 c)
    {
        var copy = (Color32[])px.Clone();
        bool Opaque(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && copy[y * Width + x].a >= 128;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (copy[y * Width + x].a >= 128) continue;
                if (Opaque(x - 1, y) || Opaque(x + 1, y) || Opaque(x, y - 1) || Opaque(x, y + 1)) px[y * Width + x] = c;
            }
    }

    /// <summary>Replaces every pixel of colour <paramref name="from"/> (tints a finished shape).</summary>
    public void Replace(Color32 from, Color32 to)
    {
        for (int i = 0; i < px.Length; i++) if (px[i] == from) px[i] = to;
    }

    /// <summary>The picture as a point-filtered, clamped texture (stored bottom row first).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { name = name, filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        var dst = t.Pixels;
        for (int y = 0; y < Height; y++) px.AsSpan(y * Width, Width).CopyTo(dst.Slice((Height - 1 - y) * Width, Width));
        t.Apply();
        return t;
    }
}
