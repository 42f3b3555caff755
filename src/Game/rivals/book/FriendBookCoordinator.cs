namespace Orvane;

/// <summary>The friend book's coordinator. Minimal for now: the check the duel asks for after a friendship attempt.</summary>
public class FriendBookCoordinator : OVBehaviour
{
    /// <summary>Looks for a pending stage notice at the book's next check.</summary>
    public virtual void CheckForNotice() { }
}
