using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>The map's world controller. Minimal for now: the camera rig only tests whether the map carries one.</summary>
public class NeighborhoodWorld : OVBehaviour
{
}
