using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

/// <summary>Which corner the painter's (0, 0) is, and so which way its y runs.</summary>
public enum PaintOrigin
{
    /// <summary>(0, 0) is the top-left pixel, y runs down (screen and UI layout habits).</summary>
    TopLeft,

    /// <summary>(0, 0) is the bottom-left pixel, y runs up (the texture's own storage order).</summary>
    BottomLeft,
}

/// <summary>Where a stroke lies relative to the shape's edge.</summary>
public enum StrokeAlign { Inside, Center, Outside }

/// <summary>
/// Paints into an RGBA32 pixel buffer (a <see cref="Texture2D"/> or a raw array laid out like one: row 0 is the
/// bottom row). Coordinates are in pixels from the corner chosen by <see cref="origin"/>; pixel (x, y) covers
/// [x, x+1) × [y, y+1), so its centre is (x + 0.5, y + 0.5). Shapes are anti-aliased and blended source-over
/// in straight alpha; <see cref="Clear"/>, <see cref="Fill"/> and <see cref="SetPixel"/> replace instead.
/// Call <see cref="Apply"/> when done with a texture.
/// </summary>
public sealed partial class TexturePainter
{
    private readonly Color32[] pixels;

    /// <summary>Paints into <paramref name="texture"/>'s own pixels.</summary>
    public TexturePainter(Texture2D texture, PaintOrigin origin = PaintOrigin.TopLeft)
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        width = texture.width;
        height = texture.height;
        this.origin = origin;
        pixels = Array.Empty<Color32>(); // unused: the texture's own span is written through

    }

    /// <summary>Paints into a raw buffer of <paramref name="width"/> × <paramref name="height"/> pixels, bottom row first.</summary>
    public TexturePainter(Color32[] buffer, int width, int height, PaintOrigin origin = PaintOrigin.TopLeft)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (width <= 0 || height <= 0 || buffer.Length != width * height)
            throw new ArgumentException($"A {width} x {height} painter needs {width * height} pixels, got {buffer.Length}.", nameof(buffer));
        pixels = buffer;
        this.width = width;
        this.height = height;
        this.origin = origin;
    }

    /// <summary>Makes a new transparent texture and paints into it.</summary>
    public TexturePainter(int width, int height, PaintOrigin origin = PaintOrigin.TopLeft, string name = "Painted")
        : this(new Texture2D(width, height) { name = name }, origin) { }

    /// <summary>The texture painted into, or null for a raw buffer.</summary>
    public Texture2D? texture { get; }

    public int width { get; }
    public int height { get; }
    public PaintOrigin origin { get; }

    /// <summary>The pixels in storage order (row 0 at the bottom).</summary>
    public Span<Color32> Pixels => texture != null ? texture.Pixels : pixels;

    /// <summary>Publishes the changes to the texture (if any) and returns it.</summary>
    public Texture2D? Apply()
    {
        texture?.Apply();
        return texture;
    }

    /// <summary>Storage index of painter pixel (x, y), or -1 outside.</summary>
    public int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return -1;
        int row = origin == PaintOrigin.TopLeft ? height - 1 - y : y;
        return row * width + x;
    }

    /// <summary>The pixel at (x, y); transparent black outside.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return i < 0 ? default : Pixels[i];
    }

    /// <summary>Replaces the pixel at (x, y); ignored outside.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        int i = IndexOf(x, y);
        if (i >= 0) Pixels[i] = color;
    }

    /// <summary>Blends <paramref name="color"/> over the pixel, its alpha scaled by <paramref name="coverage"/> (0..1).</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        int i = IndexOf(x, y);
        if (i >= 0) Pixels[i] = Blend(Pixels[i], color, coverage);
    }

    /// <summary>Source-over in straight alpha.</summary>
    public static Color32 Blend(Color32 dst, Color src, float coverage = 1f)
    {
        float sa = Math.Clamp(src.a * coverage, 0f, 1f);
        if (sa <= 0f) return dst;
        float da = dst.a / 255f;
        float outA = sa + da * (1f - sa);
        if (outA <= 1e-6f) return default;
        float k = da * (1f - sa);
        return new Color(
            (src.r * sa + dst.r / 255f * k) / outA,
            (src.g * sa + dst.g / 255f * k) / outA,
            (src.b * sa + dst.b / 255f * k) / outA,
            outA);
    }

    /// <summary>Every pixel becomes <paramref name="color"/> (no blending).</summary>
    public void Clear(Color color)
    {
        Color32 c = color;
        Pixels.Fill(c);
    }

    /// <summary>Every pixel becomes the brush's colour at it (no blending).</summary>
    public void Fill(Brush brush)
    {
        if (brush.isSolid) { Clear(brush.ColorAt(default)); return; }
        InBands(height, width, (from, to) =>
        {
            var px = Pixels;
            for (int y = from; y < to; y++)
                for (int x = 0; x < width; x++)
                    px[IndexOf(x, y)] = brush.ColorAt(new Vector2(x + 0.5f, y + 0.5f));
        });
    }

    /// <summary>Fills a signed-distance shape, looking only at pixels inside the box <paramref name="min"/>..<paramref name="max"/>.</summary>
    public void FillShape(SignedDistance shape, Vector2 min, Vector2 max, Brush brush)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Clip(min, max, out int x0, out int y0, out int x1, out int y1);
        if (x1 <= x0 || y1 <= y0) return;
        InBands(y1 - y0, x1 - x0, (from, to) =>
        {
            var px = Pixels;
            for (int y = y0 + from; y < y0 + to; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float cover = Coverage(shape(p));
                    if (cover <= 0f) continue;
                    int i = IndexOf(x, y);
                    px[i] = Blend(px[i], brush.ColorAt(p), cover);
                }
            }
        });
    }

    /// <summary>Pixels of work under which a paint runs on the calling thread alone (tests raise it to compare).</summary>
    internal static int parallelPixels = 16384;

    /// <summary>
    /// Runs <paramref name="band"/> over rows [from, to) of <paramref name="lines"/> lines of <paramref name="length"/>
    /// pixels: inline for a small area, else in bands on every core. Each pixel is written by one band only and
    /// computed the same way wherever it runs, so the picture does not depend on how the rows were shared out.
    /// </summary>
    internal static void InBands(int lines, int length, Action<int, int> band)
    {
        int cores = Environment.ProcessorCount;
        if (cores < 2 || (long)lines * length < parallelPixels || lines < 2)
        {
            band(0, lines);
            return;
        }
        int bands = Math.Min(lines, cores * 2);
        Parallel.For(0, bands, b => band((int)((long)lines * b / bands), (int)((long)lines * (b + 1) / bands)));
    }

    /// <summary>Strokes a shape's edge with a band <paramref name="width"/> wide (inside the edge by default).</summary>
    public void StrokeShape(SignedDistance shape, Vector2 min, Vector2 max, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside)
    {
        float shift = align switch { StrokeAlign.Inside => -width * 0.5f, StrokeAlign.Outside => width * 0.5f, _ => 0f };
        var band = Sdf.Outline(p => shape(p) - shift, width);
        var pad = new Vector2(align == StrokeAlign.Inside ? 1f : width + 1f);
        FillShape(band, min - pad, max + pad, brush);
    }

    /// <summary>
    /// A soft shadow of a shape: its silhouette moved by <paramref name="offset"/> (painter axes) and blurred so it
    /// fades out over about <paramref name="blur"/> pixels, blended in <paramref name="color"/>. Paint it before the shape.
    /// </summary>
    public void Shadow(SignedDistance shape, Vector2 min, Vector2 max, Vector2 offset, float blur, Color color)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var pad = new Vector2(MathF.Ceiling(blur) + 2f);
        Clip(min + offset - pad, max + offset + pad, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var mask = new float[w * h];
        InBands(h, w, (from, to) =>
        {
            for (int y = from; y < to; y++)
                for (int x = 0; x < w; x++)
                    mask[y * w + x] = Coverage(shape(new Vector2(x0 + x + 0.5f, y0 + y + 0.5f) - offset));
        });
        int radius = (int)MathF.Round(blur / 3f);
        if (radius > 0) Blur(mask, w, h, radius, passes: 3);
        InBands(h, w, (from, to) =>
        {
            for (int y = from; y < to; y++)
                for (int x = 0; x < w; x++)
                    if (mask[y * w + x] > 0f) BlendPixel(x0 + x, y0 + y, color, mask[y * w + x]);
        });
    }

    /// <summary>Anti-aliased coverage of a pixel whose centre is <paramref name="distance"/> from the edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private void Clip(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(min.X, max.X)));
        y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(min.Y, max.Y)));
        x1 = Math.Min(width, (int)MathF.Ceiling(MathF.Max(min.X, max.X)));
        y1 = Math.Min(height, (int)MathF.Ceiling(MathF.Max(min.Y, max.Y)));
    }

    /// <summary>Repeated separable box blur (three passes approach a Gaussian of sigma ≈ radius).</summary>
    internal static void Blur(float[] data, int w, int h, int radius, int passes)
    {
        var tmp = new float[data.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            BoxBlur(data, tmp, w, h, radius, horizontal: true);
            BoxBlur(tmp, data, w, h, radius, horizontal: false);
        }
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w;
        int len = horizontal ? w : h;
        float inv = 1f / (2 * r + 1);
        InBands(lines, len, (from, to) =>
        {
            for (int line = from; line < to; line++)
            {
                int Index(int k) => horizontal ? line * w + k : k * w + line;
                float sum = 0f;
                for (int k = -r; k <= r; k++) if (k >= 0 && k < len) sum += src[Index(k)];
                for (int k = 0; k < len; k++)
                {
                    dst[Index(k)] = sum * inv;
                    int add = k + r + 1, sub = k - r;
                    if (add < len) sum += src[Index(add)];
                    if (sub >= 0) sum -= src[Index(sub)];
                }
            }
        });
    }
}
