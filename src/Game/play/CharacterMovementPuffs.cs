namespace Orvane;

/// <summary>Dust puffs under walking characters. Minimal for now: the attach call of the avatar and the rivals.</summary>
public static class CharacterMovementPuffs
{
    public static void Attach(Component character) { }
}
