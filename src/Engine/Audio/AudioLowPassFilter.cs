namespace Handheld.Engine.Audio;

/// <summary>Low-pass filter for the audio sources on the same object.</summary>
public sealed class AudioLowPassFilter : AudioBiquadFilter
{
    public AudioLowPassFilter() : base(5000f) { }

    /// <summary>Resonance Q, 1 to 10 (1 is a gentle peak at the cutoff).</summary>
    public float lowpassResonanceQ
    {
        get => ResonanceQ;
        set => ResonanceQ = value;
    }

    private protected override Biquad Design(float cutoffHz, float q, int sampleRate) => Biquad.LowPass(cutoffHz, q, sampleRate);
}
