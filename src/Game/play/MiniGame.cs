namespace Orvane;

/// <summary>The descriptor at the root of every mini-game template. Minimal for now; the duel subsystem builds it.</summary>
public class MiniGame : OVBehaviour
{
    public int id;
}
