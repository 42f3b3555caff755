namespace Orvane.Hearthkit;

/// <summary>
/// The hub's settings service: creates the settings window once, from the game's template when the configuration
/// overrides the platform's own, and opens it on request.
/// </summary>
[ExecutionOrder(-10)]
public class SettingManager : BaseManager
{
    public const string DefaultWindowPath = "Hearthkit/SettingsWindow";

    /// <summary>The platform's own window.</summary>
    public SceneObject? defaultSettingsWindowTemplate;

    /// <summary>The created window; none when no template exists.</summary>
    public SettingsWindow? settingsWindow;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.settingManager = this;
        var config = OVMANAGER ? OVMANAGER.ovConfig : null;
        var template = config is { overrideSettingsWindow: true } && config.newSettingsWindowTemplate ? config.newSettingsWindowTemplate : defaultSettingsWindowTemplate;
        var window = template ? template!.GetComponent<SettingsWindow>() : null;
        if (!window)
        {
            Log.Warning("[Hearthkit] SettingManager: no settings window template; the settings cannot open.", this);
            return;
        }
        settingsWindow = Instantiate(window!, transform);
        settingsWindow.Init();
    }

    public virtual void Show()
    {
        if (settingsWindow) settingsWindow!.Show();
    }
}
