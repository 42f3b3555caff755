namespace Orvane;

/// <summary>The star chase's ship: flies at the rings of the walls coming at it.</summary>
public class Starship : OVBehaviour
{
    /// <summary>A sight that the overlay scales when a ring is lined up.</summary>
    public Transform? reticle;

    public MinigameFeedback? feedback;
}
