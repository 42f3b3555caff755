namespace Handheld.Engine.UI;

/// <summary>A graphic that rectangle masks above it clip (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool maskableValue = true;

    /// <summary>Off: masks above neither clip this graphic nor restrict its hits.</summary>
    public bool maskable
    {
        get => maskableValue;
        set { if (maskableValue == value) return; maskableValue = value; SetVerticesDirty(); }
    }
}
