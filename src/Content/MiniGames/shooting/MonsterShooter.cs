/*
 * Builds the monster shooter's scene and wires its two actors. Build places a gun with a
 * Bulletman, which gets a muzzle object and the shot from ShotTemplate, and a monster with a
 * Monster, which gets a splash effect and a list of roaming spots. Shot and monster meet through
 * 2D triggers: the shot has the dynamic body, the monster a kinematic one. The remaining methods
 * paint the sprites, in pixel coordinates whose y grows upwards.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the monster shooter: a water gun in the corner spraying eight shots a second along an aim the pad
/// turns, and a wobbly blob monster roaming between five spots of a candy-coloured playground, shrinking a little
/// with every hit.
/// </summary>
public static class MonsterShooter
{
    public const string Key = "MonsterShooter";

    public static readonly Vector3 GunPosition = new(-1.2f, -0.75f, 0f);
    /// <summary>
    /// Index 0 is also where the monster is first placed. Build makes one marker object for each
    /// entry, so a spot can be added or moved here alone.
    /// </summary>
    public static readonly Vector3[] Spots =
        [new(0.2f, 0.5f, 0f), new(0.9f, 0.2f, 0f), new(0.5f, -0.45f, 0f), new(-0.3f, 0.1f, 0f), new(1.1f, 0.65f, 0f)];

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CFF3FF"));
        ArcadeArt.SpriteObject(root.transform, "Playground", Background(), Vector3.Zero, 0);

        var gun = ArcadeArt.SpriteObject(root.transform, "Gun", GunSprite(), GunPosition, 10);
        var bulletman = gun.sceneObject.AddComponent<Bulletman>();
        // A child of the gun, so the point where shots start turns and moves with it.
        var muzzle = new SceneObject("ShootPos", gun.transform);
        muzzle.transform.localPosition = new Vector3(0.12f, 0.12f, 0f);
        bulletman.shootPos = muzzle;
        // The field holds the BulletDirection component, not the object, so the template has to
        // carry one.
        bulletman.bullet = ShotTemplate().GetComponent<BulletDirection>();

        var monster = ArcadeArt.SpriteObject(root.transform, "Monster", MonsterSprite(), Spots[0], 8);
        var body = monster.sceneObject.AddComponent<Rigidbody2D>();
        // Kinematic keeps gravity and collisions from pushing the monster; its position is left to
        // code.
        body.bodyType = RigidbodyType2D.Kinematic;
        var c = monster.sceneObject.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.2f;
        var m = monster.sceneObject.AddComponent<Monster>();
        m.fxExplose = ArcadeArt.Burst("Splash", ArcadeArt.Ring(), 0.25f, 20);
        for (int i = 0; i < Spots.Length; i++)
        {
            // The markers hang under the root, not under the monster, or they would travel along
            // with it and never be reached.
            var spot = new SceneObject("Spot " + i, root.transform);
            spot.transform.localPosition = Spots[i];
            m.poses.Add(spot);
        }

        // The skin layer gives the monster the feedback material, so its squash and flash shader draws it.
        var skin = root.AddComponent<ApprovedSkin>();
        // The two lists are filled in step: the monster's renderer and the feedback material both
        // sit at index 0. A further renderer needs its material at the same index.
        skin.specializedRenderers.Add(monster);
        skin.specializedMaterials.Add(ArcadeArt.FeedbackMaterial());

        // Hangs under the monster, so it follows the roaming, and its 0.3 offset scales with the
        // monster.
        var popAnchor = new SceneObject("PopAnchor", monster.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 6, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, bulletman);
        return root;
    }

    /// <summary>
    /// Makes the drop with its components listed in the constructor, which is why the lookups below
    /// can rely on finding them. It gets no parent and is handed to the Bulletman as the object to
    /// fire.
    /// </summary>
    public static SceneObject ShotTemplate()
    {
        var o = new SceneObject("Drop", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D), typeof(BulletDirection));
        var r = o.GetComponent<SpriteRenderer>()!;
        // Between the monster at 8 and the gun at 10: drops show in front of the monster but come
        // out from behind the gun.
        r.sortingOrder = 9;
        r.sprite = ArcadeArt.Paint("Water drop", 24, 24, 240f, ArcadeArt.Centre, p =>
        {
            p.FillCircle(12, 12, 8, ArcadeArt.Hex("#4FB3FF"));
            p.StrokeCircle(12, 12, 8, 2f, Palette.Ink, StrokeAlign.Center);
            p.FillCircle(10, 14, 2.5f, Color.white);
        });
        // Dynamic without gravity: contacts need a dynamic body on one side.
        o.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        var c = o.GetComponent<CircleCollider2D>()!;
        c.isTrigger = true;
        // Close to the drawn drop, whose radius of 8 pixels at 240 to the unit is about 0.033.
        c.radius = 0.035f;
        o.GetComponent<BulletDirection>()!._speed = 0.03f;
        return o;
    }

    /// <summary>
    /// Painted from back to front: the ground strip, 30 high, covers the lower part of the round
    /// hills, which reach from y = 4 to 64. The hill loop runs until it passes w, so the row fills
    /// any width.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Playground", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 0, w, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 0), ArcadeArt.Hex("#BDEBFF"), ArcadeArt.Hex("#FFF1D6")));
        for (int i = 0; i * 48 < w; i++) p.FillCircle(i * 48 + 24, 34, 30, i % 2 == 0 ? ArcadeArt.Hex("#9DE9DA") : ArcadeArt.Hex("#B9A8FF"));
        p.FillRect(0, 0, w, 30, ArcadeArt.Hex("#7FD3C4"));
        foreach (var (x, y) in new[] { (0.15f, 200f), (0.45f, 230f), (0.8f, 210f) })
        {
            p.FillEllipse(w * x, y, 24, 8, Color.white);
            p.FillEllipse(w * x - 9, y + 5, 12, 8, Color.white);
        }
    });

    private static Sprite GunSprite() => ArcadeArt.Paint("Water gun", 96, 96, 240f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.RoundRect(18, 12, 22, 40, 8, ArcadeArt.Hex("#4E6CEF"));
        d.Segment(new(30, 40), new(78, 80), 14, ArcadeArt.Hex("#FFD645"));
        d.Circle(40, 52, 14, ArcadeArt.Hex("#FF6F91"));
        // Flushed before the highlight, so the white dot is painted over the finished gun.
        d.Flush();
        p.FillCircle(36, 56, 4, Color.white);
    });

    private static Sprite MonsterSprite() => ArcadeArt.Paint("Blob monster", 128, 128, 200f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3.5f);
        d.Ellipse(64, 58, 50, 44, ArcadeArt.Hex("#B36CF2"));
        d.Circle(30, 96, 12, ArcadeArt.Hex("#B36CF2")).Circle(98, 96, 12, ArcadeArt.Hex("#B36CF2"));
        d.Flush();
        p.FillCircle(46, 66, 13, Color.white);
        p.FillCircle(82, 66, 13, Color.white);
        p.FillCircle(49, 64, 6, Palette.Ink);
        p.FillCircle(79, 64, 6, Palette.Ink);
        // With y upwards, 200 to 340 degrees is the lower part of the circle, which makes a smile.
        // The two teeth come after it, so they lie over the line.
        p.FillShape(Sdf.Arc(new Vector2(64, 44), 16, 3f, 200f, 340f), new Vector2(0, 0), new Vector2(128, 128), Palette.Ink);
        p.FillRect(56, 30, 6, 8, Color.white);
        p.FillRect(66, 30, 6, 8, Color.white);
    });
}
