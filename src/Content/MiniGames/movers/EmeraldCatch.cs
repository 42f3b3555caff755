using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the emerald catch: a twilight castle yard, the wizard in the middle who turns to hold his glowing
/// hoop out to the left or to the right (one pose shown at a time), a spawner over each side dropping emeralds onto
/// a glowing rune, and a bound under the yard that clears the gems nobody caught.
/// </summary>
public static class EmeraldCatch
{
    public const string Controller = nameof(WizardGame);
    public const string Key = "EmeraldCatch";

    /// <summary>How far left and right of the wizard the hoop is held and the emeralds fall.</summary>
    public const float SideX = 0.45f;
    public const float WizardY = -0.62f;
    public const float SpawnY = 1.15f;

    /// <summary>The hoop the emeralds drop into, in the wizard's own space, on the side it faces.</summary>
    public const float HoopY = 0.64f;
    public static readonly Vector2 HoopSize = new(0.34f, 0.1f);

    public const float SpawnDelay = 2.4f;
    public const float SpawnDelayMax = 4.2f;

    private static readonly Color Robe = ArcadeArt.Hex("#8B6CF2");
    private static readonly Color HatBlue = ArcadeArt.Hex("#4E6CEF");
    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Gem = ArcadeArt.Hex("#2FD17E");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(WizardGame));
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#3B2F7A"), ViewHalfSize, ViewCentre);
        ArcadeArt.SpriteObject(root.transform, "Castle yard", Background(), Vector3.Zero, 0);

        var wizardSprite = WizardSprite();
        var left = Wizard(root.transform, "WizardLeft", -1f, wizardSprite);
        var right = Wizard(root.transform, "WizardRight", 1f, wizardSprite);
        right.SetActive(false);
        var game = root.GetComponent<WizardGame>()!;
        game.wizardLeft = left;
        game.wizardRight = right;

        var emerald = EmeraldTemplate();
        foreach (var (name, x) in new[] { ("SpawnerLeft", -SideX), ("SpawnerRight", SideX) })
        {
            var o = new SceneObject(name, root.transform, typeof(Spawner));
            o.transform.localPosition = new Vector3(x, SpawnY, 0f);
            var s = o.GetComponent<Spawner>()!;
            s.objectToSpawn = emerald;
            s.delay = SpawnDelay;
            s.delayRandomPlus = SpawnDelayMax;
            s.minPos = new Vector3(-0.04f, 0f, 0f);
            s.maxPos = new Vector3(0.04f, 0f, 0f);
        }

        var bound = new SceneObject("FallBound", root.transform, typeof(BoxCollider2D), typeof(FallBound));
        bound.transform.localPosition = new Vector3(0f, -1.45f, 0f);
        var box = bound.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        box.size = new Vector2(4f, 0.3f);

        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, left.transform.Find("PopAnchor")!, right.transform.Find("PopAnchor")!);
        MiniGameTable.BindVerbs(entry, mini, game);
        return root;
    }

    /// <summary>The wizard turned to <paramref name="side"/> (-1 left, 1 right), the hoop and its trigger on that side.</summary>
    private static SceneObject Wizard(Transform parent, string name, float side, Sprite sprite)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer), typeof(BoxCollider2D), typeof(Orvane.Wizard));
        o.transform.localPosition = new Vector3(0f, WizardY, 0f);
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.flipX = side > 0f; // painted facing left
        r.sortingOrder = 10;
        var box = o.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        box.size = HoopSize;
        box.offset = new Vector2(side * SideX, HoopY);
        var anchor = new SceneObject("PopAnchor", o.transform);
        anchor.transform.localPosition = new Vector3(side * SideX, HoopY + 0.12f, 0f);
        return o;
    }

    /// <summary>The gem the spawners copy: a dynamic body with a trigger, falling at the gravity scale it draws.</summary>
    public static SceneObject EmeraldTemplate()
    {
        var o = new SceneObject("Emerald", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D), typeof(Emerald));
        var body = o.GetComponent<Rigidbody2D>()!;
        body.freezeRotation = true;
        // No fall before the gem's first frame draws its own gravity (a long first frame would drop it at full weight).
        body.gravityScale = 0f;
        var circle = o.GetComponent<CircleCollider2D>()!;
        circle.isTrigger = true;
        circle.radius = 0.06f;
        o.GetComponent<Emerald>()!.rb = body;
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = EmeraldSprite();
        r.sortingOrder = 12;
        return o;
    }

    /// <summary>The camera's view: close on the wizard and the runes, the gems coming in a little above the hoops.</summary>
    public const float ViewHalfSize = 0.8f;
    public static readonly Vector2 ViewCentre = new(0f, -0.1f);

    private static Sprite Background()
    {
        int w = ArcadeArt.BackdropWidth(128f, ViewHalfSize, ViewCentre.X);
        // The yard is laid out on a 256 wide middle (the runes under the spawners); the sides carry sky and hedges.
        float o = (w - 256) / 2f;
        return ArcadeArt.Paint("Castle yard", w, 256, 128f, ArcadeArt.Centre, p =>
        {
            p.FillRect(0, 0, w, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 40),
                new GradientStop(0f, ArcadeArt.Hex("#3B2F7A")), new GradientStop(0.55f, ArcadeArt.Hex("#8E6FD8")), new GradientStop(1f, ArcadeArt.Hex("#FFB7C9"))));
            var rng = new System.Random(3);
            int stars = 28 * w / 256;
            for (int i = 0; i < stars; i++)
            {
                float x = rng.Next(4, w - 4), y = rng.Next(120, 252);
                float r = i % 5 == 0 ? 2.2f : 1.2f;
                p.FillCircle(x, y, r, i % 3 == 0 ? Palette.Apricot : Palette.Cream);
            }
            var moon = Sdf.Subtract(Sdf.Circle(new Vector2(o + 200, 214), 20), Sdf.Circle(new Vector2(o + 210, 220), 17));
            p.FillShape(moon, new Vector2(o + 178, 192), new Vector2(o + 222, 236), ArcadeArt.Hex("#FFF4C2"));
            // Castle towers at the back, with lit windows.
            var stone = ArcadeArt.Hex("#6A58B8");
            p.FillRect(o + 96, 40, 64, 70, stone);
            for (int i = 0; i < 4; i++) p.FillRect(o + 96 + i * 17, 108, 11, 8, stone);
            p.FillPolygon([new(o + 110, 110), new(o + 146, 110), new(o + 128, 150)], ArcadeArt.Hex("#FF8FB1"));
            p.FillRect(o + 116, 40, 24, 34, ArcadeArt.Hex("#4A3C90"));
            p.FillCircle(o + 128, 74, 12, ArcadeArt.Hex("#4A3C90"));
            foreach (var (x, y) in new[] { (104f, 86f), (146f, 86f) })
                p.FillRoundedRect(o + x, y, 7, 11, 3, Palette.Apricot);
            // Low walls running out to both sides, a hedge at each end.
            var wall = ArcadeArt.Hex("#5A4AA6");
            p.FillRect(0, 44, o + 96, 22, wall);
            p.FillRect(o + 160, 44, w - o - 160, 22, wall);
            for (float x = 2; x < o + 90; x += 17) p.FillRect(x, 64, 11, 7, wall);
            for (float x = o + 166; x < w - 4; x += 17) p.FillRect(x, 64, 11, 7, wall);
            foreach (var x in new[] { o * 0.5f + 6f, w - o * 0.5f - 6f })
            {
                p.FillEllipse(x, 58, 22, 16, ArcadeArt.Hex("#3F9E5A"));
                p.FillEllipse(x - 6, 64, 12, 9, ArcadeArt.Hex("#56B86C"));
            }
            // Grass, the wizard's plinth in the middle and a rune on each side where the emeralds come down.
            p.FillRect(0, 0, w, 48, ArcadeArt.Hex("#5FC46E"));
            p.FillRect(0, 44, w, 6, ArcadeArt.Hex("#86DB8E"));
            p.FillRoundedRect(o + 88, 34, 80, 16, 6, Palette.Ink);
            p.FillRoundedRect(o + 91, 37, 74, 12, 5, ArcadeArt.Hex("#C9C3F0"));
            p.FillRoundedRect(o + 98, 44, 60, 3, 1.5f, new Color(1f, 1f, 1f, 0.5f));
            foreach (var x in new[] { w / 2f - SideX * 128f, w / 2f + SideX * 128f })
            {
                p.FillEllipse(x, 30, 26, 7, new Color(0.55f, 1f, 0.75f, 0.35f));
                p.StrokeEllipse(x, 30, 22, 5.5f, 2.5f, ArcadeArt.Hex("#B8FFD6"));
                Star(p, x, 30, 4f);
            }
        });
    }

    /// <summary>The wizard facing left: the hoop held out on that side, a wand raised in the other hand.</summary>
    private static Sprite WizardSprite() => ArcadeArt.Paint("Wizard", 256, 164, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Segment(new(114, 80), new(64, 116), 11, Robe);
        d.Segment(new(142, 80), new(162, 58), 11, Robe);
        d.Segment(new(166, 56), new(182, 86), 4, ArcadeArt.Hex("#9A5B36"));
        d.Circle(62, 118, 7, Skin).Circle(164, 56, 7, Skin);
        d.Segment(new(58, 120), new(48, 126), 5, Palette.Apricot);
        d.Poly([new(96, 4), new(160, 4), new(146, 86), new(110, 86)], Robe);
        d.Circle(128, 96, 17, Skin);
        d.Poly([new(112, 92), new(144, 92), new(126, 54)], Palette.Cream);
        d.Poly([new(102, 108), new(154, 108), new(118, 136), new(100, 150)], HatBlue);
        d.RoundRect(100, 104, 56, 9, 4, Palette.Apricot);
        d.Flush();
        foreach (var (x, y) in new[] { (114f, 30f), (140f, 50f), (126f, 16f), (120f, 122f) })
            Star(p, x, y, 5f);
        Star(p, 183, 89, 7f);
        Drawing.Face(p, 124, 98, 17);
        // The hoop the emeralds drop into, held out on the left.
        float hx = 128 - SideX * 200f, hy = HoopY * 200f;
        p.FillEllipse(hx, hy, 38, 11, new Color(1f, 0.85f, 0.3f, 0.35f));
        p.StrokeEllipse(hx, hy, 33, 8, 5, Palette.Ink, StrokeAlign.Center);
        p.StrokeEllipse(hx, hy, 33, 8, 3, Palette.Apricot, StrokeAlign.Center);
        p.StrokeEllipse(hx, hy, 33, 8, 1, new Color(1f, 1f, 1f, 0.8f), StrokeAlign.Center);
    });

    private static void Star(TexturePainter p, float x, float y, float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        p.FillPolygon(pts, Palette.Apricot);
    }

    private static Sprite EmeraldSprite() => ArcadeArt.Paint("Emerald", 44, 52, 260f, ArcadeArt.Centre, p =>
    {
        var outline = new Vector2[] { new(22, 48), new(38, 34), new(34, 10), new(22, 3), new(10, 10), new(6, 34) };
        var d = new Drawing(p, 2.5f);
        d.Poly(outline, Gem);
        d.Flush();
        p.FillPolygon([new(22, 48), new(38, 34), new(22, 30), new(6, 34)], ArcadeArt.Hex("#7DF0B0"));
        p.FillPolygon([new(22, 30), new(34, 10), new(22, 3)], ArcadeArt.Hex("#1FA866"));
        p.FillPolygon([new(14, 38), new(20, 44), new(18, 36)], new Color(1f, 1f, 1f, 0.85f));
        p.FillCircle(33, 42, 2f, Color.white);
    });
}
