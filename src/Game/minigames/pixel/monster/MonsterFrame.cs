using Handheld.Engine.Input;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The primary pointer over the quiz's screen image, as the component reads it.</summary>
public interface IPixelPointer
{
    /// <summary>
    /// The primary pointer went down this frame over the active screen image; <paramref name="fraction"/> is the
    /// press point as fractions of the image's rectangle measured from its bottom left.
    /// </summary>
    bool Pressed(out Vector2 fraction);

    /// <summary>The primary pointer went up this frame.</summary>
    bool Released { get; }
}

/// <summary>
/// The frame of `MonsterGame`: the quiz on its 160 by 128 canvas. It pays one point per right answer with no cap
/// (the duel's own rules end the round), ends a record run on a wrong answer, and redraws every frame.
/// </summary>
public sealed class MonsterFrame : PixelFrame
{
    private static readonly Key[] DigitKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4 };
    private static readonly Key[] KeypadKeys = { Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4 };

    private readonly IPixelPointer? pointer;

    public MonsterFrame(IPixelRound round, IPixelCues? cues = null, Action? bindScreen = null, IPixelPointer? pointer = null)
        : base(round, cues, bindScreen) => this.pointer = pointer;

    /// <summary>Editor-set textures: 0-7 the monsters, 8 the hero.</summary>
    public Texture2D?[]? creatures;

    public bool directionHeld { get; private set; }

    public MonsterBattleState? State { get; private set; }
    public MonsterBattleCanvas? canvas { get; private set; }
    public override Texture2D? Texture => canvas?.Texture;

    protected override bool HasCanvas => canvas != null && State != null;
    protected override int Score => State!.Score;

    protected override void CreateGame()
    {
        State = new MonsterBattleState(NextSeed());
        directionHeld = false;
        canvas = new MonsterBattleCanvas(creatures);
    }

    protected override void DrawCanvas() => canvas!.Draw(State!);

    protected override void DisposeCanvas()
    {
        canvas?.Dispose();
        canvas = null;
    }

    protected override void TickState(float dt) => State!.Tick(dt);
    protected override void PointCue() { }
    protected override void ReleaseAll() => ReleaseInput();
    protected override void ReleaseIdle() => ReleaseInput();

    /// <summary>The tap strip along the bottom of the screen image: the slot answered, or 0 for none.</summary>
    public static int SlotAt(float fx, float fy)
    {
        if (fy >= 0.225f || fy < 0.015f || fx < 0.025f || fx >= 0.975f) return 0;
        return Math.Min(4, Math.Max(1, (int)(4f * (fx - 0.025f) / 0.95f) + 1));
    }

    public override void Update(float deltaTime, float unscaledTime)
    {
        if (!AcceptingInput)
        {
            ReleaseInput();
            return;
        }
        int token = EnableToken;
        State!.Tick(deltaTime);
        // The quiz finds and binds its screen after the tick.
        BindScreen();
        if (!Running(token)) return;

        if (pointer != null && pointer.Pressed(out var f))
        {
            int slot = SlotAt(f.X, f.Y);
            if (slot > 0) Choose(slot);
            if (!Running(token)) return;
        }
        for (int n = 1; n <= 4; n++)
        {
            if (!KeyDown(DigitKeys[n - 1]) && !KeyDown(KeypadKeys[n - 1])) continue;
            Choose(n);
            if (!Running(token)) return;
        }
        bool released = pointer is { Released: true };
        for (int n = 0; n < 4 && !released; n++) released = KeyUp(DigitKeys[n]) || KeyUp(KeypadKeys[n]);
        if (released) ReleaseInput();
        Draw();
    }

    public void Choose1() => Verb(1);
    public void Choose2() => Verb(2);
    public void Choose3() => Verb(3);
    public void Choose4() => Verb(4);

    /// <summary>The D-pad's answer (the template binds left 1, up 2, down 3, right 4).</summary>
    public void Direction(int n) => Verb(n);

    private void Verb(int n)
    {
        if (directionHeld) return;
        directionHeld = true;
        Choose(n);
    }

    public void ReleaseInput()
    {
        directionHeld = false;
        State?.Release();
    }

    /// <summary>Answers slot n when input is accepted; a stopped record run leaves the canvas alone.</summary>
    public void Choose(int n)
    {
        if (!AcceptingInput || !State!.Choose(n)) return;
        int token = EnableToken;
        if (State.Correct)
        {
            Sound(PixelCues.Correct, 0.65f);
            round.AddPoint();
        }
        else
        {
            Sound(PixelCues.Incorrect, 0.6f);
            if (round.IsRecordRun) round.StopHighscore();
        }
        // Ending the record run switches the game off: its canvas is gone, nothing to redraw.
        if (Running(token)) Draw();
    }
}
