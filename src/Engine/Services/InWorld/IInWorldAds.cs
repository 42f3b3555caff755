using Handheld.Engine.Rendering;

namespace Handheld.Engine.Services;

public enum InWorldPlacementKind { Mesh, Ui }

public enum InWorldPlacementState { Idle, Loading, Filled, Failed }

/// <summary>
/// One ad placement inside the world: a 3D surface or an interface picture. Once filled, <see cref="Creative"/>
/// holds the picture to show; events arrive on the main thread on a later frame than the request.
/// </summary>
public sealed class InWorldPlacement
{
    internal InWorldPlacement(string placementId, InWorldPlacementKind kind, int width, int height)
    {
        PlacementId = placementId;
        Kind = kind;
        Width = Math.Clamp(width, 1, 1024);
        Height = Math.Clamp(height, 1, 1024);
    }

    public string PlacementId { get; }
    public InWorldPlacementKind Kind { get; }
    public int Width { get; }
    public int Height { get; }
    public InWorldPlacementState State { get; internal set; }
    public Texture2D? Creative { get; internal set; }
    public string? FailureReason { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    public event Action<InWorldPlacement>? Filled;
    public event Action<InWorldPlacement, string>? Failed;
    public event Action<InWorldPlacement, AdInfo>? RevenuePaid;
    public event Action<InWorldPlacement>? BrowserOpened;

    internal void RaiseFilled() => Safe(() => Filled?.Invoke(this));
    internal void RaiseFailed(string reason) => Safe(() => Failed?.Invoke(this, reason));
    internal void RaiseRevenuePaid(AdInfo info) => Safe(() => RevenuePaid?.Invoke(this, info));
    internal void RaiseBrowserOpened() => Safe(() => BrowserOpened?.Invoke(this));

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "in-world ad event"); }
    }
}

/// <summary>
/// How the in-world ad SDK starts: its key and sandbox flag (build settings), the player's consent as the game
/// knows it (null: not asked), the paid-impression and browser-opened callbacks, and the impression overlay.
/// </summary>
public sealed class InWorldAdsSettings
{
    public string ApiKey { get; init; } = "";
    public bool Sandbox { get; init; }
    public bool? ConsentGiven { get; init; }
    public Action<double>? OnAdPaid { get; init; }
    public Action? OnBrowserOpened { get; init; }
    public bool ShowImpressionVisualisation { get; init; }
}

/// <summary>The in-world ad placement SDK: 3D mesh and interface placements with fill and failure events.</summary>
public interface IInWorldAds
{
    bool IsInitialized { get; }

    /// <summary>The settings of the last start; null before.</summary>
    InWorldAdsSettings? Settings { get; }

    void Initialize(InWorldAdsSettings settings);
    InWorldPlacement CreatePlacement(string placementId, InWorldPlacementKind kind, int width, int height);
    void Load(InWorldPlacement placement);

    /// <summary>The placement was seen by the player (an impression, which is paid).</summary>
    void ReportImpression(InWorldPlacement placement);

    /// <summary>The player touched the placement: the advertiser's page would open.</summary>
    void Click(InWorldPlacement placement);

    void Destroy(InWorldPlacement placement);
}
