using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Point feedback of the arcade games: every point the player earns floats a "+1" up from the first anchor that
/// is active in the hierarchy (the figure that scored), growing, rising and fading. The pops are a fixed pool of
/// sprites below the layer, so scoring allocates nothing; it reads the hub's score and never changes it.
/// </summary>
[ExecutionOrder(215)]
public class ArcadeScorePop : Behaviour
{
    /// <summary>The pooled pop sprites, inactive at rest.</summary>
    public List<SpriteRenderer?> pops = new();

    /// <summary>Optional rings burst at the anchor with each pop, parallel to <see cref="pops"/>.</summary>
    public List<SpriteRenderer?> rings = new();

    public float ringSeconds = 0.35f;

    /// <summary>Where a pop starts: the first one active in the hierarchy.</summary>
    public List<Transform?> anchors = new();

    public Vector3 offset = new(0f, 0.1f, 0f);
    public float rise = 0.32f;
    public float duration = 0.6f;

    [NonSerialized] private float[] born = [];
    [NonSerialized] private Vector3[] from = [];
    [NonSerialized] private int next;
    [NonSerialized] private int lastScore = -1;

    /// <summary>Pops started so far (tests and tools).</summary>
    public int PopCount { get; private set; }

    public override void Awake()
    {
        born = new float[pops.Count];
        from = new Vector3[pops.Count];
        for (int i = 0; i < pops.Count; i++)
        {
            born[i] = -100f;
            if (pops[i]) pops[i]!.sceneObject.SetActive(false);
            if (i < rings.Count && rings[i]) rings[i]!.sceneObject.SetActive(false);
        }
    }

    public override void OnEnable() => lastScore = -1;

    public override void LateUpdate()
    {
        var player = OVBehaviour.PLAYER;
        int score = player ? player.score : 0;
        if (lastScore >= 0 && score > lastScore)
            for (int k = Math.Min(score - lastScore, pops.Count); k > 0; k--) Pop();
        lastScore = score;
        Animate(Time.time);
    }

    /// <summary>Starts the next pop of the pool at the current anchor.</summary>
    public void Pop()
    {
        if (pops.Count == 0) return;
        int i = next;
        next = (next + 1) % pops.Count;
        var r = pops[i];
        if (!r) return;
        var anchor = CurrentAnchor();
        from[i] = (anchor ? anchor!.position : transform.position) + offset;
        born[i] = Time.time;
        r!.sceneObject.SetActive(true);
        var ring = i < rings.Count ? rings[i] : null;
        if (ring)
        {
            ring!.transform.position = from[i] - offset;
            ring.sceneObject.SetActive(true);
        }
        PopCount++;
    }

    private Transform? CurrentAnchor()
    {
        for (int i = 0; i < anchors.Count; i++)
            if (anchors[i] && anchors[i]!.sceneObject.activeInHierarchy) return anchors[i];
        return null;
    }

    private void Animate(float now)
    {
        for (int i = 0; i < pops.Count; i++)
        {
            AnimateRing(i, now);
            var r = pops[i];
            if (!r || !r!.sceneObject.activeSelf) continue;
            float p = (now - born[i]) / duration;
            if (p >= 1f || p < 0f)
            {
                r.sceneObject.SetActive(false);
                continue;
            }
            float ease = 1f - (1f - p) * (1f - p);
            r.transform.position = from[i] + new Vector3(0f, rise * ease, 0f);
            float pop = p < 0.2f ? 0.6f + 2.5f * p : 1.1f - 0.1f * Mathf.Clamp01((p - 0.2f) / 0.3f);
            r.transform.localScale = new Vector3(pop, pop, 1f);
            var c = r.color;
            c.a = 1f - p * p;
            r.color = c;
        }
    }

    // A ring doubles in size and fades out, like a ripple where the point was made.
    private void AnimateRing(int i, float now)
    {
        var ring = i < rings.Count ? rings[i] : null;
        if (!ring || !ring!.sceneObject.activeSelf) return;
        float p = (now - born[i]) / ringSeconds;
        if (p >= 1f || p < 0f)
        {
            ring.sceneObject.SetActive(false);
            return;
        }
        float scale = 0.6f + 1.1f * (1f - (1f - p) * (1f - p));
        ring.transform.localScale = new Vector3(scale, scale, 1f);
        var c = ring.color;
        c.a = 1f - p;
        ring.color = c;
    }
}
