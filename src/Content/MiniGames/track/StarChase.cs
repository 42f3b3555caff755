/*
 * Assembles the star chase's scene tree in code and returns its root; steering, scoring and wall
 * movement are left to the components it adds. Build sets up the camera and sky, then the ship
 * with its rocket mesh, flames, reticle, ring burst and status line, and last the spawner that
 * holds the template made by Wall. Ship, walls and sky lie along the z axis in front of the
 * camera, so depths and the far clip plane depend on each other. RingRadius sizes the ring, its
 * trigger and the burst's pulse alike.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the star chase: a little rocket flies into deep space; gate frames carrying glowing rings rush
/// at it and the player steers through the rings. A combo line counts the streak; the aim brightens when a ring
/// is lined up. Everything flies in the 3D world on the arcade's own layer.
/// </summary>
public static class StarChase
{
    public const string Key = "StarChase";
    /// <summary>
    /// Radius to the middle of the ring's tube. The tube is 0.2 thick in radius, so the opening
    /// measures 1.4.
    /// </summary>
    public const float RingRadius = 1.6f;
    public const float SpawnZ = 100f;
    public static readonly Vector3 CameraPosition = new(0f, 1.75f, -3f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        var cam = ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#1B1646"), CameraPosition, new Vector3(0f, 1.75f, 30f), 50f);
        // Must stay beyond the sky picture: that hangs at z = 130, which is 133 units from the
        // camera at z = -3. The spawner at z = 100 is 103 away.
        cam.farClipPlane = 140f;
        Stars(root.transform);

        var shipObject = new SceneObject("Starship", root.transform, typeof(Starship), typeof(StarChasePresentation), typeof(MinigameFeedback));
        shipObject.transform.localPosition = new Vector3(0f, 0f, Starship.Depth);
        var rb = ArcadeKit.Body3D(shipObject, gravity: false);
        // The body is not kinematic, so contacts could push or spin it. These constraints leave it
        // only x and y to move in and keep it at Starship.Depth.
        rb.constraints = Handheld.Engine.Physics.RigidbodyConstraints.FreezePositionZ | Handheld.Engine.Physics.RigidbodyConstraints.FreezeRotation;
        ArcadeKit.Box3D(shipObject, new Vector3(0.9f, 0.5f, 1.2f));
        var ship = shipObject.GetComponent<Starship>()!;
        var mesh = ArcadeKit.MeshObject(shipObject.transform, "Rocket", Rocket(), Vector3.Zero);
        // The scale sits on the mesh child, so the collider keeps its own size: the fins reach
        // about 1.22 to each side, the box only 0.45.
        mesh.transform.localScale = new Vector3(2.2f, 2.2f, 2.2f); // read from 15 units away
        ship.shipMesh = mesh.transform;
        var overlay = shipObject.GetComponent<StarChasePresentation>()!;
        overlay.ship = ship;
        var flame = ArcadeKit.Burst("Rocket flame", Palette.Apricot, 6);
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            // Parented to the scaled mesh, so offsets and size grow by 2.2 too: the flames sit
            // about 0.4 to each side and 1.65 behind the ship's centre.
            var f = ArcadeArt.SpriteObject(mesh.transform, "Flame", flame, new Vector3(x, 0f, -0.75f), 5);
            f.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
            overlay.flames.Add(f.sceneObject);
        }
        // A child of the ship rather than of the mesh, so it escapes the 2.2 scale: 0.32 units of
        // sprite times 3 is about one unit across.
        var reticle = ArcadeArt.SpriteObject(shipObject.transform, "Reticle", ReticleSprite(), new Vector3(0f, 0f, 6f), 30);
        reticle.transform.localScale = new Vector3(3f, 3f, 1f);
        ship.reticle = reticle.transform;
        // A collected ring bursts and sends out a pulse of its own size.
        ship.explosionPrefab = ArcadeKit.Effect("Ring burst", ArcadeKit.Burst("Ring burst", ArcadeArt.Hex("#5FD3BE")), 0.4f, 1f);
        ship.explosionPrefab.transform.localScale = new Vector3(6f, 6f, 1f);
        // The burst's scale of 6 multiplies its children, so the radius is divided by 6 beforehand
        // and comes out as 1.6 again. Change both sixes together.
        var pulse = ArcadeKit.Pulse("Ring pulse", RingRadius / 6f, 0.04f, ArcadeArt.Hex("#FFD645"));
        // False keeps the pulse's local values, letting the parent's scale act on it; keeping its
        // world size instead would cancel the enlargement.
        pulse.transform.SetParent(ship.explosionPrefab.transform, false);

        var feedback = shipObject.GetComponent<MinigameFeedback>()!;
        // Hung on the camera, so it holds its place in the view. Its colour is the accent that
        // MinigameFeedback starts with, as Build sets none.
        var status = ArcadeKit.Label(cam.transform, "Status", new Vector3(0f, 3.2f, 10f), 0.16f, feedback.accent);
        status.sceneObject.AddComponent<GameLocalizedLabel>();
        feedback.status = status;
        feedback.statusLocalization = status.GetComponent<GameLocalizedLabel>();
        ship.feedback = feedback;

        var spawnerObject = new SceneObject("WallSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, 0f, SpawnZ);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = Wall();
        spawner.delay = 2f;
        spawner.delayRandomPlus = 3f;

        // The anchor rides on the ship, so its position follows the steering, while the pops
        // themselves belong to the root.
        var popAnchor = new SceneObject("PopAnchor", shipObject.transform);
        popAnchor.transform.localPosition = new Vector3(0.8f, 0.8f, 0f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 1.5f;
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(5f, 5f, 1f);

        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, ship);
        return root;
    }

    /// <summary>A wall: a gate frame with its ring (the "ShipCircle" trigger) placed when it starts.</summary>
    public static SceneObject Wall()
    {
        var o = new SceneObject("Wall", typeof(WallStarship));
        ArcadeKit.MeshObject(o.transform, "Frame", ArcadeKit.Build("Gate frame", ArcadeArt.Hex("#4A3C90"), b =>
        {
            // The posts are 8.5 high around y = 1.75, the camera's height, and so run from -2.5 to
            // 6, where the top bar is centred. The bar's 11.4 width reaches the posts' outer
            // faces.
            foreach (var x in new[] { -5.5f, 5.5f })
                using (b.Part(new Vector3(x, 1.75f, 0f))) b.AddRoundedBox(new Vector3(0.4f, 8.5f, 0.4f), 0.1f, 1);
            using (b.Part(new Vector3(0f, 6f, 0f), ArcadeArt.Hex("#8E7BD8"))) b.AddRoundedBox(new Vector3(11.4f, 0.4f, 0.4f), 0.1f, 1);
        }), Vector3.Zero);
        var ring = ArcadeKit.MeshObject(o.transform, "Ring", ArcadeKit.Build("Star ring", ArcadeArt.Hex("#FFD645"), b =>
        {
            // The quarter turn about x stands the torus up, so its opening faces along z, the way
            // the ship looks.
            using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddTorus(RingRadius, 0.2f, 24, 6);
        }), Vector3.Zero).sceneObject;
        ring.tag = Starship.RingTag;
        // 1.6 × 0.85 = 1.36, a little less than the 1.4 opening, so the trigger fills the hole
        // without reaching the tube. The ship's box is 0.45 wide to each side, so it can still
        // touch with its centre up to about 1.8 off sideways.
        ArcadeKit.Sphere3D(ring, RingRadius * 0.85f, trigger: true);
        o.GetComponent<WallStarship>()!.shipCircle = ring;
        ArcadeKit.OnArcadeLayer(o);
        return o;
    }

    private static Mesh Rocket() => ArcadeKit.Build("Rocket", Palette.Cream, b =>
    {
        // Capsule and cone are built along y; the turn about x lays them along z with the nose
        // pointing away from the camera.
        using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddCapsule(0.28f, 1.2f, 12, 3);
        using (b.Part(new Vector3(0f, 0f, 0.75f), new Vector3(90f, 0f, 0f), ArcadeArt.Hex("#FF5E6C"))) b.AddCone(0.26f, 0.4f, 12);
        foreach (var x in new[] { -0.38f, 0.38f })
            using (b.Part(new Vector3(x, -0.05f, -0.35f), ArcadeArt.Hex("#FF5E6C"))) b.AddRoundedBox(new Vector3(0.35f, 0.06f, 0.4f), 0.02f, 1);
        using (b.Part(new Vector3(0f, 0.18f, 0.2f), ArcadeArt.Hex("#5EC8FF"))) b.AddSphere(0.13f, 10, 5);
    });

    private static void Stars(Transform root)
    {
        // 512 by 320 pixels at 1.6 per unit make a picture 320 by 200 units, large because it
        // hangs 133 units away.
        var sky = ArcadeArt.Paint("Deep space", 512, 320, 1.6f, ArcadeArt.Centre, p =>
        {
            p.FillRect(0, 0, 512, 320, Brush.Linear(new Vector2(0, 320), new Vector2(0, 0), ArcadeArt.Hex("#1B1646"), ArcadeArt.Hex("#4A2E7A")));
            // The fixed seed gives the same sky on each build. Of the 140 stars, those at
            // multiples of 9 are large and those at multiples of 5 apricot; star 45 is both.
            var rng = new System.Random(13);
            for (int i = 0; i < 140; i++) p.FillCircle(rng.Next(0, 512), rng.Next(0, 320), i % 9 == 0 ? 2.2f : 1.1f, i % 5 == 0 ? Palette.Apricot : Palette.Cream);
            // Painted after the stars so the planet covers them; its band comes last and is
            // translucent, letting the disc show through.
            p.FillCircle(400, 240, 30, ArcadeArt.Hex("#FF8FB1"));
            p.FillEllipse(400, 240, 50, 8, new Color(1f, 0.9f, 0.6f, 0.6f));
        });
        ArcadeArt.SpriteObject(root, "Deep space", sky, new Vector3(0f, 1.75f, 130f), 0);
    }

    private static Sprite ReticleSprite() => ArcadeArt.Paint("Reticle", 64, 64, 200f, ArcadeArt.Centre, p =>
    {
        p.StrokeCircle(32, 32, 22, 3f, new Color(0.6f, 1f, 0.9f, 0.8f));
        // Each tick is 12 pixels long and crosses the circle: the left one spans 2 to 14, and the
        // circle's edge lies at 32 - 22 = 10.
        foreach (var (x, y, w, h) in new[] { (30f, 2f, 4f, 12f), (30f, 50f, 4f, 12f), (2f, 30f, 12f, 4f), (50f, 30f, 12f, 4f) }) p.FillRect(x, y, w, h, new Color(0.6f, 1f, 0.9f, 0.8f));
    });
}
