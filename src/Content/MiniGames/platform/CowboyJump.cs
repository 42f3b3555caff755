/*
 * Builds the cowboy's desert track, where the cowboy stays at one x and the cacti come to him.
 * Build places the cowboy, a spawner with the object from Cactus as its pattern, and a counting
 * trigger on the far side of him. The ground line y = -0.45 is shared by the cowboy, the spawner
 * and the painted track, so they must move together. CowboyController and the array of three
 * sprites also belong together, since the clips choose a picture by its index.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the cowboy jump: a sunny desert track, a running cowboy who hops (and squashes on landing through
/// the art layer), little cacti sliding in from the right out of a spawner, and a point trigger behind the
/// cowboy that counts every cactus cleared.
/// </summary>
public static class CowboyJump
{
    public const string Controller = nameof(Cowboy);
    public const string Key = "CowboyJump";

    /// <summary>The cowboy's feet; obstacles slide along this line.</summary>
    public static readonly Vector3 CowboyPosition = new(-0.3f, -0.45f, 0f);
    /// <summary>A close view: the jump is only 0.2 high, so the figure and the cacti need the room on the small screen.</summary>
    public const float ViewHalfSize = 0.6f;
    /// <summary>
    /// Must stay above SpawnerPosition: static fields are initialised in the order they are
    /// written, and that one reads ViewCentre.X. With half size 0.6, the view spans -0.7 to 0.5 in
    /// height.
    /// </summary>
    public static readonly Vector2 ViewCentre = new(0f, -0.1f);

    /// <summary>Just past the view's right edge, so a new cactus slides in rather than pops up on screen.</summary>
    public static readonly Vector3 SpawnerPosition = new(ViewCentre.X + ViewHalfSize * ArcadeArt.ViewAspect + 0.1f, -0.45f, 0f);
    /// <summary>
    /// A cactus leaves the cowboy's box when its centre passes -0.41 and touches this trigger at
    /// -0.70, so the point comes only after the cowboy is cleared. Keep that order if you move
    /// either one.
    /// </summary>
    public static readonly Vector3 PointsPosition = new(-0.8f, -0.2f, 0f);
    /// <summary>
    /// Much narrower than the picture, which is 96 pixels at 224 per unit, about 0.43: hat brim,
    /// arms and feet may overlap a cactus without a hit.
    /// </summary>
    public static readonly Vector2 CowboyBox = new(0.12f, 0.3f);
    /// <summary>
    /// Slightly smaller than the picture of about 0.14 by 0.15.
    /// </summary>
    public static readonly Vector2 CactusBox = new(0.1f, 0.14f);

    public const float SpawnDelay = 1.4f;
    public const float SpawnDelayMax = 2.6f;

    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Shirt = ArcadeArt.Hex("#5FD3BE");
    private static readonly Color Jeans = ArcadeArt.Hex("#4E6CEF");
    private static readonly Color Leather = ArcadeArt.Hex("#9A5B36");
    private static readonly Color Hat = ArcadeArt.Hex("#D9955A");
    private static readonly Color Bandana = ArcadeArt.Hex("#FF5E6C");
    private static readonly Color CactusGreen = ArcadeArt.Hex("#5FC46E");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(FivePresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3B0"), ViewHalfSize, ViewCentre);
        ArcadeArt.SpriteObject(root.transform, "Desert", Background(), Vector3.Zero, 0);
        // A child of the root and not of the cowboy, so it stays on the ground while he jumps.
        // Order 1 puts it over the desert and under the figures.
        var shadow = ArcadeArt.SpriteObject(root.transform, "Cowboy shadow", ArcadeArt.GroundShadow(), CowboyPosition + new Vector3(0f, 0.01f, 0f), 1);
        shadow.transform.localScale = new Vector3(0.55f, 0.6f, 1f);

        var cowboyObject = new SceneObject("Cowboy", root.transform, typeof(SpriteRenderer), typeof(Animator), typeof(Rigidbody2D), typeof(BoxCollider2D), typeof(Cowboy));
        cowboyObject.transform.localPosition = CowboyPosition;
        var body = cowboyObject.GetComponent<Rigidbody2D>()!;
        // Kinematic and without gravity, so the physics neither pulls him down nor pushes him; his
        // height is up to the script. No ground collider is needed for that reason.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var box = cowboyObject.GetComponent<BoxCollider2D>()!;
        box.size = CowboyBox;
        // The origin is at the feet, so the box is raised by half its height to stand on them
        // instead of reaching below the ground.
        box.offset = new Vector2(0f, CowboyBox.Y / 2f);
        // The order is a contract with CowboyController: 0 and 1 are the running poses, 2 is the
        // jump.
        var frames = new Sprite?[] { CowboySprite(0), CowboySprite(1), CowboySprite(2) };
        var actor = cowboyObject.GetComponent<SpriteRenderer>()!;
        actor.sprite = frames[0];
        // The clips animate a frame number, which needs this list to turn into a picture; the
        // sprite set above is the pose before any clip has run.
        actor.frames = frames;
        actor.sortingOrder = 10;
        actor.sharedMaterial = ArcadeArt.FeedbackMaterial();
        cowboyObject.GetComponent<Animator>()!.runtimeAnimatorController = CowboyController();
        var cowboy = cowboyObject.GetComponent<Cowboy>()!;

        // Attached by NewRoot through the type passed to it; the layer needs the actor and the
        // camera, which exist only now.
        var layer = root.GetComponent<FivePresentation>()!;
        layer.gameId = entry.number;
        layer.actor = actor;
        layer.gameCamera = cam;

        var spawnerObject = new SceneObject("CactusSpawner", root.transform, typeof(Spawner));
        // The spawner shares the cowboy's y, and the cactus has its pivot at the bottom, so new
        // cacti stand on the track without any further offset.
        spawnerObject.transform.localPosition = SpawnerPosition;
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        // Built once as a pattern, with no parent; how fast copies come is set by the values
        // below.
        spawner.objectToSpawn = Cactus();
        spawner.delay = SpawnDelay;
        spawner.delayRandomPlus = SpawnDelayMax;
        // Past three steps the gaps would fall below one jump's length.
        spawner.maxClamp = 3;

        // The counter has a collider but no rigid body; the cactus brings the body to their
        // contact.
        var points = new SceneObject("PointsCount", root.transform, typeof(BoxCollider2D), typeof(PointsCount));
        points.transform.localPosition = PointsPosition;
        var trigger = points.GetComponent<BoxCollider2D>()!;
        trigger.isTrigger = true;
        // The height of 0.8 covers -0.6 to 0.2, well beyond a cactus's -0.45 to -0.31.
        trigger.size = new Vector2(0.1f, 0.8f);

        var popAnchor = new SceneObject("PopAnchor", cowboyObject.transform);
        // Just above the hat, as the picture is 112 / 224 = 0.5 high; being a child, it rises with
        // the jump.
        popAnchor.transform.localPosition = new Vector3(0.05f, 0.55f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);

        MiniGameTable.BindVerbs(entry, mini, cowboy);
        return root;
    }

    /// <summary>The obstacle the spawner copies: a kinematic cactus with a trigger that slides left.</summary>
    public static SceneObject Cactus()
    {
        var o = new SceneObject("Cactus", typeof(SpriteRenderer), typeof(Rigidbody2D), typeof(BoxCollider2D), typeof(Mover));
        var body = o.GetComponent<Rigidbody2D>()!;
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var box = o.GetComponent<BoxCollider2D>()!;
        // A trigger reports the hit without blocking, so a cactus can slide on through the cowboy.
        box.isTrigger = true;
        box.size = CactusBox;
        // Raised by half its height, as with the cowboy, so that the box starts at the cactus's
        // foot.
        box.offset = new Vector2(0f, CactusBox.Y / 2f);
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = CactusSprite();
        // One below the cowboy's 10, so he is drawn in front when they overlap.
        r.sortingOrder = 9;
        return o;
    }

    /// <summary>Running on two frames; the bool "Jump" holds the jump pose.</summary>
    private static AnimatorController CowboyController()
    {
        var c = new AnimatorController("Cowboy");
        // The name must match the conditions below and whatever sets the parameter from outside.
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var run = sm.AddState("Run", AnimationClip.FlipBook("Cowboy run", 2, 7f, loop: true));
        var jumpClip = new AnimationClip("Cowboy jump") { isLooping = true };
        // Two keys of value 2 with infinite tangents make a stepped curve, so the frame stays
        // exactly 2 for as long as the clip loops.
        jumpClip.SetCurve("", typeof(ISpriteFrameTarget), "frame",
            new AnimationCurve(new Keyframe(0f, 2f, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(1f, 2f, float.PositiveInfinity, float.PositiveInfinity)));
        var jump = sm.AddState("Jump", jumpClip);
        var up = run.AddTransition(jump);
        // No blending: on the way from frame 0 to frame 2 a mix would pass through 1 and flash a
        // running pose.
        up.duration = 0f;
        up.AddCondition(AnimatorConditionMode.If, 0f, "Jump");
        // The way back is needed as well, since the jump clip loops and would otherwise hold the
        // pose for good.
        var down = jump.AddTransition(run);
        down.duration = 0f;
        down.AddCondition(AnimatorConditionMode.IfNot, 0f, "Jump");
        return c;
    }

    private static Sprite Background() => ArcadeArt.Paint("Desert", 256, 256, 128f, ArcadeArt.Centre, p =>
    {
        // The picture is 256 pixels at 128 per unit, so 2 by 2 units around the origin, which is
        // more than the view's height. A pixel row y lies at (y - 128) / 128.
        p.FillRect(0, 88, 256, 168, Brush.Linear(new Vector2(0, 256), new Vector2(0, 88), ArcadeArt.Hex("#86CFFF"), ArcadeArt.Hex("#FFE2B8")));
        // The glow fades to fully transparent at its rim of 34, so no edge shows around the solid
        // disc painted over it.
        p.FillCircle(196, 196, 34, Brush.Radial(new Vector2(196, 196), 34, new Color(1f, 0.9f, 0.4f, 0.6f), new Color(1f, 0.9f, 0.4f, 0f)));
        p.FillCircle(196, 196, 20, Palette.Apricot);
        // Each entry is a position and a scale; three ellipses, shifted and sized by that scale,
        // form one cloud.
        foreach (var (x, y, s) in new[] { (48f, 214f, 1f), (120f, 232f, 0.7f), (236f, 150f, 0.6f) })
        {
            p.FillEllipse(x, y, 22 * s, 9 * s, Palette.Cream);
            p.FillEllipse(x - 10 * s, y + 5 * s, 12 * s, 9 * s, Palette.Cream);
            p.FillEllipse(x + 9 * s, y + 6 * s, 10 * s, 8 * s, Palette.Cream);
        }
        // Mesas on the horizon.
        p.FillPolygon([new(0, 88), new(0, 130), new(18, 136), new(62, 136), new(76, 118), new(96, 112), new(104, 88)], ArcadeArt.Hex("#E89A7A"));
        p.FillPolygon([new(150, 88), new(164, 122), new(176, 126), new(214, 126), new(228, 104), new(256, 100), new(256, 88)], ArcadeArt.Hex("#F0AE8C"));
        p.FillRect(14, 128, 50, 4, ArcadeArt.Hex("#D8876A"));
        // Sand, the track and a few pebbles.
        p.FillRect(0, 0, 256, 92, ArcadeArt.Hex("#F7CF86"));
        // Covers the seam where the sand, which reaches 92, overlaps the feet of the mesas at 88.
        p.FillRect(0, 88, 256, 5, ArcadeArt.Hex("#EDB96A"));
        // Rows 60 to 71 are y = -0.53 to -0.45, so the cowboy's feet at -0.45 meet the track's
        // upper edge. If the ground line moves, these rows have to follow.
        p.FillRect(0, 60, 256, 11, ArcadeArt.Hex("#EBB46C"));
        p.FillRect(0, 69, 256, 3, ArcadeArt.Hex("#D99A55"));
        foreach (var (x, y) in new[] { (30f, 40f), (96f, 24f), (150f, 46f), (210f, 30f), (240f, 12f), (64f, 10f) })
            p.FillEllipse(x, y, 5, 3, ArcadeArt.Hex("#D99A55"));
        // Far cacti.
        foreach (var x in new[] { 124f, 236f })
        {
            p.FillRoundedRect(x, 90, 7, 26, 3, ArcadeArt.Hex("#8CCB84"));
            p.FillRoundedRect(x - 6, 100, 5, 10, 2, ArcadeArt.Hex("#8CCB84"));
            p.FillRoundedRect(x + 8, 104, 5, 9, 2, ArcadeArt.Hex("#8CCB84"));
        }
    });

    /// <summary>Frame 0 and 1 run (legs apart, legs together); frame 2 jumps (legs tucked, arms up).</summary>
    private static Sprite CowboySprite(int frame) => ArcadeArt.Paint("Cowboy " + frame, 96, 112, 224f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // The switch draws only the limbs; torso, head and hat follow for all frames alike and
        // cover the inner ends of arms and legs.
        switch (frame)
        {
            case 0:
                d.Ellipse(34, 7, 10, 6, Leather).Ellipse(64, 7, 10, 6, Leather);
                d.Segment(new(44, 34), new(36, 11), 11, Jeans).Segment(new(52, 34), new(62, 11), 11, Jeans);
                d.Segment(new(40, 54), new(28, 40), 9, Shirt).Segment(new(58, 54), new(70, 46), 9, Shirt);
                d.Circle(27, 38, 5, Skin).Circle(72, 45, 5, Skin);
                break;
            case 1:
                d.Ellipse(42, 7, 10, 6, Leather).Ellipse(58, 7, 10, 6, Leather);
                d.Segment(new(45, 34), new(43, 11), 11, Jeans).Segment(new(51, 34), new(56, 11), 11, Jeans);
                d.Segment(new(40, 54), new(32, 42), 9, Shirt).Segment(new(58, 54), new(64, 42), 9, Shirt);
                d.Circle(31, 40, 5, Skin).Circle(65, 40, 5, Skin);
                break;
            default:
                // The boots are at 22 instead of 7, so the legs look tucked while the picture's
                // pivot and the collision box stay where they were.
                d.Ellipse(28, 22, 10, 6, Leather).Ellipse(68, 22, 10, 6, Leather);
                d.Segment(new(44, 34), new(31, 25), 11, Jeans).Segment(new(52, 34), new(65, 25), 11, Jeans);
                d.Segment(new(40, 54), new(24, 70), 9, Shirt).Segment(new(58, 54), new(74, 70), 9, Shirt);
                d.Circle(23, 72, 5, Skin).Circle(75, 72, 5, Skin);
                break;
        }
        d.RoundRect(34, 30, 28, 30, 10, Shirt);
        d.RoundRect(34, 30, 28, 6, 2, Leather);
        d.Circle(48, 72, 15, Skin);
        d.Poly([new(37, 61), new(59, 61), new(48, 51)], Bandana);
        // The brim comes after the head and hides its top, which reaches 87; the crown then rises
        // from the brim's middle line.
        d.Ellipse(48, 84, 28, 6, Hat);
        d.RoundRect(35, 84, 26, 19, 8, Hat);
        d.Flush();
        // Band, buckle and face wait until after the flush, so that the queued shapes do not cover
        // them.
        p.FillRoundedRect(35, 86, 26, 5, 2, ArcadeArt.Hex("#7A4B2A"));
        p.FillRoundedRect(45, 31, 6, 4, 1, Palette.Apricot);
        Drawing.Face(p, 50, 70, 15, grin: frame == 2);
    });

    private static Sprite CactusSprite() => ArcadeArt.Paint("Cactus", 48, 52, 340f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // Each arm is an upright piece and a connector whose inner end reaches 4 pixels into the
        // trunk. The trunk is drawn afterwards and hides that joint.
        d.RoundRect(5, 16, 9, 18, 4.5f, CactusGreen).RoundRect(8, 16, 12, 7, 3, CactusGreen);
        d.RoundRect(34, 22, 9, 15, 4.5f, CactusGreen).RoundRect(28, 22, 12, 7, 3, CactusGreen);
        d.RoundRect(16, 2, 16, 42, 8, CactusGreen);
        // The trunk ends at 44, so a flower centred at 46 sits on its tip.
        d.Circle(24, 46, 5, ArcadeArt.Hex("#FF8FB1"));
        d.Flush();
        p.FillRoundedRect(19, 8, 3, 30, 1.5f, new Color(1f, 1f, 1f, 0.3f));
        p.FillCircle(24, 46, 2, Palette.Apricot);
        p.FillCircle(20.5f, 27, 1.6f, Palette.Ink);
        p.FillCircle(27.5f, 27, 1.6f, Palette.Ink);
        // The arc from 200 to 340 degrees is the lower part of a circle, which makes a smile under
        // the eyes at 27.
        p.FillShape(Sdf.Arc(new Vector2(24, 24.5f), 2.6f, 1.3f, 200f, 340f), new Vector2(18, 18), new Vector2(30, 26), Palette.Ink);
    });
}
