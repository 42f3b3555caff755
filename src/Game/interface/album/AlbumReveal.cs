/*
 * Drives a CanvasGroup's alpha from the time since the last enable, adding the group when missing
 * and leaving it opaque on disable.
 */
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>A panel that fades in over 0.22 s of unscaled time each time it is enabled.</summary>
public class AlbumReveal : OVBehaviour
{
    public const float Seconds = 0.22f;

    [NonSerialized] public CanvasGroup? group;
    [NonSerialized] public float started;

    public override void OnEnable()
    {
        group ??= sceneObject.GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        started = Time.unscaledTime;
    }

    public override void Update()
    {
        if (group is null) return;
        float x = Math.Clamp((Time.unscaledTime - started) / Seconds, 0f, 1f);
        // Smoothstep, level at both ends: at 0.055 s x is 0.25 and alpha 0.0625 * 2.5, about 0.16.
        float alpha = x * x * (3f - 2f * x);
        if (group.alpha != alpha) group.alpha = alpha;
    }

    public override void OnDisable()
    {
        if (group) group!.alpha = 1f;
    }
}
