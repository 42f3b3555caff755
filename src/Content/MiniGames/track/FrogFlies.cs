/*
 * Sets up a frog that catches circling flies with its tongue. Build places the camera, sky and
 * pond, then gives FrogCharacter its two pictures, a row of hidden tongue segments and a tip with
 * a trigger, and gives FlySpawner the object made by FlyTemplate. A catch rests on two trigger
 * spheres meeting, one on the tip and one on the fly's body, with the tip known by FlyCollider's
 * tag. Positions depend on one another: the mouth, the reach, the spawner and the fly's distance
 * from its pivot decide together where a fly can be hit.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the frog flies: a frog on a lily pad in a low-poly pond; flies loop past in half circles and A
/// shoots the tongue straight up to catch them. The pond, the tongue and the flies are on the arcade's own layer.
/// </summary>
public static class FrogFlies
{
    public const string Key = "FrogFlies";
    public static readonly Vector3 FrogPosition = new(0f, -2.35f, 0f);
    /// <summary>
    /// Mouth and Reach are relative to the frog, not to the root. With the frog at y = -2.35 the
    /// tongue runs from -1.65 to 1.85 in the root's space. On the open picture 0.7 units are 56
    /// pixels, which is inside the painted mouth.
    /// </summary>
    public static readonly Vector3 Mouth = new(0f, 0.7f, -0.1f);
    public static readonly Vector3 Reach = new(0f, 4.2f, -0.1f);
    // Left of the frog: the half turn carries each fly across the tongue's line twice.
    public static readonly Vector3 SpawnerPosition = new(-1.8f, 0.3f, 0f);
    /// <summary>
    /// The reach of 3.5 units is split into 8 steps of about 0.44, while a segment is 0.64 long.
    /// The overlap hides the rounded ends; with 5 segments the steps would be 0.7 and gaps would
    /// appear.
    /// </summary>
    public const int Segments = 8;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#BDEBFF"), new Vector3(0f, 0.2f, -8f), new Vector3(0f, 0.2f, 0f), 40f);
        // The backdrop stands at z = 6, behind the pond, and is enlarged 4.6 times to fill the
        // view at that distance. The right cloud is placed from w, so it keeps its distance to the
        // edge at any width.
        ArcadeArt.SpriteObject(root.transform, "Pond sky", ArcadeKit.Backdrop("Pond sky", ArcadeArt.Hex("#A8DEFF"), ArcadeArt.Hex("#F0FBFF"), default, 0f, (p, w) =>
            ArcadeKit.Clouds(p, (60, 220, 1f), (w - 70, 200, 0.8f), (w * 0.5f, 246, 0.6f))), new Vector3(0f, 0.5f, 6f), 0).transform.localScale = new Vector3(4.6f, 4.6f, 1f);
        Pond(root.transform);

        var frogObject = new SceneObject("Frog", root.transform, typeof(FrogCharacter));
        frogObject.transform.localPosition = FrogPosition;
        var frog = frogObject.GetComponent<FrogCharacter>()!;
        frog.normalFrog = FrogSprite(false);
        frog.shootFrog = FrogSprite(true);
        frog.frogSprite = ArcadeArt.SpriteObject(frogObject.transform, "Picture", frog.normalFrog, new Vector3(0f, 0f, -0.2f), 10);
        frog.TONGUE_RETRACT_DELAY = 0.03f;
        frog.TONGUE_GOBACK_DELAY = 0.03f;
        var tongue = new SceneObject("Tongue", frogObject.transform);
        frog.tongueTransform = tongue.transform;
        var segment = SegmentSprite();
        for (int i = 0; i < Segments; i++)
        {
            // The half step centres each segment in its share of the way: the first is at y =
            // 0.92, the last at 3.98. They are added from the mouth outwards, so the list order is
            // the order along the tongue.
            var s = ArcadeArt.SpriteObject(tongue.transform, "Segment " + i, segment, Vector3.Lerp(Mouth, Reach, (i + 0.5f) / Segments), 9);
            s.sceneObject.SetActive(false);
            frog.tonguePartsList.Add(s.transform);
        }
        var tip = ArcadeArt.SpriteObject(tongue.transform, "Tongue tip", TipSprite(), Mouth, 11).sceneObject;
        // The tag comes from FlyCollider itself, so the two sides cannot drift apart by a typing
        // slip.
        tip.tag = FlyCollider.TongueTag;
        ArcadeKit.Body3D(tip, gravity: false, kinematic: true);
        // Larger than the painted tip, whose radius is 0.18. With the fly's 0.25 sphere, contact
        // begins when the centres are 0.53 apart, so a near miss by eye can still count.
        ArcadeKit.Sphere3D(tip, 0.28f, trigger: true);
        // Starts inactive like the segments, so that no tongue is shown and no fly is caught
        // before the first shot.
        tip.SetActive(false);
        frog.tongueCollider = tip;
        frog.tongueInitPos = Mouth;
        frog.tongueDestPos = Reach;

        var spawnerObject = new SceneObject("FlySpawner", root.transform, typeof(FlySpawner));
        spawnerObject.transform.localPosition = SpawnerPosition;
        var spawner = spawnerObject.GetComponent<FlySpawner>()!;
        spawner.flyPrefab = FlyTemplate();
        spawner.SPAWN_MINDELAY = 1.2f;
        spawner.SPAWN_MAXDELAY = 2.2f;

        var popAnchor = new SceneObject("PopAnchor", frogObject.transform);
        // The camera is on the negative z side, so -0.3 brings the pops in front of the frog's
        // picture at -0.2.
        popAnchor.transform.localPosition = new Vector3(0.6f, 1.3f, -0.3f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 0.8f;
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(2.5f, 2.5f, 1f);

        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, frog);
        return root;
    }

    /// <summary>A fly: a pivot that turns half a round, carrying the body with its trigger and wings.</summary>
    public static SceneObject FlyTemplate()
    {
        var pivot = new SceneObject("Fly", typeof(FlyScript));
        var fly = pivot.GetComponent<FlyScript>()!;
        // The offset of 2 is the radius of the flight: turning the pivot swings the body round it.
        // The crossings worked out for the spawner's position depend on this value.
        var body = ArcadeArt.SpriteObject(pivot.transform, "Body", BugSprite(0), new Vector3(0f, 2f, 0f), 12);
        ArcadeKit.Body3D(body.sceneObject, gravity: false, kinematic: true);
        ArcadeKit.Sphere3D(body.sceneObject, 0.25f, trigger: true);
        body.sceneObject.AddComponent<FlyCollider>().obtainPrefab = ArcadeKit.Effect("Gulp", ArcadeKit.Burst("Gulp", ArcadeArt.Hex("#FF8FB1")), 0.3f, 1.2f);
        body.sceneObject.GetComponent<FlyCollider>()!.obtainPrefab!.transform.localScale = new Vector3(2.5f, 2.5f, 1f);
        fly.flyObject = body.sceneObject;
        fly.flySprite = body;
        // Reuses the picture the body already shows, so the first wing frame is the one seen at
        // the start.
        fly.sprite1 = body.sprite;
        fly.sprite2 = BugSprite(1);
        fly.MIN_ANGLE = 1.9f;
        fly.MAX_ANGLE = 2.6f;
        fly.MIN_SPEED = 3.5f;
        fly.MAX_SPEED = 5f;
        fly.ANIM_SPEED = 0.06f;
        // The template has no parent, so it is not reached through the game's root and gets its
        // layer here, after the body has been attached.
        ArcadeKit.OnArcadeLayer(pivot);
        return pivot;
    }

    private static void Pond(Transform root)
    {
        var water = ArcadeKit.Build("Pond", ArcadeArt.Hex("#5EC8FF"), b =>
        {
            // Parts without a colour of their own take the blue given to the mesh; pads, stems and
            // heads each name theirs. All of it is one mesh, so the scenery needs a single object.
            using (b.Part(new Vector3(0f, -2.9f, 2f), new Vector3(-80f, 0f, 0f))) b.AddPlane(new Vector2(14f, 6f), 4, 2);
            foreach (var (x, z, r) in new[] { (-2.6f, 1.5f, 0.6f), (2.9f, 2.2f, 0.7f), (-4f, 3f, 0.5f) })
                using (b.Part(new Vector3(x, -2.75f, z), ArcadeArt.Hex("#5FC46E"))) b.AddCylinder(r, 0.08f, 10);
            foreach (var x in new[] { -4.6f, -4.2f, 4.3f, 4.7f })
                using (b.Part(new Vector3(x, -1.6f, 2.5f), ArcadeArt.Hex("#4FB865"))) b.AddCylinder(0.06f, 2.6f, 6);
            // Only the outermost stem on each side gets a head; these x values have to follow the
            // list above if the stems are moved.
            foreach (var x in new[] { -4.6f, 4.7f })
                using (b.Part(new Vector3(x, -0.5f, 2.4f), ArcadeArt.Hex("#9A5B36"))) b.AddCapsule(0.14f, 0.5f, 8, 2);
        });
        ArcadeKit.MeshObject(root, "Pond", water, Vector3.Zero);
        var pad = ArcadeKit.Build("Lily pad", ArcadeArt.Hex("#6FCB7E"), b => b.AddCylinder(1.1f, 0.12f, 14));
        // Set 0.45 below the frog's position and 0.4 behind it, so the flat picture of the frog
        // stays in front of the pad.
        ArcadeKit.MeshObject(root, "Frog's pad", pad, FrogPosition + new Vector3(0f, -0.45f, 0.4f));
    }

    /// <summary>
    /// Both pictures use the same canvas and pivot and differ only in the mouth, so swapping them
    /// does not make the frog jump. The name differs with the flag as well, which keeps the two
    /// apart.
    /// </summary>
    private static Sprite FrogSprite(bool open) => ArcadeArt.Paint(open ? "Frog open" : "Frog", 128, 112, 80f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        var green = ArcadeArt.Hex("#5FC46E");
        d.Ellipse(30, 14, 22, 12, green).Ellipse(98, 14, 22, 12, green);
        d.Ellipse(64, 44, 46, 36, green);
        d.Circle(40, 84, 17, green).Circle(88, 84, 17, green);
        d.Flush();
        p.FillEllipse(64, 36, 30, 22, ArcadeArt.Hex("#CFF3C0"));
        foreach (var x in new[] { 40f, 88f })
        {
            p.FillCircle(x, 86, 10, Color.white);
            p.FillCircle(x + 1, 85, 5.5f, Palette.Ink);
        }
        if (open) p.FillEllipse(64, 62, 16, 9, ArcadeArt.Hex("#FF5E6C"));
        else p.FillShape(Sdf.Arc(new Vector2(64, 68), 16, 2.2f, 200f, 340f), new Vector2(40, 40), new Vector2(88, 80), Palette.Ink);
        p.FillEllipse(44, 62, 6, 4, new Color(1f, 0.55f, 0.6f, 0.6f));
        p.FillEllipse(84, 62, 6, 4, new Color(1f, 0.55f, 0.6f, 0.6f));
    });

    private static Sprite SegmentSprite() => ArcadeArt.Paint("Tongue segment", 24, 64, 100f, ArcadeArt.Centre, p =>
        p.FillRoundedRect(4, 0, 16, 64, 8, ArcadeArt.Hex("#FF8FB1")));

    private static Sprite TipSprite() => ArcadeArt.Paint("Tongue tip", 48, 48, 100f, ArcadeArt.Centre, p =>
    {
        p.FillCircle(24, 24, 18, ArcadeArt.Hex("#FF5E6C"));
        p.FillCircle(18, 30, 5, new Color(1f, 1f, 1f, 0.6f));
    });

    private static Sprite BugSprite(int frame) => ArcadeArt.Paint("Pond fly " + frame, 72, 64, 110f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var wing = new Color(0.9f, 0.97f, 1f, 0.9f);
        // Only the wings depend on the frame: their centres are at y = 46 in frame 0 and 42
        // otherwise, and they are taller when raised. Body and eyes stay put, so alternating the
        // frames reads as a flutter.
        float lift = frame == 0 ? 12f : 4f;
        d.Ellipse(28, 40 + lift * 0.5f, 12, 16 + lift * 0.3f, wing).Ellipse(46, 40 + lift * 0.5f, 12, 16 + lift * 0.3f, wing);
        // The body follows the wings, so it covers the place where they join.
        d.Ellipse(36, 28, 20, 15, ArcadeArt.Hex("#46407A"));
        d.Flush();
        p.FillCircle(28, 32, 5, Color.white);
        p.FillCircle(44, 32, 5, Color.white);
        p.FillCircle(28, 31, 2.5f, Palette.Ink);
        p.FillCircle(44, 31, 2.5f, Palette.Ink);
    });
}
