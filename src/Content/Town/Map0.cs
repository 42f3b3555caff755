using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Avatar;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The first neighbourhood, "Maps/Map0": the map root with its world controller (spawn and bounds), the merged
/// town geometry under "Neighborhood environment", the colliders, the baked nav mesh, the sun, the champions'
/// spots, the mini-game anchor far below and the rivals.
/// </summary>
public static class Map0
{
    public const string EnvironmentName = "Neighborhood environment";

    public static SceneObject Build()
    {
        var root = new SceneObject("Map0", typeof(Map), typeof(NeighborhoodWorld), typeof(ArcadeDistrictNavigation));
        var world = root.GetComponent<NeighborhoodWorld>()!;
        // The avatar's root stands at its feet: it starts on the ground, not at the body's middle.
        world.spawn = TownLayout.Spawn with { Y = 0f };
        world.xLimits = TownLayout.XLimits;
        world.zLimits = TownLayout.ZLimits;
        root.GetComponent<ArcadeDistrictNavigation>()!.data = TownSolids.NavData;

        var environment = new SceneObject(EnvironmentName, root.transform);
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

        world.sun = Sun(root);
        world.surfaceLighting = TownLook.SurfaceLighting(TownGeometry.Ground, TownGeometry.Pieces);
        world.groundShade = TownLook.GroundShade;
        world.postMaterial = TownLook.Post;
        TownScenery.Layout(root, environment.transform);
        Rivals.TutorialContent.AddHint(root.transform);

        var map = root.GetComponent<Map>()!;
        var command = TownProps.AddTo(root, map);
        TownRadios.AddTo(root, command);
        // The basketball court's node: at the map's origin, unturned, scale 2.5 (one court unit = 2.5 m); its hoops
        // and ball carry a local scale of 0.4, so they stand in metres (TownCourt).
        TownCourt.AddTo(root);
        TownScenery.AddTo(root, map);
        TownClub.AddTo(root.transform);
        // The "Football pitch" node: at (102.75, 0, -91.4) in the map, turned 90 degrees, scale 0.85, so the
        // pitch's own space (goals at x -22 and 14, middle at (-4, 0, -35)) covers the turf at (73, 0, -88).
        TownFootball.AddTo(root);
        var anchor = new SceneObject("MiniGamePos", root.transform);
        anchor.transform.localPosition = TownLayout.MiniGameAnchor;
        map.miniGamePos = anchor.transform;
        // The map collects its poses from these parents when it is created.
        var poses = new SceneObject("TravelChampionPoses", root.transform);
        for (int i = 0; i < TownLayout.ChampionPoses.Length; i++)
        {
            var pose = new SceneObject("Champion spot " + i, poses.transform);
            pose.transform.localPosition = TownLayout.ChampionPoses[i];
        }
        map.travelChampionPosesParent = poses.transform;

        Records.TravelSpots.AddTo(root);

        var rivals = new SceneObject("Rivals", root.transform);
        using (HudKit.Pictures())
            foreach (var spot in TownLayout.Rivals) TownRivals.Build(spot, rivals.transform);
        TownPickups.AddTo(root);
        Publisher.TownAds.AddTo(root);
        Interface.SkinCounter.AddTo(root);
        return root;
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
