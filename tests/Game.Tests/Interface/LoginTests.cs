/*
 * Checks the daily login panel against the save data of a started game. The constructor starts the
 * game before it instantiates the panel, and one step lets the panel come up. Tests log days
 * through the data manager, call Display to choose and show the day, and then claim through the
 * button, the panel or a tile. The results are read back from both the save and the tiles.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

public sealed class LoginTests : GameTest
{
    private readonly LoginPanel panel;

    public LoginTests()
    {
        StartGame();
        var template = Resources.Load<SceneObject>(Handheld.Content.Interface.LoginViews.Path)!;
        panel = EngineObject.Instantiate(template).GetComponent<LoginPanel>()!;
        Step();
    }

    private static DataManager Data => OVBehaviour.DATAMANAGER;

    /// <summary>
    /// Each call adds one day to the save. Display has to be called afterwards for the panel to
    /// pick up the new day.
    /// </summary>
    private static void LogDays(int days)
    {
        for (int i = 0; i < days; i++) Data.AddLogDay();
    }

    [Fact]
    public void The_panel_has_seven_days_of_candy_cartridges_and_a_console()
    {
        Assert.Equal(Enumerable.Range(1, 7), panel.rewardDays.Select(d => d.day));
        Assert.Contains(panel.rewardDays, d => d.rewardType == RewardDay.RewardType.Candy);
        Assert.Contains(panel.rewardDays, d => d.rewardType == RewardDay.RewardType.MG);
        Assert.Contains(panel.rewardDays, d => d.rewardType == RewardDay.RewardType.Controller);
    }

    /// <summary>
    /// With no day logged the displayed day stays 0, which matches no tile since the tiles are
    /// numbered 1 to 7, so the panel switches itself off.
    /// </summary>
    [Fact]
    public void A_fresh_save_has_no_tile_for_its_day_and_shows_no_panel()
    {
        panel.Display();
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Equal(0, panel.displayedDay);
    }

    [Fact]
    public void With_two_days_claimed_and_day_three_shown_only_claim_shows_and_days_one_and_two_are_claimed()
    {
        LogDays(2);
        panel.Display();
        // The tiles are claimed directly, which brings the claimed count level with the two logged
        // days. The third day is logged only afterwards and so is the one left to claim.
        panel.rewardDays[0].ClaimRewards();
        panel.rewardDays[1].ClaimRewards();
        Data.AddLogDay();
        panel.Hide();
        panel.Display();
        Assert.Equal(3, panel.displayedDay);
        Assert.True(panel.bClaim!.sceneObject.activeSelf);
        Assert.False(panel.bQuit!.sceneObject.activeSelf);
        Assert.True(panel.rewardDays[0].unlocked!.activeSelf);
        Assert.True(panel.rewardDays[1].unlocked!.activeSelf);
        // Tile indices are one below the day: index 2 is day 3, which is shown but not yet
        // claimed.
        Assert.False(panel.rewardDays[2].unlocked!.activeSelf);
        Assert.Equal(GameLocalization.Get(LoginPanel.DayKey, 3), panel.tDay!.text);
    }

    [Fact]
    public void A_day_pays_once_however_often_claim_is_pressed_and_the_panel_hides_on_real_time()
    {
        LogDays(1);
        int candy = Data.GetCandy();
        panel.Display();
        Assert.True(panel.sceneObject.activeSelf);
        Time.Freeze(this); // a frozen game still closes the panel
        panel.bClaim!.onClick.Invoke();
        panel.bClaim.onClick.Invoke();
        // The direct call does not pass through the button, so disabling the button alone would
        // not stop a second payment. Three attempts still add 50 candy once and count one claimed
        // day.
        panel.Claim();
        Assert.False(panel.bClaim.interactable);
        Assert.Equal(candy + 50, Data.GetCandy());
        Assert.Equal(1, Data.GetLoggedDayClaimed());

        // Shown again for the same day: nothing left to claim.
        panel.Display();
        panel.Claim();
        Assert.Equal(candy + 50, Data.GetCandy());
        Assert.True(panel.bQuit!.sceneObject.activeSelf);
        Assert.False(panel.bClaim.sceneObject.activeSelf);
        // The hide is delayed, and 0.7 s of steps must be enough for it even though game time
        // stands still.
        StepSeconds(0.7f);
        Assert.False(panel.sceneObject.activeSelf);
        Time.Unfreeze(this);
    }

    /// <summary>
    /// Tiles are claimed directly here, with no day logged by the test. A cartridge is added as
    /// owned but untested, a console unlocks each of its controller ids, and the claimed count
    /// reads 2 after the two claims.
    /// </summary>
    [Fact]
    public void Each_kind_of_day_pays_its_reward()
    {
        var cartridge = panel.rewardDays.First(d => d.rewardType == RewardDay.RewardType.MG);
        var console = panel.rewardDays.First(d => d.rewardType == RewardDay.RewardType.Controller);
        cartridge.ClaimRewards();
        Assert.True(Data.HasGame(cartridge.mgId));
        Assert.False(Data.IsGameTested(cartridge.mgId));
        console.ClaimRewards();
        Assert.All(console.controllerIds, id => Assert.True(Data.IsControllerUnlock(id)));
        Assert.Equal(2, Data.GetLoggedDayClaimed());
    }

    [Fact]
    public void A_candy_tile_shows_a_plus_and_its_amount_and_marks_follow_the_logged_day()
    {
        LogDays(2);
        panel.Display();
        Assert.Equal("+50", panel.rewardDays[0].tInfo!.text);
        // Switching a tile off and on makes it refresh its marks. Nothing has been claimed in this
        // test, so the marks come from the logged day alone: with two days logged, tile 0 is past,
        // tile 1 is today and tile 2 is ahead.
        foreach (var tile in panel.rewardDays)
        {
            tile.sceneObject.SetActive(false);
            tile.sceneObject.SetActive(true);
        }
        Assert.True(panel.rewardDays[0].unlocked!.activeSelf);   // past
        Assert.False(panel.rewardDays[1].locked!.activeSelf);    // today: neither mark
        Assert.False(panel.rewardDays[1].unlocked!.activeSelf);
        Assert.True(panel.rewardDays[2].locked!.activeSelf);     // ahead
    }
}
