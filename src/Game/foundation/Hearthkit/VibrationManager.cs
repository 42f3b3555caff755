using Handheld.Engine.Services;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// Named haptic presets and constant vibrations through the platform's haptics, each refused for a while of game
/// time after it played under the same key. Nothing plays when the configuration offers no vibration or the player
/// switched it off.
/// </summary>
[ExecutionOrder(-15)]
public class VibrationManager : BaseManager
{
    public const float DEFAULT_DELTA = 0.03f;

    /// <summary>Key to the game time before which that key may not vibrate again.</summary>
    [NonSerialized] public readonly Dictionary<string, float> _vibrations = new(StringComparer.Ordinal);

    // Preset prefix + caller key, composed once: console input asks every frame while a pad is held.
    [NonSerialized] private readonly Dictionary<(string prefix, string key), string> _keys = new();

    private static readonly string vibrationKey = ADataManager.GetKey(OVDataManager.VIBRATION);

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.vibrationManager = this;
    }

    public virtual void Selection(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Selection, "Selection-", delta, key);
    public virtual void Success(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Success, "Success-", delta, key);
    public virtual void Warning(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Warning, "Warning-", delta, key);
    public virtual void Failure(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.Failure, "Failure-", delta, key);
    public virtual void LightImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.LightImpact, "LightImpact-", delta, key);
    public virtual void MediumImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.MediumImpact, "MediumImpact-", delta, key);
    public virtual void HeavyImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.HeavyImpact, "HeavyImpact-", delta, key);
    public virtual void RigidImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.RigidImpact, "RigidImpact-", delta, key);
    public virtual void SoftImpact(float delta = DEFAULT_DELTA, string key = "") => Preset(HapticPreset.SoftImpact, "SoftImpact-", delta, key);

    /// <summary>A constant vibration (amplitude and frequency 0 to 1, seconds) under <paramref name="key"/> as it is.</summary>
    public virtual void CustomVibration(float amplitude, float frequency, float duration, float delta = DEFAULT_DELTA, string key = "")
    {
        if (CanVibrate() && Allow(key ?? "", delta)) Services.Haptics.PlayConstant(amplitude, frequency, duration);
    }

    /// <summary>Heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta = DEFAULT_DELTA, string key = "")
    {
        if (impact > 0.66f) HeavyImpact(delta, key);
        else if (impact > 0.33f) MediumImpact(delta, key);
        else LightImpact(delta, key);
    }

    /// <summary>The configuration offers vibration and the player has it on.</summary>
    public bool CanVibrate() =>
        OVMANAGER && OVMANAGER.ovConfig && OVMANAGER.ovConfig.Vibration
        && Preferences.GetInt(vibrationKey, OVDataManager.DEFAULT_VIBRATION ? 1 : 0) == 1;

    private void Preset(HapticPreset preset, string prefix, float delta, string? key)
    {
        if (!CanVibrate()) return;
        key ??= "";
        if (!_keys.TryGetValue((prefix, key), out var full)) _keys[(prefix, key)] = full = prefix + key;
        if (Allow(full, delta)) Services.Haptics.Play(preset);
    }

    private bool Allow(string key, float delta)
    {
        float now = Time.time;
        if (_vibrations.TryGetValue(key, out float until) && now < until) return false;
        _vibrations[key] = now + delta;
        return true;
    }
}
