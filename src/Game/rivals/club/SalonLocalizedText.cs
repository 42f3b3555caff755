using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A localized text on an interface text or a 3D text mesh that switches to a fallback font when the primary one
/// cannot draw the text (and always for Japanese, Korean and Chinese). On a text mesh, texts longer than six
/// characters shrink so they keep to the width of six.
/// </summary>
public class SalonLocalizedText : OVBehaviour
{
    public const int WorldCharacters = 6;

    public string Key = "";
    public object[] arguments = [];
    public Font? primaryFont;
    public Font? unicodeFont;
    public Text? label;
    public TextMeshRenderer? worldLabel;
    public float worldCharacterSize;
    [NonSerialized] public I18nManager? manager;
    [NonSerialized] private Action? refreshHandler;

    /// <summary>Shows <paramref name="key"/> with <paramref name="values"/> now and after every language change.</summary>
    public void Bind(string key, Font? primary, Font? unicode, object[]? values)
    {
        Key = key ?? "";
        primaryFont = primary;
        unicodeFont = unicode;
        arguments = values ?? [];
        label = GetComponent<Text>();
        worldLabel = GetComponent<TextMeshRenderer>();
        if (worldLabel && worldCharacterSize == 0f) worldCharacterSize = worldLabel!.characterSize;
        if (manager is null && OVMANAGER && OVMANAGER.i18nManager)
        {
            manager = OVMANAGER.i18nManager;
            manager.onChange.AddListener(refreshHandler ??= Refresh);
        }
        Refresh();
    }

    public void Refresh()
    {
        if (manager is null || !manager || string.IsNullOrEmpty(Key)) return;
        string text = GameLocalization.Get(Key, arguments);
        var font = ChooseFont(text, manager.GetLanguage(), primaryFont, unicodeFont);
        if (label)
        {
            label!.text = text;
            if (font) label.font = font!;
        }
        else if (worldLabel)
        {
            if (font) worldLabel!.font = font!;
            worldLabel!.text = text;
            worldLabel.characterSize = WorldCharacterSize(worldCharacterSize, text.Length);
        }
    }

    public string? Value => label ? label!.text : worldLabel ? worldLabel!.text : null;

    public Font? DisplayFont => label ? label!.font : worldLabel ? worldLabel!.font : null;

    public static bool IsCjk(string language) => language is "JA" or "KO" or "ZH";

    /// <summary>The unicode font for CJK or for a text the primary font lacks a visible character of; else the primary font.</summary>
    public static Font? ChooseFont(string text, string language, Font? primary, Font? unicode)
    {
        if (IsCjk(language)) return unicode ?? primary;
        if (primary is null) return null;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || primary.HasCharacter(c)) continue;
            return unicode ?? primary;
        }
        return primary;
    }

    /// <summary>The character size of a text mesh: authored up to six characters, proportionally smaller beyond.</summary>
    public static float WorldCharacterSize(float authored, int characters) =>
        authored * MathF.Min(1f, WorldCharacters / (float)Math.Max(1, characters));

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (manager is not null && refreshHandler is not null) manager.onChange.RemoveListener(refreshHandler);
    }
}
