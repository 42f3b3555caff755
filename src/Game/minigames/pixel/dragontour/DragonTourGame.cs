/*
 * Connects the dragon game's frame to its pixel screen host. CreateFrame builds the
 * DragonTourFrame, passing this component as both its round and its cues, and the verbs and key
 * reading go straight to that frame. State and canvas are read from it and are null until its
 * CreateGame has run.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The lane defence on its 384 by 256 pixel screen, over its editor-set art (any piece may be missing).</summary>
public class DragonTourGame : PixelScreenGame, IConsoleReadyFrame
{
    public Texture2D? backdrop;
    public Texture2D? tower;
    public Texture2D? peasant;
    public Texture2D? armored;

    public override PixelScreen Layout => PixelScreen.DragonTour;

    public DragonTourFrame DragonFrame => (DragonTourFrame)Frame;

    public DragonTourState? State => DragonFrame.State;

    public DragonTourCanvas? canvas => DragonFrame.canvas;

    protected override PixelFrame CreateFrame(Action bindScreen) => new DragonTourFrame(this, this, bindScreen);

    /// <summary>
    /// The frame builds its canvas from its own four fields, so art changed here later waits for
    /// the next copy.
    /// </summary>
    protected override void BeforeEnable()
    {
        var f = DragonFrame;
        f.backdrop = backdrop;
        f.tower = tower;
        f.peasant = peasant;
        f.armored = armored;
    }

    protected override void ReadKeys() => DragonFrame.ReadKeys();

    public void Left() => DragonFrame.Left();
    public void Right() => DragonFrame.Right();
    public void Press() => DragonFrame.Press();
    public void ReleaseButton() => DragonFrame.ReleaseButton();
    public void ReleaseDirection() => DragonFrame.ReleaseDirection();
}
