namespace Handheld.Engine.UI;

/// <summary>
/// The drawing state of a graphic beyond its own colour: a tint (what colour transitions and fades
/// animate, multiplied with the vertex colours when drawn) and a cull flag.
/// </summary>
public sealed class CanvasRenderer
{
    private Color tint = Color.white;
    private bool culled;

    /// <summary>Bumped on every change (the canvas re-batches on a change).</summary>
    internal int version;

    public Color GetColor() => tint;

    public void SetColor(Color color)
    {
        if (tint == color) return;
        tint = color;
        version++;
    }

    public float GetAlpha() => tint.a;

    public void SetAlpha(float alpha)
    {
        if (tint.a == alpha) return;
        tint.a = alpha;
        version++;
    }

    /// <summary>A culled graphic is neither drawn nor hit.</summary>
    public bool cull
    {
        get => culled;
        set { if (culled == value) return; culled = value; version++; }
    }

    /// <summary>Back to white and not culled.</summary>
    public void Clear()
    {
        tint = Color.white;
        culled = false;
        version++;
    }
}
