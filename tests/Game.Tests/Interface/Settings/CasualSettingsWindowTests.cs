/*
 * Drives the game's settings window through its real controls and compares what it shows with what
 * the managers store. Start boots a game on fake services, takes the window from the settings
 * manager and shows it. Tests that need the fakes, or stored preferences from an earlier run, do
 * the same steps themselves. Configuration and template changes must come before the game starts,
 * because the window is set up from them. The cases cover sound, vibration, language, credits,
 * privacy and the developer window, which only test builds keep.
 */
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Publisher;

namespace Orvane.Tests.Interface.Settings;

public sealed class CasualSettingsWindowTests : PublisherTest
{
    /// <summary>
    /// Loads the config asset anew at each use. Tests that write to it rely on the game being
    /// handed the same instance.
    /// </summary>
    private static OVConfig Config => Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!;

    /// <summary>
    /// The order matters: the build kind and the fakes must be in place before StartGame, and the
    /// steps let set-up finish before the window is read. Show comes last, so tests begin with an
    /// open window.
    /// </summary>
    private CasualSettingsWindow Start(bool testBuild = true)
    {
        OVManager.testBuildOverride = testBuild;
        Handheld.Engine.Services.Services.UseFakes();
        StartGame();
        Step(2);
        var window = Assert.IsType<CasualSettingsWindow>(Hub.settingManager.settingsWindow);
        Hub.settingManager.Show();
        return window;
    }

    private static void Tap(Button? b) => b!.onClick.Invoke();

    /// <summary>
    /// Looks at the parent, since a whole row is hidden rather than the control in it. A null or
    /// destroyed component counts as not shown.
    /// </summary>
    private static bool Shown(Component? c) => c && c!.transform.parent!.sceneObject.activeSelf;

    [Fact]
    public void The_game_window_replaces_the_platform_one_and_opens_from_the_settings_manager()
    {
        var w = Start();
        Assert.True(w.sceneObject.activeSelf);
        Assert.Same(OVManager.instance, w.manager);
        Assert.Equal(GameLocalization.SupportedLanguages.Count, w.languages.Length);
        Assert.Equal(w.languages.Length, w.selections.Length);
        var scaler = w.GetComponentInParent<CanvasScaler>(true)!;
        // Tuples compare the resolution and the match value in one assertion; a match of 0 makes
        // the canvas scale by width alone.
        Assert.Equal((new Vector2(720f, 1560f), 0f), (scaler.referenceResolution, scaler.matchWidthOrHeight));
        Assert.Equal("v" + Handheld.Engine.Services.Services.Device.AppVersion, w.version!.text);
        Tap(w.close);
        Assert.False(w.sceneObject.activeSelf);
    }

    [Fact]
    public void The_controls_start_from_the_stored_preferences()
    {
        // Start is not used here because the preferences must be stored by one game and read by
        // the next. RestartGame builds a new window, whose controls can only have these values
        // from storage.
        Handheld.Engine.Services.Services.UseFakes();
        StartGame();
        var sound = Hub.soundManager;
        sound.SetEffectsVolume(0.25f);
        sound.EnableMusic(false);
        sound.SetMusicVolume(0.6f);
        Hub.dataManager.SetVibration(false);
        RestartGame();
        var w = Assert.IsType<CasualSettingsWindow>(Hub.settingManager.settingsWindow);
        Assert.Equal((true, 0.25f), (w.effects!.isOn, w.effectsVolume!.value));
        Assert.Equal((false, 0.6f), (w.music!.isOn, w.musicVolume!.value));
        Assert.False(w.vibration!.isOn);
    }

    /// <summary>
    /// Names the control that a step moves. For a switch, a step value above 0 means on; for a
    /// volume, it is the slider position.
    /// </summary>
    public enum Control { EffectsSwitch, EffectsVolume, MusicSwitch, MusicVolume }

    // Each step moves one control; then the switch, the slider and the stored switch and volume are read back.
    public static TheoryData<string, (Control control, float value, bool on, float volume)[]> Couplings => new()
    {
        { "effects dragged to 0, then ticked again", [(Control.EffectsVolume, 0f, false, 0f), (Control.EffectsSwitch, 1f, true, 1f)] },
        { "effects unticked, then dragged up", [(Control.EffectsSwitch, 0f, false, 0f), (Control.EffectsVolume, 0.4f, true, 0.4f), (Control.EffectsVolume, 0.7f, true, 0.7f)] },
        { "music unticked, then ticked", [(Control.MusicSwitch, 0f, false, 0f), (Control.MusicSwitch, 1f, true, 1f)] },
        { "music lowered, then dragged to 0", [(Control.MusicVolume, 0.3f, true, 0.3f), (Control.MusicVolume, 0f, false, 0f), (Control.MusicVolume, 0.5f, true, 0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Couplings))]
    public void A_switch_and_its_volume_move_together(string story, (Control control, float value, bool on, float volume)[] steps)
    {
        var w = Start();
        var sound = Hub.soundManager;
        foreach (var (control, value, on, volume) in steps)
        {
            bool effects = control is Control.EffectsSwitch or Control.EffectsVolume;
            // Assigning the property acts like the player's touch and sets off the control's own
            // listeners, which must move its partner. Unticking effects, for example, must also
            // bring the slider to 0, and dragging it to 0.4 must tick the switch again.
            if (control == Control.EffectsSwitch) w.effects!.isOn = value > 0f;
            else if (control == Control.MusicSwitch) w.music!.isOn = value > 0f;
            else (effects ? w.effectsVolume! : w.musicVolume!).value = value;
            // Both halves of the pair are read after each step, from the window and from the sound
            // manager, so a control that moves without being stored fails as well. Ticking a
            // switch whose volume is 0 is expected to give full volume, 1.
            var shown = effects ? (w.effects!.isOn, w.effectsVolume!.value) : (w.music!.isOn, w.musicVolume!.value);
            var stored = effects ? (sound.AreEffectsEnabled(), sound.GetEffectsVolume()) : (sound.IsMusicEnabled(), sound.GetMusicVolume());
            Assert.True((on, volume) == shown, $"{story}: {control} to {value} shows {shown}");
            Assert.True((on, volume) == stored, $"{story}: {control} to {value} stores {stored}");
        }
    }

    [Fact]
    public void The_vibration_switch_stores_the_choice_and_pulses_lightly()
    {
        // The fakes are kept here to read the haptics, which Start does not hand back.
        var fakes = Handheld.Engine.Services.Services.UseFakes();
        OVManager.testBuildOverride = true;
        StartGame();
        Step(2);
        var w = (CasualSettingsWindow)Hub.settingManager.settingsWindow!;
        // Pulses played during start-up are counted first, so Skip(before) later leaves only those
        // caused by the switch.
        int before = fakes.Haptics.Played.Count;
        w.vibration!.isOn = false;
        Assert.False(Hub.dataManager.GetVibration());
        Assert.Equal(before, fakes.Haptics.Played.Count);    // switched off: nothing to feel
        w.vibration.isOn = true;
        Assert.True(Hub.dataManager.GetVibration());
        Assert.Equal(Handheld.Engine.Services.HapticPreset.LightImpact, Assert.Single(fakes.Haptics.Played.Skip(before)).Preset);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Rows_show_only_what_the_game_offers(bool effects, bool music, bool vibration)
    {
        // Written before Start, because the window decides its rows when it is set up.
        var config = Config;
        (config.SoundEffect, config.SoundMusic, config.Vibration) = (effects, music, vibration);
        var w = Start();
        Assert.Equal((effects, music, vibration), (Shown(w.effects), Shown(w.music), Shown(w.vibration)));
        // The sliders sit in their rows.
        Assert.Same(w.effects!.transform.parent, w.effectsVolume!.transform.parent);
        Assert.Same(w.music!.transform.parent, w.musicVolume!.transform.parent);
    }

    [Theory]
    [InlineData("FR", false)]
    [InlineData("TR", false)]
    [InlineData("DE", true)]
    [InlineData("EN", true)]
    public void The_selection_marks_follow_the_language_chosen_here_or_elsewhere(string code, bool elsewhere)
    {
        var w = Start();
        // The position in SupportedLanguages is also the position of the language's button and
        // mark, so one index serves all three.
        int index = GameLocalization.SupportedLanguages.ToList().IndexOf(code);
        // Moves away from EN first, so that a mark on EN can only come from the choice made next.
        if (code == "EN") GameLocalization.SetLanguage("IT");
        if (elsewhere) GameLocalization.SetLanguage(code);
        else Tap(w.languages[index]);
        Assert.Equal(code, GameLocalization.CurrentLanguage);
        var mint = CasualUITheme.Current!.mint;
        // Checks the unchosen marks too: each must be white, so a mark left over from the previous
        // language fails.
        for (int i = 0; i < w.selections.Length; i++) Assert.Equal(i == index ? mint : Color.white, w.selections[i].color);
    }

    [Fact]
    public void A_destroyed_window_no_longer_follows_the_language()
    {
        var w = Start();
        EngineObject.DestroyImmediate(w.sceneObject);
        GameLocalization.SetLanguage("ES");                  // would touch the destroyed marks if still subscribed
        Assert.Equal("ES", GameLocalization.CurrentLanguage);
    }

    [Fact]
    public void The_credits_button_shows_the_panel_and_its_close_hides_it()
    {
        var w = Start();
        // The panel must start hidden, otherwise the tap on credits would prove nothing.
        Assert.False(w.creditsPanel!.activeSelf);
        Tap(w.credits);
        Assert.True(w.creditsPanel.activeSelf);
        // Passing true includes inactive children, so the text is found wherever it sits in the
        // panel.
        Assert.Contains(NeighborhoodAudioCredits.Credits, w.creditsPanel.GetComponentsInChildren<Text>(true).Select(t => t.text));
        Tap(w.closeCredits);
        Assert.False(w.creditsPanel.activeSelf);
    }

    [Fact]
    public void Privacy_opens_the_consent_flow()
    {
        // The fakes are kept to read the addresses the game asked to open, which are recorded
        // instead of being opened.
        var fakes = Handheld.Engine.Services.Services.UseFakes();
        StartGame();
        Step(3);
        var w = (CasualSettingsWindow)Hub.settingManager.settingsWindow!;
        Tap(w.privacy);
        Step(2);
        // Outside the consent region the flow is the privacy page.
        Assert.Equal([AdsManager.DATA_PRIVACY_URL], fakes.Urls.Requested);
    }

    /// <summary>
    /// The two gaps bracket the limit for a double tap: 0.25 still counts and 0.35 is too slow. In
    /// a store build even the quick pair opens nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, true)]
    [InlineData(true, 0.35f, false)]
    [InlineData(false, 0.25f, false)]
    public void A_quick_double_tap_on_the_version_opens_the_developer_window_of_test_builds(bool testBuild, float gap, bool opens)
    {
        var w = Start(testBuild);
        // The cast uses the engine's own test for a live object, so a destroyed window reads as
        // false and not merely a null one.
        Assert.Equal(testBuild, (bool)w.developerWindow);     // a store build removes it at set-up
        Tap(w.versionButton);
        PassClock(gap);
        Tap(w.versionButton);
        // The first operand guards the second: in a store build the window is gone and the
        // expression stops at false without touching it.
        Assert.Equal(opens, w.developerWindow && w.developerWindow!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_platform_adders_fill_the_game_windows_developer_window()
    {
        var w = Start();
        Assert.Same(w.developerWindow, w.debugWindow);
        int clicks = 0;
        var entry = SettingsDebugWindow.AddDirectCustomDebug("Give candy", () => clicks++);
        Assert.NotNull(entry);
        // The static adder is given no window, so the parent of the new entry shows that it found
        // this one.
        Assert.Same(w.developerWindow!.cheatsContent, entry!.transform.parent);
        Tap(entry);
        Assert.Equal(1, clicks);
        Assert.NotNull(SettingsDebugWindow.AddInputCustomDebug("Name", _ => { }));
    }

    /// <summary>
    /// There are two ways to end up without a developer window: a test build whose template has
    /// none, and a store build that removes the one its template has.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_developer_window_the_adders_warn_and_the_double_tap_opens_nothing(bool templateHasOne, bool testBuild)
    {
        if (!templateHasOne)
        {
            // Changes the template itself, before Start makes the game's window from it.
            var template = Config.newSettingsWindowTemplate!.GetComponent<CasualSettingsWindow>()!;
            // A game window built without one.
            EngineObject.DestroyImmediate(template.developerWindow!.sceneObject);
            template.developerWindow = null;
        }
        var w = Start(testBuild);
        Assert.False(w.debugWindow);
        Tap(w.versionButton);
        PassClock(0.1);
        Tap(w.versionButton);
        Assert.Empty(w.GetComponentsInChildren<SettingsDebugWindow>(true));
        Assert.Null(SettingsDebugWindow.AddDirectCustomDebug("Give candy", () => { }));
        Assert.Null(SettingsDebugWindow.AddInputCustomDebug("Name", _ => { }));
        var warnings = Log.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("no developer window")).Select(e => e.Message).ToArray();
        // Each of the two adders warns once, in call order, so the first warning must name "Give
        // candy". The filter on the message keeps unrelated warnings out of the count.
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"Give candy\"", warnings[0]);
    }
}
