using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform hub: one object created from the template "OVManager" before the first scene and kept for the
/// whole run. Every service manager on it registers itself into its property here when it is created; the hub
/// counts launches and games, opens and closes the run that analytics reports and sends the launch milestone.
/// </summary>
[ExecutionOrder(-20)]
public class OVManager : BaseManager
{
    /// <summary>The live hub, or none (a destroyed hub reads false through the implicit bool).</summary>
    public static OVManager? instance;

    /// <summary>Tests play a store build (false) or a test build (true); null: the build's own configuration.</summary>
    internal static bool? testBuildOverride;

    public const int LaunchMilestone = 20;

    /// <summary>A run is open (between <see cref="OnGameStarted"/> and <see cref="OnGameFinished(bool)"/>).</summary>
    public bool HasGameStarted { get; private set; }

    public OVConfig ovConfig = null!;

    // Each manager fills its own property when it is created; null until then.
    public ABTestingManager abTestingManager { get; set; } = null!;
    public AdsManager adsManager { get; set; } = null!;
    public AnalyticsManager analyticsManager { get; set; } = null!;
    public SocialNetworkManager socialNetworkManager { get; set; } = null!;
    public I18nManager i18nManager { get; set; } = null!;
    public InAppManager inAppManager { get; set; } = null!;
    public MmpManager mmpManager { get; set; } = null!;
    public PushNotificationManager pushNotificationManager { get; set; } = null!;
    public RequestManager requestManager { get; set; } = null!;
    public SettingManager settingManager { get; set; } = null!;
    public SoundManager soundManager { get; set; } = null!;
    public VibrationManager vibrationManager { get; set; } = null!;
    public OVDataManager dataManager { get; set; } = null!;

    private int _currentLevel;

    /// <summary>The level given to the open run.</summary>
    public int currentLevel => _currentLevel;

    /// <summary>A development build (the Debug configuration); store builds are Release.</summary>
    public static bool IsTestBuild() => testBuildOverride ??
#if DEBUG
        true;
#else
        false;
#endif

    public override void Awake()
    {
        if (instance)
        {
            // A second hub (a copy in a scene, a second bootstrap): the first one stays.
            DestroyImmediate(sceneObject);
            return;
        }
        instance = this;
        OVMANAGER = this;
        DontDestroyOnLoad(sceneObject);
        if (!IsTestBuild() && ovConfig)
        {
            // The platform's own debug output is for development builds only (in memory, not the asset's data).
            ovConfig.activeLogs = OVLogCategories.None;
            ovConfig.ABDebugLog = false;
            ovConfig.InappDebug = false;
        }
        Log.Info("[Hearthkit] OVManager : Initialize !");
    }

    public override void Start()
    {
        if (!dataManager)
        {
            Log.Error("[Hearthkit] OVManager : the hub has no OVDataManager; launches are not counted.", this);
            return;
        }
        dataManager.IncrementPlayerLaunchCount();
        // The count is 20 on one launch only, so no flag is needed; attribution is ready only after the ad SDK started.
        if (dataManager.GetPlayerLaunchCount() == LaunchMilestone && mmpManager)
            mmpManager.OnMmpsInit += SendLaunchMilestone;
    }

    private void SendLaunchMilestone()
    {
        if (mmpManager) mmpManager.SendEvent(LaunchMilestone + "_game_launch");
    }

    public static int GetPlayerLaunchCount() => OVMANAGER && OVMANAGER.dataManager ? OVMANAGER.dataManager.GetPlayerLaunchCount() : 0;

    /// <summary>True during the whole first session (the count is raised before the hub's first frame).</summary>
    public static bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    /// <summary>Opens a run; ignored while one is open (the level of the first start stays).</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        if (analyticsManager) analyticsManager.OnGameStarted(level);
        if (dataManager) dataManager.IncrementPlayerGameCount();
        _currentLevel = level;
    }

    public void OnGameFinished(bool levelComplete) => _OnGameFinished(levelComplete, null, false);

    public void OnGameFinished(bool levelComplete, float score) => _OnGameFinished(levelComplete, new ScoreData { score = score }, true);

    public void OnGameFinished<T>(bool levelComplete, T data) => _OnGameFinished(levelComplete, data, true);

    private void _OnGameFinished(bool levelComplete, object? data, bool hasData)
    {
        if (!HasGameStarted) return;
        string dataText = "{}";
        if (hasData)
        {
            try { dataText = Json.Serialize(data); }
            catch (Exception)
            {
                Log.Error(string.Format("Could not generate Json from the data given at the end of level {0}", _currentLevel), this);
                dataText = "{}";
            }
        }
        HasGameStarted = false;
        if (analyticsManager) analyticsManager.OnGameFinished(levelComplete, dataText);
        if (dataManager) dataManager.IncrementLevelPlayed(_currentLevel, levelComplete);
    }

    [Serializable]
    private sealed class ScoreData
    {
        public float score;
    }
}
