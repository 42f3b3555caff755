/*
 * Builds the scene tree of a girder-crossing game and paints its pictures in code; it holds no
 * play loop, and fills the fields of the HelmetCharacter and HelmetObstacle components instead.
 * Build makes the root, then the controller and its overlay, then the worker slots, the fallen
 * worker and the tools, and binds the verbs last. The slot number is the shared key: SlotX turns
 * it into the position of girder piece, worker, tool and warning alike, and each tool carries it
 * as its ID.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the helmet crossing: a building site's girder of eight slots; a worker in a hard hat steps across
/// one slot per press while tools tumble from the crane onto the middle slots, a warning blinking where each
/// will land. Reaching the far end is a point; the overlay hops the worker and shows each reaction.
/// </summary>
public static class HelmetCrossing
{
    public const string Key = "HelmetCrossing";
    /// <summary>
    /// Tools are built for slots 1 to Slots - 2, so eight slots give six tools, and the first and
    /// last slot have none.
    /// </summary>
    public const int Slots = 8;
    public const float SlotSpacing = 0.36f;
    public const float GirderY = -0.55f;
    /// <summary>
    /// Listed from top to bottom, because Tool adds its frames in this order. A further height
    /// gives each tool one more frame.
    /// </summary>
    public static readonly float[] DropHeights = [0.85f, 0.55f, 0.25f, -0.05f];
    public const float SpawnDelay = 0.45f;

    /// <summary>
    /// Centres the row on x = 0: with eight slots the middle is 3.5, so slot 0 lies at -1.26 and
    /// slot 7 at 1.26.
    /// </summary>
    public static float SlotX(int i) => (i - (Slots - 1) / 2f) * SlotSpacing;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CDEBFF"));
        ArcadeArt.SpriteObject(root.transform, "Site", ArcadeKit.Backdrop("Site", ArcadeArt.Hex("#9ED8FF"), ArcadeArt.Hex("#FFF0D8"), ArcadeArt.Hex("#C9A877"), 40f, (p, w) =>
        {
            ArcadeKit.Clouds(p, (60, 230, 0.9f), (w - 90, 210, 0.8f));
            p.FillRect(w / 2 - 160, 250, 320, 8, ArcadeArt.Hex("#F2C14E"));
            // Twenty teeth of 16 pixels fill the 320-pixel boom exactly, so a change of its width
            // should stay a multiple of 16.
            for (int x = w / 2 - 160; x < w / 2 + 160; x += 16) p.FillPolygon([new(x, 250), new(x + 8, 258), new(x + 16, 250)], ArcadeArt.Hex("#D9A23A"));
            p.FillRect(0, 40, w, 12, ArcadeArt.Hex("#8E7BD8"));
        }), Vector3.Zero, 0);

        // Both components are created with the object, which is why the two lookups below can do
        // without a null check.
        var controllerObject = new SceneObject("HelmetCharacter", root.transform, typeof(HelmetCharacter), typeof(SecondGamePresentation));
        var helmet = controllerObject.GetComponent<HelmetCharacter>()!;
        var overlay = controllerObject.GetComponent<SecondGamePresentation>()!;
        overlay.gameId = entry.number;
        overlay.helmet = helmet;
        // The label takes its colour from the overlay instance, so the overlay has to exist first.
        // It stays hidden until a reaction is shown.
        overlay.reaction = ArcadeKit.Label(root.transform, "Reaction", new Vector3(0f, 0.25f, -0.1f), 0.05f, overlay.gold, SecondGamePresentation.Good);
        overlay.reaction.sceneObject.SetActive(false);
        // Controller and overlay hold each other, so replacing one means setting both references
        // again.
        helmet.presentation = overlay;
        helmet.objectSpawnDelay = SpawnDelay;

        // Painted once before the loop and shared by the eight slots.
        var girder = GirderSprite();
        var worker = WorkerSprite(false);
        for (int i = 0; i < Slots; i++)
        {
            ArcadeArt.SpriteObject(root.transform, "Girder", girder, new Vector3(SlotX(i), GirderY - 0.05f, 0f), 3);
            var slot = new SceneObject("Worker slot " + i, root.transform);
            slot.transform.localPosition = new Vector3(SlotX(i), GirderY, 0f);
            ArcadeArt.SpriteObject(slot.transform, HelmetCharacter.WorkerChild, worker, Vector3.Zero, 10);
            // Leaves one worker visible, on the leftmost slot. The list index equals the slot
            // number, so the order of adding matters.
            slot.SetActive(i == 0);
            helmet.characterList.Add(slot);
        }
        var dead = new SceneObject("Fallen worker", root.transform);
        dead.transform.localPosition = new Vector3(0f, GirderY, 0f);
        // Uses the same child name as the live slots, so a lookup by WorkerChild works on the
        // fallen worker too.
        ArcadeArt.SpriteObject(dead.transform, HelmetCharacter.WorkerChild, WorkerSprite(true), Vector3.Zero, 10);
        dead.SetActive(false);
        helmet.deadSprite = dead;

        var tools = new SceneObject("Tools", root.transform);
        helmet.helmetObjectParent = tools;
        var toolSprites = new[] { ToolSprite(0), ToolSprite(1), ToolSprite(2) };
        var warning = WarningSprite();
        // The pictures rotate by remainder: slot 1 takes picture 1, slot 2 picture 2, slot 3
        // picture 0. The tool for a slot sits at list index slot - 1, so its ID and its index
        // differ by one.
        for (int slot = 1; slot < Slots - 1; slot++) helmet.helmetObjectPrefabs.Add(Tool(slot, toolSprites[slot % 3], warning));

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        // Above the far end of the girder, at x = 1.26 and y = -0.10.
        popAnchor.transform.localPosition = new Vector3(SlotX(Slots - 1), GirderY + 0.45f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 3, popAnchor.transform);
        // Comes last, when the controller's fields and lists are filled.
        MiniGameTable.BindVerbs(entry, mini, helmet);
        return root;
    }

    /// <summary>A tool falling onto <paramref name="slot"/>: its frames from the crane down, and the warning on the girder.</summary>
    public static SceneObject Tool(int slot, Sprite sprite, Sprite warningSprite)
    {
        // Made without a parent, as a template. The frames below already contain the slot's x, so
        // the tool's own origin must stay at the row's centre or the frames would miss their slot.
        var o = new SceneObject("Tool " + slot, typeof(HelmetObstacle));
        var tool = o.GetComponent<HelmetObstacle>()!;
        tool.ID = slot;
        foreach (var y in DropHeights)
        {
            var f = ArcadeArt.SpriteObject(o.transform, "Frame", sprite, new Vector3(SlotX(slot), y, 0f), 14);
            // Frames start hidden and are kept in falling order, top first.
            f.sceneObject.SetActive(false);
            tool.objectList.Add(f.sceneObject);
        }
        // Order 6 puts the warning over the girder (3) but behind the worker (10) and the falling
        // frames (14).
        var w = ArcadeArt.SpriteObject(o.transform, "Warning", warningSprite, new Vector3(SlotX(slot), GirderY - 0.2f, 0f), 6);
        w.sceneObject.SetActive(false);
        tool.warning = w.transform;
        return o;
    }

    private static Sprite GirderSprite() => ArcadeArt.Paint("Girder", 96, 32, 256f, ArcadeArt.Centre, p =>
    {
        p.FillRoundedRect(0, 6, 96, 20, 4, ArcadeArt.Hex("#FF8A5C"));
        for (int x = 6; x < 96; x += 22) p.FillCircle(x + 5, 16, 3, ArcadeArt.Hex("#C8603A"));
    });

    /// <summary>
    /// The anchor lies at 0.05 of 112 pixels, about 5.6, close to the feet at height 6, so the
    /// worker stands on the slot's position.
    /// </summary>
    private static Sprite WorkerSprite(bool fallen) => ArcadeArt.Paint(fallen ? "Worker down" : "Worker", 96, 112, 240f, new Vector2(0.5f, 0.05f), p =>
    {
        var d = new Drawing(p, 2.5f);
        var vest = ArcadeArt.Hex("#FF8A5C");
        if (fallen)
        {
            d.RoundRect(14, 6, 64, 24, 10, vest);
            d.Circle(80, 18, 14, ArcadeArt.Hex("#FFD7B5"));
            // The shapes collected so far are painted here; the dots that follow go straight to
            // the painter and so end up on top.
            d.Flush();
            for (int i = 0; i < 3; i++) p.FillCircle(60 + i * 12, 48, 4, Palette.Apricot);
            return;
        }
        d.Ellipse(38, 6, 10, 6, Palette.Ink).Ellipse(58, 6, 10, 6, Palette.Ink);
        d.RoundRect(34, 8, 11, 26, 5, ArcadeArt.Hex("#4E6CEF")).RoundRect(51, 8, 11, 26, 5, ArcadeArt.Hex("#4E6CEF"));
        d.RoundRect(30, 30, 36, 34, 12, vest);
        d.Circle(48, 76, 16, ArcadeArt.Hex("#FFD7B5"));
        // The hat is a circle cut by a box that starts at the circle's centre height, 84, which
        // leaves the upper half as a dome. The two corner vectors bound the painted area and must
        // enclose the shape.
        d.Add(Sdf.Intersect(Sdf.Circle(new Vector2(48, 84), 19), Sdf.Box(new Vector2(48, 94), new Vector2(22, 10))), new Vector2(26, 80), new Vector2(70, 104), ArcadeArt.Hex("#F2C14E"));
        d.Flush();
        p.FillRect(30, 44, 36, 4, Palette.Cream);
        Drawing.Face(p, 50, 72, 14, grin: true);
    });

    private static Sprite ToolSprite(int kind) => ArcadeArt.Paint("Tool " + kind, 64, 64, 260f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        switch (kind)
        {
            case 0: d.Segment(new(18, 14), new(46, 44), 5, ArcadeArt.Hex("#D9955A")).RoundRect(34, 38, 24, 14, 4, ArcadeArt.Hex("#8E7BD8")); break;
            case 1: d.RoundRect(12, 20, 40, 24, 6, ArcadeArt.Hex("#B9B3E8")).Circle(32, 32, 6, ArcadeArt.Hex("#8E7BD8")); break;
            // Kind 2 lands here, as would any other number.
            default: d.Segment(new(16, 48), new(48, 16), 6, ArcadeArt.Hex("#FF5E6C")).Circle(48, 16, 8, ArcadeArt.Hex("#B9B3E8")); break;
        }
        d.Flush();
    });

    private static Sprite WarningSprite() => ArcadeArt.Paint("Drop warning", 64, 40, 260f, ArcadeArt.Centre, p =>
    {
        p.FillEllipse(32, 20, 28, 12, new Color(1f, 0.35f, 0.3f, 0.55f));
        p.FillPolygon([new(32, 34), new(44, 12), new(20, 12)], Palette.Apricot);
        p.FillRect(31, 18, 2, 9, Palette.Ink);
    });
}
