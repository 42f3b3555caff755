/*
 * Ages a ring each frame, setting its scale and line width from the values stored in Awake, and
 * destroys its object at full age.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>An expanding ring effect: doubles its size and thins its line to nothing, then removes itself.</summary>
public class ArcadePulse : Behaviour
{
    public float duration = 0.35f;

    [NonSerialized] public float age;
    [NonSerialized] public Vector3 initialScale;
    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public float width;

    public override void Awake()
    {
        initialScale = transform.localScale;
        line = GetComponent<LineRenderer>();
        if (line) width = line!.startWidth;
    }

    public override void Update()
    {
        age += Time.deltaTime;
        // A duration of zero or less ends the ring on its first update.
        float p = duration > 0f ? Mathf.Clamp01(age / duration) : 1f;
        transform.localScale = initialScale * (1f + p);
        if (line)
        {
            // Halfway, the ring has 1.5 times its size and half its width.
            float w = (1f - p) * width;
            line!.startWidth = w;
            line.endWidth = w;
        }
        if (p >= 1f) Destroy(sceneObject);
    }
}
