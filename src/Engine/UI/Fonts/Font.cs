using System.Numerics;

namespace Handheld.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A typeface for interface text: glyph metrics read from a font file (or the fixed stand-in metrics), a
/// chain of fallback fonts for characters it lacks, and a signed-distance atlas that the renderer builds from
/// it on first use. Layout uses the metrics only, so measuring text needs no graphics device; a headless run
/// measures with <see cref="Fixed"/> unless a font file is loaded, which keeps tests the same on every machine.
/// </summary>
public sealed class Font : EngineObject
{
    private static Font? defaultFont;
    private static Font? fixedFont;
    private static int nextFaceId;

    internal readonly FontFace face;
    internal readonly int faceId = Interlocked.Increment(ref nextFaceId);

    /// <summary>Fonts searched, in order, for characters this one lacks.</summary>
    public readonly List<Font> fallbackFonts = new();

    /// <summary>Characters asked for beyond the standard set (the atlas is rebuilt to add them).</summary>
    internal readonly HashSet<int> extraCharacters = new();

    /// <summary>The atlas the renderer built (null headless or before first use).</summary>
    internal FontAtlas? atlas;

    /// <summary>Bumped whenever the atlas must be (or was) rebuilt; texts re-mesh when it moves.</summary>
    internal int atlasVersion = 1;

    private Font(string name, FontFace face, string? path)
    {
        this.name = name;
        this.face = face;
        this.path = path;
    }

    /// <summary>The file the font was read from (null for fonts made from memory or the fixed metrics).</summary>
    public string? path { get; }

    public string familyName => face.familyName;

    /// <summary>Height in pixels of the ascender-to-descender span in the signed-distance atlas.</summary>
    public int atlasPixelSize { get; set; } = 48;

    /// <summary>Bytes of the font file for the renderer (null for the fixed metrics).</summary>
    internal byte[]? fileData => (face as TrueTypeFace)?.Data;

    /// <summary>True for the fixed stand-in metrics.</summary>
    public bool isFixed => face is FixedFace;

    // ---- vertical metrics, as fractions of the font size (the em) ----

    public float ascent => face.ascender / (float)face.unitsPerEm;

    /// <summary>Depth below the baseline (positive).</summary>
    public float descent => -face.descender / (float)face.unitsPerEm;

    /// <summary>Distance between baselines of single-spaced lines, per unit of font size.</summary>
    public float lineHeight => (face.ascender - face.descender + face.lineGap) / (float)face.unitsPerEm;

    // ---- creation ----

    /// <summary>The fixed stand-in metrics (half an em per character).</summary>
    public static Font Fixed => fixedFont ??= new Font("Fixed", FixedFace.Instance, null);

    /// <summary>
    /// The interface's default font: the bold rounded system font once system fonts are enabled (the
    /// window host does so), else <see cref="Fixed"/>. Settable, e.g. to a font of the game's content.
    /// </summary>
    public static Font Default
    {
        get
        {
            if (defaultFont is { } f && f.IsAlive) return f;
            defaultFont = FontLibrary.useSystemFonts ? FontLibrary.LoadInterfaceFont() ?? Fixed : Fixed;
            return defaultFont;
        }
        set => defaultFont = value;
    }

    /// <summary>Forgets the chosen default (the next read chooses again).</summary>
    internal static void ResetDefault() => defaultFont = null;

    /// <summary>Reads a TrueType or OpenType file; null, with a warning, when it cannot be read.</summary>
    public static Font? LoadFromFile(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var face = TrueTypeFace.Parse(bytes);
            return new Font(string.IsNullOrEmpty(face.familyName) ? Path.GetFileNameWithoutExtension(path) : face.familyName, face, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            Log.Warning($"Font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A font from the bytes of a font file (throws <see cref="InvalidDataException"/> when they are not one).</summary>
    public static Font CreateFromData(string name, byte[] data) => new(name, TrueTypeFace.Parse(data), null);

    // ---- characters ----

    /// <summary>True when this font itself (not a fallback) has a glyph for the character.</summary>
    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => face.GlyphIndex(codepoint) != 0;

    /// <summary>Asks for characters outside the standard set to be put in the atlas.</summary>
    public void RequestCharactersInTexture(string characters)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = characters[i];
            if (char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length && char.IsLowSurrogate(characters[i + 1]))
                cp = char.ConvertToUtf32(characters[i], characters[++i]);
            RequestCharacter(cp);
        }
    }

    /// <summary>Notes a character met by layout; outside the standard set it grows the atlas.</summary>
    internal void RequestCharacter(int cp)
    {
        if (cp < 0x20 || FontAtlas.InStandardSet(cp)) return;
        if (!Resolve(cp, out var font, out _)) return;
        if (!font.extraCharacters.Add(cp)) return;
        atlasVersion++;
        if (!ReferenceEquals(font, this)) font.atlasVersion++;
    }

    /// <summary>Finds the font of the chain (this one, then the fallbacks) that has the character.</summary>
    internal bool Resolve(int cp, out Font font, out int glyph)
    {
        glyph = face.GlyphIndex(cp);
        font = this;
        if (glyph != 0) return true;
        for (int i = 0; i < fallbackFonts.Count; i++)
        {
            var f = fallbackFonts[i];
            if (f is null || !f.IsAlive || ReferenceEquals(f, this)) continue;
            int g = f.face.GlyphIndex(cp);
            if (g != 0) { font = f; glyph = g; return true; }
        }
        return false;
    }

    /// <summary>Horizontal advance of a character at a font size, in pixels (missing characters advance like '?').</summary>
    public float GetAdvance(int codepoint, float fontSize)
    {
        if (!Resolve(codepoint, out var f, out int g) && !Resolve('?', out f, out g)) return fontSize * 0.5f;
        return f.face.Advance(g) * fontSize / f.face.unitsPerEm;
    }

    /// <summary>
    /// The box a glyph's quad covers, in font units with the origin at the pen position on the baseline
    /// (y up), and its atlas coordinates (zero without an atlas).
    /// </summary>
    internal bool GlyphQuad(Font owner, int glyph, out Vector4 box, out Vector4 uv)
    {
        if (owner.atlas is { } a && a.TryGet(this, glyph, out var ag))
        {
            box = ag.box;
            uv = ag.uv;
            return true;
        }
        uv = Vector4.Zero;
        if (!face.Bounds(glyph, out short x0, out short y0, out short x1, out short y1))
        {
            box = Vector4.Zero;
            return false;
        }
        // Headless: the outline box grown by the atlas's distance padding, as the atlas would draw it.
        float pad = FontAtlas.Padding * (face.ascender - face.descender) / (float)Math.Max(1, owner.atlasPixelSize);
        box = new Vector4(x0 - pad, y0 - pad, x1 + pad, y1 + pad);
        return true;
    }

    public override string ToString() => path is null ? name : $"{name} ({path})";
}

/// <summary>A signed-distance atlas of a font chain: per glyph, its box and its texture coordinates.</summary>
internal sealed class FontAtlas
{
    /// <summary>Pixels of distance padding around each glyph in the atlas.</summary>
    public const int Padding = 4;

    public struct Glyph
    {
        /// <summary>x0, y0, x1, y1 in the glyph's font units, origin at the pen on the baseline, y up.</summary>
        public Vector4 box;
        /// <summary>u0, v0 (bottom-left) and u1, v1 (top-right).</summary>
        public Vector4 uv;
    }

    private readonly Dictionary<(int face, int glyph), Glyph> glyphs = new();

    /// <summary>The backend's texture object.</summary>
    public object? texture;
    public int width, height;

    public void Add(Font font, int glyph, Glyph g) => glyphs[(font.faceId, glyph)] = g;

    public bool TryGet(Font font, int glyph, out Glyph g) => glyphs.TryGetValue((font.faceId, glyph), out g);

    public int Count => glyphs.Count;

    /// <summary>The characters every atlas holds: Latin-1, Latin Extended-A, general punctuation, arrows and a few symbols.</summary>
    public static bool InStandardSet(int cp) => FixedFace.Covers(cp);

    public static IEnumerable<int> StandardSet()
    {
        for (int cp = 0x20; cp <= 0x2716; cp++)
            if (InStandardSet(cp)) yield return cp;
        yield return 0xFFFD;
    }
}

/// <summary>
/// A font atlas as the CPU holds it, in and out of the bake cache: the pixels, and per glyph the font of the chain
/// (by its place) that draws it, its box and its texture coordinates.
/// </summary>
internal sealed class FontAtlasData
{
    public struct Entry
    {
        public int font;
        public int glyph;
        public Vector4 box;
        public Vector4 uv;
    }

    public int width, height, format;
    public byte[] pixels = [];
    public Entry[] entries = [];

    public void Write(BinaryWriter writer)
    {
        writer.Write(width);
        writer.Write(height);
        writer.Write(format);
        Storage.BakeIO.WriteArray<byte>(writer, pixels);
        Storage.BakeIO.WriteArray<Entry>(writer, entries);
    }

    public static FontAtlasData Read(BinaryReader reader)
    {
        var d = new FontAtlasData { width = reader.ReadInt32(), height = reader.ReadInt32(), format = reader.ReadInt32() };
        d.pixels = Storage.BakeIO.ReadArray<byte>(reader);
        d.entries = Storage.BakeIO.ReadArray<Entry>(reader);
        bool empty = d.width == 0 && d.height == 0 && d.pixels.Length == 0 && d.entries.Length == 0;
        if (!empty && (d.width <= 0 || d.height <= 0 || d.width > 16384 || d.height > 16384 || d.pixels.Length < d.width * d.height))
            throw new InvalidDataException("the atlas's size does not match its pixels");
        return d;
    }
}
