namespace Orvane;

/// <summary>
/// The 128 by 104 framebuffer of the five arcade games: clipped drawing primitives with colours named by hex
/// strings (parsed once per canvas), a 3 by 5 font and digit-string sprites. <see cref="Draw"/> paints a whole
/// scene from scratch and uploads it.
/// </summary>
public sealed partial class PixelArcadeCanvas : PixelSurface
{
    public const int CanvasWidth = 128;
    public const int CanvasHeight = 104;

    private readonly Dictionary<string, Color32> palette = new(64, StringComparer.Ordinal);

    public PixelArcadeCanvas() : base(CanvasWidth, CanvasHeight, "Pixel Arcade framebuffer") { }

    public static readonly PixelFont Font = new(
        ('A', "010101111101101"), ('B', "110101110101110"), ('C', "011100100100011"), ('D', "110101101101110"),
        ('E', "111100110100111"), ('F', "111100110100100"), ('G', "011100101101011"), ('H', "101101111101101"),
        ('I', "111010010010111"), ('J', "001001001101010"), ('K', "101101110101101"), ('L', "100100100100111"),
        ('M', "101111111101101"), ('N', "101111111111101"), ('O', "010101101101010"), ('P', "110101110100100"),
        ('Q', "010101101111011"), ('R', "110101110101101"), ('S', "011100010001110"), ('T', "111010010010010"),
        ('U', "101101101101111"), ('V', "101101101101010"), ('W', "101101111111101"), ('X', "101101010101101"),
        ('Y', "101101010010010"), ('Z', "111001010100111"), ('0', "111101101101111"), ('1', "010110010010111"),
        ('2', "110001010100111"), ('3', "110001010001110"), ('+', "000010111010000"), (':', "000010000010000"),
        ('/', "001001010100100"), ('!', "010010010000010"), ('?', "110001010000010"));

    /// <summary>The colour a string names: "#" + string read as an HTML colour; transparent black when it does not parse.</summary>
    public Color32 ColorOf(string c)
    {
        if (!palette.TryGetValue(c, out var v))
        {
            v = PixelColor.Hex(c);
            palette[c] = v;
        }
        return v;
    }

    public void R(int x, int y, int w, int h, string c)
    {
        if (w <= 0 || h <= 0) return;
        Fill(x, y, w, h, ColorOf(c));
    }

    /// <summary>A line of <paramref name="width"/>-sized squares, points rounded half to even.</summary>
    public void Line(int x0, int y0, int x1, int y1, string c, int width = 1)
    {
        var col = ColorOf(c);
        int n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= n; i++)
        {
            float t = Math.Clamp(i / (float)Math.Max(n, 1), 0f, 1f);
            int px = (int)MathF.Round(x0 + (x1 - x0) * t);
            int py = (int)MathF.Round(y0 + (y1 - y0) * t);
            Fill(px, py, width, width, col);
        }
    }

    public void Box(int x, int y, int w, int h, string c, string edge)
    {
        R(x, y, w, h, edge);
        R(x + 1, y + 1, w - 2, h - 2, c);
    }

    public void Oval(int x, int y, int w, int h, string c)
    {
        var col = ColorOf(c);
        float hh = h / 2f, hw = w / 2f;
        for (int i = 0; i < h; i++)
        {
            float a = (i + 0.5f - hh) / hh;
            for (int j = 0; j < w; j++)
            {
                float b = (j + 0.5f - hw) / hw;
                if (a * a + b * b <= 1f) Plot(x + j, y + i, col);
            }
        }
    }

    public void Spark(int x, int y, string c)
    {
        R(x, y - 2, 1, 5, c);
        R(x - 2, y, 5, 1, c);
    }

    /// <summary>An arrow centred on (x, y): d 0 up, 1 right, 2 down, 3 left.</summary>
    public void Arrow(int x, int y, int d, string c)
    {
        int dx = d switch { 1 => 1, 3 => -1, _ => 0 };
        int dy = d switch { 0 => -1, 2 => 1, _ => 0 };
        int tx = x + 2 * dx, ty = y + 2 * dy;
        Line(x - 2 * dx, y - 2 * dy, tx, ty, c);
        Line(tx, ty, x + 2 * dy, y - 2 * dx, c);
        Line(tx, ty, tx - 2 * dx - 2 * dy, ty + 2 * dx - 2 * dy, c);
    }

    /// <summary>A station and train mark: kind 0 a triangle, any other a square.</summary>
    public void Symbol(int x, int y, int kind)
    {
        if (kind != 0)
        {
            R(x, y, 6, 6, "fff0ce");
            R(x + 1, y + 1, 4, 4, "527eaa");
            return;
        }
        Line(x, y + 4, x + 3, y, "fff0ce");
        Line(x + 3, y, x + 6, y + 4, "fff0ce");
        R(x, y + 4, 7, 1, "fff0ce");
    }

    /// <summary>Digit-row sprite: digit d (1..colours) paints colours[d - 1]; 0, other characters and larger digits stay clear.</summary>
    public void Sprite(int x, int y, string[] rows, string[] colors, bool flipX = false)
    {
        Span<Color32> cols = stackalloc Color32[9];
        int n = Math.Min(colors.Length, 9);
        for (int k = 0; k < n; k++) cols[k] = ColorOf(colors[k]);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int len = row.Length;
            for (int j = 0; j < len; j++)
            {
                int d = row[j] - '0';
                if (d < 1 || d > n) continue;
                Plot(flipX ? x + len - 1 - j : x + j, y + i, cols[d - 1]);
            }
        }
    }

    /// <summary>Upper-cased text, 4 pixels a character; characters the font lacks draw nothing but take their place.</summary>
    public void Text(int x, int y, ReadOnlySpan<char> text, string c)
    {
        var col = ColorOf(c);
        for (int k = 0; k < text.Length; k++)
        {
            if (!Font.TryGet(PixelFont.Upper(text[k]), out var mask)) continue;
            for (int g = 0; g < 15; g++)
                if (PixelFont.Ink(mask, g)) Plot(x + 4 * k + g % 3, y + g / 3, col);
        }
    }

    public void Text(int x, int y, string text, string c) => Text(x, y, text.AsSpan(), c);
}
