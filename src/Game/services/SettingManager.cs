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
    }

    public virtual void Show()
    {
        if (settingsWindow) settingsWindow!.Show();
    }
}
