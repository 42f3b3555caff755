using System.Numerics;
using System.Runtime.CompilerServices;
using Handheld.Engine.Mathematics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Rendering;

/// <summary>How the lines of a block of 3D text line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world ("3D text"): laid out by the interface's <see cref="TextGenerator"/> (rich text,
/// new lines, fallback fonts) with the font's signed-distance atlas, as quads in the object's XY plane facing
/// -Z, like a sprite. One em is <see cref="characterSize"/> x <see cref="fontSize"/> / 10 world units (1 by
/// default). <see cref="anchor"/> says which point of the block sits on the object's origin and
/// <see cref="alignment"/> how its lines line up. The atlas reaches the material as "_MainTex" through the
/// renderer's property block (merged with any block set on it); the default material is "Text/Default",
/// transparent, sorted like sprites. The mesh is rebuilt only when the text, its settings or the atlas change.
/// Bold and italic come from the font style and rich text; bold thickens by the layout's wider advance only.
/// </summary>
public sealed class TextMeshRenderer : Renderer
{
    public const string DefaultShaderName = "Text/Default";
    private const int DefaultFontSize = 10;
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static Material? defaultMaterial;
    private static int defaultMaterialGeneration;

    private string textValue = "";
    private Font? fontRef;
    private int fontSizeValue;
    private FontStyle styleValue;
    private float characterSizeValue = 1f;
    private float lineSpacingValue = 1f;
    private TextAnchor anchorValue = TextAnchor.UpperLeft;
    private TextAlignment alignmentValue = TextAlignment.Left;
    private bool richTextValue = true;
    private Color colorValue = Color.white;
    private float offsetZValue;

    [NonSerialized] private TextGenerator? generator;
    [NonSerialized] private DynamicMesh? geometry;
    [NonSerialized] private bool dirty = true;
    [NonSerialized] private Font? builtFont;
    [NonSerialized] private int builtAtlasVersion;
    [NonSerialized] private Rect blockExtents;

    [NonSerialized] private MaterialPropertyBlock? drawBlock;
    [NonSerialized] private Texture? blockTexture;
    [NonSerialized] private MaterialPropertyBlock? blockSource;
    [NonSerialized] private int blockVersion;

    public TextMeshRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (MaterialsInternal.Length == 0) sharedMaterial = DefaultMaterial;
    }

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        geometry?.Destroy();
    }

    /// <summary>"Text/Default": what new 3D texts draw with (one per runtime).</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (defaultMaterial is null || defaultMaterialGeneration != Runtime.Generation)
            {
                defaultMaterial = new Material(Shader.Find(DefaultShaderName)) { name = "Text-Default" };
                defaultMaterialGeneration = Runtime.Generation;
            }
            return defaultMaterial;
        }
    }

    // ---- settings ----

    public string text
    {
        get => textValue;
        set => Set(ref textValue, value ?? "");
    }

    /// <summary>The font (the interface's default when unset).</summary>
    public Font font
    {
        get => fontRef is { } f && f.IsAlive ? f : Font.Default;
        set { if (!ReferenceEquals(fontRef, value)) { fontRef = value; dirty = true; } }
    }

    /// <summary>The layout's font size; 0 means 10. Bigger sizes draw bigger text (see <see cref="characterSize"/>).</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Max(0, value));
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => Set(ref styleValue, value);
    }

    /// <summary>Scales the whole text: one em is characterSize x fontSize / 10 world units.</summary>
    public float characterSize
    {
        get => characterSizeValue;
        set => Set(ref characterSizeValue, value);
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    /// <summary>The point of the text block placed on the object's origin.</summary>
    public TextAnchor anchor
    {
        get => anchorValue;
        set => Set(ref anchorValue, value);
    }

    public TextAlignment alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    public bool richText
    {
        get => richTextValue;
        set => Set(ref richTextValue, value);
    }

    /// <summary>The text's colour (rich-text colours replace it per run, keeping its alpha).</summary>
    public Color color
    {
        get => colorValue;
        set => Set(ref colorValue, value);
    }

    /// <summary>Moves the text along the object's z (toward -z puts it in front of a sign it sits on).</summary>
    public float offsetZ
    {
        get => offsetZValue;
        set => Set(ref offsetZValue, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    /// <summary>The laid-out block in the object's space (x right, y up), for fitting labels.</summary>
    public Rect textBounds
    {
        get
        {
            EnsureBuilt();
            return blockExtents;
        }
    }

    /// <summary>Lines in the last layout.</summary>
    public int lineCount
    {
        get
        {
            EnsureBuilt();
            return generator?.lineCount ?? 0;
        }
    }

    // ---- drawing ----

    protected internal override Mesh? GetMesh()
    {
        EnsureBuilt();
        return geometry is { vertexCount: > 0 } g ? g.mesh : null;
    }

    internal override MaterialPropertyBlock? PropertiesInternal
    {
        get
        {
            var user = base.PropertiesInternal;
            var f = font;
            // Without an atlas (no GPU, or a font without outlines) glyphs draw as nothing rather than as boxes.
            Texture tex = f.atlas is null ? Clear : FontAtlasTexture.For(f);
            drawBlock ??= new MaterialPropertyBlock();
            int version = user?.version ?? 0;
            if (!ReferenceEquals(tex, blockTexture) || !ReferenceEquals(user, blockSource) || version != blockVersion)
            {
                if (user is null) drawBlock.Clear();
                else drawBlock.CopyFrom(user);
                drawBlock.SetTexture(MainTexId, tex);
                blockTexture = tex;
                blockSource = user;
                blockVersion = version;
            }
            return drawBlock;
        }
    }

    private static Texture2D? clear;
    private static Texture2D Clear => clear ??= Transparent();

    private static Texture2D Transparent()
    {
        var t = new Texture2D(1, 1) { name = "Clear" };
        t.Pixels[0] = new Color32(0, 0, 0, 0);
        t.Apply();
        return t;
    }

    private void EnsureBuilt()
    {
        var f = font;
        // Glyphs met outside the atlas's standard set grow it (on the interface's GPU backend) before meshing.
        if (UiSystem.backend.FontNeedsRebuild(f)) UiSystem.backend.PrepareFont(f);
        if (!dirty && ReferenceEquals(f, builtFont) && f.atlasVersion == builtAtlasVersion) return;
        Rebuild(f);
    }

    private void Rebuild(Font f)
    {
        dirty = false;
        generator ??= new TextGenerator();
        var settings = new TextGenerationSettings
        {
            font = f,
            fontSize = fontSizeValue > 0 ? fontSizeValue : DefaultFontSize,
            fontStyle = styleValue,
            lineSpacing = lineSpacingValue,
            richText = richTextValue,
            color = colorValue,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        // The block is exactly as big as the text: the anchor picks a point of it, the alignment lines up lines inside it.
        float width = generator.GetPreferredWidth(textValue, settings);
        float height = generator.GetPreferredHeight(textValue, settings);
        int row = (int)anchorValue / 3, column = (int)anchorValue % 3;
        settings.generationExtents = new Vector2(width, height);
        settings.pivot = new Vector2(column * 0.5f, 1f - row * 0.5f);
        settings.textAnchor = (TextAnchor)(row * 3 + (int)alignmentValue);
        generator.Populate(textValue, settings);
        if (UiSystem.backend.FontNeedsRebuild(f))
        {
            // Layout asked for characters the atlas lacks: grow it and lay out again with its coordinates.
            UiSystem.backend.PrepareFont(f);
            generator.Populate(textValue, settings);
        }
        builtFont = f;
        builtAtlasVersion = f.atlasVersion;
        if (f.atlas is not null) FontAtlasTexture.For(f).Refresh();

        float scale = characterSizeValue * 0.1f;
        var ext = generator.rectExtents;
        blockExtents = new Rect(ext.x * scale, ext.y * scale, ext.width * scale, ext.height * scale);
        var verts = generator.verts;
        int quads = Math.Min(verts.Count / 4, DynamicMesh.MaxVertices / 4);
        geometry ??= new DynamicMesh("Text");
        if (quads == 0)
        {
            geometry.MarkEmpty();
            return;
        }
        geometry.Reserve(quads * 4, quads * 6);
        var pos = geometry.Positions;
        var nor = geometry.Normals;
        var uv = geometry.Uvs;
        var col = geometry.Colors;
        var idx = geometry.Indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < quads * 4; i++)
        {
            var v = verts[i];
            var p = new Vector3(v.position.X * scale, v.position.Y * scale, offsetZValue);
            pos[i] = p;
            nor[i] = -Vector3.UnitZ;
            uv[i] = new Vector2(v.uv0.X, v.uv0.Y);
            col[i] = v.color;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        int k = 0;
        for (int q = 0; q < quads; q++)
        {
            // Quads come bottom-left, top-left, top-right, bottom-right: clockwise seen from -Z.
            int b = q * 4;
            idx[k++] = b; idx[k++] = b + 1; idx[k++] = b + 2;
            idx[k++] = b; idx[k++] = b + 2; idx[k++] = b + 3;
        }
        geometry.Commit(quads * 4, k, new Bounds((min + max) * 0.5f, max - min));
        MarkBoundsDirty();
    }

    internal DynamicMesh? Geometry => geometry;
}

/// <summary>A font's signed-distance atlas as a texture materials can hold (the GPU copy belongs to the interface backend).</summary>
internal sealed class FontAtlasTexture : Texture
{
    private static readonly ConditionalWeakTable<Font, FontAtlasTexture> byFont = new();
    private int seenVersion;

    private FontAtlasTexture(Font font)
    {
        this.font = font;
        name = font.name + " atlas";
    }

    public static FontAtlasTexture For(Font font) => byFont.GetValue(font, static f => new FontAtlasTexture(f));

    public Font font { get; }

    public override int width => font.atlas?.width ?? 1;
    public override int height => font.atlas?.height ?? 1;

    /// <summary>A rebuilt atlas is a new GPU texture: tell the backend's binding cache.</summary>
    public void Refresh()
    {
        if (seenVersion == font.atlasVersion) return;
        seenVersion = font.atlasVersion;
        version++;
        contentStamp++;
    }
}
