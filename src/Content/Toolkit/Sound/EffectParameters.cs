namespace Handheld.Content.Toolkit;

/// <summary>Knobs every named effect understands.</summary>
public sealed record EffectParameters
{
    public static readonly EffectParameters Default = new();

    /// <summary>Pitch multiplier (2 = an octave up).</summary>
    public float pitch { get; init; } = 1f;

    /// <summary>Tempo multiplier (2 = twice as fast and half as long).</summary>
    public float speed { get; init; } = 1f;

    /// <summary>Peak multiplier on top of <see cref="peakDb"/>.</summary>
    public float volume { get; init; } = 1f;

    /// <summary>Seed for the noise in the effect.</summary>
    public int seed { get; init; } = 1;

    public int sampleRate { get; init; } = Synth.DefaultSampleRate;

    public float peakDb { get; init; } = Synth.DefaultPeakDb;

    /// <summary>Seconds scaled by <see cref="speed"/>.</summary>
    public float T(float seconds) => seconds / MathF.Max(speed, 0.01f);

    /// <summary>Hz scaled by <see cref="pitch"/>.</summary>
    public float F(float hz) => hz * MathF.Max(pitch, 0.01f);

    /// <summary>A note name's pitch scaled by <see cref="pitch"/>.</summary>
    public float F(string note) => F(Note.Frequency(note));
}
