namespace Orvane;

/// <summary>The records screen. Minimal for now: the round flow shows it again after a record run.</summary>
public class MenuHighscore : AMenu
{
}
