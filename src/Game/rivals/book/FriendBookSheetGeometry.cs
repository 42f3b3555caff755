using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The friend book's sheets: the resting curve of a page, the page-curl of the turning leaf and the 17 × 9 vertex
/// layout shared by the pages, their hit meshes and the leaf. Sheet coordinates: d (0 at the spine to 1 at the
/// outer edge), v (0 bottom to 1 top), side +1 for the right page and -1 for the left. Negative z faces the
/// book's camera: a page bulges toward it and the leaf lifts toward it.
/// </summary>
public static class FriendBookSheetGeometry
{
    public const int Columns = 17;
    public const int Rows = 9;
    public const int VertexCount = Columns * Rows;
    public const int IndexCount = (Columns - 1) * (Rows - 1) * 6;
    public const float SheetWidth = 1.008f;
    public const float SheetHeight = 1.53f;
    public const float Gutter = 0.006f;
    public const float LeafPivotDepth = -0.125f;
    public const float LeafClearance = 0.012f;

    public static float RestingDepth(float d) => 0.011f * d * d - 0.023f * MathF.Sin(MathF.PI * d) - 0.098f;

    /// <summary>The change of <see cref="RestingDepth"/> per unit of x.</summary>
    public static float RestingDepthSlope(float d) => (0.022f * d - 0.0722566f * MathF.Cos(MathF.PI * d)) / SheetWidth;

    /// <summary>The sheet is 1.8 % shorter at its outer edge than at the spine.</summary>
    private static float Height(float d, float v)
    {
        float d2 = d * d, d4 = d2 * d2;
        return (v - 0.5f) * SheetHeight * (1f - 0.018f * d4 * d4);
    }

    /// <summary>A point of a resting page.</summary>
    public static Vector3 Point(float side, float d, float v) =>
        new(side * (SheetWidth * d + Gutter), Height(d, v), RestingDepth(d));

    /// <summary>A point of the turning leaf, in the leaf node's space; the leaf never sinks behind the paper under it.</summary>
    public static Vector3 TurningPoint(float side, float d, float v, float amount, float curl)
    {
        float theta = MathF.PI * amount + d * curl * (0.56f + 0.44f * (1f - v));
        float r = MathF.Abs(side * (SheetWidth * d + Gutter));
        float x = r * side * MathF.Cos(theta);
        float f = Math.Clamp((MathF.Abs(x) - Gutter) / SheetWidth, 0f, 1f);
        float under = RestingDepth(f);
        float lifted = RestingDepth(d) - r * MathF.Sin(theta);
        float y = Height(d, v) + (1f - v) * 0.035f * curl * d;
        float z = MathF.Min(lifted, under) - LeafClearance - LeafPivotDepth;
        return new Vector3(x, y, z);
    }

    /// <summary>Poses both leaf faces from one shared position array (bounds are fixed, never recomputed).</summary>
    public static void UpdateTurnPose(Mesh front, Mesh back, Vector3[] points, float side, float amount, float curl)
    {
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
                points[Columns * i + j] = TurningPoint(side, j / 16f, i / 8f, amount, curl);
        Apply(front, points);
        Apply(back, points);
    }

    private static void Apply(Mesh mesh, Vector3[] points)
    {
        var target = mesh.VerticesWritable;
        if (target.Length != points.Length) mesh.SetVertices(points);
        else points.AsSpan().CopyTo(target);
        mesh.RecalculateNormals();
    }

    /// <summary>
    /// The spread texture holds the left page in its left half and the right page in its right half: a front face
    /// shows the half being turned away, a back face the mirrored half being turned in.
    /// </summary>
    public static void SetTurnAtlas(Mesh mesh, Vector2[] uv, float side, bool back)
    {
        float s = back ? -side : side;
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
                uv[Columns * i + j] = new Vector2(0.5f + 0.5f * s * j / 16f, i / 8f);
        mesh.uv = uv;
    }

    /// <summary>Two triangles per cell, rows from the bottom, columns from the spine; reversed for the left side and the back face.</summary>
    public static int[] Triangles(float side, bool back)
    {
        var t = new int[IndexCount];
        bool flip = (side > 0f) ^ back;
        int k = 0;
        for (int i = 0; i < Rows - 1; i++)
        {
            for (int j = 0; j < Columns - 1; j++)
            {
                int a = Columns * i + j, b = a + 1, c = a + Columns, e = a + Columns + 1;
                if (flip)
                {
                    t[k++] = a; t[k++] = c; t[k++] = b;
                    t[k++] = b; t[k++] = c; t[k++] = e;
                }
                else
                {
                    t[k++] = a; t[k++] = b; t[k++] = c;
                    t[k++] = b; t[k++] = e; t[k++] = c;
                }
            }
        }
        return t;
    }

    public static Mesh MakePage(string name, float side, bool turning, bool back)
    {
        var mesh = new Mesh(name);
        var verts = new Vector3[VertexCount];
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
                verts[Columns * i + j] = turning ? TurningPoint(side, j / 16f, i / 8f, 0f, 0f) : Point(side, j / 16f, i / 8f);
        mesh.vertices = verts;
        SetTurnAtlas(mesh, new Vector2[VertexCount], side, back);
        mesh.SetTriangles(Triangles(side, back), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh MakeRestingPage(bool left) => MakePage(left ? "Left page" : "Right page", left ? -1f : 1f, false, false);

    public static Mesh MakeTurningPage(bool back) => MakePage(back ? "Turning leaf back" : "Turning leaf front", 1f, true, back);
}
