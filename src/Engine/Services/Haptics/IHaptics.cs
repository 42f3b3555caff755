namespace Handheld.Engine.Services;

/// <summary>The nine haptic presets of the haptics package.</summary>
public enum HapticPreset { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>One pulse: a preset, or a constant vibration (preset null) of an amplitude, frequency and duration.</summary>
public readonly record struct HapticPulse(HapticPreset? Preset, float Amplitude, float Frequency, float Duration, float Time);

/// <summary>Haptics: preset pulses and constant vibrations (amplitude and frequency 0 to 1, duration in seconds).</summary>
public interface IHaptics
{
    bool IsSupported { get; }
    void Play(HapticPreset preset);
    void PlayConstant(float amplitude, float frequency, float duration);
    IReadOnlyList<HapticPulse> Played { get; }
}

/// <summary>
/// Haptics with no motor: pulses are recorded (the last <see cref="Capacity"/>) and, in development builds
/// with <see cref="ShowPulses"/>, blink a dot in the window's corner.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    public const int Capacity = 512;

    private readonly List<HapticPulse> played = new();
    private readonly HapticPulseView? indicator;

    public RecordingHaptics(bool showPulses = false)
    {
#if DEBUG
        if (showPulses) indicator = new HapticPulseView();
#endif
    }

    public bool IsSupported => true;
    public IReadOnlyList<HapticPulse> Played => played;

    public void Play(HapticPreset preset)
    {
        var (amplitude, duration) = Shape(preset);
        Record(new HapticPulse(preset, amplitude, 0.5f, duration, Time.unscaledTime));
    }

    public void PlayConstant(float amplitude, float frequency, float duration) =>
        Record(new HapticPulse(null, Math.Clamp(amplitude, 0f, 1f), Math.Clamp(frequency, 0f, 1f), MathF.Max(0f, duration), Time.unscaledTime));

    /// <summary>Strength and length each preset stands for (what a motor would play).</summary>
    public static (float amplitude, float duration) Shape(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => (0.3f, 0.02f),
        HapticPreset.Success => (0.6f, 0.15f),
        HapticPreset.Warning => (0.7f, 0.2f),
        HapticPreset.Failure => (0.9f, 0.3f),
        HapticPreset.LightImpact => (0.35f, 0.04f),
        HapticPreset.MediumImpact => (0.6f, 0.06f),
        HapticPreset.HeavyImpact => (1f, 0.08f),
        HapticPreset.RigidImpact => (0.8f, 0.03f),
        _ => (0.45f, 0.07f),
    };

    private void Record(HapticPulse pulse)
    {
        if (played.Count == Capacity) played.RemoveAt(0);
        played.Add(pulse);
        indicator?.Pulse(pulse.Duration);
    }

    public void Clear() => played.Clear();
}
