using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Rivals;

/// <summary>
/// The pictures of the rivals' badges, painted once and shared: the discovery exclamation bubble, the rank dot,
/// the question chip of an unmet rival, the pal heart and the win star.
/// </summary>
public static class RivalBadgeArt
{
    public const int ExclamationWidth = 120;
    public const int ExclamationHeight = 156;

    private static readonly PaintedSprite exclamation = new(PaintExclamation), dot = new(PaintDot), unknown = new(PaintUnknown),
        pal = new(PaintPal), star = new(PaintStar);

    /// <summary>A warm bubble with a bold white exclamation mark and a pointer down to the rival.</summary>
    public static Sprite Exclamation => exclamation.Value;

    /// <summary>A white dot with a soft darker rim: tinted by the rank colour.</summary>
    public static Sprite Dot => dot.Value;

    public static Sprite Unknown => unknown.Value;

    public static Sprite Pal => pal.Value;

    public static Sprite Star => star.Value;

    /// <summary>Starts painting every badge picture on worker threads (the launch's warm-up).</summary>
    public static void Prewarm()
    {
        foreach (var picture in new[] { exclamation, dot, unknown, pal, star }) picture.Prewarm();
    }

    private static Sprite PaintExclamation()
    {
        const int w = ExclamationWidth, h = ExclamationHeight;
        var p = new TexturePainter(w, h, name: "RivalDiscoveryExclamation");
        var centre = new Vector2(w * 0.5f, 62f);
        const float r = 50f;
        var tip = new Vector2(w * 0.5f, h - 10f);
        // The bubble: a circle whose pointer tapers down toward the rival's head.
        SignedDistance bubble = Sdf.Union(
            Sdf.Circle(centre, r),
            Sdf.Grow(Sdf.Polygon([new Vector2(centre.X - 24f, centre.Y + 34f), new Vector2(centre.X + 24f, centre.Y + 34f), tip]), 3f));
        var min = new Vector2(0f, 0f);
        var max = new Vector2(w, h);
        p.Shadow(bubble, min, max, new Vector2(0f, 5f), 7f, Palette.Shadow.WithAlpha(0.35f));
        p.FillShape(bubble, min, max, Brush.Linear(new Vector2(0f, 10f), new Vector2(0f, h - 20f),
            new GradientStop(0f, Color.FromBytes(255, 226, 92)),
            new GradientStop(0.55f, Color.FromBytes(255, 176, 46)),
            new GradientStop(1f, Color.FromBytes(255, 128, 64))));
        // A gloss on the upper left of the bubble.
        p.FillShape(Sdf.Intersect(Sdf.Circle(centre, r - 8f), Sdf.Circle(centre + new Vector2(-14f, -18f), r - 16f)), min, max,
            Color.white.WithAlpha(0.22f));
        p.StrokeShape(bubble, min, max, 6f, Palette.Ink);

        // The mark: a tapered bar and a dot, white with an ink outline and a small drop.
        SignedDistance bar = Sdf.Polygon([
            new Vector2(centre.X - 11f, centre.Y - 34f), new Vector2(centre.X + 11f, centre.Y - 34f),
            new Vector2(centre.X + 6f, centre.Y + 10f), new Vector2(centre.X - 6f, centre.Y + 10f)]);
        SignedDistance mark = Sdf.Union(Sdf.Grow(bar, 3f), Sdf.Circle(new Vector2(centre.X, centre.Y + 29f), 10f));
        p.FillShape(Sdf.Grow(mark, 5f), min, max, Palette.Ink);
        p.FillShape(mark, min, max, Brush.Linear(new Vector2(0f, centre.Y - 40f), new Vector2(0f, centre.Y + 40f), Color.white, Palette.Cream));
        return Sprite.Create(p.Apply()!, 100f);
    }

    private static Sprite PaintDot()
    {
        const int s = 32;
        var p = new TexturePainter(s, s, name: "RankDot");
        p.FillCircle(s * 0.5f, s * 0.5f, 14.5f, Color.FromBytes(200, 200, 200));
        p.FillCircle(s * 0.5f, s * 0.5f, 11.5f, Color.white);
        p.FillCircle(s * 0.42f, s * 0.38f, 4f, Color.white.WithAlpha(0.9f));
        return Sprite.Create(p.Apply()!, 100f);
    }

    private static Sprite PaintUnknown()
    {
        const int s = 64;
        var p = new TexturePainter(s, s, name: "RivalUnknown");
        var c = new Vector2(s * 0.5f, s * 0.5f);
        p.Shadow(Sdf.Circle(c, 26f), Vector2.Zero, new Vector2(s), new Vector2(0f, 2f), 4f, Palette.Shadow.WithAlpha(0.3f));
        p.FillCircle(c.X, c.Y, 26f, Brush.Linear(new Vector2(0f, 6f), new Vector2(0f, s - 6f), Color.FromBytes(137, 128, 214), Palette.Ink));
        // A question mark: an open arc, its stem and its dot.
        SignedDistance mark = Sdf.Union(
            Sdf.Arc(new Vector2(c.X, c.Y - 7f), 9f, 6f, -180f, 90f),
            Sdf.Segment(new Vector2(c.X, c.Y + 2f), new Vector2(c.X, c.Y + 7f), 6f),
            Sdf.Circle(new Vector2(c.X, c.Y + 15f), 3.6f));
        p.FillShape(mark, Vector2.Zero, new Vector2(s), Palette.Cream);
        return Sprite.Create(p.Apply()!, 100f);
    }

    private static Sprite PaintPal() =>
        PaintIcon("RivalPal", Icon.Heart, 8f, Color.FromBytes(255, 206, 190), Palette.Rose);

    private static Sprite PaintStar() =>
        PaintIcon("RivalWin", Icon.Star, 5f, Color.FromBytes(255, 236, 130), Color.FromBytes(255, 178, 40));

    // An icon in a top-to-bottom gradient with an ink rim and a soft drop, on a 64-pixel square.
    private static Sprite PaintIcon(string name, Icon icon, float inset, Color top, Color bottom)
    {
        const int s = 64;
        var p = new TexturePainter(s, s, name: name);
        var shape = Unit(Icons.Shape(icon), inset, inset + 1f, s - 2f * inset);
        var box = new Vector2(s);
        p.Shadow(shape, Vector2.Zero, box, new Vector2(0f, 2f), 4f, Palette.Shadow.WithAlpha(0.3f));
        p.FillShape(shape, Vector2.Zero, box, Brush.Linear(new Vector2(0f, 6f), new Vector2(0f, s - 6f), top, bottom));
        p.StrokeShape(shape, Vector2.Zero, box, 3.5f, Palette.Ink);
        return Sprite.Create(p.Apply()!, 100f);
    }

    // An icon silhouette (unit box, y up) placed in the square at (x, y) of a top-left painter.
    private static SignedDistance Unit(SignedDistance shape, float x, float y, float size)
    {
        float half = size / 2f;
        var centre = new Vector2(x + half, y + half);
        return p =>
        {
            var q = (p - centre) / half;
            q.Y = -q.Y;
            return shape(q) * half;
        };
    }
}
