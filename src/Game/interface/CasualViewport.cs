using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Keeps a view inside the safe area and above the ad banner. Minimal for now: the banner it is given and its refresh.</summary>
public class CasualViewport : OVBehaviour
{
    /// <summary>The ad banner's rectangle to keep clear of.</summary>
    public RectTransform? banner;

    /// <summary>Re-anchors the view at once.</summary>
    public virtual void Refresh() { }
}
