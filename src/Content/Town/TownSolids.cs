using Handheld.Engine.Navigation;

namespace Handheld.Content.Town;

/// <summary>
/// What stands in the town's way, as boxes in the map's local space (centre, size): buildings, the trunks of
/// the trees inside the hedge, lamps, benches, fountains, ponds, flower beds and the hedge itself. The same
/// boxes give the physics colliders and the obstacles of the baked nav mesh, so the two always agree.
/// </summary>
public static class TownSolids
{
    /// <summary>The walkable ground: the town inside the hedge.</summary>
    public static readonly Vector3 GroundCentre = new(0f, -0.5f, (TownLayout.ZLimits.X + TownLayout.ZLimits.Y) * 0.5f);

    public static readonly Vector3 GroundSize = new(
        TownLayout.XLimits.Y - TownLayout.XLimits.X + 2f * TownLayout.HedgeOffset, 1f,
        TownLayout.ZLimits.Y - TownLayout.ZLimits.X + 2f * TownLayout.HedgeOffset);

    public const float NavCellSize = 0.75f;

    private static readonly Lazy<IReadOnlyList<(Vector3 centre, Vector3 size)>> boxes = new(Build);
    private static readonly Lazy<NavMeshData> nav = new(() => TownBakes.Nav(Bake));

    public static IReadOnlyList<(Vector3 centre, Vector3 size)> Boxes => boxes.Value;

    /// <summary>The town's nav mesh in the map's own frame: from the bake cache, else baked once per process.</summary>
    public static NavMeshData NavData => nav.Value;

    private static IReadOnlyList<(Vector3, Vector3)> Build()
    {
        var list = new List<(Vector3, Vector3)>();
        var layout = TownLayout.Current;
        foreach (var b in layout.buildings)
        {
            var size = Turned(new Vector3(b.size.X + 0.4f, b.size.Y + 1f, b.size.Z + 0.4f), b.yaw);
            list.Add((b.position + new Vector3(0f, size.Y * 0.5f, 0f), size));
        }
        foreach (var t in layout.trees)
        {
            if (!TownLayout.Inside(t.position)) continue;
            float w = 0.6f * t.scale;
            list.Add((t.position + new Vector3(0f, 1.5f * t.scale, 0f), new Vector3(w, 3f * t.scale, w)));
        }
        foreach (var p in layout.props)
        {
            var size = p.kind switch
            {
                "lamp" => new Vector3(0.3f, 4.2f, 0.3f),
                "bench" => Turned(new Vector3(2f, 1.2f, 0.7f), p.yaw),
                "fountain" => new Vector3(6f, 2.8f, 6f),
                "pond" => new Vector3(9.5f, 0.5f, 6.8f),
                _ => new Vector3(2.2f, 0.6f, 1.2f),
            };
            list.Add((p.position + new Vector3(0f, size.Y * 0.5f, 0f), size));
        }
        foreach (var (centre, size) in TownGeometry.HedgeBoxes())
            list.Add((centre + new Vector3(0f, size.Y * 0.5f, 0f), size));
        return list;
    }

    /// <summary>The axis-aligned size of a box turned by <paramref name="yaw"/> degrees about y.</summary>
    public static Vector3 Turned(Vector3 size, float yaw)
    {
        float a = yaw * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return new Vector3(size.X * c + size.Z * s, size.Y, size.X * s + size.Z * c);
    }

    private static NavMeshData Bake()
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.FromBox(GroundCentre, GroundSize) };
        foreach (var (centre, size) in Boxes) sources.Add(NavMeshBuildSource.Obstacle(centre, size));
        var settings = NavMeshBuildSettings.Default with { cellSize = NavCellSize, agentRadius = 0.5f, minRegionArea = 4f };
        var data = NavMeshBuilder.BuildNavMeshData(settings, sources);
        data.name = "Map0 navigation";
        return data;
    }
}
