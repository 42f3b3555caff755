using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>The candy shop's purchase and the rate popup's star.</summary>
    private static void AddPublisher(Adder add)
    {
        add("Shop_Purchase", () =>
        {
            // A cash-register "ka-ching" that turns into a shower of sweets.
            var b = Buffer(0.9f);
            b.Add(Noise(0.02f, 8000f, 2500f, seed: 91), 0f, 0.5f);
            b.Add(Thump(180f, 80f, 0.08f), 0f, 0.5f);
            foreach (var (note, at) in new[] { ("G5", 0.05f), ("C6", 0.11f), ("E6", 0.17f), ("G6", 0.23f), ("C7", 0.31f) })
                Bell(b, N(note), at, 0.45f, 0.4f);
            b.Add(Square(N("C6"), 0.16f, 0.25f, 0.2f, 0.4f), 0.31f, 0.25f);
            return b;
        });
        add("Rate_Star", () =>
        {
            // A small twinkle; the popup raises its pitch star by star.
            var b = Buffer(0.4f);
            Bell(b, N("A6"), 0f, 0.5f, 0.3f);
            Bell(b, N("E7"), 0.05f, 0.3f, 0.25f);
            b.Add(Soft(Waveform.Triangle, N("A5"), 0.06f, 0.12f), 0f, 0.3f);
            return b;
        });
    }
}
