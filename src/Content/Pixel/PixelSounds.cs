/*
 * Synthesises the pixel games' sound cues and returns them as named clips. All walks the names in
 * PixelCues.All and has Make pick a recipe for each one. A recipe opens a SoundBuffer a little
 * longer than its tones, adds one or more of them at a start time and level, and converts the sum
 * to a clip. Square and Noise supply the default tones, which recipes adjust using with
 * expressions. No state is kept between calls.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;

namespace Handheld.Content.Pixel;

/// <summary>The sixteen short chiptune cues of the pixel games: square waves and noise, a few tenths of a second each.</summary>
public static class PixelSounds
{
    /// <summary>
    /// Shared by all buffers here, so the cues have one sample rate.
    /// </summary>
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>Every cue by its effect name ("8bit_Correct", "Dedale_Step", ...), built fresh.</summary>
    public static Dictionary<string, AudioClip> All()
    {
        // Names match by exact, case-sensitive spelling, as in Make. A name that Make doesn't know
        // throws and no table is returned, so a new entry in PixelCues.All needs its own case
        // there.
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in Orvane.PixelCues.All) d[name] = Make(name);
        return d;
    }

    /// <summary>
    /// The name both selects the recipe and becomes the clip's name. Null or an unknown name
    /// reaches the last arm and throws ArgumentException.
    /// </summary>
    public static AudioClip Make(string name) => name switch
    {
        "8bit_Correct" => Notes(name, 0.09f, 0.25f, 0.14f, "E6", "B6"),
        "8bit_Incorrect" => Buzz(name),
        "Dedale_Step" => Step(name, 0.05f, 1400f, 160f),
        "Dedale_Wall" => Thud(name),
        "Dedale_Rock" => Rock(name),
        "Dedale_Exit" => Notes(name, 0.06f, 0.5f, 0.12f, "C5", "E5", "G5", "C6"),
        "Dedale_Slide" => Slide(name),
        "Dragon_Fire" => Fire(name),
        "Dragon_Hit" => Hit(name),
        "Dragon_Point" => Notes(name, 0.06f, 0.5f, 0.2f, "B5", "E6"),
        "Dragon_Switch" => Blip(name, 1250f, 0.035f, 0.25f),
        "Sprint_Tap" => Blip(name, 880f, 0.03f, 0.5f),
        "Sprint_Exhausted" => Exhausted(name),
        "Sprint_Warning" => Warning(name),
        "Sprint_Step" => Step(name, 0.035f, 900f, 0f),
        "Sprint_Point" => Notes(name, 0.055f, 0.5f, 0.14f, "C6", "E6", "G6"),
        _ => throw new ArgumentException($"No pixel cue named '{name}'.", nameof(name)),
    };

    /// <summary>
    /// A with expression that sets envelope replaces it as a whole, including the release passed
    /// here, so such recipes state all four values again.
    /// </summary>
    private static Tone Square(float hz, float seconds, float duty = 0.5f, float release = 0.02f) => new()
    {
        wave = Waveform.Square, frequency = hz, duty = duty, duration = seconds,
        envelope = new Envelope(0.001f, seconds, 0.55f, release), lowPass = 8000f,
    };

    /// <summary>
    /// The seed is fixed, and layered recipes pass their own so that the cues don't share one noise
    /// pattern with the default of 3.
    /// </summary>
    private static Tone Noise(float seconds, float lowPass, float highPass = 0f, int seed = 3) => new()
    {
        wave = Waveform.Noise, frequency = 0f, seed = seed, duration = seconds,
        envelope = Envelope.Percussive(seconds), lowPass = lowPass, highPass = highPass,
    };

    /// <summary>Quick ascending square notes, the last one held a little longer.</summary>
    private static AudioClip Notes(string name, float step, float duty, float last, params string[] notes)
    {
        // The last note starts after notes.Length - 1 steps, then come its own length and 0.03 s
        // of tail. For "8bit_Correct" that is 0.09 + 0.14 + 0.03 = 0.26 s.
        float total = step * (notes.Length - 1) + last + 0.03f;
        var b = SoundBuffer.Seconds(total, Rate);
        for (int i = 0; i < notes.Length; i++)
        {
            bool final = i == notes.Length - 1;
            // Earlier notes last nine tenths of a step, 0.054 s of 0.06, so that repeated attacks
            // stay distinct.
            var tone = Square(Note.Frequency(notes[i]), final ? last : step * 0.9f, duty);
            if (final) tone = tone with { envelope = new Envelope(0.001f, last, 0f, 0.02f) };
            b.Add(tone, i * step, 0.8f);
        }
        return b.ToClip(name);
    }

    private static AudioClip Blip(string name, float hz, float seconds, float duty)
    {
        // The extra 0.02 s leaves room for the 0.01 s release.
        var b = SoundBuffer.Seconds(seconds + 0.02f, Rate);
        b.Add(Square(hz, seconds, duty, 0.01f) with { envelope = new Envelope(0.001f, seconds, 0.2f, 0.01f) });
        return b.ToClip(name);
    }

    private static AudioClip Buzz(string name)
    {
        var b = SoundBuffer.Seconds(0.3f, Rate);
        b.Add(Square(196f, 0.1f, 0.25f) with { lowPass = 3000f }, 0f, 0.8f);
        // Starts 0.01 s after the first tone's 0.1 s and sinks from 147 to 130 Hz, so the cue
        // falls twice.
        b.Add(Square(147f, 0.14f, 0.25f) with { lowPass = 3000f, slideTo = 130f }, 0.11f, 0.8f);
        return b.ToClip(name);
    }

    private static AudioClip Step(string name, float seconds, float lowPass, float thump)
    {
        var b = SoundBuffer.Seconds(seconds + 0.02f, Rate);
        b.Add(Noise(seconds, lowPass, 120f), 0f, 0.8f);
        // A thump of 0 means noise only, as for "Sprint_Step". "Dedale_Step" adds a 160 Hz knock
        // for 0.6 of its length, 0.03 of 0.05 s.
        if (thump > 0f) b.Add(Square(thump, seconds * 0.6f, 0.5f, 0.01f) with { lowPass = 1200f, envelope = Envelope.Percussive(seconds * 0.6f) }, 0f, 0.5f);
        return b.ToClip(name);
    }

    private static AudioClip Thud(string name)
    {
        var b = SoundBuffer.Seconds(0.1f, Rate);
        b.Add(Square(120f, 0.06f, 0.5f) with { slideTo = 70f, lowPass = 900f, envelope = Envelope.Percussive(0.07f) });
        // The noise lasts half as long as the square, so it marks only the impact.
        b.Add(Noise(0.03f, 700f), 0f, 0.5f);
        return b.ToClip(name);
    }

    private static AudioClip Rock(string name)
    {
        var b = SoundBuffer.Seconds(0.42f, Rate);
        // The low-pass closes from 1800 to 200 Hz, so the rumble grows duller as it fades, over a
        // square that drops from 90 to 38 Hz.
        b.Add(Noise(0.36f, 1800f, 40f, 5) with { lowPassEnd = 200f }, 0f, 1f);
        b.Add(Square(90f, 0.2f, 0.5f) with { slideTo = 38f, lowPass = 600f, envelope = Envelope.Percussive(0.25f) }, 0f, 0.8f);
        return b.ToClip(name);
    }

    private static AudioClip Slide(string name)
    {
        var b = SoundBuffer.Seconds(0.48f, Rate);
        // Written out instead of using Noise because this sound swells, where Noise sets a
        // percussive envelope. The filter opens from 500 to 4000 Hz while the quiet square below
        // climbs an octave, 330 to 660 Hz.
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 0f, seed = 9, duration = 0.3f,
            envelope = new Envelope(0.18f, 0.1f, 0.5f, 0.16f), lowPass = 500f, lowPassEnd = 4000f, highPass = 200f,
        });
        b.Add(Square(330f, 0.36f, 0.125f) with { slideTo = 660f, lowPass = 2500f }, 0.02f, 0.2f);
        return b.ToClip(name);
    }

    private static AudioClip Fire(string name)
    {
        var b = SoundBuffer.Seconds(0.3f, Rate);
        // The noise darkens from 5000 to 900 Hz as the square falls from 620 to 160 Hz; both start
        // together.
        b.Add(Noise(0.26f, 5000f, 300f, 11) with { lowPassEnd = 900f }, 0f, 0.9f);
        b.Add(Square(620f, 0.2f, 0.25f) with { slideTo = 160f, lowPass = 4000f }, 0f, 0.45f);
        return b.ToClip(name);
    }

    private static AudioClip Hit(string name)
    {
        var b = SoundBuffer.Seconds(0.15f, Rate);
        // The 800 Hz high-pass keeps the noise out of the low range, which the falling square
        // fills.
        b.Add(Noise(0.08f, 6000f, 800f, 13), 0f, 0.9f);
        b.Add(Square(240f, 0.08f, 0.5f) with { slideTo = 110f, envelope = Envelope.Percussive(0.1f), lowPass = 2500f }, 0f, 0.6f);
        return b.ToClip(name);
    }

    private static AudioClip Exhausted(string name)
    {
        var b = SoundBuffer.Seconds(0.62f, Rate);
        // Falls two octaves, 440 to 110 Hz, in 0.5 s; with the 0.08 s release that makes 0.58 s,
        // inside the 0.62 s buffer.
        b.Add(Square(440f, 0.5f, 0.25f) with
        {
            slideTo = 110f, vibratoRate = 9f, vibratoDepth = 0.6f, lowPass = 3000f,
            envelope = new Envelope(0.005f, 0.2f, 0.7f, 0.08f),
        });
        return b.ToClip(name);
    }

    private static AudioClip Warning(string name)
    {
        var b = SoundBuffer.Seconds(0.26f, Rate);
        b.Add(Square(Note.Frequency("A5"), 0.07f, 0.5f, 0.01f), 0f, 0.7f);
        // Same beep again at 0.13 s; the first lasts 0.07 s, so about 0.06 s of near silence
        // separates them.
        b.Add(Square(Note.Frequency("A5"), 0.07f, 0.5f, 0.01f), 0.13f, 0.7f);
        return b.ToClip(name);
    }
}
