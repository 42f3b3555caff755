using System.Numerics;
using Handheld.Engine.Navigation;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Navigation;

/// <summary>Small walkable worlds for the navigation tests.</summary>
internal static class NavWorld
{
    public static NavMeshBuildSettings Settings => NavMeshBuildSettings.Default with { minRegionArea = 0f };

    /// <summary>A flat quad at height <paramref name="y"/>.</summary>
    public static Mesh Quad(float minX, float maxX, float minZ, float maxZ, float y = 0f)
    {
        var m = new Mesh("quad");
        m.vertices = [new(minX, y, minZ), new(minX, y, maxZ), new(maxX, y, maxZ), new(maxX, y, minZ)];
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    public static NavMeshBuildSource Floor(float minX, float maxX, float minZ, float maxZ, float y = 0f) =>
        NavMeshBuildSource.FromMesh(Quad(minX, maxX, minZ, maxZ, y), Matrix4x4.Identity);

    /// <summary>A 20 x 20 floor around the origin with a 4 x 4 crate in the middle.</summary>
    public static NavMeshData FloorWithCrate() => NavMeshBuilder.BuildNavMeshData(Settings,
    [
        Floor(-10, 10, -10, 10),
        NavMeshBuildSource.Obstacle(new Vector3(0, 1, 0), new Vector3(4, 2, 4)),
    ]);

    public static bool InsideCrate(Vector3 p, float margin) => MathF.Abs(p.X) < 2f + margin && MathF.Abs(p.Z) < 2f + margin;
}
