using System.Numerics;

namespace Handheld.Engine.Navigation;

/// <summary>
/// The walkable world: nav data added while a map is alive, and the queries on it (nearest point, paths,
/// rays). Each added data is one grid; a path stays on the grid its start is on (a target on another grid gives
/// a partial path). Everything is cleared by <see cref="Runtime.Reset"/>.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;

    internal sealed class Instance
    {
        public int id;
        public NavMeshData data = null!;
        public Vector3 position;
        public Quaternion rotation;
        public Quaternion inverseRotation;
        public bool alive;

        public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - position, inverseRotation);
        public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, rotation) + position;
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);
    }

    private static readonly List<Instance> instances = new();
    private static readonly float[] areaCosts = CreateCosts();
    private static int nextId;

    /// <summary>Bumped whenever data is added or removed (agents re-check their footing).</summary>
    internal static int version { get; private set; }

    static NavMesh() => Runtime.AddResetHandler(Clear);

    private static float[] CreateCosts()
    {
        var c = new float[32];
        Array.Fill(c, 1f);
        return c;
    }

    private static void Clear()
    {
        foreach (var i in instances) i.alive = false;
        instances.Clear();
        Array.Fill(areaCosts, 1f);
        version++;
    }

    internal static IReadOnlyList<Instance> Instances => instances;

    // ---- data ----

    /// <summary>Adds data at the pose it was baked with.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => AddNavMeshData(data, data.position, data.rotation);

    /// <summary>Adds data with its own frame placed at <paramref name="position"/> / <paramref name="rotation"/>.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.IsAlive) return default;
        rotation = Quaternion.Normalize(rotation);
        var inst = new Instance
        {
            id = ++nextId,
            data = data,
            position = position,
            rotation = rotation,
            inverseRotation = Quaternion.Inverse(rotation),
            alive = true,
        };
        instances.Add(inst);
        version++;
        return new NavMeshDataInstance(inst.id);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance handle)
    {
        for (int i = 0; i < instances.Count; i++)
        {
            if (instances[i].id != handle.id) continue;
            instances[i].alive = false;
            instances.RemoveAt(i);
            version++;
            return;
        }
    }

    public static void RemoveAllNavMeshData() => Clear();

    internal static bool IsLive(int id)
    {
        foreach (var i in instances) if (i.id == id) return true;
        return false;
    }

    // ---- areas ----

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex >= 32u) throw new ArgumentOutOfRangeException(nameof(areaIndex));
        areaCosts[areaIndex] = MathF.Max(cost, 0.01f);
    }

    public static float GetAreaCost(int areaIndex) => (uint)areaIndex < 32u ? areaCosts[areaIndex] : 1f;

    internal static float[] AreaCosts => areaCosts;

    /// <summary>The built-in area names: "Walkable" 0, "Not Walkable" 1, "Jump" 2; -1 for others.</summary>
    public static int GetAreaFromName(string areaName) => areaName switch
    {
        "Walkable" => Walkable,
        "Not Walkable" => NotWalkable,
        "Jump" => Jump,
        _ => -1,
    };

    // ---- queries ----

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (3D) of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.position = new Vector3(float.PositiveInfinity);
        hit.distance = float.PositiveInfinity;
        if (!Sample(sourcePosition, maxDistance, areaMask, out var inst, out int node, out var point, out float distance)) return false;
        hit.position = point;
        hit.normal = inst!.Up;
        hit.distance = distance;
        hit.mask = 1 << inst.data.area[node];
        hit.hit = true;
        return true;
    }

    internal static bool Sample(Vector3 world, float maxDistance, int areaMask, out Instance? inst, out int node, out Vector3 point, out float distance)
    {
        inst = null; node = -1; point = default; distance = float.MaxValue;
        for (int i = 0; i < instances.Count; i++)
        {
            var candidate = instances[i];
            var local = candidate.ToLocal(world);
            float limit = MathF.Min(maxDistance, distance);
            if (!candidate.data.Nearest(local, limit, areaMask, out int n, out var p, out float d)) continue;
            if (d > distance) continue;
            inst = candidate; node = n; point = candidate.ToWorld(p); distance = d;
        }
        return inst is not null;
    }

    /// <summary>
    /// A path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> into <paramref name="path"/>:
    /// true when a complete or partial path was found, false (status invalid, no corners) when the source is not
    /// on the mesh. Points within the agent height of the mesh count as on it.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Sample(sourcePosition, SnapRadius(), areaMask, out var inst, out int startNode, out var start, out _)) return false;
        return NavMeshQuery.FindPath(inst!, startNode, inst!.ToLocal(start), targetPosition, areaMask, path);
    }

    /// <summary>How far a path end may be from the mesh and still count as on it: the largest agent height baked.</summary>
    internal static float SnapRadius()
    {
        float r = 0f;
        foreach (var i in instances) r = MathF.Max(r, MathF.Max(i.data.settings.agentHeight, i.data.cellSize * 2f));
        return r;
    }

    /// <summary>
    /// Walks the mesh from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/>: true when
    /// an edge (or a gap in the mesh) is met first, with <paramref name="hit"/> at that point; false when the
    /// straight line is walkable all the way, with <paramref name="hit"/> at the target.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        if (!Sample(sourcePosition, SnapRadius(), areaMask, out var inst, out int node, out var start, out _))
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        var d = inst!.data;
        var from = inst.ToLocal(start);
        var to = inst.ToLocal(targetPosition);
        bool blocked = !NavMeshQuery.Walk(d, node, from, to, -1, areaMask, float.MaxValue, out var stop, out int lastNode);
        var end = blocked ? stop : new Vector3(to.X, d.height[lastNode], to.Z);
        hit.position = inst.ToWorld(end);
        hit.normal = inst.Up;
        hit.distance = Vector3.Distance(start, hit.position);
        hit.mask = 1 << d.area[lastNode];
        hit.hit = blocked;
        return blocked;
    }
}
