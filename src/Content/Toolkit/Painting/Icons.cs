/*
 * Builds each icon as a function that gives the signed distance from a point to the icon's edge.
 * Icons.Shape picks the recipe: simple icons are composed inside the switch, the others in a
 * private method that unites solid parts and mostly subtracts details from them. Nothing is drawn
 * or cached here; each call builds a new function, which is evaluated later for each point asked
 * about. TexturePainter.DrawIcon takes that function, maps the unit box onto a pixel square and
 * flips y when the painter's origin is top left.
 */
namespace Handheld.Content.Toolkit;

/// <summary>The built-in icon silhouettes.</summary>
public enum Icon
{
    /// <summary>
    /// A name added here also needs an arm in Icons.Shape, which throws for values it does not
    /// list.
    /// </summary>
    Star, Heart, Check, Cross, Arrow, Candy, Cartridge, Console, Lock, Gear, MusicNote, Speaker,
    Pause, Map, Book, Target, Home,
}

/// <summary>
/// Icon silhouettes as signed-distance shapes in a unit box: x and y from -1 to 1, y up, distances in box
/// units (half the icon size = 1). Details are cut out as holes, so one brush paints the whole icon.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Keep shapes within -1 to 1, because DrawIcon passes only that square as the bounds to fill.
    /// Boxes take a centre and half sizes while segments take a full thickness: the left Pause bar,
    /// centred at -0.3 with half width 0.17, spans x -0.47 to -0.13.
    /// </summary>
    public static SignedDistance Shape(Icon icon) => icon switch
    {
        Icon.Star => Sdf.Grow(Sdf.Polygon(Outline.Star(5, 0.9f, 0.4f)), 0.06f),
        Icon.Heart => Sdf.Translate(Sdf.Grow(Sdf.Polygon(Outline.Heart(1.8f)), 0.04f), new Vector2(0f, 0.02f)),
        Icon.Check => Sdf.Union(
            Sdf.Segment(new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.45f), 0.3f),
            Sdf.Segment(new Vector2(-0.2f, -0.45f), new Vector2(0.68f, 0.55f), 0.3f)),
        Icon.Cross => Sdf.Union(
            Sdf.Segment(new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.32f),
            Sdf.Segment(new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.32f)),
        Icon.Arrow => Sdf.Grow(Sdf.Union(
            Sdf.Box(new Vector2(-0.36f, 0f), new Vector2(0.42f, 0.15f)),
            Sdf.Polygon(new[] { new Vector2(0f, 0.58f), new Vector2(0.82f, 0f), new Vector2(0f, -0.58f) })), 0.05f),
        Icon.Candy => Candy(),
        Icon.Cartridge => Cartridge(),
        Icon.Console => HandheldConsole(),
        Icon.Lock => Lock(),
        Icon.Gear => Gear(),
        Icon.MusicNote => MusicNote(),
        Icon.Speaker => Speaker(),
        Icon.Pause => Sdf.Union(
            Sdf.RoundedBox(new Vector2(-0.3f, 0f), new Vector2(0.17f, 0.7f), 0.08f),
            Sdf.RoundedBox(new Vector2(0.3f, 0f), new Vector2(0.17f, 0.7f), 0.08f)),
        Icon.Map => Map(),
        Icon.Book => Book(),
        Icon.Target => Sdf.Union(
            Sdf.Outline(Sdf.Circle(Vector2.Zero, 0.6f), 0.16f),
            Sdf.Circle(Vector2.Zero, 0.16f),
            Sdf.SegmentButt(new Vector2(0f, 0.55f), new Vector2(0f, 0.95f), 0.14f),
            Sdf.SegmentButt(new Vector2(0f, -0.55f), new Vector2(0f, -0.95f), 0.14f),
            Sdf.SegmentButt(new Vector2(0.55f, 0f), new Vector2(0.95f, 0f), 0.14f),
            Sdf.SegmentButt(new Vector2(-0.55f, 0f), new Vector2(-0.95f, 0f), 0.14f)),
        Icon.Home => Sdf.Subtract(
            Sdf.Union(
                Sdf.Grow(Sdf.Polygon(new[] { new Vector2(-0.86f, 0.05f), new Vector2(0f, 0.86f), new Vector2(0.86f, 0.05f) }), 0.05f),
                Sdf.RoundedBox(new Vector2(0f, -0.38f), new Vector2(0.58f, 0.48f), 0.08f)),
            Sdf.RoundedBox(new Vector2(0f, -0.55f), new Vector2(0.17f, 0.31f), 0.06f)),
        _ => throw new ArgumentOutOfRangeException(nameof(icon)),
    };

    // A folded map of three panels with a pin on it.
    private static SignedDistance Map()
    {
        // The points walk the rim in order. Top and bottom zigzag together, so the sheet is 1.34
        // tall at each fold and side edge and the panels look slanted, not tapered.
        var sheet = Sdf.Polygon(new[]
        {
            new Vector2(-0.9f, -0.72f), new Vector2(-0.9f, 0.62f), new Vector2(-0.3f, 0.82f), new Vector2(0.3f, 0.62f),
            new Vector2(0.9f, 0.82f), new Vector2(0.9f, -0.52f), new Vector2(0.3f, -0.72f), new Vector2(-0.3f, -0.52f),
        });
        var folds = Sdf.Union(
            Sdf.Segment(new Vector2(-0.3f, 0.72f), new Vector2(-0.3f, -0.62f), 0.07f),
            Sdf.Segment(new Vector2(0.3f, 0.62f), new Vector2(0.3f, -0.72f), 0.07f));
        // The hole spans x -0.15 to 0.19, clear of the fold slits, whose inner edges lie at -0.265
        // and 0.265.
        var pin = Sdf.Circle(new Vector2(0.02f, 0.12f), 0.17f);
        return Sdf.Subtract(sheet, folds, pin);
    }

    // An open book seen from above: two pages and the spine between them.
    private static SignedDistance Book()
    {
        // The spine is not drawn: the inner edges at -0.06 and 0.06 each grow by 0.04, leaving a
        // gap 0.04 wide. Changing the growth changes that gap too.
        var left = Sdf.Grow(Sdf.Polygon(new[] { new Vector2(-0.9f, -0.62f), new Vector2(-0.9f, 0.7f), new Vector2(-0.06f, 0.56f), new Vector2(-0.06f, -0.76f) }), 0.04f);
        var right = Sdf.Grow(Sdf.Polygon(new[] { new Vector2(0.06f, -0.76f), new Vector2(0.06f, 0.56f), new Vector2(0.9f, 0.7f), new Vector2(0.9f, -0.62f) }), 0.04f);
        var lines = Sdf.Union(
            Sdf.Segment(new Vector2(-0.7f, 0.34f), new Vector2(-0.28f, 0.28f), 0.07f),
            Sdf.Segment(new Vector2(-0.7f, 0.06f), new Vector2(-0.28f, 0f), 0.07f),
            Sdf.Segment(new Vector2(0.28f, 0.28f), new Vector2(0.7f, 0.34f), 0.07f),
            Sdf.Segment(new Vector2(0.28f, 0f), new Vector2(0.7f, 0.06f), 0.07f));
        return Sdf.Subtract(Sdf.Union(left, right), lines);
    }

    /// <summary>
    /// A round sweet with a triangular wrapper end on each side. The triangles' tips start inside
    /// the body, at 0.42 against a radius of 0.46, so the parts overlap before the gaps are cut.
    /// </summary>
    private static SignedDistance Candy()
    {
        var body = Sdf.Circle(Vector2.Zero, 0.46f);
        var left = Sdf.Grow(Sdf.Polygon(new[] { new Vector2(-0.42f, 0f), new Vector2(-0.92f, 0.38f), new Vector2(-0.92f, -0.38f) }), 0.04f);
        var right = Sdf.Grow(Sdf.Polygon(new[] { new Vector2(0.42f, 0f), new Vector2(0.92f, -0.38f), new Vector2(0.92f, 0.38f) }), 0.04f);
        // Thin gaps where the wrapper twists, and a swirl stripe across the sweet.
        var twist = Sdf.Outline(Sdf.Circle(Vector2.Zero, 0.53f), 0.07f);
        // Clipping to radius 0.4 keeps a rim of 0.06 around the stripe; unclipped, its ends would
        // reach past 0.46 and notch the body's edge.
        var stripe = Sdf.Intersect(Sdf.Segment(new Vector2(-0.4f, -0.2f), new Vector2(0.3f, 0.4f), 0.09f), Sdf.Circle(Vector2.Zero, 0.4f));
        // The twist band covers radius 0.495 to 0.565, outside the body, so it cuts only the
        // wrapper ends. It has to come after the union to reach them.
        return Sdf.Subtract(Sdf.Union(body, left, right), twist, stripe);
    }

    private static SignedDistance Cartridge()
    {
        // Of the triangle only the line x + y = 1.5 matters, as its other sides lie outside the
        // body. That line meets the box at (0.62, 0.88) and (0.72, 0.78), where the rounding
        // starts and ends, so the top right corner becomes a straight bevel.
        var body = Sdf.Subtract(
            Sdf.RoundedBox(Vector2.Zero, new Vector2(0.72f, 0.88f), 0.1f),
            Sdf.Polygon(new[] { new Vector2(0.4f, 1.1f), new Vector2(1.1f, 1.1f), new Vector2(1.1f, 0.4f) }));
        var label = Sdf.RoundedBox(new Vector2(0f, -0.2f), new Vector2(0.5f, 0.42f), 0.07f);
        var ridge1 = Sdf.Box(new Vector2(-0.12f, 0.7f), new Vector2(0.36f, 0.035f));
        var ridge2 = Sdf.Box(new Vector2(-0.12f, 0.54f), new Vector2(0.36f, 0.035f));
        return Sdf.Subtract(body, label, ridge1, ridge2);
    }

    private static SignedDistance HandheldConsole()
    {
        var body = Sdf.RoundedBox(Vector2.Zero, new Vector2(0.62f, 0.94f), 0.16f);
        var screen = Sdf.RoundedBox(new Vector2(0f, 0.36f), new Vector2(0.46f, 0.4f), 0.06f);
        // Two crossed bars, each 0.34 long and 0.11 wide, make a plus-shaped hole.
        var pad = Sdf.Union(
            Sdf.Box(new Vector2(-0.3f, -0.48f), new Vector2(0.17f, 0.055f)),
            Sdf.Box(new Vector2(-0.3f, -0.48f), new Vector2(0.055f, 0.17f)));
        var a = Sdf.Circle(new Vector2(0.4f, -0.4f), 0.085f);
        var b = Sdf.Circle(new Vector2(0.2f, -0.56f), 0.085f);
        return Sdf.Subtract(body, screen, pad, a, b);
    }

    private static SignedDistance Lock()
    {
        var body = Sdf.RoundedBox(new Vector2(0f, -0.32f), new Vector2(0.62f, 0.5f), 0.12f);
        // The arc is the upper half circle, and the legs carry its ends down to y 0.05. The body's
        // top is at 0.18, so they overlap by 0.13 and no seam shows.
        var shackle = Sdf.Union(
            Sdf.Arc(new Vector2(0f, 0.3f), 0.38f, 0.15f, 0f, 180f),
            Sdf.SegmentButt(new Vector2(-0.38f, 0.3f), new Vector2(-0.38f, 0.05f), 0.15f),
            Sdf.SegmentButt(new Vector2(0.38f, 0.3f), new Vector2(0.38f, 0.05f), 0.15f));
        // The box's top at -0.28 lies above the circle's bottom at -0.34, which joins them into
        // one hole.
        var keyhole = Sdf.Union(
            Sdf.Circle(new Vector2(0f, -0.22f), 0.12f),
            Sdf.Box(new Vector2(0f, -0.44f), new Vector2(0.05f, 0.16f)));
        return Sdf.Subtract(Sdf.Union(body, shackle), keyhole);
    }

    /// <summary>
    /// Walks once around the circle adding four points per tooth, 32 in all, then fills in the root
    /// circle and cuts the axle hole.
    /// </summary>
    private static SignedDistance Gear()
    {
        const int teeth = 8;
        const float outer = 0.95f, inner = 0.72f;
        var points = new List<Vector2>(teeth * 4);
        for (int t = 0; t < teeth; t++)
        {
            float a0 = 2f * MathF.PI * t / teeth;
            // One tooth and the gap after it take 45 degrees. The fractions below put the tooth in
            // the first half, with its tip from 0.14 to 0.36 of the step, and leave the second
            // half as the gap.
            float step = 2f * MathF.PI / teeth;
            // A trapezoid tooth: wide at the root, narrower at the tip.
            foreach (var (f, r) in new[] { (0.0f, inner), (0.14f, outer), (0.36f, outer), (0.5f, inner) })
                points.Add(new Vector2(MathF.Cos(a0 + f * step), MathF.Sin(a0 + f * step)) * r);
        }
        // Between teeth the polygon runs straight and dips to about 0.706 from the centre; the
        // circle fills that back out to a round 0.72.
        var wheel = Sdf.Union(Sdf.Polygon(points), Sdf.Circle(Vector2.Zero, inner));
        // The hole is cut after growing, so its radius stays 0.3; growing afterwards would shrink
        // it to 0.28.
        return Sdf.Subtract(Sdf.Grow(wheel, 0.02f), Sdf.Circle(Vector2.Zero, 0.3f));
    }

    private static SignedDistance MusicNote()
    {
        // Each head turns about its own centre, so the tilt does not move it away from its stem.
        var head1 = Sdf.Rotate(Sdf.Ellipse(new Vector2(-0.46f, -0.6f), new Vector2(0.3f, 0.21f)), new Vector2(-0.46f, -0.6f), 20f);
        var head2 = Sdf.Rotate(Sdf.Ellipse(new Vector2(0.38f, -0.44f), new Vector2(0.3f, 0.21f)), new Vector2(0.38f, -0.44f), 20f);
        var stem1 = Sdf.Box(new Vector2(-0.22f, 0.02f), new Vector2(0.055f, 0.6f));
        var stem2 = Sdf.Box(new Vector2(0.62f, 0.18f), new Vector2(0.055f, 0.6f));
        // The beam's ends at -0.275 and 0.675 match the stems' outer edges, and it is tall enough
        // to cover both stem tops, at 0.62 and 0.78. Move a stem and these corners must follow.
        var beam = Sdf.Polygon(new[] { new Vector2(-0.275f, 0.42f), new Vector2(0.675f, 0.6f), new Vector2(0.675f, 0.86f), new Vector2(-0.275f, 0.68f) });
        return Sdf.Union(head1, head2, stem1, stem2, beam);
    }

    private static SignedDistance Speaker()
    {
        var cone = Sdf.Grow(Sdf.Polygon(new[]
        {
            new Vector2(-0.86f, -0.24f), new Vector2(-0.46f, -0.24f), new Vector2(-0.02f, -0.64f),
            new Vector2(-0.02f, 0.64f), new Vector2(-0.46f, 0.24f), new Vector2(-0.86f, 0.24f),
        }), 0.04f);
        // Both waves share one centre near the cone's mouth, so they stay concentric. The bands
        // cover radius 0.34 to 0.46 and 0.68 to 0.80. Sdf.Arc wraps angles into one turn, so a
        // negative start works.
        var wave1 = Sdf.Arc(new Vector2(-0.05f, 0f), 0.4f, 0.12f, -45f, 45f);
        var wave2 = Sdf.Arc(new Vector2(-0.05f, 0f), 0.74f, 0.12f, -50f, 50f);
        return Sdf.Union(cone, wave1, wave2);
    }
}
