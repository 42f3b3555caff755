using Handheld.Engine.Audio;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A prop's positional one-shot player: sounds only while the player explores, fading with distance.</summary>
public class NeighborhoodPropAudio : Orvane.OVBehaviour
{
    public AudioSource? source;
    public float gain = 0.55f;
    public float radius = 22f;

    /// <summary>The prop audio's exploring test (movement locks do not silence props).</summary>
    public bool CanSound
    {
        get
        {
            if (!GAME || GAME.state != Orvane.Game.States.Playing) return false;
            if (!PLAYER || !PLAYER.character || PLAYER.character.isPlaying) return false;
            if (GAME.miniGame || Orvane.SalonRoom.Active || Time.timeScale <= 0f) return false;
            if (!OVMANAGER || OVMANAGER.ovConfig is not { SoundEffect: true }) return false;
            var sound = OVMANAGER.soundManager;
            return sound && sound.AreEffectsEnabled();
        }
    }

    /// <summary>Distance fade with a smooth edge; a prop without a reach (radius 0 or less) is silent.</summary>
    public static float Falloff(float distance, float radius)
    {
        if (!(radius > 0f)) return 0f;
        float t = Math.Clamp(1f - distance / radius, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public float Volume()
    {
        var sound = OVMANAGER ? OVMANAGER.soundManager : null;
        float effects = sound ? sound!.GetEffectsVolume() : 0f;
        float distance = PLAYER && PLAYER.character ? Vector3.Distance(PLAYER.character.transform.position, transform.position) : float.PositiveInfinity;
        return gain * effects * Falloff(distance, radius);
    }

    public void Play(AudioClip? clip, float pitch)
    {
        if (!clip || !source || !source!.isActiveAndEnabled || !CanSound) return;
        source!.pitch = pitch;
        source.volume = Volume();
        source.PlayOneShot(clip);
    }

    public override void LateUpdate()
    {
        if (!source || !source!.isPlaying) return;
        if (CanSound) source.volume = Volume();
        else source.Stop();
    }

    public override void OnDisable()
    {
        if (source) source!.Stop();
    }
}
