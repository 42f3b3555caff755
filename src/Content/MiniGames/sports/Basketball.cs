/*
 * Builds the basketball shot as a scene made in code, with sprites painted from simple shapes.
 * Build creates the root, hangs court, floor, shooter, ball and hoop under it, and then hands them
 * to the scripts that play: BasketPlayer gets the jump target, hand point and ball, BasketPost
 * gets the rim, and TrioPresentation gets the poses, camera and material. BallTemplate supplies
 * the object kept in ballObject, and a copy of it is the ball in the shooter's hands. Colliders
 * are sized in units to match painted pixels, so art and physics have to change together.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the basketball: a sunny court, the shooter bouncing on the left with the ball held over its head, the
/// hoop on its pole at the right whose rim squashes when a ball drops through, and the floor the balls land on.
/// The art layer shows the shot pose and kicks the camera at each basket.
/// </summary>
public static class Basketball
{
    public const string Key = "Basketball";

    /// <summary>
    /// Where the feet stand, because the shooter's sprites hang from their bottom centre; this is
    /// 0.02 above FloorY.
    /// </summary>
    public static readonly Vector3 PlayerPosition = new(-1.05f, -0.78f, 0f);
    /// <summary>
    /// Keeps the x of PlayerPosition, so the jump is straight up by 0.42. The hand point is 0.78
    /// above the feet, which puts the ball at -0.36 + 0.78 = 0.42 at the top, 0.1 above the ring at
    /// 0.32.
    /// </summary>
    public static readonly Vector3 JumpTop = new(-1.05f, -0.36f, 0f);
    /// <summary>
    /// Centre of the ring. Trigger, rim edge, backboard and pop anchor are placed from it, but the
    /// pole is painted into the court at a fixed pixel and stays behind if this moves.
    /// </summary>
    public static readonly Vector3 HoopPosition = new(0.95f, 0.32f, 0f);
    /// <summary>
    /// Height of the floor's upper surface, not of the floor object's centre.
    /// </summary>
    public const float FloorY = -0.8f;

    private static readonly Color Skin = ArcadeArt.Hex("#C98A58");
    private static readonly Color Jersey = ArcadeArt.Hex("#FF8F3D");
    private static readonly Color Orange = ArcadeArt.Hex("#FF8F3D");

    /// <summary>
    /// Relies on the types listed when an object is created: the "!" after GetComponent only quiets
    /// the compiler, so dropping a type from such a list makes the later assignment throw on null.
    /// </summary>
    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(TrioPresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#8ED8FF"));
        ArcadeArt.SpriteObject(root.transform, "Court", Background(), Vector3.Zero, 0);
        // The same material goes to the shooter's sprite and to the presentation layer below; a
        // second call would give the layer one that the shooter does not wear.
        var feedback = ArcadeArt.FeedbackMaterial();

        var floor = new SceneObject("Floor", root.transform, typeof(BoxCollider2D));
        // The tag comes from BasketBall's own constant, so floor and ball script cannot drift
        // apart on its spelling.
        floor.tag = BasketBall.GroundTag;
        // The box is 0.2 high, so its centre goes half of that lower: -0.8 - 0.1 = -0.9, and its
        // top lies at FloorY.
        floor.transform.localPosition = new Vector3(0f, FloorY - 0.1f, 0f);
        floor.GetComponent<BoxCollider2D>()!.size = new Vector2(6f, 0.2f);

        var ready = ShooterSprite(false);
        var shot = ShooterSprite(true);
        var player = ArcadeArt.SpriteObject(root.transform, "Shooter", ready, PlayerPosition, 10, feedback);
        var basketPlayer = player.sceneObject.AddComponent<BasketPlayer>();
        // Hangs from the root and not from the shooter; as a child of the shooter the target would
        // rise along with the jump.
        var top = new SceneObject("JumpTop", root.transform);
        top.transform.localPosition = JumpTop;
        basketPlayer.endPos = top.transform;
        // A child of the shooter, so it follows the jump. The ready pose has its right hand at
        // pixel (92, 152): (92 - 64) / 200 = 0.14 across and 0.76 up, just under the ball's
        // centre.
        var hands = new SceneObject("BallSpawn", player.transform);
        hands.transform.localPosition = new Vector3(0.14f, 0.78f, 0f);
        basketPlayer.ballSpawnPos = hands.transform;
        basketPlayer.ballObject = BallTemplate();
        // The copy shares its parent with the hand point, so the same local position puts it
        // exactly there, and it rides along with the shooter.
        var held = EngineObject.Instantiate(basketPlayer.ballObject, player.transform);
        held.name = "Ball";
        held.transform.localPosition = hands.transform.localPosition;
        basketPlayer.ball = held.GetComponent<Rigidbody2D>();

        // Trigger and BasketPost sit on one object because trigger callbacks reach the scripts
        // beside the collider.
        var hoop = new SceneObject("Hoop", root.transform, typeof(BoxCollider2D), typeof(BasketPost));
        hoop.transform.localPosition = HoopPosition;
        var net = hoop.GetComponent<BoxCollider2D>()!;
        net.isTrigger = true;
        net.size = new Vector2(0.12f, 0.06f);
        // Puts the trigger just below the ring, from 0.09 to 0.03 under its centre, so the ball
        // has to sink into the ring before it touches.
        net.offset = new Vector2(0f, -0.06f);
        // A separate child, so that squashing it leaves the trigger and the rim edge unchanged.
        // Order 14 draws it over the ball (12), while the backboard (3) stays behind, and the ball
        // is seen dropping between them.
        var rim = ArcadeArt.SpriteObject(hoop.transform, "Rim", HoopSprite(), Vector3.Zero, 14);
        hoop.GetComponent<BasketPost>()!.post = rim.transform;
        ArcadeArt.SpriteObject(root.transform, "Backboard", BoardSprite(), HoopPosition + new Vector3(0.2f, 0.05f, 0f), 3);
        // The rim's far edge bounces a long shot away; a short one drops past the near edge.
        var edge = new SceneObject("Rim edge", hoop.transform, typeof(BoxCollider2D));
        // The ring is painted 32 pixels to each side of its centre, 32 / 240 = 0.13 units; this
        // solid box covers 0.13 to 0.17, right at that end.
        edge.transform.localPosition = new Vector3(0.15f, 0f, 0f);
        edge.GetComponent<BoxCollider2D>()!.size = new Vector2(0.04f, 0.04f);

        var layer = root.GetComponent<TrioPresentation>()!;
        layer.gameId = entry.number;
        layer.actor = player;
        layer.readyPose = ready;
        layer.shotPose = shot;
        layer.gameCamera = cam;
        layer.feedbackMaterial = feedback;

        var popAnchor = new SceneObject("PopAnchor", hoop.transform);
        popAnchor.transform.localPosition = new Vector3(-0.1f, 0.3f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, basketPlayer);
        return root;
    }

    /// <summary>The ball: held (not simulated) until it is shot.</summary>
    public static SceneObject BallTemplate()
    {
        var o = new SceneObject("Basketball", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D), typeof(BasketBall));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 12;
        r.sprite = ArcadeArt.Paint("Basketball", 48, 48, 240f, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 2.5f);
            d.Circle(24, 24, 19, Orange);
            d.Flush();
            p.DrawLine(new Vector2(5, 24), new Vector2(43, 24), 2, Palette.Ink);
            p.DrawLine(new Vector2(24, 5), new Vector2(24, 43), 2, Palette.Ink);
            // Both seams bulge towards the middle: this arc is centred at x 6 with radius 14 and
            // reaches x 20, its mirror image is centred at 42 and reaches 28.
            p.FillShape(Sdf.Arc(new Vector2(6, 24), 14, 1.2f, -60f, 60f), new Vector2(0, 0), new Vector2(48, 48), Palette.Ink);
            p.FillShape(Sdf.Arc(new Vector2(42, 24), 14, 1.2f, 120f, 240f), new Vector2(0, 0), new Vector2(48, 48), Palette.Ink);
        });
        var body = o.GetComponent<Rigidbody2D>()!;
        // Kinematic and not simulated, the ball is neither pulled by gravity nor able to touch the
        // floor or hoop while held. Both settings have to change before it can fall and bounce.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.simulated = false;
        // Tuned so a shot from the top of the jump drops through the ring about a second later.
        body.mass = 0.58f;
        // Sets the shape of the arc. Mass does not alter the fall, only how much speed a given
        // push yields, so changing either value means tuning the shot again.
        body.gravityScale = 0.3f;
        // Close to the painted ball, whose radius is 19 / 240 = 0.079 units before the outline.
        o.GetComponent<CircleCollider2D>()!.radius = 0.085f;
        var ball = o.GetComponent<BasketBall>()!;
        // Read as x, y, width and height, this covers x from -2.4 to 2.4 and y from -1.3 to 2.7,
        // wide enough to hold floor, hoop and the top of a high shot.
        ball.field = new Handheld.Engine.Mathematics.Rect(-2.4f, -1.3f, 4.8f, 4f);
        return o;
    }

    /// <summary>
    /// Painted from back to front at 124 pixels a unit. The pole is centred 144 pixels right of the
    /// middle, 144 / 124 = 1.16 units, to meet the backboard at 0.95 + 0.2 = 1.15.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Court", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 90, w, 166, Brush.Linear(new Vector2(0, 256), new Vector2(0, 90), ArcadeArt.Hex("#7FCBFF"), ArcadeArt.Hex("#FFE8C8")));
        foreach (var (x, y) in new[] { (o + 30f, 226f), (o + 150f, 240f), (o - 50f, 200f), (o + 300f, 216f) })
        {
            p.FillEllipse(x, y, 20, 7, Palette.Cream);
            p.FillEllipse(x - 8, y + 5, 11, 7, Palette.Cream);
        }
        // A fence with trees behind it, then the court.
        for (int i = 0; i * 40 < w; i++) p.FillCircle(20 + i * 40, 112, 20, ArcadeArt.Hex("#5FC46E"));
        // Covers the lower part of the trees, which reach from 92 to 132, so that their crowns
        // show above 110; the court then hides the fence's lowest 4 pixels.
        p.FillRect(0, 80, w, 30, ArcadeArt.Hex("#9DE9DA"));
        for (int i = 0; i * 10 < w; i++) p.DrawLine(new Vector2(i * 10, 80), new Vector2(i * 10 + 10, 110), 1, new Color(1f, 1f, 1f, 0.5f));
        p.FillRect(0, 0, w, 84, ArcadeArt.Hex("#F0A868"));
        p.FillRect(0, 78, w, 4, ArcadeArt.Hex("#D98A4E"));
        p.FillRect(0, 22, w, 3, Color.white);
        p.FillShape(Sdf.Arc(new Vector2(w / 2f + 122, 22), 40, 1.5f, 90f, 180f), new Vector2(0, 0), new Vector2(w, 84), Color.white);
        // The hoop's pole.
        p.FillRoundedRect(w / 2f + 140, 14, 8, 150, 3, ArcadeArt.Hex("#5C5A86"));
    });

    /// <summary>
    /// The pivot at 0.78 of 64 pixels is y 50, inside the ring's band from 44 to 52, so the
    /// object's position is the ring and a squash keeps the ring in place.
    /// </summary>
    private static Sprite HoopSprite() => ArcadeArt.Paint("Hoop", 80, 64, 240f, new Vector2(0.5f, 0.78f), p =>
    {
        // The strings run from a wide top (x 16 to 66) to a narrow bottom (24 to 54). They are
        // painted before the ring, which then covers their upper ends.
        for (int i = 0; i < 6; i++) p.DrawLine(new Vector2(16 + i * 10, 48), new Vector2(24 + i * 6, 10), 1.5f, Color.white);
        p.DrawLine(new Vector2(20, 30), new Vector2(60, 30), 1.5f, Color.white);
        var d = new Drawing(p, 2f);
        d.RoundRect(8, 44, 64, 8, 4, ArcadeArt.Hex("#FF5E6C"));
        d.Flush();
    });

    private static Sprite BoardSprite() => ArcadeArt.Paint("Backboard", 48, 96, 240f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.RoundRect(8, 6, 32, 84, 6, Palette.Cream);
        d.Flush();
        // The smaller cream box on top leaves a red frame 3 pixels wide.
        p.FillRoundedRect(16, 30, 16, 24, 2, ArcadeArt.Hex("#FF5E6C"));
        p.FillRoundedRect(19, 33, 10, 18, 2, Palette.Cream);
    });

    /// <summary>
    /// Both poses share canvas, scale and pivot, so swapping them does not shift the feet. They
    /// differ in arms and grin.
    /// </summary>
    private static Sprite ShooterSprite(bool shot) => ArcadeArt.Paint(shot ? "Shooter shot" : "Shooter ready", 128, 192, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Ellipse(50, 8, 12, 7, Color.white).Ellipse(78, 8, 12, 7, Color.white);
        d.Segment(new(56, 60), new(50, 12), 12, Skin).Segment(new(72, 60), new(78, 12), 12, Skin);
        d.RoundRect(44, 52, 40, 24, 8, ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(44, 70, 40, 50, 14, Jersey);
        if (shot) d.Segment(new(78, 112), new(104, 150), 9, Skin).Segment(new(50, 112), new(92, 150), 9, Skin);
        else d.Segment(new(78, 112), new(92, 152), 9, Skin).Segment(new(50, 112), new(72, 156), 9, Skin);
        d.Circle(64, 140, 22, Skin);
        d.Ellipse(64, 156, 22, 10, Palette.Ink);
        d.Flush();
        // Painted after Flush, like the face, so that it lies over the jersey.
        p.FillRoundedRect(58, 84, 12, 20, 3, Palette.Cream);
        Drawing.Face(p, 66, 136, 20, grin: shot);
    });
}
