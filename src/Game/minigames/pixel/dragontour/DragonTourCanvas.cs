/*
 * Composes each lane-defence frame from a DragonTourState: backdrop, peasants, tower, aim frame,
 * fireballs, puffs, then the text plates, each layer covering the ones before. The constructor
 * copies the images it is given and tolerates missing ones, and Draw rebuilds the frame from those
 * copies before flushing it. Drawing uses y down, while the pixel arrays keep the bottom row
 * first, so Blit flips rows on both sides.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The lane defence's 384 by 256 framebuffer, painted over a copy of the backdrop with scaled copies of the tower,
/// peasant and armoured stamps. Colours are 0xRRGGBB ints drawn opaque.
/// </summary>
public sealed class DragonTourCanvas : PixelSurface
{
    public const int CanvasWidth = 384;
    public const int CanvasHeight = 256;

    /// <summary>Shown where the backdrop is missing or of the wrong size, so the game still reads.</summary>
    public const int FallbackBackdrop = 0x6E9A55;

    /// <summary>
    /// A private copy of an image's pixels, so drawing does not go back to the texture.
    /// </summary>
    public sealed class Stamp
    {
        public Stamp(Color32[] pixels, int w, int h)
        {
            this.pixels = pixels;
            this.w = w;
            this.h = h;
        }

        /// <summary>Bottom row first, as the texture stores them.</summary>
        public readonly Color32[] pixels;
        public readonly int w, h;

        /// <summary>
        /// A missing texture gives null, which Blit skips.
        /// </summary>
        public static Stamp? From(Texture2D? texture) =>
            texture ? new Stamp(texture!.Pixels.ToArray(), texture.width, texture.height) : null;
    }

    /// <summary>
    /// Each glyph is 15 cells, three across and five down, read row by row. There are no lower-case
    /// letters, so text must be given in capitals.
    /// </summary>
    public static readonly PixelFont Font = new(
        ('A', "010101111101101"), ('B', "110101110101110"), ('C', "011100100100011"), ('D', "110101101101110"),
        ('E', "111100110100111"), ('F', "111100110100100"), ('G', "011100101101011"), ('H', "101101111101101"),
        ('I', "111010010010111"), ('J', "001001001101010"), ('K', "101101110101101"), ('L', "100100100100111"),
        ('M', "101111111101101"), ('N', "101111111111101"), ('O', "010101101101010"), ('P', "110101110100100"),
        ('Q', "010101101111011"), ('R', "110101110101101"), ('S', "011100010001110"), ('T', "111010010010010"),
        ('U', "101101101101111"), ('V', "101101101101010"), ('W', "101101111111101"), ('X', "101101010101101"),
        ('Y', "101101010010010"), ('Z', "111001010100111"), ('0', "111101101101111"), ('1', "010110010010111"),
        ('2', "110001010100111"), ('3', "110001010001110"), ('+', "000010111010000"), (':', "000010000010000"),
        ('4', "101101111001001"), ('5', "111100110001110"), ('6', "011100111101111"), ('7', "111001010010010"),
        ('8', "111101111101111"), ('9', "111101111001110"), ('=', "000111000111000"), ('<', "001010100010001"),
        ('>', "100010001010100"));

    /// <summary>
    /// Same size and row order as the framebuffer, so Draw can copy it in one go; null selects the
    /// fallback colour.
    /// </summary>
    private readonly Color32[]? background;

    public DragonTourCanvas(Texture2D? backdrop, Texture2D? tower, Texture2D? peasant, Texture2D? armored)
        : base(CanvasWidth, CanvasHeight, "Dragon Tour framebuffer")
    {
        // Another size would not line up with the framebuffer in that straight copy, so it is
        // treated as missing.
        if (backdrop && backdrop!.width == CanvasWidth && backdrop.height == CanvasHeight) background = backdrop.Pixels.ToArray();
        this.tower = Stamp.From(tower);
        this.peasant = Stamp.From(peasant);
        this.armored = Stamp.From(armored);
    }

    public readonly Stamp? tower, peasant, armored;

    /// <summary>Whether a usable backdrop was given.</summary>
    public bool HasBackdrop => background != null;

    public void R(int x, int y, int w, int h, int rgb) => Fill(x, y, w, h, PixelColor.Rgb(rgb));

    /// <summary>A size by size square centred on (x, y).</summary>
    public void Dot(int x, int y, int size, int rgb) => R(x - size / 2, y - size / 2, size, size, rgb);

    /// <summary>Nearest-neighbour copy of a stamp into w by h pixels; alpha below 128 is skipped.</summary>
    public void Blit(Stamp? stamp, int x, int y, int w, int h, bool flash, bool blue)
    {
        if (stamp == null || w <= 0 || h <= 0) return;
        var flashColor = PixelColor.Rgb(0xFFF0BF);
        for (int j = 0; j < h; j++)
        {
            int py = y + j;
            // The unsigned cast rejects negative rows and rows past the bottom in one test;
            // columns are handled the same way below.
            if ((uint)py >= CanvasHeight) continue;
            int sr = j * stamp.h / h;
            // Turns a row counted from the top into one counted from the bottom. A stamp 10 high
            // drawn 20 high maps j = 5 to row 2 from the top, stored as row 7.
            int srcRow = (stamp.h - 1 - sr) * stamp.w;
            for (int k = 0; k < w; k++)
            {
                int px = x + k;
                if ((uint)px >= CanvasWidth) continue;
                var c = stamp.pixels[srcRow + k * stamp.w / w];
                if (c.a < 128) continue;
                // The flash replaces the colour and wins over blue. Blue swaps red and blue only
                // in clearly red pixels: (200, 90, 60) becomes (60, 90, 200), while greys and
                // greens stay.
                if (flash) c = flashColor;
                else if (blue && c.r > 1.3f * c.b && c.r > 1.3f * c.g) (c.r, c.b) = (c.b, c.r);
                pixels[(CanvasHeight - 1 - py) * CanvasWidth + px] = c;
            }
        }
    }

    /// <summary>Text in <paramref name="scale"/>-sized cells; no case change; every character advances 4 × scale.</summary>
    public void Text(int x, int y, ReadOnlySpan<char> text, int rgb, int scale)
    {
        var col = PixelColor.Rgb(rgb);
        for (int k = 0; k < text.Length; k++)
        {
            // A space has no glyph and is skipped, but still takes its width because the position
            // comes from k.
            if (!Font.TryGet(text[k], out var mask)) continue;
            int cx = x + 4 * scale * k;
            // Cell g sits in column g % 3 and row g / 3, so cell 7 is the middle one.
            for (int g = 0; g < 15; g++)
                if (PixelFont.Ink(mask, g)) Fill(cx + scale * (g % 3), y + scale * (g / 3), scale, scale, col);
        }
    }

    public void Target(int x, int y, int rgb)
    {
        // Three nested rectangles centred on (x, y), largest first.
        R(x - 7, y - 5, 14, 10, rgb);
        R(x - 5, y - 3, 10, 6, 0x51383C);
        R(x - 2, y - 2, 4, 4, rgb);
    }

    public void Flame(int x, int y, int s)
    {
        // Laid out on a grid of s pixels, so the whole shape scales with s; the last block puts
        // the bright core over the orange body.
        R(x + 3 * s, y, 2 * s, 3 * s, 0xFFDF8A);
        R(x + s, y + 2 * s, 6 * s, 5 * s, 0xEF8235);
        R(x + 2 * s, y + 4 * s, 4 * s, 3 * s, 0xFFDF8A);
    }

    /// <summary>Paints the whole lane-defence frame and uploads it; <paramref name="scorePlate"/> false while the console's own strip shows the score.</summary>
    public void Draw(DragonTourState s, bool scorePlate = true)
    {
        ThrowIfDisposed();
        // Either branch overwrites every pixel, which is what erases the last frame.
        if (background != null) background.AsSpan().CopyTo(pixels);
        else FillAll(PixelColor.Rgb(FallbackBackdrop));

        foreach (var p in s.Peasants) DrawPeasant(s, p);

        // Drawn after the peasants so that the tower covers those reaching it; recoil pushes it
        // one pixel down.
        Blit(tower, 7, s.Recoil > 0f ? 44 : 43, 101, 179, false, false);

        // Lanes are 93 pixels apart, so the aim frame for zone 1 starts at x 198 instead of 105.
        int m = 93 * s.Zone;
        Bracket(m + 105, 153, left: false, up: false);
        Bracket(m + 195, 153, left: true, up: false);
        Bracket(m + 105, 222, left: false, up: true);
        Bracket(m + 195, 222, left: true, up: true);
        R(m + 115, 225, 74, 7, 0x302334);
        R(m + 117, 227, 70, 3, 0xFFD331);

        foreach (var f in s.Fireballs) DrawFireball(f);
        foreach (var p in s.Puffs) DrawPuff(p);

        R(5, 5, 142, 25, 0x382B32);
        R(7, 7, 138, 21, 0x713C38);
        Text(13, 13, "DRAGON TOUR", 0xFFDF8A, 2);

        if (scorePlate)
        {
            R(267, 5, 112, 25, 0x382B32);
            R(269, 7, 108, 21, 0x51383C);
            Target(283, 17, 0xFFE9BE);
            Span<char> digits = stackalloc char[12];
            // The digits go into a stack buffer and only the n characters written are drawn,
            // without making a string.
            int n = FormatInt(s.Score, digits, 3);
            Text(311, 11, digits[..n], 0xFFDC58, 2);
        }

        R(4, 237, 376, 15, 0x382B32);
        Text(16, 240, "< 1 2 3 >", 0xFFDF8A, 2);
        Text(220, 240, "1 =", 0xFFDF8A, 2);
        Flame(269, 241, 1);
        Flush();
    }

    private void DrawPeasant(DragonTourState s, DragonTourState.Peasant p)
    {
        int u = (int)MathF.Round(p.X);
        // More hit points make a larger figure: 43 by 47 pixels for one, 47 by 51 for three. The
        // top rises by the same v, so the feet stay on one ground line.
        int v = 2 * p.MaxHp, w = v + 41;
        // Switches the figure between two heights one pixel apart as time passes; X enters the
        // phase so that the peasants do not all bob together.
        int b = (int)(0.02f * p.X + s.Time * (0.04f * p.Speed + 5f)) % 2;
        R(u - w / 3, 216, 2 * w / 3, 2, 0x796C43);
        Blit(p.MaxHp == 1 ? peasant : armored, u - w / 2, 173 - v - b, w, v + 45, p.Flash > 0f, false);
        // Outside the lane the figure is still drawn, but without a health bar.
        if (p.X < DragonTourState.Left || p.X >= 385f) return;
        R(u - 15, 150 - b, 30, 5, 0x312B2C);
        // Multiplying before the integer division keeps the fraction: 1 of 3 hit points gives 28 /
        // 3 = 9 pixels.
        R(u - 14, 151 - b, 28 * p.Hp / p.MaxHp, 3, 0x92DA55);
        // Notches split the bar into one part per hit point; a peasant with a single one gets
        // none.
        for (int k = 1; k < p.MaxHp; k++) R(u + 30 * k / p.MaxHp - 15, 151 - b, 1, 3, 0x312B2C);
    }

    /// <summary>An aim bracket at corner (x, y) whose arms run left or right and up or down.</summary>
    private void Bracket(int x, int y, bool left, bool up)
    {
        int hx = left ? x - 20 : x;
        int vy = up ? y - 20 : y;
        // Both dark outlines, two pixels wider on each side, come before the yellow arms, so no
        // dark line cuts through the corner.
        R(hx - 2, y - 2, 25, 9, 0x302334);
        R(x - 2, vy - 2, 9, 25, 0x302334);
        R(hx, y, 21, 5, 0xFFD331);
        R(x, vy, 5, 21, 0xFFD331);
        R(hx + 1, y + 1, 19, 2, 0xFFF8D3);
        R(x + 1, vy + 1, 2, 19, 0xFFF8D3);
    }

    private void DrawFireball(DragonTourState.Fireball f)
    {
        float r = Math.Clamp(f.Age / DragonTourState.Flight, 0f, 1f);
        float cx = DragonTourState.Center(f.Zone);
        // Runs from the oldest trail point to the head so that the head ends on top. Points lag
        // 0.035 of the flight each and wait at the start until their turn.
        for (int n = 5; n >= 0; n--)
        {
            float t = MathF.Max(0f, r - 0.035f * n);
            int x = (int)MathF.Round(97f + t * (cx - 97f));
            // Falls from y 80 to 207 with an arch of 24 pixels: half way it is at about 119.5
            // rather than 143.5.
            int y = (int)MathF.Round(80f + 127f * t - 24f * MathF.Sin(MathF.PI * t));
            if (n > 0) R(x - 1, y - 1, 3, 3, 0xE85822);
            else
            {
                R(x - 5, y - 5, 10, 10, 0xE85822);
                R(x - 3, y - 2, 7, 7, 0xFFB833);
                R(x - 1, y + 1, 3, 3, 0xFFF2AD);
            }
        }
    }

    private void DrawPuff(DragonTourState.Puff p)
    {
        // Shrinks by a pixel every tenth of a second, from 7 down to 1; at 0.25 s, 4.5 truncates
        // to 4.
        int s = Math.Max(1, (int)(7f - 10f * p.Age));
        int px = (int)p.X;
        int rgb = p.Point ? 0xFFE2AA : 0xE9B66F;
        for (int k = 0; k < 6; k++)
        {
            // Six squares, 60 degrees apart, spread on a flattened ring, wider than it is tall,
            // that drifts upward with age.
            float a = k * MathF.PI / 3f;
            int x = px + (int)(25f * p.Age * MathF.Cos(a)) - s / 2;
            int y = (int)(17f * p.Age * MathF.Sin(a)) + 204 - s / 2 - (int)(8f * p.Age);
            R(x, y, s, s, rgb);
        }
        // Only a puff with Point set carries the label, which rises 20 pixels per second.
        if (p.Point) Text(px - 5, 184 - (int)(20f * p.Age), "+1", 0xFFED8D, 2);
    }

    /// <summary>The title card (not used by the game steps); its two lines are not drawn.</summary>
    public void Tutorial(string line1, string line2)
    {
        ThrowIfDisposed();
        R(0, 0, CanvasWidth, CanvasHeight, 0x302334);
        // Insets of 8 and then 12 pixels leave a bright border four pixels wide.
        R(8, 8, CanvasWidth - 16, CanvasHeight - 16, 0xFFD36B);
        R(12, 12, CanvasWidth - 24, CanvasHeight - 24, 0x47333C);
        Text(104, 31, "DRAGON TOUR", 0xFFD36B, 4);
        Text(88, 101, "< 1 2 3 >", 0xFFF1CD, 4);
        R(120, 157, 42, 37, 0xFFF1CD);
        Text(135, 166, "1", 0x47333C, 4);
        Text(180, 166, "=", 0xFFD36B, 4);
        Flame(227, 162, 3);
        Flush();
    }
}
