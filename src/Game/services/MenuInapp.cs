namespace Orvane;

/// <summary>The candy-pack shop screen. Minimal for now: <see cref="Game"/> only holds a reference to it.</summary>
public class MenuInapp : AMenu
{
    public virtual void DisplayAll() => Display();
}
