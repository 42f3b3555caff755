using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;

namespace Handheld.Content.Town;

/// <summary>
/// The town's light: the sky material (on the neighbourhood sky shader, its sun at the baked angles), the post
/// material, the painted ground shade, and the surface bake computed from the built environment: per vertex how
/// open it is to the sky, how close to the ground among walls and trees, and how much warm light bounces onto it.
/// The plain data is computed once per process (on a worker during the prewarm); the textures on first use.
/// </summary>
public static class TownLook
{
    public const int BakeWidth = 1024;
    public const int ShadeSize = 256;

    /// <summary>The ground shade covers this many units square around the map's origin (the surface shader agrees).</summary>
    public const float ShadeSpan = 300f;

    public const float SunElevation = 48f;
    public const float SunAzimuth = 148f;

    /// <summary>The sun the bake assumes: the sky's sun turned by 180 degrees, as the world turns it.</summary>
    public static readonly Vector2 BakedSun = new(SunElevation, SunAzimuth + 180f);

    private sealed record Bake(Color32[] vertices, int height, int[] offsets, Color32[] shade);

    private static readonly Lazy<Bake> bake = new(() => TownBakes.Load(TownBakes.LookName, Compute, WriteBake, ReadBake));
    private static Material? sky, post;
    private static Texture2D? vertices, shade;

    /// <summary>Starts the plain bake data (call from a worker).</summary>
    public static void Prewarm() => _ = bake.Value;

    /// <summary>The game scene's sky: the neighbourhood sky by day, sun at (48, 148).</summary>
    public static Material Sky
    {
        get
        {
            if (sky is { IsAlive: true } s) return s;
            TownShaders.Register();
            s = new Material(Shader.Find(TownShaders.Sky)) { name = "Neighborhood Sky" };
            s.SetFloat("_SunElevation", SunElevation);
            s.SetFloat("_SunAzimuth", SunAzimuth);
            s.SetFloat("_DayLightIntensity", 1.1f);
            s.SetColor("_DayLightColor", Color.FromBytes(255, 246, 230));
            s.SetColor("_DayAmbient", new Color(0.8f, 0.79f, 0.8f, 1f));
            return sky = s;
        }
    }

    public static Material Post
    {
        get
        {
            if (post is { IsAlive: true } p) return p;
            TownShaders.Register();
            return post = new Material(Shader.Find(TownShaders.Post)) { name = "Neighborhood Post" };
        }
    }

    /// <summary>The painted ground shade: darker round walls, hedges and trunks.</summary>
    public static Texture2D GroundShade
    {
        get
        {
            if (shade is { IsAlive: true } t) return t;
            t = new Texture2D(ShadeSize, ShadeSize) { name = "Neighborhood ground shade", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
            t.SetPixels32(bake.Value.shade);
            t.Apply();
            return shade = t;
        }
    }

    /// <summary>The bake of the environment whose children are, in order, the ground then the merged pieces.</summary>
    public static NeighborhoodSurfaceLighting SurfaceLighting(Mesh ground, IReadOnlyList<TownGeometry.Piece> pieces)
    {
        var data = bake.Value;
        if (vertices is not { IsAlive: true })
        {
            vertices = new Texture2D(BakeWidth, data.height) { name = "Neighborhood surface bake", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
            vertices.SetPixels32(data.vertices);
            vertices.Apply();
        }
        var surfaces = new NeighborhoodSurfaceLighting.Surface[pieces.Count + 1];
        surfaces[0] = new NeighborhoodSurfaceLighting.Surface { hierarchy = [0], mesh = ground, offset = data.offsets[0] };
        for (int i = 0; i < pieces.Count; i++)
            surfaces[i + 1] = new NeighborhoodSurfaceLighting.Surface { hierarchy = [i + 1], mesh = pieces[i].mesh, offset = data.offsets[i + 1] };
        return new NeighborhoodSurfaceLighting
        {
            name = "Map0 surface lighting",
            vertices = vertices,
            ground = GroundShade,
            surfaces = surfaces,
            sunAngles = BakedSun,
        };
    }

    private static void WriteBake(BinaryWriter writer, Bake data)
    {
        writer.Write(data.height);
        BakeIO.WriteArray<int>(writer, data.offsets);
        BakeIO.WriteArray<Color32>(writer, data.vertices);
        BakeIO.WriteArray<Color32>(writer, data.shade);
    }

    private static Bake ReadBake(BinaryReader reader)
    {
        int height = reader.ReadInt32();
        var offsets = BakeIO.ReadArray<int>(reader);
        var vertices = BakeIO.ReadArray<Color32>(reader);
        var shade = BakeIO.ReadArray<Color32>(reader);
        if (height < 1 || vertices.Length != BakeWidth * height || shade.Length != ShadeSize * ShadeSize)
            throw new InvalidDataException("the surface bake's size does not match");
        return new Bake(vertices, height, offsets, shade);
    }

    private static Bake Compute()
    {
        var contact = ContactMap(out float cell, out float originX, out float originZ, out int cols, out int rows);
        float Contact(float x, float z)
        {
            int cx = (int)MathF.Floor((x - originX) / cell), cz = (int)MathF.Floor((z - originZ) / cell);
            return cx < 0 || cz < 0 || cx >= cols || cz >= rows ? 0f : contact[cx + cz * cols];
        }

        var meshes = new List<Mesh> { TownGeometry.Ground };
        foreach (var p in TownGeometry.Pieces) meshes.Add(p.mesh);
        int total = 0;
        var offsets = new int[meshes.Count];
        for (int i = 0; i < meshes.Count; i++)
        {
            offsets[i] = total;
            total += meshes[i].vertexCount;
        }
        int height = Math.Max(1, (total + BakeWidth - 1) / BakeWidth);
        var pixels = new Color32[BakeWidth * height];
        for (int i = 0; i < meshes.Count; i++)
        {
            var positions = meshes[i].vertices;
            var normals = meshes[i].normals;
            for (int v = 0; v < positions.Length; v++)
            {
                var p = positions[v];
                var n = v < normals.Length ? normals[v] : Vector3.UnitY;
                float near = Contact(p.X, p.Z);
                float low = 1f - SmoothStep(0f, 3f, p.Y);
                float open, ground, bounce;
                if (n.Y > 0.5f)
                {
                    open = 1f - 0.45f * near * (1f - SmoothStep(0f, 1.5f, p.Y));
                    ground = 1f - 0.55f * near * low;
                    bounce = 0f;
                }
                else if (n.Y < -0.5f)
                {
                    open = 0.62f;
                    ground = 1f;
                    bounce = 0.35f * low;
                }
                else
                {
                    open = 0.58f + 0.42f * SmoothStep(0f, 3.5f, p.Y);
                    ground = 1f - 0.3f * low;
                    bounce = 0.6f * low;
                }
                pixels[offsets[i] + v] = new Color32(Byte(open), Byte(ground), Byte(bounce), 255);
            }
        }

        // The painted shade, resampled from the contact map over the shade's span.
        var shadePixels = new Color32[ShadeSize * ShadeSize];
        for (int y = 0; y < ShadeSize; y++)
            for (int x = 0; x < ShadeSize; x++)
            {
                float wx = ((x + 0.5f) / ShadeSize - 0.5f) * ShadeSpan, wz = ((y + 0.5f) / ShadeSize - 0.5f) * ShadeSpan;
                byte b = Byte(1f - 0.5f * Contact(wx, wz));
                shadePixels[x + y * ShadeSize] = new Color32(b, b, b, 255);
            }
        return new Bake(pixels, height, offsets, shadePixels);
    }

    // How crowded the ground is round each square metre: the footprints of everything solid, blurred.
    private static float[] ContactMap(out float cell, out float originX, out float originZ, out int cols, out int rows)
    {
        cell = 1f;
        originX = -210f;
        originZ = -200f;
        cols = 420;
        rows = 400;
        var solid = new float[cols * rows];
        foreach (var (centre, size) in TownSolids.Boxes)
        {
            int x0 = Math.Max(0, (int)((centre.X - size.X * 0.5f - originX) / cell)), x1 = Math.Min(cols - 1, (int)((centre.X + size.X * 0.5f - originX) / cell));
            int z0 = Math.Max(0, (int)((centre.Z - size.Z * 0.5f - originZ) / cell)), z1 = Math.Min(rows - 1, (int)((centre.Z + size.Z * 0.5f - originZ) / cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) solid[x + z * cols] = 1f;
        }
        // Two box passes of radius 2 each way: a soft falloff about three metres wide.
        var blurred = Blur(Blur(solid, cols, rows, 2), cols, rows, 2);
        for (int i = 0; i < blurred.Length; i++) blurred[i] = MathF.Min(1f, blurred[i] * 1.6f);
        return blurred;
    }

    private static float[] Blur(float[] src, int cols, int rows, int r)
    {
        var tmp = new float[src.Length];
        var dst = new float[src.Length];
        float scale = 1f / (2 * r + 1);
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                float s = 0f;
                for (int k = -r; k <= r; k++) s += src[Math.Clamp(x + k, 0, cols - 1) + z * cols];
                tmp[x + z * cols] = s * scale;
            }
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                float s = 0f;
                for (int k = -r; k <= r; k++) s += tmp[x + Math.Clamp(z + k, 0, rows - 1) * cols];
                dst[x + z * cols] = s * scale;
            }
        return dst;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
