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
/// shadows and the gradient sky. Saves a screenshot: "render-demo [out.png] [frames]".
/// </summary>
public static class RenderDemo
{
    [Harness("render-demo")]
    public static int Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "render-demo.png";
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 1170, "Render demo");
        using var backend = new RaylibRenderBackend();
        RenderSystem.Backend = backend;
        Log.EchoToConsole = true;
        Runtime.Reset();
        var cam = Build();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            cam.transform.RotateAround(Vector3.Zero, Vector3.UnitY, 0.02f);
            Runtime.RunFrame(1 / 60f);
            if (i == frames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, output);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        Console.WriteLine($"render-demo: {RenderSystem.stats}");
        Console.WriteLine($"render-demo: wrote {Path.GetFullPath(output)}");
        Runtime.Reset();
        RenderSystem.Backend = null!;
        backend.Dispose();
        Raylib.CloseWindow();
        return backend.FailedPrograms == 0 ? 0 : 1;
    }

    private static Material Lit(string name, Color c) => new(Shader.Find("Toon/Lit")) { name = name, color = c };

    private static Color Hex(string h) => Color.TryParseHtml(h, out var c) ? c : Color.white;

    private static SceneObject Add(string name, Mesh mesh, Material mat, Vector3 pos, Vector3? scale = null, Vector3? euler = null, Transform? parent = null)
    {
        var so = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        so.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        so.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        so.transform.localPosition = pos;
        if (scale is { } s) so.transform.localScale = s;
        if (euler is { } e) so.transform.localEulerAngles = e;
        return so;
    }

    public static Camera Build()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = Hex("#B9C8F0");
        RenderSettings.ambientEquatorColor = Hex("#C9C2D8");
        RenderSettings.ambientGroundColor = Hex("#A99C9A");
        RenderSettings.ambientIntensity = 0.62f;
        RenderSettings.skyTopColor = Hex("#7FB6F5");
        RenderSettings.skyHorizonColor = Hex("#FDE9F0");
        RenderSettings.skyBottomColor = Hex("#F7D9E3");
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Hex("#F6E6EE");
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 120f;
        QualitySettings.shadowDistance = 60f;

        var sunObj = new SceneObject("Sun", typeof(Light));
        var sun = sunObj.GetComponent<Light>()!;
        sun.type = LightType.Directional;
        sun.color = Hex("#FFF3DF");
        sun.intensity = 0.95f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.55f;
        sun.shadowFocus = new Vector3(0, 0, 2);
        sunObj.transform.rotation = Rotation.Euler(50f, 330f, 0f);
        RenderSettings.sun = sun;

        var camObj = new SceneObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        var cam = camObj.GetComponent<Camera>()!;
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 300f;
        camObj.transform.position = new Vector3(0, 17, -24);
        camObj.transform.LookAt(new Vector3(0, 0, 3));

        var grass = Lit("Lawn", Hex("#A8DC8C"));
        var paving = Lit("Paving", Hex("#F2E2C9"));
        var road = Lit("Road", Hex("#C9C3D6"));
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere(0.5f, 20, 14);
        var cylinder = Primitives.Cylinder(0.5f, 1f, 16);

        Add("Ground", Primitives.Plane(200f, 20), grass, Vector3.Zero);
        Add("Road X", cube, road, new Vector3(0, 0.02f, 0), new Vector3(80, 0.04f, 5));
        Add("Road Z", cube, road, new Vector3(0, 0.03f, 0), new Vector3(5, 0.04f, 80));
        Add("Plaza", cylinder, paving, new Vector3(0, 0.05f, 0), new Vector3(12, 0.1f, 12));

        string[] walls = ["#FFB9A3", "#FFD645", "#9DE9DA", "#FFF2E0", "#C7B6FF", "#FFC7DD"];
        string[] roofs = ["#FF7C88", "#63B8FF", "#AD77FF", "#26D3C1", "#FFBA34", "#F379D0"];
        var wallMats = walls.Select((h, i) => Lit("Wall" + i, Hex(h))).ToArray();
        var roofMats = roofs.Select((h, i) => Lit("Roof" + i, Hex(h))).ToArray();
        var white = Lit("Trim", Hex("#FFFBF2"));
        var window = Lit("Window", Hex("#6C7BD9"));
        var rng = new System.Random(7);
        int n = 0;
        foreach (var (x, z) in new[] { (-9f, 9f), (9f, 9f), (-9f, -9f), (9f, -9f), (-20f, 9f), (20f, 9f), (-9f, 21f), (9f, 21f), (-20f, -9f), (20f, -9f), (-21f, 22f), (21f, 22f) })
        {
            var house = new SceneObject("House" + n);
            house.transform.position = new Vector3(x, 0, z);
            house.transform.eulerAngles = new Vector3(0, rng.Next(-12, 12), 0);
            float w = 4f + (float)rng.NextDouble() * 2f, h = 3f + (float)rng.NextDouble() * 2.5f, d = 4f + (float)rng.NextDouble() * 1.5f;
            Add("Body", cube, wallMats[n % wallMats.Length], new Vector3(0, h / 2, 0), new Vector3(w, h, d), parent: house.transform);
            Add("Roof", cube, roofMats[n % roofMats.Length], new Vector3(0, h + 0.55f, 0), new Vector3(w * 0.78f, 1.6f, d * 0.78f), new Vector3(0, 0, 45), house.transform)
                .transform.localScale = new Vector3(w * 0.62f, w * 0.62f, d + 0.4f);
            Add("Door", cube, white, new Vector3(0, 0.9f, -d / 2 - 0.05f), new Vector3(1f, 1.8f, 0.15f), parent: house.transform);
            Add("Window L", cube, window, new Vector3(-w * 0.28f, h * 0.62f, -d / 2 - 0.05f), new Vector3(0.8f, 0.8f, 0.12f), parent: house.transform);
            Add("Window R", cube, window, new Vector3(w * 0.28f, h * 0.62f, -d / 2 - 0.05f), new Vector3(0.8f, 0.8f, 0.12f), parent: house.transform);
            n++;
        }

        var trunk = Lit("Trunk", Hex("#C98D6B"));
        var leaves = new[] { Lit("Leaf", Hex("#7FCB6B")), Lit("Leaf2", Hex("#9BDB7A")), Lit("Leaf3", Hex("#6BBF8E")) };
        for (int i = 0; i < 26; i++)
        {
            float x = (float)(rng.NextDouble() * 56 - 28), z = (float)(rng.NextDouble() * 50 - 18);
            if (MathF.Abs(x) < 4.5f || MathF.Abs(z) < 4.5f) continue;
            bool nearHouse = false;
            foreach (Transform t in Enumerable.Range(0, n).Select(k => SceneObject.Find("House" + k)!.transform))
                if (Vector2.Distance(new Vector2(t.position.X, t.position.Z), new Vector2(x, z)) < 4.5f) nearHouse = true;
            if (nearHouse) continue;
            var tree = new SceneObject("Tree" + i);
            tree.transform.position = new Vector3(x, 0, z);
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            tree.transform.localScale = new Vector3(s);
            Add("Trunk", cylinder, trunk, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.45f), parent: tree.transform);
            Add("Crown", sphere, leaves[i % 3], new Vector3(0, 2.4f, 0), new Vector3(2.4f, 2.2f, 2.4f), parent: tree.transform);
            Add("Crown top", sphere, leaves[(i + 1) % 3], new Vector3(0.3f, 3.3f, 0.1f), new Vector3(1.4f), parent: tree.transform);
        }

        // A fountain and a few round friends on the plaza.
        var stone = Lit("Stone", Hex("#F7E0C6"));
        var water = Lit("Water", Hex("#8FD8F2"));
        Add("Fountain", cylinder, stone, new Vector3(0, 0.4f, 0), new Vector3(4, 0.8f, 4));
        Add("Water", cylinder, water, new Vector3(0, 0.75f, 0), new Vector3(3.3f, 0.1f, 3.3f));
        Add("Spout", cylinder, stone, new Vector3(0, 1.4f, 0), new Vector3(0.6f, 1.6f, 0.6f));
        string[] bodies = ["#FF9BB0", "#63B8FF", "#FFD645"];
        for (int i = 0; i < 3; i++)
        {
            var friend = new SceneObject("Friend" + i);
            float a = i * 2.1f + 0.6f;
            friend.transform.position = new Vector3(MathF.Sin(a) * 4.8f, 0, MathF.Cos(a) * 4.8f - 1f);
            Add("Body", sphere, Lit("Body" + i, Hex(bodies[i])), new Vector3(0, 0.7f, 0), new Vector3(1.1f, 1.3f, 1.1f), parent: friend.transform);
            Add("Head", sphere, Lit("Skin", Hex("#FFE3C8")), new Vector3(0, 1.75f, 0), new Vector3(1.15f), parent: friend.transform);
        }
        return cam;
    }
}
