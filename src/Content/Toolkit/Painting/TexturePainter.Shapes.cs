/*
 * Turns everyday drawing calls into signed-distance shapes. Each drawing method builds a shape
 * from Sdf in the painter's own coordinates, works out the box around it, and hands both to
 * FillShape, StrokeShape or Shadow with the brush or colour. The box must hold everything to be
 * painted, so fills of curves, lines and polygons widen it for the soft rim. No state is kept
 * between calls here, so the order of calls decides what lies on top.
 */
namespace Handheld.Content.Toolkit;

/// <summary>How a thick line ends.</summary>
public enum LineCap { Round, Butt }

public sealed partial class TexturePainter
{
    /// <summary>Fills the rectangle from (x, y) spanning w × h pixels (exact pixels on whole coordinates).</summary>
    public void FillRect(float x, float y, float w, float h, Brush brush) =>
        FillShape(Sdf.Box(new Vector2(x + w / 2f, y + h / 2f), new Vector2(w / 2f, h / 2f)), new Vector2(x, y), new Vector2(x + w, y + h), brush);

    public void StrokeRect(float x, float y, float w, float h, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside) =>
        StrokeShape(Sdf.Box(new Vector2(x + w / 2f, y + h / 2f), new Vector2(w / 2f, h / 2f)), new Vector2(x, y), new Vector2(x + w, y + h), width, brush, align);

    /// <summary>Fills a rectangle with corners rounded by <paramref name="radius"/> (clamped to half the short side).</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Brush brush) =>
        FillShape(RoundedRectShape(x, y, w, h, radius), new Vector2(x, y), new Vector2(x + w, y + h), brush);

    /// <summary>
    /// Uses the same outline as FillRoundedRect, so a fill and a border with equal arguments line
    /// up.
    /// </summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside) =>
        StrokeShape(RoundedRectShape(x, y, w, h, radius), new Vector2(x, y), new Vector2(x + w, y + h), width, brush, align);

    /// <summary>
    /// The extra pixel on each side leaves room for the anti-aliased rim: radius 4 at (10, 10)
    /// gives a box from 5 to 15.
    /// </summary>
    public void FillCircle(float cx, float cy, float radius, Brush brush) =>
        FillShape(Sdf.Circle(new Vector2(cx, cy), radius), new Vector2(cx - radius - 1f, cy - radius - 1f), new Vector2(cx + radius + 1f, cy + radius + 1f), brush);

    /// <summary>
    /// The box is the bare circle, without the margin FillCircle adds; width and align go to
    /// StrokeShape along with it.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float radius, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside) =>
        StrokeShape(Sdf.Circle(new Vector2(cx, cy), radius), new Vector2(cx - radius, cy - radius), new Vector2(cx + radius, cy + radius), width, brush, align);

    /// <summary>
    /// With equal radii Sdf.Ellipse returns an exact circle.
    /// </summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) =>
        FillShape(Sdf.Ellipse(new Vector2(cx, cy), new Vector2(rx, ry)), new Vector2(cx - rx - 1f, cy - ry - 1f), new Vector2(cx + rx + 1f, cy + ry + 1f), brush);

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside) =>
        StrokeShape(Sdf.Ellipse(new Vector2(cx, cy), new Vector2(rx, ry)), new Vector2(cx - rx, cy - ry), new Vector2(cx + rx, cy + ry), width, brush, align);

    /// <summary>A line <paramref name="thickness"/> pixels wide from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Brush brush, LineCap cap = LineCap.Round)
    {
        // A round cap reaches half the thickness past each end and a butt cap stops at it. When
        // the two points coincide, round gives a dot, while butt gives a shape infinitely far from
        // everywhere, so nothing is covered.
        var shape = cap == LineCap.Round ? Sdf.Segment(a, b, thickness) : Sdf.SegmentButt(a, b, thickness);
        var pad = new Vector2(thickness / 2f + 1f);
        FillShape(shape, Vector2.Min(a, b) - pad, Vector2.Max(a, b) + pad, brush);
    }

    /// <summary>Connected lines through <paramref name="points"/> (joined smoothly, closed back to the start if asked).</summary>
    public void DrawPolyline(IReadOnlyList<Vector2> points, float thickness, Brush brush, bool closed = false)
    {
        // Too few points is not an error here, unlike in FillPolygon, and a single point leaves no
        // dot.
        if (points.Count < 2) return;
        var parts = new List<SignedDistance>();
        for (int i = 0; i + 1 < points.Count; i++) parts.Add(Sdf.Segment(points[i], points[i + 1], thickness));
        if (closed) parts.Add(Sdf.Segment(points[^1], points[0], thickness));
        Bounds(points, thickness / 2f + 1f, out var min, out var max);
        // Neighbouring segments overlap with their round ends, which makes the joints smooth.
        // Filling their union in one go keeps a translucent brush from painting the joints twice.
        FillShape(Sdf.Union(parts.ToArray()), min, max, brush);
    }

    /// <summary>Fills a polygon (even-odd, concave allowed), anti-aliased.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Brush brush)
    {
        // An empty list throws in Bounds; one or two points get past it and throw in Sdf.Polygon.
        Bounds(points, 1f, out var min, out var max);
        FillShape(Sdf.Polygon(points), min, max, brush);
    }

    public void StrokePolygon(IReadOnlyList<Vector2> points, float width, Brush brush, StrokeAlign align = StrokeAlign.Inside)
    {
        Bounds(points, 0f, out var min, out var max);
        StrokeShape(Sdf.Polygon(points), min, max, width, brush, align);
    }

    /// <summary>A soft shadow under a rounded rectangle (paint it before the rectangle).</summary>
    public void DropShadowRoundedRect(float x, float y, float w, float h, float radius, Vector2 offset, float blur, Color color) =>
        Shadow(RoundedRectShape(x, y, w, h, radius), new Vector2(x, y), new Vector2(x + w, y + h), offset, blur, color);

    /// <summary>
    /// Converts corner and size to the centre and half size Sdf expects: (10, 20, 40, 30) gives
    /// centre (30, 35) and half size (20, 15). The radius is then clamped to 0 to 15. A negative w
    /// or h makes that clamp throw.
    /// </summary>
    public static SignedDistance RoundedRectShape(float x, float y, float w, float h, float radius) =>
        Sdf.RoundedBox(new Vector2(x + w / 2f, y + h / 2f), new Vector2(w / 2f, h / 2f), radius);

    /// <summary>
    /// Finds the smallest box around the points and widens it by pad on each side: (2, 5) and (8,
    /// 1) with pad 1 give (1, 0) to (9, 6).
    /// </summary>
    private static void Bounds(IReadOnlyList<Vector2> points, float pad, out Vector2 min, out Vector2 max)
    {
        if (points.Count == 0) throw new ArgumentException("No points.", nameof(points));
        // Starting from a real point, not from zero, keeps the origin out of the box.
        min = points[0];
        max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        min -= new Vector2(pad);
        max += new Vector2(pad);
    }
}
