/*
 * Ages an effect each frame, deriving scale and alpha from the values stored in Awake, and
 * destroys its object at full age.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>A one-shot effect sprite: it grows a little and fades out over its duration, then removes itself.</summary>
public class ArcadeFade : Behaviour
{
    public float duration = 0.35f;
    public float grow = 0.4f;

    [NonSerialized] private float age;
    [NonSerialized] private Vector3 start;
    [NonSerialized] private SpriteRenderer? sprite;
    [NonSerialized] private float alpha = 1f;

    public override void Awake()
    {
        start = transform.localScale;
        sprite = GetComponent<SpriteRenderer>();
        if (sprite) alpha = sprite!.color.a;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        // A duration of zero or less counts as finished, so the effect goes on its first update.
        float p = duration > 0f ? Mathf.Clamp01(age / duration) : 1f;
        transform.localScale = start * (1f + grow * p);
        if (sprite)
        {
            var c = sprite!.color;
            // The square holds the sprite visible early: halfway, 75% of its alpha remains.
            c.a = alpha * (1f - p * p);
            sprite.color = c;
        }
        if (p >= 1f) Destroy(sceneObject);
    }
}
