using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>The town's usable props: a wooden creak, a lid's clatter, a switch click, a door chime and a can drop.</summary>
    private static void AddNeighborhood(Adder add)
    {
        add("Neighborhood_Creak", () =>
        {
            // A low saw sliding up, soft and filtered, with a slow wobble.
            var b = Buffer(0.42f);
            b.Add(new Tone { wave = Waveform.Saw, frequency = 150f, slideTo = 210f, slideTime = 0.3f, duration = 0.32f, envelope = new Envelope(0.03f, 0.2f, 0.5f, 0.08f), lowPass = 900f, vibratoRate = 23f, vibratoDepth = 0.6f, volume = 0.7f });
            return b;
        }, -4f);
        add("Neighborhood_Clatter", () =>
        {
            // Three quick knocks of filtered noise with a metal ring.
            var b = Buffer(0.36f);
            for (int i = 0; i < 3; i++)
            {
                b.Add(Noise(0.03f, 5200f, 700f, seed: 300 + i), i * 0.07f, 1f - i * 0.25f);
                b.Add(new Tone { wave = Waveform.Triangle, frequency = 620f + i * 90f, duration = 0.05f, envelope = Envelope.Percussive(0.1f) }, i * 0.07f, 0.35f);
            }
            return b;
        }, -3f);
        add("Neighborhood_Click", () =>
        {
            var b = Buffer(0.06f);
            b.Add(new Tone { wave = Waveform.Square, frequency = 1800f, slideTo = 900f, slideTime = 0.02f, duration = 0.02f, envelope = Envelope.Percussive(0.03f), lowPass = 6000f });
            return b;
        }, -6f);
        add("Neighborhood_Bell", () =>
        {
            // A two-tone door chime, each note with its octave.
            var b = Buffer(1.1f);
            b.Add(new Tone { wave = Waveform.Sine, frequency = N("E5"), duration = 0.5f, envelope = new Envelope(0.002f, 0.5f, 0f, 0.2f) });
            b.Add(new Tone { wave = Waveform.Sine, frequency = N("E6"), duration = 0.3f, envelope = new Envelope(0.002f, 0.3f, 0f, 0.1f) }, 0f, 0.25f);
            b.Add(new Tone { wave = Waveform.Sine, frequency = N("C5"), duration = 0.6f, envelope = new Envelope(0.002f, 0.6f, 0f, 0.2f) }, 0.38f);
            b.Add(new Tone { wave = Waveform.Sine, frequency = N("C6"), duration = 0.3f, envelope = new Envelope(0.002f, 0.3f, 0f, 0.1f) }, 0.38f, 0.25f);
            return b;
        }, -3f);
        add("Neighborhood_CanDrop", () =>
        {
            // A hollow thud, then a small metal bounce.
            var b = Buffer(0.5f);
            b.Add(Thump(140f, 70f, 0.14f));
            b.Add(Noise(0.02f, 6000f, 1500f, seed: 309), 0f, 0.5f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = 980f, duration = 0.04f, envelope = Envelope.Percussive(0.12f) }, 0.16f, 0.35f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = 1040f, duration = 0.03f, envelope = Envelope.Percussive(0.08f) }, 0.27f, 0.2f);
            return b;
        }, -3f);
    }
}
