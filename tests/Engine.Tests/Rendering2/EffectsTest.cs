/*
 * Supplies the shared ground for effect tests: a tagged main camera, a filter over the backend's
 * recorded draws, and tolerant comparisons. Derived tests set up renderers, call Step, then look
 * at DrawsOf or bake a mesh with the camera.
 */
using System.Numerics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tests.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

/// <summary>Rendering test with a camera at (0, 0, -10) looking down +Z and helpers for effect renderers.</summary>
public abstract class EffectsTest : RenderingTest
{
    protected readonly Camera camera;

    protected EffectsTest()
    {
        camera = MakeCamera("Main Camera", new Vector3(0, 0, -10), Vector3.Zero);
        camera.sceneObject.tag = Camera.MainCameraTag;
    }

    /// <summary>The draws of <paramref name="renderer"/> in the last rendered frame.</summary>
    protected RenderRecord[] DrawsOf(Renderer renderer) => backend.Draws.Where(d => ReferenceEquals(d.renderer, renderer)).ToArray();

    protected static Texture2D MakeTexture(int width, int height, string name = "tex") => new(width, height) { name = name };

    /// <summary>
    /// A NaN distance fails too, since comparing it with the tolerance gives false.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares channel by channel; the default tolerance is finer than one 8-bit step (1/255,
    /// about 0.004).
    /// </summary>
    protected static void Near(Color expected, Color actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance, $"expected {expected}, got {actual}");
    }
}
