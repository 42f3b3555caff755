using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The lose screen; its button goes through an interstitial back home.</summary>
public class MenuLose : AMenu
{
    public Button? bRetry;

    public override void Start()
    {
        if (bRetry) bRetry!.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        MenuGame.ShowInterstitial(() =>
        {
            if (GAME) GAME.state = Game.States.Home;
        });
    }
}
