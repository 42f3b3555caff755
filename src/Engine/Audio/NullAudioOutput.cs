namespace Handheld.Engine.Audio;

/// <summary>
/// The output without a device (headless runs, CI, machines without sound): it mixes exactly as much audio as
/// each frame lasted, in blocks of <see cref="BlockFrames"/>, and throws it away, so play positions follow real
/// time and the last block can be read back. A frame longer than <see cref="MaxSecondsPerFrame"/> only mixes that
/// much, as a device would after a stall.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public const int BlockFrames = 1024;
    public const float MaxSecondsPerFrame = 1f;

    private readonly float[] buffer = new float[BlockFrames * AudioMixer.Channels];
    private double pendingFrames;
    private int lastFrames;

    public string name => "null";
    public bool isDevice => false;

    /// <summary>The last block mixed (interleaved stereo).</summary>
    public ReadOnlySpan<float> lastBlock => buffer.AsSpan(0, lastFrames * AudioMixer.Channels);

    public void Pump(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        pendingFrames += Math.Min(unscaledDeltaTime, MaxSecondsPerFrame) * (double)AudioMixer.SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            AudioMixer.Mix(buffer.AsSpan(0, n * AudioMixer.Channels));
            lastFrames = n;
            frames -= n;
        }
    }

    public void Dispose() { }
}
