using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A one-shot effect of the arcade games (a splash, a poof, a spark): it grows from its scale when created by
/// <see cref="grow"/>, fades its sprites out and removes itself after <see cref="duration"/> seconds, so no
/// effect outlives the moment it marks.
/// </summary>
public class ArcadeEffect : OVBehaviour
{
    public float duration = 0.4f;

    /// <summary>How much larger the effect ends than it starts (0.8 = 1.8 ×).</summary>
    public float grow = 0.8f;

    /// <summary>Turn per second about z, for sparks that spin.</summary>
    public float spin;

    [NonSerialized] private float age;
    [NonSerialized] private Vector3 startScale;
    [NonSerialized] private SpriteRenderer[] sprites = [];
    [NonSerialized] private float[] alphas = [];

    public override void Awake()
    {
        base.Awake();
        sprites = GetComponentsInChildren<SpriteRenderer>(true);
        alphas = new float[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) alphas[i] = sprites[i].color.a;
    }

    public override void Start()
    {
        startScale = transform.localScale;
        duration = ArcadeHost.Positive(this, duration, nameof(duration), 0.4f);
    }

    public override void Update()
    {
        age += Time.deltaTime;
        float p = Math.Clamp(age / duration, 0f, 1f);
        float ease = 1f - (1f - p) * (1f - p);
        transform.localScale = startScale * (1f + grow * ease);
        if (spin != 0f) transform.Rotate(new Vector3(0f, 0f, spin * Time.deltaTime));
        for (int i = 0; i < sprites.Length; i++)
        {
            if (!sprites[i]) continue;
            var c = sprites[i].color;
            c.a = alphas[i] * (1f - p);
            sprites[i].color = c;
        }
        if (p >= 1f) Destroy(sceneObject);
    }
}
