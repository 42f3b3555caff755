using Handheld.Engine.Audio;

namespace Handheld.Content.Toolkit;

/// <summary>
/// A mixing buffer of interleaved float samples: layer tones and other sounds at time offsets, filter, then turn
/// it into an <see cref="AudioClip"/> with a normalised peak and short fades (or seamless, for loops).
/// </summary>
public sealed class SoundBuffer
{
    private readonly float[] data;

    public SoundBuffer(int frames, int sampleRate = Synth.DefaultSampleRate, int channels = 1)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Use a sample rate of 8 to 192 kHz.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo.");
        this.frames = frames;
        this.sampleRate = sampleRate;
        this.channels = channels;
        data = new float[frames * channels];
    }

    /// <summary>A silent buffer <paramref name="seconds"/> long (rounded to whole frames).</summary>
    public static SoundBuffer Seconds(float seconds, int sampleRate = Synth.DefaultSampleRate, int channels = 1) =>
        new((int)MathF.Round(MathF.Max(0f, seconds) * sampleRate), sampleRate, channels);

    /// <summary>Frames (samples per channel).</summary>
    public int frames { get; }
    public int sampleRate { get; }
    public int channels { get; }
    public float duration => frames / (float)sampleRate;

    /// <summary>Interleaved samples.</summary>
    public Span<float> Samples => data;

    /// <summary>Mixes mono <paramref name="source"/> in from <paramref name="atSeconds"/>; what runs past the end is cut.</summary>
    public void Add(ReadOnlySpan<float> source, float atSeconds = 0f, float gain = 1f, float pan = 0f) =>
        Mix(source, (int)MathF.Round(atSeconds * sampleRate), gain, pan, wrap: false);

    /// <summary>Renders <paramref name="tone"/> at this buffer's rate and mixes it in from <paramref name="atSeconds"/>.</summary>
    public void Add(Tone tone, float atSeconds = 0f, float gain = 1f, float pan = 0f) =>
        Add(Synth.Render(tone, sampleRate), atSeconds, gain, pan);

    /// <summary>Mixes another mono or stereo buffer of the same rate in from <paramref name="atSeconds"/>.</summary>
    public void Add(SoundBuffer other, float atSeconds = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.sampleRate != sampleRate) throw new ArgumentException("Sample rates differ.", nameof(other));
        int start = (int)MathF.Round(atSeconds * sampleRate);
        for (int f = 0; f < other.frames; f++)
        {
            int dst = start + f;
            if (dst < 0) continue;
            if (dst >= frames) break;
            for (int c = 0; c < channels; c++)
            {
                float v = other.channels == 1 ? other.data[f] : channels == 1
                    ? 0.5f * (other.data[f * 2] + other.data[f * 2 + 1])
                    : other.data[f * 2 + c];
                data[dst * channels + c] += v * gain;
            }
        }
    }

    /// <summary>
    /// Mixes mono <paramref name="source"/> in from frame <paramref name="atFrame"/>. With <paramref name="wrap"/>, what
    /// runs past the end continues from the start, so a loop's tails ring into its beginning seamlessly.
    /// Pan (-1 left .. 1 right) is equal-power on stereo buffers.
    /// </summary>
    public void Mix(ReadOnlySpan<float> source, int atFrame, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        if (frames == 0) return;
        float gl = gain, gr = gain;
        if (channels == 2)
        {
            float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            gl = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
            gr = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        }
        for (int i = 0; i < source.Length; i++)
        {
            int f = atFrame + i;
            if (wrap) { f %= frames; if (f < 0) f += frames; }
            else if (f < 0) continue;
            else if (f >= frames) break;
            if (channels == 1) data[f] += source[i] * gl;
            else
            {
                data[f * 2] += source[i] * gl;
                data[f * 2 + 1] += source[i] * gr;
            }
        }
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float v in data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales so the peak sits at <paramref name="peakDb"/> dBFS; silence stays silent.</summary>
    public void Normalize(float peakDb = Synth.DefaultPeakDb) => NormalizeTo(Synth.DbToGain(peakDb));

    /// <summary>Scales so the peak is <paramref name="peak"/> (linear).</summary>
    public void NormalizeTo(float peak)
    {
        float current = Peak();
        if (current <= 1e-9f) return;
        float k = peak / current;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
    }

    /// <summary>Linear fades: the first and last samples become exactly 0.</summary>
    public void Fade(float inSeconds, float outSeconds)
    {
        int nIn = Math.Min(frames, (int)MathF.Ceiling(MathF.Max(0f, inSeconds) * sampleRate));
        int nOut = Math.Min(frames, (int)MathF.Ceiling(MathF.Max(0f, outSeconds) * sampleRate));
        for (int f = 0; f < nIn; f++) ScaleFrame(f, f / (float)nIn);
        for (int k = 0; k < nOut; k++) ScaleFrame(frames - 1 - k, k / (float)nOut);
    }

    /// <summary>Runs every channel through a one-pole low-pass.</summary>
    public void LowPass(float cutoff) => Filter(cutoff, highPass: false);

    /// <summary>Runs every channel through a one-pole high-pass (removes rumble and offset).</summary>
    public void HighPass(float cutoff) => Filter(cutoff, highPass: true);

    /// <summary>A one-shot clip: fades, then the peak normalised to <paramref name="peakDb"/> dBFS.</summary>
    public AudioClip ToClip(string name, float peakDb = Synth.DefaultPeakDb, float fadeIn = Synth.DefaultFadeIn, float fadeOut = Synth.DefaultFadeOut)
    {
        Fade(fadeIn, fadeOut);
        Normalize(peakDb);
        return Export(name);
    }

    /// <summary>A loop clip: normalised, no fades, so the end joins the start without a gap.</summary>
    public AudioClip ToLoopClip(string name, float peakDb = Synth.DefaultPeakDb)
    {
        Normalize(peakDb);
        return Export(name);
    }

    private AudioClip Export(string name)
    {
        var clip = AudioClip.Create(name, frames, channels, sampleRate);
        clip.SetData(data);
        return clip;
    }

    private void ScaleFrame(int f, float k)
    {
        for (int c = 0; c < channels; c++) data[f * channels + c] *= k;
    }

    private void Filter(float cutoff, bool highPass)
    {
        for (int c = 0; c < channels; c++)
        {
            var filter = new OnePoleFilter(cutoff, sampleRate, highPass);
            for (int f = 0; f < frames; f++) data[f * channels + c] = filter.Process(data[f * channels + c]);
        }
    }
}
