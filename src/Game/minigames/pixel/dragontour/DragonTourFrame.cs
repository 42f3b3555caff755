using Handheld.Engine.Input;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The frame of `DragonTourGame`: the lane defence on its 384 by 256 canvas, over editor-set art.</summary>
public sealed class DragonTourFrame : PixelFrame
{
    private int shots, hits;

    public DragonTourFrame(IPixelRound round, IPixelCues? cues = null, Action? bindScreen = null) : base(round, cues, bindScreen) { }

    /// <summary>Editor-set art; any of them may be missing (the rest is drawn).</summary>
    public Texture2D? backdrop, tower, peasant, armored;

    public DragonTourState? State { get; private set; }
    public DragonTourCanvas? canvas { get; private set; }
    public override Texture2D? Texture => canvas?.Texture;

    protected override bool HasCanvas => canvas != null;
    protected override int Score => State!.Score;

    protected override void CreateGame()
    {
        State = new DragonTourState(NextSeed());
        shots = hits = 0;
        canvas = new DragonTourCanvas(backdrop, tower, peasant, armored);
    }

    protected override void DrawCanvas() => canvas!.Draw(State!, scorePlate: !round.ConsoleHudPresenting);

    protected override void DisposeCanvas()
    {
        canvas?.Dispose();
        canvas = null;
    }

    protected override void TickState(float dt) => State!.Tick(dt);

    protected override void CountCues(float dt)
    {
        var s = State!;
        if (s.Shots > shots) { shots = s.Shots; Sound(PixelCues.DragonFire, 0.32f); }
        if (s.Hits > hits) { hits = s.Hits; Sound(PixelCues.DragonHit, 0.28f); }
    }

    protected override void PointCue() => Sound(PixelCues.DragonPoint, 0.45f);

    protected override void ReleaseAll() => State?.CancelInput();
    protected override void ReleaseIdle() => State?.CancelInput();

    public void Left() => Aim(-1);
    public void Right() => Aim(+1);

    private void Aim(int delta)
    {
        if (!AcceptingInput) return;
        int before = State!.Zone;
        State.Direction(delta);
        if (State.Zone != before) Sound(PixelCues.DragonSwitch, 0.22f);
    }

    public void Press()
    {
        if (AcceptingInput) State!.Press();
    }

    public void ReleaseButton() => State?.Release();
    public void ReleaseDirection() => State?.ReleaseDirection();

    /// <summary>
    /// Desktop keys: arrows aim (each press one lane), Space shoots. Keys the console delivers as button events
    /// (the arrows) reach the game through its bindings and are not read again here.
    /// </summary>
    public void ReadKeys()
    {
        if (State == null) return;
        if (KeyDown(Key.Left)) { ReleaseDirection(); Left(); }
        if (KeyDown(Key.Right)) { ReleaseDirection(); Right(); }
        if (KeyUp(Key.Left) || KeyUp(Key.Right)) ReleaseDirection();
        if (KeyDown(Key.Space)) Press();
        if (KeyUp(Key.Space)) ReleaseButton();
    }
}
