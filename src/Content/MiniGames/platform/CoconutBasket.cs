/*
 * Builds the coconut game in 3D: a beach, two palms with three throw points each, a spawner and a
 * carrier with a basket. Play happens in the plane z = 0, with the palms and the sky picture
 * behind it and the camera in front at negative z. Build hands the spawner a coconut made by
 * Coconut, which stays outside the root's tree. Tags tie the pieces together: the ground, the
 * basket and the carrier's body each have their own.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the coconut basket: a low-poly beach between two palm groves that toss coconuts up and across; a
/// carrier with a basket on the head walks and jumps to catch them. A coconut on the sand is lost (and ends a
/// record run). Everything sits in the 3D world on the arcade's own physics layer.
/// </summary>
public static class CoconutBasket
{
    public const string Key = "CoconutBasket";
    public const float MoveSpeed = 26f;
    public const float JumpHeight = 6f;
    public const float Gravity = 8f;
    public const float Drag = 4f;
    public const float SpawnDelay = 2.1f;
    /// <summary>
    /// The outermost throw point's distance from the middle; the palms stand 0.6 further out.
    /// </summary>
    public const float GroveX = 4.6f;
    /// <summary>
    /// The height puts the feet on the sand: the body box is 1.1 high with its centre 0.05 below
    /// the origin, so its bottom is 0.6 down, at y = 0.
    /// </summary>
    public static readonly Vector3 CarrierStart = new(0f, 0.6f, 0f);
    /// <summary>
    /// Relative to the carrier. The box spans 0.68 to 0.88, close to the painted basket, which runs
    /// from about 0.63 to 0.85 at the picture's double scale.
    /// </summary>
    public static readonly Vector3 BasketCentre = new(0f, 0.78f, 0f);
    public const float CoconutRadius = 0.22f;

    private static readonly Color Sand = ArcadeArt.Hex("#F7D98C");
    private static readonly Color Shell = ArcadeArt.Hex("#8A5A3C");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#9ED8FF"), new Vector3(0f, 2.1f, -9f), new Vector3(0f, 1.7f, 0f), 38f);
        // The picture stands 17 units from the camera, so it has to be big: 640 by 400 pixels at
        // 30 per unit is about 21 by 13 units.
        ArcadeArt.SpriteObject(root.transform, "Sea and sky", Background(), new Vector3(0f, 2.6f, 8f), 0);

        var ground = ArcadeKit.MeshObject(root.transform, "Beach", ArcadeKit.Build("Beach", Sand, b =>
        {
            // Two units high with its centre at -1, so the sand's surface is y = 0.
            using (b.Part(new Vector3(0f, -1f, 0f))) b.AddRoundedBox(new Vector3(16f, 2f, 4f), 0.12f, 2);
        }), Vector3.Zero).sceneObject;
        ground.tag = CoconutCharacter.GroundTag;
        // Thinner than the mesh, but with the same top: a centre at -0.25 and a height of 0.5 end
        // at y = 0. Change both together, or figures will float or sink.
        ArcadeKit.Box3D(ground, new Vector3(16f, 0.5f, 4f), new Vector3(0f, -0.25f, 0f));

        var spawner = new SceneObject("CoconutSpawner", root.transform, typeof(CoconutSpawner)).GetComponent<CoconutSpawner>()!;
        // This is the object the spawner works from, not a coconut in play, so it gets no parent
        // and no position here.
        spawner.coconutPrefab = Coconut();
        spawner.poofPrefab = ArcadeKit.Effect("Poof", ArcadeKit.Burst("Leaf poof", ArcadeArt.Hex("#5FC46E")), 0.3f, 0.6f);
        spawner.COCONUT_SPAWN_DELAY = SpawnDelay;
        // Points 0-2 (left grove) throw right, 3-5 (right grove) throw left.
        foreach (float side in new[] { -1f, 1f })
        {
            // At z = 0.8 the palm stands behind the plane in which the coconuts fly.
            Palm(root.transform, new Vector3(side * (GroveX + 0.6f), 0f, 0.8f), side);
            for (int i = 0; i < 3; i++)
            {
                var point = new SceneObject("Throw point", root.transform);
                // Each point is 0.25 nearer the middle and 0.35 higher than the last. On the left
                // they are (-4.6, 0.55), (-4.35, 0.9) and (-4.1, 1.25).
                point.transform.localPosition = new Vector3(side * (GroveX - 0.25f * i), 0.55f + 0.35f * i, 0f);
                // The order of adding matters, since the index decides the throwing side; that is
                // why the loop takes the left side first.
                spawner.coconutSpawnPoints.Add(point.transform);
            }
        }

        var carrier = new SceneObject("Carrier", root.transform, typeof(CoconutCharacter));
        carrier.transform.localPosition = CarrierStart;
        carrier.tag = "Player";
        var rb = ArcadeKit.Body3D(carrier, gravity: true);
        // Drag works against the carrier's movement, so tune it together with the speed, jump and
        // gravity values given to the character below.
        rb.drag = Drag;
        rb.mass = 1f;
        ArcadeKit.Box3D(carrier, new Vector3(0.6f, 1.1f, 0.6f), new Vector3(0f, -0.05f, 0f));
        // The picture's pivot is at its feet, so it hangs 0.6 below the origin, level with the
        // bottom of the body box. Being a child, it can be scaled without touching the colliders.
        var picture = ArcadeArt.SpriteObject(carrier.transform, "Picture", CarrierSprite(0), new Vector3(0f, -0.6f, 0f), 10);
        picture.transform.localScale = new Vector3(2f, 2f, 2f);
        var animator = ArcadeKit.Animate(picture, ArcadeKit.Controller("Carrier", 1, 1f, bools: ["Walk", "Jump"]), CarrierSprite(0));
        // An object of its own because a tag belongs to an object: a coconut must tell the basket
        // from the body, which is tagged Player.
        var basket = new SceneObject("Basket", carrier.transform);
        basket.transform.localPosition = BasketCentre;
        basket.tag = CoconutObject.BasketTag;
        // The width of 0.75 equals the painted basket's lower edge: 60 pixels at 160 per unit,
        // doubled.
        ArcadeKit.Box3D(basket, new Vector3(0.75f, 0.2f, 0.8f));
        var c = carrier.GetComponent<CoconutCharacter>()!;
        c.animator = animator;
        c.spriteRenderer = picture;
        c.MOVE_SPEED = MoveSpeed;
        c.JUMP_HEIGHT = JumpHeight;
        c.GRAVITY = Gravity;

        var popAnchor = new SceneObject("PopAnchor", carrier.transform);
        // Above the basket and slightly towards the camera, so that the figure does not cover the
        // pops.
        popAnchor.transform.localPosition = new Vector3(0f, 1.2f, -0.3f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        // The pops come from the helper the flat games use, so their rise, size and offset are
        // enlarged here for this wider view.
        pops.rise = 1.2f;
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(3f, 3f, 1f);
        pops.offset = new Vector3(0f, 0.3f, 0f);

        // Called once the children are in place, so that it gets the finished tree.
        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, c);
        return root;
    }

    /// <summary>A coconut: a dynamic ball with a trigger, thrown by a velocity change, ending in the basket or on the sand.</summary>
    public static SceneObject Coconut()
    {
        var o = new SceneObject("Coconut", typeof(MeshFilter), typeof(MeshRenderer), typeof(CoconutObject));
        o.GetComponent<MeshFilter>()!.sharedMesh = ArcadeKit.Build("Coconut", Shell, b =>
        {
            b.AddIcoSphere(CoconutRadius, 1);
            // A dark spot on the side facing the camera, just inside the shell's radius so that it
            // bulges out only a little.
            using (b.Part(new Vector3(0f, 0.05f, -CoconutRadius * 0.9f), ArcadeArt.Hex("#4A2E1E"))) b.AddSphere(0.04f, 6, 4);
        });
        o.GetComponent<MeshRenderer>()!.sharedMaterial = ArcadeKit.Toon;
        var rb = ArcadeKit.Body3D(o, gravity: true);
        // Keeps the flight in the plane of the basket; any drift in depth could make a coconut
        // miss it.
        rb.constraints = RigidbodyConstraints.FreezePositionZ;
        // As a trigger the coconut reports what it touches without bumping the carrier or bouncing
        // off the sand.
        ArcadeKit.Sphere3D(o, CoconutRadius, trigger: true);
        var co = o.GetComponent<CoconutObject>()!;
        co.explosionPrefab = ArcadeKit.Effect("Splat", ArcadeKit.Burst("Coconut splat", ArcadeArt.Hex("#FFF4E0")), 0.35f, 0.8f);
        co.collectPrefab = ArcadeKit.Effect("Catch", ArcadeKit.Burst("Catch spark", Palette.Apricot), 0.35f, 0.9f);
        // Set here because the coconut is not under the root, so nothing done to the root's
        // children reaches it.
        ArcadeKit.OnArcadeLayer(o);
        return o;
    }

    private static void Palm(Transform parent, Vector3 at, float side)
    {
        // Offsets are multiplied by -side, so each palm leans towards the middle of the beach.
        var mesh = ArcadeKit.Build("Palm", ArcadeArt.Hex("#C68A5A"), b =>
        {
            // Five pieces of 0.55 make the trunk. Each starts 0.02 wider than the one below ends
            // (0.22, then 0.24), which leaves a ridge at every joint.
            for (int i = 0; i < 5; i++)
                using (b.Part(new Vector3(-side * 0.08f * i, 0.55f * i + 0.27f, 0f), new Vector3(0f, 0f, side * 4f * i)))
                    b.AddFrustum(0.26f - 0.02f * i, 0.22f - 0.02f * i, 0.55f, 8);
            // Six leaves, 60 degrees apart. The outer part sets the crown and the turn, the inner
            // one pushes the leaf 0.7 out along its own direction, so that it swings around the
            // crown and not around its own middle.
            for (int k = 0; k < 6; k++)
                using (b.Part(new Vector3(-side * 0.4f, 2.95f, 0f), new Vector3(0f, k * 60f, -35f), ArcadeArt.Hex("#4FB865")))
                    using (b.Part(new Vector3(0.7f, 0f, 0f), ArcadeArt.Hex("#4FB865")))
                        b.AddRoundedBox(new Vector3(1.5f, 0.08f, 0.4f), 0.04f, 1);
            using (b.Part(new Vector3(-side * 0.4f, 2.8f, -0.2f), Shell)) b.AddIcoSphere(0.2f, 1);
        });
        ArcadeKit.MeshObject(parent, "Palm", mesh, at);
    }

    private static Sprite Background()
    {
        const int w = 640, h = 400;
        return ArcadeArt.Paint("Beach sky", w, h, 30f, ArcadeArt.Centre, p =>
        {
            // The sky's gradient ends at 120, just under the sea's edge at 130, so the sea painted
            // next leaves no gap.
            p.FillRect(0, 0, w, h, Brush.Linear(new Vector2(0, h), new Vector2(0, 120), ArcadeArt.Hex("#7CCBFF"), ArcadeArt.Hex("#FFE8D0")));
            p.FillCircle(470, 300, 40, Palette.Apricot);
            ArcadeKit.Clouds(p, (120, 320, 1.6f), (320, 350, 1.2f), (560, 250, 1f));
            p.FillRect(0, 0, w, 130, Brush.Linear(new Vector2(0, 130), new Vector2(0, 0), ArcadeArt.Hex("#5EC8FF"), ArcadeArt.Hex("#2F8FD8")));
            // The remainder spreads nine wave strokes over three heights: 90, 68 and 46.
            for (int i = 0; i < 9; i++) p.FillRoundedRect(20 + i * 70, 90 - (i % 3) * 22, 36, 4, 2, new Color(1f, 1f, 1f, 0.6f));
        });
    }

    private static Sprite CarrierSprite(int frame) => ArcadeArt.Paint("Carrier " + frame, 96, 120, 160f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var skin = ArcadeArt.Hex("#E9B48A");
        var shirt = ArcadeArt.Hex("#FF8FB1");
        // Painted from the feet up, so that the shirt covers the tops of the legs and the head
        // overlaps the shirt.
        d.Ellipse(38, 6, 10, 6, Palette.Ink).Ellipse(58, 6, 10, 6, Palette.Ink);
        d.RoundRect(34, 8, 11, 26, 5, ArcadeArt.Hex("#4E6CEF")).RoundRect(51, 8, 11, 26, 5, ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(30, 30, 36, 34, 12, shirt);
        d.Segment(new(32, 58), new(22, 92), 8, skin).Segment(new(64, 58), new(74, 92), 8, skin);
        d.Circle(48, 76, 16, skin);
        // The basket held on the head.
        d.Poly([new(18, 98), new(78, 98), new(70, 116), new(26, 116)], ArcadeArt.Hex("#D9955A"));
        d.Flush();
        // Slats and band are painted after the flush; before it, the basket's own shape would
        // cover them.
        for (int i = 0; i < 4; i++) p.FillRect(26 + i * 12, 100, 4, 14, ArcadeArt.Hex("#B0703E"));
        p.FillRect(20, 106, 56, 3, ArcadeArt.Hex("#B0703E"));
        Drawing.Face(p, 48, 74, 15, grin: true);
    });
}
