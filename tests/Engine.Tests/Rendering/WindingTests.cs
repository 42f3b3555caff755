/*
 * Checks that the engine's clockwise front faces stay consistent from mesh data through projection
 * to GL culling. The first test projects a cube's triangles with a camera's matrix and compares
 * the facing computed by RenderMath with the facing known from geometry. The next ones compare
 * authored normals with triangle winding, and pin down the cull-mode table and the detection of
 * mirrored matrices. The last one renders a frame with Step and reads the draws the backend
 * recorded, so the flag is also tested on a matrix the renderer produced.
 */
using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

public sealed class WindingTests : RenderingTest
{
    public static TheoryData<float, float, float> Viewpoints => new()
    {
        { 0, 0, -5 }, { 0, 0, 5 }, { 5, 1, 0 }, { -4, 3, 2 }, { 2, 6, -3 }, { 1, -6, 1 },
    };

    /// <summary>
    /// The cube is authored with outward faces clockwise (the engine's convention). Seen through a camera
    /// from outside, exactly the faces turned toward the camera must count as front faces: those are the ones
    /// the backend's culling keeps, so a wrong convention anywhere shows up as an inside-out cube.
    /// </summary>
    [Theory]
    [MemberData(nameof(Viewpoints))]
    public void A_cube_with_outward_clockwise_faces_is_front_facing_from_outside(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var cam = MakeCamera("cam", eye, Vector3.Zero);
        cam.nearClipPlane = 0.1f;
        var viewProjection = cam.viewProjectionMatrix;
        var mesh = Primitives.Cube();
        var v = mesh.VerticesSpan;
        var n = mesh.NormalsSpan;
        var tris = mesh.GetTrianglesSpan(0);
        int front = 0, back = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            // Outward from the geometry (a unit cube's faces point away from its centre), not from the winding.
            var outward = n[tris[i]];
            // Guards the normals used as ground truth below: a normal pointing inward would make
            // both facing checks meaningless.
            Assert.True(Vector3.Dot(outward, (a + b + c) / 3f) > 0);
            // The sign tells on which side of the face's plane the eye lies, so one corner is
            // enough. For eye (0, 0, -5) the -Z face gives 4.5 (toward) and the +X face gives -0.5
            // (away).
            bool facesCamera = Vector3.Dot(outward, eye - a) > 0;
            Vector4 ca = Clip(a, viewProjection), cb = Clip(b, viewProjection), cc = Clip(c, viewProjection);
            bool isFront = RenderMath.IsFrontFacing(ca, cb, cc);
            Assert.Equal(facesCamera, isFront);
            // What GL drops under the default cull mode must be exactly the faces turned away.
            bool glDrops = RenderMath.CullGlFrontFaces(CullMode.Back, false) == RenderMath.IsGlFrontFacing(ca, cb, cc);
            // A triangle is dropped when its GL facing equals the facing GL is told to cull.
            Assert.Equal(!facesCamera, glDrops);
            if (isFront) front++; else back++;
        }
        // Keeps the test from passing on an empty mesh or on a view that shows one kind of face.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Authored_normals_agree_with_recalculated_ones_for_every_primitive()
    {
        foreach (var mesh in new[] { Primitives.Cube(), Primitives.Plane(4, 3), Primitives.Quad(), Primitives.Sphere(), Primitives.Cylinder(), Primitives.RoundedCube(new Vector3(2, 1, 3), 0.3f) })
        {
            var authored = mesh.normals;
            var tris = mesh.GetTrianglesSpan(0);
            var v = mesh.VerticesSpan;
            for (int i = 0; i < tris.Length; i += 3)
            {
                var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
                // The cross product is twice the triangle's area long; slivers have no reliable
                // direction and are skipped.
                if (face.LengthSquared() < 1e-12f) continue;
                var avg = authored[tris[i]] + authored[tris[i + 1]] + authored[tris[i + 2]];
                // Only the sign matters, so the summed normals need no normalising.
                Assert.True(Vector3.Dot(face, avg) > 0, $"{mesh.name}: triangle {i / 3} winds against its normals");
            }
        }
    }

    /// <summary>
    /// Mirroring reverses winding on screen, so it swaps which GL faces go; with culling off the
    /// answer is null in both cases.
    /// </summary>
    [Theory]
    [InlineData(CullMode.Back, false, true)]
    [InlineData(CullMode.Back, true, false)]
    [InlineData(CullMode.Front, false, false)]
    [InlineData(CullMode.Front, true, true)]
    public void Culling_maps_engine_faces_to_GL_faces(CullMode mode, bool mirrored, bool glFront)
    {
        Assert.Equal(glFront, RenderMath.CullGlFrontFaces(mode, mirrored));
        Assert.Null(RenderMath.CullGlFrontFaces(CullMode.Off, mirrored));
    }

    /// <summary>
    /// An odd number of negative factors mirrors: (2, 0.5, -3) has product -3, while (-1, -1, 1)
    /// has 1. Rotation and translation leave that sign alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(2f, 0.5f, -3f, true)]
    public void Negative_scales_mirror_space(float sx, float sy, float sz, bool mirrored)
    {
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3);
        Assert.Equal(mirrored, RenderMath.IsMirrored(m));
    }

    [Fact]
    public void Mirrored_renderers_are_flagged_so_the_backend_flips_culling()
    {
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var normal = MakeRenderer("normal", new Vector3(-1, 0, 0));
        var mirrored = MakeRenderer("mirrored", new Vector3(1, 0, 0));
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        Step();
        Assert.False(backend.Draws.Single(d => d.renderer == normal).matrix.M11 < 0);
        Assert.Contains(backend.Draws, d => d.renderer == mirrored && RenderMath.IsMirrored(d.matrix));
    }

    /// <summary>
    /// Keeps w undivided, so the facing functions receive homogeneous clip coordinates.
    /// </summary>
    private static Vector4 Clip(Vector3 p, Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(p, 1), viewProjection);
}
