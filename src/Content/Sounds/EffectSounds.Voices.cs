using Handheld.Content.Toolkit;

namespace Handheld.Content.Sounds;

public static partial class EffectSounds
{
    /// <summary>The friend book: paper, a rubber stamp, and the chimes of friendship.</summary>
    private static void AddFriendBook(Adder add)
    {
        add("FriendBook_Open", () =>
        {
            var b = Buffer(0.5f);
            b.Add(Noise(0.22f, 3500f, 700f, seed: 101, attack: 0.06f) with { lowPassEnd = 1500f }, 0f, 0.6f);
            b.Add(Thump(130f, 70f, 0.12f), 0.2f, 0.6f);
            b.Add(Noise(0.05f, 2500f, 400f, seed: 102), 0.2f, 0.3f);
            return b;
        }, -3f);
        add("FriendBook_Page", () =>
        {
            // A page turning: a quick papery swish that brightens, then settles.
            var b = Buffer(0.32f);
            b.Add(Noise(0.16f, 1500f, 900f, seed: 103, attack: 0.04f) with { lowPassEnd = 6500f, resonance = 1.2f }, 0f, 0.7f);
            b.Add(Noise(0.04f, 4000f, 1500f, seed: 104), 0.15f, 0.35f);
            return b;
        }, -4f);
        add("FriendBook_Close", () =>
        {
            var b = Buffer(0.4f);
            b.Add(Noise(0.08f, 3000f, 600f, seed: 105, attack: 0.03f), 0f, 0.4f);
            b.Add(Thump(150f, 55f, 0.2f), 0.07f, 1f);
            b.Add(Noise(0.04f, 1500f, 100f, seed: 106), 0.07f, 0.5f);
            return b;
        }, -2f);
        add("FriendBook_Stamp", () =>
        {
            // A rubber stamp: a short slap on paper over a soft thud.
            var b = Buffer(0.35f);
            b.Add(Thump(170f, 60f, 0.16f), 0f, 0.9f);
            b.Add(Noise(0.03f, 5000f, 500f, seed: 107), 0f, 0.7f);
            b.Add(new Tone { wave = Waveform.Noise, frequency = 0f, seed = 108, duration = 0.07f, envelope = Envelope.Percussive(0.07f), lowPass = 1800f, highPass = 300f }, 0.015f, 0.4f);
            return b;
        });
        add("FriendBook_Bff", () =>
        {
            // Best friends: the stamp, then a warm major chord and a sparkle.
            var b = Buffer(1.3f);
            b.Add(Thump(170f, 60f, 0.16f), 0f, 0.9f);
            b.Add(Noise(0.03f, 5000f, 500f, seed: 109), 0f, 0.6f);
            foreach (var note in new[] { "C5", "E5", "G5", "C6" })
                b.Add(new Tone { wave = Waveform.Triangle, frequency = N(note), duration = 0.6f, envelope = new Envelope(0.01f, 0.3f, 0.5f, 0.35f), vibratoRate = 5f, vibratoDepth = 0.1f, vibratoDelay = 0.2f }, 0.12f, 0.35f);
            string[] sparkle = { "G6", "C7", "E7", "G7" };
            for (int i = 0; i < sparkle.Length; i++) Bell(b, N(sparkle[i]), 0.2f + i * 0.06f, 0.3f, 0.4f);
            return b;
        });
        add("FriendBook_Progress", () =>
        {
            var b = Buffer(0.8f);
            Bell(b, N("E5"), 0f, 0.6f, 0.5f);
            Bell(b, N("A5"), 0.12f, 0.7f, 0.6f);
            return b;
        });
    }

    /// <summary>How many challenge calls, cheers and groans each voice set holds (the rivals pick one at random).</summary>
    public const int ChallengeVoices = 3, VictoryVoices = 4, DefeatVoices = 4;

    /// <summary>The rivals' two voice sets.</summary>
    public static readonly string[] VoiceSets = ["Man", "Woman"];

    /// <summary>
    /// The rivals' challenge calls, cheers and groans: cartoon gibberish made of sung syllables shaped by vowel
    /// formants, for a man and a woman ("Challenger" 1 to 3, "Victory" or "Defeat" 1 to 4, each after "Man" or "Woman").
    /// </summary>
    private static void AddVoices(Adder add)
    {
        foreach (var (who, pitch) in new[] { (VoiceSets[0], 135f), (VoiceSets[1], 245f) })
        {
            float f0 = pitch;
            for (int i = 1; i <= ChallengeVoices; i++)
            {
                int k = i;
                add("Challenger" + who + k, () => Challenge(k, f0), -2f);
            }
            for (int i = 1; i <= VictoryVoices; i++)
            {
                int k = i;
                add("Victory" + who + k, () => Cheer(k, f0), -2f);
            }
            for (int i = 1; i <= DefeatVoices; i++)
            {
                int k = i;
                add("Defeat" + who + k, () => Groan(k, f0), -2f);
            }
        }
    }

    /// <summary>A duel's call: short, bright and rising, a cheeky dare rather than a shout.</summary>
    private static SoundBuffer Challenge(int variant, float f0)
    {
        var b = Buffer(0.8f);
        switch (variant)
        {
            case 1: // "Hey!"
                b.Add(Noise(0.04f, 4500f, 1200f, seed: 121, attack: 0.005f), 0f, 0.1f);
                Syllable(b, 0.02f, 0.22f, f0 * 1.3f, f0 * 1.75f, VowelE, 1f);
                break;
            case 2: // "Let's go!"
                Syllable(b, 0f, 0.12f, f0 * 1.35f, f0 * 1.4f, VowelE, 0.9f);
                b.Add(Noise(0.05f, 9000f, 4000f, seed: 122), 0.1f, 0.12f);
                Syllable(b, 0.17f, 0.3f, f0 * 1.5f, f0 * 1.85f, VowelO, 1f);
                break;
            default: // "Come on, come on!"
                for (int i = 0; i < 4; i++)
                    Syllable(b, i * 0.13f, 0.1f, f0 * (1.35f + 0.08f * i), f0 * (1.45f + 0.08f * i), i % 2 == 0 ? VowelU : VowelO, 0.85f);
                break;
        }
        return b;
    }

    /// <summary>Vowel formants (first, second) in Hz.</summary>
    private static readonly (float f1, float f2) VowelA = (800f, 1250f), VowelE = (500f, 1800f), VowelI = (320f, 2300f), VowelO = (480f, 850f), VowelU = (340f, 750f);

    /// <summary>One sung syllable: a buzzy source gliding between two pitches, through the formants of a vowel.</summary>
    private static void Syllable(SoundBuffer b, float at, float seconds, float fromHz, float toHz, (float f1, float f2) vowel, float gain, bool breathy = false)
    {
        var source = Synth.Render(new Tone
        {
            wave = Waveform.Saw, frequency = fromHz, slideTo = toHz, duration = seconds,
            envelope = new Envelope(0.02f, seconds * 0.3f, 0.8f, 0.06f), vibratoRate = 5.5f, vibratoDepth = 0.25f, vibratoDelay = 0.08f,
        }, Rate);
        var first = BandPass(source, vowel.f1, 4f);
        var second = BandPass(source, vowel.f2, 6f);
        for (int i = 0; i < first.Length; i++) first[i] = first[i] + 0.5f * second[i] + 0.04f * source[i];
        b.Add(first, at, gain);
        if (breathy) b.Add(Noise(0.05f, 3000f, 800f, seed: (int)fromHz, attack: 0.01f), at, 0.12f * gain);
    }

    private static SoundBuffer Cheer(int variant, float f0)
    {
        var b = Buffer(0.9f);
        switch (variant)
        {
            case 1: // "Yay!"
                Syllable(b, 0f, 0.38f, f0 * 1.1f, f0 * 1.6f, VowelA, 1f);
                break;
            case 2: // "Woo-hoo!"
                Syllable(b, 0f, 0.18f, f0 * 1.2f, f0 * 1.45f, VowelU, 1f);
                Syllable(b, 0.22f, 0.34f, f0 * 1.5f, f0 * 1.9f, VowelU, 1f, breathy: true);
                break;
            case 3: // "Yes! Yes!"
                Syllable(b, 0f, 0.14f, f0 * 1.4f, f0 * 1.5f, VowelE, 1f);
                Syllable(b, 0.2f, 0.22f, f0 * 1.6f, f0 * 1.8f, VowelE, 1f);
                b.Add(Noise(0.06f, 9000f, 4000f, seed: 111), 0.13f, 0.15f);
                b.Add(Noise(0.06f, 9000f, 4000f, seed: 112), 0.41f, 0.15f);
                break;
            default: // "Ha-ha-ha!"
                for (int i = 0; i < 3; i++)
                    Syllable(b, i * 0.15f, 0.11f, f0 * (1.7f - 0.1f * i), f0 * (1.6f - 0.1f * i), VowelA, 0.9f, breathy: true);
                break;
        }
        return b;
    }

    private static SoundBuffer Groan(int variant, float f0)
    {
        var b = Buffer(1f);
        switch (variant)
        {
            case 1: // "Aww..."
                Syllable(b, 0f, 0.6f, f0 * 1.15f, f0 * 0.75f, VowelA, 1f);
                break;
            case 2: // "Oh no!"
                Syllable(b, 0f, 0.2f, f0 * 1.2f, f0 * 1.1f, VowelO, 1f);
                Syllable(b, 0.26f, 0.4f, f0 * 1.15f, f0 * 0.8f, VowelO, 1f);
                break;
            case 3: // "Hmph."
                Syllable(b, 0f, 0.2f, f0 * 0.95f, f0 * 0.8f, VowelU, 1f, breathy: true);
                break;
            default: // "Nooo..."
                Syllable(b, 0f, 0.75f, f0 * 1.25f, f0 * 0.7f, VowelO, 1f);
                Syllable(b, 0f, 0.75f, f0 * 1.25f * 1.005f, f0 * 0.7f, VowelI, 0.15f);
                break;
        }
        return b;
    }
}
