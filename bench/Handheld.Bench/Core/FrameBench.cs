/*
 * Puts the cost of the engine's per-frame dispatch next to that of two bare loops, with both
 * driving one shared set of Spinner objects. Run resets the engine, creates the objects and warms
 * up both paths, then has Best time each one and turns the two figures into a ratio and an exit
 * code. Runtime.Clock reads the captured clock local, so that local is advanced before each
 * RunFrame call.
 */
using System.Diagnostics;
using Handheld.Engine;

namespace Handheld.Bench.Core;

/// <summary>
/// One frame of 10,000 behaviours with Update and LateUpdate through the engine, against a plain loop
/// calling the same virtual methods on the same objects. Budget: within 2x, 0 bytes per steady frame.
/// </summary>
public static class FrameBench
{
    public sealed class Spinner : Behaviour
    {
        public float angle;
        public float late;
        public override void Update() => angle += 0.5f;
        public override void LateUpdate() => late += angle * 0.001f;
    }

    [Harness("frame")]
    public static int Run(string[] args)
    {
        const int count = 10_000;
        const int frames = 2_000;
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        var spinners = new Spinner[count];
        for (int i = 0; i < count; i++) spinners[i] = new SceneObject("s" + i).AddComponent<Spinner>();

        // Warm up both paths (JIT, first-frame starts).
        for (int i = 0; i < 200; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
        // Typed as Behaviour[] so that PlainFrame calls through the base class; on the sealed
        // Spinner the JIT could bind the calls directly.
        Behaviour[] plain = spinners;
        for (int i = 0; i < 200; i++) PlainFrame(plain);

        long engineAlloc = 0;
        // Best returns milliseconds for all 2,000 frames, hence the division. engineAlloc is
        // overwritten in each of the five rounds, so the figure kept is the last round's, not a
        // sum.
        double engineMs = Best(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
            engineAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
        }) / frames;
        double plainMs = Best(() => { for (int f = 0; f < frames; f++) PlainFrame(plain); }) / frames;

        double ratio = engineMs / plainMs;
        Console.WriteLine($"frame: {count} behaviours (Update + LateUpdate)");
        Console.WriteLine($"  engine frame   {engineMs * 1000:F1} us");
        Console.WriteLine($"  plain loop     {plainMs * 1000:F1} us");
        Console.WriteLine($"  ratio          {ratio:F2}x (budget 2.00x)");
        Console.WriteLine($"  allocated      {engineAlloc / (double)frames:F1} bytes per steady frame (budget 0)");
        Runtime.Reset();
        return ratio <= 2.0 && engineAlloc == 0 ? 0 : 1;
    }

    private static void PlainFrame(Behaviour[] items)
    {
        for (int i = 0; i < items.Length; i++) items[i].Update();
        for (int i = 0; i < items.Length; i++) items[i].LateUpdate();
    }

    /// <summary>
    /// Keeps the fastest of five rounds, as a disturbance from the rest of the machine can only
    /// lengthen a round.
    /// </summary>
    private static double Best(Action run)
    {
        double best = double.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
