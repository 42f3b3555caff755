namespace Orvane;

/// <summary>The exploration and duel HUD. Minimal for now: what the foundation calls; the play screens build it.</summary>
public class MenuGame : AMenu
{
    public MenuCoin menuCoin = null!;

    /// <summary>Rewrites the rival's score of the running duel.</summary>
    public virtual void UpdateChallengerScore() { }
}
