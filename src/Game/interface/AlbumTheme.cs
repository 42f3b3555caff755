using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The album look's text bindings. Minimal for now: a localized text written once; the casual interface builds the theme.</summary>
public static class AlbumTheme
{
    /// <summary>Shows the localized text of <paramref name="key"/> with <paramref name="values"/> on <paramref name="label"/>.</summary>
    public static void Bind(Text? label, string key, params object[] values)
    {
        if (label) label!.text = GameLocalization.Get(key, values);
    }
}
