/*
 * Checks the arcade games' software canvas pixel by pixel: shapes, text, sprites, colour parsing,
 * storage order and upload. A drawing test starts from a fresh canvas of transparent black, makes
 * a call, then reads the result through PixelAt or as the list from Inked. The canvas is 128 wide
 * and 104 high with y growing downwards, while its Pixels buffer stores the bottom row first, so
 * coordinates and buffer indices must not be mixed.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class PixelArcadeCanvasTests
{
    private static readonly Color32 Clear = default;

    private static PixelArcadeCanvas Blank() => new();

    /// <summary>
    /// Lists painted pixels row by row from the top, where painted means different from
    /// default(Color32). A pixel painted twice is listed once, and one painted transparent black
    /// goes unseen.
    /// </summary>
    private static List<(int x, int y)> Inked(PixelArcadeCanvas c)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                if (c.PixelAt(x, y) != Clear) list.Add((x, y));
        return list;
    }

    [Fact]
    public void Rect_is_clipped_to_the_canvas()
    {
        var c = Blank();
        // Of columns and rows -5 to 4 only 0 to 4 lie on the canvas, hence 5 * 5 = 25 pixels.
        c.R(-5, -5, 10, 10, "ff0000");
        var inked = Inked(c);
        Assert.Equal(25, inked.Count);
        Assert.All(inked, p => Assert.True(p.x < 5 && p.y < 5));

        c = Blank();
        // The canvas has 128 - 120 = 8 columns left from x 120 and 104 - 100 = 4 rows left from y
        // 100.
        c.R(120, 100, 50, 50, "ff0000");
        Assert.Equal(8 * 4, Inked(c).Count);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-3, 5)]
    public void Rect_of_no_size_changes_nothing(int w, int h)
    {
        var c = Blank();
        c.R(10, 10, w, h, "ff0000");
        Assert.Empty(Inked(c));
    }

    /// <summary>
    /// The 4,4 case shows that a line without length still paints its one point. The last case
    /// loses x -2 and -1 at the left edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, "0,0 1,1")]
    [InlineData(4, 4, 4, 4, "4,4")]
    // Points at exact halves round to the even neighbour: (1, 0.5) is (1, 0), (1, 1.5) is (1, 2).
    [InlineData(0, 0, 2, 1, "0,0 1,0 2,1")]
    [InlineData(0, 1, 2, 2, "0,1 1,2 2,2")]
    [InlineData(-2, 0, 1, 0, "0,0 1,0")]
    public void Line_rounds_its_points_half_to_even_and_clips(int x0, int y0, int x1, int y1, string expected)
    {
        var c = Blank();
        c.Line(x0, y0, x1, y1, "ffffff");
        // Both sides are sorted by x then y, so the order in which the line paints its points
        // doesn't matter.
        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).OrderBy(p => p).ToList();
        Assert.Equal(want, Inked(c).OrderBy(p => p).ToList());
    }

    [Fact]
    public void A_wide_line_stamps_squares_from_their_top_left()
    {
        var c = Blank();
        // Equal ends give a single stamp covering 3 to 5 on both axes; a centred one would cover 2
        // to 4.
        c.Line(3, 3, 3, 3, "ffffff", 3);
        Assert.Equal(new[] { (3, 3), (4, 3), (5, 3), (3, 4), (4, 4), (5, 4), (3, 5), (4, 5), (5, 5) }.OrderBy(p => p), Inked(c).OrderBy(p => p));
    }

    [Fact]
    public void Text_upper_cases_and_keeps_a_place_for_missing_glyphs()
    {
        var c = Blank();
        c.Text(0, 0, "a+4", "ffffff");
        // 'A' row 0 is "010": only its middle pixel; '+' row 2 is "111" at x 4..6; '4' is not in the font.
        Assert.NotEqual(Clear, c.PixelAt(1, 0));
        Assert.Equal(Clear, c.PixelAt(0, 0));
        Assert.NotEqual(Clear, c.PixelAt(4, 2));
        Assert.NotEqual(Clear, c.PixelAt(6, 2));
        for (int x = 8; x <= 10; x++)
            for (int y = 0; y < 5; y++)
                Assert.Equal(Clear, c.PixelAt(x, y));
        // The total catches stray ink that the spot checks would miss.
        Assert.Equal(CountGlyph("A") + CountGlyph("+"), Inked(c).Count);
    }

    private static int CountGlyph(string s)
    {
        var c = new PixelArcadeCanvas();
        c.Text(0, 0, s, "ffffff");
        return c.Pixels.ToArray().Count(p => p != Clear);
    }

    [Fact]
    public void Sprite_paints_digits_within_its_palette_only_and_mirrors_within_its_row()
    {
        var c = Blank();
        // The palette has one colour, so digit 1 paints at x 11, while 0 and the 2 beyond the
        // palette leave their places untouched.
        c.Sprite(10, 10, new[] { "0120" }, new[] { "ff0000" });
        Assert.Equal(new[] { (11, 10) }, Inked(c));

        c = Blank();
        c.Sprite(10, 10, new[] { "1200", "1" }, new[] { "ff0000", "00ff00" }, flipX: true);
        // Row "1200" (length 4) mirrored: digit 1 at j 0 -> x 13, digit 2 at j 1 -> x 12; row "1" (length 1) stays at x 10.
        Assert.Equal(PixelColor.Hex("ff0000"), c.PixelAt(13, 10));
        Assert.Equal(PixelColor.Hex("00ff00"), c.PixelAt(12, 10));
        Assert.Equal(PixelColor.Hex("ff0000"), c.PixelAt(10, 11));
        Assert.Equal(3, Inked(c).Count);
    }

    [Fact]
    public void Pixel_zero_zero_is_the_first_element_of_the_last_stored_row()
    {
        var c = Blank();
        c.R(0, 0, 1, 1, "123456");
        // y 0 is the last of 104 stored rows, so it starts at 103 * 128 = 13184. An x past the
        // right edge gives -1 instead of 13312, one past the buffer.
        Assert.Equal(103 * 128, c.IndexOf(0, 0));
        Assert.Equal(PixelColor.Hex("123456"), c.Pixels[103 * 128]);
        Assert.Equal(-1, c.IndexOf(128, 0));
    }

    [Theory]
    [InlineData("14283d", 0x14, 0x28, 0x3d, 255)]
    [InlineData("FFDF8A", 0xff, 0xdf, 0x8a, 255)]
    [InlineData("12345", 0, 0, 0, 0)]
    [InlineData("zz0000", 0, 0, 0, 0)]
    public void Colour_strings_parse_as_html_colours_or_give_transparent_black(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), Blank().ColorOf(text));
    }

    [Fact]
    public void Oval_fills_by_pixel_centres()
    {
        var c = Blank();
        // Corner pixel centre (0.5, 0.5) has a squared distance of 1.5 * 1.5 * 2 = 4.5 from (2,
        // 2), beyond the squared radius 4. Its neighbour (1.5, 0.5) has 2.5 and stays, so 16 - 4 =
        // 12 pixels remain.
        c.Oval(0, 0, 4, 4, "ffffff");
        // A 4 by 4 oval keeps the middle cross and loses its four corners.
        Assert.Equal(12, Inked(c).Count);
        Assert.Equal(Clear, c.PixelAt(0, 0));
        Assert.NotEqual(Clear, c.PixelAt(1, 0));
    }

    [Fact]
    public void Draw_paints_every_pixel_and_uploads_the_whole_frame()
    {
        var c = Blank();
        var s = new PixelArcadeState(PixelArcadeState.Rail, 3);
        int version = c.Texture.version;
        c.Draw(s);
        // A blank canvas has alpha 0, so full alpha throughout proves that Draw left no pixel
        // uncovered.
        Assert.All(c.Pixels.ToArray(), p => Assert.Equal(255, p.a));
        Assert.True(c.Texture.version > version);
        Assert.Equal(c.Pixels.ToArray(), c.Texture.Pixels.ToArray());
        Assert.Equal(Handheld.Engine.Rendering.FilterMode.Point, c.Texture.filterMode);
        Assert.Equal(Handheld.Engine.Rendering.TextureWrapMode.Clamp, c.Texture.wrapMode);
    }

    [Fact]
    public void A_disposed_canvas_refuses_to_draw()
    {
        var c = Blank();
        c.Dispose();
        Assert.Throws<ObjectDisposedException>(() => c.Draw(new PixelArcadeState(0, 1)));
    }

    [Fact]
    public void Arcade_sprites_have_their_sizes()
    {
        void Size(string[] rows, int w, int h)
        {
            Assert.Equal(h, rows.Length);
            Assert.All(rows, r => Assert.Equal(w, r.Length));
        }
        Size(PixelArcadeSprites.Fish, 24, 13);
        Size(PixelArcadeSprites.Cat, 16, 16);
        Size(PixelArcadeSprites.Alien, 22, 26);
        Size(PixelArcadeSprites.Knight, 20, 27);
        Size(PixelArcadeSprites.Attacker, 20, 26);
        Size(PixelArcadeSprites.Shield, 15, 18);
        Size(PixelArcadeSprites.GoalStar, 8, 8);
        Assert.Equal(35, PixelArcadeCanvas.Font.Count);
    }
}
