/*
 * Builds the objects behind a cartridge reward view in one pass and hands their references to the
 * presentation component that Dress adds and returns. Nothing here animates, renders or takes a
 * snapshot: the blurred backdrop and the studio camera are left disabled. The interface pieces
 * share one centre, PicturePosition, and rely on sibling order for their layering, while the
 * studio is kept apart by its layer. The halo and sparkle sprites are painted on first use and
 * then shared by later calls.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// Dresses the cartridge reward view: the blurred world snapshot behind everything, the celebration, a warm
/// halo, the rendered cartridge picture and four sparkles where the picture sits, and the off-world studio (an
/// orthographic camera on its own layer and the hero pivot that holds the cartridge).
/// </summary>
public static class CartridgeRewardStudio
{
    /// <summary>The layer of the studio: only its camera draws it.</summary>
    public const int StudioLayer = 29;

    public static readonly Vector2 PicturePosition = new(0f, 80f);
    /// <summary>
    /// Keeps the cartridge shell's proportions of 1 to 1.2: 330 x 1.2 = 396.
    /// </summary>
    public static readonly Vector2 PictureSize = new(330f, 396f);

    private static readonly Lazy<Sprite> glow = new(() =>
    {
        var p = new TexturePainter(128, 128, PaintOrigin.TopLeft, "Reward halo");
        p.Clear(Color.clear);
        // The gradient reaches zero alpha at the circle's own radius, so the halo fades out with
        // no visible rim.
        p.FillCircle(64f, 64f, 63f, Brush.Radial(new Vector2(64f, 64f), 63f, new Color(1f, 0.92f, 0.6f, 1f), new Color(1f, 0.76f, 0.22f, 0f)));
        return Sprite.Create(p.Apply()!, 100f);
    });

    private static readonly Lazy<Sprite> sparkle = new(() =>
    {
        var p = new TexturePainter(64, 64, PaintOrigin.TopLeft, "Reward sparkle");
        p.Clear(Color.clear);
        p.DrawIcon(Icon.Star, 4f, 4f, 56f, Palette.Cream);
        return Sprite.Create(p.Apply()!, 100f);
    });

    public static CartridgeRewardPresentation Dress(SceneObject root, CasualSecondaryCartridgeView view)
    {
        // Must come before the Shader.Find calls below, which look these shaders up by name.
        ConsoleShaders.Register();
        var presentation = root.AddComponent<CartridgeRewardPresentation>();
        presentation.satinShader = Shader.Find(ConsoleShaders.Satin);
        // A little room around the turning cartridge.
        presentation.imageHeight = 1.7f;

        var world = new SceneObject("WorldSnapshot", root.transform, typeof(RectTransform), typeof(RawImage));
        Stretch((RectTransform)world.transform);
        world.transform.SetAsFirstSibling();
        var worldImage = world.GetComponent<RawImage>()!;
        worldImage.material = new Material(Shader.Find(ConsoleShaders.Blur)) { name = "Reward blur" };
        worldImage.raycastTarget = false;
        // Stays hidden while it has no texture; nothing in this method assigns one.
        worldImage.enabled = false;
        presentation.worldImage = worldImage;

        // Without a safe area the root itself is the parent, so its transform must then be a
        // RectTransform or the cast throws.
        var parent = view.safeArea ? view.safeArea! : (RectTransform)root.transform;
        // The slot just after the view's own picture, or the first one when the view has none.
        int index = view.picture ? view.picture!.transform.GetSiblingIndex() + 1 : 0;
        var celebration = new SceneObject("Celebration", parent, typeof(RectTransform), typeof(CartridgeRewardCelebration));
        Place((RectTransform)celebration.transform, PicturePosition, new Vector2(640f, 640f));
        var graphic = celebration.GetComponent<CartridgeRewardCelebration>()!;
        // The decorations ignore raycasts so that they don't take touches meant for the view's
        // controls.
        graphic.raycastTarget = false;
        presentation.celebration = graphic;

        var halo = new SceneObject("Halo", parent, typeof(RectTransform), typeof(Image));
        Place((RectTransform)halo.transform, PicturePosition, new Vector2(430f, 430f));
        var haloImage = halo.GetComponent<Image>()!;
        haloImage.sprite = glow.Value;
        haloImage.color = new Color(1f, 1f, 1f, 0.85f);
        haloImage.raycastTarget = false;
        presentation.halo = haloImage;

        var picture = new SceneObject("CartridgePicture", parent, typeof(RectTransform), typeof(RawImage));
        Place((RectTransform)picture.transform, PicturePosition, PictureSize);
        var image = picture.GetComponent<RawImage>()!;
        image.raycastTarget = false;
        presentation.cartridgeImage = image;

        var sparkles = new RectTransform[4];
        for (int i = 0; i < sparkles.Length; i++)
        {
            var s = new SceneObject("Sparkle" + i, parent, typeof(RectTransform), typeof(Image));
            // One sparkle per diagonal: 45, 135, 225 and 315 degrees. The first lands about (134,
            // 156) from the centre, just inside the picture's corner at (165, 198).
            float a = (45f + 90f * i) * MathF.PI / 180f;
            Place((RectTransform)s.transform, PicturePosition + new Vector2(MathF.Cos(a) * 190f, MathF.Sin(a) * 220f), new Vector2(i % 2 == 0 ? 46f : 32f, i % 2 == 0 ? 46f : 32f));
            var si = s.GetComponent<Image>()!;
            si.sprite = sparkle.Value;
            si.raycastTarget = false;
            sparkles[i] = (RectTransform)s.transform;
        }
        presentation.sparkles = sparkles;
        // Later siblings draw on top, so these three calls stack celebration, halo and picture
        // from back to front. The sparkles are not moved and stay last, over the picture.
        celebration.transform.SetSiblingIndex(index);
        halo.transform.SetSiblingIndex(index + 1);
        picture.transform.SetSiblingIndex(index + 2);

        var studio = new SceneObject("Studio", root.transform) { layer = StudioLayer };
        var camObject = new SceneObject("StudioCamera", studio.transform, typeof(Camera)) { layer = StudioLayer };
        camObject.transform.localPosition = new Vector3(0f, 0f, -5f);
        var cam = camObject.GetComponent<Camera>()!;
        cam.orthographic = true;
        // Half the visible height: 1.2 units in all, the height of the cartridge shell.
        cam.orthographicSize = 0.6f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Zero alpha keeps the area around the cartridge transparent, so the halo can show through
        // the picture.
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        // Whatever is placed under the hero must be on StudioLayer itself, or this camera skips
        // it.
        cam.cullingMask = 1 << StudioLayer;
        cam.enabled = false;
        var hero = new SceneObject("Hero", studio.transform) { layer = StudioLayer };
        presentation.studio = studio.transform;
        presentation.studioCamera = cam;
        presentation.hero = hero.transform;
        return presentation;
    }

    /// <summary>
    /// Leaves the anchors alone; sizeDelta equals the real size only while they coincide.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }
}
