namespace Handheld.Content.Toolkit;

/// <summary>Ready-made 2D outlines (counter-clockwise, x right, y up, centred on 0) for extrusion and painting.</summary>
public static class Outline
{
    /// <summary>A regular polygon; the first corner points up.</summary>
    public static List<Vector2> RegularPolygon(int sides, float radius)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides));
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.PI / 2f + 2f * MathF.PI * i / sides;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    public static List<Vector2> Circle(float radius, int segments = 24) => RegularPolygon(segments, radius);

    public static List<Vector2> Ellipse(Vector2 radii, int segments = 24)
    {
        var list = RegularPolygon(segments, 1f);
        for (int i = 0; i < list.Count; i++) list[i] *= radii;
        return list;
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up.</summary>
    public static List<Vector2> Star(int points, float outerRadius, float innerRadius)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points));
        var list = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    /// <summary>A rectangle with rounded corners (<paramref name="cornerSegments"/> steps per corner).</summary>
    public static List<Vector2> RoundedRect(Vector2 size, float radius, int cornerSegments = 4)
    {
        var h = size / 2f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, h.Y));
        if (r <= 0f) return new List<Vector2> { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        var list = new List<Vector2>();
        var centres = new[] { new Vector2(h.X - r, -h.Y + r), new Vector2(h.X - r, h.Y - r), new Vector2(-h.X + r, h.Y - r), new Vector2(-h.X + r, -h.Y + r) };
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int k = 0; k <= cornerSegments; k++)
            {
                float a = a0 + MathF.PI / 2f * k / cornerSegments;
                list.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return Polygon2D.Clean(list);
    }

    /// <summary>A heart <paramref name="size"/> wide, point down: a square on its corner with two half-discs on
    /// its upper sides (clean corners, so it bevels and insets well).</summary>
    public static List<Vector2> Heart(float size, int arcSegments = 12)
    {
        if (arcSegments < 2) throw new ArgumentOutOfRangeException(nameof(arcSegments));
        const float d = 1f;
        float r = d / MathF.Sqrt(2f);
        var list = new List<Vector2> { new(0f, -d) };
        // Right half-disc, from the right corner over to the top corner, then the left one down to the left corner.
        AddArc(list, new Vector2(d / 2f, d / 2f), r, -MathF.PI / 4f, 3f * MathF.PI / 4f, arcSegments);
        AddArc(list, new Vector2(-d / 2f, d / 2f), r, MathF.PI / 4f, 5f * MathF.PI / 4f, arcSegments);
        var min = list[0];
        var max = list[0];
        foreach (var p in list) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var centre = (min + max) / 2f;
        float k = size / (max.X - min.X);
        for (int i = 0; i < list.Count; i++) list[i] = (list[i] - centre) * k;
        return Polygon2D.Clean(list);
    }

    private static void AddArc(List<Vector2> list, Vector2 centre, float radius, float from, float to, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = from + (to - from) * i / segments;
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }
}
