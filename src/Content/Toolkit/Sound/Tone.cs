namespace Handheld.Content.Toolkit;

/// <summary>
/// One synthesised voice: an oscillator shaped by an envelope, with optional pitch slide, vibrato and filters.
/// It sounds for <see cref="duration"/> (the gate) plus the envelope's release.
/// </summary>
public sealed record Tone
{
    public Waveform wave { get; init; } = Waveform.Sine;

    /// <summary>Start pitch in Hz.</summary>
    public float frequency { get; init; } = 440f;

    /// <summary>Pitch to slide to (Hz, 0 = no slide), reached after <see cref="slideTime"/>; the slide is exponential (even in pitch).</summary>
    public float slideTo { get; init; }

    /// <summary>Seconds the slide takes (0 = the whole tone).</summary>
    public float slideTime { get; init; }

    /// <summary>High part of a pulse wave (0..1).</summary>
    public float duty { get; init; } = 0.5f;

    /// <summary>Seconds the note is held before its release.</summary>
    public float duration { get; init; } = 0.2f;

    public Envelope envelope { get; init; } = Envelope.Default;

    public float volume { get; init; } = 1f;

    /// <summary>Vibrato speed in Hz (0 = none).</summary>
    public float vibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float vibratoDepth { get; init; }

    /// <summary>Seconds before the vibrato starts.</summary>
    public float vibratoDelay { get; init; }

    /// <summary>Low-pass cutoff in Hz (0 = off).</summary>
    public float lowPass { get; init; }

    /// <summary>Low-pass cutoff at the end of the tone, swept exponentially from <see cref="lowPass"/> (0 = fixed).</summary>
    public float lowPassEnd { get; init; }

    /// <summary>Low-pass resonance (0.707 = none).</summary>
    public float resonance { get; init; } = 0.7071f;

    /// <summary>High-pass cutoff in Hz (0 = off).</summary>
    public float highPass { get; init; }

    /// <summary>Seed of the noise generator.</summary>
    public int seed { get; init; } = 1;

    /// <summary>Total seconds: gate plus release.</summary>
    public float length => MathF.Max(0f, duration) + MathF.Max(0f, envelope.release);

    /// <summary>The instantaneous pitch at <paramref name="time"/> seconds (slide and vibrato applied).</summary>
    public float FrequencyAt(float time)
    {
        float f = frequency;
        if (slideTo > 0f && frequency > 0f)
        {
            float span = slideTime > 0f ? slideTime : length;
            float k = span > 0f ? Math.Clamp(time / span, 0f, 1f) : 1f;
            f = frequency * MathF.Pow(slideTo / frequency, k);
        }
        if (vibratoRate > 0f && vibratoDepth != 0f && time > vibratoDelay)
            f *= MathF.Pow(2f, vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * vibratoRate * (time - vibratoDelay)));
        return f;
    }
}
