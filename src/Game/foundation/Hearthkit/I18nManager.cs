namespace Orvane.Hearthkit;

/// <summary>
/// The platform's language manager. Minimal for now: registration and the stored language; the string tables,
/// translated elements and the first-launch choice come with the localization work.
/// </summary>
[ExecutionOrder(-14)]
public class I18nManager : BaseManager
{
    public I18nResourcesManager i18NResourcesManager = null!;

    /// <summary>Raised after the language changed.</summary>
    public PersistentEvent onChange = new();

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.i18nManager = this;
    }

    /// <summary>The stored two-letter code ("EN" by default).</summary>
    public string GetLanguage() => OVMANAGER && OVMANAGER.dataManager ? OVMANAGER.dataManager.GetLanguage() : OVDataManager.DEFAULT_LANGUAGE;

    /// <summary>The platform table's text of <paramref name="key"/>: for now the key itself.</summary>
    public string GetString(string key, object? context) => key;

    /// <summary>Stores <paramref name="lang"/> unchanged, then raises <see cref="onChange"/>.</summary>
    public void SetLanguage(string lang)
    {
        if (OVMANAGER && OVMANAGER.dataManager) OVMANAGER.dataManager.SetLanguage(lang);
        onChange.Invoke();
    }
}
