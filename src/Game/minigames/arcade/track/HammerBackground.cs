using System.Collections;

namespace Orvane;

/// <summary>The hammer nails' endless background: three 10-unit tiles scrolling left, the first going to the back after each tile.</summary>
public class HammerBackground : OVBehaviour
{
    public List<Transform?> jetpackBackgroundObj = new();
    public float SCROLL_SPEED;
    public float SPAWN_MAXDELAY;
    public float SPAWN_MINDELAY;
    public SceneObject? nailPrefab;
    public Transform? nailSpawner;

    public override void Start()
    {
        SCROLL_SPEED = ArcadeHost.Positive(this, SCROLL_SPEED, nameof(SCROLL_SPEED), 6f);
        StartRoutine(BackgroundScroll());
    }

    public IEnumerator BackgroundScroll() => ScrollingTiles.Loop(jetpackBackgroundObj, SCROLL_SPEED);
}
