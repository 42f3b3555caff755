using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Draws the renderers on its culling-mask layers, in depth order with the other cameras, into its target
/// texture or its viewport rectangle of the screen.
/// <para>Screen and viewport points have their origin at the bottom-left; screen points are in pixels of the
/// camera's target, viewport points in 0..1 of its rectangle; z is the distance along the camera's forward.</para>
/// <para><see cref="worldToCameraMatrix"/> and <see cref="projectionMatrix"/> follow the GL conventions
/// (camera space looks down -Z, clip depth -1..1) in System.Numerics row-vector form: clip = p * view * projection.</para>
/// </summary>
public sealed class Camera : Behaviour, UI.IUiCamera
{
    public const string MainCameraTag = "MainCamera";

    private bool ortho;
    private float fov = 60f;
    private float orthoSize = 5f;
    private float near = 0.3f;
    private float far = 1000f;
    private float depthValue;
    private Rect viewport = new(0, 0, 1, 1);

    /// <summary>Layers drawn, one bit per layer (all by default).</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.62f, 0.8f, 0.95f, 1f);
    public RenderTexture? targetTexture;

    Texture? UI.IUiCamera.targetTexture => targetTexture is { } t && t.IsAlive ? t : null;
    public int targetDisplay;
    public bool allowHDR;
    public bool allowMSAA = true;
    public bool useOcclusionCulling = true;

    /// <summary>Full-screen materials drawn in order from the camera's image to its destination (pass 0 each).</summary>
    public List<Material> postMaterials = new();

    [NonSerialized] private float aspectOverride = -1f;
    [NonSerialized] private Matrix4x4? customProjection;
    [NonSerialized] private Matrix4x4? customView;
    [NonSerialized] internal int registryIndex = -1;
    [NonSerialized] internal readonly List<ImageEffect> effects = new();

    // The view-projection of the last look and what it was built from.
    [NonSerialized] private int settingsVersion;
    [NonSerialized] private bool vpValid;
    [NonSerialized] private int vpTransformVersion, vpSettingsVersion, vpTargetWidth, vpTargetHeight;
    [NonSerialized] private Matrix4x4 vpMatrix;

    internal override void OnAttached()
    {
        base.OnAttached();
        RenderSystem.Register(this);
    }

    internal override void OnObjectDestroyed() => RenderSystem.Unregister(this);

    // ---- projection settings ----

    public bool orthographic
    {
        get => ortho;
        set { ortho = value; settingsVersion++; }
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView
    {
        get => fov;
        set { fov = Math.Clamp(value, 1e-5f, 179f); settingsVersion++; }
    }

    /// <summary>Half the vertical size of the view in world units (orthographic).</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set { orthoSize = value; settingsVersion++; }
    }

    public float nearClipPlane
    {
        get => near;
        set { near = value; settingsVersion++; }
    }

    public float farClipPlane
    {
        get => far;
        set { far = value; settingsVersion++; }
    }

    /// <summary>Render order: lower depth draws first.</summary>
    public float depth
    {
        get => depthValue;
        set => depthValue = value;
    }

    /// <summary>The viewport rectangle, normalized to the target (0..1, origin bottom-left).</summary>
    public Rect rect
    {
        get => viewport;
        set { viewport = value; settingsVersion++; }
    }

    /// <summary>The viewport in pixels of the target texture (or the screen).</summary>
    public Rect pixelRect
    {
        get
        {
            var p = PixelViewport;
            return new Rect(p.x, p.y, p.width, p.height);
        }
        set
        {
            GetTargetSize(out int tw, out int th);
            viewport = new Rect(value.x / tw, value.y / th, value.width / tw, value.height / th);
            settingsVersion++;
        }
    }

    public int pixelWidth => PixelViewport.width;
    public int pixelHeight => PixelViewport.height;

    /// <summary>Width over height; follows the viewport unless set (then fixed until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var p = PixelViewport;
            return p.height > 0 && p.width > 0 ? (float)p.width / p.height : 1f;
        }
        set { aspectOverride = value > 0f && float.IsFinite(value) ? value : -1f; settingsVersion++; }
    }

    public void ResetAspect() { aspectOverride = -1f; settingsVersion++; }

    internal void GetTargetSize(out int width, out int height)
    {
        if (targetTexture is { } t && t.IsAlive) { width = t.width; height = t.height; }
        else { width = Math.Max(1, RenderSystem.ScreenWidth); height = Math.Max(1, RenderSystem.ScreenHeight); }
    }

    /// <summary>The viewport in whole pixels, clamped to the target.</summary>
    internal PixelRect PixelViewport
    {
        get
        {
            GetTargetSize(out int tw, out int th);
            float x0 = Math.Clamp(viewport.x, 0f, 1f), y0 = Math.Clamp(viewport.y, 0f, 1f);
            float x1 = Math.Clamp(viewport.x + viewport.width, 0f, 1f), y1 = Math.Clamp(viewport.y + viewport.height, 0f, 1f);
            int px0 = (int)MathF.Round(x0 * tw), py0 = (int)MathF.Round(y0 * th);
            int px1 = (int)MathF.Round(x1 * tw), py1 = (int)MathF.Round(y1 * th);
            return new PixelRect(px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
        }
    }

    // ---- matrices ----

    /// <summary>World to camera space (GL convention: -Z forward). Settable; <see cref="ResetWorldToCameraMatrix"/> goes back to the transform.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => customView ?? RenderMath.ViewMatrix(transform.position, transform.rotation);
        set { customView = value; settingsVersion++; }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Camera to clip space (GL: depth -1..1). Settable; <see cref="ResetProjectionMatrix"/> goes back to the settings.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? (ortho
            ? RenderMath.Orthographic(orthoSize * aspect, orthoSize, near, far)
            : RenderMath.Perspective(fov, aspect, near, far));
        set { customProjection = value; settingsVersion++; }
    }

    public void ResetProjectionMatrix() { customProjection = null; settingsVersion++; }
    public void ResetWorldToCameraMatrix() { customView = null; settingsVersion++; }

    /// <summary>World to clip. Kept until the transform, a setting or the target's size changes.</summary>
    public Matrix4x4 viewProjectionMatrix
    {
        get
        {
            GetTargetSize(out int tw, out int th);
            int tv = transform.version;
            if (!vpValid || vpTransformVersion != tv || vpSettingsVersion != settingsVersion || vpTargetWidth != tw || vpTargetHeight != th)
            {
                vpMatrix = worldToCameraMatrix * projectionMatrix;
                vpValid = true;
                vpTransformVersion = tv;
                vpSettingsVersion = settingsVersion;
                vpTargetWidth = tw;
                vpTargetHeight = th;
                matrixVersion++;
            }
            return vpMatrix;
        }
    }

    /// <summary>Bumped whenever <see cref="viewProjectionMatrix"/> was computed anew (read it first).</summary>
    internal int matrixVersion;

    private void Basis(out Vector3 position, out Vector3 forward)
    {
        if (customView is null)
        {
            position = transform.position;
            forward = transform.forward;
            return;
        }
        var c2w = cameraToWorldMatrix;
        position = c2w.Translation;
        forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, c2w));
    }

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        Basis(out var pos, out var fwd);
        float z = Vector3.Dot(world - pos, fwd);
        if (MathF.Abs(clip.W) < 1e-20f) return new Vector3(0.5f, 0.5f, z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        ViewportLine(viewportPoint.X, viewportPoint.Y, out var pNear, out var pFar);
        Basis(out var pos, out var fwd);
        float dn = Vector3.Dot(pNear - pos, fwd), df = Vector3.Dot(pFar - pos, fwd);
        float t = MathF.Abs(df - dn) < 1e-20f ? 0f : (viewportPoint.Z - dn) / (df - dn);
        return pNear + (pFar - pNear) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var p = PixelViewport;
        return new Vector3(p.x + v.X * p.width, p.y + v.Y * p.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var p = PixelViewport;
        return new Vector3(p.width > 0 ? (s.X - p.x) / p.width : 0f, p.height > 0 ? (s.Y - p.y) / p.height : 0f, s.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        ViewportLine(viewportPoint.X, viewportPoint.Y, out var pNear, out var pFar);
        return new Ray(pNear, pFar - pNear);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    private void ViewportLine(float vx, float vy, out Vector3 pNear, out Vector3 pFar)
    {
        Matrix4x4.Invert(viewProjectionMatrix, out var inv);
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        pNear = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        pFar = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverseViewProjection)
    {
        var p = Vector4.Transform(ndc, inverseViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    // ---- rendering ----

    /// <summary>Renders this camera once now, into its target (or the screen), enabled or not. The active render target is kept.</summary>
    public void Render() => RenderSystem.RenderOneOff(this);

    /// <summary>Copies every setting of another camera (not its object or transform).</summary>
    public void CopyFrom(Camera other)
    {
        ortho = other.ortho; fov = other.fov; orthoSize = other.orthoSize; near = other.near; far = other.far;
        depthValue = other.depthValue; viewport = other.viewport; cullingMask = other.cullingMask;
        clearFlags = other.clearFlags; backgroundColor = other.backgroundColor; targetTexture = other.targetTexture;
        targetDisplay = other.targetDisplay; allowHDR = other.allowHDR; allowMSAA = other.allowMSAA;
        useOcclusionCulling = other.useOcclusionCulling; aspectOverride = other.aspectOverride;
        customProjection = other.customProjection; customView = other.customView;
        settingsVersion++;
    }

    /// <summary>Called for each camera before it renders, and after.</summary>
    public static event Action<Camera>? onPreRender;
    public static event Action<Camera>? onPostRender;

    internal static void RaisePreRender(Camera c) => onPreRender?.Invoke(c);
    internal static void RaisePostRender(Camera c) => onPostRender?.Invoke(c);

    /// <summary>The camera being rendered right now, or null.</summary>
    public static Camera? current { get; internal set; }

    // ---- lookup ----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderSystem.cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isActiveAndEnabled && c.sceneObject.CompareTag(MainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera in the scene.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var r = new List<Camera>();
            foreach (var c in RenderSystem.cameras) if (c.isActiveAndEnabled) r.Add(c);
            return r.ToArray();
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in RenderSystem.cameras) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        int n = 0;
        foreach (var c in RenderSystem.cameras)
            if (c.isActiveAndEnabled && n < into.Length) into[n++] = c;
        return n;
    }
}
