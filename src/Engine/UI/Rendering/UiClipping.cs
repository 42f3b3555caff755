using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>
/// Rectangle clipping of interface geometry, done on the CPU in canvas space: triangles are cut exactly at
/// the rectangle's edges (attributes interpolated linearly, as the GPU would), so clipping works with any
/// shader and never breaks a batch.
/// </summary>
internal static class UiClipping
{
    /// <summary>The bounding rectangle, in the local space of <paramref name="to"/> (an ancestor or itself), of a rectangle in the local space of <paramref name="from"/>.</summary>
    public static Rect ToSpace(Rect r, Transform from, Transform to)
    {
        var m = UiBatcher.RelativeMatrix(from, to);
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>A vertex while being clipped: position in canvas space and the attributes that interpolate.</summary>
    public struct ClipVertex
    {
        public Vector3 position;
        public Vector4 color;
        public Vector4 uv0, uv1;

        public static ClipVertex Lerp(in ClipVertex a, in ClipVertex b, float t) => new()
        {
            position = Vector3.Lerp(a.position, b.position, t),
            color = Vector4.Lerp(a.color, b.color, t),
            uv0 = Vector4.Lerp(a.uv0, b.uv0, t),
            uv1 = Vector4.Lerp(a.uv1, b.uv1, t),
        };
    }

    /// <summary>
    /// Cuts the triangle (a, b, c) to the rectangle; writes the resulting convex polygon (0 or 3 to 7
    /// vertices) into <paramref name="output"/> and returns its vertex count.
    /// </summary>
    public static int ClipTriangle(in ClipVertex a, in ClipVertex b, in ClipVertex c, Rect clip, Span<ClipVertex> output, Span<ClipVertex> scratch)
    {
        output[0] = a; output[1] = b; output[2] = c;
        int n = 3;
        n = ClipEdge(output, n, scratch, 0, clip.xMin, false);
        n = ClipEdge(scratch, n, output, 0, clip.xMax, true);
        n = ClipEdge(output, n, scratch, 1, clip.yMin, false);
        n = ClipEdge(scratch, n, output, 1, clip.yMax, true);
        return n;
    }

    /// <summary>One Sutherland-Hodgman pass against the line "axis = bound", keeping the side below (max) or above (min).</summary>
    private static int ClipEdge(Span<ClipVertex> input, int count, Span<ClipVertex> output, int axis, float bound, bool keepBelow)
    {
        if (count == 0) return 0;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref var cur = ref input[i];
            ref var next = ref input[(i + 1) % count];
            float cv = axis == 0 ? cur.position.X : cur.position.Y;
            float nv = axis == 0 ? next.position.X : next.position.Y;
            bool curIn = keepBelow ? cv <= bound : cv >= bound;
            bool nextIn = keepBelow ? nv <= bound : nv >= bound;
            if (curIn) output[n++] = cur;
            if (curIn != nextIn)
            {
                float t = (bound - cv) / (nv - cv);
                output[n++] = ClipVertex.Lerp(cur, next, t);
            }
        }
        return n;
    }
}
