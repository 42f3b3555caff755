using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>
/// A block of text drawn with a signed-distance font: size, style, alignment in its rectangle, line
/// spacing, simple rich text, wrapping and truncation, and optional best fit between a minimum and a
/// maximum size. Its preferred width is the widest line without wrapping and its preferred height the
/// height wrapped at the current width. The mesh is rebuilt only when the text, its settings, colour or
/// rectangle change.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private Font? fontValue;
    private string textValue = "";
    private int fontSizeValue = 14;
    private FontStyle styleValue;
    private float lineSpacingValue = 1f;
    private bool richTextValue = true;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Truncate;
    private bool bestFitValue;
    private int minSizeValue = 10;
    private int maxSizeValue = 40;

    [NonSerialized] private TextGenerator? generator;
    [NonSerialized] private TextGenerator? layoutGenerator;
    [NonSerialized] private int builtAtlasVersion;
    [NonSerialized] private Font? builtFont;

    /// <summary>The font (the interface default when none was set).</summary>
    public Font font
    {
        get => fontValue is { } f && f.IsAlive ? f : Font.Default;
        set { if (ReferenceEquals(fontValue, value)) return; fontValue = value; SetAllDirty(); }
    }

    public virtual string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (textValue == value) return;
            textValue = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public int fontSize
    {
        get => fontSizeValue;
        set { if (fontSizeValue == value) return; fontSizeValue = value; SetAllDirty(); }
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set { if (styleValue == value) return; styleValue = value; SetAllDirty(); }
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set { if (lineSpacingValue == value) return; lineSpacingValue = value; SetAllDirty(); }
    }

    public bool supportRichText
    {
        get => richTextValue;
        set { if (richTextValue == value) return; richTextValue = value; SetAllDirty(); }
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set { if (alignmentValue == value) return; alignmentValue = value; SetVerticesDirty(); }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set { if (horizontalValue == value) return; horizontalValue = value; SetAllDirty(); }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set { if (verticalValue == value) return; verticalValue = value; SetAllDirty(); }
    }

    public bool resizeTextForBestFit
    {
        get => bestFitValue;
        set { if (bestFitValue == value) return; bestFitValue = value; SetAllDirty(); }
    }

    public int resizeTextMinSize
    {
        get => minSizeValue;
        set { if (minSizeValue == value) return; minSizeValue = value; SetAllDirty(); }
    }

    public int resizeTextMaxSize
    {
        get => maxSizeValue;
        set { if (maxSizeValue == value) return; maxSizeValue = value; SetAllDirty(); }
    }

    /// <summary>The generator of the drawn mesh (its lines and the size best fit chose).</summary>
    public TextGenerator cachedTextGenerator => generator ??= new TextGenerator();

    public TextGenerator cachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    internal override Font? atlasFont => font;

    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = font,
        fontSize = fontSizeValue,
        fontStyle = styleValue,
        lineSpacing = lineSpacingValue,
        richText = richTextValue,
        textAnchor = alignmentValue,
        horizontalOverflow = horizontalValue,
        verticalOverflow = verticalValue,
        resizeTextForBestFit = bestFitValue,
        resizeTextMinSize = minSizeValue,
        resizeTextMaxSize = maxSizeValue,
        color = color,
        generationExtents = extents,
        pivot = rectTransform.pivot,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var f = font;
        builtFont = f;
        var gen = cachedTextGenerator;
        gen.Populate(textValue, GetGenerationSettings(rectTransform.rect.size));
        // The atlas may have grown for characters this layout met: read its version afterwards.
        builtAtlasVersion = f.atlasVersion;
        var verts = gen.verts;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            int start = vh.currentVertCount;
            vh.AddVert(verts[i]);
            vh.AddVert(verts[i + 1]);
            vh.AddVert(verts[i + 2]);
            vh.AddVert(verts[i + 3]);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    /// <summary>Re-meshes when the font's atlas changed since the mesh was built (new characters, a rebuilt atlas).</summary>
    internal void CheckAtlas()
    {
        var f = font;
        if (!ReferenceEquals(f, builtFont) || f.atlasVersion != builtAtlasVersion) SetVerticesDirty();
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(textValue, GetGenerationSettings(Vector2.Zero));

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(textValue, GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f)));

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
