using System.Buffers.Binary;

namespace Handheld.Engine.UI;

/// <summary>
/// Glyph metrics of a font, in font units: what text layout needs (advances, outline boxes, vertical
/// metrics, which characters exist). Two kinds: a TrueType file read by <see cref="TrueTypeFace"/>, and
/// the fixed metrics of <see cref="FixedFace"/> used when no font file is wanted (headless runs, tests).
/// </summary>
internal abstract class FontFace
{
    public abstract string familyName { get; }
    public abstract int unitsPerEm { get; }
    public abstract int ascender { get; }
    /// <summary>Negative below the baseline.</summary>
    public abstract int descender { get; }
    public abstract int lineGap { get; }

    /// <summary>The glyph of a character, or 0 when the font has none.</summary>
    public abstract int GlyphIndex(int codepoint);

    public abstract int Advance(int glyph);

    /// <summary>The outline's box; false for an empty glyph (a space).</summary>
    public abstract bool Bounds(int glyph, out short xMin, out short yMin, out short xMax, out short yMax);
}

/// <summary>
/// A small reader of TrueType and OpenType files (and the first face of a collection): the head, hhea,
/// maxp, hmtx, cmap (formats 4 and 12), loca and glyf tables. Nothing is rasterised here; the font atlas
/// is the renderer's job. CFF-flavoured files have no glyf table, so their boxes are estimated from the
/// advance and the vertical metrics.
/// </summary>
internal sealed class TrueTypeFace : FontFace
{
    private readonly byte[] data;
    private readonly int hmtx, loca, glyf, numberOfHMetrics, numGlyphs;
    private readonly bool longLoca;
    private readonly int cmapSubtable;
    private readonly int cmapFormat;
    private readonly string family;
    private readonly int upem, asc, desc, gap;

    public override string familyName => family;
    public override int unitsPerEm => upem;
    public override int ascender => asc;
    public override int descender => desc;
    public override int lineGap => gap;

    /// <summary>The file's bytes (the renderer builds the atlas from them).</summary>
    public byte[] Data => data;

    private TrueTypeFace(byte[] data, int fontOffset)
    {
        this.data = data;
        int numTables = U16(fontOffset + 4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1, name = -1;
        hmtx = loca = glyf = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontOffset + 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec, 4));
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8, 4)));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6C6F6361: loca = offset; break; // loca
                case 0x676C7966: glyf = offset; break; // glyf
                case 0x6E616D65: name = offset; break; // name
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("The font lacks a required table (head, hhea, maxp, hmtx or cmap).");
        upem = U16(head + 18);
        if (upem == 0) throw new InvalidDataException("The font's units per em is zero.");
        longLoca = S16(head + 50) != 0;
        asc = S16(hhea + 4);
        desc = S16(hhea + 6);
        gap = S16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        if (numberOfHMetrics == 0) throw new InvalidDataException("The font has no horizontal metrics.");
        (cmapSubtable, cmapFormat) = PickCmap(cmap);
        if (cmapSubtable < 0) throw new InvalidDataException("The font has no Unicode character map.");
        family = name >= 0 ? ReadFamily(name) : "";
    }

    /// <summary>Reads a font from its file's bytes; a collection gives its first face.</summary>
    public static TrueTypeFace Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12) throw new InvalidDataException("Too short to be a font file.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(0, 4));
        int offset = 0;
        if (tag == 0x74746366) offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12, 4))); // 'ttcf'
        else if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("Not a TrueType or OpenType file.");
        try { return new TrueTypeFace(data, offset); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("The font file is truncated."); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("The font file is truncated."); }
    }

    private int U16(int at) => (data[at] << 8) | data[at + 1];
    private short S16(int at) => (short)((data[at] << 8) | data[at + 1]);
    private int U32(int at) => checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4)));

    private (int offset, int format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + U32(rec + 4);
            int format = U16(sub);
            // Prefer full Unicode (format 12), then the BMP map (format 4), Windows before Unicode platform.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) => 0,
                (12, 0, _) => 1,
                (4, 3, 1) => 2,
                (4, 0, _) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    public override int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint);
    }

    private int Lookup4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = cmapSubtable;
        int segX2 = U16(t + 6);
        int endCodes = t + 14;
        int startCodes = endCodes + segX2 + 2;
        int deltas = startCodes + segX2;
        int rangeOffsets = deltas + segX2;
        // Binary search of the first segment whose end code is at least the character.
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(endCodes + mid * 2) < cp) lo = mid + 1;
            else hi = mid;
        }
        int seg = lo;
        int start = U16(startCodes + seg * 2);
        if (cp < start || cp > U16(endCodes + seg * 2)) return 0;
        int delta = S16(deltas + seg * 2);
        int ro = U16(rangeOffsets + seg * 2);
        if (ro == 0) return (cp + delta) & 0xFFFF;
        int at = rangeOffsets + seg * 2 + ro + (cp - start) * 2;
        int g = U16(at);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private int Lookup12(int cp)
    {
        int t = cmapSubtable;
        int groups = U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + mid * 12;
            int start = U32(g), end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return U32(g + 8) + (cp - start);
        }
        return 0;
    }

    public override int Advance(int glyph)
    {
        if (glyph < 0 || glyph >= numGlyphs) glyph = 0;
        int i = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(hmtx + i * 4);
    }

    public override bool Bounds(int glyph, out short xMin, out short yMin, out short xMax, out short yMax)
    {
        xMin = yMin = xMax = yMax = 0;
        if (glyph < 0 || glyph >= numGlyphs) return false;
        if (glyf < 0 || loca < 0)
        {
            // No outlines to read: a box of the advance between descender and ascender.
            xMin = 0;
            xMax = (short)Math.Min(short.MaxValue, Advance(glyph));
            yMin = (short)desc;
            yMax = (short)asc;
            return xMax > 0;
        }
        int start, end;
        if (longLoca) { start = U32(loca + glyph * 4); end = U32(loca + glyph * 4 + 4); }
        else { start = U16(loca + glyph * 2) * 2; end = U16(loca + glyph * 2 + 2) * 2; }
        if (end <= start) return false;
        int g = glyf + start;
        xMin = S16(g + 2);
        yMin = S16(g + 4);
        xMax = S16(g + 6);
        yMax = S16(g + 8);
        return xMax > xMin && yMax > yMin;
    }

    private string ReadFamily(int name)
    {
        try
        {
            int count = U16(name + 2);
            int strings = name + U16(name + 4);
            string? fallback = null;
            for (int i = 0; i < count; i++)
            {
                int rec = name + 6 + i * 12;
                int platform = U16(rec), nameId = U16(rec + 6), length = U16(rec + 8), offset = U16(rec + 10);
                if (nameId != 1) continue;
                var bytes = data.AsSpan(strings + offset, length);
                if (platform == 3 || platform == 0) return System.Text.Encoding.BigEndianUnicode.GetString(bytes);
                fallback ??= System.Text.Encoding.Latin1.GetString(bytes);
            }
            return fallback ?? "";
        }
        catch (ArgumentOutOfRangeException) { return ""; }
    }
}

/// <summary>
/// Deterministic stand-in metrics: every character of Latin-1, Latin Extended-A, the general punctuation
/// block (dashes, quotes, bullets, ellipsis), arrows and a few symbols is half an em wide, with an ascender
/// of 0.8 em and a descender of 0.2 em. Headless runs and tests measure text with it unless they load a font file.
/// </summary>
internal sealed class FixedFace : FontFace
{
    public const int Em = 1000;
    public const int AdvanceUnits = 500;

    public static readonly FixedFace Instance = new();

    public override string familyName => "Fixed";
    public override int unitsPerEm => Em;
    public override int ascender => 800;
    public override int descender => -200;
    public override int lineGap => 0;

    public static bool Covers(int cp) =>
        cp is >= 0x20 and <= 0x7E or >= 0xA0 and <= 0x17F or >= 0x2010 and <= 0x205E or >= 0x2190 and <= 0x21FF
            or 0x20AC or 0x2122 or 0x2605 or 0x2606 or 0x2665 or 0x2713 or 0x2714 or 0x2715 or 0x2716 or 0xFFFD;

    // Glyph indices are the code points themselves (0 is the missing glyph).
    public override int GlyphIndex(int codepoint) => Covers(codepoint) ? codepoint : 0;

    public override int Advance(int glyph) => AdvanceUnits;

    public override bool Bounds(int glyph, out short xMin, out short yMin, out short xMax, out short yMax)
    {
        xMin = 50; xMax = 450; yMin = 0; yMax = 700;
        return glyph != ' ' && glyph != 0xA0;
    }
}
