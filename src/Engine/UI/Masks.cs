using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>A component that clips what lies below it to a rectangle and refuses touches outside it.</summary>
public interface IClipRegion
{
    /// <summary>False while the region does not clip (disabled, or a mask without its graphic).</summary>
    bool clips { get; }

    /// <summary>The clipping rectangle in the component's local space.</summary>
    Rect clipRect { get; }
}

/// <summary>
/// Clips the graphics below it to its rectangle (shrunk by <see cref="padding"/>: left, bottom, right,
/// top). Geometry is cut exactly at the edges, so any shader draws clipped; touches outside are refused.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : UIBehaviour, IClipRegion, ICanvasRaycastFilter
{
    public Vector4 padding;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool clips => isActiveAndEnabled;

    public Rect clipRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + padding.X, r.yMin + padding.Y, r.xMax - padding.Z, r.yMax - padding.W);
        }
    }

    /// <summary>The clipping rectangle in canvas space (the canvas root's local space).</summary>
    public Rect canvasRect
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            return canvas is null ? clipRect : UiClipping.ToSpace(clipRect, rectTransform, canvas.rootCanvas.transform);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        return clipRect.Contains(local);
    }
}

/// <summary>
/// Clips the graphics below it to the rectangle of the graphic on the same object. Clipping is to the
/// rectangle (no stencil), so a rounded mask picture clips like its bounding rectangle; give rounded
/// content its own rounded material instead. The mask's own graphic is drawn only with <see cref="showMaskGraphic"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : UIBehaviour, IClipRegion, ICanvasRaycastFilter
{
    private bool show = true;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool showMaskGraphic
    {
        get => show;
        set
        {
            if (show == value) return;
            show = value;
            graphic?.SetVerticesDirty();
        }
    }

    public Graphic? graphic => owner is null ? null : GetComponent<Graphic>();

    public bool MaskEnabled() => isActiveAndEnabled && graphic is not null;

    public bool clips => MaskEnabled();

    public Rect clipRect => rectTransform.rect;

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera)
    {
        if (!MaskEnabled()) return true;
        return RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
    }

    public override void OnEnable() => graphic?.SetVerticesDirty();
    public override void OnDisable() => graphic?.SetVerticesDirty();
}
