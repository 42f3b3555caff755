using Handheld.Engine.Audio;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// Named sound effects and the platform music. Effects play through a pool of reusable sources, one per effect
/// name and caller key, each refusing a repeat for a short while of game time; the music is one looping source.
/// Both obey the configuration's switches and the player's switches and volumes.
/// </summary>
[ExecutionOrder(-12)]
public class SoundManager : BaseManager
{
    public const float DEFAULT_DELTA = 0.03f;
    public const float DEFAULT_MUSIC_VOLUME = 0.5f;
    public const float DEFAULT_SPATIAL_DISTANCE = 10f;

    /// <summary>The pitch range of effects played "at a random pitch".</summary>
    public const float RANDOM_PITCH_MIN = 0.8f, RANDOM_PITCH_MAX = 1.2f;

    /// <summary>The object copied for every pooled effect source (set in the hub template).</summary>
    public SoundElement? pfSoundElement;

    [NonSerialized] private AudioSource? _audioSourceMusics;
    [NonSerialized] private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<string> _deadKeys = new();
    [NonSerialized] private readonly Dictionary<(string name, string key), string> _poolKeys = new();
    [NonSerialized] private SoundResourcesManager _rc = null!;
    [NonSerialized] private float _targetMusicVolume;

    /// <summary>The options of one effect play.</summary>
    public sealed record SoundEffectSetup
    {
        public float delta { get; init; } = DEFAULT_DELTA;
        public string key { get; init; } = "";
        public float volume { get; init; } = 1f;
        public float pitch { get; init; } = 1f;
        public bool loop { get; init; }
        public SceneObject? spacialParent { get; init; }
        public float spacialMaxDistance { get; init; } = DEFAULT_SPATIAL_DISTANCE;
    }

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.soundManager = this;
        var tables = new SceneObject("SoundResourcesManager", transform, typeof(SoundResourcesManager));
        _rc = tables.GetComponent<SoundResourcesManager>()!;
    }

    /// <summary>The looping music source; none until the first music play (tools and tests may set one).</summary>
    public AudioSource? musicSource
    {
        get => _audioSourceMusics;
        set => _audioSourceMusics = value;
    }

    /// <summary>The clip tables.</summary>
    public SoundResourcesManager resources => _rc;

    // ---- switches and volumes ----

    // Read every frame by the round music and on every play: the stored keys are composed once.
    private static readonly string effectsKey = ADataManager.GetKey(OVDataManager.SOUNDEFFECT);
    private static readonly string effectsVolumeKey = ADataManager.GetKey(OVDataManager.SOUNDEFFECT_VOLUME);
    private static readonly string musicKey = ADataManager.GetKey(OVDataManager.SOUNDMUSIC);
    private static readonly string musicVolumeKey = ADataManager.GetKey(OVDataManager.SOUNDMUSIC_VOLUME);

    /// <summary>The player's effects switch ("SOUNDEFFECT"); false also when the effects volume is exactly 0.</summary>
    public bool AreEffectsEnabled() => Preferences.GetInt(effectsKey, OVDataManager.DEFAULT_SOUNDEFFECT ? 1 : 0) == 1 && GetEffectsVolume() != 0f;
    public void EnableEffects(bool enable) => ADataManager.SetBool(OVDataManager.SOUNDEFFECT, enable);
    public void ToggleEffects() => EnableEffects(!AreEffectsEnabled());

    /// <summary>The player's effects volume ("SOUNDEFFECT_VOLUME", 0 to 1, default 1).</summary>
    public float GetEffectsVolume() => Preferences.GetFloat(effectsVolumeKey, 1f);
    public void SetEffectsVolume(float volume) => ADataManager.SetFloat(OVDataManager.SOUNDEFFECT_VOLUME, volume);

    /// <summary>The player's music switch ("SOUNDMUSIC", on by default).</summary>
    public bool IsMusicEnabled() => Preferences.GetInt(musicKey, OVDataManager.DEFAULT_SOUNDMUSIC ? 1 : 0) == 1;

    /// <summary>Stores the music switch only; the music is neither started nor stopped.</summary>
    public void EnableMusic(bool enable) => ADataManager.SetBool(OVDataManager.SOUNDMUSIC, enable);

    public void ToggleMusic()
    {
        EnableMusic(!IsMusicEnabled());
        CheckStartStopMusic();
    }

    /// <summary>The player's music volume ("SOUNDMUSIC_VOLUME", default 1).</summary>
    public float GetMusicVolume() => Preferences.GetFloat(musicVolumeKey, 1f);

    /// <summary>Stores <paramref name="volume"/> when it is 0 or more, then sets the music source to its target volume times the stored one.</summary>
    public void SetMusicVolume(float volume = -1f)
    {
        if (volume >= 0f) ADataManager.SetFloat(OVDataManager.SOUNDMUSIC_VOLUME, volume);
        if (_audioSourceMusics) _audioSourceMusics!.volume = _targetMusicVolume * GetMusicVolume();
    }

    /// <summary>The game offers effects, the player has them on and their volume is above 0.</summary>
    public bool CanEffects() => Config is { SoundEffect: true } && AreEffectsEnabled() && GetEffectsVolume() > 0f;

    /// <summary>The game offers music, the player has it on and its volume is above 0.</summary>
    public bool CanMusic() => Config is { SoundMusic: true } && IsMusicEnabled() && GetMusicVolume() > 0f;

    /// <summary>A pitch drawn uniformly from the random-pitch range.</summary>
    public static float RandomPitch() => Random.Range(RANDOM_PITCH_MIN, RANDOM_PITCH_MAX);

    // ---- effects ----

    /// <summary>Plays an effect once at pitch 1; returns the playing source or null.</summary>
    public virtual AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(soundName, volume, 1f, key, delta);

    /// <summary>Plays an effect once, not spatial; returns the playing source or null.</summary>
    public virtual AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = DEFAULT_DELTA) =>
        _PlayEffect(soundName, volume, pitch, false, null, DEFAULT_SPATIAL_DISTANCE, key, delta);

    public virtual AudioSource? PlayEffect(string soundName, float volume, float pitch, bool loop, string key = "", float delta = DEFAULT_DELTA) =>
        _PlayEffect(soundName, volume, pitch, loop, null, DEFAULT_SPATIAL_DISTANCE, key, delta);

    public virtual AudioSource? PlayEffect(string soundName, float volume, float pitch, SceneObject? spacialParent, float spacialMaxDistance,
        bool loop = false, string key = "", float delta = DEFAULT_DELTA) =>
        _PlayEffect(soundName, volume, pitch, loop, spacialParent, spacialMaxDistance, key, delta);

    /// <summary>Plays an effect with every option of <paramref name="setup"/>.</summary>
    public AudioSource? PlayEffect(string soundName, SoundEffectSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        return _PlayEffect(soundName, setup.volume, setup.pitch, setup.loop, setup.spacialParent, setup.spacialMaxDistance, setup.key, setup.delta);
    }

    // The options travel as arguments, not as a setup record, so a play allocates nothing once its pool entry exists.
    private AudioSource? _PlayEffect(string soundName, float volume, float pitch, bool loop, SceneObject? spacialParent,
        float spacialMaxDistance, string? key, float delta)
    {
        ClearDestroyedEffectObjects();
        if (!CanEffects()) return null;
        if (string.IsNullOrEmpty(soundName) || _rc is null || !_rc.effects.TryGetValue(soundName, out var clip))
        {
            Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + soundName, this);
            return null;
        }
        string poolKey = string.IsNullOrEmpty(key) ? soundName : PoolKey(soundName, key!);
        float now = Time.time;
        if (_effects.TryGetValue(poolKey, out var entry))
        {
            if (now < entry.time) return null; // a repeat inside the interval is dropped, not queued
        }
        else entry = CreateEntry(soundName, poolKey);

        entry.time = now + delta;
        var source = entry.audioSource;
        source.volume = volume * GetEffectsVolume();
        source.pitch = pitch;
        if (spacialParent)
        {
            entry.transform.SetParent(spacialParent!.transform, false);
            entry.transform.localPosition = Vector3.Zero;
            source.maxDistance = spacialMaxDistance;
            source.spatialBlend = 1f;
            source.rolloffMode = AudioRolloffMode.Custom;
        }
        if (loop)
        {
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
        else source.PlayOneShot(clip);
        return source;
    }

    /// <summary>Pauses a looping entry (named effect + caller key).</summary>
    public void PauseEffect(string name)
    {
        if (!_effects.TryGetValue(name, out var entry)) return;
        if (entry && entry.audioSource && entry.audioSource.loop) entry.audioSource.Pause();
        else Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + name, this);
    }

    public void UnPauseEffect(string name)
    {
        if (!_effects.TryGetValue(name, out var entry)) return;
        if (entry && entry.audioSource && entry.audioSource.loop) entry.audioSource.UnPause();
        else Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + name, this);
    }

    public void StopEffect(string name)
    {
        var source = GetEffectAudioSource(name);
        if (source) source!.Stop();
    }

    /// <summary>The source of a pool entry (named effect + caller key), or null with an error.</summary>
    public AudioSource? GetEffectAudioSource(string name)
    {
        if (_effects.TryGetValue(name, out var entry) && entry && entry.audioSource) return entry.audioSource;
        Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + name, this);
        return null;
    }

    public AudioClip? GetEffectAudioClip(string name) => _rc.effects[name];

    public AudioClip? GetMusicAudioClip(string name) => _rc.musics[name];

    /// <summary>Drops the pool entries whose source no longer exists.</summary>
    public void ClearDestroyedEffectObjects()
    {
        foreach (var (k, entry) in _effects)
            if (!entry || !entry.audioSource) _deadKeys.Add(k);
        if (_deadKeys.Count == 0) return;
        foreach (var k in _deadKeys) _effects.Remove(k);
        _deadKeys.Clear();
    }

    /// <summary>Pool entries by key (effect name + caller key).</summary>
    public IReadOnlyDictionary<string, SoundElement> effects => _effects;

    // ---- music ----

    /// <summary>Plays a music loop at <paramref name="volume"/> times the player's music volume, when music is allowed.</summary>
    public void PlayMusic(string musicName, float volume = DEFAULT_MUSIC_VOLUME)
    {
        if (!CanMusic()) return;
        if (!_audioSourceMusics)
        {
            var go = new SceneObject("AudioSourceMusics", transform);
            _audioSourceMusics = go.AddComponent<AudioSource>();
            _audioSourceMusics.playOnAwake = false;
            _audioSourceMusics.loop = true;
        }
        _targetMusicVolume = volume;
        if (!_rc.musics.TryGetValue(musicName, out var clip))
        {
            Log.Error("[SOUNDMANAGER] MUSIC NOT FOUND " + musicName, this);
            return;
        }
        _audioSourceMusics!.clip = clip;
        SetMusicVolume(-1f);
        _audioSourceMusics.Play();
    }

    /// <summary>Holds the music (a full-screen ad shows).</summary>
    public void PauseMusic()
    {
        if (_audioSourceMusics) _audioSourceMusics!.Pause();
    }

    /// <summary>Resumes the music when music is allowed (the ad closed).</summary>
    public void UnPauseMusic()
    {
        if (_audioSourceMusics && CanMusic()) _audioSourceMusics!.UnPause();
    }

    public void StopMusic()
    {
        if (_audioSourceMusics) _audioSourceMusics!.clip = null;
    }

    public AudioSource? GetMusicAudiosource() => _audioSourceMusics ? _audioSourceMusics : null;

    /// <summary>Resumes the music when the player has it on, else holds it.</summary>
    public void CheckStartStopMusic()
    {
        if (!_audioSourceMusics) return;
        if (IsMusicEnabled()) _audioSourceMusics!.UnPause();
        else _audioSourceMusics!.Pause();
    }

    // Effect name + caller key, composed once per pair so a play allocates nothing.
    private string PoolKey(string soundName, string key)
    {
        if (!_poolKeys.TryGetValue((soundName, key), out var k)) _poolKeys[(soundName, key)] = k = soundName + key;
        return k;
    }

    private SoundElement CreateEntry(string soundName, string poolKey)
    {
        SoundElement entry;
        if (pfSoundElement)
        {
            entry = Instantiate(pfSoundElement!, transform);
        }
        else
        {
            // A hub built without the template (tools, tests) still plays: a plain 2D source.
            var go = new SceneObject("SoundElement", transform, typeof(AudioSource), typeof(SoundElement));
            entry = go.GetComponent<SoundElement>()!;
            entry.audioSource = go.GetComponent<AudioSource>()!;
            entry.audioSource.playOnAwake = false;
        }
        if (!entry.audioSource) entry.audioSource = entry.GetComponent<AudioSource>()!;
        entry.sceneObject.name = "AudioSourceEffects-" + soundName;
        entry.onDestroyAction = () =>
        {
            if (_effects.TryGetValue(poolKey, out var current) && ReferenceEquals(current, entry)) _effects.Remove(poolKey);
        };
        _effects[poolKey] = entry;
        return entry;
    }

    private OVConfig? Config => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig : null;
}
