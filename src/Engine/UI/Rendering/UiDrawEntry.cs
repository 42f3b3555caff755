using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>A graphic as one frame's walk over the canvases found it: its opacity from groups and its clip.</summary>
internal struct GraphicRecord
{
    public Graphic graphic;
    public float groupAlpha;
    public bool clipped;
    /// <summary>Clip rectangle in the root canvas's local space.</summary>
    public Rect clip;
    /// <summary>False for a mask's own graphic hidden by <see cref="Mask.showMaskGraphic"/> (still hit by touches).</summary>
    public bool drawn;
}

/// <summary>
/// What draws as one unit: a root canvas with its nested canvases, or a nested canvas that overrides sorting.
/// Entries draw in order of layer (world space, then camera canvases by camera depth, then overlays), then
/// sorting order, then the order their roots were enabled, then hierarchy order.
/// </summary>
internal sealed class UiDrawEntry
{
    public Canvas canvas = null!;
    public Canvas root = null!;
    public RenderMode mode;
    public IUiCamera? camera;
    public int sortingOrder;
    public long rootSerial;
    public int walkIndex;
    public bool used;
    /// <summary>The last frame a walk found it (hidden entries are forgotten some time after).</summary>
    public int lastUsedFrame;
    /// <summary>A world-space entry outside its camera's view this frame: not projected, not drawn.</summary>
    public bool culled;
    public readonly List<GraphicRecord> graphics = new();
    public readonly UiBatch batch = new();

    public int layer => mode switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera when camera is not null => 1,
        _ => 2,
    };

    public float cameraDepth => camera?.depth ?? 0f;

    public static int CompareDrawOrder(UiDrawEntry a, UiDrawEntry b)
    {
        int c = a.layer.CompareTo(b.layer);
        if (c != 0) return c;
        if (a.layer == 1 && (c = a.cameraDepth.CompareTo(b.cameraDepth)) != 0) return c;
        if ((c = a.sortingOrder.CompareTo(b.sortingOrder)) != 0) return c;
        if ((c = a.rootSerial.CompareTo(b.rootSerial)) != 0) return c;
        return a.walkIndex.CompareTo(b.walkIndex);
    }
}
