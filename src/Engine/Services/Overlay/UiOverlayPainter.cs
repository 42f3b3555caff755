/*
 * Turns the immediate drawing calls of the service screens into retained interface objects.
 * ServiceOverlay calls BeginFrame, lets each view paint through Fill and Text, then calls
 * EndFrame; calls outside that pair would reuse or miss pooled objects. Fill and Text each take
 * the next object of their own pool through a cursor and record it in one shared draw order, which
 * EndFrame turns into sibling order. Properties are mostly compared before they are written, so a
 * screen that does not change leaves its objects alone.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using UiImage = Handheld.Engine.UI.Image;
using UiText = Handheld.Engine.UI.Text;

namespace Handheld.Engine.Services;

/// <summary>
/// Paints the stand-ins' screens with the interface toolkit: one overlay canvas above every other (pixel
/// units, no scaler, nothing a raycast can hit), holding a pool of images and texts that each frame's fills
/// and texts take in order. Unused ones are switched off; nothing is allocated once the pool is warm.
/// </summary>
internal sealed class UiOverlayPainter : IOverlayPainter
{
    public const int SortingOrder = 32000;

    /// <summary>
    /// Both the corner radius drawn into the texture and the slice border of the sprite; the two
    /// must stay equal or the stretched part would cut into the curve.
    /// </summary>
    private const int CornerPixels = 24;
    /// <summary>
    /// Shared by all painters and made on first need; Fill checks that it is still alive and makes
    /// another if it was destroyed.
    /// </summary>
    private static Sprite? roundedSprite;

    private readonly SceneObject root;
    private readonly Canvas canvas;
    private readonly List<UiImage> images = new();
    private readonly List<UiText> texts = new();
    /// <summary>
    /// Images and texts live in separate pools, so only this list knows how their calls were
    /// interleaved, such as a panel, its label, then a button over both.
    /// </summary>
    private readonly List<Graphic> drawOrder = new();
    private int imageCursor, textCursor;

    public UiOverlayPainter()
    {
        root = new SceneObject("Service overlay", typeof(RectTransform), typeof(Canvas));
        // Keeps the pool through scene loads; ServiceOverlay makes a new painter once IsAlive
        // turns false.
        EngineObject.DontDestroyOnLoad(root);
        canvas = root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
    }

    public bool IsAlive => root.IsAlive;

    internal Canvas Canvas => canvas;

    internal IReadOnlyList<UiImage> Images => images;
    internal IReadOnlyList<UiText> Texts => texts;

    /// <summary>Takes the pool back to its start before the screens paint.</summary>
    public void BeginFrame()
    {
        imageCursor = 0;
        textCursor = 0;
        drawOrder.Clear();
    }

    /// <summary>Switches off what this frame did not use and keeps the drawing order of the calls.</summary>
    public void EndFrame()
    {
        // The cursor equals the number taken this frame: with 5 pooled images and 3 fills, images
        // 3 and 4 are switched off but kept for later.
        for (int i = imageCursor; i < images.Count; i++) Show(images[i], false);
        for (int i = textCursor; i < texts.Count; i++) Show(texts[i], false);
        for (int i = 0; i < drawOrder.Count; i++)
        {
            // Going upwards matters: once index i is placed, later moves only touch higher
            // positions, so the settled ones stay put and unused objects end up after them.
            var g = drawOrder[i].transform;
            if (g.GetSiblingIndex() != i) g.SetSiblingIndex(i);
        }
    }

    public void Fill(OverlayRect r, Color32 color, float roundness = 0f)
    {
        if (imageCursor == images.Count) images.Add(Make<UiImage>("Fill"));
        // A pooled image still carries the look of its last use, so everything that can differ
        // between fills is set again below.
        var image = images[imageCursor++];
        Place(image.rectTransform, r.x, r.y, r.width, r.height);
        // Roundness is a share of half the shorter side, capped at that half: 200 by 64 with 0.25
        // gives 0.25 * 64 / 2 = 8 pixels.
        float radius = roundness <= 0f ? 0f : MathF.Min(roundness * MathF.Min(r.width, r.height) / 2f, MathF.Min(r.width, r.height) / 2f);
        if (radius >= 1f)
        {
            var sprite = roundedSprite is { IsAlive: true } s ? s : roundedSprite = MakeRoundedSprite();
            if (!ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
            if (image.type != UiImage.Type.Sliced) image.type = UiImage.Type.Sliced;
            // Scales the fixed border down to the wanted radius: for 8 pixels, 24 / 8 = 3.
            float multiplier = CornerPixels / radius;
            if (image.pixelsPerUnitMultiplier != multiplier) image.pixelsPerUnitMultiplier = multiplier;
        }
        else if (image.sprite is not null) image.sprite = null;
        Color c = color;
        if (image.color != c) image.color = c;
        Show(image, true);
        drawOrder.Add(image);
    }

    public void Text(string text, float x, float y, float size, Color32 color)
    {
        if (textCursor == texts.Count)
        {
            var made = Make<UiText>("Text");
            made.alignment = TextAnchor.UpperLeft;
            made.horizontalOverflow = HorizontalWrapMode.Overflow;
            made.verticalOverflow = VerticalWrapMode.Overflow;
            made.supportRichText = false;
            made.fontStyle = FontStyle.Bold;
            texts.Add(made);
        }
        var label = texts[textCursor++];
        // Font sizes are whole pixels and at least 1, so 21.6 becomes 22; the box below is
        // measured with the rounded size.
        int px = Math.Max(1, (int)MathF.Round(size));
        if (label.fontSize != px) label.fontSize = px;
        label.text = text;
        Color c = color;
        if (label.color != c) label.color = c;
        // One extra font size of width is slack; the text may overflow its box, so the box does
        // not cut it.
        Place(label.rectTransform, x, y, MathF.Max(1f, MeasureText(text, px) + px), px * 1.4f);
        Show(label, true);
        drawOrder.Add(label);
    }

    /// <summary>
    /// Adds up the advance of each UTF-16 unit, giving 0 for an empty string; the size is used
    /// unrounded here.
    /// </summary>
    public float MeasureText(string text, float size)
    {
        var font = Font.Default;
        float w = 0f;
        foreach (char ch in text) w += font.GetAdvance(ch, size);
        return w;
    }

    private T Make<T>(string name) where T : Graphic
    {
        var o = new SceneObject(name, root.transform, typeof(RectTransform), typeof(T));
        var g = o.GetComponent<T>()!;
        g.raycastTarget = false;
        var rt = g.rectTransform;
        // Top-left anchored, like the window coordinates the screens are laid out in.
        rt.anchorMin = rt.anchorMax = rt.pivot = new System.Numerics.Vector2(0f, 1f);
        return g;
    }

    /// <summary>
    /// Window y grows downwards but anchored y grows upwards, so a top edge at 110 is stored as
    /// -110.
    /// </summary>
    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        var position = new System.Numerics.Vector2(x, -y);
        var size = new System.Numerics.Vector2(w, h);
        if (rt.anchoredPosition != position) rt.anchoredPosition = position;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }

    private static void Show(Graphic g, bool on)
    {
        if (g.sceneObject.activeSelf != on) g.sceneObject.SetActive(on);
    }

    // A white square with softly antialiased round corners, sliced so the corners keep their shape at any size.
    private static Sprite MakeRoundedSprite()
    {
        // Two corners of 24 pixels plus 2 middle pixels that stretch, 50 in all.
        const int n = CornerPixels * 2 + 2;
        var tex = new Texture2D(n, n) { name = "Overlay rounded corner", filterMode = FilterMode.Bilinear };
        var px = tex.Pixels;
        float r = CornerPixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Nearest point of the inner square from 24 to 26, whose distance gives the
                // coverage: the corner pixel at (0.5, 0.5) is about 33.2 away and gets alpha 0,
                // while an edge pixel at (0.5, 24.5) is 23.5 away and gets 255.
                float cx = x + 0.5f < r ? r : x + 0.5f > n - r ? n - r : x + 0.5f;
                float cy = y + 0.5f < r ? r : y + 0.5f > n - r ? n - r : y + 0.5f;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                byte a = (byte)(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255f);
                px[y * n + x] = new Color32(255, 255, 255, a);
            }
        tex.Apply();
        return Sprite.Create(tex, 100f, new System.Numerics.Vector4(CornerPixels, CornerPixels, CornerPixels, CornerPixels));
    }

    public void Destroy()
    {
        if (root.IsAlive) EngineObject.Destroy(root);
    }
}
