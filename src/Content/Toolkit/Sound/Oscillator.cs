namespace Handheld.Content.Toolkit;

/// <summary>
/// A phase-accumulating oscillator. Square and saw use band-limited steps (PolyBLEP) so high notes stay clean;
/// noise comes from a seeded xorshift generator, so the same seed always gives the same samples.
/// </summary>
public struct Oscillator
{
    private readonly Waveform wave;
    private readonly int sampleRate;
    private double phase;
    private uint state;
    private float held;

    public Oscillator(Waveform wave, int sampleRate, int seed = 1, double startPhase = 0)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.wave = wave;
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 0x6D2B79F5u;
        held = 0f;
        if (wave == Waveform.Noise) held = NextRandom();
    }

    /// <summary>The next sample (-1..1) at <paramref name="frequency"/> Hz with pulse width <paramref name="duty"/>.</summary>
    public float Next(float frequency, float duty = 0.5f)
    {
        double dt = Math.Abs(frequency) / sampleRate;
        float p = (float)phase;
        float fdt = (float)Math.Min(dt, 0.5);
        float value;
        switch (wave)
        {
            case Waveform.Sine:
                value = MathF.Sin(2f * MathF.PI * p);
                break;
            case Waveform.Square:
            {
                float d = Math.Clamp(duty, 0.01f, 0.99f);
                value = p < d ? 1f : -1f;
                value += Blep(p, fdt);
                float q = p - d;
                if (q < 0f) q += 1f;
                value -= Blep(q, fdt);
                break;
            }
            case Waveform.Triangle:
                value = 1f - 4f * MathF.Abs(p - 0.5f);
                break;
            case Waveform.Saw:
                value = 2f * p - 1f - Blep(p, fdt);
                break;
            default:
                value = held;
                break;
        }
        phase += dt;
        if (phase >= 1.0)
        {
            phase -= Math.Floor(phase);
            if (wave == Waveform.Noise) held = NextRandom();
        }
        if (wave == Waveform.Noise && (frequency <= 0f || dt >= 1.0)) held = NextRandom();
        return value;
    }

    private float NextRandom()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Correction around a jump of +2 at phase 0 (smooths the step over one sample each side).</summary>
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
