using Handheld.Engine.Physics;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A candy pickup, taken by walking into it while exploring. It pins itself on the minimap before its first
/// frame; a contact that comes while the player cannot take it is tried again every step the avatar stays inside.
/// </summary>
public class CollectableCandy : BaseCollectable, ITriggerHandler
{
    public const string PickupSound = "Candy";
    public const float PickupVolume = 0.55f;

    /// <summary>Candy given.</summary>
    public int nbCandy;

    public bool collected;

    private static Minimap? MinimapScreen => GAME && GAME.menuGame ? GAME.menuGame.menuMinimap : null;

    public override void Start()
    {
        var minimap = MinimapScreen;
        if (minimap) minimap!.AddToHints(sceneObject, false);
    }

    void ITriggerHandler.OnTriggerEnter(Collider other) => TryPickup(other);

    void ITriggerHandler.OnTriggerStay(Collider other) => TryPickup(other);

    /// <summary>Takes the candy when the avatar touched it and the player explores freely.</summary>
    public void TryPickup(Collider? other)
    {
        if (collected || other is null || !GAME || GAME.state != Game.States.Playing || GAME.miniGame) return;
        if (!PLAYER || !PLAYER.character || PLAYER.character.isPlaying) return;
        if (!PLAYER.IsControllable || PLAYER.movementLocked) return;
        if (other.GetComponentInParent<Character>() == PLAYER.character) TakeIt();
    }

    public override void TakeIt()
    {
        if (!this || collected) return;
        collected = true;
        if (DATAMANAGER) DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + nbCandy);
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(PickupSound, PickupVolume, "", SoundManager.DEFAULT_DELTA);
        var minimap = MinimapScreen;
        if (minimap) minimap!.RemoveFromHints(sceneObject);
        Destroy(sceneObject);
    }

    public override void TakeItx10() => TakeIt();
}
