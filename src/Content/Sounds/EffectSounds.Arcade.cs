/*
 * Builds the arcade cues by synthesis and registers them by name through the `add` delegate that
 * AddArcade receives. Each entry pairs a name with a factory, which gets a buffer from Buffer or
 * Run, mixes layers into it and returns it. A layer goes in through b.Add as a sound, a start time
 * in seconds and a gain. Start times are literals, so changing the length of one layer means
 * checking the others timed against it.
 */
using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>The arcade games' chiptune set: pulse waves and noise, short and bright ("8bit_Correct" and
    /// "8bit_Incorrect" are the pixel games' cues, shared by the arcade games).</summary>
    private static void AddArcade(Adder add)
    {
        add("8bit_Countdown", () =>
        {
            var b = Buffer(0.22f);
            b.Add(Square(N("A5"), 0.1f, 0.5f, 0.06f, 0.7f));
            return b;
        }, -2f);
        // Explosion takes no arguments, so the method itself serves as the factory. Slide needs
        // arguments, so the jump cues wrap it in a lambda.
        add("8bit_Explosion", Explosion);
        add("8bit_HitBaseball", HitBaseball);
        add("8bit_Item", () => Run(Waveform.Square, 0.045f, 0.14f, 0.5f, "C6", "E6", "G6", "C7"));
        add("8bit_Jump", () => Slide(260f, 700f, 0.16f, 0.5f));
        // Higher, quicker and thinner than the first jump: 420 to 1100 Hz in 0.12 s at a quarter
        // duty, against 260 to 700 Hz in 0.16 s at half duty.
        add("8bit_Jump2", () => Slide(420f, 1100f, 0.12f, 0.25f));
        add("8bit_Lift", Lift);
        add("8bit_Lose", Lose);
        add("8bit_Win", Win);
        add("8bit_Shoot", () =>
        {
            var b = Buffer(0.2f);
            b.Add(new Tone
            {
                wave = Waveform.Square, duty = 0.25f, frequency = 1600f, slideTo = 260f, slideTime = 0.14f, duration = 0.12f,
                envelope = new Envelope(0.001f, 0.12f, 0.4f, 0.05f), lowPass = 6000f,
            });
            return b;
        }, -2f);
        add("8bit_Slam", Slam);
        add("8bit_Swoosh", () =>
        {
            var b = Buffer(0.32f);
            // `with` copies the noise tone and changes only its filter, whose cutoff ends at 5000
            // Hz so the whoosh brightens as it passes.
            b.Add(Noise(0.22f, 600f, 200f, seed: 7, attack: 0.08f) with { lowPassEnd = 5000f, resonance = 2.5f });
            b.Add(new Tone { wave = Waveform.Triangle, frequency = 300f, slideTo = 900f, duration = 0.2f, envelope = new Envelope(0.05f, 0.15f, 0f, 0.05f) }, 0f, 0.25f);
            return b;
        }, -3f);
    }

    /// <summary>A springy upward slide, the classic jump.</summary>
    private static SoundBuffer Slide(float from, float to, float seconds, float duty)
    {
        // The extra 0.1 s leaves room for the envelope's 0.06 s tail after the slide, so a 0.16 s
        // jump gets a 0.26 s buffer.
        var b = Buffer(seconds + 0.1f);
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = duty, frequency = from, slideTo = to, slideTime = seconds,
            duration = seconds, envelope = new Envelope(0.003f, seconds, 0.5f, 0.06f), lowPass = 6000f,
        });
        return b;
    }

    /// <summary>
    /// The noise blast darkens as its cutoff closes to 250 Hz, while the thump carries the weight.
    /// Fixed seeds make the noise repeatable.
    /// </summary>
    private static SoundBuffer Explosion()
    {
        var b = Buffer(0.75f);
        b.Add(Noise(0.6f, 5000f, 40f, seed: 11) with { lowPassEnd = 250f, envelope = new Envelope(0.002f, 0.55f, 0f, 0.05f) });
        b.Add(Thump(120f, 35f, 0.45f), 0f, 0.8f);
        // Coarse "bit-crushed" crackle on top: noise that changes value 1,500 times a second.
        b.Add(new Tone { wave = Waveform.Noise, frequency = 1500f, seed = 12, duration = 0.25f, envelope = Envelope.Percussive(0.25f), lowPass = 3000f }, 0.02f, 0.35f);
        return b;
    }

    private static SoundBuffer HitBaseball()
    {
        var b = Buffer(0.4f);
        b.Add(Noise(0.025f, 9000f, 1500f, seed: 5), 0f, 0.9f);
        b.Add(new Tone { frequency = 1900f, slideTo = 1200f, duration = 0.05f, envelope = Envelope.Percussive(0.06f) }, 0f, 0.5f);
        // The one-octave rise starts at 0.03 s, just after the 0.025 s crack has ended, so the hit
        // is heard before the flight.
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = 0.25f, frequency = N("C6"), slideTo = N("C7"), slideTime = 0.2f, duration = 0.22f,
            envelope = new Envelope(0.005f, 0.2f, 0.3f, 0.06f), lowPass = 7000f,
        }, 0.03f, 0.4f);
        return b;
    }

    private static SoundBuffer Lift()
    {
        // A slow, effortful rise that ends on a bright ping.
        var b = Buffer(0.6f);
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = 0.3f, frequency = 180f, slideTo = 520f, slideTime = 0.4f, duration = 0.4f,
            envelope = new Envelope(0.01f, 0.4f, 0.7f, 0.04f), lowPass = 3000f, vibratoRate = 16f, vibratoDepth = 0.4f,
        }, 0f, 0.6f);
        // Starts at 0.4 s, exactly when the slide reaches 520 Hz; a change to slideTime has to
        // move this too.
        b.Add(Square(N("E6"), 0.08f, 0.25f, 0.08f), 0.4f, 0.5f);
        return b;
    }

    private static SoundBuffer Win()
    {
        var b = Run(Waveform.Square, 0.08f, 0.34f, 0.25f, "C5", "E5", "G5", "C6");
        // Bass notes fall on the melody's 0.08 s grid: 0, 0.16 and 0.24 s are its first, third and
        // fourth notes. The E4 below holds for 0.34 s, as long as the final C6.
        foreach (var (note, at) in new[] { ("C4", 0f), ("G4", 0.16f), ("C5", 0.24f) })
            b.Add(Soft(Waveform.Triangle, N(note), 0.08f, 0.04f), at, 0.45f);
        b.Add(Soft(Waveform.Triangle, N("E4"), 0.34f, 0.12f), 0.24f, 0.35f);
        return b;
    }

    private static SoundBuffer Lose()
    {
        var b = Buffer(0.95f);
        string[] notes = { "G5", "E5", "C5" };
        // Notes start at 0, 0.14 and 0.28 s and last 0.11 s, leaving short gaps. The drooping
        // note's 0.42 s is the next step, 3 * 0.14, so it must move if a note is added.
        for (int i = 0; i < notes.Length; i++) b.Add(Square(N(notes[i]), 0.11f, 0.5f, 0.03f), i * 0.14f, 0.6f);
        // The last note droops: the "wah-wah" ending.
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = 0.5f, frequency = N("B4"), slideTo = N("F4"), slideTime = 0.4f, duration = 0.4f,
            envelope = new Envelope(0.003f, 0.1f, 0.7f, 0.1f), lowPass = 5000f, vibratoRate = 6f, vibratoDepth = 0.3f, vibratoDelay = 0.1f,
        }, 0.42f, 0.6f);
        return b;
    }

    private static SoundBuffer Slam()
    {
        var b = Buffer(0.4f);
        b.Add(Thump(180f, 40f, 0.28f), 0f, 1f);
        b.Add(Noise(0.09f, 2500f, 80f, seed: 3), 0f, 0.55f);
        b.Add(Square(90f, 0.05f, 0.5f, 0.03f), 0f, 0.25f);
        return b;
    }
}
