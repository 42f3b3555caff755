namespace Orvane;

/// <summary>
/// The dinosaur sprint's camera in record runs: it keeps the runner in view as it runs on past the start, and
/// moves the track tiles along so the track never ends. In duels the whole race fits the view and it stays put.
/// </summary>
[ExecutionOrder(150)]
public class DinoCamera : OVBehaviour
{
    public Transform? runner;
    public List<Transform> tiles = new();
    public float tileWidth = 1f;

    /// <summary>How far the runner runs from its start before the camera follows.</summary>
    public float lead = 1.2f;

    [NonSerialized] private float startX;
    [NonSerialized] private float runnerStart;

    public override void Start()
    {
        startX = transform.localPosition.X;
        runnerStart = runner ? runner!.localPosition.X : 0f;
    }

    public override void LateUpdate()
    {
        if (!runner || !ArcadeHost.IsRecordRun) return;
        float x = startX + MathF.Max(0f, runner!.localPosition.X - runnerStart - lead);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(x, p.Y, p.Z);
        // A tile left fully behind the view goes to the front.
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (!t) continue;
            var tp = t.localPosition;
            if (tp.X < x - 1.5f * tileWidth) t.localPosition = new Vector3(tp.X + tiles.Count * tileWidth, tp.Y, tp.Z);
        }
    }
}
