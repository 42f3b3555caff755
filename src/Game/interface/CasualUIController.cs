using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The single controller of the heads-up interface. Minimal for now: the calls of the duel code; the casual interface builds it.</summary>
[ExecutionOrder(-100)]
public class CasualUIController : OVBehaviour
{
    /// <summary>The friend book's coordinator, asked to look for a notice after a duel.</summary>
    public FriendBookCoordinator? friendBook;

    /// <summary>The ad banner's rectangle, which views keep clear of.</summary>
    public RectTransform? banner;

    public virtual void SetExploration(bool exploring) { }

    public virtual void Refresh() { }

    /// <summary>Shows or hides an action button.</summary>
    public virtual void SetActionVisible(SceneObject target, bool visible) => target.SetActive(visible);
}
