using Handheld.Engine.Audio;

namespace Handheld.Content.Toolkit;

/// <summary>
/// The sound synthesiser: renders tones into samples and keeps a registry of named effects ("coin", "jump", ...)
/// that produce ready clips. Everything is deterministic: the same parameters and seed give the same samples.
/// </summary>
public static partial class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Peak level of finished clips in dBFS (a little headroom for the mixer).</summary>
    public const float DefaultPeakDb = -1f;

    public const float DefaultFadeIn = 0.002f;
    public const float DefaultFadeOut = 0.006f;

    private static readonly Dictionary<string, Func<EffectParameters, SoundBuffer>> Effects = new(StringComparer.OrdinalIgnoreCase);

    static Synth() => RegisterBuiltIns();

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Renders a tone as mono samples, <see cref="Tone.length"/> seconds long (rounded to whole samples).</summary>
    public static float[] Render(Tone tone, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tone);
        int n = (int)MathF.Round(tone.length * sampleRate);
        var output = new float[Math.Max(0, n)];
        var osc = new Oscillator(tone.wave, sampleRate, tone.seed);
        bool lowPass = tone.lowPass > 0f;
        bool sweep = lowPass && tone.lowPassEnd > 0f;
        var lp = new BiquadFilter(BiquadType.LowPass, lowPass ? tone.lowPass : 1000f, sampleRate, tone.resonance);
        var hp = new BiquadFilter(BiquadType.HighPass, tone.highPass > 0f ? tone.highPass : 20f, sampleRate);
        float gate = MathF.Max(0f, tone.duration);
        float total = MathF.Max(tone.length, 1e-6f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)sampleRate;
            float v = osc.Next(tone.FrequencyAt(t), tone.duty) * tone.envelope.Level(t, gate) * tone.volume;
            if (lowPass)
            {
                // Moving the cutoff every 16 samples is smooth to the ear and far cheaper than every sample.
                if (sweep && (i & 15) == 0) lp.SetCutoff(tone.lowPass * MathF.Pow(tone.lowPassEnd / tone.lowPass, t / total));
                v = lp.Process(v);
            }
            if (tone.highPass > 0f) v = hp.Process(v);
            output[i] = v;
        }
        return output;
    }

    /// <summary>Renders a tone into a finished one-shot clip (fades, normalised peak).</summary>
    public static AudioClip ToClip(string name, Tone tone, int sampleRate = DefaultSampleRate, float peakDb = DefaultPeakDb)
    {
        var buffer = new SoundBuffer((int)MathF.Round(tone.length * sampleRate), sampleRate);
        buffer.Add(tone);
        return buffer.ToClip(name, peakDb);
    }

    /// <summary>Names of every registered effect.</summary>
    public static IReadOnlyCollection<string> EffectNames => Effects.Keys;

    public static bool HasEffect(string name) => Effects.ContainsKey(name);

    /// <summary>
    /// Makes the named effect as a clip (named after the effect). Throws <see cref="ArgumentException"/> for an unknown
    /// name; use <see cref="TryEffect"/> where a missing name is the caller's to report.
    /// </summary>
    public static AudioClip Effect(string name, EffectParameters? parameters = null)
    {
        if (TryEffect(name, out var clip, parameters)) return clip;
        throw new ArgumentException($"No sound effect named '{name}'. Known: {string.Join(", ", EffectNames.Order())}.", nameof(name));
    }

    public static bool TryEffect(string name, out AudioClip clip, EffectParameters? parameters = null)
    {
        clip = null!;
        if (name is null || !Effects.TryGetValue(name, out var build)) return false;
        var p = parameters ?? EffectParameters.Default;
        var buffer = build(p);
        float peak = DbToGain(p.peakDb) * MathF.Max(0f, p.volume);
        buffer.Fade(DefaultFadeIn, DefaultFadeOut);
        buffer.NormalizeTo(peak);
        var result = AudioClip.Create(name, buffer.frames, buffer.channels, buffer.sampleRate);
        result.SetData(buffer.Samples);
        clip = result;
        return true;
    }

    /// <summary>Adds (or with <paramref name="replace"/>, replaces) a named effect. The builder returns the raw mix;
    /// fades and normalisation are applied for it.</summary>
    public static void RegisterEffect(string name, Func<EffectParameters, SoundBuffer> build, bool replace = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!replace && Effects.ContainsKey(name)) throw new ArgumentException($"A sound effect named '{name}' already exists.", nameof(name));
        Effects[name] = build;
    }
}
