namespace Orvane;

/// <summary>The minimap screen. Minimal for now: the clearing the game asks for when it replaces the map.</summary>
public class Minimap : AMenu
{
    /// <summary>Forgets the pins of the map being replaced.</summary>
    public virtual void ClearMapEntities() { }
}
