using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// "ConsoleSkins/Catalog": the console's own look, eight recolours (shell and trim on the body's three slots) and
/// two sculpted consoles built with the mesh kit, each with its model for the preview and a painted card picture.
/// Sculpted models keep the console's layout: "Body", the caps "Cross", "Button1", "Button2" and the screen
/// glass "Ecran", so the held console's screen and touch targets line up with them.
/// </summary>
public static class ConsoleSkins
{
    public const string ModelFolder = "ConsoleSkins/Models/";
    public const int ThumbnailWidth = 256, ThumbnailHeight = 192;

    public enum Shape { Classic, Brick, Bubble }

    /// <summary>id, shell, trim, caps, shape (sculpted when not classic).</summary>
    public static readonly (string id, Color shell, Color trim, Color caps, Shape shape)[] Skins =
    [
        (ConsoleSkinCatalog.Original, Palette.Mint, Color.FromBytes(96, 190, 174), Palette.Rose, Shape.Classic),
        ("bubblegum", Color.FromBytes(255, 170, 205), Color.FromBytes(230, 110, 160), Palette.Cream, Shape.Classic),
        ("sunny", Palette.Apricot, Color.FromBytes(240, 150, 40), Palette.Ink, Shape.Classic),
        ("ocean", Color.FromBytes(110, 180, 255), Color.FromBytes(50, 110, 210), Palette.Apricot, Shape.Classic),
        ("grape", Color.FromBytes(170, 130, 240), Color.FromBytes(110, 70, 190), Palette.Mint, Shape.Classic),
        ("lime", Color.FromBytes(180, 235, 110), Color.FromBytes(100, 180, 60), Palette.Rose, Shape.Classic),
        ("midnight", Color.FromBytes(60, 60, 100), Color.FromBytes(30, 30, 60), Palette.Apricot, Shape.Classic),
        ("snow", Color.FromBytes(245, 245, 250), Color.FromBytes(190, 200, 215), Color.FromBytes(255, 120, 110), Shape.Classic),
        ("cherry", Color.FromBytes(240, 80, 90), Color.FromBytes(170, 40, 60), Palette.Cream, Shape.Classic),
        ("retro", Color.FromBytes(200, 200, 190), Color.FromBytes(120, 120, 140), Color.FromBytes(170, 40, 110), Shape.Brick),
        ("bubble", Color.FromBytes(120, 230, 230), Color.FromBytes(255, 200, 90), Color.FromBytes(255, 110, 150), Shape.Bubble),
    ];

    public static void Register()
    {
        foreach (var s in Skins)
        {
            var skin = s;
            Resources.RegisterTemplate(ModelFolder + skin.id, () => BuildModel(skin.id, skin.shell, skin.trim, skin.caps, skin.shape));
        }
        Resources.Register(ConsoleSkinCatalog.Path, () => BuildCatalog());
    }

    private static ConsoleSkinCatalog BuildCatalog()
    {
        var entries = new ConsoleSkinCatalog.Entry[Skins.Length];
        for (int i = 0; i < Skins.Length; i++)
        {
            var s = Skins[i];
            var model = Resources.Load<SceneObject>(ModelFolder + s.id);
            bool sculpted = s.shape != Shape.Classic;
            entries[i] = new ConsoleSkinCatalog.Entry
            {
                id = s.id,
                title = s.id,
                sculpted = sculpted,
                shell = ConsoleModels.Plastic(s.shell, 0.75f),
                trim = ConsoleModels.Plastic(s.trim, 0.6f),
                model = model,
                verticalModel = sculpted ? model : null,
                thumbnail = Thumbnail(s.id, s.shell, s.trim, s.caps, s.shape),
            };
        }
        return new ConsoleSkinCatalog { entries = entries };
    }

    /// <summary>A skin's model for the preview, or the sculpted console itself (the caller owns the template scope).</summary>
    public static SceneObject BuildModel(string id, Color shell, Color trim, Color caps, Shape shape)
    {
        var root = new SceneObject("Skin " + id);
        var trimMaterial = ConsoleModels.Plastic(trim, 0.6f);
        var body = ConsoleModels.MeshPart(root.transform, "Body", BodyMesh(shape), trimMaterial, trimMaterial, ConsoleModels.Plastic(shell, 0.75f));
        _ = body;
        var capMaterial = ConsoleModels.Plastic(caps, 0.9f);
        var cross = ConsoleModels.MeshPart(root.transform, "Cross", ConsoleModels.CrossMesh(), ConsoleModels.Plastic(Palette.Ink, 0.85f));
        cross.transform.localPosition = ConsoleModels.CrossPosition;
        var a = ConsoleModels.MeshPart(root.transform, "Button1", ConsoleModels.CapMesh(), capMaterial);
        a.transform.localPosition = ConsoleModels.APosition;
        var b = ConsoleModels.MeshPart(root.transform, "Button2", ConsoleModels.CapMesh(), capMaterial);
        b.transform.localPosition = ConsoleModels.BPosition;
        var glass = ConsoleModels.MeshPart(root.transform, "Ecran", GlassMesh(), ConsoleModels.Plastic(Color.FromBytes(40, 44, 70), 0.95f));
        // Just in front of the bezel and just behind the held console's screen canvas, which covers it there.
        glass.transform.localPosition = ConsoleModels.ScreenCentre - new Vector3(0f, 0f, 0.0012f);
        return root;
    }

    private static Mesh BodyMesh(Shape shape) => shape switch
    {
        Shape.Brick => brick.Value,
        Shape.Bubble => bubble.Value,
        _ => ConsoleModels.BodyMesh(),
    };

    // The brick: square corners, a thick bezel with a stripe and a chin.
    private static readonly Lazy<Mesh> brick = new(() =>
    {
        var m = new MeshBuilder();
        var c = ConsoleModels.ScreenCentre;
        using (m.Part(c + new Vector3(0f, 0f, 0.03f))) m.AddRoundedBox(new Vector3(2.1f, 1.95f, 0.06f), 0.05f, segments: 1);
        m.subMesh = 1;
        using (m.Part(c + new Vector3(0f, 1.04f, 0.01f))) m.AddRoundedBox(new Vector3(2.1f, 0.06f, 0.05f), 0.02f, segments: 1);
        using (m.Part(new Vector3(0f, -1.75f, -0.24f))) m.AddRoundedBox(new Vector3(1.4f, 0.12f, 0.04f), 0.03f, segments: 1);
        m.subMesh = 2;
        using (m.Part(ConsoleModels.BodyCentre)) m.AddRoundedBox(ConsoleModels.BodySize + new Vector3(0.1f, 0.1f, 0f), 0.08f, segments: 2);
        return m.ToMesh("Brick console body");
    });

    // The bubble: very round, with a ring around the screen and ear-like grips.
    private static readonly Lazy<Mesh> bubble = new(() =>
    {
        var m = new MeshBuilder();
        var c = ConsoleModels.ScreenCentre;
        using (m.Part(c + new Vector3(0f, 0f, 0.03f))) m.AddRoundedBox(new Vector3(2.0f, 1.84f, 0.07f), 0.4f, segments: 5);
        m.subMesh = 1;
        for (int i = -1; i <= 1; i += 2)
            using (m.Part(new Vector3(i * 1.15f, -1.1f, 0f))) m.AddRoundedBox(new Vector3(0.45f, 1.6f, 0.55f), 0.22f, segments: 4);
        m.subMesh = 2;
        using (m.Part(ConsoleModels.BodyCentre)) m.AddRoundedBox(ConsoleModels.BodySize, 0.7f, segments: 6);
        return m.ToMesh("Bubble console body");
    });

    private static readonly Lazy<Mesh> glass = new(() =>
    {
        var m = new MeshBuilder();
        m.AddRoundedBox(new Vector3(1.88f, 1.62f, 0.0006f), 0.0002f, segments: 1);
        return m.ToMesh("Console glass");
    });

    private static Mesh GlassMesh() => glass.Value;

    // Each card picture is painted once; every catalogue built (the game's reset drops the last one) gets its own
    // texture with a copy of the pixels.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Color, Color, Color, Shape), Lazy<Color32[]>> thumbnails = new();

    /// <summary>Starts painting every skin's card picture on worker threads (the launch's warm-up).</summary>
    public static void Prewarm()
    {
        foreach (var s in Skins) Task.Run(() => ThumbnailPixels(s.id, s.shell, s.trim, s.caps, s.shape));
    }

    /// <summary>The card picture: the console face on a soft ground, painted in the skin's colours.</summary>
    public static Sprite Thumbnail(string id, Color shell, Color trim, Color caps, Shape shape)
    {
        var texture = new Texture2D(ThumbnailWidth, ThumbnailHeight) { name = "Skin " + id };
        texture.SetPixels32(ThumbnailPixels(id, shell, trim, caps, shape));
        texture.Apply();
        return Sprite.Create(texture, 100f);
    }

    private static Color32[] ThumbnailPixels(string id, Color shell, Color trim, Color caps, Shape shape) =>
        thumbnails.GetOrAdd((id, shell, trim, caps, shape), _ => new Lazy<Color32[]>(() =>
        {
            var pixels = new Color32[ThumbnailWidth * ThumbnailHeight];
            PaintThumbnail(new TexturePainter(pixels, ThumbnailWidth, ThumbnailHeight, PaintOrigin.TopLeft), shell, trim, caps, shape);
            return pixels;
        })).Value;

    private static void PaintThumbnail(TexturePainter p, Color shell, Color trim, Color caps, Shape shape)
    {
        p.Clear(Color.clear);
        float w = 104f, h = 172f, x = (ThumbnailWidth - w) / 2f, y = 10f;
        float radius = shape switch { Shape.Brick => 8f, Shape.Bubble => 40f, _ => 18f };
        p.DropShadowRoundedRect(x, y, w, h, radius, new Vector2(0f, 5f), 6f, new Color(0f, 0f, 0f, 0.25f));
        if (shape == Shape.Bubble)
        {
            p.FillRoundedRect(x - 16f, y + 100f, 30f, 70f, 14f, trim);
            p.FillRoundedRect(x + w - 14f, y + 100f, 30f, 70f, 14f, trim);
        }
        p.FillRoundedRect(x, y, w, h, radius, shell);
        p.FillRoundedRect(x + 8f, y + 12f, w - 16f, 78f, shape == Shape.Bubble ? 24f : 8f, trim);
        p.FillRoundedRect(x + 14f, y + 18f, w - 28f, 66f, 5f, Color.FromBytes(40, 44, 70));
        p.FillRoundedRect(x + 20f, y + 24f, w - 40f, 22f, 4f, new Color(1f, 1f, 1f, 0.18f));
        // The cross, the two caps and the two pills.
        p.FillRoundedRect(x + 14f, y + 118f, 30f, 10f, 3f, Palette.Ink);
        p.FillRoundedRect(x + 24f, y + 108f, 10f, 30f, 3f, Palette.Ink);
        p.FillCircle(x + 74f, y + 124f, 8f, caps);
        p.FillCircle(x + 88f, y + 110f, 8f, caps);
        p.FillRoundedRect(x + 36f, y + 150f, 14f, 5f, 2.5f, trim);
        p.FillRoundedRect(x + 54f, y + 150f, 14f, 5f, 2.5f, trim);
    }
}
