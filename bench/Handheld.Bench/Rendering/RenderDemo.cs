/*
 * Opens a window, builds a demo town in it, applies the switches found among the arguments, then
 * runs the frame loop and prints render statistics, time per frame and the full output path. The
 * order matters: window, backend, engine reset, town, switches, loop. The switches change objects
 * that the town has to have created first.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Raylib_cs;
using Color = Handheld.Engine.Color;
using Mesh = Handheld.Engine.Rendering.Mesh;
using Material = Handheld.Engine.Rendering.Material;
using Shader = Handheld.Engine.Rendering.Shader;
using Camera = Handheld.Engine.Rendering.Camera;
using Transform = Handheld.Engine.Transform;

namespace Handheld.Bench.Rendering;

/// <summary>
/// A small toy town drawn through the engine in a real window: ground, roads, houses, trees, a sun with soft
/// shadows and the gradient sky. Saves a screenshot: "render-demo [out.png] [frames] [batch] [msaa] [hard|noshadow] [unlit] [ui]".
/// </summary>
public static class RenderDemo
{
    [Harness("render-demo")]
    public static int Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "render-demo.png";
        // The file name and frame count go by position while switches are looked up anywhere, so a
        // switch in second place makes int.Parse throw.
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when it creates the window, so it has to be set before
        // InitWindow.
        if (args.Contains("msaa")) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 1170, "Render demo");
        using var backend = new RaylibRenderBackend();
        RenderSystem.Backend = backend;
        Log.EchoToConsole = true;
        Runtime.Reset();
        var cam = Handheld.Content.Demo.DemoTown.Build();
        bool batch = args.Contains("batch");
        if (args.Contains("ui")) { Handheld.Engine.UI.UiRenderer.UseRaylib(); Handheld.Content.Demo.DemoTown.AddInterface(); }
        if (args.Contains("hard")) RenderSettings.sun!.shadows = LightShadows.Hard;
        if (args.Contains("noshadow")) RenderSettings.sun!.shadows = LightShadows.None;
        // The initialiser reads the old material's colour before the assignment replaces it, so
        // each renderer keeps its colour.
        if (args.Contains("unlit"))
            foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>())
                r.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = r.sharedMaterial!.color };
        if (batch)
        {
            // Combining comes after the switches, so "unlit batch" merges renderers that already
            // carry the replaced materials.
            var result = StaticBatching.Combine(SceneObject.Find("Town")!);
            Console.WriteLine($"render-demo: static batching merged {result.sources.Count} renderers into {result.combined.Count} ({result.vertexCount} vertices)");
        }
        double msPerFrame = DemoWindow.Run(frames, 10, output);
        Console.WriteLine($"render-demo: {RenderSystem.stats}");
        Console.WriteLine($"render-demo: {msPerFrame:F2} ms per frame");
        Console.WriteLine($"render-demo: wrote {Path.GetFullPath(output)}");
        return DemoWindow.Close(backend);
    }
}
