using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A CPU framebuffer and the texture it is uploaded into, the common ground of the pixel canvases. Drawing uses
/// screen coordinates ((0, 0) top left, y down) while the array is stored the texture's way, bottom row first.
/// The texture is point filtered, clamped and has no mipmaps; every frame is painted whole and uploaded whole.
/// </summary>
public abstract class PixelSurface : IDisposable
{
    protected readonly Color32[] pixels;

    protected PixelSurface(int width, int height, string textureName)
    {
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Texture = new Texture2D(width, height)
        {
            name = textureName,
            filterMode = FilterMode.Point,
            wrapMode = TextureWrapMode.Clamp,
        };
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The texture shown on screen; destroyed by <see cref="Dispose"/>.</summary>
    public Texture2D Texture { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The framebuffer as stored (bottom row first).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>Array index of screen pixel (x, y), or -1 outside the canvas.</summary>
    public int IndexOf(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? (Height - 1 - y) * Width + x : -1;

    /// <summary>The colour of screen pixel (x, y) (transparent black outside).</summary>
    public Color32 PixelAt(int x, int y)
    {
        int i = IndexOf(x, y);
        return i < 0 ? default : pixels[i];
    }

    /// <summary>Fills the rectangle x..x+w-1, y..y+h-1 clipped to the canvas; nothing for an empty size.</summary>
    protected void Fill(int x, int y, int w, int h, Color32 c)
    {
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = Math.Min(x + w, Width), y1 = Math.Min(y + h, Height);
        if (w <= 0 || h <= 0 || x0 >= x1 || y0 >= y1) return;
        for (int py = y0; py < y1; py++)
        {
            int row = (Height - 1 - py) * Width;
            pixels.AsSpan(row + x0, x1 - x0).Fill(c);
        }
    }

    /// <summary>Sets one pixel when it is on the canvas.</summary>
    protected void Plot(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[(Height - 1 - y) * Width + x] = c;
    }

    protected void FillAll(Color32 c) => pixels.AsSpan().Fill(c);

    /// <summary>Copies the framebuffer into the texture and applies it (no mipmaps).</summary>
    public void Flush()
    {
        ThrowIfDisposed();
        pixels.AsSpan().CopyTo(Texture.Pixels);
        Texture.Apply(false);
    }

    protected void ThrowIfDisposed()
    {
        // Painting a canvas whose game was switched off is a fault of the caller: say so plainly.
        if (IsDisposed) throw new ObjectDisposedException(GetType().Name);
    }

    /// <summary>Destroys the texture (at the end of the frame, as every engine object).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        EngineObject.Destroy(Texture);
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes a non-negative int in decimal into <paramref name="buffer"/>, at least <paramref name="minDigits"/> digits.</summary>
    public static int FormatInt(int value, Span<char> buffer, int minDigits = 1)
    {
        if (value < 0) value = 0;
        int n = 0;
        Span<char> tmp = stackalloc char[12];
        do { tmp[n++] = (char)('0' + value % 10); value /= 10; } while (value > 0);
        while (n < minDigits && n < tmp.Length) tmp[n++] = '0';
        for (int i = 0; i < n; i++) buffer[i] = tmp[n - 1 - i];
        return n;
    }
}
