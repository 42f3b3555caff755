namespace Orvane;

/// <summary>
/// The club identity of a rival: the identity that friendship, the rival's deck and its texts key it by, and the
/// key of its look in the <see cref="SalonCatalog"/>.
/// </summary>
public class SalonOpponent : OVBehaviour
{
    /// <summary>Set in the scene; may be empty (the rival is then keyed by its scene path and gains no friendship).</summary>
    public string identity = "";

    /// <summary>The rival's look in the club's catalogue and the friend book's portraits.</summary>
    public string visualKey = "";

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
