namespace Orvane;

/// <summary>The travel panel. Minimal for now: the spot it shows; the record mode and side screens build it.</summary>
public class MenuTraveler : OVBehaviour
{
    public Traveler? traveler;

    /// <summary>Redraws the panel for <see cref="traveler"/>.</summary>
    public virtual void Refresh() { }
}
