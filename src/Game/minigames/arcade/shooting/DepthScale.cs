using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Draws a figure that walks along the depth axis of a straight-on game camera larger as it comes nearer, and in
/// front of those behind it, so an approach reads on a flat picture. Presentation only.
/// </summary>
[ExecutionOrder(190)]
public class DepthScale : Behaviour
{
    /// <summary>The depth (local z) at which the figure is at its farthest and smallest.</summary>
    public float far = 10f;
    public float farScale = 0.35f;
    public float nearScale = 1.15f;

    [NonSerialized] private SpriteRenderer? sprite;

    public override void Awake() => sprite = GetComponentInChildren<SpriteRenderer>();

    public override void LateUpdate()
    {
        float z = transform.localPosition.Z;
        float near = far > 0f ? Math.Clamp(1f - z / far, 0f, 1f) : 1f;
        float s = farScale + (nearScale - farScale) * near;
        if (sprite)
        {
            sprite!.transform.localScale = new Vector3(s, s, 1f);
            sprite.sortingOrder = 10 + (int)(near * 50f);
        }
    }
}
