/*
 * Builds the cues for menus, rewards, the console, duels, matchmaking and footsteps, and registers
 * them by name through the `add` delegate. Each factory fills one SoundBuffer and returns it.
 * Noise, Thump, Square and Soft make layers that b.Add mixes in at a start time and gain, whereas
 * Bell is given the buffer and writes its note there itself. Run returns a whole buffer, which is
 * either extended directly or mixed into another one. The footsteps come from a loop that passes a
 * variant number to Footstep.
 */
using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>Buttons, rewards, the console, the cartridge draw, the rival lock-on and footsteps.</summary>
    private static void AddInterface(Adder add)
    {
        add("UI_ButtonPop", () =>
        {
            var b = Buffer(0.12f);
            // The pitch triples, from 330 to 990 Hz, within 0.035 s, which is heard as a pop
            // rather than a note; the 4 ms noise adds the click.
            b.Add(new Tone { frequency = 330f, slideTo = 990f, slideTime = 0.035f, duration = 0.03f, envelope = Envelope.Percussive(0.07f) });
            b.Add(Noise(0.004f, 12000f, 3000f, seed: 61), 0f, 0.25f);
            return b;
        }, -2f);
        add("SelectShop", () =>
        {
            // A bright "ta-da" shimmer opening a shop.
            var b = Buffer(0.7f);
            b.Add(Noise(0.12f, 900f, 400f, seed: 62, attack: 0.05f) with { lowPassEnd = 7000f }, 0f, 0.25f);
            // Bells enter 0.06 s apart and ring on over one another, so the four notes of an A
            // major chord pile up into a shimmer.
            foreach (var (note, at) in new[] { ("E5", 0.04f), ("A5", 0.1f), ("C#6", 0.16f), ("E6", 0.22f) })
                Bell(b, N(note), at, 0.5f, 0.35f);
            return b;
        });
        add("SelectChallenge", () =>
        {
            // A punchy "you're on!": thump and a rising pair of pulses.
            var b = Buffer(0.45f);
            b.Add(Thump(150f, 50f, 0.18f), 0f, 0.8f);
            b.Add(Square(N("A4"), 0.07f, 0.25f, 0.02f), 0.02f, 0.5f);
            // The A4 ends at 0.09 s and this E5, a fifth higher, enters at 0.1 s. The triangle E4
            // shares its start and length an octave below, giving the thin pulse some body.
            b.Add(Square(N("E5"), 0.18f, 0.25f, 0.1f), 0.1f, 0.55f);
            b.Add(Soft(Waveform.Triangle, N("E4"), 0.18f, 0.1f), 0.1f, 0.4f);
            return b;
        });
        add("Candy", () =>
        {
            // Sweet and sparkly: a quick pickup with a glittering tail.
            var b = Buffer(0.6f);
            b.Add(Square(N("B5"), 0.05f, 0.25f, 0.01f), 0f, 0.5f);
            b.Add(Square(N("E6"), 0.12f, 0.25f, 0.15f, 0.4f), 0.05f, 0.55f);
            // These two bells repeat the pulses' B5 and E6 an octave higher, each a little after
            // its pulse, which makes the glittering tail.
            Bell(b, N("B6"), 0.07f, 0.35f, 0.35f);
            Bell(b, N("E7"), 0.13f, 0.25f, 0.3f);
            return b;
        });
        add("CardGame", () =>
        {
            // The cartridge clicking into the console and the console waking up.
            var b = Buffer(0.5f);
            b.Add(Noise(0.012f, 9000f, 1500f, seed: 63), 0f, 0.8f);
            b.Add(Thump(200f, 90f, 0.09f), 0f, 0.7f);
            b.Add(Noise(0.01f, 7000f, 1500f, seed: 64), 0.06f, 0.5f);
            // The whole run is mixed in as one layer at half gain. It waits until 0.14 s so that
            // both clicks, at 0 and 0.06 s, are heard first.
            b.Add(Run(Waveform.Square, 0.05f, 0.12f, 0.25f, "C5", "G5", "C6"), 0.14f, 0.5f);
            return b;
        });
        add("ConnectCard", () =>
        {
            var b = Buffer(0.5f);
            b.Add(Noise(0.01f, 9000f, 2000f, seed: 65), 0f, 0.7f);
            // Starting at 0.02 s and sliding for 0.12 s, the tone reaches C6 at 0.14 s, the moment
            // the G6 bell strikes. Keep the two times in step.
            b.Add(new Tone { wave = Waveform.Triangle, frequency = N("C5"), slideTo = N("C6"), slideTime = 0.12f, duration = 0.14f, envelope = new Envelope(0.004f, 0.14f, 0.5f, 0.06f) }, 0.02f, 0.6f);
            Bell(b, N("G6"), 0.14f, 0.5f, 0.3f);
            return b;
        });
        add("Console_Equip", () =>
        {
            var b = Buffer(0.5f);
            b.Add(Noise(0.012f, 8000f, 1200f, seed: 66), 0f, 0.7f);
            b.Add(Thump(170f, 100f, 0.07f), 0f, 0.5f);
            Bell(b, N("E6"), 0.05f, 0.5f, 0.3f);
            Bell(b, N("B6"), 0.11f, 0.5f, 0.35f);
            return b;
        });
        add("Console_Unlock", () =>
        {
            var b = Run(Waveform.Square, 0.05f, 0.3f, 0.25f, "C5", "E5", "G5", "C6", "E6", "G6");
            // Six notes at 0.05 s steps put the last one at 5 * 0.05 = 0.25 s, and the bell lands
            // on it. Adding or removing a note shifts that time.
            Bell(b, N("C7"), 0.25f, 0.35f, 0.6f);
            return b;
        });

        add("Duel_DrawStart", () =>
        {
            // The cards start to spin: a rising whoosh with a shimmer on top.
            var b = Buffer(0.6f);
            // The 0.2 s attack takes up more than half of the 0.35 s noise, so it swells instead
            // of striking; the triangle climbs its octave over the same 0.35 s.
            b.Add(Noise(0.35f, 400f, 150f, seed: 71, attack: 0.2f) with { lowPassEnd = 5000f, resonance = 1.8f }, 0f, 0.8f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = N("C5"), slideTo = N("C6"), slideTime = 0.35f, duration = 0.35f, envelope = new Envelope(0.1f, 0.3f, 0.5f, 0.1f), vibratoRate = 10f, vibratoDepth = 0.2f }, 0f, 0.35f);
            return b;
        }, -2f);
        add("Duel_DrawTick", () =>
        {
            // A light wooden tick, heard many times a second while the cards spin.
            var b = Buffer(0.05f);
            b.Add(new Tone { frequency = 1800f, duration = 0.02f, envelope = Envelope.Percussive(0.025f) }, 0f, 0.6f);
            b.Add(Noise(0.006f, 7000f, 2000f, seed: 72), 0f, 0.5f);
            return b;
        }, -3f);
        add("Duel_DrawStop", () =>
        {
            var b = Buffer(0.6f);
            b.Add(Thump(190f, 70f, 0.14f), 0f, 0.8f);
            b.Add(Noise(0.015f, 6000f, 800f, seed: 73), 0f, 0.5f);
            // Both bells start together at 0.03 s, just behind the thump, so they sound as one
            // chord, a fifth wide, with the upper note quieter.
            Bell(b, N("G5"), 0.03f, 0.5f, 0.45f);
            Bell(b, N("D6"), 0.03f, 0.3f, 0.45f);
            return b;
        });
        add("Duel_MysteryReveal", () =>
        {
            // A magical reveal: a soft swell and a sparkling arpeggio with a wobble.
            var b = Buffer(1.1f);
            b.Add(new Tone { wave = Waveform.Saw, frequency = N("A3"), duration = 0.5f, envelope = new Envelope(0.25f, 0.2f, 0.6f, 0.3f), lowPass = 900f, lowPassEnd = 2500f }, 0f, 0.25f);
            string[] notes = { "A5", "C#6", "E6", "A6", "C#7" };
            // Bells start every 0.07 s from 0.15 to 0.43 s. The wobbling E7 below enters at 0.5 s,
            // the next step of the same pattern, so a sixth note in the array would land on top of
            // it.
            for (int i = 0; i < notes.Length; i++) Bell(b, N(notes[i]), 0.15f + i * 0.07f, 0.45f, 0.5f);
            b.Add(new Tone { frequency = N("E7"), duration = 0.4f, envelope = Envelope.Percussive(0.4f), vibratoRate = 8f, vibratoDepth = 0.3f }, 0.5f, 0.2f);
            return b;
        });
        add("Matchmaking_Lock", () =>
        {
            // Target locked: two fast high beeps and a click.
            var b = Buffer(0.3f);
            b.Add(Square(N("E6"), 0.04f, 0.25f, 0.01f), 0f, 0.5f);
            b.Add(Square(N("B6"), 0.08f, 0.25f, 0.05f), 0.07f, 0.5f);
            // Shares its 0.07 s start with the second beep, so the click sharpens that beep's
            // onset.
            b.Add(Noise(0.008f, 9000f, 2500f, seed: 74), 0.07f, 0.4f);
            return b;
        }, -2f);
        add("Matchmaking_Brake", () =>
        {
            // A cartoon skid to a stop.
            var b = Buffer(0.55f);
            b.Add(Noise(0.4f, 3500f, 900f, seed: 75, attack: 0.01f) with { lowPassEnd = 1200f, resonance = 4f }, 0f, 0.7f);
            b.Add(new Tone { wave = Waveform.Saw, frequency = 900f, slideTo = 500f, slideTime = 0.4f, duration = 0.4f, envelope = new Envelope(0.01f, 0.35f, 0.4f, 0.05f), lowPass = 2500f }, 0f, 0.2f);
            // Lands at 0.38 s, overlapping the last 0.02 s of the skid so that there is no gap
            // before the stop.
            b.Add(Thump(140f, 60f, 0.12f), 0.38f, 0.7f);
            return b;
        }, -2f);

        for (int i = 1; i <= 4; i++)
        {
            // A `for` loop has a single `i` shared by all its passes. A factory that captured it
            // and ran after the loop would see 5, so each lambda captures its own copy.
            int k = i;
            add("Footstep_Concrete" + k, () => Footstep(k), -6f);
        }
    }

    /// <summary>A soft shoe on concrete; the four variants differ in brightness and weight.</summary>
    private static SoundBuffer Footstep(int variant)
    {
        var b = Buffer(0.1f);
        // Variants 1 to 4 give 2250, 2700, 3150 and 3600, while the thump's first argument rises
        // from 118 to 142. The seeds shift as well, so the noise itself differs between steps. A
        // fainter, duller scuff follows the first contact by 0.018 s.
        float bright = 1800f + 450f * variant;
        b.Add(Noise(0.03f, bright, 250f, seed: 80 + variant), 0f, 0.8f);
        b.Add(Noise(0.02f, bright * 0.7f, 300f, seed: 90 + variant), 0.018f, 0.35f);
        b.Add(Thump(110f + 8f * variant, 60f, 0.045f), 0f, 0.5f);
        return b;
    }
}
