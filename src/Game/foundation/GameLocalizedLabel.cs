using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Shows a localization key on a text element. Minimal for now: binding a key with its arguments and writing
/// the looked-up text; following language changes comes with the localization work.
/// </summary>
public class GameLocalizedLabel : Behaviour
{
    public string key = "";
    public Text? legacy;
    public object[] arguments = [];

    public override void OnEnable() => Refresh();

    /// <summary>Shows <paramref name="messageKey"/> formatted with <paramref name="values"/>.</summary>
    public void Bind(string messageKey, params object[] values)
    {
        key = messageKey;
        arguments = values ?? [];
        Refresh();
    }

    public void Refresh()
    {
        legacy ??= sceneObject.GetComponent<Text>();
        if (string.IsNullOrEmpty(key) || legacy is null) return;
        legacy.text = GameLocalization.Get(key, arguments);
    }
}
