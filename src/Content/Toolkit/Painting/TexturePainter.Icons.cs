namespace Handheld.Content.Toolkit;

public sealed partial class TexturePainter
{
    /// <summary>Paints an icon upright in the square of side <paramref name="size"/> whose corner nearest the origin is (x, y).</summary>
    public void DrawIcon(Icon icon, float x, float y, float size, Brush brush) => FillUnitShape(Icons.Shape(icon), x, y, size, brush);

    /// <summary>A soft shadow of an icon (paint it before the icon).</summary>
    public void DrawIconShadow(Icon icon, float x, float y, float size, Vector2 offset, float blur, Color color) =>
        Shadow(MapUnit(Icons.Shape(icon), x, y, size), new Vector2(x, y), new Vector2(x + size, y + size), offset, blur, color);

    /// <summary>Fills a shape given in the icon unit box (-1..1, y up) into the square at (x, y) of side <paramref name="size"/>.</summary>
    public void FillUnitShape(SignedDistance unitShape, float x, float y, float size, Brush brush) =>
        FillShape(MapUnit(unitShape, x, y, size), new Vector2(x, y), new Vector2(x + size, y + size), brush);

    /// <summary>
    /// As <see cref="FillUnitShape(SignedDistance, float, float, float, Brush)"/>, looking only at the pixels over
    /// <paramref name="unitMin"/>..<paramref name="unitMax"/> in the unit box: a small shape in a big square then
    /// costs its own area. The box must hold the whole shape (a pixel outside it is left as it is).
    /// </summary>
    public void FillUnitShape(SignedDistance unitShape, float x, float y, float size, Brush brush, Vector2 unitMin, Vector2 unitMax)
    {
        float half = size / 2f;
        var centre = new Vector2(x + half, y + half);
        var axes = new Vector2(half, origin == PaintOrigin.TopLeft ? -half : half);
        var a = centre + unitMin * axes;
        var b = centre + unitMax * axes;
        // A pixel's edge of margin: the pixels left out are well past the shape's anti-aliased rim.
        var pad = new Vector2(1f);
        var min = Vector2.Max(Vector2.Min(a, b) - pad, new Vector2(x, y));
        var max = Vector2.Min(Vector2.Max(a, b) + pad, new Vector2(x + size, y + size));
        FillShape(MapUnit(unitShape, x, y, size), min, max, brush);
    }

    private SignedDistance MapUnit(SignedDistance unitShape, float x, float y, float size)
    {
        ArgumentNullException.ThrowIfNull(unitShape);
        float half = size / 2f;
        var centre = new Vector2(x + half, y + half);
        bool flip = origin == PaintOrigin.TopLeft;
        return p =>
        {
            var q = (p - centre) / half;
            if (flip) q.Y = -q.Y;
            return unitShape(q) * half;
        };
    }
}
