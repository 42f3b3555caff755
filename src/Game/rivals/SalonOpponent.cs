namespace Orvane;

/// <summary>
/// The club identity of a rival. Minimal for now: the identity string the duel code keys rivals by; the club
/// subsystem builds the rest.
/// </summary>
public class SalonOpponent : OVBehaviour
{
    /// <summary>Set in the scene; may be empty (the rival is then keyed by its scene path).</summary>
    public string identity = "";

    /// <summary>The key of the rival's own name text: "Rival.Name." + its rival identity.</summary>
    public virtual string NameKey
    {
        get
        {
            if (!string.IsNullOrEmpty(identity)) return NamePrefix + identity;
            var rival = GetComponent<Challenger>();
            return rival ? NamePrefix + RivalCartridgeDeck.Identity(rival!) : "UI.Rival";
        }
    }

    public const string NamePrefix = "Rival.Name.";
}
