using System.Collections;

namespace Orvane;

/// <summary>Three 10-unit tiles scrolling left for ever: the first tile goes to the back after every tile width.</summary>
public class JetpackBackground : OVBehaviour
{
    public const float TileWidth = ScrollingTiles.TileWidth;

    public List<Transform?> jetpackBackgroundObj = new();

    /// <summary>Seconds per tile width.</summary>
    public float SCROLL_SPEED;

    public override void Start()
    {
        SCROLL_SPEED = ArcadeHost.Positive(this, SCROLL_SPEED, nameof(SCROLL_SPEED), 6f);
        StartRoutine(Scroll());
    }

    private IEnumerator Scroll() => ScrollingTiles.Loop(jetpackBackgroundObj, SCROLL_SPEED);
}
