using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Navigation;

/// <summary>
/// Walks its object over the nav mesh. Paths are computed at once when a destination is set (so
/// <see cref="pathPending"/> is only true while the agent waits for nav data to appear); each
/// <see cref="Update"/> moves the agent along the path's corners with <see cref="Time.deltaTime"/>, accelerating
/// toward <see cref="speed"/>, braking before the end when <see cref="autoBraking"/>, and stopping once within
/// <see cref="stoppingDistance"/>. The agent keeps to the mesh surface and turns toward its motion at
/// <see cref="angularSpeed"/>. Moving the transform by hand moves the agent with it (kept on the mesh).
/// </summary>
public class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the transform's origin above the mesh surface.</summary>
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;
    public int agentTypeID;

    [NonSerialized] private NavMesh.Instance? instance;
    [NonSerialized] private int seenVersion = -1;
    [NonSerialized] private Vector3 simPosition;
    [NonSerialized] private Vector3 lastWritten;
    [NonSerialized] private bool placed;
    [NonSerialized] private readonly NavMeshPath current = new();
    [NonSerialized] private NavMeshPath? exposed;
    [NonSerialized] private int cornerIndex;
    [NonSerialized] private bool havePath;
    [NonSerialized] private bool wantPath;
    [NonSerialized] private Vector3 target;
    [NonSerialized] private Vector3 resolved;
    [NonSerialized] private float currentSpeed;
    [NonSerialized] private Vector3 vel;
    [NonSerialized] private Vector3 desired;
    [NonSerialized] private bool stopped;

    /// <summary>Where the agent is heading: the end of the last path found (the requested point until one is).</summary>
    public Vector3 destination
    {
        get => resolved;
        set => SetDestination(value);
    }

    /// <summary>While true the agent stays where it is but keeps its path.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            if (!CheckOnMesh(nameof(isStopped))) return;
            stopped = value;
            if (value) { currentSpeed = 0f; vel = Vector3.Zero; desired = Vector3.Zero; }
        }
    }

    /// <summary>True when the agent stands on a nav mesh (placed at enable, at <see cref="Warp"/>, or when data appears under it).</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            Refresh();
            return placed;
        }
    }

    /// <summary>
    /// A destination is set but its path is not known yet. Paths are computed inside <see cref="SetDestination"/>,
    /// so this is only true while nav data under the agent is being replaced.
    /// </summary>
    public bool pathPending => wantPath && !havePath;

    public bool hasPath => havePath;

    /// <summary>Along the path to its end; infinity while a path is pending, 0 without a destination.</summary>
    public float remainingDistance
    {
        get
        {
            if (pathPending) return float.PositiveInfinity;
            if (!havePath) return 0f;
            return Remaining(simPosition);
        }
    }

    public Vector3 velocity
    {
        get => vel;
        set => vel = value;
    }

    /// <summary>The velocity the agent wants this frame (toward its next corner, at the braked speed).</summary>
    public Vector3 desiredVelocity => desired;

    /// <summary>The simulated position (on the mesh); the transform follows it when <see cref="updatePosition"/>.</summary>
    public Vector3 nextPosition
    {
        get => simPosition;
        set
        {
            if (!placed) return;
            Project(value, out simPosition);
        }
    }

    /// <summary>The corner the agent is walking toward.</summary>
    public Vector3 steeringTarget => havePath ? current.buffer[Math.Min(cornerIndex, current.count - 1)] : simPosition;

    public NavMeshPathStatus pathStatus => havePath ? current.status : NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the current path (its corners from where the path started).</summary>
    public NavMeshPath path
    {
        get
        {
            exposed ??= new NavMeshPath();
            exposed.CopyFrom(current);
            if (!havePath) exposed.ClearCorners();
            return exposed;
        }
        set => SetPath(value);
    }

    public override void OnEnable()
    {
        placed = false;
        seenVersion = -1;
        Refresh();
    }

    public override void OnDisable()
    {
        placed = false;
        instance = null;
        havePath = false;
        wantPath = false;
        vel = Vector3.Zero;
        desired = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!CheckOnMesh(nameof(SetDestination))) return false;
        this.target = target;
        resolved = target;
        wantPath = true;
        return Plan();
    }

    /// <summary>Follows a path computed elsewhere (its last corner becomes the destination).</summary>
    public bool SetPath(NavMeshPath? newPath)
    {
        if (newPath is null || newPath.count == 0 || newPath.status == NavMeshPathStatus.PathInvalid) { ResetPath(); return false; }
        if (!CheckOnMesh(nameof(SetPath))) return false;
        current.CopyFrom(newPath);
        target = current.buffer[current.count - 1];
        resolved = target;
        havePath = true;
        wantPath = true;
        cornerIndex = 1;
        return true;
    }

    public void ResetPath()
    {
        havePath = false;
        wantPath = false;
        current.ClearCorners();
        desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="newPosition"/> at once; clears its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!isActiveAndEnabled) return false;
        if (!NavMesh.Sample(newPosition, PlaceRadius, areaMask, out var inst, out _, out var p, out _)) return false;
        instance = inst;
        placed = true;
        seenVersion = NavMesh.version;
        simPosition = p;
        ResetPath();
        stopped = false;
        currentSpeed = 0f;
        vel = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Computes a path from the agent's position without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        if (!isOnNavMesh) return false;
        int node = NodeUnder(simPosition);
        if (node < 0) return false;
        return NavMeshQuery.FindPath(instance!, node, instance!.ToLocal(simPosition), targetPosition, areaMask, result) &&
               result.status != NavMeshPathStatus.PathInvalid;
    }

    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        Project(simPosition + offset, out simPosition);
        WriteTransform();
    }

    private float PlaceRadius => MathF.Max(height, 1f);

    private bool CheckOnMesh(string what)
    {
        if (isOnNavMesh) return true;
        Log.Error($"\"{what}\" can only be called on an active agent that has been placed on a NavMesh.", this);
        return false;
    }

    /// <summary>Catches up with nav data added or removed and with the transform moved by hand.</summary>
    private void Refresh()
    {
        if (seenVersion != NavMesh.version)
        {
            seenVersion = NavMesh.version;
            if (instance is not null && !instance.alive) { placed = false; instance = null; havePath = false; }
            if (!placed) TryPlace();
            else if (wantPath) Plan();
        }
        if (placed && updatePosition && owner is not null)
        {
            var p = transform.position - Up * baseOffset;
            if (Vector3.DistanceSquared(p, lastWritten) > 1e-8f)
            {
                if (!Project(p, out simPosition)) TryPlace();
                lastWritten = simPosition;
            }
        }
    }

    private Vector3 Up => instance?.Up ?? Vector3.UnitY;

    private void TryPlace()
    {
        if (owner is null) return;
        var p = transform.position - Vector3.UnitY * baseOffset;
        if (!NavMesh.Sample(p, PlaceRadius, areaMask, out var inst, out _, out var point, out _))
        {
            placed = false;
            instance = null;
            return;
        }
        instance = inst;
        placed = true;
        simPosition = point;
        WriteTransform();
        if (wantPath) Plan();
    }

    private bool Plan()
    {
        havePath = false;
        if (!placed || instance is null) return false;
        int node = NodeUnder(simPosition);
        if (node < 0) return false;
        if (!NavMeshQuery.FindPath(instance, node, instance.ToLocal(simPosition), target, areaMask, current)) return false;
        havePath = current.count > 0;
        if (havePath) resolved = current.buffer[current.count - 1];
        cornerIndex = 1;
        return havePath;
    }

    private int NodeUnder(Vector3 world)
    {
        var d = instance!.data;
        var local = instance.ToLocal(world);
        int node = d.NodeAt(local, areaMask);
        if (node >= 0) return node;
        return d.Nearest(local, PlaceRadius, areaMask, out node, out _, out _) ? node : -1;
    }

    /// <summary>Keeps a point on the mesh: its surface height where it is walkable, else the nearest walkable point.</summary>
    private bool Project(Vector3 world, out Vector3 result)
    {
        result = world;
        if (instance is null) return false;
        var d = instance.data;
        var local = instance.ToLocal(world);
        int node = d.NodeAt(local, areaMask);
        if (node >= 0)
        {
            result = instance.ToWorld(new Vector3(local.X, d.height[node], local.Z));
            return true;
        }
        if (!d.Nearest(local, PlaceRadius, areaMask, out _, out var p, out _)) return false;
        result = instance.ToWorld(p);
        return true;
    }

    private float Remaining(Vector3 from)
    {
        var c = current.buffer;
        int i = Math.Min(cornerIndex, current.count - 1);
        float sum = Vector3.Distance(from, c[i]);
        for (int k = i + 1; k < current.count; k++) sum += Vector3.Distance(c[k - 1], c[k]);
        return sum;
    }

    public override void Update()
    {
        Refresh();
        float dt = Time.deltaTime;
        if (!placed || dt <= 0f) return;
        if (!havePath || stopped)
        {
            vel = Vector3.Zero;
            desired = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }

        float remaining = Remaining(simPosition);
        if (remaining <= stoppingDistance + 1e-4f)
        {
            vel = Vector3.Zero;
            Arrive(remaining);
            return;
        }

        float limit = speed;
        if (autoBraking) limit = MathF.Min(limit, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * (remaining - stoppingDistance)));
        currentSpeed = MathF.Min(Mathf.MoveTowards(currentSpeed, speed, acceleration * dt), limit);
        float step = currentSpeed * dt;
        if (autoBraking || stoppingDistance <= 0f) step = MathF.Min(step, remaining - stoppingDistance);
        step = MathF.Min(step, remaining);

        var start = simPosition;
        var pos = simPosition;
        var c = current.buffer;
        var heading = Vector3.Zero;
        while (cornerIndex < current.count)
        {
            var toCorner = c[cornerIndex] - pos;
            float dist = toCorner.Length();
            if (dist > 1e-6f) heading = toCorner / dist;
            if (step >= dist)
            {
                pos = c[cornerIndex];
                step -= dist;
                if (cornerIndex == current.count - 1) break;
                cornerIndex++;
                if (step <= 0f) break;
                continue;
            }
            pos += heading * step;
            break;
        }
        Project(pos, out simPosition);
        vel = (simPosition - start) / dt;
        desired = heading * limit;

        if (updateRotation && owner is not null)
        {
            var flat = new Vector3(vel.X, 0f, vel.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var want = Rotation.LookRotation(flat, Vector3.UnitY);
                transform.rotation = Rotation.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
        WriteTransform();

        float left = Remaining(simPosition);
        if (left <= stoppingDistance + 1e-4f) Arrive(left);
    }

    private void Arrive(float remaining)
    {
        currentSpeed = 0f;
        desired = Vector3.Zero;
        if (remaining <= 1e-3f && cornerIndex >= current.count - 1)
        {
            // Standing on the end: the path is used up.
            havePath = false;
            wantPath = false;
        }
    }

    private void WriteTransform()
    {
        lastWritten = simPosition;
        if (updatePosition && owner is not null) transform.position = simPosition + Up * baseOffset;
    }
}
