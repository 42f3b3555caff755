using System.Diagnostics;
using Handheld.Engine;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// The lane shooter's frame against a bare frame of the same meshes, headless, in one run: the game plugged as a
/// record run in the real town, its cannon stepping and firing, critters coming down the lanes; then the same
/// template with its game components switched off (the meshes stand, nothing moves). Prints both frames, their
/// ratio and the bytes a steady game frame allocates (budget 0).
/// </summary>
public static class LaneShooterBench
{
    public const int Number = 25;

    [Harness("lane-shooter")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 300);
        var scene = HeadlessTown.Start(out var frame);
        var player = OVBehaviour.PLAYER;
        var character = player.character;
        character.isHighscoring = true;
        character.HideController(false, null);
        character.PlugCart(Number);
        player.StartHighscore();
        var mini = scene.game.miniGame!;
        var gun = mini.sceneObject.GetComponentInChildren<StormController>()!;
        int n = 0;
        void Play()
        {
            // A press pattern a player might make: fire often, step now and then.
            if (n % 12 == 0) mini.One.Invoke();
            if (n % 90 == 30) mini.LeftArrow.Invoke();
            if (n % 90 == 40) mini.ArrowRelease.Invoke();
            n++;
            frame();
        }
        for (int i = 0; i < 240; i++) Play();

        double game = double.MaxValue;
        long fewest = long.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Play();
            game = Math.Min(game, sw.Elapsed.TotalMilliseconds / frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The bare frame: the same meshes where they are, every game component of the template off.
        var behaviours = mini.sceneObject.GetComponentsInChildren<OVBehaviour>(true);
        var plain = mini.sceneObject.GetComponentsInChildren<EnemyStorm>(true);
        foreach (var b in behaviours) b.enabled = false;
        foreach (var b in plain) b.enabled = false;
        Handheld.Engine.Tweening.Tweens.KillAll();
        for (int i = 0; i < 30; i++) frame();
        double bare = double.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            bare = Math.Min(bare, sw.Elapsed.TotalMilliseconds / frames);
        }
        bool playing = character.isPlaying;
        Console.WriteLine("lane-shooter: the lane shooter's record run in the town, headless (best of 5 windows)");
        Console.WriteLine($"  game frame           {game,8:F3} ms ({gun._nbEtity} critters so far)");
        Console.WriteLine($"  bare frame           {bare,8:F3} ms (the same meshes, the game off)");
        Console.WriteLine($"  ratio                {game / bare,8:F3}");
        Console.WriteLine($"  allocated            {fewest / (double)frames,8:F1} bytes per steady game frame (budget 0; a shot or critter made in a window counts)");
        Runtime.Quit();
        Runtime.Reset();
        return playing ? 0 : 1;
    }
}
