using System.Diagnostics;
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// The star chase's frame, headless, against a bare frame of the same meshes: the template copy plays (the
/// ship steering through the rings, walls travelling, the overlay aiming, the spawner at work), then the same
/// copy stands with every component of the game switched off, so only its meshes and sprites are drawn. Prints
/// both, their ratio from the same run, and the bytes a steady frame allocates.
/// </summary>
public static class StarChaseBench
{
    [Harness("star-chase")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 600);
        var scene = HeadlessTown.Start(out var step);
        var template = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(28))!;
        var anchor = scene.game.map!.miniGamePos!;
        var copy = EngineObject.Instantiate(template, anchor);
        copy.SetActive(true);
        var ship = copy.GetComponentInChildren<Starship>(true)!;
        int frame = 0;
        void Steer()
        {
            // A weave across the field, so the ship, its tilt and the aim keep changing.
            int phase = frame++ / 45 % 4;
            if (phase == 0) ship.MoveRight();
            else if (phase == 1) ship.MoveUp();
            else if (phase == 2) ship.MoveLeft();
            else ship.MoveDown();
        }
        for (int i = 0; i < 300; i++) { Steer(); step(); }

        var parts = new List<Behaviour>();
        foreach (var b in copy.GetComponentsInChildren<Behaviour>(true))
            if (b is not Handheld.Engine.Rendering.Camera && b.enabled) parts.Add(b);
        double game = double.MaxValue, bare = double.MaxValue;
        long fewestBytes = long.MaxValue;
        for (int window = 0; window < 6; window++)
        {
            bool playing = window % 2 == 0;
            foreach (var b in parts) b.enabled = playing;
            for (int i = 0; i < 30; i++) { if (playing) Steer(); step(); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { if (playing) Steer(); step(); }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            if (playing)
            {
                game = Math.Min(game, ms);
                fewestBytes = Math.Min(fewestBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            else bare = Math.Min(bare, ms);
        }
        Console.WriteLine("star-chase: the star chase's frame against a bare frame of the same meshes, headless (best of 3 windows each)");
        Console.WriteLine($"  playing              {game,8:F3} ms");
        Console.WriteLine($"  bare meshes          {bare,8:F3} ms ({parts.Count} components off)");
        Console.WriteLine($"  ratio                {game / bare,8:F3}");
        Console.WriteLine($"  allocated            {fewestBytes / (double)frames,8:F1} bytes per frame over a window (spawns included)");
        Runtime.Quit();
        Runtime.Reset();
        return 0;
    }
}
