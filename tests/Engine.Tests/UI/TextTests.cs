/*
 * Checks text layout, rich text, best fit, alignment and font loading against numbers worked out
 * by hand. Layout tests make a label with MakeText, set its properties and call GetMesh, which
 * fills cachedTextGenerator with the lines, extents and sizes they then read; preferred sizes come
 * straight from the text. The base class makes the fixed metrics the default font, which is what
 * keeps the widths predictable. The font tests load bytes from TestFontFile or a file on the
 * machine instead.
 */
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

/// <summary>Text measured with the fixed metrics: at size 20 every character is 10 wide and lines are 20 apart.</summary>
public sealed class TextTests : UiTest
{
    private Text MakeText(string value, float width, float height, int size = 20)
    {
        var canvas = MakeCanvas();
        var t = Rect("Label", canvas.transform, Vector2.Zero, new Vector2(width, height), typeof(Text)).GetComponent<Text>()!;
        t.fontSize = size;
        t.text = value;
        return t;
    }

    /// <summary>
    /// Builds the mesh for its effect on the cached generator and throws the vertices away. It has
    /// to be called again after each property change, since the generator holds the result of the
    /// last layout.
    /// </summary>
    private static List<float> LineWidths(Text t)
    {
        t.GetMesh(new VertexHelper());
        var gen = t.cachedTextGenerator;
        var widths = new List<float>();
        for (int i = 0; i < gen.lineCount; i++) widths.Add(gen.lines[i].width);
        return widths;
    }

    /// <summary>
    /// In the first case "hello world" would need 110 of the 100 available, so "hello" stands alone
    /// at 50 and "world foo" makes 90.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, "50,90")] // breaks after the space; the trailing space is not measured
    [InlineData("hello world", 110f, "110")] // exactly fits
    [InlineData("abcdefghijkl", 50f, "50,50,20")] // one word wider than the line breaks inside it
    [InlineData("a\n\nbc", 100f, "10,0,20")] // new lines, an empty one included
    [InlineData("one   two", 40f, "30,30")] // spaces hang past the edge instead of wrapping alone
    public void Lines_break_at_spaces_within_the_width(string text, float width, string expected)
    {
        var t = MakeText(text, width, 500);
        Assert.Equal(expected, string.Join(",", LineWidths(t)));
    }

    [Fact]
    public void Overflow_keeps_one_line_and_truncation_drops_lines_that_do_not_fit()
    {
        var t = MakeText("aaa bbb ccc", 40, 45);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal("110", string.Join(",", LineWidths(t)));

        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        Assert.Equal("30,30", string.Join(",", LineWidths(t))); // the third line (40 to 60) does not fit in 45
        // Six is the letters of the two kept lines; the space at the break is not counted.
        Assert.Equal(6, t.cachedTextGenerator.characterCountVisible);

        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal("30,30,30", string.Join(",", LineWidths(t)));
    }

    [Theory]
    [InlineData(1, 1f, 20f)]
    [InlineData(3, 1f, 60f)]
    [InlineData(3, 1.5f, 80f)] // 20 + 2 x 30
    public void Preferred_height_grows_with_the_wrapped_lines(int lines, float spacing, float expected)
    {
        var words = string.Join(" ", Enumerable.Repeat("word", lines));
        // A width of 45 holds one word (40) but not two (90), so each word gets its own line. The
        // height of 10 is less than one line and must not limit the preferred height.
        var t = MakeText(words, 45, 10);
        t.lineSpacing = spacing;
        AssertNear(expected, t.preferredHeight);
        // Preferred width is that of the text without wrapping: three words are 14 characters, so
        // 140.
        AssertNear(words.Length * 10, t.preferredWidth);
    }

    /// <summary>
    /// Ten characters at size s are 5s wide and s tall on one line, so size 20 just fills a width
    /// of 100 and size 40 just fills 200 x 40. At the minimum of 25 the text wraps to two lines, 50
    /// tall, and that size is used all the same.
    /// </summary>
    [Theory]
    [InlineData(100f, 40f, 10, 40, 20)] // 21 would need a second line, 42 tall
    [InlineData(200f, 40f, 10, 40, 40)] // fits at the maximum
    [InlineData(100f, 40f, 25, 40, 25)] // nothing fits: the minimum
    [InlineData(100f, 40f, 10, 15, 15)] // capped by the maximum
    public void Best_fit_picks_the_largest_size_within_bounds_that_fits(float width, float height, int min, int max, int expected)
    {
        var t = MakeText("abcdefghij", width, height);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
        t.GetMesh(new VertexHelper());
        Assert.Equal(expected, t.cachedTextGenerator.fontSizeUsedForBestFit);
    }

    [Theory]
    [InlineData("<b>ab</b><color=#ff0000>cd</color>", 40f)]
    [InlineData("<i>a</i>b<color=red>c</color>d", 40f)]
    [InlineData("ab<size=40>c</size>", 40f)] // the large character is 20 wide
    [InlineData("a<foo>", 60f)] // not a tag we know: drawn as it is
    [InlineData("a</b>", 50f)] // a closing tag with nothing open: drawn as it is
    public void Rich_text_tags_are_not_measured(string text, float expectedWidth)
    {
        var t = MakeText(text, 1000, 100);
        AssertNear(expectedWidth, t.preferredWidth);
        // With rich text off the tags are ordinary characters, so the first case now measures 34 x
        // 10 = 340.
        t.supportRichText = false;
        AssertNear(text.Length * 10, t.preferredWidth);
    }

    [Fact]
    public void Rich_text_colours_and_bold_reach_the_vertices()
    {
        var t = MakeText("a<color=#00ff00>b</color><b>c</b>", 1000, 100);
        t.color = Color.white;
        var vh = new VertexHelper();
        t.GetMesh(vh);
        // Each of the three visible characters takes four vertices and tags take none, so a, b and
        // c start at 0, 4 and 8.
        Assert.Equal(12, vh.currentVertCount);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 0);
        Assert.Equal(new Color32(255, 255, 255, 255), v.color);
        vh.PopulateUIVertex(ref v, 4);
        Assert.Equal(new Color32(0, 255, 0, 255), v.color);
        vh.PopulateUIVertex(ref v, 8);
        Assert.True(v.uv0.Z > 0f); // bold widens the distance-field edge
        vh.PopulateUIVertex(ref v, 0);
        Assert.Equal(0f, v.uv0.Z);
    }

    /// <summary>
    /// The block is 40 x 20 in a rectangle from (-100, -50) to (100, 50), with y upwards. Lower
    /// right puts its left at 100 - 40 = 60 and its top at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 10f)]
    [InlineData(TextAnchor.LowerRight, 60f, -30f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float left, float top)
    {
        var t = MakeText("abcd", 200, 100);
        t.alignment = anchor;
        t.GetMesh(new VertexHelper());
        var extents = t.cachedTextGenerator.rectExtents;
        AssertNear(left, extents.xMin);
        AssertNear(top, extents.yMax);
        AssertNear(40, extents.width);
    }

    /// <summary>
    /// The last case shows that the fixed metrics do refuse characters, so callers can tell when
    /// something is not covered.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('Ł', true)]
    [InlineData('—', true)]
    [InlineData('…', true)]
    [InlineData('×', true)]
    [InlineData('→', true)]
    [InlineData('“', true)]
    [InlineData('中', false)]
    public void The_fixed_metrics_cover_latin_punctuation_and_arrows(char c, bool expected) =>
        Assert.Equal(expected, Font.Fixed.HasCharacter(c));

    [Fact]
    public void A_font_file_gives_metrics_and_its_fallback_draws_what_it_lacks()
    {
        var font = Font.CreateFromData("Test", TestFontFile.Build());
        Assert.Equal("Testy", font.familyName);
        // Metrics are fractions of the 1000 unit em. Descent comes out positive although the file
        // stores -250, and the line height adds the gap: 750 + 250 + 100 = 1100 units.
        AssertNear(0.75f, font.ascent);
        AssertNear(0.25f, font.descent);
        AssertNear(1.1f, font.lineHeight);
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('→')); // mapped through the glyph index array
        Assert.False(font.HasCharacter('C'));
        AssertNear(12f, font.GetAdvance('A', 20)); // 600 units at 20 px per 1000
        AssertNear(13f, font.GetAdvance('→', 20)); // past the metrics count: the last advance
        AssertNear(5f, font.GetAdvance(' ', 20));

        // 'C' is missing: the fallback (fixed metrics, half an em) measures it.
        font.fallbackFonts.Add(Font.Fixed);
        AssertNear(10f, font.GetAdvance('C', 20));
        var t = MakeText("AC", 1000, 100);
        t.font = font;
        // 12 from the font itself plus 10 from the fallback. HasCharacter still answers for the
        // font's own glyphs alone.
        AssertNear(22f, t.preferredWidth);
        Assert.False(font.HasCharacter('C'));
    }

    [Fact]
    public void Truncated_or_foreign_files_are_refused()
    {
        var good = TestFontFile.Build();
        // Forty bytes end inside the second record of the table directory. Assert.Throws wants
        // this exact exception type, so an index error from reading past the end would fail the
        // test.
        Assert.Throws<InvalidDataException>(() => Font.CreateFromData("x", good[..40]));
        Assert.Throws<InvalidDataException>(() => Font.CreateFromData("x", "not a font at all"u8.ToArray()));
    }

    [Fact]
    public void A_system_font_when_present_reads_as_a_bold_sans_with_the_characters_the_interface_needs()
    {
        // Checks the reader on a real file where the machine has one (no assertion without it).
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (!File.Exists(path)) return;
        var font = Font.LoadFromFile(path)!;
        Assert.Equal("DejaVu Sans", font.familyName);
        foreach (char c in "AzéŁ—…×→“”€") Assert.True(font.HasCharacter(c), $"missing {c}");
        // W has to be at least twice as wide as i, which needs real glyph advances: the fixed
        // metrics would give 50 for both.
        Assert.InRange(font.GetAdvance('W', 100), font.GetAdvance('i', 100) * 2, 120f);
    }

    [Theory]
    [InlineData("DejaVu Sans|/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "DejaVu Sans", true)]
    [InlineData("DejaVu Sans,DejaVu Sans Condensed|/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "DejaVu Sans Condensed", true)]
    [InlineData("DejaVu Sans|/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "Nunito", false)] // fontconfig's stand-in
    [InlineData("no bar here", "DejaVu Sans", false)]
    public void Fontconfig_answers_count_only_for_the_family_asked_for(string answer, string family, bool accepted)
    {
        var file = answer.Contains('|') ? answer[(answer.IndexOf('|') + 1)..] : "";
        var result = FontLibrary.ParseFontconfigAnswer(answer, family);
        // Acceptance can be checked only where the font is installed; without the file, or without
        // a path in the answer, the result must be null.
        if (!File.Exists(file)) { Assert.Null(result); return; }
        Assert.Equal(accepted ? file : null, result);
    }
}
