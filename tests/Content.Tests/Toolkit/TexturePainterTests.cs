/*
 * Paints small textures with the toolkit's painter, brushes, nine-slice panels, bitmap font and
 * icons, and reads single pixels back to check shape, colour and coverage. A pixel is judged at
 * its centre, half a unit in from its coordinates, and probes are mostly chosen clear of soft
 * edges so that exact colours can be expected. The painter's GetPixel uses the painter's own
 * origin, while its texture stores the bottom row first, so tests that mix the two must convert
 * the row. The last tests compare whole pictures painted in two ways, and one of them changes a
 * static setting that it has to put back.
 */
using System.Numerics;
using Handheld.Content.Toolkit;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Content.Tests.Toolkit;

public class TexturePainterTests : EngineTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    /// <summary>
    /// All channels 0, which is what a pixel of a new painter holds until something is painted on
    /// it.
    /// </summary>
    private static readonly Color32 None = default;

    [Theory]
    [InlineData(PaintOrigin.TopLeft)]
    [InlineData(PaintOrigin.BottomLeft)]
    public void Filled_rect_covers_exactly_its_pixels_and_follows_the_origin(PaintOrigin origin)
    {
        var p = new TexturePainter(16, 16, origin);
        // Covers x 4 to 9 and y 2 to 4: the far edges, 10 and 5, are excluded. The probes sit on
        // both sides of these limits.
        p.FillRect(4, 2, 6, 3, Color.red);

        foreach (var (x, y) in new[] { (4, 2), (9, 2), (4, 4), (9, 4), (6, 3) }) Assert.Equal(Red, p.GetPixel(x, y));
        foreach (var (x, y) in new[] { (3, 2), (10, 2), (4, 1), (4, 5), (0, 0), (15, 15) }) Assert.Equal(None, p.GetPixel(x, y));
        // Storage is bottom row first: top-left painting lands near the top of the texture.
        int storageRow = origin == PaintOrigin.TopLeft ? 15 - 2 : 2;
        Assert.Equal(Color.red, p.texture!.GetPixel(4, storageRow));
        // Counting over the whole texture catches stray pixels that the probes above would miss.
        Assert.Equal(6 * 3, p.texture.GetPixels32().Count(c => c == Red));
    }

    [Fact]
    public void Circle_and_ellipse_fill_inside_with_soft_edges()
    {
        var p = new TexturePainter(40, 40);
        p.FillCircle(10, 10, 6, Color.red);
        Assert.Equal(Red, p.GetPixel(10, 10));
        Assert.Equal(Red, p.GetPixel(5, 10)); // centre 5.5 is 4.5 from the middle
        Assert.Equal(None, p.GetPixel(10, 17)); // centre 17.5 is 7.5 away
        // Its centre is 5.5 away on both axes, 7.8 in a straight line, so it stays empty though it
        // is inside the box around the circle.
        Assert.Equal(None, p.GetPixel(15, 15)); // the box corner lies outside the disc
        // The edge is anti-aliased: some pixels are partly covered.
        Assert.Contains(p.texture!.GetPixels32(), c => c.a is > 0 and < 255);

        // Radii are 10 across and 3 down. The centre of pixel 36 is 8.5 along the long axis and so
        // inside; that of row 33 is 5.5 down the short one and so outside.
        p.FillEllipse(28, 28, 10, 3, Color.blue);
        Assert.Equal(255, p.GetPixel(36, 28).a); // along the long axis, beyond the short radius
        Assert.Equal(0, p.GetPixel(28, 33).a);   // beyond the short radius across
    }

    [Fact]
    public void Rounded_rect_cuts_its_corners_smoothly()
    {
        var p = new TexturePainter(20, 20);
        p.FillRoundedRect(0, 0, 20, 20, 8, Color.red);
        Assert.Equal(0, p.GetPixel(0, 0).a);
        Assert.Equal(0, p.GetPixel(19, 19).a);
        Assert.Equal(Red, p.GetPixel(10, 0));
        Assert.Equal(Red, p.GetPixel(0, 10));
        // The corner arc is centred on (8, 8). This pixel's centre is 5.5 x sqrt(2) = 7.78 from
        // there, within half a pixel of the radius 8, so it is partly covered.
        Assert.InRange(p.GetPixel(2, 2).a, 1, 254);
    }

    [Fact]
    public void Lines_have_their_thickness_and_caps()
    {
        var p = new TexturePainter(20, 16);
        // Thickness 4 around y = 8 fills rows 6 to 9, so rows 5 and 10 must be empty. The round
        // cap adds a radius of 2 and reaches x = 16.
        p.DrawLine(new Vector2(2, 8), new Vector2(14, 8), 4, Color.red);
        Assert.Equal(Red, p.GetPixel(8, 7));
        Assert.Equal(Red, p.GetPixel(8, 8));
        Assert.Equal(0, p.GetPixel(8, 5).a);
        Assert.Equal(0, p.GetPixel(8, 10).a);
        Assert.True(p.GetPixel(15, 8).a > 0, "a round cap reaches past the end point");

        var butt = new TexturePainter(20, 16);
        butt.DrawLine(new Vector2(2, 8), new Vector2(14, 8), 4, Color.red, LineCap.Butt);
        Assert.Equal(Red, butt.GetPixel(13, 8));
        // A butt cap ends the line at x = 14, so pixel 13 is the last one filled.
        Assert.Equal(0, butt.GetPixel(15, 8).a);
    }

    [Fact]
    public void Concave_polygon_leaves_its_notch_empty()
    {
        var p = new TexturePainter(20, 20);
        // An L: the top-right quarter is the notch.
        p.FillPolygon(new[] { new Vector2(2, 2), new Vector2(10, 2), new Vector2(10, 10), new Vector2(18, 10), new Vector2(18, 18), new Vector2(2, 18) }, Color.red);
        Assert.Equal(Red, p.GetPixel(5, 5));
        Assert.Equal(Red, p.GetPixel(15, 15));
        Assert.Equal(Red, p.GetPixel(5, 15));
        // Inside the polygon's bounding box but in the notch, so a fill of the box would fail
        // here.
        Assert.Equal(0, p.GetPixel(15, 5).a);
        Assert.Equal(0, p.GetPixel(1, 1).a);
    }

    [Fact]
    public void Strokes_sit_inside_the_edge_by_default()
    {
        var p = new TexturePainter(16, 16);
        // The left edge lies at x = 2, and the whole stroke falls inside it, on columns 2 and 3.
        p.StrokeRect(2, 2, 10, 10, 2, Color.red);
        Assert.Equal(Red, p.GetPixel(2, 6));
        Assert.Equal(Red, p.GetPixel(3, 6));
        Assert.Equal(0, p.GetPixel(4, 6).a);
        Assert.Equal(0, p.GetPixel(1, 6).a);
        Assert.Equal(0, p.GetPixel(7, 7).a);

        var centred = new TexturePainter(16, 16);
        // Centred, the stroke covers one pixel on each side of the edge, columns 1 and 2.
        centred.StrokeRect(2, 2, 10, 10, 2, Color.red, StrokeAlign.Center);
        Assert.Equal(Red, centred.GetPixel(1, 6));
        Assert.Equal(Red, centred.GetPixel(2, 6));
        Assert.Equal(0, centred.GetPixel(3, 6).a);
    }

    [Fact]
    public void Gradients_hit_their_end_colours_and_fade_to_transparent_without_darkening()
    {
        var p = new TexturePainter(11, 3);
        // The gradient runs between the centres of the first and last pixels, so these get the
        // pure end colours. Pixel 5 is exactly halfway: 127.5 rounds to 128.
        p.Fill(Brush.Linear(new Vector2(0.5f, 0), new Vector2(10.5f, 0), Color.red, Color.blue));
        Assert.Equal(Red, p.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), p.GetPixel(10, 1));
        Assert.Equal(new Color32(128, 0, 128, 255), p.GetPixel(5, 1));

        var fade = new TexturePainter(11, 1);
        fade.Fill(Brush.Linear(new Vector2(0.5f, 0), new Vector2(10.5f, 0), Color.red, Color.clear));
        var mid = fade.GetPixel(5, 0);
        // The transparent end must not pull the red down: the colour stays full and the alpha
        // alone halves.
        Assert.Equal(255, mid.r);
        Assert.InRange(mid.a, 127, 128);

        var radial = new TexturePainter(21, 21);
        radial.Fill(Brush.Radial(new Vector2(10.5f, 10.5f), 8f, Color.white, Color.black));
        Assert.Equal(new Color32(255, 255, 255, 255), radial.GetPixel(10, 10));
        // The corner is 14 units out, beyond the radius of 8, and takes the outer colour.
        Assert.Equal(new Color32(0, 0, 0, 255), radial.GetPixel(0, 0));
        Assert.InRange(radial.GetPixel(14, 10).r, 100, 160); // 4 of 8 pixels out
    }

    [Theory]
    // destination, source colour and alpha, expected result
    [InlineData(255, 0, 0, 255, 0f, 0f, 1f, 0.5f, 128, 0, 128, 255)]
    [InlineData(0, 0, 0, 0, 0f, 0f, 1f, 0.5f, 0, 0, 255, 128)]
    [InlineData(255, 255, 255, 255, 0f, 0f, 0f, 1f, 0, 0, 0, 255)]
    [InlineData(0, 255, 0, 128, 1f, 0f, 0f, 0.5f, 170, 85, 0, 191)]
    [InlineData(10, 20, 30, 255, 1f, 1f, 1f, 0f, 10, 20, 30, 255)]
    public void Blending_is_source_over(int dr, int dg, int db, int da, float sr, float sg, float sb, float sa, int er, int eg, int eb, int ea)
    {
        // Fourth case: alpha is 0.5 + 0.502 x 0.5 = 0.751, or 191. Red is 0.5 / 0.751, or 170, and
        // green 0.251 / 0.751, or 85: the sum is divided by the new alpha, or translucent results
        // would darken. A source alpha of 0 leaves the destination as it was. Results may be off
        // by 1 for rounding.
        var result = TexturePainter.Blend(new Color32((byte)dr, (byte)dg, (byte)db, (byte)da), new Color(sr, sg, sb, sa));
        Assert.InRange(result.r, er - 1, er + 1);
        Assert.InRange(result.g, eg - 1, eg + 1);
        Assert.InRange(result.b, eb - 1, eb + 1);
        Assert.InRange(result.a, ea - 1, ea + 1);
    }

    [Fact]
    public void Drop_shadow_falls_toward_its_offset_and_fades()
    {
        var p = new TexturePainter(60, 60);
        // The rect spans y 20 to 40, so its shadow spans 26 to 46. Half alpha is 127.5 where the
        // blur doesn't reach; row 42 is 3.5 inside the lower edge, row 47 is 1.5 past it, and row
        // 17 is 8.5 above the upper one.
        p.DropShadowRoundedRect(20, 20, 20, 20, 4, new Vector2(0, 6), 6, new Color(0, 0, 0, 0.5f));
        Assert.InRange(p.GetPixel(30, 36).a, 126, 128); // well inside the moved silhouette
        Assert.InRange(p.GetPixel(30, 42).a, 60, 125);  // under the rect's bottom edge, softened
        Assert.InRange(p.GetPixel(30, 47).a, 1, 60);    // just past the shadow's edge: the blur fades out
        Assert.Equal(0, p.GetPixel(30, 17).a);          // above the rect: the shadow went down
        Assert.Equal(0, p.GetPixel(2, 2).a);
    }

    [Fact]
    public void Nine_slice_panel_reports_its_borders_and_stretches_cleanly()
    {
        // Borders of 13 on both sides and a stretch of 6 make the 32 pixels: 13 + 6 + 13.
        var plain = NineSlice.Panel(new PanelStyle { cornerRadius = 12, borderWidth = 2, stretch = 6 });
        Assert.Equal((13, 13, 13, 13), (plain.left, plain.bottom, plain.right, plain.top));
        Assert.Equal(new Vector4(13, 13, 13, 13), plain.border);
        Assert.Equal(32, plain.texture.width);
        Assert.Equal(32, plain.texture.height);
        Assert.Equal(0, plain.texture.GetPixels32()[0].a); // rounded corner
        Assert.Equal((Color32)Palette.Cream, (Color32)plain.texture.GetPixel(16, 16));
        Assert.Equal((Color32)Palette.Ink, (Color32)plain.texture.GetPixel(0, 16)); // the border on the left edge
        AssertStretchesEvenly(plain);

        var shadowed = NineSlice.Panel(new PanelStyle { cornerRadius = 16, shadowBlur = 8, shadowOffset = new Vector2(3, 14), borderWidth = 3 });
        // The texture grows on the sides the shadow falls to, and the borders there grow with it
        // so that the shadow isn't stretched.
        Assert.True(shadowed.bottom >= shadowed.top);
        Assert.True(shadowed.right >= shadowed.left);
        // The shadow falls down and a little right: dark under the panel, darker on the right edge than the left.
        var t = shadowed.texture;
        int cx = t.width / 2, cy = t.height / 2;
        // Climbs the middle column from the bottom row, through the translucent shadow, to the
        // first opaque pixel, which is the panel's lower edge. The scans below find its left and
        // right edges the same way.
        int panelBottom = 0;
        while (t.GetPixel(cx, panelBottom).a < 0.99f) panelBottom++;
        Assert.InRange(t.GetPixel(cx, panelBottom - 3).a, 0.3f, 0.36f);
        int panelLeft = 0, panelRight = t.width - 1;
        while (t.GetPixel(panelLeft, cy).a < 0.99f) panelLeft++;
        while (t.GetPixel(panelRight, cy).a < 0.99f) panelRight--;
        // Two pixels outside each side, the shadow moved 3 to the right must be clearly stronger
        // on the right; the margin rules out a near tie.
        Assert.True(t.GetPixel(panelRight + 2, cy).a > t.GetPixel(panelLeft - 2, cy).a + 0.05f);
        AssertStretchesEvenly(shadowed);
    }

    /// <summary>
    /// Between the left and right borders each row must hold one colour, and between the bottom and
    /// top borders each column must. Any change there would be smeared when the middle is
    /// stretched.
    /// </summary>
    private static void AssertStretchesEvenly(SlicedTexture s)
    {
        var t = s.texture;
        for (int y = 0; y < t.height; y++)
            for (int x = s.left; x < t.width - s.right; x++)
                Assert.Equal((Color32)t.GetPixel(s.left, y), (Color32)t.GetPixel(x, y));
        for (int x = 0; x < t.width; x++)
            for (int y = s.bottom; y < t.height - s.top; y++)
                Assert.Equal((Color32)t.GetPixel(x, s.bottom), (Color32)t.GetPixel(x, y));
    }

    [Fact]
    public void Text_draws_each_glyph_in_its_cell()
    {
        const int scale = 2;
        var p = new TexturePainter(64, 40);
        int width = p.DrawText("Ag1", 3, 4, Color.red, scale);
        // A glyph takes Advance columns, the last of them a gap, and the gap after the final glyph
        // isn't counted in the width.
        Assert.Equal((3 * BitmapFont.Advance - 1) * scale, width);
        string text = "Ag1";
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Integer division rounds toward zero, so x = 2 gives cell 0 as well. The tests
                // for x >= 3 and y >= 4 must therefore come first, or pixels left of and above the
                // text would be expected as painted.
                int cx = (x - 3) / scale, cy = (y - 4) / scale;
                bool expected = x >= 3 && y >= 4 && cx / BitmapFont.Advance < text.Length &&
                    BitmapFont.IsSet(text[cx / BitmapFont.Advance], cx % BitmapFont.Advance, cy);
                // Checks the gaps between glyphs and the space around the text too, where IsSet
                // has to answer false.
                Assert.True(expected == (p.GetPixel(x, y).a > 0), $"pixel {x},{y}");
            }
        }
        // The descender of g is drawn below the baseline.
        Assert.True(BitmapFont.IsSet('g', 1, 8));
        Assert.Equal((11, 19), BitmapFont.Measure("AB\nC"));
        // An accented capital is drawn with the plain letter's glyph.
        Assert.Equal(BitmapFont.Glyph('E').ToArray(), BitmapFont.Glyph('É').ToArray());
    }

    [Fact]
    public void Text_and_icons_stay_upright_whichever_the_origin()
    {
        var top = new TexturePainter(40, 30, PaintOrigin.TopLeft);
        var bottom = new TexturePainter(40, 30, PaintOrigin.BottomLeft);
        var (_, h) = BitmapFont.Measure("Hi!");
        top.DrawText("Hi!", 1, 2, Color.red);
        // With a bottom-left origin the position is that of the lower edge, so the same place is
        // the height less the top offset less the item's own height. For the icon that is 30 - 10
        // - 16 = 4.
        bottom.DrawText("Hi!", 1, 30 - 2 - h, Color.red);
        top.DrawIcon(Icon.Arrow, 20, 10, 16, Color.blue);
        bottom.DrawIcon(Icon.Arrow, 20, 30 - 10 - 16, 16, Color.blue);
        Assert.Equal(top.texture!.GetPixels32(), bottom.texture!.GetPixels32());
    }

    public static TheoryData<Icon> AllIcons()
    {
        var data = new TheoryData<Icon>();
        // Takes the values from the enum, so a new icon is tested without a change here.
        foreach (var i in Enum.GetValues<Icon>()) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Icons_fill_part_of_their_box_and_nothing_outside(Icon icon)
    {
        var p = new TexturePainter(64, 64);
        p.DrawIcon(icon, 16, 16, 32, Color.red);
        int inside = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool painted = p.GetPixel(x, y).a > 0;
                bool inBox = x >= 16 && x < 48 && y >= 16 && y < 48;
                // Any alpha above 0 counts outside the box, so soft edges must stay within it too.
                // Inside, pixels more than half covered are counted, and they must fill 12 to 85
                // percent of the box: neither nearly empty nor a solid block.
                if (!inBox) Assert.False(painted, $"{icon} paints {x},{y} outside its box");
                else if (p.GetPixel(x, y).a > 127) inside++;
            }
        }
        Assert.InRange(inside / (32f * 32f), 0.12f, 0.85f);
    }

    [Fact]
    public void Star_points_up()
    {
        var p = new TexturePainter(40, 40);
        p.DrawIcon(Icon.Star, 0, 0, 40, Color.red);
        Assert.Equal(255, p.GetPixel(20, 4).a);  // the top tip
        Assert.Equal(0, p.GetPixel(20, 36).a);   // between the two lower tips
    }

    [Fact]
    public void Stamps_copy_upright_scaled_and_blend_or_replace()
    {
        var src = new Texture2D(2, 2);
        src.SetPixel(0, 1, Color.red);           // top-left in storage (bottom-left origin)
        src.SetPixel(1, 0, new Color(0, 0, 1, 0.5f)); // bottom-right, half transparent
        var p = new TexturePainter(8, 8);
        p.Clear(Color.white);
        // Each source pixel becomes a 2 x 2 block: red covers (2, 2) to (3, 3) and the half blue
        // (4, 4) to (5, 5).
        p.Stamp(src, 2, 2, scale: 2);
        Assert.Equal(Red, p.GetPixel(2, 2));
        Assert.Equal(Red, p.GetPixel(3, 3));
        Assert.Equal(new Color32(255, 255, 255, 255), p.GetPixel(4, 2)); // transparent source keeps the white
        Assert.Equal(new Color32(127, 127, 255, 255), p.GetPixel(5, 5)); // half blue over white

        // Without blending, transparent source pixels are written as well and erase the white.
        p.Stamp(src, 2, 2, scale: 2, blend: false);
        Assert.Equal(None, p.GetPixel(4, 2));

        var art = new TexturePainter(4, 2);
        // Characters missing from the dictionary, here the dots, leave their pixels unpainted.
        art.StampPattern(new[] { "x..x", ".xx." }, new Dictionary<char, Color> { ['x'] = Color.red }, 0, 0);
        Assert.Equal(new[] { true, false, false, true, false, true, true, false },
            new[] { (0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1), (3, 1) }.Select(c => art.GetPixel(c.Item1, c.Item2).a > 0));
    }

    [Fact]
    public void Raw_buffer_painting_and_size_checks()
    {
        var buffer = new Color32[4 * 3];
        var p = new TexturePainter(buffer, 4, 3, PaintOrigin.BottomLeft);
        p.SetPixel(1, 2, Red);
        // Rows follow each other from the bottom, so the index is y x width + x = 9.
        Assert.Equal(Red, buffer[2 * 4 + 1]);
        p.SetPixel(9, 9, Red); // outside: ignored
        // A painter over a caller's buffer has no texture to return. The size check below wants 4
        // x 3 = 12 entries and gets 5.
        Assert.Null(p.Apply());
        Assert.Throws<ArgumentException>(() => new TexturePainter(new Color32[5], 4, 3));
    }

    // A small shape in a big square, bounded to where it lies, paints the very same pixels as the whole square
    // scanned, on both origins, tilted, at the square's edge and off its middle; a box that is too small shows.
    [Theory]
    [InlineData(PaintOrigin.TopLeft, 0f, 0f, 96f, -0.4f, 0.5f, 0.2f, 25f)]
    [InlineData(PaintOrigin.BottomLeft, 0f, 0f, 96f, -0.4f, 0.5f, 0.2f, 25f)]
    [InlineData(PaintOrigin.TopLeft, 13.5f, 7.25f, 61f, 0.55f, -0.6f, 0.22f, -40f)]
    [InlineData(PaintOrigin.BottomLeft, 20f, 3f, 70f, 0.8f, 0.8f, 0.25f, 90f)]
    public void A_unit_shape_bounded_to_its_box_paints_what_the_whole_square_paints(PaintOrigin origin, float x, float y, float size, float cx, float cy, float r, float tilt)
    {
        var c = new Vector2(cx, cy);
        // A disc with a triangular tail, turned around its own centre and then grown by 0.05. The
        // lopsided outline makes a wrong tilt or box show.
        SignedDistance shape = Sdf.Grow(Sdf.Rotate(Sdf.Union(
            Sdf.Circle(c, r),
            Sdf.Polygon(new[] { c + new Vector2(-r * 0.8f, 0f), c + new Vector2(-r * 1.9f, r * 0.7f), c + new Vector2(-r * 1.9f, -r * 0.7f) })), c, tilt), 0.05f);
        // The farthest tail corner is sqrt(1.9² + 0.7²) = 2.025 radii from c, and growing adds
        // 0.05. Turning around c keeps that distance, so the box holds the shape at any tilt.
        var reach = new Vector2(2.03f * r + 0.05f);
        var whole = new TexturePainter(100, 80, origin);
        var bounded = new TexturePainter(100, 80, origin);
        // A translucent ground shows up pixels that one painter touches and the other doesn't.
        foreach (var p in new[] { whole, bounded }) p.Clear(new Color(0.2f, 0.4f, 0.6f, 0.5f));

        whole.FillUnitShape(shape, x, y, size, Color.red);
        bounded.FillUnitShape(shape, x, y, size, Color.red, c - reach, c + reach);

        Assert.Equal(whole.texture!.GetPixels32(), bounded.texture!.GetPixels32());
        // Two pictures with nothing painted would also be equal, so some solid red must be
        // present.
        Assert.Contains(whole.texture.GetPixels32(), px => px == Red);
        var cut = new TexturePainter(100, 80, origin);
        cut.Clear(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        // Half the box has to cut something off, which proves that the bounds are used and that
        // the equality above can fail.
        cut.FillUnitShape(shape, x, y, size, Color.red, c - reach * 0.5f, c + reach * 0.5f);
        Assert.NotEqual(whole.texture.GetPixels32(), cut.texture!.GetPixels32());
    }

    [Theory]
    [InlineData(PaintOrigin.TopLeft)]
    [InlineData(PaintOrigin.BottomLeft)]
    public void Large_paints_shared_out_over_the_cores_give_the_picture_painted_on_one_thread(PaintOrigin origin)
    {
        // A panel as the interface paints them: a gradient backdrop, a blurred shadow, a rounded fill, a stroke and a
        // shape cut off by the texture's edge, over an odd size so the bands are uneven.
        static Color32[] Paint(PaintOrigin origin)
        {
            var p = new TexturePainter(301, 187, origin);
            p.Fill(Brush.Linear(Vector2.Zero, new Vector2(301f, 187f), new Color(0.1f, 0.9f, 0.9f, 1f), new Color(1f, 0.5f, 0.2f, 0.4f)));
            // Half sizes 120 and 70 around (150, 90) give x 30 to 270 and y 20 to 160, the bounds
            // passed below and the rect that is stroked.
            var card = Sdf.RoundedBox(new Vector2(150f, 90f), new Vector2(120f, 70f), 24f);
            p.Shadow(card, new Vector2(30f, 20f), new Vector2(270f, 160f), new Vector2(0f, 9f), 14f, new Color(0f, 0f, 0f, 0.5f));
            p.FillShape(card, new Vector2(30f, 20f), new Vector2(270f, 160f), Brush.Radial(new Vector2(150f, 90f), 130f, Color.white, Color.red));
            p.StrokeRoundedRect(30f, 20f, 240f, 140f, 24f, 6f, Color.blue);
            p.FillCircle(290f, 10f, 60f, new Color(0.2f, 0.8f, 0.3f, 0.7f));
            return p.texture!.GetPixels32();
        }

        // The setting is static, so each change is undone in a finally block; left at 1 or
        // int.MaxValue it would alter how later tests paint.
        int before = TexturePainter.parallelPixels;
        Color32[] alone;
        try
        {
            // The highest threshold keeps the paints on one thread for the reference picture; 1,
            // below, has them shared out.
            TexturePainter.parallelPixels = int.MaxValue;
            alone = Paint(origin);
        }
        finally { TexturePainter.parallelPixels = before; }
        TexturePainter.parallelPixels = 1;
        try { Assert.Equal(alone, Paint(origin)); }
        finally { TexturePainter.parallelPixels = before; }
    }
}
