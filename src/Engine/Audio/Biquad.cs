namespace Handheld.Engine.Audio;

/// <summary>
/// Second-order filter coefficients (the audio EQ cookbook's low- and high-pass), normalised so a0 = 1.
/// Double precision keeps low cutoffs (10 Hz at 48 kHz) stable.
/// </summary>
internal struct Biquad
{
    public double b0, b1, b2, a1, a2;

    public static Biquad LowPass(float cutoff, float q, int sampleRate)
    {
        Prepare(cutoff, q, sampleRate, out double cos, out double alpha);
        double a0 = 1.0 + alpha;
        double b = (1.0 - cos) / 2.0;
        return new Biquad { b0 = b / a0, b1 = (1.0 - cos) / a0, b2 = b / a0, a1 = -2.0 * cos / a0, a2 = (1.0 - alpha) / a0 };
    }

    public static Biquad HighPass(float cutoff, float q, int sampleRate)
    {
        Prepare(cutoff, q, sampleRate, out double cos, out double alpha);
        double a0 = 1.0 + alpha;
        double b = (1.0 + cos) / 2.0;
        return new Biquad { b0 = b / a0, b1 = -(1.0 + cos) / a0, b2 = b / a0, a1 = -2.0 * cos / a0, a2 = (1.0 - alpha) / a0 };
    }

    private static void Prepare(float cutoff, float q, int sampleRate, out double cos, out double alpha)
    {
        double nyquist = sampleRate * 0.5;
        double f = Math.Clamp(cutoff, 1.0, nyquist * 0.999);
        double w0 = 2.0 * Math.PI * f / sampleRate;
        cos = Math.Cos(w0);
        alpha = Math.Sin(w0) / (2.0 * Math.Max(q, 0.01f));
    }
}

/// <summary>The delay line of one biquad for up to two channels (transposed direct form II).</summary>
internal struct BiquadState
{
    public double l1, l2, r1, r2;

    public void Clear() => l1 = l2 = r1 = r2 = 0.0;
}
