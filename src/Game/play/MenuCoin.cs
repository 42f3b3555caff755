namespace Orvane;

/// <summary>The HUD's candy counter. Minimal for now: its two reward panels; the play screens build it.</summary>
public class MenuCoin : AMenu
{
    /// <summary>The post-win candy panel.</summary>
    public EarnCoin? earnCoin;

    /// <summary>The unlock-progress screen after a win outside a cartridge duel.</summary>
    public UnlockPrevision? unlockPrevision;

    /// <summary>Rewrites the counter from the save data.</summary>
    public virtual void UpdateCandy() { }
}
