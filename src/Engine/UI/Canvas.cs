using Handheld.Engine.Hosting;
using System.Numerics;
using Handheld.Engine.Mathematics;
using Plane = Handheld.Engine.Mathematics.Plane;

namespace Handheld.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>Extra vertex data a canvas passes to shaders beyond position, colour and the first UV set.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels { None = 0, TexCoord1 = 1, TexCoord2 = 2, TexCoord3 = 4, Normal = 8, Tangent = 16 }

/// <summary>
/// The root of a drawn interface. A root canvas in screen space covers the screen (overlay) or its camera's
/// view at <see cref="planeDistance"/> (camera mode) and its rectangle is sized by the scale factor; a
/// world-space canvas is placed like any object. Nested canvases draw with their root, at their place in
/// the hierarchy, unless they <see cref="overrideSorting"/>, which sorts them among canvases by their own order.
/// Overlay canvases draw after every camera by increasing <see cref="sortingOrder"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : UIBehaviour
{
    private RenderMode mode = RenderMode.ScreenSpaceOverlay;
    private int order;
    private bool overrideSort;
    private float scale = 1f;
    public IUiCamera? worldCamera;
    public float planeDistance = 100f;
    public float referencePixelsPerUnit = 100f;
    public AdditionalCanvasShaderChannels additionalShaderChannels;

    [NonSerialized] internal long enableSerial;
    [NonSerialized] private Canvas? cachedParentCanvas;
    [NonSerialized] private int parentCacheVersion = -1;

    /// <summary>Raised before the canvases are laid out and drawn each frame.</summary>
    public static event Action? willRenderCanvases;

    internal static void RaiseWillRender()
    {
        var handler = willRenderCanvases;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception(e, "willRenderCanvases"); }
    }

    internal static void ClearEvents() => willRenderCanvases = null;

    public RectTransform rectTransform => (RectTransform)transform;

    public RenderMode renderMode
    {
        get => isRootCanvas ? mode : rootCanvas.renderMode;
        set { mode = value; UiSystem.MarkCanvasesChanged(); }
    }

    /// <summary>The root canvas's order (or this one's when it overrides sorting).</summary>
    public int sortingOrder
    {
        get => isRootCanvas || overrideSort ? order : rootCanvas.sortingOrder;
        set { order = value; UiSystem.MarkCanvasesChanged(); }
    }

    public bool overrideSorting
    {
        get => overrideSort && !isRootCanvas;
        set { overrideSort = value; UiSystem.MarkCanvasesChanged(); }
    }

    /// <summary>Canvas units per screen pixel of the root (set by a canvas scaler, or by hand).</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? scale : rootCanvas.scaleFactor;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) value = 1f;
            scale = value;
        }
    }

    /// <summary>The canvas on an ancestor, if any.</summary>
    internal Canvas? parentCanvas
    {
        get
        {
            int v = UiSystem.hierarchyVersion;
            if (parentCacheVersion != v)
            {
                parentCacheVersion = v;
                cachedParentCanvas = null;
                for (var t = transform.parent; t is not null; t = t.parent)
                {
                    var c = t.sceneObject.GetComponent<Canvas>();
                    if (c is not null && c.isActiveAndEnabled) { cachedParentCanvas = c; break; }
                }
            }
            return cachedParentCanvas;
        }
    }

    public bool isRootCanvas => parentCanvas is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.parentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The camera that draws and receives events for this canvas (null for overlay).</summary>
    internal IUiCamera? eventCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null : rootCanvas.worldCamera;

    /// <summary>The pixels the canvas covers on its target.</summary>
    public Rect pixelRect
    {
        get
        {
            var root = rootCanvas;
            if (root.mode == RenderMode.ScreenSpaceCamera && root.worldCamera is { } cam) return cam.pixelRect;
            return new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>Draws and lays out every canvas now (layout first, then meshes).</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateCanvases();

    public override void OnEnable()
    {
        enableSerial = UiSystem.NextSerial();
        UiSystem.AddCanvas(this);
        NotifyBelow();
        if (isRootCanvas) UiSystem.FitRootCanvas(this);
    }

    public override void OnDisable()
    {
        UiSystem.RemoveCanvas(this);
        NotifyBelow();
    }

    private void NotifyBelow()
    {
        UiSystem.MarkCanvasesChanged();
        UiSystem.NotifyHierarchyChanged(rectTransform);
    }

    /// <summary>Places a root screen-space canvas over its screen or camera view.</summary>
    internal void FitToScreen()
    {
        if (!isRootCanvas || mode == RenderMode.WorldSpace) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.isActiveAndEnabled) scaler.Handle();
        float s = scale;
        var rt = rectTransform;
        if (mode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam && cam.transform.IsAlive)
        {
            var pr = cam.pixelRect;
            var ct = cam.transform;
            var plane = new Plane(ct.forward, ct.position + ct.forward * planeDistance);
            var center = new Vector3(pr.x + pr.width * 0.5f, pr.y + pr.height * 0.5f, 0f);
            var right = center + new Vector3(pr.width * 0.5f, 0f, 0f);
            if (!RayOnPlane(cam.ScreenPointToRay(center), plane, out var pc) || !RayOnPlane(cam.ScreenPointToRay(right), plane, out var pRight)) return;
            float worldPerPixel = Vector3.Distance(pc, pRight) / MathF.Max(1e-6f, pr.width * 0.5f);
            SetRoot(rt, new Vector2(pr.width / s, pr.height / s), worldPerPixel * s, pc, ct.rotation);
            return;
        }
        SetRoot(rt, new Vector2(Screen.width / s, Screen.height / s), s, new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f), Quaternion.Identity);
    }

    private static bool RayOnPlane(Ray ray, Plane plane, out Vector3 point)
    {
        point = default;
        if (!plane.Raycast(ray, out float d)) return false;
        point = ray.GetPoint(d);
        return true;
    }

    private static void SetRoot(RectTransform rt, Vector2 size, float worldScale, Vector3 position, Quaternion rotation)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        var sc = new Vector3(worldScale, worldScale, worldScale);
        if (rt.localScale != sc) rt.localScale = sc;
        if (rt.rotation != rotation) rt.rotation = rotation;
        if (Vector3.DistanceSquared(rt.position, position) > 1e-10f) rt.position = position;
    }
}
