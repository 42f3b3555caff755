/*
 * Assembles the grove scene and returns its root. Build sets up the samurai with a trigger box as
 * its blade, then a spawner on each side with its own bamboo template, and last the score pops and
 * the verbs, which are bound to the samurai's Bushi. Blade and bamboo must overlap in height to
 * meet, and both boxes rise from the ground line to 0.5. The private methods paint the sprites,
 * most of them anchored at the bottom so that an object's position is where it stands.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the bamboo cutting: a samurai on a misty grove's path; bamboos slide in from both sides and
/// every one that reaches the blade in front of the samurai is cut, its top knocked flying.
/// </summary>
public static class BambooCutting
{
    public const string Key = "BambooCutting";
    public const float GroundY = -0.7f;
    public static readonly Vector2 BladeBox = new(0.26f, 0.5f);
    /// <summary>
    /// Centre of the blade box ahead of the samurai. With a width of 0.26 it covers x 0.07 to 0.33,
    /// so a bamboo is met before it reaches the body's middle.
    /// </summary>
    public const float BladeReach = 0.2f;
    public const float SpawnX = 1.6f;

    private static readonly Color Stalk = ArcadeArt.Hex("#7CCB6A");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#DFF3E4"));
        ArcadeArt.SpriteObject(root.transform, "Grove", ArcadeKit.Backdrop("Grove", ArcadeArt.Hex("#BFE6D0"), ArcadeArt.Hex("#F4F1DC"), ArcadeArt.Hex("#C9A877"), 38f, (p, w) =>
        {
            p.FillCircle(w * 0.72f, 200, 36, ArcadeArt.Hex("#FF8FB1"));
            // One faint stalk for each 30 pixels, so the number follows the backdrop's width; odd
            // ones move 9 to the right to break up the row.
            for (int i = 0; i < w / 30; i++)
            {
                float x = 10 + i * 30 + (i % 2) * 9;
                p.FillRoundedRect(x, 38, 9, 234, 4, new Color(0.45f, 0.7f, 0.5f, 0.35f));
                for (int k = 0; k < 5; k++) p.FillRect(x, 60 + k * 44, 9, 3, new Color(0.35f, 0.55f, 0.4f, 0.35f));
            }
            // Painted over the top 8 pixels of the ground band, which hides the light edge
            // Backdrop puts at 34 to 38.
            p.FillRect(0, 30, w, 8, ArcadeArt.Hex("#D9BC8C"));
        }), Vector3.Zero, 0);

        var samurai = new SceneObject("Samurai", root.transform, typeof(SpriteRenderer), typeof(Bushi));
        samurai.transform.localPosition = new Vector3(0f, GroundY, 0f);
        var sprite = samurai.GetComponent<SpriteRenderer>()!;
        sprite.sortingOrder = 10;
        // A single frame gives a still picture. The controller has just its idle state, so setting
        // Walk or Attack does not change the pose.
        ArcadeKit.Animate(sprite, ArcadeKit.Controller("Samurai", 1, 1f, bools: ["Walk"], triggers: ["Attack"]), SamuraiSprite());
        // Gravity scale is left at 0, so the dynamic body stays at GroundY with no floor collider
        // under it.
        ArcadeKit.Body2D(samurai, RigidbodyType2D.Dynamic);
        // The blade's reach in front of the samurai: it turns with the samurai's facing.
        ArcadeKit.Box2D(samurai, BladeBox, new Vector2(BladeReach, BladeBox.Y / 2f), trigger: true);
        var bushi = samurai.GetComponent<Bushi>()!;
        // Order 30 puts the slash in front of the samurai at 10 and the bamboos at 8.
        bushi.slash = ArcadeKit.Effect("Slash", SlashSprite(), 0.22f, 0.3f, 30);

        var bamboo = BambooTemplate();
        foreach (float side in new[] { -1f, 1f })
        {
            var o = new SceneObject(side < 0 ? "LeftSpawner" : "RightSpawner", root.transform, typeof(Spawner));
            o.transform.localPosition = new Vector3(side * SpawnX, GroundY, 0f);
            var s = o.GetComponent<Spawner>()!;
            // The direction is stored on the template, so the two sides cannot share one: the left
            // uses the bamboo built above and the right gets its own, heading left.
            s.objectToSpawn = side < 0 ? bamboo : BambooTemplate(goRight: false);
            if (side < 0) bamboo.GetComponent<Bamboo>()!.goRight = true;
            s.delay = 2.2f;
            s.delayRandomPlus = 4f;
        }

        var popAnchor = new SceneObject("PopAnchor", samurai.transform);
        // The samurai's picture is 120 pixels at 200 a unit, so 0.6 is its top edge; as a child
        // the anchor follows the samurai.
        popAnchor.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, bushi);
        return root;
    }

    /// <summary>A bamboo: a stump and a top on a kinematic body that drifts along the path.</summary>
    public static SceneObject BambooTemplate(bool goRight = true)
    {
        var o = new SceneObject("Bamboo", typeof(SpriteRenderer), typeof(Bamboo));
        var stump = o.GetComponent<SpriteRenderer>()!;
        stump.sprite = StalkSprite("Bamboo stump", 3);
        stump.sortingOrder = 8;
        // A separate child, so the top can part from the stump. It starts at 0.24 while the stump
        // is 70 / 150, about 0.47, tall, and the overlap makes them look like one stalk.
        var top = ArcadeArt.SpriteObject(o.transform, "Top", StalkSprite("Bamboo top", 4, leaves: true), new Vector3(0f, 0.24f, 0f), 8);
        ArcadeKit.Body2D(o, RigidbodyType2D.Kinematic);
        // Solid, not a trigger, since the blade's box is the trigger of the pair. Centred at 0.25,
        // it runs from the ground to 0.5.
        ArcadeKit.Box2D(o, new Vector2(0.08f, 0.5f), new Vector2(0f, 0.25f));
        var b = o.GetComponent<Bamboo>()!;
        b.top = top.sceneObject;
        b.goRight = goRight;
        b.colorCut = ArcadeArt.Hex("#E6E2B8");
        return o;
    }

    /// <summary>
    /// The canvas grows by 18 pixels a knot: 3 knots give 70 and 4 give 88. The stalk stops 2
    /// pixels short of the top.
    /// </summary>
    private static Sprite StalkSprite(string name, int knots, bool leaves = false) => ArcadeArt.Paint(name, 40, 16 + knots * 18, 150f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        if (leaves)
        {
            d.Ellipse(10, 14 + knots * 18 - 8, 9, 3.5f, ArcadeArt.Hex("#4FB865"));
            d.Ellipse(31, 14 + knots * 18 - 16, 9, 3.5f, ArcadeArt.Hex("#4FB865"));
        }
        d.RoundRect(14, 0, 12, 14 + knots * 18, 5, Stalk);
        d.Flush();
        // Bands are centred at multiples of 18, so three knots sit at 18, 36 and 54.
        for (int k = 1; k <= knots; k++) p.FillRoundedRect(12, k * 18 - 2, 16, 4, 2, ArcadeArt.Hex("#5AAE4E"));
        p.FillRect(16, 2, 3, 10 + knots * 18, new Color(1f, 1f, 1f, 0.35f));
    });

    private static Sprite SamuraiSprite() => ArcadeArt.Paint("Samurai", 112, 120, 200f, ArcadeArt.BottomCentre, p =>
    {
        // The body is centred at x 50 and the sword reaches x 108, so the picture faces right, the
        // side on which BladeReach puts the box.
        var d = new Drawing(p, 2.5f);
        var robe = ArcadeArt.Hex("#4E6CEF");
        d.Ellipse(40, 6, 10, 6, Palette.Ink).Ellipse(60, 6, 10, 6, Palette.Ink);
        d.Poly([new(28, 8), new(72, 8), new(66, 66), new(34, 66)], robe);
        d.Segment(new(62, 56), new(80, 46), 8, ArcadeArt.Hex("#FFD7B5"));
        d.Segment(new(80, 46), new(108, 86), 3, Palette.Cream);
        d.Circle(50, 82, 17, ArcadeArt.Hex("#FFD7B5"));
        d.Ellipse(50, 98, 22, 7, Palette.Ink);
        d.Flush();
        p.FillRoundedRect(30, 40, 40, 7, 3, ArcadeArt.Hex("#FF5E6C"));
        Drawing.Face(p, 54, 80, 15);
    });

    private static Sprite SlashSprite() => ArcadeArt.Paint("Slash", 96, 96, 240f, ArcadeArt.Centre, p =>
    {
        p.FillShape(Sdf.Arc(new Vector2(30, 48), 38, 6, -60f, 60f), new Vector2(0, 0), new Vector2(96, 96), new Color(1f, 1f, 1f, 0.95f));
        // Shares the white arc's centre with a radius of 30 against 38, so the blue lies inside
        // it.
        p.FillShape(Sdf.Arc(new Vector2(30, 48), 30, 3, -50f, 50f), new Vector2(0, 0), new Vector2(96, 96), ArcadeArt.Hex("#BFE6FF"));
    });
}
