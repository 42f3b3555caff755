/*
 * Builds the side shooter's scene from a ship and two Spawners. One Spawner rides on the ship and
 * releases the bubble made by ShotTemplate; the other stands off to the right and releases the
 * balloon made by EnemyTemplate at varying heights. Bubbles and balloons meet through 2D triggers,
 * with the dynamic body on the bubble. The ship's component is the one passed to BindVerbs, so
 * firing needs no verb. The private methods paint the backdrop and the plane.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the side shooter: a little plane over a sunset sea, firing bubbles to the right on its own while the
/// pad moves it up and down; balloon enemies drift in from the right and pop at their first touch.
/// </summary>
public static class SideShooter
{
    public const string Key = "SideShooter";

    public static readonly Vector3 ShipPosition = new(-1.05f, 0f, 0f);
    /// <summary>
    /// Used for the ship's limit and for both ends of the balloons' spawn range, so changing it
    /// moves the two together. With separate values, balloons could appear at heights the ship
    /// can't reach.
    /// </summary>
    public const float Limit = 0.75f;
    public const float EnemyX = 1.75f;
    public const float ShotDelay = 0.35f;
    public const float EnemyDelay = 1.2f;
    /// <summary>
    /// Passed to delayRandomPlus as it stands, while EnemyDelay goes to delay.
    /// </summary>
    public const float EnemyDelayMax = 2.2f;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFB38A"));
        ArcadeArt.SpriteObject(root.transform, "Sunset sea", Background(), Vector3.Zero, 0);

        var ship = ArcadeArt.SpriteObject(root.transform, "Ship", PlaneSprite(), ShipPosition, 10);
        var body = ship.sceneObject.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity doesn't pull the ship down and its height is left to its
        // component.
        body.bodyType = RigidbodyType2D.Kinematic;
        var controller = ship.sceneObject.AddComponent<Ship>();
        controller.limit = Limit;

        // A child of the ship, so bubbles start at the ship's current height.
        var gun = new SceneObject("Gun", ship.transform, typeof(Spawner));
        // The propeller is drawn about 38 pixels right of the sprite's centre, roughly 0.16 units
        // at 240 to the unit, so 0.2 puts new bubbles just ahead of it.
        gun.transform.localPosition = new Vector3(0.2f, -0.02f, 0f);
        var shots = gun.GetComponent<Spawner>()!;
        shots.objectToSpawn = ShotTemplate();
        shots.delay = ShotDelay;
        // Set for the ship's spawner alone; the enemy spawner below keeps the component's default.
        shots.canSpeedUp = false;

        // Hangs under the root, so the place where balloons enter doesn't follow the ship.
        var enemies = new SceneObject("EnemySpawner", root.transform, typeof(Spawner));
        enemies.transform.localPosition = new Vector3(EnemyX, 0f, 0f);
        var spawner = enemies.GetComponent<Spawner>()!;
        spawner.objectToSpawn = EnemyTemplate();
        spawner.delay = EnemyDelay;
        spawner.delayRandomPlus = EnemyDelayMax;
        // Only y differs between the two corners, so balloons vary in height and start at the same
        // x, from -0.75 to 0.75 around the spawner.
        spawner.minPos = new Vector3(0f, -Limit, 0f);
        spawner.maxPos = new Vector3(0f, Limit, 0f);

        var popAnchor = new SceneObject("PopAnchor", ship.transform);
        popAnchor.transform.localPosition = new Vector3(0.1f, 0.25f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, controller);
        return root;
    }

    /// <summary>A bubble shot: flies right for 1.4 s.</summary>
    public static SceneObject ShotTemplate()
    {
        var o = new SceneObject("Bubble", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D), typeof(MoveDirection));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 9;
        r.sprite = ArcadeArt.Paint("Bubble shot", 32, 32, 240f, ArcadeArt.Centre, p =>
        {
            p.FillCircle(16, 16, 12, ArcadeArt.Hex("#8ED8FF"));
            p.StrokeCircle(16, 16, 12, 2.5f, Palette.Ink, StrokeAlign.Center);
            p.FillCircle(12, 20, 3.5f, Color.white);
        });
        // Dynamic without gravity: contacts need a dynamic body on one side.
        var body = o.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0f;
        var c = o.GetComponent<CircleCollider2D>()!;
        c.isTrigger = true;
        // Matches the drawn bubble: a radius of 12 pixels at 240 to the unit is 0.05.
        c.radius = 0.05f;
        var m = o.GetComponent<MoveDirection>()!;
        m.minSpeed = 0.05f;
        m.destroyTime = 1.4f;
        return o;
    }

    /// <summary>A balloon enemy drifting left; its first touch pops it for a point.</summary>
    public static SceneObject EnemyTemplate()
    {
        // Unlike the bubble, the balloon has a kinematic body, so it needs no gravity setting; the
        // bubble's dynamic body is what lets the two triggers report each other.
        var o = new SceneObject("Balloon", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D), typeof(EnemyShip));
        var r = o.GetComponent<SpriteRenderer>()!;
        // One below the bubble's 9, so a bubble is drawn over the balloon it touches.
        r.sortingOrder = 8;
        r.sprite = ArcadeArt.Paint("Balloon", 64, 80, 240f, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 3f);
            d.Ellipse(32, 46, 24, 28, ArcadeArt.Hex("#FF6F91"));
            d.Poly([new(27, 16), new(37, 16), new(32, 22)], ArcadeArt.Hex("#FF6F91"));
            d.Flush();
            p.DrawLine(new Vector2(32, 14), new Vector2(30, 2), 1.5f, Palette.Ink);
            p.FillEllipse(24, 56, 6, 9, new Color(1f, 1f, 1f, 0.6f));
            p.FillCircle(26, 44, 3, Palette.Ink);
            p.FillCircle(38, 44, 3, Palette.Ink);
            // The upper part of the circle, 20 to 160 degrees, gives the balloon a frown; a smile
            // would take the lower part, 200 to 340.
            p.FillShape(Sdf.Arc(new Vector2(32, 38), 5, 1.5f, 20f, 160f), new Vector2(0, 0), new Vector2(64, 80), Palette.Ink);
        });
        var body = o.GetComponent<Rigidbody2D>()!;
        body.bodyType = RigidbodyType2D.Kinematic;
        var c = o.GetComponent<CircleCollider2D>()!;
        c.isTrigger = true;
        // The balloon's half width, 24 pixels at 240 to the unit. Its knot and string reach
        // outside the circle and don't count as a touch.
        c.radius = 0.1f;
        o.GetComponent<EnemyShip>()!.fxExplosion = ArcadeArt.Burst("Pop", ArcadeArt.Ring(), 0.3f, 20);
        return o;
    }

    /// <summary>
    /// The order of painting makes the sunset: the sun reaches from y = 60 to 140, and the sea,
    /// filled afterwards up to 94, hides its lower part. Sky and sea overlap between 90 and 94,
    /// which leaves no gap at the horizon.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Sunset sea", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 90, w, 166, Brush.Linear(new Vector2(0, 256), new Vector2(0, 90), ArcadeArt.Hex("#FF9DBB"), ArcadeArt.Hex("#FFD59E")));
        p.FillCircle(w * 0.62f, 100, 40, ArcadeArt.Hex("#FFE9A8"));
        // Each cloud is given as a share of the width, a height and a scale that applies to its
        // offsets as well as its radii, so its shape is kept.
        foreach (var (x, y, s) in new[] { (0.2f, 210f, 1f), (0.5f, 232f, 0.8f), (0.82f, 190f, 1.1f) })
        {
            p.FillEllipse(w * x, y, 26 * s, 9 * s, Palette.Cream);
            p.FillEllipse(w * x - 10 * s, y + 6 * s, 14 * s, 9 * s, Palette.Cream);
        }
        p.FillRect(0, 0, w, 94, ArcadeArt.Hex("#5FB8E8"));
        // Six rows of waves at heights 12 to 82, which stay below the horizon. Odd rows shift by
        // 20, half the spacing of 40, so the dashes are staggered.
        for (int i = 0; i < 6; i++)
            for (int k = 0; k * 40 < w; k++) p.FillRoundedRect(k * 40 + (i % 2) * 20, 12 + i * 14, 18, 3, 1.5f, new Color(1f, 1f, 1f, 0.35f));
    });

    /// <summary>
    /// The nose and propeller are on the right, the way the bubbles fly; a mirrored sprite would
    /// also need the gun's offset mirrored.
    /// </summary>
    private static Sprite PlaneSprite() => ArcadeArt.Paint("Plane", 112, 80, 240f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Poly([new(14, 40), new(30, 62), new(36, 42)], ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(16, 28, 76, 26, 13, ArcadeArt.Hex("#FFD645"));
        d.RoundRect(40, 14, 22, 52, 8, ArcadeArt.Hex("#4E6CEF"));
        d.Circle(72, 44, 9, ArcadeArt.Hex("#8ED8FF"));
        d.Flush();
        p.FillRoundedRect(92, 24, 5, 34, 2.5f, Palette.Ink);
        p.FillCircle(70, 47, 3, Color.white);
    });
}
