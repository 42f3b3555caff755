/*
 * Joins the rules and the canvas of one arcade game to the base frame, which reaches them through
 * the overrides for creating, ticking, drawing and disposing. The verbs pass input on to the
 * state: presses only while input is accepted, releases whenever a state exists. Disposing drops
 * the canvas but keeps the state, so its score stays readable.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The frame of `PixelArcadeGame`: one of the five arcade games on the 128 by 104 canvas.</summary>
public sealed class PixelArcadeFrame : PixelFrame
{
    /// <summary>
    /// Misses already handled by AfterPayOut, so that each is cued only once.
    /// </summary>
    private int misses;

    public PixelArcadeFrame(int kind, IPixelRound round, IPixelCues? cues = null, Action? bindScreen = null)
        : base(round, cues, bindScreen) => this.kind = kind;

    public readonly int kind;

    public PixelArcadeState? State { get; private set; }
    public PixelArcadeCanvas? canvas { get; private set; }
    public override Texture2D? Texture => canvas?.Texture;

    protected override bool HasCanvas => canvas != null && State != null;
    protected override int Score => State!.Score;

    protected override void CreateGame()
    {
        State = new PixelArcadeState(kind, NextSeed());
        // Reset along with the state; a count left from the previous game would silence the new
        // game's first misses.
        misses = 0;
        canvas = new PixelArcadeCanvas();
    }

    protected override void DrawCanvas() => canvas!.Draw(State!);

    protected override void DisposeCanvas()
    {
        canvas?.Dispose();
        canvas = null;
    }

    protected override void TickState(float dt) => State!.Tick(dt);

    protected override bool PointCueFirst => false;
    protected override void PointCue() => Sound(PixelCues.Correct, 0.6f);

    protected override void AfterPayOut()
    {
        // Several misses since the last call still make a single sound.
        if (State!.Misses <= misses) return;
        misses = State.Misses;
        Sound(PixelCues.Incorrect, 0.45f);
    }

    protected override void ReleaseAll()
    {
        State?.Release();
        State?.DirectionRelease();
    }

    // The arcade keeps held buttons as they are while the round pauses or the window loses focus.
    protected override void ReleaseIdle() { }

    // ---- verbs (bound in the template to the console events) ----

    public void Up() => Direction(0);
    public void Right() => Direction(1);
    public void Down() => Direction(2);
    public void Left() => Direction(3);

    public void Direction(int d)
    {
        if (AcceptingInput) State!.Direction(d);
    }

    public void Press()
    {
        if (AcceptingInput) State!.Press();
    }

    /// <summary>
    /// Not gated by AcceptingInput: a button held when input stops must still be able to come up.
    /// </summary>
    public void ReleaseButton() => State?.Release();

    public void ReleaseDirection() => State?.DirectionRelease();

    public void Skip()
    {
        if (AcceptingInput) State!.Skip();
    }
}
