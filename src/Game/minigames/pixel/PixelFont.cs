namespace Orvane;

/// <summary>
/// A 3 by 5 pixel font: each glyph is 15 digits, five rows of three from the top, "1" = ink. Kept as bit masks
/// indexed by character so drawing text looks nothing up by string.
/// </summary>
public sealed class PixelFont
{
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;

    private readonly ushort[] masks = new ushort[128];
    private readonly bool[] present = new bool[128];

    public PixelFont(params (char ch, string glyph)[] glyphs)
    {
        foreach (var (ch, glyph) in glyphs)
        {
            if (ch >= 128 || glyph.Length != 15) throw new ArgumentException($"Bad glyph for '{ch}'.");
            ushort m = 0;
            for (int g = 0; g < 15; g++) if (glyph[g] == '1') m |= (ushort)(1 << g);
            masks[ch] = m;
            present[ch] = true;
        }
    }

    public int Count => present.Count(p => p);

    /// <summary>The glyph of a character (as given, no case change); false when the font lacks it.</summary>
    public bool TryGet(char ch, out ushort mask)
    {
        if (ch < 128 && present[ch]) { mask = masks[ch]; return true; }
        mask = 0;
        return false;
    }

    /// <summary>Whether glyph cell g (row-major, 0..14) is inked.</summary>
    public static bool Ink(ushort mask, int g) => (mask & (1 << g)) != 0;

    /// <summary>Upper case of ASCII letters (culture-independent, no allocation).</summary>
    public static char Upper(char c) => c is >= 'a' and <= 'z' ? (char)(c - 32) : char.ToUpperInvariant(c);
}
