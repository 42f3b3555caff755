namespace Orvane;

/// <summary>The mystery cartridge of the draw. Minimal for now: the start-up reset of its shared sprites.</summary>
public class MysteryCartridgeVisual : OVBehaviour
{
    /// <summary>Start-up reset hook: forgets the sprites shared by every mystery cartridge.</summary>
    public static void ResetSprites() { }

    /// <summary>Dresses the cartridge it was added to as a mystery.</summary>
    public virtual void Initialize() { }
}
