namespace Handheld.Content.Toolkit;

/// <summary>How a sequencer track sounds: the tone settings every note of the track is played with.</summary>
public sealed record Instrument
{
    public Waveform wave { get; init; } = Waveform.Square;
    public float duty { get; init; } = 0.5f;
    public Envelope envelope { get; init; } = Envelope.Default;
    public float volume { get; init; } = 1f;

    /// <summary>Part of a note's steps held before the release (1 = legato).</summary>
    public float gate { get; init; } = 0.85f;

    /// <summary>Pitch change over <see cref="slideTime"/> from the note's start, in semitones (drums drop fast).</summary>
    public float slideSemitones { get; init; }
    public float slideTime { get; init; } = 0.05f;

    public float vibratoRate { get; init; }
    public float vibratoDepth { get; init; }
    public float vibratoDelay { get; init; } = 0.1f;

    public float lowPass { get; init; }
    public float highPass { get; init; }

    /// <summary>The pitch in Hz of an "x" hit (drums); for noise, how often it changes value (0 = every sample).</summary>
    public float hitFrequency { get; init; } = 261.63f;

    /// <summary>The tone for one note.</summary>
    public Tone ToTone(float frequency, float gateSeconds, int seed) => new()
    {
        wave = wave,
        frequency = frequency,
        slideTo = slideSemitones != 0f ? frequency * MathF.Pow(2f, slideSemitones / 12f) : 0f,
        slideTime = slideTime,
        duty = duty,
        duration = gateSeconds,
        envelope = envelope,
        volume = volume,
        vibratoRate = vibratoRate,
        vibratoDepth = vibratoDepth,
        vibratoDelay = vibratoDelay,
        lowPass = lowPass,
        highPass = highPass,
        seed = seed,
    };

    /// <summary>Bright pulse lead.</summary>
    public static Instrument Lead => new() { wave = Waveform.Square, duty = 0.25f, envelope = new(0.004f, 0.1f, 0.6f, 0.08f), lowPass = 6000f, vibratoRate = 5.5f, vibratoDepth = 0.12f, vibratoDelay = 0.15f };

    /// <summary>Round triangle bass.</summary>
    public static Instrument Bass => new() { wave = Waveform.Triangle, envelope = new(0.004f, 0.12f, 0.8f, 0.05f), gate = 0.9f };

    /// <summary>Short plucked square for funky chords and arpeggios.</summary>
    public static Instrument Pluck => new() { wave = Waveform.Square, duty = 0.5f, envelope = new(0.002f, 0.14f, 0.15f, 0.06f), lowPass = 3500f, gate = 0.6f };

    /// <summary>Soft saw pad.</summary>
    public static Instrument Pad => new() { wave = Waveform.Saw, envelope = new(0.08f, 0.2f, 0.7f, 0.25f), lowPass = 1800f, gate = 1f, volume = 0.6f };

    /// <summary>Bell-like sine.</summary>
    public static Instrument Bell => new() { wave = Waveform.Sine, envelope = new(0.002f, 0.4f, 0f, 0.1f), gate = 1f };

    public static Instrument Kick => new() { wave = Waveform.Sine, envelope = new(0.001f, 0.16f, 0f, 0.02f), slideSemitones = -24f, slideTime = 0.09f, hitFrequency = 165f, gate = 1f };

    public static Instrument Snare => new() { wave = Waveform.Noise, envelope = new(0.001f, 0.12f, 0f, 0.02f), highPass = 900f, lowPass = 7000f, hitFrequency = 0f, volume = 0.7f, gate = 1f };

    public static Instrument HiHat => new() { wave = Waveform.Noise, envelope = new(0.0005f, 0.035f, 0f, 0.01f), highPass = 6000f, hitFrequency = 0f, volume = 0.45f, gate = 1f };
}
