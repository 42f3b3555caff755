namespace Handheld.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Pixel formats callers may ask for; CPU textures always store RGBA32.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }

/// <summary>Base of textures drawable by renderers (CPU textures and render textures).</summary>
public abstract class Texture : EngineObject
{
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => filter;
        set { if (filter != value) { filter = value; samplerVersion++; } }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; samplerVersion++; } }
    }

    /// <summary>Bumped when the pixels change; the backend re-uploads on a change.</summary>
    public int version { get; protected set; } = 1;

    /// <summary>Bumped when filtering or wrapping changes; the backend updates its sampler state.</summary>
    internal int samplerVersion { get; private set; } = 1;

    /// <summary>The backend's GPU copy; owned by that backend.</summary>
    internal object? gpu;

    /// <summary>Bumped whenever any texture's pixels or GPU copy change (the backend's texture-binding cache key).</summary>
    internal static int contentStamp;
}

/// <summary>
/// An RGBA32 texture whose pixels live on the CPU. Rows go bottom to top (pixel (0, 0) is the bottom-left
/// corner), as the game's pixel maths assume. <see cref="Apply"/> publishes changes to the GPU copy.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] pixels;
    private int w, h;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 x 1.");
        w = width;
        h = height;
        pixels = new Color32[w * h];
        name = "Texture2D";
    }

    /// <summary>A texture of the given size; the format and mip chain are accepted for callers' sake (storage is RGBA32).</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        this.format = format;
        if (mipChain) filterMode = FilterMode.Trilinear;
    }

    public override int width => w;
    public override int height => h;

    public TextureFormat format { get; } = TextureFormat.RGBA32;

    /// <summary>False after <see cref="Apply(bool, bool)"/> with makeNoLongerReadable (the pixels stay for re-uploads).</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>The pixel buffer itself (row-major, bottom row first). Write, then call <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => pixels;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        colors.CopyTo(pixels);
    }

    public Color[] GetPixels()
    {
        var r = new Color[pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = pixels[i];
        return r;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.");
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        return pixels[y * w + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = c;
    }

    /// <summary>Bilinear sample at normalized coordinates (0..1, bottom-left origin).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * w - 0.5f, y = v * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, fx), Color.LerpUnclamped(c, d, fx), fy);
    }

    /// <summary>Publishes the pixel changes (uploaded before the next draw).</summary>
    public void Apply(bool updateMipmaps = false)
    {
        version++;
        contentStamp++;
    }

    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        Apply(updateMipmaps);
        if (makeNoLongerReadable) isReadable = false;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        w = width;
        h = height;
        pixels = new Color32[w * h];
        version++;
        contentStamp++;
    }

    /// <summary>
    /// Copies pixels from the active render target (<see cref="RenderTexture.active"/>, or the screen when none)
    /// into this texture at (destX, destY); both origins are bottom-left. Call <see cref="Apply"/> to upload.
    /// </summary>
    public void ReadPixels(Handheld.Engine.Mathematics.Rect source, int destX, int destY)
    {
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        int cw = Math.Min(sw, w - destX), ch = Math.Min(sh, h - destY);
        if (cw <= 0 || ch <= 0 || destX < 0 || destY < 0) return;
        var buffer = new Color32[cw * ch];
        RenderSystem.ReadPixels(RenderTexture.active, sx, sy, cw, ch, buffer);
        for (int y = 0; y < ch; y++)
            buffer.AsSpan(y * cw, cw).CopyTo(pixels.AsSpan((destY + y) * w + destX, cw));
    }

    private static Texture2D? white, black, gray;

    /// <summary>Shared 1 x 1 textures (never destroy them).</summary>
    public static Texture2D whiteTexture => white ??= Solid("White", new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => black ??= Solid("Black", new Color32(0, 0, 0, 255));
    public static Texture2D grayTexture => gray ??= Solid("Gray", new Color32(128, 128, 128, 255));

    private static Texture2D Solid(string name, Color32 c)
    {
        var t = new Texture2D(1, 1) { name = name };
        t.pixels[0] = c;
        return t;
    }

    /// <summary>Raised when the texture is destroyed, so backends can free their copy.</summary>
    public static event Action<Texture2D>? Released;

    internal override void OnObjectDestroyed() => Released?.Invoke(this);
}
