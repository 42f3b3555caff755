namespace Orvane;

/// <summary>A pickup in the neighbourhood. Minimal for now: the base the avatar's aim recognises; the pickups build it.</summary>
public class BaseCollectable : OVBehaviour
{
    /// <summary>Takes the pickup.</summary>
    public virtual void TakeIt() { }
}
