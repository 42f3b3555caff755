/*
 * Builds the scene tree of a batting game and paints its pictures in code; swinging, throwing and
 * ball flight belong to the Bonome, Thrower and Ball components. Build works from the back
 * forward: camera and ballpark, shadows, batter, pitcher, then the presentation layer on the root.
 * The batter has to come before the pitcher, because the Thrower is given the batter's Bonome,
 * along with a ball template and two markers for the ends of the pitch. The fixed positions place
 * figures, shadows and markers, while the plate and mound in the background are painted
 * separately.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the baseball batting: a sunny ballpark, the pitcher on the mound at the right winding up and
/// throwing, the batter at the plate on the left swinging, the ball growing as it comes, a swoosh at every swing
/// and the art layer squashing the batter and kicking the camera on a hit.
/// </summary>
public static class Baseball
{
    public const string Key = "Baseball";

    /// <summary>
    /// The figures' sprites are anchored at bottom centre, so these are the points where their feet
    /// stand; the shadows use the same points.
    /// </summary>
    public static readonly Vector3 BatterPosition = new(-0.95f, -0.72f, 0f);
    public static readonly Vector3 PitcherPosition = new(1.05f, -0.5f, 0f);
    public static readonly Vector3 BallStart = new(0.95f, -0.12f, 0f);
    /// <summary>
    /// Lies beyond the batter, so the ball flies past him: he stands 1.9 along a horizontal path of
    /// 2.7, about 70 percent of the way.
    /// </summary>
    public static readonly Vector3 BallEnd = new(-1.75f, -0.3f, 0f);

    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Home = ArcadeArt.Hex("#4E6CEF");
    private static readonly Color Away = ArcadeArt.Hex("#FF6F91");
    private static readonly Color Wood = ArcadeArt.Hex("#D9955A");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        // The presentation type is passed in here so that it sits on the root, where the lookup
        // further down expects it.
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(FivePresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#8ED8FF"));
        ArcadeArt.SpriteObject(root.transform, "Ballpark", Background(), Vector3.Zero, 0);
        var feedback = ArcadeArt.FeedbackMaterial();

        // Order 1 keeps the shadows over the backdrop (0) and under the figures (10).
        var batterShadow = ArcadeArt.SpriteObject(root.transform, "Batter shadow", ArcadeArt.GroundShadow(), BatterPosition, 1);
        batterShadow.transform.localScale = new Vector3(0.9f, 0.8f, 1f);
        var pitcherShadow = ArcadeArt.SpriteObject(root.transform, "Pitcher shadow", ArcadeArt.GroundShadow(), PitcherPosition, 1);
        pitcherShadow.transform.localScale = new Vector3(0.8f, 0.7f, 1f);

        // The numbers given to Hold follow the order of the sprite list: 0 is ready and 1 is the
        // swing. Reordering the sprites means changing both. The feedback material goes to the
        // batter and not to the pitcher.
        var batter = ArcadeArt.Figure(root.transform, "Batter", [BatterSprite(false), BatterSprite(true)], BatterPosition, 10,
            ArcadeArt.PoseController("Batter", "Action", ArcadeArt.Hold("Batter ready", 0), ArcadeArt.Hold("Batter swing", 1)), feedback);
        var bonome = batter.sceneObject.AddComponent<Bonome>();
        // An empty child of the batter that marks where the swoosh appears; it moves along with
        // the figure.
        var woosh = new SceneObject("WooshPos", batter.transform);
        woosh.transform.localPosition = new Vector3(0.18f, 0.42f, 0f);
        bonome.wooshPos = woosh.transform;
        bonome.woosh = ArcadeArt.Burst("Woosh", WooshSprite(), 0.3f, 12);

        // Built like the batter, with sprite 0 for ready and sprite 1 for the throw.
        var pitcher = ArcadeArt.Figure(root.transform, "Pitcher", [PitcherSprite(false), PitcherSprite(true)], PitcherPosition, 10,
            ArcadeArt.PoseController("Pitcher", "Action", ArcadeArt.Hold("Pitcher ready", 0), ArcadeArt.Hold("Pitcher throw", 1)));
        var thrower = pitcher.sceneObject.AddComponent<Thrower>();
        thrower.bonome = bonome;
        thrower.ball = BallTemplate();
        // The end points become transforms in the scene, directly under the root, so the pitch
        // does not move with either figure.
        thrower.ballStartPos = Marker(root.transform, "BallStart", BallStart);
        thrower.ballEndPos = Marker(root.transform, "BallEnd", BallEnd);

        var layer = root.GetComponent<FivePresentation>()!;
        layer.gameId = entry.number;
        // The layer acts on the batter's figure and on this game's camera, so both have to exist
        // by now.
        layer.actor = batter;
        layer.gameCamera = cam;

        // Hangs above the batter as his child, so score pops start at his head even when he is
        // moved.
        var popAnchor = new SceneObject("PopAnchor", batter.transform);
        popAnchor.transform.localPosition = new Vector3(0.1f, 0.95f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        // The verbs go to the batter's Bonome; the Thrower is not bound to them.
        MiniGameTable.BindVerbs(entry, mini, bonome);
        return root;
    }

    /// <summary>
    /// Creates an empty object that serves purely as a position, and returns its transform.
    /// </summary>
    private static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        return o.transform;
    }

    /// <summary>A pitched ball: small when thrown, it grows as it comes at the batter.</summary>
    public static SceneObject BallTemplate()
    {
        // Has no parent, because it is a template handed to the Thrower and not a ball in play.
        var o = new SceneObject("Ball", typeof(SpriteRenderer), typeof(Ball));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = ArcadeArt.Paint("Baseball", 40, 40, 200f, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 2.5f);
            d.Circle(20, 20, 15, Palette.Cream);
            d.Flush();
            // The seams are arcs around centres near the ball's left and right edges, at x = 6 and
            // 34 with radius 10, so they bulge towards the middle and reach x = 16 and 24.
            p.FillShape(Sdf.Arc(new Vector2(6, 20), 10, 1.5f, -60f, 60f), new Vector2(0, 0), new Vector2(40, 40), Away);
            p.FillShape(Sdf.Arc(new Vector2(34, 20), 10, 1.5f, 120f, 240f), new Vector2(0, 0), new Vector2(40, 40), Away);
        });
        // In front of the figures and the swoosh, so the ball stays visible while it passes the
        // batter.
        r.sortingOrder = 20;
        // The starting size, 0.6 of full scale on each axis.
        o.transform.localScale = new Vector3(0.6f);
        return o;
    }

    private static Sprite Background() => ArcadeArt.Backdrop("Ballpark", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        // The layers are painted from far to near and overlap slightly, so no gap shows between
        // them: the sky ends at 150 behind stands that start at 140, and the grass reaches 122,
        // over the foot of the wall at 120.
        p.FillRect(0, 150, w, 106, Brush.Linear(new Vector2(0, 256), new Vector2(0, 150), ArcadeArt.Hex("#7FCBFF"), ArcadeArt.Hex("#D8F1FF")));
        // Each entry is a cloud's x, y and scale; the scale applies to its sizes and to the offset
        // of its second puff.
        foreach (var (x, y, s) in new[] { (o + 40f, 224f, 1f), (o + 170f, 236f, 0.8f), (o - 40f, 210f, 0.7f), (o + 280f, 214f, 0.9f) })
        {
            p.FillEllipse(x, y, 22 * s, 8 * s, Palette.Cream);
            p.FillEllipse(x - 9 * s, y + 5 * s, 12 * s, 8 * s, Palette.Cream);
        }
        // The stands with a crowd of dots, and the outfield wall.
        p.FillRect(0, 140, w, 44, ArcadeArt.Hex("#5C5A86"));
        // Three rows 12 pixels apart, with the middle row shifted by 6 so that heads fall between
        // those of the other rows.
        for (int row = 0; row < 3; row++)
            for (int i = 0; 6 + i * 12 < w; i++)
            {
                // Adding the row moves the three-colour cycle along by one per row: seat 0 is Away
                // in row 0, Apricot in row 1 and Mint in row 2.
                var c = (i + row) % 3 == 0 ? Away : (i + row) % 3 == 1 ? Palette.Apricot : Palette.Mint;
                p.FillCircle(6 + i * 12 + (row % 2) * 6, 150 + row * 12, 4, c);
            }
        p.FillRect(0, 120, w, 22, ArcadeArt.Hex("#2F8F5B"));
        p.FillRect(0, 138, w, 4, Palette.Apricot);
        // Grass in stripes, the dirt path from mound to plate, the plate.
        p.FillRect(0, 0, w, 122, ArcadeArt.Hex("#6FD27B"));
        // Steps by two, so stripes 36 wide start at 0, 72, 144 and leave the base green between
        // them.
        for (int i = 0; i * 36 < w; i += 2) p.FillRect(i * 36, 0, 36, 120, ArcadeArt.Hex("#66C872"));
        p.FillEllipse(w / 2f, 30, w * 0.45f, 24, ArcadeArt.Hex("#E8B57E"));
        // The mound is 128 right of the middle and the plate is centred 118 left of it, under the
        // pitcher and the batter. Moving a figure does not move these, so they must be adjusted by
        // hand.
        p.FillEllipse(w / 2f + 128, 52, 30, 9, ArcadeArt.Hex("#D9A06A"));
        p.FillPolygon([new(w / 2f - 126, 24), new(w / 2f - 110, 24), new(w / 2f - 110, 30), new(w / 2f - 118, 35), new(w / 2f - 126, 30)], Palette.Cream);
    });

    /// <summary>
    /// Both poses use the same canvas, legs and head, so the change of sprite shows as a movement
    /// of the arms and bat.
    /// </summary>
    private static Sprite BatterSprite(bool swing) => ArcadeArt.Paint(swing ? "Batter swing" : "Batter ready", 160, 192, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Ellipse(66, 8, 12, 7, Palette.Ink).Ellipse(94, 8, 12, 7, Palette.Ink);
        d.Segment(new(72, 60), new(66, 12), 13, Palette.Cream).Segment(new(88, 60), new(94, 12), 13, Palette.Cream);
        d.RoundRect(58, 56, 44, 56, 16, Home);
        if (swing)
        {
            // The arm ends, the bat starts and the hand is centred on one point, (124, 100); the
            // ready pose does the same at (52, 112). Move the three together, and keep the hand
            // last so that it covers the joint.
            d.Segment(new(96, 96), new(124, 100), 10, Home);
            d.Segment(new(124, 100), new(154, 128), 9, Wood);
            d.Circle(124, 100, 7, Skin);
        }
        else
        {
            d.Segment(new(66, 96), new(52, 112), 10, Home);
            d.Segment(new(52, 112), new(40, 176), 9, Wood);
            d.Circle(52, 112, 7, Skin);
        }
        d.Circle(80, 134, 24, Skin);
        d.Ellipse(80, 150, 26, 14, Away);
        // The peak of the cap runs to the right, from x = 80 to 112, so the batter faces the
        // pitcher.
        d.RoundRect(80, 144, 32, 8, 4, Away);
        // Shirt stripe and face are painted after this call, so they lie over the body.
        d.Flush();
        p.FillRoundedRect(74, 70, 12, 30, 4, Palette.Cream);
        Drawing.Face(p, 82, 130, 22, grin: swing);
    });

    /// <summary>
    /// Shares the batter's canvas and build but swaps the two team colours.
    /// </summary>
    private static Sprite PitcherSprite(bool throwing) => ArcadeArt.Paint(throwing ? "Pitcher throw" : "Pitcher ready", 160, 192, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Ellipse(66, 8, 12, 7, Palette.Ink).Ellipse(94, 8, 12, 7, Palette.Ink);
        d.Segment(new(72, 60), new(66, 12), 13, Palette.Cream).Segment(new(88, 60), new(94, 12), 13, Palette.Cream);
        d.RoundRect(58, 56, 44, 56, 16, Away);
        // The throwing arm is the part that differs: raised at the right when ready, stretched
        // forward to the left when throwing.
        if (throwing) d.Segment(new(62, 100), new(30, 96), 10, Away).Circle(28, 96, 8, Skin);
        else d.Segment(new(98, 100), new(124, 138), 10, Away).Circle(126, 140, 8, Skin);
        // The glove hand is drawn in both poses, outside the condition.
        d.Segment(new(98, 96), new(112, 84), 10, Away).Circle(114, 80, 10, ArcadeArt.Hex("#9A5B36"));
        d.Circle(80, 134, 24, Skin);
        d.Ellipse(80, 150, 26, 14, Home);
        // Mirrors the batter's peak, from x = 48 to 80, so the pitcher looks left towards the
        // plate.
        d.RoundRect(48, 144, 32, 8, 4, Home);
        d.Flush();
        p.FillRoundedRect(74, 70, 12, 30, 4, Palette.Cream);
        Drawing.Face(p, 78, 130, 22, grin: throwing);
    });

    private static Sprite WooshSprite() => ArcadeArt.Paint("Woosh", 96, 96, 200f, ArcadeArt.Centre, p =>
    {
        // Two arcs share one centre; the inner one is thinner, fainter and 15 degrees shorter at
        // each end, which makes the trail taper.
        p.FillShape(Sdf.Arc(new Vector2(48, 48), 36, 6, 200f, 340f), new Vector2(0, 0), new Vector2(96, 96), new Color(1f, 1f, 1f, 0.85f));
        p.FillShape(Sdf.Arc(new Vector2(48, 48), 26, 3, 215f, 325f), new Vector2(0, 0), new Vector2(96, 96), new Color(1f, 1f, 1f, 0.6f));
    });
}
