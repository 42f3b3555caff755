namespace Orvane;

/// <summary>The friend book's coordinator. Minimal for now: the check the duel asks for after a friendship attempt.</summary>
public class FriendBookCoordinator : OVBehaviour
{
    /// <summary>Looks for a pending stage notice at the book's next check.</summary>
    public virtual void CheckForNotice() { }

    /// <summary>The HUD's button that opens the book; part of the exploration group.</summary>
    public Handheld.Engine.UI.Button? entry;

    /// <summary>Closes the book at once (the game left play).</summary>
    public virtual void Interrupt() { }
}
