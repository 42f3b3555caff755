using System.Diagnostics;
using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// The worst assisted throw in the real town, headless: the obstacle test at its limit of 160 sweeps for a hoop,
/// first for the court's one hoop ahead, then with a second hoop beside it whose better-placed rival is blocked at
/// the very end of its flight (two full sweeps). Prints the milliseconds a throw's aim takes against an exploring
/// frame of the same town, and the bytes it allocates (budget 0).
/// </summary>
public static class BasketballBench
{
    [Harness("basketball")]
    public static int Run(string[] args)
    {
        int throws = HeadlessTown.Frames(args, 400);
        var scene = HeadlessTown.Start(out var frame);
        var map = scene.game.map!;
        var ball = map.GetComponentInChildren<NeighborhoodBasketball>()!;
        var character = OVBehaviour.PLAYER.character;
        // Beside the court, away from the ball, so nothing throws it while the frame is timed.
        character.transform.position = new Vector3(50f, 0f, 95f);
        for (int i = 0; i < 120; i++) frame();
        double frameMs = Time(frame, 300, out _);

        // Sample so finely that every flight takes the most sweeps there are.
        ball.clearanceStepSeconds = 0.001f;
        var north = Vector3.UnitZ;
        Handheld.Engine.Physics.Physics.SyncTransforms();
        bool aimed = ball.TryAssistedShot(north, out _);
        double one = Time(() => ball.TryAssistedShot(north, out _), throws, out long oneBytes);

        // A second hoop beside the first, facing the same way, and a branch over the first one's ring.
        var first = ball.hoops[0];
        var second = ball.hoops[1];
        second.transform.position = first.transform.position + new Vector3(3f, 0f, 0f);
        second.transform.rotation = first.transform.rotation;
        var branch = new SceneObject("Branch").AddComponent<BoxCollider>();
        branch.center = first.Center + new Vector3(0f, 0.45f, -0.1f);
        branch.size = new Vector3(0.3f, 0.1f, 0.3f);
        Handheld.Engine.Physics.Physics.SyncTransforms();
        // The shot goes to the second hoop, 3 m to the right.
        bool fellBack = ball.TryAssistedShot(north, out var v) && v.X > 0.5f;
        double two = Time(() => ball.TryAssistedShot(north, out _), throws, out long twoBytes);

        Console.WriteLine("basketball: the worst assisted throw in the town, headless (best of 5 windows)");
        Console.WriteLine($"  exploring frame          {frameMs,8:F3} ms");
        Console.WriteLine($"  one hoop, 160 sweeps     {one,8:F3} ms  ({one / frameMs:F2} frames)");
        Console.WriteLine($"  two hoops, 2 x 160       {two,8:F3} ms  ({two / frameMs:F2} frames; the first blocked at its ring)");
        Console.WriteLine($"  allocated                {oneBytes / (double)throws,8:F1} / {twoBytes / (double)throws:F1} bytes per throw (budget 0)");
        Runtime.Quit();
        Runtime.Reset();
        return aimed && fellBack ? 0 : 1;
    }

    private static double Time(Action work, int count, out long fewestBytes)
    {
        double best = double.MaxValue;
        fewestBytes = long.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) work();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / count);
            fewestBytes = Math.Min(fewestBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
