/*
 * Serves in-world ad placements without an ad network by painting a poster into each one. Load
 * marks a placement as loading and posts the outcome to the main thread dispatcher, which either
 * fills it or fails it when Initialize has not completed by then. Impressions and clicks count
 * only on a filled placement, and they reach both the placement's own events and the callbacks in
 * Settings. Posted callbacks that touch a placement first check that it was not destroyed while
 * they waited.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Services;

/// <summary>In-world ads on the desktop: every placement fills with a painted house-ad poster.</summary>
public sealed class DesktopInWorldAds : IInWorldAds
{
    public bool IsInitialized { get; private set; }
    public InWorldAdsSettings? Settings { get; private set; }

    public void Initialize(InWorldAdsSettings settings)
    {
        Settings = settings;
        MainThreadDispatcher.Post(() =>
        {
            IsInitialized = true;
                    }, 0.1f);
    }

    public InWorldPlacement CreatePlacement(string placementId, InWorldPlacementKind kind, int width, int height) => new(placementId, kind, width, height);

    public void Load(InWorldPlacement placement)
    {
        // A second call during a load is ignored, so one load raises one outcome; a filled or
        // failed placement may load again.
        if (placement.IsDestroyed || placement.State == InWorldPlacementState.Loading) return;
        placement.State = InWorldPlacementState.Loading;
        MainThreadDispatcher.Post(() =>
        {
            if (placement.IsDestroyed) return;
            // Tested when the callback runs, not at the call, so a Load made just before
            // initialization completes can still fill.
            if (!IsInitialized)
            {
                placement.State = InWorldPlacementState.Failed;
                placement.FailureReason = "not initialized";
                placement.RaiseFailed("not initialized");
                return;
            }
            // Creative and State are set before the event, so its handlers find the poster in
            // place.
            placement.Creative = Poster(placement.Width, placement.Height);
            placement.State = InWorldPlacementState.Filled;
            placement.RaiseFilled();
        }, 0.5f);
    }

    public void ReportImpression(InWorldPlacement placement)
    {
        if (placement.State != InWorldPlacementState.Filled) return;
        var info = new AdInfo
        {
            AdUnitIdentifier = placement.PlacementId, AdFormat = placement.Kind == InWorldPlacementKind.Mesh ? "INWORLD_MESH" : "INWORLD_UI",
            NetworkName = DesktopAdMediation.NetworkName, Placement = placement.PlacementId, Revenue = 0.0002, RevenuePrecision = "estimated",
        };
        // Settings is read on delivery, so the callbacks in force then are the ones told.
        MainThreadDispatcher.Post(() => { if (!placement.IsDestroyed) { placement.RaiseRevenuePaid(info); Settings?.OnAdPaid?.Invoke(info.Revenue); } });
    }

    public void Click(InWorldPlacement placement)
    {
        if (placement.State != InWorldPlacementState.Filled) return;
        Toasts.Show("In-world ad clicked: the advertiser's page would open");
        MainThreadDispatcher.Post(() => { if (!placement.IsDestroyed) { placement.RaiseBrowserOpened(); Settings?.OnBrowserOpened?.Invoke(); } });
    }

    public void Destroy(InWorldPlacement placement)
    {
        placement.IsDestroyed = true;
        placement.Creative = null;
    }

    // A wordless house poster: a sky over mint hills, a sun, and a big apricot "play" badge in a rounded ink frame.
    internal static Texture2D Poster(int width, int height)
    {
        // Each side is clamped on its own, so 1024 by 256 becomes 512 by 256 and the proportions
        // change; zero or negative sizes become 1.
        int w = Math.Clamp(width, 1, 512), h = Math.Clamp(height, 1, 512);
        var tex = new Texture2D(w, h) { name = "House ad poster" };
        var px = tex.Pixels;
        float s = MathF.Min(w, h);
        float border = MathF.Max(1f, s * 0.05f), corner = s * 0.14f;
        var sky = new Color32(176, 220, 255, 255);
        var sun = (x: w * 0.82f, y: h * 0.72f, r: s * 0.16f);
        var badge = (x: w * 0.5f, y: h * 0.5f, r: s * 0.3f);
        // Layers are painted back to front for each pixel, a later test overwriting an earlier
        // one, so the order of the tests decides what covers what.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Rows run bottom up: y = 0 is the poster's foot.
                float t = fy / h;
                Color32 c = Lerp(OverlayStyle.Cream, sky, t);
                if (Near(fx, fy, sun.x, sun.y, sun.r)) c = OverlayStyle.Apricot;
                // The back hill's crest moves between 22% and 38% of the height, and the darker
                // front hill's between 11% and 21%, so the front one never hides the crest behind
                // it.
                float hill = h * (0.3f + 0.08f * MathF.Sin(fx / w * MathF.PI * 2.2f));
                if (fy < hill) c = OverlayStyle.Mint;
                if (fy < h * 0.16f + 0.05f * h * MathF.Cos(fx / w * MathF.PI * 3f)) c = Lerp(OverlayStyle.Mint, OverlayStyle.Ink, 0.18f);
                // The same disc as the badge, shifted down by 2% of the short side and painted
                // first, so only a thin shadow shows below it.
                if (Near(fx, fy, badge.x, badge.y - s * 0.02f, badge.r)) c = Lerp(OverlayStyle.Ink, sky, 0.35f);
                if (Near(fx, fy, badge.x, badge.y, badge.r)) c = OverlayStyle.Apricot;
                if (InTriangle(fx - badge.x, fy - badge.y, badge.r * 0.45f)) c = OverlayStyle.Cream;
                float edge = FrameDistance(fx, fy, w, h, corner);
                // Outside the rounded outline the pixel is cleared to transparent; Lerp could not
                // do this, as it forces alpha to 255.
                if (edge > 0f) c = default;
                else if (edge > -border) c = OverlayStyle.Ink;
                px[y * w + x] = c;
            }
        tex.Apply();
        return tex;
    }

    private static bool Near(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    // A "play" triangle pointing right, centred on the origin.
    private static bool InTriangle(float x, float y, float r) => x >= -r * 0.6f && x <= r && MathF.Abs(y) <= (r - x) * 0.62f;

    // Signed distance to the poster's rounded outline (negative inside).
    private static float FrameDistance(float x, float y, int w, int h, float corner)
    {
        // For a 100 by 100 poster the corner is 14: the middle of the left edge (0.5, 50.5) gives
        // 13.5 - 14 = -0.5, inside and within the 5-pixel border, while the corner pixel (0.5,
        // 0.5) gives about 19.1 - 14 = 5.1, outside.
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - corner), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - corner);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
    }

    /// <summary>
    /// Expects t from 0 to 1, which keeps each channel within a byte; fractions are cut off, not
    /// rounded.
    /// </summary>
    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), 255);
}
