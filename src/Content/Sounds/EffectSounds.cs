using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;

namespace Handheld.Content.Sounds;

/// <summary>
/// The game's named sound effects, synthesised at the mixer's rate on first use: cheerful chiptune blips for the
/// arcade games ("8bit_"), softer rounded tones for the overlays ("Refresh_", "Refresh2_"), clicks and chimes for
/// the interface and the duel, paper and stamp sounds for the friend book, and the rivals' cartoon voices.
/// </summary>
public static partial class EffectSounds
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>Every effect by name. Each builder makes a fresh clip named after the effect.</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> Builders => builders ??= Build();

    private static Dictionary<string, Func<AudioClip>>? builders;

    private static Dictionary<string, Func<AudioClip>> Build()
    {
        var d = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal);
        Adder add = (name, make, peakDb) => d.Add(name, () => Trim(make()).ToClip(name, peakDb));
        AddArcade(add);
        AddOverlays(add);
        AddInterface(add);
        AddFriendBook(add);
        AddVoices(add);
        AddNeighborhood(add);
        AddPublisher(add);
        return d;
    }

    private delegate void Adder(string name, Func<SoundBuffer> make, float peakDb = -1f);

    public static AudioClip Make(string name) =>
        Builders.TryGetValue(name, out var make) ? make() : throw new ArgumentException($"No sound effect named '{name}'.", nameof(name));

    // ---- building blocks ----

    private static SoundBuffer Buffer(float seconds) => SoundBuffer.Seconds(seconds, Rate);

    private static float N(string note) => Note.Frequency(note);

    private static Tone Square(float hz, float hold, float duty = 0.5f, float release = 0.03f, float sustain = 0.6f) => new()
    {
        wave = Waveform.Square, frequency = hz, duty = duty, duration = hold,
        envelope = new Envelope(0.002f, MathF.Min(0.05f, hold), sustain, release), lowPass = 7500f,
    };

    private static Tone Soft(Waveform wave, float hz, float hold, float release = 0.08f) => new()
    {
        wave = wave, frequency = hz, duration = hold, envelope = new Envelope(0.004f, hold, 0.5f, release),
    };

    /// <summary>A struck bell: the fundamental and two softer, faster-dying partials.</summary>
    private static void Bell(SoundBuffer b, float hz, float at, float gain, float ring = 0.5f)
    {
        b.Add(new Tone { frequency = hz, duration = ring, envelope = Envelope.Percussive(ring) }, at, gain);
        b.Add(new Tone { frequency = hz * 2.0f, duration = ring * 0.5f, envelope = Envelope.Percussive(ring * 0.5f) }, at, gain * 0.3f);
        b.Add(new Tone { frequency = hz * 3.01f, duration = ring * 0.25f, envelope = Envelope.Percussive(ring * 0.25f) }, at, gain * 0.12f);
    }

    private static Tone Noise(float seconds, float lowPass, float highPass = 0f, int seed = 1, float attack = 0.001f) => new()
    {
        wave = Waveform.Noise, frequency = 0f, seed = seed, duration = seconds,
        envelope = new Envelope(attack, seconds, 0f, 0.01f), lowPass = lowPass, highPass = highPass,
    };

    /// <summary>A soft low thump: a sine dropping in pitch.</summary>
    private static Tone Thump(float from, float to, float seconds) => new()
    {
        frequency = from, slideTo = to, slideTime = seconds * 0.7f, duration = seconds, envelope = Envelope.Percussive(seconds),
    };

    /// <summary>Quick notes in a row, the last one held: the shape of most jingles here.</summary>
    private static SoundBuffer Run(Waveform wave, float step, float last, float duty, params string[] notes)
    {
        var b = Buffer(step * (notes.Length - 1) + last + 0.12f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool final = i == notes.Length - 1;
            float hold = final ? last : step * 0.85f;
            var tone = wave == Waveform.Square
                ? Square(N(notes[i]), hold, duty, final ? 0.08f : 0.02f)
                : Soft(wave, N(notes[i]), hold, final ? 0.1f : 0.03f);
            b.Add(tone, i * step, final ? 0.9f : 0.75f);
        }
        return b;
    }

    /// <summary>Cuts the silence after the last audible sample (buffers are sized generously while composing).</summary>
    private static SoundBuffer Trim(SoundBuffer b)
    {
        var data = b.Samples;
        float floor = b.Peak() * 0.0005f; // about -66 dB below the peak
        int last = data.Length - 1;
        while (last > 0 && MathF.Abs(data[last]) <= floor) last--;
        int frames = Math.Min(b.frames, last / b.channels + 1 + Rate / 100);
        if (frames >= b.frames) return b;
        var trimmed = new SoundBuffer(frames, b.sampleRate, b.channels);
        trimmed.Add(b);
        return trimmed;
    }

    /// <summary>Runs samples through a band-pass (used for vowel formants and hollow knocks).</summary>
    private static float[] BandPass(float[] samples, float centre, float q)
    {
        var f = new BiquadFilter(BiquadType.BandPass, centre, Rate, q);
        var output = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) output[i] = f.Process(samples[i]);
        return output;
    }
}
