using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Services;

/// <summary>Where the player's consent rules come from: the GDPR region asks for consent before ads are personalised.</summary>
public enum ConsentGeography { Unknown, Gdpr, Other }

/// <summary>What the mediation SDK reports once it has started.</summary>
public sealed class AdSdkConfiguration
{
    public AdSdkConfiguration(string countryCode, ConsentGeography consentGeography)
    {
        CountryCode = countryCode;
        ConsentGeography = consentGeography;
    }

    /// <summary>Two-letter country code in upper case ("US", "FR").</summary>
    public string CountryCode { get; }
    public ConsentGeography ConsentGeography { get; }
}

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>The three kinds of mediated ads. <see cref="AdFormats"/> gives the text the SDK reports.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }

public static class AdFormats
{
    public const string Banner = "BANNER";
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";

    public static string Label(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };
}

/// <summary>One ad as the SDK describes it in its events, with the impression's revenue once it is paid.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    /// <summary>"BANNER", "INTER" or "REWARDED".</summary>
    public string AdFormat { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    public string Placement { get; init; } = "";
    public string CreativeIdentifier { get; init; } = "";
    /// <summary>Revenue of the impression in US dollars (0 until paid, -1 when the network does not say).</summary>
    public double Revenue { get; init; }
    /// <summary>"exact", "estimated", "publisher_defined" or "undisclosed".</summary>
    public string RevenuePrecision { get; init; } = "";
}

public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public const int NoFill = 204;
    public const int Unspecified = -1;
    public const int NotReady = -24;

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Message} ({Code})";
}

public sealed class AdReward
{
    public AdReward(string label, int amount)
    {
        Label = label;
        Amount = amount;
    }

    public string Label { get; }
    public int Amount { get; }
}

/// <summary>
/// The events of one ad kind, raised on the main thread in a later frame than the call that caused them.
/// A listener that throws is logged; the others still hear the event.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>Rewarded ads only: the player watched long enough to earn the reward.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal void RaiseLoaded(string unit, AdInfo info) => Raise(Loaded, unit, info);
    internal void RaiseLoadFailed(string unit, AdError error) => Raise(LoadFailed, unit, error);
    internal void RaiseDisplayed(string unit, AdInfo info) => Raise(Displayed, unit, info);
    internal void RaiseClicked(string unit, AdInfo info) => Raise(Clicked, unit, info);
    internal void RaiseHidden(string unit, AdInfo info) => Raise(Hidden, unit, info);
    internal void RaiseRevenuePaid(string unit, AdInfo info) => Raise(RevenuePaid, unit, info);

    internal void RaiseDisplayFailed(string unit, AdError error, AdInfo info)
    {
        if (DisplayFailed is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string, AdError, AdInfo>)d)(unit, error, info); }
            catch (Exception e) { Log.Exception(e, "ad event"); }
        }
    }

    internal void RaiseRewardReceived(string unit, AdReward reward, AdInfo info)
    {
        if (RewardReceived is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string, AdReward, AdInfo>)d)(unit, reward, info); }
            catch (Exception e) { Log.Exception(e, "ad event"); }
        }
    }

    private static void Raise<T>(Action<string, T>? handlers, string unit, T arg)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string, T>)d)(unit, arg); }
            catch (Exception e) { Log.Exception(e, "ad event"); }
        }
    }
}

/// <summary>
/// The ad mediation SDK: start-up, a banner, interstitial and rewarded ads with their events, the consent
/// dialog and the mediation debugger. Every answer comes as an event on a later frame, on the main thread.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>Set once the SDK has started; null before.</summary>
    AdSdkConfiguration? Configuration { get; }

    /// <summary>Raised once, on a later frame than <see cref="Initialize"/>.</summary>
    event Action<AdSdkConfiguration>? Initialized;

    void SetUserId(string userId);
    void SetVerboseLogging(bool verbose);
    void SetExtraParameter(string key, string value);
    void SetCreativeDebuggerEnabled(bool enabled);
    void Initialize();

    AdEvents Banner { get; }
    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }

    void CreateBanner(string adUnitId, BannerPosition position, bool adaptive);
    void SetBannerPlacement(string adUnitId, string placement);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>The banner's area in screen pixels (origin bottom-left) while it is shown, else null.</summary>
    Rect? BannerRect { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null);

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId, string? placement = null);

    /// <summary>A full-screen ad is on screen (between its display and its hiding).</summary>
    bool IsFullScreenAdShowing { get; }

    /// <summary>Shows the consent dialog for an existing user; the callback gets null, or the error that stopped it.</summary>
    void ShowConsentDialog(Action<AdError?> onComplete);

    void ShowMediationDebugger();
}
