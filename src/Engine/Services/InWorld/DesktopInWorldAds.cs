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
        if (placement.IsDestroyed || placement.State == InWorldPlacementState.Loading) return;
        placement.State = InWorldPlacementState.Loading;
        MainThreadDispatcher.Post(() =>
        {
            if (placement.IsDestroyed) return;
            if (!IsInitialized)
            {
                placement.State = InWorldPlacementState.Failed;
                placement.FailureReason = "not initialized";
                placement.RaiseFailed("not initialized");
                return;
            }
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

    // A sunny poster: apricot and mint bands, a cream sun disc and an ink border.
    internal static Texture2D Poster(int width, int height)
    {
        int w = Math.Clamp(width, 1, 512), h = Math.Clamp(height, 1, 512);
        var tex = new Texture2D(w, h) { name = "House ad poster" };
        var px = tex.Pixels;
        float border = MathF.Max(1f, MathF.Min(w, h) * 0.04f);
        float cx = w * 0.5f, cy = h * 0.6f, r = MathF.Min(w, h) * 0.22f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color32 c = y < h * 0.35f ? OverlayStyle.Mint : OverlayStyle.Apricot;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) c = OverlayStyle.Cream;
                if (x < border || y < border || x >= w - border || y >= h - border) c = OverlayStyle.Ink;
                px[y * w + x] = c;
            }
        tex.Apply();
        return tex;
    }
}
