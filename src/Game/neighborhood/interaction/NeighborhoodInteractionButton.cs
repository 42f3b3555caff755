using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.UI;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// Turns a clean tap on a context button into a use of the prop selected when the finger went down; a drift, a
/// second finger or a selection that changed in between cancels it.
/// </summary>
public class NeighborhoodInteractionButton : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler
{
    public const float MinimumDriftPixels = 12f;
    public const float DriftScreenShare = 0.012f;

    public NeighborhoodInteractionCommand? command;
    public bool secondary;

    [NonSerialized] public NeighborhoodInteractionTarget? captured;
    [NonSerialized] public Vector2 start;
    [NonSerialized] public int pointerId;
    [NonSerialized] public bool armed;
    [NonSerialized] public Button? button;

    public override void Awake() => button = GetComponent<Button>();

    /// <summary>The drift a tap may have on a screen of <paramref name="screenHeight"/> pixels.</summary>
    /// <summary>Fingers on the screen (the desktop's mouse is one); tests stand in a second one.</summary>
    public static Func<int> FingerCount = CountTouches;

    static NeighborhoodInteractionButton() => Runtime.AddResetHandler(static () => FingerCount = CountTouches);

    private static int CountTouches() => Input.touchCount;

    public static float AllowedDrift(float screenHeight) => MathF.Max(MinimumDriftPixels, screenHeight * DriftScreenShare);

    public void OnPointerDown(PointerEventData eventData)
    {
        Disarm();
        if (eventData.button != PointerEventData.InputButton.Left || FingerCount() > 1) return;
        if (!command || !command!.CanInteract || !button || !button!.IsInteractable()) return;
        captured = command.SelectedTarget;
        start = eventData.position;
        pointerId = eventData.pointerId;
        armed = captured is not null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        bool clean = armed && eventData.pointerId == pointerId && eventData.button == PointerEventData.InputButton.Left && FingerCount() < 2;
        var target = captured;
        Disarm();
        if (!clean || !command) return;
        float drift = AllowedDrift(Screen.height);
        if (Vector2.DistanceSquared(eventData.position, start) <= drift * drift) command!.TryInteract(target, secondary);
    }

    public void OnPointerExit(PointerEventData eventData) => Disarm();

    public void OnBeginDrag(PointerEventData eventData) => Disarm();

    public void OnDrag(PointerEventData eventData) { }

    public override void OnDisable() => Disarm();

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Disarm();
    }

    public override void Update()
    {
        if (armed && FingerCount() > 1) Disarm();
    }

    private void Disarm()
    {
        armed = false;
        captured = null;
    }
}
