namespace Orvane;

/// <summary>
/// The club controller. Minimal for now: the session flag and the three calls the duel code forwards to while
/// a club session runs; the club subsystem builds the sessions themselves.
/// </summary>
public class SalonRoom : OVBehaviour
{
    /// <summary>The club whose session is running, or none.</summary>
    public static SalonRoom? Active;

    /// <summary>The session is playing and not paused: the pixel-screen games take input only then.</summary>
    public virtual bool IsPlaying => false;

    /// <summary>The invited rival's rank; 2 without an invitation.</summary>
    public virtual int InvitedRank => 2;

    /// <summary>One point for the player in the club's round.</summary>
    public virtual void AddPoint() { }

    /// <summary>Ends the club's round as won or lost.</summary>
    public virtual void Finish(bool won) { }

    /// <summary>Start-up reset hook: no session survives a restart.</summary>
    public static void ResetActive() => Active = null;
}
