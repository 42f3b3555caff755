namespace Orvane;

/// <summary>Base of the game's menu screens: showing one activates its object, hiding deactivates it.</summary>
public abstract class AMenu : OVBehaviour
{
    public virtual void Display() => sceneObject.SetActive(true);

    public virtual void Hide() => sceneObject.SetActive(false);
}
