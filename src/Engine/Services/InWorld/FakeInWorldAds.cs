/*
 * Plays back scripted ad outcomes and logs calls as text such as "Load:" plus the placement id, so
 * tests can check their order. A test queues load results and revenues first; Load and
 * ReportImpression each take the next entry at the call and deliver it through the main thread
 * dispatcher. Results therefore show only after the dispatcher runs, and a placement destroyed in
 * between gets none.
 */
namespace Handheld.Engine.Services;

/// <summary>
/// The scripted in-world ad SDK for tests: load outcomes are queued (a fill when nothing is queued, a failure
/// reason otherwise) and so are impression revenues; events come on a later frame.
/// </summary>
public sealed class FakeInWorldAds : IInWorldAds
{
    private readonly Queue<string?> loadOutcomes = new();
    private readonly Queue<double> revenues = new();

    public bool IsInitialized { get; private set; }
    public InWorldAdsSettings? Settings { get; private set; }
    public List<string> Calls { get; } = new();
    public List<InWorldPlacement> Placements { get; } = new();

    /// <summary>The next load fails with <paramref name="failureReason"/> (null: fills).</summary>
    public FakeInWorldAds QueueLoad(string? failureReason)
    {
        // A queued null holds a place for a fill: QueueLoad(null) then QueueLoad("no fill") makes
        // the first load fill and the second fail.
        loadOutcomes.Enqueue(failureReason);
        return this;
    }

    public FakeInWorldAds QueueRevenue(double revenue)
    {
        revenues.Enqueue(revenue);
        return this;
    }

    public void Initialize(InWorldAdsSettings settings)
    {
        Settings = settings;
        Calls.Add("Initialize");
        MainThreadDispatcher.Post(() =>
        {
            IsInitialized = true;
                    });
    }

    public InWorldPlacement CreatePlacement(string placementId, InWorldPlacementKind kind, int width, int height)
    {
        Calls.Add("Create:" + placementId);
        var p = new InWorldPlacement(placementId, kind, width, height);
        Placements.Add(p);
        return p;
    }

    public void Load(InWorldPlacement placement)
    {
        Calls.Add("Load:" + placement.PlacementId);
        // Taken at the call, so outcomes follow the order of Load calls; an entry is used up even
        // if the placement is destroyed before delivery.
        var failure = loadOutcomes.Count > 0 ? loadOutcomes.Dequeue() : null;
        placement.State = InWorldPlacementState.Loading;
        MainThreadDispatcher.Post(() =>
        {
            if (placement.IsDestroyed) return;
            // Only null means a fill; an empty reason still fails the load.
            if (failure is null)
            {
                placement.Creative = new Rendering.Texture2D(4, 4) { name = "Fake creative" };
                placement.State = InWorldPlacementState.Filled;
                placement.RaiseFilled();
            }
            else
            {
                placement.State = InWorldPlacementState.Failed;
                placement.FailureReason = failure;
                placement.RaiseFailed(failure);
            }
        });
    }

    public void ReportImpression(InWorldPlacement placement)
    {
        Calls.Add("Impression:" + placement.PlacementId);
        // With no revenue queued the call is only logged and no paid event follows. The
        // placement's state is not checked, so a test can also pay one that never filled.
        if (revenues.Count == 0) return;
        var info = new AdInfo { AdUnitIdentifier = placement.PlacementId, AdFormat = "INWORLD", NetworkName = "FakeNetwork", Placement = placement.PlacementId, Revenue = revenues.Dequeue(), RevenuePrecision = "exact" };
        MainThreadDispatcher.Post(() => { if (!placement.IsDestroyed) { placement.RaiseRevenuePaid(info); Settings?.OnAdPaid?.Invoke(info.Revenue); } });
    }

    public void Click(InWorldPlacement placement)
    {
        Calls.Add("Click:" + placement.PlacementId);
        // Posted whatever the placement's state, unlike the desktop version, which ignores clicks
        // on unfilled placements.
        MainThreadDispatcher.Post(() => { if (!placement.IsDestroyed) { placement.RaiseBrowserOpened(); Settings?.OnBrowserOpened?.Invoke(); } });
    }

    public void Destroy(InWorldPlacement placement)
    {
        Calls.Add("Destroy:" + placement.PlacementId);
        // The pending callbacks test this flag, so setting it silences loads, revenue and clicks
        // still waiting.
        placement.IsDestroyed = true;
    }
}
