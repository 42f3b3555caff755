using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Turned toward the camera at every point.</summary>
    View,
    /// <summary>Flat in the plane whose normal is the transform's Z axis.</summary>
    TransformZ,
}

/// <summary>How the texture's U runs along a line.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole length.</summary>
    Stretch,
    /// <summary>Once per world unit (scale it with the material's tiling).</summary>
    Tile,
    /// <summary>Once over the whole line, as if every point were evenly spaced.</summary>
    DistributePerSegment,
    /// <summary>Once per segment.</summary>
    RepeatPerSegment,
}

/// <summary>Everything but the points a ribbon build needs.</summary>
internal struct RibbonStyle
{
    public AnimationCurve? widthCurve;
    public float widthMultiplier;
    public Gradient? colorGradient;
    public LineAlignment alignment;
    /// <summary>The plane normal for <see cref="LineAlignment.TransformZ"/>.</summary>
    public Vector3 alignmentNormal;
    public LineTextureMode textureMode;
    public int capVertices;
    public bool loop;
    public Vector3 cameraPosition;
    public Vector3 cameraForward;
    public bool orthographic;
}

/// <summary>
/// Builds a flat strip through points in world space: two vertices per point (left, then right, V 0 and 1),
/// mitred at corners (up to about three times the width), with optional round caps of
/// <see cref="RibbonStyle.capVertices"/> vertices at each open end. A loop repeats the first point at the end.
/// Width and colour are read at a 0..1 parameter per point: the caller's, or the fraction of the length.
/// </summary>
internal static class Ribbon
{
    private const float MiterLimit = 0.35f;

    public static int PointCount(int points, bool loop) => points < 2 ? 0 : loop ? points + 1 : points;

    public static int VertexCount(int points, bool loop, int caps)
    {
        int n = PointCount(points, loop);
        if (n == 0) return 0;
        return n * 2 + (loop ? 0 : 2 * Math.Max(0, caps));
    }

    public static int IndexCount(int points, bool loop, int caps)
    {
        int n = PointCount(points, loop);
        if (n == 0) return 0;
        return (n - 1) * 6 + (loop || caps <= 0 ? 0 : 6 * caps);
    }

    /// <summary>The largest width the curve gives (times the multiplier), for bounds.</summary>
    public static float MaxWidth(AnimationCurve? curve, float multiplier)
    {
        float m = 1f;
        if (curve is not null && curve.length > 0)
        {
            m = 0f;
            for (int i = 0; i < curve.length; i++) m = MathF.Max(m, MathF.Abs(curve[i].value));
            // Smooth keys can overshoot a little between keys.
            for (int i = 0; i <= 8; i++) m = MathF.Max(m, MathF.Abs(curve.Evaluate(i / 8f)));
        }
        return m * MathF.Abs(multiplier);
    }

    public static float WidthAt(in RibbonStyle s, float t) => (s.widthCurve is { length: > 0 } c ? c.Evaluate(t) : 1f) * s.widthMultiplier;

    public static Color ColorAt(in RibbonStyle s, float t) => s.colorGradient?.Evaluate(t) ?? Color.white;

    /// <summary>Writes the strip into <paramref name="dyn"/> (reserved and committed here).</summary>
    public static void Build(DynamicMesh dyn, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> along, in RibbonStyle s, in Bounds bounds)
    {
        int count = points.Length;
        // One mesh holds at most 65,535 vertices: longer strips are cut short rather than overrun it.
        int fit = (DynamicMesh.MaxVertices - 2 * Math.Max(0, s.capVertices)) / 2 - 1;
        if (count > fit)
        {
            count = fit;
            points = points[..count];
            if (!along.IsEmpty) along = along[..Math.Min(along.Length, count)];
        }
        bool loop = s.loop && count >= 3;
        int n = PointCount(count, loop);
        if (n == 0)
        {
            dyn.MarkEmpty();
            return;
        }
        int caps = loop ? 0 : Math.Max(0, s.capVertices);
        int vTotal = VertexCount(count, loop, caps), iTotal = IndexCount(count, loop, caps);
        dyn.Reserve(vTotal, iTotal);
        var pos = dyn.Positions;
        var nor = dyn.Normals;
        var uv = dyn.Uvs;
        var col = dyn.Colors;
        var idx = dyn.Indices;

        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(Point(points, i, loop), Point(points, i - 1, loop));

        Vector3 lastSide = Vector3.UnitX, lastTangent = Vector3.UnitZ;
        float dist = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = Point(points, i, loop);
            if (i > 0) dist += Vector3.Distance(p, Point(points, i - 1, loop));
            bool hasPrev = i > 0 || loop, hasNext = i < n - 1 || loop;
            var a = hasPrev ? Dir(Point(points, loop && i == 0 ? count - 1 : i - 1, loop), p) : Vector3.Zero;
            var b = hasNext ? Dir(p, Point(points, loop && i == n - 1 ? 1 : i + 1, loop)) : Vector3.Zero;
            var tangent = a + b;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : (a != Vector3.Zero ? a : b != Vector3.Zero ? b : lastTangent);
            lastTangent = tangent;

            var view = Facing(s, p);
            var side = Vector3.Cross(tangent, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;

            float miter = 1f;
            if (a != Vector3.Zero && b != Vector3.Zero)
            {
                var seg = Vector3.Cross(a, view);
                if (seg.LengthSquared() > 1e-12f) miter = 1f / MathF.Max(MathF.Abs(Vector3.Dot(side, Vector3.Normalize(seg))), MiterLimit);
            }

            float t = along.IsEmpty ? (total > 0f ? dist / total : (n > 1 ? i / (float)(n - 1) : 0f)) : along[Math.Min(i, along.Length - 1)];
            float half = WidthAt(s, t) * 0.5f * miter;
            var c = ColorAt(s, t);
            float u = s.textureMode switch
            {
                LineTextureMode.Tile => dist,
                LineTextureMode.DistributePerSegment => n > 1 ? i / (float)(n - 1) : 0f,
                LineTextureMode.RepeatPerSegment => i,
                _ => total > 0f ? dist / total : 0f,
            };
            int v = i * 2;
            pos[v] = p + side * half;
            pos[v + 1] = p - side * half;
            nor[v] = nor[v + 1] = view;
            uv[v] = new Vector2(u, 0f);
            uv[v + 1] = new Vector2(u, 1f);
            col[v] = col[v + 1] = c;
        }

        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            int v = i * 2;
            idx[k++] = v; idx[k++] = v + 2; idx[k++] = v + 1;
            idx[k++] = v + 1; idx[k++] = v + 2; idx[k++] = v + 3;
        }

        if (caps > 0)
        {
            int vStart = n * 2;
            Cap(pos, nor, uv, col, idx, ref k, vStart, 0, 1, Point(points, 0, false), -Dir(Point(points, 0, false), Point(points, 1, false)), caps, s, along.IsEmpty ? 0f : along[0], 0f, false);
            var last = Point(points, count - 1, false);
            float uEnd = s.textureMode switch
            {
                LineTextureMode.Tile => total,
                LineTextureMode.RepeatPerSegment => n - 1,
                _ => 1f,
            };
            Cap(pos, nor, uv, col, idx, ref k, vStart + caps, (n - 1) * 2 + 1, (n - 1) * 2, last, Dir(Point(points, count - 2, false), last), caps, s,
                along.IsEmpty ? 1f : along[Math.Min(n - 1, along.Length - 1)], uEnd, true);
        }
        dyn.Commit(vTotal, k, bounds);
    }

    /// <summary>A half disc beyond an end: from the end's <paramref name="fromVertex"/> round to <paramref name="toVertex"/>.</summary>
    private static void Cap(Span<Vector3> pos, Span<Vector3> nor, Span<Vector2> uv, Span<Color> col, Span<int> idx, ref int k,
        int first, int fromVertex, int toVertex, Vector3 centre, Vector3 outward, int caps, in RibbonStyle s, float t, float u, bool fromRight)
    {
        if (outward == Vector3.Zero) outward = Vector3.UnitZ;
        var from = pos[fromVertex] - centre;
        float radius = from.Length();
        var sideDir = radius > 1e-8f ? from / radius : Vector3.UnitX;
        var c = ColorAt(s, t);
        var view = nor[fromVertex];
        for (int j = 0; j < caps; j++)
        {
            float angle = MathF.PI * (j + 1) / (caps + 1);
            var d = sideDir * MathF.Cos(angle) + outward * MathF.Sin(angle);
            pos[first + j] = centre + d * radius;
            nor[first + j] = view;
            float v = 0.5f - 0.5f * MathF.Cos(angle);
            uv[first + j] = new Vector2(u, fromRight ? 1f - v : v);
            col[first + j] = c;
        }
        // A fan from the first end vertex over the arc to the other end vertex.
        for (int j = 0; j < caps - 1; j++)
        {
            idx[k++] = fromVertex; idx[k++] = first + j; idx[k++] = first + j + 1;
        }
        idx[k++] = fromVertex; idx[k++] = first + caps - 1; idx[k++] = toVertex;
    }

    private static Vector3 Point(ReadOnlySpan<Vector3> points, int i, bool loop) => points[loop ? i % points.Length : i];

    private static Vector3 Dir(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector3.Zero;
    }

    private static Vector3 Facing(in RibbonStyle s, Vector3 p)
    {
        if (s.alignment == LineAlignment.TransformZ) return s.alignmentNormal == Vector3.Zero ? -Vector3.UnitZ : -Vector3.Normalize(s.alignmentNormal);
        if (s.orthographic) return -s.cameraForward;
        var d = s.cameraPosition - p;
        float l = d.Length();
        return l > 1e-6f ? d / l : -s.cameraForward;
    }
}
