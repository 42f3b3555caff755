/*
 * Checks that pausing a casual round stops the clock, takes the controls away and locks the
 * console buttons, and that resuming undoes all of it. Round puts the shared character, player and
 * hud straight into a playing state, so a test can call ui.Pause without launching a game. Other
 * tests combine the pause with a second holder of the time freeze, with quitting a duel or a
 * record run, and with leaving play. The last one leaves pausing aside: it launches a record from
 * the collection while HeldInterstitials, put in place of the ads manager, keeps each callback
 * until the test runs it.
 */
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface;

public sealed class PauseTests : CasualTest
{
    /// <summary>
    /// Sets by hand what Pause requires; a test that skips this stays in the exploring state, where
    /// Pause does nothing. The record flag picks a record run over a duel, which changes the key of
    /// the quit label and what Quit does.
    /// </summary>
    private void Round(bool record)
    {
        character.isHighscoring = record;
        character.isPlaying = true;
        player.IsControllable = true;
        player.consolebuttonLocked = false;
        hud.challenge!.SetActive(true);
        ui.SetExploration(false);
    }

    [Theory]
    [InlineData(false, CasualUIController.QuitDuelKey)]
    [InlineData(true, CasualUIController.QuitRecordKey)]
    public void Pause_freezes_the_round_and_the_controls_and_resume_gives_both_back(bool record, string quitKey)
    {
        Round(record);
        Step();
        Assert.True(ui.pause!.sceneObject.activeSelf);
        ui.Pause();
        Assert.True(ui.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(player.IsControllable);
        Assert.True(player.consolebuttonLocked);
        Assert.True(ui.pausePanel!.activeSelf);
        Assert.Equal(quitKey, ui.quit!.GetComponentInChildren<GameLocalizedLabel>(true)!.key);

        ui.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(player.IsControllable);
        Assert.False(player.consolebuttonLocked);
        Assert.False(ui.pausePanel.activeSelf);
    }

    [Theory]
    [InlineData("exploring")]
    [InlineData("club")]
    public void Pause_outside_a_round_or_in_a_club_session_does_nothing(string situation)
    {
        // The "exploring" case matches no branch and runs on the fixture's starting state. The
        // club case first sets up a round that could be paused, so only the active room can be
        // what stops the pause.
        if (situation == "club")
        {
            Round(false);
            SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>();
        }
        ui.Pause();
        Assert.False(ui.paused);
        Assert.Equal(1f, Time.timeScale);
        // Active is static and would outlive this test, so it is cleared for the tests that
        // follow.
        SalonRoom.Active = null;
    }

    [Fact]
    public void A_pause_under_an_ads_freeze_leaves_time_running_once_both_end_whatever_the_order()
    {
        var ad = new object();
        Round(false);
        // A freeze is held under a key object. The scale returns to 1 only when the last holder
        // lets go, so the pause and the ad are released in both orders below.
        Time.Freeze(ad);
        ui.Pause();
        Time.Unfreeze(ad);
        Assert.Equal(0f, Time.timeScale); // still paused
        ui.Resume();
        Assert.Equal(1f, Time.timeScale);

        Time.Freeze(ad);
        ui.Pause();
        ui.Resume();
        Assert.Equal(0f, Time.timeScale); // the ad still holds it
        Time.Unfreeze(ad);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Quit_ends_a_record_run_instead_of_losing_a_duel()
    {
        Round(true);
        ui.Pause();
        ui.Quit();
        Assert.False(ui.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(character.isPlaying);
        Assert.Equal(0, Played("8bit_Lose"));
    }

    [Fact]
    public void Quit_loses_a_duel()
    {
        Round(false);
        ui.Pause();
        ui.Quit();
        Assert.False(character.isPlaying);
        Assert.Equal(1, Played("8bit_Lose"));
    }

    [Fact]
    public void Leaving_play_while_paused_gives_time_back_and_puts_the_interface_back_to_exploring()
    {
        Round(false);
        ui.Pause();
        // The shop screen opens before the state leaves play, and the interface is checked only
        // after both have happened.
        ui.ScreenChanged(Screen("Shop"), true);
        game.state = Game.States.Lose;
        Assert.False(ui.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.exploring);
        Assert.False(ui.modalControl);
        Assert.False(hud.challenge!.activeSelf);
    }

    [Fact]
    public void A_record_launched_from_the_collection_waits_for_its_interstitial_and_is_cancelled_by_closing_it()
    {
        OVBehaviour.DATAMANAGER.AddGames(3, false);
        OVBehaviour.DATAMANAGER.UnlockMinigameHighscore(3);
        var ads = new SceneObject("Ads", typeof(HeldInterstitials)).GetComponent<HeldInterstitials>()!;
        Hub.adsManager = ads;

        // A call that is refused leaves pending empty, which is how the test tells a refusal from
        // a launch that waits for its ad.
        ui.PlayCollectionRecord(3); // not collecting: nothing
        Assert.Empty(ads.pending);

        int closes = 0;
        hud.bCloseBag!.onClick.AddListener(() => closes++);
        ui.SetCollection(true);
        ui.PlayCollectionRecord(7); // not owned
        Assert.Empty(ads.pending);
        ui.PlayCollectionRecord(3);
        Assert.Single(ads.pending);
        ui.SetCollection(false);
        ui.SetCollection(true); // closed and opened again: a new launch version
        // This callback belongs to the launch made before the collection was closed. The
        // collection is open again by now, so a check of "still collecting" alone would let it
        // through; the changed version is what rejects it.
        ads.pending[0]();
        Assert.Equal(0, closes);

        ui.PlayCollectionRecord(3);
        ads.pending[1]();
        Assert.Equal(1, closes); // still collecting: the collection closes for the run
    }
}

/// <summary>An ads service whose interstitials wait until the test runs their callbacks.</summary>
internal sealed class HeldInterstitials : Orvane.Hearthkit.AdsManager
{
    public readonly List<Action> pending = new();

    public override void Awake() { }

    /// <summary>
    /// Returns true with the action still unrun, so the caller sees an accepted ad that has not
    /// ended. A null action adds nothing to the list.
    /// </summary>
    public override bool ShowInterstitial(Action? action, float delay, bool ignoreDelay)
    {
        if (action is not null) pending.Add(action);
        return true;
    }
}
