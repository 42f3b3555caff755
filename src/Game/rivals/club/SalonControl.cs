using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// One on-screen console control of a club round. A press fires <see cref="press"/> at once; a repeating control
/// (the arrows) fires it again on every later frame while held, the others once per press, as the console does.
/// Letting go (or losing the control) fires <see cref="release"/> once, so a game always hears the end of a press.
/// </summary>
public class SalonControl : OVBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.91f;
    public const float PressSeconds = 0.07f;
    public const float ReleaseSeconds = 0.1f;

    public PersistentEvent press = new();
    public PersistentEvent release = new();

    /// <summary>Run once at each press (the click sound).</summary>
    [NonSerialized] public Action? pressedOnce;

    /// <summary>Fire <see cref="press"/> on every frame while held; false fires it once per press.</summary>
    public bool repeat = true;

    [NonSerialized] public bool held;
    [NonSerialized] public int pointerId;
    [NonSerialized] public int firstFrame;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (held) return;
        held = true;
        pointerId = eventData.pointerId;
        firstFrame = Time.frameCount;
        pressedOnce?.Invoke();
        transform.KillTweens();
        transform.TweenScale(PressedScale, PressSeconds).SetUpdate(true);
        press.Invoke();
    }

    public override void Update()
    {
        if (held && repeat && Time.frameCount != firstFrame) press.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!held || eventData.pointerId != pointerId) return;
        ReleaseHeld();
        transform.localScale = new Vector3(PressedScale);
        transform.TweenScale(1f, ReleaseSeconds).SetUpdate(true);
    }

    /// <summary>Lets go of the control at once: scale back to rest and one release when it was held.</summary>
    public void ReleaseHeld()
    {
        bool was = held;
        held = false;
        transform.KillTweens();
        transform.localScale = Vector3.One;
        if (was) release.Invoke();
    }

    public override void OnDisable() => ReleaseHeld();

    public override void OnDestroy()
    {
        base.OnDestroy();
        transform.KillTweens();
    }
}
