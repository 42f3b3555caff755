/*
 * Checks that a camera reuses its view-projection matrix while nothing it depends on changes, and
 * makes a new one as soon as something does. The theory reads the matrix and its version, applies
 * the single change named by the case, then compares the new value with a product worked out on
 * the spot. The second test replaces both matrices by hand and resets them. Cameras and the fake
 * backend come from RenderingTest.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

/// <summary>The camera keeps its view-projection until something it is made from changes.</summary>
public sealed class CameraMatrixCacheTests : RenderingTest
{
    /// <summary>
    /// Multiplies view by projection, in that order because System.Numerics transforms row vectors,
    /// so the view acts first. Works as the yardstick for the cached matrix.
    /// </summary>
    private static Matrix4x4 Fresh(Camera cam) => cam.worldToCameraMatrix * cam.projectionMatrix;

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("parent moved")]
    [InlineData("field of view")]
    [InlineData("clip planes")]
    [InlineData("orthographic")]
    [InlineData("viewport")]
    [InlineData("aspect")]
    [InlineData("screen resized")]
    [InlineData("custom projection")]
    [InlineData("custom view")]
    [InlineData("copied settings")]
    public void Every_change_of_what_the_matrix_is_made_from_gives_a_new_one(string change)
    {
        var rig = new SceneObject("Rig");
        var cam = MakeCamera("cam", new Vector3(1, 2, -8), Vector3.Zero);
        cam.transform.SetParent(rig.transform, true);
        var before = cam.viewProjectionMatrix;
        int version = cam.matrixVersion;
        // A second read with nothing changed must give the same value and leave the version alone;
        // otherwise the version check at the end would prove nothing about the change.
        Assert.Equal(before, cam.viewProjectionMatrix);
        Assert.Equal(version, cam.matrixVersion);

        // Made for the copied settings case, with a field of view of 30 so that its projection
        // differs from that of the camera under test.
        var other = MakeCamera("other", Vector3.Zero, Vector3.UnitZ);
        other.fieldOfView = 30f;
        switch (change)
        {
            case "moved": cam.transform.position += new Vector3(0.5f, 0, 0); break;
            case "turned": cam.transform.Rotate(Vector3.UnitY, 10f, Space.World); break;
            case "parent moved": rig.transform.position = new Vector3(0, 0, 3); break;
            case "field of view": cam.fieldOfView = 40f; break;
            case "clip planes": cam.nearClipPlane = 1f; break;
            case "orthographic": cam.orthographic = true; break;
            case "viewport": cam.rect = new Rect(0, 0, 0.5f, 1f); break;
            case "aspect": cam.aspect = 2f; break;
            // Nothing on the camera is touched here, so the camera has to notice the new screen
            // width by itself when the matrix is next read.
            case "screen resized": backend.screenWidth = 1080; break;
            case "custom projection": cam.projectionMatrix = RenderMath.Perspective(20f, 1f, 0.1f, 50f); break;
            case "custom view": cam.worldToCameraMatrix = RenderMath.ViewMatrix(new Vector3(0, 9, 0), Quaternion.Identity); break;
            case "copied settings": cam.CopyFrom(other); break;
        }
        var after = cam.viewProjectionMatrix;
        Assert.NotEqual(before, after);
        // Being different is not enough: the new matrix must also match the present view and
        // projection, which catches a rebuild from half-updated inputs.
        Assert.Equal(Fresh(cam), after);
        Assert.NotEqual(version, cam.matrixVersion);
    }

    [Fact]
    public void Going_back_to_the_settings_and_the_transform_drops_the_custom_matrices()
    {
        var cam = MakeCamera("cam", new Vector3(0, 1, -5), Vector3.Zero);
        var plain = cam.viewProjectionMatrix;
        cam.projectionMatrix = RenderMath.Perspective(20f, 1f, 0.1f, 50f);
        cam.worldToCameraMatrix = Matrix4x4.Identity;
        Assert.NotEqual(plain, cam.viewProjectionMatrix);
        // Both overrides have to be lifted before the matrix can equal the first one, since either
        // alone would still change the product.
        cam.ResetProjectionMatrix();
        cam.ResetWorldToCameraMatrix();
        Assert.Equal(plain, cam.viewProjectionMatrix);
    }
}
