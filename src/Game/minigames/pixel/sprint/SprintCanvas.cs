/*
 * Paints the tap runner's whole screen in software, one layer over another, from a `SprintState`
 * it only reads. The constructor copies the textures into arrays, and `Draw` then rebuilds the
 * picture from nothing on each call: `Background` covers the old pixels, signs, runner and gauge
 * go over it in painter's order, and `Flush` comes last. Drawing calls count y downward from the
 * top, while the pixel rows are stored bottom row first, so code that indexes them flips y. The
 * gauge, sign spacing and flash timing repeat numbers from `SprintState` and must change together
 * with it.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The tap runner's 240 by 160 framebuffer: a backdrop scrolled in three bands, distance signs, the runner's
/// frames, the effort gauge and the tap prompt.
/// </summary>
public sealed class SprintCanvas : PixelSurface
{
    public const int CanvasWidth = 240;
    public const int CanvasHeight = 160;
    /// <summary>
    /// The screen column that stands for the distance run. The 48-wide sprite drawn at x 48 is
    /// centred on it, and `Marker` measures signs from it.
    /// </summary>
    public const int RunnerX = 72;
    public const int FrameSize = 48;
    public const int FrameCount = 8;

    public static readonly Color32 Ink = PixelColor.Rgb(0x1B2241);
    public static readonly Color32 Cream = PixelColor.Rgb(0xFFEFCB);
    public static readonly Color32 Mint = PixelColor.Rgb(0x41D2A3);
    public static readonly Color32 Gold = PixelColor.Rgb(0xF7C74C);
    public static readonly Color32 Coral = PixelColor.Rgb(0xEF6F55);
    private static readonly Color32 Shadow = PixelColor.Rgb(0x65414A);
    private static readonly Color32 Sweat = PixelColor.Rgb(0x7DCFE4);
    private static readonly Color32 EmptyGreen = PixelColor.Rgb(0xB1DCB8);
    private static readonly Color32 EmptyYellow = PixelColor.Rgb(0xEBD999);
    private static readonly Color32 EmptyRed = PixelColor.Rgb(0xD89780);

    /// <summary>
    /// Each glyph is 15 cells, three wide and five tall, read row by row: '1' is 010, 110, 010,
    /// 010, 111. J and W have no glyph, so `Text` would leave a gap for them.
    /// </summary>
    public static readonly PixelFont Font = new(
        ('0', "111101101101111"), ('1', "010110010010111"), ('2', "111001111100111"), ('3', "111001111001111"),
        ('4', "101101111001001"), ('5', "111100111001111"), ('6', "111100111101111"), ('7', "111001010010010"),
        ('8', "111101111101111"), ('9', "111101111001111"), ('A', "010101111101101"), ('B', "110101110101110"),
        ('C', "111100100100111"), ('D', "110101101101110"), ('E', "111100110100111"), ('F', "111100110100100"),
        ('G', "111100101101111"), ('H', "101101111101101"), ('I', "111010010010111"), ('K', "101101110101101"),
        ('L', "100100100100111"), ('M', "101111111101101"), ('N', "101111111111101"), ('O', "111101101101111"),
        ('P', "111101111100100"), ('Q', "111101101111001"), ('R', "110101110101101"), ('S', "111100111001111"),
        ('T', "111010010010010"), ('U', "101101101101111"), ('V', "101101101101010"), ('X', "101101010101101"),
        ('Y', "101101010010010"), ('Z', "111001010100111"), ('+', "000010111010000"), ('-', "000000111000000"),
        ('/', "001001010100100"), (':', "000010000010000"), ('=', "000111000111000"));

    private readonly Color32[]? backdrop;
    /// <summary>
    /// A null entry is a frame that was missing or had the wrong size; `Sprite` draws nothing for
    /// it.
    /// </summary>
    private readonly Color32[]?[] frames = new Color32[FrameCount][];

    /// <param name="background">Used only when exactly 240 by 160.</param>
    /// <param name="runnerFrames">Frames 0-5 run, 6-7 walk exhausted; a missing or non-48 by 48 frame stays empty.</param>
    public SprintCanvas(Texture2D? background, Texture2D?[]? runnerFrames)
        : base(CanvasWidth, CanvasHeight, "Sprint handheld framebuffer")
    {
        // The exact size matters because `Background` slices this array by 240-pixel rows without
        // checking its length again.
        if (background && background!.width == CanvasWidth && background.height == CanvasHeight) backdrop = background.Pixels.ToArray();
        if (runnerFrames != null)
            for (int i = 0; i < FrameCount && i < runnerFrames.Length; i++)
            {
                var t = runnerFrames[i];
                if (t && t!.width == FrameSize && t.height == FrameSize) frames[i] = t.Pixels.ToArray();
            }
    }

    public bool HasBackdrop => backdrop != null;
    /// <summary>
    /// The cast turns a negative index into a huge number, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public bool HasFrame(int i) => (uint)i < FrameCount && frames[i] != null;

    public void R(int x, int y, int w, int h, Color32 c) => Fill(x, y, w, h, c);

    /// <summary>
    /// The width and height include the one-pixel ink border: a 38 by 20 box has 36 by 18 pixels of
    /// fill.
    /// </summary>
    public void Box(int x, int y, int w, int h, Color32 fill)
    {
        R(x, y, w, h, Ink);
        R(x + 1, y + 1, w - 2, h - 2, fill);
    }

    /// <summary>Upper-cased text in scale-sized cells; characters without a glyph leave their place untouched.</summary>
    public void Text(int x, int y, ReadOnlySpan<char> text, Color32 c, int scale)
    {
        for (int k = 0; k < text.Length; k++)
        {
            if (!Font.TryGet(PixelFont.Upper(text[k]), out var mask)) continue;
            // A character takes four cells, three of glyph and one of gap, so scale 2 advances 8
            // pixels. Counting from k keeps later letters in place after a skipped one.
            int cx = x + 4 * scale * k;
            for (int g = 0; g < 15; g++)
                if (PixelFont.Ink(mask, g)) R(cx + (g % 3) * scale, y + (g / 3) * scale, scale, scale, c);
        }
    }

    public void Sprite(int index, int x, int y)
    {
        if ((uint)index >= FrameCount || frames[index] is not { } f) return;
        for (int i = 0; i < FrameSize; i++)
        {
            // Source rows run bottom up: screen row 0 of the sprite reads source row 47, which
            // starts at index 2256.
            int src = (FrameSize - 1 - i) * FrameSize;
            for (int j = 0; j < FrameSize; j++)
            {
                var c = f[src + j];
                // Alpha is a cut-off at half, not a blend.
                if (c.a >= 128) Plot(x + j, y + i, c);
            }
        }
    }

    /// <summary>Repaints every pixel: sky, middle and street bands scroll at 0.08, 0.3 and 1 of 5 pixels a metre.</summary>
    public void Background(float distance)
    {
        if (backdrop == null)
        {
            FillAll(Cream);
            return;
        }
        for (int y = 0; y < CanvasHeight; y++)
        {
            float b = y <= 53 ? 0.08f : y <= 104 ? 0.3f : 1f;
            // Whole-pixel offset into the 240-pixel loop. At 100 metres the street band has moved
            // 500 pixels, so o is 500 % 240 = 20.
            int o = (int)(MathF.Floor(distance * 5f * b) % CanvasWidth);
            // The remainder keeps the sign of a negative distance, and a negative offset would
            // break the slices below.
            if (o < 0) o += CanvasWidth;
            int row = (CanvasHeight - 1 - y) * CanvasWidth;
            // The row wraps: copy the part from o to the end, then the start.
            backdrop.AsSpan(row + o, CanvasWidth - o).CopyTo(pixels.AsSpan(row));
            if (o > 0) backdrop.AsSpan(row, o).CopyTo(pixels.AsSpan(row + CanvasWidth - o));
        }
    }

    /// <summary>A distance sign for <paramref name="metres"/>, standing at the runner when the distance run equals it.</summary>
    public void Marker(int metres, float distance)
    {
        // Five pixels a metre is the street band's speed, so signs stay fixed to the road. The 50
        // metre sign seen from 40 metres stands at 50 + 72 = 122.
        int cx = (int)MathF.Round((metres - distance) * 5f) + RunnerX;
        // The board reaches from cx - 20 to cx + 21, so it is wholly off screen at these limits.
        if (cx < -35 || cx > 275) return;
        R(cx - 1, 91, 2, 19, Ink);
        Box(cx - 20, 75, 42, 19, Cream);
        // An int takes at most 11 characters with its sign, which leaves one for the M.
        Span<char> label = stackalloc char[12];
        int digits = FormatInt(metres, label);
        label[digits] = 'M';
        Text(cx - ((digits * 8 + 8) >> 1) + 1, 79, label[..(digits + 1)], Ink, 2);
        R(cx, 109, 2, 2, Cream);
    }

    public void EffortIcon(int x, int y, Color32 fill)
    {
        R(x + 3, y, 5, 10, Ink);
        R(x, y + 8, 11, 6, Ink);
        R(x + 4, y + 2, 3, 8, fill);
        R(x + 2, y + 10, 7, 2, fill);
    }

    public void Draw(SprintState s)
    {
        ThrowIfDisposed();
        Background(s.Distance);
        int passed = (int)MathF.Floor(s.Distance / SprintState.MarkerMetres);
        // Only the last sign passed and the next can be in view, since 50 metres is 250 pixels; at
        // 120 metres these are 100 and 150. Starting at 1 keeps a sign off the start line, and the
        // 50 must equal `MarkerMetres`.
        for (int k = Math.Max(1, passed); k <= passed + 1; k++) Marker(50 * k, s.Distance);

        R(59, 143, 31, 2, Shadow);
        // Exhausted frames 6 and 7 alternate twice a second by time. Running frames follow
        // distance at 1.3 a metre, so the legs speed up and stop with the runner.
        int frame = s.Exhausted ? 6 + (int)MathF.Floor(s.Time * 2f) % 2 : (int)MathF.Floor(s.Distance * 1.3f) % 6;
        Sprite(frame, 48, 96);

        if (s.Speed > 6f && !s.Exhausted)
        {
            int p = (int)MathF.Floor(s.Time * 10f) % 3;
            R(42 - 3 * p, 140 - p, 2, 2, Cream);
            R(47 - 2 * p, 142, 3, 1, Cream);
        }
        if (s.Exhausted)
        {
            int p = (int)MathF.Floor(s.Time * 6f) % 2;
            R(75 + p, 93 - p, 2, 3, Sweat);
        }
        // `PointFlash` falls from 0.65 to 0, which lifts the text from y 89 to 83.
        if (s.PointFlash > 0f) Text(86, 89 - (int)MathF.Round((0.65f - s.PointFlash) * 9f), "+1", Cream, 2);

        Box(101, 0, 38, 20, Cream);
        EffortIcon(113, 3, s.Effort >= 0.7f ? Coral : Mint);

        Box(17, 24, 206, 15, Cream);
        // The gauge has one column per half percent of effort. Gold therefore starts at 70 percent
        // (column 140) and coral at 88 percent (column 176), where the runner gives out.
        int e = (int)MathF.Round(s.Effort * 200f);
        for (int x = 20; x <= 219; x++)
        {
            int f = x - 20;
            Color32 c = f < e
                ? (f < 140 ? Mint : f <= 175 ? Gold : Coral)
                : (f < 140 ? EmptyGreen : f <= 175 ? EmptyYellow : EmptyRed);
            R(x, 27, 1, 9, c);
        }
        // Marks the exhaustion threshold: 20 + 0.88 * 200 = 196.
        R(196, 26, 2, 11, Ink);
        // The pointer is five wide and centred on column 20 + e; the clamp keeps it on the gauge
        // at full effort.
        R(18 + Math.Clamp(e, 0, 199), 22, 5, 2, Ink);

        // The prompt asks for taps only below the 70 percent line where the gauge turns gold;
        // above it, or while exhausted, two bars replace the "1".
        if (!s.Exhausted && s.Effort < 0.7f)
        {
            Box(99, 43, 42, 23, Cream);
            Text(115, 47, "1", Ink, 3);
        }
        else
        {
            Box(99, 43, 42, 23, s.Exhausted ? Coral : Gold);
            R(111, 48, 6, 13, Ink);
            R(123, 48, 6, 13, Ink);
        }

        Box(0, 147, 240, 13, Ink);
        Text(8, 149, "1", Cream, 2);
        Text(160, 149, "50m: +1", Gold, 2);
        Flush();
    }

    /// <summary>A title card (no caller in the game): phase 0 the tap button, any other the effort gauge.</summary>
    public void Tutorial(int phase)
    {
        ThrowIfDisposed();
        R(0, 0, 240, 160, Ink);
        // The inset rectangles leave a four-pixel ink rim and a three-pixel gold frame.
        R(4, 4, 232, 152, Gold);
        R(7, 7, 226, 146, Ink);
        Text(84, 18, "SPRINT", Gold, 3);
        if (phase == 0)
        {
            Box(95, 52, 50, 42, Cream);
            Text(111, 59, "1", Ink, 5);
            Text(64, 118, "50m = +1", Gold, 3);
        }
        else
        {
            EffortIcon(114, 47, Coral);
            Box(39, 75, 162, 15, Cream);
            R(42, 78, 156, 9, Gold);
            R(103, 105, 10, 24, Cream);
            R(126, 105, 10, 24, Cream);
        }
        Flush();
    }
}
