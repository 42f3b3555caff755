/*
 * Assembles the garden scene as an object tree in code and leaves the play to the components it
 * attaches. Build makes the root, lays the lawn collider, wires the gardener's Guy to a nozzle and
 * a drop template, gives the Spawner a fly template, and binds the entry's verbs to Guy last. Drop
 * and FlyTemplate return objects without a parent, which serve as patterns and are not placed in
 * the scene by Build. The private methods at the bottom paint the sprites, and their pixel layouts
 * have to agree with the offsets and collider radii set above them.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the fly splash: a gardener on the left of a sunny lawn sprays a stream of water drops to the
/// right; the up and down buttons tilt the stream onto the flies buzzing in from the right. Drops splash on the
/// lawn or on a fly, which is one point.
/// </summary>
public static class FlySplash
{
    public const string Key = "FlySplash";
    public static readonly Vector3 GuyPosition = new(-1.12f, -0.72f, 0f);
    /// <summary>
    /// Measured from the gardener's bottom-centre pivot: at 170 pixels a unit this is 51 pixels
    /// right and about 82 up, or pixel (99, 82), just past the red nozzle painted from x 76 to 94
    /// and y 76 to 86. Change it together with the painting.
    /// </summary>
    public static readonly Vector3 NozzleOffset = new(0.3f, 0.48f, 0f);
    public const float GroundY = -0.8f;
    public const float DropMass = 0.35f;
    public const float DropGravity = 0.35f;
    public const float MaxForceUp = 55f;
    public const float FlyRadius = 0.1f;

    private static readonly Color Lawn = ArcadeArt.Hex("#7ED67A");
    /// <summary>
    /// Used for both the drop and its splash burst, so the two keep one colour.
    /// </summary>
    private static readonly Color Water = ArcadeArt.Hex("#5EC8FF");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#BFE9FF"));
        ArcadeArt.SpriteObject(root.transform, "Garden", Background(), Vector3.Zero, 0);

        var ground = new SceneObject("Lawn", root.transform);
        // The box is 0.2 high and centred 0.1 below GroundY, which puts its top face exactly at
        // -0.8; a new height needs a new offset.
        ground.transform.localPosition = new Vector3(0f, GroundY - 0.1f, 0f);
        ArcadeKit.Box2D(ground, new Vector2(8f, 0.2f));

        var guyRenderer = ArcadeArt.SpriteObject(root.transform, "Gardener", GardenerSprite(), GuyPosition, 10);
        var guyObject = guyRenderer.sceneObject;
        var guy = guyObject.AddComponent<Guy>();
        var nozzle = new SceneObject("Nozzle", guyObject.transform);
        nozzle.transform.localPosition = NozzleOffset;
        guy.peePos = nozzle.transform;
        guy.pee = Drop();
        guy.maxForceUp = MaxForceUp;
        // No sprites are passed here because SpriteObject has already given the renderer its
        // single picture.
        ArcadeKit.Animate(guyRenderer, ArcadeKit.Controller("Gardener", 1, 1f));

        var spawnerObject = new SceneObject("FlySpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(1.62f, 0.2f, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = FlyTemplate();
        spawner.delay = 1.1f;
        spawner.delayRandomPlus = 2f;
        // These are offsets from the spawner's own position, so flies enter between y -0.25 and
        // 0.8, clear of the lawn's top at -0.8.
        spawner.minPos = new Vector3(0f, -0.45f, 0f);
        spawner.maxPos = new Vector3(0f, 0.6f, 0f);

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        // Hangs from the root, so the pops have one fixed place in the sky and do not follow the
        // fly that was hit.
        popAnchor.transform.localPosition = new Vector3(0.2f, 0.55f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, guy);
        return root;
    }

    /// <summary>A water drop: a light dynamic body that splashes on the first thing it touches.</summary>
    public static SceneObject Drop()
    {
        var o = new SceneObject("Drop", typeof(SpriteRenderer), typeof(Pee));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = DropSprite();
        r.sortingOrder = 12;
        var rb = ArcadeKit.Body2D(o, RigidbodyType2D.Dynamic, DropGravity);
        rb.mass = DropMass;
        // Slightly larger than the painted drop, whose 9 pixel radius at 280 pixels a unit is
        // 0.032.
        ArcadeKit.Circle2D(o, 0.035f);
        o.GetComponent<Pee>()!.splash = ArcadeKit.Effect("Splash", ArcadeKit.Burst("Splash", Water, 6), 0.25f, 0.6f);
        return o;
    }

    /// <summary>A fly: a kinematic body drifting left, swatted by a drop.</summary>
    public static SceneObject FlyTemplate()
    {
        var o = new SceneObject("Fly", typeof(SpriteRenderer), typeof(Fly), typeof(Animator));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 11;
        // The controller's frame count of 2 has to match the two wing sprites passed after it.
        ArcadeKit.Animate(r, ArcadeKit.Controller("Fly", 2, 14f), FlySprite(0), FlySprite(1));
        // Kinematic, so neither gravity nor the push of a drop moves the fly; its motion has to
        // come from a component.
        ArcadeKit.Body2D(o, RigidbodyType2D.Kinematic);
        // FlyRadius is 22 pixels at the sprite's 220 a unit: it covers the striped body but leaves
        // the wing tips outside.
        ArcadeKit.Circle2D(o, FlyRadius);
        return o;
    }

    private static Sprite Background() => ArcadeKit.Backdrop("Garden", ArcadeArt.Hex("#8FD8FF"), ArcadeArt.Hex("#E4F7FF"), Lawn, 34f, (p, w) =>
    {
        ArcadeKit.Clouds(p, (60, 220, 1f), (w * 0.55f, 236, 0.8f), (w - 60, 200, 0.7f));
        // A fence and flower beds behind the lawn.
        for (float x = 6; x < w; x += 22)
        {
            p.FillRoundedRect(x, 34, 12, 40, 4, Palette.Cream);
            p.FillRoundedRect(x, 34, 12, 4, 2, new Color(0.8f, 0.8f, 0.85f, 1f));
        }
        p.FillRect(0, 52, w, 6, Palette.Cream);
        // The fixed seed gives the same flower bed on every build. Each flower draws x and then y,
        // so adding or reordering draws shifts all the flowers after it.
        var rng = new System.Random(11);
        for (int i = 0; i < w / 14; i++)
        {
            // The upper bound of Next is exclusive, so y ends at 29 and a petal of radius 3.5
            // reaches 32.5, just under the fence foot at 34.
            float x = rng.Next(4, w - 4), y = rng.Next(8, 30);
            var c = i % 3 == 0 ? Palette.Rose : i % 3 == 1 ? Palette.Apricot : Palette.Cream;
            p.FillCircle(x, y, 3.5f, c);
            p.FillCircle(x, y, 1.4f, Palette.Apricot);
        }
    });

    private static Sprite GardenerSprite() => ArcadeArt.Paint("Gardener", 96, 128, 170f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var overall = ArcadeArt.Hex("#4E6CEF");
        d.Ellipse(36, 6, 11, 6, Palette.Ink).Ellipse(60, 6, 11, 6, Palette.Ink);
        d.RoundRect(32, 8, 12, 30, 5, overall).RoundRect(52, 8, 12, 30, 5, overall);
        d.RoundRect(28, 34, 40, 38, 12, overall);
        d.Segment(new(60, 62), new(84, 80), 9, ArcadeArt.Hex("#FFD7B5"));
        d.RoundRect(76, 76, 18, 10, 4, ArcadeArt.Hex("#FF5E6C"));
        d.Circle(48, 90, 18, ArcadeArt.Hex("#FFD7B5"));
        d.Ellipse(48, 106, 26, 6, ArcadeArt.Hex("#F2C14E"));
        d.RoundRect(34, 104, 28, 14, 7, ArcadeArt.Hex("#F2C14E"));
        d.Flush();
        // Painted directly after Flush so that the pocket and the face lie on top of the outlined
        // body.
        p.FillRoundedRect(36, 44, 24, 12, 4, ArcadeArt.Hex("#6F88F5"));
        Drawing.Face(p, 52, 88, 17, grin: true);
    });

    private static Sprite DropSprite() => ArcadeArt.Paint("Drop", 24, 24, 280f, ArcadeArt.Centre, p =>
    {
        p.FillCircle(12, 12, 9, Water);
        p.FillCircle(9, 15, 3, new Color(1f, 1f, 1f, 0.8f));
    });

    private static Sprite FlySprite(int frame) => ArcadeArt.Paint("Fly " + frame, 72, 64, 220f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var wing = new Color(0.9f, 0.97f, 1f, 0.9f);
        // Frame 0 has the wings up and any other frame has them down: the wing centre moves from y
        // 46 to 42 and its height radius from 19.6 to 17.2.
        float lift = frame == 0 ? 12f : 4f;
        d.Ellipse(28, 40 + lift * 0.5f, 12, 16 + lift * 0.3f, wing).Ellipse(46, 40 + lift * 0.5f, 12, 16 + lift * 0.3f, wing);
        d.Ellipse(36, 28, 20, 15, ArcadeArt.Hex("#46407A"));
        d.Circle(18, 30, 10, ArcadeArt.Hex("#46407A"));
        d.Flush();
        // The eye is on the left because the fly travels left.
        p.FillCircle(15, 33, 4, Color.white);
        p.FillCircle(14, 33, 2, Palette.Ink);
        p.FillRect(30, 22, 3, 12, ArcadeArt.Hex("#F2C14E"));
        p.FillRect(40, 22, 3, 12, ArcadeArt.Hex("#F2C14E"));
    });
}
