namespace Orvane;

/// <summary>
/// The five small arcade games on the 128 by 104 pixel screen (`kind` 0 fishing, 1 burger, 2 rail, 3 shield,
/// 4 mirrors). The template binds the verbs to the console events; the arcade reads no key of its own.
/// </summary>
public class PixelArcadeGame : PixelScreenGame, IConsoleReadyFrame
{
    /// <summary>Which arcade game; read when the frame is first made.</summary>
    public int kind;

    public override PixelScreen Layout => PixelScreen.Arcade;

    public PixelArcadeFrame ArcadeFrame => (PixelArcadeFrame)Frame;

    /// <summary>The rules of the running game; replaced on every enable.</summary>
    public PixelArcadeState? State => ArcadeFrame.State;

    public PixelArcadeCanvas? canvas => ArcadeFrame.canvas;

    public int paid => Frame.paid;

    protected override PixelFrame CreateFrame(Action bindScreen) => new PixelArcadeFrame(kind, this, this, bindScreen);

    public void Up() => ArcadeFrame.Up();
    public void Right() => ArcadeFrame.Right();
    public void Down() => ArcadeFrame.Down();
    public void Left() => ArcadeFrame.Left();
    public void Direction(int d) => ArcadeFrame.Direction(d);
    public void Press() => ArcadeFrame.Press();
    public void ReleaseButton() => ArcadeFrame.ReleaseButton();
    public void ReleaseDirection() => ArcadeFrame.ReleaseDirection();
    public void Skip() => ArcadeFrame.Skip();
}
