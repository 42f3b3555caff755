using Handheld.Engine.Navigation;

namespace Handheld.Content.Town;

/// <summary>Puts the map's baked nav mesh into the world while the map lives, at the map's pose.</summary>
public sealed class TownNavigation : Behaviour
{
    public NavMeshData? data;

    [NonSerialized] private NavMeshDataInstance instance;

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
