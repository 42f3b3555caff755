namespace Orvane;

/// <summary>A travel spot on the map. Minimal for now: the fields the travel panel reads; the neighbourhood builds the trigger.</summary>
public class Traveler : OVBehaviour
{
    public bool isExit;

    /// <summary>The level the player needs to use the spot.</summary>
    public int goal;

    /// <summary>The destination pose; the spot can be used only when it is set.</summary>
    public Transform? goPos;
}
