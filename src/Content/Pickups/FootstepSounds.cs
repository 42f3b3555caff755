using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;
using Orvane;

namespace Handheld.Content.Pickups;

/// <summary>
/// The soft footsteps: three paving steps (a short, bright heel tap over a small thump) and three grass steps
/// (a dull, longer rustle), each variant with its own noise seed and a slightly different colour.
/// </summary>
public static class FootstepSounds
{
    public const int Variants = 3;

    /// <summary>The clip of variant <paramref name="index"/> (0 to 2) on paving or grass.</summary>
    public static AudioClip Make(bool grass, int index)
    {
        string path = CharacterSounds.ClipPath(grass ? CharacterSounds.GrassPrefix : CharacterSounds.PavingPrefix, index);
        string name = path[(path.LastIndexOf('/') + 1)..];
        var b = SoundBuffer.Seconds(grass ? 0.2f : 0.14f, AudioMixer.SampleRate);
        if (grass) Grass(b, index);
        else Paving(b, index);
        return b.ToClip(name, -3f, 0.001f, 0.02f);
    }

    private static void Paving(SoundBuffer b, int index)
    {
        float colour = 1f + 0.12f * (index - 1);
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 9000f * colour, duration = 0.01f,
            envelope = Envelope.Percussive(0.045f), highPass = 900f * colour, lowPass = 5200f * colour, seed = 11 + index,
        }, 0f, 0.8f);
        b.Add(new Tone
        {
            wave = Waveform.Sine, frequency = 140f * colour, slideTo = 80f, slideTime = 0.05f, duration = 0.01f,
            envelope = Envelope.Percussive(0.06f),
        }, 0.002f, 0.55f);
    }

    private static void Grass(SoundBuffer b, int index)
    {
        float colour = 1f + 0.1f * (index - 1);
        // Two brushes a few milliseconds apart: blades giving way under the sole.
        for (int i = 0; i < 2; i++)
            b.Add(new Tone
            {
                wave = Waveform.Noise, frequency = 5000f * colour, duration = 0.03f,
                envelope = new Envelope(0.012f, 0.08f, 0.2f, 0.05f), highPass = 400f, lowPass = 2400f * colour, lowPassEnd = 1200f,
                seed = 31 + index * 7 + i,
            }, i * 0.028f, i == 0 ? 0.7f : 0.45f);
        b.Add(new Tone
        {
            wave = Waveform.Sine, frequency = 95f * colour, duration = 0.01f, envelope = Envelope.Percussive(0.05f),
        }, 0.004f, 0.25f);
    }
}
