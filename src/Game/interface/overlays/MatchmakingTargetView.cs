using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The lock-on marker the rival auto-guide puts over the rival it walks to: it sits over the rival's head on
/// screen, pins to the screen's edge while the rival is behind the camera, pops in with a wobble and then blinks.
/// Unscaled time.
/// </summary>
public class MatchmakingTargetView : OVBehaviour
{
    public const float EdgeMargin = 0.58f;

    public float rivalAimHeight = 1.8f;
    public float lockSeconds = 0.32f;
    public float blinkRate = 2.6f;
    public float dimAlpha = 0.34f;

    [NonSerialized] public RectTransform? marker;
    [NonSerialized] public RectTransform? viewport;
    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public Image? image;
    [NonSerialized] public Challenger? rival;
    [NonSerialized] public Camera? worldCamera;
    [NonSerialized] public float lockTime;

    /// <summary>Locks on <paramref name="rival"/> as seen by <paramref name="camera"/>: placed at once and shown.</summary>
    public virtual void Follow(Challenger? rival, Camera? camera)
    {
        marker = transform as RectTransform;
        viewport = transform.parent as RectTransform;
        var nearest = sceneObject.GetComponentInParent<Canvas>(true);
        canvas = nearest ? nearest!.rootCanvas : null;
        image = sceneObject.GetComponent<Image>();
        this.rival = rival;
        worldCamera = camera;
        lockTime = Time.unscaledTime;
        Place();
        sceneObject.SetActive(true);
    }

    /// <summary>Forgets the rival and hides the marker.</summary>
    public virtual void Clear()
    {
        rival = null;
        worldCamera = null;
        sceneObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (!rival || !worldCamera)
        {
            Clear();
            return;
        }
        Place();
    }

    private void Place()
    {
        if (!rival || !worldCamera || marker is null || viewport is null) return;
        var cam = worldCamera!;
        var aim = rival!.transform.position + Vector3.UnitY * rivalAimHeight;
        var screen = cam.WorldToScreenPoint(aim);
        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z < cam.nearClipPlane)
        {
            // Behind the camera: pinned to the side the rival is on, at mid height.
            var rect = cam.pixelRect;
            bool left = Vector3.Dot(cam.transform.right, aim - cam.transform.position) < 0f;
            point = new Vector2(left ? rect.xMin : rect.xMax, rect.center.Y);
        }
        IUiCamera? uiCamera = canvas && canvas!.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, point, uiCamera, out var local);

        float t = Time.unscaledTime - lockTime;
        Pose(t, out float alpha, out float scale, out float angle);
        if (image) image!.color = new Color(1f, 1f, 1f, alpha);
        marker.localScale = new Vector3(scale, scale, 1f);
        marker.localEulerAngles = new Vector3(0f, 0f, angle);

        var bounds = viewport.rect;
        var size = marker.rect.size;
        float mx = EdgeMargin * scale * size.X, my = EdgeMargin * scale * size.Y;
        float x = bounds.xMin + mx <= bounds.xMax - mx ? Math.Clamp(local.X, bounds.xMin + mx, bounds.xMax - mx) : bounds.center.X;
        float y = bounds.yMin + my <= bounds.yMax - my ? Math.Clamp(local.Y, bounds.yMin + my, bounds.yMax - my) : bounds.center.Y;
        marker.localPosition = new Vector3(x, y, 0f);
    }

    /// <summary>The marker's blink and lock pop <paramref name="t"/> seconds after the lock.</summary>
    public void Pose(float t, out float alpha, out float scale, out float angle)
    {
        float x = t * blinkRate * 2f;
        float p = 1f - MathF.Abs(x - 2f * MathF.Floor(x / 2f) - 1f);
        float s = 3f * p * p - 2f * p * p * p;
        alpha = 1f + (dimAlpha - 1f) * s;
        float c = Math.Clamp(t / lockSeconds, 0f, 1f), k = 1f - c;
        float w = k * k * MathF.Sin(2.6f * MathF.PI * c);
        scale = 1f + 0.48f * k * k - 0.27f * w;
        angle = 9f * w - 16f * k * k;
    }
}
