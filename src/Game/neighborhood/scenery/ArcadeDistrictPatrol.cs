/*
 * Sends a nav mesh agent round its stops in order, for ever, and swings the leg bones by hand in
 * time with its speed. Start gathers the legs and their rest rotations, which Update uses as the
 * base of the swing and OnDisable puts back.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A resident walking between stops on the nav mesh, pausing at each, legs swinging with its pace.</summary>
public class ArcadeDistrictPatrol : Behaviour
{
    public const float ArrivedDistance = 0.3f;
    public const float StopPause = 3f;

    public Vector3[] stops = [];
    [NonSerialized] public NavMeshAgent? agent;
    [NonSerialized] public Transform[] legs = [];
    [NonSerialized] public Quaternion[] rest = [];
    [NonSerialized] public int next;
    /// <summary>
    /// Two seconds before the first walk; after that Update refills it with StopPause.
    /// </summary>
    public float pause = 2f;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent) agent!.enabled = true;
        var found = new List<Transform>();
        Collect(transform, found);
        legs = found.ToArray();
        rest = new Quaternion[legs.Length];
        for (int i = 0; i < legs.Length; i++) rest[i] = legs[i].localRotation;
    }

    private static void Collect(Transform node, List<Transform> into)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            // An inactive child is skipped with everything below it, so only legs active at Start
            // are swung.
            if (!child.sceneObject.activeInHierarchy) continue;
            if (child.name is "rig:LeftUpLeg" or "rig:RightUpLeg") into.Add(child);
            Collect(child, into);
        }
    }

    public override void Update()
    {
        if (!agent || !agent!.isActiveAndEnabled || !agent.isOnNavMesh || stops.Length == 0) return;
        // A path still being computed does not count as arrival, so the pause runs down only while
        // the agent is really at a stop.
        if (!agent.pathPending && (!agent.hasPath || agent.remainingDistance < ArrivedDistance))
        {
            pause -= Time.deltaTime;
            if (pause <= 0f)
            {
                agent.SetDestination(stops[next]);
                next = (next + 1) % stops.Length;
                pause = StopPause;
            }
        }
        // The swing grows with speed up to 18 degrees: at speed 0.5 it reaches 9, and a standing
        // resident's legs return to rest.
        float a = MathF.Sin(Time.time * 7f) * 18f * MathF.Min(agent.velocity.Length(), 1f);
        for (int i = 0; i < legs.Length; i++)
            if (legs[i]) legs[i].localRotation = rest[i] * Rotation.Euler(i % 2 == 0 ? a : -a, 0f, 0f);
    }

    public override void OnDisable()
    {
        for (int i = 0; i < legs.Length; i++)
            if (legs[i]) legs[i].localRotation = rest[i];
    }
}
