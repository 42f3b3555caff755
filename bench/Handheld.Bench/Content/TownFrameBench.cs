using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// Exploring frames in the real town, headless: the first neighbourhood with its rivals and their world-space
/// badges, the HUD and the console, the camera following a player who walks in a circle. Prints the whole
/// frame, the scene render and the interface render, what the interface drew and rebuilt, and the bytes a
/// steady frame allocates. Budget: 0 bytes per steady frame in the interface. "--frames N" sets the measured frames, "--tour"
/// stands the player before each rival in turn, "--crowd" keeps every rival in a row ahead of the walking player
/// (every badge in view), "--canvases" lists what each canvas did.
/// </summary>
public static class TownFrameBench
{
    private static readonly Stopwatch clockWatch = Stopwatch.StartNew();
    private static long renderStart, uiStart, uiTicks, renderTicks, culledCanvases, uiBytesStart, uiBytes;

    [Harness("town-frame")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 600);
        var scene = HeadlessTown.Start(out var step);
        void Frame() => step();
        // Time the scene render (order 0) and the interface render (order 1000) inside the Render phase.
        Runtime.AddPhaseHandler(FramePhase.Render, -1_000_000, static () => renderStart = clockWatch.ElapsedTicks);
        Runtime.AddPhaseHandler(FramePhase.Render, 999, static () =>
        {
            long now = clockWatch.ElapsedTicks;
            renderTicks += now - renderStart;
            uiStart = now;
            uiBytesStart = GC.GetAllocatedBytesForCurrentThread();
        });
        Runtime.AddPhaseHandler(FramePhase.Render, 1001, static () =>
        {
            uiTicks += clockWatch.ElapsedTicks - uiStart;
            uiBytes += GC.GetAllocatedBytesForCurrentThread() - uiBytesStart;
            culledCanvases += UiSystem.stats.entriesCulled;
        });

        // The camera rig rides on the avatar: walking it moves the view.
        var player = OVBehaviour.PLAYER && OVBehaviour.PLAYER.character ? OVBehaviour.PLAYER.character.transform : null;
        var centre = player?.position ?? default;
        float angle = 0f;
        // --tour: stand in front of each rival in turn, so several badges are in view at once.
        var rivals = new List<Challenger>();
        bool crowd = args.Contains("--crowd");
        if (args.Contains("--tour") || crowd) scene.game.map!.sceneObject.GetComponentsInChildren(rivals);
        int tourFrame = 0;
        void Walk()
        {
            if (player is null) return;
            if (crowd)
            {
                // --crowd: every rival in a row ahead of the walking player, so every badge is in view.
                var ahead = player.position;
                for (int i = 0; i < rivals.Count; i++)
                {
                    var rt = rivals[i].transform;
                    rt.position = ahead + Vector3.Transform(new Vector3((i - rivals.Count / 2) * 1.6f, 0f, 6f + (i % 3) * 3f), player.rotation);
                }
            }
            else if (rivals.Count > 0)
            {
                var rival = rivals[tourFrame++ / 120 % rivals.Count];
                player.position = rival.transform.position + new System.Numerics.Vector3(0f, 0f, -4f);
                player.rotation = System.Numerics.Quaternion.Identity;
                return;
            }
            // A slow circle round the start: the follow camera, the rivals' look-at badges and the culling all move.
            angle += 0.01f;
            player.position = centre + new System.Numerics.Vector3(MathF.Cos(angle) * 3f - 3f, 0f, MathF.Sin(angle) * 3f);
            player.rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, -angle);
        }
        for (int i = 0; i < 600; i++) { Walk(); Frame(); }

        double best = double.MaxValue, bestRender = 0, bestUi = 0, culledPerFrame = 0;
        long fewestBytes = long.MaxValue, fewestUiBytes = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            renderTicks = uiTicks = culledCanvases = uiBytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { Walk(); Frame(); }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            fewestBytes = Math.Min(fewestBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            fewestUiBytes = Math.Min(fewestUiBytes, uiBytes);
            if (ms < best)
            {
                best = ms;
                bestRender = renderTicks * 1000.0 / Stopwatch.Frequency / frames;
                bestUi = uiTicks * 1000.0 / Stopwatch.Frequency / frames;
                culledPerFrame = culledCanvases / (double)frames;
            }
        }
        // The neighbourhood's own components (world, props, command, scenery) on against off, in the same run.
        var neighborhood = new List<Behaviour>();
        foreach (var b in scene.game.map!.sceneObject.GetComponentsInChildren<Behaviour>(true))
            if (b.GetType().Namespace == "Cobaltyard.ArcadeDistrict" && b.enabled) neighborhood.Add(b);
        double on = double.MaxValue, off = double.MaxValue;
        for (int window = 0; window < 6; window++)
        {
            bool enabled = window % 2 == 0;
            foreach (var b in neighborhood) b.enabled = enabled;
            for (int i = 0; i < 30; i++) { Walk(); Frame(); }
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { Walk(); Frame(); }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            if (enabled) on = Math.Min(on, ms);
            else off = Math.Min(off, ms);
        }
        foreach (var b in neighborhood) b.enabled = true;

        var stats = UiSystem.stats;
        int worldCanvases = 0;
        foreach (var e in UiSystem.Entries) if (e.mode == RenderMode.WorldSpace) worldCanvases++;
        bool playing = scene.game.state == Game.States.Playing && scene.game.map;
        double bytes = fewestBytes / (double)frames;
        Console.WriteLine("town-frame: exploring the first neighbourhood, headless (best of 5 windows)");
        Console.WriteLine($"  frame                {best,8:F3} ms");
        Console.WriteLine($"  scene render         {bestRender,8:F3} ms");
        Console.WriteLine($"  interface render     {bestUi,8:F3} ms");
        Console.WriteLine($"  canvases drawn       {stats.entries,8} in the last frame ({worldCanvases} in the world, {culledPerFrame:F1} a frame outside the view)");
        Console.WriteLine($"  interface draws      {stats.drawCalls,8} calls, {stats.vertices} vertices, {stats.batchesRebuilt} batches rebuilt in the last frame");
        Console.WriteLine($"  allocated            {bytes,8:F1} bytes per steady frame, {fewestUiBytes / (double)frames:F1} of them by the interface (budget 0)");
        Console.WriteLine($"  neighbourhood        {on,8:F3} ms on, {off:F3} ms off ({neighborhood.Count} components): ratio {on / off:F3}");
        Console.WriteLine($"  scene draws          {Handheld.Engine.Rendering.RenderSystem.stats.drawCalls,8} in the last frame");
        Console.WriteLine($"  exploring the town   {playing}");
        if (args.Contains("--canvases")) Canvases(Walk, Frame);
        Runtime.Quit();
        Runtime.Reset();
        return playing && fewestUiBytes == 0 ? 0 : 1;
    }

    // Which canvases drew and which rebuilt their batch over one frame.
    private static void Canvases(Action walk, Action frame)
    {
        var versions = new Dictionary<UiDrawEntry, (int version, ulong signature)>();
        foreach (var e in UiSystem.Entries) versions[e] = (e.batch.version, e.batch.signature);
        var cam = Handheld.Engine.Rendering.Camera.main;
        var was = cam?.transform.position;
        walk();
        frame();
        Console.WriteLine($"  main camera from {was} to {cam?.transform.position}");
        foreach (var e in UiSystem.Entries)
        {
            bool known = versions.TryGetValue(e, out var before);
            string what = e.culled ? "outside the view"
                : !known || before.signature != e.batch.signature ? "rebuilt"
                : before.version != e.batch.version ? "projected again" : "kept";
            string seen = "";
            if (e.mode == RenderMode.WorldSpace && cam is not null)
            {
                // The camera's own word on the canvas's centre, to check the culling by.
                var v = cam.WorldToViewportPoint(e.root.transform.position);
                bool inside = v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > cam.nearClipPlane && v.Z < cam.farClipPlane;
                seen = inside ? "  (centre in view)" : "";
            }
            Console.WriteLine($"    {e.canvas.name,-24} {e.mode,-18} {e.batch.vertices.Count,5} vertices {e.batch.commands.Count,3} calls  {what}{seen}");
        }
    }
}
