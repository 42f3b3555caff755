using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Navigation;

namespace Orvane;

/// <summary>
/// The first level's tutorial rival: it stands just in front of the player's spawn point, facing it, and keeps
/// still, so the player meets a rival within the first steps.
/// </summary>
[ExecutionOrder(100)]
public class TutoChallenger : OVBehaviour
{
    /// <summary>How far in front of the spawn point (along the map's forward axis) the rival stands.</summary>
    public const float SpawnDistance = 8f;

    /// <summary>How far from that point the nav mesh may offer a place to stand.</summary>
    public const float SampleDistance = 2f;

    [NonSerialized] public Challenger? _challenger;

    public override void Start()
    {
        _challenger = sceneObject.GetComponent<Challenger>();
        var world = sceneObject.GetComponentInParent<NeighborhoodWorld>(true);
        if (world)
        {
            Place(world!);
        }
        else if (DATAMANAGER && DATAMANAGER.GetLevel() >= 2)
        {
            // Past the first level the rival is an ordinary one: only the tutorial role goes.
            Destroy(this);
            return;
        }
        if (_challenger) _challenger!.StopAgent(true);
    }

    private void Place(NeighborhoodWorld world)
    {
        var target = world.spawn + world.transform.forward * SpawnDistance;
        target.Y = transform.position.Y;
        var agent = sceneObject.GetComponent<NavMeshAgent>();
        if (agent && NavMesh.SamplePosition(target, out var hit, SampleDistance, agent!.areaMask)) agent.Warp(hit.position);
        else transform.position = target;
        // Facing back toward the spawn.
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }
}
