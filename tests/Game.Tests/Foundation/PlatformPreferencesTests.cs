/*
 * Checks the preferences that OVDataManager keeps: sound switches, ad and level milestones, first
 * launch time, player sample and ad revenue. The constructor boots the hub, takes its data manager
 * and attaches a recording partner. A test then calls prefs and compares the values stored through
 * ADataManager with the events collected in partner.sent and analyticsEvents. xUnit builds a new
 * instance for each test, so this set-up runs every time.
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class PlatformPreferencesTests : GameTest
{
    private readonly OVDataManager prefs;
    private readonly RecordingPartner partner;

    public PlatformPreferencesTests()
    {
        // Has to come first: the two lines below read Hub.
        OVBootstrapper.ExecuteOVManager();
        prefs = Hub.dataManager;
        partner = RecordingPartner.Attach(Hub);
    }

    [Fact]
    public void A_zero_effects_volume_switches_effects_off_but_a_zero_music_volume_does_not()
    {
        Assert.True(prefs.GetSoundEffect());
        Assert.True(prefs.GetSoundMusic());
        // Volume and switch are stored apart. The effects getter looks at both, the music getter
        // only at its switch, so the same zero gives two different answers.
        prefs.SetSoundEffectVolume(0f);
        prefs.SetSoundMusicVolume(0f);
        Assert.False(prefs.GetSoundEffect());
        Assert.True(prefs.GetSoundMusic());
        Assert.Equal(1, ADataManager.GetInt(OVDataManager.SOUNDEFFECT, 1)); // the switch itself is untouched

        // Toggling negates what the getter says: at volume 0 it stores true.
        prefs.SetSoundEffect(false);
        prefs.ToggleSoundEffect();
        // Read from the store, because the getter would still answer false at volume 0 whatever
        // the switch holds.
        Assert.True(ADataManager.GetBool(OVDataManager.SOUNDEFFECT));
        prefs.ToggleSoundMusic();
        Assert.False(prefs.GetSoundMusic());
    }

    [Fact]
    public void The_tenth_interstitial_sends_its_milestone_once_ever()
    {
        for (int i = 0; i < 9; i++) prefs.IncrementInterstitialsNb();
        Assert.Empty(partner.sent);
        prefs.IncrementInterstitialsNb();
        Assert.Equal(new[] { "10_interstitials_watched" }, partner.sent);
        Assert.Equal(new[] { "ov_10_interstitials_watched" }, analyticsEvents);
        Assert.True(prefs.IsMmpEventSent("10_interstitials_watched"));

        // Winding the counter back to 9 makes the next call reach 10 again. The stored "sent"
        // mark, not the counter, has to hold the milestone back.
        ADataManager.SetInt(OVDataManager.INTERSTITIALS_NB, 9);
        prefs.IncrementInterstitialsNb();
        Assert.Single(partner.sent);
        Assert.Single(analyticsEvents);
    }

    [Fact]
    public void Rewarded_ads_send_milestones_at_2_5_and_7()
    {
        // Eight calls pass 2, 5 and 7 and go one beyond, which shows that the counter keeps
        // running after the last milestone.
        for (int i = 0; i < 8; i++) prefs.IncrementRewardedsNb();
        Assert.Equal(new[] { "2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched" }, partner.sent);
        Assert.Equal(8, prefs.GetRewardedsNb());
    }

    [Fact]
    public void Won_runs_send_the_level_milestone_once_and_every_run_reports_its_end()
    {
        prefs.IncrementLevelPlayed(4, true);
        Assert.Empty(partner.sent);
        // Level 5 is the milestone, but a lost run does not send it; only the first won run at
        // that level does.
        prefs.IncrementLevelPlayed(5, false);
        Assert.Empty(partner.sent);
        prefs.IncrementLevelPlayed(5, true);
        prefs.IncrementLevelPlayed(5, true);
        Assert.Equal(new[] { "5_level_reached" }, partner.sent);
        // Four runs give four ov_level_finished events. The milestone comes right after the end
        // event of the third run, and carries the "ov_" prefix here but not in partner.sent.
        Assert.Equal(new[] { "ov_level_finished", "ov_level_finished", "ov_5_level_reached", "ov_level_finished", "ov_level_finished" }, analyticsEvents);
    }

    [Fact]
    public void The_first_launch_time_is_stored_once()
    {
        int first = ADataManager.GetInt(OVDataManager.TIMESTAMP);
        // The stored value was taken at boot, a little before GetTimestamp is read here, so a
        // margin of 5 is allowed.
        Assert.InRange(first, prefs.GetTimestamp() - 5, prefs.GetTimestamp());
        // 1000 marks the stored time: a second manager that wrote its own start time would replace
        // it.
        ADataManager.SetInt(OVDataManager.TIMESTAMP, 1000);
        new SceneObject("second", typeof(OVDataManager));
        Assert.Equal(1000, ADataManager.GetInt(OVDataManager.TIMESTAMP));
        Assert.True(prefs.GetDiffTimestamp() > 0);
    }

    [Fact]
    public void Defaults_of_a_fresh_install()
    {
        Assert.True(prefs.GetVibration());
        Assert.Equal("EN", prefs.GetLanguage());
        Assert.True(prefs.HasLanguage()); // the hub stored the device language on this first launch
        // The hub's start-up draws the sample (its log line names it) in its first frame.
        Step();
        Assert.Contains(prefs.GetPlayerSample(), Hub.abTestingManager.GetABSamples());
        Assert.True(prefs.HasPlayerSample());
        Assert.False(prefs.GetDebugWindowOpened());
        Assert.Empty(prefs.GetSlatefernRevenue());
        Assert.Equal(1f, prefs.GetSoundMusicVolume());
    }

    [Fact]
    public void Samples_and_revenue_are_kept_and_an_unreadable_revenue_starts_empty()
    {
        prefs.SetPlayerSample("1-worldads");
        Assert.True(prefs.HasPlayerSample());
        prefs.DeletePlayerSample();
        Assert.False(prefs.HasPlayerSample());

        prefs.SetSlatefernRevenue(new Dictionary<string, double> { ["banner"] = 0.0125 });
        Assert.Equal(0.0125, prefs.GetSlatefernRevenue()["banner"]);
        // Writes cut-off JSON past the manager, so the versioned key from GetKey is needed. The
        // read then gives an empty dictionary and moves the raw text to the same key plus
        // ".damaged".
        Preferences.SetString(ADataManager.GetKey(OVDataManager.SLATEFERN_REVENUE), "{\"banner\":");
        Assert.Empty(prefs.GetSlatefernRevenue());
        Assert.Equal("{\"banner\":", Preferences.GetString(ADataManager.GetKey(OVDataManager.SLATEFERN_REVENUE) + ".damaged"));
    }
}
