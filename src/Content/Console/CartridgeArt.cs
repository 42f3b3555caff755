using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Consoles;

/// <summary>
/// The cartridges: one glossy model per mini-game (a shared shell mesh in the game's own colours with its own
/// painted label), the generic model of the draw's mystery cartridge, and the 2D pictures of each cartridge and
/// game for the interface.
/// </summary>
public static class CartridgeArt
{
    public const string ModelFolder = "Cartidges/";
    public const string BasePath = ModelFolder + "CartBase";
    public const string PictureFolder = "CartridgesImg/";
    public const string GamePictureFolder = "GameImgs/";
    public const string LabelName = "Label";

    /// <summary>The shell: width 1, height 1.2, depth 0.18, centred; sub-mesh 0 the shell, 1 the grip and contacts.</summary>
    public static readonly Vector3 Size = new(1f, 1.2f, 0.18f);

    private static readonly Lazy<Mesh> shell = new(BuildShell);
    public const float LabelPixelsPerUnit = 160f;

    private static readonly Icon[] icons = [Icon.Star, Icon.Heart, Icon.Candy, Icon.MusicNote, Icon.Check, Icon.Arrow, Icon.Console, Icon.Gear];

    public static void Register(IReadOnlyList<string> gameKeys)
    {
        ConsoleShaders.Register();
        Resources.RegisterTemplate(BasePath, () => Model("CartBase", new Color(0.86f, 0.87f, 0.92f), new Color(0.38f, 0.43f, 0.53f), () => BlankLabel()));
        for (int i = 0; i < gameKeys.Count; i++)
        {
            int n = i;
            string key = gameKeys[i];
            Resources.RegisterTemplate(ModelFolder + "Cartridge" + n, () => Model("Cartridge" + n, ShellColor(n), DetailColor(n), () => Label(n, key)));
            Resources.Register(PictureFolder + "Cartridge" + n, () => Sprite.Create(CartridgePicture(n, key), 100f));
            Resources.Register(GamePictureFolder + "MiniGameImg" + n, () => Sprite.Create(GamePicture(n, key), 100f));
        }
    }

    /// <summary>The game's shell colour: a bright toy hue, evenly spread around the wheel.</summary>
    public static Color ShellColor(int n) => Hsv((n * 0.381966f) % 1f, 0.55f, 0.98f);

    public static Color DetailColor(int n) => Hsv((n * 0.381966f) % 1f, 0.65f, 0.62f);

    private static Color Hsv(float h, float s, float v)
    {
        float c = v * s;
        float x = c * (1f - MathF.Abs((h * 6f) % 2f - 1f));
        float m = v - c;
        var (r, g, b) = (int)(h * 6f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }

    private static SceneObject Model(string name, Color shellColor, Color detail, Func<Texture2D> label)
    {
        var root = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        root.GetComponent<MeshFilter>()!.sharedMesh = shell.Value;
        var renderer = root.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterials =
        [
            new Material(Shader.Find(ConsoleShaders.Plastic)) { name = name + " shell", color = shellColor },
            new Material(Shader.Find(ConsoleShaders.Plastic)) { name = name + " grip", color = detail },
        ];
        var l = new SceneObject(LabelName, root.transform, typeof(SpriteRenderer));
        l.transform.localPosition = new Vector3(0f, 0.1f, -Size.Z / 2f - 0.004f);
        var lr = l.GetComponent<SpriteRenderer>()!;
        // 128 x 100 pixels at 160 per unit: 0.8 x 0.625 of the shell's face.
        lr.sprite = Sprite.Create(label(), LabelPixelsPerUnit);
        lr.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = name + " label" };
        lr.shadowCastingMode = ShadowCastingMode.Off;

        // The back: the draw spins the cartridges back first, so it carries an embossed sticker of its own rather
        // than a bare slab. It comes after the label, which stays the first sprite a lookup finds.
        var back = new SceneObject(BackName, root.transform, typeof(SpriteRenderer));
        back.transform.localPosition = new Vector3(0f, 0.08f, Size.Z / 2f + 0.004f);
        back.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var br = back.GetComponent<SpriteRenderer>()!;
        br.sprite = backSticker.Value;
        br.color = Color.Lerp(detail, Color.white, 0.15f);
        br.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = name + " back" };
        br.shadowCastingMode = ShadowCastingMode.Off;
        return root;
    }

    public const string BackName = "Back";

    private static readonly Lazy<Sprite> backSticker = new(() => Sprite.Create(BackSticker(), LabelPixelsPerUnit));

    // White on clear, tinted per cartridge: a rounded frame, the console's mark and the maker's name, and grip lines.
    private static Texture2D BackSticker()
    {
        var p = new TexturePainter(128, 110, PaintOrigin.TopLeft, "Cartridge back");
        p.Clear(Color.clear);
        p.FillRoundedRect(4f, 4f, 120f, 102f, 14f, Color.white.WithAlpha(0.28f));
        p.StrokeRoundedRect(4f, 4f, 120f, 102f, 14f, 3f, Color.white);
        // The mark and the name sit high: seated in the console, only the sticker's upper part shows.
        p.DrawIcon(Icon.Console, 48f, 10f, 32f, Color.white);
        p.DrawTextCentered("HANDHELD", 64f, 54f, Color.white, 2);
        for (int i = 0; i < 3; i++) p.FillRoundedRect(30f, 74f + i * 8f, 68f, 3f, 1.5f, Color.white.WithAlpha(0.8f));
        var t = p.Apply()!;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }

    private static Mesh BuildShell()
    {
        var b = new MeshBuilder();
        b.AddRoundedBox(Size, 0.07f, segments: 3);
        b.subMesh = 1;
        // Grip ridges at the bottom front and the contact strip at the top edge.
        for (int i = 0; i < 4; i++)
            using (b.Part(new Vector3(0f, -0.4f - i * 0.045f, -Size.Z / 2f - 0.005f)))
                b.AddBox(new Vector3(0.6f, 0.018f, 0.02f));
        using (b.Part(new Vector3(0f, Size.Y / 2f - 0.03f, 0f)))
            b.AddBox(new Vector3(0.72f, 0.07f, 0.12f));
        return b.ToMesh("Cartridge shell");
    }

    private static Texture2D BlankLabel()
    {
        var p = new TexturePainter(128, 100, PaintOrigin.TopLeft, "Mystery label");
        p.Clear(new Color(0.16f, 0.11f, 0.29f, 1f));
        var t = p.Apply()!;
        t.filterMode = FilterMode.Point;
        return t;
    }

    /// <summary>The label of game <paramref name="n"/>: its colour, an icon and its name in bold pixels.</summary>
    public static Texture2D Label(int n, string key)
    {
        var p = new TexturePainter(128, 100, PaintOrigin.TopLeft, "Cartridge label " + n);
        var top = ShellColor(n);
        p.Fill(Brush.Linear(new Vector2(0f, 0f), new Vector2(0f, 100f), Color.Lerp(top, Color.white, 0.45f), top));
        p.StrokeRoundedRect(2f, 2f, 124f, 96f, 10f, 4f, Palette.Cream);
        var lines = NameLines(key, LabelLineChars);
        if (lines.Length == 1)
        {
            p.DrawIcon(icons[n % icons.Length], 41f, 14f, 46f, Palette.Ink);
            p.DrawTextCentered(lines[0], 64f, 80f, Palette.Ink, 2);
        }
        else
        {
            // Two lines of name under a smaller icon: a long name is never cut in the middle of a word.
            p.DrawIcon(icons[n % icons.Length], 47f, 9f, 34f, Palette.Ink);
            p.DrawTextCentered(lines[0], 64f, 62f, Palette.Ink, 2);
            p.DrawTextCentered(lines[1], 64f, 82f, Palette.Ink, 2);
        }
        var t = p.Apply()!;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>Characters of the pixel font that fit one line of a label at scale 2.</summary>
    public const int LabelLineChars = 10;

    /// <summary>
    /// The game's name in capitals on one line, or on two split between its words ("WeightLifting" is "WEIGHT" over
    /// "LIFTING") when it is longer than <paramref name="maxChars"/>; only a single word too long for a line is cut.
    /// </summary>
    public static string[] NameLines(string key, int maxChars)
    {
        var upper = key.ToUpperInvariant();
        if (upper.Length <= maxChars) return [upper];
        // Words begin at capitals (and digits after letters) of the key.
        var words = new List<string>();
        int start = 0;
        for (int i = 1; i < key.Length; i++)
        {
            bool boundary = char.IsUpper(key[i]) || (char.IsDigit(key[i]) && !char.IsDigit(key[i - 1]));
            if (!boundary) continue;
            words.Add(upper[start..i]);
            start = i;
        }
        words.Add(upper[start..]);
        if (words.Count == 1) return [upper[..maxChars]];
        // The split that keeps the longer line shortest.
        string best0 = "", best1 = "";
        int bestLongest = int.MaxValue;
        for (int split = 1; split < words.Count; split++)
        {
            string a = string.Join(' ', words.Take(split)), b = string.Join(' ', words.Skip(split));
            int longest = Math.Max(a.Length, b.Length);
            if (longest < bestLongest)
            {
                bestLongest = longest;
                best0 = a;
                best1 = b;
            }
        }
        return [Cut(best0, maxChars), Cut(best1, maxChars)];
    }

    private static string Cut(string line, int maxChars) => line.Length <= maxChars ? line : line[..maxChars];

    private static Texture2D CartridgePicture(int n, string key)
    {
        var p = new TexturePainter(200, 240, PaintOrigin.TopLeft, "Cartridge picture " + n);
        p.Clear(Color.clear);
        p.DropShadowRoundedRect(20f, 16f, 160f, 200f, 16f, new Vector2(0f, 8f), 10f, Palette.Shadow.WithAlpha(0.35f));
        p.FillRoundedRect(20f, 16f, 160f, 200f, 16f, Brush.Linear(new Vector2(0f, 16f), new Vector2(0f, 216f), Color.Lerp(ShellColor(n), Color.white, 0.25f), ShellColor(n)));
        p.FillRect(44f, 16f, 112f, 10f, DetailColor(n));
        for (int i = 0; i < 4; i++) p.FillRect(60f, 186f + i * 7f, 80f, 3f, DetailColor(n));
        var label = Label(n, key);
        var src = label.Pixels;
        // The label stamped in the middle of the shell, scaled to 128 x 100.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 128; x++)
                p.SetPixel(36 + x, 48 + y, src[(99 - y) * 128 + x]);
        var t = p.Apply()!;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>The picture of game <paramref name="n"/>: a still of the game when it is built, else the generic art.</summary>
    public static Texture2D GamePicture(int n, string key) => GamePictures.Paint(n, key) ?? GenericGamePicture(n, key);

    /// <summary>The art of a game not built yet: its colour, an icon and its name.</summary>
    public static Texture2D GenericGamePicture(int n, string key)
    {
        var p = new TexturePainter(256, 192, PaintOrigin.TopLeft, "Mini-game picture " + n);
        var c = ShellColor(n);
        p.Fill(Brush.Radial(new Vector2(128f, 80f), 180f, Color.Lerp(c, Color.white, 0.5f), c));
        for (int i = 0; i < 6; i++)
            p.FillCircle(20f + i * 44f, 170f - (i % 2) * 12f, 26f, Color.Lerp(c, Palette.Ink, 0.25f));
        p.DrawIconShadow(icons[n % icons.Length], 80f, 24f, 96f, new Vector2(0f, 5f), 6f, Palette.Shadow.WithAlpha(0.4f));
        p.DrawIcon(icons[n % icons.Length], 80f, 24f, 96f, Palette.Cream);
        var lines = NameLines(key, 13);
        if (lines.Length == 1) p.DrawTextCentered(lines[0], 128f, 160f, Palette.Ink, 3);
        else
        {
            p.DrawTextCentered(lines[0], 128f, 148f, Palette.Ink, 3);
            p.DrawTextCentered(lines[1], 128f, 176f, Palette.Ink, 3);
        }
        var t = p.Apply()!;
        t.filterMode = FilterMode.Bilinear;
        return t;
    }
}
