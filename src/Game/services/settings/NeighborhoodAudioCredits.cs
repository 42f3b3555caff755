using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// The audio credits behind the settings window's version line: one tap opens, a moment later, a credits panel
/// built in code over the window; a quick second tap cancels that open (the window's double tap is the developer
/// window's). The panel is built once and then only shown and hidden. Timing is real time, so it works paused.
/// </summary>
public class NeighborhoodAudioCredits : Behaviour
{
    public const float DoubleTapSeconds = 0.3f;
    public const float OpenDelaySeconds = 0.35f;
    public const string PanelName = "Audio credits";
    public const string TextName = "Music attribution";
    public const string CloseName = "Close audio credits";
    public const string CloseSymbolName = "Close symbol";

    /// <summary>
    /// Every sound and note of the game is synthesised in its code, so the credits say so rather than name
    /// composers, licences or recordings that do not exist. Fourteen lines: the two families of tracks, who made
    /// them and where, the licence and its address, how the loops are cut, the field recordings, and the six
    /// voices that play everything.
    /// </summary>
    public const string Credits =
        "Sunny Town · Chip Funk · Arcade Rush\n" +
        "Hawaiian Summer · Street Bounce · Window Latin · Circus Waltz · Club Funk\n" +
        "\n" +
        "Written as scores and synthesised by the game itself\n" +
        "No web site: every note is rendered on your device\n" +
        "\n" +
        "Original to the game, no third-party music licence\n" +
        "No licence address: nothing is borrowed\n" +
        "\n" +
        "Excerpts / extraits : mono, volume, loop / boucle.\n" +
        "No field recordings: birds, traffic, water and leaves are synthesised too\n" +
        "\n" +
        "Bass · Pluck · Lead\n" +
        "Kick · Snare · Hi-hat";

    public static readonly Color PanelColor = new(0.99f, 0.95f, 0.86f, 1f);
    public static readonly Color TextColor = new(0.08f, 0.19f, 0.24f, 1f);
    public static readonly Color CloseColor = new(0.93f, 0.71f, 0.51f, 1f);

    /// <summary>The settings window's node; the panel is built under it.</summary>
    public Transform? window;

    /// <summary>When the delayed open is due (real time), or none.</summary>
    [NonSerialized] public float? pending;

    /// <summary>Real time of the last single tap, -1 after a double tap.</summary>
    [NonSerialized] public float lastClick = -1f;

    /// <summary>Gives the button the credits opener once (no second listener when bound again) and aims it at <paramref name="window"/>.</summary>
    public static NeighborhoodAudioCredits Bind(Button button, Transform window)
    {
        var credits = button.GetComponent<NeighborhoodAudioCredits>();
        if (!credits)
        {
            credits = button.sceneObject.AddComponent<NeighborhoodAudioCredits>();
            button.onClick.AddListener(credits.QueueShow);
        }
        credits!.window = window;
        return credits;
    }

    /// <summary>One tap: cancels a waiting open; a second tap within 0.3 s ends there, else a new open is due in 0.35 s.</summary>
    public void QueueShow()
    {
        pending = null;
        float now = Time.realtimeSinceStartup;
        if (now - lastClick < DoubleTapSeconds)
        {
            lastClick = -1f;
            return;
        }
        lastClick = now;
        pending = now + OpenDelaySeconds;
    }

    public override void Update()
    {
        if (pending is not { } due || Time.realtimeSinceStartup < due) return;
        pending = null;
        // A window destroyed meanwhile just lets the open go.
        if (window.IsAlive()) Show(window!);
    }

    public override void OnDisable() => pending = null;

    /// <summary>Shows the credits panel over <paramref name="parent"/>, building it the first time.</summary>
    public static SceneObject Show(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.sceneObject.name != PanelName) continue;
            child.sceneObject.SetActive(true);
            return child.sceneObject;
        }
        return Build(parent);
    }

    private static SceneObject Build(Transform parent)
    {
        var panel = Stretched(PanelName, parent, Vector2.Zero, Vector2.One, typeof(Image));
        panel.GetComponent<Image>()!.color = PanelColor;

        var attribution = Stretched(TextName, panel.transform, new Vector2(0.07f, 0.12f), new Vector2(0.93f, 0.85f), typeof(Text)).GetComponent<Text>()!;
        Style(attribution, 24);
        attribution.resizeTextForBestFit = true;
        attribution.resizeTextMinSize = 14;
        attribution.resizeTextMaxSize = 28;
        attribution.text = Credits;

        var close = Stretched(CloseName, panel.transform, new Vector2(0.82f, 0.88f), new Vector2(0.96f, 0.97f), typeof(Image), typeof(Button));
        var closeImage = close.GetComponent<Image>()!;
        closeImage.color = CloseColor;
        var button = close.GetComponent<Button>()!;
        button.targetGraphic = closeImage;
        // Hidden, not destroyed: the next tap shows it again.
        button.onClick.AddListener(() => panel.SetActive(false));

        var symbol = Stretched(CloseSymbolName, close.transform, Vector2.Zero, Vector2.One, typeof(Text)).GetComponent<Text>()!;
        Style(symbol, 36);
        symbol.text = "×";
        return panel;
    }

    private static void Style(Text text, int size)
    {
        text.fontSize = size;
        text.color = TextColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
    }

    private static SceneObject Stretched(string name, Transform parent, Vector2 min, Vector2 max, params Type[] components)
    {
        var types = new Type[components.Length + 1];
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var o = new SceneObject(name, parent, types);
        var rt = (RectTransform)o.transform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return o;
    }
}
