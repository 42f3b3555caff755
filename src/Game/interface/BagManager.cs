using Handheld.Engine.Animation;

namespace Orvane;

/// <summary>The 3D collection bag. Minimal for now: the calls of the avatar; the collection builds it.</summary>
public class BagManager : OVBehaviour
{
    /// <summary>Binds the bag to the avatar's animator and hand object.</summary>
    public virtual void Init(Animator? animator, SceneObject? hand) { }

    public virtual void OpenBag() { }

    public virtual void CloseBag() { }

    public virtual void CloseBag(Action? onComplete) => onComplete?.Invoke();

    /// <summary>Turns to the previous page (direction 2) or the next one.</summary>
    public virtual void TurnPage(int direction) { }
}
