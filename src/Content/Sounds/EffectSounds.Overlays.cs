/*
 * Builds the presentation overlays' cues and registers them by name through the `add` delegate.
 * Each factory returns one finished SoundBuffer: most of the recipes start from an empty Buffer
 * and layer tones, noises, thumps or bells into it, while Refresh_Target and Refresh2_Exit start
 * from the note sequence that Run returns. Layers line up only through their literal start times,
 * so retiming one can separate it from the sound it supports. Noise layers carry fixed seeds,
 * which keeps a cue the same each time it is built.
 */
using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>The presentation overlays' set: rounder sine and triangle tones, plucks and soft noises.</summary>
    private static void AddOverlays(Adder add)
    {
        add("Refresh_Bounce", () =>
        {
            // A rubbery "boing": up quickly, then a wobble back down.
            var b = Buffer(0.32f);
            b.Add(new Tone
            {
                frequency = 220f, slideTo = 520f, slideTime = 0.05f, duration = 0.18f,
                envelope = new Envelope(0.002f, 0.2f, 0.3f, 0.08f), vibratoRate = 18f, vibratoDepth = 1.2f, vibratoDelay = 0.05f,
            });
            b.Add(Soft(Waveform.Triangle, 440f, 0.04f, 0.04f), 0f, 0.3f);
            return b;
        });
        add("Refresh_Land", () =>
        {
            var b = Buffer(0.2f);
            b.Add(Thump(160f, 70f, 0.14f), 0f, 0.9f);
            b.Add(Noise(0.03f, 1800f, 200f, seed: 21), 0f, 0.35f);
            return b;
        }, -2f);
        add("Refresh_Miss", () =>
        {
            var b = Buffer(0.4f);
            b.Add(new Tone
            {
                wave = Waveform.Triangle, frequency = N("E4"), slideTo = N("A3"), slideTime = 0.22f, duration = 0.22f,
                envelope = new Envelope(0.004f, 0.2f, 0.6f, 0.1f), vibratoRate = 7f, vibratoDepth = 0.3f,
            });
            // Follows the triangle an octave lower, E3 to A2 beneath E4 to A3, with the same
            // slideTime so that both fall a fifth in parallel. The 900 Hz low-pass keeps the saw
            // from buzzing over the lead.
            b.Add(new Tone { wave = Waveform.Saw, frequency = N("E3"), slideTo = N("A2"), slideTime = 0.22f, duration = 0.2f, envelope = new Envelope(0.004f, 0.2f, 0.5f, 0.08f), lowPass = 900f }, 0f, 0.3f);
            return b;
        }, -2f);
        add("Refresh_Move", () =>
        {
            var b = Buffer(0.12f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = N("G5"), slideTo = N("C6"), slideTime = 0.03f, duration = 0.04f, envelope = Envelope.Percussive(0.08f) });
            b.Add(Noise(0.006f, 8000f, 3000f, seed: 4), 0f, 0.2f);
            return b;
        }, -3f);
        add("Refresh_Rescue", () =>
        {
            var b = Buffer(0.75f);
            // The bells enter 0.08 s apart while the earlier ones still ring, and the last is the
            // loudest and longest, so the rise ends on its strongest note.
            Bell(b, N("G5"), 0f, 0.7f, 0.35f);
            Bell(b, N("D6"), 0.08f, 0.7f, 0.35f);
            Bell(b, N("G6"), 0.16f, 0.8f, 0.5f);
            return b;
        });
        add("Refresh_Ring", () =>
        {
            // A bright ring chime; callers raise its pitch with the streak.
            var b = Buffer(0.8f);
            Bell(b, N("A5"), 0f, 0.6f, 0.6f);
            Bell(b, N("E6"), 0.05f, 0.5f, 0.6f);
            b.Add(new Tone { frequency = N("A6"), duration = 0.3f, envelope = Envelope.Percussive(0.3f), vibratoRate = 9f, vibratoDepth = 0.1f }, 0.05f, 0.2f);
            return b;
        });
        add("Refresh_Roll", () =>
        {
            // A block tumbling: a low knock with a rolling rattle.
            var b = Buffer(0.36f);
            for (int i = 0; i < 5; i++)
                b.Add(Noise(0.02f, 1200f, 150f, seed: 30 + i), i * 0.055f, 0.5f - i * 0.06f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = 110f, slideTo = 150f, duration = 0.26f, envelope = new Envelope(0.01f, 0.25f, 0.2f, 0.05f) }, 0f, 0.6f);
            return b;
        }, -3f);
        add("Refresh_Target", () =>
        {
            var b = Run(Waveform.Sine, 0.06f, 0.3f, 0.5f, "C6", "E6", "G6");
            // Three notes at 0.06 s steps put G6 at 0.12 s; the bell joins it there as the accent.
            Bell(b, N("C7"), 0.12f, 0.35f, 0.4f);
            return b;
        });

        add("Refresh2_Step", () =>
        {
            var b = Buffer(0.1f);
            b.Add(Noise(0.035f, 2200f, 250f, seed: 41), 0f, 0.8f);
            b.Add(Thump(120f, 80f, 0.05f), 0f, 0.5f);
            return b;
        }, -4f);
        add("Refresh2_Swing", () =>
        {
            var b = Buffer(0.28f);
            // The 0.06 s attack and the cutoff's move to 4500 Hz make the noise swell and brighten
            // like something passing through the air.
            b.Add(Noise(0.16f, 700f, 300f, seed: 43, attack: 0.06f) with { lowPassEnd = 4500f, resonance = 2f });
            return b;
        }, -3f);
        // Run already returns a complete buffer, so the lambda hands it straight back.
        add("Refresh2_Exit", () => Run(Waveform.Triangle, 0.07f, 0.22f, 0.5f, "G5", "C6", "E6"));
        add("Refresh2_Oops", () =>
        {
            // A comic falling "whoops".
            var b = Buffer(0.45f);
            b.Add(new Tone
            {
                wave = Waveform.Saw, frequency = N("A4"), slideTo = N("D4"), slideTime = 0.3f, duration = 0.3f,
                envelope = new Envelope(0.005f, 0.3f, 0.6f, 0.08f), lowPass = 1200f, lowPassEnd = 500f, resonance = 3f,
            });
            // A brief, steady A4 marks the starting pitch while the saw is already sliding down a
            // fifth to D4.
            b.Add(Soft(Waveform.Triangle, N("A4"), 0.06f, 0.03f), 0f, 0.4f);
            return b;
        }, -2f);
        add("Refresh2_Hammer", () =>
        {
            // A nail struck home: a sharp knock and a short metallic ring.
            var b = Buffer(0.45f);
            b.Add(Noise(0.02f, 8000f, 800f, seed: 45), 0f, 0.9f);
            b.Add(new Tone { frequency = 2350f, duration = 0.3f, envelope = Envelope.Percussive(0.3f) }, 0f, 0.35f);
            // The upper partial fades in 0.18 s against 0.3 s for the lower one, so the ring loses
            // its brightness first, as struck metal does.
            b.Add(new Tone { frequency = 3540f, duration = 0.18f, envelope = Envelope.Percussive(0.18f) }, 0f, 0.2f);
            b.Add(Thump(220f, 110f, 0.08f), 0f, 0.6f);
            return b;
        });
        add("Refresh2_Purr", () =>
        {
            // A cat's purr: soft low rumbles pulsing about 25 times a second.
            var b = Buffer(0.7f);
            for (int i = 0; i < 14; i++)
            {
                // Pulses start 0.042 s apart but last 0.03 s, and the gaps between them make the
                // flutter. The last starts at 13 * 0.042 = 0.546 s, well inside the 0.7 s buffer.
                float at = i * 0.042f;
                // Half a sine arch over the 14 pulses: about 0.11 at i = 0, 0.99 at i = 6 and 0.11
                // again at i = 13. The added 0.5 samples the middle of each step, so the first
                // pulse isn't silent and the shape stays symmetrical. Both layers are scaled by it
                // and fade together.
                float swell = MathF.Sin(MathF.PI * (i + 0.5f) / 14f);
                b.Add(Noise(0.03f, 350f, 40f, seed: 50 + i, attack: 0.01f), at, 0.8f * swell);
                b.Add(new Tone { frequency = 55f, duration = 0.03f, envelope = new Envelope(0.01f, 0.02f, 0f, 0.01f) }, at, 0.5f * swell);
            }
            return b;
        }, -4f);
    }
}
