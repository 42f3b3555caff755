namespace Handheld.Engine.Audio;

/// <summary>
/// The ears of the scene: positional sources are attenuated and panned relative to the active listener's
/// position and facing (its right vector is the right channel). One listener is meant to be active; when
/// several are, the most recently enabled one hears. With none, the listener sits at the world origin
/// facing +Z, so sound is never silently lost.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;

    /// <summary>Pauses every source except those with <see cref="AudioSource.ignoreListenerPause"/>: they hold their position.</summary>
    public static bool pause { get; set; }

    /// <summary>Master volume, 0 to 1, applied to every source except those with <see cref="AudioSource.ignoreListenerVolume"/>.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override void OnEnable() => AudioMixer.AddListener(this);

    public override void OnDisable() => AudioMixer.RemoveListener(this);

    internal static void ResetStatics()
    {
        pause = false;
        masterVolume = 1f;
    }
}
