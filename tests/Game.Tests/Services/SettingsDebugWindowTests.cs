/*
 * Exercises the developer window inside the settings window: its code lock, the built-in cheat
 * entries, the A/B sample chooser and the entries that other code adds. Open() prepares a test
 * build with a known code, starts or restarts the game and returns the window still locked, unless
 * an earlier unlock was stored. Cases then set input text and invoke buttons, and read the results
 * from the windows, the hub's managers or the saved preferences. Build overrides and the quit hook
 * are static, so they outlive a window and have to be put back.
 */
using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class SettingsDebugWindowTests : PublisherTest
{
    private const string Code = "open-sesame";

    private static void Click(Button? b) => b!.onClick.Invoke();

    /// <summary>
    /// The test-build override and the code are set before the game starts, because startup decides
    /// whether a developer window exists at all. With `restart` the running game is restarted
    /// instead, which keeps stored values such as the unlock. The lock state is left to the caller
    /// to check.
    /// </summary>
    private SettingsDebugWindow Open(bool restart = false)
    {
        OVManager.testBuildOverride = true;
        BuildSettings.overrides[BuildSettings.DeveloperCode] = Code;
        Handheld.Engine.Services.Services.UseFakes();
        if (restart) RestartGame(); else StartGame();
        Step(2);
        var window = Hub.settingManager.settingsWindow!;
        window.Show();
        var debug = window.debugWindow!;
        debug.sceneObject.SetActive(true);
        return debug;
    }

    /// <summary>
    /// Finds an entry by its object name, inactive ones included, so it works while the cheats list
    /// is still locked. Single throws when no entry or more than one carries the title.
    /// </summary>
    private static Button Entry(SettingsDebugWindow debug, string title) =>
        debug.cheatsContent!.GetComponentsInChildren<Button>(true).Single(b => b.sceneObject.name == title);

    [Fact]
    public void A_wrong_code_turns_red_the_next_keystroke_black_and_an_unlock_is_kept()
    {
        var debug = Open();
        Assert.True(debug.pwdPopup!.activeSelf);
        Assert.False(debug.cheatsWindow!.activeSelf);
        debug.pwdInput!.text = "orvane-handheld";            // the game's id, which every session sends, is no code
        Click(debug.bPwdOk);
        Assert.Equal(SettingsDebugWindow.Red, debug.pwdInput.textComponent!.color);
        debug.pwdInput.text = Code;
        Assert.Equal(SettingsDebugWindow.Black, debug.pwdInput.textComponent.color);
        Click(debug.bPwdOk);
        Assert.True(debug.cheatsWindow.activeSelf && !debug.pwdPopup.activeSelf);
        // This search skips inactive buttons, so the list holds what a developer sees, and the
        // comparison also fixes the order.
        Assert.Equal(["Mediation Debugger", "Choose A/B sample", "Change Interstitial Delay", "Change Timescale"],
            debug.cheatsContent!.GetComponentsInChildren<Button>().Select(b => b.GetComponentInChildren<Text>()!.text));

        // No code is typed after the restart, so the open cheats list can only come from the
        // stored unlock.
        var again = Open(restart: true);
        Assert.True(again.cheatsWindow!.activeSelf && !again.pwdPopup!.activeSelf);
    }

    [Fact]
    public void A_build_without_a_code_never_unlocks()
    {
        var debug = Open();
        BuildSettings.overrides[BuildSettings.DeveloperCode] = "";
        debug.pwdInput!.text = "";
        Click(debug.bPwdOk);
        Assert.False(debug.cheatsWindow!.activeSelf);
    }

    [Theory]
    [InlineData("0", 0f, 0f)]
    [InlineData("-1", -1f, 45f)]
    [InlineData("12.5", 12.5f, 12.5f)]
    public void The_interstitial_delay_entry_sets_the_override(string typed, float overrideValue, float shownNext)
    {
        var debug = Open();
        Click(Entry(debug, "Change Interstitial Delay"));
        Assert.True(debug.customInputWindow!.activeSelf);
        Assert.Equal("45", debug.customInput!.text);          // the configured interval while nothing overrides it
        debug.customInput.text = typed;
        Click(debug.bInputOk);
        Assert.False(debug.customInputWindow.activeSelf);
        // Zero is a real override and is shown again as 0, while -1 is stored but counts as no
        // override, so the next opening shows the configured 45.
        Assert.Equal(overrideValue, Hub.adsManager.delayInterstitialOverride);
        Click(Entry(debug, "Change Interstitial Delay"));
        // The entry is typed with a point, but the field is expected in the current culture's
        // format: 12.5 would read 12,5 where the decimal sign is a comma.
        Assert.Equal(shownNext.ToString(System.Globalization.CultureInfo.CurrentCulture), debug.customInput.text);
    }

    [Theory]
    [InlineData("0.5", 0.5f, false)]
    [InlineData("-1", 1f, true)]
    [InlineData("fast", 1f, true)]
    [InlineData("", 1f, true)]
    [InlineData("NaN", 1f, true)]
    public void The_time_scale_entry_refuses_what_is_no_scale(string typed, float scale, bool refused)
    {
        // A refused entry leaves the scale at 1, keeps the input window open with its error text
        // and logs a warning. "NaN" needs its own case because it parses as a float, so a check
        // for parse failure alone would let it through.
        var debug = Open();
        Click(Entry(debug, "Change Timescale"));
        Assert.Equal("1", debug.customInput!.text);
        debug.customInput.text = typed;
        Click(debug.bInputOk);
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(refused, debug.customInputWindow!.activeSelf);
        Assert.Equal(refused, debug.tInputError!.sceneObject.activeSelf);
        if (refused) Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Hearthkit] Developer window: "));
        // After a refusal this closes the window that stayed open; after an accepted value it is
        // already closed and must stay so.
        Click(debug.bInputCancel);
        Assert.False(debug.customInputWindow.activeSelf);
    }

    [Fact]
    public void The_chooser_cancels_or_wipes_the_save_keeps_the_sample_and_quits()
    {
        var debug = Open();
        DATA().SetCandy(1234);
        // "control" comes first, ahead of the configured samples, so the dropdown value 2 chosen
        // below means "ab-nonewmaps".
        Assert.Equal(["control", "worldads", "ab-nonewmaps"], debug.abDropdown!.options.Select(o => o.text));
        Click(debug.bChooseAB);
        Assert.True(debug.abInputWindow!.activeSelf);
        Click(debug.bAbCancel);
        Assert.False(debug.abInputWindow.activeSelf);

        int quits = 0;
        // The hook is static, so the previous delegate is kept and restored in the finally block,
        // or later tests would count into this case. The replacement still calls Runtime.Quit, so
        // whatever saves on quitting runs for real and could write over the wiped save.
        var quit = SettingsDebugWindow.quitApplication;
        SettingsDebugWindow.quitApplication = () => { quits++; Runtime.Quit(); };
        try
        {
            Click(debug.bChooseAB);
            debug.abDropdown.value = 2;
            Click(debug.bAbOk);
            Assert.True(debug.abConfirmWindow!.activeSelf);     // asks first
            Click(debug.bAbConfirmCancel);
            Assert.Equal(0, quits);
            Assert.Equal(1234, ADataManager.GetInt(DataManager.CANDY));
            // Cancelling the confirmation goes back only one step: the chooser's OK works again
            // without reopening it, and the selected value is still 2.
            Click(debug.bAbOk);
            Click(debug.bAbConfirmOk);
        }
        finally { SettingsDebugWindow.quitApplication = quit; }
        Assert.Equal(1, quits);
        Assert.True(Preferences.Flush());
        // Only the sample is left, whatever the quit saved on its way out.
        Assert.Equal([ADataManager.GetKey(OVDataManager.PLAYER_SAMPLE)], Preferences.Keys);
        Assert.Equal("1-ab-nonewmaps", ADataManager.GetString(OVDataManager.PLAYER_SAMPLE));

        // Opening the preferences anew from the data folder makes the next start read what was
        // flushed to disk, not values left in memory. The sample must then be the chosen one and
        // not a fresh draw.
        Runtime.Reset();
        Preferences.OpenInMemory();
        Preferences.Open(dataFolder);
        Handheld.Engine.Services.Services.UseFakes();
        StartGame();
        Assert.Equal("1-ab-nonewmaps", Hub.abTestingManager.GetPlayerSample());
    }

    [Fact]
    public void Other_code_adds_entries_only_where_a_developer_window_exists()
    {
        var debug = Open();
        int clicks = 0;
        string? typed = null;
        // Both calls return the button they added. The direct entry runs its action on the click;
        // the input entry fills the field from the last delegate and hands the typed text to the
        // other one on OK.
        var direct = SettingsDebugWindow.AddDirectCustomDebug("Give candy", () => clicks++);
        var input = SettingsDebugWindow.AddInputCustomDebug("Name", t => typed = t, () => "current");
        Click(direct);
        Click(input);
        Assert.Equal("current", debug.customInput!.text);
        debug.customInput.text = "new";
        Click(debug.bInputOk);
        Assert.Equal((1, "new"), (clicks, typed));

        // The override takes effect at the next start, hence the restart. Without a developer
        // window the add calls return null and do not throw, so callers have to accept a null
        // button.
        OVManager.testBuildOverride = false;
        RestartGame();
        Assert.Null(SettingsDebugWindow.AddDirectCustomDebug("Give candy", () => clicks++));
        Assert.Null(SettingsDebugWindow.AddInputCustomDebug("Name", _ => { }));
    }

    private static DataManager DATA() => OVBehaviour.DATAMANAGER;
}
