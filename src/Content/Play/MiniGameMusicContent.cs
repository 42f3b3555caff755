using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// The round music "Sounds/MiniGameMusic": three looping layers (a funk groove, a chiptune run and a bouncy
/// bell tune), each a complete little band, of which a round plays one. The loops are synthesised once per
/// process and shared by every copy of the template.
/// </summary>
public static class MiniGameMusicContent
{
    private static readonly Lazy<AudioClip[]> clips = new(BuildClips, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AudioClip> Clips => clips.Value;

    public static SceneObject Build()
    {
        var root = new SceneObject("MiniGameMusic");
        var music = root.AddComponent<MiniGameMusic>();
        var layers = clips.Value;
        music.players = new AudioSource[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = new SceneObject("Layer " + layers[i].name, root.transform);
            var source = layer.AddComponent<AudioSource>();
            source.clip = layers[i];
            source.playOnAwake = false;
            source.loop = true;
            source.volume = 0f;
            source.spatialBlend = 0f;
            music.players[i] = source;
        }
        return root;
    }

    private static AudioClip[] BuildClips() => [Funk().ToClip("Funk"), Chip().ToClip("Chip"), Bounce().ToClip("Bounce")];

    // Four bars in E minor at 104 bpm: slap bass, clipped chords, a tight kit.
    private static Song Funk() => new Song(104f) { seed = 11, length = 64 }.With(
        new(Instrument.Kick, "x - - - - - x - x - - - - - - - | x - - - - - x - x - - x - - - -", 0.9f),
        new(Instrument.Snare, "- - - - x - - - - - - - x - - x", 0.55f),
        new(Instrument.HiHat, "x - x x x - x - x - x x x - x x", 0.35f),
        new(Instrument.Bass,
            "E2 - - E2 - - G2 - A2 - - A2 - G2 E2 - | E2 - - E2 - - G2 - B2 - A2 - G2 - E2 D2 | " +
            "C2 - - C2 - - E2 - G2 - - G2 - E2 C2 - | D2 - - D2 - - F#2 - A2 - - A2 - F#2 D2 -", 0.8f),
        new(Instrument.Pluck,
            "- - E4+G4+B4 - - - - - - - E4+G4+B4 - - - - - | - - E4+G4+B4 - - - - - - - E4+G4+B4 - - - E4+G4 - | " +
            "- - C4+E4+G4 - - - - - - - C4+E4+G4 - - - - - | - - D4+F#4+A4 - - - - - - - D4+F#4+A4 - - - D4+F#4 -", 0.35f),
        new(Instrument.Lead,
            "-*8 B4 ~ A4 G4 E4 ~ - - | -*8 D5 ~ B4 A4 G4 ~ - - | -*8 G4 ~ A4 B4 C5 ~ B4 ~ | A4 ~ F#4 ~ D4 ~ - - -*8", 0.3f));

    // Four bars in C major at 132 bpm: square-wave arpeggios over a bouncing bass.
    private static Song Chip() => new Song(132f) { seed = 23, length = 64 }.With(
        new(Instrument.Kick, "x - - - x - - - x - - - x - - -", 0.8f),
        new(Instrument.HiHat, "- - x - - - x - - - x - - - x x", 0.3f),
        new(Instrument.Snare, "- - - - x - - - - - - - x - - -", 0.45f),
        new(Instrument.Bass,
            "C3 - C3 - G2 - C3 - C3 - C3 - G2 - E3 - | A2 - A2 - E2 - A2 - A2 - A2 - E2 - C3 - | " +
            "F2 - F2 - C3 - F2 - F2 - F2 - C3 - A2 - | G2 - G2 - D3 - G2 - G2 - G2 - D3 - B2 -", 0.7f),
        new(Instrument.Pluck,
            "C5 E5 G5 E5 C5 E5 G5 C6 C5 E5 G5 E5 C5 E5 G5 C6 | A4 C5 E5 C5 A4 C5 E5 A5 A4 C5 E5 C5 A4 C5 E5 A5 | " +
            "F4 A4 C5 A4 F4 A4 C5 F5 F4 A4 C5 A4 F4 A4 C5 F5 | G4 B4 D5 B4 G4 B4 D5 G5 G4 B4 D5 B4 G4 B4 D5 G5", 0.28f),
        new(Instrument.Lead,
            "G5 ~ ~ E5 ~ ~ C5 ~ D5 ~ E5 ~ ~ ~ - - | A5 ~ ~ G5 ~ ~ E5 ~ C5 ~ D5 ~ ~ ~ - - | " +
            "F5 ~ ~ E5 ~ ~ C5 ~ A4 ~ C5 ~ ~ ~ - - | D5 ~ ~ E5 ~ ~ F5 ~ G5 ~ ~ ~ B4 ~ - -", 0.32f));

    // Four bars in F major at 116 bpm: bells and a plucked bass with a shuffle.
    private static Song Bounce() => new Song(116f) { seed = 37, length = 64 }.With(
        new(Instrument.Kick, "x - - x - - x - x - - x - - x -", 0.8f),
        new(Instrument.Snare, "- - - - x - - - - - - - x - x -", 0.45f),
        new(Instrument.HiHat, "x x - x x x - x x x - x x x - x", 0.28f),
        new(Instrument.Bass,
            "F2 - - F2 - - A2 - C3 - - A2 - - F2 - | Bb2 - - Bb2 - - D3 - F3 - - D3 - - Bb2 - | " +
            "C3 - - C3 - - E3 - G3 - - E3 - - C3 - | F2 - - F2 - - A2 - C3 - - C3 - E2 - -", 0.7f),
        new(Instrument.Bell,
            "A5 - C6 - A5 - F5 - G5 - A5 - - - - - | Bb5 - D6 - Bb5 - F5 - A5 - Bb5 - - - - - | " +
            "C6 - E6 - C6 - G5 - A5 - Bb5 - - - - - | A5 - G5 - F5 - E5 - F5 - - - - - - -", 0.3f),
        new(Instrument.Pad,
            "F4+A4+C5 ~*15 | Bb3+D4+F4 ~*15 | C4+E4+G4 ~*15 | F4+A4+C5 ~*15", 0.18f));
}
