namespace Orvane;

/// <summary>The minimap screen. Minimal for now: the calls of the game and of the rivals; the neighbourhood subsystem builds it.</summary>
public class Minimap : AMenu
{
    /// <summary>Rival pins by the rival's node.</summary>
    public Dictionary<Transform, SceneObject> challengers = new();

    /// <summary>Champion pins by the rival's node.</summary>
    public Dictionary<Transform, SceneObject> champions = new();

    /// <summary>Forgets the pins of the map being replaced.</summary>
    public virtual void ClearMapEntities() { }

    /// <summary>Adds (or replaces) the pin of a rival.</summary>
    public virtual void AddToChallengers(Transform rival, int rank, bool isChampion) { }

    /// <summary>Adds (or replaces) the pin of a pickup: a candy pin, or a secret pin for a cartridge.</summary>
    public virtual void AddToHints(SceneObject pickup, bool isSecret) { }

    /// <summary>Removes the pin of a taken pickup; a pickup without a pin is ignored.</summary>
    public virtual void RemoveFromHints(SceneObject pickup) { }

    /// <summary>Shows the champions layer once the player's level allows it.</summary>
    public virtual void UpdateChampionsDisplay() { }
}
