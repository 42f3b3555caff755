/*
 * Drives the hub's vibration manager with a recording haptics service, so a test can compare what
 * was felt as a list of strings. The recorder is installed before the hub boots and removed again
 * in Dispose. Repeats are throttled through entries in _vibrations: presets use their name, a dash
 * and the caller's key, while constant vibrations use the key alone. Tests step the game clock to
 * get past an interval.
 */
using Handheld.Engine.Services;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class VibrationTests : GameTest
{
    private readonly RecordingHaptics haptics = new();
    private readonly VibrationManager vibration;

    public VibrationTests()
    {
        Services.Haptics = haptics;
        OVBootstrapper.ExecuteOVManager();
        vibration = Hub.vibrationManager;
    }

    public override void Dispose()
    {
        // The service is static and would otherwise outlive this test, so it is put back before
        // the runtime is torn down.
        Services.Haptics = null!; // back to the desktop stand-in
        base.Dispose();
    }

    /// <summary>What was felt, by preset name ("Constant a f d" for a constant vibration).</summary>
    private List<string> Played => haptics.Played.Select(p => p.Preset?.ToString()
        ?? FormattableString.Invariant($"Constant {p.Amplitude} {p.Frequency} {p.Duration}")).ToList();

    [Fact]
    public void Every_preset_plays_under_its_own_key_prefix()
    {
        vibration.Selection();
        vibration.Success();
        vibration.Warning();
        vibration.Failure();
        vibration.LightImpact();
        vibration.MediumImpact();
        vibration.HeavyImpact();
        vibration.RigidImpact(0.03f, "CartridgeLatch");
        vibration.SoftImpact(0.03f, "ConsoleAction1");
        Assert.Equal(new[] { "Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact", "RigidImpact", "SoftImpact" }, Played);
        Assert.Contains("RigidImpact-CartridgeLatch", vibration._vibrations.Keys);
        Assert.Contains("SoftImpact-ConsoleAction1", vibration._vibrations.Keys);
        // Without a caller's key the dash still ends the entry's name.
        Assert.Contains("Selection-", vibration._vibrations.Keys);
    }

    [Fact]
    public void A_repeat_of_a_preset_and_key_inside_its_interval_is_dropped()
    {
        // Of these four calls only the second is dropped, because both its preset and its key
        // match an entry that is still waiting.
        vibration.SoftImpact(0.03f, "ConsoleDirection");
        vibration.SoftImpact(0.03f, "ConsoleDirection");
        vibration.SoftImpact(0.03f, "CartridgeDrawTick");  // another key
        vibration.LightImpact(0.03f, "ConsoleDirection");  // another preset, same key
        Assert.Equal(new[] { "SoftImpact", "SoftImpact", "LightImpact" }, Played);

        Step(2); // 1/30 s: at or past the interval
        vibration.SoftImpact(0.03f, "ConsoleDirection");
        Assert.Equal(4, Played.Count);
    }

    [Fact]
    public void The_interval_is_game_time_and_a_zero_interval_never_waits()
    {
        // With time standing still, 60 frames do not shorten the wait, so the second Stamp is
        // dropped. The two page pulses with interval 0 both play at the same instant.
        Time.timeScale = 0f;
        vibration.MediumImpact(0.5f, "Stamp");
        Step(60);
        vibration.MediumImpact(0.5f, "Stamp");
        vibration.LightImpact(0f, "FriendBookPage");
        vibration.LightImpact(0f, "FriendBookPage");
        Time.timeScale = 1f;
        Assert.Equal(new[] { "MediumImpact", "LightImpact", "LightImpact" }, Played);
    }

    [Fact]
    public void A_constant_vibration_uses_its_key_as_it_is()
    {
        vibration.CustomVibration(0.5f, 0.25f, 0.2f, 0.1f, "Rumble");
        // The different amplitude does not help: the key alone decides, so only the first pulse
        // with 0.5 is recorded.
        vibration.CustomVibration(0.9f, 0.25f, 0.2f, 0.1f, "Rumble");
        Assert.Equal(new[] { "Constant 0.5 0.25 0.2" }, Played);
        Assert.Contains("Rumble", vibration._vibrations.Keys);
    }

    [Theory]
    [InlineData(1f, "HeavyImpact")]
    [InlineData(0.67f, "HeavyImpact")]
    [InlineData(0.66f, "MediumImpact")]
    [InlineData(0.34f, "MediumImpact")]
    [InlineData(0.33f, "LightImpact")]
    [InlineData(0f, "LightImpact")]
    public void SmartImpact_picks_the_strength_by_thirds(float impact, string preset)
    {
        // The cases sit on either side of each third: 0.33 is light and 0.34 medium, 0.66 is
        // medium and 0.67 heavy.
        vibration.SmartImpact(impact);
        Assert.Equal(new[] { preset }, Played);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Nothing_vibrates_unless_both_the_configuration_and_the_player_allow_it(bool offered, bool wanted)
    {
        Hub.ovConfig.Vibration = offered;
        Hub.dataManager.SetVibration(wanted);
        try
        {
            vibration.HeavyImpact();
            vibration.CustomVibration(1f, 1f, 1f);
            Assert.Empty(Played);
            Assert.Empty(vibration._vibrations); // a refused pulse leaves no interval behind
            Assert.False(vibration.CanVibrate());
        }
        finally { Hub.ovConfig.Vibration = true; } // the configuration is a shared asset
        // With the configuration back on, the player's choice alone decides. Only the first case,
        // where the player wants vibration, plays, and it does so at once because the refused
        // pulses started no wait.
        vibration.HeavyImpact();
        Assert.Equal(wanted ? 1 : 0, Played.Count);
    }
}
