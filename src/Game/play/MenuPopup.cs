namespace Orvane;

/// <summary>The mini-game tutorial card. Minimal for now: what the round flow writes and calls; the play screens build it.</summary>
public class MenuPopup : AMenu
{
    /// <summary>The mini-game the card is for, written before <see cref="AMenu.Display"/>.</summary>
    public int miniGameId = -1;
}
