using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The touch-down path of the A and B buttons: an action fires at the moment of the touch, exactly once however
/// long the finger stays, and its release goes to the game that received the press.
/// </summary>
public class ConsoleActionPointer : OVBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>1 = the A button (fires <c>One</c>), any other value = B (fires <c>Two</c>).</summary>
    public int action = 1;

    /// <summary>The game that received the current press; cleared on release.</summary>
    [NonSerialized] public MiniGame? pressedGame;

    /// <summary>Set by a touch-down that fired, so that the click at the end of the same touch does not fire again.</summary>
    [NonSerialized] public bool suppressClick;

    /// <summary>Frame count of the last release of a press that fired.</summary>
    public int LastReleaseFrame { get; set; } = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        var button = GetComponent<Button>();
        if (!button || !button!.IsInteractable()) return;
        if (pressedGame) return;
        var game = ButtonManager.LoadedGame;
        if (!game || !PLAYER || ButtonManager.Locked || !PLAYER.character || !PLAYER.character.isPlaying) return;
        if (!ButtonManager.AcceptsPresses(game)) return;
        suppressClick = true;
        LastReleaseFrame = -1;
        pressedGame = game;
        if (OVMANAGER && OVMANAGER.vibrationManager)
            OVMANAGER.vibrationManager.SoftImpact(0.03f, "ConsoleAction" + action.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (action == 1) game!.One.Invoke();
        else game!.Two.Invoke();
        ButtonManager.SetHandTrigger(action == 1 ? "PressB1" : "PressB2");
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Returns <see cref="suppressClick"/> and clears it.</summary>
    public bool ConsumePhysicalClick()
    {
        bool was = suppressClick;
        suppressClick = false;
        return was;
    }

    /// <summary>Ends the current press: its game receives <c>Release</c> once; with no press open nothing happens.</summary>
    public void Release()
    {
        var game = pressedGame;
        pressedGame = null;
        if (game is null) return;
        LastReleaseFrame = Time.frameCount;
        if (game) game.Release.Invoke();
    }

    public override void OnDisable() => Release();

    public override void OnApplicationFocus(bool focus)
    {
        if (!focus) Release();
    }
}
