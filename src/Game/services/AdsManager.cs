using Handheld.Engine.Mathematics;
using Handheld.Engine.Services;
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// The hub's ad service: a banner at the bottom of the screen, interstitials between game phases paced by a
/// countdown, and rewarded ads. While a full-screen ad is up it pauses the music and, by configuration, the
/// game (through a counted freeze of game time, so a game already paused stays paused). Every request gets
/// exactly one answer: a request that overlaps an ad in progress is answered at once as not shown.
/// </summary>
[ExecutionOrder(-10)]
public class AdsManager : BaseManager
{
    public enum BooleanOverride { NoOverride = 0, True = 1, False = 2 }

    /// <summary>The publisher's privacy-policy page.</summary>
    public static string DATA_PRIVACY_URL = "https://orvane.example/privacy";

    /// <summary>The mediation vendor's name, sent as "ad_platform".</summary>
    public const string AdPlatform = "Brightlane";
    public const string LogPrefix = "[Hearthkit - Ads] ";
    public const string BannerPlacement = "MY_BANNER_PLACEMENT";
    public const double RevenueThreshold = 0.0001;
    public const float LoadRetryDelay = 2f;

    /// <summary>The full-screen curtain shown under a delayed interstitial.</summary>
    public Image? iInterstitial;
    /// <summary>The backdrop behind the bottom banner; the interface keeps its content above it.</summary>
    public Image? iBanner;

    private bool _rewardedVisible;
    private bool _interstitialVisible;
    private Action<bool>? _aRewarded;
    private Action? _aInterstitial;
    private bool _finishRewarded;
    private float _delayInterstitial;

    public float delayInterstitialOverride = -1f;
    public float interstitialDelayMultiplier = 1f;
    public BooleanOverride rewardedResetDelayOverride = BooleanOverride.NoOverride;
    public BooleanOverride useCustomFirstInterDelayOverride = BooleanOverride.NoOverride;
    public float customFirstInterDelayOverride = -1f;
    private BooleanOverride _bannerTransparencyOverride = BooleanOverride.NoOverride;

    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _canDisplayInterstitial;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale = 1f;
    private bool _adPausedTime;
    private Dictionary<string, double> _tooSmallRevenuesSF = new();

    // A request is in progress from the moment it is accepted until the ad closes (its callback runs then).
    private bool _interstitialPending;
    private bool _rewardedPending;

    private IAdMediation? _sdk;
    private readonly List<Action> _unsubscribe = new();

    // ---- hub access ----

    private static OVConfig? Config => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig : null;
    private static OVDataManager? Data => OVMANAGER && OVMANAGER.dataManager ? OVMANAGER.dataManager : null;
    private static AnalyticsManager? Analytics => OVMANAGER && OVMANAGER.analyticsManager ? OVMANAGER.analyticsManager : null;
    private static SoundManager? Sound => OVMANAGER && OVMANAGER.soundManager ? OVMANAGER.soundManager : null;

    private static string InterstitialUnit => Config?.AndroidInterstitial ?? "";
    private static string RewardedUnit => Config?.AndroidRewarded ?? "";
    private static string BannerUnit => Config?.AndroidBanner ?? "";
    private static bool LogsSdk => Config is { } c && (c.activeLogs & OVLogCategories.Ads) != 0;

    // ---- creation ----

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.adsManager = this;
        Show(iBanner, false);
        Show(iInterstitial, false);
        if (InterstitialUnit.Length == 0 && RewardedUnit.Length == 0 && BannerUnit.Length == 0)
        {
            OVConfig.LogWarning("[Ads] not init");
            return;
        }
        InitMediation();
    }

    private void InitMediation()
    {
        _sdk = Handheld.Engine.Services.Services.Ads;
        Subscribe(h => _sdk.Initialized += h, h => _sdk.Initialized -= h, (Action<AdSdkConfiguration>)OnSdkInitializedEvent);
        _sdk.SetCreativeDebuggerEnabled(false);
        _sdk.SetUserId(RequestManager.GetDeviceKey());
        _sdk.SetVerboseLogging(LogsSdk);
        _sdk.SetExtraParameter("disable_all_logs", LogsSdk ? "false" : "true");
        _sdk.Initialize();
    }

    private void Subscribe<T>(Action<T> add, Action<T> remove, T handler)
    {
        add(handler);
        _unsubscribe.Add(() => remove(handler));
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var u in _unsubscribe) u();
        _unsubscribe.Clear();
        if (_adPausedTime) TimeScaleOn();
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        if (_sdk is null) return;
        _sdk.SetCreativeDebuggerEnabled(false);
        _sdkConfiguration = configuration;
        if (OVMANAGER && OVMANAGER.mmpManager) OVMANAGER.mmpManager.Init();
        InitAds();
    }

    private void InitAds()
    {
        _tooSmallRevenuesSF = Data?.GetSlatefernRevenue() ?? new Dictionary<string, double>();
        if (Config is { UseBanners: true }) InitBanner();
        if (GetInterstitialDelay() >= 0f) InitInterstitial();
        InitRewarded();
    }

    private void InitBanner()
    {
        var sdk = _sdk!;
        ApplyBannerTransparency();
        if (iBanner) iBanner!.color = Config is { TransparentBannerBackground: true } ? new Color(0, 0, 0, 0) : new Color(1, 1, 1, 1);
        string unit = BannerUnit;
        if (unit.Length == 0) return;
        _isEnableBanner = true;
        sdk.CreateBanner(unit, BannerPosition.BottomCenter, adaptive: false);
        sdk.SetBannerPlacement(unit, BannerPlacement);
        var e = sdk.Banner;
        Subscribe(h => e.Clicked += h, h => e.Clicked -= h, (Action<string, AdInfo>)((_, _) => Analytics?.BannerClick()));
        Subscribe(h => e.Loaded += h, h => e.Loaded -= h, (Action<string, AdInfo>)((_, _) => Analytics?.BannerShow()));
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)((u, i) => Analytics?.AddBannerAdData(OnAdRevenuePaidEvent(u, i))));
        if (Config is { UseBanners: true }) HideBanner(false);
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)LogAdImpression);
    }

    private void InitInterstitial()
    {
        string unit = InterstitialUnit;
        if (unit.Length == 0) return;
        _isEnableInterstitial = true;
        ResetInterstitialDelay();
        var e = _sdk!.Interstitial;
        Subscribe(h => e.Loaded += h, h => e.Loaded -= h, (Action<string, AdInfo>)((_, _) => { }));
        Subscribe(h => e.LoadFailed += h, h => e.LoadFailed -= h, (Action<string, AdError>)OnInterstitialLoadFailed);
        Subscribe(h => e.DisplayFailed += h, h => e.DisplayFailed -= h, (Action<string, AdError, AdInfo>)OnInterstitialDisplayFailed);
        Subscribe(h => e.Hidden += h, h => e.Hidden -= h, (Action<string, AdInfo>)OnInterstitialHidden);
        Subscribe(h => e.Displayed += h, h => e.Displayed -= h, (Action<string, AdInfo>)OnInterstitialDisplayed);
        Subscribe(h => e.Clicked += h, h => e.Clicked -= h, (Action<string, AdInfo>)((_, _) => Analytics?.InterstitialClick()));
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)((u, i) => Analytics?.AddInterstitialAdData(OnAdRevenuePaidEvent(u, i))));
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)LogAdImpression);
        LoadInterstitial();
    }

    private void InitRewarded()
    {
        string unit = RewardedUnit;
        if (unit.Length == 0) return;
        _isEnableRewarded = true;
        var e = _sdk!.Rewarded;
        Subscribe(h => e.Loaded += h, h => e.Loaded -= h, (Action<string, AdInfo>)((_, _) => { }));
        Subscribe(h => e.RewardReceived += h, h => e.RewardReceived -= h, (Action<string, AdReward, AdInfo>)((_, _, _) => _finishRewarded = true));
        Subscribe(h => e.Hidden += h, h => e.Hidden -= h, (Action<string, AdInfo>)OnRewardedHidden);
        Subscribe(h => e.LoadFailed += h, h => e.LoadFailed -= h, (Action<string, AdError>)OnRewardedLoadFailed);
        Subscribe(h => e.DisplayFailed += h, h => e.DisplayFailed -= h, (Action<string, AdError, AdInfo>)OnRewardedDisplayFailed);
        Subscribe(h => e.Displayed += h, h => e.Displayed -= h, (Action<string, AdInfo>)OnRewardedDisplayed);
        Subscribe(h => e.Clicked += h, h => e.Clicked -= h, (Action<string, AdInfo>)((_, _) => Analytics?.RewardedClick()));
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)((u, i) => Analytics?.AddRewardedAdData(OnAdRevenuePaidEvent(u, i))));
        Subscribe(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, (Action<string, AdInfo>)LogAdImpression);
        LoadRewardedAd();
    }

    // ---- banner ----

    private static void Show(Image? image, bool show)
    {
        if (image && image!.sceneObject.activeSelf != show) image.sceneObject.SetActive(show);
    }

    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The banner backdrop's area in screen pixels (origin bottom-left); null when the template has no backdrop.</summary>
    public Rect? BannerRect
    {
        get
        {
            if (!iBanner) return null;
            iBanner!.rectTransform.GetWorldCorners(_corners);
            return Rect.MinMaxRect(_corners[0].X, _corners[0].Y, _corners[2].X, _corners[2].Y);
        }
    }

    /// <summary>The banner backdrop's rectangle, for views that follow its activity and place; null without one.</summary>
    public RectTransform? BannerTransform => iBanner ? iBanner!.rectTransform : null;

    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner || _sdk is null)
        {
            OVConfig.LogWarning("[Ads] not init");
            return;
        }
        if (hide) _sdk.HideBanner(BannerUnit);
        else _sdk.ShowBanner(BannerUnit);
        Show(iBanner, !hide);
    }

    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            ApplyBannerTransparency();
        }
    }

    private void ApplyBannerTransparency()
    {
        if (!iBanner) return;
        bool transparent = _bannerTransparencyOverride switch
        {
            BooleanOverride.True => true,
            BooleanOverride.False => false,
            _ => Config is { TransparentBannerBackground: true },
        };
        iBanner!.color = transparent ? new Color(0, 0, 0, 0) : new Color(1, 1, 1, 1);
    }

    // ---- pacing ----

    public float delayInterstitial => _delayInterstitial;

    /// <summary>The first launch's longer delay applies: first launch, no interstitial shown yet, and the mode is on.</summary>
    public bool ShouldUseFirstInterDelay()
    {
        var config = Config;
        if (config is null) return false;
        return OVManager.IsFirstTimeAppLaunched()
            && (Data?.GetInterstitialsNb() ?? 0) == 0
            && (config.useCustomFirstInterDelay || useCustomFirstInterDelayOverride == BooleanOverride.True)
            && (config.firstInterstitialDelay > 0f || customFirstInterDelayOverride >= 0f);
    }

    public float GetInterstitialDelay()
    {
        var config = Config;
        if (ShouldUseFirstInterDelay())
            return customFirstInterDelayOverride >= 0f ? customFirstInterDelayOverride : config!.firstInterstitialDelay;
        return delayInterstitialOverride >= 0f ? delayInterstitialOverride : config?.InterstitialInterval ?? 20f;
    }

    public void ResetInterstitialDelay() => _delayInterstitial = GetInterstitialDelay() * interstitialDelayMultiplier;

    private bool RewardedResetRule()
    {
        if (Config is { rewardedResetDelay: true }) return rewardedResetDelayOverride != BooleanOverride.False;
        return rewardedResetDelayOverride == BooleanOverride.True;
    }

    public override void Update()
    {
        // Real time: the countdown runs while the game is paused.
        if (_delayInterstitial > 0f) _delayInterstitial -= Time.unscaledDeltaTime;
    }

    // ---- readiness ----

    public virtual bool IsRewardedAdReady() => _isEnableRewarded && _sdk is not null && _sdk.IsRewardedReady(RewardedUnit);

    public bool IsRewardBasedVideo() => IsRewardedAdReady();

    public bool IsInterstitialAdReady(bool ignoreDelay) =>
        _canDisplayInterstitial && _isEnableInterstitial && (_delayInterstitial <= 0f || ignoreDelay)
        && _sdk is not null && _sdk.IsInterstitialReady(InterstitialUnit);

    public virtual bool IsInterstitialOrRewardedVisible() => _rewardedVisible || _interstitialVisible;

    private bool AdInProgress => _interstitialPending || _rewardedPending || _interstitialVisible || _rewardedVisible;

    // ---- interstitials ----

    /// <summary>
    /// Shows an interstitial when one may show (the pacing allows it, or <paramref name="ignoreDelay"/>, and one is
    /// ready): with the curtain when <paramref name="delay"/> is 0 or more, now when it is 0 or less, else after
    /// <paramref name="delay"/> seconds of game time; <paramref name="action"/> runs when the ad closes. Otherwise
    /// <paramref name="action"/> runs at once. The first request after each start of the application never shows.
    /// </summary>
    public virtual bool ShowInterstitial(Action? action, float delay, bool ignoreDelay)
    {
        if (AdInProgress)
        {
            // Another ad request is under way: its callback stays, and this one is answered now.
            RunAction(action, "interstitial");
            return false;
        }
        if (!IsInterstitialAdReady(ignoreDelay))
        {
            _canDisplayInterstitial = true;
            RunAction(action, "interstitial");
            return false;
        }
        _interstitialPending = true;
        Show(iInterstitial, delay >= 0f);
        Sound?.PauseMusic();
        _aInterstitial = action;
        if (delay <= 0f) _ShowInterstitial();
        else Invoke(nameof(_ShowInterstitial), delay);
        return true;
    }

    private void _ShowInterstitial()
    {
        if (LogsSdk) Log.Info(LogPrefix + "show interstitial");
        _sdk?.ShowInterstitial(InterstitialUnit);
    }

    public void LoadInterstitial()
    {
        if (_isEnableInterstitial) _sdk?.LoadInterstitial(InterstitialUnit);
    }

    private void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        _interstitialVisible = true;
        TimeScaleOff();
        Analytics?.InterstitialShow();
        Data?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        CompleteInterstitial();
        LoadInterstitial();
        ResetInterstitialDelay();
    }

    private void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (LogsSdk) Log.Info(LogPrefix + "interstitial display failed: " + error);
        CompleteInterstitial();
        LoadInterstitial();
    }

    private void OnInterstitialLoadFailed(string unit, AdError error)
    {
        if (LogsSdk) Log.Info(LogPrefix + "interstitial load failed: " + error);
        Invoke(nameof(LoadInterstitial), LoadRetryDelay);
    }

    private void CompleteInterstitial()
    {
        _interstitialVisible = false;
        TimeScaleOn();
        Sound?.UnPauseMusic();
        Show(iInterstitial, false);
        var action = _aInterstitial;
        _aInterstitial = null;
        _interstitialPending = false;
        RunAction(action, "interstitial");
    }

    private void RunAction(Action? action, string kind)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error(LogPrefix + "Error during " + kind + " end callback: " + e.Message, this); }
    }

    // ---- rewarded ads ----

    /// <summary>
    /// Shows a rewarded ad when one is ready; <paramref name="action"/> later receives whether the reward was
    /// earned. When none is ready, or another ad is under way, <paramref name="action"/>(false) runs at once.
    /// </summary>
    public virtual bool ShowRewarded(Action<bool>? action)
    {
        if (AdInProgress || !IsRewardedAdReady())
        {
            RunReward(action, false);
            return false;
        }
        _aRewarded = action;
        _rewardedPending = true;
        Sound?.PauseMusic();
        _finishRewarded = false;
        _sdk!.ShowRewarded(RewardedUnit);
        return true;
    }

    public void LoadRewardedAd()
    {
        if (_isEnableRewarded) _sdk?.LoadRewarded(RewardedUnit);
    }

    private void OnRewardedDisplayed(string unit, AdInfo info)
    {
        _rewardedVisible = true;
        TimeScaleOff();
        Analytics?.RewardedShow();
        Data?.IncrementRewardedsNb();
    }

    private void OnRewardedHidden(string unit, AdInfo info)
    {
        _rewardedVisible = false;
        TimeScaleOn();
        LoadRewardedAd();
        Sound?.UnPauseMusic();
        var action = _aRewarded;
        _aRewarded = null;
        _rewardedPending = false;
        if (action is not null) RunReward(action, _finishRewarded);
        if (RewardedResetRule() && !ShouldUseFirstInterDelay()) ResetInterstitialDelay();
    }

    private void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (LogsSdk) Log.Info(LogPrefix + "rewarded display failed: " + error);
        _rewardedVisible = false;
        TimeScaleOn();
        Sound?.UnPauseMusic();
        var action = _aRewarded;
        _aRewarded = null;
        _rewardedPending = false;
        if (action is not null) RunReward(action, false);
        LoadRewardedAd();
    }

    private void OnRewardedLoadFailed(string unit, AdError error)
    {
        if (LogsSdk) Log.Info(LogPrefix + "rewarded load failed: " + error);
        Invoke(nameof(LoadRewardedAd), LoadRetryDelay);
    }

    private void RunReward(Action<bool>? action, bool earned)
    {
        if (action is null) return;
        try { action(earned); }
        catch (Exception e) { Log.Error(LogPrefix + "Error during rewarded end callback: " + e.Message, this); }
    }

    // ---- pausing the game ----

    /// <summary>Holds game time at zero for the ad (a counted freeze: a game paused on its own stays paused).</summary>
    public void TimeScaleOff()
    {
        if (Config is not { PauseGameDuringAd: true } || _adPausedTime) return;
        _onDisplayTimeScale = Time.timeScale;
        _adPausedTime = true;
        Time.Freeze(this);
    }

    /// <summary>Releases the ad's freeze, only when an ad had paused the game.</summary>
    public void TimeScaleOn()
    {
        if (!_adPausedTime) return;
        Time.Unfreeze(this);
        _adPausedTime = false;
    }

    // ---- revenue ----

    public AnalyticsManager.AdData OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => new()
    {
        revenue = (float)adInfo.Revenue,
        country_code = _sdkConfiguration?.CountryCode,
        currency = "",
        network_name = adInfo.NetworkName,
        ad_unit_id = adUnitId,
        network_placement = adInfo.NetworkPlacement,
        placement = adInfo.Placement,
        creative_id = adInfo.CreativeIdentifier,
    };

    /// <summary>
    /// Sends the impression to the analytics SDK as "ad_impression"; revenues too small to report are added up per
    /// ad format, network and country (kept across launches) until their sum reaches the threshold.
    /// </summary>
    public void LogAdImpression(string adUnitId, AdInfo adInfo)
    {
        string key = adInfo.AdFormat + adInfo.NetworkName + (_sdkConfiguration?.CountryCode ?? "");
        double r = adInfo.Revenue;
        if (_tooSmallRevenuesSF.TryGetValue(key, out double stored))
        {
            r += stored;
            if (r >= RevenueThreshold) _tooSmallRevenuesSF.Remove(key);
            else
            {
                _tooSmallRevenuesSF[key] = r;
                Data?.SetSlatefernRevenue(_tooSmallRevenuesSF);
                return;
            }
        }
        else if (r < RevenueThreshold)
        {
            _tooSmallRevenuesSF[key] = r;
            Data?.SetSlatefernRevenue(_tooSmallRevenuesSF);
            return;
        }
        Handheld.Engine.Services.Services.Analytics.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", AdPlatform),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adUnitId),
            AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
            AnalyticsParameter.Of("value", r),
            AnalyticsParameter.Of("currency", "USD"));
        Data?.SetSlatefernRevenue(_tooSmallRevenuesSF);
    }

    // ---- consent and privacy ----

    /// <summary>The privacy button: the consent dialog in the GDPR region (the privacy page if it fails), else the privacy page.</summary>
    public void DisplayGDPR()
    {
        if (_sdk is not null && _sdkConfiguration is { ConsentGeography: ConsentGeography.Gdpr })
        {
            _sdk.ShowConsentDialog(error =>
            {
                if (error is not null) Handheld.Engine.Services.Services.Urls.Open(DATA_PRIVACY_URL);
            });
            return;
        }
        Handheld.Engine.Services.Services.Urls.Open(DATA_PRIVACY_URL);
    }

    /// <summary>Opens the mediation SDK's debugger page (the developer window).</summary>
    public void ShowMediationDebugger() => _sdk?.ShowMediationDebugger();

    public string GetAppTrackingStatus() => "";
}
