namespace Handheld.Engine.Services;

/// <summary>
/// The implementation of every outside service in use. Each defaults to its desktop stand-in (created on
/// first use); tests install the scripted fakes with <see cref="UseFakes"/>. The choice survives runtime
/// resets: the implementations drop their own per-world state.
/// </summary>
public static class Services
{
    private static IAdMediation? ads;
    private static IStore? store;
    private static IAnalyticsSdk? analytics;
    private static IAttribution? attribution;
    private static ISocialNetwork? social;
    private static IPushNotifications? push;
    private static IInWorldAds? inWorldAds;
    private static IHaptics? haptics;
    private static IUrlOpener? urls;
    private static IWebRequests? web;
    private static IDeviceInfo? device;

    public static IAdMediation Ads { get => ads ??= new DesktopAdMediation(); set => ads = value; }
    public static IStore Store { get => store ??= new DesktopStore(); set => store = value; }
    public static IAnalyticsSdk Analytics { get => analytics ??= new DesktopAnalyticsSdk(); set => analytics = value; }
    public static IAttribution Attribution { get => attribution ??= new DesktopAttribution(); set => attribution = value; }
    public static ISocialNetwork Social { get => social ??= new RecordingSocialNetwork(); set => social = value; }
    public static IPushNotifications Push { get => push ??= new RecordingPushNotifications(); set => push = value; }
    public static IInWorldAds InWorldAds { get => inWorldAds ??= new DesktopInWorldAds(); set => inWorldAds = value; }
    public static IHaptics Haptics { get => haptics ??= new RecordingHaptics(showPulses: true); set => haptics = value; }
    public static IUrlOpener Urls { get => urls ??= new DesktopUrlOpener(); set => urls = value; }
    public static IWebRequests Web { get => web ??= new HttpWebRequests(); set => web = value; }
    public static IDeviceInfo Device { get => device ??= new DesktopDeviceInfo(); set => device = value; }

    /// <summary>Back to the desktop stand-ins (fresh ones, made on first use).</summary>
    public static void UseDesktop()
    {
        ads = null; store = null; analytics = null; attribution = null; social = null; push = null;
        inWorldAds = null; haptics = null; urls = null; web = null; device = null;
    }

    /// <summary>Installs a fresh set of scripted fakes and returns it.</summary>
    public static FakeServices UseFakes()
    {
        var f = new FakeServices();
        ads = f.Ads; store = f.Store; analytics = f.Analytics; attribution = f.Attribution; social = f.Social;
        push = f.Push; inWorldAds = f.InWorldAds; haptics = f.Haptics; urls = f.Urls; web = f.Web; device = f.Device;
        return f;
    }
}

/// <summary>The scripted fakes installed together by <see cref="Services.UseFakes"/>.</summary>
public sealed class FakeServices
{
    public FakeAdMediation Ads { get; } = new();
    public FakeStore Store { get; } = new();
    public FakeAnalyticsSdk Analytics { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public RecordingSocialNetwork Social { get; } = new();
    public RecordingPushNotifications Push { get; } = new();
    public FakeInWorldAds InWorldAds { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public FakeUrlOpener Urls { get; } = new();
    public FakeWebRequests Web { get; } = new();
    public FakeDeviceInfo Device { get; } = new();
}
