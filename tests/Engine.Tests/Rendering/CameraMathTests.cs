/*
 * Checks the camera's conversions between world, viewport and screen space, its rays, its matrices
 * and how cameras are looked up. Tests place a camera by position and look-at point, change its
 * lens or target, and compare results with values worked out by hand for a 540 by 1170 screen.
 * Near absorbs rounding in point comparisons, and Hit turns a ray into a ground point so that it
 * can be compared with a world position.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

public sealed class CameraMathTests : RenderingTest
{
    /// <summary>
    /// Compares the distance between the points, so the tolerance is in the unit of the space
    /// tested: world units, viewport fractions or pixels.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 1f, 2f, 3f)]
    [InlineData(false, -4f, 0.5f, 8f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 1f, 2f, 3f)]
    [InlineData(true, -3f, -1f, 12f)]
    public void World_to_screen_and_back_returns_the_point(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        cam.orthographic = ortho;
        cam.orthographicSize = 6f;
        // An offset, partial viewport makes the round trip fail if the offset or scale is applied
        // in one direction only.
        cam.rect = new Rect(0.1f, 0.2f, 0.7f, 0.6f);
        var p = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        Near(p, cam.ScreenToWorldPoint(screen));
        var viewport = cam.WorldToViewportPoint(p);
        Near(p, cam.ViewportToWorldPoint(viewport));
        Near(screen, cam.ViewportToScreenPoint(viewport));
        // z is the distance along the camera's forward.
        Assert.Equal(Vector3.Dot(p - cam.transform.position, cam.transform.forward), screen.Z, 3);
    }

    [Fact]
    public void Screen_points_follow_the_left_handed_convention_with_the_origin_bottom_left()
    {
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.UnitZ);
        cam.fieldOfView = 90f;
        float aspect = 540f / 1170f;
        Assert.Equal(aspect, cam.aspect, 5);
        // The centre of a 540 by 1170 screen is (270, 585), and a point straight ahead lands there
        // at its own distance, 10.
        Near(new Vector3(270, 585, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // tan(45) = 1: a point 10 up at distance 10 sits on the top edge; 10 * aspect right on the right edge.
        Near(new Vector3(270, 1170, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)), 0.05f);
        Near(new Vector3(540, 585, 10), cam.WorldToScreenPoint(new Vector3(10 * aspect, 0, 10)), 0.05f);
        // Left and down by the full half extents gives pixel (0, 0), which fixes the origin at the
        // bottom left.
        Near(new Vector3(0, 0, 10), cam.WorldToScreenPoint(new Vector3(-10 * aspect, -10, 10)), 0.05f);
    }

    [Fact]
    public void A_ray_through_the_centre_pixel_hits_the_point_the_camera_looks_at()
    {
        var cam = MakeCamera("cam", new Vector3(0, 10, -10), Vector3.Zero);
        var ray = cam.ScreenPointToRay(new Vector3(270, 585, 0));
        Near(Vector3.Zero, Hit(ray, 0f));
        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void A_ray_through_an_off_centre_pixel_of_a_top_down_orthographic_camera_hits_the_matching_ground_point()
    {
        var so = new SceneObject("top", typeof(Camera));
        so.transform.position = new Vector3(2, 20, 3);
        so.transform.rotation = Rotation.Euler(90, 0, 0); // looking down, screen up = +Z
        var cam = so.GetComponent<Camera>()!;
        cam.orthographic = true;
        cam.orthographicSize = 5f; // 10 units over 1170 pixels, square pixels
        // One unit covers 117 pixels, so this pixel lies 54 / 117, about 0.46, to the right of the
        // centre and exactly 1 up, which is +Z on the ground.
        var ray = cam.ScreenPointToRay(new Vector3(270 + 54, 585 + 117, 0));
        // Orthographic rays run parallel to the view direction; the pixel moves only the origin,
        // not the direction.
        Near(new Vector3(0, -1, 0), ray.direction);
        Near(new Vector3(2 + 54 * 10f / 1170, 0, 3 + 117 * 10f / 1170), Hit(ray, 0f));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void Orthographic_size_is_half_the_visible_height(float size)
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = size;
        // The top middle of the viewport lies exactly the orthographic size above the centre, so
        // the full height is twice that. The right edge below is the same length times the aspect.
        Near(new Vector3(0, size, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f)));
        Near(new Vector3(size * cam.aspect, 0, 0), cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f)));
        Near(new Vector3(0.5f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(0, size, 0)));
    }

    [Fact]
    public void Viewport_rect_and_target_texture_decide_pixel_rect_and_aspect()
    {
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.UnitZ);
        cam.rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        // The fractions scale the screen size: 0.25 * 540 = 135 and 0.5 * 1170 = 585 for the
        // corner, 270 by 585 for the size.
        Assert.Equal(new Rect(135, 585, 270, 585), cam.pixelRect);
        Assert.Equal(270f / 585f, cam.aspect, 5);
        Near(new Vector3(135 + 135, 585 + 292.5f, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)));

        cam.rect = new Rect(0, 0, 1, 1);
        // A target texture replaces the screen as the source of the pixel size, and the derived
        // aspect follows it.
        cam.targetTexture = new RenderTexture(256, 208);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(208, cam.pixelHeight);
        Assert.Equal(256f / 208f, cam.aspect, 5);
        // An assigned aspect wins over the derived one until ResetAspect returns to the target's
        // proportions.
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(256f / 208f, cam.aspect, 5);
    }

    [Fact]
    public void Cameras_without_a_target_follow_the_screen_size_the_host_reports()
    {
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.UnitZ);
        // The camera exists before the size changes, so it has to read the screen size when asked
        // instead of keeping the one it was created with.
        Handheld.Engine.Hosting.Screen.SetSize(1080, 2340);
        Assert.Equal(1080, cam.pixelWidth);
        Assert.Equal(2340, cam.pixelHeight);
        Near(new Vector3(540, 1170, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Matrices_follow_GL_conventions_minus_z_forward_and_depth_from_minus_one_to_one(bool ortho)
    {
        var cam = MakeCamera("cam", new Vector3(3, 1, -2), new Vector3(3, 1, 10));
        cam.orthographic = ortho;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        // The point is 5 in front of the camera, and view space looks along -z, so its z comes out
        // as -5.
        var inFront = Vector3.Transform(new Vector3(3, 1, 3), cam.worldToCameraMatrix);
        Assert.Equal(-5f, inFront.Z, 4);
        foreach (var (distance, ndc) in new[] { (0.5f, -1f), (50f, 1f) })
        {
            // Vectors are multiplied from the left as rows, so the view part applies before the
            // projection. Dividing by W is needed for perspective and harmless for orthographic,
            // where W is 1.
            var clip = Vector4.Transform(new Vector4(3, 1, -2 + distance, 1), cam.viewProjectionMatrix);
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
        // The projection must come back unchanged, since it already has the depth range used for
        // drawing.
        Assert.Equal(cam.projectionMatrix, GL.GetGPUProjectionMatrix(cam.projectionMatrix, true));
    }

    [Fact]
    public void The_camera_serves_the_interface_as_its_event_and_world_camera()
    {
        var cam = MakeCamera("cam", new Vector3(0, 3, -8), Vector3.Zero);
        Handheld.Engine.UI.IUiCamera ui = cam;
        var p = new Vector3(1, 2, 3);
        var screen = cam.WorldToScreenPoint(p);
        Assert.Equal(new Vector2(screen.X, screen.Y), Handheld.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, p));
        Assert.Null(ui.targetTexture);
        // The interface view must follow the camera: the texture set here shows through it, and so
        // does the pixel rectangle.
        cam.targetTexture = new RenderTexture(64, 32);
        Assert.Same(cam.targetTexture, ui.targetTexture);
        Assert.Equal(new Rect(0, 0, 64, 32), ui.pixelRect);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var other = MakeCamera("other", Vector3.Zero, Vector3.UnitZ);
        var main = MakeCamera("main", Vector3.Zero, Vector3.UnitZ);
        // An enabled camera is not enough; without the tag the lookup gives null.
        Assert.Null(Camera.main);
        main.sceneObject.tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.main);
        // Disabling takes the camera out of both the main lookup and the list, although its tag
        // remains.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([other], Camera.allCameras);
        Assert.Equal(1, Camera.allCamerasCount);
    }

    /// <summary>
    /// Finds where the ray crosses the horizontal plane at groundY by solving origin.Y + t *
    /// direction.Y = groundY. The ray must not be horizontal, as that divides by zero. From height
    /// 20 straight down, t is 20; a ray pointing away from the plane gives a negative t.
    /// </summary>
    private static Vector3 Hit(Ray ray, float groundY)
    {
        float t = (groundY - ray.origin.Y) / ray.direction.Y;
        return ray.GetPoint(t);
    }
}
