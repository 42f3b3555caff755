using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Keeps a screen panel inside the device's safe area and above the ad banner: the target's anchors follow the
/// safe area, with the bottom edge raised to the banner's top while the banner shows. Runs every frame but only
/// writes the anchors when the safe area, the screen size or the banner top (by half a pixel) changed.
/// </summary>
public class CasualViewport : OVBehaviour
{
    public const float BannerTolerance = 0.5f;

    /// <summary>The ad banner's rectangle to keep clear of.</summary>
    public RectTransform? banner;

    /// <summary>The rectangle it fits; its own when not set.</summary>
    public RectTransform? target;

    [NonSerialized] public Rect lastSafe;
    [NonSerialized] public (int width, int height) lastSize;
    [NonSerialized] public float lastBannerTop = -1f;
    [NonSerialized] private readonly Vector3[] corners = new Vector3[4];
    [NonSerialized] private RectTransform? bannerCanvasOf;
    [NonSerialized] private Canvas? bannerCanvas;

    /// <summary>How many times the anchors were written (the benchmark checks a steady frame writes none).</summary>
    [NonSerialized] public int applied;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    /// <summary>Re-anchors the view at once when anything it follows changed.</summary>
    public virtual void Refresh()
    {
        target ??= transform as RectTransform;
        if (target is null) return;
        int width = Screen.width, height = Screen.height;
        if (width == 0 || height == 0) return;
        var safe = Screen.safeArea;
        float bannerTop = safe.yMin;
        if (banner && banner!.sceneObject.activeInHierarchy)
        {
            if (!ReferenceEquals(bannerCanvasOf, banner) || !bannerCanvas)
            {
                bannerCanvasOf = banner;
                bannerCanvas = banner.sceneObject.GetComponentInParent<Canvas>();
            }
            var canvas = bannerCanvas;
            IUiCamera? camera = canvas && canvas!.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
            banner.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                float y = RectTransformUtility.WorldToScreenPoint(camera, corners[i]).Y;
                if (y > bannerTop) bannerTop = y;
            }
        }
        var size = (width, height);
        if (safe == lastSafe && size == lastSize && MathF.Abs(bannerTop - lastBannerTop) < BannerTolerance) return;
        lastSafe = safe;
        lastSize = size;
        lastBannerTop = bannerTop;
        float bottom = Math.Clamp(bannerTop, safe.yMin, MathF.Max(safe.yMin, safe.yMax));
        target.anchorMin = new Vector2(safe.xMin / width, bottom / height);
        target.anchorMax = new Vector2(safe.xMax / width, safe.yMax / height);
        target.offsetMin = Vector2.Zero;
        target.offsetMax = Vector2.Zero;
        applied++;
    }
}
