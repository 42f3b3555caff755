using Orvane.Hearthkit;

namespace Orvane;

/// <summary>The layered music player of console rounds. Minimal for now: what the game calls; the duel subsystem builds it.</summary>
public class MiniGameMusic : OVBehaviour
{
    public SoundManager sound = null!;

    /// <summary>Ends the round music.</summary>
    public virtual void End() { }
}
