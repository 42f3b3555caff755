/*
 * Builds the usable props of the neighbourhood and the on-screen buttons that work them. AddTo
 * walks TownLayout.Usables and picks a builder by the entry's kind. Each builder places a root
 * object, hangs its meshes under it, and adds a collision box and an interaction component with
 * its use point, icon and sound. The components are gathered as targets and handed to one
 * NeighborhoodInteractionCommand, which lives on the overlay canvas with its two buttons. The
 * returned command must be kept by the caller, since TownRadios.AddTo appends the street radio to
 * its targets. The sound clips are shared by the props and made together on first use.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The usable props of the first neighbourhood (bench, bin, doorbell, locker, vending machine, club sign) with
/// their moving parts, their positional sounds (a creak, a clatter, a click, a bell and a can drop, synthesised)
/// and the context buttons on the map's own overlay canvas that the interaction command drives.
/// </summary>
public static class TownProps
{
    public const string CanvasName = "Neighborhood actions";
    public const int CanvasOrder = 8;

    // The props' sounds live with the other effects, built on first use.
    private static readonly Lazy<(AudioClip creak, AudioClip clatter, AudioClip click, AudioClip bell, AudioClip drop)> clips = new(() =>
        (Clip("Neighborhood_Creak"), Clip("Neighborhood_Clatter"), Clip("Neighborhood_Click"), Clip("Neighborhood_Bell"), Clip("Neighborhood_CanDrop")));

    private static AudioClip Clip(string name) => Sounds.EffectSounds.Make(name);

    /// <summary>Adds every usable prop and the command with its buttons to the map root.</summary>
    public static NeighborhoodInteractionCommand AddTo(SceneObject root, Map map)
    {
        var props = new SceneObject("Usable props", root.transform);
        var targets = new List<NeighborhoodInteractionTarget>();
        foreach (var u in TownLayout.Usables)
        {
            // A kind not named here falls through to the club sign, so a misspelt or new kind in
            // the layout builds a sign instead of failing. The cast on the last arm gives the
            // switch its common type; without it the differing component types would leave var
            // nothing to infer.
            var target = u.kind switch
            {
                "bench" => Bench(props.transform, u),
                "bin" => Bin(props.transform, u),
                "doorbell" => Doorbell(props.transform, u),
                "locker" => Locker(props.transform, u),
                "vending" => Vending(props.transform, u),
                _ => (NeighborhoodInteractionTarget)ClubSign(props.transform, u),
            };
            targets.Add(target);
        }
        var command = Command(root, map);
        // The array is a snapshot of the list, so a target added later has to come in a new array,
        // as TownRadios.AddTo does.
        command.targets = targets.ToArray();
        return command;
    }

    // ---- the context buttons ----

    private static NeighborhoodInteractionCommand Command(SceneObject root, Map map)
    {
        var canvas = HudKit.OverlayCanvas(CanvasName, CanvasOrder, root.transform);
        // The command sits on the canvas itself and the buttons under the child "Controls", so
        // hiding the controls does not switch off the component that drives them.
        var command = canvas.AddComponent<NeighborhoodInteractionCommand>();
        command.map = map;
        var controls = HudKit.Stretch("Controls", canvas.transform);
        command.controls = controls.sceneObject;
        command.viewport = controls.sceneObject.AddComponent<CasualViewport>();
        command.viewport.target = controls;
        // Both buttons hang from the lower right corner, so x offsets are negative and y offsets
        // positive. Read as centres, the offsets put both right edges 18 units in from the side
        // (-136 + 118 and -70 + 52) and leave 24 units between the buttons: the primary ends at
        // 540 + 60 = 600 and the secondary starts at 676 - 52 = 624.
        var corner = new Vector2(1f, 0f);
        var primary = HudKit.Button("Primary", controls, corner, new Vector2(-136f, 540f), new Vector2(236f, 120f), Palette.Cream, NeighborhoodInteractionTarget.DefaultLabelKey, Icon.Target, 28);
        var secondary = HudKit.Button("Secondary", controls, corner, new Vector2(-70f, 676f), new Vector2(104f, 104f), Palette.Mint, null, Icon.Star);
        command.primaryButton = primary;
        command.secondaryButton = secondary;
        // The icon and caption lookups tolerate a miss and then leave the field null, without an
        // error here.
        command.primaryImage = HudKit.FaceIcon(primary)?.GetComponent<Image>();
        command.secondaryImage = HudKit.FaceIcon(secondary)?.GetComponent<Image>();
        // This path must match the hierarchy HudKit.Button builds; renaming a level there silently
        // loses the caption.
        command.primaryCaption = primary.transform.Find("Face/FaceContent/Label")?.GetComponent<GameLocalizedLabel>();
        command.defaultIcon = HudKit.IconSprite(Icon.Target, Palette.Ink);
        foreach (var (button, second) in new[] { (primary, false), (secondary, true) })
        {
            // Each button gets its own tap component pointing at the shared command, and the flag
            // tells the command which of the two was pressed.
            var tap = button.sceneObject.AddComponent<NeighborhoodInteractionButton>();
            tap.command = command;
            tap.secondary = second;
        }
        // Only the primary button starts active; the secondary is fully wired first and then
        // hidden until something activates it.
        secondary.sceneObject.SetActive(false);
        return command;
    }

    // ---- the props ----

    private static SceneObject Place(Transform parent, TownLayout.Usable u, string name)
    {
        // The parent "Usable props" is not moved or turned here, so the layout position counts
        // from the map root. The yaw turns the whole prop, so builders write every offset in the
        // prop's own frame, with the front towards +z.
        var o = new SceneObject(name, parent);
        o.transform.localPosition = u.position;
        o.transform.localEulerAngles = new Vector3(0f, u.yaw, 0f);
        return o;
    }

    /// <summary>
    /// Makes a child with its own mesh, which the callback draws around the child's origin. The
    /// offset moves the object and not the vertices, so that origin is also the pivot when the part
    /// is turned; moving parts depend on this. The material comes from the slot and is shared,
    /// while the colours are set on the builder inside the callback.
    /// </summary>
    private static Transform Part(string name, Transform parent, Vector3 at, Action<MeshBuilder> shape, TownMaterials.Slot slot = TownMaterials.Slot.White)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = at;
        var b = new MeshBuilder();
        shape(b);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(slot);
        return o.transform;
    }

    /// <summary>
    /// The box goes on the prop's root, so it turns with the yaw but stays put when a lid, door or
    /// lever moves.
    /// </summary>
    private static void Solid(SceneObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
    }

    /// <summary>
    /// Gives the prop one source that stays silent until asked. With a spatialBlend of 0 the engine
    /// applies no panning or distance falloff of its own, so any such effect has to come from
    /// NeighborhoodPropAudio. Call it once per prop, as each call adds another source.
    /// </summary>
    private static NeighborhoodPropAudio Audio(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        var audio = o.AddComponent<NeighborhoodPropAudio>();
        audio.source = source;
        return audio;
    }

    // The point the command measures from: at the prop's front, at hand height, so it sits well inside the view.
    private static Transform Point(SceneObject o, float forward, float height = 0.9f)
    {
        // The offset is local, so it follows the prop's yaw: with a yaw of 90 a forward of 0.9
        // points along the map's +x.
        var p = new SceneObject("Use from", o.transform);
        p.transform.localPosition = new Vector3(0f, height, forward);
        return p.transform;
    }

    private static NeighborhoodBenchInteraction Bench(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Bench");
        Part("Frame", o.transform, Vector3.Zero, b =>
        {
            b.color = TownGeometry.Wood;
            using (b.Part(new Vector3(0f, 0.5f, 0f))) b.AddRoundedBox(new Vector3(2.2f, 0.14f, 0.64f), 0.05f, 1);
            using (b.Part(new Vector3(0f, 0.95f, -0.28f), new Vector3(-12f, 0f, 0f))) b.AddRoundedBox(new Vector3(2.2f, 0.5f, 0.1f), 0.04f, 1);
            b.color = Palette.Ink;
            // The legs reach from 0 to 0.44 and the plank's underside is at 0.5 - 0.07 = 0.43, so
            // they sink 0.01 into it and no gap shows.
            foreach (float x in new[] { -0.9f, 0.9f })
                using (b.Part(new Vector3(x, 0.22f, 0f))) b.AddBox(new Vector3(0.12f, 0.44f, 0.52f));
        });
        Solid(o, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 0.7f));
        var bench = o.AddComponent<NeighborhoodBenchInteraction>();
        var seat = new SceneObject("Seat", o.transform);
        // The marker lies 0.15 below the plank's top (0.57) and slightly forward, away from the
        // backrest at -z.
        seat.transform.localPosition = new Vector3(0f, 0.42f, 0.05f);
        bench.seat = seat.transform;
        // Far and high enough to stay in view from the seated eye too, so the same button stands the avatar up.
        bench.interactionPoint = Point(o, 1.6f, 1.2f);
        bench.primaryIcon = HudKit.IconSprite(Icon.Home, Palette.Ink);
        bench.feedback = Audio(o);
        bench.creak = clips.Value.creak;
        return bench;
    }

    private static NeighborhoodBinInteraction Bin(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Bin");
        Part("Body", o.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(88, 176, 160);
            using (b.Part(new Vector3(0f, 0.45f, 0f))) b.AddFrustum(0.32f, 0.38f, 0.9f, 14, true, Shading.Smooth);
        });
        // The hinge is an empty object at the back rim, and the lid's shapes are drawn 0.38
        // forward of it. Closed, the lid is therefore centred over the bin (-0.38 + 0.38 = 0), and
        // turning the hinge swings it up from its back edge instead of spinning it about its
        // middle.
        var hinge = new SceneObject("Lid hinge", o.transform);
        hinge.transform.localPosition = new Vector3(0f, 0.92f, -0.38f);
        var lid = Part("Lid", hinge.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(64, 140, 128);
            using (b.Part(new Vector3(0f, 0.04f, 0.38f))) b.AddCylinder(0.42f, 0.08f, 14, true, Shading.Smooth);
            using (b.Part(new Vector3(0f, 0.12f, 0.38f))) b.AddBox(new Vector3(0.24f, 0.06f, 0.08f));
        });
        Solid(o, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f));
        var bin = o.AddComponent<NeighborhoodBinInteraction>();
        // The component gets the hinge and not the lid mesh, because the pivot is what has to
        // turn.
        bin.lid = hinge.transform;
        bin.interactionPoint = Point(o, 0.7f);
        bin.primaryIcon = HudKit.IconSprite(Icon.Arrow, Palette.Ink);
        bin.feedback = Audio(o);
        bin.clatter = clips.Value.clatter;
        _ = lid;
        return bin;
    }

    private static NeighborhoodDoorbellInteraction Doorbell(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Garden gate");
        Part("Posts", o.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(255, 236, 214);
            foreach (float x in new[] { -1.1f, 1.1f })
                using (b.Part(new Vector3(x, 0.7f, 0f))) b.AddRoundedBox(new Vector3(0.4f, 1.4f, 0.4f), 0.06f, 1);
            b.color = TownGeometry.Wood;
            // Five slats at x = -0.7, -0.35, 0, 0.35 and 0.7; each is 0.18 wide, which leaves gaps
            // of 0.17.
            for (int i = 0; i < 5; i++)
                using (b.Part(new Vector3(-0.7f + i * 0.35f, 0.55f, 0f))) b.AddBox(new Vector3(0.18f, 1.1f, 0.06f));
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(1.1f, 1.1f, 0.21f))) b.AddRoundedBox(new Vector3(0.2f, 0.3f, 0.04f), 0.03f, 1);
        }, TownMaterials.Slot.Stone);
        // The button is a part of its own so it can move apart from the posts. The quarter turn
        // about x points the cylinder's axis along z, out of the plate. It spans z 0.22 to 0.26
        // and the plate ends at 0.23, so it is rooted in the plate and stands 0.03 proud.
        var button = Part("Button", o.transform, new Vector3(1.1f, 1.12f, 0.24f), b =>
        {
            b.color = Palette.Rose;
            using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddCylinder(0.06f, 0.04f, 10, true, Shading.Smooth);
        });
        // One box spans both posts and the slats, from x = -1.3 to 1.3, so the gate blocks the way
        // as a whole.
        Solid(o, new Vector3(0f, 0.7f, 0f), new Vector3(2.6f, 1.4f, 0.45f));
        var bell = o.AddComponent<NeighborhoodDoorbellInteraction>();
        bell.button = button;
        bell.interactionPoint = Point(o, 0.9f);
        bell.primaryIcon = HudKit.IconSprite(Icon.MusicNote, Palette.Ink);
        bell.feedback = Audio(o);
        bell.bell = clips.Value.bell;
        return bell;
    }

    private static NeighborhoodLockerInteraction Locker(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Locker");
        Part("Cabinet", o.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(110, 128, 200);
            using (b.Part(new Vector3(0f, 0.95f, -0.05f))) b.AddRoundedBox(new Vector3(0.8f, 1.9f, 0.6f), 0.04f, 1);
        });
        // The hinge stands at the cabinet's left front edge, and the door is drawn 0.38 to its
        // right. Closed, it covers x = -0.37 to 0.37, and turning the hinge swings it about that
        // edge. The hinge's z of 0.26 keeps the door's back 0.01 clear of the cabinet front at
        // 0.25, so the faces don't flicker.
        var hinge = new SceneObject("Door hinge", o.transform);
        hinge.transform.localPosition = new Vector3(-0.38f, 0f, 0.26f);
        Part("Door", hinge.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(150, 168, 236);
            using (b.Part(new Vector3(0.38f, 0.95f, 0.02f))) b.AddBox(new Vector3(0.74f, 1.8f, 0.04f));
            b.color = Palette.Cream;
            for (int i = 0; i < 3; i++)
                using (b.Part(new Vector3(0.38f, 1.55f - i * 0.08f, 0.05f))) b.AddBox(new Vector3(0.4f, 0.03f, 0.02f));
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(0.66f, 1f, 0.06f))) b.AddBox(new Vector3(0.05f, 0.18f, 0.04f));
        });
        // The box is centred 0.05 further forward than the cabinet, so its front at z = 0.3 is
        // level with the closed door.
        Solid(o, new Vector3(0f, 0.95f, 0f), new Vector3(0.8f, 1.9f, 0.6f));
        var locker = o.AddComponent<NeighborhoodLockerInteraction>();
        locker.door = hinge.transform;
        locker.interactionPoint = Point(o, 0.9f);
        locker.primaryIcon = HudKit.IconSprite(Icon.Lock, Palette.Ink);
        locker.feedback = Audio(o);
        locker.creak = clips.Value.creak;
        return locker;
    }

    private static NeighborhoodVendingInteraction Vending(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Vending machine");
        // The machine's front faces its local +z; the can falls inside the tray at the front, low down.
        var body = new SceneObject("Body", o.transform);
        // The parts below are drawn with their front towards -z, and this half turn brings it
        // round to the prop's +z, where the use point is. Offsets under the body are therefore
        // mirrored in x and z: the button at x = 0.44 ends up at -0.44 in the prop's frame.
        body.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        Part("Cabinet", body.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Rose;
            using (b.Part(new Vector3(0f, 1.1f, 0f))) b.AddRoundedBox(new Vector3(1.2f, 2.2f, 0.9f), 0.08f, 2);
            b.color = TownGeometry.Glass;
            using (b.Part(new Vector3(-0.12f, 1.35f, -0.46f))) b.AddBox(new Vector3(0.8f, 1.2f, 0.04f));
            b.color = Color.FromBytes(255, 252, 245);
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    // Colours run in diagonals: row 0, column 0 gives 0 and apricot, row 0, column
                    // 1 gives 1 and mint, row 1, column 1 gives 2 and cream, and row 1, column 2
                    // wraps back to apricot.
                    b.color = (row + col) % 3 == 0 ? Palette.Apricot : (row + col) % 3 == 1 ? Palette.Mint : Palette.Cream;
                    // The cans' centres at z = -0.5 lie in front of the glass face at -0.48, so
                    // the panel doesn't hide them.
                    using (b.Part(new Vector3(-0.38f + col * 0.26f, 1.75f - row * 0.36f, -0.5f))) b.AddCylinder(0.07f, 0.22f, 8, true, Shading.Smooth);
                }
            b.color = Palette.Ink;
            using (b.Part(new Vector3(0f, 0.3f, -0.44f))) b.AddBox(new Vector3(0.9f, 0.3f, 0.06f));
        });
        var button = Part("Button", body.transform, new Vector3(0.44f, 1.3f, -0.47f), b =>
        {
            b.color = Palette.Apricot;
            using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddCylinder(0.07f, 0.05f, 10, true, Shading.Smooth);
        });
        // The start position comes from the interaction component, so model and animation share
        // one value. It is read in the body's turned frame, which is why the can must stay a child
        // of the body.
        var can = Part("Can", body.transform, NeighborhoodVendingInteraction.CanStart, b =>
        {
            b.color = Palette.Mint;
            b.AddCylinder(0.08f, 0.22f, 10, true, Shading.Smooth);
        });
        // Inactive at first, so no loose can shows before one is dispensed.
        can.sceneObject.SetActive(false);
        Solid(o, new Vector3(0f, 1.1f, 0f), new Vector3(1.2f, 2.2f, 0.9f));
        var vending = o.AddComponent<NeighborhoodVendingInteraction>();
        vending.button = button;
        vending.can = can;
        vending.interactionPoint = Point(o, 1f);
        vending.primaryIcon = HudKit.IconSprite(Icon.Candy, Palette.Ink);
        vending.feedback = Audio(o);
        vending.click = clips.Value.click;
        vending.drop = clips.Value.drop;
        return vending;
    }

    private static NeighborhoodClubSignInteraction ClubSign(Transform parent, TownLayout.Usable u)
    {
        var o = Place(parent, u, "Club sign");
        Part("Post", o.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Ink;
            using (b.Part(new Vector3(0f, 1.4f, 0f))) b.AddCylinder(0.08f, 2.8f, 8, true, Shading.Smooth);
            using (b.Part(new Vector3(0f, 1.1f, 0.12f))) b.AddBox(new Vector3(0.28f, 0.36f, 0.12f));
        }, TownMaterials.Slot.Ink);
        var board = new SceneObject("Board", o.transform);
        board.transform.localPosition = new Vector3(0f, 2.9f, 0f);
        // The motion sits on the board, so panel, glow and lettering sway as one while the post
        // and lever stand still.
        board.AddComponent<ArcadeDistrictLife>().turnAmount = 3f;
        Part("Panel", board.transform, Vector3.Zero, b =>
        {
            b.color = Color.FromBytes(84, 78, 130);
            b.AddRoundedBox(new Vector3(2.6f, 0.9f, 0.16f), 0.12f, 2);
        });
        // Kept as a separate object so the light can be switched without touching the panel. The
        // layers are stacked along z to avoid flicker: the panel ends at 0.08, the glow fills 0.08
        // to 0.10 and the lettering lies at 0.11.
        var glow = Part("Glow", board.transform, new Vector3(0f, 0f, 0.09f), b =>
        {
            b.color = Palette.Apricot;
            b.AddRoundedBox(new Vector3(2.3f, 0.65f, 0.02f), 0.1f, 1);
        }, TownMaterials.Slot.Gold).sceneObject;
        var text = new SceneObject("Lettering", board.transform, typeof(TextMeshRenderer));
        text.transform.localPosition = new Vector3(0f, 0f, 0.11f);
        // The half turn makes the text readable from +z, the side of the glow and the use point.
        text.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var lettering = text.GetComponent<TextMeshRenderer>()!;
        lettering.characterSize = 0.045f;
        lettering.fontSize = 80;
        lettering.anchor = TextAnchor.MiddleCenter;
        lettering.alignment = TextAlignment.Center;
        lettering.color = Palette.Ink;
        var label = text.AddComponent<ArcadeDistrictLabel>();
        label.key = TownScenery.ClubSignKey;
        label.previewText = "CLUB";
        // Narrower than the glow's 2.3, which leaves a margin of 0.1 on either side for long
        // translations.
        label.maxWidth = 2.1f;
        // The stick is drawn from 0 to 0.24 above its origin, so turning the part tilts it about
        // its foot, at the small box on the post.
        var lever = Part("Lever", o.transform, new Vector3(0.12f, 1.1f, 0.2f), b =>
        {
            b.color = Palette.Rose;
            using (b.Part(new Vector3(0f, 0.12f, 0f))) b.AddBox(new Vector3(0.06f, 0.24f, 0.06f));
        });
        // Covers just the post; the board, 2.6 wide with its lower edge at 2.45, adds no collision
        // overhead.
        Solid(o, new Vector3(0f, 1.4f, 0f), new Vector3(0.4f, 2.8f, 0.4f));
        var sign = o.AddComponent<NeighborhoodClubSignInteraction>();
        sign.lever = lever;
        sign.glow = glow;
        sign.lettering = lettering;
        sign.interactionPoint = Point(o, 0.9f);
        sign.primaryIcon = HudKit.IconSprite(Icon.Star, Palette.Ink);
        sign.feedback = Audio(o);
        sign.click = clips.Value.click;
        return sign;
    }
}
