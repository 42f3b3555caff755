/*
 * Tests canvases that are placed, drawn and hit through a camera. The first class uses a
 * hand-written pinhole camera whose projection and ray methods are inverses, so a test can project
 * a world point, tap the resulting pixel and expect a hit there. Step must run before vertices or
 * hits are read, as it builds the batches. The second class uses a real Camera and calls Render
 * directly, without Step, counting frames on the shared null backend.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using MRect = Handheld.Engine.Mathematics.Rect;

namespace Handheld.Engine.Tests.UI;

/// <summary>Canvases seen through a camera: a perspective stand-in at the origin looking along +Z.</summary>
public sealed class CameraCanvasTests : UiTest
{
    private sealed class StubCamera : IUiCamera
    {
        private readonly SceneObject obj = new("Camera");
        public float fov = 60f;
        public Transform transform => obj.transform;
        public MRect pixelRect { get; set; } = new(0, 0, ScreenW, ScreenH);
        public float depth { get; set; }
        public bool orthographic => false;
        public float nearClipPlane => 0.3f;
        public float farClipPlane => 1000f;
        public Texture? targetTexture => null;

        /// <summary>
        /// Cotangent of half the field of view; dividing by 360 halves the angle and turns it into
        /// radians. For 60 degrees this is 1 / tan 30° = 1.732.
        /// </summary>
        private float F => 1f / MathF.Tan(fov * MathF.PI / 360f);
        private float Aspect => pixelRect.width / pixelRect.height;

        /// <summary>
        /// Scales by F, divides by the distance along the view, then maps -1..1 to pixels; the
        /// returned z is that distance. It needs a point in front of the camera. With the camera at
        /// the origin, (1, 0.5, 10) on 1080 x 1920 gives nx = 0.308 and ny = 0.087, so about pixel
        /// (706, 1043).
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 p)
        {
            var local = transform.InverseTransformPoint(p);
            float nx = local.X * F / Aspect / local.Z, ny = local.Y * F / local.Z;
            return new Vector3(pixelRect.x + (nx + 1f) * 0.5f * pixelRect.width, pixelRect.y + (ny + 1f) * 0.5f * pixelRect.height, local.Z);
        }

        /// <summary>
        /// Undoes WorldToScreenPoint step by step for a point at distance 1. The two must change
        /// together, or taps on projected points would miss. The direction is not normalised here.
        /// </summary>
        public Ray ScreenPointToRay(Vector3 s)
        {
            float nx = (s.X - pixelRect.x) / pixelRect.width * 2f - 1f, ny = (s.Y - pixelRect.y) / pixelRect.height * 2f - 1f;
            var dir = transform.TransformDirection(new Vector3(nx * Aspect / F, ny / F, 1f));
            return new Ray(transform.position, dir);
        }
    }

    /// <summary>
    /// The taps, and EventSystem.current in the raycast test, need an event system in the scene.
    /// </summary>
    public CameraCanvasTests() => MakeEventSystem();

    [Fact]
    public void A_camera_canvas_covers_the_view_at_its_plane_distance_and_takes_taps_through_the_camera()
    {
        var cam = new StubCamera();
        cam.transform.position = new Vector3(5, 2, -3);
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 50f;
        var button = Rect("Button", canvas.transform, new Vector2(200, 300), new Vector2(100, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Step();

        // The canvas sits on the camera's view axis: z is -3 + 50 = 47, while x and y are the
        // camera's own.
        AssertNear(new Vector3(5, 2, 47), canvas.transform.position, 1e-3f);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        AssertNear(new Vector2(0, 0), Flat(cam.WorldToScreenPoint(corners[0])), 0.05f);
        AssertNear(new Vector2(ScreenW, ScreenH), Flat(cam.WorldToScreenPoint(corners[2])), 0.05f);

        Tap(At(200, 300));
        Assert.Equal(1, clicks);
        // The mirrored spot lies off the button, so the count must stay at 1.
        Tap(At(-200, 300));
        Assert.Equal(1, clicks);

        // Drawn like an overlay inside the camera's pixels: canvas units at scale 1 are pixels.
        var verts = UiSystem.Entries.Single(e => ReferenceEquals(e.canvas, canvas)).batch.vertices.Span.ToArray();
        // The button's left edge is 200 - 50 = 150 right of the centre, pixel 690 of 1080, so clip
        // x is about 0.278.
        AssertNear(2f * (ScreenW / 2f + 150) / ScreenW - 1f, verts.Min(v => v.position.X));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void A_world_space_canvas_projects_through_its_camera_with_depth_and_is_hit_in_the_world()
    {
        var cam = new StubCamera();
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(200, 200);
        // Canvas units become hundredths of a world unit: the sign's 100 units are 1 unit wide,
        // 0.5 to each side of the centre.
        rt.localScale = new Vector3(0.01f);
        rt.position = new Vector3(1, 0.5f, 10);
        var sign = Rect("Sign", rt, Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int clicks = 0;
        sign.onClick.AddListener(() => clicks++);
        Step();

        var verts = UiSystem.Entries.Single(e => ReferenceEquals(e.canvas, canvas)).batch.vertices.Span.ToArray();
        Assert.Equal(4, verts.Length);
        // The top-right corner of the sign sits at world (1.5, 1, 10).
        var expected = cam.WorldToScreenPoint(new Vector3(1.5f, 1f, 10f));
        // Picks the corner before the perspective divide. That works because the canvas faces the
        // camera and its corners share one W.
        var topRight = verts.OrderByDescending(v => v.position.X + v.position.Y).First().position;
        // W holds the view distance, so x, y and z have to be divided by it before they compare
        // with screen positions.
        Assert.Equal(10f, topRight.W, 3);
        AssertNear(2f * expected.X / ScreenW - 1f, topRight.X / topRight.W);
        AssertNear(2f * expected.Y / ScreenH - 1f, topRight.Y / topRight.W);
        Assert.InRange(topRight.Z / topRight.W, -1f, 1f);

        var centre = cam.WorldToScreenPoint(new Vector3(1, 0.5f, 10));
        Tap(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Overlay_hits_come_before_camera_hits_and_cameras_by_depth()
    {
        var near = new StubCamera { depth = 5 };
        var far = new StubCamera { depth = 1 };
        Canvas CameraCanvas(StubCamera c, string name)
        {
            var cv = MakeCanvas(name);
            cv.renderMode = RenderMode.ScreenSpaceCamera;
            cv.worldCamera = c;
            return cv;
        }
        var a = CameraCanvas(far, "Far");
        var b = CameraCanvas(near, "Near");
        // The low sorting order shows that it doesn't push an overlay behind the camera canvases.
        var overlay = MakeCanvas("Overlay", sortingOrder: -10);
        var hits = new List<string>();
        foreach (var cv in new[] { a, b, overlay })
        {
            var btn = Rect("B" + cv.name, cv.transform, Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;
            btn.onClick.AddListener(() => hits.Add(cv.name));
        }
        Step();
        var results = new List<RaycastResult>();
        // Asks for the full hit list, as a tap would show only the front one. The three buttons
        // share the screen centre, so their order comes from canvas kind and camera depth.
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = At(0, 0) }, results);
        Assert.Equal(new[] { "BOverlay", "BNear", "BFar" }, results.Select(r => r.sceneObject!.name).ToArray());
    }
}

/// <summary>A camera rendered on request draws the canvases it renders, into its target.</summary>
public sealed class CameraRenderCanvasTests : UiTest
{
    [Fact]
    public void A_one_off_camera_render_draws_only_its_own_canvases()
    {
        var target = new RenderTexture(300, 200, 0);
        var cam = new SceneObject("Composition", typeof(Camera)).GetComponent<Camera>()!;
        // Keeps the camera out of regular frames, so that the explicit Render calls are what
        // draws.
        cam.enabled = false;
        cam.targetTexture = target;
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        Rect("Card", canvas.transform, new Vector2(150, 100), new Vector2(100, 100), typeof(Image));
        var other = MakeCanvas(); // an overlay canvas: the frame's, not the camera's
        Rect("Other", other.transform, new Vector2(10, 10), new Vector2(10, 10), typeof(Image));
        var backend = NullUiBackend.Instance;

        // The backend instance is shared and its counter may not start at 0, so the test compares
        // differences.
        int before = backend.framesRendered;
        cam.Render();
        Assert.Equal(before + 1, backend.framesRendered);
        // No Step has run, so Render itself must have fitted the canvas to the 300 x 200 target.
        Assert.Equal(new Vector2(300, 200), canvas.rectTransform.rect.size); // fitted to the camera's target

        // Without an active canvas of its own, a camera render draws no interface.
        canvas.enabled = false;
        before = backend.framesRendered;
        cam.Render();
        Assert.Equal(before, backend.framesRendered);
    }
}
