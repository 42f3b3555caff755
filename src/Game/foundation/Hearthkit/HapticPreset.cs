namespace Orvane.Hearthkit;

/// <summary>The haptic presets the vibration manager plays.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>Where the vibration manager's pulses go: the platform's haptics.</summary>
public interface IHapticOutput
{
    void Play(HapticPreset preset);

    /// <summary>A constant vibration: amplitude and frequency 0 to 1, duration in seconds.</summary>
    void PlayConstant(float amplitude, float frequency, float duration);
}

/// <summary>No motor: pulses go nowhere.</summary>
public sealed class SilentHaptics : IHapticOutput
{
    public void Play(HapticPreset preset) { }

    public void PlayConstant(float amplitude, float frequency, float duration) { }
}
