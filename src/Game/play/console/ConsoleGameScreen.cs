using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The console screen's aperture: a rounded rectangle that masks the game picture, fits the picture inside it
/// with its aspect kept, and reserves a strip at its top for the round's scores. Touches outside the rounded
/// screen fall through to what lies behind it.
/// </summary>
public class ConsoleGameScreen : UIBehaviour, ICanvasRaycastFilter
{
    public const string MaskInstanceName = "Console screen aperture (instance)";

    public static readonly int RadiusId = Shader.PropertyToID("_Radius");
    public static readonly int RectSizeId = Shader.PropertyToID("_RectSize");

    /// <summary>The raw image that shows the game picture.</summary>
    public RawImage? display;

    /// <summary>The aperture size <see cref="Configure"/> uses.</summary>
    public Vector2 viewportSize = new(1.88f, 1.88f);

    /// <summary>The corner radius as a fraction of the aperture's shorter side.</summary>
    public float cornerRadius = 0.1f;

    /// <summary>The score strip.</summary>
    public RectTransform? hud;

    /// <summary>The strip's share of the aperture height.</summary>
    public float hudHeightFraction = 0.2f;

    [NonSerialized] public RectTransform? aperture;
    [NonSerialized] public Image? maskImage;
    [NonSerialized] public Material? originalMaterial;
    [NonSerialized] public Material? runtimeMaterial;
    [NonSerialized] private Texture? lastTexture;
    [NonSerialized] private Rect lastUv;
    [NonSerialized] private Vector2 lastSize;
    [NonSerialized] private float lastRadius = -1f;
    [NonSerialized] private float lastHudHeight = -1f;
    [NonSerialized] private bool refreshing;

    /// <summary>The screen's rectangle (this object's own); the result card is placed above it.</summary>
    public RectTransform? screen => transform as RectTransform;

    /// <summary>The strip's share of the height: clamped to [0, 0.35] while the strip is shown, else 0.</summary>
    public float ReservedHeight => hud && hud!.sceneObject.activeInHierarchy ? Math.Clamp(hudHeightFraction, 0f, 0.35f) : 0f;

    private RectTransform? Aperture => aperture ??= transform as RectTransform;

    public override void OnEnable()
    {
        base.OnEnable();
        aperture = transform as RectTransform;
        maskImage = GetComponent<Image>();
        if (maskImage && maskImage!.material is { } source && !ReferenceEquals(source, runtimeMaterial))
        {
            originalMaterial = source;
            runtimeMaterial = new Material(source) { name = MaskInstanceName };
            maskImage.material = runtimeMaterial;
        }
        lastRadius = -1f;
        Refresh();
    }

    public override void OnDisable()
    {
        if (maskImage && runtimeMaterial is not null)
        {
            maskImage!.material = originalMaterial;
            Destroy(runtimeMaterial);
            runtimeMaterial = null;
        }
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (isActiveAndEnabled) Refresh();
    }

    public override void LateUpdate()
    {
        var rect = Aperture;
        if (!display || rect is null) return;
        var size = rect.rect.size;
        bool changed = !ReferenceEquals(display!.texture, lastTexture)
            || display.uvRect != lastUv
            || Vector2.DistanceSquared(size, lastSize) >= 1e-10f
            || cornerRadius != lastRadius
            || ReservedHeight != lastHudHeight;
        if (changed) Refresh();
    }

    /// <summary>Sets the picture, the aperture size and the radius (clamped to [0, 0.5]), then lays out.</summary>
    public void Configure(RawImage? picture, Vector2 size, float radius)
    {
        display = picture;
        viewportSize = size;
        cornerRadius = Math.Clamp(radius, 0f, 0.5f);
        var rect = Aperture;
        if (rect is not null) rect.sizeDelta = size;
        Refresh();
    }

    /// <summary>Lays out the picture, the strip and the mask.</summary>
    public void Refresh()
    {
        if (refreshing) return;
        refreshing = true;
        try { Layout(); }
        finally { refreshing = false; }
    }

    private void Layout()
    {
        var rect = Aperture;
        if (!display || rect is null) return;
        var size = rect.rect.size;
        float width = size.X, height = size.Y;
        if (width <= 0f || height <= 0f) return;
        float reserved = ReservedHeight;
        var texture = display!.texture;
        var uv = display.uvRect;
        lastTexture = texture;
        lastUv = uv;
        lastSize = size;
        lastRadius = cornerRadius;
        lastHudHeight = reserved;

        var fit = Fit(size, Math.Clamp(cornerRadius, 0f, 0.5f), reserved, texture is null ? 0 : texture.width, texture is null ? 0 : texture.height, uv);
        var picture = display.rectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        picture.anchorMin = centre;
        picture.anchorMax = centre;
        picture.pivot = centre;
        picture.anchoredPosition = new Vector2(0f, -reserved * height / 2f);
        picture.sizeDelta = fit;

        if (hud)
        {
            float inset = Inset(size, cornerRadius);
            hud!.anchorMin = new Vector2(0f, 1f - reserved);
            hud.anchorMax = new Vector2(1f, 1f);
            hud.offsetMin = new Vector2(inset, 0f);
            hud.offsetMax = new Vector2(-inset, -inset);
        }

        if (runtimeMaterial is not null)
        {
            runtimeMaterial.SetFloat(RadiusId, cornerRadius);
            runtimeMaterial.SetVector(RectSizeId, new Vector4(width, height, 0f, 0f));
            if (maskImage) maskImage!.SetMaterialDirty();
        }
    }

    /// <summary>The inset that keeps the picture off the rounded corners.</summary>
    public static float Inset(Vector2 size, float radius) => MathF.Min(size.X, size.Y) * Math.Clamp(radius, 0f, 0.5f) * 0.3f;

    /// <summary>
    /// The picture's size in an aperture of <paramref name="size"/>: the room left by the inset and the strip,
    /// narrowed on one axis to the picture's aspect when it has a texture.
    /// </summary>
    public static Vector2 Fit(Vector2 size, float radius, float reserved, int textureWidth, int textureHeight, Rect uv)
    {
        float r = Inset(size, radius);
        float aw = size.X - 2f * r;
        float ah = size.Y * (1f - reserved) - 2f * r;
        if (textureWidth > 0 && textureHeight > 0 && uv.width != 0f && uv.height != 0f && ah > 0f)
        {
            float aspect = MathF.Abs(uv.width) * textureWidth / (MathF.Abs(uv.height) * textureHeight);
            if (aw / ah > aspect) aw = ah * aspect;
            else ah = aw / aspect;
        }
        return new Vector2(aw, ah);
    }

    /// <summary>Only points inside the rounded rectangle hit the screen.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera)
    {
        var rect = Aperture;
        if (rect is null) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, eventCamera, out var local)) return false;
        return Inside(rect.rect, cornerRadius, local);
    }

    /// <summary>A point of the rectangle's space lies in the rectangle with corners of <paramref name="radius"/> of its shorter side.</summary>
    public static bool Inside(Rect r, float radius, Vector2 p)
    {
        if (p.X < r.xMin || p.X >= r.xMax || p.Y < r.yMin || p.Y >= r.yMax) return false;
        float rho = MathF.Min(r.width, r.height) * Math.Clamp(radius, 0f, 1f);
        var half = new Vector2(r.width, r.height) * 0.5f;
        var q = Vector2.Abs(p - r.center) - half + new Vector2(rho, rho);
        return Vector2.Max(q, Vector2.Zero).Length() <= rho;
    }
}
