using System.Numerics;

namespace Handheld.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The touch was cut off (the window lost focus); treat it as ended without a tap.</summary>
    Canceled,
}

/// <summary>One finger on the screen for one frame. Positions are pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId { readonly get; set; }
    public Vector2 position { readonly get; set; }
    /// <summary>Where the finger first touched down.</summary>
    public Vector2 startPosition { readonly get; set; }
    /// <summary>Movement since the last frame (zero in the frame the touch began).</summary>
    public Vector2 deltaPosition { readonly get; set; }
    /// <summary>Unscaled seconds since the touch last began or moved.</summary>
    public float deltaTime { readonly get; set; }
    /// <summary>1 for a single tap, 2 when it follows a quick tap at the same place, and so on.</summary>
    public int tapCount { readonly get; set; }
    public TouchPhase phase { readonly get; set; }

    public override readonly string ToString() => $"Touch {fingerId} {phase} at {position}";
}
