using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The win screen; its button goes through an interstitial back home.</summary>
public class MenuWin : AMenu
{
    public Button? bNext;

    public override void Start()
    {
        if (bNext) bNext!.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        MenuGame.ShowInterstitial(() =>
        {
            if (GAME) GAME.state = Game.States.Home;
        });
    }
}
