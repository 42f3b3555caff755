using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The game's settings window in the casual look, in place of the platform's: close and privacy, sound-effect,
/// music and vibration switches with the two volume sliders (0 to 1), a button per language with its selection
/// mark, the version line (a quick double tap opens the developer window of test builds) and a credits panel.
/// It replaces the platform window's set-up entirely and works only through its own fields.
/// </summary>
public class CasualSettingsWindow : SettingsWindow
{
    public const string Path = "GameUI/Views/Settings";
    public const float DoubleTapSeconds = 0.3f;

    public Button? close;
    public Button? privacy;
    public Toggle? effects, music, vibration;
    public Slider? effectsVolume, musicVolume;
    /// <summary>One per supported language, in the supported order.</summary>
    public Button[] languages = [];
    /// <summary>The selection mark of each language button, same order.</summary>
    public Image[] selections = [];
    public Text? version;
    public Button? versionButton;
    public Button? credits, closeCredits;
    public SceneObject? creditsPanel;
    public SettingsDebugWindow? developerWindow;
    public Vector2 hostReferenceResolution = new(720f, 1560f);
    [NonSerialized] public float lastVersionClick = -1f;
    [NonSerialized] public OVManager? manager;

    private Action? refreshLanguage;

    public override void Init()
    {
        manager = OVManager.instance;
        FitCanvas();
        On(close, Close);
        On(privacy, () => { if (manager && manager!.adsManager) manager.adsManager.DisplayGDPR(); });
        ShowRows();
        ReadValues();
        Couple();
        for (int i = 0; i < languages.Length && i < GameLocalization.SupportedLanguages.Count; i++)
        {
            string code = GameLocalization.SupportedLanguages[i];
            On(languages[i], () => GameLocalization.SetLanguage(code));
        }
        refreshLanguage ??= RefreshLanguage;
        GameLocalization.Changed += refreshLanguage;
        RefreshLanguage();
        if (version) version!.text = "v" + Handheld.Engine.Services.Services.Device.AppVersion;
        On(credits, () => { if (creditsPanel) creditsPanel!.SetActive(true); });
        On(closeCredits, () => { if (creditsPanel) creditsPanel!.SetActive(false); });
        // The platform's adders reach the developer window through the base's field.
        debugWindow = developerWindow;
        if (developerWindow) developerWindow!.Init();
        On(versionButton, OnVersionTap);
    }

    /// <summary>Two taps within 0.3 s of real time open the developer window, where this build has one.</summary>
    public void OnVersionTap()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastVersionClick < DoubleTapSeconds && developerWindow) developerWindow!.sceneObject.SetActive(true);
        lastVersionClick = now;
    }

    /// <summary>Marks the current language's button in the theme's mint, the others white.</summary>
    public void RefreshLanguage()
    {
        var theme = CasualUITheme.Current;
        var selected = theme ? theme!.mint : Color.white;
        string current = GameLocalization.CurrentLanguage;
        for (int i = 0; i < selections.Length; i++)
        {
            if (!selections[i]) continue;
            bool on = i < GameLocalization.SupportedLanguages.Count && current == GameLocalization.SupportedLanguages[i];
            selections[i].color = on ? selected : Color.white;
        }
    }

    public override void OnDestroy()
    {
        if (refreshLanguage is not null) GameLocalization.Changed -= refreshLanguage;
        base.OnDestroy();
    }

    private static void On(Button? button, Action action)
    {
        if (button) button!.onClick.AddListener(action);
    }

    // Portrait design scaled by width, whatever the platform's scaler chose.
    private void FitCanvas()
    {
        var scaler = sceneObject.GetComponentInParent<CanvasScaler>(true);
        if (scaler)
        {
            scaler!.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = hostReferenceResolution;
            scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
            scaler.matchWidthOrHeight = 0f;
        }
        transform.localScale = Vector3.One;
    }

    private void ShowRows()
    {
        var config = manager ? manager!.ovConfig : null;
        ShowRow(effects, config is { SoundEffect: true });
        ShowRow(music, config is { SoundMusic: true });
        ShowRow(vibration, config is { Vibration: true });
    }

    private static void ShowRow(Toggle? toggle, bool shown)
    {
        if (toggle && toggle!.transform.parent is { } row) row.sceneObject.SetActive(shown);
    }

    private void ReadValues()
    {
        var sound = manager ? manager!.soundManager : null;
        var data = manager ? manager!.dataManager : null;
        if (sound)
        {
            if (effects) effects!.SetIsOnWithoutNotify(sound!.AreEffectsEnabled());
            if (music) music!.SetIsOnWithoutNotify(sound!.IsMusicEnabled());
            if (effectsVolume) effectsVolume!.SetValueWithoutNotify(sound!.GetEffectsVolume());
            if (musicVolume) musicVolume!.SetValueWithoutNotify(sound!.GetMusicVolume());
        }
        if (vibration && data) vibration!.SetIsOnWithoutNotify(data!.GetVibration());
    }

    // A switch sets its volume to full or to nothing (through the slider's own handler); a volume sets its switch
    // quietly to whether it is above 0 and stores both.
    private void Couple()
    {
        var sound = manager ? manager!.soundManager : null;
        if (effects) effects!.onValueChanged.AddListener(on =>
        {
            if (sound) sound!.EnableEffects(on);
            if (effectsVolume) effectsVolume!.value = on ? 1f : 0f;
        });
        if (music) music!.onValueChanged.AddListener(on =>
        {
            if (sound) sound!.EnableMusic(on);
            if (musicVolume) musicVolume!.value = on ? 1f : 0f;
        });
        if (vibration) vibration!.onValueChanged.AddListener(on =>
        {
            if (manager && manager!.dataManager) manager.dataManager.SetVibration(on);
            if (manager && manager!.vibrationManager) manager.vibrationManager.LightImpact(0.03f, "");
        });
        if (effectsVolume) effectsVolume!.onValueChanged.AddListener(x =>
        {
            if (effects) effects!.SetIsOnWithoutNotify(x > 0f);
            if (!sound) return;
            sound!.EnableEffects(x > 0f);
            sound.SetEffectsVolume(x);
        });
        if (musicVolume) musicVolume!.onValueChanged.AddListener(x =>
        {
            if (music) music!.SetIsOnWithoutNotify(x > 0f);
            if (!sound) return;
            sound!.EnableMusic(x > 0f);
            sound.SetMusicVolume(x);
        });
    }
}
