namespace Handheld.Content.Toolkit;

/// <summary>
/// Attack-decay-sustain-release envelope with straight segments: rises 0 → 1 over <paramref name="attack"/>,
/// falls to <paramref name="sustain"/> over <paramref name="decay"/>, holds until the gate closes, then falls to 0
/// over <paramref name="release"/> from wherever it was. Times in seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A quick, clean note: 5 ms attack, 80 ms decay to 70%, 60 ms release.</summary>
    public static Envelope Default => new(0.005f, 0.08f, 0.7f, 0.06f);

    /// <summary>A struck sound that dies away by itself within <paramref name="decaySeconds"/>.</summary>
    public static Envelope Percussive(float decaySeconds) => new(0.001f, decaySeconds, 0f, 0.01f);

    /// <summary>Level at <paramref name="time"/> seconds for a gate held <paramref name="gate"/> seconds.</summary>
    public float Level(float time, float gate)
    {
        if (time < 0f) return 0f;
        if (time < gate) return Held(time);
        float from = Held(gate);
        if (release <= 0f) return 0f;
        float k = 1f - (time - gate) / release;
        return k > 0f ? from * k : 0f;
    }

    private float Held(float t)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) return 1f + (sustain - 1f) * (t / decay);
        return sustain;
    }
}
