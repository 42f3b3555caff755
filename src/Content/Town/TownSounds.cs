/*
 * Builds the town's ambience in code: each clip is computed from a written score or from filtered
 * noise and tones. One table maps a clip name to a lazy factory, and everything goes through it:
 * Register points resource paths at Get, Get opens the table entry, and Prewarm opens the same
 * entries on worker threads. Register and Prewarm can therefore run in either order, and Prewarm
 * is optional. The scores become clips through ToClip, while beds and one-shots fill a sample
 * buffer, with Noise as raw material and Loop closing the seam of the beds. Random generators,
 * filters and buffers are local to each noise builder, so those builders share no state when they
 * run in parallel.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;

namespace Handheld.Content.Town;

/// <summary>
/// The thirteen ambience clips under "Sounds/Neighborhood/": seamless beds (day, fountain, leaves), one-shots (birds,
/// traffic, courtyard, arcade) and five music loops. The radios' tracks run at 96 beats a minute from a beat at 0, so
/// a cabinet bouncing to the play position stays on the beat. Each is built once per process.
/// </summary>
public static class TownSounds
{
    /// <summary>
    /// Joined directly to the clip name in Register with no separator added, so the constant has to
    /// carry its own trailing slash.
    /// </summary>
    public const string Folder = Cobaltyard.ArcadeDistrict.NeighborhoodAmbience.ClipFolder;
    /// <summary>
    /// Frames per second of the beds and one-shots; the songs use the mixer's rate instead. Sample
    /// counts, filter cutoffs and buffers all derive from this one value, so noise filtered at
    /// another rate would land in the buffer with its cutoff shifted.
    /// </summary>
    private const int BedRate = 24000;

    /// <summary>
    /// Only delegates are stored here, so initialising the class synthesises nothing. ToDictionary
    /// wraps each factory in a Lazy and is given the ordinal comparer again because it does not
    /// inherit the source dictionary's. With ExecutionAndPublication one thread runs a factory
    /// while others asking for the same clip wait for it; if the factory throws, the exception is
    /// kept and thrown again on later requests.
    /// </summary>
    private static readonly Dictionary<string, Lazy<AudioClip>> clips = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        ["NeighborhoodDay"] = Day,
        ["Birds1"] = () => Birds("Birds1", 1, [(0f, 3300f, 4300f), (0.16f, 3400f, 4500f), (0.34f, 3800f, 3100f), (0.9f, 3300f, 4300f), (1.05f, 3500f, 4600f), (1.22f, 4200f, 3000f)]),
        ["Birds2"] = () => Birds("Birds2", 7, [(0f, 2500f, 2700f), (0.09f, 2500f, 2700f), (0.18f, 2500f, 2700f), (0.27f, 2500f, 2700f), (0.5f, 3600f, 2200f), (1.3f, 2800f, 3400f), (1.42f, 3400f, 2400f)]),
        ["HawaiianSummer"] = () => Hawaiian().ToClip("HawaiianSummer"),
        ["StreetBounce"] = () => Bounce().ToClip("StreetBounce"),
        ["WindowLatin"] = () => Latin().ToClip("WindowLatin"),
        ["CircusWaltz"] = () => Waltz().ToClip("CircusWaltz"),
        ["ClubFunk"] = () => Funk().ToClip("ClubFunk"),
        ["Traffic"] = Traffic,
        ["Fountain"] = Fountain,
        ["Leaves"] = Leaves,
        ["Courtyard"] = Courtyard,
        ["Arcade"] = Arcade,
    }.ToDictionary(p => p.Key, p => new Lazy<AudioClip>(p.Value, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>
    /// Names are case-sensitive, and an unknown one throws KeyNotFoundException. The first request
    /// for a clip pays for its synthesis on the calling thread, or waits if a worker has already
    /// started it.
    /// </summary>
    public static AudioClip Get(string name) => clips[name].Value;

    /// <summary>
    /// Passes a lambda rather than a clip, so synthesis is put off until the resource is asked for,
    /// and a path lookup ends in the same instance that Get returns.
    /// </summary>
    public static void Register()
    {
        foreach (var name in clips.Keys)
        {
            string n = name;
            Resources.Register(Folder + n, () => Get(n));
        }
    }

    /// <summary>Synthesises every clip on worker threads, so the map's first frame finds them made.</summary>
    public static void Prewarm()
    {
        // The tasks are not awaited, so this returns at once. A Get that arrives before a task
        // finishes blocks on the Lazy instead of building a second copy, and a failure in a task
        // surfaces at that clip's next Get.
        foreach (var lazy in clips.Values) Task.Run(() => _ = lazy.Value);
    }

    // ---- music: 96 bpm for the radios, four bars, seamless ----

    private static Song New(float tempo, int seed) => new(tempo, 4) { sampleRate = AudioMixer.SampleRate, stereo = true, peakDb = -3f, seed = seed };

    /// <summary>A sunny ukulele strum with a sliding bass and a bell tune in F.</summary>
    public static Song Hawaiian() => New(96f, 3).With(
        new(Instrument.Bass, "F2 . . . C3 . . . Bb2 . . . F2 . . . | D2 . . . A2 . . . G2 . . . C3 . . .", 0.85f, 0f, "Bass"),
        new(Instrument.Pluck,
            "F4+A4+C5 . F4+A4+C5 F4+A4+C5 . F4+A4+C5 . . Bb3+D4+F4 . Bb3+D4+F4 Bb3+D4+F4 . Bb3+D4+F4 . . | " +
            "D4+F4+A4 . D4+F4+A4 D4+F4+A4 . D4+F4+A4 . . C4+E4+G4 . C4+E4+G4 C4+E4+G4 . C4+E4+G4 . .", 0.32f, -0.3f, "Ukulele"),
        new(Instrument.Bell, "A5 . . C6 . . A5 . G5 . F5 . . . . . | F5 . . A5 . . D6 . C6 . . . E5 . . .", 0.4f, 0.3f, "Bells"),
        new(Instrument.HiHat, ". . x . . . x . . . x . . . x .", 0.18f, 0.2f, "Shaker"));

    /// <summary>A head-nodding courtside beat: boom-bap kit, a round bass and off-beat keys.</summary>
    public static Song Bounce() => New(96f, 5).With(
        new(Instrument.Kick, "x . . . . . . x x . . . . . . . | x . . . . . . x x . x . . . . .", 0.9f, 0f, "Kick"),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . . | . . . . x . . . . . . . x . . x", 0.5f, 0f, "Snare"),
        new(Instrument.HiHat, "x . x . x . x x x . x . x . x . | x . x . x . x x x . x . x x x .", 0.25f, 0.25f, "Hats"),
        new(Instrument.Bass, "E2 ~ . . . . . E2 G2 ~ . . A2 . . . | C3 ~ . . . . . C3 B2 ~ . . G2 . . .", 0.9f, 0f, "Bass"),
        new(Instrument.Pad, ". . E4+G4+B4 . . . E4+G4+B4 . . . E4+G4+B4 . . . E4+G4+B4 . | . . C4+E4+G4 . . . C4+E4+G4 . . . D4+F#4+A4 . . . D4+F#4+A4 .", 0.22f, -0.3f, "Keys"));

    /// <summary>A little bossa from an open window: clave, tumbao bass and nylon-string chords.</summary>
    public static Song Latin() => New(96f, 9).With(
        new(Instrument.Bass, "A2 . . E2 . . A2 . . . E2 . A2 . . . | D2 . . A2 . . D2 . . . A2 . E2 . . .", 0.85f, 0f, "Bass"),
        new(Instrument.Pluck,
            "A3+C4+E4+G4 . . A3+C4+E4+G4 . . A3+C4+E4+G4 . . A3+C4+E4+G4 . . A3+C4+E4+G4 . . . . | " +
            "D4+F4+A4+C5 . . D4+F4+A4+C5 . . D4+F4+A4+C5 . . E4+G#4+B4+D5 . . E4+G#4+B4+D5 . . . .", 0.3f, -0.25f, "Guitar"),
        new(Instrument.Lead, "E5 ~ . C5 . A4 . . C5 ~ . E5 . G5 ~ . | F5 ~ . D5 . A4 . . B4 ~ . D5 . E5 ~ .", 0.28f, 0.25f, "Flute"),
        new(Instrument.HiHat, "x . . x . . x . . . x . x . . . | x . . x . . x . . . x . x . . .", 0.3f, 0.35f, "Clave"));

    /// <summary>An oom-pah-pah waltz from the circus tent beyond the park.</summary>
    public static Song Waltz() => New(150f, 11).With(
        new(Instrument.Bass, "C2 . . . . . . . . . . . | G1 . . . . . . . . . . . | C2 . . . . . . . . . . . | G1 . . . . . . . . . . .", 0.85f, 0f, "Oom"),
        new(Instrument.Pluck, ". . . . E4+G4 . . . E4+G4 . . . | . . . . F4+B4 . . . F4+B4 . . . | . . . . E4+G4 . . . E4+G4 . . . | . . . . D4+F4+B4 . . . D4+F4+B4 . . .", 0.35f, -0.2f, "PahPah"),
        new(Instrument.Lead, "G5 ~ ~ ~ E5 ~ F5 ~ G5 ~ C6 ~ | B5 ~ ~ ~ A5 ~ G5 ~ F5 ~ D5 ~ | E5 ~ ~ ~ G5 ~ C6 ~ E6 ~ D6 ~ | C6 ~ B5 ~ A5 ~ G5 ~ F5 ~ D5 ~", 0.38f, 0.2f, "Calliope"));

    /// <summary>The club's funk: a syncopated slap bass, clipped chords and a tight kit.</summary>
    public static Song Funk() => New(108f, 13).With(
        new(Instrument.Bass, "E2 . E3 . . E2 . G2 . A2 . . E2 . D3 E3 | A2 . A3 . . A2 . C3 . D3 . . A2 . G3 A3", 0.95f, 0f, "Bass"),
        new(Instrument.Pluck, ". . E4+G4+B4+D5 . . . . E4+G4+B4+D5 . . E4+G4+B4+D5 . . . . . | . . A4+C5+E5+G5 . . . . A4+C5+E5+G5 . . A4+C5+E5+G5 . . . . .", 0.35f, -0.3f, "Stabs"),
        new(Instrument.Kick, "x . . . . . x . x . . . . . . . | x . . . . . x . x . . x . . . .", 0.85f, 0f, "Kick"),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . . | . . . . x . . . . . . . x . x .", 0.45f, 0f, "Snare"),
        new(Instrument.HiHat, "x x x x x x x x x x x x x x x x", 0.22f, 0.3f, "Hats"));

    // ---- beds and one-shots ----

    /// <summary>Mono noise through a filter; <paramref name="rate"/> frames a second.</summary>
    private static float[] Noise(int frames, int seed, BiquadType type, float cutoff, float q = 0.7071f, int rate = BedRate)
    {
        // A fixed seed gives the same noise on each run. Callers layering two noises pass
        // different seeds, because equal seeds would give both layers the same underlying samples.
        var random = new System.Random(seed);
        var filter = new BiquadFilter(type, cutoff, rate, q);
        var data = new float[frames];
        // Maps NextDouble's 0..1 to -1..1. The filter carries state from sample to sample, so the
        // samples must be produced in order and the filter not shared between layers.
        for (int i = 0; i < frames; i++) data[i] = filter.Process((float)(random.NextDouble() * 2.0 - 1.0));
        return data;
    }

    /// <summary>A loop of <paramref name="seconds"/> whose tail (the extra <paramref name="overlap"/>) crossfades into its head.</summary>
    private static AudioClip Loop(string name, float seconds, float overlap, Func<int, float[]> render, float peakDb = -4f)
    {
        // For a 12 s bed with 1 s of overlap this is 288,000 frames kept plus 24,000 rendered past
        // the end. The overlap must not exceed the length, or the crossfade would index beyond the
        // buffer, and render must return at least the sum of the two.
        int length = (int)(seconds * BedRate), extra = (int)(overlap * BedRate);
        var raw = render(length + extra);
        var buffer = new SoundBuffer(length, BedRate);
        var samples = buffer.Samples;
        for (int i = 0; i < length; i++) samples[i] = raw[i];
        for (int i = 0; i < extra; i++)
        {
            // At i = 0 the weight k is 0, so the loop opens on raw[length], the very sample that
            // follows its last one, raw[length - 1]; that is what hides the seam. By the end of
            // the overlap k is nearly 1 and the head has passed over to its own material.
            float k = i / (float)extra;
            samples[i] = raw[i] * k + raw[length + i] * (1f - k);
        }
        buffer.HighPass(30f);
        return buffer.ToLoopClip(name, peakDb);
    }

    private static AudioClip Day() => Loop("NeighborhoodDay", 12f, 1f, n =>
    {
        var hum = Noise(n, 21, BiquadType.LowPass, 320f);
        var air = Noise(n, 22, BiquadType.BandPass, 1400f, 0.5f);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)BedRate;
            // Moves between 0.10 and 1.00 every 6.5 s, so the airy layer fades without vanishing.
            // The period does not divide the 12 s loop; Loop's crossfade covers the mismatch.
            float swell = 0.55f + 0.45f * MathF.Sin(t * MathF.Tau / 6.5f);
            data[i] = 2.2f * hum[i] + 0.35f * air[i] * swell;
        }
        return data;
    });

    private static AudioClip Fountain() => Loop("Fountain", 6f, 0.5f, n =>
    {
        var splash = Noise(n, 31, BiquadType.BandPass, 2200f, 0.6f);
        var low = Noise(n, 32, BiquadType.LowPass, 600f);
        var random = new System.Random(33);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)BedRate;
            data[i] = splash[i] * (0.8f + 0.2f * MathF.Sin(t * 37f)) + 0.6f * low[i];
        }
        // Droplets: short rising blips on top of the rush.
        for (int d = 0; d < 40; d++)
        {
            // Stops 2,400 frames short of the end while a droplet lasts 960, so at + i stays
            // inside the data. Position and pitch are drawn from one generator, so changing the
            // order of the draws changes the whole pattern.
            int at = random.Next(n - BedRate / 10);
            float f0 = 900f + (float)random.NextDouble() * 1400f;
            int len = BedRate / 25;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)BedRate;
                // The phase contains 9000 t squared, so the pitch heard climbs at twice that rate:
                // a droplet starting at 900 Hz reaches about 1,620 Hz after its 40 ms. The linear
                // fade brings it to nearly zero at the end, avoiding a click.
                data[at + i] += 0.12f * MathF.Sin(MathF.Tau * (f0 + 9000f * t) * t) * (1f - i / (float)len);
            }
        }
        return data;
    });

    private static AudioClip Leaves() => Loop("Leaves", 8f, 1f, n =>
    {
        var rustle = Noise(n, 41, BiquadType.HighPass, 2400f);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)BedRate;
            // The two sines add up to at most 1, and negative sums are cut to 0, which leaves
            // lulls between gusts. The 0.15 added below keeps a faint rustle through those lulls.
            float gust = MathF.Max(0f, MathF.Sin(t * MathF.Tau / 4f) * 0.6f + MathF.Sin(t * MathF.Tau / 1.7f) * 0.4f);
            data[i] = rustle[i] * (0.15f + gust);
        }
        return data;
    }, -6f);

    /// <summary>
    /// Slide time equals duration, so the glide from one pitch to the other fills the whole note.
    /// </summary>
    private static Tone Chirp(float from, float to, float length) => new()
    {
        wave = Waveform.Sine, frequency = from, slideTo = to, slideTime = length, duration = length,
        envelope = new Envelope(0.005f, 0.03f, 0.7f, 0.02f), vibratoRate = 38f, vibratoDepth = 0.4f,
    };

    private static AudioClip Birds(string name, int seed, (float at, float from, float to)[] calls)
    {
        // Sized from the last call, so the list must be non-empty and in time order. Birds1 ends
        // with a call at 1.22 s and gets 1.62 s; a chirp lasts under 0.11 s, which leaves room
        // after it.
        var buffer = SoundBuffer.Seconds(calls[^1].at + 0.4f, BedRate);
        var random = new System.Random(seed);
        foreach (var (at, from, to) in calls)
            buffer.Add(Chirp(from, to, 0.07f + 0.04f * (float)random.NextDouble()), at, 0.8f);
        return buffer.ToClip(name, -3f);
    }

    private static AudioClip Traffic()
    {
        const float seconds = 6f;
        int n = (int)(seconds * BedRate);
        var tyres = Noise(n, 51, BiquadType.LowPass, 900f);
        var buffer = new SoundBuffer(n, BedRate);
        var samples = buffer.Samples;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)BedRate, u = t / seconds;
            // A bell curve over the clip: 1 at the middle and about 0.012 at either end, so the
            // car rises out of near silence and sinks back into it.
            float near = MathF.Exp(-MathF.Pow((u - 0.5f) * 4.2f, 2f)); // loudest half-way past
            // The base pitch steps from about 82.7 Hz to 73.3 Hz at the midpoint, like the Doppler
            // drop of a passing car, with a slow 6 Hz wobble on top.
            float pitch = 78f * (u < 0.5f ? 1.06f : 0.94f) + 6f * MathF.Sin(t * 3f);
            // Phase is accumulated rather than computed from t times pitch, so the step in pitch
            // bends the sawtooth without a jump in its waveform.
            phase += pitch / BedRate;
            float engine = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            samples[i] = near * (0.35f * engine + 1.6f * tyres[i]);
        }
        buffer.LowPass(1400f);
        return buffer.ToClip("Traffic", -3f, 0.05f, 0.2f);
    }

    private static AudioClip Courtyard()
    {
        const float seconds = 4f;
        int n = (int)(seconds * BedRate);
        var voices = Noise(n, 61, BiquadType.BandPass, 900f, 1.2f);
        var buffer = new SoundBuffer(n, BedRate);
        var samples = buffer.Samples;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)BedRate;
            // Far-off chatter: syllable-rate swells that come and go.
            float talk = MathF.Max(0f, MathF.Sin(t * MathF.Tau * 4.3f) * MathF.Sin(t * MathF.Tau * 0.6f));
            samples[i] = 1.4f * voices[i] * talk;
        }
        var bell = new Tone { wave = Waveform.Sine, frequency = 1320f, duration = 0.05f, envelope = new Envelope(0.001f, 0.6f, 0f, 0.2f) };
        // Six strokes from 0.3 s to 0.85 s alternate between two pitches; "with" copies the tone,
        // leaving the template as it was. They must be added after the loop above, which assigns
        // samples and would overwrite them.
        for (int k = 0; k < 6; k++) buffer.Add(bell with { frequency = k % 2 == 0 ? 1320f : 1180f }, 0.3f + k * 0.11f, 0.25f);
        return buffer.ToClip("Courtyard", -4f, 0.2f, 0.5f);
    }

    private static AudioClip Arcade()
    {
        var buffer = SoundBuffer.Seconds(2.4f, BedRate);
        float[] run = [523f, 659f, 784f, 1046f, 784f, 1046f, 1318f];
        // Notes start 0.08 s apart and last 0.07 s, so the seven stay separate and the last begins
        // at 0.48 s, well before the next sound at 0.9 s.
        for (int i = 0; i < run.Length; i++)
            buffer.Add(new Tone { wave = Waveform.Square, duty = 0.25f, frequency = run[i], duration = 0.07f, envelope = Envelope.Percussive(0.09f) }, i * 0.08f, 0.5f);
        // Slides up an octave in the first 0.08 s, then holds the upper pitch for the remaining
        // 0.04 s.
        buffer.Add(new Tone { wave = Waveform.Square, duty = 0.5f, frequency = 988f, slideTo = 1976f, slideTime = 0.08f, duration = 0.12f, envelope = Envelope.Percussive(0.2f) }, 0.9f, 0.5f);
        buffer.Add(new Tone { wave = Waveform.Triangle, frequency = 220f, slideTo = 110f, slideTime = 0.4f, duration = 0.4f, envelope = Envelope.Percussive(0.45f) }, 1.4f, 0.6f);
        for (int i = 0; i < 4; i++)
            buffer.Add(new Tone { wave = Waveform.Noise, frequency = 8000f, duration = 0.03f, envelope = Envelope.Percussive(0.04f), lowPass = 5000f }, 1.5f + i * 0.12f, 0.25f);
        return buffer.ToClip("Arcade", -4f);
    }
}
