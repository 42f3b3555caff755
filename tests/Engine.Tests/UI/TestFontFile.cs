/*
 * Builds in memory a small TrueType font whose metrics and character map the font tests know
 * beforehand. Build fills each table as a big-endian byte array, then writes a directory with each
 * table's place and length and joins the two. Glyph numbers tie the tables together: advances,
 * boxes, loca entries and cmap targets share the order 0 to 4, so a new glyph has to be added to
 * each of them and to the count in maxp.
 */
using System.Buffers.Binary;
using System.Text;

namespace Handheld.Engine.Tests.UI;

/// <summary>
/// Writes a tiny TrueType file: glyphs .notdef, space, 'A', 'B' and '→' with outline boxes only, metrics
/// with fewer horizontal metrics than glyphs, and a format 4 character map whose last real segment goes
/// through the glyph index array (so both lookup paths are exercised).
/// </summary>
internal static class TestFontFile
{
    public const int UnitsPerEm = 1000;
    public const short Ascender = 750, Descender = -250, LineGap = 100;
    public static readonly int[] Advances = [500, 250, 600, 650]; // glyph 4 repeats the last one

    public static byte[] Build(string family = "Testy")
    {
        var head = new byte[54];
        W32(head, 0, 0x00010000);
        W32(head, 12, 0x5F0F3CF5);
        W16(head, 18, UnitsPerEm);
        W16(head, 50, 0); // short loca

        var hhea = new byte[36];
        W32(hhea, 0, 0x00010000);
        W16(hhea, 4, (ushort)Ascender);
        // A negative constant does not compile as a ushort without unchecked; -250 is stored as
        // 65286, its two's complement form.
        W16(hhea, 6, unchecked((ushort)Descender));
        W16(hhea, 8, (ushort)LineGap);
        W16(hhea, 34, Advances.Length);

        var maxp = new byte[6];
        W32(maxp, 0, 0x00005000);
        W16(maxp, 4, 5);

        // Four full records of advance and side bearing at 4 bytes each, then a lone side bearing
        // for glyph 4, make 18 bytes.
        var hmtx = new byte[Advances.Length * 4 + 2];
        for (int i = 0; i < Advances.Length; i++) W16(hmtx, i * 4, Advances[i]);

        // Glyph headers: contours, xMin, yMin, xMax, yMax (no outline data needed by the reader).
        short[][] boxes = [[50, 0, 450, 700], [], [10, 0, 590, 720], [60, 0, 600, 700], [40, 100, 610, 500]];
        var glyf = new List<byte>();
        var loca = new byte[(boxes.Length + 1) * 2];
        for (int g = 0; g < boxes.Length; g++)
        {
            // Short loca entries hold half the byte offset, which loses nothing because each
            // record is 10 bytes long. The space adds no record, so its start equals the next
            // glyph's: 0, 5, 5, 10, 15, 20.
            W16(loca, g * 2, glyf.Count / 2);
            if (boxes[g].Length == 0) continue;
            var rec = new byte[10];
            W16(rec, 0, 1);
            for (int k = 0; k < 4; k++) W16(rec, 2 + k * 2, unchecked((ushort)boxes[g][k]));
            glyf.AddRange(rec);
        }
        W16(loca, boxes.Length * 2, glyf.Count / 2);

        // cmap format 4: [0x20] -> 1, [0x41..0x42] -> 2..3 by delta, [0x2192] -> 4 through the glyph array, [0xFFFF].
        ushort[] ends = [0x20, 0x42, 0x2192, 0xFFFF];
        ushort[] starts = [0x20, 0x41, 0x2192, 0xFFFF];
        // The glyph is code plus delta modulo 65536: 0x42 + 2 - 0x41 = 3, and 0xFFFF + 1 wraps to
        // glyph 0.
        short[] deltas = [1 - 0x20, 2 - 0x41, 0, 1];
        int segCount = ends.Length;
        // The offset counts bytes from its own slot to the wanted glyph array entry: from slot 2
        // of 4 there are two slots, or 4 bytes, to the start of the array.
        ushort[] rangeOffsets = [0, 0, (ushort)((segCount - 2) * 2), 0];
        ushort[] glyphArray = [4];
        int sublen = 16 + segCount * 8 + glyphArray.Length * 2;
        var sub = new byte[sublen];
        W16(sub, 0, 4);
        W16(sub, 2, sublen);
        W16(sub, 6, segCount * 2);
        int p = 14;
        foreach (var e in ends) { W16(sub, p, e); p += 2; }
        p += 2; // reserved pad
        foreach (var s in starts) { W16(sub, p, s); p += 2; }
        foreach (var d in deltas) { W16(sub, p, unchecked((ushort)d)); p += 2; }
        foreach (var r in rangeOffsets) { W16(sub, p, r); p += 2; }
        foreach (var gi in glyphArray) { W16(sub, p, gi); p += 2; }
        var cmap = new byte[4 + 8 + sub.Length];
        W16(cmap, 2, 1);
        W16(cmap, 4, 3);
        W16(cmap, 6, 1);
        W32(cmap, 8, 12);
        sub.CopyTo(cmap, 12);

        var familyBytes = Encoding.BigEndianUnicode.GetBytes(family);
        var name = new byte[18 + familyBytes.Length];
        W16(name, 2, 1);
        W16(name, 4, 18);
        W16(name, 6, 3);
        W16(name, 8, 1);
        W16(name, 10, 0x409);
        W16(name, 12, 1);
        W16(name, 14, familyBytes.Length);
        familyBytes.CopyTo(name, 18);

        // Ordinal sorting by tag matters because the format wants its directory in that order.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap, ["glyf"] = glyf.ToArray(), ["head"] = head, ["hhea"] = hhea,
            ["hmtx"] = hmtx, ["loca"] = loca, ["maxp"] = maxp, ["name"] = name,
        };
        var file = new List<byte>();
        var header = new byte[12 + tables.Count * 16];
        W32(header, 0, 0x00010000);
        W16(header, 4, tables.Count);
        int offset = header.Length;
        int i2 = 0;
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            int rec = 12 + i2 * 16;
            Encoding.ASCII.GetBytes(tag).CopyTo(header, rec);
            // Offsets count from the start of the file, so the 140 header bytes are added: cmap
            // lies at 140, and its 62 bytes padded to 64 put glyf at 204. The length below leaves
            // the padding out.
            W32(header, rec + 8, (uint)(offset + body.Count));
            W32(header, rec + 12, (uint)data.Length);
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
            i2++;
        }
        file.AddRange(header);
        file.AddRange(body);
        return file.ToArray();
    }

    private static void W16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
    private static void W32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
}
