namespace Orvane;

/// <summary>A seated resident. Minimal for now: its presence keeps a seated rival from walking.</summary>
[ExecutionOrder(200)]
public class NeighborhoodSeatedResident : OVBehaviour
{
}
