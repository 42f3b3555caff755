/*
 * Compares the engine's cost per draw with that of a plain DrawMesh loop over one field of
 * objects. Run opens the window, builds meshes, materials, a camera and renderers, and mirrors
 * them as Raylib meshes, materials and matrices indexed by the same meshOf and matOf. It first
 * times the engine on a null backend, then alternates EngineFrame and RaylibFrame, and last
 * switches the same scene to lit materials for Measure. That order matters, because the lit part
 * alters the shared materials and renderers. Only the unlit ratio and byte count decide the exit
 * code.
 */
using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Raylib_cs;
using Camera = Handheld.Engine.Rendering.Camera;
using Color = Handheld.Engine.Color;
using Material = Handheld.Engine.Rendering.Material;
using Mesh = Handheld.Engine.Rendering.Mesh;
using Shader = Handheld.Engine.Rendering.Shader;

namespace Handheld.Bench.Rendering;

/// <summary>
/// 2,000 mesh renderers (100 distinct meshes, 8 shared materials, all in view) drawn through the engine,
/// against Raylib drawing the same meshes with the same matrices in a DrawMesh loop, in one window and one run.
/// Both sides use an unlit vertex-colour x colour shader so the comparison is the per-draw overhead.
/// Budget: engine within 1.25x, 0 bytes allocated per steady engine frame. Also prints the lit, shadowed frame.
/// Run under a display (xvfb-run with LIBGL_ALWAYS_SOFTWARE=1 on CI machines).
/// </summary>
public static class RenderBench
{
    private const int Renderers = 2000, DistinctMeshes = 100, Materials = 8;

    [Harness("render")]
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 1170, "Render bench");
        // Zero lifts the frame rate cap, so EndDrawing adds no wait to the timings.
        Raylib.SetTargetFPS(0);
        var backend = new RaylibRenderBackend();
        RenderSystem.Backend = backend;
        Log.EchoToConsole = true;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;

        var meshes = new Mesh[DistinctMeshes];
        for (int i = 0; i < DistinctMeshes; i++)
            meshes[i] = i % 2 == 0 ? Primitives.Sphere(0.5f, 6 + i % 9, 4 + i % 7) : Primitives.Cylinder(0.4f, 1f, 5 + i % 11);
        var unlit = Shader.Find("Unlit/Color")!;
        var mats = new Material[Materials];
        var colors = new Color[Materials];
        for (int i = 0; i < Materials; i++)
        {
            colors[i] = Color.Lerp(new Color(1f, 0.6f, 0.5f), new Color(0.4f, 0.7f, 1f), i / (float)(Materials - 1));
            mats[i] = new Material(unlit) { name = "Bench" + i, color = colors[i] };
        }

        var camObj = new SceneObject("Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        var cam = camObj.GetComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.85f, 0.9f, 1f);
        cam.fieldOfView = 60f;
        cam.farClipPlane = 200f;
        // Looking down on the whole field: nothing is culled, so both sides draw all 2,000.
        camObj.transform.position = new Vector3(0, 86, 44.5f);
        camObj.transform.rotation = Rotation.Euler(90, 0, 0);

        var renderers = new MeshRenderer[Renderers];
        var matrices = new Matrix4x4[Renderers];
        var meshOf = new int[Renderers];
        var matOf = new int[Renderers];
        for (int i = 0; i < Renderers; i++)
        {
            // Twenty columns by 100 rows: x runs from -8.55 to 8.55 and z from 0 to 89.1, which
            // centres the field under the camera at z 44.5.
            int gx = i % 20, gz = i / 20;
            var so = new SceneObject("R" + i, typeof(MeshFilter), typeof(MeshRenderer));
            so.transform.position = new Vector3((gx - 9.5f) * 0.9f, 0.5f, gz * 0.9f);
            so.transform.eulerAngles = new Vector3(0, i * 37 % 360, 0);
            meshOf[i] = i % DistinctMeshes;
            // 7 and 8 share no factor, so neighbours differ in material (0, 7, 6, 5 and so on).
            // Meshes repeat every 100 and materials every 8, giving 200 pairs of mesh and
            // material, used ten times each.
            matOf[i] = i * 7 % Materials;
            so.GetComponent<MeshFilter>()!.sharedMesh = meshes[meshOf[i]];
            renderers[i] = so.GetComponent<MeshRenderer>()!;
            renderers[i].sharedMaterial = mats[matOf[i]];
            renderers[i].shadowCastingMode = ShadowCastingMode.Off;
            matrices[i] = so.transform.localToWorldMatrix;
        }

        // The same meshes and matrices straight through Raylib.
        var rlMeshes = new Raylib_cs.Mesh[DistinctMeshes];
        for (int i = 0; i < DistinctMeshes; i++) rlMeshes[i] = ToRaylib(meshes[i]);
        var rlMats = new Raylib_cs.Material[Materials];
        for (int i = 0; i < Materials; i++)
        {
            rlMats[i] = Raylib.LoadMaterialDefault();
            Color32 c = colors[i];
            unsafe { rlMats[i].Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a); }
        }
        var rlWorld = new Matrix4x4[Renderers];
        // Raylib expects the translation in the last column, while System.Numerics keeps it in the
        // last row. Transposing here keeps that work out of the timed loop.
        for (int i = 0; i < Renderers; i++) rlWorld[i] = Matrix4x4.Transpose(matrices[i]);

        void EngineFrame()
        {
            Raylib.BeginDrawing();
            clock += 1 / 60.0;
            Runtime.RunFrame(1 / 60f);
            Raylib.EndDrawing();
        }

        void RaylibFrame()
        {
            Raylib.BeginDrawing();
            // The camera's background colour in bytes: 0.85, 0.9 and 1 times 255 give about 217,
            // 230 and 255.
            Raylib.ClearBackground(new Raylib_cs.Color(217, 230, 255, 255));
            // Anything still batched is drawn before the matrices change, or it would come out
            // under the camera's view.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // DrawMesh takes view and projection from rlgl's current matrices, so the engine
            // camera's are loaded there, in Raylib's layout.
            Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.projectionMatrix));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.worldToCameraMatrix));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0); // same faces kept as the engine's culling
            for (int i = 0; i < Renderers; i++) Raylib.DrawMesh(rlMeshes[meshOf[i]], rlMats[matOf[i]], rlWorld[i]);
            Rlgl.DrawRenderBatchActive();
            // From here on the state goes back to what Raylib's 2D drawing expects: back faces
            // culled, no depth test, projection popped, model view at identity. The next engine
            // frame starts in this same context.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Raylib.EndDrawing();
        }

        // The engine's own share: the same frames with a backend that draws nothing.
        var nullBackend = new NullRenderBackend { recording = false, screenWidth = 540, screenHeight = 1170 };
        RenderSystem.Backend = nullBackend;
        for (int i = 0; i < 60; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
        var cpu = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); }
        double cpuMs = cpu.Elapsed.TotalMilliseconds / frames;
        RenderSystem.Backend = backend;

        for (int i = 0; i < 60; i++) { EngineFrame(); RaylibFrame(); }
        double engineMs = double.MaxValue, raylibMs = double.MaxValue;
        long engineBytes = long.MaxValue;
        var engineStats = RenderSystem.stats;
        var sw = new Stopwatch();
        // Each round times the engine and then Raylib, so a slow spell of the machine tends to
        // touch both, and the best round of each counts. Bytes are also a minimum: a one-off
        // allocation in one round does not count if another round has none.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < frames; f++) EngineFrame();
            engineMs = Math.Min(engineMs, sw.Elapsed.TotalMilliseconds / frames);
            engineBytes = Math.Min(engineBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            engineStats = RenderSystem.stats;
            sw.Restart();
            for (int f = 0; f < frames; f++) RaylibFrame();
            raylibMs = Math.Min(raylibMs, sw.Elapsed.TotalMilliseconds / frames);
        }

        // The game's look: toon lit materials, the sun with soft shadows, the sky.
        var lit = Shader.Find("Toon/Lit")!;
        foreach (var m in mats) m.shader = lit;
        foreach (var r in renderers) r.shadowCastingMode = ShadowCastingMode.On;
        cam.clearFlags = CameraClearFlags.Skybox;
        var sun = new SceneObject("Sun", typeof(Light)).GetComponent<Light>()!;
        sun.shadows = LightShadows.Soft;
        sun.shadowFocus = new Vector3(0, 0, 40);
        sun.transform.rotation = Rotation.Euler(50, 330, 0);
        // Runs 30 untimed frames after the mode change so that one-off work stays out, then takes
        // a single timed pass rather than a best of three. It reuses sw, which the rounds above
        // have finished with by then.
        double Measure(LightShadows mode, out RenderStats stats, out long bytes)
        {
            sun.shadows = mode;
            for (int i = 0; i < 30; i++) EngineFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < frames; f++) EngineFrame();
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            stats = RenderSystem.stats;
            return ms;
        }
        double litPlainMs = Measure(LightShadows.None, out _, out _);
        double litHardMs = Measure(LightShadows.Hard, out _, out _);
        double litMs = Measure(LightShadows.Soft, out var litStats, out long litBytes);
        // Stays at Medium from here on, so this measurement has to come last.
        QualitySettings.shadowResolution = ShadowResolution.Medium;
        double litMediumMs = Measure(LightShadows.Soft, out _, out _);

        double ratio = engineMs / raylibMs;
        double perFrame = engineBytes / (double)frames;
        Console.WriteLine($"render: {Renderers} mesh renderers, {DistinctMeshes} meshes, {Materials} materials, 540 x 1170, {backend.name}");
        Console.WriteLine($"  engine frame     {engineMs:F2} ms   ({engineStats})");
        Console.WriteLine($"  raylib DrawMesh  {raylibMs:F2} ms");
        Console.WriteLine($"  engine CPU side  {cpuMs:F2} ms (culling, sorting, commands; null backend)");
        Console.WriteLine($"  ratio            {ratio:F2}x (budget 1.25x)");
        Console.WriteLine($"  allocated        {perFrame:F1} bytes per steady engine frame (budget 0)");
        Console.WriteLine($"  toon lit, sky    {litPlainMs:F2} ms");
        Console.WriteLine($"  + hard shadows   {litHardMs:F2} ms");
        Console.WriteLine($"  + soft shadows   {litMs:F2} ms, {litBytes / (double)frames:F1} bytes per frame ({litStats})");
        Console.WriteLine($"  soft, 1024 map   {litMediumMs:F2} ms");

        Runtime.Reset();
        RenderSystem.Backend = null!;
        // GPU objects are released while the window still holds the GL context; CloseWindow comes
        // last for that reason.
        foreach (var m in rlMeshes) Raylib.UnloadMesh(m);
        // Only the map array belongs to each material; the default shader and texture it refers to
        // are Raylib's own and shared.
        foreach (var m in rlMats) unsafe { Raylib.MemFree(m.Maps); }
        backend.Dispose();
        Raylib.CloseWindow();
        return ratio <= 1.25 && engineBytes == 0 ? 0 : 1;
    }

    /// <summary>
    /// Copies an engine mesh into Raylib's unmanaged buffers and uploads it. The Alloc calls size
    /// the buffers from the vertex and triangle counts given to the constructor, so they must come
    /// before the spans are taken. Indices are 16 bit, so a mesh may have at most 65,536 vertices;
    /// index 65,536 would wrap to 0. The caller frees the result with UnloadMesh.
    /// </summary>
    private static unsafe Raylib_cs.Mesh ToRaylib(Mesh m)
    {
        var tris = m.triangles;
        var rl = new Raylib_cs.Mesh(m.vertexCount, tris.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        var v = rl.VerticesAs<Vector3>();
        var n = rl.NormalsAs<Vector3>();
        var uv = rl.TexCoordsAs<Vector2>();
        var idx = rl.IndicesAs<ushort>();
        m.VerticesSpan.CopyTo(v);
        m.NormalsSpan.CopyTo(n);
        m.UvSpan.CopyTo(uv);
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
