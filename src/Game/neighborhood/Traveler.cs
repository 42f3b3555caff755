using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// A travel spot on the map: while the avatar's body stands in its trigger, the HUD shows the travel panel for it.
/// </summary>
public class Traveler : OVBehaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";

    /// <summary>The spot leads back rather than onward.</summary>
    public bool isExit;

    /// <summary>The level the player needs to use the spot.</summary>
    public int goal;

    /// <summary>The destination pose; the spot can be used only when it is set.</summary>
    public Transform? goPos;

    public void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != PlayerTag || !GAME || !GAME.menuGame) return;
        GAME.menuGame.ActivateMenuTraveler(this);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.tag != PlayerTag || !GAME || !GAME.menuGame) return;
        // Leaving this spot must not close the panel of another one entered meanwhile.
        var panel = GAME.menuGame.menuTraveler;
        if (panel && panel!.traveler && !ReferenceEquals(panel.traveler, this)) return;
        GAME.menuGame.DisableMenuTraveler();
    }
}
