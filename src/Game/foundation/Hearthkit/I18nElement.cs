using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// A text translated by the platform: when created it takes its text element's current text as its key, shows
/// that key's translation and registers with the language manager, which translates it again at every change.
/// The interface's text is used when there is one, else a rich-text component.
/// </summary>
public class I18nElement : BaseManager
{
    public string _key = "";
    public bool _isRichText;
    public Text? _text;
    public ITextElement? _richText;

    public override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text) _key = _text!.text;
        else
        {
            _richText = sceneObject.GetComponent<ITextElement>();
            if (_richText is null)
            {
                Log.Error("Text component not found for translation", this);
                return;
            }
            _isRichText = true;
            _key = _richText.text;
        }
        UpdateText();
        if (OVMANAGER && OVMANAGER.i18nManager) OVMANAGER.i18nManager.AddElement(this);
    }

    /// <summary>Writes the current translation of the key into the text element.</summary>
    public void UpdateText()
    {
        if (!OVMANAGER || !OVMANAGER.i18nManager) return;
        if (_isRichText) { if (_richText is not null) _richText.text = OVMANAGER.i18nManager.GetString(_key, sceneObject); }
        else if (_text) _text!.text = OVMANAGER.i18nManager.GetString(_key, sceneObject);
    }

    public override void OnDestroyNotQuitting()
    {
        if (OVMANAGER && OVMANAGER.i18nManager) OVMANAGER.i18nManager.DelElement(this);
        base.OnDestroyNotQuitting();
    }
}
