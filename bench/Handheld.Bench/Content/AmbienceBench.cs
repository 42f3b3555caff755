using System.Diagnostics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// An exploring frame of the real town with the ambience mixer, its radios' notes, the bouncing cabinets and both
/// balls in the air (the football rolling from a kick, the basketball bouncing from a toss: their rules, trails,
/// dust and camera assist), against the same frame with all of them off and the balls taken away, headless, in
/// one run. Prints both frames, their ratio, the voices playing
/// and the bytes a steady frame allocates (budget 0).
/// </summary>
public static class AmbienceBench
{
    [Harness("ambience")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 300);
        var scene = HeadlessTown.Start(out var frame);
        var map = scene.game.map!;
        var mixer = map.GetComponent<NeighborhoodAmbience>()!;
        // Beside the street radio, so its music, notes and cabinet all run.
        OVBehaviour.PLAYER.character.transform.position = new System.Numerics.Vector3(-4.5f, 0f, -38.5f);
        for (int i = 0; i < 240; i++) frame();
        int voices = mixer.PlayingCount;
        var football = map.GetComponentInChildren<NeighborhoodFootball>();
        var basketball = map.GetComponentInChildren<NeighborhoodBasketball>();

        double music = double.MaxValue;
        long fewest = long.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            // A fresh kick each window: the ball flies, bounces and rolls with its trail through the measure.
            if (football) football!.Kick(OVBehaviour.PLAYER.character.transform);
            if (basketball && basketball!.body)
            {
                basketball.body!.velocity = new System.Numerics.Vector3(0.5f, 6f, 1f);
                basketball.body.WakeUp();
            }
            for (int i = 0; i < 2; i++) frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            music = Math.Min(music, sw.Elapsed.TotalMilliseconds / frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        mixer.enabled = false;
        foreach (var b in map.GetComponentsInChildren<NeighborhoodRadioNotes>(true)) b.enabled = false;
        foreach (var b in map.GetComponentsInChildren<NeighborhoodBoomboxBounce>(true)) b.enabled = false;
        if (football) football!.sceneObject.SetActive(false);
        if (basketball) basketball!.sceneObject.SetActive(false);
        for (int i = 0; i < 30; i++) frame();
        double bare = double.MaxValue;
        long bareFewest = long.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            bare = Math.Min(bare, sw.Elapsed.TotalMilliseconds / frames);
            bareFewest = Math.Min(bareFewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Console.WriteLine("ambience: an exploring frame in the town by the street radio, headless (best of 5 windows)");
        Console.WriteLine($"  with the ambience    {music,8:F3} ms ({voices} voices playing, {(football ? "the football rolling" : "no football")}, {(basketball ? "the basketball bouncing" : "no basketball")})");
        Console.WriteLine($"  without              {bare,8:F3} ms (mixer, notes and cabinets off, no balls)");
        Console.WriteLine($"  ratio                {music / bare,8:F3}");
        Console.WriteLine($"  allocated            {fewest / (double)frames,8:F1} bytes per steady frame (budget 0; {bareFewest / (double)frames:F1} without)");
        Runtime.Quit();
        Runtime.Reset();
        return voices > 0 && football && basketball ? 0 : 1;
    }
}
