/*
 * Smooths a signal by moving a stored level part of the way toward each input sample; SetCutoff
 * works out that part, and Process returns the level or, for a high-pass, what remains of the
 * input after subtracting it.
 */
namespace Handheld.Content.Toolkit;

/// <summary>A gentle one-pole filter (6 dB per octave): low-pass, or high-pass as the input minus its low-pass.</summary>
public struct OnePoleFilter
{
    private readonly bool highPass;
    private readonly int sampleRate;
    private float coefficient;
    private float state;

    public OnePoleFilter(float cutoff, int sampleRate, bool highPass = false)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.highPass = highPass;
        this.sampleRate = sampleRate;
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoff);
    }

    public static OnePoleFilter LowPass(float cutoff, int sampleRate) => new(cutoff, sampleRate);

    public static OnePoleFilter HighPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: true);

    public void SetCutoff(float cutoff)
    {
        float fc = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        // The result stays below 1, about 0.954 at the upper limit, so state approaches x without
        // overshooting.
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
    }

    public float Process(float x)
    {
        state += coefficient * (x - state);
        return highPass ? x - state : state;
    }
}
