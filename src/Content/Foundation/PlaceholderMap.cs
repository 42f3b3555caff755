using Orvane;

namespace Handheld.Content.Foundation;

/// <summary>A plain stand-in town for "Maps/Map0": a ground, a few blocks and a sun, until the real neighbourhood is built.</summary>
internal static class PlaceholderMap
{
    public static SceneObject Build()
    {
        var root = new SceneObject("Map0", typeof(Map));
        var ground = new SceneObject("Ground", root.transform);
        ground.tag = "Ground";
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        ground.transform.localPosition = new Vector3(0f, -0.5f, 0f);

        var blocks = new SceneObject("Blocks", root.transform);
        (Vector3 pos, Vector3 size)[] layout =
        [
            (new Vector3(-6f, 1.5f, 8f), new Vector3(4f, 3f, 4f)),
            (new Vector3(7f, 2f, 6f), new Vector3(5f, 4f, 3f)),
            (new Vector3(-8f, 1f, -5f), new Vector3(3f, 2f, 6f)),
            (new Vector3(5f, 2.5f, -9f), new Vector3(4f, 5f, 4f)),
        ];
        for (int i = 0; i < layout.Length; i++)
        {
            var b = new SceneObject("Block" + i, blocks.transform);
            b.transform.localPosition = layout[i].pos;
            b.transform.localScale = layout[i].size;
        }

        var sun = new SceneObject("Sun", root.transform);
        sun.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
        return root;
    }
}
