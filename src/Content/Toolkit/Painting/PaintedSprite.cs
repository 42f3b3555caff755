using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

/// <summary>
/// A picture painted once and shared, by whichever thread asks first (the launch's warm-up paints some on worker
/// threads); a reader that comes while it is being painted waits for it, and one destroyed since is painted again.
/// </summary>
public sealed class PaintedSprite(Func<Sprite> paint)
{
    private readonly object gate = new();
    private volatile Sprite? sprite;

    public Sprite Value
    {
        get
        {
            if (sprite is { IsAlive: true } painted) return painted;
            lock (gate) return sprite is { IsAlive: true } again ? again : sprite = paint();
        }
    }

    /// <summary>Starts painting the picture on a worker thread.</summary>
    public void Prewarm() => Task.Run(() => _ = Value);
}
