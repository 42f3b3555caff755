namespace Handheld.Engine.Audio;

/// <summary>
/// A 12 dB/octave biquad filter for the audio sources on the same object. Disabled, it is bypassed. Each
/// playing voice keeps its own filter memory; the coefficients are shared and recomputed only when the
/// cutoff or resonance changes.
/// </summary>
public abstract class AudioBiquadFilter : Behaviour
{
    private float cutoff;
    private float resonance = 1f;
    [NonSerialized] private Biquad coefficients;
    [NonSerialized] private bool dirty = true;
    [NonSerialized] internal int coefficientUpdates;

    protected AudioBiquadFilter(float defaultCutoff) => cutoff = defaultCutoff;

    /// <summary>Cutoff in Hz, 10 to 22000.</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set { value = Math.Clamp(value, 10f, 22000f); if (value != cutoff) { cutoff = value; dirty = true; } }
    }

    /// <summary>Resonance Q, 1 to 10 (1 is a gentle peak at the cutoff).</summary>
    protected float ResonanceQ
    {
        get => resonance;
        set { value = Math.Clamp(value, 1f, 10f); if (value != resonance) { resonance = value; dirty = true; } }
    }

    private protected abstract Biquad Design(float cutoffHz, float q, int sampleRate);

    internal ref readonly Biquad Coefficients
    {
        get
        {
            if (dirty)
            {
                coefficients = Design(cutoff, resonance, AudioMixer.SampleRate);
                dirty = false;
                coefficientUpdates++;
            }
            return ref coefficients;
        }
    }
}
