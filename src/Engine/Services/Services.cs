/*
 * Gives the engine one static access point to its outside services, each held in a Slot that
 * builds its value on the first read. A slot remembers whether it built the value itself or was
 * handed it, and that flag decides what a runtime reset removes. The reset handler drops
 * self-built values, so the next read builds new ones, while installed values survive. A new
 * service needs a slot and a property, and also a place in UseDesktop, UseFakes and DropDefaults,
 * which list the slots by hand.
 */
namespace Handheld.Engine.Services;

/// <summary>
/// The implementation of every outside service in use. Each defaults to its desktop stand-in, made on first use
/// and made again for every new world (a runtime reset), so no listener of a world that is gone hears it.
/// Implementations set here (tests install the scripted fakes with <see cref="UseFakes"/>) stay until replaced.
/// </summary>
public static class Services
{
    private sealed class Slot<T> where T : class
    {
        private readonly Func<T> make;
        private T? value;
        /// <summary>
        /// True only while the value came from make; it separates what a reset may drop from what a
        /// caller installed.
        /// </summary>
        private bool byDefault;

        public Slot(Func<T> make) => this.make = make;

        /// <summary>
        /// Building on read means a service nobody asks for is never constructed, and one dropped
        /// by a reset returns only when next used.
        /// </summary>
        public T Get()
        {
            if (value is null)
            {
                value = make();
                byDefault = true;
            }
            return value;
        }

        /// <summary>
        /// Null empties the slot, so the next Get builds the default and marks it as such; any
        /// other value counts as installed.
        /// </summary>
        public void Set(T? v)
        {
            value = v;
            byDefault = false;
        }

        /// <summary>
        /// Only forgets the reference: code that kept the old instance still holds it, so callers
        /// should read the property again after a reset.
        /// </summary>
        public void DropDefault()
        {
            if (byDefault) value = null;
        }
    }

    /// <summary>
    /// The slots store only factories here, so initialising this class starts no service.
    /// </summary>
    private static readonly Slot<IAdMediation> ads = new(() => new DesktopAdMediation());
    private static readonly Slot<IStore> store = new(() => new DesktopStore());
    private static readonly Slot<IAnalyticsSdk> analytics = new(() => new DesktopAnalyticsSdk());
    private static readonly Slot<IAttribution> attribution = new(() => new DesktopAttribution());
    private static readonly Slot<ISocialNetwork> social = new(() => new RecordingSocialNetwork());
    private static readonly Slot<IPushNotifications> push = new(() => new RecordingPushNotifications());
    private static readonly Slot<IInWorldAds> inWorldAds = new(() => new DesktopInWorldAds());
    /// <summary>
    /// The desktop default asks for visible pulses; the recorder in FakeServices is made without
    /// that argument.
    /// </summary>
    private static readonly Slot<IHaptics> haptics = new(() => new RecordingHaptics(showPulses: true));
    private static readonly Slot<IUrlOpener> urls = new(() => new DesktopUrlOpener());
    private static readonly Slot<IWebRequests> web = new(() => new HttpWebRequests());
    private static readonly Slot<IDeviceInfo> device = new(() => new DesktopDeviceInfo());

    /// <summary>
    /// Runs once, before the first use of any member, so the handler is registered before any slot
    /// can hold a value.
    /// </summary>
    static Services() => Runtime.AddResetHandler(DropDefaults);

    public static IAdMediation Ads { get => ads.Get(); set => ads.Set(value); }
    public static IStore Store { get => store.Get(); set => store.Set(value); }
    public static IAnalyticsSdk Analytics { get => analytics.Get(); set => analytics.Set(value); }
    public static IAttribution Attribution { get => attribution.Get(); set => attribution.Set(value); }
    public static ISocialNetwork Social { get => social.Get(); set => social.Set(value); }
    public static IPushNotifications Push { get => push.Get(); set => push.Set(value); }
    public static IInWorldAds InWorldAds { get => inWorldAds.Get(); set => inWorldAds.Set(value); }
    public static IHaptics Haptics { get => haptics.Get(); set => haptics.Set(value); }
    public static IUrlOpener Urls { get => urls.Get(); set => urls.Set(value); }
    public static IWebRequests Web { get => web.Get(); set => web.Set(value); }
    public static IDeviceInfo Device { get => device.Get(); set => device.Set(value); }

    /// <summary>Back to the desktop stand-ins (fresh ones, made on first use).</summary>
    public static void UseDesktop()
    {
        // Unlike a reset, this also removes installed values, fakes included.
        ads.Set(null); store.Set(null); analytics.Set(null); attribution.Set(null); social.Set(null); push.Set(null);
        inWorldAds.Set(null); haptics.Set(null); urls.Set(null); web.Set(null); device.Set(null);
    }

    /// <summary>Installs a fresh set of scripted fakes and returns it.</summary>
    public static FakeServices UseFakes()
    {
        // Every slot is replaced, so no desktop service stays behind. Since Set marks them as
        // installed, the same fakes, with whatever they have recorded, carry on through runtime
        // resets until UseDesktop or another Set.
        var f = new FakeServices();
        ads.Set(f.Ads); store.Set(f.Store); analytics.Set(f.Analytics); attribution.Set(f.Attribution); social.Set(f.Social);
        push.Set(f.Push); inWorldAds.Set(f.InWorldAds); haptics.Set(f.Haptics); urls.Set(f.Urls); web.Set(f.Web); device.Set(f.Device);
        return f;
    }

    private static void DropDefaults()
    {
        ads.DropDefault(); store.DropDefault(); analytics.DropDefault(); attribution.DropDefault(); social.DropDefault();
        push.DropDefault(); inWorldAds.DropDefault(); haptics.DropDefault(); urls.DropDefault(); web.DropDefault(); device.DropDefault();
    }
}

/// <summary>The scripted fakes installed together by <see cref="Services.UseFakes"/>.</summary>
public sealed class FakeServices
{
    /// <summary>
    /// Typed as the concrete classes so that tests reach the scripting and recording members the
    /// interfaces lack; these are the very instances the slots hand out.
    /// </summary>
    public FakeAdMediation Ads { get; } = new();
    public FakeStore Store { get; } = new();
    public FakeAnalyticsSdk Analytics { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    /// <summary>
    /// Social and push use the same recording classes as the desktop defaults, as those already
    /// answer without any outside service.
    /// </summary>
    public RecordingSocialNetwork Social { get; } = new();
    public RecordingPushNotifications Push { get; } = new();
    public FakeInWorldAds InWorldAds { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public FakeUrlOpener Urls { get; } = new();
    public FakeWebRequests Web { get; } = new();
    public FakeDeviceInfo Device { get; } = new();
}
