using Handheld.Engine.Input;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The console's touch controls on the control canvas: the direction pad, A, B, Start and Select. It turns their
/// clicks into the ten button events of the loaded mini-game and keeps the held direction in <see cref="dir"/>
/// (-1 none, 0 up, 1 down, 2 right, 3 left). On the desktop the console keys drive the same press and release
/// paths as the touches.
/// </summary>
public class ButtonManager : OVBehaviour, IPointerUpHandler
{
    public const int NoDirection = -1;
    public const int Up = 0;
    public const int Down = 1;
    public const int Right = 2;
    public const int Left = 3;

    public Button? one;
    public Button? two;
    public Button? select;
    public Button? start;
    public Button? joystick;

    /// <summary>The direction held on the pad.</summary>
    public int dir = NoDirection;

    public ContinuousPressure? _onePressure;
    public ContinuousPressure? _twoPressure;

    /// <summary>The console keys (arrows or WASD, J/Z, K/X, Enter, Backspace/Right Shift) press the controls.</summary>
    public bool keyboardInput = true;

    [NonSerialized] private PointerEventData? keyEvent;
    [NonSerialized] private readonly Action fireStart;
    [NonSerialized] private readonly Action fireSelect;
    [NonSerialized] private readonly Action clickOne;
    [NonSerialized] private readonly Action clickTwo;
    [NonSerialized] private readonly Action clickJoystick;

    public ButtonManager()
    {
        fireStart = () => { if (!HoldAnswered(start) && HasMiniGame()) LoadedGame!.BStart.Invoke(); };
        fireSelect = () => { if (!HoldAnswered(select) && HasMiniGame()) LoadedGame!.BSelect.Invoke(); };
        clickOne = () => ActionClick(one, _onePressure, 1);
        clickTwo = () => ActionClick(two, _twoPressure, 2);
        clickJoystick = JoystickClick;
    }

    /// <summary>The loaded mini-game, or none.</summary>
    public static MiniGame? LoadedGame => GAME && GAME.miniGame ? GAME.miniGame : null;

    /// <summary>The console buttons are locked (true while exploring).</summary>
    public static bool Locked => PLAYER && PLAYER.consolebuttonLocked;

    /// <summary>The character plays a round on the console.</summary>
    public static bool Playing => PLAYER && PLAYER.character && PLAYER.character.isPlaying;

    /// <summary>
    /// A game may receive presses: it is loaded, its round has begun (the copy is live in the scene: it stays
    /// inactive from its ready frame until the round starts) and the console is not locked.
    /// </summary>
    public static bool AcceptsPresses(MiniGame? game) => game && game!.sceneObject.activeInHierarchy && !Locked;

    /// <summary>
    /// The gate of every firing through the manager's own listeners: a game is loaded and the console is not
    /// locked. Start and Select need no more; the pad and A/B also wait for the copy to be live
    /// (<see cref="AcceptsPresses"/>), so a ready frame never takes a move.
    /// </summary>
    public bool HasMiniGame() => LoadedGame && !Locked;

    public override void Awake()
    {
        base.Awake();
        if (one) _onePressure = EnsureHoldInput(one!);
        if (two) _twoPressure = EnsureHoldInput(two!);
        AddActionPointer(one, 1);
        AddActionPointer(two, 2);
        if (start) start!.onClick.AddListener(fireStart);
        if (select) select!.onClick.AddListener(fireSelect);
        if (one) one!.onClick.AddListener(clickOne);
        if (two) two!.onClick.AddListener(clickTwo);
        if (joystick)
        {
            joystick!.sceneObject.SetActive(true);
            joystick.onClick.AddListener(clickJoystick);
        }
    }

    private static void AddActionPointer(Button? button, int action)
    {
        if (!button || button!.GetComponent<ConsoleActionPointer>()) return;
        button.sceneObject.AddComponent<ConsoleActionPointer>().action = action;
    }

    /// <summary>The button's hold component, added with no hand animation when it has none.</summary>
    public static ContinuousPressure EnsureHoldInput(Button button)
    {
        var hold = button.GetComponent<ContinuousPressure>();
        if (hold) return hold!;
        hold = button.sceneObject.AddComponent<ContinuousPressure>();
        hold.nameBoolAnim = "";
        return hold;
    }

    // A hold that ended in this frame already answered the touch; its click must not fire once more.
    private static bool HoldAnswered(Button? button)
    {
        var hold = button ? button!.GetComponent<ContinuousPressure>() : null;
        return hold && hold!.LastReleaseFrame == Time.frameCount;
    }

    // A or B clicked: only activations that the touch-down did not already answer fire here.
    private void ActionClick(Button? button, ContinuousPressure? hold, int action)
    {
        if (hold && hold!.LastReleaseFrame == Time.frameCount) return;
        var pointer = button ? button!.GetComponent<ConsoleActionPointer>() : null;
        if (pointer && pointer!.ConsumePhysicalClick()) return;
        if (!HasMiniGame() || !AcceptsPresses(LoadedGame)) return;
        var game = LoadedGame!;
        if (action == 1)
        {
            game.One.Invoke();
            SetHandTrigger("PressB1");
        }
        else game.Two.Invoke();
    }

    private void JoystickClick()
    {
        if (!HasMiniGame() || !AcceptsPresses(LoadedGame)) return;
        var game = LoadedGame!;
        switch (dir)
        {
            case Up: game.UpArrow.Invoke(); break;
            case Down: game.DownArrow.Invoke(); break;
            case Right: game.RightArrow.Invoke(); break;
            case Left: game.LeftArrow.Invoke(); break;
        }
    }

    /// <summary>The pad was let go: <c>ArrowRelease</c> of the loaded game, with no lock check.</summary>
    public void OnArrowUp()
    {
        var game = LoadedGame;
        if (game) game!.ArrowRelease.Invoke();
    }

    /// <summary>A release delivered to the canvas itself: <c>Release</c> of the loaded game, with no lock check.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        var game = LoadedGame;
        if (game) game!.Release.Invoke();
    }

    /// <summary>Forces every held control up: each runs its own release, then no direction is held.</summary>
    public void ReleasePresentationInput()
    {
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        SendRelease(one, data);
        SendRelease(two, data);
        SendRelease(joystick, data);
        dir = NoDirection;
        heldKeyDirection = NoDirection;
    }

    private static void SendRelease(Button? button, PointerEventData data)
    {
        if (button) ExecuteEvents.Execute(button!.sceneObject, data, ExecuteEvents.pointerUpHandler);
    }

    internal static void SetHandTrigger(string trigger)
    {
        if (PLAYER && PLAYER.character) PLAYER.character.SetTriggerAnim(true, trigger);
    }

    internal static void SetHandBool(bool rightHand, string name, bool value)
    {
        if (PLAYER && PLAYER.character) PLAYER.character.SetBoolAnim(rightHand, name, value);
    }

    // ---- the console keys ----

    [NonSerialized] private int heldKeyDirection = NoDirection;

    public override void Update()
    {
        if (keyboardInput) ReadKeys();
    }

    private void ReadKeys()
    {
        KeyButton(one, ConsoleButton.A);
        KeyButton(two, ConsoleButton.B);
        KeyButton(start, ConsoleButton.Start);
        KeyButton(select, ConsoleButton.Select);
        KeyPad();
    }

    private PointerEventData KeyEvent()
    {
        var e = keyEvent ??= new PointerEventData(EventSystem.current);
        e.Reset();
        e.button = PointerEventData.InputButton.Left;
        e.pointerId = -100;
        return e;
    }

    // A key press is a touch-down on the button, its release a touch-up followed by the click.
    private void KeyButton(Button? button, ConsoleButton key)
    {
        if (!button || !button!.isActiveAndEnabled) return;
        if (ConsoleKeys.WentDown(key)) ExecuteEvents.Execute(button.sceneObject, KeyEvent(), ExecuteEvents.pointerDownHandler);
        if (ConsoleKeys.WentUp(key))
        {
            var data = KeyEvent();
            ExecuteEvents.Execute(button.sceneObject, data, ExecuteEvents.pointerUpHandler);
            ExecuteEvents.Execute(button.sceneObject, data, ExecuteEvents.pointerClickHandler);
        }
    }

    private void KeyPad()
    {
        var pad = joystick ? joystick!.GetComponent<CustomJoystick>() : null;
        if (!pad || !pad!.isActiveAndEnabled) return;
        int held = KeyDirection();
        if (held == heldKeyDirection) return;
        if (held == NoDirection) pad.KeyRelease();
        else pad.KeyPress(held);
        heldKeyDirection = held;
    }

    // The key pressed last wins when several directions are held.
    private int KeyDirection()
    {
        if (ConsoleKeys.WentDown(ConsoleButton.Up)) return Up;
        if (ConsoleKeys.WentDown(ConsoleButton.Down)) return Down;
        if (ConsoleKeys.WentDown(ConsoleButton.Right)) return Right;
        if (ConsoleKeys.WentDown(ConsoleButton.Left)) return Left;
        if (heldKeyDirection != NoDirection && ConsoleKeys.IsDown(ButtonOf(heldKeyDirection))) return heldKeyDirection;
        if (ConsoleKeys.IsDown(ConsoleButton.Up)) return Up;
        if (ConsoleKeys.IsDown(ConsoleButton.Down)) return Down;
        if (ConsoleKeys.IsDown(ConsoleButton.Right)) return Right;
        if (ConsoleKeys.IsDown(ConsoleButton.Left)) return Left;
        return NoDirection;
    }

    private static ConsoleButton ButtonOf(int direction) => direction switch
    {
        Up => ConsoleButton.Up,
        Down => ConsoleButton.Down,
        Right => ConsoleButton.Right,
        _ => ConsoleButton.Left,
    };
}
