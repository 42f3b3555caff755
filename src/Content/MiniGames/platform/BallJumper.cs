/*
 * Builds the ball jumper's scene: a ground collider, a dynamic ball with its BallGuy script, two
 * coins in a CoinsParent and a star trigger, stacked on the line x = 0. Heights come from the
 * constants, so moving the ground also moves the ball's start but not the coins or the star. The
 * ball's renderer and the TrioPresentation on the root share one material, and the ball's script
 * is bound to the game's verbs last.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the ball jumper: a bouncy ball with a face on a playground; every press kicks it up again, so
/// quick presses climb. Coins hang in the air above it and a star at the top counts every pass; the art layer
/// squashes the ball at each jump and landing.
/// </summary>
public static class BallJumper
{
    public const string Key = "BallJumper";
    /// <summary>
    /// The top of the ground, not its centre: the collider is 0.2 high and is placed 0.1 lower.
    /// </summary>
    public const float GroundY = -0.75f;
    public const float BallRadius = 0.1f;
    public const float BallMass = 0.36f;
    /// <summary>
    /// A resting ball reaches up to -0.55 and the lower coin's trigger down to -0.26, so even the
    /// first coin takes a jump.
    /// </summary>
    public static readonly float[] CoinHeights = [-0.2f, 0.3f];
    /// <summary>
    /// With StarDepth the trigger spans 0.7 to 1.0, so a ball of radius 0.1 touches it once its
    /// centre reaches 0.6.
    /// </summary>
    public const float StarY = 0.85f;

    /// <summary>Tall enough that a climb peaks inside it: one pass, one point.</summary>
    public const float StarDepth = 0.3f;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(TrioPresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CDEBFF"));
        ArcadeArt.SpriteObject(root.transform, "Playground", ArcadeKit.Backdrop("Playground", ArcadeArt.Hex("#9ED8FF"), ArcadeArt.Hex("#FFE7F0"), ArcadeArt.Hex("#F7D98C"), 32f, (p, w) =>
        {
            ArcadeKit.Clouds(p, (60, 220, 1f), (w - 80, 200, 0.9f));
            // A pale stripe centred on the picture marks the line the ball climbs.
            p.FillRoundedRect(w / 2 - 12, 32, 24, 200, 10, new Color(1f, 1f, 1f, 0.35f));
        }), Vector3.Zero, 0);

        var ground = new SceneObject("Ground", root.transform);
        ground.transform.localPosition = new Vector3(0f, GroundY - 0.1f, 0f);
        ArcadeKit.Box2D(ground, new Vector2(6f, 0.2f));

        // Held in a local because the ball and the presentation layer must get the same material;
        // two separate ones would leave the layer changing a material the ball does not wear.
        var material = ArcadeArt.FeedbackMaterial();
        // The centre starts one radius above the ground, at -0.65, so the ball rests on it without
        // dropping or overlapping.
        var ball = ArcadeArt.SpriteObject(root.transform, "Ball", BallSprite(), new Vector3(0f, GroundY + BallRadius, 0f), 10, material);
        var ballObject = ball.sceneObject;
        ArcadeKit.Animate(ball, ArcadeKit.Controller("Ball", 1, 1f, triggers: ["Jump"]));
        var rb = ArcadeKit.Body2D(ballObject, RigidbodyType2D.Dynamic, 1f);
        rb.mass = BallMass;
        ArcadeKit.Circle2D(ballObject, BallRadius);
        var guy = ballObject.AddComponent<BallGuy>();

        // The component was attached by NewRoot through the type passed above, hence the lookup on
        // the root.
        var layer = root.GetComponent<TrioPresentation>()!;
        layer.gameId = entry.number;
        layer.actor = ball;
        layer.feedbackMaterial = material;
        layer.gameCamera = cam;

        var spark = ArcadeKit.Effect("Coin spark", ArcadeKit.Burst("Coin spark", Palette.Apricot), 0.3f, 0.8f);
        var group = new SceneObject("Coins", root.transform, typeof(CoinsParent)).GetComponent<CoinsParent>()!;
        var coinSprite = MazeLayout.CoinSprite("Ball coin", Palette.Apricot, 300f);
        // The same setup as MazeLayout.Coins, with heights in place of cell marks: coins are kept
        // rather than destroyed, and must be listed in the group for it to refill them.
        foreach (var y in CoinHeights)
        {
            var c = ArcadeArt.SpriteObject(group.transform, "Coin", coinSprite, new Vector3(0f, y, 0f), 8).sceneObject;
            ArcadeKit.Circle2D(c, 0.06f, trigger: true);
            var coin = c.AddComponent<Coin>();
            coin.destroy = false;
            coin.coinEffect = spark;
            group.coins.Add(c);
        }
        var star = ArcadeArt.SpriteObject(root.transform, "Star", StarSprite(), new Vector3(0f, StarY, 0f), 8).sceneObject;
        // The trigger is a 0.3 square, larger than the star's picture, which is about 0.19 high.
        ArcadeKit.Box2D(star, new Vector2(0.3f, StarDepth), trigger: true);
        // The star has PointsCount instead of Coin and stays out of the coin group, so a refill
        // does not concern it.
        star.AddComponent<PointsCount>();

        var popAnchor = new SceneObject("PopAnchor", ballObject.transform);
        popAnchor.transform.localPosition = new Vector3(0.15f, 0.15f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, guy);
        return root;
    }

    private static Sprite BallSprite() => ArcadeArt.Paint("Bouncy ball", 64, 64, 320f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.Circle(32, 32, 28, ArcadeArt.Hex("#FF8FB1"));
        d.Flush();
        p.FillShape(Sdf.Arc(new Vector2(32, 32), 22, 3, 20f, 160f), new Vector2(4, 4), new Vector2(60, 60), Palette.Cream);
        p.FillEllipse(22, 44, 6, 4, new Color(1f, 1f, 1f, 0.7f));
        Drawing.Face(p, 33, 30, 22, grin: true);
    });

    private static Sprite StarSprite() => ArcadeArt.Paint("Top star", 64, 64, 300f, ArcadeArt.Centre, p =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and goes round in steps of 36 degrees, alternating between radius
            // 28 and 12. Point 0 is (32, 60), a tip; point 1, at 126 degrees, is about (24.9,
            // 41.7), a notch.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 28 : 12;
            pts[i] = new Vector2(32 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r);
        }
        var d = new Drawing(p, 2.5f);
        d.Poly(pts, Palette.Apricot);
        d.Flush();
    });
}
