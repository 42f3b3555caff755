using System.Numerics;
using Handheld.Engine.Input;

namespace Handheld.Engine.Services;

/// <summary>
/// One screen of a stand-in drawn above the game (a banner, a house ad, a checkout dialog, a toast). It lays
/// itself out from the window size every frame, so drawing and pointer tests always agree.
/// Modal screens take every press and key; others take only presses that start inside <see cref="HitTest"/>.
/// </summary>
internal abstract class OverlayView
{
    /// <summary>Higher layers draw above and receive input first.</summary>
    public abstract int Layer { get; }

    public virtual bool IsModal => false;

    public virtual bool HitTest(Vector2 point, float screenWidth, float screenHeight) => false;

    /// <summary>Runs once per frame before input, with the frame's real-time step.</summary>
    public virtual void Tick(float unscaledDelta) { }

    public virtual void OnPress(Vector2 point, float screenWidth, float screenHeight) { }

    public virtual void OnRelease(Vector2 point, float screenWidth, float screenHeight) { }

    /// <summary>A key went down while this screen is the top modal one.</summary>
    public virtual void OnKey(Key key) { }

    public abstract void Paint(IOverlayPainter painter, float screenWidth, float screenHeight);
}
