namespace Orvane;

/// <summary>Turns an animation callback into a listener list (bound in the template or added by code).</summary>
public class AnimEvent : OVBehaviour
{
    public PersistentEvent TriggerEvent = new();

    public override void Awake()
    {
        base.Awake();
        // Listeners added by code belong to the previous owner of a copied template; the template's bindings stay.
        TriggerEvent.RemoveAllListeners();
    }

    public void InvokeTriggerEvent() => TriggerEvent?.Invoke();
}
