using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The map's world controller. Minimal for now: the camera rig tests whether the map carries one, and the map
/// authors its spawn point and bounds here; the neighbourhood subsystem builds the rest.
/// </summary>
public class NeighborhoodWorld : OVBehaviour
{
    /// <summary>The character's world start position.</summary>
    public Vector3 spawn = new(0f, 0.95f, -42.5f);

    /// <summary>Open interval of allowed world x.</summary>
    public Vector2 xLimits = new(-148f, 148f);

    /// <summary>Open interval of allowed world z.</summary>
    public Vector2 zLimits = new(-135f, 148f);
}
