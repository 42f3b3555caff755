/*
 * Films a copy of a skin model and shows the result in this object's raw image. Show builds the
 * studio on first use, replaces the model, works out its centre and the camera size, and draws a
 * frame at once. From then on LateUpdate turns the model and renders by hand, while the drag
 * handlers merely change yaw and the dragging flag. The studio is a separate root object, so
 * enabling, disabling and destroying this component must be passed on to it.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The skin shop's turning console: one skin's model in a private studio far from the world, drawn on its own
/// layer by a camera that renders once a frame into the raw image on this object. Dragging spins it.
/// </summary>
public class ConsoleSkinPreview : OVBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float InitialYaw = -12f;
    public const float Pitch = -8f;
    /// <summary>
    /// Degrees per second: a full turn takes 20 seconds.
    /// </summary>
    public const float IdleSpin = 18f;
    /// <summary>
    /// Degrees per unit of pointer movement: a drag of 50 to the right turns the model by -20
    /// degrees.
    /// </summary>
    public const float DragSpin = -0.4f;
    public const int Layer = 31;
    public const int TextureWidth = 768, TextureHeight = 512;
    public const float Aspect = 1.5f;
    public const float MinimumSize = 0.88f;
    public static readonly Vector3 StudioPosition = new(9000f, 9000f, 9000f);

    [NonSerialized] public Camera? camera3D;
    [NonSerialized] public SceneObject? stage;
    [NonSerialized] public SceneObject? model;
    [NonSerialized] public RenderTexture? texture;
    [NonSerialized] public float yaw = InitialYaw;
    [NonSerialized] public bool dragging;
    /// <summary>
    /// In the model's own space: the point PoseModel holds still while the model turns.
    /// </summary>
    [NonSerialized] public Vector3 modelCenter;

    public Transform? Model => model ? model!.transform : null;

    public void Show(SceneObject? template, bool isVertical)
    {
        if (!template) return;
        if (!stage) BuildStudio(isVertical);
        if (model)
        {
            model!.SetActive(false);
            Destroy(model);
        }
        model = Instantiate(template!, stage!.transform, false);
        model.SetActive(true);
        model.transform.localPosition = Vector3.Zero;
        // The camera and the light are masked to this layer, so a child left on another layer
        // would not be drawn.
        SetLayer(model.transform, Layer);
        // Measured before PoseModel turns the model, so the box reflects the template's own
        // rotation.
        var bounds = GetModelBounds(model, isVertical);
        float size;
        if (isVertical)
        {
            modelCenter = model.transform.InverseTransformPoint(bounds.center);
            size = VerticalPreviewSize(bounds, camera3D!.aspect);
        }
        else
        {
            modelCenter = Vector3.Zero;
            var e = bounds.extents;
            // The root is the farthest the box reaches sideways during a turn, and dividing by the
            // aspect turns that width into a height. Extents (1.2, 0.3, 0.5) reach 1.3, so at
            // aspect 1.5 the size is 1.14 * 1.3 / 1.5 = 0.988, above the 0.88 minimum.
            size = MathF.Max(MinimumSize, MathF.Max(1.14f * e.Y, 1.14f * MathF.Sqrt(e.X * e.X + e.Z * e.Z) / camera3D!.aspect));
        }
        camera3D.orthographicSize = size;
        yaw = InitialYaw;
        PoseModel(model.transform, modelCenter, yaw);
        // While this object is inactive the stage stays off and nothing is drawn; OnEnable turns
        // it on and LateUpdate resumes rendering.
        bool live = isActiveAndEnabled;
        stage.SetActive(live);
        if (live) camera3D.Render();
    }

    private void BuildStudio(bool antialias)
    {
        stage = new SceneObject("Console preview studio") { layer = Layer };
        stage.transform.position = StudioPosition;
        var cameraObject = new SceneObject("Console preview camera", stage.transform, typeof(Camera)) { layer = Layer };
        cameraObject.transform.localPosition = new Vector3(0f, 0.15f, -5f);
        cameraObject.transform.LookAt(stage.transform.position);
        var cam = cameraObject.GetComponent<Camera>()!;
        cam.orthographic = true;
        cam.orthographicSize = MinimumSize;
        cam.aspect = Aspect;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.cullingMask = 1 << Layer;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 12f;
        // Disabled so that it draws just when Render is called, not on its own as well.
        cam.enabled = false;
        camera3D = cam;
        var lightObject = new SceneObject("Preview light", stage.transform, typeof(Light)) { layer = Layer };
        lightObject.transform.localRotation = Rotation.Euler(30f, -35f, 0f);
        var light = lightObject.GetComponent<Light>()!;
        light.type = LightType.Directional;
        light.intensity = 0.8f;
        light.cullingMask = 1 << Layer;
        texture = CreateRenderTexture(TextureWidth, TextureHeight, antialias);
        texture.Create();
        cam.targetTexture = texture;
        var image = GetComponent<RawImage>();
        if (image) image!.texture = texture;
    }

    public static RenderTexture CreateRenderTexture(int width, int height, bool antialias)
    {
        var rt = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { name = "Console preview" };
        // With the quality setting at 2 this asks for 2 samples; a setting of 0 imposes no cap, so
        // 4 are asked for.
        if (antialias) rt.antiAliasing = SupportedSamples(4);
        return rt;
    }

    // The device may support fewer samples than asked for; none below one.
    private static int SupportedSamples(int wanted) => Math.Max(1, Math.Min(wanted, QualitySettings.antiAliasing > 0 ? QualitySettings.antiAliasing : wanted));

    /// <summary>The world box the preview frames: every enabled renderer of the model (vertical ones without their second button).</summary>
    public static Bounds GetModelBounds(SceneObject model, bool isVertical)
    {
        // This changes the model as well as measuring it: direct children named "Button2" are
        // deactivated and stay hidden in the preview. The search below skips inactive objects, so
        // they do not widen the box.
        if (isVertical)
        {
            var t = model.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).name == "Button2") t.GetChild(i).sceneObject.SetActive(false);
        }
        var box = new Bounds(model.transform.position, Vector3.Zero);
        bool first = true;
        foreach (var r in model.GetComponentsInChildren<Renderer>(false))
        {
            if (!r.enabled) continue;
            // The first renderer replaces the starting box, which would otherwise stretch the
            // result to the model's pivot. With no enabled renderer, the zero-sized box at that
            // pivot is returned.
            if (first) box = r.bounds;
            else box.Encapsulate(r.bounds);
            first = false;
        }
        return box;
    }

    /// <summary>
    /// Part of the turning radius is added to the height because a pitched model's depth shows
    /// vertically. Extents (0.3, 0.5, 0.4) give r = 0.5; at aspect 1.5, 0.59 beats 0.333 and the
    /// size is 1.08 * 0.59, about 0.637.
    /// </summary>
    public static float VerticalPreviewSize(Bounds bounds, float aspect)
    {
        var e = bounds.extents;
        float r = MathF.Sqrt(e.X * e.X + e.Z * e.Z);
        return 1.08f * MathF.Max(0.18f * r + e.Y, r / aspect);
    }

    public static void PoseModel(Transform model, Vector3 center, float yaw)
    {
        var rotation = Rotation.Euler(Pitch, yaw, 0f);
        model.localRotation = rotation;
        // Moving by the negated, rotated centre brings that point to the parent's origin at unit
        // scale, so the model spins about it rather than its pivot.
        model.localPosition = -Vector3.Transform(center, rotation);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public void OnBeginDrag(PointerEventData eventData) => dragging = true;

    public void OnDrag(PointerEventData eventData) => yaw += DragSpin * eventData.delta.X;

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public override void LateUpdate()
    {
        if (!model || !camera3D) return;
        // Unscaled time keeps the idle spin going when the game's time scale is 0.
        if (!dragging) yaw += IdleSpin * Time.unscaledDeltaTime;
        PoseModel(model!.transform, modelCenter, yaw);
        camera3D!.Render();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (stage) stage!.SetActive(true);
    }

    public override void OnDisable()
    {
        // The drag may be cut off by the disabling; a flag left set would stop the idle spin on
        // return.
        dragging = false;
        if (stage) stage!.SetActive(false);
        base.OnDisable();
    }

    public override void OnDestroy()
    {
        // Takes the camera, the light and the model with it, as they are children of the stage.
        if (stage) Destroy(stage);
        if (texture is not null)
        {
            // Frees the graphics memory before the texture object itself is destroyed.
            texture.Release();
            Destroy(texture);
        }
        base.OnDestroy();
    }
}
