namespace Orvane.Hearthkit;

/// <summary>The rate popup. Minimal for now: its completion event; the popup itself comes with the publisher services.</summary>
public class OVRatePopup : Behaviour
{
    /// <summary>Raised when the popup completes, with whether the player rated.</summary>
    [Serializable]
    public class CompleteEvent : PersistentEvent<bool> { }

    public CompleteEvent onComplete = new();

    /// <summary>Opens the popup; a negative <paramref name="initialValue"/> asks for the configured star count.</summary>
    public virtual void Show(int initialValue) { }
}
