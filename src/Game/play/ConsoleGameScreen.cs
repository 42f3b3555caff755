using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The console's game screen. Minimal for now: the screen rectangle the result card is placed above.</summary>
public class ConsoleGameScreen : OVBehaviour
{
    /// <summary>The screen's rectangle (this object's own).</summary>
    public RectTransform? screen => transform as RectTransform;
}
