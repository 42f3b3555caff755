using System.Collections;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The hold component of a console button: while held it repeats the button's click every frame (unless the
/// loaded game asks for single presses) and holds a hand animation on; its release fires <c>Release</c>. On A and
/// B, which carry a <see cref="ConsoleActionPointer"/>, it never repeats: it only marks their release frame.
/// </summary>
public class ContinuousPressure : OVBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public Button? _button;

    [NonSerialized] private Routine? repeat;

    /// <summary>Frame count of the last release of a hold.</summary>
    public int LastReleaseFrame { get; set; } = -1;

    /// <summary>A boolean hand animation held on while the button is held; empty for none.</summary>
    public string? nameBoolAnim;
    public bool animRightHand;

    public bool IsHolding => repeat is not null && repeat.IsRunning;

    public override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!_button || !_button!.IsInteractable()) return;
        if (IsHolding) return;
        if (PLAYER && PLAYER.consolebuttonLocked) return;
        if (GetComponent<ConsoleActionPointer>()) return;
        var game = ButtonManager.LoadedGame;
        if (game && game!.singlePressAction) return;
        LastReleaseFrame = -1;
        repeat = StartRoutine(Repeat());
        if (!string.IsNullOrEmpty(nameBoolAnim)) ButtonManager.SetHandBool(animRightHand, nameBoolAnim!, true);
    }

    private IEnumerator Repeat()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            if (_button) _button!.onClick.Invoke();
            yield return wait;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Ends a running hold: the repeat stops, the animation drops and the loaded game receives <c>Release</c>.</summary>
    public void Release()
    {
        if (repeat is null) return;
        LastReleaseFrame = Time.frameCount;
        StopRoutine(repeat);
        repeat = null;
        if (!string.IsNullOrEmpty(nameBoolAnim)) ButtonManager.SetHandBool(animRightHand, nameBoolAnim!, false);
        var game = ButtonManager.LoadedGame;
        if (game) game!.Release.Invoke();
    }

    public override void OnDisable() => Release();

    public override void OnApplicationFocus(bool focus)
    {
        if (!focus) Release();
    }
}
