namespace Orvane;

/// <summary>The cartridge part of one duel, on the avatar.</summary>
public class CartridgeDuel : OVBehaviour
{
    public bool Active { get; private set; }

    public static CartridgeDuel For(Character character) =>
        character.sceneObject.GetComponent<CartridgeDuel>() ?? character.sceneObject.AddComponent<CartridgeDuel>();

    public void RecordVictory() { }

    public void ShowReward() { }

    public void End() { }
}
