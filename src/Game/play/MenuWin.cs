namespace Orvane;

/// <summary>A state screen of the game. Minimal for now; the play screens build it.</summary>
public class MenuWin : AMenu
{
}
