namespace Handheld.Content.Toolkit;

/// <summary>A colour at a position along a gradient (0 = start, 1 = end).</summary>
public readonly record struct GradientStop(float position, Color color);

/// <summary>
/// What a painter fills with: a solid colour, or a linear or radial gradient given in the painter's coordinates.
/// Gradients blend in premultiplied alpha, so fading to transparent does not darken.
/// </summary>
public readonly struct Brush
{
    private enum Kind : byte { Solid, Linear, Radial }

    private readonly Kind kind;
    private readonly Color solid;
    private readonly Vector2 a;
    private readonly Vector2 b;
    private readonly float radius;
    private readonly GradientStop[]? stops;

    private Brush(Kind kind, Color solid, Vector2 a, Vector2 b, float radius, GradientStop[]? stops)
    {
        this.kind = kind;
        this.solid = solid;
        this.a = a;
        this.b = b;
        this.radius = radius;
        this.stops = stops;
    }

    public static implicit operator Brush(Color color) => Solid(color);

    public static Brush Solid(Color color) => new(Kind.Solid, color, default, default, 0f, null);

    /// <summary>From <paramref name="start"/> at <paramref name="from"/> to <paramref name="end"/> at <paramref name="to"/>; clamped beyond.</summary>
    public static Brush Linear(Vector2 from, Vector2 to, Color start, Color end) =>
        Linear(from, to, new GradientStop(0f, start), new GradientStop(1f, end));

    public static Brush Linear(Vector2 from, Vector2 to, params GradientStop[] stops) =>
        new(Kind.Linear, default, from, to, 0f, Sorted(stops));

    /// <summary>From <paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        Radial(centre, radius, new GradientStop(0f, inner), new GradientStop(1f, outer));

    public static Brush Radial(Vector2 centre, float radius, params GradientStop[] stops)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "A radial gradient needs a positive radius.");
        return new(Kind.Radial, default, centre, default, radius, Sorted(stops));
    }

    /// <summary>True when the brush is one colour everywhere.</summary>
    public bool isSolid => kind == Kind.Solid;

    /// <summary>The colour at point <paramref name="p"/> (painter coordinates).</summary>
    public Color ColorAt(Vector2 p)
    {
        switch (kind)
        {
            case Kind.Solid:
                return solid;
            case Kind.Linear:
            {
                var d = b - a;
                float len2 = d.LengthSquared();
                float t = len2 > 0f ? Vector2.Dot(p - a, d) / len2 : 0f;
                return Sample(t);
            }
            default:
                return Sample(Vector2.Distance(p, a) / radius);
        }
    }

    private Color Sample(float t)
    {
        var s = stops!;
        if (t <= s[0].position) return s[0].color;
        if (t >= s[^1].position) return s[^1].color;
        for (int i = 1; i < s.Length; i++)
        {
            if (t > s[i].position) continue;
            float span = s[i].position - s[i - 1].position;
            float k = span > 0f ? (t - s[i - 1].position) / span : 1f;
            return LerpPremultiplied(s[i - 1].color, s[i].color, k);
        }
        return s[^1].color;
    }

    private static Color LerpPremultiplied(Color x, Color y, float t)
    {
        float a = x.a + (y.a - x.a) * t;
        if (a <= 1e-6f) return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, 0f);
        float r = (x.r * x.a + (y.r * y.a - x.r * x.a) * t) / a;
        float g = (x.g * x.a + (y.g * y.a - x.g * x.a) * t) / a;
        float bl = (x.b * x.a + (y.b * y.a - x.b * x.a) * t) / a;
        return new Color(r, g, bl, a);
    }

    private static GradientStop[] Sorted(GradientStop[] stops)
    {
        if (stops is null || stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        // Stable, so two stops at one position make a hard edge in the given order.
        return stops.OrderBy(s => s.position).ToArray();
    }
}
