namespace Handheld.Content.Town;

/// <summary>
/// Where everything of the first neighbourhood stands, in the map's local space (metres, +Z north, ground at
/// y = 0): a grid of avenues (along z) and streets (along x) inside the walkable area, houses and shops on the
/// blocks between them, parks, street lamps, a hedge around the edge and the rivals' and champions' spots.
/// Deterministic: the same layout every run, computed once.
/// </summary>
public sealed class TownLayout
{
    public static readonly Vector3 Spawn = new(0f, 0.95f, -42.5f);
    public static readonly Vector2 XLimits = new(-148f, 148f);
    public static readonly Vector2 ZLimits = new(-135f, 148f);

    /// <summary>Far below the town: mini-game copies live there, out of the town's sight.</summary>
    public static readonly Vector3 MiniGameAnchor = new(0f, -500f, 0f);

    public static readonly float[] Avenues = [-96f, -56f, 0f, 48f, 96f];
    public static readonly float[] Streets = [-112f, -64f, -16f, 41f, 80f, 128f];

    /// <summary>The scenic roads just past the west and east hedges.</summary>
    public const float OuterRoad = 162.5f;

    /// <summary>A named rectangle of the town (local x and z) that roads and houses keep out of.</summary>
    public readonly record struct Zone(string name, float x0, float z0, float x1, float z1)
    {
        public Vector3 Centre => new((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        public bool Contains(Vector3 p, float margin = 0f) => p.X > x0 - margin && p.X < x1 + margin && p.Z > z0 - margin && p.Z < z1 + margin;
        public bool Overlaps(float ax0, float az0, float ax1, float az1) => ax0 < x1 && ax1 > x0 && az0 < z1 && az1 > z0;
    }

    public static readonly Zone ClubSquare = new("Club", -8.75f, 12.5f, 8.75f, 35f);
    public static readonly Zone BigPark = new("Park", 70f, -32f, 124f, 54f);
    public static readonly Zone SchoolGrounds = new("School", -50f, 86f, -8f, 122f);
    public static readonly Zone Court = new("Court", 55f, 86f, 69f, 112f);
    public static readonly Zone Pitch = new("Pitch", 58f, -104f, 88f, -72f);

    /// <summary>The areas that replace houses; the club square and the park also cut the roads through them.</summary>
    public static readonly Zone[] Zones = [ClubSquare, BigPark, SchoolGrounds, Court, Pitch];

    public static readonly Vector3 ClubPosition = new(0f, 0f, 22.5f);
    public static readonly Vector3 ArcadeCorner = new(-3.75f, 0f, 25f);
    public static readonly Vector3 FountainPosition = new(87.5f, 0f, -15f);
    public static readonly Vector3 BirdsPosition = new(97.5f, 0f, 45f);
    public static readonly Vector3 CanopyPosition = new(102.5f, 0f, 35f);
    public static readonly Vector3 SchoolCourtyard = new(-45f, 0f, 100f);
    public static readonly Vector3 BoomboxSpot = new(60f, 0.25f, 99f);
    public static readonly Vector3 FerrisWheel = new(180f, 0f, -82.5f);
    public static readonly Vector3 Circus = new(182f, 0f, -55f);

    /// <summary>A usable prop: where it stands, the way it faces and what it is.</summary>
    public readonly record struct Usable(string kind, Vector3 position, float yaw);

    /// <summary>The props the context button offers, near the start so a new player meets them at once.</summary>
    public static readonly Usable[] Usables =
    [
        new("vending", new Vector3(7f, 0f, -33.5f), 270f),
        new("bench", new Vector3(7.2f, 0f, -28f), 270f),
        new("bin", new Vector3(6.8f, 0f, -37.5f), 270f),
        new("doorbell", new Vector3(-6.8f, 0f, -30f), 90f),
        new("locker", new Vector3(-6.8f, 0f, -46f), 90f),
        new("sign", new Vector3(5.8f, 0f, 20.5f), 180f),
    ];

    /// <summary>The two tall buildings (18 m and more) by the club square, and the school, as fixed buildings.</summary>
    private static readonly (Vector3 position, Vector3 size, float yaw, Kind kind)[] Landmarks =
    [
        (new Vector3(-40f, 0f, 8.4f), new Vector3(14f, 21f, 14f), 90f, Kind.Apartment),
        (new Vector3(33.1f, 0f, 8.4f), new Vector3(13f, 19f, 14f), 270f, Kind.Apartment),
        (new Vector3(-29f, 0f, 113f), new Vector3(36f, 9f, 12f), 180f, Kind.Apartment),
    ];

    /// <summary>The road pieces between crossings with the zones cut out: centre, length and direction.</summary>
    public readonly record struct Road(Vector3 centre, float length, bool alongZ);

    public readonly List<Road> roads = new();
    public readonly List<Vector3> crossings = new();

    public const float RoadHalf = 4f;
    public const float SidewalkWidth = 1.5f;
    public const float StreetHalf = RoadHalf + SidewalkWidth;

    /// <summary>The hedge runs just outside the walkable interval.</summary>
    public const float HedgeOffset = 2f;

    public enum Roof { Pyramid, Gable, Flat }

    public enum Kind { House, Shop, Apartment }

    /// <summary>A building: its footprint centre, size, the yaw its front faces (0 = +Z) and its look.</summary>
    public readonly record struct Building(Vector3 position, Vector3 size, float yaw, Kind kind, Roof roof, Color wall, Color roofColor, Color trim);

    public readonly record struct Tree(Vector3 position, float scale, int variant, Color leaves);

    public readonly record struct Prop(Vector3 position, float yaw, string kind);

    /// <summary>A rival's spot: identity, rank, voice, look seed and whether it is the champion.</summary>
    public readonly record struct RivalSpot(string identity, int rank, bool isMan, int seed, Vector3 position, float yaw, bool champion);

    /// <summary>The blocks (column between avenues, row between streets) that are small parks.</summary>
    public static readonly (int ix, int iz)[] ParkBlocks = [(3, 2), (1, 4)];

    public static readonly RivalSpot[] Rivals =
    [
        new("map0-rival-00", 0, true, 101, new Vector3(3f, 0f, -30f), 180f, false),
        new("map0-rival-01", 0, false, 102, new Vector3(-24f, 0f, -16f), 90f, false),
        new("map0-rival-02", 1, true, 103, new Vector3(24f, 0f, -28f), 270f, false),
        new("map0-rival-03", 1, false, 104, new Vector3(-56f, 0f, -52f), 0f, false),
        new("map0-rival-04", 2, true, 105, new Vector3(-24f, 0f, 20f), 45f, false),
        new("map0-rival-05", 3, false, 106, new Vector3(48f, 0f, 20f), 180f, false),
        new("map0-rival-06", 4, true, 107, new Vector3(-60f, 0f, 56f), 135f, false),
        new("map0-rival-07", 5, false, 108, new Vector3(96f, 0f, -40f), 270f, false),
        new("map0-rival-08", 6, true, 109, new Vector3(-96f, 0f, 104f), 90f, false),
        new("map0-rival-09", 6, false, 110, new Vector3(72f, 0f, 92f), 200f, true),
    ];

    public static readonly Vector3[] ChampionPoses =
    [
        new(72f, 0f, 92f), new(0f, 0f, 80f), new(-84f, 0f, 56f), new(96f, 0f, 128f), new(36f, 0f, -40f),
    ];

    private static readonly Lazy<TownLayout> current = new(() => new TownLayout());

    public static TownLayout Current => current.Value;

    public readonly List<Building> buildings = new();
    public readonly List<Tree> trees = new();
    public readonly List<Prop> props = new();

    private uint seed = 0x5EEDC0DEu;

    private static readonly Color[] Walls =
    [
        Color.FromBytes(255, 236, 214), Color.FromBytes(255, 205, 190), Color.FromBytes(200, 236, 222),
        Color.FromBytes(255, 232, 160), Color.FromBytes(216, 214, 255), Color.FromBytes(190, 222, 255),
        Color.FromBytes(242, 250, 255), Color.FromBytes(255, 214, 226),
    ];

    private static readonly Color[] Roofs =
    [
        Color.FromBytes(236, 116, 110), Color.FromBytes(110, 128, 200), Color.FromBytes(88, 176, 160),
        Color.FromBytes(240, 160, 80), Color.FromBytes(150, 110, 190), Color.FromBytes(84, 78, 130),
    ];

    private static readonly Color[] Leaves =
    [
        Color.FromBytes(120, 200, 120), Color.FromBytes(96, 180, 130), Color.FromBytes(150, 210, 110), Color.FromBytes(255, 176, 196),
    ];

    private TownLayout()
    {
        Roads();
        foreach (var (position, size, yaw, kind) in Landmarks)
            buildings.Add(new Building(position, size, yaw, kind, Roof.Flat, kind == Kind.Shop ? Color.FromBytes(255, 214, 226) : Pick(Walls), Pick(Roofs), Color.FromBytes(255, 252, 245)));
        BigParkShape();
        var xs = Ranges(Avenues, XLimits.X - HedgeOffset, XLimits.Y + HedgeOffset);
        var zs = Ranges(Streets, ZLimits.X - HedgeOffset, ZLimits.Y + HedgeOffset);
        for (int ix = 0; ix < xs.Count; ix++)
            for (int iz = 0; iz < zs.Count; iz++)
            {
                var (x0, x1) = xs[ix];
                var (z0, z1) = zs[iz];
                if (Array.IndexOf(ParkBlocks, (ix, iz)) >= 0) Park(x0, z0, x1, z1);
                else if (z1 - z0 < 24f) Garden(x0, z0, x1, z1);
                else Houses(x0, z0, x1, z1, ix, iz);
            }
        Lamps();
        Backdrop();
    }

    // Avenues and streets between their crossings, with the club square and the park cut out of them.
    private void Roads()
    {
        float xMin = XLimits.X - HedgeOffset, xMax = XLimits.Y + HedgeOffset;
        float zMin = ZLimits.X - HedgeOffset, zMax = ZLimits.Y + HedgeOffset;
        foreach (float a in Avenues)
            foreach (var (from, to) in Ranges(Streets, zMin, zMax))
                foreach (var (f, t) in Cut(a, from, to, alongZ: true))
                    roads.Add(new Road(new Vector3(a, 0f, (f + t) * 0.5f), t - f, true));
        foreach (float st in Streets)
            foreach (var (from, to) in Ranges(Avenues, xMin, xMax))
                foreach (var (f, t) in Cut(st, from, to, alongZ: false))
                    roads.Add(new Road(new Vector3((f + t) * 0.5f, 0f, st), t - f, false));
        foreach (float a in Avenues)
            foreach (float st in Streets)
            {
                var p = new Vector3(a, 0f, st);
                if (!ClubSquare.Contains(p, StreetHalf) && !BigPark.Contains(p, StreetHalf)) crossings.Add(p);
            }
        // Past the hedges, for the view: a road each side running the town's length.
        foreach (float x in new[] { -OuterRoad, OuterRoad })
            for (float z = -155f; z < 165f; z += 40f)
                roads.Add(new Road(new Vector3(x, 0f, z + 20f), 40f, true));
    }

    // The parts of a road line from..to that stay outside the zones roads keep out of.
    private static List<(float, float)> Cut(float line, float from, float to, bool alongZ)
    {
        var parts = new List<(float, float)> { (from, to) };
        foreach (var z in new[] { ClubSquare, BigPark })
        {
            float l0 = alongZ ? z.x0 : z.z0, l1 = alongZ ? z.x1 : z.z1;
            if (line < l0 - StreetHalf || line > l1 + StreetHalf) continue;
            float c0 = alongZ ? z.z0 : z.x0, c1 = alongZ ? z.z1 : z.x1;
            var next = new List<(float, float)>();
            foreach (var (f, t) in parts)
            {
                if (t <= c0 || f >= c1) { next.Add((f, t)); continue; }
                if (f < c0) next.Add((f, c0));
                if (t > c1) next.Add((c1, t));
            }
            parts = next;
        }
        return parts;
    }

    // The big park: lawns with paths, a fountain, benches, trees and beds; the birds' tree and the canopy.
    private void BigParkShape()
    {
        var z = BigPark;
        props.Add(new Prop(FountainPosition, 0f, "fountain"));
        props.Add(new Prop(CanopyPosition, 0f, "canopy"));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.3f;
            var p = FountainPosition + new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f);
            props.Add(new Prop(p, -a * 180f / MathF.PI + 90f, "bench"));
        }
        props.Add(new Prop(new Vector3(z.x0 + 4f, 0f, z.z0 + 4f), 0f, "flowers"));
        props.Add(new Prop(new Vector3(z.x1 - 4f, 0f, z.z0 + 4f), 0f, "flowers"));
        props.Add(new Prop(new Vector3(z.x0 + 4f, 0f, z.z1 - 4f), 0f, "flowers"));
        trees.Add(new Tree(BirdsPosition, 1.6f, 0, Leaves[1]));
        int count = 26;
        for (int tries = 0; tries < 200 && count > 0; tries++)
        {
            var p = new Vector3(Range(z.x0 + 3f, z.x1 - 3f), 0f, Range(z.z0 + 3f, z.z1 - 3f));
            if (Flat(p - FountainPosition) < 13f || Flat(p - CanopyPosition) < 6f || Flat(p - BirdsPosition) < 5f || !ClearOfSpots(p, 1.5f)) continue;
            // Keep the paths from the fountain to the park's corners clear.
            trees.Add(new Tree(p, Range(0.9f, 1.4f), (int)(Next() * 3f), Pick(Leaves)));
            count--;
        }
    }

    /// <summary>True when a footprint (centre, half sizes) reaches into a zone that replaces houses.</summary>
    public static bool InZone(Vector3 centre, float halfX, float halfZ)
    {
        foreach (var z in Zones)
            if (z.Overlaps(centre.X - halfX, centre.Z - halfZ, centre.X + halfX, centre.Z + halfZ)) return true;
        return false;
    }

    /// <summary>The stretches between the roads (their sidewalks' outer edges) within [min, max].</summary>
    public static List<(float from, float to)> Ranges(float[] roads, float min, float max)
    {
        var list = new List<(float, float)>();
        float start = min;
        foreach (var r in roads)
        {
            list.Add((start, r - StreetHalf));
            start = r + StreetHalf;
        }
        list.Add((start, max));
        return list;
    }

    private float Next()
    {
        // xorshift32: the same town on every platform and runtime.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    private float Range(float a, float b) => a + (b - a) * Next();

    private T Pick<T>(T[] items) => items[(int)(Next() * items.Length) % items.Length];

    /// <summary>True when a spot is clear of every rival's and champion's standing place.</summary>
    private static bool ClearOfSpots(Vector3 p, float radius)
    {
        foreach (var r in Rivals)
            if (Flat(r.position - p) < radius + 3f) return false;
        foreach (var c in ChampionPoses)
            if (Flat(c - p) < radius + 3f) return false;
        foreach (var u in Usables)
            if (Flat(u.position - p) < radius + 2.5f) return false;
        return true;
    }

    private static bool OnLandmark(Vector3 p, float w, float d)
    {
        foreach (var (position, size, yaw, _) in Landmarks)
        {
            var turned = yaw % 180f == 0f ? size : new Vector3(size.Z, size.Y, size.X);
            if (MathF.Abs(p.X - position.X) < (w + turned.X) * 0.5f + 1.5f && MathF.Abs(p.Z - position.Z) < (d + turned.Z) * 0.5f + 1.5f) return true;
        }
        return false;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // Two to four houses facing the roads round a backyard with a tree or two.
    private void Houses(float x0, float z0, float x1, float z1, int ix, int iz)
    {
        const float setback = 2f;
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        float halfW = (x1 - x0) * 0.5f, halfD = (z1 - z0) * 0.5f;
        for (int qx = 0; qx < 2; qx++)
            for (int qz = 0; qz < 2; qz++)
            {
                // Fronts face the streets (north or south), so every house shows its door to a road.
                float yaw = qz == 0 ? 180f : 0f;
                float w = MathF.Min(halfW - 2.5f, Range(9f, 13f));
                float d = MathF.Min(halfD - 4f, Range(8f, 11f));
                if (w < 5f || d < 5f) continue;
                float px = qx == 0 ? x0 + setback + w * 0.5f + Range(0f, 1.5f) : x1 - setback - w * 0.5f - Range(0f, 1.5f);
                float pz = qz == 0 ? z0 + setback + d * 0.5f : z1 - setback - d * 0.5f;
                float roll = Next();
                var kind = roll < 0.15f ? Kind.Apartment : roll < 0.35f ? Kind.Shop : Kind.House;
                float h = kind switch
                {
                    Kind.Apartment => Range(11f, 15f),
                    Kind.Shop => Range(5.5f, 7f),
                    _ => Range(4f, 6.5f),
                };
                var roof = kind == Kind.House ? (Next() < 0.5f ? Roof.Gable : Roof.Pyramid) : Roof.Flat;
                var pos = new Vector3(px, 0f, pz);
                if (!ClearOfSpots(pos, MathF.Max(w, d) * 0.5f) || InZone(pos, w * 0.5f + 1f, d * 0.5f + 1f) || OnLandmark(pos, w, d)) continue;
                buildings.Add(new Building(pos, new Vector3(w, h, d), yaw, kind, roof, Pick(Walls), Pick(Roofs), Color.FromBytes(255, 252, 245)));
            }
        int yardTrees = 1 + (int)(Next() * 2f);
        for (int i = 0; i < yardTrees; i++)
        {
            var p = new Vector3(cx + Range(-4f, 4f), 0f, cz + Range(-2f, 2f));
            if (ClearOfSpots(p, 1.5f) && !InZone(p, 1.5f, 1.5f) && !OnLandmark(p, 2f, 2f)) trees.Add(new Tree(p, Range(0.8f, 1.15f), (int)(Next() * 3f), Pick(Leaves)));
        }
    }

    // Lawn, paths, trees, benches, flower beds and a pond or fountain in the middle.
    private void Park(float x0, float z0, float x1, float z1)
    {
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        props.Add(new Prop(new Vector3(cx, 0f, cz), 0f, Next() < 0.5f ? "fountain" : "pond"));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var p = new Vector3(cx + MathF.Cos(a) * 8f, 0f, cz + MathF.Sin(a) * 8f);
            if (ClearOfSpots(p, 1f)) props.Add(new Prop(p, -a * 180f / MathF.PI + 90f, "bench"));
        }
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(i < 2 ? x0 + 3f : x1 - 3f, 0f, i % 2 == 0 ? z0 + 3f : z1 - 3f);
            props.Add(new Prop(p, 0f, "flowers"));
        }
        int count = 12;
        for (int tries = 0; tries < 60 && count > 0; tries++)
        {
            var p = new Vector3(Range(x0 + 2.5f, x1 - 2.5f), 0f, Range(z0 + 2.5f, z1 - 2.5f));
            if (Flat(p - new Vector3(cx, 0f, cz)) < 11f || !ClearOfSpots(p, 1.5f)) continue;
            trees.Add(new Tree(p, Range(0.9f, 1.35f), (int)(Next() * 3f), Pick(Leaves)));
            count--;
        }
    }

    // The narrow strips along the town's edge: hedged gardens with trees.
    private void Garden(float x0, float z0, float x1, float z1)
    {
        float area = (x1 - x0) * (z1 - z0);
        int count = Math.Clamp((int)(area / 90f), 2, 14);
        for (int tries = 0; tries < count * 5 && count > 0; tries++)
        {
            var p = new Vector3(Range(x0 + 2f, x1 - 2f), 0f, Range(z0 + 2f, z1 - 2f));
            if (!ClearOfSpots(p, 1.5f) || InZone(p, 1.5f, 1.5f)) continue;
            trees.Add(new Tree(p, Range(0.85f, 1.3f), (int)(Next() * 3f), Pick(Leaves)));
            count--;
        }
    }

    // Lamps along both sidewalks of every avenue, away from the crossings.
    private void Lamps()
    {
        foreach (float a in Avenues)
            for (float z = ZLimits.X + 6f; z < ZLimits.Y - 4f; z += 16f)
            {
                bool crossing = false;
                foreach (float s in Streets) if (MathF.Abs(z - s) < StreetHalf + 2f) crossing = true;
                if (crossing || ClubSquare.Contains(new Vector3(a, 0f, z), StreetHalf) || BigPark.Contains(new Vector3(a, 0f, z), StreetHalf)) continue;
                bool east = ((int)((z - ZLimits.X) / 16f) & 1) == 0;
                float x = a + (east ? 1f : -1f) * (RoadHalf + SidewalkWidth * 0.5f);
                var p = new Vector3(x, 0f, z);
                if (ClearOfSpots(p, 0.3f)) props.Add(new Prop(p, east ? 270f : 90f, "lamp"));
            }
    }

    // Trees beyond the hedge, so the town's edge meets a wood rather than the void.
    private void Backdrop()
    {
        for (float x = -176f; x <= 176f; x += 9f)
        {
            trees.Add(new Tree(new Vector3(x + Range(-2f, 2f), 0f, ZLimits.Y + 10f + Range(0f, 12f)), Range(1.2f, 1.8f), (int)(Next() * 3f), Pick(Leaves)));
            trees.Add(new Tree(new Vector3(x + Range(-2f, 2f), 0f, ZLimits.X - 10f - Range(0f, 12f)), Range(1.2f, 1.8f), (int)(Next() * 3f), Pick(Leaves)));
        }
        for (float z = -150f; z <= 160f; z += 9f)
        {
            // Between the hedge and the outer road, then beyond it; the circus keeps its ground.
            trees.Add(new Tree(new Vector3(XLimits.X - 6.5f - Range(0f, 1.5f), 0f, z + Range(-2f, 2f)), Range(0.8f, 1.1f), (int)(Next() * 3f), Pick(Leaves)));
            trees.Add(new Tree(new Vector3(-OuterRoad - 9f - Range(0f, 10f), 0f, z + Range(-2f, 2f)), Range(1.2f, 1.8f), (int)(Next() * 3f), Pick(Leaves)));
            bool circus = z > -110f && z < -35f;
            if (!circus) trees.Add(new Tree(new Vector3(XLimits.Y + 6.5f + Range(0f, 1.5f), 0f, z + Range(-2f, 2f)), Range(0.8f, 1.1f), (int)(Next() * 3f), Pick(Leaves)));
            trees.Add(new Tree(new Vector3(OuterRoad + (circus ? 36f : 9f) + Range(0f, 10f), 0f, z + Range(-2f, 2f)), Range(1.2f, 1.8f), (int)(Next() * 3f), Pick(Leaves)));
        }
    }

    /// <summary>True for a tree inside the hedge (it gets a collider and blocks the nav mesh).</summary>
    public static bool Inside(Vector3 p) => p.X > XLimits.X - HedgeOffset && p.X < XLimits.Y + HedgeOffset && p.Z > ZLimits.X - HedgeOffset && p.Z < ZLimits.Y + HedgeOffset;
}
