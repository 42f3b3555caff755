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
