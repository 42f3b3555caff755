/*
 * Builds the alien invasion scene and the templates it fires and spawns from. Build places the
 * rocket with its muzzle and cannons, the Destroyer trigger line and the alien spawner, then hands
 * the rocket, camera and cannon renderers to FivePresentation and binds the verbs to Spaceship.
 * Bullets and aliens are made once as templates outside the root. Although the pictures are flat
 * sprites, hits go through 3D box colliders one unit deep. One feedback material, created in
 * Build, is shared by the rocket and the alien template.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the alien invasion: a starry night over a little planet, the player's rocket sliding along the
/// bottom and firing up, round green aliens dropping in from the top and stepping down, a "Destroyer" line over
/// the ground where an alien that gets through is gone (and ends a record run). Shot aliens flash and pop.
/// </summary>
public static class AlienInvasion
{
    public const string Key = "AlienInvasion";

    public static readonly Vector3 ShipPosition = new(0f, -0.78f, 0f);
    /// <summary>
    /// A little wider than SpawnHalfWidth, so the rocket can get under every column in which an
    /// alien may appear.
    /// </summary>
    public const float ShipBound = 1.25f;
    public const float ShipSpeed = 1.6f;
    public const float BulletSpeed = 2.4f;
    /// <summary>
    /// Has to stay below 0.26, the alien's box height of 0.2 plus the line's 0.06, or a step could
    /// carry an alien over the Destroyer line without touching it.
    /// </summary>
    public const float StepDown = 0.12f;
    /// <summary>
    /// From here an alien first touches the line on its 14th step: its lower edge starts at 1.02
    /// and reaches -0.54 after 13 steps and -0.66 after 14, past the line's top at -0.59.
    /// </summary>
    public const float SpawnY = 1.12f;
    public const float SpawnHalfWidth = 1.2f;
    public const float DestroyerY = -0.62f;
    public const float SpawnDelay = 1.1f;
    /// <summary>
    /// Goes into the spawner's delayRandomPlus beside SpawnDelay in delay; it is not set as an
    /// upper limit of its own.
    /// </summary>
    public const float SpawnDelayMax = 2.0f;

    /// <summary>
    /// This colour hides the type of the same name inside the class, which is why the component is
    /// written Orvane.Alien throughout.
    /// </summary>
    private static readonly Color Alien = ArcadeArt.Hex("#7FE07A");
    private static readonly Color Rocket = ArcadeArt.Hex("#FF6F91");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(FivePresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#2B2260"));
        ArcadeArt.SpriteObject(root.transform, "Night sky", Background(), Vector3.Zero, 0);
        var feedback = ArcadeArt.FeedbackMaterial();

        var ship = ArcadeArt.SpriteObject(root.transform, "Spaceship", ShipSprite(), ShipPosition, 10, feedback);
        var spaceship = ship.sceneObject.AddComponent<Spaceship>();
        spaceship.speed = ShipSpeed;
        spaceship.bound = ShipBound;
        var muzzle = new SceneObject("ShootPos", ship.transform);
        // Just above the nose, which is painted 42 pixels over the centre, or 0.175 at 240 pixels
        // a unit.
        muzzle.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        spaceship.shootPos = muzzle;
        // The field holds the Bullet component and not its object, unlike the spawner's
        // objectToSpawn.
        spaceship.bullet = BulletTemplate().GetComponent<Bullet>();

        var destroyer = new SceneObject("Destroyer", root.transform, typeof(BoxCollider));
        destroyer.tag = Orvane.Alien.DestroyerTag;
        destroyer.transform.localPosition = new Vector3(0f, DestroyerY, 0f);
        var line = destroyer.GetComponent<BoxCollider>()!;
        // A trigger, so aliens can enter the line and be noticed without being stopped by it.
        line.isTrigger = true;
        // Four units wide, to reach well beyond an alien at the edge of the spawn range, whose box
        // ends at 1.32.
        line.size = new Vector3(4f, 0.06f, 1f);

        var spawnerObject = new SceneObject("AlienSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, SpawnY, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = AlienTemplate(feedback);
        spawner.delay = SpawnDelay;
        spawner.delayRandomPlus = SpawnDelayMax;
        // Offsets from the spawner, so only x varies and all aliens start at SpawnY.
        spawner.minPos = new Vector3(-SpawnHalfWidth, 0f, 0f);
        spawner.maxPos = new Vector3(SpawnHalfWidth, 0f, 0f);

        // Present because its type was passed to NewRoot above; dropping it there would make this
        // lookup fail.
        var layer = root.GetComponent<FivePresentation>()!;
        layer.gameId = entry.number;
        layer.actor = ship;
        layer.gameCamera = cam;
        var cannons = Cannons(ship.transform);
        // Copies the renderer references as they are now, so a piece added to the figure later
        // would not join shipPieces.
        layer.shipPieces.AddRange(cannons.pieces);

        var popAnchor = new SceneObject("PopAnchor", ship.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, spaceship);
        return root;
    }

    /// <summary>Scale of the cannon figure: the layer's kick, in figure units, comes out this much smaller on screen.</summary>
    public const float CannonFigureScale = 0.2f;

    /// <summary>
    /// The rocket's two side cannons: low-poly meshes, one figure, each turned a little outwards; every shot kicks
    /// them down along the rocket and flashes them (the layer's ship pieces), about the figure rather than each pod.
    /// </summary>
    public static FiveMeshFigure Cannons(Transform ship)
    {
        // The figure is a child of the ship, so the cannons slide with it and need no movement of
        // their own.
        var figure = new SceneObject("Cannons", ship, typeof(FiveMeshFigure));
        // In front of the painted rocket, so the opaque pods win the depth test against the sprites behind.
        figure.transform.localPosition = new Vector3(0f, -0.05f, -0.3f);
        figure.transform.localScale = Vector3.One * CannonFigureScale;
        var mesh = CannonMesh();
        var material = ArcadeArt.FigureMeshMaterial("Rocket cannons");
        var layer = figure.GetComponent<FiveMeshFigure>()!;
        foreach (var side in new[] { -1f, 1f })
        {
            var pod = new SceneObject(side < 0f ? "CannonLeft" : "CannonRight", figure.transform, typeof(MeshFilter), typeof(MeshRenderer));
            // In figure units: scaled by 0.2, each pod sits 0.156 from the rocket's axis, just
            // outside the fins, which end at 28 pixels or 0.117.
            pod.transform.localPosition = new Vector3(side * 0.78f, 0f, 0f);
            // A positive z angle turns anticlockwise, so the left pod gets +8 degrees and the
            // right one -8, and both barrels lean outwards.
            pod.transform.localEulerAngles = new Vector3(0f, 0f, -side * 8f);
            pod.GetComponent<MeshFilter>()!.sharedMesh = mesh;
            var r = pod.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = material;
            layer.pieces.Add(r);
        }
        return layer;
    }

    /// <summary>
    /// One mesh serves both pods because its parts are all centred on the vertical axis. Each using
    /// block confines a placement and a colour to its own part, and the origin is the middle of the
    /// body, about which the pod is turned.
    /// </summary>
    private static Mesh CannonMesh()
    {
        var b = new MeshBuilder();
        using (b.Part(Vector3.Zero, ArcadeArt.Hex("#4E6CEF"))) b.AddRoundedBox(new Vector3(0.34f, 0.62f, 0.34f), 0.12f, 2);
        using (b.Part(new Vector3(0f, 0.3f, 0f), ArcadeArt.Hex("#8ED8FF"))) b.AddCylinder(0.1f, 0.34f, 10);
        using (b.Part(new Vector3(0f, 0.5f, 0f), Palette.Apricot)) b.AddCylinder(0.13f, 0.08f, 10);
        // The exhaust cone points down.
        using (b.Part(new Vector3(0f, -0.36f, 0f), new Vector3(180f, 0f, 0f), ArcadeArt.Hex("#FF6F91"))) b.AddCone(0.16f, 0.14f, 10);
        return b.ToMesh("Rocket cannon");
    }

    public static SceneObject BulletTemplate()
    {
        var o = new SceneObject("Bullet", typeof(SpriteRenderer), typeof(BoxCollider), typeof(Bullet));
        var r = o.GetComponent<SpriteRenderer>()!;
        // Between the aliens at 8 and the rocket at 10, so a shot comes out from behind the nose
        // but passes over the aliens.
        r.sortingOrder = 9;
        r.sprite = ArcadeArt.Paint("Laser", 16, 40, 200f, ArcadeArt.Centre, p =>
        {
            p.FillRoundedRect(3, 2, 10, 36, 5, ArcadeArt.Hex("#FFF3A0"));
            p.FillRoundedRect(6, 6, 4, 28, 2, Color.white);
        });
        var box = o.GetComponent<BoxCollider>()!;
        box.isTrigger = true;
        // Matches the painted bolt, 10 by 36 pixels at 200 a unit or 0.05 by 0.18, with a little
        // extra width.
        box.size = new Vector3(0.06f, 0.18f, 1f);
        o.GetComponent<Bullet>()!.speed = BulletSpeed;
        return o;
    }

    /// <summary>An alien: two bobbing frames; "Die" pops it, and the clip's end removes it.</summary>
    public static SceneObject AlienTemplate(Material feedback)
    {
        var frames = new Sprite?[] { AlienSprite(0), AlienSprite(1) };
        var o = new SceneObject("Alien", typeof(SpriteRenderer), typeof(BoxCollider), typeof(Orvane.Alien));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = frames[0];
        // The renderer needs both frames, in order, for the two-frame flip book below to pick
        // from.
        r.frames = frames;
        r.sortingOrder = 8;
        r.sharedMaterial = feedback;
        // Not looping, so the alien pops once and does not swell up again.
        var death = new AnimationClip("Alien pop") { isLooping = false };
        // Swells to 1.35 in the first tenth of a second and shrinks to 0.05 by 0.3. The y curve
        // has the same keys, which keeps the alien's proportions.
        death.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.35f), new Keyframe(0.3f, 0.05f)));
        death.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.35f), new Keyframe(0.3f, 0.05f)));
        // Fires just before the last key at 0.3, while the clip is still playing and the alien is
        // almost too small to see. Changing the clip's length means moving this time as well;
        // nameof keeps the method name in step with a rename.
        death.AddEvent(new AnimationEvent(0.29f, nameof(Orvane.Alien.Destroy)));
        o.AddComponent<Animator>().runtimeAnimatorController =
            ArcadeArt.TriggerController("Alien", AnimationClip.FlipBook("Alien bob", 2, 3f, loop: true), ("Die", death));
        var box = o.GetComponent<BoxCollider>()!;
        // A little larger than the painted body, which is about 0.22 by 0.17 units; the antennae
        // reach above it.
        box.size = new Vector3(0.24f, 0.2f, 1f);
        var alien = o.GetComponent<Orvane.Alien>()!;
        alien.stepDown = StepDown;
        return o;
    }

    private static Sprite Background() => ArcadeArt.Backdrop("Night sky", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 0, w, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 40), ArcadeArt.Hex("#1E1850"), ArcadeArt.Hex("#5A3F9E")));
        // The fixed seed repeats the same sky on every build. Each star takes its x, y, radius and
        // opacity from the generator in that order, so an extra draw changes all the stars after
        // it.
        var rng = new System.Random(7);
        for (int i = 0; i < w / 6; i++) p.FillCircle(rng.Next(w), 40 + rng.Next(216), 0.8f + (float)rng.NextDouble() * 1.4f, new Color(1f, 1f, 0.9f, 0.5f + (float)rng.NextDouble() * 0.5f));
        // The moon and the ringed planet are placed from o, while the stars and the ground spread
        // over the full width w.
        p.FillCircle(o + 206, 206, 22, ArcadeArt.Hex("#FFE9A8"));
        p.FillCircle(o + 198, 212, 5, ArcadeArt.Hex("#F2D68A"));
        p.FillCircle(o + 40, 170, 12, ArcadeArt.Hex("#FF9DBB"));
        p.FillEllipse(o + 40, 170, 22, 4, new Color(1f, 0.8f, 0.9f, 0.7f));
        // The little planet's ground with its craters.
        p.FillEllipse(w / 2f, -40, w * 0.8f, 90, ArcadeArt.Hex("#8C7BD6"));
        // Its top is at y 40 against 50 for the darker ellipse beneath, which leaves a 10 pixel
        // rim along the horizon.
        p.FillEllipse(w / 2f, -44, w * 0.78f, 84, ArcadeArt.Hex("#A08FE8"));
        foreach (var (x, y, r) in new[] { (0.3f, 24f, 9f), (0.55f, 34f, 6f), (0.75f, 20f, 8f), (0.12f, 12f, 6f) })
            p.FillEllipse(w * x, y, r * 1.6f, r * 0.6f, ArcadeArt.Hex("#8C7BD6"));
        // Only a painted hint: the Destroyer's collider decides what gets through, and changing
        // DestroyerY does not move this line.
        p.DrawLine(new Vector2(0, 60), new Vector2(w, 60), 1.5f, new Color(1f, 0.5f, 0.6f, 0.35f));
    });

    private static Sprite ShipSprite() => ArcadeArt.Paint("Rocket", 96, 96, 240f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Poly([new(20, 20), new(34, 44), new(34, 22)], ArcadeArt.Hex("#4E6CEF"));
        d.Poly([new(76, 20), new(62, 44), new(62, 22)], ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(32, 16, 32, 56, 14, Rocket);
        d.Poly([new(32, 66), new(64, 66), new(48, 90)], Rocket);
        d.Circle(48, 52, 9, ArcadeArt.Hex("#8ED8FF"));
        d.Flush();
        p.FillCircle(45, 55, 3, Color.white);
        p.FillPolygon([new(38, 16), new(58, 16), new(48, 2)], Palette.Apricot);
    });

    private static Sprite AlienSprite(int frame) => ArcadeArt.Paint("Alien " + frame, 80, 72, 260f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        // In frame 1 the body, the face and the antenna roots rise by 3 pixels while the feet and
        // antenna tips stay put, which makes the bob.
        float lift = frame * 3f;
        d.Segment(new(28, 50 + lift), new(20, 66), 3, Alien).Segment(new(52, 50 + lift), new(60, 66), 3, Alien);
        d.Circle(20, 66, 5, Palette.Apricot).Circle(60, 66, 5, Palette.Apricot);
        d.Ellipse(40, 32 + lift, 28, 22, Alien);
        d.Ellipse(24, 12, 7, 5, Alien).Ellipse(56, 12, 7, 5, Alien);
        d.Flush();
        p.FillCircle(40, 36 + lift, 10, Color.white);
        p.FillCircle(42, 37 + lift, 5, Palette.Ink);
        p.FillCircle(44, 39 + lift, 1.8f, Color.white);
        // The arc from 200 to 340 degrees runs through 270, the lowest point of the circle, so it
        // reads as a smile.
        p.FillShape(Sdf.Arc(new Vector2(40, 22 + lift), 6, 1.5f, 200f, 340f), new Vector2(0, 0), new Vector2(80, 72), Palette.Ink);
    });
}
