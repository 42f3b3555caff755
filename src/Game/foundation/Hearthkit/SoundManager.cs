using Handheld.Engine.Audio;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// Named sound effects and the platform music. Minimal for now: it registers itself, reads the music switch and
/// volume, accepts effect plays and pauses the music for full-screen ads; the sound work builds the pool and the clips.
/// </summary>
[ExecutionOrder(-12)]
public class SoundManager : BaseManager
{
    /// <summary>The looping music source; none until the sound work sets one up.</summary>
    public AudioSource? musicSource;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.soundManager = this;
    }

    /// <summary>Plays an effect at pitch 1; returns the playing source or null.</summary>
    public virtual AudioSource? PlayEffect(string soundName, float volume = 1f, string key = "", float delta = 0.03f) =>
        PlayEffect(soundName, volume, 1f, key, delta);

    /// <summary>Plays an effect; returns the playing source or null.</summary>
    public virtual AudioSource? PlayEffect(string soundName, float volume, float pitch, string key = "", float delta = 0.03f) => null;

    // The round music reads the switch and the volume every frame: their stored keys are composed once.
    private static readonly string musicKey = ADataManager.GetKey(OVDataManager.SOUNDMUSIC);
    private static readonly string musicVolumeKey = ADataManager.GetKey(OVDataManager.SOUNDMUSIC_VOLUME);

    /// <summary>The player's music switch ("SOUNDMUSIC", on by default).</summary>
    public bool IsMusicEnabled() => Preferences.GetInt(musicKey, OVDataManager.DEFAULT_SOUNDMUSIC ? 1 : 0) == 1;

    /// <summary>The player's music volume ("SOUNDMUSIC_VOLUME", default 1).</summary>
    public float GetMusicVolume() => Preferences.GetFloat(musicVolumeKey, 1f);

    /// <summary>Pauses the music source when there is one (a full-screen ad is up).</summary>
    public void PauseMusic()
    {
        if (musicSource) musicSource!.Pause();
    }

    /// <summary>Resumes the music source when there is one and music is allowed by the configuration and the player.</summary>
    public void UnPauseMusic()
    {
        if (!musicSource) return;
        bool allowed = OVMANAGER && OVMANAGER.ovConfig && OVMANAGER.ovConfig.SoundMusic && IsMusicEnabled();
        if (allowed) musicSource!.UnPause();
    }
}
