namespace Orvane;

/// <summary>The cartridge shop screen. Minimal for now: showing and hiding; the shop builds its cards.</summary>
public class MenuShop : AMenu
{
    public override void Hide()
    {
        var hud = GAME ? GAME.menuGame : null;
        if (hud) hud!.HideRaccourciShop(false);
        base.Hide();
        if (hud && hud!.bBag) hud.bBag!.sceneObject.SetActive(true);
    }
}
