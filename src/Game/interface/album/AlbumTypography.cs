using System.Collections;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A plain text label in the album look: its localized text and its font, the heading face unless the language
/// or the text needs the wider one (Chinese, Japanese and Korean always do; any other text as soon as a
/// character is missing from the heading face).
/// </summary>
public class AlbumTypography : OVBehaviour
{
    public Text? label;
    [NonSerialized] public I18nManager? manager;

    /// <summary>The localization key; empty keeps the label's own text.</summary>
    public string key = "";

    /// <summary>Used when no fallback is needed; the heading face when not set.</summary>
    public Font? preferredFont;

    public object[] values = [];

    [NonSerialized] private Action? refreshListener;

    public void Bind(string value, object[] arguments)
    {
        key = value;
        values = arguments ?? [];
        Connect();
        Refresh();
    }

    public void Connect()
    {
        label ??= sceneObject.GetComponent<Text>();
        if (manager) return;
        var hub = OVManager.instance;
        var languages = hub ? hub!.i18nManager : null;
        if (!languages) return;
        manager = languages;
        refreshListener ??= Refresh;
        manager!.onChange.AddListener(refreshListener);
    }

    public override void OnEnable()
    {
        Connect();
        Refresh();
    }

    public override void Start() => StartRoutine(WaitForLanguages());

    // The hub's language manager may come up after the first frame: keep trying until it is there.
    private IEnumerator WaitForLanguages()
    {
        yield return null;
        while (true)
        {
            if (manager)
            {
                Refresh();
                yield break;
            }
            Connect();
            if (manager)
            {
                Refresh();
                yield break;
            }
            yield return null;
        }
    }

    public override void OnDestroy()
    {
        if (manager && refreshListener is not null) manager!.onChange.RemoveListener(refreshListener);
        base.OnDestroy();
    }

    public void Refresh()
    {
        if (!label) return;
        if (!string.IsNullOrEmpty(key)) label!.text = GameLocalization.Get(key, values);
        string language = manager ? manager!.GetLanguage() : "EN";
        label!.font = ChooseFont(language, label.text, AlbumTheme.Heading, AlbumTheme.Unicode, preferredFont) ?? label.font;
    }

    /// <summary>The face a text in <paramref name="language"/> is drawn with.</summary>
    public static Font? ChooseFont(string language, string text, Font? heading, Font? unicode, Font? preferred) =>
        NeedsUnicode(language, text, heading) ? unicode ?? preferred ?? heading : preferred ?? heading;

    /// <summary>
    /// Chinese, Japanese and Korean always take the wide face; any other text does as soon as one of its
    /// characters (white space aside) is missing from the heading face.
    /// </summary>
    public static bool NeedsUnicode(string language, string text, Font? heading)
    {
        if (language is "ZH" or "JA" or "KO") return true;
        if (heading is null) return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) continue;
            int codepoint = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[++i]) : c;
            if (!heading.HasCharacter(codepoint)) return true;
        }
        return false;
    }
}
