/*
 * Builds the dinosaur race in code: three track tiles, a finish trigger, the runner and a stamina
 * bar that hangs from the camera. Build creates the finish and the camera script before the runner
 * exists, so their references to it are filled in afterwards. Dino receives the bar's fill and the
 * warning sign, End receives Dino, and DinoCamera receives the runner and the tiles. The sprite
 * methods paint numbered frames, and the two controller methods refer to those numbers, so frame
 * order and clips have to be changed together.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the dinosaur sprint: a little dinosaur on a prehistoric track racing to a checkered finish line,
/// its stamina bar over the track turning to a warning when low. In record runs the camera follows the runner
/// along an endless track and the finish line stays away.
/// </summary>
public static class DinoSprint
{
    public const string Key = "DinoSprint";

    /// <summary>
    /// The feet of the runner. At 124 pixels a unit, -0.55 is about pixel 60 of the track tile, the
    /// height of the marks along the lane.
    /// </summary>
    public static readonly Vector3 StartPosition = new(-1.2f, -0.55f, 0f);
    /// <summary>
    /// Centre of the finish trigger. The runner's box reaches 0.15 ahead and the trigger is 0.04
    /// wide, so they touch when the runner is at 1.1 - 0.02 - 0.15 = 0.93, after 2.13 units.
    /// </summary>
    public const float FinishX = 1.1f;
    /// <summary>
    /// Left end of the bar relative to the camera; the bar is 1 unit long and ends at x 0.45.
    /// </summary>
    public static readonly Vector3 BarPosition = new(-0.55f, 0.75f, 0f);

    private static readonly Color Green = ArcadeArt.Hex("#5FC46E");
    private static readonly Color Belly = ArcadeArt.Hex("#FFE9A8");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3B0"));
        cam.sceneObject.AddComponent<DinoCamera>();
        // Three track tiles side by side: the record run's camera walks them along as it follows the runner.
        var track = Background();
        // Measured from the sprite, so neighbouring tiles meet without a gap even if the
        // backdrop's width changes.
        float tile = track.bounds.size.X;
        var tiles = new List<Transform>();
        // The middle tile first: it alone covers the race's view.
        foreach (int i in new[] { 0, -1, 1 })
            tiles.Add(ArcadeArt.SpriteObject(root.transform, "Track " + (i + 1), track, new Vector3(i * tile, 0f, 0f), 0).transform);
        var follow = cam.GetComponent<DinoCamera>()!;
        // The list runs middle, left, right, as the loop made it, and not from left to right.
        follow.tiles = tiles;
        follow.tileWidth = tile;

        // The sun hangs in the sky as the camera runs along: a panel locked to it.
        var sun = ArcadeArt.SpriteObject(root.transform, "Sun", SunSprite(), new Vector3(0.75f, 0.45f, 0f), 1);
        // Needed besides the camera script: the sun hangs from the root, so without this panel
        // entry it would be left behind in a record run.
        var sky = root.AddComponent<ApprovedBackdrop>();
        sky.gameCamera = cam;
        sky.panels.Add(sun.sceneObject);

        var finish = new SceneObject("Finish", root.transform, typeof(SpriteRenderer), typeof(BoxCollider2D), typeof(End));
        finish.transform.localPosition = new Vector3(FinishX, -0.45f, 0f);
        finish.GetComponent<SpriteRenderer>()!.sprite = FinishSprite();
        finish.GetComponent<SpriteRenderer>()!.sortingOrder = 5;
        var line = finish.GetComponent<BoxCollider2D>()!;
        // A trigger, so that the runner passes through the line and is not stopped by it.
        line.isTrigger = true;
        // Tall enough for the runner's lane: it covers y -0.75 to -0.15, and the runner's box
        // covers about -0.55 to -0.1.
        line.size = new Vector2(0.04f, 0.6f);

        // The order matters, because the controllers pick frames by index: 0 and 1 are the two
        // strides, 2 is the tired pose.
        var frames = new Sprite?[] { DinoSprite(0), DinoSprite(1), DinoSprite(2) };
        var runner = ArcadeArt.Figure(root.transform, "Dino", frames, StartPosition, 10, RunnerController());
        var body = runner.sceneObject.AddComponent<Rigidbody2D>();
        // Scripts move the runner, not forces; the body is there so that its collider can set off
        // the finish trigger.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var box = runner.sceneObject.AddComponent<BoxCollider2D>();
        // Smaller than the drawing: the nose reaches (100 - 56) / 190 = 0.23 units ahead of the
        // centre but the box only 0.15, so the nose crosses the line a little before the touch
        // counts.
        box.size = new Vector2(0.3f, 0.45f);
        box.offset = new Vector2(0f, 0.22f);
        var dino = runner.sceneObject.AddComponent<Dino>();
        // The finish was created first, so this link has to wait until Dino exists.
        finish.GetComponent<End>()!.dino = dino;
        follow.runner = runner.transform;

        // The stamina bar rides with the camera, so it stays on screen in a record run.
        var barRoot = new SceneObject("Stamina", cam.transform);
        // The 5 units along z place the bar in front of the camera and not at the camera's own
        // depth.
        barRoot.transform.localPosition = BarPosition + new Vector3(0f, 0f, 5f);
        ArcadeArt.SpriteObject(barRoot.transform, "Bar frame", BarSprite(Palette.Ink, 1f), Vector3.Zero, 30);
        // Frame 0 is the calm fill and frame 1 the red one, as BarController expects. At 0.94
        // scale the fill is 120 pixels or 0.94 units long; starting at 0.03 it leaves a rim of
        // about 0.03 at both ends.
        var fill = ArcadeArt.Figure(barRoot.transform, "Fill", [BarSprite(Palette.Mint, 0.94f), BarSprite(ArcadeArt.Hex("#FF5E6C"), 0.94f)],
            new Vector3(0.03f, 0f, 0f), 31, BarController());
        dino.fillBar = fill.transform;
        // The sign is 0.25 wide, so centred at 1.14 it begins at 1.015, just past the end of the
        // frame.
        var warning = ArcadeArt.SpriteObject(barRoot.transform, "Danger", DangerSprite(), new Vector3(1.14f, 0f, 0f), 32);
        // Hidden from the start; Dino holds a direct reference, so it can still reach the inactive
        // object.
        warning.sceneObject.SetActive(false);
        dino.danger = warning.sceneObject;

        // Hangs from the runner, so the score pops appear above its head wherever it has run to.
        var popAnchor = new SceneObject("PopAnchor", runner.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.62f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, dino);
        return root;
    }

    /// <summary>Running frames 0 and 1 at the animator's speed; "Stop" holds the panting frame 2.</summary>
    private static AnimatorController RunnerController() =>
        ArcadeArt.PoseController("Dino", "Stop", AnimationClip.FlipBook("Dino run", 2, 8f, loop: true), ArcadeArt.Hold("Dino tired", 2));

    /// <summary>The bar blinks red while "Danger" holds (frame 1 of the fill is red).</summary>
    private static AnimatorController BarController() =>
        ArcadeArt.PoseController("Stamina bar", "Danger", ArcadeArt.Hold("Bar calm", 0), AnimationClip.FlipBook("Bar danger", 2, 6f, loop: true));

    /// <summary>
    /// Volcano and palms are placed as fractions of the width w, so they spread over the tile
    /// whatever its width; the bands of ground run the full width and meet at the seams.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Prehistoric track", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 100, w, 156, Brush.Linear(new Vector2(0, 256), new Vector2(0, 100), ArcadeArt.Hex("#FFB38A"), ArcadeArt.Hex("#FFE9C2")));
        // A volcano and palm trees, painted so the tile joins its neighbours.
        p.FillPolygon([new(w * 0.15f, 100), new(w * 0.3f, 180), new(w * 0.36f, 180), new(w * 0.52f, 100)], ArcadeArt.Hex("#B07A52"));
        p.FillPolygon([new(w * 0.3f, 180), new(w * 0.33f, 172), new(w * 0.36f, 180)], ArcadeArt.Hex("#FF6F3D"));
        foreach (var x in new[] { w * 0.08f, w * 0.62f, w * 0.9f })
        {
            p.FillRoundedRect(x - 3, 96, 6, 50, 3, ArcadeArt.Hex("#9A5B36"));
            for (int k = 0; k < 5; k++)
            {
                // Gives five leaves at 18, 54, 90, 126 and 162 degrees, a fan over the upper half
                // of the trunk's top.
                float a = MathF.PI * (0.1f + 0.2f * k);
                p.FillEllipse(x + MathF.Cos(a) * 14, 146 + MathF.Sin(a) * 6, 14, 5, Green);
            }
        }
        // Painted after volcano and palms and up to 104, so it hides the volcano's base at 100 and
        // the trunks' feet at 96.
        p.FillRect(0, 0, w, 104, ArcadeArt.Hex("#9BD86F"));
        p.FillRect(0, 46, w, 30, ArcadeArt.Hex("#E8B57E"));
        p.FillRect(0, 74, w, 3, ArcadeArt.Hex("#D9A06A"));
        for (int i = 0; i * 32 < w; i++) p.FillEllipse(i * 32 + 12, 60, 4, 2, ArcadeArt.Hex("#D9A06A"));
    });

    private static Sprite SunSprite() => ArcadeArt.Paint("Sun", 64, 64, 124f, ArcadeArt.Centre, p =>
    {
        // The glow fades from 0.6 at the centre to nothing at radius 30. The disc covers the inner
        // 20 pixels, where about 0.2 is left, so just a faint ring shows.
        p.FillCircle(32, 32, 30, Brush.Radial(new Vector2(32, 32), 30, new Color(1f, 0.9f, 0.5f, 0.6f), new Color(1f, 0.9f, 0.5f, 0f)));
        p.FillCircle(32, 32, 20, Palette.Apricot);
    });

    private static Sprite FinishSprite() => ArcadeArt.Paint("Finish line", 24, 96, 128f, new Vector2(0.5f, 0.15f), p =>
    {
        // Two columns by ten rows of 8 pixel squares. The parity of column plus row picks the
        // colour: (0, 0) is ink, (8, 0) and (0, 8) are white.
        for (int y = 0; y < 80; y += 8)
            for (int x = 0; x < 16; x += 8)
                p.FillRect(4 + x, 8 + y, 8, 8, ((x + y) / 8) % 2 == 0 ? Palette.Ink : Color.white);
    });

    /// <summary>
    /// The frames share canvas and bottom-centre pivot, so the feet stay on the lane while they
    /// alternate.
    /// </summary>
    private static Sprite DinoSprite(int frame) => ArcadeArt.Paint("Dino " + frame, 112, 96, 190f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        // Stride 0 spreads the feet to x 40 and 74, stride 1 brings them together at 54 and 60,
        // and the tired pose stands at 44 and 68.
        if (frame == 0) d.Segment(new(48, 30), new(40, 8), 10, Green).Segment(new(64, 30), new(74, 10), 10, Green);
        else if (frame == 1) d.Segment(new(48, 30), new(54, 8), 10, Green).Segment(new(64, 30), new(60, 8), 10, Green);
        else d.Segment(new(48, 30), new(44, 8), 10, Green).Segment(new(64, 30), new(68, 8), 10, Green);
        d.Poly([new(14, 40), new(40, 46), new(40, 30)], Green);
        d.Ellipse(56, 40, 26, 18, Green);
        d.Circle(80, 62, 20, Green);
        d.Segment(new(74, 44), new(88, 40), 6, Green);
        d.Flush();
        p.FillEllipse(58, 34, 14, 9, Belly);
        Drawing.Face(p, 84, 62, 16, grin: frame != 2);
        // The tired pose also gets two drops of sweat beside the head, painted after Flush to lie
        // on top.
        if (frame == 2)
            foreach (var (x, y) in new[] { (102f, 74f), (106f, 62f) }) p.FillCircle(x, y, 3, ArcadeArt.Hex("#7EC8FF"));
    });

    /// <summary>
    /// The pivot is in the middle of the left edge, so scaling the fill along x shortens it from
    /// the right while its left end stays put.
    /// </summary>
    private static Sprite BarSprite(Color c, float scale) => ArcadeArt.Paint("Bar", (int)(128 * scale), (int)(24 * scale), 128f, new Vector2(0f, 0.5f), p =>
    {
        // Repeats the canvas size with the same truncation, so the shape fills it exactly: 0.94
        // gives 120 by 22. A radius of half the height rounds the ends fully.
        int w = (int)(128 * scale), h = (int)(24 * scale);
        p.FillRoundedRect(0, 0, w, h, h / 2f, c);
    });

    private static Sprite DangerSprite() => ArcadeArt.Paint("Danger", 32, 32, 128f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // With y pointing up, the first corner is the tip and the other two are the base; the bar
        // from 12 to 23 above the dot at 8 makes an exclamation mark.
        d.Poly([new(16, 29), new(30, 4), new(2, 4)], ArcadeArt.Hex("#FF5E6C"));
        d.Flush();
        p.FillRoundedRect(14, 12, 4, 11, 2, Color.white);
        p.FillCircle(16, 8, 2, Color.white);
    });
}
