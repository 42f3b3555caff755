namespace Orvane;

/// <summary>A wall of the star chase. Minimal for now: the speed and ring flag the shared spawner sets; the star chase builds it.</summary>
public class WallStarship : OVBehaviour, IMinigameMovingEntity
{
    /// <summary>Travel speed factor.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The wall carries a ring.</summary>
    public bool isCircle = true;
}
