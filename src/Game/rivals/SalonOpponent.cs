namespace Orvane;

/// <summary>
/// The club identity of a rival. Minimal for now: the identity string the duel code keys rivals by; the club
/// subsystem builds the rest.
/// </summary>
public class SalonOpponent : OVBehaviour
{
    /// <summary>Set in the scene; may be empty (the rival is then keyed by its scene path).</summary>
    public string identity = "";

    /// <summary>
    /// The key of the rival's name text. Minimal for now: the generic "UI.Rival"; the rivals' own name texts come
    /// with the club subsystem.
    /// </summary>
    public virtual string NameKey => "UI.Rival";
}
