using System.Collections.Concurrent;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Pickups;

/// <summary>
/// The spell buttons' pictures, in the icon style (ink silhouettes with a soft drop shadow): 0 a boulder with its
/// cracks, 1 a six-pointed frost star, 2 a horseshoe magnet with light tips.
/// </summary>
public static class SpellIcons
{
    public const int Size = 96;

    // Painted once per spell, by whichever thread asks first; a picture whose texture was released is painted again.
    private static readonly ConcurrentDictionary<int, Lazy<Sprite>> sprites = new();

    /// <summary>Starts painting every spell's picture on worker threads (the launch's warm-up).</summary>
    public static void Prewarm()
    {
        for (int id = 0; id < SpellVisuals.Count; id++)
        {
            int spell = id;
            Task.Run(() => Of(spell));
        }
    }

    public static Sprite Of(int id)
    {
        if (id < 0 || id >= SpellVisuals.Count) throw new ArgumentOutOfRangeException(nameof(id));
        while (true)
        {
            var entry = sprites.GetOrAdd(id, i => new Lazy<Sprite>(() => Paint(i)));
            if (entry.Value.IsAlive) return entry.Value;
            sprites.TryRemove(new KeyValuePair<int, Lazy<Sprite>>(id, entry));
        }
    }

    /// <summary>The silhouette of spell <paramref name="id"/> in the unit box (-1..1, y up), with its cut-out details.</summary>
    public static SignedDistance Shape(int id) => id switch
    {
        0 => Boulder(),
        1 => Sdf.Subtract(Sdf.Grow(Sdf.Polygon(Outline.Star(6, 0.92f, 0.42f)), 0.05f), Sdf.Circle(Vector2.Zero, 0.17f)),
        2 => Magnet(),
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };

    private static SignedDistance Boulder()
    {
        var rock = Sdf.Grow(Sdf.Polygon(new[]
        {
            new Vector2(-0.78f, -0.5f), new Vector2(-0.86f, 0.02f), new Vector2(-0.5f, 0.56f), new Vector2(0.02f, 0.74f),
            new Vector2(0.56f, 0.5f), new Vector2(0.84f, 0.02f), new Vector2(0.7f, -0.52f), new Vector2(0.1f, -0.72f),
        }), 0.08f);
        var cracks = Sdf.Union(
            Sdf.Segment(new Vector2(-0.2f, 0.45f), new Vector2(0.05f, 0.1f), 0.11f),
            Sdf.Segment(new Vector2(0.05f, 0.1f), new Vector2(-0.08f, -0.22f), 0.11f),
            Sdf.Segment(new Vector2(0.3f, -0.2f), new Vector2(0.52f, -0.38f), 0.1f));
        return Sdf.Subtract(rock, cracks);
    }

    private static SignedDistance Magnet()
    {
        var horseshoe = Sdf.Union(
            Sdf.Arc(new Vector2(0f, 0.08f), 0.52f, 0.34f, 180f, 360f),
            Sdf.Box(new Vector2(-0.52f, 0.4f), new Vector2(0.17f, 0.32f)),
            Sdf.Box(new Vector2(0.52f, 0.4f), new Vector2(0.17f, 0.32f)));
        // The tips are cut across: they read as the magnet's poles.
        return Sdf.Subtract(horseshoe,
            Sdf.Box(new Vector2(-0.52f, 0.5f), new Vector2(0.3f, 0.035f)),
            Sdf.Box(new Vector2(0.52f, 0.5f), new Vector2(0.3f, 0.035f)));
    }

    private static Sprite Paint(int id)
    {
        var painter = new TexturePainter(Size, Size, name: "Spell icon " + id);
        const float pad = Size * 0.1f;
        const float side = Size - 2f * pad;
        var shape = Shape(id);
        painter.Shadow(InPixels(shape, pad, side), new Vector2(pad, pad), new Vector2(pad + side, pad + side), new Vector2(0f, 3f), 4f, Palette.Shadow.WithAlpha(0.3f));
        painter.FillUnitShape(shape, pad, pad, side, Brush.Solid(Palette.Ink));
        return Sprite.Create(painter.Apply()!, 100f);
    }

    // The unit shape placed in the square at (x, x) of side `side`, y up (the painter's rows run down).
    private static SignedDistance InPixels(SignedDistance unit, float x, float side)
    {
        float half = side / 2f;
        var centre = new Vector2(x + half, x + half);
        return p =>
        {
            var q = (p - centre) / half;
            q.Y = -q.Y;
            return unit(q) * half;
        };
    }
}
