namespace Orvane;

/// <summary>A marker on an object of a template; it has nothing of its own.</summary>
public class Shortcut : OVBehaviour
{
}
