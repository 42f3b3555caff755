namespace Handheld.Engine.Audio;

/// <summary>
/// High-pass filter for the audio sources on the same object (a 12 dB/octave biquad). Disabled, it is bypassed.
/// Each playing voice keeps its own filter memory; the coefficients are shared and recomputed only when
/// the cutoff or resonance changes.
/// </summary>
public sealed class AudioHighPassFilter : Behaviour
{
    private float cutoff = 5000f;
    private float resonance = 1f;
    [NonSerialized] private Biquad coefficients;
    [NonSerialized] private bool dirty = true;
    [NonSerialized] internal int coefficientUpdates;

    /// <summary>Cutoff in Hz, 10 to 22000.</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set { value = Math.Clamp(value, 10f, 22000f); if (value != cutoff) { cutoff = value; dirty = true; } }
    }

    /// <summary>Resonance Q, 1 to 10 (1 is a gentle peak at the cutoff).</summary>
    public float highpassResonanceQ
    {
        get => resonance;
        set { value = Math.Clamp(value, 1f, 10f); if (value != resonance) { resonance = value; dirty = true; } }
    }

    internal ref readonly Biquad Coefficients
    {
        get
        {
            if (dirty)
            {
                coefficients = Biquad.HighPass(cutoff, resonance, AudioMixer.SampleRate);
                dirty = false;
                coefficientUpdates++;
            }
            return ref coefficients;
        }
    }
}
