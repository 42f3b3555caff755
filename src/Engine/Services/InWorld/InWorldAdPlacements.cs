using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Handheld.Engine.Services;

/// <summary>
/// A placement of the in-world ad SDK on a scene object. Once the SDK has started it registers the placement
/// and asks for an ad: a fill draws the creative on the placement's surface and raises <see cref="Activated"/>;
/// a failure raises <see cref="FailedToRegister"/>. Without a started SDK nothing happens, ever. The first frame
/// the filled surface is seen counts one impression.
/// </summary>
public abstract class InWorldAdPlacementBase<TSelf> : Behaviour where TSelf : InWorldAdPlacementBase<TSelf>
{
    public string placementId = "placement";
    public int width = 512, height = 256;

    public event Action<TSelf>? Activated;
    public event Action<TSelf>? FailedToRegister;

    private InWorldPlacement? placement;
    private IInWorldAds? sdk;
    private bool impressionSent;

    protected abstract InWorldPlacementKind Kind { get; }
    protected abstract void ShowCreative(Texture? creative);
    protected abstract bool IsSeen { get; }

    public bool IsFilled => placement is { State: InWorldPlacementState.Filled };

    public override void Update()
    {
        if (placement is null)
        {
            var ads = Services.InWorldAds;
            if (!ads.IsInitialized) return;
            Register(ads);
            return;
        }
        if (!impressionSent && placement.State == InWorldPlacementState.Filled && IsSeen)
        {
            impressionSent = true;
            sdk!.ReportImpression(placement);
        }
    }

    private void Register(IInWorldAds ads)
    {
        sdk = ads;
        placement = ads.CreatePlacement(placementId, Kind, width, height);
        placement.Filled += OnFilled;
        placement.Failed += OnFailed;
        ads.Load(placement);
    }

    private void OnFilled(InWorldPlacement p)
    {
        if (!this) return;
        impressionSent = false;
        ShowCreative(p.Creative);
        Activated?.Invoke((TSelf)this);
    }

    private void OnFailed(InWorldPlacement p, string reason)
    {
        if (!this) return;
        FailedToRegister?.Invoke((TSelf)this);
    }

    /// <summary>The player touched the ad: the advertiser's page opens.</summary>
    public void Click()
    {
        if (placement is not null && sdk is not null) sdk.Click(placement);
    }

    public override void OnDestroy()
    {
        if (placement is null) return;
        placement.Filled -= OnFilled;
        placement.Failed -= OnFailed;
        sdk?.Destroy(placement);
        placement = null;
    }
}

/// <summary>A 3D placement: the creative becomes the main picture of its renderer's own material.</summary>
public sealed class InWorldAdPlacement3D : InWorldAdPlacementBase<InWorldAdPlacement3D>
{
    /// <summary>The surface; the renderer on this object when unset.</summary>
    public Renderer? surface;

    protected override InWorldPlacementKind Kind => InWorldPlacementKind.Mesh;
    private Renderer? Surface => surface ??= GetComponent<Renderer>();
    protected override bool IsSeen => Surface is { } r && r.enabled && r.isVisible;

    protected override void ShowCreative(Texture? creative)
    {
        if (Surface?.material is { } m) m.mainTexture = creative;
    }
}

/// <summary>An interface placement: the creative is drawn by its raw image.</summary>
public sealed class InWorldAdPlacementUI : InWorldAdPlacementBase<InWorldAdPlacementUI>
{
    /// <summary>The picture; the raw image on this object when unset.</summary>
    public RawImage? image;

    protected override InWorldPlacementKind Kind => InWorldPlacementKind.Ui;
    private RawImage? Image => image ??= GetComponent<RawImage>();
    protected override bool IsSeen => Image is { } i && i.enabled && i.sceneObject.activeInHierarchy;

    protected override void ShowCreative(Texture? creative)
    {
        if (Image is { } i) i.texture = creative;
    }
}
