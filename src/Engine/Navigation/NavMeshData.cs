using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Navigation;

/// <summary>
/// A baked nav mesh: a regular grid of walkable cells in the data's own frame (several floors per column
/// allowed), each with a surface height, an area and links to the neighbouring cells an agent can step to
/// (four sides and, where both sides are open, the four diagonals). Make one with <see cref="NavMeshBuilder"/>;
/// put it in the world with <see cref="NavMesh.AddNavMeshData(NavMeshData, Vector3, Quaternion)"/>.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    internal const byte NoLink = 255;

    // Directions: 0 +x, 1 +z, 2 -x, 3 -z, then the diagonals 4 (+x+z), 5 (-x+z), 6 (-x-z), 7 (+x-z).
    internal static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    internal NavMeshBuildSettings settings;
    internal float cellSize;
    internal float originX, originZ;
    internal int width, depth;
    internal int[] columnStart = [0];
    internal int[] nodeColumn = [];
    internal float[] height = [];
    internal byte[] area = [];
    internal int[] region = [];
    internal byte[] link = [];
    internal int regionCount;

    public NavMeshData() { name = "NavMeshData"; }

    /// <summary>The pose given at bake time; <see cref="NavMesh.AddNavMeshData(NavMeshData)"/> places the data there.</summary>
    public Vector3 position { get; internal set; }

    public Quaternion rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The baked region in the data's own frame.</summary>
    public Bounds sourceBounds { get; internal set; }

    public NavMeshBuildSettings buildSettings => settings;

    /// <summary>Number of walkable cells.</summary>
    public int nodeCount => height.Length;

    /// <summary>Number of separate walkable islands.</summary>
    public int islandCount => regionCount;

    // ---- grid helpers (data frame) ----

    internal int Column(int x, int z) => z * width + x;

    internal int ColumnAt(float lx, float lz)
    {
        int x = (int)MathF.Floor((lx - originX) / cellSize);
        int z = (int)MathF.Floor((lz - originZ) / cellSize);
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth) return -1;
        return z * width + x;
    }

    internal void CellCoords(int column, out int x, out int z)
    {
        z = column / width;
        x = column - z * width;
    }

    internal Vector3 NodeCenter(int node)
    {
        CellCoords(nodeColumn[node], out int x, out int z);
        return new Vector3(originX + (x + 0.5f) * cellSize, height[node], originZ + (z + 0.5f) * cellSize);
    }

    internal int Neighbor(int node, int dir)
    {
        byte layer = link[node * 8 + dir];
        if (layer == NoLink) return -1;
        CellCoords(nodeColumn[node], out int x, out int z);
        return columnStart[Column(x + DirX[dir], z + DirZ[dir])] + layer;
    }

    /// <summary>The node of <paramref name="column"/> whose surface is nearest to <paramref name="y"/> within <paramref name="maxDy"/>, or -1.</summary>
    internal int NodeInColumn(int column, float y, float maxDy, int areaMask)
    {
        if (column < 0) return -1;
        int best = -1;
        float bestDy = maxDy;
        for (int n = columnStart[column], end = columnStart[column + 1]; n < end; n++)
        {
            if (((1 << area[n]) & areaMask) == 0) continue;
            float dy = MathF.Abs(height[n] - y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>
    /// The node under or nearest to a point in the data frame, for placing agents and path ends:
    /// a node of the point's own column within the climb below or the agent's height above wins.
    /// </summary>
    internal int NodeAt(Vector3 local, int areaMask)
    {
        int col = ColumnAt(local.X, local.Z);
        if (col < 0) return -1;
        int best = -1;
        float bestCost = float.MaxValue;
        float below = settings.agentHeight;
        float above = MathF.Max(settings.agentClimb, cellSize);
        for (int n = columnStart[col], end = columnStart[col + 1]; n < end; n++)
        {
            if (((1 << area[n]) & areaMask) == 0) continue;
            float dy = local.Y - height[n];
            if (dy > below || dy < -above) continue;
            float cost = MathF.Abs(dy);
            if (cost < bestCost) { bestCost = cost; best = n; }
        }
        return best;
    }

    /// <summary>
    /// The closest walkable point to <paramref name="local"/> within <paramref name="maxDistance"/> (3D), searching
    /// rings of cells outward and stopping once no farther ring can hold a closer point.
    /// </summary>
    internal bool Nearest(Vector3 local, float maxDistance, int areaMask, out int node, out Vector3 point, out float distance)
    {
        node = -1; point = default; distance = float.MaxValue;
        if (height.Length == 0 || !(maxDistance >= 0f)) return false;
        float cs = cellSize;
        int cx = (int)MathF.Floor((local.X - originX) / cs);
        int cz = (int)MathF.Floor((local.Z - originZ) / cs);
        // Outside the grid the search starts at the nearest border cells.
        float gx = Math.Clamp(local.X, originX, originX + width * cs);
        float gz = Math.Clamp(local.Z, originZ, originZ + depth * cs);
        float outside = MathF.Sqrt((gx - local.X) * (gx - local.X) + (gz - local.Z) * (gz - local.Z));
        if (outside > maxDistance) return false;
        int maxRing = (int)MathF.Ceiling(maxDistance / cs) + 1;
        int span = Math.Max(width, depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)) + 2;
        maxRing = Math.Min(maxRing, span);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring lies at least (ring - 1) cells away horizontally.
            float minH = MathF.Max(0f, (ring - 1) * cs);
            if (found && minH * minH > best) break;
            if (minH > maxDistance) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(step, 1))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)width) continue;
                    int col = z * width + x;
                    int s = columnStart[col], e = columnStart[col + 1];
                    if (s == e) continue;
                    float x0 = originX + x * cs, z0 = originZ + z * cs;
                    float px = Math.Clamp(local.X, x0, x0 + cs), pz = Math.Clamp(local.Z, z0, z0 + cs);
                    float hx = px - local.X, hz = pz - local.Z;
                    float h2 = hx * hx + hz * hz;
                    if (h2 > best) continue;
                    for (int n = s; n < e; n++)
                    {
                        if (((1 << area[n]) & areaMask) == 0) continue;
                        float dy = height[n] - local.Y;
                        float d2 = h2 + dy * dy;
                        if (d2 <= best)
                        {
                            best = d2; node = n; found = true;
                            point = new Vector3(px, height[n], pz);
                        }
                    }
                }
            }
        }
        if (!found) return false;
        distance = MathF.Sqrt(best);
        return true;
    }

    /// <summary>The surface height under (x, z) on the floor nearest to <paramref name="nearY"/>; false off the mesh.</summary>
    internal bool SurfaceHeight(float lx, float lz, float nearY, out float y)
    {
        y = nearY;
        int col = ColumnAt(lx, lz);
        if (col < 0) return false;
        int n = NodeInColumn(col, nearY, float.MaxValue, NavMesh.AllAreas);
        if (n < 0) return false;
        y = height[n];
        return true;
    }

    /// <summary>Writes the baked grid for a <see cref="Storage.BakeCache"/> file.</summary>
    public void WriteBake(BinaryWriter writer)
    {
        writer.Write(name);
        Storage.BakeIO.WriteArray<NavMeshBuildSettings>(writer, [settings]);
        writer.Write(cellSize);
        writer.Write(originX);
        writer.Write(originZ);
        writer.Write(width);
        writer.Write(depth);
        writer.Write(regionCount);
        Storage.BakeIO.WriteArray<Vector3>(writer, [position]);
        Storage.BakeIO.WriteArray<Quaternion>(writer, [rotation]);
        Storage.BakeIO.WriteArray<Bounds>(writer, [sourceBounds]);
        Storage.BakeIO.WriteArray<int>(writer, columnStart);
        Storage.BakeIO.WriteArray<int>(writer, nodeColumn);
        Storage.BakeIO.WriteArray<float>(writer, height);
        Storage.BakeIO.WriteArray<byte>(writer, area);
        Storage.BakeIO.WriteArray<int>(writer, region);
        Storage.BakeIO.WriteArray<byte>(writer, link);
    }

    /// <summary>A grid written by <see cref="WriteBake"/>, checked for the shape the queries rely on.</summary>
    public static NavMeshData ReadBake(BinaryReader reader)
    {
        var d = new NavMeshData { name = reader.ReadString() };
        d.settings = One(Storage.BakeIO.ReadArray<NavMeshBuildSettings>(reader));
        d.cellSize = reader.ReadSingle();
        d.originX = reader.ReadSingle();
        d.originZ = reader.ReadSingle();
        d.width = reader.ReadInt32();
        d.depth = reader.ReadInt32();
        d.regionCount = reader.ReadInt32();
        d.position = One(Storage.BakeIO.ReadArray<Vector3>(reader));
        d.rotation = One(Storage.BakeIO.ReadArray<Quaternion>(reader));
        d.sourceBounds = One(Storage.BakeIO.ReadArray<Bounds>(reader));
        d.columnStart = Storage.BakeIO.ReadArray<int>(reader);
        d.nodeColumn = Storage.BakeIO.ReadArray<int>(reader);
        d.height = Storage.BakeIO.ReadArray<float>(reader);
        d.area = Storage.BakeIO.ReadArray<byte>(reader);
        d.region = Storage.BakeIO.ReadArray<int>(reader);
        d.link = Storage.BakeIO.ReadArray<byte>(reader);
        int nodes = d.height.Length;
        bool sound = d.cellSize > 0f && d.width >= 0 && d.depth >= 0
            && d.columnStart.Length == (long)d.width * d.depth + 1 && d.columnStart[0] == 0 && d.columnStart[^1] == nodes
            && d.nodeColumn.Length == nodes && d.area.Length == nodes && d.region.Length == nodes && d.link.Length == nodes * 8;
        for (int c = 1; sound && c < d.columnStart.Length; c++) sound = d.columnStart[c] >= d.columnStart[c - 1];
        for (int n = 0; sound && n < nodes; n++) sound = (uint)d.nodeColumn[n] < (uint)(d.columnStart.Length - 1) && d.area[n] < 32;
        if (!sound) throw new InvalidDataException("the nav mesh grid does not hold together");
        return d;

        static T One<T>(T[] values) => values.Length == 1 ? values[0] : throw new InvalidDataException("a nav mesh value is missing");
    }
}
