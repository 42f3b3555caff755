/*
 * Builds a small static town in code and returns its root, which carries the Map component. Build
 * makes the lawn and each block as a coloured mesh, and Solid hangs it under a parent with a
 * filter and a renderer. Colour goes in through the mesh builder, so one material serves every
 * mesh. Nothing is cached: each call makes new meshes and a new material.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Foundation;

/// <summary>
/// A plain stand-in town for "Maps/Map0" until the real neighbourhood is built: a lawn, a few rounded toy blocks
/// in the palette's colours and a soft sun.
/// </summary>
internal static class PlaceholderMap
{
    private static readonly Color Lawn = Color.FromBytes(170, 222, 140);

    public static SceneObject Build()
    {
        var root = new SceneObject("Map0", typeof(Map));
        var material = new Material(BuiltinShaders.Default) { name = "Map0" };

        var ground = new MeshBuilder { color = Lawn };
        ground.AddPlane(new Vector2(60f, 60f), 6, 6);
        var lawn = Solid(root, "Ground", ground.ToMesh("Ground"), material);
        lawn.tag = "Ground";

        var blocks = new SceneObject("Blocks", root.transform);
        (Vector3 pos, Vector3 size, Color color)[] layout =
        [
            (new Vector3(-3.5f, 0f, 4f), new Vector3(2.5f, 2f, 2.5f), Palette.Mint),
            (new Vector3(3.5f, 0f, 9f), new Vector3(3f, 3.5f, 3f), Palette.Rose),
            (new Vector3(-4f, 0f, 15f), new Vector3(3.5f, 5f, 3f), Palette.Apricot),
            (new Vector3(2.5f, 0f, 22f), new Vector3(4f, 6.5f, 4f), Palette.Cream),
            (new Vector3(-1f, 0f, 32f), new Vector3(9f, 4f, 3f), Palette.Mint),
        ];
        for (int i = 0; i < layout.Length; i++)
        {
            var (pos, size, color) = layout[i];
            var b = new MeshBuilder { color = color };
            // The box is lifted by half its height so that its base rests at y 0. The cap is 0.3
            // thick and centred 0.15 above the top, so it sits flush: on the first block, 2 high,
            // it spans 2 to 2.3 and overhangs by 0.15 on each side.
            using (b.Part(new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity, Vector3.One))
                b.AddRoundedBox(size, 0.35f, 3);
            using (b.Part(new Vector3(0f, size.Y + 0.15f, 0f), Quaternion.Identity, Vector3.One, Palette.Cream))
                b.AddRoundedBox(new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), 0.12f, 2);
            // The mesh is shaped around its own origin and its place goes on the transform, so
            // moving a block means editing only its layout row.
            var block = Solid(blocks, "Block" + i, b.ToMesh("Block" + i), material);
            block.transform.localPosition = pos;
        }

        var sun = new SceneObject("Sun", root.transform, typeof(Light));
        sun.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.GetComponent<Light>()!;
        light.type = LightType.Directional;
        light.color = Color.FromBytes(255, 246, 230);
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.55f;
        return root;
    }

    private static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.transform, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }
}
