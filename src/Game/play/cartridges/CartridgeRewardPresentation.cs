/*
 * Runs a reward view from Show to Clear. ShowObtained instantiates the view, binds its texts and
 * calls Show, which detaches the studio, points its camera at a new render texture, clones the
 * cartridge under hero and starts CaptureWorld. LateUpdate poses the model, sparkles and halo from
 * unscaled time, so they keep moving once CaptureWorld has frozen the game. Clear undoes all this
 * from the Continue button, OnDisable or OnDestroyNotQuitting, so its steps accept things that
 * were never made or are already gone.
 */
using System.Collections;
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The cartridge reward: the real cartridge model, rendered in an off-world studio into a picture that floats,
/// sways and glows over a celebration, above a blurred snapshot of the neighbourhood. About a second after it
/// opens the world stops (game time frozen, world cameras off) until the view is cleared; clearing, disabling or
/// destroying the view always starts the world again.
/// </summary>
public class CartridgeRewardPresentation : OVBehaviour
{
    public const string ViewPath = "GameUI/Views/CartridgeReward";
    public const string CartridgeTextureName = "Reward cartridge";
    public const string WorldTextureName = "Reward park (blurred snapshot)";
    public const string DisplayCameraName = "Reward display camera";
    /// <summary>
    /// Longer than the default entranceDuration of 0.8 s, so with the defaults the entrance has
    /// ended before the snapshot is taken.
    /// </summary>
    public const float CaptureDelay = 1.05f;
    public static readonly Vector3 StudioPosition = new(0f, -3000f, 0f);

    public RawImage? cartridgeImage;
    public RawImage? worldImage;
    public Camera? studioCamera;
    public Transform? studio;
    public Transform? hero;
    public Image? halo;
    public CartridgeRewardCelebration? celebration;
    public float entranceDuration = 0.8f;
    public float celebrationFloatHeight = 0.045f;
    public float celebrationTurnAngle = 13f;
    public float glowOpacity = 0.85f;
    public RectTransform[] sparkles = [];
    public Shader? satinShader;
    public Vector3 restAngle = new(7f, -16f, -9f);
    public float revealDuration = 0.48f;
    public float floatHeight = 0.025f;
    public float turnAngle = 6f;
    public float floatSpeed = 1.35f;
    public float imageHeight = 1.2f;
    public string revealSound = "8bit_Item";
    public float soundVolume = 0.5f;

    [NonSerialized] public readonly List<Material> materials = new();
    [NonSerialized] public RenderTexture? cartridgeTexture;
    [NonSerialized] public RenderTexture? worldTexture;
    [NonSerialized] public Camera? displayCamera;
    /// <summary>
    /// Holds just the cameras CaptureWorld itself switched off, so RestoreWorld does not turn on
    /// one that was already off.
    /// </summary>
    [NonSerialized] public readonly List<Camera> frozenCameras = new();
    /// <summary>
    /// Borrowed from worldImage, not owned: CaptureWorld takes it for the blit and Clear hands it
    /// back, so it must not be destroyed with the entries in materials.
    /// </summary>
    [NonSerialized] public Material? backdropMaterial;
    [NonSerialized] public float previousTimeScale = 1f;
    [NonSerialized] public bool worldFrozen;
    [NonSerialized] public SceneObject? cartridge;
    [NonSerialized] public float started;
    [NonSerialized] public bool shown;
    [NonSerialized] private Routine? capture;
    /// <summary>
    /// The studio's parent before Show detached it; Clear uses it to tell whether the studio was
    /// moved.
    /// </summary>
    [NonSerialized] private Transform? studioHome;

    /// <summary>The cartridge model instance.</summary>
    public SceneObject? Cartridge => cartridge;

    /// <summary>Shows the cartridge template with the main camera's world behind it.</summary>
    public virtual void Show(SceneObject? template) => Show(template, CAM ? CAM.ovCamera : null);

    /// <summary>
    /// The render size of the cartridge picture for an image of <paramref name="size"/> on a canvas of
    /// <paramref name="scaleFactor"/>: height in [512, 1024], width to the image's shape in [256, 1536].
    /// </summary>
    public static (int width, int height) RenderSize(Vector2 size, float scaleFactor)
    {
        // A zero or negative height becomes 1, as it is a divisor below. Width follows the clamped
        // height: 400 x 500 at scale 3 wants 1500, gets 1024, and the width becomes 819.
        float h = size.Y > 0f ? size.Y : 1f;
        int height = Math.Clamp((int)Math.Round(h * scaleFactor, MidpointRounding.ToEven), 512, 1024);
        int width = Math.Clamp((int)Math.Round(size.X * height / h, MidpointRounding.ToEven), 256, 1536);
        return (width, height);
    }

    /// <summary>Shows <paramref name="template"/>; <paramref name="world"/> is the camera the snapshot is taken from. Nothing while shown.</summary>
    public virtual void Show(SceneObject? template, Camera? world)
    {
        // A second run would overwrite the texture and cartridge references and leave the first
        // ones unfreed; Clear lowers the flag again.
        if (shown) return;
        shown = true;
        started = Time.unscaledTime;
        if (studio)
        {
            studioHome = studio!.parent;
            // At the scene root the studio no longer inherits the view's position and scale. It
            // also no longer dies with the view, which is why Clear destroys it.
            studio.SetParent(null, worldPositionStays: false);
            studio.position = StudioPosition;
            studio.localScale = Vector3.One;
        }
        foreach (var viewport in GetComponentsInChildren<CasualViewport>(true)) viewport.Refresh();
        // Layout has to be current before the image's rect is measured below, since that size
        // decides the texture's resolution.
        Canvas.ForceUpdateCanvases();

        if (cartridgeImage)
        {
            var canvas = cartridgeImage!.canvas;
            var (width, height) = RenderSize(cartridgeImage.rectTransform.rect.size, canvas ? canvas!.scaleFactor : 1f);
            cartridgeTexture = new RenderTexture(width, height, 24) { name = CartridgeTextureName, antiAliasing = 4 };
            cartridgeTexture.Create();
            cartridgeImage.texture = cartridgeTexture;
            if (studioCamera)
            {
                studioCamera!.targetTexture = cartridgeTexture;
                // The orthographic size is half the visible height, so the picture spans
                // imageHeight world units from top to bottom.
                studioCamera.orthographicSize = imageHeight * 0.5f;
                studioCamera.aspect = width / (float)height;
            }
        }

        if (template && hero)
        {
            cartridge = Instantiate(template!, hero);
            var t = cartridge.transform;
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            var filter = cartridge.GetComponent<MeshFilter>();
            // Moves the mesh's centre onto hero's origin, so hero's rotation turns the model about
            // its middle rather than its own pivot. A centre of (0, 0.2, 0) gives a position of
            // (0, -0.2, 0).
            if (filter && filter!.sharedMesh is { } mesh) t.localPosition = -mesh.bounds.center;
            int layer = studio ? studio!.sceneObject.layer : hero!.sceneObject.layer;
            // Covers the whole clone, so a culling mask chosen for the studio's layer applies to
            // the model's children too.
            SetLayer(t, layer);
            // Keeps physics from pushing or dropping the clone, whose pose belongs to hero and
            // LateUpdate.
            foreach (var c in cartridge.GetComponentsInChildren<Collider>(true)) c.enabled = false;
            foreach (var b in cartridge.GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = true;
            var renderer = cartridge.GetComponent<MeshRenderer>();
            if (renderer)
            {
                var shared = renderer!.sharedMaterials;
                // The changes go to copies because the shared materials are also used by other
                // cartridges of the same kind. An empty slot stays null, so the remaining
                // materials keep their indices.
                var copies = new Material?[shared.Length];
                for (int i = 0; i < shared.Length; i++)
                {
                    if (shared[i] is not { } source) continue;
                    var m = new Material(source) { name = source.name + " (reward only)" };
                    // The shader is swapped first, so the values below are set on the shader that
                    // will draw the model.
                    if (satinShader) m.shader = satinShader!;
                    m.SetFloat("_Fill", 0.68f);
                    m.SetFloat("_Glossiness", 0.7f);
                    m.SetVector("_KeyDirection", new Vector4(-0.45f, 0.65f, 0.8f, 0f));
                    materials.Add(m);
                    copies[i] = m;
                }
                renderer.sharedMaterials = copies;
            }
        }
        if (hero)
        {
            hero!.localScale = new Vector3(0.15f);
            // Animates scale alone, overshooting 1 before it settles; position and rotation are
            // left to LateUpdate, so the two do not compete. The target is what lets Clear find
            // and kill the tween.
            hero.TweenScale(Vector3.One, entranceDuration).SetEase(Ease.OutBack, 1.7f).SetUpdate(true).SetTarget(hero);
        }
        if (celebration) celebration!.Play();
        if (studioCamera) studioCamera!.enabled = true;
        // Kept so that Clear can cancel the wait; a view closed early would otherwise still freeze
        // the world afterwards.
        capture = StartRoutine(CaptureWorld(world));
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(revealSound, soundVolume, 1f, "", 0.03f);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public override void LateUpdate()
    {
        if (!shown) return;
        float t = Time.unscaledTime - started;
        // Falls from 1 to 0 over the entrance and fades out the starting offsets. Halfway, e = 0.5
        // leaves a drop of 0.045, an extra turn of 26.25 degrees and a roll of -12.5.
        float e = 1f - Math.Clamp(t / entranceDuration, 0f, 1f);
        if (hero)
        {
            hero!.localPosition = new Vector3(0f, celebrationFloatHeight * MathF.Sin(t * floatSpeed) - 0.18f * e * e, 0f);
            hero.localRotation = Rotation.Euler(
                restAngle.X + 4f * MathF.Sin(1.1f * t),
                restAngle.Y + celebrationTurnAngle * MathF.Sin(0.95f * t) + 105f * e * e,
                restAngle.Z + 4f * MathF.Sin(1.35f * t) - 25f * e);
        }
        for (int i = 0; i < sparkles.Length; i++)
        {
            var s = sparkles[i];
            if (!s) continue;
            s.localScale = new Vector3(0.9f + 0.45f * MathF.Sin(3f * t + 1.7f * i));
            // Even and odd sparkles spin in opposite directions, a full turn every 20 s.
            s.localRotation = Rotation.Euler(0f, 0f, (i % 2 == 0 ? 18f : -18f) * t);
        }
        if (halo)
        {
            var c = halo!.color;
            // Alpha is computed afresh from glowOpacity, not multiplied into the current one, so
            // it does not drift over frames. By default it swings between 0.646 and 0.85.
            halo.color = new Color(c.r, c.g, c.b, glowOpacity * (0.88f + 0.12f * MathF.Sin(2f * t)));
            halo.rectTransform.localScale = new Vector3(1.12f + 0.07f * MathF.Sin(1.7f * t));
        }
    }

    /// <summary>After a second of real time: a blurred half-size snapshot of the world, then the world stops.</summary>
    public IEnumerator CaptureWorld(Camera? world)
    {
        yield return new WaitForSecondsRealtime(CaptureDelay);
        // Also covers a camera destroyed during the wait. The reward then goes on without a
        // snapshot or a freeze, and worldFrozen stays false.
        if (!world) yield break;
        int w = Math.Max(Screen.width / 2, 128), h = Math.Max(Screen.height / 2, 256);
        worldTexture = new RenderTexture(w, h, 0) { name = WorldTextureName, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        worldTexture.Create();
        backdropMaterial = worldImage ? worldImage!.material : null;
        var savedTarget = world!.targetTexture;
        var savedActive = RenderTexture.active;
        var temp = RenderTexture.GetTemporary(w, h, 24);
        try
        {
            world.targetTexture = temp;
            world.Render();
            Graphics.Blit(temp, worldTexture, backdropMaterial);
        }
        finally
        {
            // Runs even if rendering throws, so the camera is not left aimed at a released
            // texture. The loop further down relies on it too: it skips cameras that have a
            // target, and would otherwise leave this one on.
            world.targetTexture = savedTarget;
            RenderTexture.active = savedActive;
            RenderTexture.ReleaseTemporary(temp);
        }
        if (worldImage)
        {
            // The blur is already in the snapshot; keeping the material would apply it a second
            // time on display.
            worldImage!.material = null;
            worldImage.texture = worldTexture;
            worldImage.enabled = true;
        }
        // Stands in for the world cameras about to be switched off: it draws no objects, as its
        // mask is 0, and just clears the display to black.
        var displayObject = new SceneObject(DisplayCameraName, transform, typeof(Camera));
        displayCamera = displayObject.GetComponent<Camera>()!;
        displayCamera.targetDisplay = world.targetDisplay;
        displayCamera.cullingMask = 0;
        displayCamera.clearFlags = CameraClearFlags.SolidColor;
        displayCamera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        displayCamera.useOcclusionCulling = false;
        displayCamera.depth = world.depth;

        // The reward holds its own freeze: a pause or an ad that starts meanwhile keeps its own.
        previousTimeScale = Time.timeScale;
        worldFrozen = true;
        // Freeze and Unfreeze are both keyed by this object, and worldFrozen makes sure one is
        // matched by the other.
        Time.Freeze(this);
        foreach (var cam in world.sceneObject.GetComponentsInChildren<Camera>(false))
        {
            // Cameras that are off or render into a texture are left alone, so they are not in the
            // list to be re-enabled.
            if (!cam.enabled || cam.targetTexture is not null) continue;
            cam.enabled = false;
            frozenCameras.Add(cam);
        }
    }

    /// <summary>The display camera goes; time and the world cameras come back.</summary>
    public void RestoreWorld()
    {
        if (displayCamera)
        {
            // Switched off as well as destroyed, so it stops clearing the display whenever the
            // destroy takes effect.
            displayCamera!.enabled = false;
            Destroy(displayCamera.sceneObject);
        }
        displayCamera = null;
        if (!worldFrozen) return;
        worldFrozen = false;
        Time.Unfreeze(this);
        // A camera may have been destroyed during the reward, hence the check on each entry.
        foreach (var cam in frozenCameras)
            if (cam) cam.enabled = true;
        frozenCameras.Clear();
    }

    /// <summary>Ends the presentation and frees everything it made; safe at any time and more than once.</summary>
    public virtual void Clear()
    {
        shown = false;
        if (celebration) celebration!.Stop();
        if (capture is not null)
        {
            // Has to come before RestoreWorld, or a capture still waiting could freeze the world
            // after it was restored.
            StopRoutine(capture);
            capture = null;
        }
        if (hero) Tweens.Kill(hero!);
        if (studioCamera)
        {
            studioCamera!.enabled = false;
            // The camera and the images let go of the textures before Free releases them below.
            studioCamera.targetTexture = null;
        }
        RestoreWorld();
        if (cartridgeImage) cartridgeImage!.texture = null;
        if (worldImage)
        {
            worldImage!.texture = null;
            worldImage.enabled = false;
            // Gives back the blur material CaptureWorld removed, so a later capture finds it on
            // the image again.
            if (backdropMaterial is not null) worldImage.material = backdropMaterial;
        }
        backdropMaterial = null;
        if (cartridge) Destroy(cartridge!);
        cartridge = null;
        foreach (var m in materials)
            if (m) Destroy(m);
        materials.Clear();
        Free(ref cartridgeTexture);
        Free(ref worldTexture);
        // Destroys a studio that Show detached, which would otherwise outlive the view. The null
        // test looks at the reference alone, so a former parent that has itself been destroyed
        // still counts.
        if (studio && studioHome is not null && !ReferenceEquals(studio!.parent, studioHome)) Destroy(studio.sceneObject);
        studioHome = null;
    }

    private static void Free(ref RenderTexture? texture)
    {
        // Release frees the texture's graphics memory and Destroy the object; setting the
        // reference to null makes a repeated call do nothing.
        if (texture is not null && texture.IsAlive)
        {
            texture.Release();
            Destroy(texture);
        }
        texture = null;
    }

    public override void OnDisable() => Clear();

    public override void OnDestroyNotQuitting()
    {
        Clear();
        base.OnDestroyNotQuitting();
    }

    /// <summary>Opens the obtained-cartridge view for game <paramref name="gameId"/>; its Continue (once) closes it and runs <paramref name="onContinue"/>.</summary>
    public static void ShowObtained(Component owner, int gameId, Action? onContinue)
    {
        var template = Resources.Load<SceneObject>(ViewPath);
        var view = template ? Instantiate(template!).GetComponent<CasualSecondaryCartridgeView>() : null;
        if (view is null)
        {
            Log.Error("Missing cartridge reward view \"" + ViewPath + "\".", owner);
            // The caller's flow waits on this callback, so it runs even though there is no view to
            // show.
            onContinue?.Invoke();
            return;
        }
        var viewport = view.safeArea ? view.safeArea!.GetComponent<CasualViewport>() : null;
        var casual = GAME && GAME.menuGame ? GAME.menuGame.casualUI : null;
        // Set before Show, which refreshes the viewports and then measures the image; the texts
        // are bound early for the same reason.
        if (viewport && casual) viewport!.banner = casual!.banner;
        if (view.backdrop) view.backdrop!.sceneObject.SetActive(true);
        if (view.picture) view.picture!.sceneObject.SetActive(false);
        if (view.title) view.title!.Bind("Album.NewCartridge");
        if (view.subtitle)
        {
            view.subtitle!.sceneObject.SetActive(true);
            view.subtitle.Bind("Album.Added");
        }
        var presentation = view.sceneObject.GetComponent<CartridgeRewardPresentation>();
        if (presentation) presentation!.Show(RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(gameId) : null);
        var button = view.continueButton;
        if (!button)
        {
            // With no button to press, nothing later would run the callback, so it runs now.
            onContinue?.Invoke();
            return;
        }
        button!.sceneObject.SetActive(true);
        button.onClick.AddListener(() =>
        {
            if (!view || !button.interactable) return;
            // Lowered before anything else, so another click stops at the check above and
            // onContinue runs once.
            button.interactable = false;
            // Called directly so that time and cameras are back before onContinue runs, whenever
            // the destroy takes effect.
            if (presentation) presentation!.Clear();
            Destroy(view.sceneObject);
            onContinue?.Invoke();
        });
    }
}
