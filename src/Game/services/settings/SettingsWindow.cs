/*
 * Connects the settings controls to the hub's managers. SettingManager instantiates the window and
 * calls Init, which shows or hides the language, vibration and sound controls by configuration and
 * available managers, loads stored values and attaches listeners. From then on the listeners do
 * the work, passing each change straight to the data or sound manager. Show and Close only switch
 * objects on and off, so opening the window rereads nothing. The version line leads to the
 * developer window, which Init sets up last.
 */
using System.Globalization;
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform's settings window: close, privacy, the language list, vibration, sound effects and music with
/// their volume sliders, and a version line whose quick double click opens the developer window. It is created
/// hidden once per run; its controls read the preferences once, when the window is built.
/// </summary>
public class SettingsWindow : Behaviour
{
    /// <summary>
    /// Converts between slider positions and the sound manager's volume: position 7 is stored as
    /// 0.7, and a stored 0.5 shows at 5.
    /// </summary>
    public const float SliderMax = 10f;
    public const float DoubleClickSeconds = 0.3f;
    public const float WideMatch = 0.69f;

    public Button? bClose;
    public Button? bCloseBlackBG;
    public Button? bDataPrivacy;
    public SceneObject? buttonsParent;
    public SceneObject? panelBts;
    public SceneObject? soundEffectsParent;
    public Toggle? bSoundEffect;
    public Slider? sSoundEffect;
    public SceneObject? soundMusicParent;
    public Toggle? bSoundMusic;
    public Slider? sSoundMusic;
    public Toggle? bVibration;
    public Button? bLang;
    public Image? iLang;
    public SceneObject? langsContent;
    /// <summary>
    /// The first element doubles as the template that InitLanguages clones; the clones are appended
    /// here.
    /// </summary>
    public List<LangSelector> langSelectors = new();
    public Text? tVersion;
    public Button? bVersion;
    public SettingsDebugWindow? debugWindow;

    /// <summary>
    /// Negative infinity makes the gap before the first click infinite, so a single click can't
    /// pass for a double one.
    /// </summary>
    [NonSerialized] public float _versionLastClick = float.NegativeInfinity;
    [NonSerialized] public OVManager? ovManager;

    public override void Awake()
    {
        ovManager = OVManager.instance;
        sceneObject.SetActive(false);
    }

    /// <summary>
    /// Null when the hub or its configuration is missing; the property patterns below then fail,
    /// which turns the optional rows off.
    /// </summary>
    private OVConfig? Config => ovManager && ovManager!.ovConfig ? ovManager.ovConfig : null;

    /// <summary>
    /// Call it once per window: a second call would attach each listener again and clone the
    /// languages again.
    /// </summary>
    public virtual void Init()
    {
        ovManager ??= OVManager.instance;
        MatchScreen();
        InitLanguages();
        Listen(bClose, Close);
        Listen(bCloseBlackBG, Close);
        Listen(bDataPrivacy, () => { if (ovManager && ovManager!.adsManager) ovManager.adsManager.DisplayGDPR(); });
        InitVibration();
        InitSounds();
        InitVersion();
        // Must follow the three row set-ups, since it reads the flags they set. activeSelf ignores
        // parents, so the count is right even while the window itself is hidden. With no row left,
        // the panel goes too.
        if (panelBts) panelBts!.SetActive(IsShown(soundEffectsParent) || IsShown(soundMusicParent) || (bVibration && bVibration!.sceneObject.activeSelf) || (bLang && bLang!.sceneObject.activeSelf));
        // Outside test builds this destroys the developer window's object at once, so later checks
        // of debugWindow fail and the version line opens nothing.
        if (debugWindow) debugWindow!.Init();
    }

    /// <summary>Opens the window with its main controls and the language list closed.</summary>
    public virtual void Show()
    {
        sceneObject.SetActive(true);
        if (buttonsParent) buttonsParent!.SetActive(true);
        if (langsContent) langsContent!.SetActive(false);
    }

    public void Close() => sceneObject.SetActive(false);

    private static bool IsShown(SceneObject? o) => o && o!.activeSelf;

    private static void Listen(Button? button, Action action)
    {
        if (button) button!.onClick.AddListener(action);
    }

    // A landscape screen leans on the height so the window keeps its size.
    private void MatchScreen()
    {
        // The argument true includes inactive objects in the search, needed because Awake hides
        // this one.
        var scaler = sceneObject.GetComponentInParent<CanvasScaler>(true);
        if (scaler) scaler!.matchWidthOrHeight = Handheld.Engine.Hosting.Screen.width > Handheld.Engine.Hosting.Screen.height ? WideMatch : 0f;
    }

    private void InitLanguages()
    {
        var i18n = ovManager ? ovManager!.i18nManager : null;
        var tables = i18n && i18n!.i18NResourcesManager ? i18n.i18NResourcesManager.i18ns : null;
        int count = tables?.Count ?? 0;
        if (bLang) bLang!.sceneObject.SetActive(count > 1);
        // Getting past this check also proves that i18n and tables are not null, which the code
        // below relies on.
        if (count < 2 || langSelectors.Count == 0 || !langSelectors[0]) return;
        if (iLang) iLang!.sprite = i18n!.GetCurrentSprite();
        Listen(bLang, () =>
        {
            if (buttonsParent) buttonsParent!.SetActive(false);
            if (langsContent) langsContent!.SetActive(true);
        });
        var first = langSelectors[0];
        void OnChoose()
        {
            if (iLang && ovManager && ovManager!.i18nManager) iLang!.sprite = ovManager.i18nManager.GetCurrentSprite();
            if (buttonsParent) buttonsParent!.SetActive(true);
            if (langsContent) langsContent!.SetActive(false);
        }
        foreach (var code in tables!.Keys.ToArray())
        {
            // The default language takes the template itself and the others get clones, so three
            // tables with the default among them need two clones.
            var selector = code == OVDataManager.DEFAULT_LANGUAGE ? first : Instantiate(first, langsContent ? langsContent!.transform : first.transform.parent);
            if (!ReferenceEquals(selector, first)) langSelectors.Add(selector);
            selector.sceneObject.name = "Lang " + code;
            selector.Init(code, OnChoose);
        }
    }

    private void InitVibration()
    {
        if (!bVibration) return;
        bVibration!.sceneObject.SetActive(Config is { Vibration: true });
        if (Config is not { Vibration: true }) return;
        var data = ovManager!.dataManager;
        // Set quietly and before the listener is added, so loading the preference neither stores
        // it again nor triggers an impact.
        if (data) bVibration.SetIsOnWithoutNotify(data.GetVibration());
        bVibration.onValueChanged.AddListener(on =>
        {
            if (ovManager && ovManager!.dataManager) ovManager.dataManager.SetVibration(on);
            if (ovManager && ovManager!.vibrationManager) ovManager.vibrationManager.LightImpact(0.03f, "");
        });
    }

    private void InitSounds()
    {
        var sound = ovManager ? ovManager!.soundManager : null;
        bool effects = Config is { SoundEffect: true } && sound;
        bool music = Config is { SoundMusic: true } && sound;
        if (soundEffectsParent) soundEffectsParent!.SetActive(effects);
        if (soundMusicParent) soundMusicParent!.SetActive(music);
        if (effects && bSoundEffect && sSoundEffect)
        {
            // Both values are loaded before the coupling exists, so they can disagree: effects
            // stored as off with volume 0.6 show an off switch and a slider at 6.
            bSoundEffect!.SetIsOnWithoutNotify(sound!.AreEffectsEnabled());
            sSoundEffect!.SetValueWithoutNotify(sound.GetEffectsVolume() * SliderMax);
            InitToggleSliderCallbacks(bSoundEffect, on => sound.EnableEffects(on), sSoundEffect, v => sound.SetEffectsVolume(v / SliderMax));
        }
        if (music && bSoundMusic && sSoundMusic)
        {
            bSoundMusic!.SetIsOnWithoutNotify(sound!.IsMusicEnabled());
            sSoundMusic!.SetValueWithoutNotify(sound.GetMusicVolume() * SliderMax);
            InitToggleSliderCallbacks(bSoundMusic, on => sound.EnableMusic(on), sSoundMusic, v => sound.SetMusicVolume(v / SliderMax));
        }
    }

    /// <summary>
    /// Couples a switch with its volume: switching first stores the switch, then moves the slider to full or to 0;
    /// moving the slider first switches on exactly when it is not at 0, then stores the volume.
    /// </summary>
    public void InitToggleSliderCallbacks(Toggle toggle, Action<bool> onToggle, Slider slider, Action<float> onSlider)
    {
        // Switching off with the slider at 6 stores "off" and moves the slider to 0; the slider's
        // listener then finds the switch already off and stores volume 0. The chain ends because
        // setting an unchanged value raises no event.
        toggle.onValueChanged.AddListener(on =>
        {
            onToggle(on);
            slider.value = on ? SliderMax : 0f;
        });
        slider.onValueChanged.AddListener(value =>
        {
            toggle.isOn = value != 0f;
            onSlider(value);
        });
    }

    private void InitVersion()
    {
        if (tVersion)
        {
            string version = Handheld.Engine.Services.Services.Device.AppVersion;
            string sample = ovManager && ovManager!.abTestingManager ? ovManager.abTestingManager.GetPlayerSample() : "";
            string line = "v" + version + "  sdk" + OVConfig.VERSION;
            if (!string.IsNullOrEmpty(sample)) line += " (" + sample + ")";
            tVersion!.text = line + " · Audio ©";
        }
        // One tap shows the audio credits; the credits give way to a double tap.
        if (bVersion) NeighborhoodAudioCredits.Bind(bVersion!, transform);
        Listen(bVersion, OnVersionClick);
    }

    /// <summary>Two clicks within 0.3 s of real time open the developer window (test builds only have one).</summary>
    public void OnVersionClick()
    {
        // Real time ignores the time scale, so the double click works in a paused or slowed game.
        // Clicks at 5.0 and 5.2 s count as a pair.
        float now = Time.realtimeSinceStartup;
        if (now - _versionLastClick < DoubleClickSeconds && debugWindow) debugWindow!.sceneObject.SetActive(true);
        _versionLastClick = now;
    }
}
