using Handheld.Engine;
using Handheld.Engine.Storage;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>The game launched headless on a manual clock, in the town and exploring: where the town's benchmarks start.</summary>
public static class HeadlessTown
{
    /// <summary>"--frames N" from the arguments, or <paramref name="fallback"/>.</summary>
    public static int Frames(string[] args, int fallback)
    {
        int at = Array.IndexOf(args, "--frames");
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : fallback;
    }

    /// <summary>Launches the game with its preferences in memory and enters play; <paramref name="frame"/> runs one 1/60 s frame.</summary>
    public static Handheld.Content.Foundation.GameSceneObjects Start(out Action frame)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        Preferences.OpenInMemory();
        var scene = Handheld.Content.GameLaunch.Start();
        frame = () => { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); };
        for (int i = 0; i < 10; i++) frame();
        scene.game.state = Game.States.Playing;
        return scene;
    }

    /// <summary>The best frame time and the fewest bytes a frame allocated over five windows of <paramref name="frames"/> frames, each frame after <paramref name="before"/>.</summary>
    public static (double ms, double bytes) Measure(int frames, Action before, Action frame)
    {
        double best = double.MaxValue;
        long fewest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { before(); frame(); }
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        return (best, fewest / (double)frames);
    }
}
