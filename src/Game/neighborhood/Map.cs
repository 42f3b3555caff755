namespace Orvane;

/// <summary>The root of a neighbourhood map template. Minimal for now; the neighbourhood subsystem builds it.</summary>
public class Map : OVBehaviour
{
}
