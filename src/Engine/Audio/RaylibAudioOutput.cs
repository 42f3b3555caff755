using Raylib_cs;

namespace Handheld.Engine.Audio;

/// <summary>
/// Plays the mix through one Raylib audio stream (48 kHz, 32-bit float, stereo) fed from the main thread.
/// The stream has two halves of <see cref="bufferFrames"/> frames; every frame, each half the device has finished
/// is refilled with a freshly mixed block. Latency is about two blocks (2048 frames: ~85 ms). The block must not
/// be smaller than the device period, or Raylib pads it with silence.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int DefaultBufferFrames = 2048;

    private readonly float[] buffer;
    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput(AudioStream stream, int frames)
    {
        this.stream = stream;
        bufferFrames = frames;
        buffer = new float[frames * AudioMixer.Channels];
        open = true;
    }

    public int bufferFrames { get; }
    public string name => "raylib";
    public bool isDevice => open;

    /// <summary>
    /// Opens the default audio device and a stream on it. When there is no device (or no native library),
    /// logs one warning and returns a <see cref="NullAudioOutput"/> instead, so the game runs on silently.
    /// </summary>
    public static IAudioOutput CreateOrFallback(int bufferFrames = DefaultBufferFrames)
    {
        bufferFrames = Math.Clamp(bufferFrames, 256, 16384);
        if (CertainlyNoDevice())
        {
            // Skips the sound libraries' own failure messages on machines without any sound path.
            Log.Warning("No audio device: sound is mixed but not played.");
            return new NullAudioOutput();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: sound is mixed but not played.");
                return new NullAudioOutput();
            }
            // The stream's block size is fixed when it is loaded, so it must be set first.
            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            var s = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The audio stream could not be opened: sound is mixed but not played.");
                return new NullAudioOutput();
            }
            Raylib.PlayAudioStream(s);
            return new RaylibAudioOutput(s, bufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("The native audio library is unavailable (" + e.GetType().Name + "): sound is mixed but not played.");
            return new NullAudioOutput();
        }
    }

    /// <summary>
    /// True on Linux when there is neither a sound card node nor a sound server to talk to. Anything else
    /// (other systems, a server socket, a remote server setting) goes to the device probe.
    /// </summary>
    private static bool CertainlyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return false;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Pump(float unscaledDeltaTime)
    {
        if (!open) return;
        // Both halves may be due after a stall; never more than that.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            AudioMixer.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, bufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
    }
}
