using Handheld.Engine.Rendering;
using Handheld.Engine.Services;

namespace Orvane;

/// <summary>
/// Decides what a 3D ad surface shows while it has no ad: its fallback picture, or nothing (with
/// <see cref="hideIfNoAd"/>, leaving the frame of <see cref="gParent"/> standing). Its ad shows the surface again.
/// </summary>
public class ReplaceTextureIfNoAds : OVBehaviour
{
    public bool startHidden;
    public bool hideIfNoAd;

    /// <summary>The fallback picture (the name is kept as authored).</summary>
    public Texture2D? newTexure;

    /// <summary>The display's frame: its renderers belong to the display.</summary>
    public SceneObject? gParent;

    [NonSerialized] public Renderer? _renderer;
    [NonSerialized] public Renderer[] _parentRenderer = [];
    [NonSerialized] public InWorldAdPlacement3D? _placement;
    [NonSerialized] private bool _subscribed;

    public override void Start()
    {
        if (InWorldAdsManager.InWorldSample()) return;
        if (!InWorldAdsManager.IsSessionActive)
        {
            sceneObject.SetActive(false);
            if (gParent) gParent!.SetActive(false);
            return;
        }
        _placement = GetComponentInChildren<InWorldAdPlacement3D>(true);
        _renderer = _placement ? _placement!.surface ?? _placement.GetComponent<Renderer>() : GetComponentInChildren<Renderer>(true);
        // The surface is not part of its own frame, even when it sits inside it.
        if (gParent) _parentRenderer = gParent!.GetComponentsInChildren<Renderer>(true).Where(r => r != _renderer).ToArray();
        if (_renderer && newTexure && _renderer!.material is { } m) m.mainTexture = newTexure;
        if (startHidden) Deactivated(_placement);
        else Activated(_placement);
        if (!_placement) return;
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

    public void Activated(InWorldAdPlacement3D? placement)
    {
        if (!_renderer) return;
        _renderer!.enabled = true;
        foreach (var r in _parentRenderer) if (r) r.enabled = true;
    }

    public void Deactivated(InWorldAdPlacement3D? placement)
    {
        if (!_renderer) return;
        if (hideIfNoAd)
        {
            _renderer!.enabled = false;
            foreach (var r in _parentRenderer) if (r) r.enabled = true;
        }
        else if (newTexure && _renderer!.material is { } m) m.mainTexture = newTexure;
    }
}
