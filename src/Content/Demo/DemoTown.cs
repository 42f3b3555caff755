/*
 * Builds a fixed toy town from a few shared unit meshes and flat-coloured materials, and
 * separately a map inset. Build overwrites the global render and shadow settings, sets up sun and
 * camera, then places the parts through Add, which hangs them under the static town field unless
 * given a parent. Build points that field at the new root, changes it on the way and clears it at
 * the end, so two builds must not overlap. AddInterface reads nothing from Build. The returned
 * camera is already aimed, which DemoEffects.Build needs because it copies the rotation.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Color = Handheld.Engine.Color;
using Mesh = Handheld.Engine.Rendering.Mesh;
using Material = Handheld.Engine.Rendering.Material;
using Shader = Handheld.Engine.Rendering.Shader;
using Camera = Handheld.Engine.Rendering.Camera;
using Transform = Handheld.Engine.Transform;

namespace Handheld.Content.Demo;

/// <summary>
/// A small toy town drawn through the engine: ground, roads, houses, trees, a plaza with friends, a sun with
/// soft shadows and the gradient sky, plus a top-down map inset drawn by a second camera into a render texture.
/// The window's placeholder scene and the render benchmarks share it.
/// </summary>
public static class DemoTown
{
    /// <summary>A top-down map inset: a second camera drawing into a render texture shown by a raw image.</summary>
    public static RenderTexture AddInterface()
    {
        var canvasObj = new SceneObject("Canvas", typeof(Handheld.Engine.UI.RectTransform), typeof(Handheld.Engine.UI.Canvas));
        var map = new RenderTexture(256, 256) { name = "Map" };
        var mapCam = new SceneObject("Map camera", typeof(Camera)).GetComponent<Camera>()!;
        mapCam.orthographic = true;
        // Half the view's height, so the square map covers 80 by 80 units: x from -40 to 40 and,
        // centred on z 30, z from -10 to 70.
        mapCam.orthographicSize = 40f;
        mapCam.clearFlags = CameraClearFlags.SolidColor;
        mapCam.backgroundColor = Color.FromBytes(157, 233, 218);
        mapCam.targetTexture = map;
        // A low depth draws this camera ahead of those with a higher one, so the map is filled
        // before the interface shows it.
        mapCam.depth = -10;
        mapCam.transform.position = new Vector3(0, 80, 30);
        mapCam.transform.rotation = Rotation.Euler(90, 0, 0);
        var image = new SceneObject("Map image", canvasObj.transform, typeof(Handheld.Engine.UI.RectTransform), typeof(Handheld.Engine.UI.RawImage));
        var irt = (Handheld.Engine.UI.RectTransform)image.transform;
        // Anchor and pivot both sit in the bottom right corner, so the offset of (-20, 20) below
        // is a margin from that corner at any screen size.
        irt.anchorMin = irt.anchorMax = new Vector2(1, 0);
        irt.pivot = new Vector2(1, 0);
        irt.sizeDelta = new Vector2(160, 160);
        irt.anchoredPosition = new Vector2(-20, 20);
        image.GetComponent<Handheld.Engine.UI.RawImage>()!.texture = map;
        return map;
    }

    private static Material Lit(string name, Color c) => new(Shader.Find("Toon/Lit")) { name = name, color = c };

    private static Color Hex(string h) => Color.TryParseHtml(h, out var c) ? c : Color.white;

    /// <summary>
    /// Default parent for Add, valid only while Build runs. When it is null, parts added without a
    /// parent land at the scene root.
    /// </summary>
    private static Transform? town;

    /// <summary>
    /// Position, scale and angles are local to the parent. A null scale or angle leaves the new
    /// object's default, and the mesh and material are shared between parts, so changing one of
    /// them later changes the others that use it.
    /// </summary>
    private static SceneObject Add(string name, Mesh mesh, Material mat, Vector3 pos, Vector3? scale = null, Vector3? euler = null, Transform? parent = null)
    {
        var so = new SceneObject(name, parent ?? town, typeof(MeshFilter), typeof(MeshRenderer));
        so.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        so.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        so.transform.localPosition = pos;
        if (scale is { } s) so.transform.localScale = s;
        if (euler is { } e) so.transform.localEulerAngles = e;
        return so;
    }

    public static Camera Build()
    {
        town = new SceneObject("Town").transform;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = Hex("#C4D3F5");
        RenderSettings.ambientEquatorColor = Hex("#D9CFE6");
        RenderSettings.ambientGroundColor = Hex("#B8A9B0");
        RenderSettings.ambientIntensity = 0.8f;
        RenderSettings.skyTopColor = Hex("#86BDF7");
        RenderSettings.skyHorizonColor = Hex("#FFE6F0");
        RenderSettings.skyHorizonSharpness = 3f;
        RenderSettings.skyBottomColor = Hex("#FFE8F1");
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Fog takes the horizon's colour, so it must be set after it. Distant ground then melts
        // into the sky: the far edge, about 145 units from the camera, is roughly 95% fog.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 150f;
        QualitySettings.shadowDistance = 70f;

        var sunObj = new SceneObject("Sun", typeof(Light));
        var sun = sunObj.GetComponent<Light>()!;
        sun.type = LightType.Directional;
        sun.color = Hex("#FFF6E6");
        sun.intensity = 1.05f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.85f;
        sun.shadowFocus = new Vector3(0, 0, 14);
        sunObj.transform.rotation = Rotation.Euler(48f, 35f, 0f);
        RenderSettings.sun = sun;

        var camObj = new SceneObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        var cam = camObj.GetComponent<Camera>()!;
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 300f;
        camObj.transform.position = new Vector3(0, 13, -15);
        // LookAt works from the current position, so the camera has to be placed first.
        camObj.transform.LookAt(new Vector3(0, 2.8f, 12));

        var lawn = Lit("Lawn", Hex("#B5E39A"));
        var paving = Lit("Paving", Hex("#F4E4CF"));
        var road = Lit("Road", Hex("#D4CEE3"));
        // These shapes are one unit across, so the scale passed to Add is the part's size in world
        // units.
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere(0.5f, 16, 10);
        var cylinder = Primitives.Cylinder(0.5f, 1f, 16);
        var box = Primitives.RoundedCube(Vector3.One, 0.12f, 3);
        var softBox = Primitives.RoundedCube(Vector3.One, 0.16f, 3);

        // Flat ground receives shadows but has nothing below it to shade: casting would only fill the map.
        Add("Ground", Primitives.Plane(260f, 26), lawn, Vector3.Zero).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        // Flat layers are stacked at slightly different heights so that overlapping tops do not
        // flicker: road 0.05, cross road 0.06, lane dashes 0.09, sidewalks 0.12.
        Add("Road", box, road, new Vector3(0, 0.0f, 50), new Vector3(6, 0.1f, 150));
        Add("Cross road", box, road, new Vector3(0, 0.01f, 22), new Vector3(120, 0.1f, 5));
        Add("Sidewalk L", box, paving, new Vector3(-4.2f, 0.04f, 50), new Vector3(2.4f, 0.16f, 150));
        Add("Sidewalk R", box, paving, new Vector3(4.2f, 0.04f, 50), new Vector3(2.4f, 0.16f, 150));
        Add("Plaza", cylinder, paving, new Vector3(0, 0.06f, 3), new Vector3(13, 0.12f, 13));
        var marking = Lit("Marking", Hex("#FFFBF4"));
        // The first dash, at z 11, starts just past the plaza, whose edge is at z 9.5.
        for (float z = 11f; z < 120f; z += 4f) Add("Dash", box, marking, new Vector3(0, 0.06f, z), new Vector3(0.35f, 0.06f, 1.8f));

        string[] walls = ["#FFB9A3", "#FFD645", "#9DE9DA", "#FFF2E0", "#C9B8FF", "#FFC7DD", "#BFE6FF"];
        string[] roofs = ["#FF7C88", "#63B8FF", "#AD77FF", "#26D3C1", "#FFBA34", "#F379D0", "#FF9966"];
        var wallMats = walls.Select((h, i) => Lit("Wall" + i, Hex(h))).ToArray();
        var roofMats = roofs.Select((h, i) => Lit("Roof" + i, Hex(h))).ToArray();
        var trim = Lit("Trim", Hex("#FFFBF4"));
        var glass = Lit("Window", Hex("#7D8CE0"));
        // The fixed seed gives the same town on each run of the same runtime. Houses and trees
        // draw from this one sequence, so adding, removing or reordering a draw shifts everything
        // placed after it.
        var rng = new System.Random(11);
        int n = 0;
        foreach (float z in new[] { 12f, 19f, 30f, 38f, 47f, 56f, 66f })
            foreach (float side in new[] { -1f, 1f })
            {
                var house = new SceneObject("House" + n, town);
                house.transform.position = new Vector3(side * (8.5f + (float)rng.NextDouble()), 0, z + (float)rng.NextDouble() * 2f);
                // A house's front is its local -z side, and a quarter turn by side makes both rows
                // face the road. The random part is a whole number from -6 to 5 degrees.
                house.transform.eulerAngles = new Vector3(0, side * 90f + rng.Next(-6, 6), 0);
                float w = 4.6f + (float)rng.NextDouble() * 1.6f, h = 3.2f + (float)rng.NextDouble() * 2.4f, d = 4.2f + (float)rng.NextDouble() * 1.2f;
                var t = house.transform;
                Add("Body", box, wallMats[n % wallMats.Length], new Vector3(0, h / 2, 0), new Vector3(w, h, d), parent: t);
                // The roof is a square prism turned 45 degrees and centred on the top of the
                // walls, so its lower half hides inside the body. Its diagonal is 0.72 × 1.414,
                // about 1.02 times the width, just enough to reach past the walls: for w = 5 the
                // side is 3.6 and the ridge rises about 2.5.
                float roofSide = w * 0.72f;
                // Stepping by 3 through 7 colours visits them all in a different order from the
                // walls: house 1 gets wall 1 and roof 3. The pairs repeat after 7 houses.
                Add("Roof", softBox, roofMats[(n * 3) % roofMats.Length], new Vector3(0, h, 0), new Vector3(roofSide, roofSide, d + 0.5f), new Vector3(0, 0, 45), t);
                // Door and windows are centred 0.04 in front of the wall, so they stick out while
                // their backs stay buried in it.
                Add("Door", box, trim, new Vector3(0, 0.95f, -d / 2 - 0.04f), new Vector3(1.1f, 1.9f, 0.2f), parent: t);
                Add("Window L", box, glass, new Vector3(-w * 0.3f, h * 0.6f, -d / 2 - 0.04f), new Vector3(0.85f, 0.85f, 0.16f), parent: t);
                Add("Window R", box, glass, new Vector3(w * 0.3f, h * 0.6f, -d / 2 - 0.04f), new Vector3(0.85f, 0.85f, 0.16f), parent: t);
                // The chimney's centre lies just above the roof slope at that x, so its foot sinks
                // into the roof and leaves no gap.
                Add("Chimney", box, trim, new Vector3(w * 0.22f, h + roofSide * 0.45f, d * 0.15f), new Vector3(0.6f, 1.2f, 0.6f), parent: t);
                n++;
            }

        var trunk = Lit("Trunk", Hex("#D39A78"));
        var leaves = new[] { Lit("Leaf", Hex("#86D16F")), Lit("Leaf2", Hex("#A3DE7C")), Lit("Leaf3", Hex("#6CC79A")) };
        int treeCount = 0;
        void Tree(float x, float z, float s)
        {
            // The counter goes up here, before the colours are picked, so Tree0 has leaves[1] and
            // leaves[2]. The two crown parts are one step apart and so differ in colour.
            var tree = new SceneObject("Tree" + treeCount++, town);
            tree.transform.position = new Vector3(x, 0, z);
            tree.transform.localScale = new Vector3(s);
            Add("Trunk", cylinder, trunk, new Vector3(0, 0.8f, 0), new Vector3(0.42f, 1.6f, 0.42f), parent: tree.transform);
            Add("Crown", sphere, leaves[treeCount % 3], new Vector3(0, 2.3f, 0), new Vector3(2.2f, 2.0f, 2.2f), parent: tree.transform);
            Add("Crown top", sphere, leaves[(treeCount + 1) % 3], new Vector3(0.25f, 3.1f, 0.1f), new Vector3(1.3f), parent: tree.transform);
        }
        for (float z = 9f; z < 90f; z += 7.5f)
        {
            // The left row is shifted by 2.5 so that the trees do not stand in mirrored pairs.
            Tree(-4.6f, z + 2.5f, 0.7f + (float)rng.NextDouble() * 0.2f);
            Tree(4.6f, z, 0.7f + (float)rng.NextDouble() * 0.2f);
        }
        for (int i = 0; i < 40; i++)
        {
            // Even trees go left and odd ones right, 14 to 44 units out, beyond the house rows,
            // with z from -5 to 85.
            float x = (float)(rng.NextDouble() * 30 + 14) * (i % 2 == 0 ? -1 : 1), z = (float)(rng.NextDouble() * 90 - 5);
            Tree(x, z, 0.9f + (float)rng.NextDouble() * 0.6f);
        }

        // Flower beds around the plaza.
        var flowers = new[] { Lit("Rose", Hex("#FFB9A3")), Lit("Apricot", Hex("#FFD645")), Lit("Lilac", Hex("#C9B8FF")) };
        for (int i = 0; i < 36; i++)
        {
            float a = i / 36f * MathF.Tau;
            // Leaves a gap on the left and right of the ring. Steps are 10 degrees, so i = 7 to 11
            // and 25 to 29 are skipped and 26 flowers remain, at a radius of 7.2 just outside the
            // plaza's 6.5.
            if (MathF.Abs(MathF.Sin(a)) > 0.9f) continue;
            Add("Flower" + i, sphere, flowers[i % 3], new Vector3(MathF.Sin(a) * 7.2f, 0.3f, 3 + MathF.Cos(a) * 7.2f), new Vector3(0.55f));
        }

        // A fountain and a few round friends on the plaza.
        var stone = Lit("Stone", Hex("#FBE9D5"));
        var water = Lit("Water", Hex("#8FD8F2"));
        Add("Fountain", cylinder, stone, new Vector3(0, 0.45f, 3), new Vector3(4.2f, 0.7f, 4.2f));
        // The water is narrower than the basin and its top, at 0.87, stands just above the stone's
        // 0.8, so a rim shows around it.
        Add("Water", cylinder, water, new Vector3(0, 0.82f, 3), new Vector3(3.5f, 0.1f, 3.5f));
        Add("Spout", cylinder, stone, new Vector3(0, 1.5f, 3), new Vector3(0.6f, 1.6f, 0.6f));
        Add("Spout top", sphere, water, new Vector3(0, 2.45f, 3), new Vector3(0.9f));
        var statics = town;
        town = null; // the friends move: keep them out of the static batch
        var ink = Lit("Ink", Hex("#363069"));
        var skin = Lit("Skin", Hex("#FFE3C8"));
        string[] bodies = ["#FF9BB0", "#63B8FF", "#FFD645", "#9DE9DA"];
        for (int i = 0; i < 4; i++)
        {
            var friend = new SceneObject("Friend" + i);
            float a = i * 1.7f - 2.4f;
            friend.transform.position = new Vector3(MathF.Sin(a) * 5f, 0, 3 + MathF.Cos(a) * 5f);
            // The target is put at the friend's own height, so the friends turn toward the camera
            // without leaning back. Their eyes are on the local +z side, which LookAt points at
            // the target.
            friend.transform.LookAt(camObj.transform.position with { Y = 0 });
            var ft = friend.transform;
            Add("Body", sphere, Lit("Body" + i, Hex(bodies[i])), new Vector3(0, 0.65f, 0), new Vector3(1.05f, 1.2f, 1.05f), parent: ft);
            Add("Head", sphere, skin, new Vector3(0, 1.75f, 0), new Vector3(1.25f), parent: ft);
            Add("Eye L", sphere, ink, new Vector3(-0.22f, 1.85f, 0.56f), new Vector3(0.16f, 0.22f, 0.1f), parent: ft);
            Add("Eye R", sphere, ink, new Vector3(0.22f, 1.85f, 0.56f), new Vector3(0.16f, 0.22f, 0.1f), parent: ft);
        }

        // Puts the root back so that the benches and lamps belong to the town again.
        town = statics;
        // Benches and lamps along the plaza.
        var wood = Lit("Wood", Hex("#E0A77E"));
        var metal = Lit("Lamp", Hex("#5F6FD6"));
        var bulb = Lit("Bulb", Hex("#FFF4C2"));
        bulb.SetColor("_EmissionColor", Hex("#5A4A20"));
        foreach (float side in new[] { -1f, 1f })
        {
            Add("Bench", box, wood, new Vector3(side * 6.2f, 0.5f, -1.5f), new Vector3(0.7f, 0.25f, 2.2f));
            // The garland in DemoEffects is strung between these posts with its own copy of the
            // coordinates, so moving a lamp means changing both.
            Add("Lamp post", cylinder, metal, new Vector3(side * 3.4f, 1.7f, 8.5f), new Vector3(0.18f, 3.4f, 0.18f));
            Add("Lamp", sphere, bulb, new Vector3(side * 3.4f, 3.5f, 8.5f), new Vector3(0.6f));
        }
        // Drops the static reference, so a later Add does not attach to this town and the field
        // does not keep it alive.
        town = null;
        return cam;
    }
}
