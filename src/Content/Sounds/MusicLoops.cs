/*
 * Composes three background loops as step patterns and renders them to clips on demand.
 * SoundContent.Register walks Builders and registers each delegate under the music folder, so
 * nothing is rendered until a delegate is invoked, and invoking one twice renders twice. Each
 * delegate calls a song method, which starts from New and adds its tracks through With, and ToClip
 * then names the result after its key. Pitched patterns spell out four bars of 16 steps separated
 * by "|", while the drum patterns write a single bar of 16. Keep those counts when editing notes,
 * or the parts stop lining up.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;

namespace Handheld.Content.Sounds;

/// <summary>The music loops of "Sounds/Musics": light chiptune and funk, four bars each, seamless.</summary>
public static class MusicLoops
{
    /// <summary>
    /// The value serves as dictionary key, clip name and last part of the resource path, so
    /// changing it also changes the path callers must load. At tempo 104, four bars of four beats
    /// span 16 × 60 / 104, about 9.2 s.
    /// </summary>
    public const string ChipFunk = "ChipFunk";
    /// <summary>
    /// Keys compare ordinally, so "sunnytown" would not find this entry in Builders. At tempo 116
    /// the four bars span about 8.3 s.
    /// </summary>
    public const string SunnyTown = "SunnyTown";
    /// <summary>
    /// The fastest of the three: at tempo 150 a beat takes 0.4 s, so the 16 beats span 6.4 s.
    /// </summary>
    public const string ArcadeRush = "ArcadeRush";

    /// <summary>Every loop by name; each builder renders a fresh clip.</summary>
    public static readonly IReadOnlyDictionary<string, Func<AudioClip>> Builders = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
    {
        [ChipFunk] = () => Funk().ToClip(ChipFunk),
        [SunnyTown] = () => Town().ToClip(SunnyTown),
        [ArcadeRush] = () => Arcade().ToClip(ArcadeRush),
    };

    /// <summary>
    /// Holds the settings the songs share, so a change here reaches all three. The rate is the
    /// mixer's own, the same one EffectSounds uses. The peak of -3 dB is about 0.71 of full
    /// amplitude, lower than the -1 dB (about 0.89) that effects get by default.
    /// </summary>
    private static Song New(float tempo) => new(tempo, 4) { sampleRate = AudioMixer.SampleRate, stereo = true, peakDb = -3f };

    /// <summary>A laid-back funk groove over ii-V-I-VI in C: syncopated bass, off-beat stabs, a pulse-lead hook.</summary>
    public static Song Funk() => New(104f).With(
        new(Instrument.Bass,
            "D2 ~ . D3 . D2 . . F2 ~ . A2 . C3 A2 . | G2 ~ . G3 . G2 . . B2 ~ . D3 . F3 D3 . | " +
            "C2 ~ . C3 . C2 . . E2 ~ . G2 . B2 G2 . | A1 ~ . A2 . A1 . . C#2 ~ . E2 . G2 E2 .", 0.95f, 0f, "Bass"),
        new(Instrument.Pluck,
            ". . D4+F4+A4+C5 . . . D4+F4+A4+C5 . . . D4+F4+A4+C5 . . D4+F4+A4+C5 . . | " +
            ". . F4+B4+D5 . . . F4+B4+D5 . . . F4+B4+D5 . . F4+B4+D5 . . | " +
            ". . E4+G4+B4+D5 . . . E4+G4+B4+D5 . . . E4+G4+B4+D5 . . E4+G4+B4+D5 . . | " +
            ". . E4+G4+C#5 . . . E4+G4+C#5 . . . E4+G4+C#5 . . E4+G4+C#5 . .", 0.4f, -0.35f, "Stabs"),
        new(Instrument.Lead,
            "A5 ~ . C6 . A5 G5 . F5 ~ ~ . . . . . | G5 ~ . B5 . D6 . C6 B5 ~ . . . . . . | " +
            "E5 ~ . G5 . B5 . A5 G5 ~ . E5 . D5 . . | C#5 ~ . E5 . G5 . A5 ~ ~ ~ . . . . .", 0.42f, 0.25f, "Lead"),
        new(Instrument.Kick, "x . . . . . x . x . . . . . . .", 0.85f, 0f, "Kick"),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . .", 0.45f, 0f, "Snare"),
        new(Instrument.HiHat, "x . x x x . x . x . x x x . x x", 0.28f, 0.3f, "Hats"));

    /// <summary>A sunny walking tune in C: bouncing bass, a soft arpeggio and a singable lead.</summary>
    public static Song Town() => New(116f).With(
        new(Instrument.Bass,
            "C3 . . C3 . . G2 . C3 . . C3 . . G2 . | A2 . . A2 . . E2 . A2 . . A2 . . E2 . | " +
            "F2 . . F2 . . C3 . F2 . . F2 . . C3 . | G2 . . G2 . . D3 . G2 . . B2 . D3 . B2", 0.9f, 0f, "Bass"),
        new(Instrument.Pluck,
            "C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 E5 C5 E5 G5 E5 | A4 C5 E5 C5 A4 C5 E5 C5 A4 C5 E5 C5 A4 C5 E5 C5 | " +
            "F4 A4 C5 A4 F4 A4 C5 A4 F4 A4 C5 A4 F4 A4 C5 A4 | G4 B4 D5 B4 G4 B4 D5 B4 G4 B4 D5 B4 G4 B4 D5 B4", 0.22f, -0.4f, "Arpeggio"),
        new(Instrument.Lead,
            "E5 ~ G5 ~ C6 ~ ~ . B5 ~ G5 ~ E5 ~ ~ . | A5 ~ ~ . G5 ~ E5 ~ C5 ~ ~ . D5 ~ E5 ~ | " +
            "F5 ~ A5 ~ C6 ~ ~ . A5 ~ F5 ~ C5 ~ ~ . | D5 ~ G5 ~ B5 ~ ~ . A5 ~ G5 ~ F5 ~ D5 ~", 0.4f, 0.2f, "Lead"),
        new(Instrument.Kick, "x . . . . . . . x . . . . . . .", 0.75f, 0f, "Kick"),
        new(Instrument.Snare, ". . . . x . . . . . . . x . . .", 0.35f, 0f, "Snare"),
        new(Instrument.HiHat, ". . x . . . x . . . x . . . x .", 0.25f, 0.3f, "Hats"));

    /// <summary>A quick, driving arcade loop in A minor: octave bass, four-on-the-floor and a running lead.</summary>
    public static Song Arcade() => New(150f).With(
        new(Instrument.Bass,
            "A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . | F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 . | " +
            "C3 . C4 . C3 . C4 . C3 . C4 . C3 . C4 . | G2 . G3 . G2 . G3 . G2 . G3 . G2 . G3 .", 0.9f, 0f, "Bass"),
        new(Instrument.Lead,
            "A5 . C6 . E6 . C6 . A5 . E5 . A5 ~ ~ . | F5 . A5 . C6 . A5 . F5 . C5 . F5 ~ ~ . | " +
            "E5 . G5 . C6 . G5 . E5 . G5 . C6 ~ ~ . | D5 . G5 . B5 . D6 . B5 ~ G5 ~ B5 . D6 .", 0.4f, 0.15f, "Lead"),
        new(Instrument.Pad, "A3+C4+E4 ~*15 | F3+A3+C4 ~*15 | C4+E4+G4 ~*15 | G3+B3+D4 ~*15", 0.25f, -0.3f, "Pad"),
        new(Instrument.Kick, "x . . . x . . . x . . . x . . .", 0.8f, 0f, "Kick"),
        new(Instrument.Snare, ". . . . x . . . . . . . x . x .", 0.4f, 0f, "Snare"),
        new(Instrument.HiHat, "x . x . x . x . x . x . x . x .", 0.25f, 0.3f, "Hats"));
}
