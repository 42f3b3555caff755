/*
 * Switches an interface ad panel and its frame on or off as its ad placement reports. Start turns
 * both objects off when no in-world ad session is active; otherwise it finds the placement and
 * images and subscribes, and each later event goes through Show. OnDestroy drops the subscription.
 */
using Handheld.Engine.Services;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>An interface ad panel: shown with its frame's images while it has an ad, hidden with them while it has none.</summary>
public class ReplaceUIUnit : OVBehaviour
{
    public SceneObject? gParent;

    [NonSerialized] public RawImage? _rawImage;
    [NonSerialized] public Image[] _parentImages = [];
    [NonSerialized] public InWorldAdPlacementUI? _placement;
    [NonSerialized] private bool _subscribed;

    public override void Start()
    {
        // The flag is set in InWorldAdsManager.Awake, so that must have run before this Start.
        if (!InWorldAdsManager.IsSessionActive)
        {
            sceneObject.SetActive(false);
            if (gParent) gParent!.SetActive(false);
            return;
        }
        _placement = GetComponentInChildren<InWorldAdPlacementUI>(true);
        _rawImage = _placement ? _placement!.image ?? _placement.GetComponent<RawImage>() : GetComponentInChildren<RawImage>(true);
        if (gParent) _parentImages = gParent!.GetComponentsInChildren<Image>(true);
        if (!_placement) return;
        // Show is not called here, so the authored enabled states stand until the first event.
        _placement!.Activated += Activated;
        _placement.FailedToRegister += Deactivated;
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (_subscribed && _placement)
        {
            _placement!.Activated -= Activated;
            _placement.FailedToRegister -= Deactivated;
        }
        base.OnDestroy();
    }

    public void Activated(InWorldAdPlacementUI? placement) => Show(true);

    public void Deactivated(InWorldAdPlacementUI? placement) => Show(false);

    private void Show(bool on)
    {
        // Without a raw image, the frame's images are left unchanged too.
        if (!_rawImage) return;
        _rawImage!.enabled = on;
        foreach (var i in _parentImages) if (i) i.enabled = on;
    }
}
