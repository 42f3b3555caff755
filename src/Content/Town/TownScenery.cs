/*
 * Dresses the town with meshes and moving props built in code. AddTo hangs a "Scenery" group under
 * the town's root and runs the private builders, which go through Model to turn a shape callback
 * into a mesh; things that move also receive a component whose settings are filled in here.
 * DayAndNight and TravelPoses write to the Map as well, handing it the day and night groups and
 * the travel points, so the map must exist before AddTo runs. Layout is a separate entry point
 * that gives a root its minimap component and landmarks, and needs the environment's transform.
 * Positions come from TownLayout or from literals in the same frame.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Characters;
using Handheld.Content.Toolkit;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// What makes the first neighbourhood look alive: the circus and its ferris wheel past the east hedge, the
/// fountain's splashes, residents who sit on benches or walk their rounds, signs that sway with their names
/// in the player's language, lamp glows by night and parasols by day, and the minimap's view of it all.
/// </summary>
public static class TownScenery
{
    public const string ClubSignKey = "Neighborhood.Sign.Club";
    public const string SchoolSignKey = "Neighborhood.Sign.School";
    public const string ParkSignKey = "Neighborhood.Sign.Park";
    public const string CourtSignKey = "Neighborhood.Sign.Court";
    public const string CircusSignKey = "Neighborhood.Sign.Circus";

    /// <summary>The map's area on the minimap: the town inside the hedge, square like the picture.</summary>
    public static readonly Rect MapBounds = new(-150f, -143.5f, 300f, 300f);

    public static void AddTo(SceneObject root, Map map)
    {
        // The grouping objects get no position of their own, so TownLayout coordinates can be used
        // as local positions at any depth below the root. Moving a group would shift its contents
        // away from the colliders and nav mesh, which are built separately from the layout.
        var scenery = new SceneObject("Scenery", root.transform);
        Circus(scenery.transform);
        Fountain(scenery.transform);
        ArcadeCorner(scenery.transform);
        Birds(scenery.transform);
        Signs(scenery.transform);
        Residents(scenery.transform);
        DayAndNight(scenery.transform, map);
        TravelPoses(root, map);
    }

    // ---- the circus and the wheel ----

    private static Transform Model(string name, Transform parent, Vector3 at, Action<MeshBuilder> shape, TownMaterials.Slot slot = TownMaterials.Slot.White)
    {
        // One call makes one mesh with one material, so parts that need another material slot need
        // a call of their own. Differences inside a mesh come from b.color, which holds for the
        // shapes added after it is set.
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = at;
        var b = new MeshBuilder();
        // The callback runs here, before Model returns, so it may use the caller's locals and loop
        // variables freely.
        shape(b);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(slot);
        return o.transform;
    }

    private static void Circus(Transform parent)
    {
        var circus = new SceneObject("Circus", parent);
        Model("Big top", circus.transform, TownLayout.Circus, b =>
        {
            // Twelve wall panels at 30 degree steps close the ring. At 7.2 from the centre a side
            // of a twelve-sided ring is 2 * 7.2 * tan(15°), about 3.86 long, so panels 3.8 wide
            // all but meet; a new count or distance needs a new width.
            for (int i = 0; i < 12; i++)
            {
                b.color = i % 2 == 0 ? Palette.Rose : Palette.Cream;
                // The outer part turns and the inner one then steps outward along the turned z
                // axis. In the opposite order the panels would spin on one spot instead of forming
                // a ring.
                using (b.Part(new Vector3(0f, 3f, 0f), new Vector3(0f, i * 30f, 0f)))
                using (b.Part(new Vector3(0f, 0f, 7.2f))) b.AddBox(new Vector3(3.8f, 6f, 0.2f));
            }
            b.color = Palette.Rose;
            // The roof's radius of 8.4 clears the wall corners, which lie about 7.5 from the
            // centre, and so leaves an overhang.
            using (b.Part(new Vector3(0f, 9f, 0f))) b.AddCone(8.4f, 6f, 12, true, Shading.Flat);
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(0f, 12.6f, 0f))) b.AddIcoSphere(0.5f, 0);
        });

        // The wheel's stand faces the town (west); the wheel turns in the stand's plane.
        var stand = new SceneObject("Ferris wheel", circus.transform);
        stand.transform.localPosition = TownLayout.FerrisWheel;
        stand.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        const float hub = 12f, radius = 10f;
        Model("Stand", stand.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Ink;
            // Four legs, two in front of the wheel and two behind. The 15 degree lean takes its
            // sign from x so both sides tilt inward: a leg centred at x 3.2 has its foot near 4.8
            // and its top near 1.6, at a height of about 12.1, just beside the hub.
            foreach (float z in new[] { -1.2f, 1.2f })
                foreach (float x in new[] { -1f, 1f })
                    using (b.Part(new Vector3(x * 3.2f, hub * 0.5f, z), new Vector3(0f, 0f, x * 15f))) b.AddBox(new Vector3(0.4f, hub + 0.6f, 0.4f));
            // Laid along z by the 90 degree turn, the axle is 3 long and so reaches past both
            // pairs of legs at z -1.2 and 1.2.
            using (b.Part(new Vector3(0f, hub, 0f), new Vector3(90f, 0f, 0f))) b.AddCylinder(0.5f, 3f, 10, true, Shading.Smooth);
        }, TownMaterials.Slot.Ink);
        // The wheel is a node of its own at hub height, so turning it about its origin carries rim
        // and cabins round while the stand stays still.
        var wheelNode = new SceneObject("Wheel", stand.transform);
        wheelNode.transform.localPosition = new Vector3(0f, hub, 0f);
        Model("Rim", wheelNode.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Cream;
            const int segments = 24;
            for (int i = 0; i < segments; i++)
            {
                float a = i * 360f / segments;
                using (b.Part(Vector3.Zero, new Vector3(0f, 0f, a)))
                {
                    // Each of the 24 rim pieces covers 15 degrees, which at radius 10 is about
                    // 2.63 long; the 2.7 box overlaps its neighbours slightly and hides the
                    // joints.
                    using (b.Part(new Vector3(0f, radius, 0f))) b.AddBox(new Vector3(2.7f, 0.3f, 0.3f));
                    // Every third segment carries a spoke, which gives eight at 45 degree steps,
                    // in line with the eight cabins. Changing the cabin count means changing this
                    // test too.
                    if (i % 3 == 0) using (b.Part(new Vector3(0f, radius * 0.5f, 0f))) b.AddBox(new Vector3(0.16f, radius, 0.16f));
                }
            }
        });
        var cabins = new Transform[8];
        var colours = new[] { Palette.Mint, Palette.Rose, Palette.Apricot, Color.FromBytes(200, 170, 255) };
        for (int i = 0; i < cabins.Length; i++)
        {
            float a = i * MathF.PI * 2f / cabins.Length;
            // Four colours over eight cabins put the same colour on opposite sides: cabins 1 and 5
            // are both rose.
            var colour = colours[i % colours.Length];
            // The cabin's origin is its hanging point on the rim and its mesh lies below it, so a
            // turn about the origin swings the cabin from the rim rather than about its own
            // middle.
            cabins[i] = Model("Cabin " + i, wheelNode.transform, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), b =>
            {
                b.color = Palette.Ink;
                using (b.Part(new Vector3(0f, -0.5f, 0f))) b.AddBox(new Vector3(0.1f, 1f, 0.1f));
                b.color = colour;
                using (b.Part(new Vector3(0f, -1.5f, 0f))) b.AddRoundedBox(new Vector3(1.5f, 1.3f, 1.3f), 0.25f, 1);
            });
        }
        var wheel = wheelNode.AddComponent<NeighborhoodFerrisWheel>();
        wheel.cabins = cabins;
        wheel.degreesPerSecond = 6f;
        Sign(circus.transform, TownLayout.Circus + new Vector3(-9.5f, 0f, 8f), 270f, CircusSignKey, "CIRCUS");
    }

    // ---- the club's arcade corner and the park's birds ----

    private static void ArcadeCorner(Transform parent)
    {
        Model("Arcade corner", parent, TownLayout.ArcadeCorner, b =>
        {
            Color[] bodies = [Palette.Rose, Color.FromBytes(150, 206, 255), Palette.Mint];
            // Cabinets 1.1 wide stand 1.4 apart, leaving gaps of 0.3. They are modelled with the
            // front towards +z and then turned by 180 degrees, so the row faces -z.
            for (int i = 0; i < 3; i++)
                using (b.Part(new Vector3(-1.4f + i * 1.4f, 0f, 0f), new Vector3(0f, 180f, 0f)))
                {
                    b.color = bodies[i];
                    using (b.Part(new Vector3(0f, 0.95f, 0f))) b.AddRoundedBox(new Vector3(1.1f, 1.9f, 0.9f), 0.08f, 1);
                    b.color = Palette.Ink;
                    // The body is 0.9 deep, so its front lies at z 0.45; the screen at 0.46 stands
                    // just proud of it and is not swallowed by the cabinet.
                    using (b.Part(new Vector3(0f, 1.35f, 0.46f), new Vector3(-12f, 0f, 0f))) b.AddBox(new Vector3(0.8f, 0.6f, 0.04f));
                    b.color = Palette.Apricot;
                    using (b.Part(new Vector3(0f, 1.95f, 0.3f))) b.AddRoundedBox(new Vector3(1.1f, 0.26f, 0.4f), 0.06f, 1);
                    b.color = Palette.Cream;
                    using (b.Part(new Vector3(0f, 0.95f, 0.5f), new Vector3(-30f, 0f, 0f))) b.AddBox(new Vector3(0.9f, 0.25f, 0.2f));
                }
        });
    }

    // A few birds perched on the big tree and pecking at its foot.
    private static void Birds(Transform parent)
    {
        Model("Birds", parent, TownLayout.BirdsPosition, b =>
        {
            // The first two spots are up in the tree and the last two at its foot, as offsets from
            // BirdsPosition. If that tree is moved or resized, the upper pair has to follow by
            // hand.
            var spots = new[] { new Vector3(0.5f, 7.1f, 0.3f), new Vector3(-1.3f, 6.7f, -0.5f), new Vector3(1.6f, 0.1f, 1.2f), new Vector3(2.1f, 0.1f, 0.7f) };
            for (int i = 0; i < spots.Length; i++)
                using (b.Part(spots[i], new Vector3(0f, i * 70f, 0f)))
                {
                    b.color = i % 2 == 0 ? Color.FromBytes(120, 110, 140) : Color.FromBytes(150, 206, 255);
                    using (b.Part(new Vector3(0f, 0.14f, 0f), Quaternion.Identity, new Vector3(1f, 0.8f, 1.3f))) b.AddIcoSphere(0.13f, 0);
                    using (b.Part(new Vector3(0f, 0.27f, 0.12f))) b.AddIcoSphere(0.08f, 0);
                    b.color = Palette.Apricot;
                    // The 90 degree turn about x tips the cone's point from +y to +z, the way the
                    // bird faces.
                    using (b.Part(new Vector3(0f, 0.26f, 0.22f), new Vector3(90f, 0f, 0f))) b.AddCone(0.03f, 0.07f, 4, true, Shading.Flat);
                }
        });
    }

    // ---- the fountain ----

    private static void Fountain(Transform parent)
    {
        var fountain = new SceneObject("Fountain", parent);
        // The object stays inactive while the particle system and effects component are set up, so
        // the component is first active with its splashes already assigned.
        fountain.SetActive(false);
        fountain.transform.localPosition = TownLayout.FountainPosition;
        var spray = new SceneObject("Splashes", fountain.transform, typeof(ParticleSystem));
        spray.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        // The cone emits along its local z axis, and this turn points that axis upward.
        spray.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        var water = spray.GetComponent<ParticleSystem>()!;
        water.main.playOnAwake = false;
        water.main.startLifetime = new ParticleSystem.MinMaxCurve(0.6f, 0.9f);
        water.main.startSpeed = new ParticleSystem.MinMaxCurve(3f, 4.2f);
        water.main.startSize = new ParticleSystem.MinMaxCurve(0.2f, 0.36f);
        water.main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.9f, 0.98f, 1f, 0.95f), new Color(0.55f, 0.85f, 1f, 0.85f));
        water.main.gravityModifier = 1f;
        water.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 60 drops a second living at most 0.9 seconds, about 54 are alive at once, so the cap
        // of 120 does not thin the spray. Raise it along with the rate or lifetime.
        water.main.maxParticles = 120;
        water.emission.rateOverTime = 60f;
        water.shape.shapeType = ParticleSystemShapeType.Cone;
        water.shape.angle = 24f;
        water.shape.radius = 0.2f;
        water.colorOverLifetime.enabled = true;
        water.colorOverLifetime.color = new Gradient(Color.white, new Color(1, 1, 1, 0));
        var effects = fountain.AddComponent<NeighborhoodFountainEffects>();
        effects.splashes = water;
        fountain.SetActive(true);
    }

    // ---- signs ----

    private static void Signs(Transform parent)
    {
        // A sign's lettering is on its local +z side: yaw 180 turns that side to -z, and 270 turns
        // it to -x.
        Sign(parent, TownLayout.SchoolCourtyard + new Vector3(4f, 0f, -13f), 180f, SchoolSignKey, "SCHOOL");
        Sign(parent, new Vector3(TownLayout.BigPark.x0 + 1.5f, 0f, -8f), 270f, ParkSignKey, "PARK");
        Sign(parent, new Vector3(TownLayout.Court.x0 - 1.2f, 0f, 84f), 270f, CourtSignKey, "COURT");
    }

    /// <summary>A post with a swaying board whose name follows the language.</summary>
    public static ArcadeDistrictLabel Sign(Transform parent, Vector3 at, float yaw, string key, string preview)
    {
        // The preview text also names the object, whatever language is in use.
        var o = new SceneObject("Sign " + preview, parent);
        o.transform.localPosition = at;
        o.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        Model("Post", o.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Ink;
            foreach (float x in new[] { -1.1f, 1.1f })
                using (b.Part(new Vector3(x, 1.3f, 0f))) b.AddCylinder(0.07f, 2.6f, 8, true, Shading.Smooth);
            using (b.Part(new Vector3(0f, 2.62f, 0f))) b.AddBox(new Vector3(2.5f, 0.08f, 0.08f));
        }, TownMaterials.Slot.Ink);
        var board = new SceneObject("Board", o.transform);
        // The board's origin is at the crossbar and the panel hangs 0.45 below it. The swaying
        // component sits on this node, so the panel and name move together while the posts stay
        // still.
        board.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        board.AddComponent<ArcadeDistrictLife>().turnAmount = 4f;
        Model("Panel", board.transform, new Vector3(0f, -0.45f, 0f), b =>
        {
            b.color = Palette.Cream;
            b.AddRoundedBox(new Vector3(2.2f, 0.7f, 0.1f), 0.12f, 2);
        });
        var text = new SceneObject("Name", board.transform, typeof(TextMeshRenderer));
        // The panel's front face is at z 0.05, so 0.07 keeps the letters clear of it. The half
        // turn below makes them read correctly from that front side.
        text.transform.localPosition = new Vector3(0f, -0.45f, 0.07f);
        text.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var renderer = text.GetComponent<TextMeshRenderer>()!;
        renderer.characterSize = 0.04f;
        renderer.fontSize = 80;
        renderer.anchor = TextAnchor.MiddleCenter;
        renderer.alignment = TextAlignment.Center;
        renderer.color = Palette.Ink;
        var label = text.AddComponent<ArcadeDistrictLabel>();
        label.key = key;
        label.previewText = preview;
        // Narrower than the 2.2 wide panel, leaving a margin of 0.15 at either end.
        label.maxWidth = 1.9f;
        label.latinFont = Font.Default;
        return label;
    }

    // ---- residents ----

    private static readonly (Vector3 seat, float yaw, int seed)[] Sitters =
    [
        (TownLayout.FountainPosition + new Vector3(-8.6f, 0.42f, 2.6f), 107f, 301),
        (TownLayout.CanopyPosition + new Vector3(0f, 0.42f, 0f), 180f, 302),
    ];

    /// <summary>
    /// A route needs at least one stop, because the walker is placed at stops[0]. The seed picks
    /// the look and also ends up in the object's name.
    /// </summary>
    private static readonly (Vector3[] stops, int seed)[] Walkers =
    [
        ([new Vector3(-4.6f, 0f, -60f), new Vector3(-4.6f, 0f, -22f)], 303),
        ([new Vector3(74f, 0f, 10f), new Vector3(110f, 0f, 10f), new Vector3(110f, 0f, 48f)], 304),
    ];

    private static void Residents(Transform parent)
    {
        var residents = new SceneObject("Residents", parent);
        foreach (var (seat, yaw, seed) in Sitters)
        {
            var o = new SceneObject("Seated resident " + seed, residents.transform);
            // Switched off until the seat, yaw and body are in place, so the resident component is
            // first active with its final values.
            o.SetActive(false);
            var sitter = o.AddComponent<NeighborhoodSeatedResident>();
            sitter.seatPosition = seat;
            sitter.yaw = yaw;
            CharacterBuilder.Build("Body", CharacterLook.FromSeed(seed), o.transform);
            o.SetActive(true);
        }
        // A bench under each sitter that is not already one of the park's.
        Model("Canopy bench", residents.transform, TownLayout.CanopyPosition, b =>
        {
            // This bench belongs to the canopy sitter alone. Its backrest is on the +z side,
            // matching that sitter's yaw of 180, so the two must be turned together; a new sitter
            // away from an existing bench needs another model.
            b.color = TownGeometry.Wood;
            using (b.Part(new Vector3(0f, 0.42f, 0f))) b.AddRoundedBox(new Vector3(2.2f, 0.14f, 0.64f), 0.05f, 1);
            using (b.Part(new Vector3(0f, 0.85f, 0.28f), new Vector3(12f, 0f, 0f))) b.AddRoundedBox(new Vector3(2.2f, 0.5f, 0.1f), 0.04f, 1);
        });
        foreach (var (stops, seed) in Walkers)
        {
            var o = new SceneObject("Walking resident " + seed, residents.transform, typeof(NavMeshAgent));
            // The agent comes with the object, so the object is switched off before it is moved to
            // its first stop and given its route. It goes live again only with position, agent
            // settings, stops and body complete.
            o.SetActive(false);
            o.transform.localPosition = stops[0];
            var agent = o.GetComponent<NavMeshAgent>()!;
            agent.speed = 1.2f;
            agent.acceleration = 4f;
            agent.angularSpeed = 240f;
            agent.radius = 0.4f;
            agent.stoppingDistance = 0.2f;
            var walker = o.AddComponent<ArcadeDistrictPatrol>();
            walker.stops = stops;
            CharacterBuilder.Build("Body", CharacterLook.FromSeed(seed), o.transform);
            o.SetActive(true);
        }
    }

    // ---- day and night ----

    private static void DayAndNight(Transform parent, Map map)
    {
        var layout = TownLayout.Current;
        var day = new SceneObject("Day props", parent);
        Model("Parasols", day.transform, Vector3.Zero, b =>
        {
            foreach (var (x, z, colour) in new[] { (-4f, 18f, Palette.Rose), (4.5f, 17f, Palette.Mint), (80f, -2f, Palette.Apricot) })
            {
                b.color = Palette.Ink;
                using (b.Part(new Vector3(x, 1.1f, z))) b.AddCylinder(0.05f, 2.2f, 6, true, Shading.Smooth);
                b.color = colour;
                using (b.Part(new Vector3(x, 2.3f, z))) b.AddCone(1.3f, 0.5f, 8, true, Shading.Flat);
            }
        });
        var night = new SceneObject("Night props", parent);
        Model("Lamp glows", night.transform, Vector3.Zero, b =>
        {
            b.color = Palette.Apricot;
            foreach (var p in layout.props)
                if (p.kind == "lamp")
                    using (b.Part(p.position + Rotation.Rotate(Rotation.Euler(0f, p.yaw, 0f), new Vector3(0f, 3.85f, 0.65f)))) b.AddIcoSphere(0.34f, 0);
        }, TownMaterials.Slot.Gold);
        // The scene starts in its day state: the night group is hidden here, the day group is left
        // visible, and the map receives both to switch between them.
        night.SetActive(false);
        map.dayProps = [day];
        map.nightProps = [night];
    }

    // ---- travel poses ----

    private static void TravelPoses(SceneObject root, Map map)
    {
        var poses = new SceneObject("TravelPoses", root.transform);
        // The poses share one name, so only their position and order under the parent tell them
        // apart; keep that order when adding to them.
        foreach (var p in new[] { new Vector3(0f, 0f, -42.5f), TownLayout.ClubPosition + new Vector3(0f, 0f, -8f), TownLayout.FountainPosition + new Vector3(-6f, 0f, 0f) })
            new SceneObject("Travel pose", poses.transform).transform.localPosition = p;
        map.travelPosesParent = poses.transform;
    }

    // ---- the minimap's layout ----

    /// <summary>The map's layout for the minimap: its bounds, environment and six landmarks.</summary>
    public static void Layout(SceneObject root, Transform environment)
    {
        var layout = root.AddComponent<NeighborhoodMapLayout>();
        // The rectangle's second axis is the town's z, so it covers x from -150 to 150 and z from
        // -143.5 to 156.5. The champions' mark at z 134 is thus 22.5 inside the edge.
        layout.bounds = MapBounds;
        layout.environment = environment;
        var marks = new SceneObject("Landmarks", root.transform);
        // Landmarks are real objects under one parent, so the layout holds transforms rather than
        // bare coordinates, each with a zero vector beside it.
        NeighborhoodMapLayout.Landmark Mark(string name, Vector3 at)
        {
            var o = new SceneObject(name, marks.transform);
            o.transform.localPosition = at;
            return new NeighborhoodMapLayout.Landmark(o.transform, Vector3.Zero);
        }
        layout.school = Mark("School", TownLayout.SchoolCourtyard + new Vector3(16f, 0f, 12f));
        layout.basketball = Mark("Basketball", TownLayout.Court.Centre);
        layout.club = Mark("Club", TownLayout.ClubPosition);
        layout.park = Mark("Park", TownLayout.FountainPosition + new Vector3(0f, 0f, 14f));
        layout.football = Mark("Football", TownLayout.Pitch.Centre);
        // The champions' corner along the north street, clear of the court's label and inside the picture.
        layout.champions = Mark("Champions", new Vector3(60f, 0f, 134f));
    }
}
