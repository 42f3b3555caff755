using Handheld.Engine;

namespace Handheld.Tests;

/// <summary>
/// Base of engine-level tests: a fresh runtime with a manual clock, frames stepped by hand,
/// and a failure for any error logged that the test did not announce with <see cref="ExpectErrors"/>.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private int expectedErrors;
    private double clock;

    protected const float Frame = 1f / 60f;

    protected EngineTest()
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        Log.ResetCounters();
        clock = 0;
        Runtime.Clock = () => clock;
        // Every test sees the same random sequence: a failure must reproduce.
        Handheld.Engine.Random.InitState(20261227);
    }

    /// <summary>
    /// Bytes this thread allocates while <paramref name="work"/> runs, the fewest of three runs. A real per-frame
    /// allocation shows in every run; a one-off (first use of a glyph, a stray runtime allocation) in one at most.
    /// </summary>
    protected static long FewestAllocatedBytes(Action work, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds, advancing the manual clock with them.</summary>
    protected void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += dt;
            Runtime.RunFrame(dt);
        }
    }

    /// <summary>Moves the manual clock on without a frame (work done between frames, such as loading).</summary>
    protected void PassClock(double seconds) => clock += seconds;

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    protected void StepSeconds(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>The test expects this many more logged errors.</summary>
    protected void ExpectErrors(int count = 1) => expectedErrors += count;

    public virtual void Dispose()
    {
        int errors = Log.ErrorCount;
        var recent = Log.Recent;
        Runtime.Reset();
        Log.EchoToConsole = true;
        GC.SuppressFinalize(this);
        if (errors != expectedErrors)
        {
            var lines = string.Join("\n", recent.Where(e => e.Level == LogLevel.Error).Select(e => e.ToString()));
            throw new Xunit.Sdk.XunitException($"Expected {expectedErrors} logged error(s), got {errors}:\n{lines}");
        }
    }
}
