namespace Orvane;

/// <summary>
/// A pixel-screen game component on a mini-game's root: before the console captures the ready frame it draws
/// its current state once into its framebuffer.
/// </summary>
public interface IConsoleReadyFrame
{
    void Render();
}

/// <summary>
/// A presentation overlay inside a mini-game template: before the console captures the ready frame it puts its
/// hints and titles in their in-round state.
/// </summary>
public interface IReadyFramePresentation
{
    void PreparePresentation();
}
