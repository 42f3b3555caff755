using Handheld.Engine.Services;

namespace Orvane.Hearthkit;

/// <summary>
/// Starts the social network SDK with the configured app id and the build's client token, reports the app's
/// activation once it is up, and holds game time still while the SDK's own screens hide the game.
/// </summary>
[ExecutionOrder(-15)]
public class SocialNetworkManager : BaseManager
{
    public const string NetworkName = "Hearthbook";

    private bool _isEnable;

    public bool isEnable => _isEnable;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.socialNetworkManager = this;
        string appId = OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig.SocialAppId : "";
        if (string.IsNullOrEmpty(appId))
        {
            OVConfig.LogWarning("[" + NetworkName + "] not init");
            return;
        }
        _isEnable = true;
        var sdk = Services.Social;
        if (sdk.IsInitialized) InitCallback();
        else sdk.Initialize(appId, BuildSettings.Get(BuildSettings.SocialClientToken), InitCallback, OnHideGame);
    }

    private void InitCallback()
    {
        if (!_isEnable) return;
        if (Services.Social.IsInitialized) Services.Social.ActivateApp();
        else Log.Error("Failed to Initialize the " + NetworkName + " SDK");
    }

    /// <summary>
    /// The SDK hides or shows the game. A freeze of its own, not a write of the time scale, so an ad's or a pause's
    /// hold on game time survives the SDK's screens.
    /// </summary>
    public void OnHideGame(bool isGameShown)
    {
        if (!_isEnable) return;
        if (isGameShown) Time.Unfreeze(this);
        else Time.Freeze(this);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Time.Unfreeze(this);
    }
}
