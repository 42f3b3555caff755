using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>
/// Sets the scale factor of a root canvas: a constant one, or one that scales with the screen so that a
/// reference resolution fills it. With <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the width and
/// height ratios are blended in log space: scale = 2^lerp(log2(w / refW), log2(h / refH), match), so a match of
/// 0 fits the width, 1 the height and 0.5 gives their geometric mean.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float match;
    public float referencePixelsPerUnit = 100f;
    /// <summary>Pixels per unit of a world-space canvas (its scale factor).</summary>
    public float dynamicPixelsPerUnit = 1f;
    /// <summary>Physical mode: the dots per inch assumed, and the one to use when the screen's is unknown.</summary>
    public float physicalUnitDpi = 96f;
    public float screenDpi = 96f;

    /// <summary>0 fits the width, 1 the height (clamped to that range).</summary>
    public float matchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    public override void OnEnable() => Handle();

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float wr = screen.X / reference.X, hr = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wr), MathF.Log2(hr), Math.Clamp(match, 0f, 1f))),
        };
    }

    /// <summary>Applies the scale to the canvas on this object (root canvases only).</summary>
    public void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas) return;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        if (canvas.renderMode == RenderMode.WorldSpace)
        {
            canvas.scaleFactor = dynamicPixelsPerUnit;
            return;
        }
        var size = canvas.pixelRect.size;
        canvas.scaleFactor = uiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => ComputeScale(size, referenceResolution, screenMatchMode, match),
            ScaleMode.ConstantPhysicalSize => (screenDpi > 0f ? screenDpi : 96f) / MathF.Max(1f, physicalUnitDpi),
            _ => scaleFactor,
        };
    }
}
