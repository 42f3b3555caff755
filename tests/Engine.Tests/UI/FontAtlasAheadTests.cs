using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Handheld.Engine.Tests.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.UI;

/// <summary>
/// The interface font's atlas made on a worker before the window's first frame: taken at the font's first use when
/// it holds the characters asked for then, and kept in the bakes for the next start; never taken once the font
/// asked for more.
/// </summary>
public sealed class FontAtlasAheadTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    // A font object of its own (the atlas made ahead is the font's), from the machine's interface font file.
    private static Font? FreshFont()
    {
        bool was = FontLibrary.useSystemFonts;
        FontLibrary.useSystemFonts = true;
        try { return FontLibrary.LoadInterfaceFont()?.path is { } path ? Font.LoadFromFile(path) : null; }
        finally { FontLibrary.useSystemFonts = was; }
    }

    [Fact]
    public void The_atlas_made_ahead_is_taken_once_at_first_use_and_kept_for_the_next_start()
    {
        // Needs a real outline font; a machine without system fonts has nothing to raster.
        if (FreshFont() is not { } font) return;

        RaylibUiBackend.MakeAtlasAhead(font, dir.Path);
        Assert.False(RaylibUiBackend.AheadPending(font));
        var request = RaylibUiBackend.Request(font)!;
        var taken = RaylibUiBackend.TakeAhead(font, request);
        Assert.NotNull(taken);
        Assert.True(taken!.width > 0 && taken.entries.Length == request.total);
        Assert.Null(RaylibUiBackend.TakeAhead(font, request)); // once

        // The next start reads the same atlas from the bakes instead of rastering it.
        var read = BakeCache.Load(dir.Path, "font-" + RaylibUiBackend.Sanitize(font.name), RaylibUiBackend.Request(font)!.key,
            () => throw new InvalidOperationException("rastered again"), (w, d) => d.Write(w), FontAtlasData.Read, out var source);
        Assert.Equal(BakeSource.Cached, source);
        Assert.Equal(taken.pixels, read.pixels);
        Assert.Equal(taken.entries, read.entries);
    }

    [Fact]
    public void A_character_asked_for_after_the_atlas_was_started_makes_the_first_use_build_its_own()
    {
        if (FreshFont() is not { } font) return;
        // A letter outside the standard set that the font draws.
        int extra = -1;
        foreach (int cp in new[] { 0x03A9, 0x0416, 0x05D0, 0x0E01 })
            if (!FontAtlas.InStandardSet(cp) && font.HasCharacter(cp)) { extra = cp; break; }
        if (extra < 0) return;

        RaylibUiBackend.MakeAtlasAhead(font, dir.Path);
        font.RequestCharacter(extra);

        Assert.False(RaylibUiBackend.AheadPending(font)); // nothing to wait for: the first use builds
        var request = RaylibUiBackend.Request(font)!;
        Assert.Contains(extra, request.perFont[font]);
        Assert.Null(RaylibUiBackend.TakeAhead(font, request));
    }
}
