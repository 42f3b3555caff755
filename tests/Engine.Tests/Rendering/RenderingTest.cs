/*
 * Installs a null render backend in the static RenderSystem for the life of one test, so a derived
 * test can build a scene, step the engine and inspect the recorded draws. The helpers create scene
 * objects with defaults for whatever the test leaves out. Since the backend slot is static, tests
 * that overlap in one process would replace each other's backend.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Rendering;

/// <summary>Engine test with a fresh null backend (540 x 1170 screen) and scene-building helpers.</summary>
public abstract class RenderingTest : EngineTest
{
    protected readonly NullRenderBackend backend = new();
    /// <summary>
    /// Static, so shared by every derived test; changing its vertices in one test would leak into
    /// others.
    /// </summary>
    protected static readonly Mesh CubeMesh = Primitives.Cube();

    protected RenderingTest()
    {
        RenderSystem.Backend = backend;
    }

    public override void Dispose()
    {
        // Cleared before the base teardown, which therefore runs with no backend installed.
        RenderSystem.Backend = null!;
        base.Dispose();
    }

    protected static Material Lit(string name, Color? color = null) =>
        new(Shader.Find("Toon/Lit")) { name = name, color = color ?? Color.white };

    /// <summary>
    /// The default mask of -1 has all bits set, so no layer is culled.
    /// </summary>
    protected static Camera MakeCamera(string name, Vector3 position, Vector3 lookAt, float depth = 0, int mask = -1)
    {
        var so = new SceneObject(name, typeof(Camera));
        so.transform.position = position;
        so.transform.LookAt(lookAt);
        var cam = so.GetComponent<Camera>()!;
        cam.depth = depth;
        cam.cullingMask = mask;
        return cam;
    }

    protected static MeshRenderer MakeRenderer(string name, Vector3 position, Material? material = null, int layer = 0, Mesh? mesh = null)
    {
        var so = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer)) { layer = layer };
        so.transform.position = position;
        so.GetComponent<MeshFilter>()!.sharedMesh = mesh ?? CubeMesh;
        var r = so.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = material ?? Lit("Default");
        return r;
    }

    /// <summary>
    /// Lazy: the filter runs on each enumeration, against the draws recorded by then.
    /// </summary>
    protected IEnumerable<RenderRecord> DrawsOf(Camera cam) => backend.Draws.Where(d => ReferenceEquals(d.camera, cam));

    /// <summary>A sun casting soft shadows, turned down onto the origin, its shadow map centred there.</summary>
    protected static Light SoftSun()
    {
        var sun = new SceneObject("sun", typeof(Light)).GetComponent<Light>()!;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Rotation.Euler(50, 30, 0);
        sun.shadowFocus = Vector3.Zero;
        return sun;
    }

    protected static string Names(IEnumerable<Renderer> renderers) => string.Join(",", renderers.Select(r => r.name));
}
