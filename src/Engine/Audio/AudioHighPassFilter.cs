namespace Handheld.Engine.Audio;

/// <summary>High-pass filter for the audio sources on the same object.</summary>
public sealed class AudioHighPassFilter : AudioBiquadFilter
{
    public AudioHighPassFilter() : base(5000f) { }

    /// <summary>Resonance Q, 1 to 10 (1 is a gentle peak at the cutoff).</summary>
    public float highpassResonanceQ
    {
        get => ResonanceQ;
        set => ResonanceQ = value;
    }

    private protected override Biquad Design(float cutoffHz, float q, int sampleRate) => Biquad.HighPass(cutoffHz, q, sampleRate);
}
