/*
 * Assembles the hammer mini game's scene tree in code and returns its root; play itself runs in
 * the components it adds, such as HammerCharacter, HammerNail and Spawner. Build makes the wall,
 * plank, carpenter, strike trigger and effects, then wires them together through component fields.
 * Nail makes the separate template that both the spawner and the background refer to, while
 * WallTile and CarpenterSprite paint the pictures. The class holds only fixed values, and most
 * positions derive from PlankY and StrikeCentre, so parts that must line up move together.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the hammer nails: a carpenter on a workshop bench swings a mallet at the nails sliding past on a
/// plank; a nail under the mallet while its strike is out is driven in for a point. The plank and the wall
/// scroll by endlessly; the nails and the strike are 3D triggers on the arcade's own layer.
/// </summary>
public static class HammerNails
{
    public const string Key = "HammerNails";
    /// <summary>
    /// Height of the plank's top face, not its middle: the plank, the carpenter's feet and the nail
    /// spawner all have their origin here.
    /// </summary>
    public const float PlankY = -1.2f;
    public static readonly Vector3 SwingerPosition = new(-2.2f, PlankY, 0f);
    /// <summary>
    /// Middle of the strike box in the root's space. The box is 0.6 wide and a nail's trigger 0.3,
    /// so they overlap while the nail is within 0.45 of x = -1.45, from -1.9 to -1.0.
    /// </summary>
    public static readonly Vector3 StrikeCentre = new(-1.45f, PlankY + 0.35f, 0f);
    /// <summary>
    /// Feeds both the wall's SCROLL_SPEED and the nail's MOVE_SPEED, so the two get one value from
    /// one place.
    /// </summary>
    public const float CrossSeconds = 6f;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#FFE9C9"), new Vector3(0f, 0f, -9f), Vector3.Zero, 34f);

        var scroller = new SceneObject("Workshop", root.transform, typeof(HammerBackground));
        scroller.transform.localPosition = new Vector3(-3.5f, 0f, 1.5f);
        var background = scroller.GetComponent<HammerBackground>()!;
        var tile = WallTile();
        // A tile is 10 units wide, so steps of 10 butt the tiles edge to edge; with their parent
        // at x = -3.5 they start out covering -8.5 to 21.5.
        for (int i = 0; i < 3; i++)
            background.jetpackBackgroundObj.Add(ArcadeArt.SpriteObject(scroller.transform, "Tile " + i, tile, new Vector3(10f * i, 0f, 0f), 0).transform);
        background.SCROLL_SPEED = CrossSeconds;

        ArcadeKit.MeshObject(root.transform, "Plank", ArcadeKit.Build("Plank", ArcadeArt.Hex("#D9955A"), b =>
        {
            // The board is 0.3 thick and centred at -0.15, which puts its upper face at the mesh's
            // origin. The darker front, 1.8 high around -1.2, begins at -0.3, where the board
            // ends.
            using (b.Part(new Vector3(0f, -0.15f, 0f))) b.AddRoundedBox(new Vector3(16f, 0.3f, 1.2f), 0.06f, 2);
            using (b.Part(new Vector3(0f, -1.2f, 0.3f), ArcadeArt.Hex("#9A5B36"))) b.AddRoundedBox(new Vector3(16f, 1.8f, 1f), 0.06f, 2);
        }), new Vector3(0f, PlankY, 0f));

        var swinger = new SceneObject("Carpenter", root.transform, typeof(HammerCharacter), typeof(SecondGamePresentation));
        swinger.transform.localPosition = SwingerPosition;
        var hammer = swinger.GetComponent<HammerCharacter>()!;
        hammer.idleSprite = CarpenterSprite(false);
        hammer.attackSprite = CarpenterSprite(true);
        hammer.normalNinja = ArcadeArt.SpriteObject(swinger.transform, "Picture", hammer.idleSprite, new Vector3(0f, 0f, -0.2f), 10);
        // Under the swinger: a nail finds the swinger among the strike's parents.
        var strike = new SceneObject("Strike", swinger.transform);
        strike.tag = FlyCollider.TongueTag;
        // Turns the root-space centre into an offset from the carpenter, (0.75, 0.35, 0). This
        // holds only while the carpenter is neither scaled nor rotated.
        strike.transform.localPosition = StrikeCentre - SwingerPosition;
        ArcadeKit.Body3D(strike, gravity: false, kinematic: true);
        ArcadeKit.Box3D(strike, new Vector3(0.6f, 0.7f, 1.2f), trigger: true);
        // Starts inactive, so a nail that passes before the first swing meets no trigger.
        strike.SetActive(false);
        hammer.swordCollider = strike;

        var overlay = swinger.GetComponent<SecondGamePresentation>()!;
        overlay.gameId = entry.number;
        hammer.presentation = overlay;
        // The reaction and the impact hang on the root, not the carpenter, so StrikeCentre applies
        // to them directly. Their negative z brings them toward the camera at z = -9.
        overlay.reaction = ArcadeKit.Label(root.transform, "Reaction", StrikeCentre + new Vector3(0f, 1f, -0.5f), 0.09f, Color.white);
        overlay.reaction.sceneObject.SetActive(false);
        var impact = ArcadeArt.SpriteObject(root.transform, "Impact", ArcadeKit.Burst("Nail impact", Palette.Apricot), StrikeCentre + new Vector3(0f, -0.1f, -0.4f), 20);
        impact.transform.localScale = new Vector3(2f, 2f, 1f);
        impact.sceneObject.SetActive(false);
        overlay.impact = impact.sceneObject;

        var spawnerObject = new SceneObject("NailSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, PlankY, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = Nail();
        spawner.delay = 1.1f;
        spawner.delayRandomPlus = 2f;
        // Needs the spawner set up first: the background gets the very template stored there, not
        // a second nail.
        background.nailPrefab = spawner.objectToSpawn;
        background.nailSpawner = spawnerObject.transform;

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        popAnchor.transform.localPosition = StrikeCentre + new Vector3(0.3f, 0.6f, -0.5f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 0.8f;
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(3f, 3f, 1f);

        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, hammer);
        return root;
    }

    /// <summary>A nail: standing up, or driven in once struck, sliding along the plank with its trigger.</summary>
    public static SceneObject Nail()
    {
        var o = new SceneObject("Nail", typeof(HammerNail));
        var up = ArcadeKit.MeshObject(o.transform, "Standing", ArcadeKit.Build("Nail", ArcadeArt.Hex("#B9B3E8"), b =>
        {
            using (b.Part(new Vector3(0f, 0.25f, 0f))) b.AddCylinder(0.05f, 0.5f, 8);
            using (b.Part(new Vector3(0f, 0.52f, 0f), ArcadeArt.Hex("#8E7BD8"))) b.AddCylinder(0.16f, 0.06f, 10);
        }), Vector3.Zero).sceneObject;
        var down = ArcadeKit.MeshObject(o.transform, "Driven", ArcadeKit.Build("Nail head", ArcadeArt.Hex("#F2C14E"), b =>
        {
            using (b.Part(new Vector3(0f, 0.03f, 0f))) b.AddCylinder(0.16f, 0.06f, 10);
        }), Vector3.Zero).sceneObject;
        down.SetActive(false);
        ArcadeKit.Body3D(o, gravity: false, kinematic: true);
        // Reaches from the plank up to 0.6, just over the standing nail's head, which ends at
        // 0.55. The strike box also starts at plank height, so the two share that whole range.
        ArcadeKit.Box3D(o, new Vector3(0.3f, 0.6f, 0.6f), new Vector3(0f, 0.3f, 0f), trigger: true);
        var nail = o.GetComponent<HammerNail>()!;
        nail.MOVE_SPEED = CrossSeconds;
        nail.normalNail = up;
        nail.downNail = down;
        // The template has no parent, so nothing done to Build's root reaches it and it must be
        // given its layer here.
        ArcadeKit.OnArcadeLayer(o);
        return o;
    }

    /// <summary>
    /// At 40 pixels per unit, 400 by 360 pixels give 10 by 9 units; Build's tile spacing depends on
    /// that width.
    /// </summary>
    private static Sprite WallTile() => ArcadeArt.Paint("Workshop wall", 400, 360, 40f, ArcadeArt.Centre, p =>
    {
        p.FillRect(0, 0, 400, 360, ArcadeArt.Hex("#FFE3C2"));
        // Stripes every 50 pixels divide 400 evenly, so the last one at 350 is followed by the
        // next tile's first at the same distance and the seam doesn't show.
        for (int x = 0; x < 400; x += 50) p.FillRect(x, 0, 4, 360, ArcadeArt.Hex("#F0C99E"));
        p.FillRoundedRect(60, 200, 110, 70, 8, ArcadeArt.Hex("#A8DEFF"));
        p.FillRoundedRect(250, 210, 90, 8, 4, ArcadeArt.Hex("#C98B5A"));
        foreach (var x in new[] { 262f, 290f, 318f }) p.FillRoundedRect(x, 170, 8, 40, 3, ArcadeArt.Hex("#8E7BD8"));
    });

    /// <summary>
    /// Both poses share one canvas, 2 by 2 units, and the bottom centre pivot, so swapping them
    /// keeps the feet in place on the plank.
    /// </summary>
    private static Sprite CarpenterSprite(bool swinging) => ArcadeArt.Paint(swinging ? "Carpenter swing" : "Carpenter", 160, 160, 80f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        var shirt = ArcadeArt.Hex("#5FD3BE");
        d.Ellipse(62, 8, 12, 7, Palette.Ink).Ellipse(90, 8, 12, 7, Palette.Ink);
        d.RoundRect(56, 10, 14, 34, 6, ArcadeArt.Hex("#4E6CEF")).RoundRect(82, 10, 14, 34, 6, ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(50, 40, 52, 48, 16, shirt);
        if (swinging)
        {
            // The mallet's head spans pixels 134 to 158, or 0.675 to 0.975 units right of the
            // pivot at pixel 80. That is x = -1.525 to -1.225 in the root, inside the strike box;
            // move the two together.
            d.Segment(new(96, 76), new(130, 52), 10, shirt).Segment(new(130, 52), new(150, 30), 5, ArcadeArt.Hex("#D9955A"));
            d.RoundRect(134, 12, 24, 24, 6, ArcadeArt.Hex("#FF5E6C"));
        }
        else
        {
            d.Segment(new(96, 76), new(118, 100), 10, shirt).Segment(new(118, 100), new(124, 132), 5, ArcadeArt.Hex("#D9955A"));
            d.RoundRect(110, 128, 28, 22, 6, ArcadeArt.Hex("#FF5E6C"));
        }
        d.Circle(76, 108, 22, ArcadeArt.Hex("#FFD7B5"));
        // Cap and face are painted straight onto p, so the collected shapes must be flushed first
        // for these to land on top.
        d.Flush();
        p.FillRoundedRect(54, 122, 44, 10, 5, ArcadeArt.Hex("#F2C14E"));
        Drawing.Face(p, 78, 106, 20, grin: true);
    });
}
