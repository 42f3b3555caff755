using System.Numerics;
using Handheld.Content.Toolkit;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Raylib_cs;
using Color = Handheld.Engine.Color;
using Material = Handheld.Engine.Rendering.Material;
using Shader = Handheld.Engine.Rendering.Shader;
using Camera = Handheld.Engine.Rendering.Camera;
using Texture2D = Handheld.Engine.Rendering.Texture2D;

namespace Handheld.Bench.Rendering;

/// <summary>
/// The toy town with the effect renderers in it: a speech-bubble sprite, sparkle bursts and soft spray from
/// the fountain, a flying orb with a trail, a garland, a dashed ring and a 3D label. Saves a screenshot:
/// "effects-demo [out.png] [frames] [close]".
/// </summary>
public static class EffectsDemo
{
    [Harness("effects-demo")]
    public static int Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "effects-demo.png";
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 90;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 1170, "Effects demo");
        using var backend = new RaylibRenderBackend();
        RenderSystem.Backend = backend;
        Log.EchoToConsole = true;
        Runtime.Reset();
        // Fonts for the 3D label: the interface backend builds their atlases.
        Handheld.Engine.UI.UiRenderer.UseRaylib();
        Handheld.Engine.Random.InitState(5);
        var cam = Handheld.Content.Demo.DemoTown.Build();
        if (args.Contains("close"))
        {
            // Nearer the plaza, to judge the effects up close.
            cam.transform.position = new Vector3(0.5f, 5.5f, -6f);
            cam.transform.LookAt(new Vector3(1.2f, 2.2f, 3f));
        }
        Handheld.Content.Demo.DemoEffects.Build(cam);
        double msPerFrame = DemoWindow.Run(frames, 30, output);
        Console.WriteLine($"effects-demo: {RenderSystem.stats}");
        foreach (var fx in SceneObject.FindObjectsOfType<ParticleSystem>())
            Console.WriteLine($"effects-demo: {fx.name} {fx.particleCount} particles, playing {fx.isPlaying}, drawn {fx.GetComponent<ParticleSystemRenderer>()!.isVisible}");
        Console.WriteLine($"effects-demo: {msPerFrame:F2} ms per frame");
        Console.WriteLine($"effects-demo: wrote {Path.GetFullPath(output)}");
        return DemoWindow.Close(backend);
    }
}
