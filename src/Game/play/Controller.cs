namespace Orvane;

/// <summary>The root of a console model template. Minimal for now; the console subsystem builds it.</summary>
public class Controller : OVBehaviour
{
}
