using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Handheld.Engine.Hosting;
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// The developer window of test builds, opened by a quick double click on the settings window's version line.
/// Behind an access code (a setting of the test build) it lists debug entries: the interstitial interval, the
/// game's time scale, the ad mediation's debugger and an A/B sample chooser that wipes the save and restarts the
/// player in the chosen sample. Store builds have none: it removes itself when built there, and the adders
/// return null.
/// </summary>
public class SettingsDebugWindow : Behaviour
{
    public const string ControlSample = "control";

    public SceneObject? pwdPopup;
    public InputField? pwdInput;
    public Button? bPwdCancel, bPwdOk;
    public SceneObject? cheatsWindow;
    public Button? bClose;
    public Button? pfDebugButton;
    public Transform? cheatsContent;
    public Button? bMediationDebugger;
    public Button? bChooseAB;
    public SceneObject? abInputWindow;
    public Dropdown? abDropdown;
    public Button? bAbCancel, bAbOk;

    /// <summary>"Wipe everything and quit?": the chooser's confirmation.</summary>
    public SceneObject? abConfirmWindow;
    public Button? bAbConfirmCancel, bAbConfirmOk;

    public SceneObject? customInputWindow;
    public InputField? customInput;
    public Button? bInputCancel, bInputOk;

    /// <summary>Why the value editor refused the typed text; hidden while there is nothing to say.</summary>
    public Text? tInputError;

    [NonSerialized] public Action<string>? _currentInputAction;
    [NonSerialized] private bool _inputRefused;

    /// <summary>The current value shown in the editor.</summary>
    public delegate string CurrentValueSetter();

    /// <summary>How the chooser ends the run; the host's quit by default (tests watch it).</summary>
    internal static Action quitApplication = QuitNormally;

    private static OVManager? Hub => OVManager.instance;
    private static OVConfig? Config => Hub && Hub!.ovConfig ? Hub.ovConfig : null;

    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public override void OnEnable() => Reset();

    public void Reset()
    {
        bool opened = Hub && Hub!.dataManager && Hub.dataManager.GetDebugWindowOpened();
        if (pwdPopup) pwdPopup!.SetActive(!opened);
        if (cheatsWindow) cheatsWindow!.SetActive(opened);
        if (abInputWindow) abInputWindow!.SetActive(false);
        if (abConfirmWindow) abConfirmWindow!.SetActive(false);
        if (customInputWindow) customInputWindow!.SetActive(false);
    }

    public void Init()
    {
        if (!OVManager.IsTestBuild())
        {
            // Nothing of it reaches a store build, not even hidden.
            DestroyImmediate(sceneObject);
            return;
        }
        On(bClose, () => sceneObject.SetActive(false));

        On(bPwdCancel, () => sceneObject.SetActive(false));
        if (pwdInput) pwdInput!.onValueChanged.AddListener(_ => PaintCode(Black));
        On(bPwdOk, () =>
        {
            if (!IsPasswordValid())
            {
                PaintCode(Red);
                return;
            }
            if (Hub && Hub!.dataManager) Hub.dataManager.SetDebugWindowOpened(true);
            if (pwdPopup) pwdPopup!.SetActive(false);
            if (cheatsWindow) cheatsWindow!.SetActive(true);
        });

        On(bMediationDebugger, () => { if (Hub && Hub!.adsManager) Hub.adsManager.ShowMediationDebugger(); });
        InitChooser();

        On(bInputCancel, () => { if (customInputWindow) customInputWindow!.SetActive(false); });
        On(bInputOk, () =>
        {
            _inputRefused = false;
            if (tInputError) tInputError!.sceneObject.SetActive(false);
            _currentInputAction?.Invoke(customInput ? customInput!.text : "");
            // A refused value keeps the editor open with its reason.
            if (!_inputRefused && customInputWindow) customInputWindow!.SetActive(false);
        });

        var delay = CreateButton("Change Interstitial Delay");
        SetupCustomWindow(delay, text =>
        {
            if (!TryNumber(text, out float value)) return;
            if (Hub && Hub!.adsManager) Hub.adsManager.delayInterstitialOverride = value;
        }, () =>
        {
            var ads = Hub ? Hub!.adsManager : null;
            float current = ads && ads!.delayInterstitialOverride >= 0f ? ads.delayInterstitialOverride : Config?.InterstitialInterval ?? 0f;
            return current.ToString(CultureInfo.CurrentCulture);
        });
        var scale = CreateButton("Change Timescale");
        SetupCustomWindow(scale, text =>
        {
            if (!TryNumber(text, out float value)) return;
            if (value < 0f)
            {
                Refuse("The time scale cannot be negative.");
                return;
            }
            Time.timeScale = value;
        }, () => Time.baseTimeScale.ToString(CultureInfo.CurrentCulture));
    }

    private static void On(Button? button, Action action)
    {
        if (button) button!.onClick.AddListener(action);
    }

    private void PaintCode(Color color)
    {
        if (pwdInput && pwdInput!.textComponent) pwdInput.textComponent!.color = color;
    }

    /// <summary>The typed code is this test build's developer code; a build without one never opens.</summary>
    public bool IsPasswordValid()
    {
        string code = BuildSettings.Get(BuildSettings.DeveloperCode);
        string typed = pwdInput ? pwdInput!.text : "";
        if (code.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(typed), Encoding.UTF8.GetBytes(code));
    }

    // ---- the A/B chooser ----

    private void InitChooser()
    {
        var samples = Config?.ABSamples ?? [];
        if (samples.Length == 0)
        {
            if (bChooseAB) bChooseAB!.interactable = false;
            return;
        }
        if (abDropdown)
        {
            abDropdown!.ClearOptions();
            abDropdown.AddOptions([ControlSample, .. samples]);
        }
        On(bChooseAB, () => { if (abInputWindow) abInputWindow!.SetActive(true); });
        On(bAbCancel, () => { if (abInputWindow) abInputWindow!.SetActive(false); });
        On(bAbOk, () => { if (abConfirmWindow) abConfirmWindow!.SetActive(true); });
        On(bAbConfirmCancel, () => { if (abConfirmWindow) abConfirmWindow!.SetActive(false); });
        On(bAbConfirmOk, () => ResetToSample(abDropdown ? abDropdown!.SelectedText : ControlSample));
    }

    /// <summary>
    /// Wipes the whole save, keeps only the chosen sample and quits. The wipe is written at once and again after
    /// every quit callback, so nothing the quit saves brings an erased key back.
    /// </summary>
    public void ResetToSample(string option)
    {
        var ab = Hub ? Hub!.abTestingManager : null;
        string sample = ab ? ab!.ConvertSample(option, false) : option;
        void Wipe()
        {
            ADataManager.DeleteAll(true);
            ADataManager.SetString(OVDataManager.PLAYER_SAMPLE, sample);
            ADataManager.ForceSave();
        }
        Wipe();
        Runtime.AfterQuit += Wipe;
        Log.Info("[Hearthkit] The save was wiped for the A/B sample " + sample + "; quitting.");
        quitApplication();
    }

    private static void QuitNormally()
    {
        if (GameHost.Current is { } host) host.RequestQuit();
        else Runtime.Quit();
    }

    // ---- the value editor ----

    private bool TryNumber(string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) && float.IsFinite(value)) return true;
        Refuse("\"" + text + "\" is not a number.");
        return false;
    }

    /// <summary>Refuses the edited value: the reason shows, the editor stays open and nothing changes.</summary>
    public void Refuse(string reason)
    {
        _inputRefused = true;
        Log.Warning("[Hearthkit] Developer window: " + reason);
        if (!tInputError) return;
        tInputError!.text = reason;
        tInputError.sceneObject.SetActive(true);
    }

    public Button? CreateButton(string buttonTitle)
    {
        if (!pfDebugButton || !cheatsContent) return null;
        var button = Instantiate(pfDebugButton!, cheatsContent);
        button.onClick.RemoveAllListeners();
        button.sceneObject.name = buttonTitle;
        button.sceneObject.SetActive(true);
        if (button.GetComponentInChildren<Text>(true) is { } label) label.text = buttonTitle;
        return button;
    }

    public void SetupCustomWindow(Button? button, Action<string> onValidate, CurrentValueSetter? currentValue)
    {
        if (!button) return;
        button!.onClick.AddListener(() =>
        {
            if (customInputWindow) customInputWindow!.SetActive(true);
            if (tInputError) tInputError!.sceneObject.SetActive(false);
            if (customInput) customInput!.text = currentValue?.Invoke() ?? "";
            _currentInputAction = onValidate;
        });
    }

    private static SettingsDebugWindow? Current
    {
        get
        {
            var manager = Hub ? Hub!.settingManager : null;
            var window = manager && manager!.settingsWindow ? manager.settingsWindow : null;
            return window && window!.debugWindow ? window.debugWindow : null;
        }
    }

    // The window the adders fill; without one (a store build, a settings window that has none) the entry is
    // reported and left out rather than reaching into a missing window.
    private static SettingsDebugWindow? WindowFor(string buttonTitle)
    {
        if (Current is { } window) return window;
        Log.Warning("[Hearthkit] There is no developer window: the debug entry \"" + buttonTitle + "\" is left out.");
        return null;
    }

    /// <summary>An entry that opens the value editor; null, with a warning, where there is no developer window.</summary>
    public static Button? AddInputCustomDebug(string buttonTitle, Action<string> onValidate, CurrentValueSetter? currentValue = null)
    {
        if (WindowFor(buttonTitle) is not { } window) return null;
        var button = window.CreateButton(buttonTitle);
        window.SetupCustomWindow(button, onValidate, currentValue);
        return button;
    }

    /// <summary>An entry whose click calls <paramref name="onClick"/>; null, with a warning, where there is no developer window.</summary>
    public static Button? AddDirectCustomDebug(string buttonTitle, Action onClick)
    {
        if (WindowFor(buttonTitle) is not { } window) return null;
        var button = window.CreateButton(buttonTitle);
        if (button) button!.onClick.AddListener(onClick);
        return button;
    }
}
