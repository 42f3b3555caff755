using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The feedback overlay of the puppy catcher, star chase and cube roll: a hint for the first seconds of a round,
/// a status line for results and combos, highlighted landing markers and the games' feedback sounds. While the
/// console's own HUD presents the game, the hint and the template's titles stay hidden; the console prepares
/// that state before it takes the ready frame.
/// </summary>
public class MinigameFeedback : OVBehaviour, IReadyFramePresentation
{
    public const float StatusSeconds = 0.85f;
    public const float HintSeconds = 7f;
    public const float SoundVolume = 0.65f;
    public const string ComboKey = "Feedback.Combo";

    public ArcadeLabel? hint;
    public string hintKey = "";
    public ArcadeLabel? status;
    public GameLocalizedLabel? hintLocalization;
    public GameLocalizedLabel? statusLocalization;
    public List<ArcadeLabel?> sharedHudTitles = new();
    public List<SpriteRenderer?> landingMarkers = new();
    public Color accent = new(1f, 0.68f, 0.12f, 1f);

    public static readonly Color MarkerIdle = new(0.25f, 0.4f, 0.4f, 0.18f);

    [NonSerialized] public float until;
    [NonSerialized] public float hintUntil = float.PositiveInfinity;
    [NonSerialized] public MiniGame? mini;
    [NonSerialized] public bool hintInitiallyVisible;
    [NonSerialized] public readonly List<bool> titleVisibility = new();
    [NonSerialized] public bool presentationPrepared;

    // One boxed argument reused for every combo, so a streak allocates nothing.
    [NonSerialized] private readonly object[] comboArgument = [0];
    [NonSerialized] private int comboShown = int.MinValue;

    public override void Start()
    {
        hintUntil = Time.time + HintSeconds;
        PreparePresentation();
    }

    /// <summary>Puts the hint and the titles in their in-round state; the first call remembers how the template had them.</summary>
    public void PreparePresentation()
    {
        if (!presentationPrepared)
        {
            mini = GetComponentInParent<MiniGame>(true);
            hintInitiallyVisible = hint && hint!.sceneObject.activeSelf;
            titleVisibility.Clear();
            for (int i = 0; i < sharedHudTitles.Count; i++)
                titleVisibility.Add(sharedHudTitles[i] && sharedHudTitles[i]!.sceneObject.activeSelf);
            if (hint && !string.IsNullOrEmpty(hintKey) && hintLocalization) hintLocalization!.Bind(hintKey);
            presentationPrepared = true;
        }
        RefreshSharedPresentation();
    }

    /// <summary>Shows the hint and the titles unless the console HUD presents this game.</summary>
    public void RefreshSharedPresentation()
    {
        bool presenting = ConsoleScreenHUD.IsPresentingGame(mini);
        if (hint)
        {
            bool show = hintInitiallyVisible && !presenting && Time.time <= hintUntil;
            if (hint!.sceneObject.activeSelf != show) hint.sceneObject.SetActive(show);
        }
        for (int i = 0; i < sharedHudTitles.Count; i++)
        {
            var title = sharedHudTitles[i];
            if (!title) continue;
            bool show = !presenting && i < titleVisibility.Count && titleVisibility[i];
            if (title!.sceneObject.activeSelf != show) title.sceneObject.SetActive(show);
        }
    }

    public override void Update()
    {
        if (status && Time.time > until && status!.text.Length > 0)
        {
            Detach();
            status.text = "";
        }
        RefreshSharedPresentation();
    }

    /// <summary>A status text in the accent colour for 0.85 s, with its sound.</summary>
    public void Show(string message, string sound, float pitch)
    {
        if (status)
        {
            Detach();
            status!.text = message;
            status.color = accent;
            until = Time.time + StatusSeconds;
        }
        Sound(sound, pitch);
    }

    /// <summary>The localized combo line for <paramref name="count"/>, following language changes until the next text.</summary>
    public void ShowCombo(int count, string sound, float pitch)
    {
        if (status)
        {
            if (comboShown != count)
            {
                comboArgument[0] = count;
                comboShown = count;
            }
            if (statusLocalization) statusLocalization!.Bind(ComboKey, comboArgument);
            status!.color = accent;
            until = Time.time + StatusSeconds;
        }
        Sound(sound, pitch);
    }

    /// <summary>Plays a feedback effect at the overlay's volume; silent without the hub.</summary>
    public void Sound(string sound, float pitch)
    {
        var hub = OVMANAGER;
        if (hub && hub.soundManager) hub.soundManager.PlayEffect(sound, SoundVolume, pitch, "", ArcadeHost.SoundDelta);
    }

    /// <summary>Highlights the marker of the next landing (-1 for none).</summary>
    public void MarkLanding(int next)
    {
        for (int i = 0; i < landingMarkers.Count; i++)
        {
            var marker = landingMarkers[i];
            if (!marker) continue;
            bool on = i == next;
            marker!.color = on ? accent : MarkerIdle;
            float s = on ? 1.08f : 1f;
            marker.transform.localScale = new Vector3(s, s, s);
        }
    }

    // The label stops rewriting the status text.
    private void Detach()
    {
        if (statusLocalization && statusLocalization!.key.Length > 0) statusLocalization.Bind("");
    }
}
