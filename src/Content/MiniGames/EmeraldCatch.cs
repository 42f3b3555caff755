/*
 * Assembles one scene in code and returns its root. Build lays down the camera and backdrop, then
 * two mirrored wizards, two spawners, a trigger below the picture and the score pops, and binds
 * the verbs once WizardGame has its wizard references. The private painters supply the sprites,
 * and EmeraldTemplate supplies the object both spawners share. Positions are tied to painted
 * pixels: plinths, hoop and colliders line up because the constants match the pictures, so moving
 * one means changing the other.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the emerald catch: a twilight castle yard with a stone plinth on each side, the wizard who stands on
/// the shown side holding up a glowing hoop, a spawner over each plinth dropping emeralds, and a bound under the
/// yard that clears the gems nobody caught.
/// </summary>
public static class EmeraldCatch
{
    public const string Controller = nameof(WizardGame);

    /// <summary>
    /// Matches the plinths painted in Background at pixels 64 and 192: at 128 pixels a unit around
    /// the centre 128, (192 - 128) / 128 = 0.5.
    /// </summary>
    public const float SideX = 0.5f;
    /// <summary>
    /// Height of the feet, since the wizard's sprite is anchored at its bottom. The plinth's light
    /// top ends at pixel 37 + 12 = 49, and (49 - 128) / 128 is about -0.62.
    /// </summary>
    public const float WizardY = -0.62f;
    /// <summary>
    /// The backdrop's top edge is at 1, so a gem 0.2 units tall starts wholly above the picture and
    /// falls into it.
    /// </summary>
    public const float SpawnY = 1.15f;

    /// <summary>The hoop the emeralds drop into, in the wizard's own space.</summary>
    public static readonly Vector2 HoopCentre = new(0f, 0.74f);
    /// <summary>
    /// Close to the ring that WizardSprite strokes at pixel (64, 148): 148 / 200 gives the centre's
    /// 0.74, and the ring's 76 by 16 pixels make 0.38 by 0.08 units.
    /// </summary>
    public static readonly Vector2 HoopSize = new(0.36f, 0.1f);

    public const float SpawnDelay = 2.4f;
    public const float SpawnDelayMax = 4.2f;

    private static readonly Color Robe = ArcadeArt.Hex("#8B6CF2");
    private static readonly Color HatBlue = ArcadeArt.Hex("#4E6CEF");
    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Gem = ArcadeArt.Hex("#2FD17E");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = new SceneObject(MiniGameTemplates.NameOf(entry.number), typeof(MiniGame), typeof(WizardGame));
        var mini = root.GetComponent<MiniGame>()!;
        MiniGameTable.ApplyDescriptor(entry, mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#3B2F7A"));
        ArcadeArt.SpriteObject(root.transform, "Castle yard", Background(), Vector3.Zero, 0);

        var wizardSprite = WizardSprite();
        // One picture serves both sides. Flipping it leaves the catch box in place because
        // HoopCentre has x 0; an off-centre hoop would need its offset mirrored too.
        var left = Wizard(root.transform, "WizardLeft", -SideX, wizardSprite, flip: false);
        var right = Wizard(root.transform, "WizardRight", SideX, wizardSprite, flip: true);
        // The game starts with the left wizard showing; the hidden one is still handed to
        // WizardGame below.
        right.SetActive(false);
        var game = root.GetComponent<WizardGame>()!;
        game.wizardLeft = left;
        game.wizardRight = right;

        // Built once and shared, so a change to this object affects the gems of both spawners.
        var emerald = EmeraldTemplate();
        foreach (var (name, x) in new[] { ("SpawnerLeft", -SideX), ("SpawnerRight", SideX) })
        {
            var o = new SceneObject(name, root.transform, typeof(Spawner));
            o.transform.localPosition = new Vector3(x, SpawnY, 0f);
            var s = o.GetComponent<Spawner>()!;
            s.objectToSpawn = emerald;
            s.delay = SpawnDelay;
            s.delayRandomPlus = SpawnDelayMax;
            // A gem 0.04 off centre with radius 0.06 reaches 0.10 from the middle, still inside
            // the hoop's half width of 0.18.
            s.minPos = new Vector3(-0.04f, 0f, 0f);
            s.maxPos = new Vector3(0.04f, 0f, 0f);
        }

        var bound = new SceneObject("FallBound", root.transform, typeof(BoxCollider2D), typeof(FallBound));
        // The box spans y -1.6 to -1.3, under the backdrop's edge at -1, so a missed gem has left
        // the picture before touching it. Its width of 4 reaches well past both spawn columns.
        bound.transform.localPosition = new Vector3(0f, -1.45f, 0f);
        var box = bound.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        box.size = new Vector2(4f, 0.3f);

        // The anchors are looked up by the name Wizard gives them. The ! checks nothing at run
        // time, so rename them in both places.
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, left.transform.Find("PopAnchor")!, right.transform.Find("PopAnchor")!);
        MiniGameTable.BindVerbs(entry, mini, game);
        return root;
    }

    private static SceneObject Wizard(Transform parent, string name, float x, Sprite sprite, bool flip)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer), typeof(BoxCollider2D), typeof(Orvane.Wizard));
        o.transform.localPosition = new Vector3(x, WizardY, 0f);
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.flipX = flip;
        r.sortingOrder = 10;
        var box = o.GetComponent<BoxCollider2D>()!;
        box.isTrigger = true;
        box.size = HoopSize;
        box.offset = HoopCentre;
        // Sits 0.12 above the hoop, at y 0.86, and as a child it goes wherever the wizard goes.
        var anchor = new SceneObject("PopAnchor", o.transform);
        anchor.transform.localPosition = new Vector3(0f, HoopCentre.Y + 0.12f, 0f);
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
        // The painted gem is 32 pixels wide at 260 a unit, about 0.123, so a diameter of 0.12 fits
        // its width.
        circle.radius = 0.06f;
        o.GetComponent<Emerald>()!.rb = body;
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = EmeraldSprite();
        // Higher than the wizard's 10, so a gem is drawn in front of the hoop.
        r.sortingOrder = 12;
        return o;
    }

    private static Sprite Background() => ArcadeArt.Paint("Castle yard", 256, 256, 128f, ArcadeArt.Centre, p =>
    {
        p.FillRect(0, 0, 256, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 40),
            new GradientStop(0f, ArcadeArt.Hex("#3B2F7A")), new GradientStop(0.55f, ArcadeArt.Hex("#8E6FD8")), new GradientStop(1f, ArcadeArt.Hex("#FFB7C9"))));
        // The fixed seed repeats the same stars on each run with the same generator; adding a draw
        // inside the loop would shift the stars after it.
        var rng = new System.Random(3);
        for (int i = 0; i < 28; i++)
        {
            float x = rng.Next(4, 252), y = rng.Next(120, 252);
            float r = i % 5 == 0 ? 2.2f : 1.2f;
            p.FillCircle(x, y, r, i % 3 == 0 ? Palette.Apricot : Palette.Cream);
        }
        // A crescent: the second circle, moved by (10, 6), bites into the first. The bounds below
        // are the moon's centre plus and minus 22, its radius of 20 with a margin of 2.
        var moon = Sdf.Subtract(Sdf.Circle(new Vector2(200, 214), 20), Sdf.Circle(new Vector2(210, 220), 17));
        p.FillShape(moon, new Vector2(178, 192), new Vector2(222, 236), ArcadeArt.Hex("#FFF4C2"));
        // Castle towers at the back, with lit windows.
        var stone = ArcadeArt.Hex("#6A58B8");
        p.FillRect(96, 40, 64, 70, stone);
        // Battlements 11 wide with gaps of 6, at x 96, 113, 130 and 147. They start 2 pixels below
        // the wall's top at 110, so no seam shows.
        for (int i = 0; i < 4; i++) p.FillRect(96 + i * 17, 108, 11, 8, stone);
        p.FillPolygon([new(110, 110), new(146, 110), new(128, 150)], ArcadeArt.Hex("#FF8FB1"));
        p.FillRect(116, 40, 24, 34, ArcadeArt.Hex("#4A3C90"));
        p.FillCircle(128, 74, 12, ArcadeArt.Hex("#4A3C90"));
        foreach (var (x, y) in new[] { (104f, 86f), (146f, 86f) })
            p.FillRoundedRect(x, y, 7, 11, 3, Palette.Apricot);
        // Grass and the two plinths the wizard stands on.
        p.FillRect(0, 0, 256, 48, ArcadeArt.Hex("#5FC46E"));
        p.FillRect(0, 44, 256, 6, ArcadeArt.Hex("#86DB8E"));
        foreach (var x in new[] { 64f, 192f })
        {
            // The lighter slab that follows is inset by 3 on the left, right and bottom, which
            // leaves this dark one showing as an outline.
            p.FillRoundedRect(x - 40, 34, 80, 16, 6, Palette.Ink);
            p.FillRoundedRect(x - 37, 37, 74, 12, 5, ArcadeArt.Hex("#C9C3F0"));
            p.FillRoundedRect(x - 30, 44, 60, 3, 1.5f, new Color(1f, 1f, 1f, 0.5f));
        }
    });

    private static Sprite WizardSprite() => ArcadeArt.Paint("Wizard", 128, 164, 200f, ArcadeArt.BottomCentre, p =>
    {
        // The figure's shapes go through the Drawing and are flushed before stars, face and hoop
        // are painted directly, so that those end up on top.
        var d = new Drawing(p, 3f);
        d.Segment(new(50, 80), new(26, 146), 11, Robe).Segment(new(78, 80), new(102, 146), 11, Robe);
        d.Circle(26, 148, 7, Skin).Circle(102, 148, 7, Skin);
        d.Poly([new(30, 4), new(98, 4), new(82, 86), new(46, 86)], Robe);
        d.Circle(64, 96, 17, Skin);
        d.Poly([new(48, 92), new(80, 92), new(64, 54)], Palette.Cream);
        d.Poly([new(38, 108), new(90, 108), new(70, 140), new(60, 150)], HatBlue);
        d.RoundRect(36, 104, 56, 9, 4, Palette.Apricot);
        d.Flush();
        foreach (var (x, y) in new[] { (50f, 30f), (76f, 50f), (62f, 16f), (70f, 124f) })
            Star(p, x, y, 5f);
        Drawing.Face(p, 64, 98, 17);
        // The hoop the emeralds drop into.
        p.FillEllipse(64, 148, 42, 11, new Color(1f, 0.85f, 0.3f, 0.35f));
        p.StrokeEllipse(64, 148, 38, 8, 4, Palette.Apricot);
        p.StrokeEllipse(64, 148, 38, 8, 1.5f, new Color(1f, 1f, 1f, 0.8f));
    });

    private static void Star(TexturePainter p, float x, float y, float r)
    {
        // Ten corners 36 degrees apart, starting straight up. Even ones lie at r and odd ones at
        // 0.45 r: for r = 5 the tips are 5 out and the notches 2.25.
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
        // The facets reuse corners of the outline above, such as (38, 34) and (6, 34), so a new
        // outline needs new facets.
        p.FillPolygon([new(22, 48), new(38, 34), new(22, 30), new(6, 34)], ArcadeArt.Hex("#7DF0B0"));
        p.FillPolygon([new(22, 30), new(34, 10), new(22, 3)], ArcadeArt.Hex("#1FA866"));
        p.FillPolygon([new(14, 38), new(20, 44), new(18, 36)], new Color(1f, 1f, 1f, 0.85f));
        p.FillCircle(33, 42, 2f, Color.white);
    });
}
