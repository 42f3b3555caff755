using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The tap runner on its 240 by 160 pixel screen: tap in rhythm, ease off before the gauge runs red.</summary>
public class SprintGame : PixelScreenGame, IConsoleReadyFrame
{
    public Texture2D? backdrop;

    /// <summary>Eight 48 by 48 frames: 0-5 running, 6-7 exhausted.</summary>
    public Texture2D?[] runnerFrames = [];

    public override PixelScreen Layout => PixelScreen.Sprint;

    public SprintFrame SprintFrame => (SprintFrame)Frame;

    public SprintState? State => SprintFrame.State;

    public SprintCanvas? canvas => SprintFrame.canvas;

    protected override PixelFrame CreateFrame(Action bindScreen) => new SprintFrame(this, this, bindScreen);

    protected override void BeforeEnable()
    {
        SprintFrame.backdrop = backdrop;
        SprintFrame.runnerFrames = runnerFrames;
    }

    protected override void ReadKeys() => SprintFrame.ReadKeys();

    public void Press() => SprintFrame.Press();
    public void ReleaseButton() => SprintFrame.ReleaseButton();
}
