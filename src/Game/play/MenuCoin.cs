namespace Orvane;

/// <summary>The HUD's candy counter. Minimal for now; the play screens build it.</summary>
public class MenuCoin : AMenu
{
    /// <summary>Rewrites the counter from the save data.</summary>
    public virtual void UpdateCandy() { }
}
