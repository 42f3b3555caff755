using Handheld.Engine.Assets;

namespace Orvane;

/// <summary>
/// The ground under the town for footsteps: a grid of 480 x 460 cells of 0.625 units over the map's local
/// x -150..150 and z -137.5..150, one byte per cell (1 = grass), row-major along x. Loaded once on first use;
/// a missing or malformed grid reads as paving everywhere.
/// </summary>
public static class NeighborhoodFootstepSurface
{
    public const string GridPath = "Sounds/Footsteps/NeighborhoodSurfaces";
    public const int Width = 480;
    public const int Height = 460;
    public const byte Grass = 1;

    /// <summary>Grid cells per design unit, and local units per design unit.</summary>
    public const float CellsPerUnit = 4f;
    public const float DesignUnit = 2.5f;
    public const float OriginX = 60f;
    public const float OriginZ = 55f;

    private static byte[]? cells;

    // A fresh runtime (a new game in the same process) reads the grid again.
    static NeighborhoodFootstepSurface() => Runtime.AddResetHandler(static () => cells = null);

    /// <summary>True when the grid marks the local point (y ignored) as grass.</summary>
    public static bool GrassAt(Vector3 point)
    {
        int column = Cell(point.X, OriginX);
        if (column < 0 || column >= Width) return false;
        int row = Cell(point.Z, OriginZ);
        if (row < 0 || row >= Height) return false;
        var grid = cells ??= Load();
        if (grid.Length != Width * Height) return false;
        return grid[column + row * Width] == Grass;
    }

    /// <summary>The cell index along one axis; a value no int can hold gives the most negative int.</summary>
    public static int Cell(float local, float origin)
    {
        float v = MathF.Floor((local / DesignUnit + origin) * CellsPerUnit);
        return float.IsFinite(v) && v >= int.MinValue && v < 2147483648f ? (int)v : int.MinValue;
    }

    // Said once, when the grid is first read: a town without its grid still plays, on paving everywhere.
    private static byte[] Load()
    {
        var asset = Resources.Load<TextAsset>(GridPath);
        if (asset is null)
        {
            Log.Error($"Footstep grid \"{GridPath}\" is missing: every step sounds as paving.");
            return [];
        }
        var bytes = asset.bytes.ToArray();
        if (bytes.Length != Width * Height)
            Log.Error($"Footstep grid \"{GridPath}\" holds {bytes.Length} bytes, not {Width * Height}: every step sounds as paving.");
        return bytes;
    }
}
