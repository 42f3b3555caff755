/*
 * Puts the maze on a console screen by supplying the layout and the frame, and forwards direction
 * calls to that DedaleFrame, which owns the state and canvas.
 */
namespace Orvane;

/// <summary>The maze on its 176 by 144 pixel screen; the pad walks the hero, letting go stops it.</summary>
public class DedaleGame : PixelScreenGame, IConsoleReadyFrame
{
    public override PixelScreen Layout => PixelScreen.Dedale;

    /// <summary>
    /// The cast holds because CreateFrame makes a DedaleFrame; an override must return one too.
    /// </summary>
    public DedaleFrame DedaleFrame => (DedaleFrame)Frame;

    public DedaleState? State => DedaleFrame.State;

    public DedaleCanvas? canvas => DedaleFrame.canvas;

    protected override PixelFrame CreateFrame(Action bindScreen) => new DedaleFrame(this, this, bindScreen);

    protected override void ReadKeys() => DedaleFrame.ReadKeys();

    public void Up() => DedaleFrame.Up();
    public void Right() => DedaleFrame.Right();
    public void Down() => DedaleFrame.Down();
    public void Left() => DedaleFrame.Left();
    public void Direction(int d) => DedaleFrame.Direction(d);
    public void ReleaseDirection() => DedaleFrame.ReleaseDirection();
}
