/*
 * Measures what simulating and building effects costs the CPU by running a small scene on a
 * backend that has no GPU behind it. Run sets up the backend and resets the engine, builds a
 * camera, particle systems, trails and a line, then calls the local Frame with a rising frame
 * number. Frame moves the trails and the line, advances the captured clock and runs one engine
 * frame. The first 240 calls only bring the scene to a steady state; time and bytes are taken over
 * the calls after them.
 */
using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Camera = Handheld.Engine.Rendering.Camera;
using Color = Handheld.Engine.Color;

namespace Handheld.Bench.Rendering;

/// <summary>
/// The engine side of effects, without a GPU: 1,000 particles (four systems: billboards sorted by distance,
/// stretched sparks, plain billboards, mesh particles), three trails and a 64-point line, simulated and built
/// for one camera every frame on the null backend. Prints milliseconds and bytes allocated per steady frame.
/// Budget: under 2 ms a frame, 0 bytes.
/// </summary>
public static class EffectsBench
{
    [Harness("effects")]
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var backend = new NullRenderBackend { recording = false, screenWidth = 540, screenHeight = 1170 };
        RenderSystem.Backend = backend;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;

        var cam = new SceneObject("Camera", typeof(Camera)) { tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 3, -12);
        cam.transform.LookAt(Vector3.Zero);

        var modes = new[] { ParticleSystemRenderMode.Billboard, ParticleSystemRenderMode.Stretch, ParticleSystemRenderMode.Billboard, ParticleSystemRenderMode.Mesh };
        for (int i = 0; i < modes.Length; i++)
        {
            var ps = new SceneObject("fx" + i, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
            ps.transform.position = new Vector3(i * 2f - 3f, 0, 0);
            ps.main.maxParticles = 250;
            ps.main.startLifetime = new ParticleSystem.MinMaxCurve(1f, 2f);
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(0.5f, 2f);
            ps.main.startSize = new ParticleSystem.MinMaxCurve(0.1f, 0.3f);
            ps.main.gravityModifier = 0.3f;
            ps.main.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            // With lifetimes of 1 to 2 seconds, 400 a second would keep about 600 alive, so the
            // cap of 250 is what limits each system, and four of them come to 1,000.
            ps.emission.rateOverTime = 400f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
            ps.sizeOverLifetime.enabled = true;
            ps.rotationOverLifetime.enabled = true;
            var r = ps.GetComponent<ParticleSystemRenderer>()!;
            r.renderMode = modes[i];
            if (i == 0) r.sortMode = ParticleSystemSortMode.Distance;
            if (modes[i] == ParticleSystemRenderMode.Mesh) r.mesh = Primitives.Cube();
        }
        var trails = new TrailRenderer[3];
        for (int i = 0; i < trails.Length; i++)
        {
            trails[i] = new SceneObject("trail" + i, typeof(TrailRenderer)).GetComponent<TrailRenderer>()!;
            trails[i].time = 1f;
            trails[i].minVertexDistance = 0.02f;
            trails[i].numCapVertices = 4;
        }
        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.positionCount = 64;
        line.loop = true;

        void Frame(int f)
        {
            float t = f / 60f;
            for (int i = 0; i < trails.Length; i++)
                trails[i].transform.position = new Vector3(MathF.Cos(t * 2f + i), MathF.Sin(t * 3f + i), MathF.Sin(t + i)) * 3f;
            for (int p = 0; p < 64; p++)
            {
                // Points sit at p/64 of a turn, so point 63 stops one step short of point 0 and
                // loop adds the closing segment.
                float a = p / 64f * MathF.Tau;
                line.SetPosition(p, new Vector3(MathF.Cos(a), MathF.Sin(a * 2f + t), MathF.Sin(a)) * 4f);
            }
            clock += 1 / 60.0;
            Runtime.RunFrame(1 / 60f);
        }

        // Four seconds of frames outlast the longest particle lifetime (2 s) and the trail time (1
        // s), so the counts have settled before anything is measured.
        for (int f = 0; f < 240; f++) Frame(f);
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers carry on from 240, so the trails and the line move on without a jump.
        for (int f = 240; f < 240 + frames; f++) Frame(f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        // Counted after the bytes were read, since the query may allocate, and before Reset drops
        // the scene.
        int particles = SceneObject.FindObjectsOfType<ParticleSystem>().Sum(p => p.particleCount);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"effects: {particles} particles, 3 trails, 1 line: {ms:F3} ms per frame, {bytes / (double)frames:F1} bytes per frame over {frames} frames");
        Runtime.Reset();
        RenderSystem.Backend = null!;
        return ms < 2.0 && bytes == 0 ? 0 : 1;
    }
}
