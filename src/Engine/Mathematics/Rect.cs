using System.Numerics;

namespace Handheld.Engine.Mathematics;

/// <summary>
/// An axis-aligned 2D rectangle given by its corner (x, y) and size. Which way y grows is the caller's frame
/// (bottom-left for screen and viewport points, as everywhere in the engine).
/// </summary>
public struct Rect : IEquatable<Rect>
{
    private float px, py, w, h;

    public Rect(float x, float y, float width, float height)
    {
        px = x; py = y; w = width; h = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float x { readonly get => px; set => px = value; }
    public float y { readonly get => py; set => py = value; }
    public float width { readonly get => w; set => w = value; }
    public float height { readonly get => h; set => h = value; }

    public Vector2 position { readonly get => new(px, py); set { px = value.X; py = value.Y; } }
    public Vector2 size { readonly get => new(w, h); set { w = value.X; h = value.Y; } }

    /// <summary>Moving the centre keeps the size.</summary>
    public Vector2 center
    {
        readonly get => new(px + w * 0.5f, py + h * 0.5f);
        set { px = value.X - w * 0.5f; py = value.Y - h * 0.5f; }
    }

    // Setting one edge keeps the opposite edge where it was.
    public float xMin { readonly get => px; set { float m = px + w; px = value; w = m - value; } }
    public float yMin { readonly get => py; set { float m = py + h; py = value; h = m - value; } }
    public float xMax { readonly get => px + w; set => w = value - px; }
    public float yMax { readonly get => py + h; set => h = value - py; }

    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    /// <summary>Inside, with the minimum edges included and the maximum edges excluded.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= px && point.X < px + w && point.Y >= py && point.Y < py + h;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>As <see cref="Contains(Vector2)"/>; with <paramref name="allowInverse"/> a negative width or height counts too.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse) =>
        allowInverse ? Normalized().Contains(point) : Contains(point);

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > px && other.px < px + w && other.yMax > py && other.py < py + h;

    public readonly bool Overlaps(Rect other, bool allowInverse) =>
        allowInverse ? Normalized().Overlaps(other.Normalized()) : Overlaps(other);

    /// <summary>The same area with a non-negative width and height.</summary>
    public readonly Rect Normalized() =>
        MinMaxRect(MathF.Min(px, px + w), MathF.Min(py, py + h), MathF.Max(px, px + w), MathF.Max(py, py + h));

    /// <summary>The point at normalized coordinates (0..1 each way) inside the rectangle.</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 normalized) =>
        new(px + w * normalized.X, py + h * normalized.Y);

    /// <summary>Where a point lies in normalized coordinates, clamped to [0, 1].</summary>
    public readonly Vector2 PointToNormalized(Vector2 point) =>
        new(Mathf.InverseLerp(px, px + w, point.X), Mathf.InverseLerp(py, py + h, point.Y));

    public readonly bool Equals(Rect other) => px == other.px && py == other.py && w == other.w && h == other.h;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(px, py, w, h);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{px:0.00}, y:{py:0.00}, width:{w:0.00}, height:{h:0.00})";
}
