using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Shows a localization key, formatted with its arguments, on the text element of its object and follows every
/// language change while it is enabled. The text goes to the first element present: a rich-text component, the
/// interface's text, then a 3D text component.
/// It stays subscribed from its first enable to its destruction: labels are shown and hidden all the time
/// (HUD buttons) and subscribing on every enable would allocate each time.
/// </summary>
public class GameLocalizedLabel : Behaviour
{
    public string key = "";
    public ITextElement? richText;
    public Text? legacy;
    public ITextElement? world;
    public object[] arguments = [];
    [NonSerialized] private int subscribedGeneration = -1;
    [NonSerialized] private Action? refreshHandler;

    /// <summary>Shows <paramref name="messageKey"/> with <paramref name="values"/> now and after every language change. An empty key detaches the label.</summary>
    public void Bind(string messageKey, params object[] values)
    {
        key = messageKey ?? "";
        arguments = values ?? [];
        Cache();
        Refresh();
    }

    /// <summary>Writes the current text of <see cref="key"/>; an empty key leaves the text as it is.</summary>
    public void Refresh()
    {
        Cache();
        if (string.IsNullOrEmpty(key)) return;
        if (richText is not null) richText.text = GameLocalization.Get(key, arguments);
        else if (legacy) legacy!.text = GameLocalization.Get(key, arguments);
        else if (world is not null) world.text = GameLocalization.Get(key, arguments);
    }

    public override void Awake() => Cache();

    public override void OnEnable()
    {
        Cache();
        GameLocalization.Initialize();
        if (subscribedGeneration != GameLocalization.SubscriberGeneration)
        {
            GameLocalization.Changed += refreshHandler ??= OnLanguageChanged;
            subscribedGeneration = GameLocalization.SubscriberGeneration;
        }
        Refresh();
    }

    // A hidden label catches up when it is enabled again.
    private void OnLanguageChanged()
    {
        if (isActiveAndEnabled) Refresh();
    }

    public override void Start()
    {
        GameLocalization.Initialize();
        Refresh();
    }

    public override void OnDestroy() => Unsubscribe();

    /// <summary>Finds the text elements on its own object when none is set.</summary>
    private void Cache()
    {
        if (richText is not null || legacy || world is not null) return;
        richText = sceneObject.GetComponent<ITextElement>();
        legacy = sceneObject.GetComponent<Text>();
    }

    private void Unsubscribe()
    {
        if (subscribedGeneration != GameLocalization.SubscriberGeneration) return;
        GameLocalization.Changed -= refreshHandler;
        subscribedGeneration = -1;
    }
}
