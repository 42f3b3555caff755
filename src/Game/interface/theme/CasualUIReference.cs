using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The design units of the casual interface.</summary>
public static class CasualUIReference
{
    /// <summary>
    /// Canvas units per design unit: 1 without a canvas, for world-space canvases and without a scaler that scales
    /// with the screen; otherwise the scaler's reference size against the 720 by 1560 design, blended by its match.
    /// </summary>
    public static float DesignUnits(Canvas? canvas)
    {
        if (canvas is null || !canvas || canvas.renderMode == RenderMode.WorldSpace) return 1f;
        var scaler = canvas.rootCanvas.sceneObject.GetComponent<CanvasScaler>();
        if (scaler is null || scaler.uiScaleMode != CanvasScaler.ScaleMode.ScaleWithScreenSize) return 1f;
        float match = scaler.matchWidthOrHeight;
        return MathF.Pow(scaler.referenceResolution.X / 720f, 1f - match) * MathF.Pow(scaler.referenceResolution.Y / 1560f, match);
    }
}
