/*
 * Generates ready-made meshes in code: each public method fills parallel lists of positions,
 * normals and UVs plus a list of triangle indices, and Build turns them into a Mesh. The boxes,
 * plane and quad write out their winding by hand, while the sphere and cylinder let AddOutward and
 * AddFacing pick it from the geometry. One index addresses all the vertex lists, so they must grow
 * in step. Nothing is kept between calls, so each call returns a new mesh.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Small meshes with normals and UVs for tests and demos. Triangles are clockwise seen from outside (the
/// engine's front faces); every shape is centred on the origin with a size of one unless told otherwise.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> (1 x 1 x 1 by default): 24 vertices, hard edges.</summary>
    public static Mesh Cube(Vector3? size = null, Color? color = null)
    {
        var s = size ?? Vector3.One;
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var tris = new List<int>(36);
        void Face(Vector3 n, Vector3 up)
        {
            // Points right for a viewer looking at the face from outside, provided up is
            // perpendicular to n. For n = +Z and up = +Y it is -X, so up x right gives +Z, the
            // outward side.
            var right = Vector3.Cross(up, -n);
            int b = verts.Count;
            var c = n * 0.5f;
            // Builds a corner of the unit cube, then scales it per axis: on the +Z face with s =
            // (2, 4, 6), P(-1, 1) is (0.5, 0.5, 0.5) * s = (1, 2, 3).
            Vector3 P(float a, float t) => (c + right * (a * 0.5f) + up * (t * 0.5f)) * s;
            verts.Add(P(-1, -1)); verts.Add(P(-1, 1)); verts.Add(P(1, 1)); verts.Add(P(1, -1));
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(1, 0));
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ);
        return Build("Cube", verts, norms, uvs, tris, color);
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>,
    /// each rounded band split into <paramref name="segments"/> steps (smooth normals on the bands).
    /// </summary>
    public static Mesh RoundedCube(Vector3 size, float radius, int segments = 3, Color? color = null)
    {
        var h = size * 0.5f;
        // A larger radius would push the rounded bands past the middle of the box: size (1, 1,
        // 0.4) allows at most 0.2. Size components must not be negative, because Math.Clamp throws
        // when its upper bound is below zero.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Grid steps along one face axis of half size e: a rounded band, the flat middle, the other band.
        float[] Steps(float e)
        {
            var list = new List<float>();
            // For e = 0.5, radius = 0.1 and segments = 2 the result is -0.5, -0.45, -0.4, 0.4,
            // 0.45, 0.5; the step from -0.4 to 0.4 is the flat middle.
            for (int k = 0; k <= segments; k++) list.Add(-e + radius * k / segments);
            for (int k = 0; k <= segments; k++) list.Add(e - radius + radius * k / segments);
            return list.ToArray();
        }
        var inner = h - new Vector3(radius);
        void Face(Vector3 n, Vector3 up)
        {
            var right = Vector3.Cross(up, -n);
            float er = MathF.Abs(Vector3.Dot(right, h)), eu = MathF.Abs(Vector3.Dot(up, h)), en = MathF.Abs(Vector3.Dot(n, h));
            var su = Steps(er);
            var sv = Steps(eu);
            int b = verts.Count;
            foreach (var v in sv)
                foreach (var u in su)
                {
                    var p = right * u + up * v + n * en;
                    // Each grid point starts on the sharp box and is moved to lie radius away from
                    // its nearest point in the inner box. With half size 0.5 and radius 0.1,
                    // corner (0.5, 0.5, 0.5) has core (0.4, 0.4, 0.4) and lands near (0.458,
                    // 0.458, 0.458). Faces compute the same positions along a shared edge, so no
                    // gap opens.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    // With radius 0 the point equals its core and has no direction to normalize,
                    // so the face normal is used and the edges stay sharp.
                    var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    verts.Add(core + dir * radius);
                    norms.Add(dir);
                    uvs.Add(new Vector2((u + er) / (2 * er), (v + eu) / (2 * eu)));
                }
            int row = su.Length;
            for (int j = 0; j + 1 < sv.Length; j++)
                for (int i = 0; i + 1 < su.Length; i++)
                {
                    int bl = b + j * row + i, br = bl + 1, tl = bl + row, tr = tl + 1;
                    tris.AddRange([bl, tl, tr, bl, tr, br]);
                }
        }
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ);
        return Build("RoundedCube", verts, norms, uvs, tris, color);
    }

    /// <summary>A flat square in XZ facing +Y, <paramref name="size"/> across, split into <paramref name="segments"/> per side.</summary>
    public static Mesh Plane(float size = 10f, int segments = 10, Color? color = null)
    {
        segments = Math.Max(1, segments);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // One more vertex than squares per side: 10 segments give 11 x 11 = 121 vertices and 200
        // triangles.
        int row = segments + 1;
        for (int z = 0; z <= segments; z++)
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments, v = (float)z / segments;
                verts.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size));
                norms.Add(Vector3.UnitY);
                uvs.Add(new Vector2(u, v));
            }
        for (int z = 0; z < segments; z++)
            for (int x = 0; x < segments; x++)
            {
                // tl lies one step along +Z from bl, so (tl - bl) x (tr - bl) points to +Y, the
                // front side.
                int bl = z * row + x, br = bl + 1, tl = bl + row, tr = tl + 1;
                tris.AddRange([bl, tl, tr, bl, tr, br]);
            }
        return Build("Plane", verts, norms, uvs, tris, color);
    }

    /// <summary>A square in XY facing -Z (toward a camera that looks along +Z), one unit across.</summary>
    public static Mesh Quad(Color? color = null)
    {
        var verts = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var norms = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uvs = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Build("Quad", verts, norms, uvs, [0, 1, 2, 0, 2, 3], color);
    }

    /// <summary>A sphere of <paramref name="radius"/> with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 24, int stacks = 16, Color? color = null)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            // phi runs from the bottom pole (y = -1) to the top pole, and ring is the unit
            // sphere's radius at that height, so n serves as both direction and normal.
            float phi = MathF.PI * i / stacks;
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            // The column at j = slices repeats the positions of j = 0 with u = 1 instead of 0;
            // sharing them would run the texture backwards across the last slice.
            for (int j = 0; j <= slices; j++)
            {
                float a = 2f * MathF.PI * j / slices;
                var n = new Vector3(ring * MathF.Sin(a), y, ring * MathF.Cos(a));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new Vector2((float)j / slices, (float)i / stacks));
            }
        }
        int r = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * r + j, b = a + 1, c = a + r, d = c + 1;
                // a and b lie on the lower ring, c and d above them. At the bottom pole a and b
                // coincide, at the top c and d do, so the triangle without area is left out: 24
                // slices and 16 stacks give 24 * 30 = 720 triangles.
                if (i > 0) AddOutward(verts, tris, a, b, d);
                if (i < stacks - 1) AddOutward(verts, tris, a, d, c);
            }
        return Build("Sphere", verts, norms, uvs, tris, color);
    }

    /// <summary>An upright cylinder with caps, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int slices = 20, Color? color = null)
    {
        slices = Math.Max(3, slices);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float h = height * 0.5f;
        for (int j = 0; j <= slices; j++)
        {
            float a = 2f * MathF.PI * j / slices;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Side vertices come in pairs, bottom at 2j and top at 2j + 1, which the index
            // arithmetic below relies on.
            verts.Add(n * radius + new Vector3(0, -h, 0)); norms.Add(n); uvs.Add(new Vector2((float)j / slices, 0));
            verts.Add(n * radius + new Vector3(0, h, 0)); norms.Add(n); uvs.Add(new Vector2((float)j / slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = j * 2, b = a + 1, c = a + 2, d = a + 3;
            AddOutward(verts, tris, a, b, d, Vector3.Zero, true);
            AddOutward(verts, tris, a, d, c, Vector3.Zero, true);
        }
        // Caps need their own vertices because their normals point along Y. Each is a fan around a
        // centre vertex; 20 slices add 22 vertices per cap, for 86 in all.
        foreach (float side in new[] { -1f, 1f })
        {
            int centre = verts.Count;
            var n = new Vector3(0, side, 0);
            verts.Add(new Vector3(0, side * h, 0)); norms.Add(n); uvs.Add(new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= slices; j++)
            {
                float a = 2f * MathF.PI * j / slices;
                verts.Add(new Vector3(MathF.Sin(a) * radius, side * h, MathF.Cos(a) * radius)); norms.Add(n);
                uvs.Add(new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int j = 0; j < slices; j++) AddFacing(verts, tris, centre, centre + 1 + j, centre + 2 + j, n);
        }
        return Build("Cylinder", verts, norms, uvs, tris, color);
    }

    /// <summary>Adds a triangle wound so its face normal points away from the origin (or the axis).</summary>
    private static void AddOutward(List<Vector3> v, List<int> tris, int a, int b, int c, Vector3 centre = default, bool radialOnly = false)
    {
        // The direction from centre to the middle of the triangle counts as outward; radialOnly
        // drops its height, leaving the direction away from the upright axis.
        var mid = (v[a] + v[b] + v[c]) / 3f - centre;
        if (radialOnly) mid.Y = 0;
        AddFacing(v, tris, a, b, c, mid);
    }

    private static void AddFacing(List<Vector3> v, List<int> tris, int a, int b, int c, Vector3 outward)
    {
        // This cross product points to the side from which a, b, c run clockwise in the engine's
        // axes. If it opposes outward, swapping the last two indices flips the triangle. Only the
        // sign matters, so outward need not have unit length.
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, outward) >= 0) tris.AddRange([a, b, c]);
        else tris.AddRange([a, c, b]);
    }

    private static Mesh Build(string name, List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, List<int> tris, Color? color)
    {
        var mesh = new Mesh(name)
        {
            vertices = verts.ToArray(),
            normals = norms.ToArray(),
            uv = uvs.ToArray(),
        };
        // Without a colour mesh.colors is left unassigned; with one, the array holds the same
        // value once per vertex.
        if (color is { } c)
        {
            var cols = new Color[verts.Count];
            Array.Fill(cols, c);
            mesh.colors = cols;
        }
        mesh.triangles = tris.ToArray();
        return mesh;
    }
}
