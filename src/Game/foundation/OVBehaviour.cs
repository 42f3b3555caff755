using System.Collections;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// Base of nearly every game component. It shares the scene singletons as statics (each none until its owner is
/// created; test them with the implicit bool, a destroyed singleton reads false), takes the platform hub when
/// created, offers delayed calls in game or real time, a clean-up hook that never runs at quit, the design
/// resolution's scale factors and debug logging that prints only in test builds.
/// </summary>
public abstract class OVBehaviour : Behaviour
{
    public const float DesignWidth = 1248f;
    public const float DesignHeight = 2688f;

    public static Game GAME = null!;
    public static DataManager DATAMANAGER = null!;
    public static ResourcesManager RESOURCESMANAGER = null!;
    public static OVManager OVMANAGER = null!;
    public static Player PLAYER = null!;
    public static Cam CAM = null!;

    public Game game { get => GAME; set => GAME = value; }
    public DataManager dataManager { get => DATAMANAGER; set => DATAMANAGER = value; }
    public ResourcesManager resourcesManager { get => RESOURCESMANAGER; set => RESOURCESMANAGER = value; }

    /// <summary>The hub; only the creation hook fills the static, so writing does nothing.</summary>
    public OVManager ovManager { get => OVMANAGER; set { } }

    public Player player { get => PLAYER; set => PLAYER = value; }
    public Cam cam { get => CAM; set => CAM = value; }

    [NonSerialized] public bool isQuitting;

    /// <summary>The on-screen keyboard <see cref="OpenKeyboard"/> opened last, if any.</summary>
    [NonSerialized] public TouchScreenKeyboard? _keyboard;

    /// <summary>What receives the entered text when that keyboard is confirmed.</summary>
    [NonSerialized] public Action<string>? _keyboardAction;

    /// <summary>The creation hook. Overrides call this first.</summary>
    public override void Awake()
    {
        if (!OVMANAGER && OVManager.instance) OVMANAGER = OVManager.instance;
    }

    public override void OnApplicationQuit() => isQuitting = true;

    public override void OnDestroy()
    {
        if (!isQuitting && !Runtime.IsQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Destruction during play only: effects and unsubscriptions that must not run at exit. Overrides call the base last.</summary>
    public virtual void OnDestroyNotQuitting() { }

    /// <summary>
    /// Runs <paramref name="lambda"/> once after <paramref name="delay"/> seconds of game time (or real time with
    /// <paramref name="unscaleTIme"/>). It runs on this behaviour: deactivating or destroying it first drops the call.
    /// </summary>
    public Routine InvokeCallback(float delay, Action lambda, bool unscaleTIme = false) =>
        StartRoutine(_InvokeCallback(delay, lambda, unscaleTIme));

    public IEnumerator _InvokeCallback(float delay, Action lambda, bool unscaleTIme = false)
    {
        if (unscaleTIme) yield return new WaitForSecondsRealtime(delay);
        else yield return new WaitForSeconds(delay);
        lambda();
    }

    /// <summary>
    /// Opens the on-screen keyboard and, once the player confirms, hands the text to <paramref name="action"/>
    /// (a cancelled or interrupted entry calls nothing). The wait runs on this behaviour: deactivating or
    /// destroying it first drops the call.
    /// </summary>
    public void OpenKeyboard(Action<string> action, string text = "", TouchScreenKeyboardType keyboardType = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = TouchScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard is not null) StartRoutine(_KeyboardWait());
    }

    private IEnumerator _KeyboardWait()
    {
        var keyboard = _keyboard;
        while (keyboard is { active: true }) yield return null;
        if (keyboard is { status: TouchScreenKeyboard.Status.Done }) _keyboardAction?.Invoke(keyboard.text);
    }

    /// <summary>All scene singletons are set (the hub is not tested).</summary>
    public static bool IsInit() => GAME && DATAMANAGER && RESOURCESMANAGER && PLAYER && CAM;

    /// <summary>The screen width over the design width (1248).</summary>
    public static float ScreenScaleW() => Screen.width / DesignWidth;

    /// <summary>The screen height over the design height (2688).</summary>
    public static float ScreenScaleH() => Screen.height / DesignHeight;

    /// <summary>A development build (the Debug configuration).</summary>
    public static bool IsTestBuild() => OVManager.IsTestBuild();

    public static void DebugLog(object message) { if (IsTestBuild()) Log.Info(message?.ToString() ?? "null"); }
    public static void DebugLog(object message, object? context) { if (IsTestBuild()) Log.Info(message?.ToString() ?? "null", context); }
    public static void DebugLogWarning(object message) { if (IsTestBuild()) Log.Warning(message?.ToString() ?? "null"); }
    public static void DebugLogWarning(object message, object? context) { if (IsTestBuild()) Log.Warning(message?.ToString() ?? "null", context); }
    public static void DebugLogError(object message) { if (IsTestBuild()) Log.Error(message?.ToString() ?? "null"); }
    public static void DebugLogError(object message, object? context) { if (IsTestBuild()) Log.Error(message?.ToString() ?? "null", context); }
}
