using Handheld.Engine.Audio;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The layered music of console rounds. Every layer loops from creation on; a round only fades the volumes and
/// the filter cutoffs, so switching layers never restarts or reloads a clip: one random layer muffled while the
/// cartridge is plugged, open and louder while the round is played, silence when it ends. Fades run in unscaled
/// time so they go on while the game is paused.
/// </summary>
public class MiniGameMusic : Behaviour
{
    public const string NoPlayersMessage = "Mini-game music requires players with clips.";
    public const string BadPlayersMessage = "Mini-game music requires distinct players with clips.";

    /// <summary>The cutoffs of one sound: a low-pass and a high-pass frequency in Hz.</summary>
    [Serializable]
    public sealed class EqualizerProfile
    {
        public float lowPassHz = 22000f;
        public float highPassHz = 10f;
    }

    /// <summary>One looping layer per source.</summary>
    public AudioSource[] players = [];

    public float selectionVolume = 0.1f;
    public float gameplayVolume = 0.3f;
    public float selectionFadeSeconds = 1.4f;
    public float gameplayFadeSeconds = 0.75f;
    public float endFadeSeconds = 0.8f;
    public EqualizerProfile selectionEqualizer = new() { lowPassHz = 1800f, highPassHz = 10f };
    public EqualizerProfile gameplayEqualizer = new() { lowPassHz = 22000f, highPassHz = 10f };

    [NonSerialized] internal float[] levels = [];
    [NonSerialized] internal float[] starts = [];
    [NonSerialized] internal float[] targets = [];
    [NonSerialized] internal AudioLowPassFilter[] lowPassFilters = [];
    [NonSerialized] internal AudioHighPassFilter[] highPassFilters = [];

    /// <summary>Current cutoffs (low pass, high pass).</summary>
    [NonSerialized] internal Vector2 equalizer;
    [NonSerialized] internal Vector2 equalizerStart;
    [NonSerialized] internal Vector2 equalizerTarget;

    /// <summary>Music switch and volume.</summary>
    public SoundManager? sound;

    [NonSerialized] internal int selected = -1;
    [NonSerialized] internal float elapsed;
    [NonSerialized] internal float duration;
    [NonSerialized] internal bool suspended;

    public int SelectedPlayer => selected;

    public void Initialize(SoundManager sound) => this.sound = sound;

    public override void Awake()
    {
        if (players is null || players.Length == 0)
        {
            Log.Error(NoPlayersMessage, this);
            enabled = false;
            return;
        }
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            bool repeated = false;
            for (int j = 0; j < i; j++) repeated |= ReferenceEquals(players[j], p);
            if (p is null || !p || p.clip is null || repeated)
            {
                Log.Error(BadPlayersMessage, this);
                enabled = false;
                return;
            }
        }
        int n = players.Length;
        levels = new float[n];
        starts = new float[n];
        targets = new float[n];
        lowPassFilters = new AudioLowPassFilter[n];
        highPassFilters = new AudioHighPassFilter[n];
        equalizer = equalizerStart = equalizerTarget = Frequencies(selectionEqualizer);
        for (int i = 0; i < n; i++)
        {
            var source = players[i];
            var holder = source.sceneObject;
            var low = holder.GetComponent<AudioLowPassFilter>() ?? holder.AddComponent<AudioLowPassFilter>();
            var high = holder.GetComponent<AudioHighPassFilter>() ?? holder.AddComponent<AudioHighPassFilter>();
            low.lowpassResonanceQ = 1f;
            high.highpassResonanceQ = 1f;
            lowPassFilters[i] = low;
            highPassFilters[i] = high;
            ApplyEqualizer(i);
            source.playOnAwake = false;
            source.loop = true;
            source.spatialBlend = 0f;
            source.volume = 0f;
            if (source.isActiveAndEnabled) source.Play();
        }
    }

    // Layers below this object wake after it: any that could not start when it was created start now.
    public override void Start()
    {
        foreach (var p in players)
            if (p && !p.isPlaying) p.Play();
    }

    /// <summary>A random layer fades in, muffled, while the cartridge is plugged.</summary>
    public virtual void Select()
    {
        if (!enabled) return;
        selected = Random.Range(0, players.Length);
        FadeTo(selectionVolume, selectionFadeSeconds, selectionEqualizer);
    }

    /// <summary>The selected layer (a random one when none is) opens up for play.</summary>
    public virtual void Begin()
    {
        if (!enabled) return;
        if (selected < 0) selected = Random.Range(0, players.Length);
        FadeTo(gameplayVolume, gameplayFadeSeconds, gameplayEqualizer);
    }

    /// <summary>Every layer fades to silence with the equalizer kept; the selection is forgotten.</summary>
    public virtual void End()
    {
        if (!enabled) return;
        selected = -1;
        FadeTo(0f, endFadeSeconds, null);
    }

    /// <summary>Starts a fade of the selected layer to <paramref name="volume"/> (every other one to 0).</summary>
    public void FadeTo(float volume, float seconds, EqualizerProfile? profile)
    {
        elapsed = 0f;
        equalizerStart = equalizer;
        duration = Math.Max(0f, seconds);
        if (profile is not null) equalizerTarget = Frequencies(profile);
        float level = Math.Clamp(volume, 0f, 1f);
        for (int i = 0; i < levels.Length; i++)
        {
            starts[i] = levels[i];
            targets[i] = i == selected ? level : 0f;
        }
    }

    /// <summary>The profile's cutoffs, each clamped to the audible range [10, 22000] Hz.</summary>
    public static Vector2 Frequencies(EqualizerProfile profile) =>
        new(Math.Clamp(profile.lowPassHz, 10f, 22000f), Math.Clamp(profile.highPassHz, 10f, 22000f));

    public override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        float t = duration <= 0f ? 1f : SmoothStep(Math.Clamp(elapsed / duration, 0f, 1f));
        equalizer = new Vector2(LogLerp(equalizerStart.X, equalizerTarget.X, t), LogLerp(equalizerStart.Y, equalizerTarget.Y, t));
        float master = MasterLevel();
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = starts[i] + t * (targets[i] - starts[i]);
            players[i].volume = master * levels[i];
            ApplyEqualizer(i);
        }
    }

    private float MasterLevel()
    {
        if (suspended || sound is null || !sound) return 0f;
        var hub = OVManager.instance;
        if (!hub || !hub!.ovConfig || !hub.ovConfig.SoundMusic || !sound.IsMusicEnabled()) return 0f;
        return Math.Clamp(sound.GetMusicVolume(), 0f, 1f);
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);

    private static float LogLerp(float from, float to, float t) => MathF.Exp(MathF.Log(from) + t * (MathF.Log(to) - MathF.Log(from)));

    /// <summary>Sets layer <paramref name="i"/>'s cutoffs; a filter at the open end of its range is switched off.</summary>
    public void ApplyEqualizer(int i)
    {
        var low = lowPassFilters[i];
        var high = highPassFilters[i];
        low.cutoffFrequency = equalizer.X;
        high.cutoffFrequency = equalizer.Y;
        low.enabled = equalizer.X < 21999f;
        high.enabled = equalizer.Y > 10.01f;
    }

    public override void OnApplicationPause(bool paused)
    {
        suspended = paused;
        for (int i = 0; i < levels.Length; i++)
        {
            var p = players[i];
            if (!p) continue;
            if (paused)
            {
                if (!enabled) continue;
                p.volume = 0f;
                p.Pause();
            }
            else p.UnPause();
        }
    }

    public override void OnDisable()
    {
        foreach (var p in players)
            if (p is not null && p) p.volume = 0f;
    }
}
