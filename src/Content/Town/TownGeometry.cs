/*
 * Turns the placements in TownLayout into painted meshes. Reading Pieces or Ground starts one
 * shared lazy bake that yields both. Build walks the layout, hands each shape the MeshBuilder of
 * the grid cell its centre falls in, and then turns the filled builders into pieces. The shape
 * methods lean on two pieces of builder state: the last Paint applies to whatever is added after
 * it, and nested Part scopes stack local transforms until they are disposed. So Paint has to come
 * before the shapes it colours, and a scope has to stay open while helpers draw inside it. Flat
 * surfaces near the ground are kept apart by small height steps.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The town's static look, merged per material into one mesh per ground cell (so the camera still culls what
/// it does not see and a frame draws a few dozen meshes): roads, sidewalks and crossings, houses, shops and
/// apartments with their windows, doors and roofs, trees, lamps, benches, fountains, ponds, flower beds and the
/// hedge. Every colour is a vertex colour of the one toon material. Built once per process and shared by every
/// copy of the map.
/// </summary>
public static class TownGeometry
{
    /// <summary>
    /// Cell edges fall on -192, -144, -96 and so on, with one of them at 0. The grid has no upper
    /// bound: the farthest eastern backdrop trees, near x = 208, land in column 8.
    /// </summary>
    public const float CellSize = 48f;
    public const float CellOrigin = -192f;

    public static readonly Color Lawn = Color.FromBytes(172, 224, 142);
    public static readonly Color Asphalt = Color.FromBytes(126, 130, 160);
    public static readonly Color Sidewalk = Color.FromBytes(228, 226, 240);
    public static readonly Color Paint = Color.FromBytes(250, 250, 255);
    public static readonly Color Glass = Color.FromBytes(150, 204, 244);
    public static readonly Color Hedge = Color.FromBytes(98, 178, 112);
    public static readonly Color Trunk = Color.FromBytes(168, 118, 86);
    public static readonly Color Water = Color.FromBytes(122, 196, 240);
    public static readonly Color Stone = Color.FromBytes(214, 210, 226);
    public static readonly Color Wood = Color.FromBytes(214, 150, 98);

    /// <summary>One merged piece: the cell it covers and its mesh.</summary>
    public readonly record struct Piece(string name, Mesh mesh);

    // From the bake cache when it holds this layout's geometry, else built once per process.
    private static readonly Lazy<(Mesh ground, IReadOnlyList<Piece> pieces)> baked = new(() => TownBakes.Geometry(BuildGround, Build));
    /// <summary>
    /// Kept between calls, but SharedMaterial makes a new one once this is no longer alive. Read
    /// the property each time instead of holding on to its value.
    /// </summary>
    private static Material? material;

    /// <summary>The toon material every piece of the town shares.</summary>
    public static Material SharedMaterial =>
        material is { IsAlive: true } m ? m : material = new Material(Shader.Find(BuiltinShaders.ToonLitName)) { name = "Town" };

    /// <summary>
    /// The first read bakes the ground as well, since both come from the same Lazy. If that bake
    /// throws, the Lazy keeps the exception and rethrows it on later reads.
    /// </summary>
    public static IReadOnlyList<Piece> Pieces => baked.Value.pieces;

    /// <summary>The lawn under the whole town and the wood around it.</summary>
    public static Mesh Ground => baked.Value.ground;

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder { color = Lawn };
        b.Paint(TownMaterials.Slot.Lawn, Lawn);
        // 6.5 is the middle of the walkable z interval, (-135 + 148) / 2. The plane then spans x
        // -210..210 and z -193.5..206.5, which still reaches under the outermost backdrop trees.
        using (b.Part(new Vector3(0f, 0f, 6.5f)))
            b.AddPlane(new Vector2(420f, 400f), 8, 8);
        return b.ToMesh("Ground");
    }

    private static IReadOnlyList<Piece> Build()
    {
        var cells = new Dictionary<(int, int), MeshBuilder>();
        // Finds the builder of the cell under p, or creates it on first use. Only x and z count,
        // and a shape goes whole into the cell of the point passed in, so its mesh may reach past
        // that cell's edge.
        MeshBuilder At(Vector3 p)
        {
            // Floor, not a plain cast, keeps points below the origin out of cell 0. The landmark
            // at (-40, 8.4) gives 152 / 48 = 3.17 and 200.4 / 48 = 4.18, so it lands in cell (3,
            // 4).
            var key = ((int)MathF.Floor((p.X - CellOrigin) / CellSize), (int)MathF.Floor((p.Z - CellOrigin) / CellSize));
            if (!cells.TryGetValue(key, out var b)) cells[key] = b = new MeshBuilder();
            return b;
        }

        var layout = TownLayout.Current;
        Roads(At);
        foreach (var building in layout.buildings) BuildingShape(At(building.position), building);
        foreach (var tree in layout.trees) TreeShape(At(tree.position), tree);
        foreach (var prop in layout.props) PropShape(At(prop.position), prop);
        HedgeShapes(At);
        // These add only the markings. The floors below them come from PavedZones by way of Roads,
        // and share the same cell because both use the zone's centre.
        Sports(At(TownLayout.Court.Centre), TownLayout.Court, hoops: true);
        Sports(At(TownLayout.Pitch.Centre), TownLayout.Pitch, hoops: false);

        var result = new List<Piece>();
        // A Dictionary promises no order of enumeration, so sorting by column and then row gives
        // the pieces a stable order.
        foreach (var ((cx, cz), builder) in cells.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2))
        {
            // At creates a builder before the shape is drawn, so a cell can stay empty, for
            // instance when its only prop has a kind PropShape does not list.
            if (builder.vertexCount == 0) continue;
            string name = "Town " + cx + "," + cz;
            // One cell may yield several meshes. They become separate pieces with the same name,
            // so a name is not a unique key.
            foreach (var mesh in builder.ToMeshes(name)) result.Add(new Piece(name, mesh));
        }
        return result;
    }

    // ---- roads ----

    private static void Roads(Func<Vector3, MeshBuilder> at)
    {
        var layout = TownLayout.Current;
        foreach (var road in layout.roads) RoadSegment(at, road.centre, road.length, road.alongZ);
        foreach (var c in layout.crossings) Crossing(at(c), c);
        foreach (var (zone, slot, tint) in PavedZones())
        {
            var b = at(zone.Centre);
            b.Paint(slot, tint);
            // The box is centred at half its height, so the floor runs from the ground up to y =
            // 0.05, the level at which the lines of Sports begin.
            using (b.Part(zone.Centre + new Vector3(0f, 0.025f, 0f)))
                b.AddBox(new Vector3(zone.x1 - zone.x0, 0.05f, zone.z1 - zone.z0));
        }
    }

    /// <summary>
    /// A colour, unlike the zone TownLayout.Court. PavedZones tints the floor with it and Sports
    /// the disc inside the centre circle, so change it here to keep both alike.
    /// </summary>
    public static readonly Color Court = Color.FromBytes(20, 176, 171);
    public static readonly Color Turf = Color.FromBytes(116, 172, 64);

    /// <summary>The zones with a hard or sports floor of their own: the club square, the school courtyard, the court, the pitch.</summary>
    public static IEnumerable<(TownLayout.Zone zone, TownMaterials.Slot slot, Color tint)> PavedZones()
    {
        yield return (TownLayout.ClubSquare, TownMaterials.Slot.Paving, Color.FromBytes(238, 226, 214));
        var school = TownLayout.SchoolGrounds;
        // The school building stands at z 107..119 and its plinth starts at 106.8, so the
        // courtyard floor stops at 106, just short of it. The change is made on a copy;
        // SchoolGrounds itself still keeps houses out up to z = 122.
        yield return (school with { z1 = 106f }, TownMaterials.Slot.PavingLight, Color.FromBytes(236, 232, 246));
        yield return (TownLayout.Court, TownMaterials.Slot.Court, Court);
        yield return (TownLayout.Pitch, TownMaterials.Slot.Turf, Turf);
    }

    // A stretch of road between two crossings: asphalt, dashed middle line and a sidewalk with a curb each side.
    private static void RoadSegment(Func<Vector3, MeshBuilder> at, Vector3 centre, float length, bool alongZ)
    {
        // Cutting zones out of a road can leave a sliver. On the avenue at x = 0 the club square
        // ends at z = 35 and the next crossing begins at 35.5, so a 0.5 m stretch arrives here and
        // is dropped.
        if (length <= 0.5f) return;
        var b = at(centre);
        // Everything below is written for a road along local z; a street is the same shape turned
        // a quarter.
        var rot = alongZ ? Vector3.Zero : new Vector3(0f, 90f, 0f);
        using (b.Part(centre, rot))
        {
            b.Paint(TownMaterials.Slot.Asphalt, Asphalt);
            // The asphalt lies at 0.02 and the dashes at 0.035, so the paint neither flickers
            // against the road nor sinks into it. Lengthwise the plane gets one segment per full
            // 12 m and at least one: 40 m gives 3.
            using (b.Part(new Vector3(0f, 0.02f, 0f)))
                b.AddPlane(new Vector2(2f * TownLayout.RoadHalf, length), 1, Math.Max(1, (int)(length / 12f)));
            b.Paint(TownMaterials.Slot.PavingLight, Paint);
            // Dashes are 1.8 m long and 4 m apart. The end test keeps the last centre more than
            // 1.5 m from the road's end, so no dash sticks out: a 40 m road gets ten, from -18 to
            // 18.
            for (float z = -length * 0.5f + 2f; z < length * 0.5f - 1.5f; z += 4f)
                using (b.Part(new Vector3(0f, 0.035f, z)))
                    b.AddPlane(new Vector2(0.22f, 1.8f));
            b.Paint(TownMaterials.Slot.Paving, Sidewalk);
            // Centred at 4.75 and 1.5 wide, each sidewalk covers 4..5.5 from the middle line. Its
            // outer edge is StreetHalf, where the layout's building blocks begin, and its top at
            // 0.06 stands 0.04 above the asphalt as the curb.
            foreach (float side in new[] { -1f, 1f })
                using (b.Part(new Vector3(side * (TownLayout.RoadHalf + TownLayout.SidewalkWidth * 0.5f), 0.03f, 0f)))
                    b.AddBox(new Vector3(TownLayout.SidewalkWidth, 0.06f, length));
        }
    }

    // The square where two roads meet, with zebra stripes on its four sides.
    private static void Crossing(MeshBuilder b, Vector3 centre)
    {
        using (b.Part(centre))
        {
            b.Paint(TownMaterials.Slot.Asphalt, Asphalt);
            // The square is 11 m wide, which fills the StreetHalf that TownLayout.Ranges leaves
            // free on each side of a crossing, so the asphalt joins the road ends.
            using (b.Part(new Vector3(0f, 0.02f, 0f)))
                b.AddPlane(new Vector2(2f * TownLayout.StreetHalf, 2f * TownLayout.StreetHalf));
            b.Paint(TownMaterials.Slot.PavingLight, Paint);
            float edge = TownLayout.StreetHalf - 0.9f;
            // One row of stripes is laid out at local +z and repeated at quarter turns. The loop
            // puts six stripes at x = -3.4 to 2.6, and with edge at 4.6 they reach from 3.9 to 5.3
            // out from the centre.
            for (int side = 0; side < 4; side++)
                using (b.Part(Vector3.Zero, new Vector3(0f, side * 90f, 0f)))
                    for (float x = -TownLayout.RoadHalf + 0.6f; x < TownLayout.RoadHalf - 0.3f; x += 1.2f)
                        using (b.Part(new Vector3(x, 0.035f, edge)))
                            b.AddPlane(new Vector2(0.6f, 1.4f));
        }
    }

    // Lines round the court or pitch and across its middle; the hoops and the goals are objects of their own,
    // with the balls' colliders (TownCourt, TownFootball).
    private static void Sports(MeshBuilder b, TownLayout.Zone zone, bool hoops)
    {
        var c = zone.Centre;
        float w = zone.x1 - zone.x0 - 1.5f, d = zone.z1 - zone.z0 - 1.5f;
        b.Paint(TownMaterials.Slot.White, Paint);
        // Line boxes are 0.02 high around y = 0.06, so they rest on the paved floor's top at 0.05
        // and end at 0.07.
        const float line = 0.18f, y = 0.06f;
        using (b.Part(c + new Vector3(0f, y, d * 0.5f))) b.AddBox(new Vector3(w, 0.02f, line));
        using (b.Part(c + new Vector3(0f, y, -d * 0.5f))) b.AddBox(new Vector3(w, 0.02f, line));
        using (b.Part(c + new Vector3(w * 0.5f, y, 0f))) b.AddBox(new Vector3(line, 0.02f, d));
        using (b.Part(c + new Vector3(-w * 0.5f, y, 0f))) b.AddBox(new Vector3(line, 0.02f, d));
        using (b.Part(c + new Vector3(0f, y, 0f))) b.AddBox(new Vector3(w, 0.02f, line));
        // The centre circle is made of two solid discs: this white one, then a floor-tinted one
        // smaller by the line width, which leaves a ring 0.18 wide. On the court the outer radius
        // is 12.5 * 0.16 = 2.
        using (b.Part(c + new Vector3(0f, y - 0.005f, 0f))) b.AddCylinder(MathF.Min(w, d) * 0.16f, 0.02f, 24, true, Shading.Flat);
        b.Paint(TownMaterials.Slot.Court, hoops ? Court : Turf);
        // Its top at 0.074 is the highest of the markings, so it covers the white disc and also
        // the stretch of middle line inside the circle. Lowering it below 0.07 would let that line
        // show through.
        using (b.Part(c + new Vector3(0f, y + 0.004f, 0f))) b.AddCylinder(MathF.Min(w, d) * 0.16f - line, 0.02f, 24, true, Shading.Flat);
    }

    // ---- buildings ----

    private static void BuildingShape(MeshBuilder b, TownLayout.Building building)
    {
        var s = building.size;
        // Stays open until the method returns, so the helpers called below draw in the building's
        // own frame: origin on the ground at the footprint's centre, front towards +z. The size is
        // given in this frame too and is not swapped for turned buildings.
        using var place = b.Part(building.position, new Vector3(0f, building.yaw, 0f));
        // Plinth, then the walls.
        b.Paint(TownMaterials.Slot.StoneAlt, Stone);
        // The plinth stands 0.2 out from the walls on each side and 0.4 high; the walls themselves
        // start at the ground inside it.
        using (b.Part(new Vector3(0f, 0.2f, 0f)))
            b.AddRoundedBox(new Vector3(s.X + 0.4f, 0.4f, s.Z + 0.4f), 0.15f, 2);
        b.Paint(TownMaterials.Slot.Stone, building.wall);
        using (b.Part(new Vector3(0f, s.Y * 0.5f, 0f)))
            b.AddRoundedBox(s, 0.45f, 2);

        // Picks the whole number of floors whose height comes closest to about 3.2 m, with at
        // least one. A 21 m block gives 20.5 / 3.2 = 6.4, so 6 floors of 3.4 m; a 4 m house gets a
        // single floor.
        int floors = Math.Max(1, (int)MathF.Round((s.Y - 0.5f) / 3.2f));
        float floorHeight = (s.Y - 0.6f) / floors;
        Windows(b, s, floors, floorHeight, building);
        Door(b, s, building);
        RoofShape(b, s, building);
        if (building.kind == TownLayout.Kind.Shop) Awning(b, s, building);
    }

    private static void Windows(MeshBuilder b, Vector3 s, int floors, float floorHeight, TownLayout.Building building)
    {
        // One column of windows per full 3.2 m of wall, at least one, spread evenly. A 14 m front
        // gets four, at x = -5.25, -1.75, 1.75 and 5.25.
        int across = Math.Max(1, (int)(s.X / 3.2f));
        int deep = Math.Max(1, (int)(s.Z / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            // Window centres sit slightly above the middle of their floor; with 3.4 m floors the
            // lowest is at 0.6 + 3.4 * 0.55 = 2.47.
            float y = 0.6f + floorHeight * (f + 0.55f);
            bool groundShop = f == 0 && building.kind == TownLayout.Kind.Shop;
            for (int i = 0; i < across; i++)
            {
                float x = -s.X * 0.5f + s.X * (i + 0.5f) / across;
                // The front's ground floor keeps room for the door.
                if (f == 0 && MathF.Abs(x) < 1.2f) continue;
                // Only the street front of a shop gets the larger panes; its back and sides keep
                // the common size.
                Window(b, new Vector3(x, y, s.Z * 0.5f), 0f, groundShop ? new Vector2(1.8f, 1.7f) : new Vector2(1.1f, 1.2f), building.trim);
                // The test for the door's room skips the whole column, so on the ground floor the
                // back wall has the same gap as the front. An 11 m wall has columns at about
                // -3.67, 0 and 3.67 and loses the middle pair.
                Window(b, new Vector3(x, y, -s.Z * 0.5f), 180f, new Vector2(1.1f, 1.2f), building.trim);
            }
            for (int i = 0; i < deep; i++)
            {
                float z = -s.Z * 0.5f + s.Z * (i + 0.5f) / deep;
                Window(b, new Vector3(s.X * 0.5f, y, z), 90f, new Vector2(1.1f, 1.2f), building.trim);
                Window(b, new Vector3(-s.X * 0.5f, y, z), 270f, new Vector2(1.1f, 1.2f), building.trim);
            }
        }
    }

    // A window on a wall facing the part's +z after <paramref name="yaw"/>: a frame and the glass just proud of the
    // wall, each a single quad (a town has thousands of windows).
    private static void Window(MeshBuilder b, Vector3 wallPoint, float yaw, Vector2 size, Color trim)
    {
        // A plane lies flat, so the pitch of 90 stands it up against the wall. Inside this part
        // local y points out of the wall: the offsets 0.03 and 0.06 put the glass in front of the
        // frame, which shows as a 0.15 rim around it.
        using (b.Part(wallPoint, new Vector3(90f, yaw, 0f)))
        {
            b.Paint(TownMaterials.Slot.White, trim);
            using (b.Part(new Vector3(0f, 0.03f, 0f)))
                b.AddPlane(new Vector2(size.X + 0.3f, size.Y + 0.3f));
            b.Paint(TownMaterials.Slot.Glass, Glass);
            using (b.Part(new Vector3(0f, 0.06f, 0f)))
                b.AddPlane(size);
        }
    }

    private static void Door(MeshBuilder b, Vector3 s, TownLayout.Building building)
    {
        b.Paint(TownMaterials.Slot.White, building.trim);
        // The door is layered outwards from the wall: the frame ends 0.10 out, the panel 0.15 out,
        // and the knob is centred at 0.18. The panel takes the roof's colour to tie the two
        // together.
        using (b.Part(new Vector3(0f, 1.3f, s.Z * 0.5f + 0.04f)))
            b.AddBox(new Vector3(1.7f, 2.5f, 0.12f));
        b.Paint(TownMaterials.Slot.Cream, building.roofColor);
        using (b.Part(new Vector3(0f, 1.2f, s.Z * 0.5f + 0.1f)))
            b.AddRoundedBox(new Vector3(1.3f, 2.2f, 0.1f), 0.04f, 1);
        b.Paint(TownMaterials.Slot.Gold, Palette.Apricot);
        using (b.Part(new Vector3(0.42f, 1.2f, s.Z * 0.5f + 0.18f)))
            b.AddIcoSphere(0.08f, 0);
    }

    private static void RoofShape(MeshBuilder b, Vector3 s, TownLayout.Building building)
    {
        b.Paint(TownMaterials.Slot.Coral, building.roofColor);
        switch (building.roof)
        {
            case TownLayout.Roof.Pyramid:
            {
                float h = MathF.Min(s.X, s.Z) * 0.45f;
                // A four-sided cone turned so its base square lines up with the walls, then stretched over them.
                var scale = new Vector3((s.X + 1f) / MathF.Sqrt(2f), h, (s.Z + 1f) / MathF.Sqrt(2f));
                // The inner turn has to act before this stretch; the other way round, an oblong
                // base would come out skewed. A unit cone with four sides has a base side of
                // sqrt(2), so dividing by it gives s.X + 1 by s.Z + 1, an overhang of half a metre
                // all round.
                using (b.Part(new Vector3(0f, s.Y + h * 0.5f - 0.05f, 0f), Quaternion.Identity, scale))
                using (b.Part(Vector3.Zero, new Vector3(0f, 45f, 0f)))
                    b.AddCone(1f, 1f, 4, true, Shading.Flat);
                break;
            }
            case TownLayout.Roof.Gable:
            {
                // The triangle spans the building's width and is extruded along z, so the ridge
                // runs front to back and the gable end faces the street. A 10 m front gives a rise
                // of 3.8 m and eaves 0.5 m past the walls.
                float h = s.X * 0.38f;
                float half = s.X * 0.5f + 0.5f;
                Vector2[] outline = [new(-half, 0f), new(0f, h), new(half, 0f)];
                using (b.Part(new Vector3(0f, s.Y - 0.1f, 0f)))
                    b.AddExtrusion(outline, s.Z + 0.8f, 0.08f, 1, Shading.Flat);
                // A chimney on the ridge's side.
                b.Paint(TownMaterials.Slot.StoneAlt, Stone);
                // The chimney reaches from s.Y + 0.1h to s.Y + h. Its foot is buried in the slope
                // and its top clears the ridge by 0.1, because the roof itself starts 0.1 below
                // the wall top.
                using (b.Part(new Vector3(s.X * 0.22f, s.Y + h * 0.55f, -s.Z * 0.2f)))
                    b.AddRoundedBox(new Vector3(0.7f, h * 0.9f, 0.7f), 0.1f, 1);
                break;
            }
            default:
            {
                // Flat roofs replace the colour set before the switch: the slab takes the trim
                // colour, and the roof colour returns for the box on top, whose base sinks into
                // the slab.
                b.Paint(TownMaterials.Slot.White, building.trim);
                using (b.Part(new Vector3(0f, s.Y + 0.1f, 0f)))
                    b.AddRoundedBox(new Vector3(s.X + 0.3f, 0.45f, s.Z + 0.3f), 0.15f, 2);
                b.Paint(TownMaterials.Slot.Coral, building.roofColor);
                using (b.Part(new Vector3(s.X * 0.2f, s.Y + 0.7f, -s.Z * 0.15f)))
                    b.AddRoundedBox(new Vector3(1.8f, 1f, 1.4f), 0.2f, 1);
                break;
            }
        }
    }

    // A striped awning over a shop's front and a sign board above it.
    private static void Awning(MeshBuilder b, Vector3 s, TownLayout.Building building)
    {
        // About one stripe per 1.2 m, but at least three. The stripes share the width less 0.3 m
        // at each end: an 11 m shop gets nine, each about 1.16 m wide.
        int stripes = Math.Max(3, (int)(s.X / 1.2f));
        float w = (s.X - 0.6f) / stripes;
        for (int i = 0; i < stripes; i++)
        {
            b.Paint(i % 2 == 0 ? TownMaterials.Slot.White : TownMaterials.Slot.Coral, i % 2 == 0 ? Paint : building.roofColor);
            float x = -s.X * 0.5f + 0.3f + w * (i + 0.5f);
            // The tilt lowers the outer edge, so the awning slopes away from the wall. Tilted by
            // 22 degrees, the 1.6 m depth reaches about 0.74 either side of the centre, which
            // brings the inner edge up to the wall at the 0.75 offset.
            using (b.Part(new Vector3(x, 3.1f, s.Z * 0.5f + 0.75f), new Vector3(22f, 0f, 0f)))
                b.AddBox(new Vector3(w, 0.12f, 1.6f));
        }
        b.Paint(TownMaterials.Slot.Gold, Palette.Apricot);
        using (b.Part(new Vector3(0f, 3.9f, s.Z * 0.5f + 0.12f)))
            b.AddRoundedBox(new Vector3(MathF.Min(5f, s.X - 1f), 0.8f, 0.2f), 0.12f, 1);
    }

    // ---- trees and props ----

    private static void TreeShape(MeshBuilder b, TownLayout.Tree tree)
    {
        // The wood beyond the hedge is only ever seen from afar: coarser crowns.
        int detail = TownLayout.Inside(tree.position) ? 1 : 0;
        // The scale grows the tree from its foot on the ground, so the sizes below are those of a
        // tree with scale 1.
        using var place = b.Part(tree.position, Quaternion.Identity, new Vector3(tree.scale));
        b.Paint(TownMaterials.Slot.Bark, Trunk);
        // The trunk has no end caps. That holds as long as a crown hides its top at 1.8; the three
        // variants reach down to 1.3, 1.5 and 1.3.
        using (b.Part(new Vector3(0f, 0.9f, 0f)))
            b.AddFrustum(0.28f, 0.2f, 1.8f, 6, false, Shading.Smooth);
        b.Paint(TownMaterials.Slot.Leaf, tree.leaves);
        // The layout draws variants 0 to 2, so default stands for 2. Only variant 0 uses the
        // detail chosen above; the others have a fixed shape.
        switch (tree.variant)
        {
            case 0:
                using (b.Part(new Vector3(0f, 2.9f, 0f)))
                    b.AddIcoSphere(1.6f, detail);
                break;
            case 1:
                using (b.Part(new Vector3(0f, 2.6f, 0f)))
                    b.AddCone(1.5f, 2.2f, 8, true, Shading.Flat);
                using (b.Part(new Vector3(0f, 3.8f, 0f)))
                    b.AddCone(1.1f, 1.8f, 8, true, Shading.Flat);
                break;
            default:
                using (b.Part(new Vector3(-0.3f, 2.5f, 0.1f)))
                    b.AddIcoSphere(1.2f, 0);
                using (b.Part(new Vector3(0.45f, 3.2f, -0.2f)))
                    b.AddIcoSphere(0.95f, 0);
                break;
        }
    }

    private static void PropShape(MeshBuilder b, TownLayout.Prop prop)
    {
        using var place = b.Part(prop.position, new Vector3(0f, prop.yaw, 0f));
        // A kind without a case draws nothing and raises no error, so a new kind string in
        // TownLayout needs its own case here.
        switch (prop.kind)
        {
            case "lamp":
                b.Paint(TownMaterials.Slot.Ink, Palette.Ink);
                using (b.Part(new Vector3(0f, 2f, 0f)))
                    b.AddCylinder(0.09f, 4f, 6, true, Shading.Smooth);
                // The arm and bulb reach towards local +z. TownLayout.Lamps turns that side to the
                // avenue, so the light hangs over the road.
                using (b.Part(new Vector3(0f, 4.05f, 0.35f)))
                    b.AddBox(new Vector3(0.3f, 0.2f, 0.9f));
                b.Paint(TownMaterials.Slot.Gold, Palette.Apricot);
                using (b.Part(new Vector3(0f, 3.85f, 0.65f)))
                    b.AddIcoSphere(0.2f, 0);
                break;
            case "bench":
                b.Paint(TownMaterials.Slot.Wood, Wood);
                using (b.Part(new Vector3(0f, 0.5f, 0f)))
                    b.AddRoundedBox(new Vector3(2f, 0.14f, 0.6f), 0.05f, 1);
                // The backrest stands on the -z side and leans away from the seat, so a bench
                // faces local +z; yaws given in the layout rely on this.
                using (b.Part(new Vector3(0f, 0.9f, -0.26f), new Vector3(-12f, 0f, 0f)))
                    b.AddRoundedBox(new Vector3(2f, 0.5f, 0.1f), 0.04f, 1);
                b.Paint(TownMaterials.Slot.Ink, Palette.Ink);
                foreach (float x in new[] { -0.8f, 0.8f })
                    using (b.Part(new Vector3(x, 0.22f, 0f)))
                        b.AddBox(new Vector3(0.12f, 0.44f, 0.5f));
                break;
            case "fountain":
                b.Paint(TownMaterials.Slot.StoneAlt, Stone);
                using (b.Part(new Vector3(0f, 0.3f, 0f)))
                    b.AddCylinder(3f, 0.6f, 20, true, Shading.Smooth);
                b.Paint(TownMaterials.Slot.Water, Water);
                // The basin is a solid cylinder, not a hollow one, so the water is a thin disc
                // whose top lies just above the stone's at 0.6. The narrower radius leaves a 0.4
                // rim.
                using (b.Part(new Vector3(0f, 0.62f, 0f)))
                    b.AddCylinder(2.6f, 0.05f, 20, true, Shading.Smooth);
                b.Paint(TownMaterials.Slot.StoneAlt, Stone);
                using (b.Part(new Vector3(0f, 1.3f, 0f)))
                    b.AddCylinder(0.35f, 1.6f, 10, true, Shading.Smooth);
                using (b.Part(new Vector3(0f, 2.1f, 0f)))
                    b.AddFrustum(0.4f, 1.2f, 0.4f, 14, true, Shading.Smooth);
                b.Paint(TownMaterials.Slot.Water, Water);
                using (b.Part(new Vector3(0f, 2.55f, 0f)))
                    b.AddIcoSphere(0.45f, 1);
                break;
            case "pond":
                b.Paint(TownMaterials.Slot.StoneAlt, Stone);
                // The stretch along x turns the round stone into an oval of about 9.5 by 6.8 m.
                // The water below needs the same scale, or the rim would no longer follow it.
                using (b.Part(new Vector3(0f, 0.08f, 0f), Quaternion.Identity, new Vector3(1.4f, 1f, 1f)))
                    b.AddCylinder(3.4f, 0.16f, 24, true, Shading.Smooth);
                b.Paint(TownMaterials.Slot.Water, Water);
                using (b.Part(new Vector3(0f, 0.18f, 0f), Quaternion.Identity, new Vector3(1.4f, 1f, 1f)))
                    b.AddCylinder(3f, 0.05f, 24, true, Shading.Smooth);
                b.Paint(TownMaterials.Slot.Leaf, Palette.Mint);
                // Squashed to 0.04 thick, this disc spans 0.22..0.26, just clear of the water's
                // surface at 0.205.
                using (b.Part(new Vector3(1.2f, 0.24f, 0.6f), Quaternion.Identity, new Vector3(1f, 0.2f, 1f)))
                    b.AddCylinder(0.6f, 0.2f, 10, true, Shading.Smooth);
                break;
            case "canopy":
                // A pergola over a bench: four posts and a slatted roof.
                b.Paint(TownMaterials.Slot.Wood, Wood);
                foreach (float x in new[] { -2.2f, 2.2f })
                    foreach (float z in new[] { -1.6f, 1.6f })
                        using (b.Part(new Vector3(x, 1.4f, z))) b.AddBox(new Vector3(0.2f, 2.8f, 0.2f));
                b.Paint(TownMaterials.Slot.Coral, Palette.Rose);
                // Slats 0.3 wide every 0.6 m leave gaps as wide as themselves, from z = -1.8 to
                // 1.8, a little past the posts.
                for (int i = 0; i < 7; i++)
                    using (b.Part(new Vector3(0f, 2.9f, -1.8f + i * 0.6f))) b.AddBox(new Vector3(5f, 0.12f, 0.3f));
                break;
            case "flowers":
                b.Paint(TownMaterials.Slot.Bark, Trunk);
                using (b.Part(new Vector3(0f, 0.15f, 0f)))
                    b.AddRoundedBox(new Vector3(2.2f, 0.3f, 1.2f), 0.1f, 1);
                Color[] petals = [Palette.Rose, Palette.Apricot, Color.FromBytes(200, 170, 255), Palette.Cream];
                // Six blooms in two rows of three: the remainder picks the column, and the first
                // three go to the -z row. With four colours, the fifth and sixth repeat the first
                // two.
                for (int i = 0; i < 6; i++)
                {
                    b.Paint(TownMaterials.Slot.Coral, petals[i % petals.Length]);
                    using (b.Part(new Vector3(-0.8f + (i % 3) * 0.8f, 0.45f, i < 3 ? -0.25f : 0.25f)))
                        b.AddIcoSphere(0.22f, 0);
                }
                break;
        }
    }

    // The hedge round the town, in lengths that each stay inside one cell.
    private static void HedgeShapes(Func<Vector3, MeshBuilder> at)
    {
        foreach (var (centre, size) in HedgeBoxes())
        {
            // The centre alone picks the cell. The first box along x covers -150..-138, across the
            // cell edge at -144, and goes whole into column 1.
            var b = at(centre);
            b.Paint(TownMaterials.Slot.LeafShade, Hedge);
            using (b.Part(centre + new Vector3(0f, size.Y * 0.5f, 0f)))
                b.AddRoundedBox(size, 0.45f, 2);
        }
    }

    /// <summary>The hedge's boxes (footprint centre on the ground, size) along the four edges.</summary>
    public static IEnumerable<(Vector3 centre, Vector3 size)> HedgeBoxes()
    {
        const float length = 12f, height = 1.6f, depth = 1.2f;
        // The edges are the walkable limits moved out by HedgeOffset: x -150..150 and z -137..150.
        // Boxes are centred on these lines, so half their depth lies on either side.
        float x0 = TownLayout.XLimits.X - TownLayout.HedgeOffset, x1 = TownLayout.XLimits.Y + TownLayout.HedgeOffset;
        float z0 = TownLayout.ZLimits.X - TownLayout.HedgeOffset, z1 = TownLayout.ZLimits.Y + TownLayout.HedgeOffset;
        for (float x = x0; x < x1; x += length)
        {
            // The last box is cut to what is left. Along x, 300 m makes 25 full lengths; along z,
            // 287 m makes 23 full ones and one of 11 m.
            float l = MathF.Min(length, x1 - x);
            // Adding the depth to the length carries each box 0.6 m past both ends, so neighbours
            // overlap and the rows along x and z close the corners.
            yield return (new Vector3(x + l * 0.5f, 0f, z0), new Vector3(l + depth, height, depth));
            yield return (new Vector3(x + l * 0.5f, 0f, z1), new Vector3(l + depth, height, depth));
        }
        for (float z = z0; z < z1; z += length)
        {
            float l = MathF.Min(length, z1 - z);
            yield return (new Vector3(x0, 0f, z + l * 0.5f), new Vector3(depth, height, l + depth));
            yield return (new Vector3(x1, 0f, z + l * 0.5f), new Vector3(depth, height, l + depth));
        }
    }
}
