/*
 * Filters a signal one sample at a time with a second-order recurrence: SetCutoff turns the type,
 * cutoff and q into five coefficients, and Process weighs the current input with the last two
 * inputs and outputs. That memory lives in the struct, so a copy carries on independently, and
 * each stream needs its own instance.
 */
namespace Handheld.Content.Toolkit;

/// <summary>Biquad responses.</summary>
public enum BiquadType { LowPass, HighPass, BandPass }

/// <summary>A two-pole filter (12 dB per octave) with resonance <c>q</c> (0.707 = no peak).</summary>
public struct BiquadFilter
{
    private readonly BiquadType type;
    private readonly int sampleRate;
    private readonly float q;
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public BiquadFilter(BiquadType type, float cutoff, int sampleRate, float q = 0.7071f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.type = type;
        this.sampleRate = sampleRate;
        // The floor keeps q above zero, because SetCutoff divides by it.
        this.q = MathF.Max(q, 0.05f);
        b0 = b1 = b2 = a1 = a2 = 0f;
        x1 = x2 = y1 = y2 = 0f;
        SetCutoff(cutoff);
    }

    /// <summary>Moves the cutoff without clearing the filter's memory (for sweeps).</summary>
    public void SetCutoff(float cutoff)
    {
        // At 44100 Hz the upper limit is 19845 Hz; w then stays at or below 0.9π, which keeps its
        // sine and alpha positive.
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * fc / sampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        switch (type)
        {
            case BiquadType.LowPass:
                b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0;
                break;
            case BiquadType.HighPass:
                b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0;
                break;
            default:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
        }
        a1 = -2f * cos;
        a2 = 1f - alpha;
        // Dividing by a0 last lets Process give y a weight of 1.
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
