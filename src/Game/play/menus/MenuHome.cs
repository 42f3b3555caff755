using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The home screen; its play button goes through an interstitial to exploring.</summary>
public class MenuHome : AMenu
{
    public Button? bPlay;

    public Button? bSetting;
    public Button? bRemoveAds;
    public Button? bShopInApp;

    public override void Start()
    {
        if (bPlay) bPlay!.onClick.AddListener(OnClick);
        // The casual header's gear opens the settings itself when the home screen shares it.
        var header = GAME && GAME.menuGame && GAME.menuGame.casualUI ? GAME.menuGame.casualUI!.settings : null;
        if (bSetting && bSetting != header) bSetting!.onClick.AddListener(OpenSettings);
    }

    private static void OpenSettings()
    {
        if (OVMANAGER && OVMANAGER.settingManager) OVMANAGER.settingManager.Show();
    }

    private void OnClick()
    {
        MenuGame.ShowInterstitial(() =>
        {
            if (PLAYER) PLAYER.movementLocked = false;
            if (GAME) GAME.state = Game.States.Playing;
        });
    }
}
