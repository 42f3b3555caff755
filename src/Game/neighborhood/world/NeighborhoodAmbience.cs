using Handheld.Engine;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>The town's ambience mixer; every world carries one. Silent for now.</summary>
public class NeighborhoodAmbience : Behaviour
{
}
