using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Navigation;

public enum NavMeshBuildSourceShape
{
    Mesh,
    /// <summary>A box of <see cref="NavMeshBuildSource.size"/> centred on the source's matrix origin.</summary>
    Box,
}

/// <summary>
/// One piece of geometry fed to the baker: a mesh or a box with its world matrix and area. Area
/// <see cref="NavMesh.NotWalkable"/> marks an obstacle: nothing on it is walkable, nor the floor under it.
/// Geometry of any area above a floor also blocks the floor where it leaves less than the agent's height.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    public Mesh? sourceObject;
    /// <summary>Row-vector world matrix (scale * rotation * translation), as <see cref="Transform.localToWorldMatrix"/>.</summary>
    public Matrix4x4 transform;
    public Vector3 size;
    public int area;

    public static NavMeshBuildSource FromMesh(Mesh mesh, Matrix4x4 world, int area = NavMesh.Walkable) => new()
    {
        shape = NavMeshBuildSourceShape.Mesh,
        sourceObject = mesh,
        transform = world,
        area = area,
    };

    public static NavMeshBuildSource FromBox(Vector3 center, Vector3 size, int area = NavMesh.Walkable) =>
        FromBox(Matrix4x4.CreateTranslation(center), size, area);

    public static NavMeshBuildSource FromBox(Matrix4x4 world, Vector3 size, int area = NavMesh.Walkable) => new()
    {
        shape = NavMeshBuildSourceShape.Box,
        transform = world,
        size = size,
        area = area,
    };

    /// <summary>An obstacle box: nothing under, inside or just above it is walkable.</summary>
    public static NavMeshBuildSource Obstacle(Vector3 center, Vector3 size) => FromBox(center, size, NavMesh.NotWalkable);
}
