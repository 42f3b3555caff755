namespace Orvane;

/// <summary>The avatar holding the console. Minimal for now; the duel subsystem builds it.</summary>
public class Character : OVBehaviour
{
}
