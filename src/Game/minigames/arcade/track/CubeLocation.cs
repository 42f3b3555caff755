/*
 * Holds a board cell as a value compared by its coordinates; the default value is the centre, (0,
 * 0).
 */
namespace Orvane;

/// <summary>A cell of the cube roll's 5 × 5 board, each coordinate from -2 to 2.</summary>
public struct CubeLocation : IEquatable<CubeLocation>
{
    public int xLocation;
    public int zLocation;

    public CubeLocation(int x, int z)
    {
        xLocation = x;
        zLocation = z;
    }

    /// <summary>
    /// From (2, 0), a step right gives (3, 0), which fails here; the cube's roll and its direction
    /// hints both rely on this test.
    /// </summary>
    public readonly bool OnBoard => xLocation >= -2 && xLocation <= 2 && zLocation >= -2 && zLocation <= 2;

    public readonly bool Equals(CubeLocation other) => xLocation == other.xLocation && zLocation == other.zLocation;

    public override readonly bool Equals(object? obj) => obj is CubeLocation other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(xLocation, zLocation);

    public override readonly string ToString() => $"({xLocation}, {zLocation})";
}
