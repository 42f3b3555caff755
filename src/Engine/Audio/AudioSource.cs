using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Audio;

/// <summary>
/// Plays clips into the mixer: one main clip (<see cref="Play()"/>, seekable, optionally looping) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>). Volume, pitch, pan and the positional settings are read
/// live every mixed block, so changes apply to everything the source is playing.
/// <para>Positional sound: <see cref="spatialBlend"/> fades from plain stereo (0) to attenuated and panned by
/// the position relative to the <see cref="AudioListener"/> (1). Doppler is not simulated: <see cref="dopplerLevel"/>
/// and <see cref="reverbZoneMix"/> are kept for callers but have no effect.</para>
/// <para>A source plays only while it is active and enabled; disabling it or its object, or destroying it, stops it.
/// With <see cref="playOnAwake"/> it starts its clip every time it becomes enabled.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private float panField;
    private float blendField;
    private float minDistanceField = 1f;
    private float maxDistanceField = 500f;
    private float dopplerField = 1f;
    private float reverbField = 1f;
    private int priorityField = 128;
    private AnimationCurve rolloffCurve = DefaultRolloffCurve();

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    // Playback state: never copied with the object.
    [NonSerialized] internal Voice? voices;
    [NonSerialized] internal Voice? mainVoice;
    [NonSerialized] private double pendingSeek = -1.0;
    [NonSerialized] private bool warnedDisabled;
    // Per-block values computed once by the mixer and shared by all the source's voices.
    [NonSerialized] internal long blockStamp;
    [NonSerialized] internal float blockGainL, blockGainR;
    [NonSerialized] internal AudioLowPassFilter? blockLow;
    [NonSerialized] internal AudioHighPassFilter? blockHigh;

    /// <summary>The main clip. Assigning another clip stops the main clip (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            clipField = value;
            pendingSeek = -1.0;
            if (mainVoice is not null) AudioMixer.ReleaseVoice(mainVoice);
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume { get => volumeField; set => volumeField = Clamp(value, 0f, 1f); }

    /// <summary>Playback speed and pitch, 0 to 3 (2 plays an octave up in half the time). Negative values are not supported and clamp to 0.</summary>
    public float pitch { get => pitchField; set => pitchField = Clamp(value, 0f, 3f); }

    /// <summary>-1 (left) to 1 (right); applies to the non-positional part of the sound.</summary>
    public float panStereo { get => panField; set => panField = Clamp(value, -1f, 1f); }

    /// <summary>0: plain 2D; 1: fully positional.</summary>
    public float spatialBlend { get => blendField; set => blendField = Clamp(value, 0f, 1f); }

    /// <summary>0 is the most important, 256 the least; when too many voices play, the least important and quietest are not mixed.</summary>
    public int priority { get => priorityField; set => priorityField = Math.Clamp(value, 0, 256); }

    /// <summary>Within this distance a positional source plays at full level.</summary>
    public float minDistance
    {
        get => minDistanceField;
        set => minDistanceField = Clamp(value, 0f, float.MaxValue);
    }

    /// <summary>The linear law reaches silence here, the logarithmic law stops attenuating here, the custom curve spans 0..this.</summary>
    public float maxDistance
    {
        get => maxDistanceField;
        set => maxDistanceField = Clamp(value, 0.0001f, float.MaxValue);
    }

    /// <summary>Kept for callers; Doppler shift is not simulated.</summary>
    public float dopplerLevel { get => dopplerField; set => dopplerField = Clamp(value, 0f, 5f); }

    /// <summary>Kept for callers; there are no reverb zones.</summary>
    public float reverbZoneMix { get => reverbField; set => reverbField = Clamp(value, 0f, 1.1f); }

    /// <summary>True while a clip or one-shot is playing or waiting for its delay, and not paused by <see cref="Pause"/>.</summary>
    public bool isPlaying
    {
        get
        {
            for (var v = voices; v is not null; v = v.nextInSource)
                if (!v.paused) return true;
            return false;
        }
    }

    /// <summary>True while some voice of this source keeps time without being heard because of the voice limit.</summary>
    public bool isVirtual
    {
        get
        {
            for (var v = voices; v is not null; v = v.nextInSource)
                if (v.isVirtual) return true;
            return false;
        }
    }

    /// <summary>Play position of the main clip in seconds. Set it before <see cref="Play()"/> to start there, or while playing to seek.</summary>
    public float time
    {
        get
        {
            if (mainVoice is not null) return (float)(mainVoice.position / mainVoice.clip.frequency);
            if (clipField is not null && pendingSeek >= 0.0) return (float)(pendingSeek / clipField.frequency);
            return 0f;
        }
        set
        {
            if (clipField is null || float.IsNaN(value)) return;
            // Seconds rarely convert to whole samples in float; snap what is meant as a sample boundary.
            double frames = (double)value * clipField.frequency;
            double whole = Math.Round(frames);
            Seek(Math.Abs(frames - whole) < 1e-3 ? whole : frames);
        }
    }

    /// <summary>Play position of the main clip in samples of the clip's own rate.</summary>
    public int timeSamples
    {
        get
        {
            if (mainVoice is not null) return (int)mainVoice.position;
            if (clipField is not null && pendingSeek >= 0.0) return (int)pendingSeek;
            return 0;
        }
        set
        {
            if (clipField is null) return;
            Seek(value);
        }
    }

    private void Seek(double frames)
    {
        var c = mainVoice?.clip ?? clipField!;
        double end = Math.Max(0, c.samples - 1);
        frames = Math.Clamp(frames, 0.0, end);
        if (mainVoice is not null) mainVoice.position = frames;
        else pendingSeek = frames;
    }

    public AnimationCurve GetCustomCurve(AudioSourceCurveType type) => rolloffCurve;

    /// <summary>Sets the roll-off curve used by <see cref="AudioRolloffMode.Custom"/>: gain over distance / maxDistance.</summary>
    public void SetCustomCurve(AudioSourceCurveType type, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        rolloffCurve = curve;
    }

    /// <summary>Starts the main clip from the beginning (or from a position set while stopped), restarting it if it plays.</summary>
    public void Play() => Play(0UL);

    /// <summary>Like <see cref="Play()"/>, after <paramref name="delay"/> output samples (48 kHz).</summary>
    public void Play(ulong delay)
    {
        if (!CanPlay() || clipField is null) return;
        double start = pendingSeek >= 0.0 ? pendingSeek : 0.0;
        pendingSeek = -1.0;
        if (mainVoice is not null) AudioMixer.ReleaseVoice(mainVoice);
        for (var v = voices; v is not null; v = v.nextInSource) v.paused = false;
        mainVoice = AudioMixer.StartVoice(this, clipField, false, 1f, start, (long)Math.Min(delay, long.MaxValue));
    }

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds of audio time.</summary>
    public void PlayDelayed(float delay) =>
        Play(delay > 0f && !float.IsNaN(delay) ? (ulong)Math.Round((double)delay * AudioMixer.SampleRate) : 0UL);

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays; one-shots never loop and cannot seek.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip.IsAlive)
        {
            Log.Warning("PlayOneShot needs a clip.", this);
            return;
        }
        if (!CanPlay()) return;
        AudioMixer.StartVoice(this, clip, true, Math.Max(0f, volumeScale), 0.0, 0);
    }

    /// <summary>Stops the main clip and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        pendingSeek = -1.0;
        while (voices is not null) AudioMixer.ReleaseVoice(voices);
    }

    /// <summary>Holds everything the source plays at its position.</summary>
    public void Pause()
    {
        for (var v = voices; v is not null; v = v.nextInSource) v.paused = true;
    }

    public void UnPause()
    {
        for (var v = voices; v is not null; v = v.nextInSource) v.paused = false;
    }

    /// <summary>Plays a clip once at a point in space from a temporary object that destroys itself afterwards.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new SceneObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * 1.05f + 0.05f);
    }

    public override void OnEnable()
    {
        AudioMixer.EnsureRegistered();
        if (playOnAwake && clipField is not null) Play();
    }

    public override void OnDisable() => Stop();

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        Stop();
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        if (!warnedDisabled)
        {
            warnedDisabled = true;
            Log.Warning("Cannot play a disabled audio source.", this);
        }
        return false;
    }

    /// <summary>The distance gain (0..1) of this source's law at <paramref name="distance"/>.</summary>
    internal float Attenuation(float distance)
    {
        float min = minDistanceField, max = maxDistanceField;
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max || max <= min) return 0f;
                return 1f - (distance - min) / (max - min);
            case AudioRolloffMode.Custom:
                float t = Clamp(distance / max, 0f, 1f);
                return Clamp(rolloffCurve.Evaluate(t), 0f, 1f);
            default:
                if (distance <= min) return 1f;
                return min / MathF.Min(distance, MathF.Max(max, min));
        }
    }

    /// <summary>
    /// The default custom roll-off: like the logarithmic law with a minimum at a tenth of the maximum distance,
    /// shifted down so it reaches silence at the maximum: (1 / (1 + 9x) - 0.1) / 0.9.
    /// </summary>
    private static AnimationCurve DefaultRolloffCurve()
    {
        ReadOnlySpan<float> xs = [0f, 0.1f, 0.25f, 0.5f, 1f];
        var keys = new Keyframe[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i], d = 1f + 9f * x;
            float value = (1f / d - 0.1f) / 0.9f;
            float slope = -10f / (d * d);
            keys[i] = new Keyframe(x, value, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? min : v < min ? min : v > max ? max : v;
}
