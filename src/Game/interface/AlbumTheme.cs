using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The album look's text bindings. Minimal for now: the localized label binding; the casual interface builds the theme.</summary>
public static class AlbumTheme
{
    /// <summary>Binds the localized label on <paramref name="label"/> (added when missing) to <paramref name="key"/> with <paramref name="values"/>.</summary>
    public static void Bind(Text? label, string key, params object[] values)
    {
        if (!label) return;
        var localized = label!.sceneObject.GetComponent<GameLocalizedLabel>() ?? label.sceneObject.AddComponent<GameLocalizedLabel>();
        localized.legacy = label;
        localized.Bind(key, values);
    }
}
