/*
 * Checks the settings window: how its switches and sliders feed the sound and vibration settings,
 * its language list, the version line, the double click that opens the developer window, and the
 * choice between the platform's window and the game's. Most cases go through StartWindow(), which
 * turns off the game's own window in the configuration before the game starts and then returns the
 * one the hub created. Cases that need other configuration do those steps themselves, because the
 * loaded OVConfig has to be changed before StartGame().
 */
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class SettingsWindowTests : PublisherTest
{
    private static SettingsWindow Window => Hub.settingManager.settingsWindow!;

    // The game's content asks for its casual window; these cases are about the platform's own.
    private static void UsePlatformWindow() =>
        Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!.overrideSettingsWindow = false;

    /// <summary>
    /// UsePlatformWindow has to come before StartGame, since the window is created from the
    /// configuration during startup. The returned window is still hidden; cases that need it
    /// visible call Show.
    /// </summary>
    private SettingsWindow StartWindow()
    {
        Handheld.Engine.Services.Services.UseFakes();
        UsePlatformWindow();
        StartGame();
        Step(2);
        return Window;
    }

    private static void Click(Button? b) => b!.onClick.Invoke();

    [Fact]
    public void A_switch_and_its_slider_store_their_values_in_order()
    {
        // A bare toggle and slider are enough here, as InitToggleSliderCallbacks takes its
        // controls and store actions as arguments. Both start at off and 0, set without notifying,
        // so the recorded list begins with the first change below.
        var o = new SceneObject("Controls", typeof(Toggle), typeof(Slider));
        var toggle = o.GetComponent<Toggle>()!;
        var slider = o.GetComponent<Slider>()!;
        slider.maxValue = 10f;
        toggle.SetIsOnWithoutNotify(false);
        slider.SetValueWithoutNotify(0f);
        var stored = new List<string>();
        var window = new SceneObject("W").AddComponent<SettingsWindow>();
        window.InitToggleSliderCallbacks(toggle, on => stored.Add("switch " + on), slider, v => stored.Add("volume " + v));

        slider.value = 3f;                                  // a drag from 0 switches on, which fills the slider first
        slider.value = 5f;
        toggle.isOn = false;
        toggle.isOn = true;
        // Setting 3 on a switched-off pair stores the switch, then the maximum 10, then 3 itself,
        // so the dragged value wins by coming last. Going to 5 stores only a volume because the
        // switch is already on. Switching off stores 0 and switching on stores 10, each after its
        // switch entry. Another order would leave a wrong final volume.
        Assert.Equal(["switch True", "volume 10", "volume 3", "volume 5", "switch False", "volume 0", "switch True", "volume 10"], stored);
    }

    [Fact]
    public void The_music_switch_stores_its_volume_through_the_window()
    {
        var w = StartWindow();
        var sound = Hub.soundManager;
        Hub.settingManager.Show();
        w.bSoundMusic!.isOn = false;
        Assert.Equal((false, 0f, 0f), (sound.IsMusicEnabled(), sound.GetMusicVolume(), w.sSoundMusic!.value));
        // The slider runs in tenths of the stored volume, so 4 becomes 0.4, and leaving 0 also
        // turns the music back on.
        w.sSoundMusic.value = 4f;
        Assert.Equal((true, 0.4f), (sound.IsMusicEnabled(), sound.GetMusicVolume()));
        w.bSoundEffect!.isOn = false;
        Assert.False(sound.AreEffectsEnabled());
        w.bVibration!.isOn = false;
        Assert.False(Hub.dataManager.GetVibration());
    }

    [Fact]
    public void Show_opens_the_main_controls_and_the_language_list_picks_a_language()
    {
        var w = StartWindow();
        Assert.False(w.sceneObject.activeSelf);               // created hidden
        Hub.settingManager.Show();
        Assert.True(w.sceneObject.activeSelf && w.buttonsParent!.activeSelf && !w.langsContent!.activeSelf);
        Assert.True(w.bLang!.sceneObject.activeSelf);
        Assert.Equal(7, w.langSelectors.Count);                // one button per table, the first for English
        Click(w.bLang);
        Assert.True(w.langsContent.activeSelf && !w.buttonsParent.activeSelf);
        var french = w.langSelectors.Single(l => l._lang == "FR");
        Click(french.bLang);
        Assert.Equal("FR", Hub.i18nManager.GetLanguage());
        // Picking a language also leads back to the main controls, without a separate close.
        Assert.True(w.buttonsParent.activeSelf && !w.langsContent.activeSelf);
        Click(w.bCloseBlackBG);
        Assert.False(w.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_controls_panel_shows_only_with_something_in_it(bool sevenTables, bool offerSound, bool panelShown)
    {
        // The hub's window was built with all tables and controls, so it serves only to get the
        // game running. The tables and configuration are changed afterwards, and a second window
        // is made from the default template and initialised against the changed state.
        StartWindow();
        var tables = Hub.i18nManager.i18NResourcesManager.i18ns;
        // ToArray copies the keys first, so that tables are not removed from the collection being
        // enumerated.
        if (!sevenTables) foreach (var code in tables.Keys.Where(k => k != "EN").ToArray()) tables.Remove(code);
        var config = Hub.ovConfig;
        config.SoundEffect = config.SoundMusic = config.Vibration = offerSound;
        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>(SettingManager.DefaultWindowPath)!;
        var w = EngineObject.Instantiate(template.GetComponent<SettingsWindow>()!, Hub.transform);
        w.Init();
        Assert.Equal(sevenTables, w.bLang!.sceneObject.activeSelf);
        Assert.Equal(sevenTables ? 7 : 1, w.langSelectors.Count);
        Assert.Equal(offerSound, w.soundEffectsParent!.activeSelf && w.soundMusicParent!.activeSelf && w.bVibration!.sceneObject.activeSelf);
        // One remaining control is enough to keep the panel: with only English the language button
        // goes, yet the sound controls hold it open. It disappears when both are missing.
        Assert.Equal(panelShown, w.panelBts!.activeSelf);
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "worldads" }, " (1-")]
    public void The_version_line_names_the_sample_when_there_is_one(string[] samples, string sampleMark)
    {
        Handheld.Engine.Services.Services.UseFakes();
        // The samples must be in the configuration before StartGame, so this case cannot use
        // StartWindow, which starts the game itself.
        Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!.ABSamples = samples;
        UsePlatformWindow();
        StartGame();
        string line = Window.tVersion!.text;
        string version = Handheld.Engine.Services.Services.Device.AppVersion;
        Assert.StartsWith("v" + version + "  sdk2.16.0", line);
        Assert.EndsWith(" · Audio ©", line);
        if (sampleMark.Length == 0) Assert.Equal("v" + version + "  sdk2.16.0 · Audio ©", line);
        else Assert.Contains(sampleMark, line);
    }

    [Theory]
    [InlineData(0.25f, false, true, true)]
    [InlineData(0.35f, false, true, false)]
    [InlineData(0.25f, true, true, true)]
    [InlineData(0.35f, true, true, false)]
    [InlineData(0.25f, false, false, false)]
    public void A_quick_double_click_on_the_version_opens_the_developer_window(float gap, bool frozen, bool testBuild, bool opens)
    {
        // The gaps of 0.25 and 0.35 seconds lie on either side of the double-click limit; at 60
        // frames a second they are 15 and 21 frames. The frozen rows expect the same answers, so
        // the limit must be measured in time that runs on while the game's time scale is 0.
        OVManager.testBuildOverride = testBuild;
        var w = StartWindow();
        Hub.settingManager.Show();
        Assert.Equal(testBuild, (bool)w.debugWindow);          // store builds carry none at all
        if (frozen) Time.Freeze(this);
        Click(w.bVersion);
        StepSeconds(gap);
        Click(w.bVersion);
        Assert.Equal(opens, w.debugWindow && w.debugWindow!.sceneObject.activeSelf);
        // Inactive windows are counted too: a test build holds exactly one whether or not it
        // opened, so opening must not create another.
        Assert.Equal(testBuild ? 1 : 0, w.GetComponentsInChildren<SettingsDebugWindow>(true).Length);
        // Releases the freeze under the same owner; in the rows that never froze there is nothing
        // to release.
        Time.Unfreeze(this);
    }

    /// <summary>
    /// Stands for a game's own window and counts Init calls, so the case can tell that startup
    /// initialises the replacement once and not a second time.
    /// </summary>
    private sealed class GameSettingsWindow : SettingsWindow
    {
        public int inits;
        public override void Init() { inits++; base.Init(); }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_game_replaces_the_platform_window_only_when_the_configuration_says_so(bool overrideWindow, bool gameWindow)
    {
        Handheld.Engine.Services.Services.UseFakes();
        SceneObject template;
        using (Runtime.BeginTemplate()) template = new SceneObject("GameSettings", typeof(GameSettingsWindow));
        var config = Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!;
        // The template is supplied in both rows, so the flag alone decides: with it off the
        // platform's window is used although a replacement is available.
        config.overrideSettingsWindow = overrideWindow;
        config.newSettingsWindowTemplate = template;
        StartGame();
        var w = Window;
        Assert.Equal(gameWindow, w is GameSettingsWindow);
        if (w is GameSettingsWindow g) Assert.Equal(1, g.inits);
        Assert.False(w.sceneObject.activeSelf);
        Assert.Same(Hub.settingManager.transform, w.transform.parent);
    }
}
