using System.Diagnostics;
using System.Numerics;
using Handheld.App.Scripting;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;
using Raylib_cs;

namespace Handheld.Bench.Window;

/// <summary>
/// The real game in the window (540x1170, uncapped): the loading screen, Home, the walk through the town and a
/// scripted duel, with per stage frame ms (min/median/p95), draw calls, batches, triangles, shadow-pass draws, the
/// share of frames that drew the shadow map (a still scene keeps the last one) and
/// render-texture passes; then, in the same window and run, a bare Raylib frame drawing the same triangles in the
/// same number of draws for each stage, and the ratio. Wall-clock figures move with the machine's load: compare
/// the ratios of one run. "--play S" sets the seconds of mini-game play, "--size WxH" the window; "--no-shadows"
/// runs without the sun's shadow map and "--msaa" with a multisampled window, "--shadow-map medium" (low, high,
/// veryhigh) with another map size, to see what each costs. "--whole-passes" hands software GL each pass whole
/// instead of in pieces, "--pieces N" in pieces of N triangles; "--pieces-ab" hands them whole every other frame,
/// so one run shows both side by side (a stage's "+" frames in pieces, its "-" frames whole) under the same load.
/// </summary>
public static class WindowFrameBench
{
    private sealed class StageFigures
    {
        public readonly List<double> ms = new();
        // The frame's wall time split: input to render (the game's update), the render phase (cameras,
        // shadows, interface: the draw submission), and the rest (end of frame, the swap that waits for the picture).
        public readonly List<double> update = new(), render = new(), rest = new();
        public RenderStats sum;
        public int frames;
        public long uiDraws, uiVertices;
    }

    [Harness("window-frame")]
    public static int Run(string[] args)
    {
        var size = (540, 1170);
        int at = Array.IndexOf(args, "--size");
        if (at >= 0 && at + 1 < args.Length && args[at + 1].Split('x') is [var w, var h]) size = (int.Parse(w), int.Parse(h));
        float play = 4f;
        at = Array.IndexOf(args, "--play");
        if (at >= 0 && at + 1 < args.Length) play = float.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);

        // --data DIR keeps the data folder (its bakes) for the next run: a warm start.
        at = Array.IndexOf(args, "--data");
        bool keepData = at >= 0 && at + 1 < args.Length;
        string data = keepData ? Path.GetFullPath(args[at + 1]) : Path.Combine(Path.GetTempPath(), "handheld-window-frame-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Log.EchoToConsole = false;
        using var host = new WindowHost(new WindowOptions
        {
            Size = size, QuitAfterFrames = 60 * 120, FixedFrameDelta = HeadlessHost.DefaultFrameDelta,
            LogFile = Path.Combine(data, "logs", "handheld.log"), Msaa = args.Contains("--msaa"),
        });
        bool noShadows = args.Contains("--no-shadows"), hardShadows = args.Contains("--hard-shadows");
        bool piecesAb = args.Contains("--pieces-ab");
        if (args.Contains("--whole-passes")) RaylibRenderBackend.softwareFlushTriangles = 0;
        at = Array.IndexOf(args, "--pieces");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int piece)) RaylibRenderBackend.softwareFlushTriangles = piece;
        int pieceSize = RaylibRenderBackend.softwareFlushTriangles;
        // --shadow-map low|medium|high|veryhigh: another shadow map size (512, 1024, 2048, 4096 texels).
        at = Array.IndexOf(args, "--shadow-map");
        ShadowResolution? shadowMap = at >= 0 && at + 1 < args.Length && Enum.TryParse<ShadowResolution>(args[at + 1], true, out var r) ? r : null;
        // As the game's start does: the content readers warm while the window opens.
        Handheld.Content.GameLaunch.PrewarmBeforeWindow(data);
        if (!host.Open(out string? error)) { Console.Error.WriteLine("window-frame: " + error); return 1; }
        if (args.Contains("--bare-sweep"))
        {
            // What draws and triangles cost on their own in this window: the bare frame over a grid of both.
            Raylib.SetTargetFPS(0);
            var plain = Raylib.LoadMaterialDefault();
            Console.WriteLine($"window-frame --bare-sweep: a bare Raylib frame, ms; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Console.WriteLine($"  {"draws",7}{"1k tris",9}{"20k",8}{"50k",8}{"100k",8}");
            foreach (int d in new[] { 10, 50, 150, 300, 600 })
                Console.WriteLine($"  {d,7}{Bare(d, 1000, plain),9:F1}{Bare(d, 20000, plain),8:F1}{Bare(d, 50000, plain),8:F1}{Bare(d, 100000, plain),8:F1}");
            return 0;
        }
        // --trace DIR: the 41st frame of every stage (once the still shadow layer holds) written out call by call (--trace-finish: waiting for the GPU at
        // every target, so each pass carries its own raster time; the frame figures then include those waits; --trace-first: also the first frame
        // after the loading screen).
        at = Array.IndexOf(args, "--trace");
        string? traceDir = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        TracingBackend? tracer = null;
        var traced = new HashSet<string>();
        if (traceDir is not null)
        {
            Directory.CreateDirectory(traceDir);
            RenderSystem.Backend = tracer = new TracingBackend(RenderSystem.Backend) { finish = args.Contains("--trace-finish") };
        }
        string? tracing = null;
        bool traceFirst = args.Contains("--trace-first");
        // Uncapped: the frame's own cost, not the display's pace.
        Raylib.SetTargetFPS(0);
        Engine.Random.InitState(1);
        Preferences.Open(data);
        var start = Stopwatch.StartNew();
        Handheld.Content.GameLaunch.StartWithLoadingScreen();
        var script = new DuelScript(host.Script, null, host.RequestQuit) { playSeconds = play };
        script.Attach();

        var figures = new Dictionary<string, StageFigures>();
        var order = new List<string>();
        var clock = Stopwatch.StartNew();
        double last = -1, homeAt = -1, renderAt = -1, endAt = -1;
        string? previousStage = null;
        int generation = 0;
        // Frame N's input phase closes frame N-1: its wall time (swap included) and its render counters.
        Runtime.EnsureSystem(ref generation, () =>
        {
            Runtime.AddPhaseHandler(FramePhase.Input, -1_000_000, () =>
            {
                if (noShadows) QualitySettings.shadows = ShadowQuality.Disable;
                if (hardShadows) QualitySettings.shadows = ShadowQuality.HardOnly;
                if (shadowMap is { } res) QualitySettings.shadowResolution = res;
                double now = clock.Elapsed.TotalMilliseconds;
                if (last >= 0 && previousStage is not null)
                {
                    if (!figures.TryGetValue(previousStage, out var f)) { figures[previousStage] = f = new StageFigures(); order.Add(previousStage); }
                    f.ms.Add(now - last);
                    if (renderAt >= last && endAt >= renderAt)
                    {
                        f.update.Add(renderAt - last);
                        f.render.Add(endAt - renderAt);
                        f.rest.Add(now - endAt);
                    }
                    var s = RenderSystem.stats;
                    f.sum.drawCalls += s.drawCalls; f.sum.batches += s.batches; f.sum.triangles += s.triangles;
                    f.sum.shadowDrawCalls += s.shadowDrawCalls; f.sum.shadowMapsDrawn += s.shadowMapsDrawn; f.sum.shadowMapsResumed += s.shadowMapsResumed; f.sum.targetPasses += s.targetPasses; f.sum.blits += s.blits;
                    f.uiDraws += Handheld.Engine.UI.UiSystem.stats.drawCalls;
                    f.uiVertices += Handheld.Engine.UI.UiSystem.stats.vertices;
                    f.frames++;
                }
                last = now;
            });
            Runtime.AddPhaseHandler(FramePhase.Render, -1_000_000, () => renderAt = clock.Elapsed.TotalMilliseconds);
            Runtime.AddPhaseHandler(FramePhase.EndOfFrame, -1_000_000, () => endAt = clock.Elapsed.TotalMilliseconds);
            Runtime.AddPhaseHandler(FramePhase.EndOfFrame, 1_000_000, () =>
            {
                bool loading = Handheld.Engine.SceneObject.Find(Handheld.Content.Foundation.GameLoader.ObjectName) is not null;
                previousStage = loading ? "loading" : script.Current.ToString();
                if (piecesAb)
                {
                    // Read at the next frame's start: this frame drew with the value it has now.
                    bool pieces = RaylibRenderBackend.softwareFlushTriangles > 0;
                    if (!loading) previousStage += pieces ? "+" : "-";
                    RaylibRenderBackend.softwareFlushTriangles = pieces ? 0 : pieceSize;
                }
                if (!loading && homeAt < 0)
                {
                    homeAt = start.Elapsed.TotalMilliseconds;
                    // The first frame without the loading screen, traced like the stages' 41st.
                    if (tracer is not null && traceFirst)
                    {
                        tracer.recording = false;
                        File.WriteAllText(Path.Combine(traceDir!, "first " + previousStage + ".txt"), $"first {previousStage}: render phase {endAt - renderAt:F1} ms\n" + tracer.Take());
                    }
                }
                else if (loading && tracer is not null && traceFirst)
                {
                    tracer.Take();
                    tracer.recording = true;
                }
                if (tracer is { recording: true } && tracing is not null)
                {
                    tracer.recording = false;
                    File.WriteAllText(Path.Combine(traceDir!, tracing + ".txt"), $"{tracing}: render phase {endAt - renderAt:F1} ms\n" + tracer.Take());
                    tracing = null;
                }
                else if (tracer is not null && figures.TryGetValue(previousStage, out var seen) && seen.frames >= 40 && traced.Add(previousStage))
                {
                    tracing = previousStage;
                    tracer.recording = true;
                }
            });
        });
        host.Run();

        Console.WriteLine($"window-frame: the game at {size.Item1}x{size.Item2}, {(RenderSystem.Backend is RaylibRenderBackend { softwareRasteriser: true } ? "software GL" : "GL")}{(piecesAb ? ", passes in pieces every other frame" : RaylibRenderBackend.softwareFlushTriangles > 0 ? $", passes in pieces of {RaylibRenderBackend.softwareFlushTriangles} triangles" : ", whole passes")}, uncapped{(noShadows ? ", no shadows" : "")}{(shadowMap is { } m ? $", {QualitySettings.ShadowMapSize} shadow map" : "")}{(args.Contains("--msaa") ? ", 4x msaa" : "")}; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"  duel script          {(script.Succeeded ? "got through" : "failed: " + script.FailureReason)}; Home after {homeAt:F0} ms");
        // The start frame by frame: the loading screen's frames and Home's first ten, each as total (update/render/rest).
        foreach (var (stage, count) in new[] { ("loading", int.MaxValue), ("Home", 10) })
            if (figures.TryGetValue(stage, out var each))
                Console.WriteLine($"  {stage} frames, ms: {string.Join(" ", each.ms.Take(count).Select((v, i) => $"{v:F0}" + (i < each.update.Count ? $"({each.update[i]:F0}/{each.render[i]:F0}/{each.rest[i]:F0})" : "")))}; over 50 ms: {each.ms.Take(count).Count(v => v > 50)}");
        Console.WriteLine($"  {"stage",-11}{"frames",7}{"min",8}{"median",8}{"p95",8}{"max",8}{"draws",7}{"batch",7}{"tris",8}{"shadow",7}{"map%",5}{"res%",5}{"rt",4}{"blit",5}{"bare",8}{"ratio",7}{"ui",5}{"ui verts",9}");
        var model = Raylib.LoadMaterialDefault();
        foreach (var name in order)
        {
            var f = figures[name];
            if (f.frames < 2) continue;
            f.ms.Sort();
            int n = f.frames;
            int draws = (f.sum.drawCalls + f.sum.shadowDrawCalls) / n, tris = f.sum.triangles / n;
            double bare = Bare(draws, tris, model);
            double median = f.ms[n / 2];
            Console.WriteLine($"  {name,-11}{n,7}{f.ms[0],8:F1}{median,8:F1}{f.ms[(int)(n * 0.95)],8:F1}{f.ms[^1],8:F1}{f.sum.drawCalls / n,7}{f.sum.batches / n,7}{tris,8}{f.sum.shadowDrawCalls / n,7}{100 * f.sum.shadowMapsDrawn / n,5}{100 * f.sum.shadowMapsResumed / n,5}{f.sum.targetPasses / n,4}{f.sum.blits / n,5}{bare,8:F1}{median / bare,7:F2}{f.uiDraws / n,5}{f.uiVertices / n,9}");
        }
        Console.WriteLine("  (ms per frame; draws/batch/tris/shadow/rt/blit are per-frame means, map% the frames that drew the shadow map, res% those that drew only its moving casters over the kept still layer, ui the interface's own; bare = a Raylib frame of the same draws and triangles)");
        Console.WriteLine($"  {"stage",-11}{"update",8}{"render",8}{"rest",8}   (medians, ms: input to render, the render phase, end of frame and the swap)");
        foreach (var name in order)
        {
            var f = figures[name];
            if (f.update.Count < 2) continue;
            Console.WriteLine($"  {name,-11}{Median(f.update),8:F1}{Median(f.render),8:F1}{Median(f.rest),8:F1}");
        }
        if (!keepData) try { Directory.Delete(data, true); } catch (IOException) { }
        return script.Succeeded ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    // A bare Raylib frame: one grid mesh drawn `draws` times, `tris` triangles in all; the median of 40 frames.
    private static double Bare(int draws, int tris, Raylib_cs.Material material)
    {
        draws = Math.Max(1, draws);
        int per = Math.Max(2, tris / draws);
        int res = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(per / 2f)));
        var mesh = Raylib.GenMeshPlane(1f, 1f, res, Math.Max(1, per / (2 * res)));
        var camera = new Camera3D(new Vector3(0f, 12f, 14f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int frame = 0; frame < 45; frame++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < draws; i++)
            {
                float x = i % 20 - 10f, z = i / 20 % 20 - 10f;
                Raylib.DrawMesh(mesh, material, Raymath.MatrixTranslate(x, 0f, z));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (frame >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Raylib.UnloadMesh(mesh);
        times.Sort();
        return times[times.Count / 2];
    }
}
