using System.Diagnostics;
using Handheld.Engine;
using Handheld.Engine.Storage;
using Handheld.Content.Foundation;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// The cold start of the game in a fresh process, headless: registration, the hub and the game scene, then the
/// first frame, which builds the first neighbourhood and enters Home. Budget: 0.5 s until Home (as a player sees).
/// Run it alone: everything it measures is built once per process.
/// </summary>
public static class LoadBench
{
    [Harness("load")]
    public static int Run(string[] args)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        // --data DIR keeps the data folder (and its bake cache) for the next run: a warm start.
        int at = Array.IndexOf(args, "--data");
        bool keep = at >= 0 && at + 1 < args.Length;
        string data = keep ? Path.GetFullPath(args[at + 1]) : Path.Combine(Path.GetTempPath(), "handheld-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Console.WriteLine(Directory.Exists(Path.Combine(data, Handheld.Engine.Storage.BakeCache.FolderName)) ? "warm start: the bake cache is there" : "cold start: no bake cache yet");
        try
        {
            Preferences.Open(data);
            // As the window's start does; --no-code-profile compiles everything on first use.
            if (!args.Contains("--no-code-profile")) Handheld.Engine.Storage.BakeCache.StartCodeProfile(data);
            // A digest compares two builds, so their worlds must roll the same dice.
            if (args.Contains("--digest")) Handheld.Engine.Random.InitState(1);
            var total = Stopwatch.StartNew();
            var sw = Stopwatch.StartNew();
            if (args.Contains("--staged")) return Staged(args, total, ref clock);
            if (args.Contains("--parts")) Parts(sw);
            // --serial: everything on the main thread, as without the launch's warm-up.
            GameSceneObjects scene;
            if (args.Contains("--serial"))
            {
                Handheld.Content.ContentCatalog.RegisterAll();
                scene = Handheld.Content.GameLaunch.Run();
            }
            else scene = Handheld.Content.GameLaunch.Start();
            double launch = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            clock += 1 / 60.0;
            Runtime.RunFrame(1 / 60f);
            double first = sw.Elapsed.TotalMilliseconds;
            double home = total.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < 10; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
            double next = sw.Elapsed.TotalMilliseconds / 10;
            bool inHome = scene.game.state == Game.States.Home && scene.game.map;
            // --digest FILE: every object, component, mesh and picture of the world in Home, to compare two builds.
            int digest = Array.IndexOf(args, "--digest");
            if (digest >= 0 && digest + 1 < args.Length) SceneDigest.Write(args[digest + 1]);
            // Steady frames once the code is warm: exploring the town, headless (no drawing).
            scene.game.state = Game.States.Playing;
            for (int i = 0; i < 600; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
            sw.Restart();
            for (int i = 0; i < 300; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
            double steady = sw.Elapsed.TotalMilliseconds / 300;
            Console.WriteLine("load: cold start of the game, headless");
            Console.WriteLine($"  launch (registry, hub, scene)  {launch,7:F0} ms");
            Console.WriteLine($"  first frame (map, Home)        {first,7:F0} ms");
            Console.WriteLine($"  until Home                     {home,7:F0} ms (budget 500 ms)");
            Console.WriteLine($"  the next frames                {next,7:F1} ms each");
            Console.WriteLine($"  in Home with the map           {inHome}");
            Console.WriteLine($"  steady exploring frame         {steady,7:F2} ms (headless, no drawing)");
            Runtime.Quit();
            Runtime.Reset();
            return inHome && home <= 500 ? 0 : 1;
        }
        finally
        {
            Preferences.OpenInMemory();
            if (!keep) try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // The window's launch: the loading screen's first picture, then one load step a frame until Home.
    private static int Staged(string[] args, Stopwatch total, ref double clock)
    {
        var pieces = new List<string>();
        Handheld.Content.Foundation.GameLoader.PieceDone += (name, ms) => pieces.Add($"{name} {ms:F0}");
        if (args.Contains("--assets")) Handheld.Engine.Assets.Resources.Built += (path, ms) => pieces.Add($"[{path} {ms:F0}]");
        var loader = Handheld.Content.GameLaunch.StartWithLoadingScreen();
        bool loaded = false;
        loader.Loaded += _ => loaded = true;
        var frame = Stopwatch.StartNew();
        double first = -1, longest = 0;
        int frames = 0;
        var times = new List<double>();
        double jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        while (!loaded && frames < 1000)
        {
            frame.Restart();
            clock += 1 / 60.0;
            Runtime.RunFrame(1 / 60f);
            frames++;
            double ms = frame.Elapsed.TotalMilliseconds;
            if (first < 0) first = total.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            times.Add(ms);
            double jitNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
            if (args.Contains("--pieces")) Console.WriteLine($"  frame {frames,3} {ms,6:F0} ms (compiling {jitNow - jitBefore,3:F0}): {string.Join(", ", pieces)}");
            jitBefore = jitNow;
            pieces.Clear();
        }
        double home = total.Elapsed.TotalMilliseconds;
        // What the JIT still does before Home (all threads): the methods a ReadyToRun build could not bring compiled.
        var jitted = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
        // Ten frames of the home screen (the HUD's deferred screens are built in them), which also brings the
        // world to the moment of the direct launch's digest.
        var after = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            frame.Restart();
            clock += 1 / 60.0;
            Runtime.RunFrame(1 / 60f);
            after.Add(frame.Elapsed.TotalMilliseconds);
        }
        int digest = Array.IndexOf(args, "--digest");
        if (digest >= 0 && digest + 1 < args.Length) SceneDigest.Write(args[digest + 1]);
        Console.WriteLine("load: the window's launch behind the loading screen, headless");
        Console.WriteLine($"  first picture (loading screen) {first,7:F0} ms");
        Console.WriteLine($"  until Home                     {home,7:F0} ms in {frames} frames");
        Console.WriteLine($"  longest frame                  {longest,7:F0} ms");
        Console.WriteLine($"  frames over 50 ms              {times.Count(t => t > 50),7}");
        Console.WriteLine($"  JIT until Home                 {jitted.Item2,7:F0} ms, {jitted.Item1} methods ({jitted.Item4:F0} ms, {jitted.Item3} methods on the main thread)");
        Console.WriteLine($"  each frame (ms)                {string.Join(" ", times.Select(t => t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"  the ten frames after (ms)      {string.Join(" ", after.Select(t => t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Runtime.Quit();
        Runtime.Reset();
        return loaded ? 0 : 1;
    }

    // Each lazily built piece on its own, in the order the launch needs them.
    private static void Parts(Stopwatch sw)
    {
        void Mark(string what) { Console.WriteLine($"  {what,-30} {sw.Elapsed.TotalMilliseconds,7:F0} ms  (compiling code so far {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,4:F0} ms on this thread)"); sw.Restart(); }
        Handheld.Content.Foundation.FoundationContent.Register(); Mark("registry: foundation");
        Handheld.Content.Play.PlayContent.Register(); Mark("registry: play");
        Handheld.Content.Consoles.ConsoleContent.Register(); Mark("registry: console");
        Handheld.Content.Pixel.PixelContent.Register(); Mark("registry: pixel");
        Handheld.Content.Localization.LocalizationContent.Register(); Mark("registry: localization");
        Handheld.Content.Sounds.SoundContent.Register(); Mark("registry: sounds");
        Handheld.Content.Town.TownContent.Register(); Mark("registry: town");
        _ = Handheld.Content.Town.TownLayout.Current; Mark("layout");
        _ = Handheld.Content.Town.TownGeometry.Ground; _ = Handheld.Content.Town.TownGeometry.Pieces; Mark("geometry");
        _ = Handheld.Content.Town.TownSolids.NavData; Mark("nav mesh");
        _ = Handheld.Engine.Assets.Resources.Load<SceneObject>(Handheld.Content.Town.TownContent.MapPath); Mark("map template");
        _ = Handheld.Engine.Assets.Resources.Load<SceneObject>(Handheld.Content.Avatar.AvatarContent.PlayerPath); Mark("avatar template");
        _ = Handheld.Engine.Assets.Resources.Load<SceneObject>(Handheld.Content.Avatar.AvatarContent.HudPath); Mark("HUD template");
        _ = Handheld.Content.Consoles.ConsoleModels.Controllers(); Mark("console models");
        Orvane.Hearthkit.OVBootstrapper.ExecuteOVManager(); Mark("hub");
    }
}
