namespace Orvane;

/// <summary>
/// The pixel games' own generator: a small, fast, seedable sequence (SplitMix64) so a seed replays the same game
/// on every platform and runtime version.
/// </summary>
public sealed class PixelRandom
{
    private ulong state;

    public PixelRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    private ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform int in 0 .. n-1 (0 for n of 1 or less).</summary>
    public int Next(int n)
    {
        if (n <= 1) return 0;
        // Rejection keeps the draw exactly uniform.
        ulong bound = (ulong)n;
        ulong limit = ulong.MaxValue - ulong.MaxValue % bound;
        ulong v;
        do v = NextBits(); while (v >= limit);
        return (int)(v % bound);
    }

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));
}
