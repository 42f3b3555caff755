using System.Collections.Concurrent;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The small toolkit the exploration HUD, the home screen and the rivals' badges are built with, in the album
/// look: rounded cream panels with soft shadows, ink type, mint, rose and apricot buttons and icons.
/// </summary>
public static class HudKit
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1560f;

    /// <summary>The look of one sliced panel picture.</summary>
    public readonly record struct PanelLook(Color fill, float radius, float shadow, float border);

    /// <summary>One icon picture: the icon in a colour.</summary>
    public readonly record struct IconLook(Icon icon, Color color);

    // Each picture is painted once, by whichever thread asks first (a picture batch paints on workers, see
    // Pictures); a reader that comes while it is being painted waits for it.
    private static readonly ConcurrentDictionary<PanelLook, Lazy<Sprite>> panels = new();
    private static readonly ConcurrentDictionary<IconLook, Lazy<Sprite>> icons = new();

    /// <summary>Told of every picture asked for, painted or cached, with the image it is for (none for a bare sprite).</summary>
    internal static Action<Image?, object>? requested;

    /// <summary>A sliced rounded panel of <paramref name="fill"/>, shared by colour and shape.</summary>
    public static Sprite Panel(Color fill, float radius = 26f, float shadow = 8f, float border = 0f)
    {
        var look = new PanelLook(fill, radius, shadow, border);
        requested?.Invoke(null, look);
        return Cached(panels, look, PaintPanel);
    }

    /// <summary>An icon picture of <paramref name="color"/> on a transparent square.</summary>
    public static Sprite IconSprite(Icon icon, Color color)
    {
        var look = new IconLook(icon, color);
        requested?.Invoke(null, look);
        return Cached(icons, look, PaintIcon);
    }

    /// <summary>The button panel for a button of <paramref name="size"/> (its corner radius follows its size).</summary>
    public static PanelLook ButtonLook(Color fill, Vector2 size) => new(fill, MathF.Min(size.X, size.Y) * 0.32f, 8f, 0f);

    // The images of the open picture batch, with the pictures being painted for them; main thread only.
    private static readonly List<(Image image, Task<Sprite> picture)> batch = new();
    private static int batchDepth;

    /// <summary>
    /// Opens a picture batch: until it is disposed, <see cref="SetPanel"/> and <see cref="SetIcon"/> paint their
    /// pictures on worker threads while the build goes on, and its end hands each image its picture. Painting
    /// touches only the picture's own buffers. Batches nest; the outermost one hands the pictures out.
    /// </summary>
    public static PictureBatch Pictures()
    {
        batchDepth++;
        return new PictureBatch();
    }

    /// <summary>The scope of <see cref="Pictures"/>.</summary>
    public readonly struct PictureBatch : IDisposable
    {
        public void Dispose()
        {
            if (--batchDepth > 0) return;
            try
            {
                foreach (var (image, picture) in batch) image.sprite = picture.Result;
            }
            finally { batch.Clear(); }
        }
    }

    /// <summary>Gives <paramref name="image"/> the sliced panel <paramref name="look"/> (at the batch's end inside one).</summary>
    public static Image SetPanel(Image image, PanelLook look, Color? tint = null)
    {
        requested?.Invoke(image, look);
        image.type = Image.Type.Sliced;
        image.color = tint ?? Color.white;
        if (batchDepth > 0) batch.Add((image, Task.Run(() => Cached(panels, look, PaintPanel))));
        else image.sprite = Cached(panels, look, PaintPanel);
        return image;
    }

    /// <summary>Gives <paramref name="image"/> the icon picture (at the batch's end inside one).</summary>
    public static Image SetIcon(Image image, Icon icon, Color color)
    {
        var look = new IconLook(icon, color);
        requested?.Invoke(image, look);
        if (batchDepth > 0) batch.Add((image, Task.Run(() => Cached(icons, look, PaintIcon))));
        else image.sprite = Cached(icons, look, PaintIcon);
        return image;
    }

    /// <summary>The panel picture on <paramref name="rt"/>'s image (added when missing).</summary>
    public static Image PanelImage(RectTransform rt, PanelLook look, Color? tint = null) =>
        SetPanel(rt.sceneObject.GetComponent<Image>() ?? rt.sceneObject.AddComponent<Image>(), look, tint);

    private static Sprite Cached<TLook>(ConcurrentDictionary<TLook, Lazy<Sprite>> cache, TLook look, Func<TLook, Sprite> paint) where TLook : notnull
    {
        while (true)
        {
            var entry = cache.GetOrAdd(look, l => new Lazy<Sprite>(() => paint(l)));
            var sprite = entry.Value;
            if (sprite.IsAlive) return sprite;
            // Destroyed since (its texture was released): paint a fresh one.
            cache.TryRemove(new KeyValuePair<TLook, Lazy<Sprite>>(look, entry));
        }
    }

    private static Sprite PaintPanel(PanelLook look)
    {
        var sliced = NineSlice.Panel(new PanelStyle
        {
            fill = look.fill,
            cornerRadius = look.radius,
            shadowBlur = look.shadow,
            shadowOffset = new Vector2(0f, look.shadow * 0.6f),
            borderWidth = look.border,
            borderColor = Palette.Ink,
        });
        return Sprite.Create(sliced.texture, 100f, sliced.border);
    }

    private static Sprite PaintIcon(IconLook look)
    {
        const int size = 96;
        var painter = new TexturePainter(size, size, name: "Icon " + look.icon);
        const float pad = size * 0.1f;
        painter.DrawIconShadow(look.icon, pad, pad, size - 2f * pad, new Vector2(0f, 3f), 4f, Palette.Shadow.WithAlpha(0.3f));
        painter.DrawIcon(look.icon, pad, pad, size - 2f * pad, Brush.Solid(look.color));
        var texture = painter.Apply()!;
        return Sprite.Create(texture, 100f);
    }

    /// <summary>A screen-space canvas that scales with the screen from the 720 × 1560 design.</summary>
    public static SceneObject OverlayCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var root = new SceneObject(name, parent, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var canvas = root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.matchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent (0..1), offset and sized in design units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, params Type[] components)
    {
        var types = new Type[components.Length + 1];
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var o = new SceneObject(name, parent, types);
        var rt = (RectTransform)o.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent, params Type[] components)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, components);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    public static Image PanelImage(RectTransform rt, Sprite sprite, Color? tint = null)
    {
        var image = rt.sceneObject.GetComponent<Image>() ?? rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        image.color = tint ?? Color.white;
        return image;
    }

    public static Text Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, FontStyle style = FontStyle.Bold, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size, typeof(Text));
        var text = rt.sceneObject.GetComponent<Text>()!;
        text.fontSize = fontSize;
        text.fontStyle = style;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color ?? Palette.Ink;
        text.raycastTarget = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = Math.Max(10, fontSize / 2);
        text.resizeTextMaxSize = fontSize;
        return text;
    }

    /// <summary>A text showing a localization key (following the language through its localized label).</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string key, FontStyle style = FontStyle.Bold, Color? color = null)
    {
        var text = Text(name, parent, anchor, position, size, fontSize, style, color);
        var label = text.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = text;
        label.key = key;
        return text;
    }

    /// <summary>The child path of a button's face picture (its icon, and the attention cue's hop).</summary>
    public const string FaceIconName = "Icon";

    /// <summary>
    /// A casual button: a hit area with the press feedback and click pop, a soft shadow under it, and the face
    /// ("Face", a rounded panel) carrying its icon and label under "FaceContent". A button with <paramref name="cue"/>
    /// names its icon "Controller", where the attention cue finds it.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string? key, Icon? icon = null, int fontSize = 30, bool cue = false)
    {
        var rt = Rect(name, parent, anchor, position, size, typeof(Button), typeof(CasualButtonFeedback), typeof(AlbumButtonSound));
        var shadow = Stretch("Shadow", rt, typeof(CasualButtonShadow));
        var face = Stretch("Face", rt, typeof(Image));
        var image = PanelImage(face, ButtonLook(fill, size) with { shadow = 0f });
        var button = rt.sceneObject.GetComponent<Button>()!;
        button.targetGraphic = image;
        var feedback = rt.sceneObject.GetComponent<CasualButtonFeedback>()!;
        feedback.visual = face;
        feedback.shadow = shadow.sceneObject.GetComponent<CasualButtonShadow>();
        var content = Stretch("FaceContent", face);
        float textLeft = 0f;
        if (icon is { } i)
        {
            float s = MathF.Min(size.Y * 0.62f, 64f);
            bool alone = key is null;
            var iconRect = Rect(cue ? "Controller" : FaceIconName, content, new Vector2(0.5f, 0.5f), alone ? Vector2.Zero : new Vector2(-size.X * 0.5f + s * 0.5f + 16f, 0f), new Vector2(s, s), typeof(Image));
            var img = iconRect.sceneObject.GetComponent<Image>()!;
            SetIcon(img, i, Palette.Ink);
            img.raycastTarget = false;
            textLeft = s + 8f;
        }
        if (key is not null)
            Label("Label", content, new Vector2(0.5f, 0.5f), new Vector2(textLeft * 0.5f, 0f), new Vector2(size.X - 24f - textLeft, size.Y - 12f), fontSize, key);
        return button;
    }

    /// <summary>The face icon of a button made by <see cref="Button"/>, or none.</summary>
    public static RectTransform? FaceIcon(Button button)
    {
        var content = button.transform.Find("Face/FaceContent");
        if (content is null) return null;
        return (content.Find(FaceIconName) ?? content.Find("Controller")) as RectTransform;
    }
}
