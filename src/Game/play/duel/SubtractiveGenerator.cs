namespace Orvane;

/// <summary>
/// Knuth's subtractive generator (the ran3 form). Fresh rival decks are dealt from it so that the same rival
/// identity always gets the same deck, on every platform and runtime.
/// </summary>
internal sealed class SubtractiveGenerator
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] seedArray = new int[56];
    private int inext;
    private int inextp;

    public SubtractiveGenerator(int seed)
    {
        // Seeds are non-negative (the deck masks its hash to 31 bits).
        int mj = MSEED - seed;
        seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBIG;
            mj = seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                seedArray[i] -= seedArray[1 + (i + 30) % 55];
                if (seedArray[i] < 0) seedArray[i] += MBIG;
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>The next raw sample in [0, MBIG).</summary>
    public int Sample()
    {
        if (++inext >= 56) inext = 1;
        if (++inextp >= 56) inextp = 1;
        int r = seedArray[inext] - seedArray[inextp];
        if (r == MBIG) r--;
        if (r < 0) r += MBIG;
        seedArray[inext] = r;
        return r;
    }

    /// <summary>The next integer in [0, n).</summary>
    public int Next(int n) => (int)(Sample() * (1.0 / MBIG) * n);
}
