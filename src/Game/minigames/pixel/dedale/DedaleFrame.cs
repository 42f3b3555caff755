/*
 * Connects the maze's rules to its screen, sounds and input. CreateGame builds a fresh DedaleState
 * and DedaleCanvas, TickState advances the rules and DrawCanvas paints them. Sounds are found by
 * comparing the state's running counters with the last values heard, so the rules need no
 * knowledge of audio.
 */
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The frame of `DedaleGame`: the maze on its 176 by 144 canvas.</summary>
public sealed class DedaleFrame : PixelFrame
{
    /// <summary>
    /// The index is the direction number, so the order must match DedaleState.Dx and Dy.
    /// </summary>
    private static readonly Key[] ArrowKeys = { Key.Up, Key.Right, Key.Down, Key.Left };

    /// <summary>
    /// Counter values already answered with a sound.
    /// </summary>
    private int steps, bumps, impacts;

    public DedaleFrame(IPixelRound round, IPixelCues? cues = null, Action? bindScreen = null) : base(round, cues, bindScreen) { }

    public DedaleState? State { get; private set; }
    public DedaleCanvas? canvas { get; private set; }
    public override Texture2D? Texture => canvas?.Texture;

    protected override bool HasCanvas => canvas != null && State != null;
    protected override int Score => State!.Score;

    protected override void CreateGame()
    {
        State = new DedaleState(NextSeed());
        // A new state counts from zero; keeping the old values would mute its sounds until it
        // caught up.
        steps = bumps = impacts = 0;
        canvas = new DedaleCanvas();
    }

    protected override void DrawCanvas() => canvas!.Draw(State!);

    protected override void DisposeCanvas()
    {
        canvas?.Dispose();
        // Makes HasCanvas false and a second dispose harmless.
        canvas = null;
    }

    protected override void TickState(float dt) => State!.Tick(dt);

    protected override void CountCues(float dt)
    {
        var s = State!;
        // Several steps since the last call still give one sound, because the stored count jumps
        // straight to the current one.
        if (s.Steps > steps) { steps = s.Steps; Sound(PixelCues.DedaleStep, 0.15f); }
        if (s.Bumps > bumps) { bumps = s.Bumps; Sound(PixelCues.DedaleWall, 0.12f); }
        if (s.Impacts > impacts) { impacts = s.Impacts; Sound(PixelCues.DedaleRock, 0.55f); }
    }

    protected override void PointCue()
    {
        Sound(PixelCues.DedaleExit, 0.45f);
        Sound(PixelCues.DedaleSlide, 0.2f);
    }

    /// <summary>
    /// The state is null until CreateGame has run, hence the conditional call.
    /// </summary>
    protected override void ReleaseAll() => State?.ReleaseDirection();
    protected override void ReleaseIdle() => State?.ReleaseDirection();

    public void Up() => Direction(0);
    public void Right() => Direction(1);
    public void Down() => Direction(2);
    public void Left() => Direction(3);

    public void Direction(int d)
    {
        // Only new directions are gated; ReleaseDirection always gets through, so the hero can be
        // stopped while input is refused.
        if (AcceptingInput) State!.Direction(d);
    }

    public void ReleaseDirection() => State?.ReleaseDirection();

    /// <summary>
    /// Desktop keys: an arrow down walks that way; letting go of the held one stops. The console pad already
    /// delivers the arrows as button events, so only arrows it does not map are read here.
    /// </summary>
    public void ReadKeys()
    {
        if (State == null) return;
        for (int d = 0; d < 4; d++)
        {
            if (KeyDown(ArrowKeys[d])) Direction(d);
            // Letting go of an arrow that has been replaced changes nothing: with Up, then Right
            // pressed, releasing Up keeps the hero going right.
            if (KeyUp(ArrowKeys[d]) && State.HeldDirection == d) ReleaseDirection();
        }
    }
}
