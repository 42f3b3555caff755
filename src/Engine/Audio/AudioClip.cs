namespace Handheld.Engine.Audio;

/// <summary>
/// PCM audio held in memory as interleaved floats (-1..1). Clips are made by code (the synthesiser)
/// or loaded from WAV data; the mixer reads them directly.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        data = new float[lengthSamples * channels];
    }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => samples / (float)frequency;

    /// <summary>Clips live in memory from creation, so their data is always loaded.</summary>
    public AudioDataLoadState loadState => AudioDataLoadState.Loaded;

    /// <summary>Nothing to load: returns true (callers written for streamed clips can call it freely).</summary>
    public bool LoadAudioData() => true;

    /// <summary>The interleaved sample data; the mixer reads it in place.</summary>
    public ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency);

    /// <summary>Copies interleaved samples in, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples = 0)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start + interleaved.Length > data.Length) return false;
        interleaved.CopyTo(data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples = 0)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start + interleaved.Length > data.Length) return false;
        data.AsSpan(start, interleaved.Length).CopyTo(interleaved);
        return true;
    }
}
