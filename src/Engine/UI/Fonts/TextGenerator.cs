using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Everything that shapes a block of text besides the text itself.</summary>
public struct TextGenerationSettings
{
    public Font? font;
    public int fontSize;
    public FontStyle fontStyle;
    public float lineSpacing;
    public bool richText;
    public TextAnchor textAnchor;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public Color color;
    /// <summary>The rectangle's size; a zero width or height with overflow means unbounded.</summary>
    public Vector2 generationExtents;
    /// <summary>Where the rectangle's origin is, as a fraction of it (the vertices are relative to it).</summary>
    public Vector2 pivot;
}

/// <summary>One laid-out line: its first character, its top edge (relative to the text block's top) and height.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public float topY;
    public float height;
    public float width;
}

/// <summary>
/// Lays out text: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=n&gt;) are
/// taken out and never measured; lines break at spaces (inside a word only when the word alone is too
/// wide) or at new lines; lines are spaced by the tallest character's line height times the line spacing;
/// the block is aligned in the rectangle and, when asked, the largest font size that fits is chosen.
/// Results are kept until the next <see cref="Populate"/>, and its lists are reused, so re-laying out the
/// same text allocates nothing.
/// </summary>
public sealed class TextGenerator
{
    // Bold draws the signed-distance edge this much further out (in distance units, the edge being 0.5).
    internal const float BoldDilation = 0.12f;
    // Italic slants glyphs by this much horizontal shift per unit of height.
    internal const float ItalicSlant = 0.2f;

    private struct Cell
    {
        public int cp;
        public float size;
        public Color32 color;
        public bool bold, italic, hasColor;
        public int source;
        public float advance;
        public Font font;
        public int glyph;
    }

    private readonly List<Cell> cells = new();
    private readonly List<UILineInfo> lineList = new();
    private readonly List<int> lineEnds = new();
    private readonly List<UIVertex> vertexList = new();
    private readonly Stack<float> sizeStack = new();
    private readonly Stack<(bool has, Color32 color)> colorStack = new();

    /// <summary>The vertices of the last layout (four per visible glyph, in quad order).</summary>
    public IList<UIVertex> verts => vertexList;

    public IList<UILineInfo> lines => lineList;

    public int lineCount => lineList.Count;

    /// <summary>Characters that got a quad (visible, not truncated).</summary>
    public int characterCountVisible { get; private set; }

    /// <summary>The size used by the last layout (differs from the settings with best fit).</summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>The laid-out block's bounds in the rectangle's space.</summary>
    public Rect rectExtents { get; private set; }

    // ---- measuring ----

    /// <summary>The width of the text on unbounded lines (only new lines break).</summary>
    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        Parse(text, settings, settings.fontSize);
        Break(float.PositiveInfinity);
        float w = 0f;
        for (int i = 0; i < lineList.Count; i++) w = MathF.Max(w, lineList[i].width);
        return w;
    }

    /// <summary>The height of the text wrapped in the settings' width (unbounded height).</summary>
    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        settings.resizeTextForBestFit = false;
        Parse(text, settings, settings.fontSize);
        Break(WrapWidth(settings));
        return BlockHeight(settings.lineSpacing);
    }

    private static float WrapWidth(TextGenerationSettings s) =>
        s.horizontalOverflow == HorizontalWrapMode.Wrap && s.generationExtents.X > 0f ? s.generationExtents.X : float.PositiveInfinity;

    /// <summary>Lays out <paramref name="text"/> and builds its glyph quads.</summary>
    public bool Populate(string text, TextGenerationSettings settings)
    {
        vertexList.Clear();
        characterCountVisible = 0;
        var font = settings.font ?? Font.Default;
        settings.font = font;
        int size = Math.Max(0, settings.fontSize);
        float wrap = WrapWidth(settings);
        if (settings.resizeTextForBestFit) size = BestFit(text ?? "", settings, wrap);
        fontSizeUsedForBestFit = size;
        Parse(text ?? "", settings, size);
        Break(wrap);
        Emit(settings);
        return true;
    }

    private int BestFit(string text, TextGenerationSettings s, float wrap)
    {
        int lo = Math.Max(1, Math.Min(s.resizeTextMinSize, s.resizeTextMaxSize));
        int hi = Math.Max(lo, s.resizeTextMaxSize);
        var extents = s.generationExtents;
        bool Fits(int size)
        {
            Parse(text, s, size);
            Break(wrap);
            if (BlockHeight(s.lineSpacing) > extents.Y + 0.001f) return false;
            for (int i = 0; i < lineList.Count; i++) if (lineList[i].width > extents.X + 0.001f) return false;
            return true;
        }
        if (!Fits(lo)) return lo;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // ---- parsing ----

    private void Parse(string text, TextGenerationSettings s, float size)
    {
        cells.Clear();
        sizeStack.Clear();
        colorStack.Clear();
        var font = s.font ?? Font.Default;
        float baseSize = MathF.Max(1, s.fontSize);
        float sizeScale = size / baseSize;
        bool bold = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        int boldDepth = 0, italicDepth = 0;
        float curSize = size;
        Color32 curColor = default;
        bool hasColor = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.richText && ch == '<' && TryTag(text, i, out int end, out var tag, out var value))
            {
                bool consumed = true;
                switch (tag)
                {
                    case "b": boldDepth++; break;
                    case "/b": if (boldDepth > 0) boldDepth--; else consumed = false; break;
                    case "i": italicDepth++; break;
                    case "/i": if (italicDepth > 0) italicDepth--; else consumed = false; break;
                    case "size":
                        if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float px) && px > 0f)
                        {
                            sizeStack.Push(curSize);
                            curSize = px * sizeScale;
                        }
                        else consumed = false;
                        break;
                    case "/size": if (sizeStack.Count > 0) curSize = sizeStack.Pop(); else consumed = false; break;
                    case "color":
                        if (TryColor(value, out var c))
                        {
                            colorStack.Push((hasColor, curColor));
                            curColor = c;
                            hasColor = true;
                        }
                        else consumed = false;
                        break;
                    case "/color":
                        if (colorStack.Count > 0) (hasColor, curColor) = colorStack.Pop();
                        else consumed = false;
                        break;
                    default: consumed = false; break;
                }
                if (consumed) { i = end; continue; }
            }
            if (ch == '\r') continue;
            int cp = ch;
            int source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            if (cp == '\t') cp = ' ';
            var cell = new Cell
            {
                cp = cp,
                size = curSize,
                color = curColor,
                hasColor = hasColor,
                bold = bold || boldDepth > 0,
                italic = italic || italicDepth > 0,
                source = source,
                font = font,
            };
            if (cp != '\n')
            {
                font.RequestCharacter(cp);
                if (!font.Resolve(cp, out cell.font, out cell.glyph) && !font.Resolve(0xFFFD, out cell.font, out cell.glyph)) font.Resolve('?', out cell.font, out cell.glyph);
                cell.advance = cell.font.face.Advance(cell.glyph) * curSize / cell.font.face.unitsPerEm;
            }
            cells.Add(cell);
        }
    }

    /// <summary>Reads a tag "&lt;name&gt;", "&lt;/name&gt;" or "&lt;name=value&gt;" at <paramref name="start"/>.</summary>
    private static bool TryTag(string text, int start, out int end, out string tag, out string value)
    {
        end = text.IndexOf('>', start + 1);
        tag = value = "";
        if (end < 0 || end - start > 64) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        int eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        if (eq >= 0)
        {
            var v = body[(eq + 1)..].Trim();
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            value = v.ToString();
        }
        tag = name switch
        {
            "b" => "b", "/b" => "/b", "i" => "i", "/i" => "/i",
            "size" => "size", "/size" => "/size", "color" => "color", "/color" => "/color",
            _ => "",
        };
        if (tag.Length == 0) return false;
        // Opening tags that take a value need one; the others must not have one.
        return (tag is "size" or "color") == (eq >= 0);
    }

    private static bool TryColor(string value, out Color32 color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            if (!Color.TryParseHtml(value, out var c)) return false;
            color = c;
            return true;
        }
        Color? named = value.ToLowerInvariant() switch
        {
            "white" => Color.white, "black" => Color.black, "red" => Color.red, "green" => new Color(0f, 0.5f, 0f),
            "blue" => Color.blue, "yellow" => Color.yellow, "grey" or "gray" => Color.gray, "orange" => new Color(1f, 0.647f, 0f),
            "cyan" or "aqua" => new Color(0f, 1f, 1f), "magenta" or "fuchsia" => new Color(1f, 0f, 1f), "lime" => new Color(0f, 1f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f), "brown" => new Color(0.647f, 0.165f, 0.165f), "navy" => new Color(0f, 0f, 0.5f),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    // ---- line breaking ----

    private static bool IsSpace(int cp) => cp is ' ' or 0xA0 or 0x2009 or 0x200A or 0x2002 or 0x2003;

    private void Break(float maxWidth)
    {
        lineList.Clear();
        lineEnds.Clear();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1; // index of the last space on the current line
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (c.cp == '\n')
            {
                EndLine(lineStart, i, i + 1);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (IsSpace(c.cp))
            {
                // Spaces hang past the edge instead of breaking the line.
                lastSpace = i;
                width += c.advance;
                continue;
            }
            if (width + c.advance > maxWidth + 0.001f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space: the word moves to the next line.
                    EndLine(lineStart, lastSpace, lastSpace + 1);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // One word wider than the line: break inside it.
                    EndLine(lineStart, i, i);
                    lineStart = i;
                }
                lastSpace = -1;
                width = 0f;
                for (int k = lineStart; k < i; k++) width += cells[k].advance;
            }
            width += c.advance;
        }
        if (cells.Count > 0) EndLine(lineStart, cells.Count, cells.Count);
    }

    /// <summary>Closes a line holding cells [start, end) (trailing spaces not measured); the next starts at <paramref name="next"/>.</summary>
    private void EndLine(int start, int end, int next)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(cells[visibleEnd - 1].cp)) visibleEnd--;
        float w = 0f, h = 0f;
        for (int k = start; k < visibleEnd; k++) w += cells[k].advance;
        for (int k = start; k < end; k++)
        {
            var c = cells[k];
            h = MathF.Max(h, c.size * c.font.lineHeight);
        }
        if (h == 0f)
        {
            // An empty line is as tall as the character that would start it.
            var refCell = start < cells.Count ? cells[start] : cells[^1];
            h = refCell.size * refCell.font.lineHeight;
        }
        lineList.Add(new UILineInfo { startCharIdx = start, height = h, width = w });
        lineEnds.Add(end);
    }


    private float BlockHeight(float spacing)
    {
        float total = 0f;
        for (int i = 0; i < lineList.Count; i++) total += i < lineList.Count - 1 ? lineList[i].height * spacing : lineList[i].height;
        return total;
    }

    // ---- quads ----

    private void Emit(TextGenerationSettings s)
    {
        var extents = s.generationExtents;
        var pivot = s.pivot;
        float left = -pivot.X * extents.X, bottom = -pivot.Y * extents.Y;
        float right = left + extents.X, top = bottom + extents.Y;
        int anchor = (int)s.textAnchor;
        int column = anchor % 3, row = anchor / 3;

        // Lines that do not fit the height are dropped when truncating.
        int shown = lineList.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            float y = 0f;
            shown = 0;
            for (int i = 0; i < lineList.Count; i++)
            {
                if (y + lineList[i].height > extents.Y + 0.001f) break;
                shown++;
                y += lineList[i].height * s.lineSpacing;
            }
        }
        float block = 0f;
        for (int i = 0; i < shown; i++) block += i < shown - 1 ? lineList[i].height * s.lineSpacing : lineList[i].height;
        float blockTop = row switch
        {
            0 => top,
            1 => (top + bottom) * 0.5f + block * 0.5f,
            _ => bottom + block,
        };

        Color32 baseColor = s.color;
        float minX = float.MaxValue, maxX = float.MinValue;
        float cursorTop = blockTop;
        for (int li = 0; li < shown; li++)
        {
            var line = lineList[li];
            line.topY = blockTop - cursorTop;
            lineList[li] = line;
            float lineAscent = 0f;
            int end = lineEnds[li];
            for (int k = line.startCharIdx; k < end; k++)
            {
                var c = cells[k];
                if (c.cp == '\n') continue;
                // Centre the font's ascender-descender span in the line box of the tallest character.
                float extra = (c.size * c.font.lineHeight - c.size * (c.font.ascent + c.font.descent)) * 0.5f;
                lineAscent = MathF.Max(lineAscent, c.size * c.font.ascent + extra);
            }
            if (lineAscent == 0f) lineAscent = line.height * 0.8f;
            float baseline = cursorTop - lineAscent;
            float x = column switch
            {
                0 => left,
                1 => (left + right) * 0.5f - line.width * 0.5f,
                _ => right - line.width,
            };
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + line.width);
            for (int k = line.startCharIdx; k < end; k++)
            {
                var c = cells[k];
                if (c.cp == '\n') continue;
                if (!IsSpace(c.cp)) AddGlyph(s.font!, c, x, baseline, c.hasColor ? WithAlpha(c.color, baseColor.a) : baseColor);
                x += c.advance;
            }
            cursorTop -= line.height * s.lineSpacing;
        }
        while (lineList.Count > shown) lineList.RemoveAt(lineList.Count - 1);
        rectExtents = shown == 0 ? new Rect(left, blockTop, 0f, 0f) : Rect.MinMaxRect(minX, blockTop - block, maxX, blockTop);
    }

    private static Color32 WithAlpha(Color32 c, byte alpha) => new(c.r, c.g, c.b, (byte)(c.a * alpha / 255));

    private void AddGlyph(Font owner, Cell c, float penX, float baseline, Color32 color)
    {
        if (!c.font.GlyphQuad(owner, c.glyph, out var box, out var uv)) return;
        float k = c.size / c.font.face.unitsPerEm;
        float x0 = penX + box.X * k, x1 = penX + box.Z * k;
        float y0 = baseline + box.Y * k, y1 = baseline + box.W * k;
        float slant = c.italic ? ItalicSlant : 0f;
        float weight = c.bold ? BoldDilation : 0f;
        float s0 = (y0 - baseline) * slant, s1 = (y1 - baseline) * slant;
        var v = UIVertex.simpleVert;
        v.color = color;
        v.position = new Vector3(x0 + s0, y0, 0f); v.uv0 = new Vector4(uv.X, uv.Y, weight, 0f); vertexList.Add(v);
        v.position = new Vector3(x0 + s1, y1, 0f); v.uv0 = new Vector4(uv.X, uv.W, weight, 0f); vertexList.Add(v);
        v.position = new Vector3(x1 + s1, y1, 0f); v.uv0 = new Vector4(uv.Z, uv.W, weight, 0f); vertexList.Add(v);
        v.position = new Vector3(x1 + s0, y0, 0f); v.uv0 = new Vector4(uv.Z, uv.Y, weight, 0f); vertexList.Add(v);
        characterCountVisible++;
    }
}
