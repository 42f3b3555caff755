using System.Diagnostics;
using Handheld.Engine;
using Handheld.Engine.Storage;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// Exploring frames in the real town, headless, standing at the start before the avenue's billboards: with the
/// in-world ad placements filled (the desktop's house posters) and with them put away, taking turns. Prints both
/// frames, their ratio and the bytes a steady frame allocates with the placements up (budget 0).
/// "--frames N" sets the measured frames per window.
/// </summary>
public static class TownAdsBench
{
    [Harness("town-ads")]
    public static int Run(string[] args)
    {
        int frames = 300;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1]);
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        Preferences.OpenInMemory();
        // A player outside the "worldads" sample, so the placements start.
        Orvane.Hearthkit.ADataManager.SetString(Orvane.Hearthkit.OVDataManager.PLAYER_SAMPLE, "1-control");
        var scene = Handheld.Content.GameLaunch.Start();
        void Frame() { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
        for (int i = 0; i < 10; i++) Frame();
        scene.game.state = Game.States.Playing;
        // Long enough for the fills and for the runtime to settle its compiled code.
        for (int i = 0; i < 900; i++) Frame();
        var placements = scene.game.map ? scene.game.map!.sceneObject.GetComponentsInChildren<Handheld.Engine.Services.InWorldAdPlacement3D>() : [];
        int filled = placements.Count(p => p.IsFilled);

        // The two cases take turns, window by window, so neither gets the warmer machine.
        var ads = scene.game.map ? scene.game.map!.transform.Find("InWorldAds")?.sceneObject : null;
        double withAds = double.MaxValue, without = double.MaxValue, bytes = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            ads?.SetActive(true);
            for (int i = 0; i < 30; i++) Frame();
            var (ms, b) = Measure(frames, Frame);
            withAds = Math.Min(withAds, ms);
            bytes = Math.Min(bytes, b);
            ads?.SetActive(false);
            for (int i = 0; i < 30; i++) Frame();
            without = Math.Min(without, Measure(frames, Frame).ms);
        }
        ads?.SetActive(true);

        Console.WriteLine("town-ads: the first avenue with its billboards, headless (best of 5 windows each, taking turns)");
        Console.WriteLine($"  placements filled    {filled,8} of {placements.Length}");
        Console.WriteLine($"  frame with ads       {withAds,8:F3} ms");
        Console.WriteLine($"  frame without        {without,8:F3} ms");
        Console.WriteLine($"  ratio                {withAds / without,8:F3}");
        Console.WriteLine($"  allocated            {bytes,8:F1} bytes per steady frame with the placements up (budget 0)");
        Runtime.Quit();
        Runtime.Reset();
        return filled == placements.Length && bytes < 1 ? 0 : 1;
    }

    private static (double ms, double bytes) Measure(int frames, Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}
