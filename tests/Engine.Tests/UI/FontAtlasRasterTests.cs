/*
 * Rasters the glyphs of one font twice through RaylibUiBackend.RasterAtlas, once in a single slice
 * and once in at most seven, and requires the same size, pixels and entries. The font comes from
 * the system, so without a usable one the test returns early and passes with nothing compared.
 */
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

/// <summary>The signed-distance atlas rastered in slices on several cores is the one rastered in one piece.</summary>
public sealed class FontAtlasRasterTests
{
    [Fact]
    public void SlicedRasterMatchesOnePiece()
    {
        // Needs a real outline font; a machine without system fonts has nothing to raster.
        bool was = FontLibrary.useSystemFonts;
        // The flag is static, so the finally puts it back even when loading throws; otherwise
        // tests that run later would see the changed value.
        FontLibrary.useSystemFonts = true;
        Font? font;
        try { font = FontLibrary.LoadInterfaceFont(); }
        finally { FontLibrary.useSystemFonts = was; }
        if (font?.fileData is null) return;

        var codes = new List<int>();
        // Keeps the codes this font resolves itself and has bounds for, so a chain of one font
        // covers the whole request.
        foreach (int cp in FontAtlas.StandardSet())
            if (font.Resolve(cp, out var owner, out int g) && ReferenceEquals(owner, font) && font.face.Bounds(g, out _, out _, out _, out _))
                codes.Add(cp);
        Assert.True(codes.Count > 48, "the font should draw most of the standard set");
        var chain = new List<Font> { font };
        var perFont = new Dictionary<Font, List<int>> { [font] = codes };

        var whole = RaylibUiBackend.RasterAtlas(chain, perFont, codes.Count, maxSlices: 1);
        var sliced = RaylibUiBackend.RasterAtlas(chain, perFont, codes.Count, maxSlices: 7);

        Assert.Equal((whole.width, whole.height, whole.format), (sliced.width, sliced.height, sliced.format));
        Assert.True(whole.pixels.AsSpan().SequenceEqual(sliced.pixels), "the atlas pixels differ");
        Assert.Equal(whole.entries.Length, sliced.entries.Length);
        // Entries are compared by index, so slicing must also keep their order.
        for (int i = 0; i < whole.entries.Length; i++)
        {
            Assert.Equal(whole.entries[i].glyph, sliced.entries[i].glyph);
            Assert.Equal(whole.entries[i].box, sliced.entries[i].box);
            Assert.Equal(whole.entries[i].uv, sliced.entries[i].uv);
        }
    }
}
