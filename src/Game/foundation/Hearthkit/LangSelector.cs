using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>A language button of the settings window: shows the language's flag; a click selects that language.</summary>
public class LangSelector : Behaviour
{
    public Button bLang = null!;
    public Image icon = null!;
    public string _lang = "";

    /// <summary>Shows the flag of <paramref name="lang"/>; a click selects it, then calls <paramref name="onChoose"/>.</summary>
    public void Init(string lang, Action? onChoose)
    {
        _lang = lang;
        var hub = OVManager.instance;
        if (icon && hub && hub!.i18nManager && hub.i18nManager.i18NResourcesManager)
            icon.sprite = hub.i18nManager.i18NResourcesManager.GetSprite(lang);
        if (!bLang) return;
        bLang.onClick.RemoveAllListeners();
        bLang.onClick.AddListener(() =>
        {
            var current = OVManager.instance;
            if (current && current!.i18nManager) current.i18nManager.SetLanguage(_lang);
            onChoose?.Invoke();
        });
    }
}
