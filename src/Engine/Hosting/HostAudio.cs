namespace Handheld.Engine.Hosting;

/// <summary>
/// The one place where hosts start and stop sound output.
/// TODO(lead): hook the mixer here once it is on main: Open → AudioMixer.UseOutput(device ? the Raylib
/// stream output : a null output), Close → AudioMixer.Shutdown().
/// </summary>
internal static class HostAudio
{
    /// <param name="device">True for a real audio device (window host); false mixes into nothing (headless).</param>
    public static void Open(bool device) { }

    public static void Close() { }
}
