using Handheld.Engine.Navigation;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>Puts the map's walkable areas into the world while the map's object is enabled, at its pose.</summary>
public class ArcadeDistrictNavigation : Behaviour
{
    public NavMeshData? data;

    [NonSerialized] public NavMeshDataInstance instance;

    public override void OnEnable()
    {
        if (data is null || instance.valid) return;
        instance = NavMesh.AddNavMeshData(data, transform.position, transform.rotation);
    }

    public override void OnDisable()
    {
        if (instance.valid) instance.Remove();
        instance = default;
    }
}
