/*
 * Builds the scene shown for --demo, which Program requests after the window has opened and before
 * the main loop runs. Build sets up the town first, because its camera and map picture feed the
 * effects and the board, then lays a canvas with a title card and a button over it. Box places a
 * fixed-size element against a screen edge, and Label fills its parent with centred text.
 */
using System.Numerics;
using Handheld.Content.Demo;
using Handheld.Content.Toolkit;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Color = Handheld.Engine.Color;

namespace Handheld.App;

/// <summary>
/// The window's placeholder until the game's own start-up draws through the engine: the demo town with its
/// map inset, and a title card with a play button in the interface toolkit.
/// </summary>
internal static class DemoScene
{
    public static void Build()
    {
        var camera = DemoTown.Build();
        var map = DemoTown.AddInterface();
        DemoEffects.Build(camera);

        // The map camera's picture also hangs in the town, on a board beside the plaza.
        var board = new SceneObject("Map board", typeof(MeshFilter), typeof(MeshRenderer));
        board.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Quad();
        board.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { name = "Map board", mainTexture = map };
        board.transform.position = new Vector3(-5.5f, 3.2f, 9f);
        board.transform.localScale = new Vector3(3f, 3f, 1f);
        // Reads the position set above, so it must come after it. The board's forward axis follows
        // the line from the camera to the board, as the camera stands now; nothing here turns it
        // again later.
        board.transform.rotation = Rotation.LookRotation(board.transform.position - camera.transform.position);

        var canvasObj = new SceneObject("Title canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        canvasObj.GetComponent<Canvas>()!.sortingOrder = 10;
        var scaler = canvasObj.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes below are in units of this 720 by 1560 layout. In a 540x1170 window both sides
        // scale by 0.75, so the 600-unit card is 450 pixels wide.
        scaler.referenceResolution = new Vector2(720, 1560);
        scaler.matchWidthOrHeight = 0.5f;

        var panel = NineSlice.Panel(new PanelStyle { cornerRadius = 28f, shadowBlur = 10f });
        var panelSprite = Sprite.Create(panel.texture, new Rect(0, 0, panel.texture.width, panel.texture.height), new Vector2(0.5f, 0.5f), 100f, panel.border);
        var card = Box("Title card", canvasObj.transform, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(600, 220));
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = panelSprite;
        // Slicing uses the border given to the sprite, so the rounded corners keep their shape
        // when the small panel texture is stretched to the card's size.
        cardImage.type = Image.Type.Sliced;
        Label("Title", card.transform, "Handheld", 84, new Vector2(0, 28), Palette.Ink);
        Label("Tagline", card.transform, "walk the town, duel the rivals", 34, new Vector2(0, -56), Palette.Ink);

        var button = Box("Play button", canvasObj.transform, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(360, 130));
        var buttonPanel = NineSlice.Panel(new PanelStyle { cornerRadius = 40f, fill = Palette.Mint, shadowBlur = 8f });
        var buttonImage = button.AddComponent<Image>();
        buttonImage.sprite = Sprite.Create(buttonPanel.texture, new Rect(0, 0, buttonPanel.texture.width, buttonPanel.texture.height), new Vector2(0.5f, 0.5f), 100f, buttonPanel.border);
        buttonImage.type = Image.Type.Sliced;
        button.AddComponent<Button>().targetGraphic = buttonImage;
        Label("Label", button.transform, "PLAY", 64, Vector2.Zero, Palette.Ink);
    }

    /// <summary>
    /// The anchor's height doubles as the pivot's, so the position is measured from the matching
    /// edge. The card (anchor 1, y -120, height 220) spans 120 to 340 units below the top; the
    /// button (anchor 0, y 200, height 130) spans 200 to 330 above the bottom.
    /// </summary>
    private static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform));
        // The cast relies on RectTransform being named in the constructor call above.
        var rt = (RectTransform)o.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, anchor.Y);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    private static void Label(string name, Transform parent, string text, int size, Vector2 offset, Color color)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Zero offsets make the label as large as its parent. The shift must follow, since setting
        // the offsets afterwards would undo it; it moves the text without resizing it, as with the
        // title 28 units above the card's centre.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.anchoredPosition = offset;
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
    }
}
