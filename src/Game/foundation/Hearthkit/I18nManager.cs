using Handheld.Engine.Rendering;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform's language manager: the language kept in the preferences ("LANGUAGE"), picked from the device
/// language on the first launch, the platform's text lookup over the string tables, the self-registering
/// translated elements and the flag pictures of a language picker.
/// </summary>
[ExecutionOrder(-14)]
public class I18nManager : BaseManager
{
    public I18nResourcesManager i18NResourcesManager = null!;

    /// <summary>Raised after the language changed.</summary>
    public PersistentEvent onChange = new();

    [NonSerialized] private readonly List<I18nElement> _elements = new();

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.i18nManager = this;
        InitLanguage();
    }

    /// <summary>The stored language when a table exists for it, else "EN".</summary>
    public string GetLanguage()
    {
        string stored = StoredLanguage();
        return i18NResourcesManager && i18NResourcesManager.GetStrings(stored) is not null ? stored : OVDataManager.DEFAULT_LANGUAGE;
    }

    /// <summary>Stores <paramref name="lang"/> as it is, translates every registered element again, then raises <see cref="onChange"/>.</summary>
    public void SetLanguage(string lang)
    {
        ADataManager.SetString(OVDataManager.LANGUAGE, lang);
        // A copy: an element may unregister itself while it updates.
        foreach (var element in _elements.ToArray())
            if (element) element.UpdateText();
        onChange.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in the stored language; the key when there is none.</summary>
    public string GetString(string key, object? debugObject)
    {
        string text = i18NResourcesManager ? i18NResourcesManager.GetString(key, StoredLanguage(), debugObject) : key;
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>The flag of the current language.</summary>
    public Sprite? GetCurrentSprite() => GetLangSprite(GetLanguage());

    public Sprite? GetLangSprite(string lang) =>
        i18NResourcesManager ? i18NResourcesManager.GetSprite(lang) : null;

    public void AddElement(I18nElement element)
    {
        if (!_elements.Contains(element)) _elements.Add(element);
    }

    public void DelElement(I18nElement element) => _elements.Remove(element);

    /// <summary>Registered translated elements, in registration order.</summary>
    public IReadOnlyList<I18nElement> elements => _elements;

    /// <summary>The first launch: the device language's code, unless a language is stored already.</summary>
    public void InitLanguage()
    {
        if (ADataManager.HasKey(OVDataManager.LANGUAGE)) return;
        SetLanguage(DeviceLanguage.Code(DeviceLanguage.Current()));
    }

    private static string StoredLanguage() => ADataManager.GetString(OVDataManager.LANGUAGE, OVDataManager.DEFAULT_LANGUAGE);
}
