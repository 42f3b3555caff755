using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A cartridge lying in the neighbourhood, taken by aiming at it and watching a rewarded ad. A cartridge of a
/// game already owned removes itself before it is ever seen; otherwise it shows the cartridge model and a
/// secret pin on the minimap.
/// </summary>
public class CollectableCart : BaseCollectable
{
    /// <summary>Mini-game number of the cartridge.</summary>
    public int nbGame;

    private static Minimap? MinimapScreen => GAME && GAME.menuGame ? GAME.menuGame.menuMinimap : null;

    private static AdsManager? Ads => OVMANAGER ? OVMANAGER.adsManager : null;

    public override void Start()
    {
        if (DATAMANAGER && DATAMANAGER.HasGame(nbGame))
        {
            Destroy(sceneObject);
            return;
        }
        var model = RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(nbGame) : null;
        if (model) Instantiate(model!, transform.childCount > 0 ? transform.GetChild(0) : transform);
        var minimap = MinimapScreen;
        if (minimap) minimap!.AddToHints(sceneObject, true);
    }

    /// <summary>Asks for a rewarded ad; the cartridge is the player's only when the reward was earned.</summary>
    public override void TakeIt()
    {
        var ads = Ads;
        if (!ads)
        {
            Log.Warning("No ads service: the cartridge stays.", this);
            return;
        }
        bool answered = false;
        ads!.ShowRewarded(earned =>
        {
            // One answer per request, and none for a pickup gone meanwhile.
            if (answered || !this) return;
            answered = true;
            if (earned) Reward();
        });
    }

    private void Reward()
    {
        if (DATAMANAGER) DATAMANAGER.AddGames(nbGame, false);
        var minimap = MinimapScreen;
        if (minimap) minimap!.RemoveFromHints(sceneObject);
        CartridgeRewardPresentation.ShowObtained(this, nbGame, null);
        Destroy(sceneObject);
    }
}
