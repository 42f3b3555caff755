using Handheld.Engine.Audio;

namespace Handheld.Engine.Hosting;

/// <summary>The one place where hosts start and stop sound output.</summary>
internal static class HostAudio
{
    /// <param name="device">
    /// True for the real audio device (the window host; without one the mixer falls back to silence with a
    /// warning); false mixes into nothing at the frame's pace (headless).
    /// </param>
    public static void Open(bool device)
    {
        if (device) AudioMixer.UseDeviceOutput();
        else AudioMixer.UseOutput(null);
    }

    public static void Close() => AudioMixer.Shutdown();
}
