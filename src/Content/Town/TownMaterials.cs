using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The town's materials, one sub-mesh slot each in every merged cell, named as the minimap's palette reads them.
/// Palette materials keep a white "_Color" and take their tints from the vertex colours (walls, roofs and leaves
/// vary); the others carry their one colour in "_Color" so the map can tint them. Shared by every copy of the map.
/// </summary>
public static class TownMaterials
{
    public enum Slot
    {
        Lawn, Paving, PavingLight, Asphalt, Stone, StoneAlt, Coral, White, Cream, Gold, Glass, Leaf, LeafShade, Wood, Bark, Water, Court, Turf, Ink,
    }

    private static readonly (string name, Color? own)[] Entries =
    [
        ("NeighborhoodLawn", null), ("Paving", null), ("PavingLight", null), ("Asphalt", TownGeometry.Asphalt),
        ("NeighborhoodStone", null), ("NeighborhoodStoneAlt", null), ("Coral", null), ("NeighborhoodWhite", null),
        ("Cream", null), ("Gold", null), ("Glass", TownGeometry.Glass), ("Leaf", null), ("LeafShade", null),
        ("Wood", TownGeometry.Wood), ("Bark", TownGeometry.Trunk), ("Water", TownGeometry.Water), ("NeighborhoodCourt", null),
        ("NeighborhoodTurf", null), ("Ink", Palette.Ink),
    ];

    private static Material[]? all;

    /// <summary>Every material in slot order: a merged cell's renderer draws sub-mesh i with material i.</summary>
    public static Material[] All
    {
        get
        {
            if (all is { } a && a[0].IsAlive) return a;
            TownShaders.Register();
            var shader = Shader.Find(TownShaders.Surface);
            a = new Material[Entries.Length];
            for (int i = 0; i < a.Length; i++)
            {
                var m = new Material(shader) { name = Entries[i].name };
                m.SetColor("_Color", Entries[i].own ?? Color.white);
                a[i] = m;
            }
            a[(int)Slot.Glass].SetFloat("_GlazingStyle", 1f);
            return all = a;
        }
    }

    public static Material Get(Slot slot) => All[(int)slot];

    /// <summary>Switches the builder to a slot: its own colour, or <paramref name="tint"/> for a palette material.</summary>
    public static void Paint(this MeshBuilder b, Slot slot, Color tint)
    {
        b.subMesh = (int)slot;
        b.color = Entries[(int)slot].own is null ? tint : Color.white;
    }
}
