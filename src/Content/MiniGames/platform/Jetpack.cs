/*
 * Builds the jetpack scene: a perspective camera, three background tiles, floor and ceiling boxes,
 * the flyer, and a spawner holding an orb template. Build only places objects and hands over
 * tuning values; JetpackBackground, JetpackCharacter, JetpackSphere and Spawner do the running.
 * Flyer and orb meet through 3D physics, the flyer carrying the tag that JetpackSphere defines and
 * the orb being a trigger. ClearOfTown is applied to the root once its tree is complete, while the
 * orb stands outside that tree and gets its layer in Orb.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the jetpack: a pilot with a jetpack hovers over endless scrolling hills by short kicks of the
/// pack; glowing orbs cross from the right and every orb touched is a point. The flyer is a 3D body kept between
/// a floor and a ceiling, on the arcade's own physics layer.
/// </summary>
public static class Jetpack
{
    public const string Key = "Jetpack";
    public const float JumpHeight = 3.2f;
    /// <summary>
    /// A duration by its name, yet it is stored in the orb's MOVE_SPEED; check how JetpackSphere
    /// reads that field before retuning. ScrollSeconds and SCROLL_SPEED pair up in the same way.
    /// </summary>
    public const float CrossSeconds = 5f;
    public const float ScrollSeconds = 6f;
    public static readonly Vector3 FlyerStart = new(-4f, 0f, 0f);
    public const float FloorY = -3.4f;
    public const float CeilingY = 3.6f;
    public const float OrbRadius = 0.45f;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#9ED8FF"), new Vector3(0f, 0f, -14f), Vector3.Zero, 32f);

        var scroller = new SceneObject("Background", root.transform, typeof(JetpackBackground));
        // Positive z is away from the camera at z -14, so the hills lie behind the flyer's plane
        // at z 0.
        scroller.transform.localPosition = new Vector3(-3.5f, 0f, 1.5f);
        var background = scroller.GetComponent<JetpackBackground>()!;
        var tile = Tile();
        for (int i = 0; i < 3; i++)
        {
            // The step between tiles has to equal the painted width, 400 pixels at 40 a unit or 10
            // units; any other step would open gaps or overlaps.
            var r = ArcadeArt.SpriteObject(scroller.transform, "Tile " + i, tile, new Vector3(JetpackBackground.TileWidth * i, 0f, 0f), 0);
            background.jetpackBackgroundObj.Add(r.transform);
        }
        background.SCROLL_SPEED = ScrollSeconds;

        // Each box is 0.5 high and shifted outwards by half of that, so the inner faces lie
        // exactly at FloorY and CeilingY: the floor is centred at -3.65 with its top at -3.4.
        foreach (var (name, y) in new[] { ("Floor", FloorY - 0.25f), ("Ceiling", CeilingY + 0.25f) })
        {
            var o = new SceneObject(name, root.transform);
            o.transform.localPosition = new Vector3(0f, y, 0f);
            ArcadeKit.Box3D(o, new Vector3(30f, 0.5f, 4f));
        }

        var flyer = new SceneObject("Flyer", root.transform, typeof(JetpackCharacter));
        flyer.transform.localPosition = FlyerStart;
        // Taken from JetpackSphere's own constant, so that the flyer and the orb code cannot drift
        // apart on the tag's spelling.
        flyer.tag = JetpackSphere.PlayerTag;
        var rb = ArcadeKit.Body3D(flyer, gravity: true);
        rb.drag = 0.6f;
        // With a half height of 0.6, the flyer's centre can travel from -2.8 to 3.0 between floor
        // and ceiling.
        ArcadeKit.Box3D(flyer, new Vector3(0.8f, 1.2f, 0.8f));
        ArcadeArt.SpriteObject(flyer.transform, "Pilot", PilotSprite(), new Vector3(0f, 0f, -0.1f), 10);
        var flame = ArcadeArt.SpriteObject(flyer.transform, "Flame", FlameSprite(0), new Vector3(-0.45f, -0.95f, 0f), 9);
        // Clears the picture given on creation, so no flame shows until something assigns one of
        // the fireSprite frames.
        flame.sprite = null;
        var jet = flyer.GetComponent<JetpackCharacter>()!;
        jet.JUMP_HEIGHT = JumpHeight;
        jet.fireRenderer = flame;
        jet.fireSprite.Add(FlameSprite(0));
        jet.fireSprite.Add(FlameSprite(1));
        jet.firePrefab = ArcadeKit.Effect("Exhaust", ArcadeKit.Burst("Exhaust puff", Palette.Cream, 5), 0.3f, 1.2f);

        var spawnerObject = new SceneObject("OrbSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(10f, 0f, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = Orb();
        spawner.delay = 1.3f;
        spawner.delayRandomPlus = 2.2f;
        // Orbs enter from y -2.6 to 2.8, which lies inside the range of the flyer's centre, so
        // every height can be reached.
        spawner.minPos = new Vector3(0f, FloorY + 0.8f, 0f);
        spawner.maxPos = new Vector3(0f, CeilingY - 0.8f, 0f);

        // Parented to the flyer, so the anchor travels with the pilot and sits slightly nearer the
        // camera.
        var popAnchor = new SceneObject("PopAnchor", flyer.transform);
        popAnchor.transform.localPosition = new Vector3(0.3f, 0.9f, -0.3f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 1.4f;
        // This scene is several units high, so the pops are enlarged four times, as is the orb's
        // spark. The loop expects every slot in pops to be filled; a null entry would throw.
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(4f, 4f, 1f);

        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, jet);
        return root;
    }

    /// <summary>An orb: a glowing low-poly ball with a trigger that tweens across the sky.</summary>
    public static SceneObject Orb()
    {
        var o = new SceneObject("Orb", typeof(MeshFilter), typeof(MeshRenderer), typeof(JetpackSphere));
        o.GetComponent<MeshFilter>()!.sharedMesh = ArcadeKit.Build("Orb", ArcadeArt.Hex("#FFD645"), b =>
        {
            b.AddIcoSphere(OrbRadius, 1);
            // The ring's radius is 0.5625 with a tube of 0.06, so its inner edge at about 0.50
            // clears the ball's 0.45. The using block limits the turn and the pink colour to this
            // part.
            using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f), ArcadeArt.Hex("#FF8FB1"))) b.AddTorus(OrbRadius * 1.25f, 0.06f, 16, 6);
        });
        o.GetComponent<MeshRenderer>()!.sharedMaterial = ArcadeKit.Toon;
        // A trigger reports the touch without knocking the flyer off course. Its radius matches
        // the ball, so the ring around it does not count.
        ArcadeKit.Sphere3D(o, OrbRadius, trigger: true);
        var s = o.GetComponent<JetpackSphere>()!;
        s.MOVE_SPEED = CrossSeconds;
        s.obtainPrefab = ArcadeKit.Effect("Orb spark", ArcadeKit.Burst("Orb spark", Palette.Apricot), 0.35f, 1f);
        s.obtainPrefab.transform.localScale = new Vector3(4f, 4f, 1f);
        // The orb is not a child of the root, so it has to be put on the arcade layer here.
        ArcadeKit.OnArcadeLayer(o);
        return o;
    }

    // One 10-unit tile of sky and hills whose two edges match, so three side by side scroll without a seam.
    private static Sprite Tile() => ArcadeArt.Paint("Jetpack tile", 400, 440, 40f, ArcadeArt.Centre, p =>
    {
        p.FillRect(0, 0, 400, 440, Brush.Linear(new Vector2(0, 440), new Vector2(0, 0), ArcadeArt.Hex("#6FB8FF"), ArcadeArt.Hex("#FFE3F0")));
        ArcadeKit.Clouds(p, (80, 360, 2f), (280, 300, 1.5f));
        for (int x = 0; x < 400; x++)
        {
            // One full turn over the 400 columns. The sines below use only whole multiples of a,
            // so column 400 would repeat column 0 and the edges meet; a fraction such as 1.5 would
            // leave a step at the seam.
            float a = x / 400f * MathF.Tau;
            float hill = 90 + 26 * MathF.Sin(a) + 12 * MathF.Sin(3 * a);
            p.FillRect(x, 0, 1, hill, ArcadeArt.Hex("#7ED67A"));
            // The nearer hill stays 30 to 50 pixels below the far one. At x 100 the far hill is 90
            // + 26 - 12 = 104 and this one is 64.
            p.FillRect(x, 0, 1, hill - 40 + 10 * MathF.Sin(2 * a), ArcadeArt.Hex("#5FC46E"));
        }
    });

    private static Sprite PilotSprite() => ArcadeArt.Paint("Pilot", 96, 120, 70f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.RoundRect(10, 34, 24, 46, 10, ArcadeArt.Hex("#B9B3E8"));
        d.RoundRect(34, 10, 12, 30, 5, ArcadeArt.Hex("#FF5E6C")).RoundRect(50, 10, 12, 30, 5, ArcadeArt.Hex("#FF5E6C"));
        d.RoundRect(30, 36, 38, 40, 12, ArcadeArt.Hex("#FF5E6C"));
        d.Segment(new(64, 66), new(82, 54), 8, ArcadeArt.Hex("#FFD7B5"));
        d.Circle(50, 90, 20, ArcadeArt.Hex("#FFD7B5"));
        d.Flush();
        // The visor is translucent and is painted after Flush, so the helmet shows through it.
        p.FillRoundedRect(34, 94, 34, 12, 6, new Color(0.55f, 0.85f, 1f, 0.85f));
        p.StrokeRoundedRect(34, 94, 34, 12, 6, 2.5f, Palette.Ink);
        Drawing.Face(p, 52, 84, 14, grin: true);
    });

    /// <summary>
    /// The pivot is the top centre, so the flame hangs down from its anchor and only the tip moves
    /// between frames: 60 pixels long in frame 0, 40 in the other.
    /// </summary>
    private static Sprite FlameSprite(int frame) => ArcadeArt.Paint("Flame " + frame, 48, 64, 64f, new Vector2(0.5f, 1f), p =>
    {
        float len = frame == 0 ? 60 : 40;
        p.FillPolygon([new(8, 64), new(40, 64), new(24, 64 - len)], Palette.Apricot);
        p.FillPolygon([new(16, 64), new(32, 64), new(24, 64 - len * 0.6f)], Palette.Cream);
    });
}
