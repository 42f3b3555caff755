/*
 * Sends a small font atlas through the bake cache and back, and checks that data of a wrong shape
 * is refused. Load hands BakeCache.Load the writer and reader of FontAtlasData, and the reported
 * BakeSource together with a build counter shows whether the builder ran. The shape theory goes
 * round the cache and gives its bytes straight to FontAtlasData.Read.
 */
using System.Numerics;
using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Handheld.Engine.Tests.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.UI;

/// <summary>The font atlas kept in the bake cache between runs: read back as written, and never trusted when its shape is wrong.</summary>
public sealed class FontAtlasBakeTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each call makes new arrays, so a later match is one of contents and not of instances. The 4
    /// by 2 size goes with 8 pixel bytes, one per pixel.
    /// </summary>
    private static FontAtlasData Atlas() => new()
    {
        width = 4, height = 2, format = 1,
        pixels = [0, 10, 20, 30, 40, 50, 60, 255],
        entries =
        [
            new() { font = 0, glyph = 36, box = new Vector4(0.1f, -0.2f, 0.6f, 0.7f), uv = new Vector4(0, 1, 0.5f, 0) },
            new() { font = 1, glyph = 2, box = new Vector4(-0.05f, 0f, 0.4f, 0.5f), uv = new Vector4(0.5f, 1, 1, 0.5f) },
        ],
    };

    /// <summary>
    /// The name is the same for every call, so a different key meets what an earlier one stored and
    /// reports Stale rather than Written.
    /// </summary>
    private FontAtlasData Load(BakeKey key, Func<FontAtlasData> build, out BakeSource source) =>
        BakeCache.Load(dir.Path, "font-test", key, build, (w, d) => d.Write(w), FontAtlasData.Read, out source);

    private static void AssertSame(FontAtlasData expected, FontAtlasData actual)
    {
        Assert.Equal((expected.width, expected.height, expected.format), (actual.width, actual.height, actual.format));
        Assert.Equal(expected.pixels, actual.pixels);
        Assert.Equal(expected.entries, actual.entries);
    }

    [Fact]
    public void An_atlas_is_read_back_pixel_for_pixel_and_glyph_for_glyph_while_its_key_holds()
    {
        int builds = 0;
        // A factory rather than one shared key, so the second load has to match by the parts added
        // and not by the object.
        var key = () => new BakeKey().Add("font atlas").Add("face bytes").Add("48");
        var written = Load(key(), () => { builds++; return Atlas(); }, out var first);
        var read = Load(key(), () => { builds++; return Atlas(); }, out var second);
        Assert.Equal((BakeSource.Written, BakeSource.Cached, 1), (first, second, builds));
        AssertSame(written, read);

        // Another size asked of the font is another key: rastered again.
        Load(new BakeKey().Add("font atlas").Add("face bytes").Add("64"), () => { builds++; return Atlas(); }, out var other);
        Assert.Equal((BakeSource.Stale, 2), (other, builds));

        // A font without drawable glyphs keeps an empty atlas.
        var empty = Load(new BakeKey().Add("empty"), () => new FontAtlasData(), out _);
        // The builder throws, so a miss here fails the test instead of building again unnoticed.
        AssertSame(empty, Load(new BakeKey().Add("empty"), () => throw new InvalidOperationException("built twice"), out var again));
        Assert.Equal(BakeSource.Cached, again);
    }

    public static TheoryData<int, int, int> WrongShapes => new()
    {
        // width, height, pixels
        { 4, 2, 7 },
        { 0, 2, 0 },
        { -4, 2, 8 },
        { 20000, 1, 20000 },
    };

    /// <summary>
    /// The first row is one byte short of 4 by 2. In the rows with 0 and 20000 the product equals
    /// the byte count, so comparing that alone would let them through.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void An_atlas_whose_size_does_not_match_its_pixels_is_refused(int width, int height, int pixels)
    {
        var bad = new FontAtlasData { width = width, height = height, pixels = new byte[pixels] };
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the memory stream usable for the
        // read that follows.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) bad.Write(writer);
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.Throws<InvalidDataException>(() => FontAtlasData.Read(reader));
    }
}
