namespace Orvane;

/// <summary>The layout of the game's console.</summary>
public enum ConsoleFormat
{
    Horizontal = 0,
    Vertical = 1,
}
