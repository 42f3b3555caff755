using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Avatar;
using Handheld.Engine.Assets;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The first neighbourhood, "Maps/Map0": the map root with its world controller (spawn and bounds), the merged
/// town geometry under "Neighborhood environment", the colliders, the baked nav mesh, the sun, the champions'
/// spots, the mini-game anchor far below and the rivals. It is built in sections (<see cref="Sections"/>), so the
/// loading screen can build one or a few a frame.
/// </summary>
public static class Map0
{
    public const string EnvironmentName = "Neighborhood environment";

    /// <summary>What the sections share while the map is built.</summary>
    public sealed class Parts
    {
        public readonly SceneObject root;
        public readonly NeighborhoodWorld world;
        public readonly Map map;
        public Transform environment = null!;
        public NeighborhoodInteractionCommand command = null!;
        public Transform rivals = null!;

        internal Parts()
        {
            root = new SceneObject("Map0", typeof(Map), typeof(NeighborhoodWorld), typeof(ArcadeDistrictNavigation));
            world = root.GetComponent<NeighborhoodWorld>()!;
            map = root.GetComponent<Map>()!;
        }
    }

    /// <summary>
    /// The map's sections in their order, each a part a loading frame can build on its own; one section per rival,
    /// since dressing a rival is the heaviest part of the map.
    /// </summary>
    public static IReadOnlyList<SteppedTemplate<Parts>.Section> Sections { get; } = BuildSections();

    /// <summary>A fresh build of the map, a section at a time (the town's content builds one per process).</summary>
    public static SteppedTemplate<Parts> Stepped() => new(() => new Parts(), Sections, parts => parts.root);

    /// <summary>The whole map at once.</summary>
    public static SceneObject Build()
    {
        var parts = new Parts();
        foreach (var section in Sections) section.build(parts);
        return parts.root;
    }

    private static SteppedTemplate<Parts>.Section[] BuildSections()
    {
        var list = new List<SteppedTemplate<Parts>.Section>
        {
            new("world", World),
            new("environment", Environment),
            new("sun and look", Look),
            new("scenery layout", p => TownScenery.Layout(p.root, p.environment)),
            new("tutorial hint", p => Rivals.TutorialContent.AddHint(p.root.transform)),
            new("props", p => p.command = TownProps.AddTo(p.root, p.map)),
            new("radios", p => TownRadios.AddTo(p.root, p.command)),
            // The basketball court's node: at the map's origin, unturned, scale 2.5 (one court unit = 2.5 m); its
            // hoops and ball carry a local scale of 0.4, so they stand in metres (TownCourt).
            new("court", p => TownCourt.AddTo(p.root)),
            new("scenery", p => TownScenery.AddTo(p.root, p.map)),
            new("club", p => TownClub.AddTo(p.root.transform)),
            // The "Football pitch" node: at (102.75, 0, -91.4) in the map, turned 90 degrees, scale 0.85, so the
            // pitch's own space (goals at x -22 and 14, middle at (-4, 0, -35)) covers the turf at (73, 0, -88).
            new("football", p => TownFootball.AddTo(p.root)),
            new("spots", Spots),
        };
        foreach (var spot in TownLayout.Rivals)
            list.Add(new("rival " + spot.identity, p =>
            {
                using (HudKit.Pictures()) TownRivals.Build(spot, p.rivals);
            }));
        list.Add(new("pickups", p => TownPickups.AddTo(p.root)));
        list.Add(new("ads", p => Publisher.TownAds.AddTo(p.root)));
        list.Add(new("skin counter", p => Interface.SkinCounter.AddTo(p.root)));
        return list.ToArray();
    }

    private static void World(Parts p)
    {
        // The avatar's root stands at its feet: it starts on the ground, not at the body's middle.
        p.world.spawn = TownLayout.Spawn with { Y = 0f };
        p.world.xLimits = TownLayout.XLimits;
        p.world.zLimits = TownLayout.ZLimits;
        p.root.GetComponent<ArcadeDistrictNavigation>()!.data = TownSolids.NavData;
    }

    private static void Environment(Parts p)
    {
        var environment = new SceneObject(EnvironmentName, p.root.transform);
        p.environment = environment.transform;
        var ground = Renderer(environment, "Ground", TownGeometry.Ground, [TownMaterials.Get(TownMaterials.Slot.Lawn)]);
        ground.tag = "Ground";
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.center = TownSolids.GroundCentre;
        groundBox.size = TownSolids.GroundSize + new Vector3(40f, 0f, 40f);
        foreach (var piece in TownGeometry.Pieces) Renderer(environment, piece.name, piece.mesh, TownMaterials.All);

        // One object carries every obstacle's box collider: the town's shapes are static and never move.
        var solids = new SceneObject("Solids", environment.transform);
        foreach (var (centre, size) in TownSolids.Boxes)
        {
            var box = solids.AddComponent<BoxCollider>();
            box.center = centre;
            box.size = size;
        }
    }

    private static void Look(Parts p)
    {
        p.world.sun = Sun(p.root);
        p.world.surfaceLighting = TownLook.SurfaceLighting(TownGeometry.Ground, TownGeometry.Pieces);
        p.world.groundShade = TownLook.GroundShade;
        p.world.postMaterial = TownLook.Post;
    }

    private static void Spots(Parts p)
    {
        var anchor = new SceneObject("MiniGamePos", p.root.transform);
        anchor.transform.localPosition = TownLayout.MiniGameAnchor;
        p.map.miniGamePos = anchor.transform;
        // The map collects its poses from these parents when it is created.
        var poses = new SceneObject("TravelChampionPoses", p.root.transform);
        for (int i = 0; i < TownLayout.ChampionPoses.Length; i++)
        {
            var pose = new SceneObject("Champion spot " + i, poses.transform);
            pose.transform.localPosition = TownLayout.ChampionPoses[i];
        }
        p.map.travelChampionPosesParent = poses.transform;

        Records.TravelSpots.AddTo(p.root);
        p.rivals = new SceneObject("Rivals", p.root.transform).transform;
    }

    private static SceneObject Renderer(SceneObject parent, string name, Mesh mesh, Material[] materials)
    {
        var o = new SceneObject(name, parent.transform, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterials = materials;
        return o;
    }

    // Soft morning sun from the south-east, so the avatar walking north sees lit fronts and soft shadows; it
    // stands where the bake assumed, and the world keeps it on the sky's angles.
    private static Light Sun(SceneObject root)
    {
        var sun = new SceneObject("Sun", root.transform, typeof(Light));
        sun.transform.localEulerAngles = new Vector3(TownLook.BakedSun.X, TownLook.BakedSun.Y, 0f);
        var light = sun.GetComponent<Light>()!;
        light.type = LightType.Directional;
        light.color = Color.FromBytes(255, 246, 230);
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.5f;
        return light;
    }
}
