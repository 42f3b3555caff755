namespace Orvane;

/// <summary>A wall of the star chase. Minimal for now: the speed and ring flag the shared spawner sets and the ring the overlay aims at.</summary>
public class WallStarship : OVBehaviour, IMinigameMovingEntity
{
    /// <summary>The ring; its collider carries the tag "ShipCircle".</summary>
    public SceneObject? shipCircle;

    /// <summary>Travel speed factor.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The wall carries a ring.</summary>
    public bool isCircle = true;

    /// <summary>The ring was collected or missed.</summary>
    public bool resolved;

    public bool Resolved => resolved;

    /// <summary>Resolves the wall once: true the first time.</summary>
    public bool TryCollect()
    {
        if (resolved) return false;
        resolved = true;
        return true;
    }
}
