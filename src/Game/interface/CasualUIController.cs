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

    /// <summary>The casual collection view; when set, the collection shows here instead of in the 3D bag.</summary>
    public SceneObject? collectionView;

    /// <summary>The main view's bindings (the guide's lock marker).</summary>
    public CasualMainBindings? mainBindings;

    /// <summary>Enters or leaves collection mode.</summary>
    public virtual void SetCollection(bool visible) { }

    /// <summary>Shows the round's score to beat (or the record) on the objective label.</summary>
    public virtual void SetObjective(int goal) { }

    public virtual void SetExploration(bool exploring) { }

    public virtual void Refresh() { }

    /// <summary>Shows or hides an action button.</summary>
    public virtual void SetActionVisible(SceneObject target, bool visible) => target.SetActive(visible);
}
