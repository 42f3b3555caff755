namespace Orvane;

/// <summary>The unlock-progress screen shown after a win outside a cartridge duel.</summary>
public class UnlockPrevision : AMenu
{
}
