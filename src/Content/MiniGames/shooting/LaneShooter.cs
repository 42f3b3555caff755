/*
 * Builds the lane shooter's scene in code. Build makes the root, camera, track, sky and cannon,
 * then fills a StormController on the cannon with lane stops, spawn points and the templates made
 * by Projectile and Enemy. Visible pieces go through Solid, which puts a mesh and a material on a
 * new object; Track, Sky and Cannon only supply meshes. LaneX is the shared source of lane
 * positions, so stripes, cannon stops and spawn points stay in line. Play itself is left to the
 * attached components.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the lane shooter: a toy cannon at the near end of five glowing lanes running into a dusk sky, seen
/// from behind and above; chunky cube critters roll down the lanes at it and its shots fly down the lane it stands
/// in. Everything is low-poly vertex-coloured meshes with box colliders.
/// </summary>
public static class LaneShooter
{
    public const string Key = "LaneShooter";

    public const int Lanes = 5;
    public const float LaneWidth = 0.7f;
    /// <summary>
    /// Has to stay inside the scenery: the track reaches z = 16 + 40 / 2 = 36 and the sky stands at
    /// 34, so critters starting at 30 are on the track and in front of the sky.
    /// </summary>
    public const float SpawnZ = 30f;
    public const float EnemySpawnDelay = 1.6f;
    /// <summary>
    /// A critter is 0.42 tall and centred at 0.21, so it fills heights 0 to 0.42 and a shot at 0.32
    /// passes through it.
    /// </summary>
    public const float MuzzleY = 0.32f;

    /// <summary>
    /// Centres the lanes on x = 0: lane 0 is at (0 - 2) * 0.7 = -1.4, lane 2 at 0 and lane 4 at
    /// 1.4. Dividing by 2f keeps the half step an even lane count would need. The index is not
    /// checked against Lanes.
    /// </summary>
    public static float LaneX(int i) => (i - (Lanes - 1) / 2f) * LaneWidth;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFB38A"));
        // Perspective makes the lanes narrow towards the horizon; the field of view set next has
        // no effect on an orthographic camera.
        cam.orthographic = false;
        cam.fieldOfView = 48f;
        // The sky is 34 + 2.6 = 36.6 along z from the camera, so a much nearer far plane would cut
        // it off.
        cam.farClipPlane = 60f;
        cam.transform.localPosition = new Vector3(0f, 1.5f, -2.6f);
        cam.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(16f, 0f, 0f);
        // One material instance serves the track, cannon, shot, explosion and critter, so a change
        // to it shows on all of them. The sky has its own.
        var lit = new Material(Shader.Find("Toon/Lit")) { name = "Lane shooter" };

        Solid(root.transform, "Track", Track(), lit, Vector3.Zero);
        Solid(root.transform, "Sky", Sky(), new Material(Shader.Find("Toon/Lit")) { name = "Lane sky" }, new Vector3(0f, 6f, 34f));

        // The cannon's origin is its muzzle's height, so its shots fly through the critters, not along the floor.
        var gun = Solid(root.transform, "Cannon", Cannon(), lit, new Vector3(LaneX(Lanes / 2), MuzzleY, 0f));
        var storm = gun.AddComponent<StormController>();
        // Lane i goes in at index i, and the spawn points below are added in the same order, so an
        // index means the same lane in both lists.
        for (int i = 0; i < Lanes; i++) storm.positionList.Add(new Vector3(LaneX(i), MuzzleY, 0f));
        // Has to name the stop where the cannon was just placed, here 2, or index and position
        // would disagree at the start.
        storm._index = Lanes / 2;
        storm.enemySpawnDelay = EnemySpawnDelay;
        storm.stormProjectile = Projectile(lit);
        storm.enemyObject = Enemy(lit);
        for (int i = 0; i < Lanes; i++)
        {
            var point = new SceneObject("Spawn " + i, root.transform);
            // Half the critter's height, which puts its underside at y = 0.
            point.transform.localPosition = new Vector3(LaneX(i), 0.21f, SpawnZ);
            storm.enemySpawnPoints.Add(point);
        }

        var popAnchor = new SceneObject("PopAnchor", gun.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.5f, 0.4f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, storm);
        return root;
    }

    /// <summary>
    /// A null parent is passed on for templates, which belong to no scene root. The lookups can't
    /// come back empty because the constructor adds both components.
    /// </summary>
    private static SceneObject Solid(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = at;
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }

    /// <summary>A shot: a glowing ball with a trigger box.</summary>
    public static SceneObject Projectile(Material lit)
    {
        var o = Solid(null!, "Shot", Primitives.Sphere(0.12f, 10, 8, ArcadeArt.Hex("#FFE066")), lit, Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Long along the lane: the shot starts fast and must not step over a critter between two physics steps.
        box.size = new Vector3(0.3f, 0.3f, 1.2f);
        var shot = o.AddComponent<StormProjectile>();
        var fx = Solid(null!, "Boom", Primitives.Sphere(0.25f, 10, 8, ArcadeArt.Hex("#FFB347")), lit, Vector3.Zero);
        fx.AddComponent<ArcadePulse>();
        shot.enemyExplosion = fx;
        return o;
    }

    /// <summary>An enemy: a chunky critter cube with eyes.</summary>
    public static SceneObject Enemy(Material lit)
    {
        var b = new MeshBuilder();
        using (b.Part(Vector3.Zero, ArcadeArt.Hex("#FF6F91"))) b.AddRoundedBox(new Vector3(0.46f, 0.42f, 0.46f), 0.1f, 2);
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            // The cube's front face is at z = -0.23, the side towards the camera. The pupils end
            // at -0.26 and the whites at -0.245, so the pupils stay visible.
            using (b.Part(new Vector3(x, 0.06f, -0.23f), Color.white)) b.AddBox(new Vector3(0.1f, 0.12f, 0.03f));
            using (b.Part(new Vector3(x, 0.05f, -0.25f), Palette.Ink)) b.AddBox(new Vector3(0.05f, 0.06f, 0.02f));
        }
        using (b.Part(new Vector3(0f, 0.26f, 0f), ArcadeArt.Hex("#FFD645"))) b.AddBox(new Vector3(0.08f, 0.1f, 0.08f));
        var o = Solid(null!, "Critter", b.ToMesh("Critter"), lit, Vector3.Zero);
        // Deeper than the drawn cube, 0.6 against 0.46. Together with the shot's 1.2 the boxes
        // overlap along 1.8 units of relative travel.
        o.AddComponent<BoxCollider>().size = new Vector3(0.46f, 0.42f, 0.6f);
        o.AddComponent<EnemyStorm>();
        return o;
    }

    /// <summary>
    /// Bed, stripes and divider lines have their tops at -0.01, 0.005 and 0.02, so no two share a
    /// surface and flicker. The towers' centres rise by half of what their heights grow (0.3, 0.45,
    /// 0.6 for 0.7, 1.0, 1.3), which keeps each base at -0.05.
    /// </summary>
    private static Mesh Track()
    {
        var b = new MeshBuilder();
        float width = Lanes * LaneWidth;
        using (b.Part(new Vector3(0f, -0.06f, 16f), ArcadeArt.Hex("#5C5A86"))) b.AddBox(new Vector3(width + 0.4f, 0.1f, 40f));
        for (int i = 0; i < Lanes; i++)
            using (b.Part(new Vector3(LaneX(i), -0.005f, 16f), i % 2 == 0 ? ArcadeArt.Hex("#7B6FD0") : ArcadeArt.Hex("#8A7FE0")))
                b.AddBox(new Vector3(LaneWidth - 0.06f, 0.02f, 40f));
        // Runs to Lanes inclusive because five lanes have six edges, from x = -1.75 to 1.75.
        for (int i = 0; i <= Lanes; i++)
            using (b.Part(new Vector3(LaneX(0) - LaneWidth / 2f + i * LaneWidth, 0.01f, 16f), ArcadeArt.Hex("#9DE9DA")))
                b.AddBox(new Vector3(0.03f, 0.02f, 40f));
        // Little towers along both sides.
        for (int k = 0; k < 8; k++)
            foreach (var side in new[] { -1f, 1f })
                using (b.Part(new Vector3(side * (width / 2f + 0.6f), 0.3f + (k % 3) * 0.15f, k * 4.5f), k % 2 == 0 ? ArcadeArt.Hex("#FF8FA8") : ArcadeArt.Hex("#FFD645")))
                    b.AddRoundedBox(new Vector3(0.5f, 0.7f + (k % 3) * 0.3f, 0.5f), 0.08f, 2);
        return b.ToMesh("Lanes");
    }

    private static Mesh Sky()
    {
        var b = new MeshBuilder();
        using (b.Part(Vector3.Zero, ArcadeArt.Hex("#FFB38A"))) b.AddBox(new Vector3(60f, 14f, 0.2f));
        // The sun is moved towards the camera so that it stands proud of the wall instead of being
        // buried in it.
        using (b.Part(new Vector3(4f, 2f, -0.2f), ArcadeArt.Hex("#FFE9A8"))) b.AddRoundedBox(new Vector3(3f, 3f, 0.1f), 1.4f, 4);
        return b.ToMesh("Dusk");
    }

    private static Mesh Cannon()
    {
        var b = new MeshBuilder();
        // Heights are written as measured from the floor and MuzzleY is taken off, since the
        // mesh's origin is at muzzle height. The base thus spans 0 to 0.24 above the floor.
        using (b.Part(new Vector3(0f, 0.12f - MuzzleY, 0f), ArcadeArt.Hex("#4E6CEF"))) b.AddRoundedBox(new Vector3(0.5f, 0.24f, 0.5f), 0.08f, 2);
        using (b.Part(new Vector3(0f, 0.34f - MuzzleY, 0.05f), ArcadeArt.Hex("#5FD3BE"))) b.AddRoundedBox(new Vector3(0.36f, 0.24f, 0.4f), 0.08f, 2);
        using (b.Part(new Vector3(0f, 0.36f - MuzzleY, 0.36f), ArcadeArt.Hex("#FFD645"))) b.AddRoundedBox(new Vector3(0.16f, 0.16f, 0.4f), 0.05f, 2);
        return b.ToMesh("Cannon");
    }
}
