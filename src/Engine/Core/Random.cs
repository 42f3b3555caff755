namespace Handheld.Engine;

/// <summary>
/// The engine's shared random source (seedable), with the game-style range helpers:
/// <c>Range(int, int)</c> excludes the maximum, <c>Range(float, float)</c> includes it.
/// </summary>
public static class Random
{
    private static System.Random source = new();

    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>A uniform value in [0, 1].</summary>
    public static float value => (float)source.NextDouble();

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return source.Next(minInclusive, maxExclusive);
    }

    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return minInclusive + (float)source.NextDouble() * (maxInclusive - minInclusive);
    }

    /// <summary>A point inside the unit circle.</summary>
    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            float a = (float)(source.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt((float)source.NextDouble());
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            var d = onUnitSphere;
            return d * MathF.Cbrt((float)source.NextDouble());
        }
    }

    public static System.Numerics.Vector3 onUnitSphere
    {
        get
        {
            float z = (float)(source.NextDouble() * 2 - 1);
            float a = (float)(source.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt(1 - z * z);
            return new System.Numerics.Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>The underlying generator, for code that needs doubles or bytes.</summary>
    public static System.Random Source => source;
}
