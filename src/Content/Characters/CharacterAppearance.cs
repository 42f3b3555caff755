namespace Handheld.Content.Characters;

/// <summary>The colours a character was built with, for pieces made later to match (the hands that hold the console).</summary>
public sealed class CharacterAppearance : Component
{
    public CharacterLook? look;
}
