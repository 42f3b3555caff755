using System.Collections;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The direction pad: the touch point, in the pad's own space, chooses one of four directions, with no dead zone
/// (a diagonal at exactly 45 degrees reads as horizontal, the exact centre as left). While held, the held
/// direction's event fires at the touch-down and at the end of every frame; the release fires <c>ArrowRelease</c>.
/// </summary>
public class CustomJoystick : OVBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private static readonly string[] DirectionAnimations = ["PressUp", "PressDown", "PressRight", "PressLeft"];

    [NonSerialized] private Routine? routine;

    /// <summary>The touch point in the pad's local space.</summary>
    public Vector3 fingerPos;

    public ButtonManager? buttonManager;

    public bool IsHeld => routine is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (routine is not null || ButtonManager.Locked) return;
        if (!ReferenceEquals(eventData.selectedObject, sceneObject)) return;
        fingerPos = LocalPoint(eventData);
        routine = StartRoutine(Track());
    }

    // The pad follows the finger from the first movement.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => fingerPos = LocalPoint(eventData);

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>A console key holds a direction: the same routine as a touch at that edge of the pad.</summary>
    public void KeyPress(int direction)
    {
        if (ButtonManager.Locked && routine is null) return;
        fingerPos = direction switch
        {
            ButtonManager.Up => new Vector3(0f, 1f, 0f),
            ButtonManager.Down => new Vector3(0f, -1f, 0f),
            ButtonManager.Right => new Vector3(1f, 0f, 0f),
            _ => new Vector3(-1f, 0f, 0f),
        };
        if (routine is null) routine = StartRoutine(Track());
    }

    public void KeyRelease() => Release();

    // The pointer's point on the pad's plane (its hit point while over the pad), in the pad's space.
    private Vector3 LocalPoint(PointerEventData eventData)
    {
        if (transform is RectTransform rect
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, eventData.position, eventData.pressEventCamera, out var world))
            return transform.InverseTransformPoint(world);
        return transform.InverseTransformPoint(eventData.pointerCurrentRaycast.worldPosition);
    }

    /// <summary>Direction of a point in the pad's space: 0 up, 1 down, 2 right, 3 left.</summary>
    public static int DirectionOf(Vector3 p)
    {
        if (MathF.Abs(p.Y) > MathF.Abs(p.X)) return p.Y > 0f ? ButtonManager.Up : ButtonManager.Down;
        return p.X > 0f ? ButtonManager.Right : ButtonManager.Left;
    }

    private IEnumerator Track()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            if (buttonManager)
            {
                int d = DirectionOf(fingerPos);
                if (d != buttonManager!.dir)
                {
                    buttonManager.dir = d;
                    if (ButtonManager.LoadedGame && ButtonManager.Playing && !ButtonManager.Locked && OVMANAGER && OVMANAGER.vibrationManager)
                        OVMANAGER.vibrationManager.SoftImpact(0.03f, "ConsoleDirection");
                    ResetAnimation(DirectionAnimations[d]);
                }
            }
            var button = GetComponent<Button>();
            if (button) button!.onClick.Invoke();
            yield return wait;
        }
    }

    /// <summary>Every left-hand direction animation off, then <paramref name="animName"/> on unless it is empty.</summary>
    public void ResetAnimation(string animName)
    {
        for (int i = 0; i < DirectionAnimations.Length; i++) ButtonManager.SetHandBool(false, DirectionAnimations[i], false);
        if (animName.Length > 0) ButtonManager.SetHandBool(false, animName, true);
    }

    /// <summary>Ends a held pad: animations off, no direction, then <c>ArrowRelease</c>.</summary>
    public void Release()
    {
        if (routine is null) return;
        ResetAnimation("");
        StopRoutine(routine);
        routine = null;
        if (buttonManager)
        {
            buttonManager!.dir = ButtonManager.NoDirection;
            buttonManager.OnArrowUp();
        }
    }

    public override void OnDisable() => Release();

    public override void OnApplicationFocus(bool focus)
    {
        if (!focus) Release();
    }
}
