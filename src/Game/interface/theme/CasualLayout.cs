using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Applies an aspect ratio to a child's fitter once the parent has a size, then stops listening.</summary>
public class CasualAspectFit : OVBehaviour
{
    public AspectRatioFitter? fitter;
    public float aspectRatio = 1.5f;

    [NonSerialized] private Action? apply;
    [NonSerialized] private bool listening;

    public void SetAspect(float value)
    {
        if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The aspect ratio is a finite number above 0.");
        aspectRatio = value;
        Listen();
        Apply();
    }

    public override void OnEnable() => Listen();

    public override void OnDisable()
    {
        StopListening();
        if (fitter) fitter!.enabled = false;
    }

    private void Listen()
    {
        if (listening) return;
        apply ??= Apply;
        Canvas.willRenderCanvases += apply;
        listening = true;
    }

    private void StopListening()
    {
        if (!listening) return;
        Canvas.willRenderCanvases -= apply;
        listening = false;
    }

    /// <summary>Applies the ratio once the fitter's parent has a positive, finite size.</summary>
    public void Apply()
    {
        if (!isActiveAndEnabled || !fitter) return;
        if (fitter!.transform.parent is not RectTransform parent) return;
        var size = parent.rect.size;
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        StopListening();
        fitter.aspectRatio = aspectRatio;
        fitter.enabled = true;
    }
}

/// <summary>
/// Keeps content centred on the flat face of a nine-sliced surface sprite (a face drawn off-centre, above a
/// painted lip or shadow): moves the content, or a layout's padding, by the face's offset. Writes only changes.
/// </summary>
public class CasualSurfaceContent : OVBehaviour
{
    /// <summary>Left, bottom, right and top of the sprite's face, as fractions of the sprite's size.</summary>
    public Vector4 faceBounds = new(0f, 0f, 1f, 1f);

    public RectTransform? content;
    public LayoutGroup? layout;

    /// <summary>The layout's authored padding: left, right, top, bottom.</summary>
    public Vector4 originalPadding;

    [NonSerialized] public Image? image;
    [NonSerialized] private Action? refresh;

    public override void Awake()
    {
        base.Awake();
        image = sceneObject.GetComponent<Image>();
        refresh = Refresh;
    }

    public override void OnEnable() => Canvas.willRenderCanvases += refresh;

    public override void OnDisable() => Canvas.willRenderCanvases -= refresh;

    public void Refresh()
    {
        var sprite = image ? image!.sprite : null;
        if (sprite is null) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float reference = canvas ? canvas!.referencePixelsPerUnit : 100f;
        float ppu = sprite.pixelsPerUnit / reference * image!.pixelsPerUnitMultiplier;
        var rect = image.rectTransform.rect;
        var source = sprite.rect.size;
        var border = sprite.border; // left, bottom, right, top
        float left = Map(faceBounds.X * source.X, source.X, border.X, border.Z, rect.width, ppu);
        float right = Map(faceBounds.Z * source.X, source.X, border.X, border.Z, rect.width, ppu);
        float bottom = Map(faceBounds.Y * source.Y, source.Y, border.Y, border.W, rect.height, ppu);
        float top = Map(faceBounds.W * source.Y, source.Y, border.Y, border.W, rect.height, ppu);
        float dx = (left + right - rect.width) / 2f, dy = (bottom + top - rect.height) / 2f;
        var offset = new Vector2(dx, dy);
        if (content && (content!.anchoredPosition - offset).LengthSquared() > 0.001f)
        {
            content.offsetMin = offset;
            content.offsetMax = offset;
        }
        if (!layout) return;
        int l = (int)MathF.Round(originalPadding.X + dx, MidpointRounding.ToEven);
        int r = (int)MathF.Round(originalPadding.Y - dx, MidpointRounding.ToEven);
        int t = (int)MathF.Round(originalPadding.Z - dy, MidpointRounding.ToEven);
        int b = (int)MathF.Round(originalPadding.W + dy, MidpointRounding.ToEven);
        var p = layout!.padding;
        if (p.left != l || p.right != r || p.top != t || p.bottom != b) layout.padding = new RectOffset(l, r, t, b);
    }

    /// <summary>
    /// Where a point of the sprite (in sprite pixels along one axis) lands on a nine-sliced rectangle of size
    /// <paramref name="destination"/>: borders keep their size (shrunk together when they do not fit), the middle stretches.
    /// </summary>
    public static float Map(float point, float source, float first, float last, float destination, float ppu)
    {
        if (source <= 0f || destination <= 0f || ppu <= 0f) return destination / 2f;
        float f = first / ppu, l = last / ppu;
        if (destination < f + l)
        {
            float k = destination / (f + l);
            f *= k;
            l *= k;
        }
        if (point < first && first > 0f) return point / first * f;
        if (last > 0f && point > source - last) return destination - l + (point - source + last) / last * l;
        return f + (point - first) / MathF.Max(source - first - last, 0.001f) * MathF.Max(destination - f - l, 0f);
    }
}

/// <summary>An editor placeholder of the ad banner; it does nothing in the running game.</summary>
public class CasualEditorBannerPreview : OVBehaviour
{
    public Text? label;
    public float referenceHeight = 84f;
    public float sourceFontSize = 20f;

    public void Bind(RectTransform? rect, Canvas? canvas) { }
}
