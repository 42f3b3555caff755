/*
 * Builds the penalty kick in code: pitch, goal, two posts, running keeper, kicker, aim pivot and
 * ball. Everything lies in one plane where up on the screen means towards the goal, so the ball
 * rolls without gravity and drag slows it. Build wires three scripts: Goal sits on the trigger,
 * GoalKeeper gets the far end of its run, and Shooter gets the aim pivot, the ball template and
 * the ball on the spot. A kick leaves the ball at BallPosition, passes the keeper's line and
 * reaches the trigger between the posts. The sprite methods are sized to agree with the colliders.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the penalty kick: a goal seen from the penalty spot, the keeper running along the line, the kicker
/// with an aim arrow that the pad turns, and the ball that a kick sends along the arrow. The goal is a trigger
/// between the posts; the posts and the keeper bounce the ball back.
/// </summary>
public static class PenaltyKick
{
    public const string Key = "PenaltyKick";

    /// <summary>
    /// Start of the ball and also the point the aim turns about. The painted spot at pixel 38 is
    /// (38 - 128) / 124 = -0.73, just under it, and does not move with this value.
    /// </summary>
    public static readonly Vector3 BallPosition = new(0f, -0.7f, 0f);
    public static readonly Vector3 GoalPosition = new(0f, 0.45f, 0f);
    /// <summary>
    /// Distance from the goal's middle to the centre of a post; the trigger's width is derived from
    /// it, while the net's drawing has its own fixed pixels.
    /// </summary>
    public const float GoalHalfWidth = 0.7f;
    /// <summary>
    /// Start of the keeper's run. With a box 0.15 to each side, the run from -0.55 to 0.55 covers x
    /// -0.7 to 0.7, the full goal from post to post.
    /// </summary>
    public static readonly Vector3 KeeperLeft = new(-0.55f, 0.2f, 0f);
    public static readonly Vector3 KeeperRight = new(0.55f, 0.2f, 0f);

    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Kit = ArcadeArt.Hex("#FF6F91");
    private static readonly Color Keeper = ArcadeArt.Hex("#FFD645");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(FivePresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#8ED8FF"));
        ArcadeArt.SpriteObject(root.transform, "Pitch", Background(), Vector3.Zero, 0);

        // The Goal script shares its object with the trigger collider, so trigger callbacks reach
        // it.
        var goal = new SceneObject("Goal", root.transform, typeof(SpriteRenderer), typeof(BoxCollider2D), typeof(Goal));
        goal.transform.localPosition = GoalPosition;
        goal.GetComponent<SpriteRenderer>()!.sprite = NetSprite();
        goal.GetComponent<SpriteRenderer>()!.sortingOrder = 2;
        var goalBox = goal.GetComponent<BoxCollider2D>()!;
        goalBox.isTrigger = true;
        // Gives 2 * 0.7 - 0.12 = 1.28, or 0.64 to each side. The posts' inner faces are at 0.7 -
        // 0.03 = 0.67, so the trigger stops 0.03 short of them.
        goalBox.size = new Vector2(2f * GoalHalfWidth - 0.12f, 0.2f);
        // Raises the trigger to y 0.55 to 0.75. The keeper's box ends at 0.5, so the ball has to
        // get past the keeper's line before it can touch.
        goalBox.offset = new Vector2(0f, 0.2f);
        foreach (var side in new[] { -1f, 1f })
        {
            var post = new SceneObject(side < 0 ? "Left post" : "Right post", root.transform, typeof(Rigidbody2D), typeof(BoxCollider2D));
            // The posts hang from the root, so their place is worked out from GoalPosition: they
            // stand at x -0.7 and 0.7 and cover y 0.3 to 0.8, beginning below the trigger.
            post.transform.localPosition = GoalPosition + new Vector3(side * GoalHalfWidth, 0.1f, 0f);
            // Static, so a hit bounces the ball and leaves the post where it is.
            post.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
            post.GetComponent<BoxCollider2D>()!.size = new Vector2(0.06f, 0.5f);
        }

        var keeper = ArcadeArt.Figure(root.transform, "Keeper", [KeeperSprite()], KeeperLeft, 8, null);
        var keeperBody = keeper.sceneObject.AddComponent<Rigidbody2D>();
        // Kinematic, so the ball cannot push the keeper off the line, and the static posts do not
        // stop the box where it overlaps them at the ends of the run.
        keeperBody.bodyType = RigidbodyType2D.Kinematic;
        var keeperBox = keeper.sceneObject.AddComponent<BoxCollider2D>();
        // Covers 72 by 72 of the sprite's pixels at 240 a unit: legs and body. The raised gloves
        // and most of the head lie outside it and do not stop the ball.
        keeperBox.size = new Vector2(0.3f, 0.3f);
        keeperBox.offset = new Vector2(0f, 0.15f);
        var gk = keeper.sceneObject.AddComponent<GoalKeeper>();
        // A child of the root and not of the keeper, or the target would run away with it.
        var far = new SceneObject("KeeperEnd", root.transform);
        far.transform.localPosition = KeeperRight;
        gk.endPos = far.transform;

        // Frame 0 is the ready pose and frame 1 the kick, matching the two holds of the
        // controller. The offset lets the kicking foot reach the ball: its tip is at -0.32 + (117
        // - 64) / 200 = -0.055, and the ball's painted edge is at -0.061.
        var kicker = ArcadeArt.Figure(root.transform, "Kicker", [KickerSprite(false), KickerSprite(true)], BallPosition + new Vector3(-0.32f, -0.2f, 0f), 10,
            ArcadeArt.PoseController("Kicker", "Action", ArcadeArt.Hold("Kicker ready", 0), ArcadeArt.Hold("Kicker kick", 1)), ArcadeArt.FeedbackMaterial());
        var shooter = kicker.sceneObject.AddComponent<Shooter>();
        // An empty object at the ball, so that turning it swings the arrow around the ball and not
        // around the arrow's own middle.
        var pivot = new SceneObject("Aim", root.transform);
        pivot.transform.localPosition = BallPosition;
        // The kick goes along the pivot's down direction: turned half a turn, down points at the goal.
        pivot.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, 180f);
        // Local -0.32 is along the pivot's down direction, the way the kick goes. With the pivot
        // half turned, the arrow appears above the ball at y -0.7 + 0.32 = -0.38.
        var arrow = ArcadeArt.SpriteObject(pivot.transform, "Arrow", ArrowSprite(), new Vector3(0f, -0.32f, 0f), 9);
        // The sprite points up, so it needs its own half turn to point down inside the pivot. Both
        // half turns add up to 360 degrees, and the arrow starts out pointing at the goal.
        arrow.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, 180f);
        shooter.pivot = pivot.transform;
        shooter.ballObject = BallTemplate();
        var ball = EngineObject.Instantiate(shooter.ballObject, root.transform);
        ball.name = "Ball";
        ball.transform.localPosition = BallPosition;
        // Halves drawing and collider together: the radius of 0.14 becomes 0.07 in the scene.
        ball.transform.localScale = new Vector3(0.5f);
        shooter.ball = ball.GetComponent<Rigidbody2D>();

        // Present because NewRoot was given this type above.
        var layer = root.GetComponent<FivePresentation>()!;
        layer.gameId = entry.number;
        layer.actor = kicker;
        layer.gameCamera = cam;

        // Hangs from the goal, so the score pops rise at the top of the net at y 0.45 + 0.45 =
        // 0.9.
        var popAnchor = new SceneObject("PopAnchor", goal.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, shooter);
        return root;
    }

    /// <summary>The ball: a light dynamic body without gravity, slowed by the grass, that a kick pushes.</summary>
    public static SceneObject BallTemplate()
    {
        var o = new SceneObject("PenaltyBall", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(CircleCollider2D));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 12;
        r.sprite = ArcadeArt.Paint("Football", 56, 56, 180f, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 3f);
            d.Circle(28, 28, 22, Color.white);
            d.Flush();
            // A black pentagon with one corner up; its corners point in nearly the same directions
            // as the five spots below.
            p.FillPolygon([new(28, 38), new(37, 31), new(34, 21), new(22, 21), new(19, 31)], Palette.Ink);
            // The angles are 72 degrees apart starting at 90; 18 is 378 less a full turn. At 19
            // from the centre with radius 4 the spots reach 23, just over the white edge at 22, as
            // if they went on round the ball.
            foreach (var a in new[] { 90f, 162f, 234f, 306f, 18f })
            {
                float rad = a * MathF.PI / 180f;
                p.FillCircle(28 + MathF.Cos(rad) * 19, 28 + MathF.Sin(rad) * 19, 4, Palette.Ink);
            }
        });
        var body = o.GetComponent<Rigidbody2D>()!;
        // Down on the screen is not down in this view; with gravity the ball would slide back from
        // the goal.
        body.gravityScale = 0f;
        body.mass = 0.5f;
        // Makes the ball lose speed as it rolls. Together with the mass it decides how far a push
        // carries, so a change here affects whether weak kicks arrive.
        body.drag = 0.6f;
        o.GetComponent<CircleCollider2D>()!.radius = 0.14f;
        return o;
    }

    /// <summary>
    /// Painted from far to near: sky, stand, crowd, then the grass up to 170, which covers the
    /// stand's lower edge at 168.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Pitch", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 176, w, 80, Brush.Linear(new Vector2(0, 256), new Vector2(0, 176), ArcadeArt.Hex("#7FCBFF"), ArcadeArt.Hex("#D8F1FF")));
        p.FillRect(0, 168, w, 22, ArcadeArt.Hex("#5C5A86"));
        // One head every 12 pixels, with three colours in turn by i % 3.
        for (int i = 0; 6 + i * 12 < w; i++) p.FillCircle(6 + i * 12, 180, 4, i % 3 == 0 ? Palette.Apricot : i % 3 == 1 ? Palette.Mint : ArcadeArt.Hex("#FF8FA8"));
        p.FillRect(0, 0, w, 170, ArcadeArt.Hex("#6FD27B"));
        // Stepping by two leaves every second band in the base green. The darker bands start at 0,
        // 48, 96 and 144, and the last ends at 168, inside the grass.
        for (int i = 0; i * 24 < 170; i += 2) p.FillRect(0, i * 24, w, 24, ArcadeArt.Hex("#66C872"));
        // The box and the spot.
        p.FillRect(o + 20, 150, 216, 3, Color.white);
        p.FillRect(o + 20, 80, 3, 72, Color.white);
        // The right side starts at 233 because the box ends at 20 + 216 = 236 and the line is 3
        // wide.
        p.FillRect(o + 233, 80, 3, 72, Color.white);
        p.FillRect(o + 20, 80, 216, 3, Color.white);
        p.FillCircle(w / 2f, 38, 4, Color.white);
    });

    /// <summary>
    /// The pivot at 0.2 of 80 pixels is y 16, the foot of the net, so GoalPosition marks the goal
    /// line and the net rises from there.
    /// </summary>
    private static Sprite NetSprite() => ArcadeArt.Paint("Goal", 200, 80, 140f, new Vector2(0.5f, 0.2f), p =>
    {
        for (int x = 8; x < 192; x += 10) p.DrawLine(new Vector2(x, 16), new Vector2(x, 70), 1.5f, new Color(1f, 1f, 1f, 0.7f));
        for (int y = 16; y < 72; y += 9) p.DrawLine(new Vector2(8, y), new Vector2(192, y), 1.5f, new Color(1f, 1f, 1f, 0.7f));
        var d = new Drawing(p, 2.5f);
        // Frame drawn last, so that it hides the ends of the net's strings. The painted posts are
        // centred 94 pixels from the middle, 94 / 140 = 0.67 units, close to the colliders at 0.7.
        d.RoundRect(2, 12, 8, 64, 3, Palette.Cream).RoundRect(190, 12, 8, 64, 3, Palette.Cream).RoundRect(2, 70, 196, 8, 3, Palette.Cream);
        d.Flush();
    });

    /// <summary>
    /// Points up, with the tip at y 76 and the shaft below; Build's rotations rely on that.
    /// </summary>
    private static Sprite ArrowSprite() => ArcadeArt.Paint("Aim arrow", 40, 80, 200f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.RoundRect(14, 4, 12, 48, 5, Palette.Apricot);
        d.Poly([new(4, 48), new(36, 48), new(20, 76)], Palette.Apricot);
        d.Flush();
    });

    /// <summary>
    /// Gloves and head are drawn after the arms and body, so they cover the joints.
    /// </summary>
    private static Sprite KeeperSprite() => ArcadeArt.Paint("Keeper", 112, 128, 240f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Segment(new(48, 40), new(40, 8), 11, Palette.Ink).Segment(new(64, 40), new(72, 8), 11, Palette.Ink);
        d.RoundRect(36, 36, 40, 44, 14, Keeper);
        d.Segment(new(40, 70), new(14, 100), 10, Keeper).Segment(new(72, 70), new(98, 100), 10, Keeper);
        d.Circle(12, 104, 10, ArcadeArt.Hex("#5FD3BE")).Circle(100, 104, 10, ArcadeArt.Hex("#5FD3BE"));
        d.Circle(56, 96, 20, Skin);
        d.Flush();
        Drawing.Face(p, 56, 94, 18);
    });

    /// <summary>
    /// Standing leg and body are the same in both poses, so just the right leg and the grin change
    /// when the kick frame shows.
    /// </summary>
    private static Sprite KickerSprite(bool kick) => ArcadeArt.Paint(kick ? "Kicker kick" : "Kicker ready", 128, 160, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Ellipse(48, 8, 11, 6, Palette.Ink);
        // The kick swings the right foot out from x 80 to 106 and up from y 8 to 28.
        if (kick) d.Segment(new(72, 50), new(102, 30), 12, Skin).Ellipse(106, 28, 11, 6, Palette.Ink);
        else d.Segment(new(72, 50), new(78, 12), 12, Skin).Ellipse(80, 8, 11, 6, Palette.Ink);
        d.Segment(new(56, 50), new(48, 12), 12, Skin);
        d.RoundRect(44, 40, 40, 26, 8, ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(42, 60, 44, 48, 16, Kit);
        d.Segment(new(46, 96), new(26, 76), 9, Kit).Segment(new(82, 96), new(102, 78), 9, Kit);
        d.Circle(64, 126, 22, Skin);
        d.Ellipse(64, 142, 22, 10, ArcadeArt.Hex("#7A4B2A"));
        d.Flush();
        p.FillRoundedRect(58, 74, 12, 20, 3, Palette.Cream);
        Drawing.Face(p, 64, 122, 20, grin: kick);
    });
}
