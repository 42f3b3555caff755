namespace Orvane;

/// <summary>The game chooser. Minimal for now; the record mode and side screens build it.</summary>
public class MenuSelectGame : AMenu
{
}
