namespace Handheld.Engine.Audio;

/// <summary>
/// Where mixed audio goes. The mixer calls <see cref="Pump"/> once at the end of every frame; the output pulls
/// as many frames as it needs through <see cref="AudioMixer.Mix"/>. Disposing closes whatever it opened.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short name for logs.</summary>
    string name { get; }

    /// <summary>True when the audio reaches a real device.</summary>
    bool isDevice { get; }

    /// <summary>Pulls mixed audio for a frame that lasted <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    void Pump(float unscaledDeltaTime);
}
